using MergeSquad.Engine;

/// <summary>
/// Desktop habits on top of the touch controls: Esc closes the open panel, Space presses the fight control
/// while it is shown. Neither does anything a tap could not do.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>The panels Esc closes, topmost first.</summary>
    public AnimationController[] Panels = [];

    public Button? FightButton;

    protected override void OnFrame()
    {
        if (Input.WasKeyPressed(Key.Escape))
        {
            foreach (var panel in Panels)
            {
                if (PanelAnimationGraph.IsShown(panel))
                {
                    panel.SetTrigger(PanelAnimationGraph.HideTrigger);
                    break;
                }
            }
        }

        // Only while the control can be seen and tapped: not behind a closing screen, not during the fight.
        if (Input.WasKeyPressed(Key.Space) && FightButton is { IsVisible: true, Interactable: true } fight
            && fight.Layout is { InteractiveInHierarchy: true })
        {
            fight.Click();
        }
    }
}
