using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One shake: smooth noise scaled by magnitude, fading in and then out.</summary>
public sealed class CameraShakeInstance
{
    public float magnitude, roughness, fadeInDuration, fadeOutDuration;
    public Vector3 positionInfluence, rotationInfluence;

    /// <summary>0 while fading in from nothing, 1 at full strength.</summary>
    public float currentFade;
    public bool active;
    bool _fadingOut;
    float _tick;

    internal void Start(float magnitude, float roughness, float fadeIn, float fadeOut, Vector3 positionInfluence, Vector3 rotationInfluence, float seed)
    {
        this.magnitude = magnitude;
        this.roughness = roughness;
        fadeInDuration = fadeIn;
        fadeOutDuration = fadeOut;
        this.positionInfluence = positionInfluence;
        this.rotationInfluence = rotationInfluence;
        _tick = seed;
        _fadingOut = false;
        currentFade = fadeIn > 0f ? 0f : 1f;
        active = true;
    }

    /// <summary>Advances by dt and returns the noise of this step (each axis about −0.5 … 0.5) times magnitude and fade.</summary>
    internal Vector3 Step(float dt)
    {
        // A one-shot shake starts fading out as soon as it is fully in.
        if (!_fadingOut)
        {
            currentFade = fadeInDuration > 0f ? currentFade + dt / fadeInDuration : 1f;
            if (currentFade >= 1f)
            {
                currentFade = 1f;
                _fadingOut = true;
            }
        }
        else
        {
            currentFade = fadeOutDuration > 0f ? currentFade - dt / fadeOutDuration : 0f;
            if (currentFade <= 0f)
            {
                currentFade = 0f;
                active = false;
            }
        }
        var amount = new Vector3(Noise(_tick), Noise(_tick + 31.7f), Noise(_tick + 67.3f)) * (magnitude * currentFade);
        _tick += dt * roughness * currentFade;
        return amount;
    }

    // Gradient noise on a line: smooth, zero at every integer, within about ±0.5.
    static float Noise(float x)
    {
        float i = MathF.Floor(x);
        float f = x - i;
        int n = (int)i;
        float g0 = Gradient(n), g1 = Gradient(n + 1);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return (g0 * f + (g1 * (f - 1f) - g0 * f) * u);
    }

    static float Gradient(int n)
    {
        unchecked
        {
            uint h = (uint)n * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}

/// <summary>
/// Shakes the camera it sits on: the sum of the live one-shot shakes, added to the camera's local
/// pose under its carrier. Shakes come from a fixed pool, so starting one every frame allocates
/// nothing; when the pool is full the weakest shake makes room.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    public const int POOL_SIZE = 32;

    [NonSerialized] readonly CameraShakeInstance[] _pool = NewPool();
    [NonSerialized] Vector3 _restPosition;
    [NonSerialized] Quaternion _restRotation = Quaternion.Identity;
    [NonSerialized] bool _shaking;
    [NonSerialized] float _seed;

    /// <summary>Position and rotation (Euler degrees) offsets written in the last step.</summary>
    [NonSerialized] public Vector3 shakePosition, shakeRotation;

    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var s in _pool) if (s.active) n++;
            return n;
        }
    }

    static CameraShakeInstance[] NewPool()
    {
        var p = new CameraShakeInstance[POOL_SIZE];
        for (int i = 0; i < p.Length; i++) p[i] = new CameraShakeInstance();
        return p;
    }

    /// <summary>Starts a one-shot shake; it fades in, then straight out.</summary>
    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 positionInfluence, Vector3 rotationInfluence)
    {
        CameraShakeInstance? slot = null;
        foreach (var s in _pool)
        {
            if (!s.active) { slot = s; break; }
            if (slot == null || s.currentFade * s.magnitude < slot.currentFade * slot.magnitude) slot = s;
        }
        _seed += 17.13f;
        if (!_shaking)
        {
            // The pose the shakes add to: where the camera sits under its carrier now.
            _restPosition = transform.localPosition;
            _restRotation = transform.localRotation;
            _shaking = true;
        }
        slot!.Start(magnitude, roughness, fadeInTime, fadeOutTime, positionInfluence, rotationInfluence, _seed);
        return slot;
    }

    /// <summary>Ends every shake at once and puts the camera back on its rest pose.</summary>
    public void Clear()
    {
        foreach (var s in _pool) s.active = false;
        if (_shaking) Rest();
    }

    public override void LateUpdate() => Step(Time.deltaTime);

    /// <summary>One step of every live shake; the camera's pose is touched only while some shake lives.</summary>
    public void Step(float dt)
    {
        if (!_shaking) return;
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        bool any = false;
        foreach (var s in _pool)
        {
            if (!s.active) continue;
            var a = s.Step(dt);
            pos += a * s.positionInfluence;
            rot += a * s.rotationInfluence;
            any = true;
        }
        if (!any)
        {
            Rest();
            return;
        }
        shakePosition = pos;
        shakeRotation = rot;
        transform.SetLocalPositionAndRotation(_restPosition + pos, _restRotation * Quat.Euler(rot));
    }

    void Rest()
    {
        transform.SetLocalPositionAndRotation(_restPosition, _restRotation);
        shakePosition = shakeRotation = Vector3.Zero;
        _shaking = false;
    }
}
