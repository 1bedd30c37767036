/*
 * Checks that GuestKeyMigration renames saved keys under "[Guest.GameData]" to "[GameData]", and
 * that it leaves the file alone when there is nothing to do, when loading failed or when the work
 * was done before. Each test builds a SettingsWorld, plants entries or raw bytes, loads the
 * settings, runs the migration, then compares the table and the number of main-file writes. The
 * done flag lives in the settings object, so it lasts over a restart only once the settings
 * themselves are saved.
 */
using Velmora.Game.Tests.Save;
using static Velmora.Game.Tests.Save.Prefs;

namespace Velmora.Game.Tests.Settings;

public class MigrationTests
{
    const string Flag = "bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID";

    [Fact]
    public void Guest_keys_are_renamed_in_place_and_of_two_claims_to_a_key_the_earlier_wins()
    {
        using var w = new SettingsWorld();
        PlayerPrefsFile.SetInt("[GameData] coin", 5);
        PlayerPrefsFile.SetInt("[Guest.GameData] coin", 9);
        PlayerPrefsFile.SetString("[Guest.GameData] name", "Ada");
        PlayerPrefsFile.SetFloat("other", 0.5f);
        // Here the guest entry comes before the plain one, so 3 beats 4. For coin the plain entry
        // came first, so 5 beats 9.
        PlayerPrefsFile.SetInt("[Guest.GameData] level", 3);
        PlayerPrefsFile.SetInt("[GameData] level", 4);
        PlayerPrefsFile.SetString("[guest.GameData] kept", "case counts");
        w.Settings.LoadSettings();

        GuestKeyMigration.MigrateGuestKeys();
        GuestKeyMigration.MigrateStep2();

        (string, object)[] expected =
        [
            ("[GameData] coin", 5), ("[GameData] name", "Ada"), ("other", 0.5f), ("[GameData] level", 3),
            ("[guest.GameData] kept", "case counts"),
        ];
        Assert.True(Same(expected, Table()), Show(Table()));
        // Both migration steps together cost a single write.
        Assert.Equal(1, w.Save.MainWrites);
        Assert.True(w.Settings.bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID);
        // The flag reaches the disk with the next settings save, not with the migration.
        Assert.DoesNotContain(SettingsWorld.P + Flag, PlayerPrefsFile.entries.Keys);

        w.Save.Restart();
        Assert.True(Same(expected, Table()), Show(Table()));
    }

    [Fact]
    public void With_nothing_to_rename_the_file_is_not_written()
    {
        using var w = new SettingsWorld();
        PlayerPrefsFile.SetInt("[GameData] coin", 5);
        PlayerPrefsFile.SetInt("[Guest] coin", 6); // not the guest scheme
        // This save is the one write counted at the end, so the migration must add none.
        Assert.True(PlayerPrefsFile.SaveToFile());
        w.Save.Restart();
        var before = Table();
        w.Settings.LoadSettings();

        GuestKeyMigration.MigrateGuestKeys();

        Assert.True(Same(before, Table()), Show(Table()));
        Assert.Equal(1, w.Save.MainWrites);
        Assert.True(w.Settings.bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID);
    }

    [Fact]
    public void A_file_that_failed_to_load_is_left_as_it_is()
    {
        var disk = new MemoryDisk();
        using var w = new SettingsWorld(disk);
        byte[] damaged = "@@@@ not a save"u8.ToArray();
        disk.Put(w.Save.MainPath, damaged);
        w.Save.Restart();
        Assert.False(PlayerPrefsFile.LoadFromFile());
        w.Settings.LoadSettings();

        GuestKeyMigration.MigrateGuestKeys();

        Assert.Equal(0, w.Save.MainWrites);
        Assert.Equal(damaged, disk[w.Save.MainPath]);
        // The damaged bytes are neither overwritten nor set aside as a corrupt copy.
        Assert.False(disk.Has(w.Save.CorruptPath));
    }

    [Fact]
    public void Once_the_flag_is_saved_the_migration_never_runs_again()
    {
        using var w = new SettingsWorld();
        var s = w.Settings;
        s.LoadSettings();
        GuestKeyMigration.MigrateGuestKeys();
        Assert.True(s.SaveSettings());
        // Planted after the flag was saved: a second run would rename this key, so finding 9 under
        // the old name proves that none took place.
        PlayerPrefsFile.SetInt("[Guest.GameData] coin", 9);
        PlayerPrefsFile.SaveToFile();
        int writes = w.Save.MainWrites;

        // Reloads the settings from disk, so the flag is read from the file and not left over in
        // memory.
        w.Restart();
        GuestKeyMigration.MigrateGuestKeys();

        Assert.Equal(9, PlayerPrefsFile.GetInt("[Guest.GameData] coin"));
        Assert.Equal(writes, w.Save.MainWrites);
    }
}
