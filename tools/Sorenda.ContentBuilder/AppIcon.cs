using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>
/// The program's icon for desktop launchers: the logo's first letter on a rounded sky tile with a
/// star, drawn afresh at every hicolor size (a drawing scaled down to 16 pixels blurs). Written
/// under packaging/icons/hicolor/SIZExSIZE/apps/. The font is the copy under content/fonts, so the
/// command needs nothing installed.
/// </summary>
internal static class AppIcon
{
    /// <summary>The icon's name: the application identifier the launcher entry and metainfo use.</summary>
    public const string Name = "id.kembangpagi.sorenda";

    /// <summary>The hicolor sizes a desktop looks for.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private static readonly SKColor Tile = new(0x3A, 0x9B, 0xF0);
    private static readonly SKColor Outline = new(0x5A, 0x3E, 0x7A);

    public static string RelativePath(int size) => $"packaging/icons/hicolor/{size}x{size}/apps/{Name}.png";

    /// <summary>Writes every size; returns the paths written, relative to the repository.</summary>
    public static IReadOnlyList<string> WriteAll(string root)
    {
        using var typeface = Draw.Load(Path.Combine(root, "content", "fonts", "Andika-Bold.ttf"));
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            using var bmp = Draw.Render(size, size, c => Paint(c, size, typeface));
            Draw.SavePng(bmp, Path.Combine(root, RelativePath(size)));
            written.Add(RelativePath(size));
        }

        return written;
    }

    private static void Paint(SKCanvas c, int size, SKTypeface typeface)
    {
        float n = size;

        // A small margin, as the hicolor icons of other programs keep; none at the smallest sizes,
        // where every pixel is needed.
        var margin = size <= 24 ? 0 : n * 0.04f;
        var tile = new SKRect(margin, margin, n - margin, n - margin);
        Draw.Card(c, tile, Tile, tile.Width * 0.22f, rim: size <= 24 ? 0 : n * 0.025f);

        using var glyph = Draw.TextPath(typeface, "S");
        using var letter = Draw.Fit(glyph,
            new SKRect(n * 0.2f, n * 0.18f, n * 0.7f, n * 0.84f));

        // The logo's letter treatment: a dark outline, a white rim inside it, then the colour.
        // Below 32 pixels the white rim would be less than a pixel and only muddies the letter.
        using (var dark = new SKPaint
               {
                   IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round,
                   StrokeWidth = Math.Max(n * 0.09f, 1.5f), Color = Outline,
               })
        {
            c.DrawPath(letter, dark);
        }

        if (size >= 32)
        {
            using var white = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round,
                StrokeWidth = n * 0.05f, Color = SKColors.White,
            };
            c.DrawPath(letter, white);
        }

        Draw.FillPath(c, letter, Draw.Palette[0]);

        if (size >= 22)
        {
            using var star = Draw.Star(new SKPoint(n * 0.77f, n * 0.24f), n * 0.13f, n * 0.056f);
            Draw.FillPath(c, star, Draw.Palette[2], Outline, Math.Max(n * 0.015f, 0.5f));
        }
    }
}
