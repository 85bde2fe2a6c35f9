using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Host;

namespace MergeSquad.Engine.UI;

/// <summary>How a panel comes and goes.</summary>
public enum PanelMotion
{
    /// <summary>Fades only (the blackout).</summary>
    Fade,

    /// <summary>Fades while growing from a little smaller, with a slight overshoot (dialogs, banners).</summary>
    Pop,

    /// <summary>Fades while sliding in from below (bars along the bottom).</summary>
    SlideUp,

    /// <summary>Fades while sliding in from above (bars along the top).</summary>
    SlideDown,
}

/// <summary>
/// The show-and-hide animation of an interface panel, on the two triggers "Show" and "Hide" of its animation
/// controller. It runs in real time: panels must still move while game time stands still (during an
/// advertisement, say). A panel on its way out stops taking the pointer at once; one on its way in takes it at once.
/// One graph serves many panels; each controller keeps its own progress.
/// </summary>
public sealed class PanelAnimationGraph(PanelMotion motion = PanelMotion.Pop, bool startsVisible = false) : AnimationGraph
{
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";

    public PanelMotion Motion { get; } = motion;

    public bool StartsVisible { get; } = startsVisible;

    public float ShowSeconds { get; init; } = 0.28f;

    public float HideSeconds { get; init; } = 0.2f;

    /// <summary>How far a sliding panel travels, in canvas units.</summary>
    public float SlideDistance { get; init; } = 160f;

    /// <summary>Whether the panel is shown or on its way in.</summary>
    public static bool IsShown(AnimationController controller) => controller.GraphState is PanelState { Target: true };

    /// <summary>How far the panel is in, from 0 (hidden) to 1 (shown).</summary>
    public static float Progress(AnimationController controller) => controller.GraphState is PanelState s ? s.Progress : 0f;

    public override void Update(AnimationController controller, float deltaTime)
    {
        var layout = controller.GetComponent<LayoutRect>();
        if (layout is null)
        {
            return;
        }

        if (controller.GraphState is not PanelState state)
        {
            state = new PanelState
            {
                Target = StartsVisible,
                Progress = StartsVisible ? 1f : 0f,
                RestPosition = layout.AnchoredPosition,
                RestScale = controller.Transform.LocalScale,
            };
            controller.GraphState = state;
        }

        // Both in one frame: the later intent cannot be told apart, so showing wins over leaving a screen empty.
        var hide = controller.ConsumeTrigger(HideTrigger);
        var show = controller.ConsumeTrigger(ShowTrigger);
        if (show)
        {
            state.Target = true;
        }
        else if (hide)
        {
            state.Target = false;
        }

        var real = controller.Host.Time.UnscaledDeltaTime;
        var step = state.Target ? real / Math.Max(1e-3f, ShowSeconds) : -real / Math.Max(1e-3f, HideSeconds);
        state.Progress = Math.Clamp(state.Progress + step, 0f, 1f);
        Apply(controller, layout, state, MotionPreference.IsReduced(controller.Host));
    }

    // With reduced motion a panel only fades: it neither pops in size nor slides.
    private void Apply(AnimationController controller, LayoutRect layout, PanelState state, bool reduced)
    {
        var p = state.Progress;
        layout.Interactive = state.Target;
        layout.Opacity = state.Target ? EaseOutCubic(p) : p * p;
        var scale = 1f;
        var offset = Vector2.Zero;
        switch (Motion)
        {
            case PanelMotion.Pop:
                scale = state.Target ? 0.8f + (0.2f * EaseOutBack(p)) : 0.9f + (0.1f * p);
                break;
            case PanelMotion.SlideUp:
                offset = new Vector2(0f, -SlideDistance * (1f - EaseOutCubic(p)));
                break;
            case PanelMotion.SlideDown:
                offset = new Vector2(0f, SlideDistance * (1f - EaseOutCubic(p)));
                break;
        }

        if (reduced)
        {
            scale = 1f;
            offset = Vector2.Zero;
        }

        layout.AnchoredPosition = state.RestPosition + offset;
        if (Motion == PanelMotion.Pop)
        {
            controller.Transform.LocalScale = state.RestScale * scale;
        }
    }

    private static float EaseOutCubic(float t) => 1f - MathF.Pow(1f - t, 3f);

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        return 1f + (c3 * MathF.Pow(t - 1f, 3f)) + (c1 * MathF.Pow(t - 1f, 2f));
    }

    private sealed class PanelState
    {
        public bool Target;
        public float Progress;
        public Vector2 RestPosition;
        public Vector3 RestScale;
    }
}
