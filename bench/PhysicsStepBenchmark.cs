using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Time;

namespace MergeSquad.Bench;

/// <summary>
/// One physics step of a big fight: two squads of 100 fighters walking into each other with their character
/// controllers (each with its box, and a ragdoll that is off), and 20 ragdolls falling, lifted again whenever they
/// come to rest. Target: at most 5 ms and 0 B allocated per step once under way.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = GameClock.DefaultPhysicsStep;

    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneRegistry().Add(0, "Bench", scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
            for (var side = 0; side < 2; side++)
            {
                var x = side == 0 ? -10f : 10f;
                for (var i = 0; i < 100; i++)
                {
                    var fighter = Fighter(scene, $"Fighter{side}.{i}", new Vector3(x + ((i / 10) * (side == 0 ? -0.9f : 0.9f)), 0f, ((i % 10) - 4.5f) * 0.9f));
                    fighter.AddComponent<Walker>(w => w.Goal = new Vector3(-x, 0f, fighter.Transform.Position.Z * 0.5f));
                }
            }

            for (var i = 0; i < 20; i++)
            {
                var fallen = Fighter(scene, $"Fallen{i}", new Vector3(((i % 5) - 2f) * 3f, 1f + (i % 3), 15f + ((i / 5) * 3f)));
                fallen.AddComponent<Dropper>(d => d.Delay = i * 0.1f);
            }
        });
        _host = new GameHost(new GameHostOptions { Scenes = scenes, Log = new GameLog(echoToConsole: false) });
        _host.LoadScene(0);

        // Under way: the squads have met, the ragdolls have fallen a few times and the world's pools have filled.
        for (var i = 0; i < 3000; i++)
        {
            _host.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of one physics step's length: the components' steps, the world step, and nothing else of note.</summary>
    [Benchmark]
    public void PhysicsStep() => _host.Tick(Step);

    private static SceneObject Fighter(Scene scene, string name, Vector3 position)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        root.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.2f;
            c.Center = new Vector3(0f, 0.6f, 0f);
        });
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.6f, 1.2f, 0.6f);
            b.Center = new Vector3(0f, 0.6f, 0f);
        });
        var model = scene.CreateObject("Model", root.Transform);
        FighterBones.Build(model);
        Ragdoll.Build(root, model.Transform);
        return root;
    }

    /// <summary>Walks to the far side and back, as a fighter walks to its target.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Goal;

        private CharacterController _controller = null!;
        private Vector3 _home;

        protected override void OnCreate()
        {
            _controller = GetComponent<CharacterController>()!;
            _home = Transform.Position;
        }

        protected override void OnPhysicsStep()
        {
            var to = Goal - Transform.Position;
            to.Y = 0f;
            if (to.Length() < 0.5f)
            {
                (Goal, _home) = (_home, Goal);
                return;
            }

            _controller.Move(Vector3.Normalize(to) * 1.5f * Time.DeltaTime);
        }
    }

    /// <summary>Throws its ragdoll in, and lifts it back up once it lies still.</summary>
    private sealed class Dropper : Component
    {
        public float Delay;

        private Ragdoll _ragdoll = null!;
        private float _clock;
        private bool _dropped;

        protected override void OnCreate() => _ragdoll = GetComponent<Ragdoll>()!;

        protected override void OnPhysicsStep()
        {
            _clock += Time.DeltaTime;
            if (!_dropped)
            {
                if (_clock >= Delay)
                {
                    _dropped = true;
                    _clock = 0f;
                    _ragdoll.SetSimulated(true);
                    _ragdoll.Hips!.AddForce(new Vector3(300f, 600f, 0f));
                }

                return;
            }

            if (_clock < 2f)
            {
                return;
            }

            _clock = 0f;
            var bodies = _ragdoll.Bodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                body.Teleport(body.Position + new Vector3(0f, 2.5f, 0f), body.Rotation);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
