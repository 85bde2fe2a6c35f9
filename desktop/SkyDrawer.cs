using MergeSquad.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeSquad.Desktop;

/// <summary>
/// The stand-in world drawer: the camera's sky fading into a meadow horizon. The real drawer of the world
/// replaces it in <see cref="GameWindow"/>; both follow <see cref="ISceneDrawer"/>.
/// </summary>
public sealed class SkyDrawer : ISceneDrawer
{
    public void Load()
    {
    }

    public void Draw(Scene scene, Font font)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var sky = Camera.MainOf(scene)?.Background ?? new MergeSquad.Engine.Color(0.55f, 0.78f, 0.93f);
        var top = new RlColor((byte)(sky.R * 200), (byte)(sky.G * 215), (byte)(sky.B * 255), (byte)255);
        var horizon = new RlColor((byte)Math.Min(255f, (sky.R * 255) + 50), (byte)Math.Min(255f, (sky.G * 255) + 35), (byte)Math.Min(255f, (sky.B * 255) + 15), (byte)255);
        var horizonY = (int)(height * 0.42f);
        Raylib.DrawRectangleGradientV(0, 0, width, horizonY, top, horizon);
        Raylib.DrawRectangleGradientV(0, horizonY, width, height - horizonY, new RlColor(138, 206, 110, 255), new RlColor(86, 164, 78, 255));
    }

    public void Dispose()
    {
    }
}
