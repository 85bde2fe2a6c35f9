namespace MergeSquad.Desktop.Bench;

/// <summary>
/// The window's benchmark, with the game's own options (--size, --portrait, --msaa, --font): the last level's
/// board and fight as a player's start-up shows them, or with MERGESQUAD_BENCH_CROWD=1 the older crowd scene.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"bench: {error}");
            return 2;
        }

        // The game's window starts the same warm-up: its figures are the player's start-up and first fight. The window's
        // code is the game's entry assembly there, prepared with the rest; here it is named.
        JitWarmup.Start(typeof(SceneRenderer).Assembly);

        // The old crowd scene stays for a look at what a fighter costs on its own.
        return Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_CROWD") == "1"
            ? FrameBench.Run(options.Width, options.Height)
            : LevelBench.Run(options);
    }
}
