using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace MergeSquad.Desktop.Bench;

/// <summary>
/// The frame-time benchmark over a real level: the game starts as it does for a player (window, font, renderer,
/// portraits, the start-up scene, then the game scene), shows the board of the balance file's last and largest
/// level with a full board, fights it to its end (ragdolls, hit pops, smoke, money pop-ups, the win or lose
/// screen), and then draws the busiest frame of the fight again with a bare loop of the window library's own
/// calls for the ratio. Every frame advances the game by 1/60 s, so the fight is the same from run to run
/// whatever the machine's speed.
/// </summary>
public static class LevelBench
{
    public const double TargetP99Milliseconds = 16.7;
    public const double TargetRatio = 1.3;
    public const double TargetStartupSeconds = 1.5;
    public const double TargetPeakMegabytes = 400;

    private const float FrameSeconds = 1f / 60f;
    private const int BoardFrames = 120;
    private const int AfterFightFrames = 120;
    private const int FightFrameLimit = 60 * 120;

    /// <summary>
    /// Runs the benchmark in a window of the size <paramref name="options"/> ask for (1280 × 720 unless told) and
    /// writes the figures to <paramref name="output"/> (the console when null). Returns 0 when every target is met, 3 when one is missed, 1 without a display.
    /// </summary>
    public static int Run(Options options, TextWriter? output = null)
    {
        output ??= Console.Out;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("bench: no display (neither DISPLAY nor WAYLAND_DISPLAY is set)");
            return 1;
        }

        using var compiles = CompileWatch.StartIfAsked();
        var log = new GameLog(echoToConsole: false);
        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = StrongSquadProgress.Store(),
            Log = log,
            Localization = GameData.LoadLocalization(log),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });

        // As the game's window, but neither vsync nor a frame cap: the bench wants the cost of a frame.
        var msaa = Antialiasing.Wanted(options.Msaa);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, "Merge Squad — bench");
        var font = default(Font);
        var builtInFont = true;
        try
        {
            font = Fonts.Load(options.FontPath, log, out builtInFont);
            var ui = new InterfaceDrawer(font, builtInFont);
            using var renderer = new SceneRenderer();
            renderer.Load();
            PortraitIcons.Render(renderer, GameContent.Default.Portraits);
            renderer.PrepareMeshes(GameContent.Default.Templates);
            StartupCollection.Attach(host);
            host.LoadScene(GameScenes.StartupIndex);

            // Start-up: until the first frame of the game scene has been presented.
            var startup = 0.0;
            for (var i = 0; i < 600 && startup == 0.0; i++)
            {
                DrawFrame(host, renderer, ui, font);
                if (IsGameScene(host.ActiveScene))
                {
                    startup = ProcessClock.SinceStart();
                }
            }

            var scene = host.ActiveScene!;
            if (!IsGameScene(scene))
            {
                output.WriteLine("bench: the game scene did not open");
                return 1;
            }

            var board = new List<double>(BoardFrames);
            var boardSplit = default(Split);
            var boardParts = new List<(double Tick, double World, double Jit, long JitMethods, int Collections)>(BoardFrames);
            var boardGen0 = GC.CollectionCount(0);
            var boardPause = GC.GetTotalPauseDuration();
            var boardGen2 = GC.CollectionCount(2);
            var boardCompiled = RuntimeCompilation.CompiledMethods;
            for (var i = 0; i < BoardFrames; i++)
            {
                var g0 = GC.CollectionCount(0);
                board.Add(TimedFrame(host, renderer, ui, font, ref boardSplit));
                boardParts.Add((boardSplit.LastTick, boardSplit.LastWorld, boardSplit.LastJit, boardSplit.LastJitMethods, GC.CollectionCount(0) - g0));
            }

            var boardCollections = (GC.CollectionCount(0) - boardGen0, GC.CollectionCount(2) - boardGen2);
            boardPause = GC.GetTotalPauseDuration() - boardPause;
            boardCompiled = RuntimeCompilation.CompiledMethods - boardCompiled;

            var boardDrawCalls = renderer.DrawCalls;

            // The start-up's warm-up plays a fight of its own on another thread; the measured fight begins after it,
            // so the two never share the machine (a player is seldom on the board for less than the two seconds it takes).
            var warmUpWait = Stopwatch.StartNew();
            var warmedUp = JitWarmup.WaitUntilDone(TimeSpan.FromSeconds(30));
            var warmUpWaited = warmUpWait.Elapsed.TotalMilliseconds;

            // Space starts the fight, as a player would press it. Every list the bench keeps is made before the
            // count of the fight's allocations begins, and the frame Space starts the fight in counts with the rest.
            var fight = scene.FindObjectOfType<NewFightController>()!;
            var squad = Standing(scene, enemy: false);
            var enemies = Standing(scene, enemy: true);
            var frames = new List<double>(FightFrameLimit);
            var parts = new List<(double Tick, double World, double Jit, long JitMethods, double TickJit, long TickBytes)>(FightFrameLimit);
            var busiestTriangles = 0;
            var busiestDrawCalls = 0;
            var resultTriangles = 0;
            var resultInstances = 0;
            var fightInstances = 0;
            var split = default(Split);
            var resultSplit = default(Split);
            using var floor = new FloorRecording();
            var gen0 = GC.CollectionCount(0);
            var gen1 = GC.CollectionCount(1);
            var gen2 = GC.CollectionCount(2);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var startingFrame = 0L;
            var started = false;
            var afterFight = 0;
            host.Input.SetKey(Key.Space, true);
            compiles?.Begin();
            while (frames.Count < FightFrameLimit && afterFight < AfterFightFrames)
            {
                compiles?.FrameStarts();
                _capture = CaptureAt(frames.Count, afterFight);
                renderer.KicksRasteriser = KicksInFrame(frames.Count);
                renderer.MergesBeside = BesideInFrame(frames.Count);
                frames.Add(afterFight > 0 ? TimedFrame(host, renderer, ui, font, ref resultSplit) : TimedFrame(host, renderer, ui, font, ref split));
                var last = afterFight > 0 ? resultSplit : split;
                parts.Add((last.LastTick, last.LastWorld, last.LastJit, last.LastJitMethods, last.LastTickJit, last.LastTickBytes));
                host.Input.SetKey(Key.Space, false);
                if (frames.Count == 1)
                {
                    startingFrame = GC.GetAllocatedBytesForCurrentThread() - allocated;
                }

                started |= fight.IsFighting;
                if (started && !fight.IsFighting)
                {
                    afterFight++;
                }

                if (afterFight > 0)
                {
                    resultTriangles = Math.Max(resultTriangles, renderer.Triangles);
                    resultInstances = Math.Max(resultInstances, renderer.Instances);
                }
                else
                {
                    fightInstances = Math.Max(fightInstances, renderer.Instances);
                    if (renderer.Triangles > busiestTriangles)
                    {
                        busiestTriangles = renderer.Triangles;
                        busiestDrawCalls = renderer.DrawCalls;
                    }
                }
            }

            renderer.BusiestRecording = null;
            compiles?.Write(output);
            var fightFrames = frames.Count - afterFight;
            var fightAllocated = split.TickBytes + split.WorldBytes + split.InterfaceBytes + split.PresentBytes;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
            var outcome = !started ? "did not start" : fight.IsFighting ? "still going at the frame limit" : Standing(scene, enemy: false) > 0 ? "won" : "lost";

            // The same fight again, each of its frames followed by a frame of the floor: the first fight's busiest
            // frame, every pass of it drawn from static buffers with one draw (and its texts and interface as the
            // game draws them). Both share whatever the machine is doing at the time.
            // The floor's frame is recorded in a fight of its own, played between the two that are timed: copying
            // what a frame sends costs that frame, and the busier frames of a fight are the ones copied.
            renderer.KicksRasteriser = true;
            scene = BackToTheBoard(host, renderer, ui, font);
            fight = scene.FindObjectOfType<NewFightController>()!;
            renderer.BusiestRecording = floor;
            renderer.RecordedInstances = 0;
            var recordingStarted = false;
            host.Input.SetKey(Key.Space, true);
            for (var i = 0; i < FightFrameLimit && !(recordingStarted && !fight.IsFighting); i++)
            {
                DrawFrame(host, renderer, ui, font);
                host.Input.SetKey(Key.Space, false);
                recordingStarted |= fight.IsFighting;
            }

            renderer.BusiestRecording = null;
            floor.Upload();
            var boardAgain = new List<double>(BoardFrames);
            scene = BackToTheBoard(host, renderer, ui, font, boardAgain);
            fight = scene.FindObjectOfType<NewFightController>()!;
            var again = new List<double>(FightFrameLimit);
            var floorFrames = new List<double>(FightFrameLimit);
            var againSplit = default(Split);
            var againStarted = false;
            host.Input.SetKey(Key.Space, true);
            while (again.Count < FightFrameLimit && !(againStarted && !fight.IsFighting))
            {
                renderer.KicksRasteriser = KicksInFrame(again.Count);
                renderer.MergesBeside = BesideInFrame(again.Count);
                floor.KicksRasteriser = renderer.KicksRasteriser;
                again.Add(TimedFrame(host, renderer, ui, font, ref againSplit));
                host.Input.SetKey(Key.Space, false);
                againStarted |= fight.IsFighting;
                floorFrames.Add(FloorFrame(scene, renderer, ui, font, floor));
            }

            renderer.KicksRasteriser = true;

            using var self = Process.GetCurrentProcess();
            self.Refresh();
            var peak = self.PeakWorkingSet64 / (1024.0 * 1024.0);

            var inv = CultureInfo.InvariantCulture;

            // The target is the fight's: from the press of Space to the last fall. The result screen after it is reported on its own.
            var fightArray = frames.Take(fightFrames).ToArray();
            var resultArray = frames.Skip(fightFrames).ToArray();
            var againArray = again.ToArray();
            var floorArray = floorFrames.ToArray();
            var gameMedian = BareLoop.Percentile(fightArray, 0.5);
            var gameP99 = BareLoop.Percentile(fightArray, 0.99);
            var againP99 = BareLoop.Percentile(againArray, 0.99);
            var floorMedian = BareLoop.Percentile(floorArray, 0.5);
            var floorP99 = BareLoop.Percentile(floorArray, 0.99);
            var ratio = againP99 / Math.Max(1e-6, floorP99);
            var slowest = fightArray.Length == 0 ? 0.0 : fightArray.Max();
            output.WriteLine(string.Create(inv, $"bench: level {LastLevel + 1} of the balance file, {squad} squad (levels {(StrongSquadProgress.Tier is { } tier ? $"{tier}" : "2-3")}) against {enemies} enemies, {options.Width}x{options.Height}, renderer {Rlgl.GetVersion()}, lighting shader {(renderer.UsesLightingShader ? "yes" : "no (fallback)")}, multisampling {(msaa ? "4x" : "off")}, load {LoadAverage()}"));
            output.WriteLine(string.Create(inv, $"start-up   : {startup:F2} s from process start to the first frame of the game scene; the warm-up {(warmedUp ? $"was done {warmUpWaited:F0} ms after the board's frames" : "had not ended 30 s after the board's frames")}"));
            output.WriteLine(string.Create(inv, $"board      : median {BareLoop.Percentile([.. board], 0.5):F2} ms, p99 {BareLoop.Percentile([.. board], 0.99):F2} ms, {boardDrawCalls} world draw calls; the start-up's collection {StartupCollection.LastPause.TotalMilliseconds:F1} ms; meanwhile {boardCollections.Item1} collections ({boardCollections.Item2} of gen2, {boardPause.TotalMilliseconds:F1} ms paused) and {boardCompiled} methods compiled in the process, the warm-up's included"));
            var boardWorst = Enumerable.Range(0, board.Count).OrderByDescending(i => board[i]).Take(5).Select(i => string.Create(inv, $"#{i} {board[i]:F1} (tick {boardParts[i].Tick:F1}, world {boardParts[i].World:F1}{(boardParts[i].JitMethods > 0 ? $", compiling {boardParts[i].JitMethods} methods {boardParts[i].Jit:F1}" : "")}{(boardParts[i].Collections > 0 ? ", a collection" : "")})"));
            output.WriteLine("  slowest  : " + string.Join(", ", boardWorst) + " ms");
            output.WriteLine(string.Create(inv, $"board again: after the warm-up, the scene loaded again: median {BareLoop.Percentile([.. boardAgain], 0.5):F2} ms, p99 {BareLoop.Percentile([.. boardAgain], 0.99):F2} ms over {boardAgain.Count} frames"));
            output.WriteLine(string.Create(inv, $"fight      : {outcome} after {fightFrames} frames ({fightFrames * FrameSeconds:F1} s of game time), median {gameMedian:F2} ms, p99 {gameP99:F2} ms, max {slowest:F2} ms, frame 50 {(fightArray.Length > 50 ? fightArray[50] : 0):F2} ms"));
            output.WriteLine(string.Create(inv, $"result     : {resultArray.Length} frames of the result screen: median {BareLoop.Percentile(resultArray, 0.5):F2} ms, p99 {BareLoop.Percentile(resultArray, 0.99):F2} ms, up to {resultTriangles} triangles and {resultInstances} instances (the fight: {fightInstances})"));
            output.WriteLine(string.Create(inv, $"             busiest frame {busiestDrawCalls} world draw calls, {busiestTriangles} triangles; allocated in the fight's {fightFrames} frames, the one Space starts it in included: {fightAllocated} B ({fightAllocated / (double)Math.Max(1, fightFrames):F1} B per frame; the first frame {startingFrame} B), {split.TickAllocatingFrames + split.WorldAllocatingFrames + split.PresentAllocatingFrames} allocations in a frame's part (tick, world, interface, present: {split.TickBytes}, {split.WorldBytes}, {split.InterfaceBytes}, {split.PresentBytes} B); fight and result screen {allocated} B; GC collections gen0 {collections.Item1}, gen1 {collections.Item2}, gen2 {collections.Item3}"));
            var all = frames.ToArray();
            WriteSplit(output, "fight", split, fightFrames);
            WriteSplit(output, "result", resultSplit, afterFight);
            var n = frames.Count;
            var worst = Enumerable.Range(0, n).OrderByDescending(i => all[i]).Take(5).Select(i => string.Create(inv, $"#{i} {all[i]:F1} (tick {parts[i].Tick:F1}, world {parts[i].World:F1}{(parts[i].JitMethods > 0 ? $", compiling {parts[i].JitMethods} methods {parts[i].Jit:F1}, {parts[i].TickJit:F1} of it in the tick" : "")})"));
            output.WriteLine("  slowest  : " + string.Join(", ", worst) + " ms");
            var allocating = Enumerable.Range(0, n).Where(i => parts[i].TickBytes > 0).Take(5).Select(i => string.Create(inv, $"#{i} {parts[i].TickBytes} B")).ToArray();
            if (allocating.Length > 0)
            {
                output.WriteLine("  ticks that allocate: " + string.Join(", ", allocating));
            }
            output.WriteLine(string.Create(inv, $"again      : the same fight, each frame followed by a floor frame: {againArray.Length} frames, median {BareLoop.Percentile(againArray, 0.5):F2} ms, p99 {againP99:F2} ms, max {(againArray.Length == 0 ? 0 : againArray.Max()):F2} ms"));
            output.WriteLine(string.Create(inv, $"floor      : the busiest fight frame's {floor.Triangles} triangles in {floor.DrawCalls} static draws (one per pass) with its texts and interface: median {floorMedian:F2} ms, p99 {floorP99:F2} ms"));
            output.WriteLine(string.Create(inv, $"ratio      : game/floor (the fight again) median {BareLoop.Percentile(againArray, 0.5) / Math.Max(1e-6, floorMedian):F2}, p99 {ratio:F2}; the first fight's p99 over the floor's {gameP99 / Math.Max(1e-6, floorP99):F2}"));
            if (KicksAlternate || BesideWanted == "alternate")
            {
                output.WriteLine(KicksAlternate
                    ? "kicks      : even frames set the rasteriser going early, odd frames leave it all to the swap (after the first two)"
                    : "beside     : even frames merge the big passes on threads beside the render thread, odd frames on it alone (after the first two)");
                output.WriteLine("             fight: " + EvenAgainstOdd(fightArray) + "; again: " + EvenAgainstOdd(againArray) + "; floor: " + EvenAgainstOdd(floorArray));
            }

            output.WriteLine(string.Create(inv, $"scenery    : {renderer.Scenery.Shapes} shapes kept on the GPU at the end ({renderer.Scenery.Triangles} triangles of them in the last view); since the scene's load {renderer.SceneryChanges.Joined} joined, laid out afresh {renderer.SceneryChanges.Relaid} times"));
            output.WriteLine(string.Create(inv, $"peak memory: {peak:F0} MB (working set)"));
            var met = new[]
            {
                ("p99 < 16.7 ms", gameP99 < TargetP99Milliseconds),
                ("no frame over 16.7 ms", slowest < TargetP99Milliseconds),
                ("ratio <= 1.3", ratio <= TargetRatio),
                ("start-up < 1.5 s", startup < TargetStartupSeconds),
                ("peak < 400 MB", peak < TargetPeakMegabytes),
                ("no collections in the fight", collections.Item1 + collections.Item2 + collections.Item3 == 0),
                ("0 B in the fight", fightAllocated == 0),
            };
            output.WriteLine("targets    : " + string.Join(", ", met.Select(t => $"{t.Item1} {(t.Item2 ? "met" : "MISSED")}")));
            return met.All(t => t.Item2) ? 0 : 3;
        }
        finally
        {
            if (!builtInFont && font.Texture.Id != 0)
            {
                Raylib.UnloadFont(font);
            }

            PortraitIcons.Unload(GameContent.Default.Portraits);
            Raylib.CloseWindow();
        }
    }

    private static int LastLevel => StrongSquadProgress.LastLevel;

    private static string? _capture;

    private static readonly string? ShotsFolder = Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_SHOTS");

    /// <summary>
    /// With MERGESQUAD_BENCH_SHOTS=FOLDER, the frame's picture to write: fight frames 100 and 250 and the result
    /// screen's 60th frame. Writing them costs those frames' time: a run that writes them is for looking, not for figures.
    /// </summary>
    private static string? CaptureAt(int frame, int afterFight)
    {
        if (ShotsFolder is not { Length: > 0 } folder)
        {
            return null;
        }

        var name = afterFight == 60 ? "result-60" : afterFight == 0 && frame is 100 or 250 ? $"fight-{frame}" : null;
        if (name is null)
        {
            return null;
        }

        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name + ".png");
    }

    private static int Standing(MergeSquad.Engine.Scenes.Scene scene, bool enemy)
    {
        var n = 0;
        foreach (var fighter in scene.FindObjectsOfType<NewSingleCharacter>())
        {
            if (fighter.IsEnemy == enemy && !fighter.IsDead)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A frame, its time in milliseconds, and where the time and the allocations went added to <paramref name="split"/>.</summary>
    private static double TimedFrame(GameHost host, SceneRenderer renderer, InterfaceDrawer ui, Font font, ref Split split)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var jitTime = JitInfo.GetCompilationTime(currentThread: true);
        var jitMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
        var start = Stopwatch.GetTimestamp();
        host.Tick(FrameSeconds);
        var ticked = Stopwatch.GetTimestamp();
        var tickBytes = GC.GetAllocatedBytesForCurrentThread();
        var tickJit = JitInfo.GetCompilationTime(currentThread: true) - jitTime;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RayColor.SkyBlue);
        var scene = host.ActiveScene!;
        renderer.Draw(scene, font);
        var world = Stopwatch.GetTimestamp();
        var worldBytes = GC.GetAllocatedBytesForCurrentThread();
        ui.Draw(scene);
        var drawn = Stopwatch.GetTimestamp();
        if (_capture is { } path)
        {
            // A look at the picture for whoever changes the renderer; the copy lands in this frame's swap time.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            _capture = null;
        }

        var drawBytes = GC.GetAllocatedBytesForCurrentThread();
        Raylib.EndDrawing();
        var end = Stopwatch.GetTimestamp();
        var presentBytes = GC.GetAllocatedBytesForCurrentThread() - drawBytes;
        split.PresentBytes += presentBytes;
        split.PresentAllocatingFrames += presentBytes > 0 ? 1 : 0;
        split.Collect += renderer.CollectMilliseconds;
        split.Driver += renderer.DriverMilliseconds;
        split.LastTick = Stopwatch.GetElapsedTime(start, ticked).TotalMilliseconds;
        split.LastJit = (JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds;
        split.LastJitMethods = JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods;
        split.LastTickJit = tickJit.TotalMilliseconds;
        split.LastTickBytes = tickBytes - bytes;
        split.LastWorld = Stopwatch.GetElapsedTime(ticked, world).TotalMilliseconds;
        split.Tick += split.LastTick;
        split.World += Stopwatch.GetElapsedTime(ticked, world).TotalMilliseconds;
        split.Interface += Stopwatch.GetElapsedTime(world, drawn).TotalMilliseconds;
        split.Present += Stopwatch.GetElapsedTime(drawn, end).TotalMilliseconds;
        split.TickBytes += tickBytes - bytes;
        split.WorldBytes += worldBytes - tickBytes;
        split.TickAllocatingFrames += tickBytes > bytes ? 1 : 0;
        split.WorldAllocatingFrames += worldBytes > tickBytes ? 1 : 0;
        split.InterfaceBytes += drawBytes - worldBytes;
        return Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
    }

    private static void WriteSplit(TextWriter output, string phase, in Split split, int frames)
    {
        var n = Math.Max(1, frames);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"  {phase,-7}: tick {split.Tick / n:F2} ms ({split.TickBytes / (double)n:F0} B), world {split.World / n:F2} ms (walking the drawables {split.Collect / n:F2} ms, handing buffers to the driver {split.Driver / n:F2} ms, the rest merging and lighting; {split.WorldBytes / (double)n:F0} B), interface {split.Interface / n:F2} ms ({split.InterfaceBytes / (double)n:F0} B), rasteriser's finish and swap {split.Present / n:F2} ms"));
        output.WriteLine(string.Create(inv, $"           frames that allocate: in the tick {split.TickAllocatingFrames} of {frames}, in the world's drawing {split.WorldAllocatingFrames} of {frames}"));
    }

    /// <summary>Sums over frames: milliseconds in the engine's tick, the world's drawing, the interface's, and the rasteriser's finish and swap.</summary>
    private struct Split
    {
        public double Tick;
        public double World;
        public double Collect;
        public double LastTick;
        public double LastWorld;
        public double LastJit;
        public long LastJitMethods;
        public double LastTickJit;
        public long LastTickBytes;
        public double Driver;
        public double Interface;
        public double Present;
        public long TickBytes;
        public long WorldBytes;
        public int TickAllocatingFrames;
        public int WorldAllocatingFrames;
        public long InterfaceBytes;
        public long PresentBytes;
        public int PresentAllocatingFrames;
    }

    /// <summary>A frame of the floor: the sky, the recorded world from its static buffers, the scene's texts and interface.</summary>
    private static double FloorFrame(MergeSquad.Engine.Scenes.Scene scene, SceneRenderer renderer, InterfaceDrawer ui, Font font, FloorRecording floor)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RayColor.SkyBlue);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var background = Camera.MainOf(scene)?.Background ?? new MergeSquad.Engine.Rendering.Color(0.55f, 0.78f, 0.93f);
        Raylib.DrawRectangleGradientV(0, 0, width, height, SceneRenderer.ToRay(background), SceneRenderer.ToRay(MergeSquad.Engine.Rendering.Color.Lerp(background, MergeSquad.Engine.Rendering.Color.White, 0.55f)));
        if (floor.KicksRasteriser)
        {
            Rlgl.DrawRenderBatchActive();
            RasteriserKick.Now();
        }

        if (renderer.Shader is { IsValid: true } shader)
        {
            floor.Draw(shader, floor.ViewProjection);
        }

        renderer.DrawTextsOf(scene, font);
        ui.Draw(scene);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static bool IsGameScene(MergeSquad.Engine.Scenes.Scene? scene) =>
        scene?.BuildIndex is SceneOpener.DesktopSceneIndex or SceneOpener.MobileSceneIndex;

    /// <summary>
    /// Back to the board of the level as it was before the first fight (the level set back, its scene loaded again),
    /// after a few seconds of it; <paramref name="timed"/>, when given, gets the board's frames after the load's.
    /// </summary>
    private static MergeSquad.Engine.Scenes.Scene BackToTheBoard(GameHost host, SceneRenderer renderer, InterfaceDrawer ui, Font font, List<double>? timed = null)
    {
        // The same scene again: the opener chose it for the window's shape (upright windows get their own).
        var gameScene = host.ActiveScene!.BuildIndex;
        StrongSquadProgress.Rewind(host.Store);
        host.LoadScene(gameScene);
        for (var i = 0; i < 600 && (host.ActiveScene?.BuildIndex != gameScene || i < BoardFrames); i++)
        {
            var start = Stopwatch.GetTimestamp();
            DrawFrame(host, renderer, ui, font);
            if (i > 0)
            {
                timed?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        return host.ActiveScene!;
    }

    private static readonly string? KicksWanted = Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_KICKS");

    /// <summary>With MERGESQUAD_BENCH_KICKS=alternate, odd frames draw without setting the rasteriser going early: an A/B of it within each run.</summary>
    private static readonly bool KicksAlternate = KicksWanted == "alternate";

    /// <summary>Whether a timed frame sets the rasteriser going early, as the game does (never with MERGESQUAD_BENCH_KICKS=off).</summary>
    private static bool KicksInFrame(int frame) => KicksWanted != "off" && (!KicksAlternate || frame % 2 == 0);

    private static readonly string? BesideWanted = Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_BESIDE");

    /// <summary>Whether a timed frame merges beside the render thread, as the game does: MERGESQUAD_BENCH_BESIDE=alternate for an A/B, =off never.</summary>
    private static bool BesideInFrame(int frame) => BesideWanted != "off" && (BesideWanted != "alternate" || frame % 2 == 0);

    private static string EvenAgainstOdd(double[] frames)
    {
        var even = new List<double>();
        var odd = new List<double>();
        for (var i = 2; i < frames.Length; i++)
        {
            (i % 2 == 0 ? even : odd).Add(frames[i]);
        }

        return string.Create(CultureInfo.InvariantCulture, $"median {BareLoop.Percentile([.. even], 0.5):F2} against {BareLoop.Percentile([.. odd], 0.5):F2}, p99 {BareLoop.Percentile([.. even], 0.99):F2} against {BareLoop.Percentile([.. odd], 0.99):F2} ms");
    }

    /// <summary>An untimed frame: a tick and its picture.</summary>
    private static void DrawFrame(GameHost host, SceneRenderer renderer, InterfaceDrawer ui, Font font)
    {
        host.Tick(FrameSeconds);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RayColor.SkyBlue);
        if (host.ActiveScene is { } scene)
        {
            renderer.Draw(scene, font);
            ui.Draw(scene);
        }

        Raylib.EndDrawing();
    }

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', parts.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
