using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Room made ahead of time, so that a fight's steps, moves and ragdoll switches find their lists, pools and contact
/// sets already big enough. The physics library grows most of its storage the first time it is needed (a body's
/// set of contacts at its first touch, the pool of contacts at the busiest step so far, the narrow phase's scratch
/// at its first deep overlap); left alone, that first time is the first ragdoll that lands.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts a body's set holds at least before it grows: for a bone, the ground, a neighbour or two, a wall.</summary>
    private const int BodyContactRoom = 4;

    /// <summary>Most placeholder contacts made in one step; also the most room one body is given.</summary>
    private const int ContactRoomPerStep = 256;

    /// <summary>Contacts one controller move can report before its list grows.</summary>
    private const int MoveContactRoom = 64;

    /// <summary>Ground a resting bone takes up, in square metres: a fixed collider gets room for as many as fit on its top.</summary>
    private const float BoneFootprint = 0.25f * 0.25f;

    /// <summary>Bodies the world rehearses with when it is made: as many as may move, or fall asleep, in one step.</summary>
    private const int RehearsalBodies = 256;

    /// <summary>Bodies an island holds before its set grows: a few ragdolls fallen across each other.</summary>
    private const int IslandRoom = 64;

    /// <summary>Bodies one body is joined to or touches before its list grows: a bone's joints, a neighbour or two.</summary>
    private const int ConnectionRoom = 8;

    // The physics library keeps each island's bodies, and each body's connections, in collections of its own that
    // start empty and grow as ragdolls join and part; it gives no way to size them but these fields.
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
    private static readonly FieldInfo? BodyConnections = typeof(JBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    [ThreadStatic]
    private static bool _threadRehearsed;

    private readonly Queue<(JBody Body, int Room)> _pendingRoom = new();
    private readonly List<Placeholder> _placeholders = [];
    private int _countedColliders;
    private int _treeRoom;

    /// <summary>
    /// Runs the empty world through the bookkeeping of a fight that the placeholder contacts do not reach (many
    /// shapes moving in one step, many islands falling asleep in one, an island split in two, a shape taken off a
    /// body), so that the lists behind it are sized before anything real is in the world.
    /// </summary>
    private void Rehearse()
    {
        RehearseThread();

        // A contact handler that moves another controller, which touches something in turn, takes two spare lists.
        _spareContacts.Push([]);
        _spareContacts.Push([]);

        // Balls far apart and far from anything real, so that no contact is ever made.
        var balls = new JBody[RehearsalBodies];
        for (var i = 0; i < balls.Length; i++)
        {
            var ball = _world.CreateRigidBody();
            ball.AffectedByGravity = false;
            ball.Position = new JVector(i * 4f, 1000f, 0f);
            ball.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
            balls[i] = ball;
        }

        // Joined in a chain, then parted in the middle: the island they shared splits, and the search that finds
        // the two halves has walked an island as big as any of a fight.
        var links = new BallSocket[balls.Length - 1];
        for (var i = 0; i < links.Length; i++)
        {
            links[i] = _world.CreateConstraint<BallSocket>(balls[i], balls[i + 1]);
            links[i].Initialize(balls[i].Position);
        }

        _world.Remove(links[links.Length / 2]);
        for (var i = 0; i < links.Length; i++)
        {
            if (i != links.Length / 2)
            {
                _world.Remove(links[i]);
            }
        }

        // All of them leave their places in the broad phase in one step, then all go to sleep in one.
        const float step = 1f / 50f;
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i].Velocity = new JVector(0f, 100f, 0f);
        }

        _world.Step(step, false);
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i].Velocity = JVector.Zero;
            balls[i].SetActivationState(false);
        }

        _world.Step(step, false);
        _world.Step(step, false);

        // The tree's walk keeps a per-thread stack, made at the first query.
        _overlaps.Clear();
        _world.DynamicTree.Query(_overlaps, new JBoundingBox(new JVector(-1f), new JVector(1f)));
        _overlaps.Clear();

        // Taking one shape off a body on its own, as a collider switched off does.
        balls[0].RemoveShape(balls[0].Shapes[0], MassInertiaUpdateMode.Preserve);
        for (var i = 0; i < balls.Length; i++)
        {
            _world.Remove(balls[i]);
        }
    }

    /// <summary>
    /// The narrow phase keeps per-thread scratch it makes at its first deep overlap (some 35 KB) and at its first
    /// contact manifold: made here, on the thread that makes the scene and so steps this world.
    /// </summary>
    private static void RehearseThread()
    {
        if (_threadRehearsed)
        {
            return;
        }

        _threadRehearsed = true;

        // Two boxes deep in each other, one turned: two balls are settled without ever reaching the deep search.
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var identity = JQuaternion.Identity;
        var turned = JQuaternion.CreateRotationY(0.5f);
        var at = JVector.Zero;
        var near = new JVector(0.5f, 0.1f, 0f);
        if (NarrowPhase.MprEpa(in a, in b, in identity, in turned, in at, in near, out var pointA, out var pointB, out var normal, out _))
        {
            var manifold = default(CollisionManifold);
            manifold.BuildManifold(a, b, in identity, in turned, in at, in near, in pointA, in pointB, in normal);
        }
    }

    /// <summary>
    /// A new body of a <see cref="PhysicsBody"/>: its colliders (off ones too, they may switch on mid-fight) count
    /// towards the query lists, the lists of simulated and pushed bodies have room for it, and its contact set gets
    /// room at the next step.
    /// </summary>
    private void ReserveBodyRoom(PhysicsBody pb, JBody body)
    {
        _simulated.EnsureCapacity(_bodies.Count);
        _forced.EnsureCapacity(_bodies.Count);
        _rest.Reserve(_bodies.Count);
        var components = pb.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider and not CharacterController && !collider.IsDestroyed)
            {
                CountCollider(collider);
            }
        }

        _pendingRoom.Enqueue((body, BodyContactRoom));
        SizeIsland(body);
    }

    /// <summary>Room in the body's island and its list of connections, which a fall and a pile would otherwise grow.</summary>
    private static void SizeIsland(JBody body)
    {
        if (body.Island is { } island && IslandBodies?.GetValue(island) is HashSet<JBody> bodies)
        {
            bodies.EnsureCapacity(IslandRoom);
        }

        if (BodyConnections?.GetValue(body) is List<JBody> connections)
        {
            connections.EnsureCapacity(ConnectionRoom);
        }
    }

    /// <summary>A fixed collider's new body: room for the bones that could come to rest on it.</summary>
    private void ReserveFixedRoom(Collider c, JBody body)
    {
        c.Shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        var top = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        var room = (int)Math.Clamp(top / BoneFootprint, BodyContactRoom, ContactRoomPerStep);
        _pendingRoom.Enqueue((body, room));
    }

    /// <summary>Counts a collider the world may hold, once, and keeps the controllers' query lists big enough for all of them.</summary>
    private void CountCollider(Collider c)
    {
        if (c.IsCounted)
        {
            return;
        }

        c.IsCounted = true;
        _countedColliders++;
        _overlaps.EnsureCapacity(_countedColliders);
        _obstacles.EnsureCapacity(_countedColliders);
        var contacts = Math.Min(_countedColliders, MoveContactRoom);
        _contacts.EnsureCapacity(contacts);
        foreach (var spare in _spareContacts)
        {
            spare.EnsureCapacity(contacts);
        }
    }

    private void UncountCollider(Collider c)
    {
        if (c.IsCounted)
        {
            c.IsCounted = false;
            _countedColliders--;
        }
    }

    /// <summary>
    /// Gives waiting bodies room in their contact sets: placeholder contacts with the world's anchor, which hold no
    /// points, so the step files them (growing the sets) and drops them again as broken, leaving the room behind.
    /// Filing and dropping a contact wakes its body, so a body that has fallen asleep since it was queued gets none:
    /// room is for new bodies, which are awake, and for fixed ones, which never sleep or move.
    /// </summary>
    private void MakeContactRoom()
    {
        MakeTreeRoom();
        var made = 0;
        while (_pendingRoom.TryPeek(out var next) && (made == 0 || made + next.Room <= ContactRoomPerStep))
        {
            _pendingRoom.Dequeue();
            var (body, room) = next;
            if (!body.IsValid || (body.MotionType == MotionType.Dynamic && !body.IsActive))
            {
                continue;
            }

            room = Math.Min(room, ContactRoomPerStep);
            var (first, _) = World.RequestId(room);
            for (var i = 0; i < room; i++)
            {
                var id = first + (ulong)i;
                _world.GetOrCreateArbiter(id, id, _world.NullBody, body, out _);
            }

            made += room;
        }
    }

    /// <summary>
    /// The broad phase keeps its nodes in an array that doubles when full: filled once with placeholders for as
    /// many shapes as the world could hold at once (every collider counted on, twice over), and emptied again, it
    /// has the room, and its free list the entries, for every ragdoll switched on in a fight.
    /// </summary>
    private void MakeTreeRoom()
    {
        if (_countedColliders <= _treeRoom)
        {
            return;
        }

        _treeRoom = 2 * _countedColliders;
        var tree = _world.DynamicTree;
        for (var i = _placeholders.Count; i < _treeRoom; i++)
        {
            _placeholders.Add(new Placeholder(i));
        }

        for (var i = 0; i < _treeRoom; i++)
        {
            tree.AddProxy(_placeholders[i], false);
        }

        for (var i = 0; i < _treeRoom; i++)
        {
            tree.RemoveProxy(_placeholders[i]);
        }
    }

    /// <summary>A box far below the world that nothing ever meets, filed and taken out again to size the broad phase.</summary>
    private sealed class Placeholder(int index) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; } = new(Corner(index), Corner(index) + new JVector(1f));

        private static JVector Corner(int index) => new((index % 64) * 2f, -5000f, (index / 64) * 2f);
    }
}
