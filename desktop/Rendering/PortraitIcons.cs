using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Portraits of the fighter templates: each template's own model drawn from the front, head and shoulders, into a
/// texture of its sprite's size on a clear background. The window calls this once at start-up; each sprite then
/// holds an upright <see cref="Texture2D"/> in <see cref="Sprite.RendererData"/> (drawn like any loaded texture).
/// </summary>
public static class PortraitIcons
{
    /// <summary>Renders every (sprite, template) pair; a sprite that already has a texture gets a fresh one.</summary>
    public static void Render(SceneRenderer renderer, IReadOnlyList<(Sprite Sprite, SceneObject Template)> portraits)
    {
        foreach (var (sprite, template) in portraits)
        {
            Render(renderer, sprite, template);
        }
    }

    public static void Render(SceneRenderer renderer, Sprite sprite, SceneObject template)
    {
        var width = Math.Max(16, sprite.Width);
        var height = Math.Max(16, sprite.Height);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RayColor(0, 0, 0, 0));

        // The model faces its own +Z; look at it from there, a little above, framing head and shoulders.
        var root = template.Transform;
        // Higher levels stand taller through their model's scale: framing by it keeps every portrait the same size.
        var scale = (root.Find("Model") ?? root).LossyScale.Y;
        var (focusHeight, distance) = Framing(template, root.Position.Y, scale);
        var focus = root.Position + new Vector3(0f, focusHeight * scale, 0f);
        var toEye = Vector3.Transform(new Vector3(0.25f, 0.24f, 1.95f), root.Rotation);
        var eye = focus + (toEye * (scale * distance));

        // Lit from over the viewer's shoulder, so the face is in the light.
        var side = Vector3.Transform(Vector3.UnitX, root.Rotation);
        var lighting = SceneLighting.Default(Vector3.One) with
        {
            KeyDirection = Vector3.Normalize(toEye + (Vector3.UnitY * 1.2f) - (side * 0.6f)),
            FillDirection = Vector3.Normalize((side * 1.2f) + (Vector3.UnitY * 0.3f)),
        };
        renderer.DrawHierarchy(template, eye, focus, 30f, width, height, lighting);
        Raylib.EndTextureMode();

        // Render targets come out upside down; a plain texture keeps the interface's drawing simple.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        if (sprite.RendererData is Texture2D old)
        {
            Raylib.UnloadTexture(old);
        }

        sprite.RendererData = texture;
    }

    /// <summary>
    /// Head and shoulders, from the chest up: where a fighter wears something taller than its head (a caster's
    /// pointed hat), the view backs off until that shows whole too. Heights in units of the model's scale; the
    /// distance as a share of the usual one.
    /// </summary>
    private static (float Height, float Distance) Framing(SceneObject template, float ground, float scale)
    {
        const float focus = 0.9f;
        const float halfView = 0.53f;
        const float margin = 0.06f;
        var top = 0f;
        foreach (var part in template.GetComponentsInChildren<MeshRenderer>())
        {
            // Auras and glows about the whole body are light, not outline.
            if (part.Material is { Color.A: >= 0.3f })
            {
                top = MathF.Max(top, part.Transform.Position.Y + (part.Size.Y * 0.5f * part.Transform.LossyScale.Y) - ground);
            }
        }

        var needed = (top / Math.Max(1e-3f, scale)) + margin;
        if (needed <= focus + halfView)
        {
            return (focus, 1f);
        }

        var bottom = focus - halfView;
        var half = (needed - bottom) * 0.5f;
        return (bottom + half, half / halfView);
    }

    /// <summary>Frees the textures made by <see cref="Render(SceneRenderer, IReadOnlyList{ValueTuple{Sprite, SceneObject}})"/>.</summary>
    public static void Unload(IReadOnlyList<(Sprite Sprite, SceneObject Template)> portraits)
    {
        foreach (var (sprite, _) in portraits)
        {
            if (sprite.RendererData is Texture2D texture)
            {
                Raylib.UnloadTexture(texture);
                sprite.RendererData = null;
            }
        }
    }
}
