namespace Velmora.Engine.Raylib;

/// <summary>A loaded face and the number the glyph cache knows it by.</summary>
internal sealed class FaceEntry
{
    public readonly SfntFace Face;
    public readonly int Id;
    byte[]? _rasterFile;

    public FaceEntry(SfntFace face, int id)
    {
        Face = face;
        Id = id;
    }

    /// <summary>The bytes the rasteriser reads (collections unpacked once, on first drawing).</summary>
    public byte[] RasterFile => _rasterFile ??= Face.StandaloneFile();
}

/// <summary>Where a codepoint is drawn from: a face and the codepoint it has (or the box of the first face).</summary>
internal readonly struct GlyphRef
{
    public readonly FaceEntry Face;
    public readonly int Codepoint;
    public readonly float AdvancePerEm;
    public readonly bool Missing;

    public GlyphRef(FaceEntry face, int cp, float advancePerEm, bool missing)
    {
        Face = face;
        Codepoint = cp;
        AdvancePerEm = advancePerEm;
        Missing = missing;
    }
}

/// <summary>
/// Text metrics from the system's fonts, found through fontconfig with a fallback chain per
/// script: the requested family (DejaVu Sans for Latin, Cyrillic and Vietnamese), then CJK and
/// Thai faces when a text needs them. Only font files are read, so the headless host measures
/// exactly as the window draws. A script without a font is a warning; its text measures as boxes.
/// </summary>
internal sealed class SystemTextService : ITextService
{
    enum Script { Main, Cjk, Thai, Other }

    static readonly string[] s_cjkFamilies = { "Noto Sans CJK SC", "Noto Sans CJK JP", "Noto Sans CJK KR", "Droid Sans Fallback", "WenQuanYi Zen Hei", "WenQuanYi Micro Hei", "sans-serif:lang=zh-cn" };
    static readonly string[] s_thaiFamilies = { "Noto Sans Thai", "Loma", "Garuda", "Waree", "Umpush", "Laksaman", "sans-serif:lang=th" };
    static readonly string[] s_mainFamilies = { "DejaVu Sans", "sans-serif" };

    readonly object _lock = new();
    readonly Dictionary<(string, int), FaceEntry?> _faces = new();
    readonly List<FaceEntry> _all = new();
    readonly Dictionary<(string family, FontStyle style), Chain> _chains = new();
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    Chain? _lastChain;
    Font? _lastFont;
    FontStyle _lastStyle;

    SystemTextService(FaceEntry main) => Fallback = main;

    /// <summary>The face used when nothing else fits.</summary>
    public FaceEntry Fallback { get; }

    /// <summary>The service over the system's fonts, or none when no usable font was found (warned once).</summary>
    public static SystemTextService? TryCreate()
    {
        var svc = new SystemTextService(null!);
        var main = svc.FirstWith(s_mainFamilies, "", 'A');
        if (main is null)
        {
            Debug.LogWarning("[Text] no usable system font found (install fonts-dejavu-core); text uses fixed metrics");
            return null;
        }
        return new SystemTextService(main);
    }

    static SystemTextService? s_shared;
    static bool s_tried;

    /// <summary>One service per process (font files are read once).</summary>
    public static SystemTextService? Shared
    {
        get
        {
            if (!s_tried) { s_tried = true; s_shared = TryCreate(); }
            return s_shared;
        }
    }

    /// <summary>Makes the system fonts the engine's text metrics when they exist; true when installed.</summary>
    public static bool Install()
    {
        var s = Shared;
        if (s is null) return false;
        TextService.Current = s;
        ThreadPool.UnsafeQueueUserWorkItem(static svc => svc.LookUpDefaults(), s, preferLocal: false);
        return true;
    }

    sealed class Chain
    {
        public readonly FaceEntry Main;
        public FaceEntry? Cjk, Thai;
        public bool CjkTried, ThaiTried;
        public readonly Dictionary<int, GlyphRef> Cache = new();
        public readonly string Suffix;

        public Chain(FaceEntry main, string suffix)
        {
            Main = main;
            Suffix = suffix;
        }
    }

    static string Suffix(FontStyle s) => s switch
    {
        FontStyle.Bold => ":bold",
        FontStyle.Italic => ":italic",
        FontStyle.BoldAndItalic => ":bold:italic",
        _ => "",
    };

    FaceEntry? Load(string file, int index)
    {
        lock (_lock)
        {
            if (_faces.TryGetValue((file, index), out var f)) return f;
            FaceEntry? entry = null;
            try
            {
                var bytes = File.ReadAllBytes(file);
                var face = SfntFace.TryLoad(bytes, file, index, out string error);
                if (face is null) Debug.LogWarning($"[Text] cannot use font {file}: {error}");
                else
                {
                    entry = new FaceEntry(face, _all.Count + 1);
                    _all.Add(entry);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"[Text] cannot read font {file}: {e.Message}");
            }
            _faces[(file, index)] = entry;
            return entry;
        }
    }

    FaceEntry? FirstWith(string[] patterns, string suffix, int probe)
    {
        foreach (var p in patterns)
        {
            var m = FontLocator.Match(p + suffix);
            if (m is null) continue;
            var f = Load(m.Value.file, m.Value.index);
            if (f is not null && f.Face.Has(probe)) return f;
        }
        return null;
    }

    Chain ChainFor(Font? font, FontStyle style)
    {
        if (ReferenceEquals(font, _lastFont) && style == _lastStyle && _lastChain is not null) return _lastChain;
        string family = font is null || string.IsNullOrWhiteSpace(font.name) ? DEFAULT_FAMILY : font.name;
        lock (_lock)
        {
            var chain = Lookup(family, style);
            _lastFont = font;
            _lastStyle = style;
            _lastChain = chain;
            return chain;
        }
    }

    const string DEFAULT_FAMILY = "Sans";

    // Under _lock.
    Chain Lookup(string family, FontStyle style)
    {
        if (!_chains.TryGetValue((family, style), out var chain))
        {
            string suffix = Suffix(style);
            var main = FirstWith(new[] { family }, suffix, 'A') ?? FirstWith(s_mainFamilies, suffix, 'A') ?? Fallback;
            chain = new Chain(main, suffix);
            _chains[(family, style)] = chain;
        }
        return chain;
    }

    /// <summary>Finds the default face and its bold (a fontconfig call each), so the first labels do not wait for them.</summary>
    void LookUpDefaults()
    {
        lock (_lock)
        {
            Lookup(DEFAULT_FAMILY, FontStyle.Normal);
            Lookup(DEFAULT_FAMILY, FontStyle.Bold);
        }
    }

    static Script ScriptOf(int cp) => cp switch
    {
        >= 0x0E00 and <= 0x0E7F => Script.Thai,
        >= 0x1100 and <= 0x11FF => Script.Cjk,
        >= 0x2E80 and <= 0x9FFF => Script.Cjk,
        >= 0xA960 and <= 0xA97F => Script.Cjk,
        >= 0xAC00 and <= 0xD7FF => Script.Cjk,
        >= 0xF900 and <= 0xFAFF => Script.Cjk,
        >= 0xFE30 and <= 0xFE4F => Script.Cjk,
        >= 0xFF00 and <= 0xFFEF => Script.Cjk,
        >= 0x20000 and <= 0x3FFFF => Script.Cjk,
        _ => Script.Other,
    };

    /// <summary>The face that draws a codepoint in a font and style.</summary>
    public GlyphRef Resolve(Font? font, int cp, FontStyle style)
    {
        var chain = ChainFor(font, style);
        lock (_lock)
        {
            if (chain.Cache.TryGetValue(cp, out var hit)) return hit;
            var r = Find(chain, cp);
            chain.Cache[cp] = r;
            return r;
        }
    }

    GlyphRef Find(Chain chain, int cp)
    {
        if (chain.Main.Face.Has(cp)) return Ref(chain.Main, cp, false);
        var script = ScriptOf(cp);
        if (script == Script.Cjk)
        {
            if (!chain.CjkTried)
            {
                chain.CjkTried = true;
                chain.Cjk = FirstWith(s_cjkFamilies, chain.Suffix, 0x4E2D) ?? FirstWith(s_cjkFamilies, "", 0x4E2D);
                if (chain.Cjk is null) WarnOnce("Chinese, Japanese and Korean", "fonts-noto-cjk");
            }
            if (chain.Cjk is not null && chain.Cjk.Face.Has(cp)) return Ref(chain.Cjk, cp, false);
        }
        else if (script == Script.Thai)
        {
            if (!chain.ThaiTried)
            {
                chain.ThaiTried = true;
                chain.Thai = FirstWith(s_thaiFamilies, chain.Suffix, 0x0E01) ?? FirstWith(s_thaiFamilies, "", 0x0E01);
                if (chain.Thai is null) WarnOnce("Thai", "fonts-thai-tlwg");
            }
            if (chain.Thai is not null && chain.Thai.Face.Has(cp)) return Ref(chain.Thai, cp, false);
        }
        // Any face already loaded that has it (symbols, other scripts).
        foreach (var f in _all)
            if (f.Face.Has(cp)) return Ref(f, cp, false);
        if (cp >= 0x20 && script == Script.Other) WarnOnce($"U+{cp:X4}", "a font that has it");
        return Ref(chain.Main, cp, true);
    }

    static GlyphRef Ref(FaceEntry f, int cp, bool missing)
    {
        var face = f.Face;
        float adv = face.AdvanceUnits(face.GlyphIndex(cp)) / (float)face.UnitsPerEm;
        return new GlyphRef(f, cp, adv, missing);
    }

    void WarnOnce(string what, string package)
    {
        if (!_warned.Add(what)) return;
        Debug.LogWarning($"[Text] no font for {what} found (install {package}); it is drawn as boxes");
    }

    // ---- ITextService ----

    public float Advance(Font font, int codepoint, float size, FontStyle style = FontStyle.Normal)
    {
        if (codepoint < 0x20)
        {
            if (codepoint == '\t') return Resolve(font, ' ', style).AdvancePerEm * size * 4f;
            return 0f;
        }
        // Zero-width joiners and marks that layout must not widen.
        if (codepoint is 0x200B or 0x200C or 0x200D or 0xFEFF) return 0f;
        return Resolve(font, codepoint, style).AdvancePerEm * size;
    }

    public float LineHeight(Font font, float size)
    {
        var f = ChainFor(font, FontStyle.Normal).Main.Face;
        return (f.Ascender - f.Descender + f.LineGap) / (float)f.UnitsPerEm * size;
    }

    public float Ascent(Font font, float size)
    {
        var f = ChainFor(font, FontStyle.Normal).Main.Face;
        return f.Ascender / (float)f.UnitsPerEm * size;
    }
}

/// <summary>The system's fonts as the engine's text metrics.</summary>
public static class SystemFonts
{
    /// <summary>Installs the system font metrics when font files exist (warns and keeps the fixed metrics otherwise); true when installed.</summary>
    public static bool Install() => SystemTextService.Install();
}
