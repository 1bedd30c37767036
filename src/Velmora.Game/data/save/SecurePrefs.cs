using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's way into the preferences file: every name gets the shared <see cref="keyPrefix"/> in
/// front, values are stored typed, lists go under numbered keys, and save transactions decide when
/// the file is written.
/// </summary>
public static class SecurePrefs
{
    /// <summary>Put in front of every name; set by each caller right before its reads or writes. Null acts as empty.</summary>
    public static string? keyPrefix;

    static readonly StringBuilder s_builder = new(128);
    static int s_saveDepth;

    /// <summary>How many save transactions are open.</summary>
    public static int saveDepth => s_saveDepth;

    static string FullKey(string name)
    {
        s_builder.Clear();
        if (keyPrefix is not null) s_builder.Append(keyPrefix);
        s_builder.Append(name);
        return s_builder.ToString();
    }

    public static void SetProtectedInt(string name, int value) => PlayerPrefsFile.SetInt(FullKey(name), value);

    public static void SetProtectedFloat(string name, float value) => PlayerPrefsFile.SetFloat(FullKey(name), value);

    public static void SetProtectedString(string name, string? value) => PlayerPrefsFile.SetString(FullKey(name), value);

    /// <summary>Stored as the integer 1 or 0.</summary>
    public static void SetProtectedBool(string name, bool value) => PlayerPrefsFile.SetInt(FullKey(name), value ? 1 : 0);

    /// <summary>Stored as a text of its decimal digits.</summary>
    public static void SetProtectedLong(string name, long value)
        => PlayerPrefsFile.SetString(FullKey(name), value.ToString(CultureInfo.InvariantCulture));

    public static int GetProtectedInt(string name, int defaultValue = 0) => PlayerPrefsFile.GetInt(FullKey(name), defaultValue);

    public static float GetProtectedFloat(string name, float defaultValue = 0f) => PlayerPrefsFile.GetFloat(FullKey(name), defaultValue);

    public static string? GetProtectedString(string name, string? defaultValue = null) => PlayerPrefsFile.GetString(FullKey(name), defaultValue);

    public static bool GetProtectedBool(string name, bool defaultValue = false)
        => PlayerPrefsFile.GetInt(FullKey(name), defaultValue ? 1 : 0) != 0;

    /// <summary>The default when the entry is missing, holds another type or does not parse.</summary>
    public static long GetProtectedLong(string name, long defaultValue = 0)
    {
        string? text = PlayerPrefsFile.GetString(FullKey(name), defaultValue.ToString(CultureInfo.InvariantCulture));
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : defaultValue;
    }

    /// <summary>
    /// Writes the file unless a save transaction is open (then the outermost one writes it).
    /// False only when a write was tried and failed.
    /// </summary>
    public static bool Flush() => s_saveDepth != 0 || PlayerPrefsFile.SaveToFile();

    /// <summary>
    /// Runs <paramref name="callback"/> inside a save transaction. The file is written once, when the
    /// outermost callback returns true. The result says whether the changes are good to keep: false
    /// when the callback returned false, and for the outermost transaction also when the write failed.
    /// A callback that throws writes nothing and the exception goes on to the caller; the depth is
    /// restored either way.
    /// </summary>
    public static bool RunAndSave(Func<bool> callback)
    {
        if (callback is null)
        {
            Debug.LogError("[SecurePrefs] RunAndSave without a callback: nothing saved");
            return false;
        }
        s_saveDepth++;
        try
        {
            bool ok = callback();
            if (!ok) return false;
            return s_saveDepth != 1 || PlayerPrefsFile.SaveToFile();
        }
        finally
        {
            s_saveDepth--;
        }
    }

    /// <summary>Saves "Count" and each item's fields under name + "." + index + "."; nothing is flushed.</summary>
    public static void SavePrefsList<T>(string name, IList<T>? list, Action<T> itemWriter)
    {
        string? p0 = keyPrefix;
        string p = p0 + name + ".";
        try
        {
            keyPrefix = p;
            int count = list?.Count ?? 0;
            SetProtectedInt("Count", count);
            for (int i = 0; i < count; i++)
            {
                keyPrefix = ItemPrefix(p, i, null);
                itemWriter(list![i]);
            }
        }
        finally
        {
            keyPrefix = p0;
        }
    }

    /// <summary>Empties the list and reads "Count" items back, each made by the factory under its own prefix.</summary>
    public static void LoadPrefsList<T>(string name, IList<T> list, Func<T> itemFactory)
    {
        string? p0 = keyPrefix;
        string p = p0 + name + ".";
        try
        {
            keyPrefix = p;
            list.Clear();
            int count = SaneCount(GetProtectedInt("Count", 0), name);
            for (int i = 0; i < count; i++)
            {
                keyPrefix = ItemPrefix(p, i, null);
                list.Add(itemFactory());
            }
        }
        finally
        {
            keyPrefix = p0;
        }
    }

    public static void SavePrefsDictionary<TKey, TValue>(string name, IDictionary<TKey, TValue>? map, Action<TKey> keyWriter, Action<TValue> valueWriter)
    {
        string? p0 = keyPrefix;
        string p = p0 + name + ".";
        try
        {
            keyPrefix = p;
            SetProtectedInt("Count", map?.Count ?? 0);
            if (map is null) return;
            int i = 0;
            foreach (var pair in map)
            {
                keyPrefix = ItemPrefix(p, i, ".Key.");
                keyWriter(pair.Key);
                keyPrefix = ItemPrefix(p, i, ".Value.");
                valueWriter(pair.Value);
                i++;
            }
        }
        finally
        {
            keyPrefix = p0;
        }
    }

    /// <summary>Empties the map and reads the pairs back; a null key skips its pair and the first pair of a key wins.</summary>
    public static void LoadPrefsDictionary<TKey, TValue>(string name, IDictionary<TKey, TValue> map, Func<TKey?> keyReader, Func<TValue> valueReader)
    {
        string? p0 = keyPrefix;
        string p = p0 + name + ".";
        try
        {
            keyPrefix = p;
            map.Clear();
            int count = SaneCount(GetProtectedInt("Count", 0), name);
            for (int i = 0; i < count; i++)
            {
                keyPrefix = ItemPrefix(p, i, ".Key.");
                TKey? key = keyReader();
                if (key is null) continue;
                keyPrefix = ItemPrefix(p, i, ".Value.");
                TValue value = valueReader();
                map.TryAdd(key, value);
            }
        }
        finally
        {
            keyPrefix = p0;
        }
    }

    /// <summary>A saved count can be damaged: a list never holds more items than the file has entries.</summary>
    static int SaneCount(int count, string name)
    {
        int limit = PlayerPrefsFile.entries.Count;
        if (count >= 0 && count <= limit) return count;
        Debug.LogWarning($"[SecurePrefs] saved count {count} of '{name}' is impossible for a file of {limit} entries; reading {Math.Clamp(count, 0, limit)}");
        return Math.Clamp(count, 0, limit);
    }

    static string ItemPrefix(string p, int index, string? tail)
    {
        s_builder.Clear().Append(p).Append(index.ToString(CultureInfo.InvariantCulture)).Append(tail ?? ".");
        return s_builder.ToString();
    }

    /// <summary>Back to the state of a fresh run (tests).</summary>
    internal static void ResetForTests()
    {
        keyPrefix = null;
        s_saveDepth = 0;
    }
}
