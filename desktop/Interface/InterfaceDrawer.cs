using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;
using Raylib_cs;
using EngineColor = MergeSquad.Engine.Rendering.Color;
using Image = MergeSquad.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = MergeSquad.Engine.Scenes.Transform;

namespace MergeSquad.Desktop;

/// <summary>
/// Draws the canvases of a scene over the 3D world: world-space canvases (health bars) first, then the screen
/// canvases in sort order, each in the order of its hierarchy. The engine's rectangles have their origin at the
/// bottom left; the window's at the top left, so every rectangle is flipped here.
/// </summary>
public sealed class InterfaceDrawer(Font font, bool builtInFont)
{
    private const int CornerSegments = 10;
    private static readonly RlColor Ink = new(31, 26, 56, 255);

    private readonly Rendering.Utf8Scratch _utf8 = new();
    private readonly RaylibFontMetrics _metrics = new(font, builtInFont);
    private readonly TextLine[] _lines = new TextLine[TextFitter.MaxLines];
    private int _screenHeight;
    private Rectangle? _clip;

    public void Draw(Scene scene)
    {
        var system = scene.FindSystem<InterfaceSystem>();
        if (system is null)
        {
            return;
        }

        _screenHeight = Raylib.GetRenderHeight();
        var canvases = system.Canvases;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if ((canvas.Space == CanvasSpace.World) == (pass == 0) && canvas.IsActiveAndEnabled && canvas.TryGetRoot(out var root, out var scale))
                {
                    DrawChildren(canvas.Transform, root, scale, 1f, 0f, false);
                }
            }
        }
    }

    private static RlColor ToRl(EngineColor c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    /// <summary>The look of something that cannot be used: drained of colour and a little darker.</summary>
    private static EngineColor Grey(EngineColor c)
    {
        var l = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        return new EngineColor(float.Lerp(c.R, l, 0.85f) * 0.92f, float.Lerp(c.G, l, 0.85f) * 0.92f, float.Lerp(c.B, l, 0.85f) * 0.95f, c.A);
    }

    private static EngineColor Darker(EngineColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void Rounded(Rectangle r, float radius, RlColor color)
    {
        if (r.Width <= 0.5f || r.Height <= 0.5f || color.A == 0)
        {
            return;
        }

        var roundness = Math.Clamp(2f * radius / Math.Min(r.Width, r.Height), 0f, 1f);
        if (roundness <= 0.01f)
        {
            Raylib.DrawRectangleRec(r, color);
        }
        else
        {
            Raylib.DrawRectangleRounded(r, roundness, CornerSegments, color);
        }
    }

    private static void RoundedOutline(Rectangle r, float radius, float thickness, RlColor color)
    {
        if (thickness <= 0.1f || color.A == 0 || r.Width <= 1f || r.Height <= 1f)
        {
            return;
        }

        // The outline is drawn as a larger block behind the face, which keeps the corners even at any thickness.
        var outer = new Rectangle(r.X - thickness, r.Y - thickness, r.Width + (2f * thickness), r.Height + (2f * thickness));
        Rounded(outer, radius + thickness, color);
    }

    private static Rectangle Shift(Rectangle r, float dy) => new(r.X, r.Y + dy, r.Width, r.Height);

    private Rectangle ToScreen(Rect r, float pressOffset) => new(r.X, _screenHeight - r.Top + pressOffset, r.Width, r.Height);

    /// <summary>
    /// Draws the children of <paramref name="parent"/>. <paramref name="pressOffset"/> is how far a pressed button
    /// pushed its contents down (pixels, downward positive) and <paramref name="greyed"/> whether they sit on a
    /// button that cannot be used.
    /// </summary>
    private void DrawChildren(Transform parent, Rect parentRect, float parentScale, float opacity, float pressOffset, bool greyed)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            var rect = parentRect;
            var scale = parentScale;
            var alpha = opacity;
            var layout = obj.GetComponent<LayoutRect>();
            if (layout is not null)
            {
                alpha *= Math.Clamp(layout.Opacity, 0f, 1f);
                if (alpha <= 0.003f)
                {
                    continue;
                }

                rect = layout.Layout(parentRect, parentScale, out scale);
            }

            var childOffset = pressOffset;
            var childGreyed = greyed;
            if (layout is not null)
            {
                var components = obj.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is not Widget { Enabled: true, IsDestroyed: false } widget)
                    {
                        continue;
                    }

                    var screen = ToScreen(rect, pressOffset);
                    switch (widget)
                    {
                        case Panel panel:
                            DrawPanel(panel, screen, scale, alpha, greyed);
                            break;
                        case Button button:
                            childOffset = pressOffset + DrawButton(button, screen, scale, alpha, greyed);
                            childGreyed |= !button.Interactable;
                            break;
                        case Image image:
                            DrawImage(image, screen, scale, alpha, greyed);
                            break;
                        case Slider slider:
                            DrawSlider(slider, screen, scale, alpha, greyed);
                            break;
                        case TextLabel label:
                            DrawLabel(label, screen, scale, alpha, greyed);
                            break;
                        case PrizeWheel wheel:
                            WheelArt.Draw(wheel, screen, alpha, Grey, greyed);
                            break;
                    }
                }
            }

            if (layout is { ClipChildren: true })
            {
                DrawClipped(child, rect, scale, alpha, childOffset, childGreyed);
            }
            else
            {
                DrawChildren(child, rect, scale, alpha, childOffset, childGreyed);
            }
        }
    }

    /// <summary>Children drawn only inside <paramref name="rect"/> (and inside any clip already in force).</summary>
    private void DrawClipped(Transform parent, Rect rect, float scale, float alpha, float pressOffset, bool greyed)
    {
        var outer = _clip;
        var screen = ToScreen(rect, 0f);
        var clip = outer is { } o
            ? Intersect(o, screen)
            : screen;
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        _clip = clip;
        DrawChildren(parent, rect, scale, alpha, pressOffset, greyed);
        _clip = outer;
        if (outer is { } back)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(back.X), (int)MathF.Floor(back.Y), (int)MathF.Ceiling(back.Width), (int)MathF.Ceiling(back.Height));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }

    private static void DrawPanel(Panel panel, Rectangle r, float scale, float alpha, bool greyed)
    {
        var color = greyed ? Grey(panel.Color) : panel.Color;
        var radius = panel.CornerRadius * scale;
        if (panel.ShadowOffset > 0f)
        {
            Rounded(Shift(r, panel.ShadowOffset * scale), radius, ToRl(new EngineColor(0.05f, 0.03f, 0.12f, 0.25f * color.A), alpha));
        }

        RoundedOutline(r, radius, panel.BorderWidth * scale, ToRl(panel.BorderColor, alpha));
        Rounded(r, radius, ToRl(color, alpha));
    }

    /// <summary>Draws the block of a button; returns how far its face is pushed down.</summary>
    private static float DrawButton(Button button, Rectangle r, float scale, float alpha, bool greyed)
    {
        var depth = Math.Max(0f, button.Depth * scale);
        var face = button.StateColor * button.Color;
        if (greyed)
        {
            face = Grey(face);
        }

        var push = button.IsPressed ? depth * 0.7f : 0f;
        if (!button.DrawBackground)
        {
            return push;
        }

        var radius = button.CornerRadius * scale;
        var outline = Math.Max(1.5f, 2.5f * scale);

        // The lip below the face: the darker edge that makes it read as something to press.
        var faceRect = new Rectangle(r.X, r.Y + push, r.Width, r.Height - depth);
        var lipRect = new Rectangle(r.X, r.Y + depth, r.Width, r.Height - depth);
        Rounded(Shift(lipRect, 3f * scale), radius, ToRl(new EngineColor(0.05f, 0.03f, 0.12f, 0.22f), alpha));
        RoundedOutline(new Rectangle(r.X, r.Y + push, r.Width, r.Height - push), radius, outline, ToRl(new EngineColor(0.12f, 0.1f, 0.22f, 0.75f), alpha));
        Rounded(lipRect, radius, ToRl(Darker(face, 0.72f), alpha));
        Rounded(faceRect, radius, ToRl(face, alpha));

        // A soft light on the upper half of the face.
        var inset = Math.Max(4f, radius * 0.4f);
        var shine = new Rectangle(faceRect.X + inset, faceRect.Y + (inset * 0.5f), faceRect.Width - (2f * inset), Math.Min(faceRect.Height * 0.3f, 26f * scale));
        Rounded(shine, Math.Min(radius * 0.6f, shine.Height * 0.5f), ToRl(new EngineColor(1f, 1f, 1f, button.IsHovered && button.Interactable ? 0.26f : 0.14f), alpha));
        return push - (depth * 0.5f);
    }

    private static void DrawImage(Image image, Rectangle r, float scale, float alpha, bool greyed)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        if (sprite is null)
        {
            var color = greyed ? Grey(image.Color) : image.Color;
            Rounded(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), Math.Min(image.CornerRadius * scale, r.Width * fill * 0.5f), ToRl(color, alpha));
            return;
        }

        var tint = image.Color * sprite.Tint;
        if (greyed)
        {
            tint = Grey(tint);
        }

        var dest = r;
        if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            var k = Math.Min(r.Width / sprite.Width, r.Height / sprite.Height);
            var w = sprite.Width * k;
            var h = sprite.Height * k;
            dest = new Rectangle(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
        }

        // A portrait rendered into a render texture is stored bottom up, as such textures are.
        if (sprite.RendererData is RenderTexture2D target && target.Texture.Id != 0)
        {
            var texture = target.Texture;
            var source = new Rectangle(0f, 0f, texture.Width * fill, -texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(dest.X, dest.Y, dest.Width * fill, dest.Height), Vector2.Zero, 0f, ToRl(tint, alpha));
            return;
        }

        if (sprite.RendererData is Texture2D texture2D && texture2D.Id != 0)
        {
            var texture = texture2D;
            var source = new Rectangle(0f, 0f, texture.Width * fill, texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(dest.X, dest.Y, dest.Width * fill, dest.Height), Vector2.Zero, 0f, ToRl(tint, alpha));
            return;
        }

        if (fill < 1f)
        {
            Raylib.BeginScissorMode((int)dest.X, (int)dest.Y, (int)(dest.Width * fill), (int)dest.Height + 1);
            SpriteArt.Draw(sprite.Kind, dest, ToRl(tint, alpha));
            Raylib.EndScissorMode();
        }
        else
        {
            SpriteArt.Draw(sprite.Kind, dest, ToRl(tint, alpha));
        }
    }

    private static void DrawSlider(Slider slider, Rectangle r, float scale, float alpha, bool greyed)
    {
        var radius = slider.CornerRadius * scale;
        RoundedOutline(r, radius, Math.Max(1.5f, 2.5f * scale), ToRl(new EngineColor(0.12f, 0.1f, 0.22f, 0.7f), alpha));
        Rounded(r, radius, ToRl(greyed ? Grey(slider.Color) : slider.Color, alpha));
        if (slider.Fill is null)
        {
            var inset = 3f * scale;
            var inner = new Rectangle(r.X + inset, r.Y + inset, (r.Width - (2f * inset)) * slider.NormalizedValue, r.Height - (2f * inset));
            Rounded(inner, Math.Min(radius - inset, inner.Width * 0.5f), ToRl(greyed ? Grey(slider.FillColor) : slider.FillColor, alpha));
        }
    }

    private void DrawLabel(TextLabel label, Rectangle r, float scale, float alpha, bool greyed)
    {
        var characters = label.Characters;
        if (characters.IsEmpty)
        {
            return;
        }

        // The rectangle back in the engine's terms (origin at the bottom left), as the fitter and the tests see it.
        var box = new Rect(r.X, _screenHeight - r.Y - r.Height, r.Width, r.Height);
        var fit = label.Fit(box, scale, _metrics, _lines);
        var size = fit.Size;
        var spacing = size * _metrics.Spacing;
        var color = ToRl(greyed ? Grey(label.Color) : label.Color, alpha);
        var outlineColor = ToRl(greyed ? Grey(label.OutlineColor) : label.OutlineColor, alpha);
        var o = label.OutlineWidth > 0f ? Math.Max(1f, label.OutlineWidth * size / Math.Max(1f, label.FontSize)) : 0f;

        // The ink's top in window pixels; each line is centred in the ink's width or aligned to its edge.
        var top = _screenHeight - fit.Ink.Top + o;
        for (var i = 0; i < fit.LineCount; i++)
        {
            var line = _lines[i];
            var run = characters.Slice(line.Start, line.Length);
            var x = label.Alignment switch
            {
                TextAlign.Left => fit.Ink.X,
                TextAlign.Right => fit.Ink.Right - line.Width,
                _ => fit.Ink.X + ((fit.Ink.Width - line.Width) * 0.5f),
            };
            var position = new Vector2(MathF.Round(x + o), MathF.Round(top + (i * size * fit.LineAdvance)));
            DrawRun(run, line.Ellipsis, position, size, spacing, o, label.OutlineWidth > 0f && outlineColor.A > 0, outlineColor, color);
        }
    }

    private unsafe void DrawRun(ReadOnlySpan<char> run, bool ellipsis, Vector2 position, float size, float spacing, float o, bool outlined, RlColor outlineColor, RlColor color)
    {
        byte[] bytes;
        if (ellipsis)
        {
            Span<char> cut = stackalloc char[run.Length + 1];
            run.CopyTo(cut);
            cut[^1] = TextFitter.EllipsisChar;
            bytes = _utf8.Encode(cut);
        }
        else
        {
            bytes = _utf8.Encode(run);
        }

        fixed (byte* text = bytes)
        {
            var t = (sbyte*)text;
            if (outlined)
            {
                // A drop below, then a ring of copies: a thick, even outline that reads on sky, grass and panels.
                Raylib.DrawTextEx(font, t, position + new Vector2(0f, o * 1.4f), size, spacing, outlineColor);
                for (var k = 0; k < 12; k++)
                {
                    var angle = k * MathF.PI / 6f;
                    Raylib.DrawTextEx(font, t, position + new Vector2(MathF.Cos(angle) * o, MathF.Sin(angle) * o), size, spacing, outlineColor);
                }
            }

            Raylib.DrawTextEx(font, t, position, size, spacing, color);
        }
    }

    private byte[] Utf8(string text) => _utf8.Encode(text);

    /// <summary>Only for the window's own lines (no canvas): a caption with the game's outline, centred on a point.</summary>
    public void DrawCaption(string text, Vector2 center, float size, RlColor color)
    {
        var measure = Raylib.MeasureTextEx(font, text, size, size * 0.01f);
        var position = center - (measure * 0.5f);
        for (var k = 0; k < 12; k++)
        {
            var angle = k * MathF.PI / 6f;
            Raylib.DrawTextEx(font, text, position + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (size * 0.07f), size, size * 0.01f, Ink);
        }

        Raylib.DrawTextEx(font, text, position, size, size * 0.01f, color);
    }
}
