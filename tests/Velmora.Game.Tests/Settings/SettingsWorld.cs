/*
 * Gives settings tests a fresh game on an in-memory disk, with recorders in place of the language
 * table and the graphics quality calls. SettingsWorld sets up the game and the save, then puts its
 * two fakes into the static SettingsSeams, so two worlds alive at once would replace each other's
 * fakes. Tests load the settings themselves, act, and call Restart to see what reached the disk.
 * Dispose must run, since the screen size is shared beyond the world.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Save;

namespace Velmora.Game.Tests.Settings;

/// <summary>A language table of a few records; records what the settings asked of it.</summary>
internal sealed class FakeLanguage : ILanguageSettings
{
    public readonly Dictionary<string, GameSetting.SpeedUnit> Records = new(StringComparer.Ordinal)
    {
        ["English"] = GameSetting.SpeedUnit.MPH,
        ["Korean"] = GameSetting.SpeedUnit.KPH,
    };

    public readonly List<string> Applied = new();

    public string System = "Korean";

    /// <summary>
    /// A system language without a record falls back to English.
    /// </summary>
    public string systemLanguage => Records.ContainsKey(System) ? System : "English";

    public bool IsKnownLanguage(string language) => Records.ContainsKey(language);

    /// <summary>
    /// An unknown language gets the English unit, MPH.
    /// </summary>
    public GameSetting.SpeedUnit SelectLanguage(string language)
        => Records.TryGetValue(language, out var unit) ? unit : Records["English"];

    public void ApplyLanguage(string language) => Applied.Add(language);
}

internal sealed class FakeGraphics : IGraphicsQuality
{
    /// <summary>
    /// All four start at -1, so a test can tell a call with 0 from no call.
    /// </summary>
    public int Quality = -1;
    public int VSync = -1;
    public int LodBegin = -1;
    public int AntiAliasing = -1;

    public void SetQualityLevel(int level) => Quality = level;

    public void SetVSyncCount(int count) => VSync = count;

    public void SetLodBeginLevel(int level) => LodBegin = level;

    public void SetAntiAliasing(int samples) => AntiAliasing = samples;
}

/// <summary>A fresh world with the preferences file on a disk in memory and the settings' seams faked.</summary>
internal sealed class SettingsWorld : IDisposable
{
    public readonly SaveWorld Save;
    public readonly FakeLanguage Language = new();
    public readonly FakeGraphics Graphics = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this is the size from before the
    /// setup.
    /// </summary>
    readonly int _screenW = Screen.width;
    readonly int _screenH = Screen.height;

    public SettingsWorld(MemoryDisk? disk = null)
    {
        GameSetup.Register();
        Save = new SaveWorld(disk);
        SettingsSeams.language = Language;
        SettingsSeams.graphics = Graphics;
    }

    /// <summary>
    /// Looked up on each use, so it gives the fresh object after Restart.
    /// </summary>
    public GameSetting Settings => GameSetting.instance;

    /// <summary>The next start of the game on the same disk: the file is read again into fresh settings.</summary>
    public GameSetting Restart()
    {
        Save.Restart();
        var fresh = DataAsset.CreateInstance<GameSetting>();
        // Installed before loading, so code that asks for the instance meanwhile gets the new
        // settings.
        GameSetting.Install(fresh);
        fresh.LoadSettings();
        return fresh;
    }

    public IEnumerable<string> Warnings => Save.Warnings;

    public const string P = GameSetting.PLAYER_PREFS_CATEGORY;

    public static List<string> SettingKeys() => PlayerPrefsFile.entries.Keys.Where(k => k.StartsWith(P, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Screen.SetSize(_screenW, _screenH);
        Save.Dispose();
    }
}
