using MergeSquad.Engine;

/// <summary>The scenes of the build, by build index: the start-up scene, then the landscape and portrait game scenes.</summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const string StartupName = "Startup";

    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Add(StartupIndex, StartupName, BuildStartup);
        return registry;
    }

    private static void BuildStartup(Scene scene) => scene.CreateObject("Startup");
}
