/*
 * Plays whole sessions of the desktop game through the harness: buttons are pressed, keys tapped
 * and the pointer moved, then the outcome is read from the scene, the store or the settings file.
 * Start builds a game from given window settings, while the tests of keys begin with
 * ShopGame.Start and a chosen amount of money. Input takes effect only when the game steps, so the
 * helpers step after feeding it. Restarts are imitated by disposing one game and loading the
 * settings again from the same temporary folder.
 */
using System.Globalization;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using MergeSquad.Tests.Shop;

namespace MergeSquad.Tests.Settings;

/// <summary>The settings panel's language and volume, the keyboard's shortcuts and the pointer's hand, played as the player does.</summary>
public sealed class DesktopHabitsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cases never share a
    /// settings file.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-habits-");

    /// <summary>
    /// Nothing exists at this path at first, so the first Load in a test has to cope with a missing
    /// file and give defaults.
    /// </summary>
    private string SettingsPath => Path.Combine(_folder.FullName, WindowSettings.FileName);

    /// <summary>
    /// The order is command line, then stored choice, then system. An unknown code such as "xx" or
    /// "klingon" is passed over rather than ending the search, and a system language without a
    /// translation, or the invariant culture "", gives "en".
    /// </summary>
    [Theory]
    [InlineData(null, null, "ru-RU", "ru")]
    [InlineData(null, null, "tr-TR", "tr")]
    [InlineData(null, null, "de-DE", "en")]
    [InlineData(null, null, "", "en")]
    [InlineData(null, "tr", "ru-RU", "tr")]
    [InlineData("en", "tr", "ru-RU", "en")]
    [InlineData("xx", "ru", "tr-TR", "ru")]
    [InlineData(null, "klingon", "tr-TR", "tr")]
    public void A_start_opens_in_the_command_lines_language_else_the_chosen_one_else_the_systems(string? commandLine, string? chosen, string system, string expected) =>
        Assert.Equal(expected, Language.StartingCode(commandLine, chosen, CultureInfo.GetCultureInfo(system)));

    [Fact]
    public void The_language_chosen_in_the_settings_survives_a_restart_and_the_command_line_still_wins()
    {
        // The block disposes the first game before the restart. Start makes a new host and a new
        // memory store, so the choice can only travel through the settings file.
        using (var first = Start(WindowSettings.Load(SettingsPath)))
        {
            Assert.Equal("Level 1", first.Find<UIController>().LevelNumber.Text);
            OpenSettings(first);
            first.Press(first.ButtonNamed("Language1"));

            Assert.Equal("Уровень 1", first.Find<UIController>().LevelNumber.Text);
            Assert.Equal("Звук", CaptionOf(first, "Sound"));
        }

        using (var restarted = Start(WindowSettings.Load(SettingsPath)))
        {
            Assert.Equal("Уровень 1", restarted.Find<UIController>().LevelNumber.Text);

            // The current language is the lit one.
            OpenSettings(restarted);
            Assert.Equal(InterfaceKit.Green, restarted.ButtonNamed("Language1").NormalColor);
            Assert.Equal(InterfaceKit.Blue, restarted.ButtonNamed("Language0").NormalColor);
        }

        // The file still says Russian here, so a Turkish caption proves that the command line
        // outranks it.
        using var overridden = Start(WindowSettings.Load(SettingsPath), commandLine: "tr");
        Assert.Equal("Seviye 1", overridden.Find<UIController>().LevelNumber.Text);
    }

    [Fact]
    public void The_volume_follows_a_press_and_a_drag_along_its_slider_and_is_kept_on_release()
    {
        using var game = Start(WindowSettings.Load(SettingsPath));
        OpenSettings(game);
        var track = game.ButtonNamed("Volume");
        var bar = game.Scene.FindObject("VolumeBar")!.GetComponent<Slider>()!.ScreenRect;
        // The row is taken from the bar's own centre, so the press lands on the bar whatever its
        // layout.
        var y = bar.Center.Y;

        // Pressed a quarter along the bar, dragged past its left end, brought back to three quarters.
        game.Pointer.Press(new(bar.X + (bar.Width * 0.25f), y));
        game.Step();
        Assert.Equal(0.25f, game.Host.Services.Get<WindowSettings>().Volume, 2);
        // 200 pixels past the left end must clamp to exactly 0 instead of going negative.
        game.Pointer.MoveTo(new(bar.X - 200f, y));
        game.Step();
        Assert.Equal(0f, game.Host.Services.Get<WindowSettings>().Volume);
        // The pointer also leaves the bar vertically by 40 pixels. While it is held, only its
        // horizontal position counts.
        game.Pointer.MoveTo(new(bar.X + (bar.Width * 0.75f), y + 40f));
        game.Step();
        game.Pointer.Release();
        game.Step();

        // Reads the file afresh, after the release has been stepped, so this checks what was
        // written and not the live settings object.
        Assert.Equal(0.75f, WindowSettings.Load(SettingsPath).Volume, 2);
        Assert.Equal(0.75f, game.Scene.FindObject("VolumeBar")!.GetComponent<Slider>()!.NormalizedValue, 2);
        Assert.True(track.IsVisible);

        // The sound switch is the stored setting it always was, beside the volume.
        game.Press(game.ButtonNamed("Sound"));
        // Start stored 1 for the sound, so one press leaves 0.
        Assert.Equal(0, game.Store.GetInt(SaveFormat.Audio));
    }

    [Fact]
    public void One_and_two_buy_space_fights_and_escape_opens_and_closes_the_settings()
    {
        // 60 covers the first melee and the first ranged price together, so both keys must buy
        // outright.
        using var game = ShopGame.Start(money: 60);
        var squad = game.SquadSize();
        var settings = game.Find<UIController>().SettingsAnimator;

        Tap(game, Key.Digit1);
        Tap(game, Key.Digit2);
        Assert.Equal(squad + 2, game.SquadSize());
        Assert.Equal((1, 1), (game.Store.GetInt(SaveFormat.MeleeBought), game.Store.GetInt(SaveFormat.RangedBought)));
        var balance = GameContent.Default.Balance;
        // Index 0 applies to both because nothing of either kind had been bought. The expected sum
        // comes from the balance data, so changed prices don't break the test as long as 60 still
        // covers both.
        Assert.Equal(60 - balance.MeleePrices[0] - balance.RangedPrices[0], game.Find<MoneyController>().MoneyAmount);

        // The first fighter of a kind is announced; Esc closes the announcement first.
        game.StepSeconds(1f);
        var announcement = game.Find<UIController>().NewGirlPanelAnimator;
        Assert.True(PanelAnimationGraph.IsShown(announcement));
        // This Escape must be used up by the announcement: the settings are checked to be still
        // closed, and only the next Escape opens them.
        Tap(game, Key.Escape);
        game.StepSeconds(0.5f);
        Assert.False(PanelAnimationGraph.IsShown(announcement));
        Assert.False(PanelAnimationGraph.IsShown(settings));

        // With the settings open the keys act on nothing behind them.
        Tap(game, Key.Escape);
        game.StepSeconds(0.5f);
        Assert.True(PanelAnimationGraph.IsShown(settings));
        // The squad size and the unstarted fight are both compared with the state before the panel
        // opened, since a shortcut that leaked through would change one of them.
        Tap(game, Key.Digit1);
        Tap(game, Key.Space);
        Assert.Equal(squad + 2, game.SquadSize());
        Assert.False(game.Find<MainGameController>().IsGameStarted);

        Tap(game, Key.Escape);
        game.StepSeconds(0.5f);
        Assert.False(PanelAnimationGraph.IsShown(settings));
        // The same key that was ignored a moment ago now works, so closing the panel has to give
        // the shortcuts back.
        Tap(game, Key.Space);
        Assert.True(game.Find<MainGameController>().IsGameStarted);
    }

    /// <summary>The new fighter's card covers no control: Space starts the fight at the first press while it shows, and puts it away.</summary>
    [Fact]
    public void Space_starts_the_fight_while_the_new_fighters_card_shows()
    {
        using var game = ShopGame.Start(money: 60);
        Tap(game, Key.Digit2);
        game.StepSeconds(1f);
        var announcement = game.Find<UIController>().NewGirlPanelAnimator;
        Assert.True(PanelAnimationGraph.IsShown(announcement));

        Tap(game, Key.Space);
        // Checked straight after the tap, with no wait, so the press may not be spent on closing
        // the card alone. The card then gets half a second to finish its closing animation.
        Assert.True(game.Find<MainGameController>().IsGameStarted);
        game.StepSeconds(0.5f);
        Assert.False(PanelAnimationGraph.IsShown(announcement));
    }

    /// <summary>
    /// A key shows nothing of what its control will do: where the advertisement offer stands in for the paid button,
    /// the first press only points at it, and a second press soon after starts it. Much later, it points again.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, "AD_Melee")]
    [InlineData(Key.Digit2, "AD_Range")]
    public void A_key_points_at_the_advertisement_offer_first_and_a_second_press_starts_it(Key key, string eventName)
    {
        // With no money the key can't buy, which is what puts the advertisement offer in the paid
        // button's place.
        using var game = ShopGame.Start(money: 0);
        var squad = game.SquadSize();
        int Asked() => game.Analytics.Events.Count(e => e.Name == eventName);

        Tap(game, key);
        game.StepSeconds(0.5f);
        // The three values are squad, analytics events and rewarded requests. The first press must
        // leave all of them untouched.
        Assert.Equal((squad, 0, 0), (game.SquadSize(), Asked(), game.Ads.RewardedRequests));
        Assert.True(game.Find<FullBoardNotice>().Strip!.ActiveSelf, "the first press says that a second one starts the advertisement");

        // About half a second after the first press, this one counts as the confirmation: one
        // event, one request and one more fighter.
        Tap(game, key);
        game.StepSeconds(0.5f);
        Assert.Equal((squad + 1, 1, 1), (game.SquadSize(), Asked(), game.Ads.RewardedRequests));

        // After five seconds the earlier presses no longer count, so this one only points again
        // and the figures stay at one fighter and one event.
        game.StepSeconds(5f);
        Tap(game, key);
        game.StepSeconds(0.5f);
        Assert.Equal((squad + 1, 1), (game.SquadSize(), Asked()));
    }

    [Fact]
    public void Under_an_advertisement_card_the_keys_press_nothing_of_the_game_behind_it()
    {
        // 60 is enough for the purchase in the test above, so a squad that stays the same is due
        // to the card and not to a lack of money.
        using var game = ShopGame.Start(money: 60);
        var ads = new HouseAdProvider(game.Host, new HouseAdTimings(InterstitialSeconds: 5f, RewardedSeconds: 10f));
        // The provider replaces the harness's own in the services and shows a card lasting five
        // seconds, meant to outlast the three taps.
        game.Host.Services.Set<IAdProvider>(ads);
        var squad = game.SquadSize();

        ads.ShowInterstitial();
        Tap(game, Key.Digit1);
        Tap(game, Key.Escape);
        Tap(game, Key.Space);

        Assert.Equal(squad, game.SquadSize());
        Assert.False(PanelAnimationGraph.IsShown(game.Find<UIController>().SettingsAnimator));
        Assert.False(game.Find<MainGameController>().IsGameStarted);
    }

    [Fact]
    public void The_pointer_is_a_hand_over_a_control_and_a_fighter_that_can_be_lifted_and_an_arrow_elsewhere()
    {
        // The fighter stands on place 5 and place 0 is empty, giving one point of each kind to
        // hover over.
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 2, false).Load();
        fixture.Game.StepSeconds(1f);
        var input = fixture.Game.Host.Input;

        PointAt(fixture, fixture.Button("BuyMelee").ScreenRect.Center);
        Assert.Equal(PointerCursor.Hand, input.Cursor);
        PointAt(fixture, fixture.FighterPoint(5));
        Assert.Equal(PointerCursor.Hand, input.Cursor);
        PointAt(fixture, fixture.PlacePoint(0));
        Assert.Equal(PointerCursor.Arrow, input.Cursor);

        // Held and carried over empty places it stays a hand; once the fight has begun, no fighter can be lifted.
        fixture.PickUp(5);
        fixture.DragTo(0);
        Assert.Equal(PointerCursor.Hand, input.Cursor);
        // Releasing drops the fighter on place 0, which is why the last check points at place 0
        // and no longer at 5.
        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);
        // The fight is started through the flow rather than the button, so the pointer isn't moved
        // by it.
        fixture.Flow.StartGame();
        fixture.Game.StepSeconds(0.5f);
        PointAt(fixture, fixture.FighterPoint(0));
        Assert.Equal(PointerCursor.Arrow, input.Cursor);
    }

    /// <summary>
    /// xUnit calls this after each case. The delete is recursive because the settings file lies
    /// inside the folder.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>A start as the window makes one: the settings read, the language picked, the game scene loaded.</summary>
    private static GameHarness Start(WindowSettings settings, string? commandLine = null)
    {
        var localization = GameData.LoadLocalization();
        // The invariant culture stands in for the system's, so without a command line or a stored
        // choice the game opens in English on any machine.
        localization.SetLanguage(Language.StartingCode(commandLine, settings.Language, CultureInfo.InvariantCulture));
        var store = new MemoryStore();
        // Marks the first run and the tutorial as done, so that the tests meet the ordinary game.
        foreach (var key in new[] { SaveFormat.WalletFirstRun, SaveFormat.TutorialPhaseOneDone, SaveFormat.TutorialPhaseTwoDone, SaveFormat.TutorialPhaseThreeDone, SaveFormat.TutorialFreeFighterGiven })
        {
            store.SetInt(key, 1);
        }

        store.SetInt(SaveFormat.Audio, 1);
        var game = new GameHarness(GameScenes.CreateRegistry(), store, localization: localization);
        // The settings are registered before the scene loads, so objects that look them up while
        // starting find these and not others.
        game.Host.Services.Set(settings);
        game.Load(SceneOpener.DesktopSceneIndex);
        game.StepSeconds(1f);
        return game;
    }

    private static void OpenSettings(GameHarness game)
    {
        game.Press(game.ButtonNamed("Settings"));
        // Gives the panel time to open before a test presses anything on it.
        game.StepSeconds(0.5f);
    }

    /// <summary>The caption of a switch, written under it.</summary>
    private static string CaptionOf(GameHarness game, string button) =>
        game.ButtonNamed(button).Transform.Parent!.Find("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text;

    private static void PointAt(GameSceneFixture fixture, System.Numerics.Vector2 point)
    {
        // The cursor is read after a step because the hover is worked out then, not when the
        // pointer moves.
        fixture.Game.Pointer.MoveTo(point);
        fixture.Game.Step();
    }

    /// <summary>
    /// Key down and key up get a step each, so the press is seen and the next tap of the same key
    /// counts as a new one.
    /// </summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.Host.Input.SetKey(key, true);
        game.Step();
        game.Host.Input.SetKey(key, false);
        game.Step();
    }
}
