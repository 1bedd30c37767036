using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one store behind all saved progress and settings: an ordered table of typed entries kept in
/// memory and written as a whole to one file in the data folder. The state is made on first use.
/// </summary>
/// <remarks>
/// Saving writes a temporary file beside the main one, flushes it to disk and renames it over the
/// main file, so a crash leaves the old file or the new one. Start-up and recovery from damaged or
/// unreadable files are in PlayerPrefsFile.Recovery.cs.
/// </remarks>
public static partial class PlayerPrefsFile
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

    // The main file did not load in full: its bytes are kept aside before anything is written over it.
    static bool s_keepAside;
    static byte[]? s_failedMain;

    // A file the game could not read is never written over: the main one holds every save of the
    // run, the backup is not refreshed.
    static string? s_fileHold;
    static bool s_backupUntouchable;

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
        get { EnsureStarted(); return s_runHold.Value ?? s_fileHold; }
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
        if (!main.Good || main.Table!.Count == 0) return false;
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
    /// Replaces the table with the entries of a file text that read; the ones that do not are
    /// skipped. Text that does not decode leaves the table as it was. True when it read in full.
    /// </summary>
    public static bool ParseEntries(string text)
    {
        EnsureStarted();
        var table = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        var report = PrefsCodec.Parse(text ?? "", table);
        if (report.Decoded) s_entries = table;
        return report.Full;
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
        if (PrefsCodec.BreaksFormat(key) || PrefsCodec.IsReserved(key))
        {
            Debug.LogError("[PlayerPrefsFile] refused the key '" + Printable(key) + "': keys may not contain "
                + Printable(PrefsCodec.Separator) + " or " + Printable(PrefsCodec.SectionCore) + " nor start with " + PrefsCodec.ReservedPrefix);
            return false;
        }
        return true;
    }

    internal static string Printable(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
}
