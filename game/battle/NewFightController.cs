using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Time;

/// <summary>
/// Runs the automatic fight: gathers both sides by their tags, gives every fighter its nearest living opponent,
/// lets every fighter move and then attack each physics step, keeps the health totals for the screens, and
/// ends the fight exactly once when a side has no living fighter, making the winners dance.
/// </summary>
public sealed class NewFightController : Component, IFightController
{
    private readonly List<NewSingleCharacter> _allies = [];
    private readonly List<NewSingleCharacter> _enemies = [];
    private MainGameController _mainGameController = null!;
    private TutorialController _tutorialController = null!;
    private CameraController? _cameraController;
    private NewCameraRaycastController? _boardInput;
    private bool _needToFight;
    private bool _resultReported;
    private readonly List<SceneObject> _found = [];
    private readonly List<NewSingleCharacter> _onField = [];

    // Each side's living fighters in the side's order: every death sends those that ever aimed at the fallen one to
    // their nearest opponent, and in a crowd a look through the fallen too made that the square of the crowd.
    private readonly List<NewSingleCharacter> _livingAllies = [];
    private readonly List<NewSingleCharacter> _livingEnemies = [];
    private int _fighters;

    public event Action<float>? OnAllyHealthInit;

    public event Action<float>? OnEnemyHealthInit;

    public event Action<float>? OnAllyHealthUpdate;

    public event Action<float>? OnEnemyHealthUpdate;

    /// <summary>Raised once per attempt, when its result is known: true for a win.</summary>
    public event Action<bool>? FightEnded;

    public bool IsFighting => _needToFight;

    /// <summary>Fights started in this scene so far: the sides' lists are kept from one fight to the next.</summary>
    public int FightNumber { get; private set; }

    /// <summary>Fighters that have come onto the field in this scene: room the fight's lists have for its sides.</summary>
    public int FieldRoom => _fighters;

    public IReadOnlyList<NewSingleCharacter> Allies => _allies;

    public IReadOnlyList<NewSingleCharacter> Enemies => _enemies;

    public void StartFighting()
    {
        // The fighters walk off their places now, so the board takes no more drops (the F key starts a fight
        // without the flow's fight control, which would otherwise close the board).
        _boardInput?.CloseForFight();
        _tutorialController.StartFight();
        Gather(TagType.Character, _allies);
        Gather(TagType.EnemyCharacter, _enemies);
        KeepLiving(_allies, _livingAllies);
        KeepLiving(_enemies, _livingEnemies);
        FightNumber++;
        foreach (var fighter in _allies)
        {
            fighter.PrepareForFight();
            UpdateTargetFor(fighter);
        }

        foreach (var fighter in _enemies)
        {
            fighter.PrepareForFight();
            UpdateTargetFor(fighter);
        }

        _needToFight = true;
        OnAllyHealthInit?.Invoke(TotalHealth(_allies, livingOnly: false));
        OnEnemyHealthInit?.Invoke(TotalHealth(_enemies, livingOnly: false));

        // A side with nobody alive on it has lost already: nobody would ever die to end the fight. (A fight the
        // F key starts again after the end finds one side dead.)
        if (AllDead(_allies) || AllDead(_enemies))
        {
            EndFight(win: AllDead(_enemies));
        }
    }

    /// <summary>Gives the fighter the nearest living opponent (the earlier one on a tie), or none.</summary>
    public void UpdateTargetFor(NewSingleCharacter fighter)
    {
        var candidates = fighter.IsEnemy ? _livingAllies : _livingEnemies;
        var from = fighter.Transform.Position;
        NewSingleCharacter? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var candidate in candidates)
        {
            if (candidate.IsDead)
            {
                continue;
            }

            var distance = Vector3.Distance(candidate.Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                nearest = candidate;
            }
        }

        fighter.SetAttackTarget(nearest);
    }

    public void DamageTaken(NewSingleCharacter fighter)
    {
        if (fighter.IsEnemy)
        {
            OnEnemyHealthUpdate?.Invoke(TotalHealth(_enemies, livingOnly: true));
        }
        else
        {
            OnAllyHealthUpdate?.Invoke(TotalHealth(_allies, livingOnly: true));
        }
    }

    public void CharacterDied(NewSingleCharacter fighter)
    {
        var living = fighter.IsEnemy ? _livingEnemies : _livingAllies;
        for (var i = living.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(living[i], fighter))
            {
                living.RemoveAt(i);
                break;
            }
        }

        if (fighter.IsEnemy)
        {
            _cameraController?.TryLastCameraMove(fighter);
        }

        if (IsFightOver(out var win))
        {
            EndFight(win);
        }
    }

    protected override void OnCreate()
    {
        _mainGameController = GetComponent<MainGameController>()!;
        _tutorialController = GetComponent<TutorialController>()!;
        _cameraController = GetComponent<CameraController>();
        _boardInput = GetComponent<NewCameraRaycastController>();

        // The shared random generator makes each thread's own state at its first use: on the game's thread that would
        // be the frame the fight starts in, where every fighter draws its pace.
        _ = Random.Shared.Next();
    }

    protected override void OnPhysicsStep()
    {
        if (_needToFight)
        {
            MoveCharacters();
            AttackCharacters();
        }

        if (Input.IsKeyHeld(Key.F))
        {
            StartFighting();
        }
    }

    private static float TotalHealth(List<NewSingleCharacter> side, bool livingOnly)
    {
        var total = 0f;
        foreach (var fighter in side)
        {
            if (!livingOnly || fighter.Health > 0f)
            {
                total += fighter.Health;
            }
        }

        return total;
    }

    /// <summary>
    /// A fighter has come onto the field: the lists a fight gathers its sides into get room for it now, so that the
    /// frame the fight starts in fills them without growing them.
    /// </summary>
    internal void MakeRoomForFighter(NewSingleCharacter arrived)
    {
        _fighters++;
        _allies.EnsureCapacity(_fighters);
        _enemies.EnsureCapacity(_fighters);
        _livingAllies.EnsureCapacity(_fighters);
        _livingEnemies.EnsureCapacity(_fighters);
        _found.EnsureCapacity(_fighters);

        // Any fighter may end up with every opponent's re-targeting waiting on its death.
        _onField.Add(arrived);
        foreach (var fighter in _onField)
        {
            fighter.MakeDeathRoom(_onField.Count);
        }

        // Every fighter turns to its first target as the fight starts, and a fighter's model and hips may each turn.
        Host.Tweens.Reserve(2 * _fighters);
    }

    /// <summary>A fighter gone from the field (sold, merged, or its scene closing) needs no more room.</summary>
    internal void LeaveField(NewSingleCharacter gone) => _onField.Remove(gone);

    private static void KeepLiving(List<NewSingleCharacter> side, List<NewSingleCharacter> living)
    {
        living.Clear();
        foreach (var fighter in side)
        {
            if (!fighter.IsDead)
            {
                living.Add(fighter);
            }
        }
    }

    private void Gather(TagType tag, List<NewSingleCharacter> side)
    {
        _found.Clear();
        Scene.FindObjectsWithTag(TagManager.GetTag(tag), _found);
        side.Clear();
        foreach (var obj in _found)
        {
            side.Add(obj.GetComponent<NewSingleCharacter>()!);
        }
    }

    /// <summary>
    /// Everyone walks in strides of a normal-speed step, both sides in turn, however long the step: each walker
    /// heads for where its target stands after the other's last stride, and a chase made in longer strides cuts
    /// its corners otherwise. At double speed fighters would meet, queue and stand elsewhere than at normal
    /// speed, and a close fight could turn on who then stands nearest whom.
    /// </summary>
    private void MoveCharacters()
    {
        var step = Time.PhysicsStep;
        var strides = Math.Max(1, (int)MathF.Round(step / GameClock.DefaultPhysicsStep));
        var stride = step / strides;
        for (var i = 0; i < strides; i++)
        {
            foreach (var fighter in _allies)
            {
                fighter.Move(stride);
            }

            foreach (var fighter in _enemies)
            {
                fighter.Move(stride);
            }
        }
    }

    private void AttackCharacters()
    {
        foreach (var fighter in _allies)
        {
            fighter.Attack();
        }

        foreach (var fighter in _enemies)
        {
            fighter.Attack();
        }
    }

    private bool IsFightOver(out bool win)
    {
        win = AllDead(_enemies);
        return AllDead(_allies) || win;
    }

    private static bool AllDead(List<NewSingleCharacter> side)
    {
        foreach (var fighter in side)
        {
            if (!fighter.IsDead)
            {
                return false;
            }
        }

        return true;
    }

    private void EndFight(bool win)
    {
        if (!_needToFight)
        {
            return;
        }

        _needToFight = false;

        // One attempt has one result. A fight started again afterwards (the F key) must not win or lose the
        // level a second time: that would move the saved level on twice, or after a loss.
        if (!_resultReported)
        {
            _resultReported = true;
            if (win)
            {
                _mainGameController.LevelWin();
            }
            else
            {
                _mainGameController.LevelLose();
            }

            FightEnded?.Invoke(win);
        }

        foreach (var fighter in win ? _allies : _enemies)
        {
            fighter.Dance();
        }
    }
}
