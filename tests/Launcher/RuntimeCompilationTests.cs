using System.Buffers.Text;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using MergeSquad.Desktop.Core;

namespace MergeSquad.Tests.Launcher;

/// <summary>
/// What the start-up warm-up relies on in the runtime's compiler. Each test names the runtime and what it no
/// longer does, so that an upgrade that breaks the warm-up says so here rather than as stalls and garbage in a
/// player's first fight.
/// </summary>
/// <remarks>
/// They run on their own, after the tests that run side by side: the runtime puts off recompiling hot code while
/// other code is still being compiled for the first time, and a whole suite starting up beside them can put it off
/// past any patience a test can have.
/// </remarks>
[Collection(RuntimeCompilationCollection.Name)]
public sealed class RuntimeCompilationTests
{
    private static string Runtime => $".NET {Environment.Version}";

    [Fact]
    public void Preparing_a_method_compiles_it_there_and_then_so_its_first_call_compiles_nothing()
    {
        var method = typeof(RuntimeCompilationTests).GetMethod(nameof(NeverCalledBeforeThisTest), BindingFlags.NonPublic | BindingFlags.Static)!;

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var prepared = RuntimeCompilation.Prepare(method);
        var afterPreparing = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = NeverCalledBeforeThisTest(20);
        var afterCalling = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.True(prepared && afterPreparing > before, $"{Runtime}: preparing a method compiled nothing; the warm-up's first pass no longer compiles the game ahead of its first fight.");
        Assert.True(afterCalling == afterPreparing, $"{Runtime}: the first call of a prepared method compiled {afterCalling - afterPreparing} more; the warm-up's first pass is wasted.");
        Assert.Equal(61, result);
    }

    [Fact]
    public void With_tiering_on_code_run_often_is_compiled_again_optimised_soon()
    {
        // The players' build runs the framework's code and its own compiled ahead, with tiering on: the rehearsal
        // must get the hot part of it recompiled before the player's first fight. A framework method the tests
        // use nowhere else stands in for it (the tests' own code is built for the debugger and never optimised).
        Assert.True(RuntimeCompilation.IsTiered, "the test process runs without tiered compilation");
        using var loads = new MethodLoads("System.Buffers.Text.Base64", nameof(Base64.IsValid));
        ReadOnlySpan<char> text = "TWVyZ2UgU3F1YWQ=";
        var clock = Stopwatch.StartNew();
        var calls = 0;
        while (!loads.SawOptimised && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            for (var i = 0; i < 100; i++)
            {
                calls += Base64.IsValid(text) ? 1 : 0;
            }

            Thread.Sleep(5);
        }

        Assert.True(loads.SawOptimised, $"{Runtime}: a method run {calls} times over {clock.Elapsed.TotalSeconds:F0} s was never compiled again optimised (compiled as: {loads.Describe()}); the warm-up's rehearsal no longer gets the hot code optimised before the first fight.");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int NeverCalledBeforeThisTest(int x) => (3 * x) + 1;


    /// <summary>The runtime's own report of each compiling of one method, with the kind of code it made.</summary>
    private sealed class MethodLoads(string type, string method) : EventListener
    {
        private const EventKeywords JitKeyword = (EventKeywords)0x10;

        // The kind of code, in bits 7-9 of a load's flags: optimised at once (tiering off, or no quick version) or
        // optimised on the second tier.
        private const int Optimized = 2;
        private const int OptimizedTier1 = 4;

        private readonly List<int> _tiers = [];
        private volatile bool _sawOptimised;

        public bool SawOptimised => _sawOptimised;

        public string Describe()
        {
            lock (_tiers)
            {
                return _tiers.Count == 0 ? "no load seen" : string.Join(", ", _tiers.Select(t => $"tier {t}"));
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, JitKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) != true || e.PayloadNames is not { } names || e.Payload is not { } payload)
            {
                return;
            }

            var typeAt = names.IndexOf("MethodNamespace");
            var nameAt = names.IndexOf("MethodName");
            var flagsAt = names.IndexOf("MethodFlags");
            if (typeAt < 0 || nameAt < 0 || flagsAt < 0 || payload[nameAt] is not string name || name != method
                || payload[typeAt] is not string owner || !owner.StartsWith(type, StringComparison.Ordinal))
            {
                return;
            }

            var tier = (int)((Convert.ToUInt32(payload[flagsAt], System.Globalization.CultureInfo.InvariantCulture) >> 7) & 0x7);
            lock (_tiers)
            {
                _tiers.Add(tier);
            }

            if (tier is Optimized or OptimizedTier1)
            {
                _sawOptimised = true;
            }
        }
    }
}

/// <summary>Tests that watch the runtime's compiler, run when nothing else is compiling beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCompilationCollection
{
    public const string Name = "The runtime's compiler, alone";
}
