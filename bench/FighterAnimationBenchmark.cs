/*
 * Builds 200 fighters in a 20 by 10 grid, runs them for ten seconds of game time, and then times
 * single ticks of the host. Each model carries an animation controller and a Striker that sets the
 * controller's parameters once on creation; after that only the attack trigger is touched, from
 * OnFrame, so a timed frame is nearly all animation work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Bench;

/// <summary>
/// One frame of 200 animated fighters: half walking, half trading attacks once a second (each raising its attack
/// event), a few dancing. Target: 0 B allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FighterAnimationBenchmark
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneRegistry().Add(0, "Bench", scene =>
        {
            for (var i = 0; i < 200; i++)
            {
                var root = scene.CreateObject($"Fighter{i}");
                root.Transform.Position = new Vector3(i % 20, 0f, i / 20);
                var model = scene.CreateObject("Model", root.Transform);
                FighterBones.Build(model);
                model.AddComponent<AnimationController>(c => c.Graph = FighterAnimationGraph.Shared);
                model.AddComponent<Striker>(s =>
                {
                    // OnCreate reads these fields, so they must be set before it runs. The
                    // remainders overlap: fighter 51 is ranged, dances and, being odd, also
                    // attacks.
                    s.Ranged = i % 3 == 0;
                    s.Walking = i % 2 == 0;
                    s.Dancing = i % 17 == 0;
                    // Spreads the fighters from 0 to about 2.59, so that neither their speeds nor
                    // their attacks fall in step.
                    s.Offset = i * 0.013f;
                });
            }
        });
        _host = new GameHost(new GameHostOptions { Scenes = scenes, Log = new GameLog(echoToConsole: false) });
        _host.LoadScene(0);
        for (var i = 0; i < 600; i++)
        {
            _host.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Tick(1f / 60f);

    /// <summary>Drives its controller as a fighter does, and counts the attack events it gets.</summary>
    private sealed class Striker : Component
    {
        public bool Ranged;
        public bool Walking;
        public bool Dancing;
        public float Offset;

        private AnimationController _animation = null!;
        private float _clock;

        public int Hits { get; private set; }

        public void AttackEvent() => Hits++;

        protected override void OnCreate()
        {
            // The controller must already be on the same object, which is why Setup adds it before
            // the Striker.
            _animation = GetComponent<AnimationController>()!;
            _animation.SetBool(FighterAnimationGraph.IsRanged, Ranged);
            _animation.SetFloat(FighterAnimationGraph.AttackSpeed, Ranged ? 2f : 1f);
            _animation.SetFloat(FighterAnimationGraph.Speed, 0.75f + Offset);
            _animation.SetBool(FighterAnimationGraph.IsWalking, Walking);
            _animation.SetBool(FighterAnimationGraph.Dance, Dancing);
            _clock = Offset;
        }

        protected override void OnFrame()
        {
            _clock += Time.DeltaTime;
            if (!Walking && _clock >= 1f)
            {
                // Keeps the remainder, so the stagger lasts and attacks average one a second. A
                // clock starting at 2.587 triggers on two frames running before it settles.
                _clock -= 1f;
                _animation.SetTrigger(FighterAnimationGraph.Attack);
            }
        }
    }
}
