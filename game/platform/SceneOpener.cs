using MergeSquad.Engine.Scenes;

/// <summary>Opens the game scene whose layout fits the screen: landscape for a wide one, portrait otherwise.</summary>
public class SceneOpener : Component
{
    public const int DesktopSceneIndex = 1;
    public const int MobileSceneIndex = 2;

    public void OpenGameScene()
    {
        var ratio = (float)Host.Screen.Width / Host.Screen.Height;
        if (ratio > 1f)
        {
            Log.Write("Desktop");
            Host.LoadScene(DesktopSceneIndex);
        }
        else
        {
            // A square screen takes the portrait layout: its controls are stacked and fit.
            Log.Write("Mobile");
            Host.LoadScene(MobileSceneIndex);
        }
    }
}
