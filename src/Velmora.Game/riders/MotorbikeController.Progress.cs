using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Race progress: where the bike is along the road, the number that orders the racers, the lap
// fraction of the final lap and the player's milestones; and handing the player's bike to the
// automatic driver and back.
public sealed partial class MotorbikeController : IComparable<MotorbikeController>
{
    /// <summary>Race position units per lap counted.</summary>
    public const float POSITION_PER_LAP = 1_000_000f;

    /// <summary>Race position units per road cross-line passed.</summary>
    public const float POSITION_PER_LINE = 100f;

    /// <summary>Road samples the first (tutorial) race counts its lap fraction over.</summary>
    public const int TUTORIAL_LAP_SAMPLES = 71;

    static readonly float[] s_milestones = { 0.25f, 0.5f, 0.75f };

    // The player's milestone events, built when the race is set up.
    [NonSerialized] Analytics.PreparedEvent?[]? _milestoneEvents;

    [NonSerialized] Vector3 _flatForward;

    /// <summary>Orders by race position, then by name, so lists of bikes sort by progress.</summary>
    public int CompareTo(MotorbikeController? other)
    {
        if (other is null) return 1;
        int c = positionValue.CompareTo(other.positionValue);
        return c != 0 ? c : string.CompareOrdinal(name, other.name);
    }

    /// <summary>Angle in degrees (0..180) between the bike's heading and the road; the HUD warns past 90.</summary>
    public float forwardDriveAngle
    {
        get
        {
            FlatForward();
            return Angle(_flatForward, roadLineForwardDirection);
        }
    }

    /// <summary>The same angle, signed by the side the road turns to, written to the log.</summary>
    public float forwardDriveAngleDebug
    {
        get
        {
            FlatForward();
            float a = Angle(_flatForward, roadLineForwardDirection);
            if (Vector3.Cross(_flatForward, roadLineForwardDirection).Y < 0f) a = -a;
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}||{1} || {2}", roadLineForwardDirection, _flatForward, a));
            return a;
        }
    }

    void FlatForward()
    {
        var root = model != null ? model.root : null;
        var f = root != null ? root.forward : transform.forward;
        f.Y = 0f;
        float l = f.Length();
        _flatForward = l > 0f ? f / l : Vector3.Zero;
    }

    /// <summary>The last step of a frame: the bike's place along the road and, on the final lap, the lap done.</summary>
    void StepProgress()
    {
        var manager = InGameManager.instance;
        var road = manager != null ? manager.roadData : null;
        if (road == null || road.datas.Length == 0 || model == null) return;
        var front = model.position.front != null ? model.position.front : model.root;
        if (front == null) return;
        int line = Math.Clamp(roadLineIndex, 0, road.datas.Length - 1);
        road.GetData(front.position, ref line, out roadLineForwardDirection, out roadDistanceFromLine);
        roadLineIndex = line;

        int laps = resultBoard.lap - resultBoard.wrongLap;
        positionValue = roadDistanceFromLine + laps * POSITION_PER_LAP + roadLineIndex * POSITION_PER_LINE;
        // Whole turns counted from the tracked line itself, so the distance never jumps where the
        // lap count and the tracked line change a frame apart.
        int sections = road.datas.Length;
        if (_distanceLine >= 0 && sections > 1)
        {
            int step = roadLineIndex - _distanceLine;
            if (step < -sections / 2) _distanceTurns++;
            else if (step > sections / 2) _distanceTurns--;
        }
        _distanceLine = roadLineIndex;
        raceDistance = _distanceTurns * road.LapLength + road.LineStart(roadLineIndex) + roadDistanceFromLine;

        var race = GamePlaying.instance.raceData;
        if (laps != race.lapCount)
        {
            positionPercentage = 0f;
            return;
        }
        int n = race.level == 1 ? TUTORIAL_LAP_SAMPLES : road.count;
        positionPercentage = n > 0 ? (float)roadLineIndex / n : 0f;
        if (user) SendMilestone();
    }

    // At most one milestone a frame, each once a race.
    void SendMilestone()
    {
        for (int i = 0; i < s_milestones.Length; i++)
        {
            if (positionPercentage < s_milestones[i]) return;
            if (checkpointSent[i]) continue;
            checkpointSent[i] = true;
            AnalyticsLogger.LogCheckpoint(_milestoneEvents is { } events && i < events.Length ? events[i] : null);
            return;
        }
    }

    /// <summary>Space (or a gamepad's Y) hands the player's bike to the automatic driver and back, in the developer build.</summary>
    public static bool autoDrivingKeyDown => Input.GetKeyDown(KeyCode.Space) || Input.AnyGamepadButtonDown(GamepadButton.Y);

    void StepAutoDrivingKey()
    {
        if (!user || !autoDrivingKeyDown || !CreativeBuild.isOn) return;
        autoDriving = !autoDriving;
        SupportAutoDriving(autoDriving);
    }

    /// <summary>
    /// Hands the player's racer to the automatic driver (true) or back to the player's controls
    /// (false); whichever bike it is called on, it acts on the player's racer.
    /// </summary>
    public void SupportAutoDriving(bool on)
    {
        var manager = InGameManager.instance;
        var link = manager != null ? manager.userLink : null;
        if (link == null) return;
        var env = GameEnvironment.instance.motorbike;
        int index = Math.Max(0, manager!.allLinkCount - 1);
        if (on)
        {
            if (link.aiController != null) return;
            var ai = NewInput<AIController>(env.AIController);
            link.SetInput(index, ai);
            ai.ready = true;
            RaceSeams.playerInput = ai;
            Debug.Log("auto driving on");
        }
        else
        {
            if (link.aiController == null) return;
            link.aiController.ready = false;
            var input = NewInput<UserInputController>(env.userInputControllerPath);
            link.SetInput(index, input);
            RaceSeams.playerInput = input;
            Debug.Log("auto driving off");
        }
    }

    static T NewInput<T>(GameObject? template) where T : InputController, new()
    {
        if (template != null && ObjectHelper.Clone(template).GetComponent<T>() is { } copy) return copy;
        Debug.LogWarning($"[MotorbikeController] no {typeof(T).Name} template: using a bare one");
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }
}
