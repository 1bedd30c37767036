/*
 * Turns the world's cameras into pictures on the screen or in render textures. RenderAll clears
 * the screen buffer and hands the active cameras to RenderCamera, which culls renderers against
 * the view, draws opaque submeshes sorted by state, then billboards, blended submeshes far to near
 * and debug lines, and last runs the camera's image effects. Mesh draws meet in DrawSub, which
 * skips GL calls that _state and _texture say are already in force, so code that changes GL state
 * elsewhere must reset those two. Init has to succeed, with the window open, before the first
 * RenderAll; Free gives the GPU objects back.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws every enabled camera's view. The engine's world is left-handed; the projection it hands
/// over already maps that world to clip space, so the mirror happens there and winding follows:
/// the engine's front faces (clockwise as seen) are the ones GL calls back faces, so GL's front
/// faces are culled.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    const int CullGlFront = 0, CullGlBack = 1;

    readonly GpuResources _gpu;
    readonly SceneShader _shader = new();
    readonly List<Camera> _cams = new();
    readonly List<ImageEffect> _effects = new();
    readonly List<ImageEffect> _found = new();
    /// <summary>
    /// Reused between billboard renderers and frames, and grown when one needs more, so steady
    /// drawing allocates nothing.
    /// </summary>
    Billboard[] _quads = new Billboard[256];
    (float depth, int order, Renderer r, int sub)[] _blend = new (float, int, Renderer, int)[64];
    /// <summary>
    /// Entries from this count on in _blend are spare; RenderCamera sets it back to 0 for the next
    /// camera.
    /// </summary>
    int _blendCount;
    uint _dotTexture;

    /// <summary>
    /// The DrawState number GL is set up for. No state is negative, so -1 makes the next DrawSub
    /// set everything again.
    /// </summary>
    int _state = -1;
    /// <summary>
    /// _fbo is kept for Record, which notes where a draw went; _texture is the texture DrawSub last
    /// bound, with uint.MaxValue standing for unknown.
    /// </summary>
    uint _fbo, _texture;
    int _layer;
    (int x, int y, int w, int h) CurrentCameraViewport;

    public SceneRenderer(GpuResources gpu) => _gpu = gpu;

    /// <summary>When set, every mesh draw of the frame is written here (to replay the frame's geometry with nothing around it).</summary>
    internal List<RecordedDraw>? recorder;

    internal SceneShader Shader => _shader;

    /// <summary>
    /// Counts one per index range drawn and one per billboard renderer since the last RenderAll
    /// began; debug lines are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Without the skinned program, PrepareOther falls back to the mesh the renderer skins on the
    /// CPU.
    /// </summary>
    public bool SkinsOnGpu => _shader.skinned is not null;

    /// <summary>Triangles the cameras drew last frame (billboards count two each).</summary>
    public long Triangles { get; private set; }

    /// <summary>False when no camera drew to the screen last frame.</summary>
    public bool DrewToScreen { get; private set; }

    /// <summary>The frame buffer and viewport the current camera draws into (for image effects).</summary>
    public uint CurrentFbo { get; private set; }
    /// <summary>
    /// The place in the camera's real target, set just before the effects run. It differs from
    /// CurrentCameraViewport, which starts at 0,0 while the camera draws into the effects'
    /// temporary texture.
    /// </summary>
    public (int x, int y, int w, int h) CurrentViewport { get; private set; }

    /// <summary>The frame buffer that stands for the screen: 0 is the window, else the picture at the render size.</summary>
    public uint ScreenFbo { get; set; }

    void BindScreen()
    {
        if (ScreenFbo != 0) Rlgl.EnableFramebuffer(ScreenFbo); else Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Needs a live GL context. When the shader fails to load it returns early, with no dot texture
    /// and no flush function.
    /// </summary>
    public bool Init()
    {
        if (!_shader.Load()) { Debug.LogError("[Render] the scene shader did not compile"); return false; }
        _dotTexture = MakeDot();
        _flush = (delegate* unmanaged<void>)GlEntries.Find("glad_glFlush");
        return true;
    }

    public void Free()
    {
        _shader.Unload();
        // The texture lives in the window's GL context, so it is unloaded only while that is open;
        // setting the id to 0 makes a second call skip it.
        if (_dotTexture != 0 && RaylibWindow.IsOpen) Rlgl.UnloadTexture(_dotTexture);
        _dotTexture = 0;
    }

    /// <summary>
    /// Builds the soft round spot that billboards without a texture use: white throughout, with the
    /// shape in the alpha, so the vertex colour alone tints it.
    /// </summary>
    static uint MakeDot()
    {
        const int S = 64;
        var px = new byte[S * S * 4];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Texel centres mapped to -1..1: x = 0 gives 0.5 / 64 * 2 - 1 = -0.984 and x = 63
                // gives +0.984, so the spot is symmetric.
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                // Near 1 in the middle, falling to 0 at the circle that touches the edges; the
                // corners lie beyond it and are clamped to 0.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * S + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // A smoothstep, so the spot has no visible rim or peak: a = 0.5 stays 0.5 (byte
                // 127), while a = 0.1 drops to 0.028 (byte 7).
                px[i + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        uint id;
        fixed (byte* p = px) id = Rlgl.LoadTexture(p, S, S, PixelFormat.UncompressedR8G8B8A8, 1);
        // Drawn many times its size (the sun's glow): smoothed between texels, never wrapped round.
        if (id != 0) GpuResources.SetParams(id, FilterMode.Bilinear, TextureWrapMode.Clamp);
        return id;
    }

    /// <summary>True when an active camera draws to the screen this frame (the title and loading screens have none).</summary>
    public static bool AnyScreenCamera(RenderWorld world)
    {
        var cams = world.cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam != null && cam.isActiveAndEnabled && ToScreen(cam)) return true;
        }
        return false;
    }

    /// <summary>
    /// Must stay the exact opposite of the target test in RenderCamera, or DrewToScreen would
    /// disagree with where the camera really drew.
    /// </summary>
    static bool ToScreen(Camera cam) => cam.targetTexture is null || !cam.targetTexture;

    /// <summary>Draws all cameras into their targets; <paramref name="screenW"/> x <paramref name="screenH"/> is the screen's frame buffer (<see cref="ScreenFbo"/>), left bound.</summary>
    public void RenderAll(RenderWorld world, int screenW, int screenH)
    {
        DrawCalls = 0;
        Triangles = 0;
        // Done before the cameras, so these uploads happen even in a frame where no camera is
        // active.
        PreloadSwitchedOff(world);
        world.SortedCameras(_cams);
        // Parts of the window no camera covers are black, never last frame's leftovers.
        BindScreen();
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        bool any = false;
        foreach (var cam in _cams)
        {
            if (cam == null || !cam.isActiveAndEnabled) continue;
            // Caught per camera, so one that throws does not take the remaining cameras' pictures
            // with it.
            try { RenderCamera(world, cam, screenW, screenH); }
            catch (Exception e) { Debug.LogException(e, cam); }
            // Counted after the catch as well: a screen camera that failed halfway keeps what it
            // drew instead of being covered by the plain picture below.
            if (ToScreen(cam)) any = true;
        }
        DrewToScreen = any;
        if (!any)
        {
            // Nothing draws to the screen: a plain picture, not last frame's leftovers.
            BindScreen();
            Rlgl.Viewport(0, 0, screenW, screenH);
            Rlgl.ClearColor(16, 18, 24, 255);
            Rlgl.ClearScreenBuffers();
        }
        Camera.current = null;
        // Lines last one frame. They are dropped here and not in DrawLines, because each camera
        // draws the same list.
        world.lineCount = 0;
        Rlgl.EnableColorBlend();
        // Depth writes must be on again for later clears, since GL's clear leaves the depth buffer
        // alone while the depth mask is off.
        Rlgl.EnableDepthMask();
        BindScreen();
    }

    /// <summary>
    /// Draws one camera from start to finish. The order matters: opaque meshes fill the depth
    /// buffer first, blended things are then tested against it, and image effects need the finished
    /// picture.
    /// </summary>
    void RenderCamera(RenderWorld world, Camera cam, int screenW, int screenH)
    {
        Camera.current = cam;
        Camera.RaisePreRender(cam);

        GpuTarget? target = null;
        int tw = screenW, th = screenH;
        if (cam.targetTexture is { } rt && rt)
        {
            target = _gpu.Target(rt);
            // With no GPU target to draw into, the camera is skipped for this frame.
            if (target is null) return;
            tw = target.width;
            th = target.height;
        }
        var r = cam.rect;
        // The camera's rectangle is a fraction of the target: (0.5, 0, 0.5, 1) on 1280 x 720 gives
        // x 640, y 0, 640 wide, 720 high. Width and height are at least 1, so an empty rectangle
        // still makes a valid viewport and effect texture.
        int vx = (int)MathF.Round(r.x * tw), vy = (int)MathF.Round(r.y * th);
        int vw = Math.Max(1, (int)MathF.Round(r.width * tw)), vh = Math.Max(1, (int)MathF.Round(r.height * th));

        // Image effects draw the camera into a texture first, then chain into the real target.
        _effects.Clear();
        cam.gameObject.GetComponents(_found);
        foreach (var e in _found) if (e.isActiveAndEnabled) _effects.Add(e);
        RenderTexture? effectSource = null;
        uint fbo = target?.rt.Id ?? ScreenFbo;
        int dx = vx, dy = vy;
        if (_effects.Count > 0)
        {
            // Only as large as the camera's viewport, so the drawing offset becomes 0,0; the real
            // offset stays in vx, vy for the effects.
            effectSource = RenderTexture.GetTemporary(vw, vh, 24);
            var src = _gpu.Target(effectSource);
            // If the temporary texture has no GPU target, the camera draws straight into its real
            // target and the effects are left out.
            if (src is null) { RenderTexture.ReleaseTemporary(effectSource); effectSource = null; }
            else { fbo = src.rt.Id; dx = 0; dy = 0; }
        }

        // Vertices still queued in the batch belong to the old frame buffer and would land in the
        // new one if not sent first.
        Rlgl.DrawRenderBatchActive();
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo); else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(dx, dy, vw, vh);
        _fbo = fbo;
        _sinceFlush = 0;
        CurrentCameraViewport = (dx, dy, vw, vh);
        Clear(cam, dx, dy, vw, vh);

        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        // These matrices multiply row vectors, so the view comes first and the projection second.
        var vp = view * proj;
        var eye = cam.transform.position;
        var fwd = cam.transform.forward;

        var light = world.MainLight();
        // Without a light the colour is zero and the ambient does the lighting; the direction is
        // still a non-zero vector, as normalizing a zero one would give NaN.
        Vector3 toLight = light is not null ? -light.transform.forward : new Vector3(0.3f, 0.8f, -0.5f);
        Vector3 lightColor = light is not null ? new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity : Vector3.Zero;
        var amb = world.ambientLight * world.ambientIntensity;
        _shader.SetFrame(Vector3.Normalize(toLight), lightColor, new Vector3(amb.r, amb.g, amb.b), eye,
            world.fog, world.fogColor, world.fogMode, world.fogDensity, world.fogStart, world.fogEnd);

        Span<Vector4> planes = stackalloc Vector4[6];
        Planes(vp, planes);
        _blendCount = 0;
        // The last camera's lines, clears and effects changed GL state without telling these
        // caches, so they start as unknown.
        _state = -1;
        _texture = uint.MaxValue;
        _shader.Forget();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);

        var list = world.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var mr = list[i];
            if (mr.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var go = mr.gameObject;
            int layer = go.layer;
            // One bit per layer: layer 5 is drawn when bit 32 of the mask is set.
            if ((cam.cullingMask & (1 << layer)) == 0) continue;
            Mesh? mesh;
            Matrix4x4 model;
            Bounds b;
            Vector4[]? palette = null;
            if (mr is MeshRenderer plain)
            {
                mesh = plain.DrawMesh;
                if (mesh is null || mesh.destroyed || mesh.vertexCount == 0) continue;
                model = plain.DrawMatrix;
                b = Renderer.TransformBounds(mesh.bounds, model);
                if (!Visible(planes, b) || BeyondCullDistance(cam, layer, b, eye, fwd)) { Preload(mesh); continue; }
            }
            else
            {
                // Others (skinned meshes) are culled by their own bounds before their mesh is made ready.
                b = mr.bounds;
                if (!Visible(planes, b) || BeyondCullDistance(cam, layer, b, eye, fwd))
                {
                    if (mr is SkinnedMeshRenderer skin && _shader.skinned is not null) PreloadSkin(skin);
                    continue;
                }
                if (!PrepareOther(mr, b, eye, out mesh, out model, out palette)) continue;
            }
            _layer = layer;
            var mats = mr.MaterialsSpan;
            // Submeshes without a material slot are not drawn and spare materials are ignored.
            // This also keeps the submesh index inside MaterialsSpan when the blended pass reads
            // it again.
            int subs = Math.Min(mesh.subMeshCount, mats.Length);
            for (int s = 0; s < subs; s++)
            {
                var mat = mats[s];
                if (mat is null || !mat) continue;
                // The queue decides the pass and nothing else: 2499 is sorted by state, 2500 waits
                // for the far-to-near pass. Blending and depth writes still follow the shader
                // kind, in DrawSub.
                if (mat.renderQueue >= 2500)
                {
                    if (_blendCount == _blend.Length) Array.Resize(ref _blend, _blend.Length * 2);
                    // Depth is measured along the view direction to the centre of the bounds, not
                    // as straight distance. Submeshes of one renderer therefore share the same
                    // depth.
                    _blend[_blendCount++] = (Vector3.Dot(b.center - eye, fwd), mr.sortingOrder, mr, s);
                    continue;
                }
                QueueOpaque(mesh, s, mat, model, palette, layer);
            }
        }
        DrawOpaque(vp);

        // The billboards go through the batch, which brings its own program and vertex arrays, so
        // the mesh ones are let go first.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        // Blended things after the opaque ones: billboards, then transparent meshes far to near.
        DrawBillboards(world, cam, view, proj);
        if (_blendCount > 0)
        {
            // A span sorted with a cached comparison allocates nothing (an IComparer makes a delegate per call).
            _blend.AsSpan(0, _blendCount).Sort(s_blendOrder);
            Rlgl.EnableShader(_shader.shader.Id);
            // The billboards changed blending, culling and the bound texture in between, so both
            // caches are unknown again.
            _state = -1;
            _texture = uint.MaxValue;
            for (int i = 0; i < _blendCount; i++)
            {
                var (_, _, rend, sub) = _blend[i];
                Mesh? mesh;
                Matrix4x4 model;
                Vector4[]? palette = null;
                // The list holds just the renderer and submesh, so mesh, matrix and bone palette
                // are fetched again. The plain mesh was checked for null before it was queued.
                if (rend is MeshRenderer plain) { mesh = plain.DrawMesh!; model = plain.DrawMatrix; }
                else if (!PrepareOther(rend, rend.bounds, eye, out mesh, out model, out palette)) continue;
                DrawSub(mesh, sub, rend.MaterialsSpan[sub]!, model, vp, palette);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            // Drops the renderer references, so the array does not keep removed renderers alive
            // until it is overwritten.
            Array.Clear(_blend, 0, _blendCount);
        }
        DrawLines(world, cam, view, proj);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        // Raised before the effects, while this class still has the camera's own buffer bound.
        Camera.RaisePostRender(cam);

        if (effectSource is not null)
        {
            // The last effect gets a null destination; these two tell it the real frame buffer and
            // rectangle to fill.
            CurrentFbo = target?.rt.Id ?? ScreenFbo;
            CurrentViewport = (vx, vy, vw, vh);
            var current = effectSource;
            for (int i = 0; i < _effects.Count; i++)
            {
                bool last = i == _effects.Count - 1;
                // With two effects the first draws from the camera's picture into a temporary
                // texture and the second from that into the real target. The temporary needs no
                // depth buffer, as it takes a finished picture.
                RenderTexture? dest = last ? null : RenderTexture.GetTemporary(vw, vh, 0);
                try { _effects[i].OnRenderImage(current, dest); }
                catch (Exception e) { Debug.LogException(e, _effects[i]); }
                if (!ReferenceEquals(current, effectSource)) RenderTexture.ReleaseTemporary(current);
                if (dest is not null) current = dest;
            }
            RenderTexture.ReleaseTemporary(effectSource);
            if (!ReferenceEquals(current, effectSource)) RenderTexture.ReleaseTemporary(current);
        }
        BindScreen();
    }

    /// <summary>An opaque submesh to draw once the camera's list is sorted by program, face culling and texture.</summary>
    struct Opaque
    {
        public Mesh mesh;
        public Material mat;
        public Matrix4x4 model;
        public Vector4[]? palette;
        public int sub, layer;
    }

    /// <summary>
    /// Filled side by side with _opaqueKeys; an entry stays where it was put, and only the keys get
    /// sorted.
    /// </summary>
    Opaque[] _opaque = new Opaque[1024];
    long[] _opaqueKeys = new long[1024];
    int _opaqueCount;
    /// <summary>
    /// The low 24 bits of a key hold the index into _opaque, which leaves room for 16,777,216
    /// entries per camera before an index would run into the texture bits.
    /// </summary>
    const int OrderBits = 24;

    void QueueOpaque(Mesh mesh, int sub, Material mat, in Matrix4x4 model, Vector4[]? palette, int layer)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            // The first array has already doubled here, so its new length keeps the two equal.
            Array.Resize(ref _opaqueKeys, _opaque.Length);
        }
        int i = _opaqueCount++;
        _opaque[i] = new Opaque { mesh = mesh, mat = mat, model = model, palette = palette, sub = sub, layer = layer };
        // State, then texture, then the order met: the sort keeps the world's order within a state.
        long texture = _gpu.TextureId(mat.mainTexture) & 0xFFFFF;
        // The state starts at bit 44, the texture takes bits 24 to 43 and the index the rest:
        // state 4, texture 7, entry 3 gives 4 << 44 | 7 << 24 | 3. Texture ids cut to 20 bits may
        // coincide, which costs some grouping but not correctness, because DrawSub compares and
        // binds the full id.
        _opaqueKeys[i] = ((long)DrawState(mat, palette is not null) << (OrderBits + 20)) | (texture << OrderBits) | (uint)i;
    }

    void DrawOpaque(in Matrix4x4 vp)
    {
        var keys = _opaqueKeys.AsSpan(0, _opaqueCount);
        // Sorting plain longs moves 8 bytes per entry instead of whole structs with their
        // matrices.
        keys.Sort();
        foreach (long key in keys)
        {
            ref var o = ref _opaque[(int)(key & ((1 << OrderBits) - 1))];
            _layer = o.layer;
            DrawSub(o.mesh, o.sub, o.mat, o.model, vp, o.palette);
        }
        // Lets go of the meshes, materials and palettes the used entries refer to.
        Array.Clear(_opaque, 0, _opaqueCount);
        _opaqueCount = 0;
    }

    /// <summary>
    /// Packs kind, culling and skinning into one number, so equal numbers need the same GL state
    /// and program. Kind 3, culled, not skinned gives (3 * 2 + 1) * 2 + 0 = 14. Anything new that
    /// DrawSub switches on a state change has to be packed in here too.
    /// </summary>
    static int DrawState(Material mat, bool skinned) => ((int)mat.shader.kind * 2 + (mat.cullBack ? 1 : 0)) * 2 + (skinned ? 1 : 0);

    // Sorting order first, then far to near.
    static readonly Comparison<(float depth, int order, Renderer r, int sub)> s_blendOrder = (a, b) =>
    {
        int c = a.order.CompareTo(b.order);
        // The operands are swapped to put the larger depth first: with equal order, 50 is drawn
        // before 10.
        return c != 0 ? c : b.depth.CompareTo(a.depth);
    };

    static void Clear(Camera cam, int x, int y, int w, int h)
    {
        var flags = cam.clearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        // GL's clear ignores the viewport; without the scissor, a camera covering half the screen
        // would wipe the other half as well.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (flags == CameraClearFlags.Depth)
        {
            // The clear call covers colour and depth together, so the colour is masked off to keep
            // the picture underneath.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var bg = cam.backgroundColor;
            // No sky is drawn here: a skybox camera clears to a flat colour, the fog's when fog is
            // on, so far geometry fades into its background.
            if (flags == CameraClearFlags.Skybox && RenderWorld.Current.fog) bg = RenderWorld.Current.fogColor;
            Color32 c = bg;
            Rlgl.ClearColor(c.r, c.g, c.b, c.a);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>Renderers that exist switched off (detail levels) get their meshes on the GPU now, not when first shown mid-race.</summary>
    void PreloadSwitchedOff(RenderWorld world)
    {
        var list = world.switchedOff;
        if (list.Count == 0) return;
        foreach (var r in list)
        {
            if (r == null) continue;
            if (r is SkinnedMeshRenderer skin && _shader.skinned is not null) PreloadSkin(skin);
            else if (r is MeshRenderer && r.GetComponent<MeshFilter>() is { sharedMesh: { } m } && m.vertexCount > 0) Preload(m);
        }
        // The list is used up, so a renderer is looked at again only if it is put back.
        list.Clear();
    }

    /// <summary>Farther than the camera draws the renderer's layer (<see cref="Camera.layerCullDistances"/>, 0: no limit).</summary>
    static bool BeyondCullDistance(Camera cam, int layer, in Bounds b, Vector3 eye, Vector3 fwd)
    {
        var distances = cam.layerCullDistances;
        // The array may be shorter than the layer number; a missing entry counts as 0, no limit.
        float cull = layer < distances.Length ? distances[layer] : 0f;
        if (cull <= 0f) return false;
        var d = b.center - eye;
        // A centre 40 ahead and 30 to the side is 50 away spherically but 40 along the view, so a
        // limit of 45 hides it in the spherical mode alone.
        float dist = cam.layerCullSpherical ? d.Length() : Vector3.Dot(d, fwd);
        return dist > cull;
    }

    /// <summary>
    /// A mesh out of view is put on the GPU all the same the first time it is met, so that a
    /// thing coming into view mid-race costs no upload (nor its allocations) then.
    /// </summary>
    void Preload(Mesh mesh)
    {
        // Once a mesh has its native part this is one null test, cheap enough to run for culled
        // meshes every frame.
        if (mesh.native is null && !mesh.destroyed) _gpu.Get(mesh);
    }

    void PreloadSkin(SkinnedMeshRenderer skin)
    {
        // Both meshes are uploaded, since a change of distance can switch the renderer from one to
        // the other.
        if (skin.sharedMesh is { } bind) Preload(bind);
        if (skin.farMesh is { } far && far && far.vertexCount > 0) Preload(far);
    }

    /// <summary>
    /// A renderer other than a plain mesh renderer: a skinned one hands its bind-pose mesh (or its
    /// far mesh, seen from afar) and bone palette to the GPU when the skinned program is there,
    /// else gives its mesh skinned on the CPU.
    /// </summary>
    bool PrepareOther(Renderer r, in Bounds b, Vector3 eye, out Mesh mesh, out Matrix4x4 model, out Vector4[]? palette)
    {
        // Stays identity for a mesh skinned on the GPU: the bone palette has to carry its vertices
        // into the world by itself.
        model = Matrix4x4.Identity;
        palette = null;
        if (r is SkinnedMeshRenderer skin && _shader.skinned is not null && skin.GpuSkin(out mesh, out var rows))
        {
            palette = rows;
            if (skin.FarMesh(Vector3.Distance(b.center, eye)) is { } far) mesh = far;
            else PreloadSkin(skin);
            return !mesh.destroyed;
        }
        mesh = r.DrawMesh!;
        if (mesh is null || mesh.destroyed || mesh.vertexCount == 0) return false;
        model = r.DrawMatrix;
        return true;
    }

    /// <summary>
    /// Draws one submesh, for the opaque and the blended pass alike. State and texture are changed
    /// only when they differ from the last draw, while the object's matrix, colour and texture
    /// transform are sent each time.
    /// </summary>
    void DrawSub(Mesh mesh, int sub, Material mat, in Matrix4x4 model, in Matrix4x4 vp, Vector4[]? palette)
    {
        var gm = _gpu.Get(mesh);
        if (gm is null) return;
        var kind = mat.shader.kind;
        // A palette is no use to a mesh without bone weights; such a mesh takes the plain program.
        bool skinned = palette is not null && gm.hasBones;
        var program = skinned ? _shader.skinned! : _shader.plain;
        int state = DrawState(mat, skinned);
        if (state != _state)
        {
            _state = state;
            Rlgl.DrawRenderBatchActive();
            switch (kind)
            {
                case ShaderKind.Lit or ShaderKind.Unlit:
                    Rlgl.DisableColorBlend();
                    Rlgl.EnableDepthMask();
                    break;
                case ShaderKind.Additive:
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Additive);
                    // Blended kinds are tested against depth but do not write it, so one
                    // transparent surface does not cut out another drawn after it.
                    Rlgl.DisableDepthMask();
                    break;
                default:
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                    break;
            }
            if (mat.cullBack) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullGlFront); }
            else Rlgl.DisableBackfaceCulling();
            Rlgl.EnableShader(program.shader.Id);
        }
        var color = mat.color;
        if (kind is ShaderKind.Transparent or ShaderKind.TransparentUnlit) color.a *= mat.alphaMultiplier;
        bool lit = kind is ShaderKind.Lit or ShaderKind.Transparent;
        var uvT = new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y);
        SceneShader.SetObject(program, model, vp, color, lit, uvT);
        if (skinned) SceneShader.SetBones(program, palette);
        // Fog would add its own colour to an additive surface and brighten what lies behind. The
        // setting belongs to the program other draws share, so it is put back at the end of this
        // method.
        if (kind == ShaderKind.Additive) SceneShader.SetFogEnabled(program, false, FogMode.Linear, 0, 0, 0);
        uint texture = _gpu.TextureId(mat.mainTexture);
        if (texture != _texture)
        {
            _texture = texture;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }

        Span<Vector4> local = stackalloc Vector4[6];
        bool localPlanes = false;
        foreach (var p in gm.pieces)
        {
            if (sub >= p.subCount.Length || p.subCount[sub] == 0) continue;
            Rlgl.EnableVertexArray(p.vao);
            // A vertex array without this attribute reads GL's current constant instead, which
            // another draw may have changed, so it is set before each such piece. Missing colours
            // become white, leaving the material's colour as it is.
            if (!p.hasUv) { var z = Vector4.Zero; Rlgl.SetVertexAttributeDefault(1, &z, (int)ShaderAttributeDataType.Vec2, 2); }
            if (!p.hasNormals) { var z = Vector4.Zero; Rlgl.SetVertexAttributeDefault(2, &z, (int)ShaderAttributeDataType.Vec3, 3); }
            if (!p.hasColors) { var one = Vector4.One; Rlgl.SetVertexAttributeDefault(3, &one, (int)ShaderAttributeDataType.Vec4, 4); }
            if (p.clusters?[sub] is not { } runs)
            {
                DrawRange(p, p.subStart[sub], p.subCount[sub], model, vp, color, mesh, skinned ? palette : null);
                continue;
            }
            // The runs in view, neighbours drawn together; the planes in the mesh's own space.
            if (!localPlanes) { Planes(model * vp, local); localPlanes = true; }
            // Grows a range while visible runs touch. Runs (0, 30), (30, 60), (90, 30) all in view
            // make one draw of 90 + 30 = 120 indices; with the middle one hidden they make two
            // draws of 30.
            int from = 0, count = 0;
            foreach (var run in runs)
            {
                if (!Visible(local, new Bounds(run.center, run.extents * 2f))) continue;
                if (count > 0 && from + count == run.start) { count += run.count; continue; }
                if (count > 0) DrawRange(p, from, count, model, vp, color, mesh, null);
                from = run.start;
                count = run.count;
            }
            // The last range has no following run to send it, so it goes out here; nothing in view
            // leaves count at 0.
            if (count > 0) DrawRange(p, from, count, model, vp, color, mesh, null);
        }
        if (kind == ShaderKind.Additive)
        {
            var w = RenderWorld.Current;
            SceneShader.SetFogEnabled(program, w.fog, w.fogMode, w.fogDensity, w.fogStart, w.fogEnd);
        }
    }

    /// <summary>
    /// A software driver draws a frame's pixels only once its commands are handed over: handing
    /// them over every so many draws lets its threads fill pixels while the rest are still sent.
    /// </summary>
    internal const int FlushEvery = 64;
    delegate* unmanaged<void> _flush;
    int _sinceFlush;

    internal void Flush()
    {
        // Null until Init has found the function, and after that if the lookup gave nothing; the
        // flush is then simply left out.
        if (_flush != null) _flush();
    }

    void DrawRange(GpuMesh.Piece p, int start, int count, in Matrix4x4 model, in Matrix4x4 vp, Color color, Mesh mesh, Vector4[]? palette)
    {
        Rlgl.DrawVertexArrayElements(start, count, null);
        if (++_sinceFlush >= FlushEvery)
        {
            _sinceFlush = 0;
            Flush();
        }
        if (recorder is not null) Record(p, start, count, model * vp, color, mesh, palette);
        DrawCalls++;
        // The count is in indices, three to a triangle: 300 make 100.
        Triangles += count / 3;
    }

    void Record(GpuMesh.Piece p, int start, int count, in Matrix4x4 mvp, Color color, Mesh mesh, Vector4[]? palette)
    {
        var cam = Camera.current;
        // The palette is cloned because the record is kept after this draw, while the array itself
        // came from the skinned renderer.
        recorder!.Add(new RecordedDraw(p.vao, start, count, Matrix4x4.Transpose(mvp), color.ToVector4(),
            _fbo, CurrentCameraViewport, palette is null ? null : (Vector4[])palette.Clone(),
            mesh.name, p.vertexCount, cam?.name ?? "", _layer));
    }

    /// <summary>
    /// Takes the six clip planes from the matrix columns: a point is inside when -w &lt;= x, y, z
    /// &lt;= w, so each plane is w plus or minus one axis. They lie in the space the matrix starts
    /// from: world for vp, the mesh's own for model * vp. They are not normalized, which Visible
    /// allows for.
    /// </summary>
    static void Planes(in Matrix4x4 m, Span<Vector4> p)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p[0] = c4 + c1; p[1] = c4 - c1; p[2] = c4 + c2; p[3] = c4 - c2; p[4] = c4 + c3; p[5] = c4 - c3;
    }

    static bool Visible(ReadOnlySpan<Vector4> planes, Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        foreach (var p in planes)
        {
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            // The box's reach toward the plane, scaled like d, so only the sign of the sum counts.
            // For plane x >= 0 and centre x = -2, extent 1 gives -1 (hidden) and extent 3 gives +1
            // (kept). A box outside near a frustum corner may pass, which costs a draw but loses
            // nothing visible.
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0f) return false;
        }
        return true;
    }

    void SetBatchMatrices(in Matrix4x4 view, in Matrix4x4 proj)
    {
        // Queued vertices are drawn with the matrices in force when they are sent, so earlier ones
        // must go out before the change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>
    /// Draws camera-facing quads in list order, without sorting. They are hidden by the opaque
    /// depth but write none, so overlapping particles do not cut each other out.
    /// </summary>
    void DrawBillboards(RenderWorld world, Camera cam, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var list = world.billboards;
        if (list.Count == 0) return;
        SetBatchMatrices(view, proj);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        var rot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        for (int i = 0; i < list.Count; i++)
        {
            var br = list[i];
            if ((cam.cullingMask & (1 << br.gameObject.layer)) == 0) continue;
            int n = br.billboardCount;
            if (n <= 0) continue;
            // The old contents are not copied over, as the renderer fills the span afresh.
            if (_quads.Length < n) _quads = new Billboard[Math.Max(n, _quads.Length * 2)];
            int k;
            try { k = br.GetBillboards(_quads.AsSpan(0, n)); }
            catch (Exception e) { Debug.LogException(e, br); continue; }
            // Keeps a wrong count from a renderer inside the span it was given.
            k = Math.Clamp(k, 0, n);
            if (k == 0) continue;
            Rlgl.SetBlendMode(br.additive ? BlendMode.Additive : BlendMode.Alpha);
            uint tex = br.texture is { } t && t ? _gpu.TextureId(t) : _dotTexture;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            for (int q = 0; q < k; q++)
            {
                ref var bb = ref _quads[q];
                float h = bb.size * 0.5f;
                float cs = MathF.Cos(bb.rotation * Mathf.Deg2Rad), sn = MathF.Sin(bb.rotation * Mathf.Deg2Rad);
                // The half-size axes turned within the camera's plane: at 90 degrees rx becomes up
                // * h and uy becomes -right * h, a quarter turn counter-clockwise as seen.
                var rx = (right * cs + up * sn) * h;
                var uy = (up * cs - right * sn) * h;
                var p = bb.position;
                Rlgl.Color4ub(bb.color.r, bb.color.g, bb.color.b, bb.color.a);
                Vertex(p - rx - uy, 0, 0);
                Vertex(p + rx - uy, 1, 0);
                Vertex(p + rx + uy, 1, 1);
                Vertex(p - rx + uy, 0, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
            Triangles += 2 * k;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        static void Vertex(Vector3 v, float u, float t)
        {
            Rlgl.TexCoord2f(u, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    void DrawLines(RenderWorld world, Camera cam, in Matrix4x4 view, in Matrix4x4 proj)
    {
        int n = world.lineCount;
        // lineCount counts points, two to a line, so fewer than two draw nothing.
        if (n < 2) return;
        SetBatchMatrices(view, proj);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.Begin(DrawMode.Lines);
        var lines = world.lines;
        // An odd last point has no partner and is dropped: 5 points give 2 lines.
        for (int i = 0; i < n - n % 2; i++)
        {
            var a = lines[i];
            Rlgl.Color4ub(a.color.r, a.color.g, a.color.b, a.color.a);
            Rlgl.Vertex3f(a.position.X, a.position.Y, a.position.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }
}

/// <summary>
/// One mesh draw as the GPU got it: vertex array, index range, the matrix handed over, the colour,
/// the frame buffer and viewport it went to and, skinned, its bone palette; named for reports.
/// </summary>
internal sealed record RecordedDraw(uint vao, int start, int count, Matrix4x4 mvp, Vector4 color,
    uint fbo, (int x, int y, int w, int h) viewport, Vector4[]? palette, string mesh, int vertices, string camera, int layer);
