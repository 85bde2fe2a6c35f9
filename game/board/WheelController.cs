using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The bonus wheel after a fight: one spin per scene load, paid for by a rewarded advertisement, multiplies the
/// money earned in the level by the amount of the piece the wheel stops on.
/// </summary>
public sealed class WheelController : Component
{
    [DesignerValue]
    internal Button _spinButton = null!;

    [DesignerValue]
    internal PrizeWheel _wheel = null!;

    /// <summary>Kept for the scene's sake; the spin does not need the offers.</summary>
    public MarketingController? marketing;

    public MoneyController money = null!;

    /// <summary>The caption over the wheel; it says why when an advertisement closed early leaves the wheel still.</summary>
    public LocalizedLabel? Title;

    /// <summary>The caption's key while the wheel waits for a whole advertisement it did not get.</summary>
    public const string WholeAdKey = "WheelNeedsWholeAd";

    private string? _titleKey;
    private bool _asked;
    private bool _adSeen;
    private bool _spun;

    /// <summary>
    /// What the spin adds: the reward times one less than the amount. Worked out wide and held to what the wallet
    /// can carry, so a huge reward saturates instead of wrapping round to a loss.
    /// </summary>
    public static int Payout(int currentReward, int moneyAmount, int amount)
    {
        var payout = (long)currentReward * (amount - 1L);
        var headroom = (long)int.MaxValue - Math.Max(Math.Max(0, moneyAmount), Math.Max(0, currentReward));
        return (int)Math.Clamp(payout, int.MinValue, headroom);
    }

    protected override void OnFirstFrame()
    {
        _spinButton.AddListener(OnSpinClicked);
        _wheel.SetSpinEndHandler(OnSpinEnd);
    }

    /// <summary>
    /// The spin stays used once asked for; an advertisement shut before its end pays no spin, and the caption over
    /// the wheel says so instead of leaving a grey button with no word.
    /// </summary>
    protected override void OnFrame()
    {
        if (!_asked || _spun || Host.Services.TryGet<IAdProvider>() is not { } ads)
        {
            return;
        }

        if (ads.IsShowing)
        {
            _adSeen = true;
        }
        else if (_adSeen)
        {
            _adSeen = false;
            SetTitle(WholeAdKey);
        }
    }

    private void OnSpinClicked()
    {
        _spinButton.Interactable = false;
        _asked = true;
        AdManager.Instance?.ShowRewardAd(Spin);
        Host.SendProgressionEvent(ProgressionStatus.Undefined, "AD_Money_Wheel");
    }

    private void Spin()
    {
        _spun = true;
        if (_titleKey is { } key)
        {
            SetTitle(key);
        }

        _wheel.Spin();
    }

    private void SetTitle(string key)
    {
        if (Title is null || Title.Key == key)
        {
            return;
        }

        _titleKey ??= Title.Key;
        Title.Key = key;
        Title.Refresh();
    }

    private void OnSpinEnd(WheelPiece piece)
    {
        _spinButton.SceneObject.SetActive(false);
        money.AddMoney(Payout(money._currentReward, money.MoneyAmount, piece.Amount));
    }
}
