using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Shop;

/// <summary>What a player sees pressing a buy control with no free place: the control looks unavailable and a caption says why.</summary>
public sealed class FullBoardTests
{
    private const int Places = BoardLayout.Columns * BoardLayout.Rows;

    public static TheoryData<string, bool, int, string> Presses => new()
    {
        // The paid control, with money for it, in each shape and language.
        { "BuyMelee", false, 5000, "en" },
        { "BuyRanged", true, 5000, "ru" },
        { "BuyMelee", true, 5000, "tr" },

        // The advertisement twin, with no money: no advertisement may start that could only give nothing.
        { "BuyMeleeAd", false, 0, "en" },
        { "BuyRangedAd", true, 0, "en" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_buy_press_on_a_full_board_buys_nothing_and_says_why_until_a_merge_frees_a_place(string buttonName, bool portrait, int money, string language)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.WalletFirstRun, 1);
        store.SetInt(SaveFormat.Money, money);
        using var fixture = new GameSceneFixture(store, skipTutorial: true, width: portrait ? 540 : 1280, height: portrait ? 960 : 720, language: language);

        // Two melee twins at the front; every other fighter differs from every other.
        for (var i = 0; i < Places; i++)
        {
            fixture.WithFighter(i, i < 2 ? 0 : 1 + ((i - 2) / 2), ranged: i >= 2 && (i % 2) == 1);
        }

        fixture.Load(portrait);
        fixture.Game.StepSeconds(1f);
        var notice = fixture.Game.Find<FullBoardNotice>();
        var button = fixture.Button(buttonName);
        var expected = GameData.LoadLocalization() is var texts && texts.SetLanguage(language) ? texts.Translate(FullBoardNotice.TextKey) : null;
        Assert.False(string.IsNullOrEmpty(expected));
        Assert.NotEqual(FullBoardNotice.TextKey, expected);
        Assert.True(button.IsVisible, $"{buttonName} is not on screen");
        Assert.True(button.Layout!.EffectiveOpacity < 0.6f, $"{buttonName} looks available on a full board");
        Assert.Equal(string.Empty, notice.Shown);

        var bought = (store.GetInt(SaveFormat.MeleeBought), store.GetInt(SaveFormat.RangedBought));
        fixture.Press(button);

        Assert.Equal(expected, notice.Shown);
        Assert.Equal(money, fixture.Wallet.MoneyAmount);
        Assert.Equal(bought, (store.GetInt(SaveFormat.MeleeBought), store.GetInt(SaveFormat.RangedBought)));
        Assert.Equal(0, fixture.Game.Ads.RewardedRequests);
        Assert.DoesNotContain(fixture.Analytics.Events, e => e.Name.StartsWith("AD_", StringComparison.Ordinal));

        // The caption goes after a moment; a merge frees a place and the controls come back.
        fixture.Game.StepSeconds(notice.Seconds + 0.5f);
        Assert.Equal(string.Empty, notice.Shown);
        fixture.Drag(1, 0);
        fixture.Game.Step();
        Assert.Equal(1f, button.Layout!.EffectiveOpacity, 3);

        fixture.Press(button);
        fixture.Game.Step(2);
        Assert.Equal(string.Empty, notice.Shown);
        Assert.NotEqual(bought, (store.GetInt(SaveFormat.MeleeBought), store.GetInt(SaveFormat.RangedBought)));
        Assert.False(fixture.Roster.CanAddGirl());
    }
}
