using System.Numerics;
using MergeSquad.Engine.Scenes;

/// <summary>
/// An enemy of the old melee-only fight: it waits until the fight starts, walks at the nearest living squad
/// fighter and strikes it; every blow it takes pays ten times the damage into the wallet, with a pop-up.
/// </summary>
public sealed class SingleEnemyCharacter : LegacyFighter
{
    private const float PopUpRaise = 0.25f;

    private MoneyController _moneyController = null!;

    /// <summary>A target is set.</summary>
    public bool HasGoal => _hasGoal;

    /// <summary>The squad fighter this enemy walks at or strikes.</summary>
    public SingleCharacter? Goal => _hasGoal ? _goalCharacter as SingleCharacter : null;

    public override void TakeDamage(float amount, Transform enemy)
    {
        Health -= amount;
        _healthBar.Value = Health;

        // Ten times the damage, rounded half up; the killing blow pays too.
        var money = (int)((amount * 10f) + 0.5f);
        _moneyController.AddMoney(money);
        MoneyEffectManager.Instance?.MakeMoneyEffect(Transform.Position + (Vector3.UnitY * PopUpRaise), money);
        if (Health <= 0f)
        {
            KillCharacter();
            return;
        }

        MakePunch(enemy);
        Flash();
    }

    protected override LegacyFighter? FindGoal(Vector3 position) => _characterController.GetPlayerCharacter(position);

    protected override void OnCreate()
    {
        SetUpFighter();
        _moneyController = FindObjectOfType<MoneyController>()!;
    }
}
