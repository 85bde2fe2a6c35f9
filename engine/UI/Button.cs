using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.UI;

/// <summary>
/// A control the player clicks. The interface system raises <see cref="Clicked"/> when a press that began on the
/// button is released over it while it is interactable. It is drawn as a rounded block in the colour of its state;
/// its children (icon, caption) lie on top and grey out with it.
/// </summary>
public sealed class Button : Widget
{
    /// <summary>When false the button greys out and ignores the pointer, though a press on it still is the interface's.</summary>
    public bool Interactable = true;

    public Color NormalColor = new(1f, 0.78f, 0.18f);

    public Color HoverColor = new(1f, 0.86f, 0.38f);

    public Color PressedColor = new(0.9f, 0.64f, 0.1f);

    public Color DisabledColor = new(0.62f, 0.64f, 0.68f);

    public float CornerRadius = 16f;

    /// <summary>Depth of the darker lip under the block that makes it read as pressable, in canvas units.</summary>
    public float Depth = 6f;

    /// <summary>When false only the children draw (an icon that is itself the button).</summary>
    public bool DrawBackground = true;

    /// <summary>Raised on a click, in the order the handlers were added.</summary>
    public event Action? Clicked;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The colour of the state the button is in now.</summary>
    public Color StateColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    public void AddListener(Action handler) => Clicked += handler;

    public void RemoveListener(Action handler) => Clicked -= handler;

    public void RemoveAllListeners() => Clicked = null;

    /// <summary>Clicks the button as the player would (does nothing while it is not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
        }
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
