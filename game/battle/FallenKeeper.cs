using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Keeps the board clear of the fallen: a body that comes to rest over the board (a squad fighter is thrown back
/// toward it by its killer) sinks into the ground and is put away, so the win or lose screen shows a clean board
/// and no body lies where the squad is placed. Bodies on the field stay where they fell. A body thrown toward the
/// edge of the picture (over the top bar, out at a side) stops going that way there and drops where it is: the
/// throw is the fun of a kill, a body cut off by the window or lying behind the interface is not.
/// </summary>
public sealed class FallenKeeper : Component
{
    /// <summary>The board's places; the board is the box around them.</summary>
    public NewSinglePlace[] Places = [];

    /// <summary>
    /// How far past the outer places' middles a body counts as lying on the board: the board as drawn, its wooden
    /// frame included, and a little more for a body lying across the frame with its hips just past it.
    /// </summary>
    public float BoardReach = BoardLayout.FrameReach + 0.3f;

    /// <summary>A body moving slower than this (metres a second) is at rest.</summary>
    public float RestSpeed = 0.5f;

    /// <summary>How long a body lies at rest before it sinks.</summary>
    public float RestSeconds = 0.5f;

    public float SinkSpeed = 0.8f;

    public float SinkDepth = 1.2f;

    /// <summary>The interface drawn over the fight: a body is kept clear of its bands along the top and bottom.</summary>
    public LayoutRect[] InterfaceRects = [];

    /// <summary>Room kept to the window's edges and the bands, as a fraction of the window's height.</summary>
    public float ViewMargin = 0.04f;

    private NewFightController? _fight;
    private Camera? _camera;
    private Rect _free;
    private long _freeStep = -1;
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
        _camera = Camera.MainOf(Scene);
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

        var moving = hips.Velocity.Length() >= RestSpeed;
        if (moving)
        {
            HoldInView(fighter, hips, step);
        }

        var lying = !moving && IsOverBoard(hips.Position);
        _rest[slot] = lying ? _rest[slot] + step : 0f;
        if (_rest[slot] >= RestSeconds)
        {
            // Held still from now on, so the sinking body neither falls through nor fights its way back up.
            fighter.GetComponent<Ragdoll>()?.SetSimulated(false);
            Sink(fighter, slot, step);
        }
    }

    /// <summary>About to pass the edge of the picture, a flying body keeps only its fall.</summary>
    private void HoldInView(NewSingleCharacter fighter, PhysicsBody hips, float step)
    {
        if (_camera is null)
        {
            return;
        }

        if (_freeStep != Time.PhysicsStepCount)
        {
            _freeStep = Time.PhysicsStepCount;
            _free = FreeScreen();
        }

        // Where it will be after this step: a thrown body crosses a band's width in a step or two.
        var seen = _camera.WorldToScreenPoint(hips.Position + (hips.Velocity * step));
        if (!(seen.Z > 0f) || (seen.X >= _free.Left && seen.X <= _free.Right && seen.Y >= _free.Bottom && seen.Y <= _free.Top))
        {
            return;
        }

        EndThrow(fighter);
    }

    /// <summary>A thrown body stops going where the blow sent it and keeps only its fall.</summary>
    public static void EndThrow(NewSingleCharacter thrown)
    {
        if (thrown.GetComponent<Ragdoll>() is not { } ragdoll)
        {
            return;
        }

        var bones = ragdoll.Bodies;
        for (var i = 0; i < bones.Count; i++)
        {
            var v = bones[i].Velocity;
            bones[i].Velocity = new Vector3(0f, MathF.Min(v.Y, 0f), 0f);
        }
    }

    /// <summary>The window inside its edges and between the interface's top and bottom bands, in pixels.</summary>
    private Rect FreeScreen()
    {
        var width = (float)Host.Screen.Width;
        var height = (float)Host.Screen.Height;
        var (bottom, top) = InterfaceBands.Between(InterfaceRects, height);
        var margin = ViewMargin * height;
        return new Rect(margin, bottom + margin, MathF.Max(0f, width - (2f * margin)), MathF.Max(0f, top - bottom - (2f * margin)));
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
