using System.Reflection;
using MergeSquad.Desktop.Core;
using MergeSquad.Engine.Host;

namespace MergeSquad.Tests.Launcher;

/// <summary>
/// The layers point one way and only the launcher knows the window library. A project file gaining a reference is
/// easy to miss in a review, and the tests that run headless would still pass: the window library is only loaded
/// when called, so a core that calls it would first fail on a machine without a display.
/// </summary>
public sealed class LayeringTests
{
    private const string WindowLibrary = "Raylib-cs";
    private const string Launcher = "MergeSquad";

    public static TheoryData<string, string[]> Layers => new()
    {
        { typeof(GameHost).Assembly.GetName().Name!, [WindowLibrary, Launcher, typeof(GameScenes).Assembly.GetName().Name!, typeof(Options).Assembly.GetName().Name!] },
        { typeof(GameScenes).Assembly.GetName().Name!, [WindowLibrary, Launcher, typeof(Options).Assembly.GetName().Name!] },
        { typeof(Options).Assembly.GetName().Name!, [WindowLibrary, Launcher] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_reaches_nothing_above_it_nor_the_window_library(string layer, string[] above)
    {
        var reached = Reached(Assembly.Load(layer));

        Assert.True(!reached.Overlaps(above), $"{layer} reaches {string.Join(", ", reached.Intersect(above))}; it reaches: {string.Join(", ", reached.Order())}");
    }

    /// <summary>Every assembly <paramref name="start"/> references, and what the game's own of those reference in turn.</summary>
    private static HashSet<string> Reached(Assembly start)
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var open = new Queue<Assembly>([start]);
        while (open.TryDequeue(out var assembly))
        {
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                // Only the game's own assemblies are followed: the framework's and the packages' are not ours to layer.
                if (reached.Add(name.Name!) && name.Name!.StartsWith("MergeSquad", StringComparison.Ordinal))
                {
                    open.Enqueue(Assembly.Load(name));
                }
            }
        }

        return reached;
    }
}
