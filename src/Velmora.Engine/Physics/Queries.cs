using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or sweep found. A default value is "no hit" (no collider).</summary>
public struct RaycastHit
{
    Collider? _collider;

    /// <summary>World point of the hit.</summary>
    public Vector3 point { readonly get; set; }

    /// <summary>Normal of the surface the ray entered, pointing back toward the ray's side.</summary>
    public Vector3 normal { readonly get; set; }

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float distance { readonly get; set; }

    /// <summary>Index of the triangle hit on a mesh collider, else -1.</summary>
    public int triangleIndex { readonly get; internal set; }

    public readonly Collider? collider => _collider;
    public readonly Transform? transform => _collider is null ? null : _collider.transform;
    public readonly Rigidbody? rigidbody => _collider is null ? null : _collider.attachedRigidbody;

    internal void Set(Collider collider, Vector3 point, Vector3 normal, float distance, int triangle)
    {
        _collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        triangleIndex = triangle;
    }

    public override readonly string ToString()
        => FormattableString.Invariant($"RaycastHit({_collider?.name ?? "none"}, point {point}, normal {normal}, distance {distance})");
}

/// <summary>
/// A set of layers as a bit mask (bit n = layer n). Converts to and from int. Layer names come from
/// a table the game fills with <see cref="SetLayerName"/>; in data files a mask is a number, a
/// layer name or a list of names and numbers.
/// </summary>
[JsonConverter(typeof(LayerMaskJsonConverter))]
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string?[] s_names = CreateNames();

    int _mask;

    public LayerMask(int mask) => _mask = mask;

    public int value
    {
        readonly get => _mask;
        set => _mask = value;
    }

    public readonly bool Contains(int layer) => (uint)layer < 32 && (_mask & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m._mask;
    public static implicit operator LayerMask(int m) => new(m);

    static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer (process-wide). An empty name clears it.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
        lock (s_names) s_names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The name of a layer, or an empty string.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer > 31) return "";
        lock (s_names) return s_names[layer] ?? "";
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (s_names)
        {
            for (int i = 0; i < 32; i++)
                if (string.Equals(s_names[i], layerName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask o) => _mask == o._mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => _mask;
    public override readonly string ToString() => _mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

internal sealed class LayerMaskJsonConverter : JsonConverter<LayerMask>
{
    public override LayerMask Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return new LayerMask(reader.TryGetInt32(out var i) ? i : unchecked((int)reader.GetUInt32()));
            case JsonTokenType.String:
                return new LayerMask(Bit(reader.GetString()));
            case JsonTokenType.StartArray:
                int mask = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.Number)
                    {
                        int layer = reader.GetInt32();
                        if ((uint)layer > 31) throw new JsonException($"layer {layer} is not 0 to 31");
                        mask |= 1 << layer;
                    }
                    else if (reader.TokenType == JsonTokenType.String) mask |= Bit(reader.GetString());
                    else throw new JsonException("a layer list holds layer names or numbers");
                }
                return new LayerMask(mask);
            case JsonTokenType.StartObject:
                // { "value": n } as written by other tools.
                int v = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    if (reader.TokenType == JsonTokenType.PropertyName && reader.GetString() is "value" or "m_Bits")
                    {
                        reader.Read();
                        v = reader.GetInt32();
                    }
                    else reader.Skip();
                }
                return new LayerMask(v);
            default:
                throw new JsonException("a layer mask is a number, a layer name or a list of layers");
        }

        static int Bit(string? name)
        {
            int l = LayerMask.NameToLayer(name);
            if (l < 0) throw new JsonException($"unknown layer name '{name}'");
            return 1 << l;
        }
    }

    public override void Write(Utf8JsonWriter writer, LayerMask value, JsonSerializerOptions options) => writer.WriteNumberValue(value.value);
}

/// <summary>One point where two colliders touch.</summary>
public struct ContactPoint
{
    /// <summary>World point of contact.</summary>
    public Vector3 point { readonly get; internal set; }

    /// <summary>Contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 normal { readonly get; internal set; }

    /// <summary>Distance between the surfaces along the normal: negative while they overlap.</summary>
    public float separation { readonly get; internal set; }

    /// <summary>Normal impulse the solver applied at this point in the last step.</summary>
    public float impulse { readonly get; internal set; }

    public Collider thisCollider { readonly get; internal set; }
    public Collider otherCollider { readonly get; internal set; }
}

/// <summary>
/// What a collision callback receives, seen from the receiving side: the other collider, the
/// contact points, the relative velocity and the impulse of the step. The engine reuses one
/// instance per touching pair and side, so copy what you keep beyond the callback.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] _points = new ContactPoint[4];
    internal int _count;

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other side's velocity minus this side's, at the start of the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse applied to this side to resolve the contact in the step.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => _count;

    /// <summary>A copy of the contact points (allocates; use <see cref="GetContact"/> in steady code).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var a = new ContactPoint[_count];
            Array.Copy(_points, a, _count);
            return a;
        }
    }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>Copies up to the buffer's length of contact points; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_points, buffer, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        for (int i = 0; i < _count; i++) list.Add(_points[i]);
        return _count;
    }

    internal void AddPoint(in ContactPoint p)
    {
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = p;
    }
}
