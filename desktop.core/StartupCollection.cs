using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Desktop.Core;

/// <summary>
/// One collection of the whole heap as the game's first real scene is built, before its first frame shows. Until
/// then the start-up has made everything the game keeps (meshes, portraits, the font, the scene) and nothing of it
/// has been collected yet; the game then allocates nothing frame to frame, and the start-up's warm-up on its other
/// thread tips the heap into its next collection a little later. That one had to move all the start-up made, and
/// it stopped the board's frames for 12–30 ms. Here the same work stops only the start-up picture, and the
/// collections after it find little that is young to move.
/// </summary>
public static class StartupCollection
{
    /// <summary>Collects once, when <paramref name="host"/> has built its first scene past the start-up scene.</summary>
    public static void Attach(GameHost host)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.BuildIndex == GameScenes.StartupIndex)
            {
                return;
            }

            host.SceneLoaded -= OnLoaded;
            var pause = GC.GetTotalPauseDuration();
            GC.Collect();
            LastPause = GC.GetTotalPauseDuration() - pause;
        }

        host.SceneLoaded += OnLoaded;
    }

    /// <summary>How long the collection stopped the process, for the bench to report.</summary>
    public static TimeSpan LastPause { get; private set; }
}
