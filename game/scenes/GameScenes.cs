using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>The scenes of the build, by build index: the start-up scene, the landscape and portrait game scenes, and the old melee-only board.</summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const string StartupName = "Startup";
    public const string LandscapeName = "Desktop";
    public const string PortraitName = "Mobile";

    /// <summary>The art showcase, outside the range of the game's own scenes.</summary>
    public const int ShowcaseIndex = 90;

    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Add(StartupIndex, StartupName, BuildStartup);

        registry.Add(SceneOpener.DesktopSceneIndex, LandscapeName, scene => GameSceneBuilder.Build(scene, portrait: false));
        registry.Add(SceneOpener.MobileSceneIndex, PortraitName, scene => GameSceneBuilder.Build(scene, portrait: true));
        registry.Add(LegacySceneBuilder.BuildIndex, LegacySceneBuilder.Name, LegacySceneBuilder.Build);
        registry.Add(ShowcaseIndex, ShowcaseScene.Name, ShowcaseScene.Build);
        registry.Add(ShowcaseIndex + 1, ShowcaseScene.Name + "Lineup", ShowcaseScene.BuildLineup);
        registry.Add(ShowcaseIndex + 6, ShowcaseScene.Name + CrowdScene.Name, CrowdScene.Build);
        foreach (var environment in Enum.GetValues<EnvironmentKind>())
        {
            registry.Add(ShowcaseIndex + 2 + (int)environment, ShowcaseScene.Name + environment, scene => ShowcaseScene.Build(scene, environment));
        }
        return registry;
    }

    /// <summary>Build index 0: it only decides which layout to open, a frame after start.</summary>
    public static void BuildStartup(Scene scene)
    {
        var root = scene.CreateObject("Startup");
        var opener = root.AddComponent<SceneOpener>();
        root.AddComponent<VelmarSDK>(sdk => sdk._sceneOpener = opener);
        root.AddComponent<Language>();
        var camera = scene.CreateObject("Camera");
        camera.AddComponent<Camera>(c => c.Background = Color.FromHex("#8CCBF0"));
    }
}
