using Xunit.Abstractions;

namespace MergeSquad.Tests.Interface.Layout;

/// <summary>
/// Every screen and panel in every window shape and language, measured with the window's font: the failures are
/// listed all at once, each with its screen, shape, language and widgets.
/// </summary>
public sealed class LayoutTests(ITestOutputHelper output)
{
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (540, 960), (800, 600), (2560, 720), (1000, 1000) })
        {
            foreach (var language in new[] { "en", "ru", "tr" })
            {
                data.Add(w, h, language);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_fits_the_window_and_its_texts(int width, int height, string language)
    {
        var tour = new LayoutTour(width, height, language);
        tour.FirstRun();
        tour.ReturningPlayer();
        tour.Legacy();
        foreach (var failure in tour.Failures)
        {
            output.WriteLine(failure);
        }

        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
    }
}
