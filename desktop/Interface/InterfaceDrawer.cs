using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;
using Raylib_cs;
using EngineColor = MergeSquad.Engine.Rendering.Color;
using Image = MergeSquad.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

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
    private readonly WidgetWalk _walk = new();
    private int _screenHeight;
    private Rect? _clip;

    // Per box of the walk: how far a pressed button above pushed its contents down, and whether a button above cannot be used.
    private float[] _pushed = new float[64];
    private bool[] _greyed = new bool[64];

    public void Draw(Scene scene)
    {
        var system = scene.FindSystem<InterfaceSystem>();
        if (system is null)
        {
            return;
        }

        _screenHeight = Raylib.GetRenderHeight();
        _walk.Walk(system, withWorld: true);
        if (_pushed.Length < _walk.Count)
        {
            _pushed = new float[_walk.Count * 2];
            _greyed = new bool[_walk.Count * 2];
        }

        for (var i = 0; i < _walk.Count; i++)
        {
            DrawBox(i, _walk[i]);
        }

        SetClip(null);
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
    /// Draws the widgets of one box of the walk. The contents of a pressed button are pushed down with its face
    /// (pixels, downward positive), and the contents of a button that cannot be used are greyed with it.
    /// </summary>
    private void DrawBox(int index, in WidgetBox box)
    {
        var pressOffset = box.Parent >= 0 ? _pushed[box.Parent] : 0f;
        var greyed = box.Parent >= 0 && _greyed[box.Parent];
        var childOffset = pressOffset;
        var childGreyed = greyed;
        var widgets = _walk.WidgetsOf(box);
        if (widgets.Length > 0)
        {
            SetClip(box.Clip);
        }

        var screen = ToScreen(box.Rect, pressOffset);
        var scale = box.Scale;
        var alpha = box.Opacity;
        foreach (var widget in widgets)
        {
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

        _pushed[index] = childOffset;
        _greyed[index] = childGreyed;
    }

    /// <summary>Draws only inside <paramref name="clip"/> from here on, or everywhere for null.</summary>
    private void SetClip(Rect? clip)
    {
        if (clip == _clip)
        {
            return;
        }

        _clip = clip;
        if (clip is { } c)
        {
            Scissor(ToScreen(c, 0f));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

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

    private void DrawImage(Image image, Rectangle r, float scale, float alpha, bool greyed)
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
            // The fill's own cut, inside the clip already in force, which comes back afterwards.
            var cut = new Rect((int)dest.X, _screenHeight - ((int)dest.Y + (int)dest.Height + 1), (int)(dest.Width * fill), (int)dest.Height + 1);
            Scissor(ToScreen(_clip is { } clip ? Rect.Intersect(cut, clip) : cut, 0f));
            SpriteArt.Draw(sprite.Kind, dest, ToRl(tint, alpha));
            if (_clip is { } back)
            {
                Scissor(ToScreen(back, 0f));
            }
            else
            {
                Raylib.EndScissorMode();
            }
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
