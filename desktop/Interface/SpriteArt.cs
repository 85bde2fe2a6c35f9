/*
 * Paints small interface icons straight to the window by name, using Raylib shape calls. Draw
 * turns the rectangle it is given into a centre, a side length and an opacity, then hands these to
 * one private painter per picture, and the painters express their sizes as fractions of that side
 * so a picture scales as a whole. Colours derived from the tint go through Shade, while white and
 * ink highlights go through Fade with the same opacity, so a half-transparent widget fades evenly.
 * Nothing is kept between calls; the order of the calls inside a painter is what matters, since
 * later shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeSquad.Desktop;

/// <summary>
/// The interface's pictures, drawn from shapes in code: there are no image files. Each fits the square it is
/// given; <c>tint</c> is the sprite's main colour, already multiplied by the widget's colour and opacity.
/// </summary>
public static class SpriteArt
{
    /// <summary>
    /// Opaque by itself, so each use here passes it through Fade with the picture's opacity.
    /// InterfaceDrawer outlines its captions with the same three values; change both to keep them
    /// matching.
    /// </summary>
    private static readonly RlColor Ink = new(31, 26, 56, 255);

    /// <summary>
    /// InterfaceDrawer.DrawImage comes here once it has found no texture in the sprite, and for a
    /// partly filled image it sets a scissor around the call, so the picture itself is drawn whole.
    /// Names are matched exactly, including case.
    /// </summary>
    public static void Draw(string kind, Rectangle r, RlColor tint)
    {
        var c = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        // The shorter side rules, so a picture is centred and not stretched in an oblong
        // rectangle: 120 by 80 gives a side of 80 with 20 left free at the left and right.
        var s = Math.Min(r.Width, r.Height);
        // The tint's opacity as 0 to 1, for the colours a painter does not take from the tint. A
        // tint alpha of 255 gives 1, and 0 gives 0.
        var a = tint.A / 255f;
        switch (kind)
        {
            case "coin": Coin(c, s, tint, a); break;
            case "gear": Gear(c, s, tint, a); break;
            case "book": Book(c, s, tint, a); break;
            case "hand": Hand(c, s, tint, a); break;
            // Star takes a radius, not a side, hence the half: its top point touches the edge of
            // the square.
            case "star": Star(c, s * 0.5f, tint, a); break;
            case "heart": Heart(c, s, tint, a); break;
            case "lock": Lock(c, s, tint, a); break;
            case "fist": Fist(c, s, tint, a); break;
            case "blade": Blade(c, s, tint, a); break;
            case "orb": Orb(c, s, tint, a); break;
            case "speaker": Speaker(c, s, tint, a); break;
            case "vibration": Vibration(c, s, tint, a); break;
            // Only the tint is dimmed (alpha 255 becomes 140); the strike keeps the full opacity,
            // so the bar stands out over a paler picture.
            case "speaker-off": Speaker(c, s, Fade(tint, 0.55f), a); StrikeThrough(c, s, a); break;
            case "vibration-off": Vibration(c, s, Fade(tint, 0.55f), a); StrikeThrough(c, s, a); break;
            case "cross": Cross(c, s, tint, a); break;
            case "play": Triangle(c + new Vector2(-s * 0.22f, -s * 0.3f), c + new Vector2(-s * 0.22f, s * 0.3f), c + new Vector2(s * 0.3f, 0f), tint); break;
            case "back": Triangle(c + new Vector2(-s * 0.3f, 0f), c + new Vector2(s * 0.22f, s * 0.3f), c + new Vector2(s * 0.22f, -s * 0.3f), tint); break;
            case "crown": Crown(c, s, tint, a); break;
            case "merge": Merge(c, s, tint, a); break;
            case "meadow": Badge(c, s, new RlColor(92, 190, 84, 255), a, 't'); break;
            case "desert": Badge(c, s, new RlColor(236, 190, 98, 255), a, 'c'); break;
            case "snow": Badge(c, s, new RlColor(214, 236, 250, 255), a, 'p'); break;
            case "volcano": Badge(c, s, new RlColor(120, 52, 60, 255), a, 'f'); break;
            // An unknown or null name still shows a plain disc in the tint, so a new kind needs
            // its own case above to look like anything else.
            default: Raylib.DrawCircleV(c, s * 0.45f, tint); break;
        }
    }

    /// <summary>
    /// Scales the three colour channels and clamps them, so a factor above 1 cannot wrap round: 240
    /// times 1.12 is 268.8 and stays at 255. The alpha of the input is ignored and replaced by the
    /// given 0 to 1 opacity, which must therefore be the picture's own and not a further reduction.
    /// </summary>
    private static RlColor Shade(RlColor c, float k, float alpha) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), (byte)(255 * alpha));

    /// <summary>
    /// Unlike Shade, this multiplies the alpha the colour already has, so fading a tint twice
    /// compounds, while fading an opaque colour simply sets its opacity.
    /// </summary>
    private static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    /// <summary>Both windings, since the library culls one of them and the points come from either.</summary>
    private static void Triangle(Vector2 p1, Vector2 p2, Vector2 p3, RlColor color)
    {
        // The points may be given in any order. With one of the two culled, a translucent colour
        // is blended only once.
        Raylib.DrawTriangle(p1, p2, p3, color);
        Raylib.DrawTriangle(p1, p3, p2, color);
    }

    private static void Coin(Vector2 c, float s, RlColor tint, float a)
    {
        // The darker disc below sits 0.04 lower, so 0.46 plus 0.04 brings its edge exactly to the
        // bottom of the square. A larger radius would spill out.
        var r = s * 0.46f;
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.04f), r, Shade(tint, 0.62f, a));
        Raylib.DrawCircleV(c, r, Shade(tint, 0.8f, a));
        Raylib.DrawCircleV(c, r * 0.8f, tint);
        Raylib.DrawRing(c, r * 0.6f, r * 0.68f, 0f, 360f, 32, Shade(tint, 0.82f, a));
        Star(c, r * 0.42f, Shade(tint, 1.12f, a), a);
        Raylib.DrawCircleV(c + new Vector2(-r * 0.38f, -r * 0.4f), r * 0.14f, Fade(RlColor.White, a * 0.7f));
    }

    /// <summary>
    /// Teeth go first and the body disc over them, hiding their inner ends.
    /// </summary>
    private static void Gear(Vector2 c, float s, RlColor tint, float a)
    {
        var r = s * 0.32f;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            // Raylib's rectangle rotation takes degrees but MathF takes radians, so the angle is
            // converted here and passed on unconverted below.
            var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
            var tooth = new Rectangle(c.X + (dir.X * r * 1.05f), c.Y + (dir.Y * r * 1.05f), s * 0.2f, s * 0.2f);
            // The pivot is half the tooth's size, which makes the rectangle's position its centre,
            // and each tooth turns in place to face outwards.
            Raylib.DrawRectanglePro(tooth, new Vector2(s * 0.1f, s * 0.1f), angle, tint);
        }

        Raylib.DrawCircleV(c, r * 1.08f, tint);
        // The hub is translucent ink laid on top, not a real hole, so the gear's colour shows
        // through it.
        Raylib.DrawCircleV(c, r * 0.45f, Fade(Ink, a * 0.75f));
    }

    /// <summary>
    /// Cover, page, spine, star and bottom strip are layered in that order. The page starts at 0.16
    /// of the width, clear of the spine stripe, which ends at 0.12.
    /// </summary>
    private static void Book(Vector2 c, float s, RlColor tint, float a)
    {
        var w = s * 0.72f;
        var h = s * 0.82f;
        var cover = new Rectangle(c.X - (w * 0.5f), c.Y - (h * 0.5f), w, h);
        Raylib.DrawRectangleRounded(cover, 0.25f, 6, tint);
        Raylib.DrawRectangleRounded(new Rectangle(cover.X + (w * 0.16f), cover.Y + (h * 0.08f), w * 0.76f, h * 0.72f), 0.15f, 4, Fade(RlColor.White, a * 0.95f));
        Raylib.DrawRectangleRec(new Rectangle(cover.X + (w * 0.06f), cover.Y, w * 0.06f, h), Shade(tint, 0.7f, a));
        Star(new Vector2(c.X + (w * 0.08f), c.Y - (h * 0.06f)), s * 0.15f, Shade(tint, 1.05f, a), a);
        Raylib.DrawRectangleRec(new Rectangle(cover.X + (w * 0.16f), cover.Y + (h * 0.86f), w * 0.76f, h * 0.05f), Fade(RlColor.White, a * 0.8f));
    }

    private static void Hand(Vector2 c, float s, RlColor tint, float a)
    {
        var outline = Fade(Ink, a * 0.85f);
        var o = s * 0.035f;
        var finger = new Rectangle(c.X - (s * 0.2f), c.Y - (s * 0.46f), s * 0.16f, s * 0.5f);
        var palm = new Rectangle(c.X - (s * 0.24f), c.Y - (s * 0.04f), s * 0.5f, s * 0.44f);
        var thumb = new Rectangle(c.X - (s * 0.38f), c.Y + (s * 0.02f), s * 0.22f, s * 0.14f);
        // The outlines of the three parts are finished before any fill. Outlining and filling part
        // by part would leave dark lines across the palm where finger and thumb overlap it.
        foreach (var part in (ReadOnlySpan<Rectangle>)[finger, palm, thumb])
        {
            Raylib.DrawRectangleRounded(new Rectangle(part.X - o, part.Y - o, part.Width + (2 * o), part.Height + (2 * o)), 0.8f, 8, outline);
        }

        foreach (var part in (ReadOnlySpan<Rectangle>)[finger, palm, thumb])
        {
            Raylib.DrawRectangleRounded(part, 0.8f, 8, tint);
        }

        Raylib.DrawRectangleRounded(new Rectangle(palm.X + (s * 0.2f), palm.Y + (s * 0.04f), s * 0.04f, s * 0.16f), 1f, 4, Shade(tint, 0.82f, a));
    }

    /// <summary>
    /// Draws a five-pointed star of outer radius r. The tint must already carry the opacity.
    /// </summary>
    private static void Star(Vector2 c, float r, RlColor tint, float a)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Screen y grows downwards, so -90 degrees is straight up. Ten steps of 36 degrees
            // close the circle.
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            // Even points are tips and odd ones are notches at 0.45 of the radius; a larger factor
            // makes a fatter star.
            var radius = i % 2 == 0 ? r : r * 0.45f;
            points[i] = c + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }

        for (var i = 0; i < 10; i++)
        {
            // The star is filled as a fan of triangles around the centre, since its outline is not
            // convex. The remainder joins point 9 back to point 0.
            Triangle(c, points[i], points[(i + 1) % 10], tint);
        }

        _ = a;
    }

    /// <summary>A band with three points and a gem on each.</summary>
    private static void Crown(Vector2 c, float s, RlColor tint, float a)
    {
        var outline = Fade(Ink, a * 0.85f);
        var band = new Rectangle(c.X - (s * 0.36f), c.Y + (s * 0.08f), s * 0.72f, s * 0.2f);
        Raylib.DrawRectangleRounded(new Rectangle(band.X - (s * 0.03f), band.Y - (s * 0.03f), band.Width + (s * 0.06f), band.Height + (s * 0.06f)), 0.3f, 6, outline);
        for (var i = -1; i <= 1; i++)
        {
            var x = c.X + (i * s * 0.27f);
            // The middle point is taller than its neighbours, 0.36 against 0.28 above the centre.
            var tip = new Vector2(x, c.Y - (s * (i == 0 ? 0.36f : 0.28f)));
            // Each base is 0.28 wide at a spacing of 0.27, so neighbours just overlap. The base
            // reaches one pixel into the band, which is painted afterwards and hides the join.
            Triangle(new Vector2(x - (s * 0.14f), band.Y + 1f), tip, new Vector2(x + (s * 0.14f), band.Y + 1f), tint);
            Raylib.DrawCircleV(tip, s * 0.055f, Shade(tint, 1.15f, a));
        }

        Raylib.DrawRectangleRounded(band, 0.3f, 6, tint);
        Raylib.DrawCircleV(new Vector2(c.X, band.Y + (band.Height * 0.5f)), s * 0.05f, Fade(new RlColor(255, 90, 122, 255), a));
    }

    /// <summary>Two small dots drawn together into a big one.</summary>
    private static void Merge(Vector2 c, float s, RlColor tint, float a)
    {
        var outline = Fade(Ink, a * 0.7f);
        var left = c + new Vector2(-s * 0.28f, s * 0.24f);
        var right = c + new Vector2(s * 0.28f, s * 0.24f);
        var top = c + new Vector2(0f, -s * 0.16f);
        // The links run from centre to centre and are drawn before the dots, which cover their
        // ends.
        Raylib.DrawLineEx(left, top, s * 0.08f, outline);
        Raylib.DrawLineEx(right, top, s * 0.08f, outline);
        Raylib.DrawCircleV(left, s * 0.12f, tint);
        Raylib.DrawCircleV(right, s * 0.12f, tint);
        // This disc is 0.03 of the side larger than the next one, which leaves a ring of ink
        // around the big dot.
        Raylib.DrawCircleV(top, s * 0.22f, outline);
        Raylib.DrawCircleV(top, s * 0.19f, Shade(tint, 1.1f, a));
    }

    private static void Heart(Vector2 c, float s, RlColor tint, float a)
    {
        var r = s * 0.22f;
        Raylib.DrawCircleV(c + new Vector2(-r * 0.95f, -r * 0.5f), r, tint);
        Raylib.DrawCircleV(c + new Vector2(r * 0.95f, -r * 0.5f), r, tint);
        // The upper corners lie just inside the two lobes (about 0.98 of a radius from their
        // centres), so the sides run on from the circles without a step. Move the lobes and these
        // corners together.
        Triangle(c + new Vector2(-r * 1.9f, -r * 0.25f), c + new Vector2(r * 1.9f, -r * 0.25f), c + new Vector2(0f, r * 1.9f), tint);
        Raylib.DrawCircleV(c + new Vector2(-r * 1.1f, -r * 0.8f), r * 0.28f, Fade(RlColor.White, a * 0.6f));
    }

    private static void Lock(Vector2 c, float s, RlColor tint, float a)
    {
        // Angles run clockwise on screen from the right, so 180 to 360 is the upper half: the arch
        // of the shackle.
        Raylib.DrawRing(c + new Vector2(0f, -s * 0.1f), s * 0.16f, s * 0.25f, 180f, 360f, 24, Shade(tint, 0.8f, a));
        // The two legs are as wide as the ring is thick (0.25 less 0.16 is 0.09) and carry the
        // arch down behind the body, which is painted next and covers their ends.
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.25f), c.Y - (s * 0.1f), s * 0.09f, s * 0.1f), Shade(tint, 0.8f, a));
        Raylib.DrawRectangleRec(new Rectangle(c.X + (s * 0.16f), c.Y - (s * 0.1f), s * 0.09f, s * 0.1f), Shade(tint, 0.8f, a));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.32f), c.Y - (s * 0.04f), s * 0.64f, s * 0.46f), 0.3f, 6, tint);
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.14f), s * 0.07f, Fade(Ink, a * 0.8f));
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.025f), c.Y + (s * 0.14f), s * 0.05f, s * 0.14f), Fade(Ink, a * 0.8f));
    }

    /// <summary>
    /// As in Hand, outlines come before fills so that cuff, palm and knuckles merge into one shape.
    /// </summary>
    private static void Fist(Vector2 c, float s, RlColor tint, float a)
    {
        var outline = Fade(Ink, a * 0.85f);
        var o = s * 0.035f;
        var palm = new Rectangle(c.X - (s * 0.3f), c.Y - (s * 0.12f), s * 0.56f, s * 0.44f);
        var cuff = new Rectangle(c.X - (s * 0.24f), c.Y + (s * 0.3f), s * 0.44f, s * 0.14f);
        Raylib.DrawRectangleRounded(new Rectangle(cuff.X - o, cuff.Y - o, cuff.Width + (2 * o), cuff.Height + (2 * o)), 0.4f, 6, outline);
        Raylib.DrawRectangleRounded(new Rectangle(palm.X - o, palm.Y - o, palm.Width + (2 * o), palm.Height + (2 * o)), 0.45f, 8, outline);
        for (var i = 0; i < 4; i++)
        {
            // Four knuckles 0.133 apart, starting 0.08 in, end about 0.08 short of the palm's far
            // side, so the row is centred. The fill loop below repeats these positions and must
            // stay in step.
            Raylib.DrawCircleV(new Vector2(palm.X + (s * 0.08f) + (i * s * 0.133f), palm.Y + (s * 0.02f)), (s * 0.085f) + o, outline);
        }

        Raylib.DrawRectangleRounded(cuff, 0.4f, 6, Shade(tint, 0.7f, a));
        Raylib.DrawRectangleRounded(palm, 0.45f, 8, tint);
        for (var i = 0; i < 4; i++)
        {
            var knuckle = new Vector2(palm.X + (s * 0.08f) + (i * s * 0.133f), palm.Y + (s * 0.02f));
            Raylib.DrawCircleV(knuckle, s * 0.085f, tint);
            Raylib.DrawCircleV(knuckle + new Vector2(-s * 0.02f, -s * 0.03f), s * 0.025f, Fade(RlColor.White, a * 0.45f));
        }

        // The thumb folded across the fingers.
        var thumb = new Rectangle(palm.X - (s * 0.06f), palm.Y + (s * 0.16f), s * 0.4f, s * 0.13f);
        // The thumb is outlined only now, after the fills, because its edge has to show across the
        // fingers.
        Raylib.DrawRectangleRounded(new Rectangle(thumb.X - o, thumb.Y - o, thumb.Width + (2 * o), thumb.Height + (2 * o)), 1f, 8, outline);
        Raylib.DrawRectangleRounded(thumb, 1f, 8, Shade(tint, 1.08f, a));
    }

    private static void Blade(Vector2 c, float s, RlColor tint, float a)
    {
        // Handle and guard keep fixed colours and take only the opacity from the widget; the tint
        // colours the blade alone.
        var handle = new RlColor(140, 82, 48, (int)(255 * a));
        var gold = new RlColor(255, 200, 40, (int)(255 * a));
        // The second argument is the pivot inside the rectangle, placed at the centre of the
        // picture: 0.55 of the length lies on one side of it and 0.15 on the other.
        Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.16f, s * 0.7f), new Vector2(s * 0.08f, s * 0.55f), 45f, tint);
        // The groove shares the blade's pivot line and turn, and stops 0.05 short of each end.
        Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.04f, s * 0.6f), new Vector2(s * 0.02f, s * 0.5f), 45f, Shade(tint, 0.8f, a));
        Raylib.DrawRectanglePro(new Rectangle(c.X + (s * 0.1f), c.Y + (s * 0.1f), s * 0.4f, s * 0.08f), new Vector2(s * 0.2f, s * 0.04f), 45f, gold);
        Raylib.DrawRectanglePro(new Rectangle(c.X + (s * 0.2f), c.Y + (s * 0.2f), s * 0.09f, s * 0.24f), new Vector2(s * 0.045f, s * 0.12f), 45f, handle);
    }

    private static void Orb(Vector2 c, float s, RlColor tint, float a)
    {
        Raylib.DrawCircleV(c, s * 0.47f, Fade(tint, 0.3f));
        // This call takes a whole-pixel centre, so the fractions are dropped. The colour runs from
        // white in the middle to the tint at the rim.
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, s * 0.36f, Fade(RlColor.White, a), tint);
        Raylib.DrawRing(c, s * 0.36f, s * 0.4f, 0f, 360f, 32, Shade(tint, 0.7f, a));
        Raylib.DrawCircleV(c + new Vector2(-s * 0.12f, -s * 0.12f), s * 0.07f, Fade(RlColor.White, a * 0.9f));
    }

    private static void Speaker(Vector2 c, float s, RlColor tint, float a)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.34f), c.Y - (s * 0.12f), s * 0.16f, s * 0.24f), tint);
        // The cone is a four-sided shape split along one diagonal into two triangles. It starts
        // 0.02 inside the box, so no gap shows between them.
        Triangle(c + new Vector2(-s * 0.2f, -s * 0.12f), c + new Vector2(s * 0.02f, -s * 0.32f), c + new Vector2(-s * 0.2f, s * 0.12f), tint);
        Triangle(c + new Vector2(-s * 0.2f, s * 0.12f), c + new Vector2(s * 0.02f, -s * 0.32f), c + new Vector2(s * 0.02f, s * 0.32f), tint);
        // Zero degrees points right, so -50 to 50 opens the sound waves away from the cone.
        Raylib.DrawRing(c + new Vector2(s * 0.04f, 0f), s * 0.14f, s * 0.19f, -50f, 50f, 12, tint);
        Raylib.DrawRing(c + new Vector2(s * 0.04f, 0f), s * 0.26f, s * 0.31f, -50f, 50f, 12, Fade(tint, 0.8f));
        _ = a;
    }

    private static void Vibration(Vector2 c, float s, RlColor tint, float a)
    {
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.16f), c.Y - (s * 0.3f), s * 0.32f, s * 0.6f), 0.3f, 6, tint);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.11f), c.Y - (s * 0.23f), s * 0.22f, s * 0.4f), 0.2f, 4, Fade(Ink, a * 0.6f));
        Raylib.DrawRing(c, s * 0.3f, s * 0.34f, -35f, 35f, 10, Fade(tint, 0.85f));
        // 145 to 215 is 180 plus or minus 35, the mirror image of the arc on the right. The outer
        // pair below is shorter and fainter.
        Raylib.DrawRing(c, s * 0.3f, s * 0.34f, 145f, 215f, 10, Fade(tint, 0.85f));
        Raylib.DrawRing(c, s * 0.4f, s * 0.44f, -30f, 30f, 10, Fade(tint, 0.6f));
        Raylib.DrawRing(c, s * 0.4f, s * 0.44f, 150f, 210f, 10, Fade(tint, 0.6f));
    }

    /// <summary>The "off" of a switch: a red bar across the picture, edged in ink so it reads on any colour.</summary>
    private static void StrikeThrough(Vector2 c, float s, float a)
    {
        var from = c + new Vector2(-s * 0.36f, -s * 0.36f);
        var to = c + new Vector2(s * 0.36f, s * 0.36f);
        // Both lines share their ends, so the wider one shows as a border of 0.035 along each side
        // of the red.
        Raylib.DrawLineEx(from, to, s * 0.16f, Fade(Ink, a * 0.85f));
        Raylib.DrawLineEx(from, to, s * 0.09f, Fade(new RlColor(255, 84, 104, 255), a));
    }

    /// <summary>A close control: two crossed bars.</summary>
    private static void Cross(Vector2 c, float s, RlColor tint, float a)
    {
        var d = s * 0.26f;
        Raylib.DrawLineEx(c + new Vector2(-d, -d), c + new Vector2(d, d), s * 0.14f, tint);
        Raylib.DrawLineEx(c + new Vector2(-d, d), c + new Vector2(d, -d), s * 0.14f, tint);
        // Thick lines end square; discs of half their thickness (0.07 against 0.14) round the four
        // ends.
        Raylib.DrawCircleV(c + new Vector2(-d, -d), s * 0.07f, tint);
        Raylib.DrawCircleV(c + new Vector2(d, d), s * 0.07f, tint);
        Raylib.DrawCircleV(c + new Vector2(-d, d), s * 0.07f, tint);
        Raylib.DrawCircleV(c + new Vector2(d, -d), s * 0.07f, tint);
        _ = a;
    }

    /// <summary>
    /// The widget's tint lends only its opacity here, because Draw passes a fixed colour for each
    /// badge. The white disc is 0.06 larger in radius and forms the rim, and the motifs stay inside
    /// the coloured disc.
    /// </summary>
    private static void Badge(Vector2 c, float s, RlColor color, float a, char motif)
    {
        Raylib.DrawCircleV(c, s * 0.48f, Fade(RlColor.White, a));
        Raylib.DrawCircleV(c, s * 0.42f, Fade(color, a));
        switch (motif)
        {
            case 't': Tree(c, s, a); break;
            case 'c': Cactus(c, s, a); break;
            case 'p': Pine(c, s, a); break;
            // Draw's 'f' has no case of its own and lands here, as would any other letter.
            default: Flame(c, s, a); break;
        }
    }

    private static void Tree(Vector2 c, float s, float a)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.04f), c.Y + (s * 0.06f), s * 0.08f, s * 0.2f), new RlColor(120, 76, 40, (int)(255 * a)));
        // Drawn after the trunk so that the crown covers its top.
        Raylib.DrawCircleV(c + new Vector2(0f, -s * 0.06f), s * 0.2f, new RlColor(46, 130, 60, (int)(255 * a)));
    }

    private static void Cactus(Vector2 c, float s, float a)
    {
        var green = new RlColor(60, 150, 80, (int)(255 * a));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.06f), c.Y - (s * 0.26f), s * 0.12f, s * 0.52f), 1f, 6, green);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.22f), c.Y - (s * 0.12f), s * 0.1f, s * 0.22f), 1f, 6, green);
        Raylib.DrawRectangleRounded(new Rectangle(c.X + (s * 0.12f), c.Y - (s * 0.18f), s * 0.1f, s * 0.2f), 1f, 6, green);
        // The crossbar overlaps both arms and the stem, joining what would otherwise be three
        // separate pieces.
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.18f), c.Y, s * 0.36f, s * 0.06f), green);
    }

    private static void Pine(Vector2 c, float s, float a)
    {
        var green = new RlColor(40, 110, 90, (int)(255 * a));
        Triangle(c + new Vector2(0f, -s * 0.3f), c + new Vector2(-s * 0.2f, s * 0.04f), c + new Vector2(s * 0.2f, s * 0.04f), green);
        // The lower tier is wider and starts above the base of the upper one, so the two read as
        // one tree.
        Triangle(c + new Vector2(0f, -s * 0.14f), c + new Vector2(-s * 0.26f, s * 0.22f), c + new Vector2(s * 0.26f, s * 0.22f), green);
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.04f), c.Y + (s * 0.22f), s * 0.08f, s * 0.1f), new RlColor(110, 70, 40, (int)(255 * a)));
    }

    private static void Flame(Vector2 c, float s, float a)
    {
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.08f), s * 0.17f, new RlColor(255, 120, 40, (int)(255 * a)));
        // The base corners fall inside the disc drawn before it (about 0.161 from its centre,
        // against a radius of 0.17), so the two blend into a drop shape.
        Triangle(c + new Vector2(0f, -s * 0.3f), c + new Vector2(-s * 0.16f, s * 0.06f), c + new Vector2(s * 0.16f, s * 0.06f), new RlColor(255, 120, 40, (int)(255 * a)));
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.12f), s * 0.09f, new RlColor(255, 220, 90, (int)(255 * a)));
    }
}
