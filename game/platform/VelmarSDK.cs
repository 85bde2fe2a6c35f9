using System.Collections;
using MergeSquad.Engine.Scenes;

/// <summary>The start-up scene's entry point: a frame after start it opens the game scene of the screen's shape.</summary>
public class VelmarSDK : Component
{
    // Set in the scene (the builder is the designer here), hence not private.
    [DesignerValue]
    internal SceneOpener? _sceneOpener;

    // Static as a portal's "game ready" is once per game; one per host thread, like the other platform statics,
    // so test hosts running side by side do not see each other's.
    [ThreadStatic]
    private static bool _gameReady;

    /// <summary>Whether this thread's game has reached a game scene, which is when a portal is told it is ready.</summary>
    internal static bool IsGameReady => _gameReady;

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
