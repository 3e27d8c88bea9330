/*
 * Builds the definitions of the number tiles, the counter badges and the plus, minus and equals
 * signs. Each method yields its definitions one by one, and each definition holds a lambda, so
 * enumerating them paints nothing: the picture appears when a caller runs that lambda on a canvas.
 * Tiles and counters both take their colour from Pal(n - 1), so a number keeps its colour in both
 * sets. The numbered counters and the question mark share one drawing, CounterBadge.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>The numbers, the counters and the signs of the sums.</summary>
internal static partial class Sprites
{
    // ---- numbers and counters ------------------------------------------------------------

    private static IEnumerable<SpriteDef> NumberSprites()
    {
        for (var n = 1; n <= 20; n++)
        {
            // The lambda below runs after the loop has moved on, and a for loop has one n for all
            // its rounds. Without this copy, a tile drawn late would show a later number, up to
            // 21.
            var k = n;
            var color = Pal(n - 1);
            yield return new SpriteDef("numbers", k.ToString(), Tile, Tile,
                $"the number {k} on a coloured tile", "—",
                c =>
                {
                    Draw.Card(c, Box(Tile, Tile, 8), color, 48, 6);
                    Draw.Text(c, Draw.Latin, k.ToString(), new SKRect(34, 40, Tile - 34, Tile - 56),
                        SKColors.White, Draw.Darker(color, 0.45f), 7, maxSize: 230);
                }, Clips: $"id_{k}, en_{k}");
        }
    }

    private static IEnumerable<SpriteDef> CounterSprites()
    {
        const int size = 192;
        // The lambda paints nothing, so the empty counter leaves the canvas as it was handed over.
        yield return new SpriteDef("counters", "counter_0", size, size, "nothing (fully transparent): the empty counter", "—", _ => { });
        for (var n = 1; n <= 20; n++)
        {
            var k = n;
            var rim = Pal(n - 1);
            yield return new SpriteDef("counters", $"counter_{k}", size, size, $"the number {k} on a white counter badge", "—",
                c => CounterBadge(c, size, rim, k.ToString()));
        }

        // The addition game's answer counter: the child works the number out.
        yield return new SpriteDef("counters", "counter_tanya", size, size, "a question mark on a white counter badge (the answer still to find)", "—",
            c => CounterBadge(c, size, Pal(4), "?"));
    }

    private static void CounterBadge(SKCanvas c, int size, SKColor rim, string text)
    {
        // The order makes the badge: dark disc, white face, coloured rim. At size 192 the dark
        // disc ends at y 188 and the face at y 180, so a crescent shows below as a shadow.
        using (var p = new SKPaint { IsAntialias = true, Color = Draw.Darker(rim, 0.25f) })
        {
            c.DrawCircle(size / 2f, size / 2f + 4, size / 2f - 8, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            c.DrawCircle(size / 2f, size / 2f - 2, size / 2f - 10, p);
        }

        // The stroke is centred on its circle: at size 192, radius 80 and width 12 cover 74 to 86,
        // and the outer edge meets that of the white face.
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = rim })
        {
            c.DrawCircle(size / 2f, size / 2f - 2, size / 2f - 16, p);
        }

        Draw.Text(c, Draw.Latin, text, new SKRect(46, 50, size - 46, size - 54), Draw.Ink, maxSize: 150);
    }

    // ---- plus, minus, equals -------------------------------------------------------------

    private static IEnumerable<SpriteDef> SignSprites()
    {
        const int size = 192;
        (string Name, string Text, string Says, string Clips, int Color)[] signs =
        [
            ("tanda_tambah", "+", "plus sign", "id_plus, en_plus", 3),
            ("tanda_kurang", "−", "minus sign", "id_minus, en_minus", 0),
            ("tanda_sama_dengan", "=", "equals sign", "id_equals, en_equals", 5),
        ];
        foreach (var s in signs)
        {
            var color = Pal(s.Color);
            yield return new SpriteDef("signs", s.Name, size, size, s.Says, "—",
                c =>
                {
                    // The disc goes down first because the white sign would otherwise be covered.
                    Draw.Disc(c, new SKPoint(size / 2f, size / 2f), size / 2f - 6, color, 8);
                    using var raw = Draw.TextPath(Draw.Latin, s.Text);
                    var box = new SKRect(48, 48, size - 48, size - 56);
                    using var fitted = Draw.Fit(raw, box, 1.2f);
                    Draw.FillPath(c, fitted, SKColors.White);
                }, Clips: s.Clips);
        }
    }
}
