using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace MergeSquad.Desktop.Bench;

/// <summary>
/// The frame-time benchmark: two squads of 25 fighters walking on the meadow, drawn by the game's renderer with
/// the engine ticking, then the same meshes at the same places drawn by a bare loop of the window library's own
/// calls in the same run. Prints the median and 99th percentile of each, the draw calls and the ratio.
/// </summary>
public static class FrameBench
{
    public const int SquadSize = 25;

    // A smaller crowd (MERGESQUAD_BENCH_SQUAD) helps to see what a fighter costs.
    private static int BenchSquad => int.TryParse(Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_SQUAD"), out var n) ? n : SquadSize;

    /// <summary>Target for the 99th percentile of the game's frames, in milliseconds.</summary>
    public const double TargetP99Milliseconds = 16.7;

    /// <summary>The game's frames may take at most this many times the bare loop's.</summary>
    public const double TargetRatio = 1.3;

    /// <summary>
    /// Opens its own window of <paramref name="width"/> × <paramref name="height"/> (no vsync, no frame cap),
    /// measures <paramref name="frames"/> frames of each loop after a warm-up, writes the figures to
    /// <paramref name="output"/> (the console when null) and closes the window. Returns 0 when both targets are
    /// met, 3 when a target is missed, 1 when no display can be had.
    /// </summary>
    public static int Run(int width = 1280, int height = 720, int frames = 600, TextWriter? output = null)
    {
        output ??= Console.Out;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("bench: no display (neither DISPLAY nor WAYLAND_DISPLAY is set)");
            return 1;
        }

        frames = Math.Max(10, frames);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling multiplies a software rasteriser's work; MERGESQUAD_BENCH_MSAA=1 measures with it.
        if (Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_MSAA") == "1")
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        }
        Raylib.InitWindow(width, height, "Merge Squad — frame bench");
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                Scenes = new SceneRegistry().Add(0, "Bench", scene => CrowdScene.Build(scene, BenchSquad)),
                Log = new GameLog(echoToConsole: false),
                ScreenWidth = width,
                ScreenHeight = height,
            });
            host.LoadScene(0);
            host.ApplyPendingSceneLoad();
            using var renderer = new SceneRenderer();
            renderer.Load();
            var font = Raylib.GetFontDefault();

            var game = new double[frames];
            var drawCalls = 0;
            var instances = 0;
            var triangles = 0;
            var tickTime = 0.0;
            var submitTime = 0.0;
            var driverTime = 0.0;
            var collectTime = 0.0;
            long allocated = 0;
            for (var pass = 0; pass < 2; pass++)
            {
                // Pass 0 warms up caches and the JIT; pass 1 is measured.
                var count = pass == 0 ? 60 : frames;
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < count; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    host.Tick(1f / 60f);
                    var ticked = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(RayColor.SkyBlue);
                    renderer.Draw(host.ActiveScene!, font);
                    var submitted = Stopwatch.GetTimestamp();
                    Raylib.EndDrawing();
                    if (pass == 1)
                    {
                        game[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                        tickTime += Stopwatch.GetElapsedTime(start, ticked).TotalMilliseconds;
                        submitTime += Stopwatch.GetElapsedTime(ticked, submitted).TotalMilliseconds;
                        driverTime += renderer.DriverMilliseconds;
                        collectTime += renderer.CollectMilliseconds;
                    }
                }

                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                drawCalls = renderer.DrawCalls;
                instances = renderer.Instances;
                triangles = renderer.Triangles;
            }

            var bare = BareLoopOf(host.ActiveScene!, renderer, frames, out var bareDrawCalls);
            var gameMedian = BareLoop.Percentile(game, 0.5);
            var gameP99 = BareLoop.Percentile(game, 0.99);
            var bareMedian = BareLoop.Percentile(bare, 0.5);
            var bareP99 = BareLoop.Percentile(bare, 0.99);
            var ratio = gameP99 / Math.Max(1e-6, bareP99);
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv, $"bench: {2 * SquadSize} fighters, {width}x{height}, {frames} frames, renderer: {Rlgl.GetVersion()}, lighting shader: {(renderer.UsesLightingShader ? "yes" : "no (fallback)")}"));
            output.WriteLine(string.Create(inv, $"game frame : median {gameMedian:F2} ms, p99 {gameP99:F2} ms, {drawCalls} draw calls, {instances} instances, {triangles} triangles, {allocated / (double)frames:F0} B allocated per frame"));
            output.WriteLine(string.Create(inv, $"  of which: engine tick {tickTime / frames:F2} ms, drawing {submitTime / frames:F2} ms (walking the drawables {collectTime / frames:F2} ms, in the driver {driverTime / frames:F2} ms, the rest merging and lighting), the rest is the rasteriser and the swap"));
            output.WriteLine(string.Create(inv, $"bare loop  : median {bareMedian:F2} ms, p99 {bareP99:F2} ms, {bareDrawCalls} draw calls"));
            output.WriteLine(string.Create(inv, $"ratio game/bare: median {gameMedian / Math.Max(1e-6, bareMedian):F2}, p99 {ratio:F2}"));
            var ok = gameP99 < TargetP99Milliseconds && ratio <= TargetRatio;
            output.WriteLine(string.Create(inv, $"targets: p99 < {TargetP99Milliseconds} ms and ratio <= {TargetRatio}: {(ok ? "met" : "MISSED")}"));
            return ok ? 0 : 3;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The same meshes at the same transforms as the renderer's last frame, through the bare loop.</summary>
    private static double[] BareLoopOf(MergeSquad.Engine.Scenes.Scene scene, SceneRenderer renderer, int frames, out int drawCalls)
    {
        var shapes = new List<(GpuMesh Mesh, Matrix4x4 Model, Vector4 Color)>();
        renderer.CopyLastShapes(shapes);
        return BareLoop.Measure(Camera.MainOf(scene)!, shapes, frames, warmUp: 60, out drawCalls);
    }
}
