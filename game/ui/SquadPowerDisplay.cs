using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Before a fight, the squad's power beside the enemies': each side the sum over its fighters of health and
/// damage per second, weighted as the designer set. The squad's figure follows the board as it changes and
/// turns green once it reaches the enemies'.
/// </summary>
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

    /// <summary>The squad's power as last shown.</summary>
    public int Squad => Math.Max(0, _squad);

    /// <summary>The power of the enemies of the level shown.</summary>
    public int Enemies => _enemies;

    /// <summary>One fighter's power, at its full health.</summary>
    public float PowerOf(NewSingleCharacter fighter) =>
        (fighter.Health * HealthWeight) + (fighter.DamageAmount / MathF.Max(0.01f, fighter.AttackCooldownSeconds) * DamagePerSecondWeight);

    protected override void OnFirstFrame()
    {
        // Only the level shown has its enemies active.
        var sum = 0f;
        foreach (var fighter in FindObjectsOfType<NewSingleCharacter>())
        {
            if (fighter.IsEnemy && fighter.IsActiveAndEnabled)
            {
                sum += PowerOf(fighter);
            }
        }

        _enemies = (int)MathF.Round(sum);
        EnemyPower.SetNumber(string.Empty, _enemies, System.Globalization.CultureInfo.CurrentCulture);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var sum = 0f;
        foreach (var place in Roster._places)
        {
            if (place.IsTaken && place.CharacterOnPlace is { IsAlive: true } on && on.GetComponent<NewSingleCharacter>() is { } fighter)
            {
                sum += PowerOf(fighter);
            }
        }

        var squad = (int)MathF.Round(sum);
        if (squad == _squad)
        {
            return;
        }

        _squad = squad;
        SquadPower.SetNumber(string.Empty, squad, System.Globalization.CultureInfo.CurrentCulture);
        SquadPower.Color = squad >= _enemies ? AheadColor : BehindColor;
    }
}
