using System.Runtime.InteropServices;

namespace MergeSquad.Desktop;

/// <summary>
/// The X display going away (the server ending, a remote session dropping) is fatal to the window library: the X
/// library calls the process's I/O error handler and then exits. The handler set here writes the progress out first.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static Action? s_lost;

    /// <summary>Calls <paramref name="lost"/> on the loss of the display, then ends the process with 0.</summary>
    public static void Watch(Action lost)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        s_lost = lost;
        try
        {
            XSetIOErrorHandler(&OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: the window runs on something else, which ends the loop its own way.
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [UnmanagedCallersOnly]
    private static int OnIOError(IntPtr display)
    {
        var lost = Interlocked.Exchange(ref s_lost, null);
        try
        {
            lost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"MergeSquad: while saving after the display went away: {e.Message}");
        }

        // Returning would let the X library exit with 1 before the runtime has shut down.
        Environment.Exit(0);
        return 0;
    }
}
