using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One lamp of the brake light (the unlit or the lit one): switching it shows or hides its
/// renderer, and switching it to the state it already has costs nothing.
/// </summary>
public sealed class BrakeLightController : Behaviour
{
    public Renderer? renderer;
    bool _active = true;

    public override void Awake()
    {
        if (renderer == null) renderer = GetComponent<Renderer>();
        _active = renderer != null && renderer.enabled;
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
}
