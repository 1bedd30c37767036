using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A component that keeps references to the usual sibling components of its object, filled once
/// (when built or when <see cref="updateTuneUp"/> asks for it) instead of looked up every frame.
/// The object's own <c>gameObject</c> and <c>transform</c> are the engine's cached ones.
/// </summary>
public abstract class TuneUpBehaviour : Behaviour
{
    // The usual siblings, in the order the game lists them (the 2D kinds and constant force have no
    // counterpart in this engine).
    public Animation? animation;
    public AudioSource? audio;
    public Camera? camera;
    public Collider? collider;
    public Text? text;
    public Image? image;
    public HingeJoint? hingeJoint;
    public Light? light;
    public ParticleSystem? particleSystem;
    public Renderer? renderer;
    public Rigidbody? rigidbody;

    /// <summary>Refill the references at the next <see cref="TuneUp"/> request.</summary>
    public bool updateTuneUp;

    /// <summary>Fills every reference from this object (the first sibling of each kind, or none) and clears the flag.</summary>
    public void TuneUp()
    {
        animation = GetComponent<Animation>();
        audio = GetComponent<AudioSource>();
        camera = GetComponent<Camera>();
        collider = GetComponent<Collider>();
        text = GetComponent<Text>();
        image = GetComponent<Image>();
        hingeJoint = GetComponent<HingeJoint>();
        light = GetComponent<Light>();
        particleSystem = GetComponent<ParticleSystem>();
        renderer = GetComponent<Renderer>();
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
