using System.Text;
using Velmora.Engine;

namespace Velmora.Game.Tests.Save;

/// <summary>
/// A disk in memory. Written data stays volatile until flushed; <see cref="AfterCrash"/> gives the
/// disk as a power cut would leave it. The k-th write, flush or rename (from 0) can be made to fail,
/// once or as a crash after which every operation fails.
/// </summary>
internal sealed class MemoryDisk : IPrefsFileLayer
{
    sealed class Entry
    {
        public byte[] Data = [];
        public bool Durable;
    }

    readonly Dictionary<string, Entry> _files = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _renamesTo = new(StringComparer.Ordinal);
    readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    readonly HashSet<string> _folders = new(StringComparer.Ordinal);
    bool _crashed;

    /// <summary>Writes, flushes and renames so far.</summary>
    public int Ops { get; private set; }

    /// <summary>The operation (counted from 0) that fails; -1 for none.</summary>
    public int FailAt { get; set; } = -1;

    /// <summary>When the failing operation is a crash: it and everything after it fail.</summary>
    public bool Crash { get; set; }

    public bool Crashed => _crashed;

    public byte[]? this[string path] => _files.TryGetValue(path, out var e) ? e.Data.ToArray() : null;

    public void Put(string path, byte[] data) => _files[path] = new Entry { Data = data.ToArray(), Durable = true };

    public void Remove(string path) => _files.Remove(path);

    public void MakeUnreadable(string path) => _unreadable.Add(path);

    /// <summary>A folder where a file is expected: it cannot be read, written or renamed onto.</summary>
    public void MakeFolder(string path)
    {
        _files.Remove(path);
        _folders.Add(path);
    }

    public bool Has(string path) => _files.ContainsKey(path);

    /// <summary>How many times a file was renamed onto this path (each one is a completed save).</summary>
    public int RenamesTo(string path) => _renamesTo.GetValueOrDefault(path);

    public IEnumerable<string> Paths => _files.Keys;

    /// <summary>The disk after a power cut: data never flushed is cut to its first half.</summary>
    public MemoryDisk AfterCrash()
    {
        var d = new MemoryDisk();
        foreach (var (path, e) in _files)
            d._files[path] = new Entry { Data = e.Durable ? e.Data.ToArray() : e.Data[..(e.Data.Length / 2)], Durable = true };
        return d;
    }

    void Alive()
    {
        if (_crashed) throw new IOException("simulated crash: the process is gone");
    }

    void Count(string op, string path)
    {
        Alive();
        int index = Ops++;
        if (index != FailAt) return;
        if (Crash) _crashed = true;
        throw new IOException("simulated failure of " + op + " " + Path.GetFileName(path));
    }

    public bool Exists(string path)
    {
        Alive();
        return _files.ContainsKey(path);
    }

    public bool IsFolder(string path)
    {
        Alive();
        return _folders.Contains(path);
    }

    public byte[] ReadAllBytes(string path)
    {
        Alive();
        if (_unreadable.Contains(path) || _folders.Contains(path)) throw new UnauthorizedAccessException("simulated: access denied");
        if (!_files.TryGetValue(path, out var e)) throw new FileNotFoundException("no such file", path);
        return e.Data.ToArray();
    }

    public void CreateFolder(string path) => Alive();

    public void Write(string path, ReadOnlySpan<byte> data)
    {
        Count("write", path);
        if (_unreadable.Contains(path) || _folders.Contains(path)) throw new UnauthorizedAccessException("simulated: access denied");
        _files[path] = new Entry { Data = data.ToArray() };
    }

    public void Flush(string path)
    {
        Count("flush", path);
        if (!_files.TryGetValue(path, out var e)) throw new FileNotFoundException("no such file", path);
        e.Durable = true;
    }

    public void Rename(string from, string to)
    {
        Count("rename", from);
        if (_folders.Contains(to)) throw new IOException("simulated: a folder is in the way");
        if (!_files.Remove(from, out var e)) throw new FileNotFoundException("no such file", from);
        _files[to] = e;
        _unreadable.Remove(to);
        _renamesTo[to] = RenamesTo(to) + 1;
    }

    public void Delete(string path)
    {
        Alive();
        _files.Remove(path);
    }
}

/// <summary>A fresh engine world with the preferences file on a disk in memory.</summary>
internal sealed class SaveWorld : IDisposable
{
    public readonly HeadlessHost Host;

    public SaveWorld(MemoryDisk? disk = null, IBackend? backend = null)
    {
        Host = new HeadlessHost(backend: backend);
        Disk = disk ?? new MemoryDisk();
        PlayerPrefsFile.UseFileLayer(Disk);
        SecurePrefs.ResetForTests();
        SavedValueHooks.profilePrefix = null;
        SavedValueHooks.showOverMessage = null;
        SaveClock.s_now = null;
    }

    public MemoryDisk Disk { get; private set; }

    public string MainPath => Host.DataPath + PlayerPrefsFile.FILE_NAME;

    public string BackupPath => Host.DataPath + PlayerPrefsFile.BACKUP_FILE_NAME;

    public string CorruptPath => MainPath + PlayerPrefsFile.CORRUPT_SUFFIX;

    /// <summary>A new run of the game on the same disk, or on another one.</summary>
    public void Restart(MemoryDisk? disk = null)
    {
        if (disk is not null) Disk = disk;
        PlayerPrefsFile.UseFileLayer(Disk);
        SecurePrefs.ResetForTests();
    }

    public int MainWrites => Disk.RenamesTo(MainPath);

    public IEnumerable<string> Warnings => Host.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Host.Errors;

    public void Dispose()
    {
        PlayerPrefsFile.UseFileLayer(null);
        SecurePrefs.ResetForTests();
        SavedValueHooks.profilePrefix = null;
        SavedValueHooks.showOverMessage = null;
        SaveClock.s_now = null;
        Host.Dispose();
    }
}

internal static class Prefs
{
    public const string Sep = "{VPP.Separator}";
    public const string Sec = "\n{VPP.Section}\n";

    /// <summary>One entry of a file text: code, separator, key, separator, value, section marker.</summary>
    public static string Piece(string code, string key, string value) => code + Sep + key + Sep + value + Sec;

    /// <summary>A file as older versions wrote it: the entries alone.</summary>
    public static byte[] File(string text) => Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)));

    /// <summary>The digest entry that starts a file written now: the SHA-256 of the rest, in lower-case hex.</summary>
    public static string DigestPiece(string text)
        => Piece("s", "{VPP.Digest}", Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text))));

    /// <summary>A file as the game writes it now.</summary>
    public static byte[] Signed(string text) => File(DigestPiece(text) + text);

    /// <summary>The entries of a file; a leading digest entry must match them and is taken off.</summary>
    public static string Decode(byte[] file)
    {
        string text = Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.ASCII.GetString(file)));
        if (!text.StartsWith("s" + Sep + "{VPP.Digest}" + Sep, StringComparison.Ordinal)) return text;
        int end = text.IndexOf(Sec, StringComparison.Ordinal) + Sec.Length;
        string body = text[end..];
        Xunit.Assert.Equal(DigestPiece(body), text[..end]);
        return body;
    }

    public static List<(string Key, object Value)> Table() => PlayerPrefsFile.entries.Select(p => (p.Key, p.Value)).ToList();

    public static string Show(IEnumerable<(string Key, object Value)> table)
        => string.Join(", ", table.Select(e => e.Key + "=" + e.Value.GetType().Name + ":" + e.Value));

    public static bool Same(IReadOnlyList<(string Key, object Value)> a, IReadOnlyList<(string Key, object Value)> b)
        => a.Count == b.Count && a.Zip(b).All(p => p.First.Key == p.Second.Key && p.First.Value.GetType() == p.Second.Value.GetType() && p.First.Value.Equals(p.Second.Value));
}
