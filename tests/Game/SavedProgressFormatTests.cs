using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using MergeSquad.Tests.Legacy;

namespace MergeSquad.Tests.Game;

/// <summary>
/// Progress saved by earlier builds, written out key by key as those builds stored it. The literals here are the
/// fixed expectation and the only copy of the keys outside <see cref="SaveFormat"/>: a player who updates must find
/// the same game, and what the new build writes back must read the same in the old encoding.
/// </summary>
public sealed class SavedProgressFormatTests
{
    private static Dictionary<string, int> EarlierSave() => new(StringComparer.Ordinal)
    {
        ["Currentlevefeedwqq"] = 2,
        ["LevelsfefweCqq"] = 2,
        ["cascqq"] = 1234,
        ["isFicceqq"] = 1,
        ["Audio"] = 0,
        ["Vibration"] = 1,
        ["Giww"] = 9,
        ["Giwa"] = 1,
        ["f32wsdaxcdsd"] = 1,
        ["wdsdsqqqd"] = 1,
        ["wdsddddddddsqqqd"] = 1,
        ["wdsdsqqqqqqd"] = 1,
        ["isdfwwy"] = 1,
        ["meleeMaxLevel"] = 3,
        ["rangedMaxLevel"] = 2,

        // Melee level 2 on the first two places, ranged level 2 and level 0 on two others, one stored empty.
        ["plqwddddawcwd2yPlace0"] = 4,
        ["plqwddddawcwd2yPlace1"] = 4,
        ["plqwddddawcwd2yPlace2"] = -1,
        ["plqwddddawcwd2yPlace5"] = 5,
        ["plqwddddawcwd2yPlace7"] = 1,
        ["fightSpeed"] = 2,
        ["statFightsWon"] = 30,
        ["statFightsLost"] = 4,
        ["statFightersMerged"] = 40,
        ["statMoneyEarned"] = 5000,
        ["statSecondsPlayed"] = 7200,
    };

    [Fact]
    public void An_earlier_save_plays_on_as_it_was_and_a_merge_is_written_back_in_the_same_keys_and_encoding()
    {
        var saved = EarlierSave();
        var store = new MemoryStore();
        foreach (var (key, value) in saved)
        {
            store.SetInt(key, value);
        }

        using var fixture = new GameSceneFixture(store).Load();
        var balance = GameContent.Default.Balance;
        var ui = fixture.Game.Find<UIController>();

        Assert.True(fixture.Scene.FindObject("Level2")!.ActiveSelf);
        Assert.Equal("Level 3", fixture.Scene.FindObject("LevelCaption")!.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(1234, fixture.Wallet.MoneyAmount);
        Assert.Equal((false, true), (ui.AudioOn.ActiveSelf, ui.AudioOff.ActiveSelf));
        Assert.Equal((true, false), (ui.VibroOn.ActiveSelf, ui.VibroOff.ActiveSelf));
        Assert.Equal(PriceText(balance.MeleePrices, 9), fixture.Button("BuyMelee").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(PriceText(balance.RangedPrices, 1), fixture.Button("BuyRanged").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal("2×", fixture.Button("FightSpeed").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(
            ["m2", "m2", "-", "-", "-", "r2", "-", "r0", "-", "-", "-", "-"],
            Enumerable.Range(0, 12).Select(i => fixture.FighterOn(i) is { } f ? (f.IsRanged ? "r" : "m") + f.GirlLevel : "-"));
        var statistics = fixture.Game.Find<PlayerStatistics>();
        Assert.Equal((30, 4, 40, 5000, 3, 2), (statistics.FightsWon, statistics.FightsLost, statistics.FightersMerged, statistics.MoneyEarned, statistics.HighestLevel(false), statistics.HighestLevel(true)));

        // Loading wrote nothing new: no first-run branch ran, no tutorial fighter came, no count started afresh.
        AssertStoreHolds(saved, fixture.Store);

        // Two melee level-2 fighters merge into a level-3 one: the only writes are the two places and the count.
        fixture.Drag(0, 1);
        Assert.Equal(3, fixture.FighterOn(1)!.GirlLevel);
        saved["plqwddddawcwd2yPlace0"] = -1;
        saved["plqwddddawcwd2yPlace1"] = 6;
        saved["statFightersMerged"] = 41;
        AssertStoreHolds(saved, fixture.Store);
        Assert.Equal(6, fixture.Store.Flushed["plqwddddawcwd2yPlace1"]);
    }

    [Fact]
    public void An_earlier_legacy_save_rebuilds_its_board_and_a_move_is_written_back_in_the_same_encoding()
    {
        var saved = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["cascqq"] = 75,
            ["isFicceqq"] = 1,
            ["Audio"] = 1,
            ["Vibration"] = 1,
            ["isFirsew"] = 1,
            ["plqwaqqPlace1"] = 3,
            ["plqwaqqPlace2"] = 0,
        };
        var store = new MemoryStore();
        foreach (var (key, value) in saved)
        {
            store.SetInt(key, value);
        }

        using var scene = new LegacyScene(store);
        var fighter = Assert.Single(scene.Squad());
        Assert.Equal(2, fighter.GirlLevel);
        Assert.Same(fighter, scene.On(1));
        AssertStoreHolds(saved, scene.Store);

        scene.Drag(fighter, scene.PixelsBetween(1, 2));
        scene.Game.Step(2);
        Assert.Same(fighter, scene.On(2));
        saved["plqwaqqPlace1"] = 0;
        saved["plqwaqqPlace2"] = 3;
        AssertStoreHolds(saved, scene.Store);
    }

    private static string PriceText(int[] prices, int bought) => prices[Math.Min(bought, prices.Length - 1)].ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The store holds exactly these keys and values, but for the seconds played, which may have grown while the
    /// test stepped frames.
    /// </summary>
    private static void AssertStoreHolds(Dictionary<string, int> expected, MemoryStore store)
    {
        var actual = new Dictionary<string, int>(store.Values, StringComparer.Ordinal);
        if (expected.TryGetValue("statSecondsPlayed", out var seconds) && actual.TryGetValue("statSecondsPlayed", out var now) && now >= seconds)
        {
            actual["statSecondsPlayed"] = seconds;
        }

        Assert.Equal(Describe(expected), Describe(actual));
    }

    private static string Describe(Dictionary<string, int> values) =>
        string.Join('\n', values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} = {p.Value}"));
}
