using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Core;

/// <summary>
/// Lowers the scheduling priority of the calling thread, where the system honours it for one thread: on Linux a
/// thread's niceness is its own, and raising it needs no rights. The runtime's own thread priorities are not passed
/// on to the system there, so a background thread would otherwise take a core from the window and the rasteriser's
/// threads as readily as they from it. Elsewhere the runtime's priority does the work.
/// </summary>
internal static class ThreadNiceness
{
    private const int ProcessWhich = 0;

    /// <summary>Makes the calling thread yield to every thread of normal priority; false where it could not.</summary>
    public static bool LowerCurrent(int niceness)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return SetPriority(ProcessWhich, GetTid(), niceness) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);
}
