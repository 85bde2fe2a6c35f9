using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Play with a gamepad: a cursor that jumps between the board's places and the controls that can be pressed, by
/// the stick or the d-pad. A lifts the fighter under it and drops it where the cursor is, or presses the control;
/// B puts a lifted fighter back. The cursor steers the pointer, so a pad's lift, drag and drop are the board's own
/// (a move, a merge, the sell slot, or back to its place) and a pad's press is the interface's own click.
/// </summary>
public sealed class PadCursor : Component
{
    public IPadPlace[] Places = [];

    /// <summary>Where a lifted fighter can also be let go besides the places.</summary>
    public Widget? SellSlot;

    /// <summary>The frame drawn around what the cursor is on.</summary>
    public Panel? Frame;

    /// <summary>Beside the frame while the pad is in use: which button does what there.</summary>
    public LayoutRect? Hints;

    public SceneObject? LiftHint;

    public SceneObject? PressHint;

    public SceneObject? DropHint;

    /// <summary>The pad's own button on each control it presses from anywhere (Start, the shoulders).</summary>
    public SceneObject[] Badges = [];

    /// <summary>A held direction repeats after this long, then every <see cref="RepeatEvery"/> seconds (real time).</summary>
    public float RepeatAfter = 0.4f;

    public float RepeatEvery = 0.16f;

    private IPadBoard? _board;
    private InterfaceSystem? _interface;
    private Camera? _camera;
    private IPadPlace? _place;
    private Widget? _widget;
    private IPadPlace? _liftedFrom;
    private Vector2 _pressedAt;
    private bool _puttingBack;
    private Vector2 _direction;
    private float _heldFor;
    private float _nextRepeat;
    private bool _shown = true;
    private float _cone;

    /// <summary>The place the cursor is on, or null.</summary>
    public Component? CurrentPlace => _place as Component;

    /// <summary>The control the cursor is on, or null.</summary>
    public Widget? CurrentWidget => _widget;

    /// <summary>Where on the screen the cursor is: the control's centre, or the place's tile.</summary>
    public Vector2 Point => _camera is null ? Vector2.Zero : CursorPoint();

    /// <summary>A fighter is lifted by the pad.</summary>
    public bool IsLifting => _liftedFrom is not null;

    protected override void OnCreate() => Show(false);

    protected override void OnFirstFrame()
    {
        _board = (IPadBoard?)FindObjectOfType<NewCameraRaycastController>() ?? FindObjectOfType<CameraRaycastController>();
        _interface = Scene.FindSystem<InterfaceSystem>();
        _camera = Camera.MainOf(Scene);
    }

    protected override void OnFrame()
    {
        if (!Input.PadInUse || _camera is null || _interface is null || Host.Services.TryGet<IAdProvider>()?.IsShowing == true)
        {
            // The mouse took over: a lift of the pad's ended with the mouse's own release.
            _liftedFrom = null;
            Show(false);
            return;
        }

        if (!_shown)
        {
            // The first touch of the pad only brings the cursor up, on what lies nearest the middle of the window.
            Show(true);
            JumpNearest(new Vector2(Host.Screen.Width * 0.5f, Host.Screen.Height * 0.5f));
            ReadDirection(0f);
            PlaceFrame();
            return;
        }

        if (_liftedFrom is not null && _board is not { IsCarrying: true })
        {
            // Put back by the board itself (the fight closed it), or dropped already.
            _liftedFrom = null;
            _puttingBack = false;
            Input.DrivePointer(Input.PointerPosition, false);
        }

        if (!IsValid(_place, _widget))
        {
            JumpNearest(Input.PointerPosition);
        }

        var step = ReadDirection(Time.UnscaledDeltaTime);
        if (step != Vector2.Zero)
        {
            Move(step);
        }

        if (Input.WasPadButtonPressed(PadButton.A))
        {
            PressA();
        }
        else if (Input.WasPadButtonPressed(PadButton.B) && _liftedFrom is { } origin && !_puttingBack)
        {
            // Back where it came from: held over its own place, then let go there, which the board takes as a
            // return (the older board drops on the place under the fighter, so the fighter must get there first).
            _place = origin;
            _widget = null;
            _puttingBack = true;
            Input.DrivePointer(Carry(), true);
        }
        else if (_liftedFrom is not null && _puttingBack)
        {
            Input.DrivePointer(Carry(), false);
            _liftedFrom = null;
            _puttingBack = false;
        }
        else if (_liftedFrom is not null)
        {
            Input.DrivePointer(Carry(), true);
        }

        PlaceFrame();
    }

    private void PressA()
    {
        if (_liftedFrom is not null)
        {
            Input.DrivePointer(Carry(), false);
            _liftedFrom = null;
            _puttingBack = false;
            return;
        }

        if (_widget is not null)
        {
            var center = _widget.ScreenRect.Center;
            Input.DrivePointer(center, true);
            Input.DrivePointer(center, false);
            return;
        }

        if (_place is { FighterFeet: { } feet } place && _board is { IsActivated: true })
        {
            // Pressed on the figure, as a finger would take it; the drag begins once the cursor leaves the place.
            _liftedFrom = place;
            _pressedAt = ScreenPoint(feet + new Vector3(0f, ScreenMap.FighterMiddle, 0f));
            Input.DrivePointer(_pressedAt, true);
        }
    }

    /// <summary>The stick or the d-pad this frame: a direction once when pushed, then again while held.</summary>
    private Vector2 ReadDirection(float deltaTime)
    {
        var direction = Vector2.Zero;
        if (Input.IsPadButtonHeld(PadButton.DPadUp))
        {
            direction = Vector2.UnitY;
        }
        else if (Input.IsPadButtonHeld(PadButton.DPadDown))
        {
            direction = -Vector2.UnitY;
        }
        else if (Input.IsPadButtonHeld(PadButton.DPadLeft))
        {
            direction = -Vector2.UnitX;
        }
        else if (Input.IsPadButtonHeld(PadButton.DPadRight))
        {
            direction = Vector2.UnitX;
        }
        else
        {
            var x = Input.PadAxisValue(PadAxis.LeftX);
            var y = Input.PadAxisValue(PadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= InputState.StickDeadZone)
            {
                direction = MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));
            }
        }

        if (direction == Vector2.Zero || direction != _direction)
        {
            _direction = direction;
            _heldFor = 0f;
            _nextRepeat = RepeatAfter;
            return direction;
        }

        _heldFor += deltaTime;
        if (_heldFor < _nextRepeat)
        {
            return Vector2.Zero;
        }

        _nextRepeat += RepeatEvery;
        return direction;
    }

    /// <summary>To the nearest target that lies that way, favouring the one straight ahead over one off to a side.</summary>
    private void Move(Vector2 direction)
    {
        // Within 45° of the way pushed first (a board seen at a slant puts the place in front a little to the
        // side); only where nothing lies there, anything on that side.
        if (!MoveWithin(direction, 1f))
        {
            MoveWithin(direction, float.MaxValue);
        }
    }

    private bool MoveWithin(Vector2 direction, float cone)
    {
        _cone = cone;
        var from = CursorPoint();
        var bestScore = float.MaxValue;
        IPadPlace? bestPlace = null;
        Widget? bestWidget = null;
        foreach (var place in Places)
        {
            if (place != _place && IsValid(place, null))
            {
                Consider(from, direction, PlacePoint(place), place, null, ref bestScore, ref bestPlace, ref bestWidget);
            }
        }

        if (_liftedFrom is null)
        {
            var canvases = _interface!.Canvases;
            for (var i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].Space == CanvasSpace.Screen && canvases[i].IsActiveAndEnabled)
                {
                    ConsiderButtons(canvases[i].Transform, from, direction, ref bestScore, ref bestPlace, ref bestWidget);
                }
            }
        }
        else if (SellSlot is not null && SellSlot != _widget && IsValid(null, SellSlot))
        {
            Consider(from, direction, SellSlot.ScreenRect.Center, null, SellSlot, ref bestScore, ref bestPlace, ref bestWidget);
        }

        if (bestPlace is not null || bestWidget is not null)
        {
            _place = bestPlace;
            _widget = bestWidget;
            Input.DrivePointer(_liftedFrom is not null ? Carry() : CursorPoint(), _liftedFrom is not null);
            return true;
        }

        return false;
    }

    private void ConsiderButtons(Transform parent, Vector2 from, Vector2 direction, ref float bestScore, ref IPadPlace? bestPlace, ref Widget? bestWidget)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            if (obj.GetComponent<Button>() is { } button && button != _widget && IsValid(null, button))
            {
                Consider(from, direction, button.ScreenRect.Center, null, button, ref bestScore, ref bestPlace, ref bestWidget);
            }

            ConsiderButtons(children[i], from, direction, ref bestScore, ref bestPlace, ref bestWidget);
        }
    }

    private void Consider(Vector2 from, Vector2 direction, Vector2 to, IPadPlace? place, Widget? widget, ref float bestScore, ref IPadPlace? bestPlace, ref Widget? bestWidget)
    {
        var d = to - from;
        var along = Vector2.Dot(d, direction);
        if (along < 1f)
        {
            return;
        }

        var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
        if (across > along * _cone)
        {
            return;
        }

        var score = along + (2f * across);
        if (score < bestScore)
        {
            bestScore = score;
            bestPlace = place;
            bestWidget = widget;
        }
    }

    /// <summary>With nothing under the cursor any more (a panel opened or closed, a control hid), the nearest target.</summary>
    private void JumpNearest(Vector2 near)
    {
        _place = null;
        _widget = null;
        var best = float.MaxValue;
        foreach (var place in Places)
        {
            if (IsValid(place, null))
            {
                Closer(near, PlacePoint(place), place, null, ref best);
            }
        }

        if (_liftedFrom is null)
        {
            var canvases = _interface!.Canvases;
            for (var i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].Space == CanvasSpace.Screen && canvases[i].IsActiveAndEnabled)
                {
                    NearestButton(canvases[i].Transform, near, ref best);
                }
            }
        }

        if (_place is not null || _widget is not null)
        {
            Input.DrivePointer(_liftedFrom is not null ? Carry() : CursorPoint(), _liftedFrom is not null);
        }
    }

    private void NearestButton(Transform parent, Vector2 near, ref float best)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            if (obj.GetComponent<Button>() is { } button && IsValid(null, button))
            {
                Closer(near, button.ScreenRect.Center, null, button, ref best);
            }

            NearestButton(children[i], near, ref best);
        }
    }

    private void Closer(Vector2 near, Vector2 point, IPadPlace? place, Widget? widget, ref float best)
    {
        var distance = Vector2.DistanceSquared(near, point);
        if (distance < best)
        {
            best = distance;
            _place = place;
            _widget = widget;
        }
    }

    /// <summary>
    /// A place while the board takes drags and nothing of the interface covers it; a control the player could
    /// press now (visible, switched on, not behind a panel); the sell slot only with a fighter lifted.
    /// </summary>
    private bool IsValid(IPadPlace? place, Widget? widget)
    {
        if (place is not null)
        {
            return (_board is { IsActivated: true } || _liftedFrom is not null) && _interface!.HitTest(PlacePoint(place)) is null;
        }

        if (widget is null)
        {
            return false;
        }

        if (widget == SellSlot)
        {
            return _liftedFrom is not null && widget.IsVisible;
        }

        if (_liftedFrom is not null || widget is not Button { IsVisible: true, Interactable: true } button || button.Layout is not { InteractiveInHierarchy: true })
        {
            return false;
        }

        // The topmost control at its centre must be this one: else a panel or another control covers it.
        return _interface!.ButtonAt(button.ScreenRect.Center) == button;
    }

    private Vector2 CursorPoint() =>
        _widget is not null ? _widget.ScreenRect.Center : _place is not null ? PlacePoint(_place) : Input.PointerPosition;

    private Vector2 PlacePoint(IPadPlace place) => ScreenPoint(place.GetPlaceSitPosition());

    /// <summary>Where the pointer holds the lifted fighter for the board to drop it on what the cursor is on.</summary>
    private Vector2 Carry() => _board!.CarryPoint(_pressedAt, _liftedFrom!, _place, CursorPoint());

    private Vector2 ScreenPoint(Vector3 world)
    {
        var p = _camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Show(bool shown)
    {
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        Frame?.SceneObject.SetActive(shown);
        Hints?.SceneObject.SetActive(shown);
        foreach (var badge in Badges)
        {
            badge.SetActive(shown);
        }
    }

    /// <summary>
    /// The frame around the control, or a square over the place a tile wide; the hints under it, or over it where
    /// the screen ends, and never past its sides.
    /// </summary>
    private void PlaceFrame()
    {
        if (Frame?.Layout is not { } layout || layout.Canvas is not { } canvas || !canvas.TryGetRoot(out _, out var scale) || scale <= 0f)
        {
            return;
        }

        Rect rect;
        if (_widget is not null)
        {
            var r = _widget.ScreenRect;
            var pad = 6f * scale;
            rect = new Rect(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
        }
        else if (_place is not null)
        {
            var tile = PlacePoint(_place);
            var side = TileSide(tile);
            rect = Rect.FromCenter(tile, new Vector2(side, side));
        }
        else
        {
            Frame.SceneObject.SetActive(false);
            Hints?.SceneObject.SetActive(false);
            return;
        }

        Frame.SceneObject.SetActive(true);
        layout.AnchoredPosition = new Vector2(rect.X, rect.Y) / scale;
        layout.Size = rect.Size / scale;

        var hint = _liftedFrom is not null ? DropHint
            : _widget is not null ? PressHint
            : _place is { FighterFeet: not null } && _board is { IsActivated: true } ? LiftHint
            : null;
        LiftHint?.SetActive(hint == LiftHint);
        PressHint?.SetActive(hint == PressHint);
        DropHint?.SetActive(hint == DropHint);
        if (Hints is null || hint?.GetComponent<LayoutRect>() is not { } row)
        {
            Hints?.SceneObject.SetActive(false);
            return;
        }

        Hints.SceneObject.SetActive(true);
        var width = row.Size.X * scale;
        var height = row.Size.Y * scale;
        var gap = 6f * scale;
        // Under the frame, else over it, else beside it: where it lies across no other piece of the interface and
        // stays in the window. Nowhere (a crowded corner of a small window): no hint rather than one over a control.
        var size = new Vector2(width, height);
        var center = rect.Center;
        if (!TryHint(new Vector2(center.X - (width * 0.5f), rect.Y - gap - height), size, out var at)
            && !TryHint(new Vector2(center.X - (width * 0.5f), rect.Top + gap), size, out at)
            && !TryHint(new Vector2(rect.Right + gap, center.Y - (height * 0.5f)), size, out at)
            && !TryHint(new Vector2(rect.X - gap - width, center.Y - (height * 0.5f)), size, out at))
        {
            Hints.SceneObject.SetActive(false);
            return;
        }

        var x = at.X;
        var y = at.Y;
        Hints.AnchoredPosition = new Vector2(x, y) / scale;
        Hints.Size = new Vector2(width, height) / scale;
    }

    /// <summary>About a tile as drawn: most of the way to the nearest other place, so the frame stays on the board.</summary>
    private float TileSide(Vector2 center)
    {
        var nearest = float.MaxValue;
        foreach (var place in Places)
        {
            if (place != _place)
            {
                nearest = MathF.Min(nearest, Vector2.Distance(center, PlacePoint(place)));
            }
        }

        return nearest == float.MaxValue ? 0.1f * Host.Screen.Height : 0.85f * nearest;
    }

    private bool TryHint(Vector2 corner, Vector2 size, out Vector2 at)
    {
        var screen = Host.Screen;
        at = new Vector2(Math.Clamp(corner.X, 0f, Math.Max(0f, screen.Width - size.X)), corner.Y);
        if (at.Y < 0f || at.Y + size.Y > screen.Height)
        {
            return false;
        }

        var hint = new Rect(at.X, at.Y, size.X, size.Y);
        var canvases = _interface!.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Space == CanvasSpace.Screen && canvas.IsActiveAndEnabled && canvas.Transform != Hints!.Transform.Parent
                && !ClearOf(canvas.Transform, hint))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The hint lies across none of the visible pieces under the parent (wholly over or inside one is fine).</summary>
    private static bool ClearOf(Transform parent, Rect hint)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            if (obj.GetComponent<Widget>() is { IsVisible: true } widget && widget.Color.A > 0.01f)
            {
                var r = widget.ScreenRect;
                var apart = r.Right <= hint.Left || r.Left >= hint.Right || r.Top <= hint.Bottom || r.Bottom >= hint.Top;
                var inside = r.Left >= hint.Left && r.Right <= hint.Right && r.Bottom >= hint.Bottom && r.Top <= hint.Top;
                var around = hint.Left >= r.Left && hint.Right <= r.Right && hint.Bottom >= r.Bottom && hint.Top <= r.Top;
                if (!apart && !inside && !around)
                {
                    return false;
                }
            }

            if (!ClearOf(children[i], hint))
            {
                return false;
            }
        }

        return true;
    }
}
