/*
 * Runs a race scene from start to finish: Awake registers the manager, Start launches the
 * SetUpRace coroutine, and OnDestroy books the distance and restores the global settings.
 * SetUpRace reads the race data, lays out the grid, then builds one racer at a time, the AI ones
 * through CreateAIRacer and the player's through CreatePlayerRacer, both ending in ConfigureRacer.
 * The racer arrays, bike roots and root index share one numbering, so index i means the same racer
 * in each. Race parts then find a racer by its bike's root through MotorbikePhysicsRootToLink.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The race scene's manager: sets the race up when the scene starts (the AI line-up and the player
/// on the start grid, each bike tuned for its driver) and holds the bookkeeping the race parts
/// share: laps, the player's position, the ridden distance and the racers.
/// </summary>
public sealed class InGameManager : Behaviour
{
    /// <summary>Distance charged to the profile when a race starts, given back when the race's real distance is booked.</summary>
    public const int PENALTY_MILEAGE = 3000;

    public static readonly Vector3 MOTORBIKE_CORVER_COLLIDER_SIZE = new(1.5f, 1f, 4f);
    public const float MOTORBIKE_BEGIN_ENGINE_AUDIO_VOLUME = 0.7f;

    /// <summary>Template of the flat start-line marker the minimap camera sees.</summary>
    public const string FINISH_LINE_MINIMAP_PATH = "Prefabs/FinishLineMinimap";

    static readonly RunLocal<InGameManager?> s_instance = new();

    /// <summary>The manager of the loaded track scene.</summary>
    public static InGameManager? instance
    {
        // Returns a plain null whenever the == test counts the stored manager as null, so callers
        // can rely on ?. and pattern checks.
        get { var i = s_instance.Value; return i == null ? null : i; }
        private set => s_instance.Value = value;
    }

    // Scene values, set by the track scene.
    public string mapName = "";
    public Light? light;
    public RoadData? roadData;
    public Transform? motorbikeStartPosition;
    public string audioID = "";
    public Transform? finishLine;
    public bool updateCameraPosition, updateMiniMap;

    /// <summary>Race time scale, from the player's bike; the race HUD applies it.</summary>
    [NonSerialized] public float timeScale = 1f;
    [NonSerialized] public MapAIBalanceData? mapAIBalanceData;
    [NonSerialized] public Vector2 motorbikeLineupSpace;
    [NonSerialized] public int lapCount;

    /// <summary>The player's finishing position; -1 until the finish.</summary>
    [NonSerialized] public int lapPosition = -1;
    /// <summary>
    /// Left at 0, it makes SetMileage take the distance from the player's bike; any other value is
    /// booked as it stands.
    /// </summary>
    [NonSerialized] public float mileage;
    [NonSerialized] public bool mileageSave;

    /// <summary>Every racer, the AI first and the player last.</summary>
    [NonSerialized] public RacerLink[] allLinks = [];
    [NonSerialized] public int allLinkCount;
    [NonSerialized] public RacerLink[] AILinks = [];
    [NonSerialized] public int AILinkCount;
    [NonSerialized] public RacerLink? userLink;

    /// <summary>Each racer's bike model root, in the order of <see cref="allLinks"/>.</summary>
    [NonSerialized] public Transform[] motorbikePhysicsRoots = [];
    /// <summary>
    /// Maps a root to its index in allLinks by object identity, matching the ReferenceEquals check
    /// made when it is read.
    /// </summary>
    [NonSerialized] readonly Dictionary<Transform, int> _linkOfRoot = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] public bool applicationPause;
    /// <summary>
    /// Written by each MotorbikePhysicsRootToLink call: the index of the racer found, or
    /// allLinkCount after a miss. With 6 racers a miss leaves 6, which is past the end of allLinks,
    /// so use it only after a non-null result.
    /// </summary>
    [NonSerialized] public int linkIndex;
    [NonSerialized] public List<MotorbikeController> listMotoAI = new();
    [NonSerialized] public bool isCheat;

    /// <summary>The race's standings, made while the race is set up.</summary>
    [NonSerialized] public LeaderboardController? leaderboardController;

    /// <summary>The knockout rules, in knockout races only.</summary>
    [NonSerialized] public KnockoutGame? knockoutMode;

    /// <summary>The set-up has ended; the loading screen waits for it.</summary>
    [NonSerialized] public bool initProcessFinished;

    public override void Awake()
    {
        instance = this;
        UI.rootChannel = RootChannel._3D;
    }

    public override void Start() => StartCoroutine(SetUpRace());

    public override void OnDestroy()
    {
        // Covers a scene that closes before anyone has booked the distance; if it was booked
        // already, the call does nothing.
        SetMileage();
        if (CTime.instance is { } clock && clock) clock.timeScale = 1f;
        UI.rootChannel = RootChannel._2D;
        if (AudioController.exists) AudioController.instance.allVolume = 1f;
        // Clears the slot only while it still holds this manager, so a newer manager that has
        // already registered itself is kept.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The order matters: track values first, then the AI racers, the player, the root index, the
    /// knockout list, the intro and the leaderboard. initProcessFinished turns true only at the
    /// very end, so whoever waits for it sees all of these in place.
    /// </summary>
    IEnumerator SetUpRace()
    {
        initProcessFinished = false;
        var playing = GamePlaying.instance;
        var race = playing.raceData;
        var game = GameData.instance;
        if (race.level >= 2 && motorbikeStartPosition != null)
        {
            var marker = ObjectHelper.CloneResource(FINISH_LINE_MINIMAP_PATH);
            if (marker != null)
            {
                marker.transform.SetParent(motorbikeStartPosition, false);
                marker.transform.SetLocalPositionAndRotation(new Vector3(0f, 20f, 0f), Quat.Euler(-90f, 0f, 0f));
            }
        }
        if (LobbyMonitor.instance is { } monitor)
        {
            monitor.pause = true;
            monitor.lobby = false;
        }
        GameEnvironment.instance.light = light;
        UI_Race.setWorldRecordPublicProfileMessage = true;
        // Set before any racer is made, since bikes and riders get their road from here. If this
        // is null, the RaceSeams getter searches the loaded scenes instead.
        RaceSeams.roadData = roadData;
        // Scenery detail follows the race camera.
        var view = FindObjectOfType<InGameCameraEffect>();
        DistanceLOD.target = view != null ? view.transform : null;

        // The balance data and lap count must be filled before the first racer is created, because
        // ConfigureRacer reads both.
        mapAIBalanceData = game.GetMapAIBalanceData(mapName);
        lapCount = race.lapCount;
        var zuro = ZuroManager.Instance;
        int count = zuro != null && zuro.BUILD_CREATIVE_VERSION ? zuro.numRiders : race.playerCount;

        var start = motorbikeStartPosition;
        var forward = start != null ? start.forward : Vector3.UnitZ;
        var right = start != null ? start.right : Vector3.UnitX;
        var marked = start != null ? start.position : Vector3.Zero;
        // Without a road there are no AI racers: the player rides alone and stands exactly on the
        // marked position instead of in a grid slot.
        if (roadData == null) count = 1;
        // Keeps at least one slot, so that the player's index, count - 1, is valid even when the
        // configured number is 0.
        count = Math.Max(1, count);
        var slots = new Vector3[count];
        // The grid starts 10 units behind the marked position. Slot 0 has an along value of -1,
        // plus the grid's own 2, so it stands 9 units behind the mark and 6 to the left. With 6
        // racers the player gets slot 5: row 1, column 2, which comes to 18 units behind and 4 to
        // the right.
        var basePosition = marked - forward * 10f;
        for (int i = 0; i < count; i++)
            slots[i] = roadData == null ? marked : StartGrid.GetGridPosition(i, basePosition, forward, right);

        allLinks = new RacerLink[count];
        allLinkCount = count;
        AILinkCount = count - 1;
        AILinks = new RacerLink[AILinkCount];
        for (int i = 0; i < AILinkCount; i++)
        {
            var link = CreateAIRacer(i, slots[i], forward);
            // A racer that could not be made leaves a null entry instead of shifting the others,
            // so indices still agree with the grid slots. Code that walks these arrays has to
            // allow for null despite their element type.
            allLinks[i] = AILinks[i] = link!;
            // Waits a frame between racers, which spreads the cost of building them over several
            // frames.
            yield return Yielder.WaitFrameEnd;
        }
        userLink = CreatePlayerRacer(count - 1, slots[count - 1], forward);
        allLinks[count - 1] = userLink!;
        if (userLink?.rider is { } playerRider && playerRider)
        {
            playerRider.InitPlayerView();
            RaceSeams.playerRider = playerRider;
        }
        RaceSeams.playerInput = userLink?.inputController;
        // The advance is taken now and settled by SetMileage, which adds the ridden distance less
        // the same amount.
        game.AddMileage(PENALTY_MILEAGE, true);
        // Needs the finished player's bike, so it comes after CreatePlayerRacer; without a bike
        // timeScale stays 1.
        if (userLink?.motorbike is { } playerBike && playerBike)
            timeScale = game.TimeScaleForTorque(playerBike.TotalTorque(0f));

        motorbikePhysicsRoots = new Transform[count];
        _linkOfRoot.Clear();
        for (int i = 0; i < count; i++)
        {
            motorbikePhysicsRoots[i] = allLinks[i]?.motorbike?.model?.root!;
            // Null roots are left out because a dictionary cannot hold a null key, and TryAdd
            // keeps the first index if a root appears twice.
            if (motorbikePhysicsRoots[i] is { } root) _linkOfRoot.TryAdd(root, i);
        }

        if (race.raceMode == RaceMode.KNOCKOUT)
        {
            knockoutMode = gameObject.AddComponent<KnockoutGame>();
            // Holds only racers that have a bike, in allLinks order with the player last, so its
            // indices can differ from allLinks when an entry is missing.
            knockoutMode.participants = new List<MotorbikeController>(count);
            for (int i = 0; i < count; i++)
                if (allLinks[i]?.motorbike is { } racer && racer) knockoutMode.participants.Add(racer);
        }

        yield return Yielder.WaitFrameEnd;
        RaceScreenSeams.showIntro?.Invoke();
        var userModel = userLink?.motorbike?.model;
        // Drops anything counted during set-up, so the race starts from zero crashes.
        if (userModel != null) userModel.crashCount = 0;
        if (zuro != null)
            AnalyticsLogger.LogLevelResult(zuro.currentLeague, zuro.currentTrackID + 1, userLink?.motorbike?.data?.ID ?? -1, 0, 0f, 0,
                Analytics.Feature_LEVEL_STATUS.ACTION_NAME._start, Analytics.Feature_LEVEL_STATUS.RESULT.NONE, race.raceMode.ToString(), 0);
        // Set-up waits here until the leaderboard coroutine has ended. With no leaderboard hook or
        // no player's bike, the step is skipped and set-up still completes.
        if (RaceScreenSeams.createLeaderboard is { } leaderboard && userLink?.motorbike is { } bike && bike)
            yield return StartCoroutine(leaderboard(bike, AILinks));
        RaceScreenSeams.hideLeaderboard?.Invoke();
        initProcessFinished = true;
    }

    // ---- racers ----

    public RacerLink? CreateAIRacer(int index, Vector3 position, Vector3 direction)
    {
        var game = GameData.instance;
        var bike = game.InstantiateRandomMotorbike();
        var rider = game.InstantiateRandomRider();
        // Checked before the bike is listed and a controller is made, so a failed racer adds
        // nothing to listMotoAI.
        if (bike == null || rider == null)
        {
            Debug.LogError("[InGameManager] an AI racer could not be made: " + (bike == null ? "no bike" : "no rider"));
            return null;
        }
        listMotoAI.Add(bike);
        var input = NewController<AIController>(GameEnvironment.instance.motorbike.AIController);
        return ConfigureRacer(bike, index, position, direction, rider, input, false);
    }

    public RacerLink? CreatePlayerRacer(int index, Vector3 position, Vector3 direction)
    {
        var game = GameData.instance;
        var env = GameEnvironment.instance.motorbike;
        // The administrator setting puts an AI driver on the player's bike. The racer is still
        // configured with isPlayer true, so it keeps the player's upgrades and the player's place
        // in the arrays.
        InputController input = GameSetting.instance.administratorUserAI
            ? NewController<AIController>(env.AIController)
            : NewController<UserInputController>(env.userInputControllerPath);
        var bike = game.selectMotorbike;
        var rider = game.selectRider;
        if (bike == null || rider == null)
        {
            Debug.LogError("[InGameManager] the player's racer could not be made: " + (bike == null ? "no bike selected" : "no rider selected"));
            // The controller was made before the bike and rider were checked, so it has to be
            // removed here or it would stay in the scene without a racer.
            ObjectHelper.Remove(input.gameObject);
            return null;
        }
        bike.gameObject.SetActive(true);
        return ConfigureRacer(bike, index, position, direction, rider, input, true);
    }

    // A copy of the controller template, or a bare controller when the template is missing.
    static T NewController<T>(GameObject? template) where T : InputController, new()
    {
        // The copy is used only if it carries a T; otherwise the code goes on to the warning and a
        // bare controller.
        if (template != null && ObjectHelper.Clone(template).GetComponent<T>() is { } copy) return copy;
        if (template != null) Debug.LogWarning($"[InGameManager] the {typeof(T).Name} template has no {typeof(T).Name}: using a bare one");
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>Tunes the bike for its driver and links the racer up.</summary>
    public RacerLink ConfigureRacer(MotorbikeController bike, int index, Vector3 position, Vector3 direction, RiderController rider, InputController input, bool isPlayer)
    {
        var drive = bike.drive;
        var speed = drive.speed;
        // The offsets are cleared first because the steps below add to them with +=; without this,
        // values already on the bike would be counted again.
        speed.topOffset1 = speed.topOffset2 = speed.topSubOffset1 = 0f;
        drive.torqueOffset1 = drive.torqueOffset2 = drive.torqueOffset3 = 0f;
        drive.brakeTorqueOffset1 = drive.brakeTorqueOffset2 = 0f;
        bike.curveResistanceOffset1 = bike.curveResistanceOffset2 = 0f;

        var balance = mapAIBalanceData;
        // Tests the controller and not isPlayer, so an AI driver standing in for the player also
        // gets the track's cornering and follow data. The balance offsets further down go to AI
        // racers only.
        if (input is AIController ai && balance is not null)
        {
            ai.cornerTopSpeedOffset = balance.cornerTopSpeedOffset;
            // Each driver fills its records from its own bike, so it gets copies of the track's.
            if (balance.customAIFollowData)
            {
                if (balance.AIFollowFrontData is { } front) ai.followFrontData = front.Copy();
                if (balance.AIFollowBackwardData is { } back) ai.followBackwardData = back.Copy();
            }
        }
        // Works on the four offsets in place and runs before the upgrades, which are then added on
        // top of whatever it leaves.
        GameSetting.instance.ApplyAdminMotorbike(bike.data?.name, ref speed.topOffset1, ref drive.torqueOffset1, ref bike.curveResistanceOffset1, ref drive.brakeTorqueOffset1);

        var data = bike.data;
        var game = GameData.instance;
        if (isPlayer)
        {
            // Upgrades need both the owned-bike record, for the levels, and the bike's data, for
            // the values; if either is missing, the player rides without them.
            if (game.selectPurchaseMotorbike is { } owned && data is not null)
            {
                speed.topOffset1 += data.GetUpgradeValue(data.upgradeSpeed, owned.upgradeSpeedLevel, false, true);
                drive.torqueOffset1 += data.GetUpgradeValue(data.upgradeTorque, owned.upgradeTorqueLevel, false, true);
                bike.curveResistanceOffset1 += data.GetUpgradeValue(data.upgradeCurve, owned.upgradeCurveLevel, false, true);
                drive.brakeTorqueOffset1 += data.GetUpgradeValue(data.upgradeBrake, owned.upgradeBrakeLevel, false, true);
            }
        }
        else
        {
            if (balance is not null)
            {
                speed.topOffset1 += balance.topSpeedOffset;
                drive.torqueOffset1 += balance.torqueOffset;
                bike.curveResistanceOffset1 += balance.curveResistanceOffset;
                drive.brakeTorqueOffset1 += balance.brakeTorqueOffset;
            }
            AddAIUpgrades(bike, index);
        }

        // Linking comes after the tuning because Create calls InitializePlay on the bike and rider
        // and then Initialize on the controller, so all three start with the final offsets.
        var link = RacerLink.Create(bike, index, position, direction, rider, input, isPlayer);
        bike.resultBoard.raceLaps = lapCount;

        // The AI drivers sense each other through this box.
        var model = bike.model;
        if (model != null && model.root != null)
        {
            var cover = model.root.gameObject.AddComponent<BoxCollider>();
            // As a trigger the box is only sensed and does not push other bikes. It is centred on
            // the body collider when the model has one.
            cover.isTrigger = true;
            cover.size = MOTORBIKE_CORVER_COLLIDER_SIZE;
            if (model.bodyBoxColider != null) cover.center = model.bodyBoxColider.center;
        }
        bike.neutralRPMEnable = true;
        if (isPlayer) bike.engineAudioMasterVolume = MOTORBIKE_BEGIN_ENGINE_AUDIO_VOLUME;
        return link;
    }

    /// <summary>The four AI upgrade levels of a racer: the player's, or the race's AI level.</summary>
    internal (float speed, float torque, float curve, float brake) AILevels()
    {
        var playing = GamePlaying.instance;
        var race = playing.raceData;
        // Outside the campaign, an AILevel of -1 means the AI matches the player: each stat takes
        // the level of the player's own upgrade. Otherwise one level serves all four, so an
        // AILevel of 3 gives (3, 3, 3, 3).
        if (playing.raceType != RaceType.Campaign && race.AILevel == -1f && GameData.instance.selectPurchaseMotorbike is { } owned)
            return (owned.upgradeSpeedLevel, owned.upgradeTorqueLevel, owned.upgradeCurveLevel, owned.upgradeBrakeLevel);
        var zuro = ZuroManager.Instance;
        float level = zuro != null && zuro.BUILD_CREATIVE_VERSION ? playing.overridedAILevel : race.AILevel;
        return (level, level, level, level);
    }

    void AddAIUpgrades(MotorbikeController bike, int index)
    {
        var (s, t, c, b) = AILevels();
        var range = GameData.instance.GetMapAIPositionBalanceData(index)?.upgrade;
        // The random value is read separately for each stat instead of being shared. A missing
        // range gives 0, which leaves the levels from AILevels unchanged.
        float r1 = range?.random ?? 0f, r2 = range?.random ?? 0f, r3 = range?.random ?? 0f, r4 = range?.random ?? 0f;
        // Upgrades are added only on maps whose level entry equals OWN_STATS_MAP_LEVEL; elsewhere
        // the AI bikes keep just the balance offsets. Race levels count from 1 and the lookup from
        // 0, so race level 1 asks for entry 0.
        if (AIData.Instance.GetMapLevel(GamePlaying.instance.raceData.level - 1) != AIData.OWN_STATS_MAP_LEVEL || bike.data is not { } data) return;
        // Unlike the player's upgrades, these pass fixed numbers instead of the bike's own upgrade
        // fields, so they are the same for every AI bike. A level of 3 with a random part of 0.5
        // is passed as 3.5.
        bike.drive.speed.topOffset1 += data.GetUpgradeValue(80f, s + r1, false, false);
        bike.drive.torqueOffset1 += data.GetUpgradeValue(20.8f, t + r2, false, false);
        bike.curveResistanceOffset1 += data.GetUpgradeValue(257f, c + r3, false, false);
        bike.drive.brakeTorqueOffset1 += data.GetUpgradeValue(20.8f, b + r4, false, false);
    }

    // ---- lookups ----

    /// <summary>The racer whose bike model root is <paramref name="root"/>: every AI driver asks every frame, so the answer comes from an index made at set-up.</summary>
    public RacerLink? MotorbikePhysicsRootToLink(Transform? root)
    {
        // The index is only a shortcut: its answer counts only while motorbikePhysicsRoots still
        // holds the same root at that place. Code that replaces a root in the array therefore gets
        // a right answer from the scan below, only more slowly.
        if (root is not null && _linkOfRoot.TryGetValue(root, out int i) && i < allLinkCount && ReferenceEquals(motorbikePhysicsRoots[i], root))
        {
            linkIndex = i;
            return allLinks[i];
        }
        // Not a bike's root (or the roots were changed since set-up): look through them all.
        for (linkIndex = 0; linkIndex < allLinkCount; linkIndex++)
            if (motorbikePhysicsRoots[linkIndex] == root) return allLinks[linkIndex];
        return null;
    }

    /// <summary>
    /// Moves linkIndex as well, since it goes through the same lookup.
    /// </summary>
    public MotorbikeController? MotorbikePhysicsRootToMotorbike(Transform? root) => MotorbikePhysicsRootToLink(root)?.motorbike;

    // ---- mileage ----

    /// <summary>Books the race's distance once, giving back the advance charged at the start.</summary>
    public void SetMileage()
    {
        // The flag makes repeated calls harmless, so the distance can be booked at the finish and
        // OnDestroy can still call this.
        if (mileageSave) return;
        mileageSave = true;
        var game = GameData.instance;
        if (mileage == 0f && userLink?.motorbike is { } bike && bike) mileage = bike.mileage;
        // Drops the fraction, so 4200.9 is booked as 4200.
        int ridden = (int)MathF.Truncate(mileage);
        // Settles the advance: after 3000 at the start, a ride of 4200 adds 1200 and a ride of
        // 1000 adds -2000, so the two bookings sum to the distance ridden.
        game.AddMileage(ridden - PENALTY_MILEAGE, false);
        // Keeps the full ridden distance, not the settled amount booked above.
        game.mileage.different = ridden;
    }
}
