using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Pulls the coin burst's particles towards a target over the last part of their life and ends
/// those that reach it, so the coins visibly fly into the counter they pay into.
/// </summary>
public sealed class CashBlastHoming : Behaviour
{
    public Transform? target;

    /// <summary>Seconds of remaining life over which the pull grows from nothing to full.</summary>
    public float lockAtTime = 1f;

    /// <summary>A particle nearer than this to the target is gone.</summary>
    public float distanceToKill = 0.025f;

    [NonSerialized] ParticleSystem? _system;
    [NonSerialized] Particle[] _buffer = Array.Empty<Particle>();

    public override void OnEnable()
    {
        _system = gameObject.GetComponent<ParticleSystem>();
        if (_system != null && _buffer.Length < _system.main.maxParticles) _buffer = new Particle[_system.main.maxParticles];
    }

    public override void LateUpdate()
    {
        var ps = _system;
        if (ps == null || target == null || ps.isStopped) return;
        if (_buffer.Length < ps.main.maxParticles) _buffer = new Particle[ps.main.maxParticles];
        int n = ps.GetParticles(_buffer);
        if (n == 0) return;
        var goal = target.position;
        float span = MathF.Max(1e-4f, lockAtTime);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _buffer[i];
            float r = p.remainingLifetime;
            if (r >= span) continue;
            float t = Math.Clamp((span - r) / span, 0f, 1f);
            p.position += (goal - p.position) * t;
            if (Vector3.Distance(p.position, goal) < distanceToKill) p.remainingLifetime = 0f;
        }
        ps.SetParticles(_buffer, n);
    }
}
