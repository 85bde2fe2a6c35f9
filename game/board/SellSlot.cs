using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The sell slot beside the board: a fighter dropped on it leaves the board for part of what it cost, and its
/// place is freed (and saved empty). While a lifted fighter hangs over it, the slot lights up and shows the price.
/// It takes no presses of its own: a drag that ends over it is the board's.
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

    /// <summary>The first price of each kind: a fighter of level n was made of 2ⁿ fighters bought at least at this.</summary>
    public int MeleeFirstPrice;
    public int RangedFirstPrice;

    /// <summary>The share of that least cost the sale pays.</summary>
    public float Share = 0.5f;

    private MoneyController _wallet = null!;
    private SingleDragableCharacter? _over;
    private NewSinglePlace[]? _places;

    /// <summary>A fighter was sold: the fighter (destroyed at the end of the frame) and what it fetched.</summary>
    public event Action<SingleDragableCharacter, int>? Sold;

    public bool IsLit => _over is not null;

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

    /// <summary>Lights the slot for the fighter hanging over it, or puts it out (null).</summary>
    public void Hover(SingleDragableCharacter? fighter)
    {
        if (fighter == _over)
        {
            return;
        }

        _over = fighter;
        Face.Color = fighter is null ? NormalColor : LitColor;
        if (PriceLabel is not null)
        {
            PriceLabel.Text = fighter is null ? string.Empty : "+" + PriceOf(fighter).ToString(CultureInfo.InvariantCulture);
        }

        Caption?.SceneObject.SetActive(fighter is null);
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
