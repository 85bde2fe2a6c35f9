using System.Numerics;
using MergeSquad.Engine;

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

        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var place in Places)
        {
            var centre = place.CharacterPlace.Position;
            for (var corner = 0; corner < 4; corner++)
            {
                var offset = new Vector3((corner & 1) == 0 ? -PlaceHalfSize : PlaceHalfSize, 0f, (corner & 2) == 0 ? -PlaceHalfSize : PlaceHalfSize);
                var p = camera.WorldToScreenPoint(centre + offset);
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
                bottom = MathF.Min(bottom, p.Y);
                top = MathF.Max(top, p.Y);
            }
        }

        var screen = Host.Screen;
        var scale = canvas.ScaleFor(screen.Width, screen.Height);
        if (!(scale > 0f))
        {
            return;
        }

        var size = _rect.Size;
        var x = Left ? (left / scale) - Gap : (right / scale) + Gap;
        var width = screen.Width / scale;
        x = Left ? MathF.Max(x, size.X + Gap) : MathF.Min(x, width - size.X - Gap);
        var y = float.Lerp(bottom, top, Along) / scale;
        y = Math.Clamp(y, (size.Y * 0.5f) + Gap, (screen.Height / scale) - (size.Y * 0.5f) - Gap);
        _rect.AnchoredPosition = new Vector2(x, y);
    }
}
