using System.Globalization;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;

namespace MergeSquad.Desktop.Core.Headless;

/// <summary>
/// The real game without a window: the engine's loop fed with the monkey's frame times and input, from the
/// start-up scene on, with the invariants checked after every frame. A quit-and-start-again disposes the host
/// (which writes the progress out) and opens the store afresh, as a player closing the game would.
/// </summary>
public sealed class HeadlessGame
{
    /// <summary>Opens the store each time the game starts (once, and again after each restart), writing to the log given.</summary>
    public required Func<GameLog, IKeyValueStore> OpenStore { get; init; }

    public required int Seed { get; init; }

    /// <summary>How much time the frames fed to the loop add up to.</summary>
    public double Seconds { get; init; } = 120.0;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Opens the log each time the game starts (the host closes it at quit); a quiet one when not given.</summary>
    public Func<GameLog>? OpenLog { get; init; }

    /// <summary>Asked before every frame; true ends the run there, as a player quitting would (the progress is written out).</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>Called after every frame whose invariants held (the frame number, the host).</summary>
    public Action<long, GameHost>? AfterFrame { get; init; }

    /// <summary>
    /// Stores in memory that carry the progress over a restart the way a file would: each one opened starts with
    /// what the last one had flushed (and the host flushes at quit). The first starts from <paramref name="start"/>.
    /// </summary>
    public static Func<GameLog, IKeyValueStore> MemoryStores(IReadOnlyDictionary<string, int>? start, Action<MemoryStore>? opened = null)
    {
        IReadOnlyDictionary<string, int> carried = start ?? new Dictionary<string, int>();
        MemoryStore? last = null;
        return _ =>
        {
            if (last is not null)
            {
                carried = new Dictionary<string, int>(last.Flushed);
            }

            var store = new MemoryStore();
            foreach (var (key, value) in carried)
            {
                store.SetInt(key, value);
            }

            store.Flush();
            last = store;
            opened?.Invoke(store);
            return store;
        };
    }

    public HeadlessResult Run()
    {
        var monkey = new GameMonkey(Seed);
        var invariants = new GameInvariants();
        var played = 0.0;
        long frame = 0;
        var restarts = 0;
        var host = Start(invariants);
        try
        {
            while (played < Seconds && StopRequested?.Invoke() != true)
            {
                monkey.BeforeFrame(host);
                if (monkey.WantsRestart)
                {
                    invariants.BeforeRestart(host);
                    invariants.Detach();
                    host.Dispose();
                    host = Start(invariants);
                    restarts++;
                }

                invariants.BeforeFrame(host);
                var frameTime = monkey.NextFrameTime();
                host.Tick(frameTime);
                played += frameTime;
                frame++;
                if (host.ExceptionCount > 0)
                {
                    return Failed(frame, played, restarts, $"exception: {host.LastException}", monkey, host);
                }

                if (invariants.AfterFrame(host) is { } broken)
                {
                    return Failed(frame, played, restarts, broken, monkey, host);
                }

                AfterFrame?.Invoke(frame, host);
            }
        }
        catch (Exception e)
        {
            return Failed(frame, played, restarts, $"exception: {e}", monkey, host);
        }
        finally
        {
            invariants.Detach();
            host.Dispose();
        }

        return new HeadlessResult(Seed, frame, played, restarts, null);
    }

    private HeadlessResult Failed(long frame, double played, int restarts, string problem, GameMonkey monkey, GameHost host)
    {
        var scene = host.ActiveScene;
        var fighting = scene?.FindObjectOfType<NewFightController>()?.IsFighting == true ? ", a fight on" : string.Empty;
        return new(Seed, frame, played, restarts, $"{problem} (scene {scene?.Name ?? "none"}{fighting}; monkey: {monkey.Doing})");
    }

    private GameHost Start(GameInvariants invariants)
    {
        var log = OpenLog?.Invoke() ?? new GameLog(echoToConsole: false);
        var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = OpenStore(log),
            Log = log,
            ScreenWidth = ScreenWidth,
            ScreenHeight = ScreenHeight,
            RethrowExceptions = true,
        });
        invariants.Attach(host);
        host.LoadScene(GameScenes.StartupIndex);
        return host;
    }
}

/// <summary>How a headless run ended: <see cref="Problem"/> is null when every frame kept every rule.</summary>
public sealed record HeadlessResult(int Seed, long Frames, double Seconds, int Restarts, string? Problem)
{
    public bool Passed => Problem is null;

    public override string ToString() => Passed
        ? string.Create(CultureInfo.InvariantCulture, $"seed {Seed}: {Frames} frames, {Seconds:0.0} s, {Restarts} restarts, no problem")
        : string.Create(CultureInfo.InvariantCulture, $"seed {Seed} failed at frame {Frames} ({Seconds:0.00} s): {Problem}");
}
