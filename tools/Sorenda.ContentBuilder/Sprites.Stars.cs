/*
 * Builds the three gold stars of the result screen and the grey star for an empty place.
 * StarPicture draws them all from the same outline, and its flag changes only the colours, so a
 * gold star covers the grey one exactly when both are placed alike.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>The stars.</summary>
internal static partial class Sprites
{
    private static IEnumerable<SpriteDef> StarSprites()
    {
        const int size = 320;
        // The number goes into the name and the description only; the three pictures are the same.
        for (var n = 1; n <= 3; n++)
        {
            yield return new SpriteDef("stars", $"star_{n}", size, size, $"gold star {n} of the result screen", "—", c => StarPicture(c, size, true));
        }

        yield return new SpriteDef("stars", "star_slot", size, size, "grey star: an empty place for a star not earned (to put behind star_1..3)", "—", c => StarPicture(c, size, false));
    }

    private static void StarPicture(SKCanvas c, int size, bool gold)
    {
        var centre = new SKPoint(size / 2f, size / 2f + 10);
        using var outer = Draw.Star(centre, size * 0.47f, size * 0.22f);
        using var rounded = Draw.Rounded(outer, size * 0.04f);
        var main = gold ? new SKColor(0xFF, 0xC8, 0x1E) : new SKColor(0xC9, 0xC4, 0xD2);
        var edge = gold ? new SKColor(0xE0, 0x8A, 0x00) : new SKColor(0x99, 0x92, 0xA6);
        // The edge goes first: its stroke is 19.2 pixels wide at size 320, and the fill then
        // covers the inner half, leaving 9.6 outside.
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.06f, StrokeJoin = SKStrokeJoin.Round, Color = edge })
        {
            c.DrawPath(rounded, p);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Draw.Lighter(main, 0.45f), main], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(rounded, p);
        }

        // A small star, shifted left and up and mostly transparent, makes the highlight and lets
        // the gradient show through.
        using var inner = Draw.Star(new SKPoint(centre.X - size * 0.03f, centre.Y - size * 0.04f), size * 0.22f, size * 0.1f);
        using var innerRounded = Draw.Rounded(inner, size * 0.02f);
        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90) })
        {
            c.DrawPath(innerRounded, p);
        }
    }
}
