using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Draws a particle system's particles into a target over the last part of their life (pick-ups,
/// rewards flying into a counter): the pull grows from nothing to full over the last
/// <see cref="lockAtTime"/> seconds, a particle that reaches the target dies, and every particle
/// about to expire raises <see cref="OnEmitDone"/>.
/// </summary>
public sealed class ParticleLockAt : Behaviour
{
    public Transform? target;

    /// <summary>Depth of the point the particles go to.</summary>
    public float posZ;

    /// <summary>Seconds of remaining life over which the pull grows to full.</summary>
    public float lockAtTime = 1f;

    /// <summary>Turn rate factor of the particle rotation.</summary>
    public float drift = 10f;

    /// <summary>Degrees added to the direction angle for the particle rotation.</summary>
    public float deltaAngle = 90f;

    public float distanceToKill = 0.025f;

    /// <summary>Also turn the particles towards the target.</summary>
    public bool isRotation;

    public float startLifetime = 5f;

    /// <summary>Remaining life at or below which a particle counts as expiring.</summary>
    const float ExpiringLife = 0.1f;

    [NonSerialized] ParticleSystem? _system;
    [NonSerialized] Particle[] _buffer = Array.Empty<Particle>();
    [NonSerialized] public int emittedCount;
    [NonSerialized] public int aliveCount;
    [NonSerialized] public Vector3 targetPoint;

    /// <summary>Raised for each expiring particle with the number of particles read this frame.</summary>
    public event Action<int>? OnEmitDone;

    public ParticleSystem? particleSystem => _system;

    public override void OnEnable() => RefreshParticleSystem();

    public void RefreshParticleSystem()
    {
        _system = GetComponent<ParticleSystem>();
        if (_system == null) return;
        int max = Math.Max(0, _system.main.maxParticles);
        if (_buffer.Length < max) _buffer = new Particle[max];
        startLifetime = _system.main.startLifetimeMultiplier;
        _system.main.startLifetime = startLifetime;
    }

    // ---- emitting ----

    public void Emit(int count)
    {
        if (_system == null) return;
        _system.emission.rateOverTime = count;
        emittedCount += count;
        _system.Play();
    }

    public void Emit(int count, Vector3 position)
    {
        transform.position = position;
        Emit(count);
    }

    /// <summary>Emits from <paramref name="from"/> (its x and y; the own depth stays) towards <paramref name="to"/>.</summary>
    public void Emit(int count, Transform? from, Transform? to)
    {
        if (to != null)
        {
            transform.LookAt(to.position, Vector3.UnitY);
            target = to;
        }
        if (from != null) SetXY(from);
        Emit(count);
    }

    void SetXY(Transform from)
    {
        var p = transform.position;
        var f = from.position;
        transform.position = new Vector3(f.X, f.Y, p.Z);
    }

    public Transform? SetTargetTransform
    {
        get => target;
        set { if (value != null) target = value; }
    }

    public Transform SetTransfromParticle
    {
        get => transform;
        set { if (value != null) SetXY(value); }
    }

    public Vector3 SetFromPosition
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Vector3 SetTargetPosition
    {
        get => target != null ? target.position : Vector3.Zero;
        set { if (target != null) target.position = value; }
    }

    public float StartLifetime
    {
        get => startLifetime;
        set
        {
            startLifetime = value;
            if (_system != null) _system.main.startLifetime = value;
        }
    }

    // ---- the pull ----

    public override void LateUpdate()
    {
        var ps = _system;
        if (ps == null) return;
        if (ps.isStopped) emittedCount = 0;
        if (target == null || ps.isStopped) return;

        var targetWorld = target.position;
        targetPoint = new Vector3(targetWorld.X, targetWorld.Y, posZ);
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X, lp.Y, targetWorld.Z);

        if (_buffer.Length < ps.main.maxParticles) _buffer = new Particle[ps.main.maxParticles];
        int n = ps.GetParticles(_buffer, _buffer.Length);
        aliveCount = n;
        if (n == 0) return;

        float handledBelow = lockAtTime * startLifetime;
        float dt = Time.deltaTime;
        var own = transform.position;
        bool changed = false;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _buffer[i];
            float r = p.remainingLifetime;
            if (r < handledBelow)
            {
                float t = Mathf.Clamp01((lockAtTime - r) / lockAtTime);
                p.position += (targetPoint - p.position) * t;
                if (isRotation)
                {
                    var d = targetWorld - own - p.position;
                    float angle = MathF.Atan2(-d.Y, d.X) * Mathf.Rad2Deg;
                    p.rotation += (angle + deltaAngle - p.rotation) * Mathf.Clamp01((lockAtTime - r) / lockAtTime * dt * drift);
                }
                if (Vector3.Distance(p.position, targetWorld) < distanceToKill) p.remainingLifetime = 0f;
                changed = true;
            }
            if (p.remainingLifetime <= ExpiringLife)
            {
                // Written back with the rest, so a particle is reported once and not again next frame.
                p.remainingLifetime = 0f;
                changed = true;
                OnEmitDone?.Invoke(aliveCount);
            }
        }
        if (changed) ps.SetParticles(_buffer, n);
    }
}
