using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace MergeSquad.Bench;

public static class Program
{
    /// <summary>Run with <c>dotnet run -c Release --project bench -- --filter '*'</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, GameCompilerSettings());

    /// <summary>
    /// The game's window compiles every method once, optimised, and never again (tiered compilation off); the
    /// benchmarks run their code as the game does, not as the runtime would by default.
    /// </summary>
    private static ManualConfig GameCompilerSettings() => DefaultConfig.Instance
        .AddJob(Job.Default
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0"))
            .WithId("Game")
            .AsDefault());
}
