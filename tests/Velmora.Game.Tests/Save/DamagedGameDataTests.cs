/*
 * Starts the game headless over a real save in a temporary folder, with the game's assets damaged
 * or the save file unreadable, and checks that the save files keep their exact bytes. Both tests
 * run the same path: PlayAndSave makes the save, SaveFiles takes a snapshot, something is broken,
 * Boot starts the game again, and a second snapshot is compared with the first. Boot plays the
 * part of a new process by clearing static state before it makes the host. The assets root, file
 * layer and data path are static too, so Dispose puts them back for the tests that follow.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Save;

/// <summary>The game started over a damaged copy of its own data, on a player's real save.</summary>
public sealed class DamagedGameDataTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case a folder of its own, since xUnit makes a new instance
    /// of the class for every case.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-damaged-data-" + Guid.NewGuid().ToString("N")[..12]);
    readonly string _assets;
    /// <summary>
    /// Read by the field initializer, before a test can change the root. It is both the source that
    /// Damage copies from and the value to put back.
    /// </summary>
    readonly string _oldRoot = Resources.Root;

    public DamagedGameDataTests()
    {
        GameSetup.Register();
        _assets = Path.Combine(_folder, "assets");
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // The root may point into the folder deleted below, so a later test would look for its
        // assets in a place that is gone.
        Resources.Root = _oldRoot;
        PlayerPrefsFile.UseFileLayer(null);
        PlayerPrefsFile.Restart();
        Application.SetDataPath(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// Static state outlives a host, so it is cleared first: a table or profile prefix left from
    /// the last boot would hide what is really on the disk. The file layer is set before the host
    /// exists, so the start already goes through it; null is what Dispose passes too.
    /// </summary>
    static HeadlessHost Boot(string data, IPrefsFileLayer? layer = null)
    {
        // A new process: the preferences table is read from the disk again.
        PlayerPrefsFile.UseFileLayer(layer);
        PlayerPrefsFile.Restart();
        SecurePrefs.ResetForTests();
        SavedValueHooks.profilePrefix = null;
        var host = new HeadlessHost(dataPath: data);
        host.LoadScene(GameSetup.FirstScene);
        return host;
    }

    /// <summary>A player with coins, a second bike selected and three races won, saved by the game itself.</summary>
    void PlayAndSave()
    {
        using var host = Boot(Data);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        var d = GameData.instance;
        // Added on top of whatever a new player starts with, which is why the later checks ask for
        // at least 4321 and not for an exact sum.
        d.coin.value += 4321;
        d.selectPurchaseMotorbikeIndex = d.AddMotorbike(2, 0, 0);
        var list = new List<RaceData>();
        CampaignRaceList.Build(d, list);
        // Three different star counts, so that races mixed up or shifted by one would show when
        // the list is built again after a restart.
        list[0].star = 3;
        list[1].star = 2;
        list[2].star = 1;
        Assert.True(d.SaveProfile());
    }

    static void CopyFolder(string from, string to)
    {
        // The folders come first because File.Copy does not create them. Paths are mapped by
        // swapping the root: from/Prefab/Manager/x becomes to/Prefab/Manager/x.
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    string Catalog => Path.Combine(_assets, "Prefab", "Manager", "GameData.json");

    /// <summary>
    /// Points Resources.Root at broken assets. A missing folder needs no copy and returns early;
    /// the other kinds work on a copy, so the real assets are not changed for other tests.
    /// </summary>
    void Damage(string kind)
    {
        if (kind == "no assets folder")
        {
            Resources.Root = Path.Combine(_folder, "no-assets");
            return;
        }
        CopyFolder(_oldRoot, _assets);
        Resources.Root = _assets;
        string text = File.ReadAllText(Catalog);
        switch (kind)
        {
            case "a syntax error":
                // Drops the colon after the field's name. The text must match exactly, one space
                // included; if the name is not found, the index is -1 and slicing throws, so the
                // test cannot go on with undamaged data.
                int at = text.IndexOf("\"motorbikeDatas\"", StringComparison.Ordinal);
                File.WriteAllText(Catalog, text[..at] + "\"motorbikeDatas\" [" + text[(at + "\"motorbikeDatas\": [".Length)..]);
                break;
            case "cut short":
                File.WriteAllText(Catalog, text[..(text.Length / 2)]);
                break;
            case "missing":
                File.Delete(Catalog);
                break;
        }
    }

    /// <summary>
    /// The pattern also takes in the backup and any other file whose name starts the same way, so
    /// comparing the keys catches files added or removed as well as changed ones.
    /// </summary>
    Dictionary<string, byte[]> SaveFiles() => Directory.GetFiles(Data, "VarnPlayerPrefs*")
        .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Theory]
    [InlineData("a syntax error")]
    [InlineData("cut short")]
    [InlineData("missing")]
    [InlineData("no assets folder")]
    public void Game_data_that_does_not_load_leaves_the_save_untouched_and_the_start_screen_says_to_reinstall(string kind)
    {
        PlayAndSave();
        var before = SaveFiles();
        Assert.Contains("VarnPlayerPrefs.dat", before.Keys);

        Damage(kind);
        using (var host = Boot(Data))
        {
            // Time enough for a start that goes on to leave this scene; the next check shows that
            // it stayed.
            host.RunSeconds(8f);
            Assert.Equal(PreInitialize.NEXT_LOAD_LEVEL_NAME, SceneManager.GetActiveScene().name);
            var screen = EngineObject.FindObjectOfType<UI_Initialize>()!;
            Assert.True(screen.halted);
            Assert.NotNull(screen.noticeLabel);
            Assert.True(screen.noticeLabel!.gameObject.activeInHierarchy);
            Assert.Equal(PreInitializeNotices.ReinstallAdvice("English"), screen.noticeLabel.text);
            Assert.StartsWith("If the game stops while playing", screen.noticeLabel.text, StringComparison.Ordinal);

            // With no assets folder the error has to name the root, otherwise the catalog file
            // itself.
            string named = kind == "no assets folder" ? Resources.Root : Catalog;
            Assert.Contains(host.Errors, m => m.Contains("[GameData] the game's data did not load", StringComparison.Ordinal) && m.Contains(named, StringComparison.Ordinal));
            if (kind == "a syntax error")
                Assert.True(host.Errors.Any(m => m.Contains(Catalog, StringComparison.Ordinal) && m.Contains("field", StringComparison.Ordinal) && m.Contains("motorbikeDatas", StringComparison.Ordinal)),
                    string.Join("\n", host.Errors));

            // Whatever asks for a save, nothing reaches the disk.
            Assert.False(SecurePrefs.RunAndSave(() => { GameSetting.instance.SaveSettings(); return true; }));
            // The callback above returned true, so the false came from the hold and not from the
            // callback.
            Assert.NotNull(PlayerPrefsFile.savingHeld);

            // The back key leaves the game (through the quit save, which is held too).
            InputState.Current.SetKey(KeyCode.Escape, true);
            host.Step();
            InputState.Current.SetKey(KeyCode.Escape, false);
            host.RunFrames(3);
        }
        var after = SaveFiles();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(after[name]), name + " changed");

        // Once the data is back, the progress is all there.
        Resources.Root = _oldRoot;
        using (var host = Boot(Data))
        {
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
            var d = GameData.instance;
            Assert.True(d.coin.value >= 4321);
            Assert.Equal(2, d.selectPurchaseMotorbike!.ID);
            var list = new List<RaceData>();
            CampaignRaceList.Build(d, list);
            Assert.Equal([3, 2, 1], list.Take(3).Select(r => r.star));
        }
    }

    /// <summary>
    /// Takes the permissions off the main file by its Unix mode bits, which Windows does not have.
    /// The game must then play from the backup, tell the player, and still refuse to save.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_that_cannot_be_read_is_left_alone_and_the_player_is_told_nothing_will_be_saved()
    {
        PlayAndSave();
        using (var second = Boot(Data)) second.RunFrames(5); // a second start makes the backup
        var before = SaveFiles();
        Assert.Contains("VarnPlayerPrefs.dat.bak", before.Keys);
        string main = Path.Combine(Data, "VarnPlayerPrefs.dat");
        File.SetUnixFileMode(main, UnixFileMode.None);

        using (var host = Boot(Data, new PermissionsAsUser()))
        {
            host.RunSeconds(6f);
            var screen = EngineObject.FindObjectOfType<UI_Initialize>()!;
            Assert.Equal(PreInitialize.NEXT_LOAD_LEVEL_NAME, SceneManager.GetActiveScene().name);
            Assert.True(screen.noticeLabel!.gameObject.activeInHierarchy);
            Assert.Equal(UI_Initialize.SAVE_HELD_TEXT, screen.noticeLabel.text);
            Assert.Contains(host.Errors, m => m.Contains(main + " cannot be read", StringComparison.Ordinal) && m.Contains("playing with the backup", StringComparison.Ordinal));

            // A key goes on to the lobby, with the progress of the backup.
            InputState.Current.SetKey(KeyCode.Return, true);
            host.Step();
            InputState.Current.SetKey(KeyCode.Return, false);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 5f));
            var d = GameData.instance;
            Assert.True(d.coin.value >= 4321);
            // The change is accepted in memory; only the write is refused, as the next line shows.
            d.coin.value += 10;
            Assert.False(d.SaveProfile());
        }
        // The mode is checked before it is given back, because a new file put in this place would
        // not have it. SaveFiles can read the file only after the next line.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(main));
        File.SetUnixFileMode(main, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var after = SaveFiles();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(after[name]), name + " changed");
    }
}
