using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Templates of the wearable and fitted items, made in code: a suit and a tyre are a swatch whose
/// renderer carries the item's material (models take that material), a helmet is a shell worn on
/// the rider's helmet mount.
/// </summary>
public static class ItemTemplates
{
    /// <summary>Radius of a helmet shell about the mount point on the rider's head.</summary>
    public const float HELMET_RADIUS = 0.15f;

    /// <summary>The colour a catalog colour name stands for; an unknown name reads as light grey.</summary>
    public static Color ColorOf(string? colorName) => colorName switch
    {
        "Red" => new Color(0.78f, 0.1f, 0.1f),
        "Blue" => new Color(0.1f, 0.28f, 0.78f),
        "Black" => new Color(0.07f, 0.07f, 0.08f),
        "White" => new Color(0.92f, 0.92f, 0.92f),
        "Green" => new Color(0.12f, 0.6f, 0.2f),
        "Yellow" => new Color(0.95f, 0.82f, 0.1f),
        "Orange" => new Color(0.95f, 0.45f, 0.05f),
        "Purple" => new Color(0.45f, 0.15f, 0.65f),
        "Silver" => new Color(0.72f, 0.74f, 0.78f),
        "Chrome" => new Color(0.85f, 0.87f, 0.9f),
        "Gold" => new Color(0.85f, 0.66f, 0.15f),
        "Teal" => new Color(0.05f, 0.55f, 0.55f),
        "Crimson" => new Color(0.6f, 0.02f, 0.15f),
        _ => new Color(0.7f, 0.7f, 0.7f),
    };

    public static GameObject Suit(SuitData data)
    {
        var material = new Material(Shader.Lit) { name = data.name, color = ColorOf(data.colorName) };
        return Swatch(data.name, material);
    }

    public static GameObject Tire(PerformanceData data)
    {
        // Harder compounds look greyer; the soft ones are nearly black.
        float grey = Math.Clamp(0.16f - data.curve * 0.0025f, 0.04f, 0.16f);
        var material = new Material(Shader.Lit) { name = data.name, color = new Color(grey, grey, grey * 1.05f) };
        return Swatch(data.name, material);
    }

    static GameObject Swatch(string name, Material material)
    {
        var go = new GameObject(string.IsNullOrEmpty(name) ? "Item" : name);
        go.AddComponent<MeshFilter>().sharedMesh = Meshes.Sphere(0.1f, 12, 8);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A helmet whose origin is the centre of the wearer's head, facing +Z.</summary>
    public static GameObject Helmet(HelmetData data)
    {
        var go = new GameObject(string.IsNullOrEmpty(data.name) ? "Helmet" : data.name);
        var shell = new Material(Shader.Lit) { name = data.name, color = ColorOf(data.colorName) };
        var visor = new Material(Shader.Lit) { color = new Color(0.08f, 0.1f, 0.14f) };
        var trim = new Material(Shader.Lit) { color = new Color(0.1f, 0.1f, 0.1f) };
        float r = HELMET_RADIUS;

        bool open = data.modelName == "Open";
        // The shell and its chin guard are one mesh, so the helmet's one renderer can fade it whole.
        var shellMesh = new MeshBuilder().AddMesh(Meshes.Sphere(r, 20, 14), Matrix4x4.CreateScale(1f, 1.05f, 1.12f));
        if (!open)
            shellMesh.AddMesh(Meshes.Box(new Vector3(r * 1.3f, r * 0.42f, r * 0.5f)), Matrix4x4.CreateTranslation(0f, -r * 0.6f, r * 0.78f));
        go.AddComponent<MeshFilter>().sharedMesh = shellMesh.ToMesh(go.name);
        go.AddComponent<MeshRenderer>().sharedMaterial = shell;

        // Visor across the face; an open helmet shows a narrower one with no chin guard.
        Part(go.transform, "Visor", Meshes.Box(new Vector3(r * 1.5f, r * (open ? 0.5f : 0.62f), r * 0.5f)), visor,
            new Vector3(0f, r * 0.05f, r * 0.85f), Vector3.One);
        if (data.modelName is "Aero" or "Crown" or "Storm")
            Part(go.transform, "Spoiler", Meshes.Box(new Vector3(r * 1.1f, r * 0.12f, r * 0.5f)), trim,
                new Vector3(0f, r * 0.55f, -r * 1.0f), Vector3.One);
        if (data.modelName is "Stripe" or "Carbon" or "Crown" or "Storm")
            Part(go.transform, "Stripe", Meshes.Box(new Vector3(r * 0.28f, r * 0.08f, r * 2.1f)), trim,
                new Vector3(0f, r * 1.02f, 0f), Vector3.One);
        return go;
    }

    static Transform Part(Transform parent, string name, Mesh? mesh, Material? material, Vector3 position, Vector3 scale)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = position;
        t.localScale = scale;
        if (mesh is not null)
        {
            t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
            t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return t;
    }
}
