using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Settings of the tool that renders item preview pictures: where the items come from and where the pictures go.</summary>
public abstract class CapturePreshot : Behaviour
{
    /// <summary>Take the targets from the resources rather than <see cref="targets"/>.</summary>
    public bool resources = true;

    public List<GameObject> targets = new();

    /// <summary>The output folder.</summary>
    public string savePath = "";
}

public sealed class HelmetCaptruePreshot : CapturePreshot { }

public sealed class MotorbikeCaptruePreshot : CapturePreshot { }

public sealed class SuitCaptruePreshot : CapturePreshot { }
