using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// An exhaust flame. Set active, it flashes three to five times at random sizes, a frame or so
/// apart, and then switches itself off; setting it active again while it flashes changes nothing.
/// </summary>
public sealed class BackfireController : Behaviour
{
    public const int SHOW_MIN_COUNT = 3, SHOW_MAX_COUNT = 6;
    public const float SHOW_MIN_DELAY = 0.01f, SHOW_MAX_DELAY = 0.015f;
    const int PRESETS = 50;

    public Renderer? renderer;
    public Vector3 randomMinScale = new(0.5f, 0.5f, 0.5f);
    public Vector3 randomMaxScale = new(1f, 1f, 2.5f);

    bool _active;

    /// <summary>Flashes shown by the current or last series.</summary>
    [NonSerialized] public int flashCount;

    public override void Awake()
    {
        if (renderer == null) renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.enabled = false;
        _active = false;
    }

    // Deactivating an object stops its routines, so the flame routine starts whenever it is enabled.
    public override void OnEnable()
    {
        StopAllCoroutines();
        StartCoroutine(Flames());
    }

    public bool active
    {
        get => _active;
        set
        {
            if (value == _active) return;
            _active = value;
            if (renderer != null) renderer.enabled = value;
        }
    }

    IEnumerator Flames()
    {
        var counts = new intRandomBox(SHOW_MIN_COUNT, SHOW_MAX_COUNT, PRESETS);
        var scales = new Vector3RandomBox(randomMinScale, randomMaxScale, PRESETS);
        var delays = new floatRandomBox(SHOW_MIN_DELAY, SHOW_MAX_DELAY, PRESETS);
        var t = transform;
        while (true)
        {
            while (!_active) yield return null;
            int n = counts.random;
            flashCount = 0;
            for (int i = 0; i < n; i++)
            {
                t.localScale = scales.random;
                flashCount++;
                // Shorter than a frame at 60 fps: each flash is held for at least one frame.
                float wait = delays.random;
                do
                {
                    yield return null;
                    wait -= CTime.frameTime;
                } while (wait > 0f);
            }
            active = false;
        }
    }
}
