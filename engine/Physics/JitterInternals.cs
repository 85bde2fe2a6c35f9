using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Everything the game relies on in the physics library that the library does not promise: how its storage can be
/// sized ahead of a fight. It gives no way to size most of it, so room is made by what leaves room behind (entries
/// filed and dropped again) and, for two collections, by reaching into its fields. Each trick lives here and only
/// here, and each has a test that says plainly what changed when a new version of the library stops honouring it.
/// Every trick fails soft: if its field or behaviour is gone, the game plays the same and only allocates more.
/// </summary>
internal static class JitterInternals
{
    /// <summary>The library's version these tricks were checked against.</summary>
    public const string CheckedVersion = "2.13.0";

    // An island keeps its bodies, and a body the bodies it is joined to or touches, in collections that start empty
    // and grow as ragdolls join and part.
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
    private static readonly FieldInfo? BodyConnections = typeof(JBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    /// <summary>The version of the library the game runs with, as its package names it.</summary>
    public static string LoadedVersion =>
        typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";

    /// <summary>The set of bodies of <paramref name="island"/>, or null if the library keeps them some other way now.</summary>
    public static HashSet<JBody>? BodiesOf(Island island) => IslandBodies?.GetValue(island) as HashSet<JBody>;

    /// <summary>The list of bodies <paramref name="body"/> is joined to or touches, or null if the library keeps them some other way now.</summary>
    public static List<JBody>? ConnectionsOf(JBody body) => BodyConnections?.GetValue(body) as List<JBody>;

    /// <summary>Room in the body's island for <paramref name="islandRoom"/> bodies and in its connections for <paramref name="connectionRoom"/>.</summary>
    public static void SizeIsland(JBody body, int islandRoom, int connectionRoom)
    {
        if (body.Island is { } island)
        {
            BodiesOf(island)?.EnsureCapacity(islandRoom);
        }

        ConnectionsOf(body)?.EnsureCapacity(connectionRoom);
    }

    /// <summary>
    /// At least <paramref name="islands"/> empty islands in the world's pool, each with room for
    /// <paramref name="bodiesEach"/> bodies. The world keeps the islands that fall empty (a body removed, two islands
    /// merged) and takes one whenever an island splits (a joint removed, a body fixed), making a new one when none is
    /// left; a body made and removed again leaves its island, as sized, in the pool. The bodies made here are garbage.
    /// </summary>
    public static void FillIslandPool(World world, int islands, int bodiesEach)
    {
        var spare = new JBody[islands];
        for (var i = 0; i < spare.Length; i++)
        {
            spare[i] = world.CreateRigidBody();
            BodiesOf(spare[i].Island)?.EnsureCapacity(bodiesEach);
        }

        for (var i = 0; i < spare.Length; i++)
        {
            world.Remove(spare[i]);
        }
    }

    /// <summary>
    /// Room in <paramref name="body"/>'s set of contacts for <paramref name="room"/> of them: placeholder contacts with
    /// the world's anchor, which hold no points, so that the next step files them (growing the set and the world's
    /// pool of contacts) and the step after drops them again as broken, leaving the room behind. They push nothing,
    /// but filing them wakes the body.
    /// </summary>
    public static void FileContactRoom(World world, JBody body, int room)
    {
        var (first, _) = World.RequestId(room);
        for (var i = 0; i < room; i++)
        {
            var id = first + (ulong)i;
            world.GetOrCreateArbiter(id, id, world.NullBody, body, out _);
        }
    }

    /// <summary>
    /// Room in the broad phase for <paramref name="room"/> shapes at once: its nodes live in an array that doubles when
    /// full and keeps a free list, so filing that many placeholders and taking them out again leaves both behind.
    /// <paramref name="placeholders"/> is kept by the caller and grown here, so each size is paid for once.
    /// </summary>
    public static void SizeTree(DynamicTree tree, List<Placeholder> placeholders, int room)
    {
        for (var i = placeholders.Count; i < room; i++)
        {
            placeholders.Add(new Placeholder(i));
        }

        for (var i = 0; i < room; i++)
        {
            tree.AddProxy(placeholders[i], false);
        }

        for (var i = 0; i < room; i++)
        {
            tree.RemoveProxy(placeholders[i]);
        }
    }

    /// <summary>A box far below the world that nothing ever meets, filed and taken out again to size the broad phase.</summary>
    internal sealed class Placeholder(int index) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; } = new(Corner(index), Corner(index) + new JVector(1f));

        private static JVector Corner(int index) => new((index % 64) * 2f, -5000f, (index / 64) * 2f);
    }
}
