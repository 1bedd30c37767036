using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Describes an editing layout of a hierarchy; nothing in play reads it.</summary>
public sealed class HierarchyOrganizer : EasyDataAsset<HierarchyOrganizer>
{
    public const string ASSET_PATH = "Prefab/Manager/HierarchyOrganizer";

    public GameObject? target;
    public List<Item> items = new();

    [Serializable]
    public sealed class Item
    {
        public bool separator;
        public string name = "";
        public Transform? target;
    }
}

/// <summary>Bytes kept as a list of chunks, each with its offset in the whole.</summary>
public sealed class SaveDataByteChunks
{
    public readonly List<ByteChunk> chunks = new();

    public int length { get; private set; }

    /// <summary>Appends a chunk; an empty array adds nothing.</summary>
    public void Add(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return;
        chunks.Add(new ByteChunk { bytes = bytes, length = bytes.Length, offset = length });
        length += bytes.Length;
    }

    [Serializable]
    public sealed class ByteChunk
    {
        public byte[] bytes = Array.Empty<byte>();
        public int length;
        public int offset;
    }
}
