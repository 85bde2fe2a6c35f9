using System.Collections;
using MergeSquad.Engine.Scenes;

/// <summary>The start-up scene's entry point: a frame after start it opens the game scene of the screen's shape.</summary>
public class VelmarSDK : Component
{
    // Set in the scene (the builder is the designer here), hence not private.
    [DesignerValue]
    internal SceneOpener? _sceneOpener;

    private static bool _gameReady;

    protected override void OnFirstFrame() => StartRoutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        yield return null;
        if (Scene.BuildIndex != 0)
        {
            if (!_gameReady)
            {
                _gameReady = true;
            }

            yield break;
        }

        Log.Write("Not webGL platform");
        _sceneOpener!.OpenGameScene();
    }
}
