using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A component that keeps references to the usual sibling components of its object, filled once
/// (when built or when <see cref="updateTuneUp"/> asks for it) instead of looked up every frame.
/// The object's own <c>gameObject</c> and <c>transform</c> are the engine's cached ones.
/// </summary>
public abstract class TuneUpBehaviour : Behaviour
{
    public Collider? collider;
    public Rigidbody? rigidbody;

    /// <summary>Refill the references at the next <see cref="TuneUp"/> request.</summary>
    public bool updateTuneUp;

    /// <summary>Fills every reference from this object (the first sibling of each kind, or none) and clears the flag.</summary>
    public void TuneUp()
    {
        collider = GetComponent<Collider>();
        rigidbody = GetComponent<Rigidbody>();
        OnTuneUp();
        updateTuneUp = false;
    }

    /// <summary>Fills the references only when <see cref="updateTuneUp"/> is set.</summary>
    public void TuneUpIfRequested()
    {
        if (updateTuneUp) TuneUp();
    }

    /// <summary>Derived components fill their own extra references here.</summary>
    protected virtual void OnTuneUp() { }
}
