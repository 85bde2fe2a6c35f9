using MergeSquad.Engine.Animation;

/// <summary>
/// The old fighters' animation: the fighter clips driven by the parameters the old code sets. While
/// "IsAttacking" holds, the blow repeats at the pace of the strikes; the "Dance" trigger starts a dance that
/// lasts; "IsWalking", "IsFloating", "Punch" and "Die" mean what they mean to the fighter clips.
/// </summary>
public sealed class LegacyAnimationGraph : AnimationGraph
{
    public const string IsAttacking = "IsAttacking";

    private const float StrikeSeconds = 0.5f;

    public static LegacyAnimationGraph Shared { get; } = new();

    public override void Update(AnimationController controller, float deltaTime)
    {
        if (controller.ConsumeTrigger(FighterAnimationGraph.Dance))
        {
            controller.SetBool(FighterAnimationGraph.Dance, true);
        }

        // One blow of the clip per strike of the fighter, so the fists land in time with the damage.
        controller.SetFloat(FighterAnimationGraph.AttackSpeed, FighterClips.MeleeAttackLength / StrikeSeconds);
        if (controller.GetBool(IsAttacking)
            && !controller.GetBool(FighterAnimationGraph.Dance)
            && !controller.IsTriggerSet(FighterAnimationGraph.Punch)
            && FighterAnimationGraph.StateOf(controller) != FighterAnimationState.Punch)
        {
            controller.SetTrigger(FighterAnimationGraph.Punch);
        }

        FighterAnimationGraph.Shared.Update(controller, deltaTime);
    }
}
