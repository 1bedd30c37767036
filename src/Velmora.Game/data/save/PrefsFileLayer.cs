namespace Velmora.Game;

/// <summary>
/// The few file operations the preferences file needs. Writes are split into write, flush and
/// rename so a save can be made crash-safe (and so tests can stop it at any of those steps).
/// </summary>
internal interface IPrefsFileLayer
{
    /// <summary>True for a file (not a folder) at the path.</summary>
    bool Exists(string path);

    /// <summary>True when a folder stands where a file is expected.</summary>
    bool IsFolder(string path);

    /// <summary>The whole content of a file; throws when it cannot be read.</summary>
    byte[] ReadAllBytes(string path);

    void CreateFolder(string path);

    /// <summary>Creates or truncates the file and writes the bytes; they may still sit in a cache.</summary>
    void Write(string path, ReadOnlySpan<byte> data);

    /// <summary>Forces what was written to the file onto the disk.</summary>
    void Flush(string path);

    /// <summary>Moves a file over another in one step: readers see the old file or the new one.</summary>
    void Rename(string from, string to);

    void Delete(string path);
}

/// <summary>The real disk.</summary>
internal sealed class DiskFileLayer : IPrefsFileLayer
{
    public static readonly DiskFileLayer Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public bool IsFolder(string path) => Directory.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateFolder(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    public void Write(string path, ReadOnlySpan<byte> data)
    {
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, data, 0);
    }

    public void Flush(string path)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.Read);
        RandomAccess.FlushToDisk(handle);
    }

    public void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
