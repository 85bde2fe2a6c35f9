using MergeSquad.Engine.Scenes;

/// <summary>Sits where the attack clips raise their event and passes it on to the fighter.</summary>
public sealed class AttackAnimationEvent : Component
{
    public event Action? OnAttack;

    /// <summary>Raised by the animation at the moment of the blow or the throw.</summary>
    public void AttackEvent() => OnAttack?.Invoke();
}
