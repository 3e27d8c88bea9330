/*
 * Defines the round family pictures, the glow rings that go behind them and the two-language name
 * plates. The iterators only describe each picture; the pixels are drawn when the callback in its
 * definition is given a canvas. A member's picture and plate are tied together by list position,
 * which gives both the same colour, and by the name, which goes into both keys. Rings are tied to
 * members by number alone, so the order of Family matters.
 */
using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>The family members and their name plates.</summary>
internal static partial class Sprites
{
    private static IEnumerable<SpriteDef> FamilySprites()
    {
        const int size = 320;
        for (var i = 0; i < Family.Length; i++)
        {
            // Locals of the loop body, because the callback may run after i has moved on and must
            // still see its own member.
            var m = Family[i];
            var color = Pal(i + 2);
            yield return new SpriteDef("family", m.Name, size, size, $"{m.English} ({m.Indonesian})", "—",
                c =>
                {
                    using (var p = new SKPaint { IsAntialias = true, Color = Draw.Lighter(color, 0.55f) })
                    {
                        c.DrawCircle(size / 2f, size / 2f, size / 2f - 6, p);
                    }

                    using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = SKColors.White })
                    {
                        // The stroke is centred on radius 149 and 10 wide, so it covers 144 to 154
                        // and its outer edge meets the disc's, 160 - 6 = 154.
                        c.DrawCircle(size / 2f, size / 2f, size / 2f - 11, p);
                    }

                    Draw.Emoji(c, m.Emoji, new SKRect(44, 40, size - 44, size - 44));
                }, Clips: $"id_{m.Name}, en_{m.Name}");
        }

        const int glow = 400;
        for (var n = 1; n <= Family.Length; n++)
        {
            yield return new SpriteDef("family", $"keluarga_{n}", glow, glow,
                $"golden glow ring, the highlight of member {n} ({Family[n - 1].English}); drawn behind its picture", "—", Highlight);
        }
    }

    // The family board speaks both words, so each member's plate shows both: Indonesian above, English below.
    private static IEnumerable<SpriteDef> FamilyNameSprites()
    {
        const int w = 448, h = 144;
        for (var i = 0; i < Family.Length; i++)
        {
            var m = Family[i];
            var color = Pal(i + 2);
            yield return new SpriteDef("family_names", $"label_{m.Name}", w, h, $"name plate \"{m.Indonesian}\" over \"{m.English}\", under the picture {m.Name}", "id+en",
                c =>
                {
                    Draw.Card(c, Box(w, h, 6), Draw.Cream, 40, 6, color);
                    Draw.Text(c, Draw.Latin, m.Indonesian, new SKRect(26, 16, w - 26, 76), Draw.Ink, maxSize: 62, keepBaseline: true);
                    Draw.Text(c, Draw.LatinRegular, m.English, new SKRect(26, 74, w - 26, 124), Draw.Darker(color, 0.35f), maxSize: 50, keepBaseline: true);
                }, Clips: $"nama_{m.Name}");
        }
    }

    private static void Highlight(SKCanvas c)
    {
        // Must equal glow, the canvas size given in the definitions.
        const float size = 400;
        var centre = new SKPoint(size / 2, size / 2);
        // The glow is clear up to 0.62 of the radius (124), strongest at 0.8 (160) and clear again
        // at the edge (200); the solid ring below has radius 160, right on the peak.
        using (var shader = SKShader.CreateRadialGradient(centre, size / 2,
                   [new SKColor(0xFF, 0xE0, 0x4A, 0), new SKColor(0xFF, 0xE0, 0x4A, 0), new SKColor(0xFF, 0xD0, 0x20, 230), new SKColor(0xFF, 0xB0, 0x00, 0)],
                   [0f, 0.62f, 0.8f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawCircle(centre, size / 2, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(0xFF, 0xC4, 0x00) })
        {
            c.DrawCircle(centre, size * 0.4f, p);
        }

        using var star = new SKPaint { IsAntialias = true, Color = SKColors.White };
        for (var i = 0; i < 8; i++)
        {
            // Eight star centres 45 degrees apart, starting at 22.5, on radius 176, outside the
            // ring's outer edge at 165.
            var a = i * Math.PI / 4 + Math.PI / 8;
            var r = size * 0.44f;
            using var s = Draw.Star(new SKPoint(centre.X + (float)(r * Math.Cos(a)), centre.Y + (float)(r * Math.Sin(a))), 16, 6);
            c.DrawPath(s, star);
        }
    }
}
