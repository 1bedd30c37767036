using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A dust effect whose amount follows a requested quantity (0 to 1): the shown quantity moves
/// toward it by <see cref="quantityFade"/> per second and scales the system's emission over
/// distance. Asking for nothing hides the effect's object at once; the shown quantity is kept,
/// so the next request resumes from it.
/// </summary>
public sealed class ParticleController : Behaviour
{
    public float quantityFade = 1f;
    public ParticleSystem? particleSystem;

    bool _active;
    [NonSerialized] readonly floatFollow _quantity = new();
    [NonSerialized] bool _rateStored;
    [NonSerialized] float _rateMin, _rateMax;

    public override void Awake()
    {
        if (particleSystem == null) particleSystem = GetComponent<ParticleSystem>();
        StoreRate();
    }

    void StoreRate()
    {
        if (_rateStored || particleSystem == null) return;
        var rate = particleSystem.emission.rateOverDistance;
        _rateMin = rate.constantMin;
        _rateMax = rate.constantMax;
        _rateStored = true;
    }

    /// <summary>The requested quantity; a request above 0 shows the effect.</summary>
    public float quantity
    {
        get => _quantity.target;
        set
        {
            _quantity.target = value;
            if (value > 0f) active = true;
        }
    }

    /// <summary>The quantity shown now.</summary>
    public float shownQuantity => _quantity.value;

    /// <summary>The emission over distance the system had when the effect was made.</summary>
    public float baseRateMin => _rateMin;
    public float baseRateMax => _rateMax;

    public bool active
    {
        get => _active;
        set
        {
            if (value == _active) return;
            _active = value;
            gameObject.SetActive(value);
        }
    }

    /// <summary>
    /// Shows the effect for one frame with nothing requested: its particle buffer grows to its
    /// cap now, and the engine's lists of drawn and simulated systems have room for every effect
    /// shown at set-up, so the first dust of a race allocates nothing.
    /// </summary>
    public void Prewarm()
    {
        active = true;
        if (particleSystem == null) return;
        particleSystem.Emit(particleSystem.main.maxParticles);
        particleSystem.Clear();
    }

    public override void Update()
    {
        _quantity.Step(quantityFade * CTime.frameTime);
        if (particleSystem != null)
        {
            float q = _quantity.value;
            particleSystem.emission.rateOverDistance = new MinMaxCurve(_rateMin * q, _rateMax * q);
        }
        if (_quantity.target <= 0f) active = false;
    }
}
