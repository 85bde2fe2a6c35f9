using System.Globalization;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The wallet: loads the money, adds and spends it, writes every change back (without a flush), keeps the money
/// captions current, and counts the money earned since the scene was loaded (the match reward). The first run
/// also sets the start money and switches sound and vibration on.
/// </summary>
public sealed class MoneyController : Component
{
    /// <summary>The labels that show the match reward.</summary>
    public List<TextLabel> _text = [];

    public int StartMoney;
    public int ExtraMoney;

    private readonly string _moneybank = SaveFormat.Money;
    private readonly string _isFirst = SaveFormat.WalletFirstRun;
    private int _moneyAmount;
    private UIController _uiController = null!;

    /// <summary>The money earned since the scene was loaded, the wheel's payout included.</summary>
    [NotCopied]
    public int _currentReward;

    public int MoneyAmount => _moneyAmount;

    /// <summary>Money was earned (a hit, the wheel, a bonus): the amount.</summary>
    public event Action<int>? MoneyAdded;

    public void AddMoney(int amount)
    {
        _moneyAmount = SaturatingAdd(_moneyAmount, amount);
        AddRewardForMatch(amount);
        _uiController.SetMoneyAmount(_moneyAmount);
        SaveMoney();
        MoneyAdded?.Invoke(amount);
    }

    /// <summary>
    /// Money given back for a fighter sold: it is not earned in the level, so it stays out of the match reward
    /// the bonus wheel multiplies (selling before a fight would otherwise multiply the price of the squad).
    /// </summary>
    public void RefundMoney(int amount)
    {
        _moneyAmount = SaturatingAdd(_moneyAmount, amount);
        _uiController.SetMoneyAmount(_moneyAmount);
        SaveMoney();
    }

    public void AddRewardForMatch(int amount)
    {
        _currentReward = SaturatingAdd(_currentReward, amount);
        foreach (var label in _text)
        {
            label.SetNumber("+", _currentReward, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>For a screen button: pays the designer's extra amount.</summary>
    public void AddMoneyExtra() => AddMoney(ExtraMoney);

    /// <summary>Takes money without testing the balance; callers test first.</summary>
    public void SpendMoney(int amount)
    {
        _moneyAmount -= amount;
        _uiController.SetMoneyAmount(_moneyAmount);
        SaveMoney();
    }

    public bool CanPurchase(int cost) => _moneyAmount >= cost;

    protected override void OnCreate()
    {
        _currentReward = 0;

        // The reward labels count up with every hit of the fight, the first of them included.
        foreach (var label in _text)
        {
            label.ReserveNumber();
        }

        _uiController = FindObjectOfType<UIController>()!;
        if (Store.GetInt(_isFirst) == 0)
        {
            Store.SetInt(_isFirst, SaveFormat.Set);
            Store.SetInt(_moneybank, StartMoney);
            Store.SetInt(SaveFormat.Audio, SaveFormat.On);
            Store.SetInt(SaveFormat.Vibration, SaveFormat.On);
        }

        // Money below zero was never earned: a store that says so is damaged, and a debt would lock the shop for good.
        _moneyAmount = Math.Max(0, Store.GetInt(_moneybank));
        _uiController.SetMoneyAmount(_moneyAmount);
    }

    /// <summary>A rich wallet stays rich: at the top of the range it stops growing instead of wrapping to a debt.</summary>
    private static int SaturatingAdd(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    private void SaveMoney() => Store.SetInt(_moneybank, _moneyAmount);
}
