using Velmora.Engine;
using Velmora.Game.Tests.Save;

namespace Velmora.Game.Tests.Profile;

/// <summary>
/// A fresh world with the shipped profile asset and the preferences file on a disk in memory,
/// at a fixed local date.
/// </summary>
internal sealed class ProfileWorld : IDisposable
{
    public static readonly DateTime Today = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);

    public readonly SaveWorld Save;
    public DateTime Now = Today;

    public ProfileWorld(MemoryDisk? disk = null, IBackend? backend = null)
    {
        GameSetup.Register();
        Save = new SaveWorld(disk, backend);
        SaveClock.s_now = () => Now;
        ProfileSeams.restartScreens = null;
        ProfileSeams.hideSelectedModels = null;
        RunOnGameThread.ClearQueue();
    }

    public GameData Data => GameData.instance;

    public HeadlessHost Host => Save.Host;

    /// <summary>The next start of the game on the same disk: the file is read again and the profile loaded.</summary>
    public GameData Restart()
    {
        Save.Restart();
        SaveClock.s_now = () => Now;
        var data = GameData.instance;
        data.Load();
        return data;
    }

    public int MainWrites => Save.MainWrites;

    public IEnumerable<string> Warnings => Save.Warnings;

    public IEnumerable<string> Errors => Save.Errors;

    public static List<string> ProfileKeys(string prefix = "[GameData] ")
        => PlayerPrefsFile.entries.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        ProfileSeams.restartScreens = null;
        ProfileSeams.hideSelectedModels = null;
        RunOnGameThread.ClearQueue();
        Save.Dispose();
    }
}
