// [Serializable] and [NonSerialized] mark what a copy takes, as the game code expects; no formatter is involved.
#pragma warning disable SYSLIB0050
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Engine;

/// <summary>
/// Instantiate: a deep copy of an object hierarchy. Every component is copied field by field:
/// references to objects or components inside the copied hierarchy point at their copies,
/// references outside it (and data assets) stay shared, lists and arrays are new, plain classes
/// marked [Serializable] are copied, and [NonSerialized] fields, delegates and other classes keep
/// the copy's own constructed value. The copy wakes (Awake, OnEnable) inside Instantiate.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by type alone, so the stop type of the first call is the one that counts for good.
    /// That holds because a given type always arrives with the same stop: Behaviour or Component
    /// for components, DataAsset for assets, object for plain values. The weak table does not keep
    /// a type alive.
    /// </summary>
    static readonly ConditionalWeakTable<Type, FieldInfo[]> s_fields = new();
    static readonly Dictionary<Type, bool> s_plainStruct = new();

    /// <summary>
    /// For a data asset the parent, position and rotation have no effect. For a component its whole
    /// object hierarchy is copied, and the map then finds the twin of the component asked for.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("the object to instantiate is none (null or destroyed)", nameof(original));
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneHierarchy(go, parent, worldPositionStays, position, rotation, out _);
            case Component c:
                CloneHierarchy(c.gameObject, parent, worldPositionStays, position, rotation, out var map);
                return (T)map[c];
            case DataAsset asset:
                var clone = (DataAsset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
                var amap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                // The walk stops below DataAsset, so the fields declared there and above are not
                // copied, and the name has to be set by hand.
                CopyFields(asset, clone, amap, typeof(DataAsset));
                clone.name = asset.name + "(Clone)";
                return (T)(EngineObject)clone;
            default:
                throw new NotSupportedException($"cannot instantiate a {original.GetType().Name}");
        }
    }

    static GameObject CloneHierarchy(GameObject source, Transform? parent, bool worldPositionStays, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, out Dictionary<object, object> map)
    {
        var scenes = EngineRuntime.Current.Scenes;
        // Compares by reference, so two distinct objects that call themselves equal still get
        // separate copies.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CreateObjects(source, null, scenes.Limbo, map, pairs);
        root.name = source.name + "(Clone)";

        // Runs only after CreateObjects has filled the map for the whole tree. A field on the root
        // that points at a component of a later child could not be redirected otherwise.
        foreach (var (src, dst) in pairs)
        {
            // Transforms already got their local pose and their parent in CreateObjects.
            if (src is Transform) continue;
            CopyFields(src, dst, map, StopTypeFor(src.GetType()));
            // The enabled flag lives in Behaviour, which the field walk leaves out along with
            // awoken, started and the routine list. The property setter would call
            // Lifecycle.RefreshBehaviour on the attached copy, so the flag is written directly.
            if (src is Behaviour sb && dst is Behaviour db) db.SetEnabledAsleep(sb.enabled);
        }
        // A loop of its own, so that each hook sees the entire copy with its fields filled in.
        foreach (var (src, dst) in pairs) dst.RaiseCloned(src);

        // Place the copy while it still sleeps, then wake it in one refresh.
        scenes.Limbo.RemoveRoot(root);
        var rt = root.transform;
        var st = source.transform;
        bool hasParent = parent is not null && !parent.destroyed;
        if (position is { } p || rotation is { } _)
        {
            // Whichever of the two was not given comes from the source's world pose. The local
            // scale stays as copied, and worldPositionStays plays no part here.
            var wp = position ?? st.position;
            var wr = rotation ?? st.rotation;
            if (hasParent)
                rt.SetLocalPositionAndRotation(parent!.InverseTransformPoint(wp), System.Numerics.Quaternion.Inverse(parent.rotation) * wr);
            else
                rt.SetLocalPositionAndRotation(wp, wr);
        }
        else if (hasParent ? worldPositionStays : st.parentRaw is not null)
        {
            // Reached when the copy must keep the source's world pose: under a parent with
            // worldPositionStays, or as a root copied from a nested object. In the remaining cases
            // the local values set by CreateObjects already fit.
            var wp = st.position;
            var wr = st.rotation;
            var ws = st.lossyScale;
            if (hasParent)
            {
                rt.SetLocalPositionAndRotation(parent!.InverseTransformPoint(wp), System.Numerics.Quaternion.Inverse(parent.rotation) * wr);
                var ps = parent.lossyScale;
                // Divides the parent's scale out per axis: world scale 6 under a parent of scale 2
                // gives local 3.
                rt.localScale = new System.Numerics.Vector3(ws.X / NonZero(ps.X), ws.Y / NonZero(ps.Y), ws.Z / NonZero(ps.Z));
            }
            else
            {
                rt.SetLocalPositionAndRotation(wp, wr);
                rt.localScale = ws;
            }
        }

        if (hasParent)
        {
            rt.AttachAsleep(parent!);
            // The copied objects still refer to Limbo, so the whole tree is moved to the new
            // scene, not just its root.
            SceneOps.SetSceneRecursive(root, parent!.gameObject.sceneRef);
        }
        else
        {
            var target = scenes.CreationScene;
            target.AddRoot(root);
            SceneOps.SetSceneRecursive(root, target);
        }
        // Must follow placing, parenting and the scene change, because Awake and OnEnable run in
        // here and may read all three.
        Lifecycle.RefreshHierarchy(root);
        if (hasParent) EngineRuntime.Current.RaiseParentChanged(rt);
        return root;
    }

    /// <summary>
    /// Keeps the scale division finite: a parent axis of 0 counts as 1, so world scale 5 stays 5.
    /// Negative scales pass through with their sign.
    /// </summary>
    static float NonZero(float f) => MathF.Abs(f) < 1e-12f ? 1f : f;

    /// <summary>
    /// Builds the sleeping tree depth first and records each source with its twin, parents before
    /// children. Destroyed components and children are skipped, so they get no map entry.
    /// </summary>
    static GameObject CreateObjects(GameObject src, Transform? parent, Scene limbo, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name, limbo, src.activeSelf) { tag = src.tag };
        dst.layer = src.layer;
        map[src] = dst;
        map[src.transform] = dst.transform;
        var st = src.transform;
        dst.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dst.transform.localScale = st.localScale;
        pairs.Add((st, dst.transform));
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            // Runs the parameterless constructor, public or not, which gives uncopied fields their
            // initial values. A component type without one makes the instantiation throw.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachForClone(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        if (parent is not null)
        {
            // A new object starts as a root of Limbo. A child has to leave that list before it is
            // attached, so that only the top object remains there for CloneHierarchy to remove.
            limbo.RemoveRoot(dst);
            dst.transform.AttachAsleep(parent);
            dst.sceneRef = limbo;
        }
        foreach (var child in st.childList)
        {
            if (child.destroyed) continue;
            CreateObjects(child.gameObject, dst.transform, limbo, map, pairs);
        }
        return dst;
    }

    static Type StopTypeFor(Type t) => typeof(Behaviour).IsAssignableFrom(t) ? typeof(Behaviour) : typeof(Component);

    static FieldInfo[] FieldsOf(Type type, Type stop)
    {
        return s_fields.GetValue(type, t =>
        {
            var list = new List<FieldInfo>();
            // Climbs the base types one by one, because reflection on a derived type does not
            // return the private fields of its bases.
            for (var cur = t; cur is not null && cur != stop && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                    // Leaves out event backing fields too, so the copy does not start with the
                    // source's subscribers.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            return list.ToArray();
        });
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map, Type stop)
    {
        foreach (var f in FieldsOf(src.GetType(), stop))
        {
            var value = f.GetValue(src);
            // False leaves what the constructor put in the field, whereas a null in the source is
            // copied and overwrites it.
            if (TryCopy(value, f.FieldType, map, out var copy)) f.SetValue(dst, copy);
        }
    }

    /// <summary>The copied value of a field, or false to leave the copy's own value.</summary>
    static bool TryCopy(object? value, Type declared, Dictionary<object, object> map, out object? copy)
    {
        copy = null;
        if (value is null) return true;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) { copy = value; return true; }
        if (value is EngineObject eo)
        {
            // An object inside the hierarchy resolves to its twin, anything else stays shared with
            // the source.
            copy = map.TryGetValue(eo, out var mapped) ? mapped : eo;
            return true;
        }
        if (value is Delegate) return false;
        // Preserves sharing and ends cycles: two fields holding the same list get one new list
        // between them.
        if (map.TryGetValue(value, out var seen)) { copy = seen; return true; }
        if (type.IsValueType)
        {
            if (IsPlainStruct(type)) { copy = value; return true; }
            // A struct with references inside is rebuilt field by field from a zeroed box, so a
            // field that is not copied ends up at its default.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, boxed, map, typeof(object));
            copy = boxed;
            return true;
        }
        if (type.IsArray)
        {
            var arr = (Array)value;
            var el = type.GetElementType()!;
            var newArr = Array.CreateInstance(el, arr.Length);
            // Entered before the elements are copied, so an element that refers back to this array
            // finds the new one.
            map[value] = newArr;
            for (int i = 0; i < arr.Length; i++)
                if (TryCopy(arr.GetValue(i), el, map, out var item)) newArr.SetValue(item, i);
            copy = newArr;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = type.GetGenericArguments()[0];
            var src = (IList)value;
            var newList = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = newList;
            // An item that cannot be copied becomes null rather than being dropped, which keeps
            // count and indexes equal to the source's.
            foreach (var item in src)
                newList.Add(TryCopy(item, el, map, out var c) ? c : null);
            copy = newList;
            return true;
        }
        // Collections such as Dictionary carry the Serializable mark as well, but are turned away
        // here and keep the copy's own constructed value.
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            object inst;
            try { inst = Activator.CreateInstance(type, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(type); }
            catch (MissingMethodException) { inst = RuntimeHelpers.GetUninitializedObject(type); }
            // Must come before CopyFields: a node whose field points back at itself would recurse
            // without end.
            map[value] = inst;
            CopyFields(value, inst, map, typeof(object));
            copy = inst;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Tells whether copying the struct's bits is enough. Three floats qualify, and so does a
    /// string field, since strings are immutable; a struct holding a list does not.
    /// </summary>
    static bool IsPlainStruct(Type t)
    {
        lock (s_plainStruct)
        {
            if (s_plainStruct.TryGetValue(t, out var plain)) return plain;
            plain = IsAllValue(t);
            s_plainStruct[t] = plain;
            return plain;
        }

        static bool IsAllValue(Type t)
        {
            // Primitives hold a field of their own type (float.m_value): they are plain by definition.
            if (t.IsPrimitive || t.IsEnum) return true;
            // Looks at instance fields only, so a struct with a static field of its own type does
            // not send the walk round in circles.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                // Primitives hold a field of their own type: stop there or the walk never ends.
                if (ft == typeof(string) || ft.IsPrimitive || ft.IsEnum || ft.IsPointer) continue;
                if (!ft.IsValueType) return false;
                if (!IsAllValue(ft)) return false;
            }
            return true;
        }
    }
}
