using Velmora.Game;

namespace Velmora.Bench;

/// <summary>A save layer with nothing on it that takes every write, so a save costs only its serialising.</summary>
internal sealed class NoDisk : IPrefsFileLayer
{
    public bool Exists(string path) => false;
    public bool IsFolder(string path) => false;
    public byte[] ReadAllBytes(string path) => throw new FileNotFoundException();
    public void CreateFolder(string path) { }
    public void Write(string path, ReadOnlySpan<byte> data) { }
    public void Flush(string path) { }
    public void Rename(string from, string to) { }
    public void Delete(string path) { }
}
