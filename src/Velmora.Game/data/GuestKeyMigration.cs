using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Rewrites, once per installation, the keys of the old guest-account scheme: "[Guest." + rest
/// becomes "[" + rest. Runs after the settings are loaded and before the profile is.
/// </summary>
public static class GuestKeyMigration
{
    public const string GUEST_PREFIX = "[Guest.";

    /// <summary>
    /// Renames the guest keys in file order; where the new key is already taken, the earlier entry
    /// wins and the later one is dropped. The file is written at once, but only when something
    /// changed: a file that failed to load (an empty table) is never replaced. The settings flag
    /// is set in memory and reaches the disk with the next settings save.
    /// </summary>
    public static void MigrateGuestKeys()
    {
        var settings = GameSetting.instance;
        if (settings.bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID) return;

        var old = PlayerPrefsFile.entries;
        var table = new OrderedDictionary<string, object>(old.Count, StringComparer.Ordinal);
        int renamed = 0, dropped = 0;
        foreach (var (key, value) in old)
        {
            string newKey = key;
            if (key.StartsWith(GUEST_PREFIX, StringComparison.Ordinal))
            {
                newKey = "[" + key.Substring(GUEST_PREFIX.Length);
                renamed++;
            }
            if (!table.TryAdd(newKey, value)) dropped++;
        }

        if (renamed > 0 || dropped > 0)
        {
            PlayerPrefsFile.entries = table;
            Debug.Log("[GuestKeyMigration] renamed " + renamed + " guest keys, dropped " + dropped + " already present");
            PlayerPrefsFile.SaveToFile();
        }
        settings.bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID = true;
    }

    /// <summary>The second step of the old migration; nothing is left for it to do.</summary>
    public static void MigrateStep2() { }
}
