/*
 * Tests how saved prefs survive damaged files, failed writes and crashes, mostly on a disk held in
 * memory. SaveWorld supplies that disk with its paths and logs; a test puts files on it, reads the
 * table, which triggers the load, then saves and restarts to see what comes back. The disk numbers
 * its operations, and FailAt picks the one that fails, so a test must finish loading before it
 * counts from Ops. The crash test first records a clean run and then repeats it with a crash at
 * each operation. The last tests use real files.
 */
using System.Text;
using Velmora.Engine;
using static Velmora.Game.Tests.Save.Prefs;

namespace Velmora.Game.Tests.Save;

public class PrefsRecoveryTests
{
    /// <summary>
    /// The same three entries as Good below, as file text; change both together.
    /// </summary>
    static readonly string GoodText = Piece("i", "coin", "500") + Piece("s", "name", "Ada") + Piece("f", "vol", "0.5");
    static readonly (string, object)[] Good = [("coin", 500), ("name", "Ada"), ("vol", 0.5f)];

    static byte[] NotUtf8()
    {
        var bytes = Encoding.UTF8.GetBytes(Piece("i", "coin", "600") + Piece("s", "name", "B")).ToList();
        // 0xFF and 0xC0 cannot occur in UTF-8. They go just before the last section mark, inside
        // the name's value, while the Base64 around them stays valid.
        bytes.InsertRange(bytes.Count - Sec.Length, new byte[] { 0xFF, 0xC0 });
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(bytes.ToArray()));
    }

    /// <summary>
    /// Gives the main file for a named damage, or null for no file at all. The cut takes eight
    /// characters, two whole Base64 groups, so the rest still decodes and only the last entry has
    /// lost its end.
    /// </summary>
    static byte[]? Damaged(string kind) => kind switch
    {
        "missing" => null,
        "not Base64" => "@@@@ not a save"u8.ToArray(),
        "bad value" => File(Piece("i", "coin", "600") + Piece("i", "x", "oops") + Piece("s", "name", "Bo")),
        "repeated key" => File(Piece("i", "coin", "600") + Piece("i", "coin", "700")),
        "cut off" => File(GoodText + Piece("i", "more", "1"))[..^8],
        "empty" => [],
        "not UTF-8" => NotUtf8(),
        "changed on disk" => Changed(),
        _ => throw new ArgumentException(kind),
    };

    // One digit changed in a file the game wrote: every entry still reads, only the digest tells.
    static byte[] Changed()
    {
        // The digest is taken from the text with 600 and put in front of the text with 900, so the
        // two disagree.
        string text = Decode(Signed(Piece("i", "coin", "600") + Piece("s", "name", "Bo")));
        return File(DigestPiece(text) + text.Replace("600", "900", StringComparison.Ordinal));
    }

    /// <summary>
    /// Must list the same names as the switch in Damaged, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Damages => ["missing", "not Base64", "bad value", "repeated key", "cut off", "empty", "not UTF-8", "changed on disk"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_main_file_that_does_not_read_in_full_gives_way_to_the_backup_and_is_kept_aside(string kind)
    {
        using var w = new SaveWorld();
        byte[] backup = File(GoodText);
        byte[]? main = Damaged(kind);
        w.Disk.Put(w.BackupPath, backup);
        // Files are put in place before the first use of the table, because that use does the
        // loading.
        if (main is not null) w.Disk.Put(w.MainPath, main);

        Assert.True(Same(Good, Table()), Show(Table()));
        Assert.Contains(w.Warnings, m => m.Contains("loaded the backup", StringComparison.Ordinal));
        Assert.Equal(backup, w.Disk[w.BackupPath]); // refreshed only from a main file that reads in full

        // Loading alone does not move the damaged file; the save is what must put it aside before
        // replacing it.
        PlayerPrefsFile.SetInt("coin", 501);
        Assert.True(PlayerPrefsFile.SaveToFile());
        // A missing or empty file has no content to keep.
        bool keptAside = kind is not ("missing" or "empty");
        Assert.Equal(keptAside, w.Disk.Has(w.CorruptPath));
        if (keptAside) Assert.Equal(main, w.Disk[w.CorruptPath]);

        w.Restart();
        Assert.True(Same([("coin", 501), ("name", "Ada"), ("vol", 0.5f)], Table()), Show(Table()));
        // The restart found a main file that reads in full, so the backup now follows it.
        Assert.Equal(w.Disk[w.MainPath], w.Disk[w.BackupPath]);
    }

    [Fact]
    public void A_good_main_file_refreshes_the_backup_and_a_second_start_writes_nothing()
    {
        using var w = new SaveWorld();
        w.Disk.Put(w.MainPath, File(GoodText));
        Assert.True(Same(Good, Table()));
        Assert.Equal(w.Disk[w.MainPath], w.Disk[w.BackupPath]);
        Assert.DoesNotContain(w.Warnings, m => m.Contains("PlayerPrefsFile", StringComparison.Ordinal));

        // Ops counts changes to the disk. If it stays the same over a restart, the backup already
        // matched and was not written again.
        int ops = w.Disk.Ops;
        w.Restart();
        Assert.True(Same(Good, Table()));
        Assert.Equal(ops, w.Disk.Ops);
        Assert.Equal(w.Disk[w.MainPath], w.Disk[w.BackupPath]);
    }

    [Fact]
    public void First_run_starts_empty_and_quietly()
    {
        using var w = new SaveWorld();
        Assert.Empty(PlayerPrefsFile.entries);
        Assert.Equal(0, PlayerPrefsFile.GetInt("coin", 0));
        Assert.Empty(w.Warnings);
        Assert.Empty(w.Errors);
        // The data path is still logged, but neither as a warning nor as an error.
        Assert.Contains(w.Host.Log, e => e.Message == "[PlayerPrefsFile] " + w.Host.DataPath);
    }

    [Fact]
    public void With_no_good_file_the_readable_part_loads_and_is_never_saved_over()
    {
        using var w = new SaveWorld();
        // The bad entry stands before a good one, which shows that reading goes on past it.
        byte[] main = File(Piece("i", "coin", "600") + Piece("s", "name", "Bo") + Piece("i", "bad", "x") + Piece("i", "kept", "1"));
        w.Disk.Put(w.MainPath, main);
        // Not Base64 and with no readable entry, so the backup cannot help.
        w.Disk.Put(w.BackupPath, "garbage!"u8.ToArray());

        Assert.True(Same([("coin", 600), ("name", "Bo"), ("kept", 1)], Table()), Show(Table()));
        Assert.Contains(w.Errors, m => m.Contains("loaded the 3 entries that read", StringComparison.Ordinal) && m.Contains("1 that did not read were skipped", StringComparison.Ordinal));

        Assert.True(PlayerPrefsFile.SaveToFile());
        // The damaged bytes are kept exactly as they were, including the entry that could not be
        // read.
        Assert.Equal(main, w.Disk[w.CorruptPath]);
        Assert.True(PlayerPrefsFile.SaveToFile()); // kept aside once, before the first save only
        // Still one rename after two saves: the second save replaces a good file and has nothing
        // to put aside.
        Assert.Equal(1, w.Disk.RenamesTo(w.CorruptPath));
    }

    [Theory]
    [InlineData(0)] // the write of the temporary file
    [InlineData(1)] // its flush
    [InlineData(2)] // the rename over the main file
    public void A_failed_write_is_reported_keeps_the_old_file_and_the_next_save_tries_again(int failingStep)
    {
        using var w = new SaveWorld();
        w.Disk.Put(w.MainPath, File(GoodText));
        // Loads now, because refreshing the backup uses disk operations of its own, which would
        // shift the count below.
        _ = PlayerPrefsFile.entries;
        byte[] before = w.Disk[w.MainPath]!;

        // FailAt is an absolute number: with 3 operations done, step 2 makes operation 5 fail.
        w.Disk.FailAt = w.Disk.Ops + failingStep;
        bool result = SecurePrefs.RunAndSave(() =>
        {
            SecurePrefs.SetProtectedInt("coin", 777);
            return true;
        });

        // The action itself returned true, so the false comes from the save that follows it.
        Assert.False(result);
        Assert.Contains(w.Errors, m => m.Contains("could not write", StringComparison.Ordinal) && m.Contains("simulated failure", StringComparison.Ordinal));
        Assert.Contains("simulated failure", PlayerPrefsFile.lastWriteError);
        Assert.Equal(before, w.Disk[w.MainPath]);
        // The new value stays in memory after the failure, which is what lets the later Flush
        // write it.
        Assert.Equal(777, PlayerPrefsFile.GetInt("coin", 0));
        Assert.DoesNotContain(w.Disk.Paths, p => p.EndsWith(".tmp", StringComparison.Ordinal));

        // Only one operation was set to fail, so this save goes through and clears lastWriteError.
        Assert.True(SecurePrefs.Flush());
        Assert.Null(PlayerPrefsFile.lastWriteError);
        w.Restart();
        Assert.Equal(777, PlayerPrefsFile.GetInt("coin", 0));
    }

    [Fact]
    public void A_failing_keep_aside_refuses_the_save_rather_than_lose_the_damaged_file()
    {
        using var w = new SaveWorld();
        byte[] main = File(Piece("i", "coin", "600") + Piece("i", "bad", "x"));
        w.Disk.Put(w.MainPath, main);
        // Loads first, so that the next operation counted is the save's own.
        _ = PlayerPrefsFile.entries;

        w.Disk.FailAt = w.Disk.Ops; // the write of the kept-aside copy
        Assert.False(PlayerPrefsFile.SaveToFile());
        Assert.Equal(main, w.Disk[w.MainPath]);
        Assert.Contains(w.Errors, m => m.Contains("not saving over it", StringComparison.Ordinal));

        // The refusal is not final: the next save puts the damaged file aside and then writes.
        Assert.True(PlayerPrefsFile.SaveToFile());
        Assert.Equal(main, w.Disk[w.CorruptPath]);
    }

    // ---- crash safety ----

    /// <summary>Three saves, each changing, adding and growing entries.</summary>
    static void Change(int step)
    {
        // Step 2 sets coin to 1002, note2 to 80 times 'c' and vol to 0.5. The values differ at
        // each step, so no two states can be confused.
        PlayerPrefsFile.SetInt("coin", 1000 + step);
        PlayerPrefsFile.SetString("note" + step, new string((char)('a' + step), 40 * step));
        PlayerPrefsFile.SetFloat("vol", step / 4f);
    }

    public static TheoryData<string> StartingDisks => ["good main", "damaged main with a good backup", "first run"];

    /// <summary>
    /// Builds a new disk on each call, since a run changes it. The first run matches neither
    /// condition and gets an empty disk.
    /// </summary>
    static MemoryDisk StartingDisk(string kind, string main, string backup)
    {
        var disk = new MemoryDisk();
        if (kind == "good main") disk.Put(main, File(GoodText));
        if (kind == "damaged main with a good backup")
        {
            disk.Put(main, File(Piece("i", "coin", "1") + Piece("i", "x", "?")));
            disk.Put(backup, File(GoodText));
        }
        return disk;
    }

    [Theory]
    [MemberData(nameof(StartingDisks))]
    public void A_crash_at_any_write_flush_or_rename_leaves_the_state_before_or_after_that_save(string kind)
    {
        using var w = new SaveWorld();
        string main = w.MainPath, backup = w.BackupPath;

        // A run without a crash gives the states and where each save's operations begin.
        w.Restart(StartingDisk(kind, main, backup));
        // states[0] is the table after loading, and states[n] the table after save n.
        var states = new List<List<(string, object)>> { Table() };
        var saveStarts = new List<int>();
        for (int step = 1; step <= 3; step++)
        {
            // Noted before the save, so it is the number of the first operation that save makes.
            saveStarts.Add(w.Disk.Ops);
            Change(step);
            Assert.True(PlayerPrefsFile.SaveToFile());
            states.Add(Table());
        }
        int total = w.Disk.Ops;
        // Three saves with at least a write, a flush and a rename each.
        Assert.True(total >= 9);

        for (int k = 0; k < total; k++)
        {
            var disk = StartingDisk(kind, main, backup);
            disk.FailAt = k;
            disk.Crash = true;
            w.Restart(disk);
            // Loads before any change, so a crash during start-up happens at the same operation as
            // in the clean run.
            _ = PlayerPrefsFile.entries;
            for (int step = 1; step <= 3; step++)
            {
                Change(step);
                // The result is not checked, because a save at or after the crash may fail.
                PlayerPrefsFile.SaveToFile();
            }
            // Makes sure the repeated run did reach operation k; otherwise the round would prove
            // nothing.
            Assert.True(disk.Crashed);

            // With saves starting at 2, 5 and 8, operation 6 gives 2: it is in the second save, so
            // states[1] or states[2] may load.
            int save = saveStarts.Count(s => s <= k); // 0: during start-up
            var allowed = save == 0 ? new[] { states[0] } : new[] { states[save - 1], states[save] };

            var survived = disk.AfterCrash();
            w.Restart(survived);
            var loaded = Table();
            Assert.True(allowed.Any(a => Same(a, loaded)), $"crash at operation {k} (save {save}) loaded {Show(loaded)}");

            // And the state holds through another start with no save in between.
            w.Restart();
            // The first start may repair files on disk, and that repair must not change what loads
            // next.
            Assert.True(Same(loaded, Table()), $"crash at operation {k}: second start changed the table");
        }
    }

    // ---- the real disk ----

    [Fact]
    public void The_real_disk_gets_the_file_by_temporary_file_and_rename()
    {
        using var host = new HeadlessHost();
        // Null selects the real disk. The layer is static, so the finally block sets it again for
        // later tests.
        PlayerPrefsFile.UseFileLayer(null);
        try
        {
            string main = host.DataPath + "/VarnPlayerPrefs.dat";
            PlayerPrefsFile.SetInt("coin", 5);
            Assert.True(PlayerPrefsFile.SaveToFile());
            Assert.Equal(PlayerPrefsFile.serializedText, System.IO.File.ReadAllText(main));
            Assert.False(System.IO.File.Exists(main + ".tmp"));

            PlayerPrefsFile.Restart();
            Assert.Equal(5, PlayerPrefsFile.GetInt("coin", 0));
            // The restart read the main file in full and copied it to the backup.
            Assert.Equal(System.IO.File.ReadAllBytes(main), System.IO.File.ReadAllBytes(host.DataPath + "/VarnPlayerPrefs.dat.bak"));

            // A folder in the way of the main file: the save fails, says why, and leaves no litter.
            System.IO.File.Delete(main);
            // A file cannot be renamed over a folder, so the save fails at its last step, when the
            // temporary file already exists.
            Directory.CreateDirectory(main);
            Assert.False(PlayerPrefsFile.SaveToFile());
            Assert.Contains(host.Errors, m => m.Contains("could not write", StringComparison.Ordinal));
            Assert.False(System.IO.File.Exists(main + ".tmp"));
        }
        finally
        {
            PlayerPrefsFile.UseFileLayer(null);
        }
    }

    [Fact]
    public void A_new_data_folder_starts_a_new_table()
    {
        // Disposed before the second host starts, so only static state could carry the coin over.
        using (var first = new HeadlessHost())
        {
            PlayerPrefsFile.UseFileLayer(null);
            PlayerPrefsFile.SetInt("coin", 9);
            Assert.True(PlayerPrefsFile.SaveToFile());
        }
        using var second = new HeadlessHost();
        Assert.Equal(0, PlayerPrefsFile.GetInt("coin", 0));
        // The table is tied to the data folder, so a new host is noticed without a call to
        // Restart.
        Assert.Equal(second.DataPath, PlayerPrefsFile.dataPath);
    }
}
