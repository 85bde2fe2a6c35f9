using MergeSquad.Engine.Scenes;
using Raylib_cs;

namespace MergeSquad.Desktop;

/// <summary>Draws the 3D world of a scene through its main camera; the interface is drawn over it afterwards.</summary>
public interface ISceneDrawer : IDisposable
{
    /// <summary>After the window exists: build meshes, shaders and textures.</summary>
    void Load();

    /// <summary>Between begin and end of drawing, before the interface.</summary>
    void Draw(Scene scene, Font font);

    /// <summary>After the interface: what of the world must show over it, through the view of the last <see cref="Draw"/>.</summary>
    void DrawOverInterface(Scene scene)
    {
    }
}
