namespace Velmora.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of images the GPU can sample.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    /// <summary>Grows on every change of the pixels, so the backend uploads again.</summary>
    public int version { get; protected set; }
}

/// <summary>An image made in code (atlases, icons, minimap pictures), kept on the CPU and uploaded on change.</summary>
public sealed class Texture2D : Texture
{
    Color32[] _pixels;
    int _width, _height;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    public override int width => _width;
    public override int height => _height;

    /// <summary>Row by row from the bottom row up (y = 0 is the bottom).</summary>
    public Color32[] PixelsBuffer => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        return _pixels[y * _width + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = c;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("pixel count does not match the texture size", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public void Fill(Color c)
    {
        Color32 c32 = c;
        Array.Fill(_pixels, c32);
    }

    public void Resize(int w, int h)
    {
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
        _pixels = new Color32[_width * _height];
        version++;
    }

    /// <summary>Marks the pixels changed; the backend uploads them before the next draw.</summary>
    public void Apply() => version++;

    /// <summary>Apply with the mipmap switch the game's code passes; mipmaps follow the filter mode.</summary>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable = false) => version++;

    /// <summary>Copies pixels of this frame's picture (origin bottom left) to (destX, destY); see <see cref="ScreenCapture.ReadScreenPixels"/>.</summary>
    public bool ReadPixels(Rect source, int destX, int destY) => ScreenCapture.ReadScreenPixels(this, source, destX, destY);

    /// <summary>Backend data (the GPU texture); never copied.</summary>
    [NonSerialized] internal object? native;
}

/// <summary>A texture a camera draws into (the minimap); headless it has a size and no pixels.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        this.depth = depth;
    }

    readonly int _width, _height;
    public override int width => _width;
    public override int height => _height;
    public int depth { get; }

    /// <summary>Backend data (the GPU target); nothing to copy.</summary>
    [NonSerialized] internal object? native;

    /// <summary>Frees the GPU target; it is made again when next drawn into.</summary>
    public void Release()
    {
        if (native is IDisposable d) d.Dispose();
        native = null;
    }

    static readonly List<RenderTexture> s_free = new();

    /// <summary>A render texture from a pool (image effects); give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        lock (s_free)
        {
            for (int i = s_free.Count - 1; i >= 0; i--)
            {
                var rt = s_free[i];
                if (rt.width == width && rt.height == height && rt.depth == depthBuffer)
                {
                    s_free.RemoveAt(i);
                    return rt;
                }
            }
        }
        return new RenderTexture(width, height, depthBuffer) { name = "Temporary" };
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || !rt) return;
        lock (s_free)
        {
            if (s_free.Contains(rt)) return;
            // Keep a few; more than that were a burst and go back to the GPU.
            if (s_free.Count >= 16) { s_free[0].Release(); s_free.RemoveAt(0); }
            s_free.Add(rt);
        }
    }
}
