using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The "Pop" of a money pop-up: on the trigger, the text jumps in, rises and fades out, then hides until the
/// next pop. Each pop starts over from where the pop-up was placed. The pop-up's own time and rise
/// (<see cref="SingleMoneyEffect"/>) lead where it has them: the pop-ups' manager places a new pop by them.
/// </summary>
public sealed class PopTextGraph : AnimationGraph
{
    public const string PopTrigger = "Pop";

    public static PopTextGraph Shared { get; } = new();

    public float Seconds { get; init; } = 1.1f;

    public float Rise { get; init; } = 0.9f;

    public override void Update(AnimationController controller, float deltaTime)
    {
        if (controller.GraphState is not PopState state)
        {
            state = new PopState(controller.GetComponentInChildren<WorldText>(includeInactive: true), controller.GetComponent<SingleMoneyEffect>());
            controller.GraphState = state;
            if (state.Text is not null)
            {
                state.Text.Alpha = 0f;
            }
        }

        if (controller.ConsumeTrigger(PopTrigger))
        {
            state.Time = 0f;
            state.Playing = true;
            state.Base = controller.Transform.Position + (state.Effect?.CrowdOffset ?? Vector3.Zero);
        }

        if (!state.Playing || state.Text is null)
        {
            return;
        }

        state.Time += deltaTime;
        var seconds = state.Effect?.ShowSeconds ?? Seconds;
        var k = MathUtil.Clamp01(state.Time / seconds);
        var rise = state.Effect?.RiseAfter(state.Time) ?? Rise * k;
        state.Text.Transform.Position = state.Base + new Vector3(0f, rise, 0f);
        state.Text.Alpha = k < 0.6f ? 1f : MathUtil.Clamp01((1f - k) / 0.4f);
        state.Text.Size = 0.42f * (k < 0.12f ? 0.5f + (k / 0.12f * 0.6f) : k < 0.2f ? 1.1f - ((k - 0.12f) / 0.08f * 0.1f) : 1f);
        if (k >= 1f)
        {
            state.Playing = false;
            state.Text.Alpha = 0f;
        }
    }

    private sealed class PopState(WorldText? text, SingleMoneyEffect? effect)
    {
        public WorldText? Text { get; } = text;

        public SingleMoneyEffect? Effect { get; } = effect;

        public float Time { get; set; }

        public bool Playing { get; set; }

        public Vector3 Base { get; set; }
    }
}
