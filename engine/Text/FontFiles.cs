namespace MergeSquad.Engine.Text;

/// <summary>
/// Where the interface's bold TTF font is looked for, in order of preference on each system: the window loads
/// the first that exists, and the layout tests measure captions with the same file.
/// </summary>
public static class FontFiles
{
    private static readonly string[] LinuxCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] WindowsCandidates = ["segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf"];

    private static readonly string[] MacCandidates =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    /// <summary>The window's gap between two characters of a TTF font, in units of the font size.</summary>
    public const float Spacing = 0.01f;

    /// <summary>The candidate files in order of preference on this system (the override first).</summary>
    public static IEnumerable<string> Candidates(string? overridePath)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            yield return overridePath;
        }

        if (OperatingSystem.IsWindows())
        {
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var name in WindowsCandidates)
            {
                yield return Path.Combine(folder, name);
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            foreach (var path in MacCandidates)
            {
                yield return path;
            }
        }
        else
        {
            foreach (var path in LinuxCandidates)
            {
                yield return path;
            }
        }
    }

    /// <summary>The first candidate that exists, or null.</summary>
    public static string? Find(string? overridePath = null) => Candidates(overridePath).FirstOrDefault(File.Exists);
}
