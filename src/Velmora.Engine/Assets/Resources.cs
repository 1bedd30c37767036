/*
 * Turns a resources path into a loaded object and keeps it, so a repeated request for the same
 * path and type gets the same instance while it stays cached. Resources normalises and checks the
 * path, then hands it to the current runtime's ResourceCache, which on a miss tries a registered
 * template builder and then the files under the assets folder. Data assets are read by AssetJson,
 * whose converters call back into Resources.Load for members given as paths, so one load can pull
 * in others through the same cache. The root folder and the JSON options are static, while cached
 * objects belong to a cache instance.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine;

/// <summary>
/// Loads what lives under a resources path: an object template, a data asset (JSON) or a text
/// asset. Missing paths give null; a malformed asset gives a log line naming file and field, and null.
/// </summary>
public static class Resources
{
    /// <summary>
    /// Null until Root is first read or set. Once filled it stays, so a later change of the
    /// environment variable has no effect.
    /// </summary>
    static string? s_root;

    /// <summary>The assets folder: $VELMORA_ASSETS, else "assets" beside the binaries.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        // A relative folder is resolved against the working directory at this moment. Objects
        // already cached from the former root stay cached.
        set => s_root = Path.GetFullPath(value);
    }

    static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("VELMORA_ASSETS");
        // A blank variable counts as unset. A relative value is made absolute once, so a later
        // change of working directory does not move the root.
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>Loads by path; <paramref name="type"/> picks what to look for (a template, a data asset or text).</summary>
    public static EngineObject? Load(string path, Type? type = null)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // Must come before the check and the cache lookup: IsSafePath splits on '/' only, and
        // different spellings should share one cache entry. For example "/Data\Items/" becomes
        // "Data/Items".
        path = Templates.Normalize(path);
        if (!IsSafePath(path))
        {
            Debug.LogError($"[Resources] refused path '{path}': resources paths stay inside the assets folder");
            return null;
        }
        // Without a type the search is for EngineObject, which finds a template or a text file but
        // not a data asset or a sound; those need their type named.
        return EngineRuntime.Current.Resources.Load(path, type ?? typeof(EngineObject));
    }

    /// <summary>
    /// Expects a normalised path. Whole segments are compared, so "Data/../x" is refused while
    /// "Data/a..b" passes. A rooted path is refused because Path.Combine would drop the assets root
    /// in front of it.
    /// </summary>
    static bool IsSafePath(string path)
    {
        if (Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part == ".." || part == ".") return false;
        return path.IndexOf('\0') < 0;
    }

    /// <summary>
    /// The work runs synchronously, before the returned operation is even made.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        EngineRuntime.Current.Resources.UnloadUnused();
        return AsyncOperation.Done();
    }

    public static void UnloadAsset(EngineObject asset) => EngineRuntime.Current.Resources.Forget(asset);

    /// <summary>
    /// The extension carries its own dot, or is empty to get the bare location: "Data/Items" with
    /// ".json" gives Data/Items.json under the root. The path is not checked here, so callers must
    /// have done that.
    /// </summary>
    internal static string FileFor(string path, string ext) => Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ext);

    /// <summary>Reads a data asset of a type from a JSON text (the same rules as a file under assets/).</summary>
    public static T? FromJson<T>(string json, string sourceName = "(text)") where T : DataAsset
        => AssetJson.Read(json, typeof(T), sourceName) as T;

    /// <summary>
    /// Builds the JSON reading rules of these data asset types, and of every type their members
    /// hold, now. Safe on any thread: a worker does it at start so the first loads skip it.
    /// </summary>
    public static void PrepareJson(IEnumerable<Type> assetTypes) => AssetJson.Prepare(AssetJson.Options, assetTypes);

    /// <summary>Writes a data asset as JSON (asset references as their paths).</summary>
    public static string ToJson(DataAsset asset) => JsonSerializer.Serialize(asset, asset.GetType(), AssetJson.Options);
}

/// <summary>The per-runtime cache of loaded assets and built templates.</summary>
internal sealed class ResourceCache
{
    /// <summary>
    /// The requested type is part of the key, so one template loaded as GameObject and as a
    /// component type fills two entries. Only successful loads are stored.
    /// </summary>
    readonly Dictionary<(string, Type), EngineObject> _cache = new();
    /// <summary>
    /// One root object per path, whatever type was asked for, so that loads of the object and of
    /// its components share a single build.
    /// </summary>
    readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    public EngineObject? Load(string path, Type type)
    {
        // A cached object that has since been destroyed counts as a miss and is loaded again.
        if (_cache.TryGetValue((path, type), out var hit) && !hit.destroyed) return hit;
        var found = Find(path, type);
        // A miss is not remembered, so a file or builder added later is found by the next call.
        if (found is not null) _cache[(path, type)] = found;
        return found;
    }

    EngineObject? Find(string path, Type type)
    {
        bool wantsObject = type == typeof(EngineObject) || type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);
        // A registered builder wins over a text file of the same path. Without a builder, a
        // request for EngineObject goes on to the text files, while one for a GameObject or a
        // component falls through to null.
        if (wantsObject && Templates.Get(path) is { } build)
        {
            if (!_templates.TryGetValue(path, out var template) || template.destroyed)
            {
                template = BuildTemplate(path, build);
                // A failed build is not stored, so the next load runs the builder again.
                if (template is null) return null;
                _templates[path] = template;
            }
            if (type == typeof(EngineObject) || type == typeof(GameObject)) return template;
            // Null when the template lacks such a component; the template itself stays in the
            // store for other requests.
            return template.GetComponent(type);
        }

        // The serializer cannot create an abstract type, so asking for DataAsset itself finds
        // nothing here.
        if (typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract)
        {
            var file = Resources.FileFor(path, ".json");
            // A missing file is silent at this level; when the path came from a member of another
            // asset, ReadRef logs the warning.
            if (!File.Exists(file)) return null;
            string json;
            try { json = File.ReadAllText(file); }
            catch (Exception e)
            {
                Debug.LogError($"[Resources] cannot read '{file}': {e.Message}");
                return null;
            }
            var asset = AssetJson.Read(json, type, file);
            // Set after Read has already called OnLoaded, so that hook still sees a null
            // assetPath. The stored path is the normalised one, and it is what gets written when
            // another asset refers to this one.
            if (asset is not null) asset.assetPath = path;
            return asset;
        }

        if (type == typeof(AudioClip)) return AudioFiles.LoadResource(path);

        if (type == typeof(TextAsset) || type == typeof(EngineObject))
        {
            var file = FindTextFile(path);
            if (file is null) return null;
            try
            {
                // The raw bytes are kept beside the text, so the bytes property returns the file
                // exactly, byte order mark included, while the text has the mark removed.
                var bytes = File.ReadAllBytes(file);
                return new TextAsset(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), bytes) { name = Path.GetFileNameWithoutExtension(file) };
            }
            catch (Exception e)
            {
                Debug.LogError($"[Resources] cannot read '{file}': {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// The first extension that exists wins, so with both Names.txt and Names.csv present "Names"
    /// gives the .txt. The extension is appended to the full last segment: "Names.txt" would look
    /// for Names.txt.txt.
    /// </summary>
    static string? FindTextFile(string path)
    {
        var dir = Path.GetDirectoryName(Resources.FileFor(path, ""));
        var stem = Path.GetFileName(path);
        if (dir is null || !Directory.Exists(dir)) return null;
        foreach (var ext in new[] { ".txt", ".csv", ".json", ".bytes", ".tsv" })
        {
            var f = Path.Combine(dir, stem + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>
    /// Also serves Templates.Build, which does not store the result. The BuildInto scope is
    /// disposed on every way out, including when the builder throws.
    /// </summary>
    internal static GameObject? BuildTemplate(string path, Func<GameObject> build)
    {
        var sys = EngineRuntime.Current.Scenes;
        using (sys.BuildInto(sys.Templates))
        {
            try
            {
                var go = build();
                if (go is null) return null;
                // Templates live apart from every scene; make sure the root sits in the store.
                if (go.transform.parentRaw is null && go.sceneRef != sys.Templates)
                {
                    // The old scene has to give up the root before the hierarchy is moved, or the
                    // object would be listed in two places. The refresh comes last so that it
                    // works on the new placement. An object that has a parent, or already sits in
                    // the template store, skips all this.
                    go.sceneRef?.RemoveRoot(go);
                    sys.Templates.AddRoot(go);
                    SceneOps.SetSceneRecursive(go, sys.Templates);
                    Lifecycle.RefreshHierarchy(go);
                }
                return go;
            }
            catch (Exception e)
            {
                Debug.LogError($"[Resources] building template '{path}' failed: {e}");
                return null;
            }
        }
    }

    public void UnloadUnused()
    {
        // Only text assets are dropped, whether or not someone still holds them; data assets,
        // sounds and templates stay. ToList collects the keys first, so nothing is removed during
        // the enumeration.
        foreach (var key in _cache.Where(kv => kv.Value is TextAsset).Select(kv => kv.Key).ToList()) _cache.Remove(key);
    }

    /// <summary>The runtime is torn down: its loaded assets read as unloaded.</summary>
    public void Abandon()
    {
        // The flag must be set before the clear, since the cache is the only way here to reach
        // these objects.
        foreach (var asset in _cache.Values) asset.destroyed = true;
        _cache.Clear();
    }

    /// <summary>
    /// Removes the object under each type it was cached for. It is not marked destroyed, so holders
    /// can go on using it. A template also stays in _templates, so loading its path again returns
    /// the same object.
    /// </summary>
    public void Forget(EngineObject asset)
    {
        foreach (var key in _cache.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToList()) _cache.Remove(key);
    }
}

/// <summary>JSON rules of data assets: public fields included, comments and trailing commas allowed, asset references by path.</summary>
internal static class AssetJson
{
    /// <summary>
    /// Shared by reading, writing and Prepare. The serializer locks options at first use, so
    /// converters have to be added in CreateOptions.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ReferenceByPath } },
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        o.Converters.Add(new ColorConverter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new ByPathFactory());
        return o;
    }

    /// <summary>Makes the metadata of the types and of their members' types, once each, the roots in the order given.</summary>
    public static void Prepare(JsonSerializerOptions options, IEnumerable<Type> roots)
    {
        var seen = new HashSet<Type>();
        // Reversed because a stack pops the last item first: roots A, B are pushed as B, A, so A
        // and the types below it are handled before B.
        var todo = new Stack<Type>(roots.Reverse());
        while (todo.Count > 0)
        {
            var t = todo.Pop();
            // Adding to the set comes first, which ends the walk on types that refer to each
            // other. Open generics and abstract classes are skipped, as are types only named by
            // path, whose members are never read from JSON.
            if (!seen.Add(t) || t.ContainsGenericParameters || t.IsAbstract && !t.IsInterface || IsReferenceOnly(t)) continue;
            JsonTypeInfo info;
            // A type the serializer cannot describe is passed over, so one bad member does not
            // stop the preparation of the rest.
            try { info = options.GetTypeInfo(t); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { continue; }
            // Containers lead to what they hold: List<Item> pushes Item, and Dictionary<string,
            // Item> pushes both Item and string.
            if (info.ElementType is { } el) todo.Push(el);
            if (info.KeyType is { } key) todo.Push(key);
            if (info.Kind == JsonTypeInfoKind.Object)
                foreach (var p in info.Properties) todo.Push(p.PropertyType);
        }
    }

    public static DataAsset? Read(string json, Type type, string source)
    {
        try
        {
            var asset = (DataAsset?)JsonSerializer.Deserialize(json, type, Options);
            // The JSON text "null" is valid and deserialises to null, so it needs its own message.
            if (asset is null)
            {
                Debug.LogError($"[Resources] '{source}' holds no {type.Name}");
                return null;
            }
            // A name already set by the file is kept; otherwise ".../Items.json" gives "Items".
            // This precedes OnLoaded so the hook can rely on a name.
            if (string.IsNullOrEmpty(asset.name)) asset.name = Path.GetFileNameWithoutExtension(source);
            asset.OnLoaded();
            return asset;
        }
        catch (JsonException e)
        {
            Debug.LogError($"[Resources] malformed asset '{source}': field {e.Path ?? "$"} (line {(e.LineNumber ?? 0) + 1}): {FirstLine(e.Message)}");
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            // OnLoaded runs inside the same try, so an ArgumentException thrown there also ends up
            // here. Exception types not listed in the filter reach the caller.
            Debug.LogError($"[Resources] asset '{source}' cannot be read as {type.Name}: {FirstLine(e.Message)}");
            return null;
        }
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }

    /// <summary>Members whose type is an engine object (or a list of them) read a path and load it.</summary>
    static void ReferenceByPath(JsonTypeInfo info)
    {
        // Only object types have properties to adjust; lists, dictionaries and plain values are
        // left alone.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var t = p.PropertyType;
            // Scene objects already read by path through their type's converter (ByPathFactory);
            // a data asset is a path here, though spelled out when read on its own.
            if (typeof(DataAsset).IsAssignableFrom(t))
            {
                p.CustomConverter = RefConverterFor(t);
            }
            else if (ElementType(t) is { } el && typeof(EngineObject).IsAssignableFrom(el))
            {
                // The converter is closed over both the collection type and its element type,
                // because it must return exactly the member's type.
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(RefListConverter<,>).MakeGenericType(t, el))!;
            }
        }
    }

    /// <summary>
    /// True for TextAsset and AudioClip, for example, and false for DataAsset types, which may also
    /// be spelled out as JSON objects.
    /// </summary>
    static bool IsReferenceOnly(Type t) => typeof(EngineObject).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t);

    /// <summary>
    /// Recognises just arrays and List&lt;T&gt;, the two shapes RefListConverter can build.
    /// Supporting another collection means changing both.
    /// </summary>
    static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    internal static EngineObject? ReadRef(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options)
    {
        // A reference may be null, a path or, for a concrete data asset type, an inline object. An
        // empty path means no reference and is not logged. A path that finds nothing is only
        // warned about, so the rest of the asset still loads, whereas any other token throws and
        // rejects the whole asset. The null case matters for list elements, since RefListConverter
        // calls this directly.
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                var path = reader.GetString();
                if (string.IsNullOrEmpty(path)) return null;
                var loaded = Resources.Load(path, type);
                if (loaded is null) Debug.LogWarning($"[Resources] asset reference '{path}' ({type.Name}) was not found");
                return loaded;
            case JsonTokenType.StartObject when typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract:
                var inline = (DataAsset?)JsonSerializer.Deserialize(ref reader, type, options);
                // Read calls OnLoaded for the outermost asset only, so an inline one gets its call
                // here. It has no assetPath.
                inline?.OnLoaded();
                return inline;
            default:
                throw new JsonException($"expected a resources path for a {type.Name}");
        }
    }

    sealed class RefConverter<T> : JsonConverter<T> where T : EngineObject
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => (T?)ReadRef(ref reader, typeof(T), options);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            // An asset loaded from a path is written as that path, and one without a path is
            // spelled out in full. Other engine objects carry no path to write, so they become
            // null.
            if (value is DataAsset { assetPath: { } p }) writer.WriteStringValue(p);
            else if (value is DataAsset d) JsonSerializer.Serialize(writer, d, d.GetType(), options);
            else writer.WriteNullValue();
        }
    }

    /// <summary>
    /// Scene objects (templates, components, textures) are only ever named by path, never spelled
    /// out: read as members, they would make the rules of the whole engine reachable from one asset.
    /// </summary>
    sealed class ByPathFactory : JsonConverterFactory
    {
        /// <summary>
        /// Data assets are left out so that the root of a file is read as an object; as members
        /// they get their path converter from ReferenceByPath.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => IsReferenceOnly(typeToConvert);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) => RefConverterFor(typeToConvert);
    }

    static JsonConverter RefConverterFor(Type t) => (JsonConverter)Activator.CreateInstance(typeof(RefConverter<>).MakeGenericType(t))!;

    sealed class RefListConverter<TList, T> : JsonConverter<TList> where T : EngineObject where TList : class, IEnumerable
    {
        public override TList? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a list of resources paths");
            var list = new List<T?>();
            // Each Read moves to the first token of the next element, and ReadRef leaves the
            // reader on that element's last token. References that fail are added as null, so
            // ["A", "missing", "C"] still gives three entries and indexes match the file.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                list.Add((T?)ReadRef(ref reader, typeof(T), options));
            if (typeof(TList).IsArray) return (TList)(object)list.ToArray();
            return (TList)(object)list;
        }

        public override void Write(Utf8JsonWriter writer, TList value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value)
            {
                if (item is DataAsset { assetPath: { } p }) writer.WriteStringValue(p);
                else writer.WriteNullValue();
            }
            writer.WriteEndArray();
        }
    }

    /// <summary>Colours as [r, g, b, a], {"r":..}, or "#RRGGBB(AA)".</summary>
    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                if (Color.TryParseHex(reader.GetString(), out var c)) return c;
                throw new JsonException("expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            // Alpha defaults to 1, so [1, 0.5, 0] and {"r": 1, "g": 0.5} both give an opaque
            // colour.
            var f = ReadFloats(ref reader, "r", "g", "b", "a", 1f);
            return new Color(f[0], f[1], f[2], f[3]);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.r); writer.WriteNumberValue(value.g); writer.WriteNumberValue(value.b); writer.WriteNumberValue(value.a);
            writer.WriteEndArray();
        }
    }

    sealed class Vector3Converter : JsonConverter<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The fourth slot is filled but unused, so [1, 2] gives (1, 2, 0) and a fourth number
            // is ignored.
            var f = ReadFloats(ref reader, "x", "y", "z", null, 0f);
            return new System.Numerics.Vector3(f[0], f[1], f[2]);
        }

        public override void Write(Utf8JsonWriter writer, System.Numerics.Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    sealed class Vector2Converter : JsonConverter<System.Numerics.Vector2>
    {
        public override System.Numerics.Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The null names never equal a key, so "z" in an object is skipped just as a third
            // array number is.
            var f = ReadFloats(ref reader, "x", "y", null, null, 0f);
            return new System.Numerics.Vector2(f[0], f[1]);
        }

        public override void Write(Utf8JsonWriter writer, System.Numerics.Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    /// <summary>Reads [a, b, c, d] or {"x": a, ...}; missing members take their defaults (the 4th defaults to <paramref name="last"/>).</summary>
    static float[] ReadFloats(ref Utf8JsonReader reader, string n0, string n1, string? n2, string? n3, float last)
    {
        var f = new float[] { 0f, 0f, 0f, last };
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected numbers");
                // Numbers past the fourth are read but dropped, because the reader must still
                // reach the end of the array.
                if (i < 4) f[i] = reader.GetSingle();
                i++;
            }
            return f;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an array of numbers or an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The reader stands on a property name here, and the next Read moves to its value.
            // Names are matched by exact case, unknown ones are ignored though their value must
            // still be a number, and a repeated name keeps its last value: {"x": 1, "x": 2} gives
            // 2.
            var key = reader.GetString();
            reader.Read();
            float v = reader.GetSingle();
            if (key == n0) f[0] = v;
            else if (key == n1) f[1] = v;
            else if (key == n2) f[2] = v;
            else if (key == n3) f[3] = v;
        }
        return f;
    }
}
