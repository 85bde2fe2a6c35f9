namespace MergeSquad.Tests.Smoke;

/// <summary>
/// A test that needs a display: a running one (DISPLAY or WAYLAND_DISPLAY), or a virtual one made with xvfb-run.
/// Where neither can be had it is skipped, with the reason, instead of failing.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.How is null)
        {
            Skip = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set and xvfb-run is not installed";
        }
    }
}

/// <summary>How the windowed tests get a display.</summary>
public static class Display
{
    /// <summary>"direct" when one is running, "xvfb" when a virtual one can be started, null when neither.</summary>
    public static string? How { get; } = Find();

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "direct" : null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "direct";
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, "xvfb-run")))
            {
                return "xvfb";
            }
        }

        return null;
    }
}
