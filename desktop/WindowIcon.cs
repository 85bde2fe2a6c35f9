using MergeSquad.Engine.Rendering;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace MergeSquad.Desktop;

/// <summary>
/// The window's icon, made at start-up from the game's own art: a fighter's portrait (already drawn from its model)
/// on a round badge in the interface's purple and yellow.
/// </summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Set(Sprite portrait)
    {
        if (portrait.RendererData is not Texture2D texture)
        {
            return;
        }

        var face = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref face, PixelFormat.UncompressedR8G8B8A8);
        var icon = Raylib.GenImageColor(Size, Size, new RayColor(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref icon, Size / 2, Size / 2, (Size / 2) - 1, new RayColor(255, 201, 40, 255));
        Raylib.ImageDrawCircle(ref icon, Size / 2, Size / 2, (Size / 2) - 4, new RayColor(142, 108, 255, 255));
        Raylib.ImageDraw(ref icon, face, new Rectangle(0, 0, face.Width, face.Height), new Rectangle(4, 2, Size - 8, Size - 6), RayColor.White);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(face);
        Raylib.UnloadImage(icon);
    }
}
