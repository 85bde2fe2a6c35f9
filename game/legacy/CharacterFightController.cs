using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The old melee-only battle: from <see cref="StartFighting"/> on it moves every squad fighter and then every
/// enemy each physics step, hands each the nearest living opponent, and ends the fight when a fighter finds none
/// within 1000 units: the level flow hears of the win or the loss and the winners dance. Holding F starts the
/// fight again in every physics step.
/// </summary>
public sealed class CharacterFightController : Component
{
    private const float SearchDistance = 1000f;

    private SingleCharacter[] _characters = [];
    private SingleEnemyCharacter[] _enemies = [];
    private MainGameController _mainGameController = null!;
    private bool _needToFight;

    public bool IsFighting => _needToFight;

    /// <summary>Bound to the fight control, and run while F is held.</summary>
    public void StartFighting()
    {
        _characters = FindObjectsOfType<SingleCharacter>();
        foreach (var character in _characters)
        {
            character.PrepareForMovement();
        }

        foreach (var enemy in _enemies)
        {
            enemy.PrepareForMovement();
        }

        _needToFight = true;
    }

    /// <summary>The nearest living enemy for a squad fighter; when there is none, the squad has won.</summary>
    public SingleEnemyCharacter? GetEnemyCharacter(Vector3 position)
    {
        if (Nearest(_enemies, position) is { } enemy)
        {
            return enemy;
        }

        _needToFight = false;
        _mainGameController.LevelWin();
        PlayerDance();
        Log.Write("LevelWin");
        return _enemies.Length > 0 ? _enemies[0] : null;
    }

    /// <summary>The nearest living squad fighter for an enemy; when there is none, the enemies have won.</summary>
    public SingleCharacter? GetPlayerCharacter(Vector3 position)
    {
        if (Nearest(_characters, position) is { } character)
        {
            return character;
        }

        _needToFight = false;
        _mainGameController.LevelLose();
        EnemyDance();
        Log.Write("LevelLose");
        return _characters.Length > 0 ? _characters[0] : null;
    }

    internal void PlayerDance()
    {
        foreach (var character in _characters)
        {
            character.Dance();
        }
    }

    internal void EnemyDance()
    {
        foreach (var enemy in _enemies)
        {
            enemy.Dance();
        }
    }

    protected override void OnFirstFrame()
    {
        _enemies = FindObjectsOfType<SingleEnemyCharacter>();
        _mainGameController = GetComponent<MainGameController>()!;
    }

    protected override void OnPhysicsStep()
    {
        if (_needToFight)
        {
            foreach (var character in _characters)
            {
                character.MoveCharacter();
            }

            foreach (var enemy in _enemies)
            {
                enemy.MoveCharacter();
            }
        }

        if (Input.IsKeyHeld(Key.F))
        {
            StartFighting();
        }
    }

    /// <summary>Of the living within reach, the nearest; of two as near, the one listed first.</summary>
    private static T? Nearest<T>(T[] fighters, Vector3 position)
        where T : LegacyFighter
    {
        var best = SearchDistance;
        T? result = null;
        foreach (var fighter in fighters)
        {
            if (fighter.IsDead)
            {
                continue;
            }

            var distance = Vector3.Distance(fighter.Transform.Position, position);
            if (distance < best)
            {
                best = distance;
                result = fighter;
            }
        }

        return result;
    }
}
