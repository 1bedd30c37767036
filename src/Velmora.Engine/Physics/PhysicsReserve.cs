using System.Reflection;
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
    const int PairsPerShard = 16, Pairs = 256, Islands = 64, BodiesPerIsland = 16;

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
