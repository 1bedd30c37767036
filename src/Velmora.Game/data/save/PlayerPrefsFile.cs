using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one store behind all saved progress and settings: an ordered table of typed entries kept in
/// memory and written as a whole to one file in the data folder. The state is made on first use.
/// </summary>
/// <remarks>
/// Saving writes a temporary file beside the main one, flushes it to disk and renames it over the
/// main file, so a crash leaves the old file or the new one. At start-up a main file that does not
/// read in full gives way to a backup that does; the damaged file is kept aside before the first
/// save of the run overwrites it.
/// </remarks>
public static class PlayerPrefsFile
{
    public const string FILE_NAME = "/VarnPlayerPrefs.dat";
    public const string BACKUP_FILE_NAME = "/VarnPlayerPrefs.dat.bak";
    public const string CORRUPT_SUFFIX = ".corrupt";
    public const string TEMP_SUFFIX = ".tmp";

    public const string separator = PrefsCodec.Separator;
    public const string sectionMarker = PrefsCodec.SectionMarker;

    static IPrefsFileLayer s_layer = DiskFileLayer.Instance;
    static bool s_started;
    static string s_dataPath = "";
    static string s_filePath = "";
    static string s_backupPath = "";
    static string s_corruptPath = "";
    static string s_fileTemp = "";
    static string s_backupTemp = "";
    static string s_corruptTemp = "";
    static OrderedDictionary<string, object> s_entries = new(StringComparer.Ordinal);
    static StringBuilder s_builder = new(4096);

    // The main file did not load in full: keep it (its bytes, or the file itself when it could not
    // be read) aside before anything is written over it.
    static bool s_keepAside;
    static byte[]? s_failedMain;

    static string? s_lastWriteError;

    // Saving held for this run (the game's own data did not load): nothing is written at all.
    static readonly RunLocal<string?> s_runHold = new();
    static string? s_reportedHold;

    /// <summary>The data folder the table belongs to.</summary>
    public static string dataPath { get { EnsureStarted(); return s_dataPath; } }

    public static string filePath { get { EnsureStarted(); return s_filePath; } }

    public static string backupPath { get { EnsureStarted(); return s_backupPath; } }

    /// <summary>Where a main file that failed to load is kept before it is saved over.</summary>
    public static string corruptPath { get { EnsureStarted(); return s_corruptPath; } }

    /// <summary>
    /// The table in file order. It may be enumerated and replaced as a whole (the key migration does);
    /// values of a type other than text, int, long, bool and float are not written.
    /// </summary>
    public static OrderedDictionary<string, object> entries
    {
        get { EnsureStarted(); return s_entries; }
        set { EnsureStarted(); s_entries = value ?? new OrderedDictionary<string, object>(StringComparer.Ordinal); }
    }

    /// <summary>The text made by the last <see cref="SerializeEntries"/> or save; null before the first.</summary>
    public static string? serializedText => PrefsCodec.LastText;

    /// <summary>Why the last save failed; null after a save that succeeded.</summary>
    public static string? lastWriteError => s_lastWriteError;

    /// <summary>Why saving is held this run, so that nothing is written; null while saves reach the disk.</summary>
    public static string? savingHeld
    {
        get { EnsureStarted(); return s_runHold.Value; }
    }

    /// <summary>
    /// Holds every write for the rest of this run: the progress stays in memory and the files on disk
    /// stay exactly as they are. Saves report failure with the reason.
    /// </summary>
    public static void HoldSaving(string reason) => s_runHold.Value ??= reason;

    internal static StringBuilder builder => s_builder;

    internal static bool keepAsidePending => s_keepAside;

    public static void SetInt(string key, int value)
    {
        EnsureStarted();
        if (!AcceptKey(key)) return;
        if (s_entries.TryGetValue(key, out var old) && old is int i && i == value) return;
        s_entries[key] = value;
    }

    public static void SetFloat(string key, float value)
    {
        EnsureStarted();
        if (!AcceptKey(key)) return;
        if (s_entries.TryGetValue(key, out var old) && old is float f
            && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return;
        s_entries[key] = value;
    }

    /// <summary>Stores a text; null is stored as an empty text (what a reload would give).</summary>
    public static void SetString(string key, string? value)
    {
        EnsureStarted();
        if (!AcceptKey(key)) return;
        value ??= "";
        if (PrefsCodec.BreaksFormat(value))
        {
            Debug.LogError("[PlayerPrefsFile] refused the text for '" + Printable(key) + "': texts may not contain "
                + Printable(PrefsCodec.Separator) + " or " + Printable(PrefsCodec.SectionCore) + "; the old value stays");
            return;
        }
        if (s_entries.TryGetValue(key, out var old) && old is string s && string.Equals(s, value, StringComparison.Ordinal)) return;
        s_entries[key] = value;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureStarted();
        return key is not null && s_entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureStarted();
        return key is not null && s_entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public static string? GetString(string key, string? defaultValue = null)
    {
        EnsureStarted();
        return key is not null && s_entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    /// <summary>
    /// Writes the whole table to the main file (temporary file, flush, rename). A failure is logged
    /// with its reason and returned; the table stays as it is and the next save tries again.
    /// </summary>
    public static bool SaveToFile()
    {
        EnsureStarted();
        if (Held()) return false;
        if (s_keepAside && !KeepFailedFileAside()) return false;
        try
        {
            int length = PrefsCodec.Serialize(s_entries, s_builder);
            WriteAtomic(s_filePath, s_fileTemp, PrefsCodec.LastBytes(length));
            s_lastWriteError = null;
            return true;
        }
        catch (Exception e)
        {
            s_lastWriteError = e.Message;
            Debug.LogError("[PlayerPrefsFile] could not write " + s_filePath + ": " + e.Message
                + " (the progress stays in memory; the next save tries again)");
            return false;
        }
    }

    /// <summary>
    /// Reads the main file, or the backup when the main file does not read in full and the backup
    /// does. True when a file was read in full; when nothing can be read the table stays as it was.
    /// </summary>
    public static bool LoadFromFile()
    {
        EnsureStarted();
        return Recover();
    }

    /// <summary>Copies the main file to the backup, but only when the main file reads in full.</summary>
    public static bool BackupFile()
    {
        EnsureStarted();
        var main = ReadCandidate(s_filePath);
        if (!main.Full || main.Table!.Count == 0) return false;
        return RefreshBackup(main.Bytes!);
    }

    /// <summary>Builds the file text of the table, keeps it in <see cref="serializedText"/> and returns it.</summary>
    public static string SerializeEntries()
    {
        EnsureStarted();
        PrefsCodec.Serialize(s_entries, s_builder);
        return PrefsCodec.LastText!;
    }

    /// <summary>
    /// Replaces the table with the entries of a file text: on bad data the entries before it are
    /// kept. Text that does not decode leaves the table as it was. True when it was read to its end.
    /// </summary>
    public static bool ParseEntries(string text)
    {
        EnsureStarted();
        var table = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        bool full = PrefsCodec.Parse(text ?? "", table, out bool decoded, out _);
        if (decoded) s_entries = table;
        return full;
    }

    // ---- start-up and recovery ----

    /// <summary>Forgets the table; the next use starts again from the files (a new run, for tests).</summary>
    internal static void Restart() => s_started = false;

    /// <summary>Puts another file layer under the store (tests); null is the real disk. Starts again.</summary>
    internal static void UseFileLayer(IPrefsFileLayer? layer)
    {
        s_layer = layer ?? DiskFileLayer.Instance;
        s_started = false;
    }

    static void EnsureStarted()
    {
        // Another data folder is another player (hosts and tests switch folders): start over for it.
        if (s_started && string.Equals(s_dataPath, Application.persistentDataPath, StringComparison.Ordinal)) return;
        Start();
    }

    static void Start()
    {
        s_started = true;
        s_dataPath = Application.persistentDataPath;
        Debug.Log("[PlayerPrefsFile] " + s_dataPath);
        s_filePath = s_dataPath + FILE_NAME;
        s_backupPath = s_dataPath + BACKUP_FILE_NAME;
        s_corruptPath = s_filePath + CORRUPT_SUFFIX;
        s_fileTemp = s_filePath + TEMP_SUFFIX;
        s_backupTemp = s_backupPath + TEMP_SUFFIX;
        s_corruptTemp = s_corruptPath + TEMP_SUFFIX;
        s_entries = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        s_builder = new StringBuilder(4096);
        PrefsCodec.ForgetLast();
        s_keepAside = false;
        s_failedMain = null;
        s_lastWriteError = null;
        s_reportedHold = null;
        Recover();
    }

    readonly struct Candidate
    {
        public bool Exists { get; init; }
        public byte[]? Bytes { get; init; }
        public OrderedDictionary<string, object>? Table { get; init; }
        public bool Full { get; init; }
        public string? Problem { get; init; }
    }

    static Candidate ReadCandidate(string path)
    {
        byte[] bytes;
        try
        {
            if (!s_layer.Exists(path)) return new Candidate { Problem = "is missing" };
            bytes = s_layer.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            return new Candidate { Exists = true, Problem = "cannot be read (" + e.Message + ")" };
        }
        var table = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        bool full = PrefsCodec.ParseFile(bytes, table, out bool decoded, out string? problem);
        return new Candidate { Exists = true, Bytes = bytes, Table = decoded ? table : null, Full = full, Problem = problem };
    }

    static bool Recover()
    {
        s_keepAside = false;
        s_failedMain = null;
        var main = ReadCandidate(s_filePath);
        if (main.Full && main.Table!.Count > 0)
        {
            s_entries = main.Table;
            RefreshBackup(main.Bytes!);
            return true;
        }

        var backup = ReadCandidate(s_backupPath);
        if (main.Full)
        {
            // An empty main file is what a write cut off before its data reached the disk leaves.
            if (backup.Full && backup.Table!.Count > 0)
            {
                Debug.LogWarning("[PlayerPrefsFile] " + s_filePath + " is empty; loaded the backup " + s_backupPath);
                s_entries = backup.Table;
                return true;
            }
            s_entries = main.Table!;
            return true;
        }
        if (!main.Exists && !backup.Exists) return false; // first run

        if (main.Exists)
        {
            s_keepAside = true;
            s_failedMain = main.Bytes;
        }
        if (backup.Full && (backup.Table!.Count > 0 || (main.Table?.Count ?? 0) == 0))
        {
            Debug.LogWarning("[PlayerPrefsFile] " + s_filePath + " " + main.Problem + "; loaded the backup " + s_backupPath);
            s_entries = backup.Table;
            return true;
        }

        // Neither reads in full: take the larger readable part.
        var best = (main.Table?.Count ?? -1) >= (backup.Table?.Count ?? -1) ? main : backup;
        string where = ReferenceEquals(best.Table, main.Table) ? s_filePath : s_backupPath;
        if (best.Table is null)
        {
            Debug.LogError("[PlayerPrefsFile] " + s_filePath + " " + main.Problem + " and the backup " + backup.Problem
                + "; nothing could be loaded");
            return false;
        }
        Debug.LogError("[PlayerPrefsFile] " + s_filePath + " " + main.Problem + " and the backup " + backup.Problem
            + "; loaded the first " + best.Table.Count + " entries of " + where);
        s_entries = best.Table;
        return false;
    }

    static bool RefreshBackup(byte[] bytes)
    {
        if (s_runHold.Value is not null) return false;
        try
        {
            if (s_layer.Exists(s_backupPath) && s_layer.ReadAllBytes(s_backupPath).AsSpan().SequenceEqual(bytes)) return true;
        }
        catch
        {
            // An unreadable backup is simply replaced.
        }
        try
        {
            WriteAtomic(s_backupPath, s_backupTemp, bytes);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[PlayerPrefsFile] could not refresh the backup " + s_backupPath + ": " + e.Message);
            return false;
        }
    }

    static bool Held()
    {
        string? hold = s_runHold.Value;
        if (hold is null) return false;
        s_lastWriteError = hold;
        if (!ReferenceEquals(s_reportedHold, hold))
        {
            s_reportedHold = hold;
            Debug.LogError("[PlayerPrefsFile] not saving " + s_filePath + ": " + hold + "; the file stays as it is");
        }
        return true;
    }

    static bool KeepFailedFileAside()
    {
        try
        {
            if (s_failedMain is not null) WriteAtomic(s_corruptPath, s_corruptTemp, s_failedMain);
            else if (s_layer.Exists(s_filePath)) s_layer.Rename(s_filePath, s_corruptPath);
            Debug.LogWarning("[PlayerPrefsFile] kept the file that failed to load as " + s_corruptPath);
            s_keepAside = false;
            s_failedMain = null;
            return true;
        }
        catch (Exception e)
        {
            s_lastWriteError = e.Message;
            Debug.LogError("[PlayerPrefsFile] could not keep the file that failed to load aside as " + s_corruptPath
                + ": " + e.Message + "; not saving over it (the progress stays in memory; the next save tries again)");
            return false;
        }
    }

    static void WriteAtomic(string path, string temp, ReadOnlySpan<byte> data)
    {
        s_layer.CreateFolder(s_dataPath);
        try
        {
            s_layer.Write(temp, data);
            s_layer.Flush(temp);
            s_layer.Rename(temp, path);
        }
        catch
        {
            try { if (s_layer.Exists(temp)) s_layer.Delete(temp); } catch { }
            throw;
        }
    }

    static bool AcceptKey(string key)
    {
        if (key is null)
        {
            Debug.LogError("[PlayerPrefsFile] refused an entry without a key");
            return false;
        }
        if (PrefsCodec.BreaksFormat(key))
        {
            Debug.LogError("[PlayerPrefsFile] refused the key '" + Printable(key) + "': keys may not contain "
                + Printable(PrefsCodec.Separator) + " or " + Printable(PrefsCodec.SectionCore));
            return false;
        }
        return true;
    }

    internal static string Printable(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
}
