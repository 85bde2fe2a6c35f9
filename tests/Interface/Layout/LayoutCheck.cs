using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;

namespace MergeSquad.Tests.Interface.Layout;

/// <summary>
/// Looks at one frame of a scene's interface as the window would draw it and lists what a player would see as
/// broken: a caption that does not fit, runs out of its card or into another widget, or is partly covered;
/// two controls on top of each other; a control partly out of the window; a control over a board place while the
/// board takes presses. A widget added anywhere under a canvas is checked without being named here.
/// </summary>
internal sealed class LayoutCheck
{
    /// <summary>Room a caption keeps from the edge of the card or button it sits on, in canvas units.</summary>
    public const float EdgeRoom = 3f;

    /// <summary>Overlaps smaller than this, in pixels, are rounding, not layout.</summary>
    private const float Slack = 0.75f;

    private readonly Scene _scene;
    private readonly string _where;
    private readonly List<string> _failures;
    private readonly List<DrawnWidget> _drawn = [];
    private readonly TextLine[] _lines = new TextLine[TextFitter.MaxLines];
    private int _order;

    public LayoutCheck(Scene scene, string where, List<string> failures)
    {
        _scene = scene;
        _where = where;
        _failures = failures;
        Collect();
    }

    public IReadOnlyList<DrawnWidget> Drawn => _drawn;

    private int Width => _scene.Host.Screen.Width;

    private int Height => _scene.Host.Screen.Height;

    /// <summary>Runs every rule of a still frame.</summary>
    public void All()
    {
        Captions();
        Overlaps();
        Pressables();
        BoardPlaces();
    }

    /// <summary>The first widget drawn after <paramref name="widget"/> that takes a press over the whole window, if any.</summary>
    public DrawnWidget? BlockerAbove(DrawnWidget widget) =>
        _drawn.FirstOrDefault(w => w.Order > widget.Order && !w.Related(widget) && w.TakesPointer && Covers(w.Rect, widget.Rect));

    /// <summary>Whether something opaque drawn after <paramref name="widget"/> hides <paramref name="area"/> entirely.</summary>
    public bool Hidden(DrawnWidget widget, Rect area) =>
        _drawn.Any(w => w.Order > widget.Order && !w.Related(widget) && w.Cover >= 0.85f && Covers(w.Painted, area));

    public void Fail(string message) => _failures.Add($"[{_where}] {message}");

    public static string Describe(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})");

    public static bool Intersects(Rect a, Rect b) =>
        Math.Min(a.Right, b.Right) - Math.Max(a.Left, b.Left) > Slack && Math.Min(a.Top, b.Top) - Math.Max(a.Bottom, b.Bottom) > Slack;

    public static bool Covers(Rect outer, Rect inner) =>
        inner.Left >= outer.Left - Slack && inner.Right <= outer.Right + Slack && inner.Bottom >= outer.Bottom - Slack && inner.Top <= outer.Top + Slack;

    private static Rect Inset(Rect r, float d) => new(r.X + d, r.Y + d, Math.Max(0f, r.Width - (2f * d)), Math.Max(0f, r.Height - (2f * d)));

    /// <summary>
    /// Every caption fits, stays on its card and in the window, and runs into nothing: another widget may lie wholly
    /// behind it or wholly over it (hiding it), never across it. Under a dark veil (an open panel) what lies beneath
    /// is background and only has to fit; a light veil (the result screens) leaves the captions under it in view.
    /// </summary>
    private void Captions()
    {
        var topLayer = _drawn.Count == 0 ? 0 : _drawn.Max(Layer);
        foreach (var label in _drawn.Where(w => w.Widget is TextLabel { Characters.IsEmpty: false }))
        {
            var text = (TextLabel)label.Widget;
            var fit = text.Fit(label.Rect, label.Scale, LayoutFont.Metrics, _lines);
            var ink = fit.Ink;
            ShowsThrough(label, text, ink, topLayer);
            if (Hidden(label, ink))
            {
                continue;
            }

            var quoted = $"'{label.Name}' (\"{text.Text.Replace("\n", "\\n", StringComparison.Ordinal)}\")";
            if (fit.Cut)
            {
                Fail($"{quoted} does not fit its rectangle {Describe(label.Rect)} even at {text.MinScale:0.##} of its size");
            }

            var layer = Layer(label);
            if (label.InWorld || layer < topLayer)
            {
                continue;
            }

            if (!Covers(new Rect(0f, 0f, Width, Height), ink))
            {
                Fail($"{quoted} leaves the window: {Describe(ink)}");
            }

            if (Container(label) is { } card && !Covers(Inset(card.Rect, EdgeRoom * label.Scale), ink))
            {
                Fail($"{quoted} runs to the edge of '{card.Name}' or past it: text {Describe(ink)}, {card.Name} {Describe(card.Rect)}");
            }

            foreach (var other in _drawn)
            {
                if (other == label || other.InWorld || other.Related(label) || other.Cover < 0.05f || other.Widget is TextLabel
                    || Layer(other) != layer || PointsAt(other, label) || !Intersects(other.Painted, ink) || Covers(other.Painted, ink))
                {
                    continue;
                }

                // Written on a card that itself lies over the other widget (a badge on a portrait's corner).
                if (other.Order < label.Order && Container(label) is { } back && back.Order > other.Order && Covers(back.Rect, ink))
                {
                    continue;
                }

                var how = other.Order > label.Order ? "is partly covered by" : "runs into";
                Fail($"{quoted} {how} '{other.Name}': text {Describe(ink)}, {other.Name} {Describe(other.Painted)}");
            }
        }
    }

    /// <summary>
    /// A card that is not quite opaque lets what lies under it show: a caption under one that carries a caption of
    /// its own reads as two texts on top of each other (a hint over a bar's names).
    /// </summary>
    private void ShowsThrough(DrawnWidget label, TextLabel text, Rect ink, int topLayer)
    {
        if (label.InWorld || label.Opacity < 0.3f || Layer(label) != topLayer)
        {
            return;
        }

        foreach (var over in _drawn)
        {
            if (over.Order <= label.Order || over.InWorld || over.Related(label) || over.Widget is TextLabel || over.Cover < 0.3f
                || over.Cover >= 0.97f || !Covers(over.Painted, ink) || Layer(over) != topLayer
                || Covers(over.Painted, new Rect(0f, 0f, Width, Height)))
            {
                continue;
            }

            var writing = _drawn.FirstOrDefault(w => w.Widget is TextLabel { Characters.IsEmpty: false } && w.Opacity >= 0.3f && w.IsUnder(over));
            if (writing is not null)
            {
                Fail($"'{label.Name}' (\"{text.Text}\") shows through '{over.Name}' under its caption '{writing.Name}': text {Describe(ink)}, {over.Name} {Describe(over.Painted)}");
                return;
            }
        }
    }

    /// <summary>The tutorial's hand lies over the control it points at, and may hide some of its caption.</summary>
    private static bool PointsAt(DrawnWidget hand, DrawnWidget label) =>
        hand.Widget.GetComponent<PointingHand>() is { } pointing && pointing.Targets.Any(t => label.Widget.Transform.IsChildOf(t.Transform));

    /// <summary>How many dark veils lie under a widget (itself included): what lies under one is background.</summary>
    private int Layer(DrawnWidget widget) => _drawn.Count(w => w.Order <= widget.Order && IsVeil(w) && w.Cover >= 0.5f);

    /// <summary>A widget over the whole window that takes every press: the shade of a panel, an advertisement's veil.</summary>
    private bool IsVeil(DrawnWidget w) => w.TakesPointer && !w.IsButton && Covers(w.Rect, new Rect(0f, 0f, Width, Height));

    /// <summary>
    /// No two pieces of the interface lie partly across each other (a bar over a bar, a card over a button): one
    /// may hold the other, lie wholly on it, or keep apart.
    /// </summary>
    private void Overlaps()
    {
        var topLayer = _drawn.Count == 0 ? 0 : _drawn.Max(Layer);
        var pieces = _drawn.Where(w => !w.InWorld && w.Widget is not TextLabel && w.Cover >= 0.3f && !IsVeil(w) && Layer(w) == topLayer && !Hidden(w, w.Painted)).ToList();
        for (var i = 0; i < pieces.Count; i++)
        {
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var a = pieces[i];
                var b = pieces[j];
                if (a.Related(b) || PartsOfOne(a, b) || !Intersects(a.Painted, b.Painted) || Covers(a.Painted, b.Painted) || Covers(b.Painted, a.Painted))
                {
                    continue;
                }

                Fail($"'{a.Name}' {Describe(a.Painted)} and '{b.Name}' {Describe(b.Painted)} lie partly across each other");
            }
        }
    }


    /// <summary>
    /// Two children of one widget are pieces of one control laid out together (a bar's fill and its heart, a
    /// portrait and the badge on its corner); the tutorial's hand passes over whatever lies on its way.
    /// </summary>
    private static bool PartsOfOne(DrawnWidget a, DrawnWidget b)
    {
        if (a.Widget.GetComponent<PointingHand>() is not null || b.Widget.GetComponent<PointingHand>() is not null)
        {
            return true;
        }

        var parent = a.Widget.Transform.Parent;
        return parent is not null && parent == b.Widget.Transform.Parent && parent.SceneObject.GetComponent<Widget>() is not null;
    }

    /// <summary>The card or button a caption is written on: the nearest panel or button above it that is drawn.</summary>
    private DrawnWidget? Container(DrawnWidget label)
    {
        for (var t = label.Widget.Transform.Parent; t is not null; t = t.Parent)
        {
            var hit = _drawn.FirstOrDefault(w => w.Widget.Transform == t && w.Widget is Panel { Color.A: > 0.05f } or Button { DrawBackground: true });
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The buttons the player can press now: apart from each other and wholly in the window.</summary>
    private void Pressables()
    {
        var buttons = PressableButtons();
        var window = new Rect(0f, 0f, Width, Height);
        for (var i = 0; i < buttons.Count; i++)
        {
            var a = buttons[i];
            if (!Covers(window, a.Rect))
            {
                Fail($"'{a.Name}' leaves the window: {Describe(a.Rect)} in {Width}×{Height}");
            }

            for (var j = i + 1; j < buttons.Count; j++)
            {
                var b = buttons[j];
                if (!a.Related(b) && Intersects(a.Rect, b.Rect))
                {
                    Fail($"'{a.Name}' {Describe(a.Rect)} overlaps '{b.Name}' {Describe(b.Rect)}");
                }
            }
        }
    }

    public List<DrawnWidget> PressableButtons() =>
        [.. _drawn.Where(w => w.IsButton && w.TakesPointer && w.Opacity > 0.99f && BlockerAbove(w) is null)];

    /// <summary>While the board takes presses, nothing that takes the pointer lies over one of its places.</summary>
    private void BoardPlaces()
    {
        // A veil over the window takes every press itself: the board gets none.
        if (!BoardTakesInput() || Camera.MainOf(_scene) is not { } camera || _drawn.Any(IsVeil))
        {
            return;
        }

        var takers = _drawn.Where(w => w.TakesPointer && w.Opacity > 0.5f).ToList();
        foreach (var place in _scene.FindObjectsWithTag(TagManager.GetTag(TagType.SinglePlace)))
        {
            if (place.GetComponent<BoxCollider>() is not { } box || PlaceOutline(camera, place.Transform, box) is not { } outline)
            {
                continue;
            }

            foreach (var w in takers)
            {
                if (BlockerAbove(w) is null && PolygonMeetsRect(outline, w.Rect))
                {
                    Fail($"'{w.Name}' {Describe(w.Rect)} lies over board place '{place.Name}' while the board takes presses");
                }
            }
        }
    }

    /// <summary>The board's frame on screen: the top and the bottom face of its rim and the top of its base.</summary>
    public List<Vector2[]> FrameOutlines(Camera camera)
    {
        var faces = new List<Vector2[]>();
        foreach (var (name, heights) in new[] { ("BoardRim", new[] { 0.5f, -0.5f }), ("BoardBase", new[] { 0.5f }) })
        {
            if (_scene.FindObject(name)?.GetComponent<MeshRenderer>() is not { } mesh)
            {
                continue;
            }

            foreach (var h in heights)
            {
                var half = mesh.Size * 0.5f;
                var face = new Vector2[4];
                Vector3[] local = [new(-half.X, h * mesh.Size.Y, -half.Z), new(half.X, h * mesh.Size.Y, -half.Z), new(half.X, h * mesh.Size.Y, half.Z), new(-half.X, h * mesh.Size.Y, half.Z)];
                var behind = false;
                for (var i = 0; i < 4; i++)
                {
                    var p = camera.WorldToScreenPoint(mesh.Transform.TransformPoint(local[i]));
                    behind |= !(p.Z > camera.NearClip);
                    face[i] = new Vector2(p.X, p.Y);
                }

                if (!behind)
                {
                    faces.Add(face);
                }
            }
        }

        return faces;
    }

    public bool BoardTakesInput() =>
        _scene.FindObjectOfType<NewCameraRaycastController>() is { IsActivated: true } ||
        _scene.FindObjectOfType<CameraRaycastController>() is { IsActivated: true };

    /// <summary>The top face of a place's collider on screen, or null when any corner is behind the camera.</summary>
    public static Vector2[]? PlaceOutline(Camera camera, Transform place, BoxCollider box)
    {
        var half = box.Size * 0.5f;
        var corners = new Vector2[4];
        Vector3[] local =
        [
            new(-half.X, half.Y, -half.Z), new(half.X, half.Y, -half.Z), new(half.X, half.Y, half.Z), new(-half.X, half.Y, half.Z),
        ];
        for (var i = 0; i < 4; i++)
        {
            var world = place.TransformPoint(box.Center + local[i]);
            var p = camera.WorldToScreenPoint(world);
            if (!(p.Z > camera.NearClip))
            {
                return null;
            }

            corners[i] = new Vector2(p.X, p.Y);
        }

        return corners;
    }

    /// <summary>Separating axes between a convex outline and a rectangle; touching edges do not count.</summary>
    public static bool PolygonMeetsRect(Vector2[] polygon, Rect r)
    {
        Span<Vector2> box = [new(r.Left, r.Bottom), new(r.Right, r.Bottom), new(r.Right, r.Top), new(r.Left, r.Top)];
        Span<Vector2> axes = stackalloc Vector2[polygon.Length + 2];
        axes[0] = Vector2.UnitX;
        axes[1] = Vector2.UnitY;
        for (var i = 0; i < polygon.Length; i++)
        {
            var edge = polygon[(i + 1) % polygon.Length] - polygon[i];
            axes[i + 2] = new Vector2(-edge.Y, edge.X);
        }

        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-6f)
            {
                continue;
            }

            var n = Vector2.Normalize(axis);
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            foreach (var p in polygon)
            {
                var d = Vector2.Dot(p, n);
                aMin = Math.Min(aMin, d);
                aMax = Math.Max(aMax, d);
            }

            foreach (var p in box)
            {
                var d = Vector2.Dot(p, n);
                bMin = Math.Min(bMin, d);
                bMax = Math.Max(bMax, d);
            }

            if (Math.Min(aMax, bMax) - Math.Max(aMin, bMin) <= Slack)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Reads the widgets off the walk the window draws from, in its order.</summary>
    private void Collect()
    {
        var walk = new WidgetWalk();
        walk.Walk(_scene.GetSystem<InterfaceSystem>(), withWorld: true);
        for (var i = 0; i < walk.Count; i++)
        {
            ref readonly var box = ref walk[i];
            foreach (var widget in walk.WidgetsOf(box))
            {
                _drawn.Add(new DrawnWidget(widget, box.Rect, box.Scale, box.Opacity, _order++, box.InWorld, PathOf(widget.Transform), WidgetWalk.TakesPointer(box, widget)));
            }
        }
    }

    /// <summary>The names from the canvas down to the object, as a failure names a widget.</summary>
    private static string PathOf(Transform transform)
    {
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
