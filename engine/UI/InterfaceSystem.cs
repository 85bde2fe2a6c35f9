using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>
/// The pointer's side of the interface: each frame, before any component runs, it finds the topmost visible
/// widget under the pointer, drives the hover and pressed looks of buttons, raises a click when a press that began
/// on a button ends over it, and tells the input that a press on a widget is the interface's, so the board does
/// not also pick a fighter up under a button. It also keeps the canvases in drawing order for the window.
/// </summary>
public sealed class InterfaceSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly WidgetWalk _walk = new();
    private Button? _hovered;
    private Button? _pressed;
    private bool _pressOnInterface;

    /// <summary>
    /// The shape the scene's screens were laid out for, when it keeps that layout whatever the window does: a
    /// portrait scene in a landscape window (or the other way round) then lays its reference out unturned and
    /// scales it down until it fits whole, so no panel runs off the window. Null turns the reference with the window.
    /// </summary>
    public bool? UprightLayout { get; set; }

    /// <summary>The canvases of the scene in drawing order (ascending sort order, then the order they were made).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button the pointer hovers (or holds down) this frame.</summary>
    public Button? Hovered => _hovered;

    /// <summary>Raised before a button's own handlers on every click the player makes (the window plays a click).</summary>
    public event Action<Button>? ButtonClicked;

    public override void BeginFrame()
    {
        SortCanvases();
        ArrangeAll();
        var input = Scene.Host.Input;
        var hit = HitTest(input.PointerPosition);
        var hitButton = ButtonOf(hit);

        if (input.PointerPressed)
        {
            _pressOnInterface = hit is not null;
            _pressed = hitButton is { Interactable: true } ? hitButton : null;
        }

        if (_pressOnInterface)
        {
            input.PointerOverInterface = true;
        }

        if (_pressed is not null && !(_pressed.IsVisible && _pressed.Interactable))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        // While held, only the button the press began on lights up; the others wait for the release.
        var hover = hitButton is { Interactable: true } && (_pressed is null || _pressed == hitButton) ? hitButton : null;
        if (hover != _hovered)
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
                _hovered.IsPressed = false;
            }

            _hovered = hover;
        }

        if (_hovered is not null)
        {
            input.Cursor = PointerCursor.Hand;
            _hovered.IsHovered = true;
            _hovered.IsPressed = _pressed == _hovered && input.PointerHeld && !input.PointerReleased;
        }

        if (!input.PointerReleased)
        {
            return;
        }

        var clicked = _pressed is not null && _pressed == hitButton ? _pressed : null;
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }

        _pressed = null;
        _pressOnInterface = false;
        if (clicked is not null)
        {
            Raise(clicked);
        }
    }

    public override void LateFrame(float deltaTime)
    {
        // Values and maxima are plain fields a component may set in either order; the fill catches up here,
        // and stacks take in the children added or switched this frame.
        for (var i = 0; i < _canvases.Count; i++)
        {
            Refresh(_canvases[i].Transform);
        }
    }

    /// <summary>The topmost drawn widget that takes the pointer at a screen point, or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        _walk.Walk(this, withWorld: false);
        return _walk.TopmostAt(point);
    }

    /// <summary>The button a press at a screen point would reach: the one holding the topmost widget there, or null.</summary>
    public Button? ButtonAt(Vector2 point) => ButtonOf(HitTest(point));

    internal void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    protected override void OnDetached()
    {
        _canvases.Clear();
        _hovered = null;
        _pressed = null;
    }

    private static Button? ButtonOf(Widget? widget)
    {
        for (var t = widget?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } button && button.IsActiveAndEnabled)
            {
                return button;
            }

            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static void Refresh(Transform parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            obj.GetComponent<Slider>()?.SyncFill();
            if (obj.GetComponent<StackLayout>() is { Enabled: true } stack)
            {
                stack.Arrange();
            }

            Refresh(children[i]);
        }
    }

    private static void Arrange(Transform parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            if (obj.GetComponent<StackLayout>() is { Enabled: true } stack)
            {
                stack.Arrange();
            }

            Arrange(children[i]);
        }
    }

    private void ArrangeAll()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            Arrange(_canvases[i].Transform);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, and free of allocation for the handful of canvases a scene has.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void Raise(Button button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
            button.Click();
        }
        catch (Exception e) when (Scene.Host.Report(e, button))
        {
        }
    }
}
