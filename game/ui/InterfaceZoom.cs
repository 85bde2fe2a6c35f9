using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Draws everything under it at the player's interface size. It fills its parent and gives its children larger (or
/// smaller) units, so every control keeps its anchor — a corner's controls grow out of their corner, the bottom row
/// out of the bottom — and the gaps between controls grow with them. Larger sizes are taken only as far as the window
/// has room: the size used is the largest, up to the player's, at which no two controls that lie apart at the normal
/// size come closer than a few units, and none that keeps a margin to the window's edge loses it.
/// </summary>
public sealed class InterfaceZoom : Component
{
    /// <summary>Name of the object a zoom lives on.</summary>
    public const string ObjectName = "Zoom";

    /// <summary>Room, in canvas units, that a control keeps to the window's edge (or keeps what it had, if less).</summary>
    public float Margin = 12f;

    /// <summary>
    /// Whether the controls keep clear of the controls in view on the canvases drawn under this one: a card that
    /// leaves the board screen in view (no dark veil over it) leaves its top bar readable too.
    /// </summary>
    public bool KeepClearBelow;

    /// <summary>Whether the controls keep clear of the board while it takes presses (a card shown beside it).</summary>
    public bool KeepClearOfBoard;

    /// <summary>How far the board, its frame included, reaches round a place's point, in world units.</summary>
    public float BoardPlaceHalfSize = BoardLayout.FrameReach;

    /// <summary>Room, in canvas units, kept between two controls that lie apart at the normal size (or what they had, if less).</summary>
    public float Gap = 8f;

    /// <summary>How far under the player's size a card beside other things may shrink to keep clear of them.</summary>
    public float SmallestBeside = 0.6f;

    /// <summary>How far, in canvas units, a card among other things may move up or down to find its room, and in what steps.</summary>
    public float MaxShift = 160f;

    public float ShiftStep = 8f;

    /// <summary>How finely the size is tried down from the player's toward the normal one.</summary>
    public float Step = 0.02f;

    private readonly List<Piece> _pieces = [];
    private readonly List<Piece> _scratch = [];
    private readonly List<Obstacle> _obstacles = [];
    private LayoutRect _rect = null!;
    private WindowSettings? _settings;
    private (int Width, int Height, float Wanted, float Scale) _solvedFor = (-1, -1, 0f, 0f);
    private int _settleFrames;
    private float _shift;
    private bool _seen;
    private InterfaceZoom[]? _others;
    private NewSinglePlace[]? _places;
    private int _shownSignature = -1;

    /// <summary>The size the content is drawn at now (1 the normal size).</summary>
    public float Applied { get; private set; } = 1f;

    /// <summary>
    /// A zoom filling <paramref name="parent"/>: build the content under the returned transform. One per screen or
    /// panel, so a panel that is alone on the window takes the room the window has for it alone.
    /// </summary>
    public static Transform Around(Transform parent, bool keepClearBelow = false, bool keepClearOfBoard = false)
    {
        var rect = InterfaceKit.Group(parent, ObjectName);
        rect.SceneObject.AddComponent<InterfaceZoom>(z =>
        {
            z.KeepClearBelow = keepClearBelow;
            z.KeepClearOfBoard = keepClearOfBoard;
        });
        return rect.Transform;
    }

    /// <summary>Where content of <paramref name="parent"/> goes: its zoom if it has one, or the parent itself.</summary>
    public static Transform ContentOf(Transform parent) => parent.Find(ObjectName) is { } zoom && zoom.SceneObject.GetComponent<InterfaceZoom>() is not null ? zoom : parent;

    protected override void OnCreate()
    {
        _rect = GetComponent<LayoutRect>()!;
        _pieces.Capacity = _scratch.Capacity = _obstacles.Capacity = 64;
    }

    protected override void OnEnabled() => _settleFrames = Math.Max(_settleFrames, 2);

    protected override void OnFrame()
    {
        _settings ??= Host.Services.TryGet<WindowSettings>();
        if (_rect.Canvas is not { } canvas || !canvas.TryGetRoot(out var window, out var scale) || !(scale > 0f))
        {
            return;
        }

        var wanted = _settings?.InterfaceScale ?? 1f;
        var key = ((int)window.Width, (int)window.Height, wanted, scale);
        var seen = _rect.EffectiveOpacity > WidgetWalk.FadedOut;
        if (seen && !_seen)
        {
            // What it keeps clear of is what shows when it comes up.
            _settleFrames = Math.Max(_settleFrames, 2);
        }

        _seen = seen;
        var shown = ShownSignature();
        if (shown != _shownSignature)
        {
            // A control came or went (the tutorial's captions, the sell slot after it): the room changed.
            _shownSignature = shown;
            _settleFrames = Math.Max(_settleFrames, 1);
        }

        if (key != _solvedFor)
        {
            _solvedFor = key;

            // Controls that follow the window's shape take their places during the next frames: measure again then.
            _settleFrames = 3;
        }

        if (_settleFrames > 0)
        {
            _settleFrames--;
            (Applied, _shift) = Solve(window, scale, wanted);
        }

        Apply(window, scale);
    }

    /// <summary>Makes the rectangle fill the parent at the applied size: its units are the parent's times the size.</summary>
    private void Apply(Rect window, float scale)
    {
        var k = Applied;
        var parentScale = scale;
        var parentSize = new Vector2(window.Width, window.Height);
        if (Transform.Parent?.SceneObject.GetComponent<LayoutRect>() is { } parent && parent.TryGetLayout(out var parentRect, out var unit) && unit > 0f)
        {
            parentScale = unit;
            parentSize = new Vector2(parentRect.Width, parentRect.Height);
        }

        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.One;
        _rect.Pivot = new Vector2(0.5f);
        _rect.AnchoredPosition = new Vector2(0f, _shift / parentScale);
        _rect.Size = parentSize * (((1f / k) - 1f) / parentScale);
        if (Transform.LocalScale.X != k)
        {
            Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }

    private (float Size, float Shift) Solve(Rect window, float scale, float wanted)
    {
        wanted = Math.Max(0.1f, wanted);
        _pieces.Clear();
        Collect(Transform, null, _pieces);
        _shownSignature = ShownSignature();
        _obstacles.Clear();
        CollectObstacles();

        // Smaller than normal leaves more room between controls that share an anchor, and more between the anchors:
        // it always fits, unless something of another layer is in the way.
        if (!(wanted > 1f) && _obstacles.Count == 0)
        {
            return (wanted, 0f);
        }

        var least = _obstacles.Count == 0 ? 1f : Math.Min(wanted, 1f) * SmallestBeside;
        var count = _pieces.Count;
        Span<Rect> normal = count <= 64 ? stackalloc Rect[count] : new Rect[count];
        Span<Rect> grown = count <= 64 ? stackalloc Rect[count] : new Rect[count];
        Lay(window, scale, normal, 0f);

        // A card among other things may also move up or down a little to find its room, the nearer the better.
        var shifts = _obstacles.Count == 0 ? 0 : (int)(MaxShift / ShiftStep);
        for (var k = wanted; k > least; k -= Step)
        {
            for (var i = 0; i <= 2 * shifts; i++)
            {
                var shift = ((i + 1) / 2) * (i % 2 == 0 ? -1f : 1f) * ShiftStep * scale;
                Lay(window, scale * k, grown, shift);
                if (Fits(window, scale, normal, grown))
                {
                    return (k, shift);
                }
            }
        }

        return (least, 0f);
    }

    /// <summary>Which of the controls are switched on, as one number.</summary>
    private int ShownSignature()
    {
        var signature = 0;
        for (var i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i].Rect.SceneObject.ActiveInHierarchy)
            {
                signature = unchecked((signature * 31) + i + 1);
            }
        }

        return signature;
    }

    /// <summary>Where each control lies, with everything drawn under it (a banner over a card's edge), at a size and a shift.</summary>
    private void Lay(Rect window, float unit, Span<Rect> rects, float shift)
    {
        var shifted = new Rect(window.X, window.Y + shift, window.Width, window.Height);
        for (var i = 0; i < _pieces.Count; i++)
        {
            rects[i] = Extent(_pieces[i].Rect, shifted, unit);
        }
    }

    private static Rect Extent(LayoutRect rect, Rect parent, float unit)
    {
        var own = rect.Layout(parent, unit, out var inner);
        if (rect.ClipChildren)
        {
            return own;
        }

        var extent = own;
        var children = rect.Transform.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var obj = children[c].SceneObject;
            if (obj.ActiveSelf && obj.GetComponent<LayoutRect>() is { } child && child.GetComponent<PointingHand>() is null)
            {
                var r = Extent(child, own, inner);
                if (r.Width > 0f && r.Height > 0f)
                {
                    var left = MathF.Min(extent.Left, r.Left);
                    var bottom = MathF.Min(extent.Bottom, r.Bottom);
                    extent = new Rect(left, bottom, MathF.Max(extent.Right, r.Right) - left, MathF.Max(extent.Top, r.Top) - bottom);
                }
            }
        }

        return extent;
    }

    private bool Fits(Rect window, float scale, ReadOnlySpan<Rect> normal, ReadOnlySpan<Rect> grown)
    {
        var margin = Margin * scale;
        var gap = Gap * scale;
        for (var i = 0; i < _pieces.Count; i++)
        {
            // A control switched off now is not in the way; when it comes, the size is worked out again.
            if (!_pieces[i].Rect.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var had = EdgeRoom(window, normal[i]);
            if (had >= 0f && EdgeRoom(window, grown[i]) < MathF.Min(had, margin) - 0.5f)
            {
                return false;
            }

            for (var j = i + 1; j < _pieces.Count; j++)
            {
                // Controls of two screens that never show together may take each other's room.
                if ((_pieces[i].Screen is { } a && _pieces[j].Screen is { } b && a != b) || !_pieces[j].Rect.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                if (!StaysApart(normal[i], normal[j], grown[i], grown[j], gap))
                {
                    return false;
                }
            }

            foreach (var obstacle in _obstacles)
            {
                var clear = obstacle.Firm
                    ? Gaps(grown[i], obstacle.Now) is var (x, y) && (x >= 0f || y >= 0f)
                    : StaysApart(normal[i], obstacle.Normal, grown[i], obstacle.Now, gap);
                if (!clear)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Two rectangles that lie apart keep at least the gap (or what they had, if less) along an axis they were apart
    /// on: a bar under a caption may grow past its end as long as it stays under it.
    /// </summary>
    private static bool StaysApart(Rect a, Rect b, Rect grownA, Rect grownB, float gap)
    {
        var (x, y) = Gaps(a, b);
        if (x <= 0f && y <= 0f)
        {
            return true;
        }

        var (grownX, grownY) = Gaps(grownA, grownB);
        return (x > 0f && grownX >= MathF.Min(x, gap) - 0.5f) || (y > 0f && grownY >= MathF.Min(y, gap) - 0.5f);
    }

    /// <summary>The room between two rectangles across and up (negative where they overlap along that axis).</summary>
    private static (float X, float Y) Gaps(Rect a, Rect b) =>
        (MathF.Max(a.Left, b.Left) - MathF.Min(a.Right, b.Right), MathF.Max(a.Bottom, b.Bottom) - MathF.Min(a.Top, b.Top));

    /// <summary>The least room between a rectangle and the window's edges (negative when it reaches out).</summary>
    private static float EdgeRoom(Rect window, Rect r) =>
        MathF.Min(MathF.Min(r.Left - window.Left, window.Right - r.Right), MathF.Min(r.Bottom - window.Bottom, window.Top - r.Top));

    /// <summary>
    /// What this zoom's controls keep clear of: the controls in view of the canvases drawn under this one (a card
    /// over the board screen leaves the top bar readable), and the board while it takes presses.
    /// </summary>
    private void CollectObstacles()
    {
        if (!KeepClearBelow && !KeepClearOfBoard)
        {
            return;
        }

        // Looked up once: the layers under a card are built with the scene, and a fight's frames allocate nothing.
        _others ??= KeepClearBelow ? Scene.FindObjectsOfType<InterfaceZoom>() : [];
        var own = _rect.Canvas;
        var order = own?.SortOrder ?? 0;
        foreach (var other in _others)
        {
            if (other.IsDestroyed || other == this || other._rect.Canvas is not { } canvas || canvas == own || canvas.SortOrder >= order)
            {
                continue;
            }

            if (!canvas.TryGetRoot(out var window, out var unit))
            {
                continue;
            }

            // Where the other's controls rest, at its size, on the screens it is showing or bringing in.
            _scratch.Clear();
            Collect(other.Transform, null, _scratch);
            foreach (var piece in _scratch)
            {
                var shown = piece.Screen is { } screen ? PanelAnimationGraph.IsShown(screen) : piece.Rect.EffectiveOpacity > WidgetWalk.FadedOut;
                if (shown && piece.Rect.SceneObject.ActiveInHierarchy)
                {
                    var now = new Rect(window.X, window.Y + other._shift, window.Width, window.Height);
                    _obstacles.Add(new Obstacle(Extent(piece.Rect, window, unit), Extent(piece.Rect, now, unit * other.Applied), Firm: false));
                }
            }
        }

        if (KeepClearOfBoard && Scene.FindObjectOfType<NewCameraRaycastController>() is { IsActivated: true } && Camera.MainOf(Scene) is { } camera)
        {
            var places = _places ??= Scene.FindObjectsOfType<NewSinglePlace>();
            float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
            foreach (var place in places)
            {
                var p = place.CharacterPlace.Position;
                for (var corner = 0; corner < 4; corner++)
                {
                    var s = camera.WorldToScreenPoint(p + new Vector3((corner & 1) == 0 ? -BoardPlaceHalfSize : BoardPlaceHalfSize, 0f, (corner & 2) == 0 ? -BoardPlaceHalfSize : BoardPlaceHalfSize));
                    left = MathF.Min(left, s.X);
                    right = MathF.Max(right, s.X);
                    bottom = MathF.Min(bottom, s.Y);
                    top = MathF.Max(top, s.Y);
                }
            }

            if (places.Length > 0)
            {
                var board = new Rect(left, bottom, right - left, top - bottom);
                _obstacles.Add(new Obstacle(board, board, Firm: true));
            }
        }
    }

    /// <summary>
    /// The controls: the first rectangles under the zoom that do not simply fill their parent (the screens and groups
    /// that do are looked through). A control that follows the board or the pointer keeps its own room.
    /// </summary>
    private static void Collect(Transform parent, AnimationController? screen, List<Piece> into)
    {
        var children = parent.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            var obj = child.SceneObject;
            if (obj.IsDestroyed || obj.GetComponent<LayoutRect>() is not { } rect || obj.GetComponent<InterfaceZoom>() is not null)
            {
                continue;
            }

            if (rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One)
            {
                Collect(child, obj.GetComponent<AnimationController>() ?? screen, into);
                continue;
            }

            if (rect.Size.X * rect.Size.Y <= 0f || obj.GetComponent<BesideBoard>() is not null || obj.GetComponent<PointingHand>() is not null)
            {
                continue;
            }

            into.Add(new Piece(rect, screen));
        }
    }

    private readonly record struct Piece(LayoutRect Rect, AnimationController? Screen);

    /// <summary>Something of another layer: where it lies at the normal size and now; a firm one is never to be covered.</summary>
    private readonly record struct Obstacle(Rect Normal, Rect Now, bool Firm);
}
