using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Game.Tests.Cameras;

/// <summary>
/// A bare track with the race camera objects, one bike on the grid and a stand-in rider whose
/// ragdoll has one body the test can place.
/// </summary>
internal sealed class CameraWorld : IDisposable
{
    public readonly RideWorld Ride;
    public readonly MotorbikeController Bike;
    public readonly RiderController Rider;
    public readonly Transform BodyRoot;
    public readonly MotorbikeCamera Camera;
    public readonly Transform Action, ActionLeft, ActionRight;

    public HeadlessHost Host => Ride.Host;
    public Camera View => Camera.raceCamera!;
    public Transform Pivot => Camera.pivot!;

    public CameraWorld(IBackend? backend = null, int catalogIndex = 2)
    {
        Ride = new RideWorld(1, MapType.Normal, backend);
        Camera = RaceCameraRig.Build(Ride.Track);
        Bike = Ride.Spawn(catalogIndex);

        // A rider that does nothing by itself: only its ragdoll's body root matters here.
        var riderGo = new GameObject("Test Rider");
        riderGo.SetActive(false);
        Rider = riderGo.AddComponent<RiderController>();
        var modelGo = new GameObject("Test Rider Model");
        modelGo.SetActive(false);
        var model = modelGo.AddComponent<RiderModel>();
        var ragdoll = modelGo.AddComponent<RagdollController>();
        var body = new GameObject("Pelvis");
        body.transform.SetParent(modelGo.transform, false);
        ragdoll.bodies = [body.AddComponent<Rigidbody>()];
        model.ragdoll = ragdoll;
        Rider.model = model;
        BodyRoot = body.transform;

        var hud = new GameObject("HUD").transform;
        Action = Child(hud, "action", new Vector3(0f, -300f, 0f));
        ActionLeft = Child(hud, "action left", new Vector3(-700f, -300f, 0f));
        ActionRight = Child(hud, "action right", new Vector3(700f, -300f, 0f));
        Host.Step();
    }

    static Transform Child(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    /// <summary>What the race HUD does on its first frame.</summary>
    public void Initialize(int mode)
    {
        Camera.enabled = true;
        Camera.Initialize(Bike, Rider, mode, Action, ActionLeft, ActionRight);
    }

    /// <summary>Holds the bike still at a speed: the drive does not run, the camera reads the values.</summary>
    public void Hold(float speed, float steer = 0f, float accelerator = 0f, float brake = 0f)
    {
        Bike.play = false;
        Bike.speed.Update(speed, 0f, 3.6f);
        Bike.handle.Set(steer);
        // The pedals are exclusive on the bike: setting one clears the other.
        Bike.brake = brake;
        if (accelerator != 0f) Bike.accelerator = accelerator;
    }

    public void Dispose() => Ride.Dispose();
}
