using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Base of the game's data assets. Each one has a static resources path (ASSET_PATH) and a static
/// instance that its accessor fills on first use with <see cref="LoadAsset"/>.
/// </summary>
public abstract class EasyDataAsset<T> : DataAsset where T : EasyDataAsset<T>
{
    /// <summary>The asset at the path when it is a <typeparamref name="T"/>; null when nothing (or something else) is there.</summary>
    public static T? LoadAsset(string path)
    {
        var asset = Resources.Load(path, typeof(T)) as T;
        return asset == null ? null : asset;
    }

    /// <summary>The asset at the path, or a fresh one with its built-in defaults and an error line saying what that means.</summary>
    public static T LoadOrDefault<TAsset>(string path, string whenMissing) where TAsset : T, new()
    {
        var asset = LoadAsset(path);
        if (asset is not null) return asset;
        Debug.LogError($"[{typeof(T).Name}] no asset at '{path}': {whenMissing}");
        return CreateInstance<TAsset>();
    }
}
