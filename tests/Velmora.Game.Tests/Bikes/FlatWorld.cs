using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

/// <summary>A level road without end, and whatever boxes a test adds, with bikes on it.</summary>
internal sealed class FlatWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly HeadlessHost Host;

    public FlatWorld(bool ground = true)
    {
        Host = new HeadlessHost(Dt);
        GameSetup.Register();
        TrackLayers.SeparateBikesFromGround();
        if (ground) Box(new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f), TrackLayers.Road);
    }

    /// <summary>A box collider; its top face is at centre.y + size.y / 2.</summary>
    public static GameObject Box(Vector3 centre, Vector3 size, int layer, Quaternion? rotation = null, bool trigger = false)
    {
        var go = new GameObject("Box " + layer) { layer = layer };
        go.transform.position = centre;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        Physics.SyncTransforms();
        return go;
    }

    /// <summary>A catalog bike at <paramref name="at"/> facing +Z (or <paramref name="forward"/>), engine on and released.</summary>
    public MotorbikeController Spawn(int catalogIndex = 1, bool user = false, Vector3? at = null, Vector3? forward = null)
    {
        var bike = MotorbikeTemplates.Build(GameData.instance.motorbikeDatas[catalogIndex]);
        bike.InitializePlay(at ?? Vector3.Zero, forward ?? Vector3.UnitZ, user);
        // Another racer's bike has its driver.
        if (!user) bike.model!._AIController = bike.gameObject.AddComponent<AIController>();
        bike.turnOn = true;
        bike.accelerationBrakeHandleEnable = true;
        return bike;
    }

    /// <summary>Runs frames with the throttle, brake or steering held as the callback sets them.</summary>
    public void Frames(int n, Action? eachFrame = null)
    {
        for (int i = 0; i < n; i++)
        {
            eachFrame?.Invoke();
            Host.Step();
        }
    }

    /// <summary>Holds full throttle until the bike reaches <paramref name="kph"/>.</summary>
    public void SpeedUp(MotorbikeController bike, float kph)
    {
        for (int i = 0; i < 6000 && bike.speed.now < kph; i++)
        {
            bike.accelerator = 1f;
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
