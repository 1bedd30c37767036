using System.Numerics;
using Jitter2.Dynamics;

namespace Velmora.Engine;

/// <summary>Two colliders that touch or overlap; A has the lower instance id.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public long Key;
    public bool Trigger;
    public int SeenStep = -1;
    public bool Touching;
    public bool Dead;
    public Collision? ForA, ForB;

    // This step's contact points in A-to-B terms (normal from A toward B).
    public Vector3[] Points = new Vector3[4];
    public Vector3[] Normals = new Vector3[4];
    public float[] Separations = new float[4];
    public float[] Impulses = new float[4];
    public int Count;
    public Vector3 ImpulseOnB;

    public void AddPoint(Vector3 point, Vector3 normalAB, float separation, float impulse)
    {
        if (Count == Points.Length)
        {
            int n = Count * 2;
            Array.Resize(ref Points, n);
            Array.Resize(ref Normals, n);
            Array.Resize(ref Separations, n);
            Array.Resize(ref Impulses, n);
        }
        Points[Count] = point;
        Normals[Count] = normalAB;
        Separations[Count] = separation;
        Impulses[Count] = impulse;
        Count++;
        ImpulseOnB += normalAB * impulse;
    }
}

/// <summary>
/// Finds which colliders touch after a step and sends OnCollision/OnTrigger Enter, Stay and Exit to
/// the behaviours of both objects (and of each side's rigid body object), on the game thread.
/// Pairs are served in the order they first touched; pairs that began in the same step in the
/// order of their colliders' ids.
/// </summary>
internal sealed class ContactTracker
{
    // Contact points further apart than this do not count as touching.
    const float ContactOffset = 0.01f;

    readonly PhysicsSystem _system;
    // Room for a race's worth of pairs made up front, so a new touch mid-race allocates nothing
    // (a 20-racer start holds some 50 at once).
    const int Prepared = 128;

    // The key comparer is made with the table: the runtime makes the default one at its first use,
    // which would otherwise be the race's first touch.
    readonly Dictionary<long, ContactPair> _byKey = new(Prepared * 2, EqualityComparer<long>.Default);
    readonly List<ContactPair> _pairs = new(Prepared * 2);
    readonly Stack<ContactPair> _pool = new(Prepared * 2);
    int _step;
    int _firstNew;

    public ContactTracker(PhysicsSystem system)
    {
        _system = system;
        for (int i = 0; i < Prepared; i++) _pool.Push(new ContactPair { ForA = new Collision(), ForB = new Collision() });
    }

    public int PairCount => _pairs.Count;

    public static long PairKey(Collider a, Collider b)
    {
        int ia = a.GetInstanceID(), ib = b.GetInstanceID();
        if (ia > ib) (ia, ib) = (ib, ia);
        return ((long)(uint)ia << 32) | (uint)ib;
    }

    public void BeginStep()
    {
        _step = _system.StepIndex;
        _firstNew = _pairs.Count;
    }

    ContactPair GetPair(Collider a, Collider b, bool trigger)
    {
        long key = PairKey(a, b);
        if (_byKey.TryGetValue(key, out var p))
        {
            if (p.Trigger == trigger && !p.Dead) return p;
        }
        p = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        bool aFirst = a.GetInstanceID() < b.GetInstanceID();
        p.A = aFirst ? a : b;
        p.B = aFirst ? b : a;
        p.Key = key;
        p.Trigger = trigger;
        p.SeenStep = -1;
        p.Touching = false;
        p.Dead = false;
        p.Count = 0;
        p.ImpulseOnB = Vector3.Zero;
        _byKey[key] = p;
        _pairs.Add(p);
        return p;
    }

    public void AddTrigger(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b)) return;
        var p = GetPair(a, b, true);
        p.SeenStep = _step;
    }

    /// <summary>Reads the world's contacts after a step.</summary>
    public void Gather(int step)
    {
        _step = step;
        var span = _system.world.RawData.ActiveContacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if (cd.UsageMask == 0) continue;
            if (!_system.TryGetShape(cd.Key.Key1, out var s1) || !_system.TryGetShape(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Collider;
            var c2 = s2.Collider;
            if (ReferenceEquals(c1, c2) || c1.triggerCache || c2.triggerCache) continue;
            // A contact held from before a layer, joint or ignore change does not count.
            if (!_system.PairCanTouch(c1, c2)) continue;
            var b1 = ((Jitter2.Collision.Shapes.RigidBodyShape)s1).RigidBody;
            var b2 = ((Jitter2.Collision.Shapes.RigidBodyShape)s2).RigidBody;
            if (b1 is null || b2 is null) continue;
            var pos1 = b1.Data.Position.ToV();
            var pos2 = b2.Data.Position.ToV();

            ContactPair? pair = null;
            bool flip = false;
            AddContact(ref pair, ref flip, c1, c2, step, cd.UsageMask & ContactData.MaskContact0, ref cd.Contact0, pos1, pos2);
            AddContact(ref pair, ref flip, c1, c2, step, cd.UsageMask & ContactData.MaskContact1, ref cd.Contact1, pos1, pos2);
            AddContact(ref pair, ref flip, c1, c2, step, cd.UsageMask & ContactData.MaskContact2, ref cd.Contact2, pos1, pos2);
            AddContact(ref pair, ref flip, c1, c2, step, cd.UsageMask & ContactData.MaskContact3, ref cd.Contact3, pos1, pos2);
        }
        // Pairs that began in this step: in the order of their colliders. (An insertion sort: few
        // pairs begin in a step, and the list sorts would allocate a delegate.)
        var pairs = _pairs;
        for (int i = _firstNew + 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            while (j >= _firstNew && pairs[j].Key > p.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = p;
        }
    }

    void AddContact(ref ContactPair? pair, ref bool flip, Collider c1, Collider c2, int step, uint used, ref ContactData.Contact ct, Vector3 pos1, Vector3 pos2)
    {
        if (used == 0) return;
        var p1 = pos1 + ct.RelativePosition1.ToV();
        var p2 = pos2 + ct.RelativePosition2.ToV();
        var n12 = ct.Normal.ToV();
        float separation = Vector3.Dot(p2 - p1, n12);
        if (separation > ContactOffset) return;
        if (pair is null)
        {
            pair = GetPair(c1, c2, false);
            flip = !ReferenceEquals(pair.A, c1);
            if (pair.SeenStep != step)
            {
                pair.Count = 0;
                pair.ImpulseOnB = Vector3.Zero;
                pair.SeenStep = step;
            }
        }
        pair.AddPoint((p1 + p2) * 0.5f, flip ? -n12 : n12, separation, ct.Impulse);
    }

    /// <summary>A collider left physics: its pairs end without callbacks.</summary>
    public void DropCollider(Collider c)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) Kill(p);
        }
    }

    void Kill(ContactPair p)
    {
        if (p.Dead) return;
        p.Dead = true;
        if (_byKey.TryGetValue(p.Key, out var cur) && ReferenceEquals(cur, p)) _byKey.Remove(p.Key);
    }

    public void Dispatch(int step)
    {
        var pairs = _pairs;
        int count = pairs.Count;
        for (int i = 0; i < count; i++)
        {
            var p = pairs[i];
            if (p.Dead) continue;
            int kind;
            if (p.SeenStep == step)
            {
                kind = p.Touching ? 1 : 0;
                p.Touching = true;
            }
            else if (p.Touching && Asleep(p))
            {
                // Sleeping bodies stay in touch without Stay callbacks, as the engine the game was written for.
                continue;
            }
            else if (p.Touching)
            {
                kind = 2;
                p.Touching = false;
            }
            else
            {
                continue;
            }
            if (p.Trigger) SendTrigger(p, kind);
            else SendCollision(p, kind);
        }
        // Drop ended pairs, keeping the order of the rest.
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.Dead || !p.Touching)
            {
                Kill(p);
                p.A = p.B = null!;
                _pool.Push(p);
                continue;
            }
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
        _firstNew = pairs.Count;
    }

    static bool Asleep(ContactPair p)
    {
        var a = p.A.body;
        var b = p.B.body;
        if (a is null || b is null) return false;
        int step = a.system.StepIndex;
        bool aRests = a.IsStatic || !a.J.Data.IsActive || a.WokeStep == step;
        bool bRests = b.IsStatic || !b.J.Data.IsActive || b.WokeStep == step;
        return aRests && bRests && !(a.IsStatic && b.IsStatic);
    }

    static CallbackFlags TriggerFlag(int kind) => kind switch { 0 => CallbackFlags.TriggerEnter, 1 => CallbackFlags.TriggerStay, _ => CallbackFlags.TriggerExit };
    static CallbackFlags CollisionFlag(int kind) => kind switch { 0 => CallbackFlags.CollisionEnter, 1 => CallbackFlags.CollisionStay, _ => CallbackFlags.CollisionExit };

    void SendTrigger(ContactPair p, int kind)
    {
        var flag = TriggerFlag(kind);
        Deliver(p, p.A, flag, null, p.B);
        if (!p.Dead) Deliver(p, p.B, flag, null, p.A);
    }

    void SendCollision(ContactPair p, int kind)
    {
        var flag = CollisionFlag(kind);
        if (HasReceivers(p.A, flag))
        {
            p.ForA ??= new Collision();
            Fill(p, p.ForA, true, kind == 2);
            Deliver(p, p.A, flag, p.ForA, p.B);
        }
        if (!p.Dead && HasReceivers(p.B, flag))
        {
            p.ForB ??= new Collision();
            Fill(p, p.ForB, false, kind == 2);
            Deliver(p, p.B, flag, p.ForB, p.A);
        }
    }

    static void Fill(ContactPair p, Collision col, bool forA, bool exit)
    {
        var self = forA ? p.A : p.B;
        var other = forA ? p.B : p.A;
        col.collider = other;
        col.rigidbody = other.body?.Rb;
        col._count = 0;
        var vSelf = self.body?.PreVelocity ?? Vector3.Zero;
        var vOther = other.body?.PreVelocity ?? Vector3.Zero;
        col.relativeVelocity = vOther - vSelf;
        if (exit)
        {
            col.impulse = Vector3.Zero;
            return;
        }
        col.impulse = forA ? -p.ImpulseOnB : p.ImpulseOnB;
        for (int i = 0; i < p.Count; i++)
        {
            col.AddPoint(new ContactPoint
            {
                point = p.Points[i],
                normal = forA ? -p.Normals[i] : p.Normals[i],
                separation = p.Separations[i],
                impulse = p.Impulses[i],
                thisCollider = self,
                otherCollider = other,
            });
        }
    }

    static bool HasReceivers(Collider side, CallbackFlags flag)
    {
        if (side.destroyed || !side.IsAttached) return false;
        var go = side.gameObject;
        if (Receives(go, flag)) return true;
        var rb = side.body?.Rb;
        return rb is not null && !ReferenceEquals(rb.gameObject, go) && Receives(rb.gameObject, flag);
    }

    static bool Receives(GameObject go, CallbackFlags flag)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.callbacks & flag) != 0 && !b.destroyed) return true;
        return false;
    }

    static void Deliver(ContactPair p, Collider side, CallbackFlags flag, Collision? col, Collider other)
    {
        if (side.destroyed || !side.IsAttached) return;
        var go = side.gameObject;
        DeliverTo(p, go, flag, col, other);
        var rb = side.body?.Rb;
        if (!p.Dead && rb is not null && !rb.destroyed && !ReferenceEquals(rb.gameObject, go)) DeliverTo(p, rb.gameObject, flag, col, other);
    }

    // Like the engine the game was written for, disabled behaviours hear contacts too (so they can enable themselves).
    static void DeliverTo(ContactPair p, GameObject go, CallbackFlags flag, Collision? col, Collider other)
    {
        if (go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (p.Dead) return;
            if (comps[i] is not Behaviour b || (b.callbacks & flag) == 0 || b.destroyed) continue;
            try
            {
                switch (flag)
                {
                    case CallbackFlags.CollisionEnter: b.OnCollisionEnter(col!); break;
                    case CallbackFlags.CollisionStay: b.OnCollisionStay(col!); break;
                    case CallbackFlags.CollisionExit: b.OnCollisionExit(col!); break;
                    case CallbackFlags.TriggerEnter: b.OnTriggerEnter(other); break;
                    case CallbackFlags.TriggerStay: b.OnTriggerStay(other); break;
                    case CallbackFlags.TriggerExit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, b);
            }
        }
    }
}
