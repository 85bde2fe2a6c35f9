using MergeSquad.Engine.Text;

namespace MergeSquad.Tests.Interface.Layout;

/// <summary>The metrics of the font the window draws with: the same file, read in process.</summary>
internal static class LayoutFont
{
    private static readonly Lazy<TrueTypeMetrics> Loaded = new(() =>
    {
        var path = FontFiles.Find() ?? throw new InvalidOperationException(
            "No TTF font of the window's list is installed (e.g. DejaVu Sans Bold); the layout is measured with that font.");
        return TrueTypeMetrics.Load(path, FontFiles.Spacing);
    });

    public static IFontMetrics Metrics => Loaded.Value;
}
