using System.Reflection;

namespace MergeSquad.Desktop;

/// <summary>The game's name and version as the player sees them (the window's title, the release archives).</summary>
public static class GameVersion
{
    public const string Name = "Merge Squad";

    /// <summary>The version the project carries, without the build's source revision.</summary>
    public static string Version { get; } = Read();

    public static string Title => $"{Name} {Version}";

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
