/*
 * Defines and paints the promotional artwork for the app named by Data.SisterApp. Sprites and Ads
 * lazily yield definitions that pair a pixel size with a paint callback, so nothing is drawn until
 * a caller runs the callback on a canvas. The poster sprite and the full-screen advertisement
 * share Poster, and both banner sizes share Banner. The size stands both in the definition and in
 * the callback's arguments, so the two must change together. Within a painter, call order is
 * stacking order: the gradient goes down first and later shapes cover it.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>House advertisements and the cross-promotion picture, all for the sister app "Sorenda Warna".</summary>
internal static class Promo
{
    /// <summary>
    /// The gradient runs corner to corner, so this colour sits at the top left and Bottom at the
    /// bottom right.
    /// </summary>
    private static readonly SKColor Top = new(0x8E, 0x4D, 0xE8);
    private static readonly SKColor Bottom = new(0xF0, 0x5C, 0xB0);

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new SpriteDef("promo", "cross-promo", 1600, 1000,
            $"poster of the sister app \"{Data.SisterApp}\" (colouring): title, crayons, \"Ayo mewarnai! / Let's colour!\", a free badge", "id+en",
            c => Poster(c, 1600, 1000, rounded: true));
    }

    public static IEnumerable<AdDef> Ads()
    {
        yield return new AdDef("banner_320x50", 320, 50, $"house banner for \"{Data.SisterApp}\", 320 x 50", c => Banner(c, 1f));
        yield return new AdDef("banner_640x100", 640, 100, "the same banner at twice the size, for screens with twice the pixels", c => Banner(c, 2f));
        yield return new AdDef("interstitial", 1280, 800, $"full-screen house advertisement for \"{Data.SisterApp}\" (opaque)",
            c => Poster(c, 1280, 800, rounded: false));
        yield return new AdDef("ad_close", 96, 96, "close button of the full-screen advertisement (shown 48 x 48 at the top right)", c =>
        {
            using (var p = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150) })
            {
                // The disc reaches radius 44 and the 5-wide ring below spans 37.5 to 42.5, so a
                // dark edge of 1.5 stays visible outside the white on light artwork.
                c.DrawCircle(48, 48, 44, p);
            }

            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = SKColors.White };
            c.DrawCircle(48, 48, 40, ring);
            Icons.Cross(c, new SKRect(0, 0, 96, 96));
        });
    }

    private static void Gradient(SKCanvas c, SKRect r, float radius)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), [Top, Bottom], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        if (radius > 0)
        {
            c.DrawRoundRect(r, radius, radius, p);
        }
        else
        {
            c.DrawRect(r, p);
        }
    }

    private static void Poster(SKCanvas c, float w, float h, bool rounded)
    {
        // The rounded card is inset by 8. The 16-wide rim drawn later is centred on an inset of 16
        // and so covers 8 to 24, meeting the card's edge exactly; its radius 72 plus half the
        // stroke gives the card's 80. Change these numbers together.
        var r = rounded ? new SKRect(8, 8, w - 8, h - 8) : new SKRect(0, 0, w, h);
        Gradient(c, r, rounded ? 80 : 0);
        using (var dots = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(30) })
        {
            var rng = new Rng(77);
            for (var i = 0; i < 40; i++)
            {
                c.DrawCircle(rng.Range(r.Left + 60, r.Right - 60), rng.Range(r.Top + 60, r.Bottom - 60), rng.Range(20, 70), dots);
            }
        }

        if (rounded)
        {
            using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = SKColors.White };
            c.DrawRoundRect(new SKRect(16, 16, w - 16, h - 16), 72, 72, rim);
        }

        Scenery.LogoWord(c, Data.SisterApp, new SKRect(w * 0.1f, h * 0.08f, w * 0.9f, h * 0.3f), false);
        string[] pictures = ["🎨", "🖍️", "🌈", "🦋", "🌻"];
        // Five cells centred on the width: at 1600 a cell is 224, the row 1120, and x0 is 800 -
        // 560 = 240. Taking 20 off both width and height keeps each picture box square, here 204 x
        // 204.
        var cell = w * 0.14f;
        var x0 = w / 2 - cell * pictures.Length / 2;
        for (var i = 0; i < pictures.Length; i++)
        {
            Draw.Emoji(c, pictures[i], new SKRect(x0 + i * cell + 10, h * 0.36f, x0 + (i + 1) * cell - 10, h * 0.36f + cell - 20));
        }

        Draw.Text(c, Draw.Latin, "Ayo mewarnai! • Let's colour!", new SKRect(w * 0.1f, h * 0.62f, w * 0.9f, h * 0.74f),
            SKColors.White, new SKColor(0x5A, 0x2A, 0x90), h * 0.008f, h * 0.1f, keepBaseline: true);
        var badge = new SKRect(w / 2 - w * 0.17f, h * 0.78f, w / 2 + w * 0.17f, h * 0.92f);
        Draw.Card(c, badge, new SKColor(0x6A, 0xC9, 0x4B), badge.Height / 2, h * 0.008f);
        Draw.Text(c, Draw.Latin, "GRATIS • FREE", new SKRect(badge.Left + 30, badge.Top + 14, badge.Right - 30, badge.Bottom - 22),
            SKColors.White, new SKColor(0x2E, 0x70, 0x20), h * 0.005f, h * 0.08f, keepBaseline: true);
    }

    private static void Banner(SKCanvas c, float k)
    {
        // Coordinates are in units of the 320 x 50 banner and multiplied by k, so k = 2 gives the
        // same layout at 640 x 100. Any added length needs the factor too.
        var w = 320 * k;
        var h = 50 * k;
        Gradient(c, new SKRect(0, 0, w, h), 0);
        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            c.DrawRoundRect(new SKRect(4 * k, 4 * k, 46 * k, 46 * k), 9 * k, 9 * k, p);
        }

        Draw.Emoji(c, "🎨", new SKRect(8 * k, 8 * k, 42 * k, 42 * k));
        Draw.Text(c, Draw.Latin, Data.SisterApp, new SKRect(54 * k, 5 * k, 230 * k, 27 * k), SKColors.White, maxSize: 22 * k, keepBaseline: true);
        Draw.Text(c, Draw.LatinRegular, "Ayo mewarnai! • Let's colour!", new SKRect(54 * k, 29 * k, 230 * k, 45 * k), SKColors.White, maxSize: 13 * k, keepBaseline: true);
        // The radius of 15 is half the button's height of 30, which makes its ends semicircles.
        // The texts stop at 230, 10 units before it.
        var button = new SKRect(240 * k, 10 * k, 314 * k, 40 * k);
        using (var p = new SKPaint { IsAntialias = true, Color = new SKColor(0x6A, 0xC9, 0x4B) })
        {
            c.DrawRoundRect(button, 15 * k, 15 * k, p);
        }

        Icons.Play(c, new SKRect(button.MidX - 16 * k, button.MidY - 16 * k, button.MidX + 16 * k, button.MidY + 16 * k));
    }
}
