using System.Globalization;
using System.Runtime.CompilerServices;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;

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

        if (options.TuneLevels is not null)
        {
            return TuningProgram.Run(options, Console.Out);
        }

        if (options.Headless)
        {
            // Before anything of the window library is touched: this path needs no display and no sound device.
            return HeadlessProgram.Run(options);
        }

        if (options.Bench)
        {
            // The players' build carries no benchmark; a developer who types the old command is told the new one.
            Console.Error.WriteLine($"MergeSquad: the frame benchmark is a program of its own: {BenchCommand}");
            return 2;
        }

        JitWarmup.Start();
        return RunWindow(options);
    }

    /// <summary>How the window's benchmark is run from the source tree (see BENCHMARKS.md).</summary>
    public const string BenchCommand = "dotnet run -c Release --project desktop.bench";

    /// <summary>What the window of a copy started while another runs on the same progress says.</summary>
    public const string AlreadyRunningKey = "AlreadyRunning";

    /// <summary>
    /// Kept out of <see cref="Main"/> so that compiling Main loads nothing of the window library: the headless
    /// path must never touch it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(Options options)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("MergeSquad: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); the game needs a window to run.");
            return 1;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem);
        if (folderLock is null)
        {
            var refused = AlreadyRunning.Refuse(dataDir);
            var texts = GameData.LoadLocalization();
            var language = WindowSettings.Load(Path.Combine(dataDir, WindowSettings.FileName)).Language;
            texts.SetLanguage(Language.StartingCode(options.Language, language, CultureInfo.CurrentUICulture));
            AlreadyRunningWindow.Show(texts.Translate(AlreadyRunningKey), options.FontPath);
            return refused;
        }

        using var signals = QuitSignals.Listen();
        var log = new GameLog();
        log.OpenFile(Path.Combine(dataDir, "game.log"));
        if (lockProblem is not null)
        {
            log.Write(lockProblem);
        }

        var localization = GameData.LoadLocalization(log);
        var settings = WindowSettings.Load(Path.Combine(dataDir, WindowSettings.FileName), log);
        if (options.Language is not null && localization.Languages.All(l => !string.Equals(l.Code, options.Language, StringComparison.OrdinalIgnoreCase)))
        {
            log.Write($"no language '{options.Language}'");
        }

        localization.SetLanguage(Language.StartingCode(options.Language, settings.Language, CultureInfo.CurrentUICulture));

        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = SqliteStore.Open(Path.Combine(dataDir, SqliteStore.FileName), log),
            Log = log,
            Localization = localization,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });

        host.Services.Set(settings);
        host.Services.Set(settings.Motion);
        host.Services.Set<IAdProvider>(new HouseAdProvider(host, options.NoAdDelay ? HouseAdTimings.Short : HouseAdTimings.Normal, GameContent.Default.Balance.AdCaps));
        host.Services.Set<IAnalytics>(new JsonLinesAnalytics(Path.Combine(dataDir, JsonLinesAnalytics.FileName), log));
        host.Services.Set<IHaptics>(new CameraShakeHaptics(host));
        var exitCode = new GameWindow(host, options) { Signals = signals }.Run();
        if (signals.Signal is { } signal)
        {
            log.Write($"{signal} received: saving the progress and quitting");
        }

        return exitCode;
    }

    /// <summary>The window library aborts the process when it finds no display, so ask first.</summary>
    private static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
