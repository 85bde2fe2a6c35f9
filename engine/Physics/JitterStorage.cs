using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Room made ahead of time, so that a fight's steps, moves and ragdoll switches find the physics library's lists,
/// pools and contact sets already big enough. The library grows most of its storage the first time it is needed (a
/// body's set of contacts at its first touch, the pool of contacts at the busiest step so far, the narrow phase's
/// scratch at its first deep overlap); left alone, that first time is the first ragdoll that lands. This decides how
/// much room and when; the tricks that make it are in <see cref="JitterInternals"/>.
/// </summary>
internal sealed class JitterStorage(World world)
{
    /// <summary>Contacts a body's set holds at least before it grows: for a bone, the ground, a neighbour or two, a wall.</summary>
    private const int BodyContactRoom = 4;

    /// <summary>Most placeholder contacts made in one step; also the most room one body is given.</summary>
    private const int ContactRoomPerStep = 256;

    /// <summary>Ground a resting bone takes up, in square metres: a fixed collider gets room for as many as fit on its top.</summary>
    private const float BoneFootprint = 0.25f * 0.25f;

    /// <summary>Bodies the world rehearses with when it is made: as many as may move, or fall asleep, in one step.</summary>
    private const int RehearsalBodies = 256;

    /// <summary>Bodies an island holds before its set grows: a few ragdolls fallen across each other.</summary>
    private const int IslandRoom = 64;

    /// <summary>Bodies one body is joined to or touches before its list grows: a bone's joints, a neighbour or two.</summary>
    private const int ConnectionRoom = 8;

    /// <summary>
    /// Bodies an island split off a ragdoll takes before its set grows: the smaller side of a cut through a fighter's
    /// skeleton of twelve bones.
    /// </summary>
    private const int SplitRoom = 6;

    [ThreadStatic]
    private static bool _threadRehearsed;

    private readonly Queue<(JBody Body, int Room)> _pendingRoom = new();
    private readonly List<JitterInternals.Placeholder> _placeholders = [];
    private int _treeRoom;
    private int _bodies;
    private int _islandRoom;

    /// <summary>Colliders the world may hold at once, on or off.</summary>
    public int CountedColliders { get; private set; }

    /// <summary>
    /// Runs the empty world through the bookkeeping of a fight that the placeholder contacts do not reach (many
    /// shapes moving in one step, many islands falling asleep in one, an island split in two, a shape taken off a
    /// body), so that the lists behind it are sized before anything real is in the world.
    /// </summary>
    public void Rehearse()
    {
        RehearseThread();

        // Balls far apart and far from anything real, so that no contact is ever made.
        var balls = new JBody[RehearsalBodies];
        for (var i = 0; i < balls.Length; i++)
        {
            var ball = world.CreateRigidBody();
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
            links[i] = world.CreateConstraint<BallSocket>(balls[i], balls[i + 1]);
            links[i].Initialize(balls[i].Position);
        }

        world.Remove(links[links.Length / 2]);
        for (var i = 0; i < links.Length; i++)
        {
            if (i != links.Length / 2)
            {
                world.Remove(links[i]);
            }
        }

        // All of them leave their places in the broad phase in one step, then all go to sleep in one.
        const float step = 1f / 50f;
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i].Velocity = new JVector(0f, 100f, 0f);
        }

        world.Step(step, false);
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i].Velocity = JVector.Zero;
            balls[i].SetActivationState(false);
        }

        world.Step(step, false);
        world.Step(step, false);

        // The tree's walk keeps a per-thread stack, made at the first query.
        world.DynamicTree.Query(new List<IDynamicTreeProxy>(), new JBoundingBox(new JVector(-1f), new JVector(1f)));

        // Taking one shape off a body on its own, as a collider switched off does.
        balls[0].RemoveShape(balls[0].Shapes[0], MassInertiaUpdateMode.Preserve);
        for (var i = 0; i < balls.Length; i++)
        {
            world.Remove(balls[i]);
        }
    }

    /// <summary>A new body of a <see cref="PhysicsBody"/>: room in its contact set at the next step, and in its island and connections now.</summary>
    public void ReserveBodyRoom(JBody body)
    {
        _bodies++;
        _pendingRoom.Enqueue((body, BodyContactRoom));
        JitterInternals.SizeIsland(body, IslandRoom, ConnectionRoom);
    }

    /// <summary>A fixed collider's new body: room for the bones that could come to rest on it.</summary>
    public void ReserveFixedRoom(Collider c, JBody body)
    {
        c.Shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        var top = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        var room = (int)Math.Clamp(top / BoneFootprint, BodyContactRoom, ContactRoomPerStep);
        _pendingRoom.Enqueue((body, room));
    }

    /// <summary>Counts a collider the world may hold, once; true if it had not been counted.</summary>
    public bool Count(Collider c)
    {
        if (c.IsCounted)
        {
            return false;
        }

        c.IsCounted = true;
        CountedColliders++;
        return true;
    }

    public void Uncount(Collider c)
    {
        if (c.IsCounted)
        {
            c.IsCounted = false;
            CountedColliders--;
        }
    }

    /// <summary>
    /// Before a step: the broad phase has room for every collider counted, the world's pool of islands a spare for
    /// every body, and waiting bodies get room in their contact sets. Filing and dropping a placeholder contact wakes
    /// its body, so a body that has fallen asleep since it was queued gets none: room is for new bodies, which are
    /// awake, and for fixed ones, which never sleep or move.
    /// </summary>
    public void BeforeStep()
    {
        // Every collider counted on at once, twice over, is room for every ragdoll switched on in a fight.
        if (CountedColliders > _treeRoom)
        {
            _treeRoom = 2 * CountedColliders;
            JitterInternals.SizeTree(world.DynamicTree, _placeholders, _treeRoom);
        }

        // A ragdoll put away whole (its bodies fixed, its joints removed) falls apart into an island per bone, each
        // taken from the world's pool: a spare for every body there is, and half as many again for those to come.
        if (_bodies > _islandRoom)
        {
            _islandRoom = _bodies + (_bodies / 2);
            JitterInternals.FillIslandPool(world, _islandRoom, SplitRoom);
        }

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
            JitterInternals.FileContactRoom(world, body, room);
            made += room;
        }
    }

    public void Clear() => _pendingRoom.Clear();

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
}
