using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// Room made up front inside the physics library's world, which has no way to ask for it: its
/// table of touching pairs is split into shards that start empty, and its pools of pairs and of
/// islands start empty too, so a race would otherwise grow them whenever bikes meet a new piece of
/// road or each other. Reached by reflection into the pinned library version; where a member is not
/// found nothing is reserved and the world works as before.
/// </summary>
internal static class PhysicsReserve
{
    const int PairsPerShard = 16, Pairs = 256, Islands = 64, BodiesPerIsland = 16, SplitBodies = 64;

    const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    static readonly FieldInfo? s_contacts = typeof(RigidBody).GetField("InternalContacts", Members);
    static readonly FieldInfo? s_connections = typeof(RigidBody).GetField("InternalConnections", Members);

    /// <summary>A body's own lists of the pairs it is in and the bodies it touches, which start empty and grow at its first touch.</summary>
    public static void Body(RigidBody body, int touching)
    {
        (s_contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(touching);
        (s_connections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(touching);
    }

    public static void Apply(World world)
    {
        try
        {
            const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
            // The step's own lists start empty: the pairs that begin or break in a step, the proxies
            // that moved and the islands going to sleep.
            foreach (var name in (string[])["deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters"])
                EnsureCapacity(typeof(World).GetField(name, Private)?.GetValue(world), Pairs);
            EnsureCapacity(typeof(World).GetField("inactivateIslands", Private)?.GetValue(world), Islands);
            EnsureCapacity(typeof(DynamicTree).GetField("movedProxies", Private)?.GetValue(world.DynamicTree), Pairs);
            var table = typeof(World).GetField("arbiters", Private)?.GetValue(world);
            if (table?.GetType().GetField("dictionaries", Private)?.GetValue(table) is Array shards)
                foreach (var shard in shards)
                    shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, [PairsPerShard]);
            if (typeof(World).GetField("arbiterPool", Private)?.GetValue(world) is Stack<Arbiter> pairs)
                for (int i = pairs.Count; i < Pairs; i++) pairs.Push(new Arbiter());
            if (typeof(World).GetField("islandPool", Private)?.GetValue(world) is Stack<Island> islands)
            {
                // A pooled island takes the bodies of a split: its set of bodies is made ready too.
                var bodies = typeof(Island).GetField("InternalBodies", Private | BindingFlags.Public);
                for (int i = islands.Count; i < Islands; i++)
                {
                    var island = new Island();
                    (bodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
                    islands.Push(island);
                }
            }
        }
        catch (Exception e) when (e is TargetException or TargetInvocationException or ArgumentException or MemberAccessException)
        {
            Debug.LogWarning("[Physics] could not reserve room in the physics world: " + e.Message);
        }
        PrepareDeepOverlaps();
        PrepareIslandSplits();
        // The contact manifold's tables are made at its first use: the race's first hard landing.
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
        if (Interlocked.Exchange(ref s_rehearsed, 1) == 0) _ = Task.Run(RehearseLanding);
    }

    static int s_rehearsed;

    /// <summary>
    /// A box dropped on two triangles in a world of its own and stepped until it sleeps, once per
    /// process on a worker (a world of its own may step on a thread of its own): the code a race
    /// first runs when a bike lands hard is made ready here, and no frame waits for it.
    /// </summary>
    static void RehearseLanding()
    {
        var world = new World();
        try
        {
            var verts = new System.Numerics.Vector3[] { new(-4f, 0f, -4f), new(4f, 0f, -4f), new(4f, 0f, 4f), new(-4f, 0f, 4f) };
            var mesh = TriangleMesh.Create<System.Numerics.Vector3>(verts, [0, 2, 1, 0, 3, 2]);
            var ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.AddShapes([new TriangleShape(mesh, 0), new TriangleShape(mesh, 1)], MassInertiaUpdateMode.Preserve);
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(0.3f, 0.6f, 0.2f);
            box.Velocity = new JVector(0f, -8f, 0f);
            for (int i = 0; i < 120; i++) world.Step(1f / 60f, false);
        }
        catch (Exception e)
        {
            // Only a warm-up: the race works without it, a little less smoothly at first.
            Debug.LogWarning("[Physics] the landing rehearsal failed: " + e.Message);
        }
        finally
        {
            world.Dispose();
        }
    }

    // The library's own bags keep the method internal.
    static void EnsureCapacity(object? collection, int capacity)
        => collection?.GetType().GetMethod("EnsureCapacity", Members, [typeof(int)])?.Invoke(collection, [capacity]);

    /// <summary>
    /// The search that splits an island keeps its queues per thread and makes them, empty, at the
    /// first split on that thread; they are made here on the stepping thread with room for a pile-up.
    /// </summary>
    static void PrepareIslandSplits()
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.NonPublic;
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (helper is null) return;
        try
        {
            foreach (var name in (string[])["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"])
            {
                var field = helper.GetField(name, Statics);
                if (field is null || field.FieldType.IsValueType) continue;
                var list = field.GetValue(null) ?? Activator.CreateInstance(field.FieldType);
                EnsureCapacity(list, SplitBodies);
                field.SetValue(null, list);
            }
        }
        catch (Exception e) when (e is TargetException or TargetInvocationException or ArgumentException or MemberAccessException or MissingMethodException)
        {
            Debug.LogWarning("[Physics] could not prepare the island search: " + e.Message);
        }
    }

    /// <summary>
    /// The library's collision solver makes the buffers of its search for how deep two shapes overlap
    /// (some 35 KB, one set per thread) the first time it needs them: mid-race, when two bikes first
    /// press into each other. One query between two overlapping boxes on the stepping thread makes them now.
    /// </summary>
    static void PrepareDeepOverlaps()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, new JVector(0.9f, 0.01f, 0f), out _, out _, out _, out _);
    }
}
