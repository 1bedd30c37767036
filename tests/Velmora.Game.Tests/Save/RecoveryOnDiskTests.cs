/*
 * Runs the recovery rules on real files, including ones the player may not read. Each Case
 * describes the files at the start, what should load, whether a save may follow and what must be
 * logged. One theory takes a case through load, change, save and reload, and checks the main,
 * backup and kept-aside files on the way. PermissionsAsUser sits between the game and the disk and
 * refuses access by file mode. A separate test covers how several damaged files are kept in turn.
 */
using Velmora.Engine;
using static Velmora.Game.Tests.Save.Prefs;

namespace Velmora.Game.Tests.Save;

/// <summary>
/// The real disk, with reads refused the way they are for a player without permission (the tests
/// may run as a user whom no file mode stops).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class PermissionsAsUser : IPrefsFileLayer
{
    readonly DiskFileLayer _disk = DiskFileLayer.Instance;

    static void Check(string path)
    {
        // Only an existing file can be refused; a missing one is left to the real disk. Mode None
        // has no UserRead bit, so the test gives 0 and throws.
        if (System.IO.File.Exists(path) && (System.IO.File.GetUnixFileMode(path) & UnixFileMode.UserRead) == 0)
            throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
    }

    public bool Exists(string path) => _disk.Exists(path);
    public bool IsFolder(string path) => _disk.IsFolder(path);
    public byte[] ReadAllBytes(string path) { Check(path); return _disk.ReadAllBytes(path); }
    public void CreateFolder(string path) => _disk.CreateFolder(path);
    /// <summary>
    /// Writing is refused on the same read bit. Rename and Delete are not checked here, so the game
    /// itself must hold back from replacing an unreadable file.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> data) { Check(path); _disk.Write(path, data); }
    public void Flush(string path) => _disk.Flush(path);
    public void Rename(string from, string to) => _disk.Rename(from, to);
    public void Delete(string path) => _disk.Delete(path);
}

/// <summary>Every kind of damaged, cut, changed, unreadable or misplaced save, on real files: what loads and what is on disk after.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RecoveryOnDiskTests : IDisposable
{
    /// <summary>
    /// 23 entries, race0 = 0 up to race19 = 133, so that a short cut at the end costs only the last
    /// one.
    /// </summary>
    static readonly (string Key, object Value)[] Good =
        [("coin", 500), ("name", "Ada"), ("vol", 0.5f), .. Enumerable.Range(0, 20).Select(i => ("race" + i, (object)(i * 7)))];

    /// <summary>
    /// Its coin differs from both 500 and 900, so the table shows which file was loaded.
    /// </summary>
    static readonly (string Key, object Value)[] Backup = [("coin", 400), ("name", "Ada")];

    /// <summary>
    /// Builds file text from a table. Numbers use the invariant culture, so 0.5 keeps its point on
    /// any machine. A value that is neither int nor float is cast to string, so another type would
    /// throw.
    /// </summary>
    static string TextOf((string Key, object Value)[] table) => string.Concat(table.Select(e => e.Value switch
    {
        int i => Piece("i", e.Key, i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        float f => Piece("f", e.Key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        _ => Piece("s", e.Key, (string)e.Value),
    }));

    static readonly string GoodText = TextOf(Good);
    static readonly byte[] GoodFile = Signed(GoodText);
    static readonly byte[] BackupFile = Signed(TextOf(Backup));

    // coin 500 read as 900: every entry still reads, only the digest tells.
    static readonly byte[] ChangedFile = File(DigestPiece(GoodText) + GoodText.Replace("coin" + Sep + "500", "coin" + Sep + "900", StringComparison.Ordinal));
    /// <summary>
    /// What loads from ChangedFile when there is no backup: the wrong coin is kept, since nothing
    /// better exists.
    /// </summary>
    static readonly (string, object)[] Changed = [("coin", 900), .. Good.Skip(1)];

    /// <summary>
    /// Signed after the edit, so the digest matches and only the value 3x5 fails to parse.
    /// </summary>
    static readonly byte[] BadValueFile = Signed(GoodText.Replace("race5" + Sep + "35", "race5" + Sep + "3x5", StringComparison.Ordinal));

    // Seven characters short: not a whole number of Base64 groups.
    static readonly byte[] CutFile = GoodFile[..^7];

    /// <summary>
    /// One row of the theory. Null bytes mean no such file, and an empty Log means that nothing
    /// above Info may be logged.
    /// </summary>
    public sealed record Case(
        string Name,
        byte[]? Main,
        byte[]? BackupBytes,
        (string, object)[] Loaded,
        bool Saves,
        string Log = "",
        bool MainDenied = false,
        bool BackupDenied = false,
        bool MainIsFolder = false,
        bool KeptAside = false)
    {
        /// <summary>
        /// Names the case in test results in place of its arrays.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the tables and
    /// files it uses. The cut file loses only part of its last entry, hence Good[..^1]. Cases that
    /// load everything pass Good itself, which the theory relies on.
    /// </summary>
    static readonly Case[] Cases =
    [
        new("a good file", GoodFile, null, Good, true),
        new("a file of an older version, without the digest", File(GoodText), null, Good, true),
        new("a character changed on disk, with a good backup", ChangedFile, BackupFile, Backup, true, "does not match its digest", KeptAside: true),
        new("a character changed on disk, no backup", ChangedFile, null, Changed, true, "does not match its digest", KeptAside: true),
        new("cut short, no backup", CutFile, null, Good[..^1], true, "entries that read", KeptAside: true),
        new("cut short, with a good backup", CutFile, BackupFile, Backup, true, "loaded the backup", KeptAside: true),
        new("one bad value, no backup", BadValueFile, null, Good.Where(e => e.Key != "race5").ToArray(), true, "1 that did not read were skipped", KeptAside: true),
        new("the main file cannot be read, good backup", GoodFile, BackupFile, Backup, false, "cannot be read", MainDenied: true),
        new("the main file cannot be read, no backup", GoodFile, null, [], false, "nothing is saved this run", MainDenied: true),
        new("the backup cannot be read", GoodFile, BackupFile, Good, true, "left as it is and not refreshed", BackupDenied: true),
        new("a folder where the main file goes", null, BackupFile, Backup, false, "is a folder, not a file", MainIsFolder: true),
        new("an empty main file, no backup", [], null, [], true, "is empty and the backup is missing"),
        new("an empty main file, with a good backup", [], BackupFile, Backup, true, "is empty; loaded the backup"),
        new("neither file (the first run)", null, null, [], true),
    ];

    public static TheoryData<Case> All => new(Cases);

    /// <summary>
    /// Set before the constructor body runs, so the data folder is known when the file layer is
    /// replaced.
    /// </summary>
    readonly HeadlessHost _host = new();

    public RecoveryOnDiskTests()
    {
        PlayerPrefsFile.UseFileLayer(new PermissionsAsUser());
        SecurePrefs.ResetForTests();
    }

    public void Dispose()
    {
        // Gives back read and write access that a case took away, before the host is disposed.
        foreach (var f in Directory.GetFiles(_host.DataPath)) System.IO.File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        PlayerPrefsFile.UseFileLayer(null);
        _host.Dispose();
    }

    /// <summary>
    /// Joined without a slash, so the file name constants must begin with one.
    /// </summary>
    string MainPath => _host.DataPath + PlayerPrefsFile.FILE_NAME;
    string BackupPath => _host.DataPath + PlayerPrefsFile.BACKUP_FILE_NAME;

    static void Put(string path, byte[]? bytes, bool denied)
    {
        if (bytes is null) return;
        System.IO.File.WriteAllBytes(path, bytes);
        // The mode is removed after the bytes are written, as the write needs access itself.
        if (denied) System.IO.File.SetUnixFileMode(path, UnixFileMode.None);
    }

    /// <summary>
    /// Null stands for a missing file, so comparing with null checks that the file is absent.
    /// </summary>
    static byte[]? Read(string path) => System.IO.File.Exists(path) ? System.IO.File.ReadAllBytes(path) : null;

    [Theory]
    [MemberData(nameof(All))]
    public void Each_kind_of_damage_loads_what_can_be_trusted_and_never_loses_a_file(Case c)
    {
        Put(MainPath, c.Main, c.MainDenied);
        Put(BackupPath, c.BackupBytes, c.BackupDenied);
        // Main is null in the folder case, so nothing has been written at this path.
        if (c.MainIsFolder) Directory.CreateDirectory(MainPath);
        // Clears lines logged while setting up, so that the checks below see only those of this
        // load.
        Debug.ClearEntries();

        // What was loaded.
        PlayerPrefsFile.Restart();
        var loaded = Table();
        Assert.True(Same(c.Loaded, loaded), c.Name + ": loaded " + Show(loaded));
        // Info lines are left out because even a normal start logs one.
        var lines = _host.Log.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();
        if (c.Log.Length > 0) Assert.Contains(lines, m => m.Contains(c.Log, StringComparison.Ordinal));
        else Assert.Empty(lines);

        // A save of the next change.
        byte[]? backupAtStart = Read(BackupPath);
        PlayerPrefsFile.SetInt("coin", 1234);
        Assert.Equal(c.Saves, PlayerPrefsFile.SaveToFile());

        // What is on disk afterwards.
        Assert.Empty(Directory.GetFiles(_host.DataPath, "*.tmp"));
        if (c.MainIsFolder) Assert.True(Directory.Exists(MainPath));
        if (c.MainDenied)
        {
            // Still mode None: the save did not put a new, readable file in its place. Access is
            // given only afterwards, to compare the bytes.
            Assert.Equal(UnixFileMode.None, System.IO.File.GetUnixFileMode(MainPath));
            System.IO.File.SetUnixFileMode(MainPath, UnixFileMode.UserRead);
            Assert.Equal(c.Main, Read(MainPath));
            // The refusal lasts, with savingHeld set while the main file cannot be read.
            Assert.NotNull(PlayerPrefsFile.savingHeld);
        }
        if (c.BackupDenied)
        {
            System.IO.File.SetUnixFileMode(BackupPath, UnixFileMode.UserRead);
            Assert.Equal(c.BackupBytes, Read(BackupPath));
        }
        else if (c.Main is { Length: > 0 } && c.Loaded == Good)
        {
            // The branch compares arrays by reference, so it is taken only by cases that name Good
            // itself.
            Assert.Equal(c.Main, backupAtStart); // the backup is refreshed from a file that read in full
        }
        else
        {
            Assert.Equal(c.BackupBytes, Read(BackupPath)); // and from nothing else
        }
        string corrupt = MainPath + PlayerPrefsFile.CORRUPT_SUFFIX;
        // Covers both outcomes: the damaged bytes are there unchanged, or no such file was made.
        Assert.Equal(c.KeptAside ? c.Main : null, Read(corrupt));

        // A case that may not save has no new file to read back.
        if (!c.Saves) return;
        // The save is a file of this version that reads back whole.
        string written = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(System.Text.Encoding.ASCII.GetString(Read(MainPath)!)));
        Assert.StartsWith("s" + Sep + "{VPP.Digest}" + Sep, written, StringComparison.Ordinal);
        Decode(Read(MainPath)!); // its digest matches
        PlayerPrefsFile.Restart();
        // The loaded table with the new coin. When no coin was loaded, as on the first run, it is
        // added instead.
        var expected = c.Loaded.Select(e => e.Item1 == "coin" ? ("coin", (object)1234) : e).ToList();
        if (!expected.Any(e => e.Item1 == "coin")) expected.Add(("coin", 1234));
        Assert.True(Same(expected, Table()), c.Name + ": after the save " + Show(Table()));
    }

    [Fact]
    public void The_last_three_damaged_files_are_kept_aside()
    {
        // Each file has its own coin and a value that does not parse, so the four differ and each
        // counts as damaged.
        var damaged = Enumerable.Range(1, 4).Select(i => File(Piece("i", "coin", i.ToString(System.Globalization.CultureInfo.InvariantCulture)) + Piece("i", "bad", "x" + i))).ToList();
        foreach (var file in damaged)
        {
            System.IO.File.WriteAllBytes(MainPath, file);
            // The restart makes the load see the damage, and the save then puts that file aside.
            PlayerPrefsFile.Restart();
            Assert.True(PlayerPrefsFile.SaveToFile());
        }
        string corrupt = MainPath + PlayerPrefsFile.CORRUPT_SUFFIX;
        // The newest copy has no number and older ones move up: after four files the order is 4,
        // 3, 2, and the first is gone.
        Assert.Equal(damaged[3], Read(corrupt));
        Assert.Equal(damaged[2], Read(corrupt + ".1"));
        Assert.Equal(damaged[1], Read(corrupt + ".2"));
        Assert.False(System.IO.File.Exists(corrupt + ".3"));

        // The same damaged file met twice is kept once.
        System.IO.File.WriteAllBytes(MainPath, damaged[3]);
        PlayerPrefsFile.Restart();
        Assert.True(PlayerPrefsFile.SaveToFile());
        // Had the file been kept again, the copies would have moved and .1 would hold damaged[3].
        Assert.Equal(damaged[2], Read(corrupt + ".1"));
    }
}
