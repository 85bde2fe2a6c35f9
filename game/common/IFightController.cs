/// <summary>How the screens follow a fight: the health totals of each side.</summary>
public interface IFightController
{
    /// <summary>Once when a fight starts: the summed health of every squad fighter.</summary>
    event Action<float> OnAllyHealthInit;

    /// <summary>Once when a fight starts: the summed health of every enemy.</summary>
    event Action<float> OnEnemyHealthInit;

    /// <summary>After every hit on the squad: the summed health of its fighters still above 0.</summary>
    event Action<float> OnAllyHealthUpdate;

    /// <summary>After every hit on the enemies: the summed health of those still above 0.</summary>
    event Action<float> OnEnemyHealthUpdate;
}
