namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Whether the window asks for 4× multisampling. A software rasteriser pays for every sample of every pixel it
/// covers, several times the cost of a frame without, so by default only a machine that seems to have a graphics
/// device gets it; <c>--msaa on|off</c> decides instead.
/// </summary>
public static class Antialiasing
{
    public static bool Wanted(bool? choice) => choice ?? !LikelySoftwareRenderer();

    /// <summary>
    /// Before the window exists the driver cannot be asked, so this goes by what forces or implies software
    /// rendering: the usual variables of the Mesa drivers, or, on Linux, no device node a hardware driver draws through.
    /// </summary>
    public static bool LikelySoftwareRenderer()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr")
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var renderNode = Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        return !renderNode && !File.Exists("/dev/nvidia0");
    }
}
