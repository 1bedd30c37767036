/*
 * Runs the colliders, rigid bodies and joints of one runtime in a Jitter2 world and answers ray,
 * sweep and overlap queries against that world. Adding a component creates or finds a PhysicsBody,
 * and RefreshBody turns its colliders into shapes, mass and pose. SyncTransforms carries
 * transforms into the world before a step and before a query. FixedStep then goes through
 * PrepareBodies, the world step, WriteBack and the contact tracker, while AfterUpdate draws poses
 * between steps. The filters read cached layers, triggers and query fields, so those must be set
 * before the world or a tree is asked. Scratch lists and query fields are shared, so calls must
 * come one at a time.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// The physics world of one runtime. Colliders, rigid bodies and joints register here while they
/// are active. Each fixed step: bodies follow transforms that code moved, forces are applied, the
/// world steps, dynamic bodies write their poses back, and contact and trigger callbacks run.
/// </summary>
internal sealed class PhysicsSystem : EngineSystem
{
    /// <summary>
    /// The runtime that s_current was taken from; comparing it by reference shows when the cached
    /// system belongs to another runtime.
    /// </summary>
    static EngineRuntime? s_runtime;
    static PhysicsSystem? s_current;

    /// <summary>The physics of the current runtime, created on first use.</summary>
    public static PhysicsSystem Current
    {
        // The system is looked up again when the runtime has changed or the cached system was shut
        // down; otherwise the cached one is returned without a lookup.
        get
        {
            var rt = EngineRuntime.Current;
            if (!ReferenceEquals(rt, s_runtime) || s_current is null || s_current._disposed)
            {
                s_current = rt.GetSystem<PhysicsSystem>();
                s_runtime = rt;
            }
            return s_current;
        }
    }

    readonly EngineRuntime _runtime;
    internal readonly World world;
    /// <summary>
    /// Static and rigid bodies together. A body's Index is its slot here, and RemoveBody fills a
    /// gap with the last body, so the order means nothing.
    /// </summary>
    readonly List<PhysicsBody> _bodies = new(64);
    /// <summary>
    /// The bodies that have a Rigidbody, kinematic ones included. Its order matters: WriteBack
    /// sorts it parents first whenever _depthDirty is set.
    /// </summary>
    readonly List<PhysicsBody> _rbBodies = new(32);
    /// <summary>
    /// Finds the collider shape for a Jitter shape id. RebuildShapes adds the entries and
    /// RemoveShapes takes them out, so the ids here belong to shapes in use.
    /// </summary>
    readonly Dictionary<ulong, IColliderShape> _shapes = new(1024);
    readonly List<JointBinding> _joints = new();
    /// <summary>
    /// One row per layer: bit b of row a is set when the two layers collide. Both rows are written
    /// together, so the matrix stays symmetric and either order of arguments gives the same answer.
    /// </summary>
    readonly int[] _layerMatrix = new int[32];
    readonly HashSet<long> _ignoredPairs = new();
    /// <summary>
    /// Scratch list of OnParentChanged and AddRigidbody. Both call Reattach while walking it, so
    /// nothing below Reattach may refill it.
    /// </summary>
    readonly List<Collider> _tmpColliders = new(16);
    readonly List<Rigidbody> _tmpBodies = new(8);
    /// <summary>
    /// Scratch list shared by WriteBack and AfterUpdate. Each clears it first, so nothing in it
    /// carries over from one to the other.
    /// </summary>
    readonly List<PhysicsBody> _written = new(32);
    /// <summary>
    /// Bodies waiting to follow their transforms. PhysicsBody.SyncQueued keeps a body from being
    /// listed twice, and a body removed while waiting (Index below 0) is dropped at the next sync
    /// that gets as far as the queue.
    /// </summary>
    readonly List<PhysicsBody> _moved = new(256);
    /// <summary>
    /// The union of the layers of the queued bodies. It may hold a bit that no queued body has any
    /// more, as RecountLayers only adds bits; that costs a needless walk but misses no body.
    /// </summary>
    int _movedLayers;
    internal readonly ContactTracker contacts;
    readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    readonly ProxySink _sink = new();
    readonly LayerTrees _layerTrees = new();
    bool _disposed;
    /// <summary>
    /// Set when a rigid body is added or its depth may have changed, so that WriteBack sorts
    /// _rbBodies again.
    /// </summary>
    bool _depthDirty;
    bool _jointsPending;
    /// <summary>
    /// Makes the next sync check all bodies rather than the queued ones. It starts true, so the
    /// first sync is a full one.
    /// </summary>
    bool _structureDirty = true;
    int _colliderCount;
    int _nanWarnings;

    // Query state read by the cached filters (one game thread; no query runs inside another).
    int _qMask;
    bool _qTriggers;
    JVector _qOrigin, _qDir;
    float _qMax;
    /// <summary>
    /// The caller's result array, held only while RaycastAll runs so that Collect can fill it.
    /// </summary>
    RaycastHit[]? _qHits;
    int _qCount;
    Collider? _qOnly;
    /// <summary>
    /// The filter delegates are made once in the constructor, because turning a method into a
    /// delegate at each query would allocate every time.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _staticRayPre;
    readonly DynamicTree.RayCastFilterPre _staticCollectPre;
    readonly DynamicTree.RayCastFilterPre _rayOnlyPre;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;

    public PhysicsSystem()
    {
        _runtime = EngineRuntime.Current;
        world = new World
        {
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        // Room is reserved while the world is still empty, before any body or shape goes in.
        PhysicsReserve.Apply(world);
        // Pairs pass three gates in turn: the tree filter decides which pairs are kept at all, the
        // broad filter whether a kept pair may touch now, and the narrow filter what becomes of a
        // found contact.
        world.BroadPhaseFilter = new BroadFilter(this);
        world.NarrowPhaseFilter = new NarrowFilter(this);
        world.DynamicTree.Filter = TreePairFilter;
        // All 32 bits set in each row: at the start every layer collides with every other and with
        // itself.
        for (int i = 0; i < 32; i++) _layerMatrix[i] = ~0;
        contacts = new ContactTracker(this);
        _staticRayPre = StaticRayPre;
        _staticCollectPre = StaticCollectPre;
        _rayOnlyPre = RayOnlyPre;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _runtime.LayerChanged += OnLayerChanged;
        _runtime.ParentChanged += OnParentChanged;
    }

    public override int Order => -100;

    /// <summary>
    /// The answer for queries that ask for neither Ignore nor Collide; see ResolveTriggers.
    /// </summary>
    public bool queriesHitTriggers = true;

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set
        {
            // A value that is not finite is dropped and the old gravity stays, since it would
            // spread into the velocity of every falling body.
            if (!JConvert.IsFinite(value)) return;
            world.Gravity = value.ToJ();
            // A sleeping body is not moved by the world, so without this it would hang where it is
            // under the new gravity.
            foreach (var b in _rbBodies) b.Wake();
        }
    }

    /// <summary>
    /// Goes up by one at the start of each FixedStep, also when there are no bodies, so the first
    /// step has number 1.
    /// </summary>
    internal int StepIndex { get; private set; }

    /// <summary>The step that changes made now take part in.</summary>
    internal int ComingStep => _stepping ? StepIndex : StepIndex + 1;

    /// <summary>
    /// True from the start of the step's preparation until the world step returns. With StepIndex 7
    /// between steps, ComingStep is 8; during step 8 StepIndex is already 8 and ComingStep stays 8.
    /// Callbacks run after it is cleared, so their changes count for step 9.
    /// </summary>
    bool _stepping;

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // The cast to uint catches negative layers too: -1 becomes 4294967295, which is above 31.
        // If both arguments are out of range the exception names the first.
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "layers are 0 to 31");
        if (ignore)
        {
            // Both rows change, or the answer would depend on the order of the pair. For layers 3
            // and 8 this clears bit 8 of row 3 and bit 3 of row 8.
            _layerMatrix[a] &= ~(1 << b);
            _layerMatrix[b] &= ~(1 << a);
        }
        else
        {
            _layerMatrix[a] |= 1 << b;
            _layerMatrix[b] |= 1 << a;
        }
        // Pairs were filtered under the old matrix, so they must be found again; bodies at rest
        // would otherwise keep their old contacts.
        ForgetContacts();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "layers are 0 to 31");
        // The matrix stores who collides, so a clear bit means the pair is ignored.
        return (_layerMatrix[a] & (1 << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1 << b)) != 0;

    /// <summary>
    /// The broad phase keeps no pair that can never touch: two static shapes, or shapes on layers
    /// that do not collide. A road of thousands of triangles then adds no pairs, and the pair table
    /// the world walks every step stays as small as the moving bodies need.
    /// </summary>
    bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Setting the tree's filter replaces the library's own, so that one is asked first here to
        // keep its rule.
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static }) return false;
        // Reads the cached layers, which is why OnLayerChanged must update layerCache before it
        // puts shapes back into the tree.
        if (a is IColliderShape ca && b is IColliderShape cb && !LayersCollide(ca.Collider.layerCache, cb.Collider.layerCache)) return false;
        return true;
    }

    /// <summary>Puts shapes back into the broad phase so it finds their pairs again under changed layers.</summary>
    void Repair(PhysicsBody b)
    {
        var tree = world.DynamicTree;
        var shapes = b.J.Shapes;
        for (int i = 0; i < shapes.Count; i++) tree.Update(shapes[i]);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = ContactTracker.PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
        // Contacts already held were made under the old rule, so they are cleared and both bodies
        // woken to meet again. A collider without a body is skipped here, but the pair is
        // remembered all the same.
        a.body?.J.ClearContactCache();
        b.body?.J.ClearContactCache();
        a.body?.Wake();
        b.body?.Wake();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(ContactTracker.PairKey(a, b));

    void OnLayerChanged(GameObject go)
    {
        var comps = go.components;
        int layer = go.layer;
        for (int i = 0; i < comps.Count; i++)
        {
            // Only colliders on this very object that are registered with this system; a layer
            // belongs to one object and does not pass to its children.
            if (comps[i] is not Collider c || c.system != this) continue;
            c.layerCache = layer;
            // Contacts the new layer may not have must not linger.
            if (c.body is null) continue;
            // The order matters: the new layerCache comes first, the body's layer bits are counted
            // from it, and Repair then finds pairs through a filter that reads it.
            RecountLayers(c.body);
            Repair(c.body);
            // Static shapes are also kept in trees sorted by layer. Without a new place there,
            // rays would go on finding the shape under its old layer.
            if (c.body.IsStatic && c.shapes is { } shapes)
                foreach (var shape in shapes) _layerTrees.Place(shape);
            c.body.WakeTouching();
            c.body.J.ClearContactCache();
            c.body.Wake();
        }
    }

    /// <summary>After a change of who may touch whom: held contacts are found again from scratch.</summary>
    void ForgetContacts()
    {
        // Walking the rigid bodies is enough: two static shapes are never paired, so each pair has
        // a rigid body on at least one side.
        foreach (var b in _rbBodies)
        {
            b.J.ClearContactCache();
            b.Wake();
            Repair(b);
        }
    }

    void OnParentChanged(Transform t)
    {
        if (_disposed || (_colliderCount == 0 && _rbBodies.Count == 0)) return;
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        go.GetComponentsInChildren(false, _tmpBodies);
        if (_tmpBodies.Count > 0) _depthDirty = true;
        // Depth counts all ancestors, so a new parent high up changes it for every rigid body
        // below, not just for the object that moved.
        foreach (var rb in _tmpBodies)
            if (rb.body is not null) rb.body.Depth = DepthOf(rb.transform);
        go.GetComponentsInChildren(false, _tmpColliders);
        foreach (var c in _tmpColliders)
        {
            if (c.system != this || c.body is null) continue;
            // The owner is the nearest rigid body upwards, which a new parent may change. A
            // collider that had none and still has none compares null with null and stays as it
            // is.
            var want = FindRigidbody(c.transform);
            if (!ReferenceEquals(want, c.body.Rb)) Reattach(c);
        }
        _structureDirty = true;
    }

    static int DepthOf(Transform t)
    {
        // Counts the ancestors: a root gives 0, its child 1. WriteBack sorts by this.
        int d = 0;
        for (var p = t.parentRaw; p is not null; p = p.parentRaw) d++;
        return d;
    }

    // ---------------------------------------------------------------- registration

    internal void MarkStructureDirty() => _structureDirty = true;

    static Rigidbody? FindRigidbody(Transform t)
    {
        // The search begins at the object itself, so the nearest rigid body wins. One without a
        // PhysicsBody is passed over, and RemoveRigidbody relies on that to find the next owner.
        for (var cur = t; cur is not null; cur = cur.parentRaw)
        {
            var comps = cur.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.body is not null && !rb.destroyed) return rb;
        }
        return null;
    }

    public void AddCollider(Collider c)
    {
        // A collider that already has a body is left alone, so adding it twice does no harm.
        if (_disposed || c.body is not null) return;
        c.system = this;
        // Filters and queries read these copies rather than the live properties, so they must be
        // filled before Attach puts shapes into the tree.
        c.layerCache = c.gameObject.layer;
        c.triggerCache = c.isTrigger;
        c.geometryDirty = false;
        var rb = FindRigidbody(c.transform);
        // Without a rigid body above it, a collider gets a static body of its own at its
        // transform.
        var body = rb?.body ?? CreateStaticBody(c.transform);
        if (!Attach(c, body))
        {
            // Attach has already taken the collider off again. A static body made just for it is
            // now empty and goes too; a rigid body stays.
            if (body.IsStatic && body.Colliders.Count == 0) RemoveBody(body);
            return;
        }
        _colliderCount++;
        _structureDirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        if (c.system != this) return;
        if (c.body is not null)
        {
            // Kept in a local because Detach clears c.body.
            var body = c.body;
            Detach(c);
            // A static body has just one collider and goes with it. A rigid body stays and needs
            // its centre of mass, mass and inertia worked out without the collider.
            if (body.IsStatic) RemoveBody(body);
            else RefreshBody(body);
            _colliderCount--;
        }
        contacts.DropCollider(c);
        c.system = null;
        _structureDirty = true;
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        if (c.system != this || c.body is null) return;
        c.triggerCache = c.isTrigger;
        // The pair changes its kind, between solid contact and trigger overlap, so what the
        // tracker holds for the old kind is dropped.
        contacts.DropCollider(c);
        // Triggers are left out of the centre of mass and the inertia, so the flag changes the
        // body's mass properties too.
        RefreshBody(c.body);
    }

    void Reattach(Collider c)
    {
        // The collider must have a body here. It leaves the old owner completely before the new
        // one is looked up, so its shapes are never in two bodies.
        var old = c.body!;
        Detach(c);
        if (old.IsStatic) RemoveBody(old);
        else RefreshBody(old);
        var rb = FindRigidbody(c.transform);
        var body = rb?.body ?? CreateStaticBody(c.transform);
        if (!Attach(c, body))
        {
            if (body.IsStatic && body.Colliders.Count == 0) RemoveBody(body);
            // A collider that cannot be built for its new owner is no longer registered: the count
            // goes down and its system is cleared.
            _colliderCount--;
            c.system = null;
        }
        contacts.DropCollider(c);
    }

    PhysicsBody CreateStaticBody(Transform t)
    {
        var j = world.CreateRigidBody();
        PhysicsReserve.Body(j, 64);
        j.MotionType = MotionType.Static;
        var p = t.position;
        var r = t.rotation;
        // A pose that is not finite is not passed on; the new body then stays at the pose the
        // library gave it.
        if (JConvert.IsFinite(p) && JConvert.IsFinite(r))
        {
            j.Position = p.ToJ();
            j.Orientation = r.ToJ();
        }
        var b = new PhysicsBody(this, j, null, t) { SyncedPos = p, SyncedRot = r };
        b.Index = _bodies.Count;
        _bodies.Add(b);
        // From now on a move of this transform queues the body. Attach follows the collider's
        // transform as well, which may be the same one; each Follow has its own Unfollow, and
        // SyncQueued keeps the double link from queueing twice.
        b.Follow(t);
        return b;
    }

    bool Attach(Collider c, PhysicsBody body)
    {
        // The body and its collider list must know each other before RefreshBody, which walks
        // body.Colliders to build shapes.
        c.body = body;
        body.Colliders.Add(c);
        body.Follow(c.transform);
        RecountLayers(body);
        try
        {
            RefreshBody(body);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"[Physics] collider '{c.name}' could not be built: {e.Message}");
            // Shape building threw, so the collider is taken off again. A rigid body is then
            // refreshed once more, because the failed refresh may have stopped halfway through its
            // shapes and mass.
            Detach(c);
            if (!body.IsStatic) RefreshBody(body);
            return false;
        }
    }

    void Detach(Collider c)
    {
        var body = c.body;
        if (body is null) return;
        // Neighbours are woken while the contacts still exist, for they are found through them. A
        // box asleep on this collider would otherwise stay in the air.
        body.WakeTouching();
        // Must come before c.body is cleared, since RemoveShapes needs the body to take the shapes
        // out of it.
        RemoveShapes(c);
        body.Colliders.Remove(c);
        body.Unfollow(c.transform);
        c.body = null;
        RecountLayers(body);
    }

    void RemoveShapes(Collider c)
    {
        var shapes = c.shapes;
        if (shapes is null) return;
        var body = c.body;
        foreach (var s in shapes)
        {
            // A shape is known in up to three places, the id table, the layer trees and the Jitter
            // body, and has to leave them all. Preserve keeps the library from working out a mass
            // of its own; RefreshBody sets it.
            _shapes.Remove(s.ShapeId);
            _layerTrees.Remove(s);
            if (body is not null && s.RigidBody is not null && !body.IsStatic) body.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        // Static bodies hold one collider: the whole body goes, shapes with it.
        if (body is not null && body.IsStatic && body.J.Shapes.Count > 0) body.J.ClearShapes(MassInertiaUpdateMode.Preserve);
        c.shapes = null;
    }

    void RemoveBody(PhysicsBody b)
    {
        // Index is -1 once a body has been removed, so a second call does nothing.
        if (b.Index < 0) return;
        // Joints cannot outlive a body they hold. Going backwards stays valid even if Invalidate
        // takes the joint out of this list.
        if (b.Joints is not null)
            for (int i = b.Joints.Count - 1; i >= 0; i--) b.Joints[i].Invalidate();
        // The last body moves into the gap so that removal needs no shifting: with five bodies,
        // removing slot 1 puts body 4 there. If b is itself the last, it is written over itself,
        // and its Index becomes -1 only afterwards.
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Index = b.Index;
        _bodies.RemoveAt(last);
        b.Index = -1;
        b.Unfollow(b.Transform);
        if (!b.IsStatic) _rbBodies.Remove(b);
        // An error in the library is logged and goes no further; the lists here are already
        // consistent by then.
        try { world.Remove(b.J); } catch (Exception e) { Debug.LogException(e); }
    }

    public void AddRigidbody(Rigidbody rb)
    {
        if (_disposed || rb.body is not null) return;
        rb.system = this;
        var t = rb.transform;
        var j = world.CreateRigidBody();
        PhysicsReserve.Body(j, 8);
        j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // No damping yet. The first PrepareBodies of a dynamic body compares its drag with the -1
        // that PhysicsBody starts with and sets the real factors.
        j.Damping = (0f, 0f);
        var b = new PhysicsBody(this, j, rb, t) { SyncedPos = t.position, SyncedRot = t.rotation, Depth = DepthOf(t) };
        b.Index = _bodies.Count;
        _bodies.Add(b);
        _rbBodies.Add(b);
        b.Follow(t);
        _depthDirty = true;
        // Set before the colliders below are searched, because FindRigidbody accepts only a rigid
        // body that has a PhysicsBody.
        rb.body = b;
        b.ApplyFlags();
        // Tells PrepareBodies to add gravity itself in the first step.
        b.FirstStep = true;
        RefreshBody(b);
        // Velocities remembered when the body was last removed come back here; a kinematic body
        // starts at rest.
        if (!rb.isKinematic)
        {
            j.Velocity = rb.storedVelocity.ToJ();
            j.AngularVelocity = rb.storedAngularVelocity.ToJ();
        }
        b.ResetInterpolation();

        // Colliders at and below now move with this body unless a nearer body owns them.
        rb.gameObject.GetComponentsInChildren(false, _tmpColliders);
        foreach (var c in _tmpColliders)
        {
            // Skips colliders that are not registered yet; they find this body themselves in
            // AddCollider.
            if (c.system != this || c.body is null || ReferenceEquals(c.body, b)) continue;
            if (ReferenceEquals(FindRigidbody(c.transform), rb)) Reattach(c);
        }
        // Joints that waited for this body may be possible now. No warning yet, since their other
        // body may still be on its way.
        _jointsPending = true;
        ResolveJoints(warn: false);
        _structureDirty = true;
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null || rb.system != this) return;
        // Read while the body still exists; AddRigidbody gives these velocities back when the
        // component returns.
        rb.RememberVelocities(b.J.Velocity.ToV(), b.J.AngularVelocity.ToV());
        // Cleared before the loop so that FindRigidbody passes this rigid body over and finds the
        // next one up.
        rb.body = null;
        // Colliders that stay active fall back to a body further up, or stand on their own.
        var list = b.Colliders.ToArray();
        // Walks a copy, because Detach takes colliders out of b.Colliders.
        foreach (var c in list)
        {
            Detach(c);
            contacts.DropCollider(c);
            if (c.isActiveAndEnabled)
            {
                var owner = FindRigidbody(c.transform);
                var nb = owner?.body ?? CreateStaticBody(c.transform);
                if (!Attach(c, nb))
                {
                    if (nb.IsStatic && nb.Colliders.Count == 0) RemoveBody(nb);
                    _colliderCount--;
                    c.system = null;
                }
            }
            else
            {
                // An inactive collider ends its registration here. With its system cleared, a
                // later RemoveCollider returns at once and does not count it off a second time.
                _colliderCount--;
                c.system = null;
            }
        }
        RemoveBody(b);
        rb.system = null;
        _structureDirty = true;
    }

    internal void BodyKindChanged(PhysicsBody b) => _structureDirty = true;

    // ---------------------------------------------------------------- joints

    public void AddJoint(Joint j)
    {
        if (_disposed || j.binding is not null) return;
        j.system = this;
        j.binding = new JointBinding(this, j);
        // The binding is listed even when it cannot be built yet; ResolveJoints goes through this
        // list and tries the unbuilt ones.
        _joints.Add(j.binding);
        _jointsPending = true;
        // Built at once when its bodies are there, so the rest pose is the one it was made in.
        ResolveJoints(warn: false);
    }

    public void RemoveJoint(Joint j)
    {
        if (j.system != this || j.binding is null) return;
        j.binding.Invalidate();
        _joints.Remove(j.binding);
        j.binding = null;
        j.system = null;
    }

    internal void JointChanged(Joint j)
    {
        if (j.binding is null) return;
        // The built joint is thrown away and made again, which lets changed settings take effect.
        j.binding.Invalidate();
        _jointsPending = true;
        ResolveJoints(warn: false);
    }

    internal void JointsPending() => _jointsPending = true;

    void ResolveJoints(bool warn)
    {
        if (!_jointsPending) return;
        // Cleared before the loop, so that each joint that needs another try can set it again.
        _jointsPending = false;
        // A failed joint stays pending while it is Waiting or when warnings are off. So a quiet
        // failure in AddJoint is tried again in FixedStep with warnings on; if it fails there
        // without Waiting, it rests until something marks the joints pending.
        foreach (var jb in _joints)
            if (!jb.Built && !jb.TryBuild(warn)) _jointsPending |= jb.Waiting || !warn;
    }

    // ---------------------------------------------------------------- body shape and mass

    /// <summary>Places every collider of the body, its centre of mass, mass and inertia, and the body at its transform.</summary>
    internal void RefreshBody(PhysicsBody b)
    {
        // The passes below depend on each other: colliders are placed first, the centre of mass
        // comes from those places, shapes are posed around that centre, inertia is summed about
        // it, and the body is set at it last.
        var t = b.Transform;
        var bodyPos = t.position;
        var bodyRot = t.rotation;
        // The last good pose and shapes stay. One such value in the world would spread to whatever
        // touches the body.
        if (!JConvert.IsFinite(bodyPos) || !JConvert.IsFinite(bodyRot))
        {
            WarnNaN(t);
            return;
        }
        var inv = Quaternion.Conjugate(bodyRot);
        bool rb = !b.IsStatic;

        // Where each collider sits in the body's frame.
        foreach (var c in b.Colliders)
        {
            var ct = c.transform;
            Vector3 relPos;
            Quaternion relRot;
            if (ReferenceEquals(ct, t))
            {
                relPos = Vector3.Zero;
                relRot = Quaternion.Identity;
            }
            else
            {
                // The world offset is turned back into the body's frame. With the body at (2, 0,
                // 0) turned 90 degrees about Y and the collider at (3, 0, 0), the offset (1, 0, 0)
                // becomes (0, 0, 1).
                relPos = Vector3.Transform(ct.position - bodyPos, inv);
                relRot = Quaternion.Normalize(inv * ct.rotation);
            }
            var scale = ct.lossyScale;
            bool placementChanged = relPos != c.placedPosition || relRot != c.placedRotation;
            // Three reasons to build or resize: no shapes yet, geometry marked as changed, or
            // another scale than last time. A mere change of place needs no new convex shape, as
            // SetPose moves it.
            bool sizeChanged = c.shapes is null || c.geometryDirty || scale != c.placedScale;
            c.placedPosition = relPos;
            c.placedRotation = relRot;
            c.placedScale = scale;
            c.triggerCache = c.isTrigger;
            if (c is MeshCollider)
            {
                // Mesh triangles are built with their placement in them, and that needs the new
                // centre of mass. So they are only marked here and rebuilt further down.
                if (sizeChanged || placementChanged) c.geometryDirty = true;
            }
            else if (sizeChanged && (c.shapes is null || !c.UpdateShapes(scale)))
            {
                // Reached when there are no shapes yet or UpdateShapes returned false. The matrix
                // is the identity because a convex shape gets its place from SetPose below.
                RebuildShapes(c, b, Matrix4x4.Identity);
            }
            else if (sizeChanged)
            {
                c.geometryDirty = false;
            }
        }

        // The centre of mass of the solid convex shapes.
        var com = Vector3.Zero;
        // A static body keeps a centre of zero, so it sits exactly at its transform.
        if (rb)
        {
            float total = 0f;
            foreach (var c in b.Colliders)
            {
                // Only colliders with exactly one convex shape have weight here; triggers, meshes
                // and colliders without shapes are passed over.
                if (c.triggerCache || c.shapes is not [ConvexColliderShape s]) continue;
                float m = s.UnitMass;
                total += m;
                // The mean of the shape centres weighted by UnitMass. A mass of 1 at x = 0 and one
                // of 3 at x = 4 give 12 / 4 = 3.
                com += (c.placedPosition + Vector3.Transform(c.ShapeOffset(c.placedScale), c.placedRotation)) * m;
            }
            // With nothing that has weight the centre is the transform's own origin, which also
            // avoids a division by zero.
            com = total > 0f ? com / total : Vector3.Zero;
        }
        // The joints are told of the shift before b.Com is overwritten, since the shift is the
        // difference from the old value.
        bool comChanged = com != b.Com;
        if (comChanged && b.Joints is not null)
            foreach (var jb in b.Joints) jb.ComShifted(b, com - b.Com);
        b.Com = com;

        b.HasMesh = false;
        foreach (var c in b.Colliders)
        {
            if (c is MeshCollider mc)
            {
                b.HasMesh = true;
                // A mesh is rebuilt when its geometry or placement changed, when the centre of
                // mass moved (its triangles are stored relative to it), when it has no shapes, or
                // when the mesh data has a newer version than the one built.
                if (c.geometryDirty || comChanged || c.shapes is null || (mc.sharedMesh is { } m && m.version != mc.builtVersion))
                {
                    // System.Numerics multiplies row vectors, so the left factor comes first:
                    // turn, then shift. The centre of mass is taken off because it is the origin
                    // of the Jitter body.
                    var placement = Matrix4x4.CreateFromQuaternion(c.placedRotation) * Matrix4x4.CreateTranslation(c.placedPosition - com);
                    RebuildShapes(c, b, placement);
                }
                continue;
            }
            if (c.shapes is not [ConvexColliderShape s]) continue;
            // The shape's place seen from the centre of mass. With the centre at x = 3, shapes at
            // 0 and 4 land at -3 and 1.
            var offset = c.placedPosition + Vector3.Transform(c.ShapeOffset(c.placedScale), c.placedRotation) - com;
            s.SetPose(offset.ToJ(), Quaternion.Normalize(c.placedRotation * c.ShapeRotation).ToJ());
        }

        if (rb)
        {
            var inertia = default(Sym3);
            float total = 0f;
            foreach (var c in b.Colliders)
            {
                if (c.triggerCache || c.shapes is not [ConvexColliderShape s]) continue;
                s.MassAboutBodyOrigin(out var i, out var m);
                inertia += i;
                total += m;
            }
            float mass = b.Rb!.mass;
            // The shapes' own masses give only the distribution; the sum is scaled to the rigid
            // body's mass. Shapes weighing 4 in a body of 200 have their inertia multiplied by 50.
            // Without solid shapes, or with an axis that has no inertia, each axis gets a tenth of
            // the mass, so 100 gives 10.
            if (total > 0f && inertia.XX > 0f && inertia.YY > 0f && inertia.ZZ > 0f) inertia *= mass / total;
            else inertia = Sym3.Diagonal(0.1f * mass, 0.1f * mass, 0.1f * mass);
            // The library throws for an inertia it cannot use; the body then gets the same plain
            // diagonal as one without solid shapes.
            try { b.J.SetMassInertia(inertia.ToJ(), mass); }
            catch (ArgumentException) { b.J.SetMassInertia(Sym3.Diagonal(0.1f * mass, 0.1f * mass, 0.1f * mass).ToJ(), mass); }
        }

        // The Jitter body sits at the centre of mass, so the turned offset is added. WriteBack
        // takes it off again.
        b.J.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        b.J.Orientation = bodyRot.ToJ();
        b.Wake();
        // Remembering the pose just used makes the next SyncBody see no move.
        b.SyncedPos = bodyPos;
        b.SyncedRot = bodyRot;
        // Comes after the new pose, because the world boxes are worked out from it.
        RefitShapes(b);
        _structureDirty = true;
    }

    void RebuildShapes(Collider c, PhysicsBody b, Matrix4x4 meshPlacement)
    {
        // The old shapes go first. If CreateShapes then throws, c.shapes is left null, the error
        // goes to the caller, and a later refresh tries to build again.
        RemoveShapes(c);
        var shapes = c.CreateShapes(c.placedScale, meshPlacement);
        c.shapes = shapes;
        c.geometryDirty = false;
        // An empty array is still stored, so the collider counts as built and is not built again
        // at each refresh.
        if (shapes.Length == 0) return;
        b.J.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // Each shape a collider creates must implement IColliderShape, or this cast throws;
        // filters and queries get from a shape to its collider through it.
        foreach (var s in shapes) _shapes[s.ShapeId] = (IColliderShape)s;
    }

    /// <summary>Margin in metres around a moving shape's box in the broad phase, so small turns need no tree change.</summary>
    internal const float BroadPhaseMargin = 0.1f;

    /// <summary>Steps of the last move a moving shape's broad-phase box reaches ahead.</summary>
    const float TravelAhead = 6f;

    /// <summary>A longer move than this (metres) is a jump, not travel that goes on.</summary>
    const float TravelJump = 3f;

    /// <summary>
    /// Brings the broad phase up to date after a pose or shape change; static shapes stay out of
    /// per-step refits. A moving shape that left its box is put back with room for
    /// <paramref name="travel"/> (its last move) several times over, so a body that code carries
    /// along every frame changes the tree every few frames rather than in every one.
    /// </summary>
    void RefitShapes(PhysicsBody b, Vector3 travel = default)
    {
        var tree = world.DynamicTree;
        var shapes = b.J.Shapes;
        bool isStatic = b.IsStatic;
        var nodes = tree.Nodes;
        // Compares squares to save the root: a move of more than 3 metres gets no room ahead,
        // since a jump says nothing about where the body goes next.
        if (travel.LengthSquared() > TravelJump * TravelJump) travel = Vector3.Zero;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            s.UpdateWorldBoundingBox();
            // The node number is trusted only when it lies inside the array and that node still
            // holds this shape. The cast to uint below turns a negative number into one that fails
            // the range test.
            int node = ((IDynamicTreeProxy)s).NodePtr;
            var box = s.WorldBoundingBox;
            // Still inside its node's box: the tree needs no change.
            if (!((uint)node < (uint)nodes.Length && ReferenceEquals(nodes[node].Proxy, s) && nodes[node].ExpandedBox.Contains(box)))
            {
                if (!isStatic && s is ConvexColliderShape roomy)
                {
                    // The box is widened just for the tree update and put back straight after. A
                    // last move of 0.2 metres reaches 0.2 * 6 = 1.2 metres ahead.
                    roomy.SetRoom(true, (travel * TravelAhead).ToJ());
                    tree.Update(s);
                    roomy.SetRoom(false, default);
                    // Contacts and queries read the shape's own box; only the tree's node keeps the room.
                    s.UpdateWorldBoundingBox();
                }
                else tree.Update(s);
                // The update may replace the tree's node array, so it is fetched again before the
                // next shape is checked.
                nodes = tree.Nodes;
            }
            if (isStatic)
            {
                if (tree.IsActive(s)) tree.DeactivateProxy(s);
                // Rays find static shapes through the layer trees, so their place there must
                // follow every change of pose or shape.
                if (s is IColliderShape) _layerTrees.Place(s);
            }
        }
    }

    void WarnNaN(Transform t)
    {
        // Counts over all bodies together: the first ten warnings are shown, so a body that stays
        // broken does not fill the log at each step.
        if (_nanWarnings++ < 10) Debug.LogWarning($"[Physics] '{t.name}' has a position or rotation that is not a number; physics keeps its last pose");
    }

    // ---------------------------------------------------------------- following transforms

    internal void QueueSync(PhysicsBody b)
    {
        // Call PhysicsBody.QueueSync rather than this: it checks SyncQueued, without which a body
        // would be listed again for each move.
        _moved.Add(b);
        _movedLayers |= b.Layers;
    }

    /// <summary>The layers of a body's colliders; a query for other layers need not wait for the body to follow its transform.</summary>
    void RecountLayers(PhysicsBody b)
    {
        int layers = 0;
        var colliders = b.Colliders;
        // Colliders on layers 0 and 8 give 1 + 256 = 257.
        for (int i = 0; i < colliders.Count; i++) layers |= 1 << colliders[i].layerCache;
        b.Layers = layers;
        // A body already queued may gain a layer; without this bit a query for that layer would
        // think nothing on it had moved.
        if (b.SyncQueued) _movedLayers |= layers;
    }

    /// <summary>
    /// Makes bodies follow transforms that code moved since physics last looked: only the moved
    /// ones (all of them after bodies or colliders changed), and for a query only those with a
    /// collider on its layers; the rest stay queued for the next step or query that needs them.
    /// </summary>
    internal void SyncTransforms(int layerMask = ~0)
    {
        if (_disposed) return;
        var moved = _moved;
        if (_structureDirty)
        {
            // Cleared before the walk, because RefreshBody may set it again; the next sync is then
            // a full one too.
            _structureDirty = false;
            var bodies = _bodies;
            for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
            // All bodies are up to date now, so the whole queue is emptied below. SyncBody returns
            // early for those just done, as their move versions match.
            layerMask = ~0;
        }
        else if ((_movedLayers & layerMask) == 0 && layerMask != ~0) return;
        // Bodies that must wait are moved to the front of the same list. With A, B and C queued
        // and only B off the asked layers, B goes to slot 0 and the last two entries are cut off.
        int kept = 0, keptLayers = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var b = moved[i];
            // A removed body is never kept, whatever its layers, or it would stay in the queue.
            if (b.Index >= 0 && (b.Layers & layerMask) == 0 && layerMask != ~0)
            {
                moved[kept++] = b;
                keptLayers |= b.Layers;
                continue;
            }
            b.SyncQueued = false;
            if (b.Index >= 0) SyncBody(b);
        }
        moved.RemoveRange(kept, moved.Count - kept);
        _movedLayers = keptLayers;
    }

    internal void SyncBody(PhysicsBody b)
    {
        var t = b.Transform;
        if (t.destroyed) return;
        bool refresh = false;
        var colliders = b.Colliders;
        // Only what moved (or changed shape) needs the work below.
        int version = t.moveVersion, colliderVersions = colliders.Count * 1_000_003;
        // The sum starts at the number of colliders times 1,000,003, so adding or removing one
        // shows even if the versions add up alike. Two colliders at versions 4 and 7 give
        // 2,000,006 + 11 = 2,000,017.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            colliderVersions += c.transform.moveVersion;
            if (c.geometryDirty || c.triggerCache != c.isTrigger) refresh = true;
        }
        // The usual way out: no transform of this body or its colliders has moved and no collider
        // has changed.
        if (!refresh && version == b.SyncedVersion && colliderVersions == b.SyncedColliderVersions) return;
        b.SyncedVersion = version;
        b.SyncedColliderVersions = colliderVersions;
        for (int i = 0; i < colliders.Count && !refresh; i++)
        {
            var c = colliders[i];
            if (c.geometryDirty || c.triggerCache != c.isTrigger) { refresh = true; break; }
            var ct = c.transform;
            if (ct.lossyScale != c.placedScale) { refresh = true; break; }
            // Colliders on other transforms are compared in the body's frame, so one carried along
            // by its parent counts as unmoved. The absolute dot product treats q and -q as the
            // same rotation, and the limit lets through a turn of about 0.16 degrees.
            if (!ReferenceEquals(ct, t))
            {
                var inv = Quaternion.Conjugate(t.rotation);
                var relPos = Vector3.Transform(ct.position - t.position, inv);
                var relRot = Quaternion.Normalize(inv * ct.rotation);
                // Read back through two world poses far from the origin, an unmoved child differs
                // in the last bits: a tenth of a millimetre is no move.
                if (Vector3.DistanceSquared(relPos, c.placedPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(relRot, c.placedRotation)) < 1f - 1e-6f) refresh = true;
            }
        }
        if (refresh)
        {
            RefreshBody(b);
            b.ResetInterpolation();
            return;
        }
        var p = t.position;
        var r = t.rotation;
        // A version can change without a new pose, above all after WriteBack and AfterUpdate have
        // written the transform themselves. This test keeps physics from following its own output.
        if (p == b.SyncedPos && r == b.SyncedRot) return;
        if (!JConvert.IsFinite(p) || !JConvert.IsFinite(r))
        {
            WarnNaN(t);
            return;
        }
        if (b.IsStatic)
        {
            b.J.Position = p.ToJ();
            b.J.Orientation = r.ToJ();
        }
        else
        {
            // Moving bodies keep their contacts across the move (the step refreshes them), so
            // the pose is written straight into the body's data.
            ref var d = ref b.J.Data;
            d.Position = (p + Vector3.Transform(b.Com, r)).ToJ();
            d.Orientation = r.ToJ();
            b.Wake();
        }
        // Taken before SyncedPos is overwritten; RefitShapes uses it to guess how far the body
        // will go on.
        var travel = p - b.SyncedPos;
        b.SyncedPos = p;
        b.SyncedRot = r;
        // Code placed the body here, so drawing must not blend from the pose it had before.
        b.ResetInterpolation();
        RefitShapes(b, travel);
    }

    // ---------------------------------------------------------------- the step

    protected internal override void FixedStep(float dt)
    {
        if (_disposed) return;
        StepIndex++;
        // Without bodies the world is not stepped, but StepIndex has gone on and the tracker still
        // gathers and dispatches for it.
        if (_bodies.Count == 0)
        {
            contacts.Gather(StepIndex);
            contacts.Dispatch(StepIndex);
            return;
        }
        _stepping = true;
        ResolveJoints(warn: true);
        // Comes before PrepareBodies, which works out move velocities from the body poses that
        // this may still change.
        SyncTransforms();
        PrepareBodies(dt);
        contacts.BeginStep();
        try
        {
            // False keeps the step on the calling thread. The filters it calls write to shared
            // state, such as the tracker's triggers, and rely on that.
            world.Step(dt, false);
        }
        catch (Exception e)
        {
            // An error in the library is logged and the rest goes on, so poses are still written
            // back and callbacks still run.
            Debug.LogException(e);
        }
        _stepping = false;
        WriteBack();
        contacts.Gather(StepIndex);
        // Must run before Dispatch, so that these overlaps are reported together with those the
        // step found.
        GatherKinematicTriggers();
        contacts.Dispatch(StepIndex);
    }

    void PrepareBodies(float dt)
    {
        var list = _rbBodies;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var rb = b.Rb!;
            var j = b.J;
            if (!rb.isKinematic)
            {
                // A dynamic body is put at its target at once, without a velocity for the way. The
                // half that was not asked for, place or turn, keeps its present value.
                if (b.HasMoveTarget || b.HasTurnTarget)
                {
                    var rot = b.HasTurnTarget ? b.TurnTarget : j.Orientation.ToQ();
                    var pos = b.HasMoveTarget ? b.MoveTarget : b.BodyTransformPosition();
                    j.Orientation = rot.ToJ();
                    j.Position = (pos + Vector3.Transform(b.Com, rot)).ToJ();
                    b.HasMoveTarget = b.HasTurnTarget = false;
                }
                // Forces are divided by the mass, accelerations are not. A force of 100 on a mass
                // of 50 for 0.02 s adds 0.04 m/s.
                var dv = (b.Force / rb.mass + b.Acceleration) * dt;
                // The world's gravity reaches a body from its second step on; the first is ours.
                if (b.FirstStep && rb.useGravity) dv += world.Gravity.ToV() * dt;
                b.FirstStep = false;
                if (dv != Vector3.Zero)
                {
                    j.Velocity += dv.ToJ();
                    b.Force = b.Acceleration = Vector3.Zero;
                }
                if (b.Torque != Vector3.Zero || b.AngularAcceleration != Vector3.Zero)
                {
                    // Torque goes through the inverse inertia, so a long body turns more easily
                    // about its long axis; an angular acceleration is used as it is.
                    j.AngularVelocity += ((b.ApplyInverseInertia(b.Torque) + b.AngularAcceleration) * dt).ToJ();
                    b.Torque = b.AngularAcceleration = Vector3.Zero;
                }
                // The factors depend on drag, angular drag and the step length, and are worked out
                // again only when one of these changes.
                if (b.DampingDrag != rb.drag || b.DampingAngular != rb.angularDrag || b.DampingDt != dt)
                {
                    b.DampingDrag = rb.drag;
                    b.DampingAngular = rb.angularDrag;
                    b.DampingDt = dt;
                    j.Damping = (rb.DampingFactor(rb.drag, dt), rb.DampingFactor(rb.angularDrag, dt));
                }
                var w = j.AngularVelocity;
                float max = rb.maxAngularVelocity;
                float w2 = w.LengthSquared();
                // Slows the spin to the limit and keeps its axis: (0, 20, 0) with a limit of 7 is
                // scaled by 0.35 to (0, 7, 0).
                if (w2 > max * max && w2 > 0f) j.AngularVelocity = w * (max / MathF.Sqrt(w2));
            }
            else if (b.HasMoveTarget || b.HasTurnTarget)
            {
                var current = j.Orientation.ToQ();
                var rot = b.HasTurnTarget ? b.TurnTarget : current;
                var pos = b.HasMoveTarget ? b.MoveTarget : b.BodyTransformPosition();
                var targetCom = pos + Vector3.Transform(b.Com, rot);
                // A kinematic body gets the velocity that takes it to the target in exactly one
                // step, so it pushes what it meets: 0.1 metres in 0.02 s is 5 m/s.
                j.Velocity = ((targetCom - j.Position.ToV()) / dt).ToJ();
                var dq = rot * Quaternion.Conjugate(current);
                // Both signs of a quaternion are the same rotation; a positive W picks the shorter
                // way, so a turn of 270 degrees becomes 90 degrees the other way.
                if (dq.W < 0f) dq = -dq;
                float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                // With almost no turn the vector part has no usable direction, and dividing by its
                // length would blow up.
                if (sinHalf > 1e-7f)
                {
                    // The vector part divided by sinHalf is the axis, and the angle over dt is the
                    // speed: 90 degrees in 0.02 s is 1.571 / 0.02, about 78.5 rad/s.
                    float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                    j.AngularVelocity = (new Vector3(dq.X, dq.Y, dq.Z) * (angle / sinHalf / dt)).ToJ();
                }
                else j.AngularVelocity = JVector.Zero;
                // Tells WriteBack that this kinematic body was moved by the step, so its transform
                // must be written and its velocity taken away again.
                b.WrittenByMove = true;
                b.HasMoveTarget = b.HasTurnTarget = false;
            }
            // Taken after forces and limits but before the solver, so it still holds the speed
            // with which the body comes into a collision.
            b.PreVelocity = j.Velocity.ToV();
        }
    }

    void WriteBack()
    {
        if (_depthDirty)
        {
            // Parents before children, so a child's world pose is set after its parent moved.
            var bodies = _rbBodies;
            // An insertion sort by depth: it needs no extra memory and is quick on a list that is
            // already nearly in order.
            for (int i = 1; i < bodies.Count; i++)
            {
                var x = bodies[i];
                int j = i - 1;
                while (j >= 0 && DepthBefore(x, bodies[j]))
                {
                    bodies[j + 1] = bodies[j];
                    j--;
                }
                bodies[j + 1] = x;
            }
            _depthDirty = false;
        }
        var written = _written;
        written.Clear();
        var list = _rbBodies;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // A kinematic body that was not asked to move is led by its transform, so nothing is
            // written back to it.
            if (!b.IsDynamic && !b.WrittenByMove) continue;
            var j = b.J;
            if (!j.Data.IsActive)
            {
                // Asleep: it stays where it was drawn last.
                b.PrevPos = b.CurrPos;
                b.PrevRot = b.CurrRot;
                continue;
            }
            var jp = j.Position.ToV();
            var jr = j.Orientation.ToQ();
            if (!JConvert.IsFinite(jp) || !JConvert.IsFinite(jr) || !JConvert.IsFinite(j.Velocity.ToV()) || !JConvert.IsFinite(j.AngularVelocity.ToV()))
            {
                // Keep a blown-up body where it last was, at rest, rather than spread NaN.
                WarnNaN(b.Transform);
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                j.Orientation = b.SyncedRot.ToJ();
                j.Position = (b.SyncedPos + Vector3.Transform(b.Com, b.SyncedRot)).ToJ();
                continue;
            }
            // Takes off the small length error a rotation gathers over many steps, before it is
            // used to turn the offset and handed to the transform.
            jr = Quaternion.Normalize(jr);
            // The step moved the centre of mass; the turned offset is taken off to get the
            // transform's own position.
            b.Transform.SetPositionAndRotation(jp - Vector3.Transform(b.Com, jr), jr);
            if (b.WrittenByMove)
            {
                // The velocity was meant for one step only; left in place, it would carry the
                // kinematic body on past its target.
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                b.WrittenByMove = false;
            }
            written.Add(b);
        }
        // A second pass, after all transforms are written, because writing a parent moves its
        // children. The poses are read back from the transforms so that the next sync compares
        // equal bit for bit.
        for (int i = 0; i < written.Count; i++)
        {
            var b = written[i];
            var t = b.Transform;
            b.SyncedPos = t.position;
            b.SyncedRot = t.rotation;
            // The first step after a reset has no earlier pose to blend from, so both ends get the
            // new one. After that the last pose moves to PrevPos and the new one becomes CurrPos.
            if (!b.Interpolated)
            {
                b.PrevPos = b.SyncedPos;
                b.PrevRot = b.SyncedRot;
                b.Interpolated = true;
            }
            else
            {
                b.PrevPos = b.CurrPos;
                b.PrevRot = b.CurrRot;
            }
            b.CurrPos = b.SyncedPos;
            b.CurrRot = b.SyncedRot;
        }
    }

    /// <summary>Draws interpolated and extrapolated bodies between steps.</summary>
    protected internal override void AfterUpdate()
    {
        if (_disposed || _rbBodies.Count == 0) return;
        var ts = _runtime.TimeState;
        float fixedDt = ts.fixedDeltaTime;
        float ahead = (float)Math.Max(0.0, ts.fixedAccumulator);
        // How far drawing is between two steps: 0.005 s left over from a step of 0.02 s gives
        // 0.25.
        float alpha = Math.Clamp(ahead / fixedDt, 0f, 1f);
        var written = _written;
        written.Clear();
        var list = _rbBodies;
        // Decide first: a parent's smoothing moves its children, which must not read as code moving them.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsDynamic || !b.Interpolated || b.Rb!.interpolation == RigidbodyInterpolation.None) continue;
            var t = b.Transform;
            // A pose other than the one physics last wrote means code has moved the object. It is
            // not smoothed over, and the next sync picks the move up.
            if (t.position != b.SyncedPos || t.rotation != b.SyncedRot) continue;
            written.Add(b);
        }
        for (int i = 0; i < written.Count; i++)
        {
            var b = written[i];
            Vector3 pos;
            Quaternion rot;
            if (b.Rb!.interpolation == RigidbodyInterpolation.Interpolate)
            {
                // Blends between the last two step poses, so what is drawn lags behind physics by
                // up to one step.
                pos = Vector3.Lerp(b.PrevPos, b.CurrPos, alpha);
                rot = Quaternion.Slerp(b.PrevRot, b.CurrRot, alpha);
            }
            else
            {
                // Goes on from the last step at the present velocity; only the position is carried
                // ahead, the rotation stays that of the last step.
                pos = b.CurrPos + b.J.Velocity.ToV() * ahead;
                rot = b.CurrRot;
            }
            b.Transform.SetPositionAndRotation(pos, rot);
        }
        // The drawn pose counts as synced although the Jitter body keeps its step pose. Without
        // this the next sync would take the smoothing for a move by code and push the body there.
        for (int i = 0; i < written.Count; i++)
        {
            var b = written[i];
            b.SyncedPos = b.Transform.position;
            b.SyncedRot = b.Transform.rotation;
        }
    }

    void GatherKinematicTriggers()
    {
        var list = _rbBodies;
        var tree = world.DynamicTree;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // Looks for trigger overlaps of kinematic bodies with static and other kinematic ones.
            if (!b.IsKinematic || !b.DetectCollisions) continue;
            var shapes = b.J.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is not ConvexColliderShape shape) continue;
                var ca = shape.Collider;
                _sink.Items.Clear();
                var box = shape.WorldBoundingBox;
                // Query takes its sink by ref, which a readonly field cannot be passed as. The
                // copy refers to the same object, so the results end up in _sink.Items.
                var sink = _sink;
                tree.Query(ref sink, box);
                foreach (var proxy in _sink.Items)
                {
                    if (proxy is not RigidBodyShape other || other is not IColliderShape os) continue;
                    var ob = other.RigidBody;
                    if (ob is null || ReferenceEquals(ob, b.J) || ob.Tag is not PhysicsBody pb) continue;
                    // Dynamic partners are found by the world's own step; two kinematic bodies once.
                    if (pb.IsDynamic) continue;
                    // The pair turns up from both sides, and the side with the lower id keeps it:
                    // with ids 4 and 9 it is taken while b is 4.
                    if (pb.IsKinematic && pb.J.RigidBodyId < b.J.RigidBodyId) continue;
                    var cb = os.Collider;
                    // At least one side must be a trigger; two solid colliders of such bodies have
                    // nothing to report here.
                    if (!ca.triggerCache && !cb.triggerCache) continue;
                    if (!PairCanTouch(ca, cb)) continue;
                    // The tree only compared boxes, so the exact shapes are tested last, after the
                    // cheaper checks have thrown out what they can.
                    if (!NarrowPhase.Overlap(shape, other, b.J.Orientation, ob.Orientation, b.J.Position, ob.Position)) continue;
                    contacts.AddTrigger(ca, cb);
                }
            }
        }
    }

    internal bool PairCanTouch(Collider a, Collider b)
    {
        // The common rule for the broad filter and the kinematic trigger search. A pair needs
        // colliding layers, two different bodies that both detect collisions, no joint that
        // forbids it, and no entry among the ignored pairs.
        if (!LayersCollide(a.layerCache, b.layerCache)) return false;
        var ba = a.body;
        var bb = b.body;
        if (ba is null || bb is null || ReferenceEquals(ba, bb)) return false;
        if (!ba.DetectCollisions || !bb.DetectCollisions) return false;
        if (ba.IsJoinedWith(bb)) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(ContactTracker.PairKey(a, b))) return false;
        return true;
    }

    internal bool TryGetShape(ulong id, out IColliderShape shape) => _shapes.TryGetValue(id, out shape!);

    // ---------------------------------------------------------------- queries

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        // Layers come as bits: a mask of 257 lets layers 0 and 8 through. The mask and the trigger
        // answer must be set by the query before it walks a tree.
        if ((_qMask & (1 << c.layerCache)) == 0) return false;
        if (c.triggerCache && !_qTriggers) return false;
        return true;
    }


    bool RayOnlyPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && ReferenceEquals(s.Collider, _qOnly);

    // Static shapes come from the layer trees, which have checked the layer already.
    bool StaticRayPre(IDynamicTreeProxy proxy) => !(((IColliderShape)((QueryEntry)proxy).Shape).Collider.triggerCache && !_qTriggers);

    bool StaticCollectPre(IDynamicTreeProxy proxy)
    {
        // Each shape is handled right here and refused to the walk, so the walk goes on to the
        // others instead of settling on one nearest hit.
        var shape = ((QueryEntry)proxy).Shape;
        if (Accept(shape)) Collect(shape);
        return false;
    }

    static bool InTreeBox(ReadOnlySpan<DynamicTree.Node> nodes, RigidBodyShape s, in JVector origin, in JVector direction, float nearest)
    {
        int node = ((IDynamicTreeProxy)s).NodePtr;
        // A shape whose node cannot be found counts as met, so it goes on to the exact test rather
        // than being missed.
        if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, s)) return true;
        return nodes[node].ExpandedBox.RayIntersect(origin, direction, out float enter) && enter <= nearest;
    }

    /// <summary>Adds the ray's hit on <paramref name="shape"/> to the gathered hits, one per collider: the nearest.</summary>
    void Collect(RigidBodyShape shape)
    {
        // A hit past the asked distance is dropped here, as the shape's own cast has no limit.
        if (!shape.RayCast(_qOrigin, _qDir, out var n, out var lambda) || lambda > _qMax) return;
        var c = ((IColliderShape)shape).Collider;
        var hits = _qHits!;
        for (int i = 0; i < _qCount; i++)
        {
            if (!ReferenceEquals(hits[i].collider, c)) continue;
            // A mesh collider can be hit through many triangles; its one entry is replaced only by
            // a nearer hit.
            if (lambda < hits[i].distance) hits[i].Set(c, (_qOrigin + _qDir * lambda).ToV(), n.ToV(), lambda, TriangleOf(shape));
            return;
        }
        // A new collider is added while there is room. Once the array is full further colliders
        // are dropped, but those already in it can still get a nearer hit.
        if (_qCount < hits.Length)
            hits[_qCount++].Set(c, (_qOrigin + _qDir * lambda).ToV(), n.ToV(), lambda, TriangleOf(shape));
    }

    /// <summary>
    /// The shapes of rigid bodies on the asked layers, one by one: they move, and they are few
    /// beside the static ones. A shape is tested when the ray meets its box in the world's tree
    /// nearer than the nearest hit so far, as a walk of that tree would.
    /// </summary>
    void RayMoving(int layerMask, in JVector origin, in JVector direction, ref float nearest, ref RigidBodyShape? shape, ref JVector normal)
    {
        var list = _rbBodies;
        var nodes = world.DynamicTree.Nodes;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((b.Layers & layerMask) == 0) continue;
            var shapes = b.J.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                if (!Accept(s) || !InTreeBox(nodes, s, origin, direction, nearest)) continue;
                // Written as a negation so that a distance that is not a number is refused too.
                if (!s.RayCast(origin, direction, out var n, out var lambda) || !(lambda < nearest)) continue;
                nearest = lambda;
                shape = s;
                normal = n;
            }
        }
    }

    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    /// <summary>
    /// Drops shapes the sphere already overlaps at its start, whose distance is 0.
    /// </summary>
    static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>
    /// The triangle's number in its source mesh, or -1 for a shape that is not a mesh triangle.
    /// </summary>
    static int TriangleOf(IDynamicTreeProxy proxy) => proxy is MeshTriangleShape m ? m.SourceTriangle : -1;

    public bool ResolveTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        // An endless distance is allowed, but zero, negative and not-a-number ones are refused.
        // The direction is brought to length 1, so the distances found are in metres; a zero
        // direction fails.
        if (!JConvert.IsFinite(origin) || !JConvert.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        dir = direction.Normalized();
        return dir != Vector3.Zero;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !ValidRay(origin, direction, maxDistance, out var dir)) return false;
        // Only moved bodies with a collider on the asked layers need to catch up, which keeps a
        // ray cheap while others are moving.
        SyncTransforms(layerMask);
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(q);
        var o = origin.ToJ();
        var d = dir.ToJ();
        // Infinity is swapped for the largest float, so that the nearest distance is a finite
        // number from the start.
        float nearest = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        RigidBodyShape? shape = null;
        JVector n = default;
        // The static trees go first and shorten the reach; the moving shapes then only have to
        // beat the nearest static hit.
        _layerTrees.RayCast(layerMask, o, d, _staticRayPre, ref nearest, ref shape, ref n);
        RayMoving(layerMask, o, d, ref nearest, ref shape, ref n);
        if (shape is not IColliderShape s) return false;
        hit.Set(s.Collider, origin + dir * nearest, n.ToV(), nearest, TriangleOf(shape));
        return true;
    }

    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !ValidRay(origin, direction, maxDistance, out var dir)) return false;
        SyncTransforms(1 << c.layerCache);
        // The filter lets only this collider through, so neither a layer mask nor the trigger
        // setting counts here. It is cleared after the cast so as not to hold on to the collider.
        _qOnly = c;
        var tree = world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayOnlyPre, null, out proxy, out n, out lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayOnlyPre, null, out proxy, out n, out lambda);
        _qOnly = null;
        if (!found || proxy is not IColliderShape s) return false;
        hit.Set(s.Collider, origin + dir * lambda, n.ToV(), lambda, TriangleOf(proxy));
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, RaycastHit[] results)
    {
        if (_disposed || results.Length == 0 || !ValidRay(origin, direction, maxDistance, out var dir)) return 0;
        SyncTransforms(layerMask);
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(q);
        _qOrigin = origin.ToJ();
        _qDir = dir.ToJ();
        _qMax = maxDistance;
        _qHits = results;
        _qCount = 0;
        // Static hits come first, then those on rigid bodies, so the results are not sorted by
        // distance.
        _layerTrees.Walk(layerMask, _qOrigin, _qDir, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, _staticCollectPre);
        var list = _rbBodies;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((b.Layers & layerMask) == 0) continue;
            var shapes = b.J.Shapes;
            var nodes = world.DynamicTree.Nodes;
            for (int k = 0; k < shapes.Count; k++)
                if (Accept(shapes[k]) && InTreeBox(nodes, shapes[k], _qOrigin, _qDir, _qMax)) Collect(shapes[k]);
        }
        // Lets go of the caller's array; the number of entries filled is the result.
        _qHits = null;
        return _qCount;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        // The negated test refuses a radius that is not a number as well as zero and negative
        // ones.
        if (_disposed || !(radius > 0f) || !float.IsFinite(radius) || !ValidRay(origin, direction, maxDistance, out var dir)) return false;
        SyncTransforms(layerMask);
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(q);
        var o = origin.ToJ();
        var d = dir.ToJ();
        var tree = world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector pA, pB, n;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out pA, out pB, out n, out lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out pA, out pB, out n, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        var normal = n.ToV().Normalized();
        // The normal is made to face against the sweep: going down (0, -1, 0) with a normal of (0,
        // -1, 0) gives (0, 1, 0).
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        hit.Set(s.Collider, pB.ToV(), normal, lambda, TriangleOf(proxy));
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q, Collider[] results)
    {
        if (_disposed || results.Length == 0 || !JConvert.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        // A radius of zero is allowed and works as a point; the tiny minimum keeps the sphere a
        // proper shape.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        return Overlap(sphere, JQuaternion.Identity, c, box, layerMask, q, results);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q, Collider[] results)
    {
        if (_disposed || results.Length == 0 || !JConvert.IsFinite(center) || !JConvert.IsFinite(halfExtents) || !JConvert.IsFinite(orientation)) return 0;
        // Negative half sizes count as positive, and a flat side is given a tiny thickness.
        var h = Collider.Abs(halfExtents);
        h = Vector3.Max(h, new Vector3(1e-6f));
        var rot = Quaternion.Normalize(orientation);
        var prim = SupportPrimitives.CreateBox(h.ToJ());
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // The half size of the upright box around the turned one, for the search in the tree. Half
        // sizes (2, 1, 1) turned 90 degrees about Y give (1, 1, 2).
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        var bounds = new JBoundingBox((center - e).ToJ(), (center + e).ToJ());
        return Overlap(prim, rot.ToJ(), center.ToJ(), bounds, layerMask, q, results);
    }

    int Overlap<T>(T prim, JQuaternion rot, JVector pos, JBoundingBox box, int layerMask, QueryTriggerInteraction q, Collider[] results) where T : ISupportMappable
    {
        SyncTransforms(layerMask);
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(q);
        _sink.Items.Clear();
        var sink = _sink;
        world.DynamicTree.Query(ref sink, box);
        int count = 0;
        foreach (var proxy in _sink.Items)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var c = ((IColliderShape)proxy).Collider;
            bool seen = false;
            // A collider is reported once however many of its shapes overlap, and the check comes
            // before the costlier shape test.
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(results[i], c)) { seen = true; break; }
            if (seen) continue;
            if (!NarrowPhase.Overlap(prim, shape, rot, body.Orientation, pos, body.Position)) continue;
            results[count++] = c;
            // Stops when the caller's array is full, so further overlaps are not reported.
            if (count == results.Length) break;
        }
        _sink.Items.Clear();
        return count;
    }

    // ---------------------------------------------------------------- lifetime

    protected internal override void Shutdown()
    {
        if (_disposed) return;
        // Set first, so that steps, queries and registrations from here on return at once.
        _disposed = true;
        _runtime.LayerChanged -= OnLayerChanged;
        _runtime.ParentChanged -= OnParentChanged;
        foreach (var b in _bodies)
        {
            foreach (var c in b.Colliders)
            {
                // The colliders are cut loose so that they can register again: AddCollider turns
                // away a collider that still has a body.
                c.body = null;
                c.shapes = null;
                c.system = null;
            }
            if (b.Rb is not null)
            {
                b.Rb.body = null;
                b.Rb.system = null;
            }
        }
        foreach (var jb in _joints)
        {
            jb.Joint.binding = null;
            jb.Joint.system = null;
        }
        _bodies.Clear();
        _rbBodies.Clear();
        _shapes.Clear();
        _joints.Clear();
        world.Dispose();
        // Forgets the cached system so that it is not kept in memory; the next use of Current asks
        // the runtime again.
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
            s_runtime = null;
        }
    }

    /// <summary>
    /// Bodies of equal depth are ordered by their id, so the order is the same at each sort.
    /// </summary>
    static bool DepthBefore(PhysicsBody x, PhysicsBody y) => x.Depth != y.Depth ? x.Depth < y.Depth : x.J.RigidBodyId < y.J.RigidBodyId;

    sealed class ProxySink : ISink<IDynamicTreeProxy>
    {
        public readonly List<IDynamicTreeProxy> Items = new(64);

        public void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    sealed class BroadFilter : IBroadPhaseFilter
    {
        readonly PhysicsSystem _s;
        public BroadFilter(PhysicsSystem s) => _s = s;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Shapes that belong to no collider are left to the library and may always meet.
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return _s.PairCanTouch(a.Collider, b.Collider);
        }
    }

    sealed class NarrowFilter : INarrowPhaseFilter
    {
        readonly PhysicsSystem _s;
        public NarrowFilter(PhysicsSystem s) => _s = s;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b)
            {
                var ca = a.Collider;
                var cb = b.Collider;
                // Triggers report the overlap and never push.
                if (ca.triggerCache || cb.triggerCache)
                {
                    // Recorded here and then refused, so the solver makes no contact and both
                    // bodies pass through each other.
                    _s.contacts.AddTrigger(ca, cb);
                    return false;
                }
            }
            // Solid contacts go on to the library's filter for triangle edges, which may change
            // the contact through the ref arguments or refuse it.
            return _s._edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
