using System.Globalization;
using MergeSquad.Desktop.Core.Headless;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;

namespace MergeSquad.Tests.Reliability;

/// <summary>
/// Stored values the game never writes itself (a damaged file, an edited one, one from another build): under
/// every key, the game starts, shows a sane state, keeps every rule through a stretch of random play, and
/// does not crash. The same table runs on a first run's store and on a veteran's, side by side.
/// </summary>
public abstract class HostileValueCases
{
    private static readonly string[] Keys =
    [
        SaveFormat.LevelIndex, SaveFormat.AbsoluteLevel, SaveFormat.Money, SaveFormat.WalletFirstRun, SaveFormat.Audio, SaveFormat.Vibration, SaveFormat.MeleeBought, SaveFormat.RangedBought,
        SaveFormat.TutorialPhaseOneDone, SaveFormat.TutorialPhaseTwoDone, SaveFormat.TutorialPhaseThreeDone, SaveFormat.TutorialFreeFighterGiven, SaveFormat.RosterFirstRun, SaveFormat.MeleeMaxLevel, SaveFormat.RangedMaxLevel,
        SaveFormat.PlaceKey(0), SaveFormat.PlaceKey(11),
    ];

    // 10 and 11 are level-5 fighters (the top level of both kinds), 12 and 13 a level past the top; as level
    // numbers they lie about the number of levels; then the ends of the range.
    private static readonly int[] Values = [int.MinValue, -2, -1, 10, 11, 12, 13, 1_000_000, int.MaxValue];

    public static TheoryData<string, int> EveryKeyAndValue()
    {
        var data = new TheoryData<string, int>();
        foreach (var key in Keys)
        {
            foreach (var value in Values)
            {
                data.Add(key, value);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryKeyAndValue))]
    public void A_hostile_value_under_any_key_starts_a_sane_game(string key, int value)
    {
        var start = Before();
        start[key] = value;
        AssertSaneRun(start, seed: value ^ key.Length);
    }

    /// <summary>The store the hostile value is written into.</summary>
    protected abstract Dictionary<string, int> Before();

    /// <summary>The first frame of the game scene shows sane captions; then random play keeps every rule.</summary>
    internal static void AssertSaneRun(Dictionary<string, int> start, int seed) =>
        AssertSaneRun(HeadlessGame.MemoryStores(start), seed, string.Join(", ", start.Select(p => $"{p.Key}={p.Value}")));

    /// <summary>As above, on any store; <paramref name="firstFrame"/> looks at the game scene's first frame too.</summary>
    internal static void AssertSaneRun(Func<GameLog, IKeyValueStore> openStore, int seed, string context, Action<GameHost>? firstFrame = null)
    {
        var checkedFirstFrame = false;
        var result = new HeadlessGame
        {
            Seed = seed,
            Seconds = 5.0,
            OpenStore = openStore,
            AfterFrame = (_, host) =>
            {
                if (checkedFirstFrame || host.ActiveScene?.FindObjectOfType<UIController>() is not { } ui)
                {
                    return;
                }

                checkedFirstFrame = true;
                firstFrame?.Invoke(host);
                Assert.True(int.TryParse(ui.MoneyAmountStart.Text, NumberStyles.None, CultureInfo.CurrentCulture, out int _), $"money shows '{ui.MoneyAmountStart.Text}' ({context})");
                var levelNumber = ui.LevelNumber.Text.Split(' ')[^1];
                Assert.True(int.TryParse(levelNumber, NumberStyles.None, CultureInfo.CurrentCulture, out var level) && level >= 1, $"the level shows '{ui.LevelNumber.Text}' ({context})");
                var shop = host.ActiveScene.FindObjectOfType<BuyController>()!;
                Assert.True(shop.CurrentMeleePrice > 0 && shop.CurrentRangedPrice > 0, $"prices {shop.CurrentMeleePrice}, {shop.CurrentRangedPrice} ({context})");
            },
        }.Run();
        Assert.True(result.Passed, $"{result} with {context}");
        Assert.True(checkedFirstFrame, "the game scene never came up");
    }
}

public sealed class HostileValuesOnAFirstRun : HostileValueCases
{
    protected override Dictionary<string, int> Before() => [];
}

public sealed class HostileValuesOnAVeteransStore : HostileValueCases
{
    protected override Dictionary<string, int> Before() => new(Progress.Veteran(places: [(0, PlaceValue.Pack(0, false)), (1, PlaceValue.Pack(0, true)), (5, PlaceValue.Pack(2, false))]).Flushed);
}

/// <summary>Hostile stores that take more than one value to make.</summary>
public sealed class HostileStoreTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void A_full_board_from_the_store_still_starts_the_tutorial(int placeValue)
    {
        // Every place taken, and the tutorial's free fighter not yet given: there is no place to give it on.
        var start = new Dictionary<string, int>();
        for (var i = 0; i < 12; i++)
        {
            start[SaveFormat.PlaceKey(i)] = placeValue;
        }

        HostileValueCases.AssertSaneRun(start, seed: placeValue);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(-5, -3)]
    [InlineData(int.MinValue, int.MinValue)]
    public void A_win_from_a_negative_level_index_moves_on_from_the_level_shown(int levelIndex, int wins)
    {
        var store = Progress.Veteran(places: [(0, PlaceValue.Pack(5, false)), (1, PlaceValue.Pack(5, false)), (2, PlaceValue.Pack(5, true)), (3, PlaceValue.Pack(5, true))]);
        store.SetInt(SaveFormat.LevelIndex, levelIndex);
        store.SetInt(SaveFormat.AbsoluteLevel, wins);
        using var game = Progress.Game(store);
        Assert.Equal(0, game.Find<MainGameController>().CurrentLevel.Value);

        game.Find<MainGameController>().StartGame();
        game.StepUntil(() => !game.Find<NewFightController>().IsFighting, maxSeconds: 60f);

        Assert.Equal(1, game.Store.GetInt(SaveFormat.LevelIndex));
        Assert.Equal(1, game.Store.GetInt(SaveFormat.AbsoluteLevel));
    }

    [Theory]
    [InlineData(SaveFormat.MeleeBought, GirlType.Melee)]
    [InlineData(SaveFormat.RangedBought, GirlType.Ranged)]
    public void A_bought_count_at_the_top_of_the_range_keeps_the_top_price(string key, GirlType kind)
    {
        var store = Progress.Veteran(money: 1_000_000);
        store.SetInt(key, int.MaxValue);
        using var game = Progress.Game(store);
        var shop = game.Find<BuyController>();
        var top = kind == GirlType.Melee ? shop.Prices[^1] : shop.RangedPrices[^1];

        shop.BuyGirl(kind);
        game.Step(2);

        Assert.Equal(int.MaxValue, game.Store.GetInt(key));
        Assert.Equal(top, kind == GirlType.Melee ? shop.CurrentMeleePrice : shop.CurrentRangedPrice);
        Assert.Equal(1_000_000 - top, game.Find<MoneyController>().MoneyAmount);
    }
}
