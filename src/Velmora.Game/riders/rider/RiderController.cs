using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The rider of a bike: sits on it, relays the racer's input to it and poses its body.</summary>
public sealed class RiderController : Behaviour
{
    public RiderData? data;
    public RiderModel? modelOriginal;
    public RiderModel? model;
    public bool play;
    public MotorbikeController? motorbike;

    /// <summary>Set while the ragdoll is on: the pose work stops.</summary>
    public bool stopIK;

    public AnimationCurve flickeringCurve = new();

    public void InitializePlay(MotorbikeController bike) { }

    public void UpdateFlickering(float t) { }

    public void ReadyPlayMotion() { }

    public void InitPlayerView() { }

    public float acceleratorBrake { get; set; }

    public float handleTarget { get; set; }

    public System.Collections.IEnumerator TurnOffFlickeringSlowly() { yield break; }
}
