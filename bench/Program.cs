using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace MergeSquad.Bench;

public static class Program
{
    /// <summary>Run with <c>dotnet run -c Release --project bench -- --filter '*'</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, GameCompilerSettings());

    /// <summary>
    /// The measuring processes compile the code as the game does: this program is built with the game's compiler
    /// settings (GameCompiler.props), and its processes are given the same, named in the job so that every summary
    /// says what it measured.
    /// </summary>
    private static ManualConfig GameCompilerSettings()
    {
        var tiered = Setting("System.Runtime.TieredCompilation");
        var quick = Setting("System.Runtime.TieredCompilation.QuickJit");
        return DefaultConfig.Instance
            .AddJob(Job.Default
                .WithEnvironmentVariables(
                    new EnvironmentVariable("DOTNET_TieredCompilation", tiered ? "1" : "0"),
                    new EnvironmentVariable("DOTNET_TC_QuickJit", quick ? "1" : "0"))
                .WithId("Game")
                .AsDefault());
    }

    /// <summary>A switch of this process's runtime configuration; the runtime's default (on) where it is not set.</summary>
    private static bool Setting(string name) => !AppContext.TryGetSwitch(name, out var on) || on;
}
