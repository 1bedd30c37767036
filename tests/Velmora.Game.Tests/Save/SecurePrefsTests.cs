/*
 * Checks how SecurePrefs groups saves into transactions, converts value types, builds prefixed
 * keys and stores lists and maps. Each test opens a SaveWorld, whose preferences file is on a disk
 * in memory, writes through SecurePrefs, then looks at the raw PlayerPrefsFile entries for the
 * exact key and stored type. MainWrites counts renames onto the main file, so it tells how many
 * saves were completed. The key prefix and save depth are static: open the world before setting
 * them, because its constructor calls ResetForTests.
 */
namespace Velmora.Game.Tests.Save;

public class SecurePrefsTests
{
    /// <summary>
    /// A list item with two saved fields. A field left unset is 0, while a field missing from the
    /// file reads as -1 in the list test, so the two can be told apart.
    /// </summary>
    sealed class Bike
    {
        public int ID;
        public int mileage;
    }

    [Fact]
    public void Flush_inside_transactions_waits_and_the_outermost_true_writes_once()
    {
        using var w = new SaveWorld();
        SecurePrefs.keyPrefix = "[GameData] ";

        bool result = SecurePrefs.RunAndSave(() =>
        {
            SecurePrefs.SetProtectedInt("coin", 10);
            // True here means only that the save was accepted. The depth is 1, so the write is put
            // off, as the zero MainWrites below proves.
            Assert.True(SecurePrefs.Flush());
            Assert.True(SecurePrefs.RunAndSave(() =>
            {
                SecurePrefs.SetProtectedInt("oil", 3);
                SecurePrefs.Flush();
                return true;
            }));
            // An inner false decides nothing.
            Assert.False(SecurePrefs.RunAndSave(() => false));
            // By now a direct flush, an inner transaction returning true and a flush inside it
            // have all asked for a write. None may reach the disk before the outermost callback
            // returns.
            Assert.Equal(0, w.MainWrites);
            Assert.Equal(1, SecurePrefs.saveDepth);
            return true;
        });

        Assert.True(result);
        Assert.Equal(1, w.MainWrites);
        Assert.Equal(0, SecurePrefs.saveDepth);
        // Starts a new run on the same disk, so the reads below check what reached the file, not
        // what was left in memory.
        w.Restart();
        Assert.Equal(10, PlayerPrefsFile.GetInt("[GameData] coin", 0));
        Assert.Equal(3, PlayerPrefsFile.GetInt("[GameData] oil", 0));
    }

    [Fact]
    public void An_outer_false_writes_nothing_and_the_changes_go_with_the_next_write()
    {
        using var w = new SaveWorld();
        Assert.False(SecurePrefs.RunAndSave(() =>
        {
            SecurePrefs.SetProtectedInt("coin", 10);
            // The inner success cannot override the outer result: only the outermost return value
            // decides about writing.
            Assert.True(SecurePrefs.RunAndSave(() => true));
            return false;
        }));
        Assert.Equal(0, w.MainWrites);
        // Returning false is no rollback. The new value stays readable in memory and waits for a
        // later write.
        Assert.Equal(10, SecurePrefs.GetProtectedInt("coin", 0));

        Assert.True(SecurePrefs.Flush());
        Assert.Equal(1, w.MainWrites);
    }

    [Fact]
    public void A_callback_that_throws_restores_the_depth_writes_nothing_and_saving_goes_on()
    {
        using var w = new SaveWorld();
        var thrown = Assert.Throws<InvalidOperationException>(() => SecurePrefs.RunAndSave(() =>
        {
            SecurePrefs.SetProtectedInt("coin", 1);
            // Thrown at depth 2, so both levels must lower the depth while the exception unwinds.
            // A depth left above 0 would make later flushes wait for a transaction that no longer
            // exists.
            SecurePrefs.RunAndSave(() => throw new InvalidOperationException("broken"));
            return true;
        }));
        Assert.Equal("broken", thrown.Message);
        Assert.Equal(0, SecurePrefs.saveDepth);
        Assert.Equal(0, w.MainWrites);

        Assert.True(SecurePrefs.Flush());
        Assert.Equal(1, w.MainWrites);
        // A null callback counts as a failed transaction: it returns false without throwing and
        // leaves the depth balanced.
        Assert.False(SecurePrefs.RunAndSave(null!));
        Assert.Equal(0, SecurePrefs.saveDepth);
    }

    [Fact]
    public void Booleans_are_ints_and_longs_are_texts()
    {
        using var w = new SaveWorld();
        SecurePrefs.keyPrefix = "[GameSetting] ";
        SecurePrefs.SetProtectedBool("on", true);
        SecurePrefs.SetProtectedBool("off", false);
        // The magnitude is 2^53 + 1, which a double cannot hold exactly, so a detour through
        // floating point would change the last digit.
        SecurePrefs.SetProtectedLong("big", -9007199254740993);
        SecurePrefs.SetProtectedInt("two", 2);
        // Begins with digits but is no number as a whole. Reading it as a long must give the
        // default, not 12.
        SecurePrefs.SetProtectedString("text", "12x");

        Assert.Equal(1, PlayerPrefsFile.GetInt("[GameSetting] on", -1));
        Assert.Equal(0, PlayerPrefsFile.GetInt("[GameSetting] off", -1));
        Assert.Equal("-9007199254740993", PlayerPrefsFile.GetString("[GameSetting] big"));
        // The stored int is 2, so reading a boolean does not demand exactly 1.
        Assert.True(SecurePrefs.GetProtectedBool("two", false));
        // A stored 0 wins over the default of true; only a missing entry falls back to the
        // default.
        Assert.False(SecurePrefs.GetProtectedBool("off", true));
        Assert.True(SecurePrefs.GetProtectedBool("missing", true));
        Assert.False(SecurePrefs.GetProtectedBool("missing", false));
        Assert.Equal(-9007199254740993, SecurePrefs.GetProtectedLong("big", 0));
        Assert.Equal(42, SecurePrefs.GetProtectedLong("two", 42)); // an int entry is not a text
        Assert.Equal(42, SecurePrefs.GetProtectedLong("text", 42));
        Assert.Equal(42, SecurePrefs.GetProtectedLong("missing", 42));
        Assert.Equal(1.5f, SecurePrefs.GetProtectedFloat("missing", 1.5f));

        SecurePrefs.keyPrefix = null;
        SecurePrefs.SetProtectedInt("bare", 1);
        Assert.Contains("bare", PlayerPrefsFile.entries.Keys);
    }

    [Fact]
    public void Lists_save_under_numbered_keys_and_a_shorter_list_leaves_the_old_items()
    {
        using var w = new SaveWorld();
        SecurePrefs.keyPrefix = "[GameData] ";
        // Uses bare field names. While it runs, the list code has extended keyPrefix with the list
        // name and index, which gives keys such as "[GameData] purchaseMotorbikes.0.ID".
        void Write(Bike b)
        {
            SecurePrefs.SetProtectedInt("ID", b.ID);
            SecurePrefs.SetProtectedInt("mileage", b.mileage);
        }
        Bike Read() => new() { ID = SecurePrefs.GetProtectedInt("ID", -1), mileage = SecurePrefs.GetProtectedInt("mileage", -1) };

        SecurePrefs.SavePrefsList("purchaseMotorbikes", new List<Bike> { new() { ID = 4, mileage = 10 }, new() { ID = 7 }, new() { ID = 9 } }, Write);
        Assert.Equal("[GameData] ", SecurePrefs.keyPrefix);
        Assert.Equal(3, PlayerPrefsFile.GetInt("[GameData] purchaseMotorbikes.Count", 0));
        Assert.Equal(4, PlayerPrefsFile.GetInt("[GameData] purchaseMotorbikes.0.ID", 0));
        Assert.Equal(10, PlayerPrefsFile.GetInt("[GameData] purchaseMotorbikes.0.mileage", 0));
        Assert.Equal(9, PlayerPrefsFile.GetInt("[GameData] purchaseMotorbikes.2.ID", 0));

        // Only the count shrinks to 1. The entries of item 2 remain, so the count alone tells a
        // reader where the list ends.
        SecurePrefs.SavePrefsList("purchaseMotorbikes", new List<Bike> { new() { ID = 1 } }, Write);
        Assert.Equal(1, PlayerPrefsFile.GetInt("[GameData] purchaseMotorbikes.Count", 0));
        Assert.Equal(9, PlayerPrefsFile.GetInt("[GameData] purchaseMotorbikes.2.ID", 0));

        // Starts with an item of ID 0. The result holds just ID 1, so loading replaces the
        // contents instead of appending.
        var loaded = new List<Bike> { new() };
        SecurePrefs.LoadPrefsList("purchaseMotorbikes", loaded, Read);
        Assert.Equal([1], loaded.Select(b => b.ID));
        Assert.Equal("[GameData] ", SecurePrefs.keyPrefix);

        // Nothing flushed: the caller decides when the file is written.
        Assert.Equal(0, w.MainWrites);
    }

    [Fact]
    public void A_failing_item_writer_or_factory_leaves_the_prefix_as_it_was()
    {
        using var w = new SaveWorld();
        SecurePrefs.keyPrefix = "[GameData] ";
        // Fails on the second item, when the prefix has already been extended for it, so it must
        // be restored on the way out of an exception too.
        Assert.Throws<InvalidOperationException>(() =>
            SecurePrefs.SavePrefsList("l", new List<int> { 1, 2 }, i => { if (i == 2) throw new InvalidOperationException(); }));
        Assert.Equal("[GameData] ", SecurePrefs.keyPrefix);
        // This load and the next rely on the count entry left by the failed save above. Without a
        // count there would be no item to read and the factories would not run.
        Assert.Throws<InvalidOperationException>(() =>
            SecurePrefs.LoadPrefsList<int>("l", new List<int>(), () => throw new InvalidOperationException()));
        Assert.Equal("[GameData] ", SecurePrefs.keyPrefix);
        Assert.Throws<InvalidOperationException>(() =>
            SecurePrefs.LoadPrefsDictionary<string, int>("l", new Dictionary<string, int>(), () => throw new InvalidOperationException(), () => 0));
        Assert.Equal("[GameData] ", SecurePrefs.keyPrefix);
    }

    [Fact]
    public void Maps_save_keys_and_values_apart_skip_null_keys_and_keep_the_first_pair()
    {
        using var w = new SaveWorld();
        SecurePrefs.keyPrefix = "P ";
        // Keys and values get separate prefixes, "m.0.Key." and "m.0.Value.", so both writers
        // could even use the same field name.
        SecurePrefs.SavePrefsDictionary("m", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 },
            k => SecurePrefs.SetProtectedString("k", k), v => SecurePrefs.SetProtectedInt("v", v));
        Assert.Equal(2, PlayerPrefsFile.GetInt("P m.Count", 0));
        Assert.Equal("a", PlayerPrefsFile.GetString("P m.0.Key.k"));
        Assert.Equal(2, PlayerPrefsFile.GetInt("P m.1.Value.v", 0));

        // A third pair repeating "a" and a fourth without a key.
        PlayerPrefsFile.SetInt("P m.Count", 4);
        PlayerPrefsFile.SetString("P m.2.Key.k", "a");
        PlayerPrefsFile.SetInt("P m.2.Value.v", 99);
        PlayerPrefsFile.SetInt("P m.3.Value.v", 5);

        // The "old" pair must be gone afterwards: loading a map replaces its contents.
        var map = new Dictionary<string, int> { ["old"] = 0 };
        int valueReads = 0;
        SecurePrefs.LoadPrefsDictionary("m", map, () => SecurePrefs.GetProtectedString("k"), () => { valueReads++; return SecurePrefs.GetProtectedInt("v", -1); });
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, map);
        // Pairs 0, 1 and 2 have keys, so their values are read; the 99 of pair 2 is then dropped
        // because "a" is already present. Pair 3 has no key and is skipped before its value is
        // read.
        Assert.Equal(3, valueReads);
        Assert.Equal("P ", SecurePrefs.keyPrefix);
    }
}

public class SavedCountTests
{
    /// <summary>
    /// The count comes from the file, so loading must limit it. Two billion would otherwise mean as
    /// many loop turns, and a negative count must give an empty result. When the list is loaded the
    /// table holds one entry, so at most one item may come back. In the map each key reads as 0, so
    /// repeats collapse into one pair.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000)]
    [InlineData(-5)]
    public void A_damaged_list_count_cannot_run_away(int savedCount)
    {
        using var w = new SaveWorld();
        SecurePrefs.keyPrefix = "[GameData] ";
        SecurePrefs.SetProtectedInt("bikes.Count", savedCount);
        var loaded = new List<int>();
        SecurePrefs.LoadPrefsList("bikes", loaded, () => SecurePrefs.GetProtectedInt("ID", 0));
        Assert.InRange(loaded.Count, 0, PlayerPrefsFile.entries.Count);
        var map = new Dictionary<int, int>();
        SecurePrefs.SetProtectedInt("map.Count", savedCount);
        SecurePrefs.LoadPrefsDictionary<int, int>("map", map, () => SecurePrefs.GetProtectedInt("k", 0), () => 1);
        Assert.InRange(map.Count, 0, 1);
    }
}
