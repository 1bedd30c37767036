using System.Numerics;

namespace Velmora.Engine;

/// <summary>Where particles live: relative to the system's transform (they move with it) or in the world (they stay behind).</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

/// <summary>
/// Emitter shapes, in the shape's own frame (then the shape's position, rotation and scale, then
/// the system's transform). Point: from the centre in every direction. Sphere and Hemisphere (the
/// +Z half): from inside the radius, outwards. Cone: from a disc of the radius, along +Z, spreading
/// up to the angle at the rim. Box: from inside a unit box scaled by the shape's scale, along +Z.
/// </summary>
public enum ParticleSystemShapeType
{
    Point = 0,
    Sphere = 1,
    Hemisphere = 2,
    Cone = 3,
    Box = 4,
}

/// <summary>Settings of the whole system and of every particle at its birth.</summary>
[Serializable]
public sealed class MainModule
{
    /// <summary>Seconds of one cycle of the system's clock (emission curves and bursts follow it).</summary>
    public float duration = 5f;
    public bool loop = true;
    public MinMaxCurve startDelay = 0f;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    public MinMaxCurve startSize = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxCurve startRotation = 0f;

    public MinMaxGradient startColor = Color.white;

    /// <summary>Share of the simulation's gravity (0: none, 1: full).</summary>
    public MinMaxCurve gravityModifier = 0f;

    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;

    public float startLifetimeMultiplier { get => startLifetime.GetMultiplier(); set => startLifetime.SetMultiplier(value); }
    public float startSpeedMultiplier { get => startSpeed.GetMultiplier(); set => startSpeed.SetMultiplier(value); }
    public float startSizeMultiplier { get => startSize.GetMultiplier(); set => startSize.SetMultiplier(value); }
    public float startRotationMultiplier { get => startRotation.GetMultiplier(); set => startRotation.SetMultiplier(value); }
    public float gravityModifierMultiplier { get => gravityModifier.GetMultiplier(); set => gravityModifier.SetMultiplier(value); }
}

/// <summary>A number of particles emitted at a time of the cycle, once or repeatedly.</summary>
[Serializable]
public struct Burst
{
    public float time;
    public MinMaxCurve count;

    /// <summary>How many times it fires in a cycle; 0 repeats for the rest of the cycle.</summary>
    public int cycleCount;

    public float repeatInterval;

    /// <summary>Chance (0..1) that a firing emits at all.</summary>
    public float probability;

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }

    public Burst(float time, short minCount, short maxCount) : this(time, new MinMaxCurve(minCount, maxCount)) { }
}

/// <summary>How many particles are born: per second, per metre the system moves, and in bursts.</summary>
[Serializable]
public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second, over the cycle's normalised time.</summary>
    public MinMaxCurve rateOverTime = 10f;

    /// <summary>Particles per metre the system's transform moves.</summary>
    public MinMaxCurve rateOverDistance = 0f;

    Burst[] _bursts = Array.Empty<Burst>();

    public float rateOverTimeMultiplier { get => rateOverTime.GetMultiplier(); set => rateOverTime.SetMultiplier(value); }
    public float rateOverDistanceMultiplier { get => rateOverDistance.GetMultiplier(); set => rateOverDistance.SetMultiplier(value); }

    public int burstCount => _bursts.Length;

    public void SetBursts(Burst[] bursts) => _bursts = bursts is null ? Array.Empty<Burst>() : (Burst[])bursts.Clone();

    public void SetBursts(Burst[] bursts, int size) => _bursts = bursts is null ? Array.Empty<Burst>() : bursts.AsSpan(0, Math.Clamp(size, 0, bursts.Length)).ToArray();

    /// <summary>Copies the bursts into <paramref name="into"/>; returns how many.</summary>
    public int GetBursts(Burst[] into)
    {
        int n = Math.Min(into.Length, _bursts.Length);
        Array.Copy(_bursts, into, n);
        return n;
    }

    public Burst GetBurst(int index) => _bursts[index];

    public void SetBurst(int index, Burst burst) => _bursts[index] = burst;

    internal Burst[] BurstsRaw => _bursts;
}

/// <summary>Where particles are born and which way they fly off (see <see cref="ParticleSystemShapeType"/>).</summary>
[Serializable]
public sealed class ShapeModule
{
    /// <summary>Off: every particle starts at the centre flying along +Z.</summary>
    public bool enabled = true;

    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;

    /// <summary>Share of the radius particles come from, measured inwards from the surface: 0 the surface only, 1 the whole volume.</summary>
    public float radiusThickness = 1f;

    /// <summary>Half-angle of a cone in degrees.</summary>
    public float angle = 25f;

    public Vector3 position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    public Vector3 scale = Vector3.One;

    /// <summary>0 keeps the shape's direction, 1 makes it random.</summary>
    public float randomDirectionAmount;
}

/// <summary>Colour multiplied in over each particle's life.</summary>
[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool enabled;
    public MinMaxGradient color = Color.white;
}

/// <summary>Size multiplied in over each particle's life.</summary>
[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve size = 1f;
    public float sizeMultiplier { get => size.GetMultiplier(); set => size.SetMultiplier(value); }
}

/// <summary>Spin of the particles in degrees per second, drawn once for each particle at its birth.</summary>
[Serializable]
public sealed class RotationOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve angularVelocity = 0f;
}
