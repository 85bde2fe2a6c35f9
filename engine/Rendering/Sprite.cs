namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A flat picture the interface and sprite renderers show: icons, portraits, badges. There are no image files:
/// the window makes each sprite's pixels (drawn from its <see cref="Kind"/>, or a portrait rendered from a
/// model) and keeps what it made in <see cref="RendererData"/>.
/// </summary>
public sealed class Sprite(string name, string kind = "", int width = 128, int height = 128)
{
    public string Name { get; } = name;

    /// <summary>What to draw: a shape the window knows ("circle", "coin", "gear"…), or empty for a rendered portrait.</summary>
    public string Kind { get; } = kind;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Main colour of a drawn shape.</summary>
    public Color Tint { get; init; } = Color.White;

    /// <summary>The window's own handle for the pixels (a texture), set when it made them.</summary>
    public object? RendererData { get; set; }

    public override string ToString() => Name;
}
