using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Keeps a widget beside the board as the window draws it: just outside the board's left or right edge, at a
/// height along the board, and inside the window. The camera frames the board differently for every window
/// shape, so a place fixed in the interface's units would land on the board in some of them.
/// </summary>
public sealed class BesideBoard : Component
{
    public NewSinglePlace[] Places = [];

    /// <summary>Left of the board, or right of it.</summary>
    public bool Left = true;

    /// <summary>Where the widget's middle sits along the board's height on screen: 0 its front edge, 1 its back.</summary>
    public float Along = 0.5f;

    /// <summary>Room between the board's edge and the widget, in the interface's units.</summary>
    public float Gap = 10f;

    /// <summary>Half a place's width and depth around each place's point, in world units.</summary>
    public float PlaceHalfSize = 0.6f;

    private LayoutRect _rect = null!;

    protected override void OnCreate()
    {
        _rect = GetComponent<LayoutRect>()!;
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.Zero;
        _rect.Pivot = new Vector2(Left ? 1f : 0f, 0.5f);
    }

    protected override void OnFrame()
    {
        if (Camera.MainOf(Scene) is not { } camera || _rect.Canvas is not { } canvas || Places.Length == 0)
        {
            return;
        }

        // The board's outline on the ground, and its corners on screen: the edge on the chosen side runs from the
        // front corner to the back one, leaning inward toward the back in perspective.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, height = 0f;
        foreach (var place in Places)
        {
            var p = place.CharacterPlace.Position;
            minX = MathF.Min(minX, p.X - PlaceHalfSize);
            maxX = MathF.Max(maxX, p.X + PlaceHalfSize);
            minZ = MathF.Min(minZ, p.Z - PlaceHalfSize);
            maxZ = MathF.Max(maxZ, p.Z + PlaceHalfSize);
            height = p.Y;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        for (var corner = 0; corner < 4; corner++)
        {
            var s = camera.WorldToScreenPoint(new Vector3((corner & 1) == 0 ? minX : maxX, height, (corner & 2) == 0 ? minZ : maxZ));
            corners[corner] = new Vector2(s.X, s.Y);
        }

        SortByX(corners);
        var a = Left ? corners[0] : corners[3];
        var b = Left ? corners[1] : corners[2];
        var front = a.Y < b.Y ? a : b;
        var back = a.Y < b.Y ? b : a;
        var edge = Vector2.Lerp(front, back, Along);

        var screen = Host.Screen;
        var scale = canvas.ScaleFor(screen.Width, screen.Height);
        if (!(scale > 0f))
        {
            return;
        }

        // The widget's lower corner meets the edge lower down, where the board is wider: keep clear of it there.
        var span = back.Y - front.Y;
        var lower = Vector2.Lerp(front, back, span > 1f ? Math.Clamp(Along - (_rect.Size.Y * 0.5f * scale / span), 0f, 1f) : Along);
        edge.X = Left ? MathF.Min(edge.X, lower.X) : MathF.Max(edge.X, lower.X);

        var size = _rect.Size;
        var x = Left ? (edge.X / scale) - Gap : (edge.X / scale) + Gap;
        x = Left ? MathF.Max(x, size.X + Gap) : MathF.Min(x, (screen.Width / scale) - size.X - Gap);
        var y = Math.Clamp(edge.Y / scale, (size.Y * 0.5f) + Gap, (screen.Height / scale) - (size.Y * 0.5f) - Gap);
        _rect.AnchoredPosition = new Vector2(x, y);
    }

    private static void SortByX(Span<Vector2> points)
    {
        for (var i = 1; i < points.Length; i++)
        {
            for (var j = i; j > 0 && points[j].X < points[j - 1].X; j--)
            {
                (points[j], points[j - 1]) = (points[j - 1], points[j]);
            }
        }
    }
}
