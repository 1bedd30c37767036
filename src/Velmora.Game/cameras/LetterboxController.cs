using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Fills the spare bands of screens taller than the 1280 × 720 target with a background picture
/// and a logo in the upper band; on other screens it removes both. Acts once, when created.
/// </summary>
public sealed class LetterboxController : Behaviour
{
    public enum ShowPlatform { Android = 0, iOS = 1, All = 100 }

    [Serializable]
    public sealed class Show
    {
        public string name = "";
        public Texture? background;
        public Texture? CI;
        public ShowPlatform platform = ShowPlatform.All;
    }

    /// <summary>Band height, in target pixels, at which the logo reaches full size.</summary>
    public const float CI_RESOLUTION = 240f;

    public int cullingMask = -1;

    /// <summary>The band background, with a renderer.</summary>
    public GameObject? background;

    /// <summary>The logo, with a renderer.</summary>
    public GameObject? CI;

    public List<Show> shows = new();

    /// <summary>What the last screen size gave; shared by every letterbox of the run.</summary>
    sealed class Cache
    {
        public int width = -1, height = -1;
        public bool letterboxNeeded;
        public float logoHeight;
        public Vector3 logoScale;
    }

    static readonly RunLocal<Cache> s_cache = new(() => new Cache());

    public static bool letterboxNeeded => s_cache.Value.letterboxNeeded;
    public static float logoHeight => s_cache.Value.logoHeight;
    public static Vector3 logoScale => s_cache.Value.logoScale;

    public override void Awake()
    {
        var show = FirstShow();
        var cam = GetComponent<Camera>();
        if (show is not null)
        {
            var cache = s_cache.Value;
            if (cache.width != ScreenMetrics.width || cache.height != ScreenMetrics.height)
            {
                cache.width = ScreenMetrics.width;
                cache.height = ScreenMetrics.height;
                Recompute(cache, cam);
            }
            if (cache.letterboxNeeded)
            {
                if (cam != null) cam.cullingMask = cullingMask;
                SetTexture(background, show.background);
                SetTexture(CI, show.CI);
                if (CI != null)
                {
                    CI.transform.SetLocalPositionY(cache.logoHeight);
                    CI.transform.localScale = cache.logoScale;
                }
                if (background != null) background.SetActive(true);
                return;
            }
        }
        ObjectHelper.Remove(background);
        ObjectHelper.Remove(CI);
    }

    /// <summary>Only the entries made for the phone build are shown.</summary>
    Show? FirstShow()
    {
        foreach (var s in shows)
            if (s is not null && s.platform == ShowPlatform.Android) return s;
        return null;
    }

    void Recompute(Cache cache, Camera? cam)
    {
        // The screen's height in target pixels.
        float a = (float)GameEnvironment.TARGET_RESOLUTION_WIDTH / cache.width * cache.height;
        cache.letterboxNeeded = a > GameEnvironment.TARGET_RESOLUTION_HEIGHT;
        if (!cache.letterboxNeeded) return;
        float band = a - GameEnvironment.TARGET_RESOLUTION_HEIGHT;
        float ortho = cam != null ? cam.orthographicSize : 0f;
        // The middle of the upper band.
        cache.logoHeight = (band * 0.5f + GameEnvironment.TARGET_RESOLUTION_HEIGHT) / a * ortho;
        var baseScale = CI != null ? CI.transform.localScale : Vector3.One;
        cache.logoScale = baseScale * MathF.Min(1f, band / CI_RESOLUTION);
    }

    static void SetTexture(GameObject? go, Texture? texture)
    {
        if (go == null) return;
        var r = go.GetComponent<Renderer>();
        if (r == null) return;
        var m = r.sharedMaterial;
        if (m != null) m.mainTexture = texture;
    }
}
