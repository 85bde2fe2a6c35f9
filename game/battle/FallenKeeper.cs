using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Scenes;

/// <summary>
/// Keeps the board clear of the fallen: a body that comes to rest over the board (a squad fighter is thrown back
/// toward it by its killer) sinks into the ground and is put away, so the win or lose screen shows a clean board
/// and no body lies where the squad is placed. Bodies on the field stay where they fell.
/// </summary>
public sealed class FallenKeeper : Component
{
    /// <summary>The board's places; the board is the box around them.</summary>
    public NewSinglePlace[] Places = [];

    /// <summary>How far past the outer places' middles the board reaches.</summary>
    public float BoardReach = 0.75f;

    /// <summary>A body moving slower than this (metres a second) is at rest.</summary>
    public float RestSpeed = 0.5f;

    /// <summary>How long a body lies at rest before it sinks.</summary>
    public float RestSeconds = 0.5f;

    public float SinkSpeed = 0.8f;

    public float SinkDepth = 1.2f;

    private NewFightController? _fight;
    private IReadOnlyList<NewSingleCharacter>? _allies;
    private IReadOnlyList<NewSingleCharacter>? _enemies;
    private float[] _rest = [];
    private float[] _sunk = [];
    private int _fightNumber;
    private Vector2 _min;
    private Vector2 _max;

    /// <summary>Whether a point of the ground lies on the board.</summary>
    public bool IsOverBoard(Vector3 point) => point.X >= _min.X && point.X <= _max.X && point.Z >= _min.Y && point.Z <= _max.Y;

    protected override void OnCreate() => _fight = GetComponent<NewFightController>();

    protected override void OnFirstFrame()
    {
        _min = new Vector2(float.PositiveInfinity);
        _max = new Vector2(float.NegativeInfinity);
        foreach (var place in Places)
        {
            var p = place.Transform.Position;
            _min = Vector2.Min(_min, new Vector2(p.X, p.Z));
            _max = Vector2.Max(_max, new Vector2(p.X, p.Z));
        }

        _min -= new Vector2(BoardReach);
        _max += new Vector2(BoardReach);
    }

    protected override void OnPhysicsStep()
    {
        if (_fight is null || Places.Length == 0)
        {
            return;
        }

        if (_fight.FightNumber == 0)
        {
            // On the board before the fight: room for a timer for each fighter that has come onto the field.
            if (_rest.Length < _fight.FieldRoom)
            {
                _rest = new float[_fight.FieldRoom];
                _sunk = new float[_fight.FieldRoom];
            }

            return;
        }

        if (_fightNumber != _fight.FightNumber)
        {
            // A new fight: a timer for each of its fighters.
            _fightNumber = _fight.FightNumber;
            _allies = _fight.Allies;
            _enemies = _fight.Enemies;
            var count = _allies.Count + _enemies.Count;
            if (_rest.Length < count)
            {
                _rest = new float[count];
                _sunk = new float[count];
            }

            Array.Clear(_rest);
            Array.Clear(_sunk);
        }

        var step = Time.PhysicsStep;
        for (var i = 0; i < _allies!.Count; i++)
        {
            Keep(_allies[i], i, step);
        }

        for (var i = 0; i < _enemies!.Count; i++)
        {
            Keep(_enemies[i], _allies.Count + i, step);
        }
    }

    private void Keep(NewSingleCharacter fighter, int slot, float step)
    {
        if (!fighter.IsDead || _sunk[slot] >= SinkDepth || fighter.Hips is not { } hips)
        {
            return;
        }

        if (_sunk[slot] > 0f)
        {
            Sink(fighter, slot, step);
            return;
        }

        var lying = hips.Velocity.Length() < RestSpeed && IsOverBoard(hips.Position);
        _rest[slot] = lying ? _rest[slot] + step : 0f;
        if (_rest[slot] >= RestSeconds)
        {
            // Held still from now on, so the sinking body neither falls through nor fights its way back up.
            fighter.GetComponent<Ragdoll>()?.SetSimulated(false);
            Sink(fighter, slot, step);
        }
    }

    private void Sink(NewSingleCharacter fighter, int slot, float step)
    {
        var depth = Math.Min(SinkSpeed * step, SinkDepth - _sunk[slot]);
        _sunk[slot] += Math.Max(depth, 1e-4f);
        var skeleton = fighter.Hips!.Transform.Parent ?? fighter.Hips.Transform;
        skeleton.Position -= new Vector3(0f, depth, 0f);
        if (_sunk[slot] >= SinkDepth)
        {
            skeleton.SceneObject.SetActive(false);
        }
    }
}
