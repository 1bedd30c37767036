namespace Velmora.Engine;

/// <summary>
/// A data asset: an object of settings or tables loaded from JSON under assets/ and shared by
/// everything that loads it (cloning an object never copies the assets it points at).
/// Public fields and properties are read from the file; a string where an asset or a template is
/// expected is the path to load it from.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The resources path this asset was loaded from, or null for one made in code.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? assetPath { get; internal set; }

    /// <summary>Called once after the asset was read from its file.</summary>
    protected internal virtual void OnLoaded() { }

    /// <summary>Makes an asset of a type in code, with its defaults.</summary>
    public static T CreateInstance<T>() where T : DataAsset, new()
    {
        var a = new T();
        a.OnLoaded();
        return a;
    }
}

/// <summary>A text file under assets/ (localisation tables, name lists...).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text, byte[]? bytes = null)
    {
        this.text = text;
        _bytes = bytes;
    }

    readonly byte[]? _bytes;

    public string text { get; }

    public byte[] bytes => _bytes ?? System.Text.Encoding.UTF8.GetBytes(text);
}
