using System.Numerics;
using MergeSquad.Engine.UI;
using Raylib_cs;
using EngineColor = MergeSquad.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace MergeSquad.Desktop;

/// <summary>
/// Draws a prize wheel inside its rectangle: a shadow, a golden rim with studs, the coloured pieces turned by the
/// wheel's angle, thin spokes between them, and the pointer fixed at the top. The amounts are the wheel's own
/// labels, drawn after it as its children.
/// </summary>
public static class WheelArt
{
    private const int Segments = 24;

    public static void Draw(PrizeWheel wheel, Rectangle r, float alpha, Func<EngineColor, EngineColor> grey, bool greyed)
    {
        var pieces = wheel.Pieces;
        var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        var radius = Math.Min(r.Width, r.Height) * 0.5f;
        EngineColor Tone(EngineColor c) => greyed ? grey(c) : c;

        Raylib.DrawCircleV(centre + new Vector2(0f, radius * 0.05f), radius * 1.02f, Rl(new EngineColor(0.05f, 0.03f, 0.12f, 0.3f), alpha));
        Raylib.DrawCircleV(centre, radius, Rl(Tone(Darker(wheel.RimColor, 0.7f)), alpha));
        Raylib.DrawCircleV(centre, radius * 0.95f, Rl(Tone(wheel.RimColor), alpha));
        var inner = radius * 0.86f;
        var w = wheel.PieceDegrees;
        for (var i = 0; i < pieces.Count; i++)
        {
            // Screen angles run clockwise from the right; the pieces are laid clockwise from the top.
            var start = -90f + wheel.Angle + (i * w);
            var colour = Tone(pieces[i].Color);
            Raylib.DrawCircleSector(centre, inner, start, start + w, Segments, Rl(colour, alpha));
            Raylib.DrawCircleSector(centre, inner * 0.55f, start, start + w, Segments, Rl(Lighter(colour, 0.14f), alpha));
            if (i == wheel.LandedIndex)
            {
                // The winning piece glows, pulsing gently while the win screen is up.
                var glow = 0.3f + (0.15f * MathF.Sin((float)Raylib.GetTime() * 6f));
                Raylib.DrawCircleSector(centre, inner, start, start + w, Segments, Rl(new EngineColor(1f, 1f, 1f, glow), alpha));
            }
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            var a = (-90f + wheel.Angle + (i * w)) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(centre, centre + (dir * inner), Math.Max(1.5f, radius * 0.018f), Rl(new EngineColor(1f, 1f, 1f, 0.85f), alpha));
            Raylib.DrawCircleV(centre + (dir * radius * 0.905f), Math.Max(2f, radius * 0.028f), Rl(new EngineColor(1f, 0.98f, 0.9f), alpha));
        }

        Raylib.DrawRing(centre, inner - 1f, inner + (radius * 0.012f), 0f, 360f, 48, Rl(new EngineColor(0.12f, 0.1f, 0.22f, 0.45f), alpha));
        Raylib.DrawCircleV(centre, radius * 0.23f, Rl(Tone(Darker(wheel.RimColor, 0.7f)), alpha));
        Raylib.DrawCircleV(centre, radius * 0.2f, Rl(Tone(new EngineColor(1f, 1f, 1f)), alpha));

        // The pointer: a red drop over the rim, its tip in the piece that wins.
        var tip = centre + new Vector2(0f, -radius * 0.78f);
        var top = centre + new Vector2(0f, -radius * 1.06f);
        var half = radius * 0.11f;
        var outline = Rl(new EngineColor(0.12f, 0.1f, 0.22f, 0.9f), alpha);
        var red = Rl(Tone(EngineColor.FromHex("#FF5468")), alpha);
        Triangle(top + new Vector2(-half * 1.25f, -half * 0.2f), top + new Vector2(half * 1.25f, -half * 0.2f), tip + new Vector2(0f, half * 0.35f), outline);
        Raylib.DrawCircleV(top, half * 1.2f, outline);
        Triangle(top + new Vector2(-half, 0f), top + new Vector2(half, 0f), tip, red);
        Raylib.DrawCircleV(top, half, red);
        Raylib.DrawCircleV(top + new Vector2(-half * 0.3f, -half * 0.3f), half * 0.35f, Rl(new EngineColor(1f, 1f, 1f, 0.6f), alpha));
    }

    private static void Triangle(Vector2 p1, Vector2 p2, Vector2 p3, RlColor color)
    {
        Raylib.DrawTriangle(p1, p2, p3, color);
        Raylib.DrawTriangle(p1, p3, p2, color);
    }

    private static EngineColor Darker(EngineColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static EngineColor Lighter(EngineColor c, float k) => EngineColor.Lerp(c, new EngineColor(1f, 1f, 1f, c.A), k);

    private static RlColor Rl(EngineColor c, float alpha) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));
}
