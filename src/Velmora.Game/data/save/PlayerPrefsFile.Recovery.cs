using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

// Start-up: which file the table comes from, and what may be written over what.
//  - A main file that reads in full (its digest matching) is loaded and refreshes the backup.
//  - A damaged one gives way to a backup that reads in full, else to the larger readable part; it is
//    kept aside (the last three copies) before the first save of the run writes over it.
//  - A file the game cannot read (no permission, a folder in its place) is never moved, replaced or
//    written over: for the main file the run plays without saving.
public static partial class PlayerPrefsFile
{
    /// <summary>How many kept-aside copies of damaged files are kept: ".corrupt", ".corrupt.1", ".corrupt.2".</summary>
    public const int CORRUPT_COPIES = 3;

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
        s_lastWriteError = null;
        s_reportedHold = null;
        Recover();
    }

    enum FileState { Missing, Folder, Unreadable, Read }

    readonly struct Candidate
    {
        public FileState State { get; init; }
        public byte[]? Bytes { get; init; }
        public OrderedDictionary<string, object>? Table { get; init; }
        public PrefsReport Report { get; init; }
        public string? Error { get; init; }

        public bool Good => State == FileState.Read && Report.Full;

        /// <summary>The game could not read it: it must stay exactly as it is.</summary>
        public bool Untouchable => State is FileState.Folder or FileState.Unreadable;

        public string Problem => State switch
        {
            FileState.Missing => "is missing",
            FileState.Folder => "is a folder, not a file",
            FileState.Unreadable => "cannot be read (" + Error + ")",
            _ => Report.Problem ?? "reads in full",
        };
    }

    static Candidate ReadCandidate(string path)
    {
        byte[] bytes;
        try
        {
            if (s_layer.IsFolder(path)) return new Candidate { State = FileState.Folder };
            if (!s_layer.Exists(path)) return new Candidate { State = FileState.Missing };
            bytes = s_layer.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            return new Candidate { State = FileState.Unreadable, Error = e.Message };
        }
        var table = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        var report = PrefsCodec.ParseFile(bytes, table);
        return new Candidate { State = FileState.Read, Bytes = bytes, Table = report.Decoded ? table : null, Report = report };
    }

    static bool Recover()
    {
        s_keepAside = false;
        s_failedMain = null;
        s_fileHold = null;
        var main = ReadCandidate(s_filePath);
        var backup = ReadCandidate(s_backupPath);
        s_backupUntouchable = backup.Untouchable;
        if (backup.Untouchable)
            Debug.LogWarning("[PlayerPrefsFile] the backup " + s_backupPath + " " + backup.Problem + "; it is left as it is and not refreshed");

        if (main.Untouchable)
        {
            s_fileHold = s_filePath + " " + main.Problem;
            bool fromBackup = backup.Table is { Count: > 0 };
            Debug.LogError("[PlayerPrefsFile] " + s_filePath + " " + main.Problem + ": it is left exactly as it is and nothing is saved this run"
                + (fromBackup ? "; playing with the backup " + s_backupPath + SkippedNote(backup) : "; playing from a new profile"));
            if (fromBackup) s_entries = backup.Table!;
            return fromBackup && backup.Good;
        }

        if (main.Good && main.Table!.Count > 0)
        {
            s_entries = main.Table;
            RefreshBackup(main.Bytes!);
            return true;
        }

        if (main.Good)
        {
            // An empty main file is what a write cut off before its data reached the disk leaves.
            if (backup.Good && backup.Table!.Count > 0)
            {
                Debug.LogWarning("[PlayerPrefsFile] " + s_filePath + " is empty; loaded the backup " + s_backupPath);
                s_entries = backup.Table;
                return true;
            }
            if (main.Bytes!.Length == 0 && !backup.Good)
                Debug.LogWarning("[PlayerPrefsFile] " + s_filePath + " is empty and the backup " + backup.Problem + "; starting a new profile");
            s_entries = main.Table!;
            return true;
        }
        if (main.State == FileState.Missing && backup.State == FileState.Missing) return false; // first run

        if (main.State == FileState.Read)
        {
            s_keepAside = true;
            s_failedMain = main.Bytes;
        }
        if (backup.Good && (backup.Table!.Count > 0 || (main.Table?.Count ?? 0) == 0))
        {
            Debug.LogWarning("[PlayerPrefsFile] " + s_filePath + " " + main.Problem + "; loaded the backup " + s_backupPath);
            s_entries = backup.Table;
            return true;
        }

        // Neither reads in full: take the larger readable part.
        bool mainBest = (main.Table?.Count ?? -1) >= (backup.Table?.Count ?? -1);
        var best = mainBest ? main : backup;
        if (best.Table is null)
        {
            Debug.LogError("[PlayerPrefsFile] " + s_filePath + " " + main.Problem + " and the backup " + backup.Problem
                + "; nothing could be loaded");
            return false;
        }
        Debug.LogError("[PlayerPrefsFile] " + s_filePath + " " + main.Problem + " and the backup " + backup.Problem
            + "; loaded the " + best.Table.Count + " entries that read of " + (mainBest ? s_filePath : s_backupPath) + SkippedNote(best));
        s_entries = best.Table;
        return false;
    }

    static string SkippedNote(in Candidate c) => c.Report.Skipped > 0 ? " (" + c.Report.Skipped + " that did not read were skipped)" : "";

    static bool Held()
    {
        string? hold = s_runHold.Value ?? s_fileHold;
        if (hold is null) return false;
        s_lastWriteError = hold;
        if (!ReferenceEquals(s_reportedHold, hold))
        {
            s_reportedHold = hold;
            Debug.LogError("[PlayerPrefsFile] not saving " + s_filePath + ": " + hold + "; the files stay as they are");
        }
        return true;
    }

    static bool RefreshBackup(byte[] bytes)
    {
        if (s_runHold.Value is not null || s_backupUntouchable) return false;
        try
        {
            if (s_layer.Exists(s_backupPath) && s_layer.ReadAllBytes(s_backupPath).AsSpan().SequenceEqual(bytes)) return true;
        }
        catch (Exception e)
        {
            s_backupUntouchable = true;
            Debug.LogWarning("[PlayerPrefsFile] the backup " + s_backupPath + " cannot be read (" + e.Message + "); it is left as it is and not refreshed");
            return false;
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

    /// <summary>Where the n-th older kept-aside copy lives (0 is the newest).</summary>
    public static string CorruptCopyPath(int n) { EnsureStarted(); return CopyPath(n); }

    static string CopyPath(int n) => n == 0 ? s_corruptPath : s_corruptPath + "." + n;

    static bool KeepFailedFileAside()
    {
        try
        {
            var bytes = s_failedMain!;
            bool same;
            try { same = s_layer.Exists(s_corruptPath) && s_layer.ReadAllBytes(s_corruptPath).AsSpan().SequenceEqual(bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { same = false; }
            if (!same)
            {
                // The oldest copy goes; the others move one place down.
                for (int n = CORRUPT_COPIES - 1; n > 0; n--)
                    if (s_layer.Exists(CopyPath(n - 1))) s_layer.Rename(CopyPath(n - 1), CopyPath(n));
                WriteAtomic(s_corruptPath, s_corruptTemp, bytes);
                Debug.LogWarning("[PlayerPrefsFile] kept the file that failed to load as " + s_corruptPath);
            }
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
}
