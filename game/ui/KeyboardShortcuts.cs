using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Tweens;
using MergeSquad.Engine.UI;

/// <summary>
/// Desktop habits on top of the touch controls: 1 and 2 press the buy control of a melee or a ranged fighter
/// (whichever of the paid one and its advertisement twin shows), Space presses the fight control, Esc closes the
/// open panel or, with none open, opens the settings. Each presses a control the player could tap at that moment,
/// and only that: nothing behind an open panel, nothing hidden or switched off. F11 is the window's own.
/// A gamepad does the same: Start is Space, the left and right shoulders are 1 and 2, Back is Esc, and B closes
/// an open panel (with none open, B belongs to the pad's cursor: it puts a lifted fighter back).
/// A key gives no sign of what its control will do, so a control that starts an advertisement (the free fighter
/// offered when the money is short) is only pointed at by the first press, and started by a second one soon after.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>The panels Esc closes, topmost first.</summary>
    public AnimationController[] Panels = [];

    /// <summary>
    /// Of those, the ones that only announce (the new fighter's card): they cover no control, so the keys still act
    /// while one shows, as the mouse does; Space puts the card away as the fight starts.
    /// </summary>
    public AnimationController[] Announcements = [];

    public Button? FightButton;

    /// <summary>The controls 1 presses, the first that can be tapped.</summary>
    public Button[] BuyMeleeButtons = [];

    /// <summary>The controls 2 presses, the first that can be tapped.</summary>
    public Button[] BuyRangedButtons = [];

    /// <summary>What Esc presses when no panel is open.</summary>
    public Button? SettingsButton;

    /// <summary>The controls that start an advertisement: a key points at them first (see the class).</summary>
    public Button[] AskTwice = [];

    /// <summary>How long after a key pointed at such a control a second press starts it, in real seconds.</summary>
    public float AskAgainSeconds = 3f;

    /// <summary>Says, on the first press, that a second one starts the advertisement.</summary>
    public FullBoardNotice? Notice;

    /// <summary>Localization key of that line.</summary>
    public const string AskAgainKey = "AskAgainForAd";

    private const float PointScale = 1.12f;
    private const float PointSeconds = 0.12f;

    private Button? _pointedAt;
    private double _pointedAtTime = double.NegativeInfinity;

    protected override void OnFrame()
    {
        // An advertisement card covers the whole window and has its own controls.
        if (Host.Services.TryGet<IAdProvider>()?.IsShowing == true)
        {
            return;
        }

        var open = OpenPanel();
        if (Input.WasKeyPressed(Key.Escape) || Input.WasPadButtonPressed(PadButton.Back)
            || (open is not null && Input.WasPadButtonPressed(PadButton.B)))
        {
            if (open is not null)
            {
                open.SetTrigger(PanelAnimationGraph.HideTrigger);
            }
            else
            {
                Press(SettingsButton);
            }

            return;
        }

        var announcing = open is not null && Array.IndexOf(Announcements, open) >= 0;
        if (open is not null && !announcing)
        {
            return;
        }

        // Only while the control can be seen and tapped: not behind a closing screen, not during the fight.
        if (Input.WasKeyPressed(Key.Space) || Input.WasPadButtonPressed(PadButton.Start))
        {
            if (CanTap(FightButton) && announcing)
            {
                open!.SetTrigger(PanelAnimationGraph.HideTrigger);
            }

            Press(FightButton);
        }
        else if (Input.WasKeyPressed(Key.Digit1) || Input.WasPadButtonPressed(PadButton.LeftShoulder))
        {
            PressFirst(BuyMeleeButtons);
        }
        else if (Input.WasKeyPressed(Key.Digit2) || Input.WasPadButtonPressed(PadButton.RightShoulder))
        {
            PressFirst(BuyRangedButtons);
        }
    }

    private static bool CanTap(Button? button) =>
        button is { IsVisible: true, Interactable: true } && button.Layout is { InteractiveInHierarchy: true };

    private static void Press(Button? button)
    {
        if (CanTap(button))
        {
            button!.Click();
        }
    }

    private void PressFirst(Button[] buttons)
    {
        foreach (var button in buttons)
        {
            if (!CanTap(button))
            {
                continue;
            }

            if (Array.IndexOf(AskTwice, button) >= 0
                && (_pointedAt != button || Time.RealTime - _pointedAtTime > AskAgainSeconds))
            {
                PointAt(button);
                return;
            }

            _pointedAt = null;
            button.Click();
            return;
        }
    }

    /// <summary>Swells the control once, the way a press on it would, without pressing it, and says what a second press does.</summary>
    private void PointAt(Button button)
    {
        _pointedAt = button;
        _pointedAtTime = Time.RealTime;
        Notice?.Tell(AskAgainKey);
        if (MotionPreference.IsReduced(Host))
        {
            return;
        }

        var t = button.Transform;
        t.KillTweens(complete: true);
        t.ScaleTo(t.LocalScale * PointScale, PointSeconds).SetLoops(2, LoopType.Yoyo);
    }

    private AnimationController? OpenPanel()
    {
        foreach (var panel in Panels)
        {
            if (PanelAnimationGraph.IsShown(panel))
            {
                return panel;
            }
        }

        return null;
    }
}
