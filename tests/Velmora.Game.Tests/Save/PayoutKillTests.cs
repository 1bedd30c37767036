using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Save;

/// <summary>
/// A game process paying race results on a real data folder, killed (SIGKILL) at random moments:
/// every restart finds each race paid whole or not at all.
/// </summary>
public sealed class PayoutKillTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-kill-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        Application.SetDataPath(null);
        PlayerPrefsFile.Restart();
        try { Directory.Delete(_data, recursive: true); } catch { }
    }

    /// <summary>The child built beside this test assembly (same configuration and framework).</summary>
    static string ChildPath()
    {
        var here = AppContext.BaseDirectory;
        var sep = Path.DirectorySeparatorChar;
        var child = here.Replace($"{sep}Velmora.Game.Tests{sep}bin{sep}", $"{sep}Velmora.PayoutChild{sep}bin{sep}", StringComparison.Ordinal);
        return Path.Combine(child, "Velmora.PayoutChild.dll");
    }

    sealed record Saved(int coins, int experience, int level, int mileage, int raceTimes, int firstStars, int secondStars, int[] levelTable);

    /// <summary>What a new start of the game reads from the folder.</summary>
    Saved Read()
    {
        PlayerPrefsFile.Restart();
        SecurePrefs.ResetForTests();
        using var host = new HeadlessHost(dataPath: _data);
        GameSetup.Register();
        var d = GameData.instance;
        d.Load();
        var list = new List<RaceData>();
        CampaignRaceList.Build(d, list);
        return new Saved(d.coin.value, d.experience.value, d.level.value, d.mileage.value,
            d.GetLapTimeData(RaceType.Campaign, list[0].mapName).totalLapTimes.Count, list[0].star, list[1].star, d.levelExperienceDatas);
    }

    [Fact]
    public void A_kill_at_any_moment_of_the_payout_leaves_every_race_paid_whole_or_not_at_all()
    {
        string child = ChildPath();
        Assert.True(File.Exists(child), "the payout child is not built at " + child);
        Directory.CreateDirectory(_data);
        var start = Read();
        var random = new System.Random(19);
        int coinsPerRace = 0, experiencePerRace = 0, paid = 0;

        for (int round = 0; round < 6; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(child);
            info.ArgumentList.Add(_data);
            using var process = Process.Start(info)!;
            // Its log goes on being read, so a full pipe never stops it.
            var errors = new System.Text.StringBuilder();
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.BeginErrorReadLine();
            var ready = process.StandardOutput.ReadLine();
            Assert.True(ready is not null && ready.StartsWith("ready ", StringComparison.Ordinal), "the child said: " + ready + " " + errors);
            var numbers = ready.Split(' ');
            (coinsPerRace, experiencePerRace) = (int.Parse(numbers[1]), int.Parse(numbers[2]));
            // The kill lands somewhere in the payments after the one it heard of.
            int wait = random.Next(1, 25);
            for (int i = 0; i < wait; i++) Assert.NotNull(process.StandardOutput.ReadLine());
            process.Kill();
            process.WaitForExit();

            var s = Read();
            int races = (s.coins - start.coins) / coinsPerRace;
            Assert.Equal(start.coins + races * coinsPerRace, s.coins);
            Assert.True(races >= paid + wait, $"round {round}: {races} races paid, {paid + wait} heard of");
            Assert.Equal(start.experience + races * experiencePerRace, s.experience);
            Assert.Equal(start.mileage + races * 1000, s.mileage);
            Assert.Equal(Math.Min(races, GameData.LAP_TIME_MAX_COUNT), s.raceTimes);
            Assert.Equal((3, 0), (s.firstStars, s.secondStars));
            // The level was written with the experience that reached it.
            Assert.True(s.level >= s.levelTable.Length || s.experience < s.levelTable[s.level], $"level {s.level} behind experience {s.experience}");
            paid = races;
        }
    }
}
