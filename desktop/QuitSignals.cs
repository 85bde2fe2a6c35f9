using System.Runtime.InteropServices;

namespace MergeSquad.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a plain kill, Ctrl+C, the terminal closing) ask the game to quit the way closing its
/// window does: the loop ends after the frame and the progress is written out. A second signal ends the process at
/// once, for a game that does not get to the end of its frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private QuitSignals()
    {
    }

    public bool Requested => Volatile.Read(ref _received) > 0;

    /// <summary>The first signal received, for the log.</summary>
    public PosixSignal? Signal { get; private set; }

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
        if (Interlocked.Increment(ref _received) == 1)
        {
            Signal = context.Signal;
            context.Cancel = true;
        }
    }
}
