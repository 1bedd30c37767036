using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Antialiasing by the quality level: while <see cref="QualitySettings.antiAliasing"/> asks for two
/// samples or more, the cameras draw into a multisampled frame buffer that is then resolved into
/// the screen's picture; the canvas draws after, on the resolved picture. The window itself is
/// never multisampled, so a level without antialiasing pays nothing for it.
/// </summary>
internal sealed unsafe class MsaaPass
{
    const uint Renderbuffer = 0x8D41, Rgba8 = 0x8058, Depth24 = 0x81A6, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const uint ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    delegate* unmanaged<int, uint*, void> _genRenderbuffers, _deleteRenderbuffers;
    delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    delegate* unmanaged<uint, int*, void> _getIntegerv;
    delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    bool _loaded, _usable, _warned;
    int _maxSamples;
    uint _fbo, _color, _depth;
    int _width, _height, _samples;

    /// <summary>True when this frame's cameras draw multisampled.</summary>
    public bool Active { get; private set; }

    /// <summary>The multisampled frame buffer while active.</summary>
    public uint Fbo => Active ? _fbo : 0;

    /// <summary>Readies the buffer for <paramref name="samples"/> samples at the picture's size; false when the level asks for none (or the driver has none).</summary>
    public bool Prepare(int samples, int width, int height)
    {
        Active = false;
        if (samples < 2 || width <= 0 || height <= 0 || !Load()) { if (samples < 2) Free(); return false; }
        samples = Math.Min(samples, _maxSamples);
        if (samples < 2) return false;
        if (_fbo == 0 || width != _width || height != _height || samples != _samples)
        {
            Free();
            if (!Make(samples, width, height)) return false;
        }
        Active = true;
        return true;
    }

    bool Make(int samples, int width, int height)
    {
        _fbo = Rlgl.LoadFramebuffer();
        uint* ids = stackalloc uint[2];
        _genRenderbuffers(2, ids);
        _color = ids[0];
        _depth = ids[1];
        _bindRenderbuffer(Renderbuffer, _color);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, _depth);
        _renderbufferStorageMultisample(Renderbuffer, samples, Depth24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Free();
            Warn($"a {samples}x multisampled picture of {width}x{height} could not be made; drawing without antialiasing");
            return false;
        }
        _width = width;
        _height = height;
        _samples = samples;
        return true;
    }

    /// <summary>Resolves the multisampled picture into <paramref name="target"/> (0: the window) and binds the target.</summary>
    public void Resolve(uint target)
    {
        if (!Active) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, target);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        if (target != 0) Rlgl.EnableFramebuffer(target); else Rlgl.DisableFramebuffer();
    }

    public void Free()
    {
        Active = false;
        if (_fbo == 0) return;
        if (RaylibWindow.IsOpen)
        {
            Rlgl.UnloadFramebuffer(_fbo);
            uint* ids = stackalloc uint[2] { _color, _depth };
            if (_deleteRenderbuffers != null) _deleteRenderbuffers(2, ids);
        }
        _fbo = _color = _depth = 0;
    }

    /// <summary>The GL entry points for multisampled buffers; false when the driver lacks them.</summary>
    bool Load()
    {
        if (_loaded) return _usable;
        _loaded = true;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlEntries.Find("glad_glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlEntries.Find("glad_glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlEntries.Find("glad_glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlEntries.Find("glad_glRenderbufferStorageMultisample");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)GlEntries.Find("glad_glGetIntegerv");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlEntries.Find("glad_glBlitFramebuffer");
        _usable = _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null
            && _renderbufferStorageMultisample != null && _getIntegerv != null && _blitFramebuffer != null;
        if (!_usable) { Warn("the driver offers no multisampled frame buffers; drawing without antialiasing"); return false; }
        int max = 0;
        _getIntegerv(MaxSamples, &max);
        _maxSamples = max;
        return true;
    }

    void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning("[Render] " + message);
    }
}
