using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Tools for building a bike's rig: the model builder uses them, and a new design rebuilds with them.
public sealed partial class MotorbikeModel
{
    /// <summary>Set by the authoring buttons; nothing reads them while the game runs.</summary>
    public bool newDesign, newDesignEffects, newDesignDust;

    /// <summary>Marks the model as a new design and refreshes its cached siblings.</summary>
    public void UpdateNewDesign()
    {
        newDesign = newDesignEffects = true;
        TuneUp();
    }

    /// <summary>Marks the model's dust as redone and refreshes its cached siblings.</summary>
    public void UpdateNewDesignDust()
    {
        newDesignDust = true;
        TuneUp();
    }

    /// <summary>
    /// Walks a rig: begin, then each transform by name ("Root" for the root itself), inactive ones
    /// included, then end. A failing step is skipped so the rest of the rig is still visited.
    /// </summary>
    public static void UpdateProcess(Transform root, Action? begin, Action<string, Transform>? each, Action? end)
    {
        begin?.Invoke();
        Visit(each, "Root", root);
        Walk(root, each);
        end?.Invoke();
    }

    static void Walk(Transform parent, Action<string, Transform>? each)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            Visit(each, child.name, child);
            Walk(child, each);
        }
    }

    static void Visit(Action<string, Transform>? each, string name, Transform t)
    {
        try { each?.Invoke(name, t); }
        catch (Exception e) { Debug.LogWarning($"[MotorbikeModel] rig step '{name}' failed: {e.Message}"); }
    }

    /// <summary>A copy of the bike effect template of that name from the environment, or none.</summary>
    public static GameObject? CreateEffect(string name)
    {
        foreach (var template in GameEnvironment.instance.motorbike.effects)
            if (template != null && template.name == name) return ObjectHelper.Clone(template);
        return null;
    }

    /// <summary>Puts a dust effect under the render part at the rear tyre, hidden until a surface asks for it.</summary>
    public void PlaceDust(GameObject dust, float rearWheelZ)
    {
        Place(dust, new Vector3(0f, ROAD_DUST_Y, -rearWheelZ));
    }

    /// <summary>Puts a skid effect under the render part at its origin, hidden until braking.</summary>
    public void PlaceSkid(GameObject skid) => Place(skid, Vector3.Zero);

    void Place(GameObject effect, Vector3 localPosition)
    {
        var t = effect.transform;
        t.SetParent(render != null ? render : transform, false);
        t.localPosition = localPosition;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        effect.SetActive(false);
    }

    /// <summary>The transform's helper, added when missing, remembering the transform's pose as built.</summary>
    public static TransformHelper GetOrAddTransformHelper(Transform t)
    {
        var helper = t.GetComponent<TransformHelper>() ?? t.gameObject.AddComponent<TransformHelper>();
        helper.Memory();
        return helper;
    }
}

/// <summary>Marks a bike template whose performance figures are checked; it has no behaviour.</summary>
public sealed class MotorbikePerformanceCheck : Behaviour
{
}
