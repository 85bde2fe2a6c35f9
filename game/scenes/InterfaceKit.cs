using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Builds the game's widgets in its one look: rounded panels, bright buttons with a darker lip, outlined bold
/// captions. Scenes use it so every screen matches; positions are in units of a 1280 × 720 reference.
/// </summary>
public static class InterfaceKit
{
    public static readonly Color Ink = Color.FromHex("#1F1A38");
    public static readonly Color PanelColor = Color.FromHex("#2B2F5CE6");
    public static readonly Color PanelLight = Color.FromHex("#F7F3FF");
    public static readonly Color Yellow = Color.FromHex("#FFC928");
    public static readonly Color Green = Color.FromHex("#52D273");
    public static readonly Color Blue = Color.FromHex("#4FB3FF");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color Purple = Color.FromHex("#8E6CFF");
    public static readonly Color Red = Color.FromHex("#FF5468");

    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A screen-space canvas over the whole window.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0) =>
        scene.CreateObject(name).AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>An empty rectangle filling its parent: the root of a screen that shows and hides as one.</summary>
    public static LayoutRect Group(Transform parent, string name, float inset = 0f) =>
        NewRect(parent, name).Stretch(inset);

    /// <summary>A screen root that animates in and out on "Show" and "Hide".</summary>
    public static AnimationController Screen(Transform parent, string name, PanelAnimationGraph graph)
    {
        var rect = Group(parent, name);

        // Already as the graph will start it, so a hidden screen takes no click before its first animation step.
        rect.Opacity = graph.StartsVisible ? 1f : 0f;
        rect.Interactive = graph.StartsVisible;
        return rect.SceneObject.AddComponent<AnimationController>(a => a.Graph = graph);
    }

    public static LayoutRect Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        NewRect(parent, name).Place(anchor, pivot ?? anchor, position, size);

    public static Panel Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = 22f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<Panel>(p =>
        {
            p.Color = color ?? PanelColor;
            p.CornerRadius = radius;
        });
    }

    /// <summary>A bright button in <paramref name="color"/>, its hover a little lighter and its press a little darker.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 20f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<Button>(b =>
        {
            b.NormalColor = color;
            b.HoverColor = Color.Lerp(color, Color.White, 0.22f);
            b.PressedColor = Color.Lerp(color, Color.Black, 0.15f);
            b.CornerRadius = radius;
        });
    }

    /// <summary>A button that is only its icon (the gear, the book), on a soft round backing.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Sprite icon, Color backing)
    {
        var button = Button(parent, name, anchor, position, new Vector2(size), backing, size * 0.3f);
        Icon(button.Transform, "Icon", icon, Middle, Vector2.Zero, new Vector2(size * 0.62f));
        return button;
    }

    public static TextLabel Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<TextLabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Alignment = align;
            l.Color = color ?? Color.White;
            l.OutlineWidth = Math.Max(1.5f, fontSize * 0.08f);
        });
    }

    /// <summary>A label that fills its parent.</summary>
    public static TextLabel Caption(Transform parent, string text, float fontSize, Color? color = null)
    {
        var label = Label(parent, "Caption", text, Middle, Vector2.Zero, Vector2.Zero, fontSize, TextAlign.Center, color);
        label.Layout!.Stretch(4f);
        return label;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = tint ?? Color.White;
        });
    }

    /// <summary>A bar with a rounded track and a fill image that follows the value.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var fillRect = NewRect(rect.Transform, "Fill").Stretch(3f);
        var fillImage = fillRect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = fill;
            i.CornerRadius = (size.Y * 0.5f) - 3f;
        });
        return rect.SceneObject.AddComponent<Slider>(s =>
        {
            s.Fill = fillImage;
            s.FillColor = fill;
            s.CornerRadius = size.Y * 0.5f;
        });
    }

    private static LayoutRect NewRect(Transform parent, string name)
    {
        var scene = parent.SceneObject.Scene ?? throw new InvalidOperationException($"'{parent.SceneObject.Name}' is not in a scene.");
        return scene.CreateObject(name, parent).AddComponent<LayoutRect>();
    }
}
