using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Gorge.Platform.Physics;

/// <summary>
/// Gives the physics library's own collections their room ahead of time, and numbers what was made ahead as the
/// library would have numbered it when it is first used. The library grows its per-body contact sets, its islands and
/// its pools of contacts the first time play needs them and offers no setting for their size, so without this the
/// first touch of a body, a merge of two crowds or a busier moment than any before makes garbage in the middle of
/// play. Only capacities and the moment a number is drawn change here: what the collections hold, the order they hold
/// it in and the order of the numbers stay the library's own, so the simulation runs exactly as it would without.
/// </summary>
internal static class LibraryCapacity
{
    /// <summary>Contacts and touching neighbours a body has room for from the start.</summary>
    public const int BodyContacts = 8;

    /// <summary>Bodies an island has room for from the start.</summary>
    public const int IslandBodies = 16;

    /// <summary>Contacts the world has room for from the start: pooled contacts, their lookup and their sort.</summary>
    public const int WorldContacts = 1024;

    /// <summary>
    /// Contacts the world is given room for with every body once the bodies outgrow the room it starts with (half
    /// of <see cref="WorldContacts"/> bodies): a crowd of loose crates
    /// landing at once holds a contact each with the ground, and the library keeps the last step's beside them.
    /// </summary>
    public const int ContactsPerBody = 2;

    /// <summary>Shapes the broad phase has room for from the start in its list of those moved in a step and its free nodes.</summary>
    public const int TreeProxies = 1024;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>
    /// Room for a new body's contacts and neighbours, and for the island it starts in; and an island in the world's
    /// pool in place of the one the body took from it. Islands split as contacts break, each part taking an island
    /// from the pool, and a world never has more islands than bodies: with one kept for every body made, a split never
    /// finds the pool empty, however many bodies a city built behind the game-over panel has just added.
    /// </summary>
    public static void ReserveForBody(RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(BodyContacts);
        ConnectionsOf(body).EnsureCapacity(BodyContacts);
        BodiesOf(body.Island).EnsureCapacity(IslandBodies);
        var spare = new Island();
        BodiesOf(spare).EnsureCapacity(IslandBodies);
        IslandPoolOf(body.World).Push(spare);
    }

    /// <summary>
    /// Room in the world's pools and lists of contacts, for <paramref name="contacts"/> of them, and in the broad
    /// phase's lists for <paramref name="proxies"/> shapes moving at once.
    /// </summary>
    public static void ReserveForWorld(World world, int contacts = WorldContacts, int proxies = TreeProxies)
    {
        var pool = ArbiterPoolOf(world);
        pool.EnsureCapacity(contacts);
        while (pool.Count < contacts)
        {
            pool.Push(new Arbiter());
        }

        // The contact lookup is split in shards of the library's own type; each shard is a plain dictionary.
        if (typeof(World).GetField("arbiters", Private)?.GetValue(world) is { } sharded
            && sharded.GetType().GetField("dictionaries", Private)?.GetValue(sharded) is IEnumerable shards)
        {
            int perShard = 0;
            foreach (var _ in shards)
            {
                perShard++;
            }

            perShard = (2 * contacts / Math.Max(perShard, 1)) + 1;
            foreach (var shard in shards)
            {
                EnsureCapacity(shard, perShard);
            }
        }

        foreach (var name in ContactLists)
        {
            EnsureCapacity(typeof(World).GetField(name, Private)?.GetValue(world), contacts);
        }

        IslandPoolOf(world).EnsureCapacity(contacts);

        foreach (var name in TreeLists)
        {
            EnsureCapacity(typeof(DynamicTree).GetField(name, Private)?.GetValue(world.DynamicTree), proxies);
        }
    }

    // The world's lists of one entry per contact at most: the deterministic solve order's, filled each step, and
    // those of the contacts made or dropped in a step.
    private static readonly string[] ContactLists = ["sortedContacts", "islandRanges", "handleToIsland", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters"];

    // The broad phase's lists that grow with the shapes moving at once: those moved in a step, and the nodes set free.
    private static readonly string[] TreeLists = ["movedProxies", "freeNodes"];

    /// <summary>Calls the collection's own EnsureCapacity, whatever its element type; the library's own bags keep theirs private.</summary>
    private static void EnsureCapacity(object? collection, int capacity) =>
        collection?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])?.Invoke(collection, [capacity]);

    /// <summary>
    /// Gives a body made ahead the number the library would have given it had it been made now. The library numbers
    /// bodies and shapes from one counter as they are made, and the numbers decide the order contacts are solved in,
    /// so a body or shape made ahead of its time takes its number when it is first used instead.
    /// </summary>
    public static void NumberNow(RigidBody body) => BodyIdOf(body) = World.RequestId();

    /// <summary>As <see cref="NumberNow(RigidBody)"/> for a shape made ahead.</summary>
    public static void NumberNow(Shape shape) => ShapeIdOf(shape) = World.RequestId();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyIdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);
}
