using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The buy-by-advertisement offers: for each kind, the paid buy button while the money covers the price, else
/// a button that gives the fighter for a watched advertisement; all four go once the fight has started.
/// </summary>
public sealed class MarketingController : Component
{
    [DesignerValue]
    internal MoneyController _moneyController = null!;

    [DesignerValue]
    internal MainGameController _mainGameController = null!;

    [DesignerValue]
    internal Button _buyMeleeButton = null!;

    [DesignerValue]
    internal Button _buyMeleeButtonMarketing = null!;

    [DesignerValue]
    internal Button _buyRangedButton = null!;

    [DesignerValue]
    internal Button _buyRangedButtonMarketing = null!;

    [DesignerValue]
    internal BuyController _buyController = null!;

    /// <summary>Says so when the board is full; an advertisement watched then would give nothing, so none is shown.</summary>
    public FullBoardNotice? FullBoard;

    /// <summary>
    /// How long an offer that has just taken the paid button's place under the pointer ignores presses, in real
    /// seconds: the second click of a double-click on the paid button is not a wish to watch an advertisement.
    /// </summary>
    public float SwapGuardSeconds = 0.5f;

    private bool? _meleeWasPaid;
    private bool? _rangedWasPaid;
    private double _meleeOfferSince = double.NegativeInfinity;
    private double _rangedOfferSince = double.NegativeInfinity;

    /// <summary>Bound to the melee buy-by-advertisement button.</summary>
    public void AdBuyMelee()
    {
        if (Time.RealTime - _meleeOfferSince < SwapGuardSeconds || FullBoard?.RefuseWhenFull() == true)
        {
            return;
        }

        Host.SendProgressionEvent(ProgressionStatus.Undefined, "AD_Melee");
        AdManager.Instance?.ShowRewardAd(() => _buyController.BuyGirlForMarketing(GirlType.Melee));
    }

    /// <summary>Bound to the ranged buy-by-advertisement button.</summary>
    public void AdBuyRanged()
    {
        if (Time.RealTime - _rangedOfferSince < SwapGuardSeconds || FullBoard?.RefuseWhenFull() == true)
        {
            return;
        }

        Host.SendProgressionEvent(ProgressionStatus.Undefined, "AD_Range");
        AdManager.Instance?.ShowRewardAd(() => _buyController.BuyGirlForMarketing(GirlType.Ranged));
    }

    protected override void OnFrame()
    {
        if (_mainGameController.IsGameStarted)
        {
            _buyMeleeButton.SceneObject.SetActive(false);
            _buyMeleeButtonMarketing.SceneObject.SetActive(false);
            _buyRangedButton.SceneObject.SetActive(false);
            _buyRangedButtonMarketing.SceneObject.SetActive(false);
            return;
        }

        var money = _moneyController.MoneyAmount;
        var meleePaid = money >= _buyController.CurrentMeleePrice;
        var rangedPaid = money >= _buyController.CurrentRangedPrice;
        _buyMeleeButton.SceneObject.SetActive(meleePaid);
        _buyMeleeButtonMarketing.SceneObject.SetActive(!meleePaid);
        _buyRangedButton.SceneObject.SetActive(rangedPaid);
        _buyRangedButtonMarketing.SceneObject.SetActive(!rangedPaid);
        if (_meleeWasPaid == true && !meleePaid)
        {
            _meleeOfferSince = Time.RealTime;
        }

        if (_rangedWasPaid == true && !rangedPaid)
        {
            _rangedOfferSince = Time.RealTime;
        }

        _meleeWasPaid = meleePaid;
        _rangedWasPaid = rangedPaid;
    }
}
