using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Bench;

/// <summary>
/// With MERGESQUAD_BENCH_JIT=1, the methods the runtime compiles on the game's thread while it is on, with the frame
/// each was compiled in: a slow tick that the bench says is compiling is then a list of names to rehearse or avoid.
/// Listening costs time of its own, so a run with it is for finding names, not for figures.
/// </summary>
internal sealed partial class CompileWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    private readonly long _gameThread = CurrentThread();
    private readonly List<(DateTime At, string Name)> _loads = [];
    private readonly List<DateTime> _frameStarts = new(1 << 14);
    private volatile bool _on;

    public static CompileWatch? StartIfAsked() =>
        Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_JIT") == "1" && OperatingSystem.IsLinux() ? new CompileWatch() : null;

    /// <summary>Starts counting frames (and keeping loads) from this one on.</summary>
    public void Begin() => _on = true;

    public void FrameStarts()
    {
        if (_on)
        {
            lock (_frameStarts)
            {
                _frameStarts.Add(DateTime.UtcNow);
            }
        }
    }

    public void Write(TextWriter output)
    {
        // The runtime hands its events over a little late: give the last ones time to come.
        Thread.Sleep(500);
        _on = false;
        lock (_loads)
        {
            output.WriteLine($"compiled   : {_loads.Count} methods on the game's thread from Space on");
            foreach (var (at, name) in _loads)
            {
                int frame;
                lock (_frameStarts)
                {
                    frame = _frameStarts.FindLastIndex(start => start <= at);
                }

                output.WriteLine($"  #{frame} {name}");
            }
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
        if (!_on || e.OSThreadId != _gameThread || e.EventName?.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) != true
            || e.PayloadNames is not { } names || e.Payload is not { } payload)
        {
            return;
        }

        var typeAt = names.IndexOf("MethodNamespace");
        var nameAt = names.IndexOf("MethodName");
        var signatureAt = names.IndexOf("MethodSignature");
        var flagsAt = names.IndexOf("MethodFlags");
        var tier = flagsAt < 0 ? -1 : (int)((Convert.ToUInt32(payload[flagsAt], System.Globalization.CultureInfo.InvariantCulture) >> 7) & 0x7);
        var name = $"[{TierName(tier)}] {(typeAt >= 0 ? payload[typeAt] : "?")}::{(nameAt >= 0 ? payload[nameAt] : "?")} {(signatureAt >= 0 ? payload[signatureAt] : "")}";
        lock (_loads)
        {
            _loads.Add((e.TimeStamp.ToUniversalTime(), name));
        }
    }

    // The kind of code a load made, in bits 7-9 of its flags.
    private static string TierName(int tier) => tier switch
    {
        1 => "min-opt",
        2 => "optimised",
        3 => "quick",
        4 => "optimised again",
        5 => "ahead of time",
        _ => $"kind {tier}",
    };

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    private static long CurrentThread() => OperatingSystem.IsLinux() ? GetTid() : 0;
}
