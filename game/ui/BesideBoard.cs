using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Keeps a widget beside the board as the window draws it: just outside the board's left or right edge, at a
/// height along the board, and inside the window. The camera frames the board differently for every window
/// shape, so a place fixed in the interface's units would land on the board in some of them. Where the room
/// beside the board is narrower than the widget (an upright window, a large interface), the widget is drawn
/// smaller to fit it, down to <see cref="SmallestScale"/>; it also keeps clear of the controls it is given.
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

    /// <summary>How far the board reaches round each place's point, in world units: its wooden frame is the board too.</summary>
    public float PlaceHalfSize = BoardLayout.FrameReach;

    /// <summary>The least the widget is drawn at, against its size at the interface's scale, to fit its room.</summary>
    public float SmallestScale = 0.7f;

    /// <summary>How many steps, and how far along the board's height each, the widget may go up to find its room.</summary>
    public int Lifts = 3;
    public float LiftStep = 0.1f;

    /// <summary>Controls the widget keeps clear of (the buy controls under it, a caption above it).</summary>
    public LayoutRect[] KeepClearOf = [];

    private LayoutRect _rect = null!;

    // The places' corners on screen this frame: every candidate place and scale is tested against the same ones.
    private Vector2[] _placeCorners = [];

    /// <summary>The scale the widget is drawn at against the interface's, to fit beside the board.</summary>
    public float Fitted { get; private set; } = 1f;

    protected override void OnCreate()
    {
        _rect = GetComponent<LayoutRect>()!;
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.Zero;
        _rect.Pivot = new Vector2(Left ? 1f : 0f, 0.5f);
    }

    protected override void OnFrame()
    {
        if (Camera.MainOf(Scene) is not { } camera || Places.Length == 0
            || Transform.Parent?.SceneObject.GetComponent<LayoutRect>() is not { } parent || !parent.TryGetLayout(out var area, out var unit) || !(unit > 0f))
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

        if (_placeCorners.Length != Places.Length * 4)
        {
            _placeCorners = new Vector2[Places.Length * 4];
        }

        for (var i = 0; i < Places.Length; i++)
        {
            var p = Places[i].CharacterPlace.Position;
            for (var corner = 0; corner < 4; corner++)
            {
                var s = camera.WorldToScreenPoint(p + new Vector3((corner & 1) == 0 ? -PlaceHalfSize : PlaceHalfSize, 0f, (corner & 2) == 0 ? -PlaceHalfSize : PlaceHalfSize));
                _placeCorners[(i * 4) + corner] = new Vector2(s.X, s.Y);
            }
        }

        SortByX(corners);
        var a = Left ? corners[0] : corners[3];
        var b = Left ? corners[1] : corners[2];
        var front = a.Y < b.Y ? a : b;
        var back = a.Y < b.Y ? b : a;

        // The largest scale, from the full size down, at which the widget fits between the board and the window's
        // edge and keeps clear of the controls around it; at each, a little further up the board's side first.
        var screen = Host.Screen;
        var k = 1f;
        var placed = Find(front, back, unit, k, screen.Width, screen.Height);
        while (placed is null && k > SmallestScale)
        {
            k = MathF.Max(k - 0.05f, SmallestScale);
            placed = Find(front, back, unit, k, screen.Width, screen.Height);
        }

        var at = placed ?? Place(front, back, unit * k, screen.Width, screen.Height, Along);
        Fitted = k;
        if (Transform.LocalScale.X != k)
        {
            Transform.LocalScale = new Vector3(k, k, 1f);
        }

        var pivot = new Vector2(Left ? at.Right : at.Left, at.Center.Y);
        _rect.AnchoredPosition = (pivot - new Vector2(area.X, area.Y)) / unit;
    }

    /// <summary>Where the widget fits at a scale, at its height along the board or a little further up; null where it does not.</summary>
    private Rect? Find(Vector2 front, Vector2 back, float unit, float k, int width, int height)
    {
        for (var lift = 0; lift <= Lifts; lift++)
        {
            var placed = Place(front, back, unit * k, width, height, Along + (lift * LiftStep));
            if (Fits(placed, width) && Clear(placed, Gap * unit))
            {
                return placed;
            }
        }

        return null;
    }

    /// <summary>Where the widget lands on screen, in pixels, drawn at <paramref name="pixels"/> per unit, its middle at <paramref name="along"/>.</summary>
    private Rect Place(Vector2 front, Vector2 back, float pixels, int width, int height, float along)
    {
        var size = _rect.Size * pixels;
        var gap = Gap * pixels;
        var edge = Vector2.Lerp(front, back, along);

        // The widget's lower corner meets the edge lower down, where the board is wider: keep clear of it there.
        var span = back.Y - front.Y;
        var lower = Vector2.Lerp(front, back, span > 1f ? Math.Clamp(along - (size.Y * 0.5f / span), 0f, 1f) : along);
        edge.X = Left ? MathF.Min(edge.X, lower.X) : MathF.Max(edge.X, lower.X);

        var x = Left ? edge.X - gap - size.X : edge.X + gap;
        x = Math.Clamp(x, gap, MathF.Max(gap, width - size.X - gap));
        var y = Math.Clamp(edge.Y - (size.Y * 0.5f), gap, MathF.Max(gap, height - size.Y - gap));
        return new Rect(x, y, size.X, size.Y);
    }

    /// <summary>Whether the widget, pushed into the window, still stands clear of the board's edge.</summary>
    private bool Fits(Rect placed, int width) =>
        placed.Left >= 0f && placed.Right <= width && !OverBoard(placed);

    private bool OverBoard(Rect placed)
    {
        foreach (var s in _placeCorners)
        {
            if (s.X > placed.Left && s.X < placed.Right && s.Y > placed.Bottom && s.Y < placed.Top)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the widget keeps <paramref name="room"/> pixels from each control it keeps clear of (room for a cursor's frame).</summary>
    private bool Clear(Rect placed, float room)
    {
        foreach (var other in KeepClearOf)
        {
            if (other is null || other.IsDestroyed || !other.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var r = other.ScreenRect;
            if (MathF.Min(r.Right + room, placed.Right) > MathF.Max(r.Left - room, placed.Left) && MathF.Min(r.Top + room, placed.Top) > MathF.Max(r.Bottom - room, placed.Bottom))
            {
                return false;
            }
        }

        return true;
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
