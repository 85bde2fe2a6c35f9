using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Before a fight, the squad's power beside the enemies': each side the sum over its fighters of health and
/// damage per second, weighted as the designer set. The squad's figure follows the board as it changes and
/// turns green once it reaches the enemies'.
/// </summary>
/// <remarks>
/// Against a lone enemy (a boss) the sum flatters the squad: the enemy strikes with all its damage until its very
/// last point of health, while the squad loses a fighter's damage with every fighter that falls. Both sides are
/// then weighed as what they can do before the other wears them down: twice the root of their weighted health
/// times their weighted damage per second, the squad's by the share of its damage that lasts, on average, while
/// the enemy strikes its fighters down one after another ((n + 1) / 2n of it for n fighters). For a single
/// fighter of even health and damage that is its sum again; a squad that reaches the figure has the lasting damage
/// to bring the enemy down before it falls.
/// </remarks>
public sealed class SquadPowerDisplay : Component
{
    public TextLabel SquadPower = null!;
    public TextLabel EnemyPower = null!;
    public NewGirlsLevelUpController Roster = null!;
    public float HealthWeight = 0.1f;
    public float DamagePerSecondWeight = 1f;
    public Color AheadColor = Color.FromHex("#52D273");
    public Color BehindColor = Color.FromHex("#FF8A3D");

    private int _squad = -1;
    private int _enemies;
    private bool _loneEnemy;

    /// <summary>The squad's power as last shown.</summary>
    public int Squad => Math.Max(0, _squad);

    /// <summary>The power of the enemies of the level shown.</summary>
    public int Enemies => _enemies;

    /// <summary>One fighter's power, at its full health.</summary>
    public float PowerOf(NewSingleCharacter fighter) => (fighter.Health * HealthWeight) + (DamagePerSecond(fighter) * DamagePerSecondWeight);

    /// <summary>A side's power against a lone enemy, from its fighters' summed health and damage per second.</summary>
    public float PowerAgainstOne(float health, float damagePerSecond, int fighters)
    {
        if (fighters <= 0)
        {
            return 0f;
        }

        var lasting = (fighters + 1f) / (2f * fighters);
        return 2f * MathF.Sqrt(MathF.Max(0f, health * HealthWeight * damagePerSecond * DamagePerSecondWeight * lasting));
    }

    private static float DamagePerSecond(NewSingleCharacter fighter) => fighter.DamageAmount / MathF.Max(0.01f, fighter.AttackCooldownSeconds);

    protected override void OnFirstFrame()
    {
        // Only the level shown has its enemies active.
        var sum = 0f;
        var health = 0f;
        var damage = 0f;
        var count = 0;
        foreach (var fighter in FindObjectsOfType<NewSingleCharacter>())
        {
            if (fighter.IsEnemy && fighter.IsActiveAndEnabled)
            {
                sum += PowerOf(fighter);
                health += fighter.Health;
                damage += DamagePerSecond(fighter);
                count++;
            }
        }

        _loneEnemy = count == 1;
        _enemies = (int)MathF.Round(_loneEnemy ? PowerAgainstOne(health, damage, 1) : sum);
        EnemyPower.SetNumber(string.Empty, _enemies, System.Globalization.CultureInfo.CurrentCulture);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var sum = 0f;
        var health = 0f;
        var damage = 0f;
        var count = 0;
        foreach (var place in Roster._places)
        {
            if (place.IsTaken && place.CharacterOnPlace is { IsAlive: true } on && on.GetComponent<NewSingleCharacter>() is { } fighter)
            {
                sum += PowerOf(fighter);
                health += fighter.Health;
                damage += DamagePerSecond(fighter);
                count++;
            }
        }

        var squad = (int)MathF.Round(_loneEnemy ? PowerAgainstOne(health, damage, count) : sum);
        if (squad == _squad)
        {
            return;
        }

        _squad = squad;
        SquadPower.SetNumber(string.Empty, squad, System.Globalization.CultureInfo.CurrentCulture);
        SquadPower.Color = squad >= _enemies ? AheadColor : BehindColor;
    }
}
