using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>Hides a shown panel by itself after a while (real time), so an announcement never blocks the board for long.</summary>
public sealed class PanelAutoHide : Component
{
    public float Seconds = 2.4f;

    private AnimationController? _panel;
    private double _shownSince = double.NaN;

    protected override void OnCreate() => _panel = GetComponent<AnimationController>();

    protected override void OnFrame()
    {
        if (_panel is null)
        {
            return;
        }

        if (!PanelAnimationGraph.IsShown(_panel))
        {
            _shownSince = double.NaN;
            return;
        }

        if (double.IsNaN(_shownSince))
        {
            _shownSince = Time.RealTime;
        }
        else if (Time.RealTime - _shownSince >= Seconds)
        {
            _panel.SetTrigger(PanelAnimationGraph.HideTrigger);
            _shownSince = double.NaN;
        }
    }
}
