using MergeSquad.Engine;

/// <summary>The scenes of the build, by build index: the start-up scene, then the landscape and portrait game scenes.</summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const string StartupName = "Startup";

    /// <summary>The art showcase, outside the range of the game's own scenes.</summary>
    public const int ShowcaseIndex = 90;

    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Add(StartupIndex, StartupName, BuildStartup);
        registry.Add(ShowcaseIndex, ShowcaseScene.Name, ShowcaseScene.Build);
        registry.Add(ShowcaseIndex + 1, ShowcaseScene.Name + "Lineup", ShowcaseScene.BuildLineup);
        registry.Add(ShowcaseIndex + 6, ShowcaseScene.Name + CrowdScene.Name, CrowdScene.Build);
        foreach (var environment in Enum.GetValues<EnvironmentKind>())
        {
            registry.Add(ShowcaseIndex + 2 + (int)environment, ShowcaseScene.Name + environment, scene => ShowcaseScene.Build(scene, environment));
        }
        return registry;
    }

    private static void BuildStartup(Scene scene) => scene.CreateObject("Startup");
}
