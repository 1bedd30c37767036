using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// What draws in one world: the enabled cameras, renderers, lights and billboard renderers, the
/// lines queued for the next picture, and the world's fog, ambient and quality settings. The
/// backends read it every frame; components keep it up to date as they are enabled and disabled.
/// </summary>
internal sealed class RenderWorld : EngineSystem
{
    public static RenderWorld Current => EngineRuntime.Current.GetSystem<RenderWorld>();

    public readonly List<Camera> cameras = new();
    public readonly List<Renderer> renderers = new(256);
    public readonly List<Light> lights = new();
    public readonly List<BillboardRenderer> billboards = new();

    public Color ambientLight = new(0.35f, 0.37f, 0.42f, 1f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStart;
    public float fogEnd = 300f;
    public Light? sun;
    public int qualityLevel = 5;
    public float lodBias = 2f;

    /// <summary>The GPU behind this world, or the null device headless.</summary>
    public IRenderDevice device = NullRenderDevice.Instance;

    public LineVertex[] lines = new LineVertex[256];
    public int lineCount;

    public void Set(Camera c, bool on) => Toggle(cameras, c, ref c.renderIndex, on);
    public void Set(Renderer r, bool on) => Toggle(renderers, r, ref r.renderIndex, on);

    /// <summary>Switched-off renderers met since the backend last looked (only with a real device): it readies their meshes.</summary>
    public readonly List<Renderer> switchedOff = new();

    internal void Met(Renderer r)
    {
        if (device is not NullRenderDevice) switchedOff.Add(r);
    }
    public void Set(Light l, bool on) => Toggle(lights, l, ref l.renderIndex, on);
    public void Set(BillboardRenderer b, bool on) => Toggle(billboards, b, ref b.renderIndex, on);

    static void Toggle<T>(List<T> list, T item, ref int index, bool on) where T : Component
    {
        if (on)
        {
            if (index >= 0 && index < list.Count && ReferenceEquals(list[index], item)) return;
            index = list.Count;
            list.Add(item);
            return;
        }
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) { index = -1; return; }
        // Swap-remove keeps removal O(1); order among renderers does not matter.
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            SetIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }

    static void SetIndex(Component c, int i)
    {
        switch (c)
        {
            case Camera cam: cam.renderIndex = i; break;
            case Renderer r: r.renderIndex = i; break;
            case Light l: l.renderIndex = i; break;
            case BillboardRenderer b: b.renderIndex = i; break;
        }
    }

    /// <summary>The light the lit shader uses: the chosen sun when enabled, else the strongest directional light.</summary>
    public Light? MainLight()
    {
        if (sun is not null && sun && sun.isActiveAndEnabled) return sun;
        Light? best = null;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Directional) continue;
            if (best is null || l.intensity > best.intensity) best = l;
        }
        return best;
    }

    /// <summary>Cameras in drawing order: those rendering into textures first, then by depth (stable).</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras);
        // Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && Before(c, into[j])) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }

        static bool Before(Camera a, Camera b)
        {
            bool at = a.targetTexture is not null && a.targetTexture, bt = b.targetTexture is not null && b.targetTexture;
            if (at != bt) return at;
            return a.depth < b.depth;
        }
    }

    public void AddLine(Vector3 a, Vector3 b, Color32 c)
    {
        if (lineCount + 2 > lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new LineVertex(a, c);
        lines[lineCount++] = new LineVertex(b, c);
    }

    protected internal override void Shutdown()
    {
        cameras.Clear();
        renderers.Clear();
        lights.Clear();
        billboards.Clear();
        Camera.ClearEvents();
    }
}

/// <summary>One end of a queued line.</summary>
internal readonly struct LineVertex
{
    public readonly Vector3 position;
    public readonly Color32 color;

    public LineVertex(Vector3 p, Color32 c)
    {
        position = p;
        color = c;
    }
}

/// <summary>What the engine asks of the GPU outside the scene drawing: copies, captures, render-texture sizes.</summary>
internal interface IRenderDevice
{
    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> (none: the current camera's target) through a material.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Reads pixels of the picture drawn so far this frame (bottom-left origin) into a texture; false headless.</summary>
    bool ReadScreenPixels(Texture2D into, int x, int y, int width, int height, int destX, int destY);

    /// <summary>Saves the picture at the end of this frame as a PNG file.</summary>
    void CaptureScreenshot(string path);
}

internal sealed class NullRenderDevice : IRenderDevice
{
    public static readonly NullRenderDevice Instance = new();

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) { }
    public bool ReadScreenPixels(Texture2D into, int x, int y, int width, int height, int destX, int destY) => false;
    public void CaptureScreenshot(string path) => Debug.LogWarning($"[ScreenCapture] no picture without a window: {path} not written");
}
