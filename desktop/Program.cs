using MergeSquad.Desktop.Rendering;
using MergeSquad.Engine;

namespace MergeSquad.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"MergeSquad: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        JitWarmup.Start();
        if (options.Bench)
        {
            // The old crowd scene stays for a look at what a fighter costs on its own.
            return Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_CROWD") == "1"
                ? FrameBench.Run(options.Width, options.Height)
                : LevelBench.Run(options);
        }

        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("MergeSquad: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); the game needs a window to run.");
            return 1;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        var log = new GameLog();
        log.OpenFile(Path.Combine(dataDir, "game.log"));
        var localization = GameData.LoadLocalization(log);
        if (options.Language is not null && !localization.SetLanguage(options.Language))
        {
            log.Write($"no language '{options.Language}', keeping {localization.Current?.Name}");
        }

        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = SqliteStore.Open(Path.Combine(dataDir, SqliteStore.FileName), log),
            Log = log,
            Localization = localization,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });

        return new GameWindow(host, options).Run();
    }

    /// <summary>The window library aborts the process when it finds no display, so ask first.</summary>
    private static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
