using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles(Particle[])"/> hands it out and
/// <see cref="ParticleSystem.SetParticles(Particle[], int)"/> takes it back. Position and velocity
/// are in the system's simulation space (world, or local to the system's transform). A particle
/// whose remaining lifetime is 0 or less dies at the next step.
/// </summary>
public struct Particle
{
    public Vector3 position { get; set; }
    public Vector3 velocity { get; set; }
    public float remainingLifetime { get; set; }
    public float startLifetime { get; set; }
    public float startSize { get; set; }
    public Color32 startColor { get; set; }

    /// <summary>Spin of the quad about the view direction, in degrees.</summary>
    public float rotation { get; set; }

    /// <summary>Degrees per second.</summary>
    public float angularVelocity { get; set; }

    /// <summary>Fixed for the particle's life; picks its place between two curves or colours.</summary>
    public uint randomSeed { get; set; }

    /// <summary>Same as <see cref="startSize"/>.</summary>
    public float size { readonly get => startSize; set => startSize = value; }

    /// <summary>Same as <see cref="startColor"/>.</summary>
    public Color32 color { readonly get => startColor; set => startColor = value; }

    /// <summary>Share of the life gone by, 0 at birth and 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Mathf.Clamp01(1f - remainingLifetime / startLifetime) : 1f;

    /// <summary>The size drawn now: the start size times the system's size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(in this);

    /// <summary>The colour drawn now: the start colour times the system's colour over lifetime.</summary>
    public readonly Color32 GetCurrentColor(ParticleSystem system) => system.CurrentColor(in this);
}

/// <summary>Overrides for <see cref="ParticleSystem.Emit(EmitParams, int)"/>; what is not set comes from the system's settings.</summary>
public struct EmitParams
{
    Vector3 _position, _velocity;
    float _startLifetime, _startSize, _rotation;
    Color32 _startColor;
    internal bool hasPosition, hasVelocity, hasLifetime, hasSize, hasRotation, hasColor;

    /// <summary>Where the particle starts, in simulation space (added to the shape's point when <see cref="applyShapeToPosition"/>).</summary>
    public Vector3 position { readonly get => _position; set { _position = value; hasPosition = true; } }
    public Vector3 velocity { readonly get => _velocity; set { _velocity = value; hasVelocity = true; } }
    public float startLifetime { readonly get => _startLifetime; set { _startLifetime = value; hasLifetime = true; } }
    public float startSize { readonly get => _startSize; set { _startSize = value; hasSize = true; } }
    public float rotation { readonly get => _rotation; set { _rotation = value; hasRotation = true; } }
    public Color32 startColor { readonly get => _startColor; set { _startColor = value; hasColor = true; } }

    public bool applyShapeToPosition { get; set; }

    public void ResetPosition() => hasPosition = false;
    public void ResetVelocity() => hasVelocity = false;
    public void ResetStartLifetime() => hasLifetime = false;
    public void ResetStartSize() => hasSize = false;
    public void ResetRotation() => hasRotation = false;
    public void ResetStartColor() => hasColor = false;
}

/// <summary>A small fast generator for particle systems: one per system, seeded for repeatable effects.</summary>
internal struct ParticleRandom
{
    uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        // xorshift32
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * Next01();

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Next01() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A fraction in [0, 1) fixed by a seed and a salt (a particle's own random numbers).</summary>
    public static float FromSeed(uint seed, uint salt)
    {
        uint h = seed ^ (salt * 0x9E3779B9u);
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return (h >> 8) * (1f / (1 << 24));
    }
}
