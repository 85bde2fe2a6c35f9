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

    private void OnSpinClicked()
    {
        _spinButton.Interactable = false;
        AdManager.Instance?.ShowRewardAd(_wheel.Spin);
        Host.SendProgressionEvent(ProgressionStatus.Undefined, "AD_Money_Wheel");
    }

    private void OnSpinEnd(WheelPiece piece)
    {
        _spinButton.SceneObject.SetActive(false);
        money.AddMoney(Payout(money._currentReward, money.MoneyAmount, piece.Amount));
    }
}
