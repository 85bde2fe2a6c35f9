/*
 * Walks the scene's texts once a frame and paints each directly in screen pixels. A text is first
 * tested against the camera, then projected through the view, and its depth sets the font size;
 * one that fails a step is skipped before its string is encoded. What remains is measured, laid
 * out around the projected point and painted back to front: plate, icon, rim, letters. The
 * encoding buffer is shared by all texts, so each must be finished before the next is encoded.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using Raylib_cs;
using EngineColor = MergeSquad.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// The scene's texts in the world (money pop-ups, captions over the board), drawn flat on the screen where their
/// point lands in the view, sized by its distance, on a plate or with a rim where they ask for one.
/// </summary>
public sealed class WorldTexts
{
    private readonly Utf8Scratch _utf8 = new();

    /// <summary>Draws the texts the camera shows; returns the draw calls made (one a text).</summary>
    public unsafe int Draw(Renderables renderables, Camera camera, SceneView view, Font font)
    {
        var texts = renderables.Texts;
        if (texts.Count == 0)
        {
            return 0;
        }

        // A font without a texture has no glyphs to draw, so the library's built-in one stands in.
        if (font.Texture.Id == 0)
        {
            font = Raylib.GetFontDefault();
        }

        var drawCalls = 0;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsShownBy(camera))
            {
                continue;
            }

            var pixel = view.WorldToPixel(t.Transform.Position);
            // The depth divides the font size below, so points at or behind the eye must be
            // dropped here.
            if (float.IsNaN(pixel.X) || pixel.Z < 0.05f)
            {
                continue;
            }

            // World height to pixels at that depth: size 0.5, view height 1080, depth 10 and
            // tangent 0.5 give 0.5 * 540 / 5 = 54.
            var fontSize = t.Size * view.Height * 0.5f / (pixel.Z * view.TanHalfFov);
            if (fontSize < 4f)
            {
                continue;
            }

            var bytes = _utf8.Encode(t.Text);
            // Pinned because the library reads through a raw pointer, which must not be used
            // outside this block.
            fixed (byte* b = bytes)
            {
                var text = (sbyte*)b;
                var spacing = fontSize * 0.06f;
                var size = Raylib.MeasureTextEx(font, text, fontSize, spacing);
                var alpha = Math.Clamp(t.Alpha * t.Color.A, 0f, 1f);

                // The icon and the text are centred as one line, the icon first.
                var iconSize = t.Icon is null ? 0f : fontSize * 0.95f;
                var iconGap = t.Icon is null ? 0f : fontSize * 0.15f;
                var width = iconSize + iconGap + size.X;
                var left = pixel.X - (width * 0.5f);
                var origin = new Vector2(left + iconSize + iconGap, pixel.Y - (size.Y * 0.5f));
                if (t.Background.A > 0f)
                {
                    var padX = fontSize * 0.32f;
                    var padY = fontSize * 0.12f;
                    // Never narrower than tall, so a single digit gets a round plate instead of an
                    // upright pill.
                    var plateWidth = MathF.Max(width + (2f * padX), size.Y + (2f * padY));
                    var plate = new Rectangle(pixel.X - (plateWidth * 0.5f), pixel.Y - (size.Y * 0.5f) - padY, plateWidth, size.Y + (2f * padY));
                    Raylib.DrawRectangleRounded(plate, 1f, 12, SceneRenderer.ToRay(t.Background.WithAlpha(Math.Clamp(t.Alpha * t.Background.A, 0f, 1f))));
                    Raylib.DrawRectangleRoundedLinesEx(plate, 1f, 12, MathF.Max(1f, fontSize * 0.08f), SceneRenderer.ToRay(EngineColor.White.WithAlpha(alpha * 0.9f)));
                }

                if (t.Icon is { } icon)
                {
                    SpriteArt.Draw(icon.Kind, new Rectangle(left, pixel.Y - (iconSize * 0.5f), iconSize, iconSize), SceneRenderer.ToRay(icon.Tint.WithAlpha(alpha)));
                }

                if (t.Outline)
                {
                    var rim = new RayColor(60, 40, 20, (int)(alpha * 230f));
                    var o = MathF.Max(1.5f, fontSize * 0.07f);
                    // Eight copies, 45 degrees apart, go under the letters, which then cover all
                    // but the edge.
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, text, origin + new Vector2(MathF.Cos(angle) * o, MathF.Sin(angle) * o), fontSize, spacing, rim);
                    }
                }

                Raylib.DrawTextEx(font, text, origin, fontSize, spacing, SceneRenderer.ToRay(t.Color.WithAlpha(alpha)));
                drawCalls++;
            }
        }

        return drawCalls;
    }
}
