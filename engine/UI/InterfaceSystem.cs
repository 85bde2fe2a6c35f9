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

    // The bars and stacks of the scene, kept as they are made: the catching up of fills and stacks goes through
    // these rather than down every canvas's tree, which in a crowd's fight was every fighter's health bar twice a
    // frame. The order they are kept in does not matter: a fill and a stack each touch only their own widgets.
    private readonly List<Slider> _sliders = [];
    private readonly List<StackLayout> _stacks = [];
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
        for (var i = _sliders.Count - 1; i >= 0; i--)
        {
            // Kept before it was made, a bar destroyed unmade hears nothing of it: it goes here.
            var slider = _sliders[i];
            if (slider.IsDestroyed || slider.SceneObject.IsDestroyed)
            {
                Forget(slider);
            }
            else if (!slider.InSync && ReferenceEquals(slider.SceneObject.GetComponent<Slider>(), slider) && IsLaidOut(slider.SceneObject))
            {
                slider.SyncFill();
            }
        }

        ArrangeAll();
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
        canvas.IsRegistered = true;
        SortCanvases();

        // Its bars and stacks are kept now, made or not: a fighter's health bar is made when it is first shown, at
        // the start of a fight, and keeping a crowd's worth of them then would grow the list in that step.
        KeepUnder(canvas.Transform);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        canvas.IsRegistered = _canvases.Contains(canvas);
    }

    internal void Keep(Slider slider)
    {
        if (slider.KeptAt < 0)
        {
            slider.KeptAt = _sliders.Count;
            _sliders.Add(slider);
        }
    }

    internal void Keep(StackLayout stack)
    {
        if (stack.KeptAt < 0)
        {
            stack.KeptAt = _stacks.Count;
            _stacks.Add(stack);
        }
    }

    /// <summary>The last bar takes the place of the one forgotten.</summary>
    internal void Forget(Slider slider)
    {
        var at = slider.KeptAt;
        if (at < 0 || at >= _sliders.Count || !ReferenceEquals(_sliders[at], slider))
        {
            return;
        }

        var last = _sliders[^1];
        _sliders[at] = last;
        last.KeptAt = at;
        _sliders.RemoveAt(_sliders.Count - 1);
        slider.KeptAt = -1;
    }

    internal void Forget(StackLayout stack)
    {
        var at = stack.KeptAt;
        if (at < 0 || at >= _stacks.Count || !ReferenceEquals(_stacks[at], stack))
        {
            return;
        }

        var last = _stacks[^1];
        _stacks[at] = last;
        last.KeptAt = at;
        _stacks.RemoveAt(_stacks.Count - 1);
        stack.KeptAt = -1;
    }

    /// <summary>Bars and stacks made before the scene's first canvas brought the interface in are kept too.</summary>
    protected override void OnAttached()
    {
        foreach (var obj in Scene.Objects)
        {
            foreach (var component in obj.Components)
            {
                if (component is Slider { Created: true, IsDestroyed: false } slider)
                {
                    Keep(slider);
                }
                else if (component is StackLayout { Created: true, IsDestroyed: false } stack)
                {
                    Keep(stack);
                }
            }
        }
    }

    protected override void OnDetached()
    {
        foreach (var canvas in _canvases)
        {
            canvas.IsRegistered = false;
        }

        foreach (var slider in _sliders)
        {
            slider.KeptAt = -1;
        }

        foreach (var stack in _stacks)
        {
            stack.KeptAt = -1;
        }

        _canvases.Clear();
        _sliders.Clear();
        _stacks.Clear();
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

    private void KeepUnder(Transform parent)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var components = children[i].SceneObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is Slider { IsDestroyed: false } slider)
                {
                    Keep(slider);
                }
                else if (components[k] is StackLayout { IsDestroyed: false } stack)
                {
                    Keep(stack);
                }
            }

            KeepUnder(children[i]);
        }
    }

    /// <summary>
    /// Whether a walk down the tree of one of this interface's canvases reaches <paramref name="obj"/>: a canvas
    /// stands above it, and it and everything between are active and not destroyed.
    /// </summary>
    private static bool IsLaidOut(SceneObject obj)
    {
        for (var o = obj; ;)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed || o.Transform.Parent is not { } parent)
            {
                return false;
            }

            var above = parent.SceneObject;
            var components = above.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { IsRegistered: true })
                {
                    return true;
                }
            }

            o = above;
        }
    }

    private void ArrangeAll()
    {
        for (var i = _stacks.Count - 1; i >= 0; i--)
        {
            var stack = _stacks[i];
            if (stack.IsDestroyed || stack.SceneObject.IsDestroyed)
            {
                Forget(stack);
            }
            else if (ReferenceEquals(stack.SceneObject.GetComponent<StackLayout>(), stack) && stack.Enabled && IsLaidOut(stack.SceneObject))
            {
                stack.Arrange();
            }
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
