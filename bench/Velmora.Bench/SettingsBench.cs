using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The settings on the pause path: writing every setting into the table (no disk), and reading
/// them all back as at start-up.
/// </summary>
[MemoryDiagnoser]
public class SettingsBench
{
    HeadlessHost _host = null!;
    GameSetting _settings = null!;

    sealed class Quiet : IGraphicsQuality, ILanguageSettings
    {
        public void SetQualityLevel(int level) { }
        public void SetVSyncCount(int count) { }
        public void SetLodBeginLevel(int level) { }
        public void SetAntiAliasing(int samples) { }
        public string systemLanguage => "English";
        public bool IsKnownLanguage(string language) => language == "English";
        public GameSetting.SpeedUnit SelectLanguage(string language) => GameSetting.SpeedUnit.KPH;
        public void ApplyLanguage(string language) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        PlayerPrefsFile.UseFileLayer(new NoDisk());
        var quiet = new Quiet();
        SettingsSeams.graphics = quiet;
        SettingsSeams.language = quiet;
        _settings = GameSetting.instance;
        _settings.LoadSettings();
        _settings.adminMotorbikes.Add(new GameSetting.AdminMotorbike { companyModelName = "Falcon", speed = 1f });
        _settings.SaveSettings();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefsFile.UseFileLayer(null);
        _host.Dispose();
    }

    /// <summary>Inside a transaction, so only the table work is measured.</summary>
    [Benchmark]
    public bool SaveSettingsIntoTable() => SecurePrefs.RunAndSave(() => { _settings.SaveSettings(); return false; });

    [Benchmark]
    public void LoadSettings() => _settings.LoadSettings();
}
