using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The floating "$ 5" over every paid hit: ten pop-ups made on creation and reused in turn, their texts kept
/// turned toward the camera each physics step.
/// </summary>
public sealed class MoneyEffectManager : Component
{
    private const int PoolSize = 10;
    private const string PopTrigger = "Pop";

    // Places tried in turn for a pop-up whose place is taken, in text widths across and heights up the screen:
    // straight up in quarter heights first, then beside, nearest first. A quick fighter's pops stack up its column.
    private static readonly Vector2[] CrowdSlots = MakeCrowdSlots();

    // One per host thread: the game has one, and every test host runs on its own.
    [ThreadStatic]
    private static MoneyEffectManager? _instance;

    public SingleMoneyEffect MoneyEffect = null!;

    private readonly Vector3 _poolPositionVector = new(0f, -10f, -20f);
    private readonly Vector3 _poolRotationVector = Vector3.Zero;
    private SingleMoneyEffect[] _moneyEffects = [];
    private AnimationController[] _moneyEffectsAnimators = [];
    private WorldText[] _moneyEffectTexts = [];
    private Vector3 _lookAtPosition;
    private int _effectOrder;
    private Camera _camera = null!;
    private double[] _startedAt = [];
    private float _textHeight = 0.5f;

    // A fight pays the same few amounts over and over: the text of each is made once.
    private readonly Dictionary<int, string> _amountTexts = new(8);

    public static MoneyEffectManager? Instance => _instance;

    /// <summary>Shows "$ " and the amount at the position, on the next pop-up in turn.</summary>
    public void MakeMoneyEffect(Vector3 position, int moneyAmount)
    {
        if (_effectOrder >= PoolSize)
        {
            _effectOrder = 0;
        }

        _moneyEffects[_effectOrder].Transform.Position = position;
        _moneyEffects[_effectOrder].CrowdOffset = FreeOffset(_effectOrder, position);
        _startedAt[_effectOrder] = Time.Time;
        _moneyEffectTexts[_effectOrder].Text = AmountText(moneyAmount);
        _moneyEffectsAnimators[_effectOrder].SetTrigger(PopTrigger);
        _effectOrder++;
    }

    protected override void OnCreate()
    {
        _instance = this;
        _camera = FindObjectOfType<Camera>()!;
        _moneyEffects = new SingleMoneyEffect[PoolSize];
        _moneyEffectsAnimators = new AnimationController[PoolSize];
        _moneyEffectTexts = new WorldText[PoolSize];
        _startedAt = new double[PoolSize];
        Array.Fill(_startedAt, double.NegativeInfinity);
        var rotation = MathUtil.FromEulerDegrees(_poolRotationVector);
        for (var i = 0; i < PoolSize; i++)
        {
            var copy = Instantiate(MoneyEffect, _poolPositionVector, rotation);
            _moneyEffects[i] = copy;
            _moneyEffectsAnimators[i] = copy.GetComponent<AnimationController>()!;
            _moneyEffectTexts[i] = copy.GetComponentInChildren<WorldText>(includeInactive: true)!;
            _textHeight = _moneyEffectTexts[i].Size;
        }
    }

    protected override void OnPhysicsStep()
    {
        var cameraPosition = _camera.Transform.Position;
        foreach (var effect in _moneyEffects)
        {
            var text = effect.TextTransform;
            _lookAtPosition = new Vector3(cameraPosition.X, cameraPosition.Y, text.Position.Z);
            text.LookAt(_lookAtPosition);
        }
    }

    /// <summary>
    /// How far from its place pop-up <paramref name="index"/> must show so that it covers none of the pop-ups
    /// showing now, where they have risen to: the first free place of <see cref="CrowdSlots"/>, seen across the
    /// camera's view. All rise at one pace, so a pop placed clear of the others stays clear of them.
    /// </summary>
    private Vector3 FreeOffset(int index, Vector3 position)
    {
        var rotation = _camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var height = _textHeight;
        var width = height * (_moneyEffectTexts[index].Icon is null ? 2.4f : 3.5f);
        var now = Time.Time;
        foreach (var slot in CrowdSlots)
        {
            var offset = (right * (slot.X * width)) + (up * (slot.Y * height));
            var free = true;
            for (var j = 0; j < PoolSize && free; j++)
            {
                var shown = (float)(now - _startedAt[j]);
                if (j == index || shown >= _moneyEffects[j].ShowSeconds)
                {
                    continue;
                }

                var other = _moneyEffects[j].Transform.Position + _moneyEffects[j].CrowdOffset + (Vector3.UnitY * _moneyEffects[j].RiseAfter(shown));
                var apart = position + offset - other;
                free = MathF.Abs(Vector3.Dot(apart, right)) >= width || MathF.Abs(Vector3.Dot(apart, up)) >= height;
            }

            if (free)
            {
                return offset;
            }
        }

        return up * (CrowdSlots[^1].Y * height);
    }

    private static Vector2[] MakeCrowdSlots()
    {
        var slots = new List<Vector2>();
        for (var up = 0; up <= 16; up++)
        {
            slots.Add(new Vector2(0f, up * 0.25f));
        }

        for (var up = 0; up <= 8; up++)
        {
            slots.Add(new Vector2(1f, 0.25f + (up * 0.5f)));
            slots.Add(new Vector2(-1f, 0.25f + (up * 0.5f)));
        }

        return [.. slots];
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Makes the text of an amount a fighter will be paid, as it comes onto the field rather than at its first paid hit.</summary>
    public void PrepareAmount(int amount) => AmountText(amount);

    private string AmountText(int amount)
    {
        if (!_amountTexts.TryGetValue(amount, out var text))
        {
            text = "$ " + amount.ToString(CultureInfo.InvariantCulture);
            _amountTexts[amount] = text;
        }

        return text;
    }
}
