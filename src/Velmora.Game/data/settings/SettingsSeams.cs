using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What applying the graphics level asks of the rendering side: the engine's quality level, vertical
/// sync and the first detail level the distance switch may choose.
/// </summary>
public interface IGraphicsQuality
{
    void SetQualityLevel(int level);

    /// <summary>0 switches vertical sync off.</summary>
    void SetVSyncCount(int count);

    /// <summary>Levels below this are never chosen by distance.</summary>
    void SetLodBeginLevel(int level);

    /// <summary>Samples per pixel of the 3D view (0: no antialiasing).</summary>
    void SetAntiAliasing(int samples);
}

/// <summary>
/// What the language setting asks of the profile's language records and of the localisation table.
/// </summary>
public interface ILanguageSettings
{
    /// <summary>The device's language when the profile has a record for it, else "English".</summary>
    string systemLanguage { get; }

    /// <summary>True when the profile has a language record of that name.</summary>
    bool IsKnownLanguage(string language);

    /// <summary>
    /// Makes the profile's record of the language current (falling back to "English") and returns
    /// the speed unit the profile then reports.
    /// </summary>
    GameSetting.SpeedUnit SelectLanguage(string language);

    /// <summary>Gives the localisation the profile's default font and switches it to the language.</summary>
    void ApplyLanguage(string language);
}

/// <summary>
/// Where the settings meet the quality settings, the profile's language records and the localisation
/// table. Each world starts with the defaults below (the engine's quality settings; English only,
/// with a log line where nothing is installed); the game's start-up installs the real ones.
/// </summary>
public static class SettingsSeams
{
    static readonly RunLocal<IGraphicsQuality> s_graphics = new(() => EngineGraphics.Instance);
    static readonly RunLocal<ILanguageSettings> s_language = new(() => EnglishOnly.Instance);

    public static IGraphicsQuality graphics
    {
        get => s_graphics.Value;
        set => s_graphics.Value = value ?? EngineGraphics.Instance;
    }

    public static ILanguageSettings language
    {
        get => s_language.Value;
        set => s_language.Value = value ?? EnglishOnly.Instance;
    }

    /// <summary>The engine's quality settings and the scenery's distance detail.</summary>
    public sealed class EngineGraphics : IGraphicsQuality
    {
        public static readonly EngineGraphics Instance = new();

        public void SetQualityLevel(int level) => QualitySettings.SetQualityLevel(level);

        public void SetVSyncCount(int count) => QualitySettings.vSyncCount = count;

        public void SetLodBeginLevel(int level) => DistanceLOD.beginLevel = level;

        public void SetAntiAliasing(int samples) => QualitySettings.antiAliasing = samples;
    }

    /// <summary>No language records or localisation table yet: English only, speeds in km/h.</summary>
    public sealed class EnglishOnly : ILanguageSettings
    {
        public const string English = "English";

        public static readonly EnglishOnly Instance = new();

        public string systemLanguage => English;

        public bool IsKnownLanguage(string language) => string.Equals(language, English, StringComparison.Ordinal);

        public GameSetting.SpeedUnit SelectLanguage(string language) => GameSetting.SpeedUnit.KPH;

        public void ApplyLanguage(string language) => Debug.Log("[GameSetting] language " + language + " (no localisation table installed)");
    }
}
