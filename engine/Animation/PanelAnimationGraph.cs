namespace MergeSquad.Engine;

/// <summary>
/// A panel of the interface that slides in on "Show" and out on "Hide". Either trigger is taken in any state, so a
/// "Hide" sent to a hidden panel is used up there and cannot hide it again after its next "Show". The graph keeps
/// the float "Visibility" of its controller between 0 (gone) and 1 (fully shown), eased, for the drawing to use,
/// and the bool "IsShown" once it has fully arrived.
/// </summary>
public sealed class PanelAnimationGraph : AnimationGraph
{
    public const string Show = "Show";
    public const string Hide = "Hide";
    public const string Visibility = "Visibility";
    public const string IsShown = "IsShown";

    public PanelAnimationGraph(float seconds = 0.25f) => Seconds = MathF.Max(1e-3f, seconds);

    /// <summary>The panel graph every panel can share.</summary>
    public static PanelAnimationGraph Shared { get; } = new();

    /// <summary>How long a show or a hide takes.</summary>
    public float Seconds { get; }

    public override void Update(AnimationController controller, float deltaTime)
    {
        if (controller.GraphState is not Runtime runtime)
        {
            runtime = new Runtime();
            controller.GraphState = runtime;
        }

        if (controller.ConsumeTrigger(Show))
        {
            runtime.Target = 1f;
        }

        if (controller.ConsumeTrigger(Hide))
        {
            runtime.Target = 0f;
        }

        var step = MathF.Max(0f, deltaTime) / Seconds;
        runtime.Linear = runtime.Target > runtime.Linear ? MathF.Min(runtime.Target, runtime.Linear + step) : MathF.Max(runtime.Target, runtime.Linear - step);
        controller.SetFloat(Visibility, FighterClips.Smooth(runtime.Linear));
        controller.SetBool(IsShown, runtime.Linear >= 1f);
    }

    private sealed class Runtime
    {
        public float Linear { get; set; }

        public float Target { get; set; }
    }
}

/// <summary>
/// A one-shot pop, for the money that floats up from a hit: "Pop" starts it over (also mid-way); the float
/// "Progress" runs from 0 to 1 over its length and "Visibility" fades in fast and out at the end.
/// </summary>
public sealed class PopAnimationGraph : AnimationGraph
{
    public const string Pop = "Pop";
    public const string Progress = "Progress";
    public const string Visibility = PanelAnimationGraph.Visibility;

    public PopAnimationGraph(float seconds = 0.8f) => Seconds = MathF.Max(1e-3f, seconds);

    public static PopAnimationGraph Shared { get; } = new();

    public float Seconds { get; }

    public override void Update(AnimationController controller, float deltaTime)
    {
        var progress = controller.GetFloat(Progress, 1f);
        if (controller.ConsumeTrigger(Pop))
        {
            progress = 0f;
        }
        else
        {
            progress = MathF.Min(1f, progress + (MathF.Max(0f, deltaTime) / Seconds));
        }

        controller.SetFloat(Progress, progress);
        var fadeIn = MathF.Min(1f, progress / 0.1f);
        var fadeOut = MathF.Min(1f, (1f - progress) / 0.3f);
        controller.SetFloat(Visibility, progress >= 1f ? 0f : MathF.Min(fadeIn, fadeOut));
    }
}
