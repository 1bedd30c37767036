using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A panel that is either shown at the place it was set up at or hidden. The race menu swaps its
/// two campaign lists with it; it snaps, it does not glide.
/// </summary>
public sealed class InsidePanel : Behaviour
{
    [NonSerialized] Vector3 _shownPosition;
    [NonSerialized] bool _initialized;

    /// <summary>Takes the current place as the shown one and starts shown or hidden.</summary>
    public void Initialize(bool shown)
    {
        _shownPosition = transform.localPosition;
        _initialized = true;
        show = shown;
    }

    /// <summary>Shown: the panel is active at its place. Writing it takes effect at once.</summary>
    public bool show
    {
        get => gameObject.activeSelf;
        set
        {
            if (_initialized) transform.localPosition = _shownPosition;
            if (gameObject.activeSelf != value) gameObject.SetActive(value);
        }
    }
}
