using System.Globalization;
using System.Numerics;
using MergeSquad.Engine;

/// <summary>
/// The floating "$ 5" over every paid hit: ten pop-ups made on creation and reused in turn, their texts kept
/// turned toward the camera each physics step.
/// </summary>
public sealed class MoneyEffectManager : Component
{
    private const int PoolSize = 10;
    private const string PopTrigger = "Pop";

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
        var rotation = MathUtil.FromEulerDegrees(_poolRotationVector);
        for (var i = 0; i < PoolSize; i++)
        {
            var copy = Instantiate(MoneyEffect, _poolPositionVector, rotation);
            _moneyEffects[i] = copy;
            _moneyEffectsAnimators[i] = copy.GetComponent<AnimationController>()!;
            _moneyEffectTexts[i] = copy.GetComponentInChildren<WorldText>(includeInactive: true)!;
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
