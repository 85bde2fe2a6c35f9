using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The tutorial's hand. Its finger points up, so it stands under what it points at with the fingertip inside it,
/// and bobs up into it; or, given two points, it presses on the first, drags to the second and lets go, over and
/// over. It moves in real time, so it moves even while the game waits.
/// </summary>
public sealed class PointingHand : Component
{
    /// <summary>Where the fingertip is in the hand's picture, as fractions of its rectangle from the bottom left.</summary>
    public static readonly Vector2 Fingertip = new(0.38f, 0.95f);

    /// <summary>The widgets pointed at: the first of them that shows (a control and its stand-in).</summary>
    public LayoutRect[] Targets = [];

    /// <summary>
    /// Where on the target the fingertip rests, as fractions of it from the bottom left. The hand hangs below and to
    /// the right of its tip: a rest off to one side keeps it off what the control says (a price, a caption).
    /// </summary>
    public Vector2 Rest = new(0.5f, 0.55f);

    /// <summary>How far the hand bobs, in canvas units.</summary>
    public float Distance = 18f;

    public float Period = 0.8f;

    /// <summary>Seconds of one press, drag and release between two points.</summary>
    public float DragPeriod = 1.8f;

    private LayoutRect? _rect;
    private Image? _image;
    private double _startedAt;
    private bool _dragging;
    private Vector2 _from;
    private Vector2 _to;
    private bool _hidden;

    /// <summary>The screen rectangle of the widget pointed at, or null while it points between two points or at nothing.</summary>
    public Rect? TargetRect => _dragging ? null : VisibleTarget()?.ScreenRect;

    /// <summary>Whether the hand shows this frame.</summary>
    public bool IsShown => _image is { IsVisible: true };

    /// <summary>Points from <paramref name="from"/> to <paramref name="to"/> (screen pixels) instead of at a widget.</summary>
    public void DragBetween(Vector2 from, Vector2 to)
    {
        if (!_dragging || from != _from || to != _to)
        {
            _startedAt = Time.RealTime;
        }

        _dragging = true;
        _from = from;
        _to = to;
        _hidden = false;
    }

    /// <summary>Hides the hand until it is next told where to point.</summary>
    public void Hide() => _hidden = true;

    /// <summary>The fingertip's screen point this frame.</summary>
    public Vector2 FingertipPoint
    {
        get
        {
            var r = _rect?.ScreenRect ?? default;
            return new Vector2(r.X + (r.Width * Fingertip.X), r.Y + (r.Height * Fingertip.Y));
        }
    }

    protected override void OnCreate()
    {
        _rect = GetComponent<LayoutRect>();
        _image = GetComponent<Image>();
        if (_rect is not null)
        {
            // Placed by the fingertip, in the pixels of the rectangle it sits in.
            _rect.AnchorMin = _rect.AnchorMax = Vector2.Zero;
            _rect.Pivot = Fingertip;
        }
    }

    protected override void OnEnabled()
    {
        _startedAt = Time.RealTime;
        Place();
    }

    protected override void OnFrame() => Place();

    private LayoutRect? VisibleTarget()
    {
        foreach (var target in Targets)
        {
            if (target is { IsDestroyed: false } && target.SceneObject.ActiveInHierarchy)
            {
                return target;
            }
        }

        return null;
    }

    private void Place()
    {
        if (_rect?.Transform.Parent?.SceneObject.GetComponent<LayoutRect>() is not { } parent || !parent.TryGetLayout(out var area, out var scale) || scale <= 0f)
        {
            return;
        }

        var elapsed = (float)(Time.RealTime - _startedAt);
        Vector2 tip;
        var shown = !_hidden;
        if (_dragging)
        {
            // Press, travel, hold over the twin, then start again.
            var t = (elapsed % DragPeriod) / DragPeriod;
            var travel = Math.Clamp((t - 0.2f) / 0.55f, 0f, 1f);
            travel = travel * travel * (3f - (2f * travel));
            tip = Vector2.Lerp(_from, _to, travel);
        }
        else if (VisibleTarget() is { } target)
        {
            // Rests with the fingertip a little under the middle of the target and bobs down and back into it.
            var r = target.ScreenRect;
            var k = 0.5f - (0.5f * MathF.Cos(elapsed / Period * MathF.Tau));
            tip = new Vector2(r.X + (r.Width * Rest.X), r.Y + (r.Height * Rest.Y)) - new Vector2(0f, Distance * scale * k);
        }
        else
        {
            tip = default;
            shown = false;
        }

        if (_image is not null)
        {
            _image.Enabled = shown;
        }

        _rect.AnchoredPosition = (tip - new Vector2(area.X, area.Y)) / scale;
    }
}
