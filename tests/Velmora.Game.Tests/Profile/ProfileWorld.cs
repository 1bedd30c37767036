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

    /// <summary>The next start of the game on another disk (the one a crash left, say).</summary>
    public GameData RestartOn(MemoryDisk disk)
    {
        Save.Restart(disk);
        SaveClock.s_now = () => Now;
        var data = GameData.instance;
        data.Load();
        return data;
    }

    /// <summary>
    /// Runs <paramref name="act"/> once for every disk operation it makes, each time in a fresh world
    /// prepared by <paramref name="setUp"/> with the game killed at that operation, and hands
    /// <paramref name="check"/> the profile the next start reads from what the disk kept.
    /// Returns how many operations the act made.
    /// </summary>
    public static int KillAtEveryWrite(Func<ProfileWorld, IDisposable?> setUp, Action<ProfileWorld> act, Action<GameData, int> check)
    {
        int ops;
        using (var probe = new ProfileWorld())
        using (setUp(probe))
        {
            int before = probe.Save.Disk.Ops;
            act(probe);
            ops = probe.Save.Disk.Ops - before;
        }
        for (int k = 0; k < ops; k++)
        {
            using var w = new ProfileWorld();
            using (setUp(w))
            {
                var disk = w.Save.Disk;
                disk.FailAt = disk.Ops + k;
                disk.Crash = true;
                try { act(w); }
                catch (IOException) { }
                check(w.RestartOn(disk.AfterCrash()), k);
            }
        }
        return ops;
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
