using MergeSquad.Engine.Scenes;

/// <summary>
/// Keeps the player's statistics in the saved progress: fights won and lost, merges, money earned and time
/// played (the highest level of each kind is the roster's own record). Each count is written as it changes and
/// goes out with the store's next flush, like the money.
/// </summary>
public sealed class PlayerStatistics : Component
{
    private const string MeleeMaxLevelKey = SaveFormat.MeleeMaxLevel;
    private const string RangedMaxLevelKey = SaveFormat.RangedMaxLevel;

    private float _unsavedSeconds;
    private bool _hasFocus = true;

    public int FightsWon => Store.GetInt(SaveFormat.FightsWon);

    public int FightsLost => Store.GetInt(SaveFormat.FightsLost);

    public int FightersMerged => Store.GetInt(SaveFormat.FightersMerged);

    public int MoneyEarned => Store.GetInt(SaveFormat.MoneyEarned);

    public int SecondsPlayed => Store.GetInt(SaveFormat.SecondsPlayed);

    /// <summary>The highest level reached of a kind (0-based), or −1 before the first fighter of that kind.</summary>
    public int HighestLevel(bool ranged)
    {
        var key = ranged ? RangedMaxLevelKey : MeleeMaxLevelKey;
        return Store.HasKey(key) ? Math.Max(0, Store.GetInt(key)) : -1;
    }

    protected override void OnCreate()
    {
        // Written now, at 0, where absent: a count's first write adds its key to the store, which is not a step of
        // a fight's to do (a fight's frames allocate nothing).
        foreach (var key in SaveFormat.StatisticsKeys)
        {
            if (!Store.HasKey(key))
            {
                Store.SetInt(key, 0);
            }
        }

        if (GetComponent<MainGameController>() is { } flow)
        {
            flow.FightEnded += win => Count(win ? SaveFormat.FightsWon : SaveFormat.FightsLost, 1);
        }

        if (GetComponent<NewGirlsLevelUpController>() is { } roster)
        {
            roster.GirlMerged += _ => Count(SaveFormat.FightersMerged, 1);
        }

        if (GetComponent<MoneyController>() is { } wallet)
        {
            wallet.MoneyAdded += amount => Count(SaveFormat.MoneyEarned, amount);
        }
    }

    protected override void OnFrame()
    {
        if (!_hasFocus)
        {
            return;
        }

        _unsavedSeconds += Time.UnscaledDeltaTime;
        if (_unsavedSeconds >= 1f)
        {
            var whole = (int)_unsavedSeconds;
            _unsavedSeconds -= whole;
            Count(SaveFormat.SecondsPlayed, whole);
        }
    }

    protected override void OnFocusChanged(bool hasFocus) => _hasFocus = hasFocus;

    /// <summary>Adds to a count; a count at the top of the range stays there, and a damaged negative one starts again from 0.</summary>
    private void Count(string key, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        var total = (long)Math.Max(0, Store.GetInt(key)) + amount;
        Store.SetInt(key, (int)Math.Min(int.MaxValue, total));
    }
}
