/*
 * Fills a scene with 1,000 objects in a 40 by 25 grid and times one tick of the host over them.
 * Spinner and Counter work in every frame, while Walker works in the physics step, so its cost
 * falls only on ticks that run one. The component bodies are kept tiny, which leaves the engine's
 * own dispatch and transform updates as a large share of the time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Bench;

/// <summary>One frame of a scene of 1,000 objects, each with three updating components. Target: 0 B allocated per frame.</summary>
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneRegistry().Add(0, "Bench", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var obj = scene.CreateObject($"Object{i}");
                obj.Transform.Position = new Vector3(i % 40, 0, i / 40);
                obj.AddComponent<Spinner>();
                obj.AddComponent<Walker>();
                obj.AddComponent<Counter>();
            }
        });
        _host = new GameHost(new GameHostOptions { Scenes = scenes, Log = new GameLog(echoToConsole: false) });
        _host.LoadScene(0);

        // Past the first frames, as in a running game.
        for (var i = 0; i < 10; i++)
        {
            _host.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Tick(1f / 60f);

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Turns by the frame's seconds taken as radians, so one radian a second at any frame rate.
        /// </summary>
        protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
    }

    private sealed class Walker : Component
    {
        private float _phase;

        protected override void OnPhysicsStep()
        {
            _phase += Time.DeltaTime;
            // Summing a sine moves the object out along x and back to about its start every 2π
            // seconds, so positions stay bounded however long the run.
            Transform.LocalPosition += new Vector3(MathF.Sin(_phase) * 0.01f, 0, 0);
        }
    }

    private sealed class Counter : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }
}
