/*
 * Covers what a player does with the board outside the fight: selling a fighter on the sell slot,
 * merging all twins at once, and reading the collection, the gallery and the statistics. Most
 * tests put fighters on numbered places, load the scene, then drive the pointer or press buttons
 * and compare the scene with the saved values. A sale is a fixed sequence: PickUp lifts the
 * fighter, DragOntoSellSlot carries it over the slot, and releasing the pointer followed by a
 * couple of frames completes it. Tests about lasting progress load a second fixture on the same
 * MemoryStore, as a restart of the game would. Twelve places, 0 to 11, make up the board.
 */
using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class FullBoardTests
{
    private static Balance Data => GameContent.Default.Balance;

    /// <summary>
    /// A place with no saved value reads as PlaceValue.Empty, so a place never used needs no
    /// special case. The tests expect -1 for a free place and a packed level and kind for a taken
    /// one.
    /// </summary>
    private static int Saved(GameSceneFixture fixture, int place) => fixture.Store.GetInt(SaveFormat.PlaceKey(place), PlaceValue.Empty);

    /// <summary>With a fighter lifted, moves the pointer in steps to the middle of the sell slot as drawn.</summary>
    private static void DragOntoSellSlot(GameSceneFixture fixture, SellSlot slot)
    {
        // The drag starts where the pointer already is, so PickUp has to come first; otherwise the
        // pointer would cross the screen with nothing in hand.
        var from = fixture.Game.Pointer.Position;
        var to = slot.Face.ScreenRect.Center;
        // Counting from 1 to 6 gives the fractions 1/6 to 6/6, so the last step ends exactly on
        // the middle of the slot. A frame runs after each move, letting the game see the fighter
        // travel instead of jump.
        for (var i = 1; i <= 6; i++)
        {
            fixture.Game.Pointer.MoveTo(Vector2.Lerp(from, to, i / 6f));
            fixture.Game.Step();
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_fighter_dropped_on_the_sell_slot_pays_half_its_least_cost_and_frees_its_place(int level, bool ranged)
    {
        // The second fighter is needed for the sale to go through, because the last one on the
        // board is refused. It also shows that the neighbour's saved place is left alone.
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, level, ranged).WithFighter(1, 0, false).Load();
        var slot = fixture.Game.Find<SellSlot>();
        var money = fixture.Wallet.MoneyAmount;
        // Two twins make one fighter of the next level, so a fighter of level n is worth at least
        // 2^n fighters of level 0. For the ranged case of level 3 that is 8 times the first ranged
        // price, then times the selling share. The cast drops any fraction.
        var expected = (int)((ranged ? Data.RangedPrices[0] : Data.MeleePrices[0]) * Math.Pow(2, level) * Data.Selling.Share);
        var sold = fixture.PickUp(0);

        DragOntoSellSlot(fixture, slot);
        Assert.True(slot.IsLit);
        Assert.Equal($"+{expected}", slot.PriceLabel!.Text);
        // Over the slot no place is selected, so the release cannot also put the fighter down on
        // the board.
        Assert.Null(sold.SelectedPlace);

        // The slot is drawn over the world: the fighter about to be sold is drawn once more over it.
        Assert.Same(sold.SceneObject, fixture.Scene.FindSystem<Renderables>()!.OverInterface);

        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);
        Assert.False(sold.IsAlive);
        Assert.False(fixture.Place(0).IsTaken);
        Assert.Equal(-1, Saved(fixture, 0));
        Assert.Equal(PlaceValue.Pack(0, false), Saved(fixture, 1));
        Assert.Equal(money + expected, fixture.Wallet.MoneyAmount);
        // The money must reach the store as well as the wallet, or a reload after the sale would
        // lose both the fighter and its price.
        Assert.Equal(money + expected, fixture.Store.GetInt(SaveFormat.Money));
        Assert.False(slot.IsLit);

        // A sale is not money earned in the level: the bonus wheel does not multiply it.
        Assert.Equal(0, fixture.Wallet._currentReward);
        Assert.Equal(0, fixture.Store.GetInt(SaveFormat.MoneyEarned));
    }

    [Fact]
    public void A_fighter_carried_over_the_slot_and_back_to_the_board_is_not_sold()
    {
        // With two fighters on the board the slot accepts a sale, so what prevents it here is only
        // the way back to place 5.
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 2, false).WithFighter(11, 0, true).Load();
        var slot = fixture.Game.Find<SellSlot>();
        var money = fixture.Wallet.MoneyAmount;
        var fighter = fixture.PickUp(0);
        DragOntoSellSlot(fixture, slot);
        Assert.True(slot.IsLit);
        fixture.DragTo(5);
        Assert.False(slot.IsLit);
        // Leaving the slot must clear the price too, or the board would go on offering a sale that
        // is no longer on.
        Assert.Equal(string.Empty, slot.PriceLabel!.Text);
        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);

        Assert.True(fighter.IsAlive);
        Assert.Equal(fighter, fixture.FighterOn(5));
        Assert.Equal(money, fixture.Wallet.MoneyAmount);
        // The extra drawing over the interface belongs to a fighter held above the slot; left set,
        // it would keep this one drawn on top of the buttons.
        Assert.Null(fixture.Scene.FindSystem<Renderables>()!.OverInterface);
    }

    /// <summary>
    /// A squad of none could only lose: the last fighter dropped on the slot goes back to its place, and the player
    /// is told why while it hangs there and a moment after the release, in their language.
    /// </summary>
    [Theory]
    [InlineData("en", "Your last fighter cannot be sold")]
    [InlineData("ru", "Последнего бойца нельзя продать")]
    [InlineData("tr", "Son savaşçın satılamaz")]
    public void The_last_fighter_on_the_board_is_not_for_sale_and_the_board_says_so(string language, string line)
    {
        using var fixture = new GameSceneFixture(skipTutorial: true, language: language).WithFighter(4, 1, false).Load();
        var slot = fixture.Game.Find<SellSlot>();
        var notice = fixture.Game.Find<FullBoardNotice>();
        var money = fixture.Wallet.MoneyAmount;
        var fighter = fixture.PickUp(4);
        Assert.Equal(string.Empty, notice.Shown);
        DragOntoSellSlot(fixture, slot);
        // Refusing is a state of its own: the slot stays unlit, so it does not promise a sale, and
        // IsRefusing tells it apart from a slot with nothing over it.
        Assert.False(slot.IsLit);
        Assert.True(slot.IsRefusing);
        Assert.Equal(line, notice.Shown);

        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);
        Assert.True(fighter.IsAlive);
        Assert.Equal(fighter, fixture.FighterOn(4));
        Assert.Equal(PlaceValue.Pack(1, false), Saved(fixture, 4));
        Assert.Equal(money, fixture.Wallet.MoneyAmount);
        Assert.False(slot.IsRefusing);
        // The refusal ends with the release, but the notice runs on its own timer and is still
        // showing two frames later.
        Assert.Equal(line, notice.Shown);

        // The margin of 0.2 seconds takes the clock past the end of the notice, so the check does
        // not depend on the exact frame it disappears.
        fixture.Game.StepSeconds(notice.Seconds + 0.2f);
        Assert.Equal(string.Empty, notice.Shown);
    }

    /// <summary>
    /// What was reached stays unlocked: a ranged fighter bought and sold, and a melee level-2 made and then sold,
    /// still show in the collection and the gallery on the next level, beside the lone level-0 brawler left.
    /// </summary>
    [Fact]
    public void A_fighter_sold_or_merged_away_stays_unlocked_in_the_collection_and_the_gallery()
    {
        var store = new MemoryStore();
        using (var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(0, 0, false).WithFighter(1, 1, false).WithFighter(2, 1, false))
        {
            // The money is set before Load so that the wallet starts with enough for the ranged
            // fighter.
            store.SetInt(SaveFormat.Money, 1000);
            fixture.Load();
            var slot = fixture.Game.Find<SellSlot>();
            fixture.Press(fixture.Button("BuyRanged"));
            fixture.Game.Step(3);
            // The game chooses the place for a bought fighter, so the test looks for it. Single
            // also fails if the purchase added no ranged fighter or more than one.
            var bought = Enumerable.Range(0, 12).Single(i => fixture.FighterOn(i) is { IsRanged: true });
            // The two level-1 melee fighters become one of level 2 on place 2, the place they were
            // dropped together.
            fixture.Drag(1, 2);
            // Selling both leaves only the level-0 fighter on place 0, so nothing else on the next
            // board can account for the unlocked cards.
            foreach (var place in new[] { bought, 2 })
            {
                fixture.PickUp(place);
                DragOntoSellSlot(fixture, slot);
                fixture.Game.Pointer.Release();
                fixture.Game.Step(2);
            }

            Assert.Equal([0], Enumerable.Range(0, 12).Where(i => fixture.Place(i).IsTaken));
        }

        using var next = new GameSceneFixture(store).Load();
        next.Press(next.Button("Collection"));
        next.Game.StepSeconds(0.5f);
        var firstRanged = GameContent.Default.RangedIndex(0);
        var cards = next.Game.Find<UIController>()._collectionCells;
        // A locked card shows ??? in place of a name. Melee levels 0, 1 and 2 take the first
        // indices, and RangedIndex(0) gives the first ranged one. Order sorts the indices, so the
        // order of the cells does not matter.
        Assert.Equal([0, 1, 2, firstRanged], cards.Where(c => c.Name.Text != "???").Select(c => c.Index).Order());
        next.Press(next.Scene.FindObject("CollectionPanel")!.Transform.FindDeep("Close")!.SceneObject.GetComponent<Button>()!);
        next.Game.StepSeconds(0.5f);

        next.Press(next.Button("Gallery"));
        next.Game.StepSeconds(0.5f);
        var gallery = next.Scene.FindObject("GalleryPanel")!;
        // The gallery's slots Slot0 to Slot8 each have a Blank that covers them until they are
        // filled, so an inactive Blank counts as a picture. The four expected are the same four
        // fighters as in the collection.
        var filled = Enumerable.Range(0, 9).Count(i => !gallery.Transform.FindDeep("Slot" + i)!.Find("Blank")!.SceneObject.ActiveSelf);
        Assert.Equal(4, filled);
    }

    [Fact]
    public void Merge_all_merges_every_pair_of_twins_lowest_levels_first_until_none_is_left()
    {
        // Melee 0, 0, 0 and 1, ranged 0 and 0, and a lone ranged 2.
        using var fixture = new GameSceneFixture(skipTutorial: true)
            .WithFighter(0, 0, false).WithFighter(1, 0, false).WithFighter(2, 0, false).WithFighter(3, 1, false)
            .WithFighter(4, 0, true).WithFighter(6, 0, true).WithFighter(9, 2, true).Load();
        var button = fixture.Button("MergeAll");
        Assert.True(button.Interactable);
        var merged = 0;
        fixture.Roster.GirlMerged += _ => merged++;

        fixture.Press(button);
        fixture.Game.StepSeconds(2f);

        // The level-0 pairs first (the earlier place keeps the fighter), then the two melee of level 1 that made.
        var expected = new Dictionary<int, int>
        {
            [0] = PlaceValue.Pack(2, false),
            [2] = PlaceValue.Pack(0, false),
            [4] = PlaceValue.Pack(1, true),
            [9] = PlaceValue.Pack(2, true),
        };
        // Each place is checked, also those that were empty from the start: a place missing from
        // the dictionary must read -1 and be free, which catches a merged fighter left behind or
        // put in the wrong place.
        for (var place = 0; place < 12; place++)
        {
            Assert.Equal(expected.GetValueOrDefault(place, -1), Saved(fixture, place));
            Assert.Equal(expected.ContainsKey(place), fixture.Place(place).IsTaken);
        }

        // The three merges are 0 with 1, 4 with 6, and then the new level-1 fighter on 0 with the
        // one on 3. Place 2 stays as it is, since its third twin has no partner left.
        Assert.Equal(3, merged);
        Assert.Equal(2, fixture.Store.GetInt(SaveFormat.MeleeMaxLevel));
        Assert.Equal(3, fixture.Store.GetInt(SaveFormat.FightersMerged));
        Assert.False(button.Interactable);
    }

    [Fact]
    public void Merge_all_and_the_sell_slot_wait_for_the_end_of_the_tutorial()
    {
        using var fixture = new GameSceneFixture().Load();
        Assert.False(fixture.Scene.FindObject("MergeAll")!.ActiveInHierarchy);
        Assert.False(fixture.Scene.FindObject("SellSlot")!.ActiveInHierarchy);

        // The same two objects must show once the tutorial is done, which proves that the names
        // are right and that the tutorial is what hid them.
        using var taught = new GameSceneFixture(skipTutorial: true).Load();
        Assert.True(taught.Scene.FindObject("MergeAll")!.ActiveInHierarchy);
        Assert.True(taught.Scene.FindObject("SellSlot")!.ActiveInHierarchy);
    }

    [Fact]
    public void Merge_all_cannot_be_pressed_without_twins_nor_once_the_fight_has_started()
    {
        // Both fighters are of level 0 but of different kinds, so they are not twins.
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 0, false).WithFighter(1, 0, true).Load();
        var button = fixture.Button("MergeAll");
        Assert.False(button.Interactable);

        using var twins = new GameSceneFixture(skipTutorial: true).WithFighter(0, 1, false).WithFighter(1, 1, false).Load();
        Assert.True(twins.Button("MergeAll").Interactable);
        // The F key starts the fight here in place of the button. It is held for a few frames so
        // that the game sees it pressed, and then let go.
        twins.Game.Host.Input.SetKey(Key.F, true);
        twins.Game.Step(3);
        twins.Game.Host.Input.SetKey(Key.F, false);
        Assert.True(twins.Fight.IsFighting);
        // The call goes straight to the controller and not through the button, so the controller
        // itself must refuse during a fight; a greyed button alone would not be enough.
        twins.Game.Find<MergeAllController>().MergeAll();
        twins.Game.Step(3);
        Assert.Equal(PlaceValue.Pack(1, false), Saved(twins, 0));
        Assert.Equal(PlaceValue.Pack(1, false), Saved(twins, 1));
    }

    /// <summary>
    /// Twins at the top level grey "merge all" out; a press on it then says why, a press with nothing to merge at
    /// all says nothing, and the top-level fighters' badges are gold where the others' are not.
    /// </summary>
    [Fact]
    public void Merge_all_over_top_level_twins_says_why_it_is_grey_and_their_badges_are_gold()
    {
        // Levels are indices into the melee table, so the last index is the highest level and
        // there is nothing above it to merge into.
        var top = GameContent.Default.Balance.Melee.Length - 1;
        using var fixture = new GameSceneFixture(skipTutorial: true, language: "en")
            .WithFighter(0, top, false).WithFighter(1, top, false).WithFighter(2, 1, true).Load();
        var notice = fixture.Game.Find<FullBoardNotice>();
        var button = fixture.Button("MergeAll");
        Assert.False(button.Interactable);
        Assert.Equal(string.Empty, notice.Shown);

        // The press must still be noticed although the button is not interactable, because the
        // explanation is shown on just that press.
        fixture.Press(button);
        Assert.Equal("Top level: these two cannot merge", notice.Shown);
        Assert.Equal(top, fixture.FighterOn(0)!.GirlLevel);
        Assert.Equal(top, fixture.FighterOn(1)!.GirlLevel);

        // Plate reads the badge's background colour as text. It looks only at the first fixture,
        // so the lone fighter below has its badge read separately.
        string Plate(int place) => fixture.FighterOn(place)!.Transform.Find("LevelBadge")!.SceneObject.GetComponent<WorldText>()!.Background.ToString();
        Assert.Equal(Plate(0), Plate(1));
        Assert.NotEqual(Plate(0), Plate(2));

        // One top-level fighter without a twin: there is nothing to explain, so the notice stays
        // empty, yet its badge is as gold as in the pair.
        using var lone = new GameSceneFixture(skipTutorial: true, language: "en").WithFighter(0, top, false).WithFighter(1, 1, true).Load();
        lone.Press(lone.Button("MergeAll"));
        Assert.Equal(string.Empty, lone.Game.Find<FullBoardNotice>().Shown);
        Assert.Equal(Plate(0), lone.FighterOn(0)!.Transform.Find("LevelBadge")!.SceneObject.GetComponent<WorldText>()!.Background.ToString());
    }

    [Fact]
    public void The_statistics_count_fights_merges_money_earned_and_time_played()
    {
        var store = new MemoryStore();
        using (var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(0, 4, false).WithFighter(1, 4, false).Load())
        {
            // The two level-4 fighters become one of level 5, which gives the one merge counted
            // here and the best melee level read at the end.
            fixture.Drag(1, 0);
            Assert.Equal(1, store.GetInt(SaveFormat.FightersMerged));
            var before = fixture.Wallet.MoneyAmount;
            fixture.Press(fixture.Button("Fight"));
            fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 60f);
            fixture.Game.StepSeconds(1f);
            Assert.Equal((1, 0), (store.GetInt(SaveFormat.FightsWon), store.GetInt(SaveFormat.FightsLost)));
            Expect.Greater(fixture.Wallet.MoneyAmount, before);
            // Nothing was bought or sold after the fight began, so the money earned must equal the
            // growth of the wallet.
            Assert.Equal(fixture.Wallet.MoneyAmount - before, store.GetInt(SaveFormat.MoneyEarned));
        }

        var played = store.GetInt(SaveFormat.SecondsPlayed);
        // The length of the fight is not fixed, so the time played only has to lie within wide
        // bounds: above zero, and not much over the 60 seconds the fight may take.
        Assert.InRange(played, 2, 80);

        // A lost fight on the last level object with a lone fighter, and time that passes out of focus is not play.
        store.SetInt(SaveFormat.LevelIndex, Data.Levels.Length - 1);
        using var loser = new GameSceneFixture(store).WithFighter(0, 0, false).Load();
        // Three seconds without focus must add nothing to the saved time; focus has to return
        // before the fight so that the clock counts again.
        loser.Game.Host.SetFocus(false);
        loser.Game.StepSeconds(3f);
        Assert.Equal(played, store.GetInt(SaveFormat.SecondsPlayed));
        loser.Game.Host.SetFocus(true);
        loser.Press(loser.Button("Fight"));
        loser.Game.StepUntil(() => !loser.Fight.IsFighting, maxSeconds: 60f);
        // The second scene uses the same store, so its loss is added to the earlier win instead of
        // starting from zero.
        Assert.Equal((1, 1), (store.GetInt(SaveFormat.FightsWon), store.GetInt(SaveFormat.FightsLost)));
        Expect.Greater(store.GetInt(SaveFormat.SecondsPlayed), played);

        var statistics = loser.Game.Find<PlayerStatistics>();
        // Levels are zero-based, so 5 is the merged fighter of the first scene, kept although only
        // a level-0 one stands here. A kind never owned gives -1.
        Assert.Equal(5, statistics.HighestLevel(ranged: false));
        Assert.Equal(-1, statistics.HighestLevel(ranged: true));
    }

    [Fact]
    public void The_collection_ends_with_the_statistics_card()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.FightsWon, 12);
        store.SetInt(SaveFormat.FightsLost, 3);
        store.SetInt(SaveFormat.FightersMerged, 1234);
        store.SetInt(SaveFormat.MoneyEarned, 56789);
        store.SetInt(SaveFormat.SecondsPlayed, 3900);
        store.SetInt(SaveFormat.MeleeMaxLevel, 3);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).Load();
        fixture.Press(fixture.Button("Collection"));
        var next = fixture.Scene.FindObject("CollectionPanel")!.Transform.FindDeep("Next")!.SceneObject.GetComponent<Button>()!;
        var card = fixture.Scene.FindObject("StatisticsCard")!;
        // The card's grandparent is the window through which a page of the collection is seen. The
        // card exists on hidden pages too, so its being found does not show that it is in view.
        var window = card.Transform.Parent!.Parent!.SceneObject.GetComponent<LayoutRect>()!.ScreenRect;
        // Paging stops as soon as the card's middle lies inside the window, with six presses as
        // the limit so that a card never reached fails the check below instead of looping forever.
        for (var page = 0; page < 6 && !window.Contains(card.GetComponent<LayoutRect>()!.ScreenRect.Center); page++)
        {
            fixture.Press(next);
            fixture.Game.StepSeconds(0.5f);
        }

        Assert.True(window.Contains(card.GetComponent<LayoutRect>()!.ScreenRect.Center), "the statistics card is the collection's last page");
        string Value(string row) => card.Transform.Find(row + "Value")!.SceneObject.GetComponent<TextLabel>()!.Text;
        Assert.Equal("12", Value("StatWon"));
        Assert.Equal("3", Value("StatLost"));
        Assert.Equal("1,234", Value("StatMerged"));
        // The saved level 3 is zero-based and shown as Level 4. No ranged level was saved, so that
        // row shows a dash.
        Assert.Equal("Level 4", Value("StatBestMelee"));
        Assert.Equal("—", Value("StatBestRanged"));
        Assert.Equal("56,789", Value("StatMoney"));
        // 3900 seconds are one hour of 3600 and 300 more, which is five minutes, written with two
        // digits.
        Assert.Equal("1 h 05 min", Value("StatTime"));
        Assert.Equal("Fights won", card.Transform.Find("StatWon")!.SceneObject.GetComponent<TextLabel>()!.Text);

        // Each language groups the thousands its own way, switched while the card shows.
        foreach (var (language, money, merged) in new[] { ("ru", "56\u00A0789", "1\u00A0234"), ("tr", "56.789", "1.234"), ("en", "56,789", "1,234") })
        {
            fixture.Game.Host.Localization.SetLanguage(language);
            fixture.Game.Step();
            Assert.Equal((language, money, merged), (language, Value("StatMoney"), Value("StatMerged")));
        }
    }
}
