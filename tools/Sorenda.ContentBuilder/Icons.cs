/*
 * Paints button symbols onto a canvas the caller owns, inside the box the caller passes. Most
 * outlines are placed by P, which turns shares of the box into points; the round and grid shapes
 * work from the box's middle instead. Stroke and Fill supply the paints, and sharp-cornered filled
 * shapes go through Draw.Rounded before they are drawn. Line widths and radii derive from the
 * width alone, so the proportions hold for a square box. Nothing is kept between calls, so the
 * symbols can be drawn in any order.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>White symbols drawn as shapes on round buttons; every size is a share of the button's diameter.</summary>
internal static class Icons
{
    /// <summary>
    /// The caller disposes the paint. Round caps and joins reach half the width past the end
    /// points, so a symbol fills more of the box than its coordinates say.
    /// </summary>
    private static SKPaint Stroke(float width, SKColor? color = null) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = color ?? SKColors.White,
    };

    /// <summary>
    /// The caller disposes this paint too; without a colour it is white.
    /// </summary>
    private static SKPaint Fill(SKColor? color = null) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill, Color = color ?? SKColors.White,
    };

    // Maps a point given in shares of the box (0..1) into the box.
    private static SKPoint P(SKRect b, float x, float y) => new(b.Left + x * b.Width, b.Top + y * b.Height);

    /// <summary>
    /// The coordinates describe the left arrow, and Sx mirrors them for the right one: the tip at
    /// 0.28 becomes 0.72.
    /// </summary>
    public static void Arrow(SKCanvas c, SKRect b, bool left)
    {
        using var p = Stroke(b.Width * 0.13f);
        float Sx(float x) => left ? x : 1 - x;
        // The shaft stops at 0.3, just short of the tip at 0.28, so its round cap (reaching 0.235)
        // stays within the tip's round join (reaching 0.215).
        c.DrawLine(P(b, Sx(0.72f), 0.5f), P(b, Sx(0.3f), 0.5f), p);
        using var head = new SKPath();
        head.MoveTo(P(b, Sx(0.5f), 0.28f));
        head.LineTo(P(b, Sx(0.28f), 0.5f));
        head.LineTo(P(b, Sx(0.5f), 0.72f));
        c.DrawPath(head, p);
    }

    public static void Chevron(SKCanvas c, SKRect b, bool left)
    {
        // Mirrors the opposite way to Arrow, because these points describe the right-facing shape:
        // the tip at 0.72 moves to 0.28 when left is true.
        float Sx(float x) => left ? 1 - x : x;
        using var path = new SKPath();
        path.MoveTo(P(b, Sx(0.36f), 0.22f));
        path.LineTo(P(b, Sx(0.72f), 0.5f));
        path.LineTo(P(b, Sx(0.36f), 0.78f));
        path.Close();
        using var rounded = Draw.Rounded(path, b.Width * 0.08f);
        using var f = Fill();
        c.DrawPath(rounded, f);
    }

    public static void Power(SKCanvas c, SKRect b)
    {
        using var p = Stroke(b.Width * 0.11f);
        var oval = new SKRect(b.Left + b.Width * 0.24f, b.Top + b.Height * 0.26f, b.Right - b.Width * 0.24f, b.Bottom - b.Height * 0.22f);
        using var arc = new SKPath();
        // Angles run clockwise on screen from three o'clock. The arc goes from -55 to 235 degrees,
        // leaving a 70 degree gap centred on the top, where the vertical bar passes through.
        arc.AddArc(oval, -55, 290);
        c.DrawPath(arc, p);
        c.DrawLine(P(b, 0.5f, 0.16f), P(b, 0.5f, 0.48f), p);
    }

    public static void Gear(SKCanvas c, SKRect b)
    {
        var centre = new SKPoint(b.MidX, b.MidY);
        using var gear = new SKPath();
        gear.AddCircle(centre.X, centre.Y, b.Width * 0.25f);
        for (var i = 0; i < 8; i++)
        {
            using var tooth = new SKPath();
            var w = b.Width * 0.13f;
            // Each tooth starts at the centre, so it overlaps the disc: its outer end lies 0.36 of
            // the width out, beyond the disc's 0.25. It is built pointing up, then turned in steps
            // of 45 degrees.
            tooth.AddRoundRect(new SKRect(centre.X - w / 2, b.Top + b.Height * 0.14f, centre.X + w / 2, centre.Y), w * 0.25f, w * 0.25f);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, centre.X, centre.Y));
            using var merged = gear.Op(tooth, SKPathOp.Union);
            // Op returns null when the path operation fails; that tooth is then left out. The
            // result is copied back into gear because merged is disposed at the end of each turn.
            if (merged is not null)
            {
                gear.Reset();
                gear.AddPath(merged);
            }
        }

        using var hole = new SKPath();
        hole.AddCircle(centre.X, centre.Y, b.Width * 0.1f);
        // The hole is cut out of the path, not painted, so the button shows through it. If the cut
        // fails, a copy of the solid gear is drawn; being a copy, it is disposed separately from
        // gear.
        using var result = gear.Op(hole, SKPathOp.Difference) ?? new SKPath(gear);
        using var f = Fill();
        c.DrawPath(result, f);
    }

    public static void StarIcon(SKCanvas c, SKRect b)
    {
        using var star = Draw.Star(new SKPoint(b.MidX, b.MidY + b.Height * 0.02f), b.Width * 0.34f, b.Width * 0.15f);
        using var rounded = Draw.Rounded(star, b.Width * 0.03f);
        using var f = Fill();
        c.DrawPath(rounded, f);
    }

    public static void Grid(SKCanvas c, SKRect b)
    {
        using var f = Fill();
        var s = b.Width * 0.2f;
        var gap = b.Width * 0.07f;
        // Centres two squares and one gap. For a box 100 wide, s is 20 and gap 7, so the block
        // runs from 26.5 to 73.5.
        var x0 = b.MidX - s - gap / 2;
        var y0 = b.MidY - s - gap / 2;
        for (var i = 0; i < 2; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var r = SKRect.Create(x0 + i * (s + gap), y0 + j * (s + gap), s, s);
                c.DrawRoundRect(r, s * 0.25f, s * 0.25f, f);
            }
        }
    }

    public static void SmallGrid(SKCanvas c, SKRect b)
    {
        using var f = Fill();
        var s = b.Width * 0.15f;
        var gap = b.Width * 0.05f;
        // Half of three squares and two gaps. For a box 100 wide, s is 15 and gap 5, so the block
        // runs from 22.5 to 77.5.
        var x0 = b.MidX - 1.5f * s - gap;
        var y0 = b.MidY - 1.5f * s - gap;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                c.DrawRoundRect(SKRect.Create(x0 + i * (s + gap), y0 + j * (s + gap), s, s), s * 0.25f, s * 0.25f, f);
            }
        }
    }

    public static void Cross(SKCanvas c, SKRect b)
    {
        using var p = Stroke(b.Width * 0.14f);
        c.DrawLine(P(b, 0.32f, 0.32f), P(b, 0.68f, 0.68f), p);
        c.DrawLine(P(b, 0.68f, 0.32f), P(b, 0.32f, 0.68f), p);
    }

    public static void Play(SKCanvas c, SKRect b)
    {
        using var path = new SKPath();
        // The triangle's extent is off centre to the right, but the mean of its corners, (0.38 +
        // 0.76 + 0.38) / 3, is about 0.51, so it looks centred.
        path.MoveTo(P(b, 0.38f, 0.26f));
        path.LineTo(P(b, 0.76f, 0.5f));
        path.LineTo(P(b, 0.38f, 0.74f));
        path.Close();
        using var rounded = Draw.Rounded(path, b.Width * 0.06f);
        using var f = Fill();
        c.DrawPath(rounded, f);
    }

    public static void Speaker(SKCanvas c, SKRect b)
    {
        using var body = new SKPath();
        body.MoveTo(P(b, 0.2f, 0.4f));
        body.LineTo(P(b, 0.33f, 0.4f));
        body.LineTo(P(b, 0.5f, 0.24f));
        body.LineTo(P(b, 0.5f, 0.76f));
        body.LineTo(P(b, 0.33f, 0.6f));
        body.LineTo(P(b, 0.2f, 0.6f));
        body.Close();
        using var rounded = Draw.Rounded(body, b.Width * 0.03f);
        using var f = Fill();
        c.DrawPath(rounded, f);
        using var p = Stroke(b.Width * 0.07f);
        foreach (var r in new[] { 0.14f, 0.26f })
        {
            using var arc = new SKPath();
            // A quarter circle facing right, from -45 to 45 degrees, first built around the middle
            // of the box. The shift below moves its centre to 0.56, clear of the body's edge at
            // 0.5; the outer wave then reaches 0.82 plus half the stroke.
            arc.AddArc(new SKRect(b.Left + (0.5f - r) * b.Width, b.Top + (0.5f - r) * b.Height,
                b.Left + (0.5f + r) * b.Width, b.Top + (0.5f + r) * b.Height), -45, 90);
            arc.Transform(SKMatrix.CreateTranslation(b.Width * 0.06f, 0));
            c.DrawPath(arc, p);
        }
    }

    public static void Reload(SKCanvas c, SKRect b)
    {
        using var p = Stroke(b.Width * 0.11f);
        var oval = new SKRect(b.Left + b.Width * 0.25f, b.Top + b.Height * 0.25f, b.Right - b.Width * 0.25f, b.Bottom - b.Height * 0.25f);
        using var arc = new SKPath();
        // Runs clockwise from -60 to 230 degrees, leaving a 70 degree gap at the upper left of the
        // start for the arrow head.
        arc.AddArc(oval, -60, 290);
        c.DrawPath(arc, p);
        // The head sits on the arc's start and points along it, into the gap (anticlockwise on screen).
        var a = -60 * Math.PI / 180;
        // Used for both axes, so the head meets the arc only when the box is square.
        var rx = oval.Width / 2;
        var at = new SKPoint((float)(oval.MidX + rx * Math.Cos(a)), (float)(oval.MidY + rx * Math.Sin(a)));
        // With y pointing down, this is the anticlockwise direction: at -60 degrees about (-0.87,
        // -0.5), left and up. The normal points away from the centre, about (0.5, -0.87).
        var tangent = new SKPoint((float)Math.Sin(a), (float)-Math.Cos(a));
        var normal = new SKPoint((float)Math.Cos(a), (float)Math.Sin(a));
        var s = b.Width * 0.16f;
        using var head = new SKPath();
        // The tip lies 1.1 s ahead of the arc's start; the two base corners lie s to either side
        // and 0.2 s behind it, so the base covers the stroke's end.
        head.MoveTo(at.X + tangent.X * s * 1.1f, at.Y + tangent.Y * s * 1.1f);
        head.LineTo(at.X + normal.X * s - tangent.X * s * 0.2f, at.Y + normal.Y * s - tangent.Y * s * 0.2f);
        head.LineTo(at.X - normal.X * s - tangent.X * s * 0.2f, at.Y - normal.Y * s - tangent.Y * s * 0.2f);
        head.Close();
        using var rounded = Draw.Rounded(head, b.Width * 0.02f);
        using var f = Fill();
        c.DrawPath(rounded, f);
    }

    public static void Envelope(SKCanvas c, SKRect b, SKColor background)
    {
        var r = new SKRect(b.Left + b.Width * 0.22f, b.Top + b.Height * 0.3f, b.Right - b.Width * 0.22f, b.Bottom - b.Height * 0.3f);
        using var f = Fill();
        c.DrawRoundRect(r, b.Width * 0.04f, b.Width * 0.04f, f);
        // The flap is drawn over the white body in the button's own colour so that it reads as a
        // cut. It must come after the body, and the caller must pass the colour actually behind
        // the icon.
        using var p = Stroke(b.Width * 0.05f, background);
        using var v = new SKPath();
        v.MoveTo(r.Left + r.Width * 0.08f, r.Top + r.Height * 0.14f);
        v.LineTo(r.MidX, r.MidY + r.Height * 0.08f);
        v.LineTo(r.Right - r.Width * 0.08f, r.Top + r.Height * 0.14f);
        c.DrawPath(v, p);
    }

    public static void Book(SKCanvas c, SKRect b)
    {
        using var f = Fill();
        using var left = new SKPath();
        left.MoveTo(P(b, 0.49f, 0.3f));
        left.QuadTo(P(b, 0.35f, 0.22f), P(b, 0.2f, 0.27f));
        left.LineTo(P(b, 0.2f, 0.72f));
        left.QuadTo(P(b, 0.35f, 0.67f), P(b, 0.49f, 0.75f));
        left.Close();
        c.DrawPath(left, f);
        using var right = new SKPath(left);
        // Flips the copied page about the box's middle: its inner edge at 0.49 lands on 0.51,
        // which leaves a narrow spine between the pages.
        right.Transform(SKMatrix.CreateScale(-1, 1, b.MidX, b.MidY));
        c.DrawPath(right, f);
    }

    /// <summary>An emoji drawn as a white silhouette.</summary>
    public static void Silhouette(SKCanvas c, string emoji, SKRect box) => EmojiSet.Silhouette(c, emoji, box, SKColors.White);
}
