using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// One line of advice on the lose card, from the board the squad left for the fight and the coins after it:
/// merge twins if there are any, else buy (the kind the squad lacks), else a free fighter for an advertisement.
/// </summary>
public sealed class DefeatAdvice : Component
{
    public TextLabel Line = null!;
    public NewGirlsLevelUpController Roster = null!;
    public BuyController Shop = null!;
    public MoneyController Wallet = null!;

    private readonly List<(int Level, bool Ranged)> _squad = new(12);
    private MainGameController _flow = null!;
    private bool _taken;
    private bool _shown;
    private int _freePlaces;

    /// <summary>The key of the advice shown, or empty before a defeat.</summary>
    public string AdviceKey { get; private set; } = string.Empty;

    protected override void OnFirstFrame()
    {
        _flow = FindObjectOfType<MainGameController>()!;
        Host.Localization.LanguageChanged += Refresh;
    }

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Refresh;

    protected override void OnFrame()
    {
        // The squad walks off the board to fight: note what stood on it as the fight began.
        if (!_taken && _flow.IsGameStarted)
        {
            _taken = true;
            TakeStock();
        }

        if (!_shown && _flow.IsLevelOver)
        {
            _shown = true;
            AdviceKey = Choose();
            Refresh();
        }
    }

    private void TakeStock()
    {
        foreach (var place in Roster._places)
        {
            if (place.IsTaken && place.CharacterOnPlace is { } fighter)
            {
                _squad.Add((fighter.GirlLevel, fighter.IsRanged));
            }
            else
            {
                _freePlaces++;
            }
        }
    }

    private string Choose()
    {
        for (var i = 0; i < _squad.Count; i++)
        {
            var top = (_squad[i].Ranged ? Roster.GirlsRanged : Roster.Girls).Length - 1;
            for (var j = i + 1; j < _squad.Count; j++)
            {
                if (_squad[i] == _squad[j] && _squad[i].Level < top)
                {
                    return "AdviceMerge";
                }
            }
        }

        if (_freePlaces == 0)
        {
            return "AdviceTryAgain";
        }

        var ranged = 0;
        foreach (var (_, isRanged) in _squad)
        {
            ranged += isRanged ? 1 : 0;
        }

        var melee = _squad.Count - ranged;
        var wantRanged = melee > 0 && ranged * 2 < melee;
        var price = wantRanged ? Shop.CurrentRangedPrice : melee == 0 && ranged > 0 ? Shop.CurrentMeleePrice : Math.Min(Shop.CurrentMeleePrice, Shop.CurrentRangedPrice);
        if (Wallet.MoneyAmount < price)
        {
            return "AdviceFreeFighter";
        }

        return wantRanged ? "AdviceBuyRanged" : melee == 0 && ranged > 0 ? "AdviceBuyMelee" : "AdviceBuy";
    }

    private void Refresh()
    {
        if (AdviceKey.Length > 0)
        {
            Line.Text = Host.Localization.Translate(AdviceKey);
        }
    }
}
