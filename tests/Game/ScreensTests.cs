/*
 * Drives the game's scenes without a window and checks what the screens, panels, collection,
 * gallery and tutorial show. A test seeds a MemoryStore, loads a scene through GameSceneFixture,
 * acts by calling a controller or pressing a button, steps frames, and then reads scene objects or
 * stored values. Seeding has to come before Load, because the scene reads its saved state as it
 * starts. Tests that hand one store to several fixtures in turn play successive launches of the
 * game. Tap and FakeFight stand in for the keyboard and for a running fight.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class ScreensTests
{
    /// <summary>
    /// The number is the position in the screens array of the one expected to show. With -1 no
    /// position matches, so all four screens must get Hide.
    /// </summary>
    [Theory]
    [InlineData(UIType.Start, 0)]
    [InlineData(UIType.InGame, 1)]
    [InlineData(UIType.Win, 2)]
    [InlineData(UIType.Lose, 3)]
    [InlineData((UIType)9, -1)]
    public void Each_screen_change_fires_show_on_one_screen_and_hide_on_the_other_three(UIType type, int shown)
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).Load();
        // The order has to match the numbers in the cases: Start is 0, InGame 1, Win 2 and Lose 3.
        var screens = new[] { "StartScreen", "InGameScreen", "WinScreen", "LoseScreen" }
            .Select(n => fixture.Scene.FindObject(n)!.GetComponent<AnimationController>()!).ToArray();

        fixture.Game.Find<UIController>().SetUI(type);

        // No frame is stepped after SetUI, so the triggers are read just as it left them.
        for (var i = 0; i < screens.Length; i++)
        {
            Assert.Equal(i == shown, screens[i].IsTriggerSet("Show"));
            Assert.Equal(i != shown, screens[i].IsTriggerSet("Hide"));
        }
    }

    /// <summary>
    /// Of the settings tried, a missing value and 1 show the switch as on, while 0 and 7 show it as
    /// off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void The_sound_switch_shows_the_stored_setting_and_each_press_flips_it(int? stored, bool shownOn)
    {
        var store = new MemoryStore();
        // The null case writes neither key, so the scene loads from an empty wallet and sound
        // setting.
        if (stored is { } value)
        {
            store.SetInt(SaveFormat.WalletFirstRun, 1);
            store.SetInt(SaveFormat.Audio, value);
        }

        using var fixture = new GameSceneFixture(store, skipTutorial: true).Load();
        var on = fixture.Scene.FindObject("SettingsPanel")!.Transform.FindDeep("Sound")!.Find("On")!.SceneObject;
        Assert.Equal(shownOn, on.ActiveSelf);

        var ui = fixture.Game.Find<UIController>();
        // The panel is given half a second to open, because the press goes through the pointer at
        // the button's place on screen.
        ui.SettingsAnimator.SetTrigger("Show");
        fixture.Game.StepSeconds(0.5f);
        var sound = fixture.Button("Sound");
        fixture.Press(sound);
        // A press writes the opposite of what was shown, not of the raw number: a stored 7 shows
        // off, the first press stores 1 and the second stores 0.
        Assert.Equal(shownOn ? 0 : 1, store.GetInt(SaveFormat.Audio));
        Assert.Equal(!shownOn, on.ActiveSelf);
        fixture.Press(sound);
        Assert.Equal(shownOn ? 1 : 0, store.GetInt(SaveFormat.Audio));
    }

    /// <summary>
    /// The only language has no entries, so the word comes out empty and just the space and the
    /// number remain. The stored level counts from zero: 2 is shown as 3.
    /// </summary>
    [Fact]
    public void A_missing_translation_leaves_a_blank_before_the_number()
    {
        var localization = new Localization();
        localization.AddLanguage("xx", "Nowhere", new Dictionary<string, string>());
        var store = new MemoryStore();
        store.SetInt(SaveFormat.AbsoluteLevel, 2);
        // The harness is built directly because GameSceneFixture always loads the game's own
        // localization.
        using var game = new GameHarness(GameScenes.CreateRegistry(), store, localization: localization);
        game.Load(SceneOpener.DesktopSceneIndex);
        game.Step();

        Assert.Equal(" 3", game.Scene.FindObject("LevelCaption")!.GetComponentInChildren<TextLabel>()!.Text);
    }

    /// <summary>
    /// The second announcement comes 0.2 s after the first, while the first is still under way. The
    /// checks at the end run 1 s after the first, so a late change by it would show up as the wrong
    /// portrait.
    /// </summary>
    [Fact]
    public void Two_announcements_in_half_a_second_hide_twice_then_show_the_later_portrait()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).Load();
        var ui = fixture.Game.Find<UIController>();
        var first = new Sprite("First");
        var second = new Sprite("Second");

        ui.ShowNewGirl(first);
        fixture.Game.StepSeconds(0.2f);
        ui.ShowNewGirl(second);
        Assert.True(ui.NewGirlPanelAnimator.IsTriggerSet("Hide"));
        fixture.Game.StepSeconds(0.8f);

        Assert.Same(second, ui.NewGirlImage.Sprite);
        Assert.True(PanelAnimationGraph.IsShown(ui.NewGirlPanelAnimator));
    }

    /// <summary>
    /// FakeFight raises its events synchronously, so the slider can be read without stepping a
    /// frame. The total becomes the slider's maximum and the remaining health its value.
    /// </summary>
    [Fact]
    public void The_health_bars_follow_the_fight_totals()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).Load();
        var ui = fixture.Game.Find<UIController>();
        var fight = new FakeFight();
        ui.SubscribeFight(fight);

        fight.Raise(200f, 150f);

        Assert.Equal(200f, ui.AllyHealthSlider.MaxValue);
        Assert.Equal(150f, ui.AllyHealthSlider.Value);
    }

    /// <summary>
    /// The board holds a melee fighter of level 1 and a ranged one of level 0. Reaching a level
    /// also unlocks those below it, so melee 0 and 1 and the first ranged index are open, and the
    /// remaining cells read "???".
    /// </summary>
    [Fact]
    public void The_collection_unlocks_the_fighters_reached_and_pages_without_wrapping()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 1, false).WithFighter(1, 0, true).Load();
        var ui = fixture.Game.Find<UIController>();
        var cells = ui._collectionCells;

        ui.UpdateGirlsCollection();
        var unlocked = cells.Where(c => !c.Hide.ActiveSelf).Select(c => c.Index).Order().ToArray();
        Assert.Equal([0, 1, GameContent.Default.RangedIndex(0)], unlocked);
        Assert.All(cells.Where(c => c.Hide.ActiveSelf), c => Assert.Equal("???", c.Name.Text));

        ui.ShowGirlsCollectionButton.Click();
        Assert.Equal(0, ui.CurrentCollectionPage);
        Assert.False(ui.PreviousPageButton.Interactable);
        Assert.True(ui.NextPageButton.Interactable);
        // Calling the method directly passes by the disabled button, so this checks the method's
        // own lower bound.
        ui.PreviousPage();
        Assert.Equal(0, ui.CurrentCollectionPage);
        // From page 0 the last page is reached after length - 1 calls, so three of these calls
        // push past the end and must change nothing.
        for (var i = 0; i < ui._girlsPages.Length + 2; i++)
        {
            ui.NextPage();
        }

        Assert.Equal(ui._girlsPages.Length - 1, ui.CurrentCollectionPage);
        // The content has to stand at the last page's X already, as no frame is stepped after
        // paging.
        Assert.Equal(ui._girlsPages[^1].X, ui._contentTransform.AnchoredPosition.X);
        Assert.True(ui.PreviousPageButton.Interactable);
        Assert.False(ui.NextPageButton.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collection_page_shows_one_kind_per_line_with_the_levels_in_order(bool portrait)
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).Load(portrait);
        var ui = fixture.Game.Find<UIController>();
        ui.ShowGirlsCollectionButton.Click();
        // The panel gets a second to open before the cells' screen rectangles are read.
        fixture.Game.StepSeconds(1f);
        var firstRanged = GameContent.Default.RangedIndex(0);
        // Cell indices run through the melee levels first, and those from firstRanged on are
        // ranged, so firstRanged + 2 is ranged level 2. The first six cells make up one page: two
        // kinds with three levels each.
        var page = ui._collectionCells.Take(6).Select(c => (Ranged: c.Index >= firstRanged, Level: c.Index >= firstRanged ? c.Index - firstRanged : c.Index, Rect: c.GetComponent<LayoutRect>()!.ScreenRect)).ToList();

        // Upright the kinds are columns and the levels go down; lying wide the kinds are rows and the levels go right.
        var lines = page.GroupBy(c => MathF.Round(portrait ? c.Rect.X : c.Rect.Y)).ToList();
        // Positions were rounded to whole units for grouping, so small float differences do not
        // split a line in two.
        Assert.Equal(2, lines.Count);
        foreach (var line in lines)
        {
            Assert.Single(line.Select(c => c.Ranged).Distinct());
            // Screen Y grows upwards, so descending Y reads a column from top to bottom.
            var inReadingOrder = portrait ? line.OrderByDescending(c => c.Rect.Y) : line.OrderBy(c => c.Rect.X);
            Assert.Equal([0, 1, 2], inReadingOrder.Select(c => c.Level));
        }
    }

    /// <summary>
    /// A fighter of level n unlocks n + 1 portraits of its kind. Levels 4 and 3 give 5 + 4 = 9,
    /// exactly one full page; levels 5 and 5 give 12, which needs two pages, and going back from
    /// page 0 then wraps to page 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(4, 3, 1, 1, 0)]
    [InlineData(5, 5, 2, 2, 1)]
    public void The_gallery_pages_nine_portraits_at_a_time_and_wraps(int meleeLevel, int rangedLevel, int pages, int dots, int afterBack)
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        // Levels 0 and 0 would still unlock two portraits, so the empty gallery is made by seeding
        // no fighter at all.
        if (pages > 0)
        {
            fixture.WithFighter(0, meleeLevel, false).WithFighter(1, rangedLevel, true);
        }

        // Load returns the fixture itself, so this using disposes it, and the seeding above is
        // done before the scene loads.
        using (fixture.Load())
        {
            var gallery = fixture.Game.Find<UI.UnlockedGirlsList>();
            gallery.Open();
            Assert.Equal(pages, gallery.PagesCount);
            // An empty gallery still keeps one dot.
            Assert.Equal(Math.Max(1, dots), gallery.progressDots.Count);
            Assert.Equal((pages > 1, pages > 1), (gallery.buttonBack.Interactable, gallery.buttonNext.Interactable));

            gallery.BackAction();
            Assert.Equal(afterBack, gallery.ActivePage);
            // With two pages the three steps run from 1 to 0, 1 and 0 again, where nine portraits
            // show. With one page the gallery stays on page 0.
            gallery.NextAction();
            gallery.NextAction();
            gallery.NextAction();
            var portraits = (meleeLevel + 1) + (rangedLevel + 1);
            // An unused slot is recognised by its fully transparent image.
            var shown = gallery.girlImages.Count(i => i.Color.A > 0f);
            Assert.Equal(pages == 0 ? 0 : Math.Min(9, portraits - (gallery.ActivePage * 9)), shown);
            // Half a second after the last step the button must be back at its normal size, to
            // three decimals.
            fixture.Game.StepSeconds(0.5f);
            Assert.Equal(1f, gallery.buttonNext.Transform.LocalScale.Y, 3);
        }
    }

    /// <summary>
    /// The merge step needs a twin for the free brawler: a mage bought first keeps the buy step (its hand on the
    /// brawler's button), and the brawler bought then moves the tutorial on.
    /// </summary>
    [Fact]
    public void A_mage_bought_first_keeps_the_tutorial_on_its_buy_step_until_the_brawler_has_a_twin()
    {
        using var fixture = new GameSceneFixture().Load();
        fixture.Game.StepSeconds(1f);
        Assert.True(fixture.Scene.FindObject("TutorialBuy")!.ActiveSelf);

        fixture.Press(fixture.Button("BuyRanged"));
        fixture.Game.Step(3);
        // The two taken places are those of the free brawler and the bought mage.
        Assert.Equal(2, Enumerable.Range(0, 12).Count(i => fixture.Place(i).IsTaken));
        Assert.True(fixture.Scene.FindObject("TutorialBuy")!.ActiveSelf);
        Assert.False(fixture.Scene.FindObject("TutorialMerge")!.ActiveSelf);

        fixture.Press(fixture.Button("BuyMelee"));
        fixture.Game.Step(3);
        Assert.False(fixture.Scene.FindObject("TutorialBuy")!.ActiveSelf);
        Assert.True(fixture.Scene.FindObject("TutorialMerge")!.ActiveSelf);
        Assert.Equal(SaveFormat.Set, fixture.Store.GetInt(SaveFormat.TutorialPhaseOneDone));
    }

    [Fact]
    public void The_tutorial_resumes_where_the_player_left_it_and_gives_one_free_fighter()
    {
        // Each block below is one launch over this store, so only what was saved carries over from
        // one to the next.
        var store = new MemoryStore();
        using (var first = new GameSceneFixture(store).Load())
        {
            Assert.True(first.Scene.FindObject("TutorialBuy")!.ActiveSelf);
        }

        // Left during Buy: Buy again, and still only the one free fighter.
        using (var again = new GameSceneFixture(store).Load())
        {
            Assert.True(again.Scene.FindObject("TutorialBuy")!.ActiveSelf);
            Assert.Single(Enumerable.Range(0, 12), i => again.Place(i).IsTaken);
            again.Press(again.Button("BuyMelee"));
            again.Game.Step(2);
        }

        // Left during Merge: Merge, with the board input on.
        using (var merge = new GameSceneFixture(store).Load())
        {
            Assert.True(merge.Scene.FindObject("TutorialMerge")!.ActiveSelf);
            Assert.True(merge.Game.Find<NewCameraRaycastController>().IsActivated);
            // The bought brawler stands on place 1 and is dropped on its twin on place 0, which
            // merges them.
            merge.Drag(1, 0);
        }

        // Merged and left before fighting: nothing shows; the first fight ends the tutorial.
        using (var fight = new GameSceneFixture(store).Load())
        {
            Assert.All(new[] { "TutorialBuy", "TutorialMerge", "TutorialFight" }, n => Assert.False(fight.Scene.FindObject(n)!.ActiveSelf));
            fight.Flow.StartGame();
            Assert.Equal(1, store.GetInt(SaveFormat.TutorialPhaseThreeDone));
        }
    }

    [Fact]
    public void A_fight_takes_the_tutorial_away_even_when_its_fight_phase_was_done_before()
    {
        // A fight was started (with the key) while buying was still to learn: the fight phase counts as done,
        // and the next start teaches buying and merging and then shows the fight phase once more.
        var store = new MemoryStore();
        store.SetInt(SaveFormat.TutorialPhaseThreeDone, 1);
        using var fixture = new GameSceneFixture(store).Load();
        fixture.Game.StepSeconds(1f);
        fixture.Press(fixture.Button("BuyMelee"));
        fixture.Game.Step(2);
        fixture.Drag(1, 0);
        // The fight step is not there straight after the merge, so the test lets 3.5 s pass before
        // looking for it.
        fixture.Game.StepSeconds(3.5f);
        Assert.True(fixture.Scene.FindObject("TutorialFight")!.ActiveSelf);

        fixture.Press(fixture.Button("Fight"));

        Assert.True(fixture.Flow.IsGameStarted);
        Assert.All(new[] { "TutorialBuy", "TutorialMerge", "TutorialFight" }, n => Assert.False(fixture.Scene.FindObject(n)!.ActiveSelf));
    }

    [Fact]
    public void Space_starts_the_fight_only_while_its_control_shows_and_escape_closes_the_open_panel()
    {
        // A fighter is put on place 5 so that the player has someone to fight with.
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 5, false).Load();
        var ui = fixture.Game.Find<UIController>();
        ui.SettingsAnimator.SetTrigger("Show");
        fixture.Game.StepSeconds(0.5f);
        Tap(fixture, Key.Escape);
        fixture.Game.StepSeconds(0.5f);
        Assert.False(PanelAnimationGraph.IsShown(ui.SettingsAnimator));

        Tap(fixture, Key.Space);
        Assert.True(fixture.Flow.IsGameStarted);
        fixture.Game.StepSeconds(0.5f);
        // Start events are counted before the second Space and compared after it, so an unchanged
        // count means no second start.
        var starts = fixture.Analytics.Events.Count(e => e.Name.StartsWith("Start_Level", StringComparison.Ordinal));
        Tap(fixture, Key.Space);
        Assert.Equal(starts, fixture.Analytics.Events.Count(e => e.Name.StartsWith("Start_Level", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Steps a frame after the press and another after the release. Without the first step the
    /// release would overwrite the press before a frame could see it.
    /// </summary>
    private static void Tap(GameSceneFixture fixture, Key key)
    {
        fixture.Game.Host.Input.SetKey(key, true);
        fixture.Game.Step();
        fixture.Game.Host.Input.SetKey(key, false);
        fixture.Game.Step();
    }

    private sealed class FakeFight : IFightController
    {
        public event Action<float>? OnAllyHealthInit;

        public event Action<float>? OnEnemyHealthInit;

        public event Action<float>? OnAllyHealthUpdate;

        public event Action<float>? OnEnemyHealthUpdate;

        /// <summary>
        /// Sends the totals before the remaining health, so a listener knows the maximum before the
        /// value arrives. Both sides get the same numbers, and an event without listeners is
        /// skipped.
        /// </summary>
        public void Raise(float total, float remaining)
        {
            OnAllyHealthInit?.Invoke(total);
            OnEnemyHealthInit?.Invoke(total);
            OnAllyHealthUpdate?.Invoke(remaining);
            OnEnemyHealthUpdate?.Invoke(remaining);
        }
    }
}
