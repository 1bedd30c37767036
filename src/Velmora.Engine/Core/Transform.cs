/*
 * Keeps each object's local pose as the stored truth and derives its world pose on demand. Setters
 * write local values, converting world input through the parent, and call MarkDirty, which flags
 * the subtree and queues linked physics bodies. Reading a world value calls Refresh, which brings
 * the ancestors up to date first. SetParent relinks the hierarchy and scene roots, then lets
 * Lifecycle recompute activity.
 */
using System.Numerics;

namespace Velmora.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy. World values are
/// cached and recomputed when the transform or one of its parents changed.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// List order is the sibling order used by GetSiblingIndex and Find.
    /// </summary>
    internal readonly List<Transform> childList = new();

    /// <summary>
    /// Covers the world matrix, position, rotation and lossy scale, which Refresh recomputes
    /// together.
    /// </summary>
    bool _dirty = true;
    /// <summary>
    /// Tracked apart from _dirty so that the matrix inversion is paid for only when
    /// worldToLocalMatrix is read.
    /// </summary>
    bool _inverseDirty = true;
    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;

    /// <summary>Grows whenever this transform's world pose may have changed (it or a parent moved).</summary>
    internal int moveVersion;

    /// <summary>The physics bodies that follow this transform; a move queues them for physics to read.</summary>
    internal PhysicsLink? physicsLinks;

    /// <summary>Set whenever this transform or a parent moves; cleared by whoever reads it.</summary>
    public bool hasChanged
    {
        get => _hasChanged;
        set
        {
            // The walk upwards can end at the first unmarked transform: a marked one has its whole
            // subtree marked, so nothing above an unmarked one is marked.
            _hasChanged = value;
            // The next move must reach this transform again to set the flag.
            if (!value)
                for (var t = this; t is not null && t._subtreeMarked; t = t._parent) t._subtreeMarked = false;
        }
    }

    /// <summary>
    /// Starts true, so a new transform reports a change until a reader clears it.
    /// </summary>
    bool _hasChanged = true;

    // This transform and all below it are dirty, flagged changed and queued for physics since the
    // last time its pose was worked out, so another move has nothing to tell them. A transform is
    // only ever worked out after its parent, so nothing clean sits below a dirty transform.
    bool _subtreeMarked;

    internal Transform() { }

    internal Transform? parentRaw => _parent;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    /// <summary>Enumerates direct children without allocating.</summary>
    public List<Transform>.Enumerator GetEnumerator() => childList.GetEnumerator();

    // ---- local pose ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized on every write, so rounding errors from repeated multiplication don't build
        // up into a rotation that also scales.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    // ---- world pose ----

    public Vector3 position
    {
        get { Refresh(); return _position; }
        set
        {
            // Stored relative to the parent: under an unrotated, unscaled parent at (10, 0, 0),
            // world (12, 0, 0) becomes local (2, 0, 0).
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            var r = Quaternion.Normalize(value);
            // Refresh computes world as parent times local, so the parent's inverse goes on the
            // left to solve for local.
            _localRotation = _parent is null ? r : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * r);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        var rr = Quaternion.Normalize(r);
        if (_parent is null)
        {
            _localPosition = p;
            _localRotation = rr;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(p);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * rr);
        }
        MarkDirty();
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse. Identity is used then,
                // so InverseTransformPoint returns its input unchanged instead of NaN.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // The "is var q" pattern always matches and only names the result. A zero vector has no
        // direction, so the present rotation is kept. Otherwise the rotation is built from the
        // world X axis, and any earlier roll about the new direction is lost.
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value) is var q && value.LengthSquared() > 0 ? q : rotation;
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        // Works as the setter of right does, starting from the world Y axis.
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value) is var q && value.LengthSquared() > 0 ? q : rotation;
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Rotates and scales a vector into world space (position does not apply).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- movement ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // TransformDirection ignores scale, so the distance is in world units: Translate(0, 0, 1)
        // moves an object scaled by 2 by one unit, not two.
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(Vector3 translation, Transform relativeTo)
    {
        // Moves along the other transform's axes; its position and scale play no part. With null
        // the translation is taken in world axes.
        position += relativeTo == null ? translation : relativeTo.TransformDirection(translation);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // The right-hand factor of a quaternion product applies first, so q on the right turns
        // about the object's own axes, and q on the left about the world axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        var p = position;
        var r = rotation;
        // Swings the offset from the point and turns the object by the same rotation. With the
        // point at (1, 0, 0) and the object at (3, 0, 0), a half turn about Y changes the offset
        // from (2, 0, 0) to (-2, 0, 0) and ends at (-1, 0, 0).
        SetPositionAndRotation(point + Vector3.Transform(p - point, q), q * r);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Below a distance of 1e-6 there is no usable direction, so the rotation stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- hierarchy ----

    /// <summary>A descendant by name, or by a path "a/b/c" of names below this transform.</summary>
    public Transform? Find(string path)
    {
        // Each part of the path is matched against direct children only, so a plain name does not
        // search deeper; FindDeep does that. "a/b" looks for "a" here, then for "b" below it.
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in current.childList)
            {
                // The first match is final. If two children are named "a" and only the second has
                // a "b", "a/b" gives null.
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of every descendant for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        // A child is tested before its own descendants, and those before the next sibling. This
        // transform itself is not tested.
        foreach (var c in childList)
        {
            if (c.gameObject.name == childName) return c;
            var found = c.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as its own child here, which is how SetParent also refuses to parent a
    /// transform to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // A destroyed parent is treated as none, so the transform becomes a root.
        if (newParent is not null && newParent.destroyed) newParent = null;
        // Leaves early for the same parent, so the sibling index stays and no event is raised.
        if (ReferenceEquals(newParent, _parent)) return;
        // Checked before anything is changed. A cycle would keep root and Refresh walking up
        // without end.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{name}' under its own child '{newParent.name}'");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // The world pose must be read while the old parent is still linked, because Refresh
            // computes it through _parent.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        if (_parent is not null) _parent.childList.Remove(this);
        else go.sceneRef?.RemoveRoot(go);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent.childList.Add(this);
            SceneOps.SetSceneRecursive(go, newParent.gameObject.sceneRef);
        }
        else
        {
            // A detached object stays in its scene as a root, unless that scene is kept or a
            // template, or there is none; then it goes to the creation scene.
            var scene = go.sceneRef is { } s && !s.kept && !s.template ? s : EngineRuntime.Current.Scenes.CreationScene;
            scene.AddRoot(go);
            SceneOps.SetSceneRecursive(go, scene);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                // World scale 2 under a parent scale of 4 gives local 0.5. If the parent's scale
                // is nearly zero on an axis, Div keeps the world value rather than dividing by it.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed even if the local values were kept, since the same local pose means another world
        // pose under a new parent.
        MarkDirty();
        // Runs after parent and scene are set, because activity is computed from both. Its
        // callbacks may run user code before the parent-changed event is raised.
        Lifecycle.RefreshHierarchy(go);
        EngineRuntime.Current.RaiseParentChanged(this);

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    /// <summary>Joins a parent without waking anything (the cloner wakes the whole copy afterwards).</summary>
    internal void AttachAsleep(Transform parent)
    {
        // Keeps the local pose and leaves scene, activity and events untouched. It removes the
        // transform from no earlier list, so the caller must pass one that is in none.
        _parent = parent;
        parent.childList.Add(this);
        MarkDirty();
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.childList.IndexOf(this);
        return gameObject.sceneRef?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            // The order of roots belongs to the scene, not to a child list.
            gameObject.sceneRef?.SetRootIndex(gameObject, index);
            return;
        }
        var list = _parent.childList;
        list.Remove(this);
        // Clamped after the removal, so the upper bound is the end of the shortened list. Moving
        // the first of three with int.MaxValue inserts at 2, making it last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        EngineRuntime.Current.RaiseParentChanged(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Goes backwards because SetParent removes each child from this list.
        for (int i = childList.Count - 1; i >= 0; i--) childList[i].SetParent(null, true);
    }

    // ---- caching ----

    void MarkDirty()
    {
        // Makes repeated moves cheap: after the first, further writes stop here until a Refresh or
        // a cleared hasChanged lifts the mark.
        if (_subtreeMarked) return;
        // Three writes with no read or clear between them therefore raise this by at most 1.
        // Readers should test for a difference, not count moves.
        moveVersion++;
        for (var l = physicsLinks; l is not null; l = l.next) l.body.QueueSync();
        _dirty = true;
        _inverseDirty = true;
        _hasChanged = true;
        var children = childList;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        // Set last, once the whole subtree has been told.
        _subtreeMarked = true;
    }

    void Refresh()
    {
        if (!_dirty) return;
        // System.Numerics transforms row vectors, so the factors apply from left to right: scale,
        // rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Must come before the lines below: reading the parent's property refreshes it and its
            // ancestors, while _rotation and _lossyScale are then read as bare fields.
            _localToWorld = local * _parent.localToWorldMatrix;
            _position = _localToWorld.Translation;
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            // Multiplied axis by axis, so a parent scale of 2 and a local 3 give 6. Skew from
            // rotated, unevenly scaled parents shows only in the matrix.
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
        // This pose has now been read, so the next move has to spread through the subtree again.
        _subtreeMarked = false;
        _inverseDirty = true;
    }
}
