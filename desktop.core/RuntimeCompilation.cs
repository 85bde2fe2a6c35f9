using System.Diagnostics;
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace MergeSquad.Desktop.Core;

/// <summary>
/// What the start-up warm-up relies on in the runtime's compiler, which the runtime does today without promising
/// it: that preparing a method compiles it there and then, so that its first call compiles nothing; and, with tiered
/// compilation on (the game's setting, see Directory.Build.props), that code run often enough is compiled again,
/// optimised, on the runtime's own thread soon after. Every use of either is here, and a test says plainly which
/// one a new runtime no longer honours.
/// </summary>
public static class RuntimeCompilation
{
    /// <summary>Whether the process runs with tiered compilation: quick code first, hot code compiled again optimised.</summary>
    public static bool IsTiered => !AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var tiered) || tiered;

    /// <summary>Methods the runtime has compiled so far, on every thread, its own included.</summary>
    public static long CompiledMethods => JitInfo.GetCompiledMethodCount(currentThread: false);

    /// <summary>Compiles <paramref name="method"/> now; false for one the runtime will only compile when it is called.</summary>
    public static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return false;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            // A method the runtime will not compile ahead (an intrinsic, say) is compiled when first called, as before.
            return false;
        }
    }

    /// <summary>
    /// Waits until the compiler has compiled nothing for <paramref name="quiet"/>, at most <paramref name="limit"/>:
    /// with tiering on, the hot code a rehearsal ran is compiled again in the background a little after it ran.
    /// True if it fell quiet in time.
    /// </summary>
    public static bool WaitUntilQuiet(TimeSpan quiet, TimeSpan limit)
    {
        var start = Stopwatch.GetTimestamp();
        var count = CompiledMethods;
        var quietSince = start;
        while (Stopwatch.GetElapsedTime(start) < limit)
        {
            Thread.Sleep(quiet / 4);
            var now = CompiledMethods;
            if (now != count)
            {
                count = now;
                quietSince = Stopwatch.GetTimestamp();
            }
            else if (Stopwatch.GetElapsedTime(quietSince) >= quiet)
            {
                return true;
            }
        }

        return false;
    }
}
