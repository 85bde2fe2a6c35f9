using MergeSquad.Desktop.Core.Headless;

namespace MergeSquad.Tests.Reliability;

/// <summary>
/// Short seeded soak runs of the real game with the random player; the long soak runs the same code from the
/// command line (see the README). A failure names its seed and frame, and the same seed plays it again.
/// </summary>
public sealed class MonkeySoakTests
{
    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 540, 960)]
    [InlineData(3, 1280, 720)]
    [InlineData(4, 1000, 1000)]
    public void The_random_player_breaks_nothing(int seed, int width, int height)
    {
        var result = Run(seed, 60.0, width, height, null);
        Assert.True(result.Passed, result.ToString());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(11)]
    public void The_random_player_breaks_nothing_from_progress_some_way_in(int seed)
    {
        var result = Run(seed, 40.0, 1280, 720, GameMonkey.RandomProgress(seed));
        Assert.True(result.Passed, result.ToString());
    }

    internal static HeadlessResult Run(int seed, double seconds, int width, int height, IReadOnlyDictionary<string, int>? start) =>
        new HeadlessGame
        {
            Seed = seed,
            Seconds = seconds,
            ScreenWidth = width,
            ScreenHeight = height,
            OpenStore = HeadlessGame.MemoryStores(start),
        }.Run();
}
