using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Builds the catalog's item templates from the records written in the profile asset: each record
/// becomes a template object carrying its record component, filled field by field from the JSON.
/// </summary>
internal static class CatalogJson
{
    static readonly JsonSerializerOptions s_options = CreateOptions();
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();
    static int s_serial;

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        return o;
    }

    /// <summary>The reading rules of every field of these record types, made now (safe on any thread).</summary>
    public static void Prepare(IEnumerable<Type> recordTypes)
    {
        var fields = new List<Type>();
        foreach (var t in recordTypes)
            foreach (var f in FieldsOf(t).Values)
                if (!typeof(EngineObject).IsAssignableFrom(f.FieldType)) fields.Add(f.FieldType);
        foreach (var t in fields.Distinct())
        {
            try { s_options.GetTypeInfo(t); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { }
        }
    }

    /// <summary>
    /// One record per object of the JSON array, in order. Entries that are not objects are left
    /// out with a log line; a field that does not read keeps its default.
    /// </summary>
    public static T[] BuildRecords<T>(JsonElement? records, string kind) where T : GameObjectData, new()
    {
        if (records is not { } array || array.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return [];
        if (array.ValueKind != JsonValueKind.Array)
        {
            Debug.LogError($"[GameData] '{kind}' is not a list of records; the catalog has none");
            return [];
        }
        int serial = ++s_serial;
        var built = new List<T>(array.GetArrayLength());
        int index = 0;
        foreach (var element in array.EnumerateArray())
        {
            int i = index++;
            if (element.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"[GameData] entry {i} of '{kind}' is not a record; left out");
                continue;
            }
            var json = element.Clone();
            string path = "Prefab/Catalog/" + serial + "/" + kind + "/" + i;
            string source = kind + "[" + i + "]";
            Templates.Register(path, () => BuildTemplate<T>(json, source));
            var template = Resources.Load<GameObject>(path);
            var record = template == null ? null : template.GetComponent<T>();
            if (record is not null) built.Add(record);
        }
        return built.ToArray();
    }

    static GameObject BuildTemplate<T>(JsonElement json, string source) where T : GameObjectData, new()
    {
        var go = new GameObject(source);
        var record = go.AddComponent<T>();
        Populate(record, json, source);
        if (!string.IsNullOrEmpty(record.name)) go.name = record.name;
        return go;
    }

    /// <summary>Sets the public fields named in the JSON object; unknown names and unreadable values are logged.</summary>
    public static void Populate(object target, JsonElement obj, string source)
    {
        var fields = FieldsOf(target.GetType());
        foreach (var property in obj.EnumerateObject())
        {
            if (!fields.TryGetValue(property.Name, out var field))
            {
                Debug.LogWarning($"[GameData] {source}: no field '{property.Name}'; ignored");
                continue;
            }
            try
            {
                field.SetValue(target, Read(property.Value, field.FieldType, source, property.Name));
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
            {
                Debug.LogError($"[GameData] {source}: field '{property.Name}' does not read as {field.FieldType.Name} ({e.Message}); kept its default");
            }
        }
    }

    static object? Read(JsonElement value, Type type, string source, string name)
    {
        if (!typeof(EngineObject).IsAssignableFrom(type)) return value.Deserialize(type, s_options);
        // Objects are named by their resources path.
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new JsonException("expected a resources path");
        string? path = value.GetString();
        if (string.IsNullOrEmpty(path)) return null;
        var loaded = Resources.Load(path, type);
        if (loaded is null) Debug.LogWarning($"[GameData] {source}: '{name}' names '{path}', which holds no {type.Name}");
        return loaded;
    }

    static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Most derived first, so a field that hides an inherited member wins.
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                    map.TryAdd(f.Name, f);
                }
            }
            s_fields[type] = map;
            return map;
        }
    }
}
