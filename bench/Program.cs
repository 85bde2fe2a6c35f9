using BenchmarkDotNet.Running;

namespace MergeSquad.Bench;

public static class Program
{
    /// <summary>Run with <c>dotnet run -c Release --project bench -- --filter '*'</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
