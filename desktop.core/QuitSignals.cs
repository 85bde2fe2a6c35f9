using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Core;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a plain kill, Ctrl+C, the terminal closing) ask the game to quit the way closing its
/// window does: the loop ends after the frame and the progress is written out. A second signal ends the process at
/// once, for a game that does not get to the end of its frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];

    /// <summary>0 until the first signal, then that signal (every one the runtime names is negative).</summary>
    private int _first;

    private QuitSignals()
    {
    }

    public bool Requested => Volatile.Read(ref _first) != 0;

    /// <summary>The first signal received, for the log; set together with <see cref="Requested"/>, never after it.</summary>
    public PosixSignal? Signal => Volatile.Read(ref _first) is var first and not 0 ? (PosixSignal)first : null;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not every platform knows every signal; the window's close button still quits.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        // One field holds both the request and its signal: a loop that sees the request and ends before this
        // handler ran on would otherwise quit without saying which signal asked for it.
        if (Interlocked.CompareExchange(ref _first, (int)context.Signal, 0) == 0)
        {
            context.Cancel = true;
        }
    }
}
