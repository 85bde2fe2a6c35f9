using System.Globalization;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;

namespace MergeSquad.Desktop.Core.Headless;

/// <summary>
/// <c>--headless</c>: the game's scenes and loop without a window or a sound device, played by the random player.
/// One run plays on the real progress file of the data folder (so a crash test can kill it and look at what is
/// left); several runs play side by side, each on a store of its own in memory.
/// </summary>
public static class HeadlessProgram
{
    public const int BrokenExitCode = 3;

    public static int Run(Options options)
    {
        return options.Runs == 1 ? RunOnDisk(options) : RunMany(options);
    }

    private static int RunOnDisk(Options options)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem);
        if (folderLock is null)
        {
            return AlreadyRunning.Refuse(dataDir);
        }

        using var signals = QuitSignals.Listen();
        var storePath = Path.Combine(dataDir, SqliteStore.FileName);
        var game = new HeadlessGame
        {
            Seed = options.MonkeySeed,
            Seconds = options.Seconds,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            OpenLog = () =>
            {
                var log = new GameLog(echoToConsole: false);
                log.OpenFile(Path.Combine(dataDir, "game.log"));
                if (lockProblem is not null)
                {
                    log.Write(lockProblem);
                }

                return log;
            },
            OpenStore = log => SqliteStore.Open(storePath, log, options.TraceFlushes ? new FlushTrace(Console.Out) : null),
            AfterFrame = options.TraceFlushes ? AnnounceReady() : null,
            StopRequested = () => signals.Requested,
        };
        var result = game.Run();
        if (signals.Signal is { } signal)
        {
            Console.WriteLine($"{signal} received: progress saved");
        }

        return Report(result);
    }

    private static int RunMany(Options options)
    {
        var results = new HeadlessResult[options.Runs];
        var started = DateTime.UtcNow;
        Parallel.For(0, options.Runs, i =>
        {
            // Every third run starts from progress some way in, so later levels, full boards and odd values get
            // played too; every other one starts with the window turned, so both game scenes get played.
            var seed = options.MonkeySeed + i;
            var turned = i % 2 == 1;
            var game = new HeadlessGame
            {
                Seed = seed,
                Seconds = options.Seconds,
                ScreenWidth = turned ? options.Height : options.Width,
                ScreenHeight = turned ? options.Width : options.Height,
                OpenStore = HeadlessGame.MemoryStores(seed % 3 == 2 ? GameMonkey.RandomProgress(seed) : null),
            };
            results[i] = game.Run();
        });

        var failed = 0;
        double seconds = 0;
        long frames = 0;
        foreach (var result in results)
        {
            seconds += result.Seconds;
            frames += result.Frames;
            if (!result.Passed)
            {
                failed++;
                Console.Error.WriteLine(result.ToString());
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{options.Runs} runs of {options.Seconds} s (seeds {options.MonkeySeed} to {options.MonkeySeed + options.Runs - 1}): {failed} failed; {frames} frames, {seconds:0} s of play in {(DateTime.UtcNow - started).TotalSeconds:0} s"));
        return failed == 0 ? 0 : BrokenExitCode;
    }

    private static int Report(HeadlessResult result)
    {
        if (result.Passed)
        {
            Console.WriteLine(result.ToString());
            return 0;
        }

        Console.Error.WriteLine(result.ToString());
        return BrokenExitCode;
    }

    /// <summary>Says once that the game scene's first frame kept every rule, so a crash test knows the start-up checks ran.</summary>
    private static Action<long, GameHost> AnnounceReady()
    {
        var announced = false;
        return (_, host) =>
        {
            if (!announced && host.ActiveScene?.FindObjectOfType<NewGirlsLevelUpController>() is not null)
            {
                announced = true;
                Console.Out.WriteLine("ready");
            }
        };
    }
}
