using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The desktop backend: draws every camera and the canvas into the window (or, while the game sets
/// a render size, into a picture of that size scaled to the window), reads the devices, plays
/// sound, follows the window's size, focus and fullscreen state, and takes screenshots.
/// The window must be open (<see cref="RaylibWindow.TryOpen"/>) on the calling thread.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IRenderDevice
{
    readonly GpuResources _gpu = new();
    readonly SceneRenderer _scene;
    readonly CanvasPainter _canvas;
    readonly RaylibInput _input = new();
    readonly RenderSizePass _renderSize = new();
    readonly MsaaPass _msaa = new();
    RaylibAudio? _audio;
    EngineRuntime? _runtime;
    bool _ready;
    int _fps = int.MinValue;
    bool _hadFocus, _paused, _fullscreen;
    readonly List<string> _shots = new();
    byte[]? _capture;
    int _captureW, _captureH;
    bool _captureNext;

    /// <param name="paceFrames">Wait for the frame rate the game asks for (off for tests and benchmarks).</param>
    /// <param name="hotkeys">F11, Alt+Enter and F12 act on the window.</param>
    /// <param name="devices">False leaves the input state to its caller (a test that plays the game by itself).</param>
    public RaylibBackend(bool paceFrames = true, bool hotkeys = true, bool devices = true)
    {
        PaceFrames = paceFrames;
        Hotkeys = hotkeys;
        ReadsDevices = devices;
        _scene = new SceneRenderer(_gpu);
        _canvas = new CanvasPainter(_gpu);
    }

    public bool PaceFrames { get; }
    public bool Hotkeys { get; }
    public bool ReadsDevices { get; }
    public string Name => "raylib";
    public bool IsHeadless => false;

    /// <summary>Draw calls of the last frame's cameras.</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Triangles of the last frame's cameras.</summary>
    public long Triangles => _scene.Triangles;

    /// <summary>How many times the GPU copy of <paramref name="mesh"/> had its index buffers written (0 when never drawn).</summary>
    public int IndexUploads(Mesh mesh) => mesh.native is GpuMesh g ? g.indexUploads : 0;

    /// <summary>True when skinned meshes are skinned on the GPU (the skinned program built).</summary>
    public bool SkinsOnGpu => _scene.SkinsOnGpu;

    internal GlyphAtlas Atlas => _canvas.Atlas;

    public void Attach(EngineRuntime runtime)
    {
        if (!RaylibWindow.IsOpen) throw new InvalidOperationException("open the window before attaching the desktop backend");
        RaylibWindow.CheckThread();
        _runtime = runtime;
        SystemTextService.Install();
        _gpu.Init();
        _ready = _scene.Init();
        RenderWorld.Current.device = this;
        _audio = RaylibAudio.TryOpen();
        _fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        Screen.fullScreen = _fullscreen;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    public void Detach()
    {
        if (_runtime is null) return;
        _audio?.Dispose();
        _audio = null;
        if (RaylibWindow.IsOpen)
        {
            _scene.Free();
            _canvas.Free();
            _renderSize.Free();
            _msaa.Free();
            _gpu.FreeAll();
        }
        _runtime = null;
    }

    /// <summary>Where the drawn frames' time went, in stopwatch ticks summed since the last <see cref="ResetSplit"/> (for benchmarks).</summary>
    internal (long update, long scene, long resolve, long canvas, long present) Split => (_tUpdate, _tScene, _tResolve, _tCanvas, _tPresent);
    internal void ResetSplit() => _tUpdate = _tScene = _tResolve = _tCanvas = _tPresent = 0;
    long _tUpdate, _tScene, _tResolve, _tCanvas, _tPresent, _tMark;

    public void BeginFrame()
    {
        RaylibWindow.CheckThread();
        int fps = Application.targetFrameRate;
        if (fps != _fps)
        {
            _fps = fps;
            RL.SetTargetFPS(PaceFrames ? (fps > 0 ? fps : 60) : 0);
        }
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        FollowFocus();
        if (Hotkeys) HandleHotkeys();
        if (Screen.fullScreen != _fullscreen) SetFullscreen(Screen.fullScreen);
        if (ReadsDevices) _input.Poll(InputState.Current);
        _audio?.Update();
        _tMark = Stopwatch.GetTimestamp();
    }

    void FollowFocus()
    {
        if (_runtime is null) return;
        bool focused = RL.IsWindowFocused();
        if (focused) _hadFocus = true;
        // A window that never had focus (a display without a window manager) is not paused for it.
        bool paused = RL.IsWindowMinimized() || (_hadFocus && !focused);
        if (paused == _paused) return;
        _paused = paused;
        _runtime.RaisePause(paused);
    }

    void HandleHotkeys()
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (_input.Tapped(KeyboardKey.F11) || (alt && (_input.Tapped(KeyboardKey.Enter) || _input.Tapped(KeyboardKey.KpEnter))))
            Screen.fullScreen = !_fullscreen;
        if (_input.Tapped(KeyboardKey.F12))
        {
            var path = Screenshots.NextPath();
            if (path is not null) CaptureScreenshot(path);
        }
    }

    void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        RL.ToggleBorderlessWindowed();
        _fullscreen = on;
        Screen.fullScreen = on;
    }

    public void Render()
    {
        RaylibWindow.CheckThread();
        long t0 = Stopwatch.GetTimestamp();
        _tUpdate += t0 - _tMark;
        RL.BeginDrawing();
        var world = RenderWorld.Current;
        int windowW = RL.GetRenderWidth(), windowH = RL.GetRenderHeight();
        bool offscreen = _renderSize.Prepare(windowW, windowH);
        int w = offscreen ? _renderSize.Width : windowW, h = offscreen ? _renderSize.Height : windowH;
        // The cameras draw multisampled while the quality level asks for it; the canvas after the resolve.
        // Without a camera on screen there is nothing to resolve (the title asks for the highest level).
        bool msaa = _ready && SceneRenderer.AnyScreenCamera(world) && _msaa.Prepare(QualitySettings.antiAliasing, w, h);
        _scene.ScreenFbo = msaa ? _msaa.Fbo : _renderSize.Fbo;
        _renderSize.Bind();
        if (_ready) _scene.RenderAll(world, w, h);
        long t1 = Stopwatch.GetTimestamp();
        _tScene += t1 - t0;
        // A slow frame still sees a short click: the devices are polled between its steps too.
        if (ReadsDevices) _input.Latch();
        if (!_ready)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        if (msaa)
        {
            _msaa.Resolve(_renderSize.Fbo);
            _scene.ScreenFbo = _renderSize.Fbo;
        }
        long t2 = Stopwatch.GetTimestamp();
        _tResolve += t2 - t1;
        _canvas.Begin(w, h);
        if (!_ready || !_scene.DrewToScreen) DrawIdle(w, h);
        else _idleSince = 0;
        _runtime?.DrawOverlays(_canvas);
        _canvas.End();
        if (ReadsDevices) _input.Latch();
        if (offscreen) _renderSize.Present(windowW, windowH);
        _gpu.Sweep();
        _tMark = Stopwatch.GetTimestamp();
        _tCanvas += _tMark - t2;
    }

    static readonly Font s_idleFont = new("Sans");

    long _idleSince;

    /// <summary>
    /// With no camera on screen the window shows the game's name instead of staying black. The
    /// first scenes have no camera for a moment at every start; a scene that stays without one
    /// (a developer's fault) is named as such after a while.
    /// </summary>
    void DrawIdle(int w, int h)
    {
        const string title = "Velmora";
        const string note = "no camera is drawing";
        long now = Stopwatch.GetTimestamp();
        if (_idleSince == 0) _idleSince = now;
        float tw = TextService.MeasureWidth(s_idleFont, title, 64f, FontStyle.Bold);
        _canvas.DrawText(s_idleFont, title, new Vector2((w - tw) * 0.5f, h * 0.5f), 64f, new Color(0.95f, 0.55f, 0.15f), FontStyle.Bold);
        if (now - _idleSince < 2 * Stopwatch.Frequency) return;
        float nw = TextService.MeasureWidth(s_idleFont, note, 20f);
        _canvas.DrawText(s_idleFont, note, new Vector2((w - nw) * 0.5f, h * 0.5f - 40f), 20f, new Color(0.7f, 0.72f, 0.78f));
    }

    /// <summary>Records the mesh draws of the next frame into <paramref name="into"/> (null stops recording).</summary>
    internal void RecordDraws(List<RecordedDraw>? into) => _scene.recorder = into;

    /// <summary>
    /// Draws recorded geometry with bare calls, the meshes already on the GPU, one draw each, into
    /// the frame buffers and viewports they went to, with the same programs and antialiasing: the
    /// floor under the engine's own frame. <paramref name="shrink"/> divides every viewport (to
    /// tell vertex work from pixel work); <paramref name="flushEvery"/> hands the commands over as
    /// the engine does. Returns the ticks spent before the picture is presented.
    /// </summary>
    internal long Replay(List<RecordedDraw> draws, int shrink = 1, int flushEvery = 0)
    {
        RL.BeginDrawing();
        long t0 = Stopwatch.GetTimestamp();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        bool msaa = _msaa.Prepare(QualitySettings.antiAliasing, w, h);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_gpu.WhiteTexture);
        uint fbo = uint.MaxValue;
        (int, int, int, int) viewport = default;
        SceneShader.Program? program = null;
        int sent = 0;
        foreach (var d in draws)
        {
            if (d.fbo != fbo || d.viewport != viewport)
            {
                fbo = d.fbo;
                viewport = d.viewport;
                if (fbo != 0) Rlgl.EnableFramebuffer(fbo); else Rlgl.DisableFramebuffer();
                var (x, y, vw, vh) = d.viewport;
                Rlgl.Viewport(x, y, Math.Max(1, vw / shrink), Math.Max(1, vh / shrink));
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, vw, vh);
                Rlgl.ClearColor(90, 140, 200, 255);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
            }
            var want = d.palette is not null && _scene.Shader.skinned is { } sk ? sk : _scene.Shader.plain;
            if (want != program) { program = want; Rlgl.EnableShader(program.shader.Id); }
            Rlgl.SetUniformMatrix(program.mvp, d.mvp);
            var c = d.color;
            Rlgl.SetUniform(program.color, &c, (int)ShaderUniformDataType.Vec4, 1);
            if (d.palette is not null) SceneShader.SetBones(program, d.palette);
            Rlgl.EnableVertexArray(d.vao);
            Rlgl.DrawVertexArrayElements(d.start, d.count, null);
            if (flushEvery > 0 && ++sent % flushEvery == 0) _scene.Flush();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (msaa) _msaa.Resolve(0);
        else Rlgl.DisableFramebuffer();
        Rlgl.EnableColorBlend();
        long submit = Stopwatch.GetTimestamp() - t0;
        RL.EndDrawing();
        return submit;
    }

    public void EndFrame()
    {
        RaylibWindow.CheckThread();
        Rlgl.DrawRenderBatchActive();
        if (_shots.Count > 0)
        {
            foreach (var path in _shots) SaveScreenshot(path, _renderSize);
            _shots.Clear();
        }
        if (_captureNext)
        {
            _captureNext = false;
            CaptureBackBuffer();
        }
        RL.EndDrawing();
        _tPresent += Stopwatch.GetTimestamp() - _tMark;
    }

    // ---- pictures ----

    public void CaptureScreenshot(string path)
    {
        if (!_shots.Contains(path)) _shots.Add(path);
    }

    /// <summary>Saves the game's picture: the render size's while one is drawn, else the window's.</summary>
    static void SaveScreenshot(string path, RenderSizePass renderSize)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = renderSize.Active
                ? new Raylib_cs.Image { Data = renderSize.ReadPixels(), Width = renderSize.Width, Height = renderSize.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
                : RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (ok) Debug.Log($"[ScreenCapture] saved {path}");
            else Debug.LogError($"[ScreenCapture] could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"[ScreenCapture] could not write {path}: {e.Message}");
        }
    }

    /// <summary>Asks for a copy of this frame's picture in the window, bars and all (tests read it with <see cref="CapturedPixel"/>).</summary>
    public void CaptureNextFrame() => _captureNext = true;

    void CaptureBackBuffer()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        byte* px = Rlgl.ReadScreenPixels(w, h);
        if (px is null) return;
        int n = w * h * 4;
        if (_capture is null || _capture.Length != n) _capture = new byte[n];
        new ReadOnlySpan<byte>(px, n).CopyTo(_capture);
        RL.MemFree(px);
        _captureW = w;
        _captureH = h;
    }

    /// <summary>The captured picture's size.</summary>
    public (int width, int height) CapturedSize => (_captureW, _captureH);

    /// <summary>A pixel of the captured picture, origin bottom left.</summary>
    public Color32 CapturedPixel(int x, int y)
    {
        if (_capture is null || (uint)x >= (uint)_captureW || (uint)y >= (uint)_captureH) return default;
        // The read-back rows run top to bottom.
        int i = ((_captureH - 1 - y) * _captureW + x) * 4;
        return new Color32(_capture[i], _capture[i + 1], _capture[i + 2], _capture[i + 3]);
    }

    public bool ReadScreenPixels(Texture2D into, int x, int y, int width, int height, int destX, int destY)
    {
        RaylibWindow.CheckThread();
        Rlgl.DrawRenderBatchActive();
        // The game's screen is the render size's picture while one is drawn.
        bool offscreen = _renderSize.Active;
        int sw = offscreen ? _renderSize.Width : RL.GetRenderWidth(), sh = offscreen ? _renderSize.Height : RL.GetRenderHeight();
        byte* px = offscreen ? _renderSize.ReadPixels() : Rlgl.ReadScreenPixels(sw, sh);
        if (px is null) return false;
        try
        {
            var dst = into.PixelsBuffer;
            for (int row = 0; row < height; row++)
            {
                int sy = y + row, ty = destY + row;
                if ((uint)sy >= (uint)sh || (uint)ty >= (uint)into.height) continue;
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col, tx = destX + col;
                    if ((uint)sx >= (uint)sw || (uint)tx >= (uint)into.width) continue;
                    int i = ((sh - 1 - sy) * sw + sx) * 4;
                    dst[ty * into.width + tx] = new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
                }
            }
            into.Apply();
            return true;
        }
        finally
        {
            RL.MemFree(px);
        }
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
        RaylibWindow.CheckThread();
        uint tex = _gpu.TextureId(source);
        uint fbo;
        int x = 0, y = 0, w, h;
        if (destination is not null)
        {
            var t = _gpu.Target(destination);
            if (t is null) return;
            fbo = t.rt.Id;
            w = t.width;
            h = t.height;
        }
        else
        {
            fbo = _scene.CurrentFbo;
            (x, y, w, h) = _scene.CurrentViewport;
            if (w <= 0 || h <= 0)
            {
                w = _renderSize.Active ? _renderSize.Width : RL.GetRenderWidth();
                h = _renderSize.Active ? _renderSize.Height : RL.GetRenderHeight();
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo); else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, y, w, h);
        var ortho = new Matrix4x4(2, 0, 0, 0, 0, 2, 0, 0, 0, 0, -1, 0, -1, -1, 0, 1);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ortho));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var tint = material is not null ? material.color : Color.white;
        bool blend = material is not null && material.shader.kind is ShaderKind.Transparent or ShaderKind.TransparentUnlit or ShaderKind.Additive;
        if (blend) { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(material!.shader.kind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha); }
        else Rlgl.DisableColorBlend();
        Color32 c = tint;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    // ---- desktop services ----

    public string GetClipboard()
    {
        try { return RL.GetClipboardText_() ?? ""; }
        catch (Exception) { return ""; }
    }

    public void SetClipboard(string text) => RL.SetClipboardText(text ?? "");

    public bool OpenUrl(Uri url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"[Application] could not open {url}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Where F12 pictures go: $XDG_PICTURES_DIR (or the user-dirs setting, or ~/Pictures), folder Velmora.</summary>
public static class Screenshots
{
    public static string Folder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures)) pictures = FromUserDirs(home);
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures)) pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, "Velmora");
    }

    static string? FromUserDirs(string home)
    {
        try
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(home, ".config");
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                var l = line.Trim();
                if (!l.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var v = l["XDG_PICTURES_DIR=".Length..].Trim('"');
                return v.Replace("$HOME", home, StringComparison.Ordinal);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A fresh file name in the folder, or none when the folder cannot be made (logged).</summary>
    public static string? NextPath()
    {
        var dir = Folder();
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[ScreenCapture] cannot create {dir}: {e.Message}");
            return null;
        }
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(dir, $"Velmora-{stamp}.png");
    }
}
