namespace Velmora.Engine;

/// <summary>
/// A per-runtime service that takes part in the frame (physics, animation, tweens, particles,
/// audio...). Systems are created on first use through <see cref="EngineRuntime.GetSystem{T}"/>
/// and run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>After the FixedUpdate callbacks of one fixed step (physics steps here).</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After Update and the routines.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>Between Update and LateUpdate: clip players sample here.</summary>
    protected internal virtual void Animate() { }

    /// <summary>After LateUpdate, before drawing.</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>After drawing and the end-of-frame routines.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>Draws on top of the 3D views (the canvas does), in ascending <see cref="Order"/>.</summary>
    protected internal virtual void DrawOverlay(ICanvasPainter painter) { }

    /// <summary>The runtime is being torn down.</summary>
    protected internal virtual void Shutdown() { }
}
