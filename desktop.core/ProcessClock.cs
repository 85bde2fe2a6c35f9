using System.Diagnostics;

namespace MergeSquad.Desktop.Core;

public static class ProcessClock
{
    /// <summary>Seconds since the operating system started this process, the runtime's own start-up included.</summary>
    public static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
