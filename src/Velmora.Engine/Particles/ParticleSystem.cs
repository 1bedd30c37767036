using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Particles born from a shape, flying, falling and fading, drawn as camera-facing quads.
/// Settings sit in modules (<see cref="main"/>, <see cref="emission"/>, <see cref="shape"/> and the
/// over-lifetime ones) and may change at any time. The simulation steps once a frame after
/// LateUpdate, so emitters are where the frame left them; within a step, live particles age and
/// move first, then new ones are born (a particle born this frame is drawn where it was born).
/// <para>
/// Play starts the system's clock; emission runs while it plays (for one cycle of
/// <see cref="MainModule.duration"/> unless looping). Stop ends emission and lets the particles die
/// out; <see cref="Emit(int)"/> works whether playing or not. Leaving the active hierarchy clears
/// and stops the system; becoming active again plays it when <see cref="MainModule.playOnAwake"/>.
/// The particle buffer holds <see cref="MainModule.maxParticles"/> from the moment the system is
/// copied or first switched on, so emitting allocates nothing.
/// </para>
/// </summary>
public sealed class ParticleSystem : BillboardRenderer
{
    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();
    public RotationOverLifetimeModule rotationOverLifetime { get; private set; } = new();

    /// <summary>Seed from the engine's random numbers at every Play; clear it to replay the same effect from <see cref="randomSeed"/>.</summary>
    public bool useAutoRandomSeed = true;

    public uint randomSeed;

    [NonSerialized] Particle[] _particles = new Particle[16];
    [NonSerialized] int _count;
    [NonSerialized] bool _playing, _paused;
    [NonSerialized] float _time;
    [NonSerialized] float _delayLeft;
    [NonSerialized] float _rateAccum, _distanceAccum;
    [NonSerialized] Vector3 _lastEmitter;
    [NonSerialized] bool _hasLastEmitter;
    [NonSerialized] bool _reseed = true;
    [NonSerialized] ParticleRandom _rng;
    [NonSerialized] readonly Color[] _colorTable = new Color[TableSize + 1];
    [NonSerialized] readonly float[] _sizeTable = new float[TableSize + 1];

    /// <summary>Steps of the over-lifetime tables the drawing reads (a gradient or curve sampled once per call).</summary>
    const int TableSize = 64;

    // ---- state ----

    /// <summary>The clock runs: between Play and Stop, and for a one-shot system until its particles are gone.</summary>
    public bool isPlaying => _playing && !_paused;

    /// <summary>New particles are being born (playing and inside the cycle).</summary>
    public bool isEmitting => _playing && !_paused && (main.loop || _time < main.duration);

    /// <summary>Not playing, not paused and no particle left.</summary>
    public bool isStopped => !_playing && !_paused && _count == 0;

    public bool isPaused => _paused;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => _time;
        set => _time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MathF.Max(0f, main.duration));
    }

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(transform, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren) ForChildren(transform, ps => ps.StopSelf(stopBehavior));
    }

    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(transform, static ps => ps.PauseSelf());
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(transform, static ps => ps._count = 0);
    }

    /// <summary>Advances the system by <paramref name="t"/> seconds now (restarting it first when asked), in steps of at most 1/30 s.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        SimulateSelf(t, restart);
        if (withChildren) ForChildren(transform, ps => ps.SimulateSelf(t, restart));
    }

    void PlaySelf()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        Restart();
        _playing = true;
    }

    void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _playing = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    void PauseSelf()
    {
        if (_playing || _count > 0) _paused = true;
    }

    void SimulateSelf(float t, bool restart)
    {
        if (restart)
        {
            _count = 0;
            _paused = false;
            Restart();
            _playing = true;
        }
        bool paused = _paused;
        _paused = false;
        while (t > 1e-6f)
        {
            float step = MathF.Min(t, 1f / 30f);
            Step(step, EngineRuntime.Current.GetSystem<ParticleSimulation>().gravity);
            t -= step;
        }
        _paused = paused;
    }

    void Restart()
    {
        _time = 0f;
        _rateAccum = 0f;
        _distanceAccum = 0f;
        _hasLastEmitter = false;
        _reseed = true;
        _delayLeft = -1f; // drawn at the first step, once the settings are final
    }

    static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        foreach (var child in t.childList)
        {
            if (child.destroyed) continue;
            var ps = child.gameObject.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            ForChildren(child, action);
        }
    }

    // ---- emission from code ----

    /// <summary>Emits <paramref name="count"/> particles now from the shape, up to the cap.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureRandom();
        var (pos, rot, scale) = EmitterPose();
        float t01 = Cycle01();
        for (int i = 0; i < count && _count < main.maxParticles; i++)
            Spawn(pos, rot, scale, t01, default, useParams: false);
    }

    /// <summary>Emits particles with some values given; the rest come from the settings.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        if (count <= 0) return;
        EnsureRandom();
        var (pos, rot, scale) = EmitterPose();
        float t01 = Cycle01();
        for (int i = 0; i < count && _count < main.maxParticles; i++)
            Spawn(pos, rot, scale, t01, emitParams, useParams: true);
    }

    // ---- reading and writing particles ----

    /// <summary>Copies the live particles into <paramref name="particles"/> (as many as fit); returns how many.</summary>
    public int GetParticles(Particle[] particles) => GetParticles(particles, particles.Length, 0);

    /// <summary>Copies up to <paramref name="size"/> live particles from index <paramref name="offset"/>; returns how many.</summary>
    public int GetParticles(Particle[] particles, int size, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(particles);
        if (offset < 0 || offset >= _count) return 0;
        int n = Math.Min(Math.Min(size, particles.Length), _count - offset);
        if (n <= 0) return 0;
        Array.Copy(_particles, offset, particles, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/> (up to the cap).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Clamp(Math.Min(size, particles.Length), 0, Math.Max(0, main.maxParticles));
        EnsureCapacity(n);
        Array.Copy(particles, _particles, n);
        _count = n;
    }

    public void SetParticles(Particle[] particles) => SetParticles(particles, particles.Length);

    // ---- drawing ----

    public override int billboardCount => _count;

    public override int GetBillboards(Span<Billboard> into)
    {
        int n = Math.Min(into.Length, _count);
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        float scale = local ? MaxAbs(transform.lossyScale) : 1f;
        // The modules are read once for all particles. A single blended gradient or a single curve
        // is sampled into a table first: far cheaper per particle, and exact for straight segments.
        bool sizeOn = sizeOverLifetime.enabled, colorOn = colorOverLifetime.enabled;
        var sizeCurve = sizeOverLifetime.size;
        var gradient = colorOverLifetime.color;
        bool sizeRandom = IsRandom(sizeCurve.mode), colorRandom = IsRandom(gradient.mode);
        bool sizeTable = sizeOn && sizeCurve.mode == ParticleSystemCurveMode.Curve && n > TableSize / 4;
        bool colorTable = colorOn && gradient.mode == ParticleSystemGradientMode.Gradient && gradient.gradientMax is { mode: GradientMode.Blend } && n > TableSize / 4;
        if (sizeTable) for (int i = 0; i <= TableSize; i++) _sizeTable[i] = sizeCurve.Evaluate(i / (float)TableSize);
        if (colorTable) for (int i = 0; i <= TableSize; i++) _colorTable[i] = gradient.Evaluate(i / (float)TableSize);
        var ps = _particles;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref ps[i];
            ref var b = ref into[i];
            b.position = local ? Vector3.Transform(p.position, m) : p.position;
            b.rotation = p.rotation;
            float size = p.startSize;
            var color = p.startColor;
            if (sizeOn || colorOn)
            {
                float age = p.normalizedAge;
                float f = age * TableSize;
                int k = Math.Min((int)f, TableSize - 1);
                f -= k;
                if (sizeTable) size *= _sizeTable[k] + (_sizeTable[k + 1] - _sizeTable[k]) * f;
                else if (sizeOn) size *= sizeCurve.Evaluate(age, sizeRandom ? ParticleRandom.FromSeed(p.randomSeed, 1) : 1f);
                if (colorTable) color = Tint(color, Color.LerpUnclamped(_colorTable[k], _colorTable[k + 1], f));
                else if (colorOn) color = Tint(color, gradient.Evaluate(age, colorRandom ? ParticleRandom.FromSeed(p.randomSeed, 2) : 1f));
            }
            b.size = size * scale;
            b.color = color;
        }
        return n;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    static bool IsRandom(ParticleSystemCurveMode mode) => mode is ParticleSystemCurveMode.TwoConstants or ParticleSystemCurveMode.TwoCurves;

    static bool IsRandom(ParticleSystemGradientMode mode) => mode is not (ParticleSystemGradientMode.Color or ParticleSystemGradientMode.Gradient);

    static Color32 Tint(Color32 c, Color f) => new(
        (byte)(c.r * Mathf.Clamp01(f.r) + 0.5f),
        (byte)(c.g * Mathf.Clamp01(f.g) + 0.5f),
        (byte)(c.b * Mathf.Clamp01(f.b) + 0.5f),
        (byte)(c.a * Mathf.Clamp01(f.a) + 0.5f));

    internal float CurrentSize(in Particle p)
    {
        var sol = sizeOverLifetime;
        if (!sol.enabled) return p.startSize;
        return p.startSize * sol.size.Evaluate(p.normalizedAge, IsRandom(sol.size.mode) ? ParticleRandom.FromSeed(p.randomSeed, 1) : 1f);
    }

    internal Color32 CurrentColor(in Particle p)
    {
        var col = colorOverLifetime;
        if (!col.enabled) return p.startColor;
        return Tint(p.startColor, col.color.Evaluate(p.normalizedAge, IsRandom(col.color.mode) ? ParticleRandom.FromSeed(p.randomSeed, 2) : 1f));
    }

    // ---- engine hooks ----

    // A copy (a bike's dust, say) takes its full buffer while the race is set up, not at its first burst.
    private protected override void OnCloned(Component source) => EnsureCapacity(main.maxParticles);

    private protected override void OnSystemActiveChanged(bool active)
    {
        var sim = EngineRuntime.Current.GetSystem<ParticleSimulation>();
        if (active)
        {
            EnsureCapacity(main.maxParticles);
            sim.Add(this);
            if (main.playOnAwake) Play(withChildren: false);
        }
        else
        {
            sim.Remove(this);
            StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);
        }
    }

    private protected override void OnSystemDestroy() => EngineRuntime.Current.FindSystem<ParticleSimulation>()?.Remove(this);

    // ---- simulation ----

    float Cycle01() => main.duration > 0f ? Mathf.Clamp01(_time / main.duration) : 0f;

    void EnsureRandom()
    {
        if (!_reseed) return;
        _reseed = false;
        uint seed = useAutoRandomSeed ? (uint)Random.Range(1, int.MaxValue) : randomSeed;
        _rng = new ParticleRandom(seed);
    }

    void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        int cap = Math.Max(needed, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(needed, main.maxParticles)));
        Array.Resize(ref _particles, cap);
    }

    (Vector3 pos, Quaternion rot, Vector3 scale) EmitterPose()
    {
        var t = transform;
        return (t.position, t.rotation, t.lossyScale);
    }

    /// <summary>One simulation step of <paramref name="dt"/> seconds of the system's time.</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        if (_paused || !(dt > 0f)) return;
        var m = main;
        dt *= m.simulationSpeed;
        if (!(dt > 0f)) return;
        if (_count > m.maxParticles) _count = Math.Max(0, m.maxParticles);
        if (_count == 0 && !_playing) return;
        EnsureRandom();

        var (emitterPos, emitterRot, emitterScale) = EmitterPose();
        bool world = m.simulationSpace == ParticleSystemSimulationSpace.World;
        float t01 = Cycle01();

        // Age and move the living; the dead leave, the others keep their order.
        if (_count > 0)
        {
            var g = gravity;
            if (!world) g = Vector3.Transform(g, Quaternion.Inverse(emitterRot));
            var gm = m.gravityModifier;
            bool gravityPerParticle = gm.mode != ParticleSystemCurveMode.Constant;
            var gdt = g * (gm.Evaluate(t01) * dt);
            var ps = _particles;
            int write = 0;
            for (int i = 0; i < _count; i++)
            {
                var p = ps[i];
                float life = p.remainingLifetime - dt;
                if (!(life > 0f)) continue;
                p.remainingLifetime = life;
                var v = p.velocity + (gravityPerParticle ? g * (gm.Evaluate(t01, ParticleRandom.FromSeed(p.randomSeed, 3)) * dt) : gdt);
                p.velocity = v;
                p.position += v * dt;
                p.rotation += p.angularVelocity * dt;
                ps[write++] = p;
            }
            _count = write;
        }

        if (!_playing)
        {
            _hasLastEmitter = false;
            return;
        }

        if (_delayLeft < 0f) _delayLeft = MathF.Max(0f, m.startDelay.Evaluate(0f, _rng.Next01()));
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) { _lastEmitter = emitterPos; _hasLastEmitter = true; return; }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        Vector3 from = _hasLastEmitter ? _lastEmitter : emitterPos;
        _lastEmitter = emitterPos;
        _hasLastEmitter = true;

        float duration = MathF.Max(1e-4f, m.duration);
        float start = _time;
        float end = start + dt;
        bool emitting = emission.enabled && (m.loop || start < duration);

        if (emitting)
        {
            var em = emission;
            _rateAccum += MathF.Max(0f, em.rateOverTime.Evaluate(t01, _rng.Next01())) * dt;
            float moved = Vector3.Distance(from, emitterPos);
            if (moved > 0f) _distanceAccum += MathF.Max(0f, em.rateOverDistance.Evaluate(t01, _rng.Next01())) * moved;
            int n = (int)_rateAccum + (int)_distanceAccum;
            _rateAccum -= (int)_rateAccum;
            _distanceAccum -= (int)_distanceAccum;
            // Spread this step's particles along the way the emitter came, so fast movers leave a trail.
            for (int k = 0; k < n && _count < m.maxParticles; k++)
            {
                var at = world ? Vector3.Lerp(from, emitterPos, (k + 1f) / n) : emitterPos;
                Spawn(at, emitterRot, emitterScale, t01, default, useParams: false);
            }

            var bursts = em.BurstsRaw;
            if (bursts.Length > 0)
            {
                FireBursts(bursts, start, MathF.Min(end, duration), emitterPos, emitterRot, emitterScale);
                if (m.loop && end >= duration) FireBursts(bursts, 0f, end - duration, emitterPos, emitterRot, emitterScale);
            }
        }

        if (end >= duration)
        {
            if (m.loop) _time = Mathf.Repeat(end, duration);
            else
            {
                _time = duration;
                if (_count == 0) _playing = false;
            }
        }
        else _time = end;
    }

    void FireBursts(Burst[] bursts, float from, float to, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        if (to <= from) return;
        float t01 = Cycle01();
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            bool repeats = burst.cycleCount != 1 && burst.repeatInterval > 0f;
            float interval = repeats ? MathF.Max(burst.repeatInterval, 1e-4f) : 0f;
            int k = repeats && from > burst.time ? (int)MathF.Ceiling((from - burst.time) / interval) : 0;
            while (true)
            {
                if (burst.cycleCount > 0 && k >= burst.cycleCount) break;
                float at = burst.time + k * interval;
                if (at >= to) break;
                if (at >= from && (burst.probability >= 1f || _rng.Next01() < burst.probability))
                {
                    int n = (int)MathF.Round(burst.count.Evaluate(t01, _rng.Next01()));
                    for (int i = 0; i < n && _count < main.maxParticles; i++) Spawn(pos, rot, scale, t01, default, useParams: false);
                }
                if (!repeats) break;
                k++;
            }
        }
    }

    void Spawn(Vector3 emitterPos, Quaternion emitterRot, Vector3 emitterScale, float t01, in EmitParams ep, bool useParams)
    {
        EnsureCapacity(_count + 1);
        var m = main;
        ShapePoint(out var local, out var dir);
        bool world = m.simulationSpace == ParticleSystemSimulationSpace.World;

        Vector3 pos;
        if (useParams && ep.hasPosition)
            pos = ep.position + (ep.applyShapeToPosition ? (world ? Vector3.Transform(local * emitterScale, emitterRot) : local) : Vector3.Zero);
        else
            pos = world ? emitterPos + Vector3.Transform(local * emitterScale, emitterRot) : local;
        if (world) dir = Vector3.Transform(dir, emitterRot);

        var p = new Particle();
        float lifetime = useParams && ep.hasLifetime ? ep.startLifetime : m.startLifetime.Evaluate(t01, _rng.Next01());
        lifetime = MathF.Max(1e-4f, lifetime);
        p.startLifetime = lifetime;
        p.remainingLifetime = lifetime;
        p.position = pos;
        p.velocity = useParams && ep.hasVelocity ? ep.velocity : dir * m.startSpeed.Evaluate(t01, _rng.Next01());
        p.startSize = useParams && ep.hasSize ? ep.startSize : m.startSize.Evaluate(t01, _rng.Next01());
        p.rotation = useParams && ep.hasRotation ? ep.rotation : m.startRotation.Evaluate(t01, _rng.Next01());
        p.startColor = useParams && ep.hasColor ? ep.startColor : (Color32)m.startColor.Evaluate(t01, _rng.Next01());
        p.angularVelocity = rotationOverLifetime.enabled ? rotationOverLifetime.angularVelocity.Evaluate(0f, _rng.Next01()) : 0f;
        p.randomSeed = _rng.NextUInt();
        _particles[_count++] = p;
    }

    /// <summary>A birth point and a unit direction in the system's local frame.</summary>
    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float thick = Mathf.Clamp01(s.radiusThickness);
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = _rng.OnUnitSphere();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                // Even spread through the shell: radius from the cube root.
                float inner = 1f - thick;
                float r = s.radius * MathF.Cbrt(inner * inner * inner + (1f - inner * inner * inner) * _rng.Next01());
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                float inner = 1f - thick;
                float f = MathF.Sqrt(inner * inner + (1f - inner * inner) * _rng.Next01());
                float a = _rng.Next01() * MathF.PI * 2f;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                pos = new Vector3(ca * f * s.radius, sa * f * s.radius, 0f);
                // Rim particles spread by the full angle, the centre goes straight.
                float tilt = Math.Clamp(s.angle, 0f, 90f) * Mathf.Deg2Rad * (s.radius > 0f ? f : _rng.Next01());
                float st = MathF.Sin(tilt);
                dir = new Vector3(st * ca, st * sa, MathF.Cos(tilt));
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3(_rng.Next01() - 0.5f, _rng.Next01() - 0.5f, _rng.Next01() - 0.5f);
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = _rng.OnUnitSphere();
                break;
        }

        if (s.randomDirectionAmount > 0f)
        {
            var r = _rng.OnUnitSphere();
            dir = Vector3.Lerp(dir, r, Mathf.Clamp01(s.randomDirectionAmount)).Normalized();
            if (dir == Vector3.Zero) dir = r;
        }

        bool hasRot = s.rotation != Vector3.Zero;
        var q = hasRot ? Quat.Euler(s.rotation) : Quaternion.Identity;
        pos = pos * s.scale;
        if (hasRot)
        {
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += s.position;
    }
}

/// <summary>Steps every active particle system once a frame, after LateUpdate and before drawing.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    readonly List<ParticleSystem> _systems = new();

    /// <summary>World gravity the systems fall by (scaled by each one's gravity modifier).</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public int systemCount => _systems.Count;

    internal void Add(ParticleSystem ps)
    {
        if (!_systems.Contains(ps)) _systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps) => _systems.Remove(ps);

    protected internal override void AfterLateUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        var g = gravity;
        for (int i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            try { ps.Step(ps.main.useUnscaledTime ? unscaled : scaled, g); }
            catch (Exception e) { Debug.LogException(e, ps); }
        }
    }
}
