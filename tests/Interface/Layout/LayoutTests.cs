/*
 * Drives the game headlessly through its screens in many window shapes, languages and interface
 * sizes, and fails when something does not fit. Most tests build a LayoutTour, call its steps and
 * then assert that its Failures list is empty, so a single run names all the misfits it gathered.
 * The theory data methods supply the shapes, and the order of values in each row must match the
 * parameters of the test that uses it. The remaining tests drive a GameSceneFixture themselves and
 * measure particular widgets: the statistics names, the fight row and the upright controls.
 */
using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using Xunit.Abstractions;

namespace MergeSquad.Tests.Interface.Layout;

/// <summary>
/// Every screen and panel in every window shape and language, measured with the window's font: the failures are
/// listed all at once, each with its screen, shape, language and widgets.
/// </summary>
public sealed class LayoutTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seven shapes times three languages give 21 cases, shared by the full tour and the statistics
    /// test; a shape added here lengthens both.
    /// </summary>
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (540, 960), (800, 600), (2560, 720), (1000, 1000), (800, 450), (450, 800) })
        {
            foreach (var language in new[] { "en", "ru", "tr" })
            {
                data.Add(w, h, language);
            }
        }

        return data;
    }

    /// <summary>
    /// Each tour step starts its own game, so their order does not matter; they share only the
    /// tour's failure list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_fits_the_window_and_its_texts(int width, int height, string language)
    {
        var tour = new LayoutTour(width, height, language);
        tour.FirstRun();
        tour.ReturningPlayer();
        tour.LongGame();
        tour.Gamepad();
        tour.InterfaceSizes();
        tour.Legacy();
        Report(tour);
    }

    /// <summary>The same tour with the interface at the smallest and the largest size the settings offer.</summary>
    public static TheoryData<int, int, string, float> ShapesAtEverySize()
    {
        var data = new TheoryData<int, int, string, float>();
        // Only the two ends are run, since the default size of 1 is covered by the test above.
        // With five shapes and three languages this makes 30 cases.
        foreach (var size in new[] { 0.9f, 1.5f })
        {
            foreach (var (w, h) in new[] { (1280, 720), (540, 960), (800, 600), (2560, 720), (1000, 1000) })
            {
                foreach (var language in new[] { "en", "ru", "tr" })
                {
                    data.Add(w, h, language, size);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAtEverySize))]
    public void Every_screen_fits_at_the_smallest_and_the_largest_interface_size(int width, int height, string language, float size)
    {
        // InterfaceSizes is left out because it sets the size itself: its five presses up to 150 %
        // and six down to 90 % count from a start at 100 %, not from the size given here.
        var tour = new LayoutTour(width, height, language, interfaceSize: size);
        tour.FirstRun();
        tour.ReturningPlayer();
        tour.LongGame();
        tour.Gamepad();
        tour.Legacy();
        Report(tour);
    }

    /// <summary>
    /// The statistics page is read, not glanced at: its names stay near their full size in every shape and language,
    /// on two lines where one would have to shrink.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_statistics_page_reads_at_nearly_its_full_size(int width, int height, string language)
    {
        using var game = new GameSceneFixture(skipTutorial: true, width: width, height: height, language: language).LoadThroughStartup();
        game.Game.StepSeconds(1.2f);
        game.Press(game.Button("Collection"));
        game.Game.StepSeconds(0.8f);
        var next = game.Scene.FindObject("CollectionPanel")!.Transform.FindDeep("Next")!.SceneObject.GetComponent<Button>()!;
        // The statistics are on the last page, which is reached once Next can no longer be
        // pressed.
        while (next.Interactable)
        {
            game.Press(next);
            game.Game.StepSeconds(0.6f);
        }

        var lines = new TextLine[TextFitter.MaxLines];
        // The check serves here only to list what is drawn, with each widget's rectangle and
        // scale; its failure list is a throwaway.
        var names = new LayoutCheck(game.Scene, "statistics", []).Drawn
            .Where(w => w.Widget is TextLabel && w.Widget.Transform.Parent!.SceneObject.Name == "StatisticsCard" && w.Widget.SceneObject.Name.StartsWith("Stat", StringComparison.Ordinal))
            .ToList();
        // Without this count, a renamed card or label would leave the list empty and the loop
        // below would pass having measured nothing.
        Assert.Equal(14, names.Count);
        foreach (var drawn in names)
        {
            var label = (TextLabel)drawn.Widget;
            var fit = label.Fit(drawn.Rect, drawn.Scale, LayoutFont.Metrics, lines);
            // Both sides are in screen pixels: a font size of 20 drawn at scale 1.5 is 30 px in
            // full, so the fitted text must be at least 25.5 px.
            Assert.True(fit.Size >= 0.85f * label.FontSize * drawn.Scale, $"'{label.Text}' is drawn at {fit.Size / (label.FontSize * drawn.Scale):0.00} of its size in {width}×{height} {language}");
        }
    }

    /// <summary>
    /// Values run start width, start height, final width, final height, interface size.
    /// FightResized resizes the window only once the fight is running, unlike the other steps,
    /// which resize right after loading.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 600, 900, 1f)]
    [InlineData(1280, 720, 600, 900, 1.5f)]
    [InlineData(1280, 720, 450, 900, 1f)]
    [InlineData(540, 960, 1280, 720, 1.5f)]
    public void A_fight_under_way_keeps_its_bars_in_view_when_the_window_is_turned(int startWidth, int startHeight, int width, int height, float size)
    {
        var tour = new LayoutTour(width, height, "ru", startWidth, startHeight, size);
        tour.FightResized();
        Report(tour);
    }

    /// <summary>
    /// The list goes to the test output line by line and again into the assertion message. It is
    /// reached only if the tour ran through: a control that cannot be pressed throws from within
    /// the tour.
    /// </summary>
    private void Report(LayoutTour tour)
    {
        foreach (var failure in tour.Failures)
        {
            output.WriteLine(failure);
        }

        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
    }

    /// <summary>Each scene stays in the shape it was picked for; the window is then turned the other way or made full screen.</summary>
    public static TheoryData<int, int, int, int, string> TurnedShapes()
    {
        var data = new TheoryData<int, int, int, int, string>();
        // Every pair differs in shape, so the tour counts as resized and skips its checks for
        // readable text size and for enemies hidden by a card.
        foreach (var (sw, sh, w, h) in new[] { (540, 960, 1100, 700), (540, 960, 1920, 1080), (1280, 720, 600, 900) })
        {
            foreach (var language in new[] { "en", "ru", "tr" })
            {
                data.Add(sw, sh, w, h, language);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TurnedShapes))]
    public void Every_screen_fits_a_window_turned_after_the_scene_was_picked(int startWidth, int startHeight, int width, int height, string language)
    {
        var tour = new LayoutTour(width, height, language, startWidth, startHeight);
        tour.FirstRun();
        tour.ReturningPlayer();
        tour.LongGame();
        foreach (var failure in tour.Failures)
        {
            output.WriteLine(failure);
        }

        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
    }

    /// <summary>
    /// Upright, the fight control shares its row with "merge all", which comes only after the tutorial: until then
    /// it has the row to itself, centred, with no hole at its side; after it the two fill the row together.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("tr")]
    public void The_upright_fight_row_has_no_hole_while_merge_all_waits_for_the_end_of_the_tutorial(string language)
    {
        using var tutorial = new GameSceneFixture(width: 540, height: 960, language: language).LoadThroughStartup();
        tutorial.Game.StepSeconds(1.2f);
        tutorial.Press(tutorial.Button("BuyMelee"));
        tutorial.Game.StepSeconds(1f);
        // Dropping the bought fighter on its twin ends the merge phase; the wait then lets the
        // new-fighter panel close, so that the fight control is showing.
        tutorial.Drag(1, 0);
        tutorial.Game.StepSeconds(5f);
        Assert.True(tutorial.Button("Fight").IsVisible);
        var merge = tutorial.Scene.FindObject("MergeAll")!;
        Assert.False(merge.ActiveInHierarchy);
        var fight = tutorial.Button("Fight").ScreenRect;
        var buy = Union(tutorial.Button("BuyMelee").ScreenRect, tutorial.Button("BuyRanged").ScreenRect);
        // The middle of a 540 px window is 270. Centre and width are both checked, since a control
        // could be centred yet narrower than the buy row above or below it.
        Assert.InRange(fight.Center.X, 270f - 1f, 270f + 1f);
        Assert.InRange(fight.Width, buy.Width - 2f, buy.Width + 2f);

        using var taught = new GameSceneFixture(skipTutorial: true, width: 540, height: 960, language: language).LoadThroughStartup();
        taught.Game.StepSeconds(1.2f);
        var row = Union(taught.Button("Fight").ScreenRect, taught.Button("MergeAll").ScreenRect);
        var buyRow = Union(taught.Button("BuyMelee").ScreenRect, taught.Button("BuyRanged").ScreenRect);
        // Comparing the outer edges of both rows shows that the pair spans the same width as the
        // buy buttons, within 2 px.
        Assert.InRange(row.Left, buyRow.Left - 2f, buyRow.Left + 2f);
        Assert.InRange(row.Right, buyRow.Right - 2f, buyRow.Right + 2f);
    }

    /// <summary>
    /// The smallest rectangle holding both, including any gap between them. Y grows upwards: boxes
    /// at (0, 0) sized 100×50 and at (110, 0) sized 100×60 give (0, 0) sized 210×60.
    /// </summary>
    private static Rect Union(Rect a, Rect b)
    {
        var left = Math.Min(a.Left, b.Left);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        return new Rect(left, bottom, Math.Max(a.Right, b.Right) - left, Math.Max(a.Top, b.Top) - bottom);
    }

    [Fact]
    public void The_upright_controls_line_up_in_a_row_when_the_window_is_made_nearly_square_and_stack_again_when_narrow()
    {
        using var game = new GameSceneFixture(skipTutorial: true, width: 540, height: 960).LoadThroughStartup();
        game.Game.StepSeconds(1.2f);
        var failures = new List<string>();
        // Evaluated afresh at each call, so it follows the resizes; bottoms less than 1 px apart
        // count as one row.
        bool InRow() => Math.Abs(game.Button("BuyMelee").ScreenRect.Bottom - game.Button("Fight").ScreenRect.Bottom) < 1f;

        Assert.False(InRow());
        // The same scene is resized throughout, never reloaded. Going back to the starting shape
        // last proves that the row is undone as well as made.
        foreach (var (w, h, row) in new[] { (1000, 1000, true), (540, 960, false) })
        {
            game.Game.Host.Screen.Resize(w, h);
            // The layout needs frames to follow the new window size before it is measured.
            game.Game.Step(2);
            Assert.Equal(row, InRow());
            new LayoutCheck(game.Scene, $"board after a resize | {w}×{h} | en", failures).All();
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
