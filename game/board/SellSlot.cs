using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The sell slot beside the board: a fighter dropped on it leaves the board for part of what it cost, and its
/// place is freed (and saved empty). While a lifted fighter hangs over it, the slot lights up and shows the price;
/// a fighter it will not take darkens it, and the board's notice strip says why. It takes no presses of its own: a
/// drag that ends over it is the board's.
/// </summary>
public sealed class SellSlot : Component
{
    /// <summary>The slot as drawn; the drop lands when the pointer is inside it.</summary>
    public Widget Face = null!;

    /// <summary>Shows "+N" for the fighter over the slot, and nothing otherwise.</summary>
    public TextLabel? PriceLabel;

    /// <summary>The slot's name, which gives its place to the price while a fighter hangs over it.</summary>
    public TextLabel? Caption;

    public Color NormalColor = new(0.2f, 0.18f, 0.32f, 0.75f);
    public Color LitColor = new(0.98f, 0.75f, 0.2f, 0.95f);
    public Color RefusedColor = new(0.66f, 0.1f, 0.12f, 0.92f);

    /// <summary>Localization key of the line that says why the last fighter stays.</summary>
    public const string LastFighterKey = "LastFighterNotForSale";

    /// <summary>The strip over the board that says why a fighter was turned away.</summary>
    public FullBoardNotice? Notice;

    /// <summary>The first price of each kind: a fighter of level n was made of 2ⁿ fighters bought at least at this.</summary>
    public int MeleeFirstPrice;
    public int RangedFirstPrice;

    /// <summary>The share of that least cost the sale pays.</summary>
    public float Share = 0.5f;

    private MoneyController _wallet = null!;
    private SingleDragableCharacter? _over;
    private SingleDragableCharacter? _refused;
    private NewSinglePlace[]? _places;

    /// <summary>A fighter was sold: the fighter (destroyed at the end of the frame) and what it fetched.</summary>
    public event Action<SingleDragableCharacter, int>? Sold;

    public bool IsLit => _over is not null;

    /// <summary>Whether a fighter the slot will not take hangs over it now.</summary>
    public bool IsRefusing => _refused is not null;

    public bool IsUnder(Vector2 screenPoint) => Face.IsVisible && Face.ScreenRect.Contains(screenPoint);

    /// <summary>
    /// The last fighter on the board is not for sale: a squad of none can only lose its fight, so a slip of the
    /// hand over the slot would cost the player a level.
    /// </summary>
    public bool Takes(SingleDragableCharacter fighter)
    {
        _places ??= FindObjectsOfType<NewSinglePlace>();
        var others = 0;
        foreach (var place in _places)
        {
            if (place.IsTaken && place.CharacterOnPlace != fighter)
            {
                others++;
            }
        }

        return others > 0;
    }

    public int PriceOf(SingleDragableCharacter fighter)
    {
        var first = fighter.IsRanged ? RangedFirstPrice : MeleeFirstPrice;
        var made = Math.Pow(2, Math.Clamp(fighter.GirlLevel, 0, 30));
        return (int)Math.Clamp(Math.Floor(first * made * Share), 0, int.MaxValue);
    }

    /// <summary>
    /// The fighter hanging over the slot, or null once none is: lights the slot for one it takes, and darkens it
    /// for one it does not, with the reason on the notice strip for as long as it hangs there and a moment after.
    /// </summary>
    public void Hover(SingleDragableCharacter? fighter)
    {
        var refused = fighter is not null && !Takes(fighter) ? fighter : null;
        var over = refused is null ? fighter : null;
        if (refused is not null)
        {
            Notice?.Tell(LastFighterKey);
        }

        if (over == _over && refused == _refused)
        {
            return;
        }

        _over = over;
        _refused = refused;
        Face.Color = over is not null ? LitColor : refused is not null ? RefusedColor : NormalColor;
        if (PriceLabel is not null)
        {
            PriceLabel.Text = over is null ? string.Empty : "+" + PriceOf(over).ToString(CultureInfo.InvariantCulture);
        }

        Caption?.SceneObject.SetActive(over is null);
    }

    /// <summary>Frees the fighter's place (saved empty at once), pays the price and takes the fighter off the board.</summary>
    public void Sell(SingleDragableCharacter fighter)
    {
        Hover(null);
        var price = PriceOf(fighter);
        fighter.SittingPlace?.FreePlace();
        var at = fighter.Transform.Position;
        Destroy(fighter.SceneObject);
        ParticlesManager.Instance?.MakeSmokeParticles(at, LitColor);
        MoneyEffectManager.Instance?.MakeMoneyEffect(at, price);
        _wallet.RefundMoney(price);
        Sold?.Invoke(fighter, price);
    }

    protected override void OnCreate()
    {
        _wallet = FindObjectOfType<MoneyController>()!;
        Face.Color = NormalColor;
        if (PriceLabel is not null)
        {
            PriceLabel.Text = string.Empty;
        }
    }
}
