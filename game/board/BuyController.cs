using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Sells level-0 fighters of either kind at prices that rise with every fighter of that kind bought, for money
/// or (through the advertisement offers) for a watched advertisement.
/// </summary>
public sealed class BuyController : Component
{
    public TextLabel PriceText = null!;
    public TextLabel PriceTextBlock = null!;

    /// <summary>Melee prices by how many melee fighters were bought; the last one repeats.</summary>
    public int[] Prices = [];

    public TextLabel RangedPriceText = null!;
    public TextLabel RangedPriceTextBlock = null!;
    public int[] RangedPrices = [];

    private int _currentMeleePrice;
    private int _currentRangedPrice;
    private NewGirlsLevelUpController _girlsController = null!;
    private MoneyController _moneyController = null!;
    [SuppressMessage("Style", "IDE0052", Justification = "The buy controls' interface, found on creation as the other controllers are; nothing here needs it yet.")]
    private UIController _uiController = null!;
    private readonly string _girlsBought = SaveFormat.MeleeBought;
    private readonly string _girlsRangedBought = SaveFormat.RangedBought;

    /// <summary>A purchase for money placed a fighter of the kind.</summary>
    public event Action<GirlType>? GirlBought;

    /// <summary>A watched advertisement placed a fighter of the kind (the tutorial counts it as a purchase).</summary>
    public event Action<GirlType>? GirlBoughtForMarketing;

    public int CurrentMeleePrice => _currentMeleePrice;

    public int CurrentRangedPrice => _currentRangedPrice;

    /// <summary>Bound to the melee buy button.</summary>
    public void BuyGirl() => BuyGirl(GirlType.Melee);

    /// <summary>Bound to the ranged buy button.</summary>
    public void BuyRangedGirl() => BuyGirl(GirlType.Ranged);

    /// <summary>Buys a fighter of the kind if the money covers the price and a place is free; otherwise nothing happens.</summary>
    public void BuyGirl(GirlType girlType)
    {
        var price = girlType switch
        {
            GirlType.Melee => _currentMeleePrice,
            GirlType.Ranged => _currentRangedPrice,
            _ => throw new ArgumentOutOfRangeException(nameof(girlType), girlType, "A fighter is melee or ranged."),
        };
        if (_moneyController.MoneyAmount < price || !_girlsController.CanAddGirl())
        {
            return;
        }

        _girlsController.AddGirl(girlType, isTutorGirl: false);
        _moneyController.SpendMoney(price);
        CountPurchase(girlType);
        UpdatePrice();
        GirlBought?.Invoke(girlType);
    }

    /// <summary>A fighter for a watched advertisement: no money, but it counts as bought, so the price rises.</summary>
    public void BuyGirlForMarketing(GirlType girlType)
    {
        if (!_girlsController.CanAddGirl())
        {
            return;
        }

        _girlsController.AddGirl(girlType, isTutorGirl: false);
        CountPurchase(girlType);
        UpdatePrice();
        GirlBoughtForMarketing?.Invoke(girlType);
    }

    protected override void OnCreate()
    {
        _girlsController = GetComponent<NewGirlsLevelUpController>()!;
        _moneyController = GetComponent<MoneyController>()!;
        _uiController = GetComponent<UIController>()!;
    }

    protected override void OnFirstFrame() => UpdatePrice();

    private static int PriceAt(int[] prices, int bought) => prices[Math.Clamp(bought, 0, prices.Length - 1)];

    private void CountPurchase(GirlType girlType)
    {
        var key = girlType == GirlType.Ranged ? _girlsRangedBought : _girlsBought;
        // At the top of the range the count stays put: wrapping round would bring back the first, cheapest price.
        var bought = Store.GetInt(key);
        Store.SetInt(key, bought == int.MaxValue ? bought : bought + 1);
    }

    private void UpdatePrice()
    {
        _currentMeleePrice = PriceAt(Prices, Store.GetInt(_girlsBought));
        _currentRangedPrice = PriceAt(RangedPrices, Store.GetInt(_girlsRangedBought));
        var melee = _currentMeleePrice.ToString(CultureInfo.InvariantCulture);
        var ranged = _currentRangedPrice.ToString(CultureInfo.InvariantCulture);
        PriceText.Text = melee;
        PriceTextBlock.Text = melee;
        RangedPriceText.Text = ranged;
        RangedPriceTextBlock.Text = ranged;
    }
}
