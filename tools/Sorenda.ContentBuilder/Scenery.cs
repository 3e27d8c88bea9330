/*
 * Paints the backgrounds, clouds and logo, and supplies the random source and the word lettering
 * that the promotional poster uses too. Backgrounds, Clouds and Logo lazily yield sprite
 * definitions whose callbacks do the painting when run on a canvas. Each background painter first
 * covers the whole BgWidth by BgHeight area, then adds decoration on top. Scattered decoration
 * starts a new Rng from a fixed seed on every paint, so the order in which sprites are painted
 * does not affect the result. Inside a loop, though, adding, removing or reordering random draws
 * changes everything drawn after that point.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>A small fixed-seed generator, so that scattered decoration is the same on every build.</summary>
internal sealed class Rng(uint seed)
{
    /// <summary>
    /// Zero would stay zero through every shift and XOR, so seed 0 is replaced by a nonzero start.
    /// The steps in Next never turn a nonzero state into zero.
    /// </summary>
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>
    /// Advances the state by three xorshift steps and returns a value from 0 up to, but not
    /// including, 1. Seed 1 gives state 270369 on the first call, whose top 24 bits are 1056, so
    /// the result is 1056 / 16777216, about 0.00006.
    /// </summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        // A float holds 24 significant bits exactly, so keeping just the top 24 prevents the
        // largest value from rounding up to 1.
        return (_state >> 8) / (float)(1 << 24);
    }

    /// <summary>
    /// Uses exactly one draw per call, so the order of calls decides which value each property
    /// gets.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * Next();
}

/// <summary>Backgrounds, clouds and the logo.</summary>
internal static class Scenery
{
    /// <summary>
    /// The painters mix these sizes with fixed pixel positions, such as the sun and the hill tops,
    /// so a new size means revising those as well.
    /// </summary>
    public const int BgWidth = 2560;
    public const int BgHeight = 1600;

    public static IEnumerable<SpriteDef> Backgrounds()
    {
        // Opaque can be set for all of them because every painter here begins by filling the full
        // area.
        SpriteDef Bg(string name, string shows, Action<SKCanvas> paint) =>
            new("backgrounds", name, BgWidth, BgHeight, shows, "—", paint, Opaque: true);

        yield return Bg("bg_splash", "soft white-to-yellow glow (splash)", c => Radial(c, new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xFF, 0xE9, 0xA8)));
        yield return Bg("bg_menu", "blue sky with a sun and green hills (main menu, selection menus)", c => Hills(c, 11, false));
        yield return Bg("bg_learn", "pale yellow with soft coloured dots (learning boards)", c => Dots(c, new SKColor(0xFF, 0xF6, 0xD8), new SKColor(0xFF, 0xE2, 0xC0), 21));
        yield return Bg("bg_book", "pale blue with soft coloured dots (picture books)", c => Dots(c, new SKColor(0xE6, 0xF4, 0xFF), new SKColor(0xCF, 0xE6, 0xFF), 22));
        yield return Bg("bg_game", "sky over a meadow with flowers (counting and arithmetic games)", c => Hills(c, 31, true));
        yield return Bg("bg_quiz", "lilac with pale confetti (quiz)", c => Confetti(c, 41));
        yield return Bg("bg_score", "warm orange sunburst (result screen)", Sunburst);
    }

    private static void Radial(SKCanvas c, SKColor inner, SKColor outer)
    {
        // The radius is 1536 and a corner lies about 1509 from the centre, so the outer colour is
        // almost fully reached in the corners and the clamp never shows as a flat band.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(BgWidth / 2f, BgHeight / 2f), BgWidth * 0.6f, [inner, outer], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, BgWidth, BgHeight, p);
    }

    private static void Sky(SKCanvas c)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BgHeight),
            [new SKColor(0x5E, 0xB8, 0xF5), new SKColor(0xC8, 0xEC, 0xFF)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, BgWidth, BgHeight, p);
    }

    private static void Hills(SKCanvas c, uint seed, bool flowers)
    {
        Sky(c);
        // Sun with rays in the top-left corner.
        var sun = new SKPoint(300, 260);
        using (var rays = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x60, 120), StrokeWidth = 34, StrokeCap = SKStrokeCap.Round })
        {
            // Twelve rays 30 degrees apart make a full turn. They start 190 from the centre, and
            // their round caps reach in to 173, which leaves a gap of 23 around the disc of radius
            // 150.
            for (var i = 0; i < 12; i++)
            {
                var a = i * Math.PI / 6;
                c.DrawLine(sun.X + (float)(190 * Math.Cos(a)), sun.Y + (float)(190 * Math.Sin(a)),
                    sun.X + (float)(270 * Math.Cos(a)), sun.Y + (float)(270 * Math.Sin(a)), rays);
            }
        }

        using (var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xD3, 0x3A) })
        {
            c.DrawCircle(sun, 150, p);
        }

        // Painted from back to front: each hill is lower and darker than the one before and covers
        // its foot.
        Hill(c, 1060, 200, 0.9f, new SKColor(0x9A, 0xDB, 0x6A));
        Hill(c, 1200, 160, 1.4f, new SKColor(0x74, 0xC7, 0x4A));
        Hill(c, 1340, 120, 2.1f, new SKColor(0x56, 0xB0, 0x3C));
        if (!flowers)
        {
            return;
        }

        var rng = new Rng(seed);
        SKColor[] petals = [new(0xFF, 0xFF, 0xFF), new(0xFF, 0x8F, 0xB8), new(0xFF, 0xD8, 0x3A), new(0xB8, 0x8C, 0xFF)];
        for (var i = 0; i < 60; i++)
        {
            var x = rng.Range(40, BgWidth - 40);
            // A flower reaches at most 1.75 x 20 = 35 from its centre, so from 1380 it stays below
            // 1345. The front hill's edge never dips under 1340, which keeps every flower on the
            // grass.
            var y = rng.Range(1380, BgHeight - 30);
            var r = rng.Range(10, 20);
            using var petal = new SKPaint { IsAntialias = true, Color = petals[i % petals.Length] };
            for (var k = 0; k < 5; k++)
            {
                var a = k * 2 * Math.PI / 5;
                c.DrawCircle(x + (float)(r * Math.Cos(a)), y + (float)(r * Math.Sin(a)), r * 0.75f, petal);
            }

            using var heart = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xB0, 0x20) };
            // The petals begin a quarter of r from the centre; the heart, drawn last, closes that
            // hole and overlaps their inner ends.
            c.DrawCircle(x, y, r * 0.55f, heart);
        }
    }

    /// <summary>
    /// Fills everything below a sine curve. The curve stays between top - amplitude and top, and
    /// waves sets both the number of half periods across the width and the starting phase. The
    /// first hill (1060, 200, 0.9) starts at about y = 882 on the left and ends at about 1015 on
    /// the right.
    /// </summary>
    private static void Hill(SKCanvas c, float top, float amplitude, float waves, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(0, BgHeight);
        // The width is a multiple of 16, so the last point falls exactly on the right edge;
        // otherwise the closing side would slant and leave a gap there.
        for (var x = 0; x <= BgWidth; x += 16)
        {
            var y = top - amplitude * 0.5f * (1 + (float)Math.Sin(x / (float)BgWidth * Math.PI * waves + waves));
            path.LineTo(x, y);
        }

        path.LineTo(BgWidth, BgHeight);
        path.Close();
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, p);
    }

    private static void Dots(SKCanvas c, SKColor top, SKColor bottom, uint seed)
    {
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BgHeight), [top, bottom], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, BgWidth, BgHeight, p);
        }

        var rng = new Rng(seed);
        for (var i = 0; i < 70; i++)
        {
            // The colour follows the index rather than the generator, so the palette is used
            // evenly. The low alpha lets overlapping dots blend instead of hiding each other.
            var color = Draw.Palette[i % Draw.Palette.Length].WithAlpha(34);
            using var p = new SKPaint { IsAntialias = true, Color = color };
            c.DrawCircle(rng.Range(0, BgWidth), rng.Range(0, BgHeight), rng.Range(30, 130), p);
        }
    }

    private static void Confetti(SKCanvas c, uint seed)
    {
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(BgWidth, BgHeight),
                   [new SKColor(0xEE, 0xE4, 0xFF), new SKColor(0xD6, 0xE8, 0xFF)], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, BgWidth, BgHeight, p);
        }

        var rng = new Rng(seed);
        for (var i = 0; i < 140; i++)
        {
            var color = Draw.Palette[i % Draw.Palette.Length].WithAlpha(70);
            using var p = new SKPaint { IsAntialias = true, Color = color };
            var x = rng.Range(0, BgWidth);
            var y = rng.Range(0, BgHeight);
            var s = rng.Range(16, 40);
            c.Save();
            // Turns the piece about its own centre. Half a turn covers every look of a rectangle,
            // and without the surrounding Save and Restore the rotations would add up from piece
            // to piece.
            c.RotateDegrees(rng.Range(0, 180), x, y);
            c.DrawRoundRect(SKRect.Create(x - s, y - s / 3, s * 2, s * 0.66f), 6, 6, p);
            c.Restore();
        }
    }

    private static void Sunburst(SKCanvas c)
    {
        Radial(c, new SKColor(0xFF, 0xE0, 0x8A), new SKColor(0xFF, 0x9F, 0x40));
        var centre = new SKPoint(BgWidth / 2f, BgHeight / 2f);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(40) };
        for (var i = 0; i < 16; i++)
        {
            using var ray = new SKPath();
            var a0 = i * Math.PI / 8;
            // Each ray is 11.25 degrees wide and starts 22.5 degrees after the last, so rays and
            // gaps are equal. The length of 3000 puts their outer ends well beyond the corners,
            // about 1509 away.
            var a1 = a0 + Math.PI / 16;
            ray.MoveTo(centre);
            ray.LineTo(centre.X + (float)(3000 * Math.Cos(a0)), centre.Y + (float)(3000 * Math.Sin(a0)));
            ray.LineTo(centre.X + (float)(3000 * Math.Cos(a1)), centre.Y + (float)(3000 * Math.Sin(a1)));
            ray.Close();
            c.DrawPath(ray, p);
        }
    }

    public static IEnumerable<SpriteDef> Clouds()
    {
        (float X, float Y, float R)[][] shapes =
        [
            [(130, 180, 80), (230, 130, 100), (340, 170, 85), (400, 205, 55)],
            [(110, 190, 65), (200, 150, 85), (300, 120, 95), (390, 180, 70)],
            [(150, 170, 90), (270, 150, 110), (370, 200, 60)],
        ];
        for (var i = 0; i < shapes.Length; i++)
        {
            // The local copy gives each callback its own shape. Capturing i instead would share
            // one loop variable, which is already past the end of the array if the callbacks run
            // after the enumeration.
            var blobs = shapes[i];
            yield return new SpriteDef("clouds", $"cloud_{i + 1}", 480, 288, $"white cloud, shape {i + 1}", "—", c => Cloud(c, blobs));
        }
    }

    /// <summary>
    /// Merges the circles and a flat base into one outline, so that shade and fill each go down as
    /// a single shape. The blobs must fit the 480 x 288 sprite.
    /// </summary>
    private static void Cloud(SKCanvas c, (float X, float Y, float R)[] blobs)
    {
        using var path = new SKPath();
        foreach (var (x, y, r) in blobs)
        {
            using var circle = new SKPath();
            circle.AddCircle(x, y, r);
            using var merged = path.Op(circle, SKPathOp.Union);
            // Op gives null when the union fails; that circle is then left out and the outline
            // built so far is kept.
            if (merged is not null)
            {
                path.Reset();
                path.AddPath(merged);
            }
        }

        using var baseRect = new SKPath();
        baseRect.AddRoundRect(new SKRect(60, 170, 430, 262), 46, 46);
        // If this union fails, the cloud is drawn without its base. The fallback is a copy because
        // path and cloud are each disposed on their own.
        using var cloud = path.Op(baseRect, SKPathOp.Union) ?? new SKPath(path);
        using (var shade = new SKPaint { IsAntialias = true, Color = new SKColor(0xC9, 0xDD, 0xF0) })
        {
            c.Save();
            // The shade lies 14 lower and is painted first, so the white cloud hides all but a
            // strip along the underside. The base ends at 262, so the strip ends at 276, inside
            // the height of 288.
            c.Translate(0, 14);
            c.DrawPath(cloud, shade);
            c.Restore();
        }

        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 262),
            [SKColors.White, new SKColor(0xEE, 0xF5, 0xFC)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(cloud, p);
    }

    public static IEnumerable<SpriteDef> Logo()
    {
        yield return new SpriteDef("logo", "logo", 1280, 512, "the word \"Sorenda\" in bright letters with stars (splash and main menu)", "—",
            c => LogoWord(c, "Sorenda", new SKRect(70, 80, 1210, 420), true));
    }

    /// <summary>A word with each letter in its own colour, white rim and a soft shadow.</summary>
    public static void LogoWord(SKCanvas c, string word, SKRect box, bool sparkles)
    {
        var glyphs = new List<SKPath>();
        var all = new SKPath();
        float x = 0;
        foreach (var ch in word)
        {
            // The advance is measured at size 200, so the spacing is right only while
            // Draw.TextPath builds its outlines at that size.
            var g = Draw.TextPath(Draw.Latin, ch.ToString());
            using var font = new SKFont(Draw.Latin, 200f);
            var advance = font.MeasureText(ch.ToString());
            // Moved into place before joining all, so that the bounds taken later cover the whole
            // word.
            g.Transform(SKMatrix.CreateTranslation(x, 0));
            x += advance * 0.98f;
            glyphs.Add(g);
            all.AddPath(g);
        }

        var b = all.TightBounds;
        // The smaller ratio fits both directions: a word of 800 x 160 in a box of 1140 x 340 gets
        // min(1.425, 2.125) and becomes 1140 x 228. The word needs a visible letter, since empty
        // bounds would mean dividing by zero.
        var s = Math.Min(box.Width / b.Width, box.Height / b.Height);
        // Order matters: the word's centre goes to the origin, is scaled there, and then moves to
        // the box's centre.
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        for (var i = 0; i < glyphs.Count; i++)
        {
            // A gentle wave: letters alternate slightly up and down.
            var lift = (i % 2 == 0 ? -1 : 1) * box.Height * 0.03f;
            // The lift comes after scaling, so it is in canvas pixels: 10.2 for a box 340 high,
            // with the first letter up. The fit ignores lift and outlines, so callers must leave
            // room around the box.
            glyphs[i].Transform(m.PostConcat(SKMatrix.CreateTranslation(0, lift)));
        }

        // Outlines of every letter first, then the fills, so that no outline cuts into a neighbour.
        using (var dark = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = box.Height * 0.12f, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0x5A, 0x3E, 0x7A) })
        using (var white = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = box.Height * 0.07f, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White })
        {
            // At a height of 340 the dark stroke is 40.8 wide and the white 23.8. Half of each
            // lies outside the letter, which leaves 8.5 of dark beyond the white rim.
            foreach (var g in glyphs)
            {
                c.DrawPath(g, dark);
            }

            foreach (var g in glyphs)
            {
                c.DrawPath(g, white);
            }
        }

        for (var i = 0; i < glyphs.Count; i++)
        {
            // Steps of three keep neighbouring letters apart in the palette. A palette length
            // divisible by three would limit the word to a third of its colours.
            var color = Draw.Palette[(i * 3) % Draw.Palette.Length];
            Draw.FillPath(c, glyphs[i], color);
        }

        if (sparkles)
        {
            using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC8, 0x1E) };
            using var s1 = Draw.Star(new SKPoint(box.Right - 10, box.Top + 20), 48, 20);
            using var s2 = Draw.Star(new SKPoint(box.Left + 10, box.Bottom - 10), 34, 14);
            c.DrawPath(s1, p);
            c.DrawPath(s2, p);
        }

        foreach (var g in glyphs)
        {
            g.Dispose();
        }

        all.Dispose();
    }
}
