/*
 * Holds int, float and string settings in memory and moves them to and from one JSON file. The
 * first access loads the file into a shared store; getters and setters then work on that store
 * alone, and changes reach disk only when Save is called. A dirty flag, set by real changes and
 * cleared by a successful save, lets Save skip needless writes. Unload drops the store, so the
 * next access loads again from the current data folder.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>
/// The platform's small key-value store (distinct from the game's own preferences file):
/// typed entries kept as JSON in "platform-prefs.json" in the data folder, written atomically.
/// </summary>
public static class PlatformPrefs
{
    internal sealed class Store
    {
        /// <summary>
        /// The property names are also the JSON names, so renaming one would make entries in
        /// existing files load as missing.
        /// </summary>
        public Dictionary<string, int> ints { get; set; } = new();
        public Dictionary<string, float> floats { get; set; } = new();
        public Dictionary<string, string> strings { get; set; } = new();
    }

    /// <summary>
    /// Keeps the first load, the three tables and the dirty flag consistent with each other when
    /// several threads call in.
    /// </summary>
    static readonly object s_lock = new();
    static Store? s_store;
    static bool s_dirty;

    public const string FileName = "platform-prefs.json";

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    static Store S
    {
        get
        {
            // Takes no lock itself. The result of Load is cached even when reading failed, so a
            // bad file is reported once and not on every access.
            if (s_store is not null) return s_store;
            s_store = Load();
            return s_store;
        }
    }

    static Store Load()
    {
        var path = FilePath;
        try
        {
            if (!File.Exists(path)) return new Store();
            var store = JsonSerializer.Deserialize(File.ReadAllText(path), PlatformPrefsJson.Default.Store);
            // A file holding just the JSON word null deserializes to null, which counts as empty.
            return store ?? new Store();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[PlatformPrefs] {path} could not be read ({e.Message}); starting empty and keeping the old file as {FileName}.bad");
            // The copy is best effort: if it fails too, the game still starts with an empty store.
            try { File.Copy(path, path + ".bad", overwrite: true); } catch { }
            return new Store();
        }
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) return S.ints.ContainsKey(key) || S.floats.ContainsKey(key) || S.strings.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            // The single | matters: || would stop at the first table that had the key. Deleting an
            // unknown key leaves the flag as it was.
            s_dirty |= S.ints.Remove(key) | S.floats.Remove(key) | S.strings.Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            S.ints.Clear(); S.floats.Clear(); S.strings.Clear();
            s_dirty = true;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock) return S.ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_lock) return S.floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) return S.strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, value, static s => s.ints);
    public static void SetFloat(string key, float value) => Set(key, value, static s => s.floats);
    /// <summary>
    /// Null is stored as an empty string, so the Equals call in Set never meets a null value.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, value ?? "", static s => s.strings);

    /// <summary>A key holds one type at a time; setting the value it already has leaves the file alone.</summary>
    static void Set<T>(string key, T value, Func<Store, Dictionary<string, T>> table) where T : IEquatable<T>
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            var s = S;
            var into = table(s);
            bool changed = false;
            // Clears the key from the other two tables. After SetFloat("a", 2f), SetInt("a", 1)
            // removes the float, stores the int and marks the store dirty; a second SetInt("a", 1)
            // changes nothing.
            if (!ReferenceEquals(into, s.ints)) changed |= s.ints.Remove(key);
            if (!ReferenceEquals(into, s.floats)) changed |= s.floats.Remove(key);
            if (!ReferenceEquals(into, s.strings)) changed |= s.strings.Remove(key);
            if (!into.TryGetValue(key, out var old) || !old.Equals(value))
            {
                into[key] = value;
                changed = true;
            }
            s_dirty |= changed;
        }
    }

    /// <summary>Writes the store if it changed: a temporary file, flushed, then renamed over the old one.</summary>
    public static void Save()
    {
        lock (s_lock)
        {
            // A store that was never loaded has nothing to write, so saving does not trigger a
            // load.
            if (!s_dirty || s_store is null) return;
            var path = FilePath;
            var tmp = path + ".tmp";
            try
            {
                var json = JsonSerializer.Serialize(s_store, PlatformPrefsJson.Default.Store);
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var w = new StreamWriter(fs))
                {
                    w.Write(json);
                    w.Flush();
                    // The writer's flush only hands the text to the stream; this one pushes it to
                    // the disk before the rename, so the new name does not point at unwritten
                    // data.
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
                // Reached only after the rename, so a failed save stays dirty and the next Save
                // tries again.
                s_dirty = false;
            }
            catch (Exception e)
            {
                // A full disk must not leave a half-written temporary file behind.
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { }
                Debug.LogError($"[PlatformPrefs] could not save {path}: {e.Message}");
            }
        }
    }

    /// <summary>Forgets the loaded store (a new data folder loads its own).</summary>
    internal static void Unload()
    {
        lock (s_lock)
        {
            // Unsaved changes are discarded here; call Save first to keep them.
            s_store = null;
            s_dirty = false;
        }
    }

    internal static string Describe() => string.Create(CultureInfo.InvariantCulture, $"{S.ints.Count} ints, {S.floats.Count} floats, {S.strings.Count} strings");
}

[JsonSerializable(typeof(PlatformPrefs.Store))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PlatformPrefsJson : JsonSerializerContext;
