/*
 * Plays a short first run, ends it, and starts again on the same folder to prove that progress
 * reaches the disk. Start resets the static preferences state and builds a host, so the second run
 * can know just what the file holds. The first run makes no save call of its own and relies on
 * disposing the host, so the using blocks must not overlap.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Profile;

/// <summary>Two runs of the game, one after the other, on one data folder on the real disk.</summary>
public class TwoRunsTests
{
    /// <summary>
    /// Brings the game up to a loaded profile. The statics are reset before the host exists, and
    /// guest keys are migrated before Load so that it reads them in their migrated form.
    /// </summary>
    static HeadlessHost Start(string folder)
    {
        // A new process: the preferences table is read from the disk again.
        PlayerPrefsFile.UseFileLayer(null);
        PlayerPrefsFile.Restart();
        SecurePrefs.ResetForTests();
        SavedValueHooks.profilePrefix = null;
        var host = new HeadlessHost(dataPath: folder);
        host.LoadScene(GameSetup.FirstScene);
        host.RunFrames(3);
        Assert.Equal("Initialize", SceneManager.GetActiveScene().name);
        // What the start screen does.
        GameSetting.instance.LoadSettings();
        GuestKeyMigration.MigrateGuestKeys();
        GameData.instance.Load();
        return host;
    }

    [Fact]
    public void Coins_an_owned_bike_and_stars_won_in_one_run_are_there_after_a_restart()
    {
        GameSetup.Register();
        // A fresh folder name for every call keeps the first start free of an older save.
        string folder = Path.Combine(Path.GetTempPath(), "velmora-two-runs-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            int coins;
            using (var host = Start(folder))
            {
                var d = GameData.instance;
                Assert.Equal(1, d.session);
                d.coin.value += 5000;
                // The total is read back instead of assumed, because a new profile starts with a
                // default amount of coins.
                coins = d.coin.value;
                int at = d.AddMotorbike(2, 0, 0);
                d.selectPurchaseMotorbikeIndex = at;
                var list = new List<RaceData>();
                CampaignRaceList.Build(d, list);
                list[0].star = 3;
                list[1].star = 2;
                // Race two has stars, so the pass opens race three, and the count becomes 3: two
                // finished races and one open.
                CampaignRaceList.UnlockPass(list);
                d.numLevelUnlock = CampaignRaceList.CountUnlocked(list);
                host.RunFrames(10);
                Assert.Empty(host.Errors);
                // The bike and the stars reach the disk with the quit save.
            }

            Assert.True(File.Exists(folder + PlayerPrefsFile.FILE_NAME));

            using (var host = Start(folder))
            {
                var d = GameData.instance;
                Assert.Equal(2, d.session);
                Assert.Equal(coins, d.coin.value);
                Assert.True(d.HasMotorbike(2));
                Assert.Equal(2, d.selectPurchaseMotorbike!.ID);
                var list = new List<RaceData>();
                CampaignRaceList.Build(d, list);
                Assert.Equal([3, 2, 0, -1], list.Take(4).Select(r => r.star));
                Assert.Equal(3, d.numLevelUnlock);
                Assert.Empty(host.Errors);
            }
        }
        finally
        {
            // The file layer, the preferences and the data path are static, so they are put back
            // even when a check fails, before the folder is deleted.
            PlayerPrefsFile.UseFileLayer(null);
            PlayerPrefsFile.Restart();
            Application.SetDataPath(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
