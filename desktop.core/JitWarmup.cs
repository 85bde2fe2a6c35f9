using System.Numerics;
using System.Reflection;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;

namespace MergeSquad.Desktop.Core;

/// <summary>
/// Compiles the game's code paths on a background thread at start-up, so that the player's first fight does not
/// compile them on the spot. Two passes: a rehearsal, a fight of the last level played through headless from the
/// load of its scene to a few seconds of the win screen, and then every plain method of the game, the engine, the
/// window and the physics library. The rehearsal reaches what preparing methods cannot: the generic code made for
/// the game's own types (the physics library's contact tables, the reactive streams, the lists of the game's
/// structs), the reflection behind copying templates, and a few methods the runtime will not compile ahead. Before
/// it, the frame of the first fall of a fight took 25 ms more than its neighbours, and the first touch of two
/// falling bodies 10–15 ms more; a second fight in the same process had no such frames. It goes first because its
/// first part, building the game's scene, is the end of the window's own start-up: compiled here meanwhile, the
/// game scene's first frame came 0.1–0.4 s sooner, and the rehearsal's garbage is collected during the start-up
/// rather than on the board's first frames. In the players' build the rehearsal also runs the code compiled ahead
/// often enough to have it compiled again, optimised, and the warm-up ends once the compiler has fallen quiet.
/// What this relies on in the runtime is in <see cref="RuntimeCompilation"/>.
/// </summary>
public static class JitWarmup
{
    /// <summary>
    /// Starts the warm-up. The entry assembly is prepared with the game's own; a program whose entry is not the
    /// window's (the window's bench) names the window's assembly in <paramref name="more"/>, so that it starts its
    /// fights as warm as the player's game does.
    /// </summary>
    public static void Start(params Assembly[] more)
    {
        var thread = new Thread(() => Run(more)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" };
        thread.Start();
    }

    private const float FrameSeconds = 1f / 60f;
    private const int RehearsalFrameLimit = 60 * 30;

    // The result screen after the fight: the card, the wheel, and the last bodies landing and settling. A board of
    // strong fighters wins before its enemies' bodies have reached the ground, and their first touch of the ground
    // compiled the physics library's contact code on the result screen (a 14 ms frame).
    private const int ResultScreenFrames = 60 * 3;
    private static readonly TimeSpan QuietCompiler = TimeSpan.FromMilliseconds(250);
    private const int PreparingNiceness = 10;
    private static readonly TimeSpan QuietCompilerLimit = TimeSpan.FromSeconds(5);

    private static readonly ManualResetEventSlim Done = new(initialState: false);

    /// <summary>Waits for the warm-up to end; false if it has not within <paramref name="timeout"/> (or was never started).</summary>
    public static bool WaitUntilDone(TimeSpan timeout) => Done.Wait(timeout);

    private static void Run(Assembly[] more)
    {
        try
        {
            CompileVectorTrigonometry();
            TouchAndPart();
            Rehearse();

            // What the rehearsal did not reach is seldom needed soon, and the board is on the screen meanwhile: only
            // the cores the window and the rasteriser leave idle are taken for it.
            ThreadNiceness.LowerCurrent(PreparingNiceness);
            PrepareMethods(more);

            // With tiering on, the rehearsal's hot code is compiled again, optimised, on the runtime's own thread a
            // little after it ran: the warm-up is over once that is done too.
            if (RuntimeCompilation.IsTiered)
            {
                RuntimeCompilation.WaitUntilQuiet(QuietCompiler, QuietCompilerLimit);
            }
        }
        finally
        {
            Done.Set();
        }
    }

    /// <summary>
    /// Every turn of a fighter goes through <see cref="Quaternion.CreateFromYawPitchRoll"/>, which calls the runtime's
    /// vector sine and cosine. That is never compiled ahead: the kind its first version calls is compiled at the first
    /// turn, and the kind its optimised version calls only once that version takes over, a little after the start-up,
    /// on whichever thread turns something next. That was at times the game's, in a fight's tick (9–13 ms).
    /// </summary>
    private static void CompileVectorTrigonometry()
    {
        // Small angles and large ones take their own paths through it (a fighter turning about takes the large one).
        _ = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f);
        _ = Quaternion.CreateFromYawPitchRoll(3f, 2f, 1.75f);
        _ = Vector128.SinCos(Vector128.Create(0.5f));
        _ = Vector128.SinCos(Vector128.Create(3f));
    }

    /// <summary>
    /// Two bodies of the physics library that touch and then part. The game scene's first steps part bodies that
    /// touched as it was built, and that part of the library (its contact tables' removal, made for its own types,
    /// and a few methods preparing does not compile) cost the board's first frame 4–10 ms of compiling: the
    /// rehearsal, still building its scene then, gets there too late.
    /// </summary>
    private static void TouchAndPart()
    {
        var world = new Jitter2.World();
        try
        {
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(4f, 1f, 4f));
            ground.MotionType = MotionType.Static;
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(0f, 0.95f, 0f);
            world.Step(FrameSeconds, false);
            box.Position = new JVector(0f, 5f, 0f);
            world.Step(FrameSeconds, false);
            world.Step(FrameSeconds, false);
        }
        finally
        {
            world.Dispose();
        }
    }

    private static void PrepareMethods(Assembly[] more)
    {
        // The entry assembly is the launcher's window and drawing, which this library cannot name. It goes first: the
        // board's frames are drawing while this runs, and the rehearsal has compiled most of the rest already.
        Assembly[] assemblies = [.. Assembly.GetEntryAssembly() is { } entry ? [entry] : Array.Empty<Assembly>(), .. more, typeof(JitWarmup).Assembly, typeof(GameScenes).Assembly, typeof(GameHost).Assembly, typeof(Jitter2.World).Assembly];
        foreach (var assembly in assemblies.Distinct())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.OfType<Type>()];
            }

            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all))
                {
                    RuntimeCompilation.Prepare(method);
                }

                foreach (var constructor in type.GetConstructors(all))
                {
                    RuntimeCompilation.Prepare(constructor);
                }
            }
        }
    }

    /// <summary>
    /// A fight from its start to the win screen, and a few seconds of that screen, in a host of its own: an in-memory store, no sound, no
    /// advertisements, no analytics, and a log nobody reads. Every host keeps its own scene, clocks and
    /// singletons, as the tests' hosts running side by side do, so the player's game never sees it.
    /// </summary>
    private static void Rehearse()
    {
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                Scenes = GameScenes.CreateRegistry(),
                Store = StrongSquadProgress.Store(),
                Log = new GameLog(echoToConsole: false),
                Localization = GameData.LoadLocalization(),
            });
            host.LoadScene(SceneOpener.DesktopSceneIndex);
            host.Tick(FrameSeconds);
            var fight = host.ActiveScene?.FindObjectOfType<NewFightController>();
            host.ActiveScene?.FindObjectOfType<MainGameController>()?.StartGame();
            for (var i = 0; i < RehearsalFrameLimit && fight is { IsAlive: true, IsFighting: true }; i++)
            {
                host.Tick(FrameSeconds);
            }

            for (var i = 0; i < ResultScreenFrames && host.ActiveScene is { IsUnloaded: false }; i++)
            {
                host.Tick(FrameSeconds);
            }
        }
        catch (Exception e)
        {
            // A rehearsal that fails costs the first fight some compiling, nothing else; the game itself reports its faults.
            Console.Error.WriteLine($"MergeSquad: the start-up rehearsal stopped: {e.GetType().Name}: {e.Message}");
        }
    }
}
