/*
 * Provides the drawing steps the pictures are built from, on top of SkiaSharp. A picture starts in
 * Render, which hands a canvas to a drawing callback, and ends in SavePng. Text goes through
 * TextPath for shaping, then Fit or FitByFontHeight for size and place, then FillPath for outline
 * and fill. The shared state is the set of typefaces, loaded on first use and kept. Paths and
 * bitmaps that methods return belong to the caller, who disposes them. BuildException carries
 * failures that a user can act on.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Sorenda.ContentBuilder;

/// <summary>Drawing helpers shared by every picture: fonts, shaped text, emoji, cards and PNG output.</summary>
internal static class Draw
{
    /// <summary>
    /// These are absolute Linux paths, so the fonts have to be installed in exactly these places;
    /// Load reports the one that is missing.
    /// </summary>
    public const string AndikaRegularPath = "/usr/share/fonts/truetype/andika/Andika-Regular.ttf";
    public const string AndikaBoldPath = "/usr/share/fonts/truetype/andika/Andika-Bold.ttf";
    public const string AmiriRegularPath = "/usr/share/fonts/opentype/fonts-hosny-amiri/Amiri-Regular.ttf";
    public const string AmiriBoldPath = "/usr/share/fonts/opentype/fonts-hosny-amiri/Amiri-Bold.ttf";

    /// <summary>
    /// A font file is read when a picture first needs it, so a run that draws no Arabic text does
    /// not need the Arabic font. Each typeface is then shared for the rest of the run, and callers
    /// must not dispose it.
    /// </summary>
    private static readonly Lazy<SKTypeface> LatinTf = new(() => Load(AndikaBoldPath));
    private static readonly Lazy<SKTypeface> LatinRegularTf = new(() => Load(AndikaRegularPath));
    private static readonly Lazy<SKTypeface> ArabicTf = new(() => Load(AmiriBoldPath));

    public static SKTypeface Latin => LatinTf.Value;
    public static SKTypeface LatinRegular => LatinRegularTf.Value;
    public static SKTypeface Arabic => ArabicTf.Value;

    public static readonly SKSamplingOptions Smooth = new(SKCubicResampler.Mitchell);

    /// <summary>
    /// Ten entries, so an index must lie between 0 and 9. Moving an entry changes the colour that
    /// an index stands for.
    /// </summary>
    public static readonly SKColor[] Palette =
    [
        new(0xFF, 0x5A, 0x5F), // coral red
        new(0xFF, 0x9F, 0x1C), // orange
        new(0xF7, 0xC5, 0x1E), // sunflower
        new(0x6A, 0xC9, 0x4B), // leaf green
        new(0x1F, 0xB5, 0xA8), // teal
        new(0x3A, 0x9B, 0xF0), // sky blue
        new(0x5C, 0x6B, 0xE8), // indigo
        new(0xA0, 0x5C, 0xE0), // violet
        new(0xF0, 0x5C, 0xB0), // pink
        new(0x2E, 0xA0, 0x6B), // green
    ];

    public static readonly SKColor Ink = new(0x3A, 0x2A, 0x4A);
    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xE7);

    /// <summary>
    /// A missing file and a file that Skia cannot parse, for which FromFile returns null, both
    /// become a BuildException that names the path.
    /// </summary>
    public static SKTypeface Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new BuildException($"font not found: {path} (see the Content section of README.md for the packages to install)");
        }

        return SKTypeface.FromFile(path) ?? throw new BuildException($"font could not be read: {path}");
    }

    /// <summary>
    /// Moves each colour channel the fraction t of its way to 255 and keeps alpha: 90 with t = 0.25
    /// becomes 90 + 165 * 0.25 = 131 after the cast drops the rest. Keep t between 0 and 1, or a
    /// channel leaves the byte range.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => new(
        (byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t), c.Alpha);

    /// <summary>
    /// Scales each channel towards black: 200 with t = 0.25 becomes 150. The same range of t
    /// applies as in Lighter.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => new(
        (byte)(c.Red * (1 - t)), (byte)(c.Green * (1 - t)), (byte)(c.Blue * (1 - t)), c.Alpha);

    /// <summary>Shapes text with HarfBuzz and returns its outline with the origin on the baseline.</summary>
    public static SKPath TextPath(SKTypeface typeface, string text, float size = 200f)
    {
        using var font = new SKFont(typeface, size) { Subpixel = true };
        using var shaper = new SKShaper(typeface);
        var result = shaper.Shape(text, font);
        var path = new SKPath();
        // After shaping, Codepoints holds glyph numbers of this font and not Unicode values. Their
        // count can differ from the length of the text, since Arabic letters take joined forms and
        // marks are glyphs of their own.
        for (var i = 0; i < result.Codepoints.Length; i++)
        {
            using var glyph = font.GetGlyphPath((ushort)result.Codepoints[i]);
            // A glyph that yields no outline adds nothing. Its advance is already part of the
            // positions after it, so the gap stays.
            if (glyph is null)
            {
                continue;
            }

            glyph.Transform(SKMatrix.CreateTranslation(result.Points[i].X, result.Points[i].Y));
            path.AddPath(glyph);
        }

        return path;
    }

    /// <summary>Scales and centres a path into a box, never larger than maxScale times its size.</summary>
    public static SKPath Fit(SKPath source, SKRect box, float maxScale = float.MaxValue)
    {
        var b = source.TightBounds;
        // A path without extent, such as the text " ", has no size to divide by. The caller still
        // gets a copy of its own, so it can dispose the result in either case.
        if (b.Width <= 0 || b.Height <= 0)
        {
            return new SKPath(source);
        }

        // The tighter side decides: a path of 200 x 50 in a box of 100 x 50 gives min(0.5, 1) =
        // 0.5.
        var s = Math.Min(Math.Min(box.Width / b.Width, box.Height / b.Height), maxScale);
        // The order matters: the centre of the ink goes to the origin first, so that scaling does
        // not shift it, and only then to the centre of the box.
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        var p = new SKPath(source);
        p.Transform(m);
        return p;
    }

    /// <summary>Text fitted into a box, drawn with an outline of the given width under the fill.</summary>
    public static void Text(SKCanvas c, SKTypeface tf, string text, SKRect box, SKColor fill, SKColor? outline = null,
        float outlineWidth = 0, float maxSize = float.MaxValue, bool keepBaseline = false)
    {
        using var raw = TextPath(tf, text);
        SKPath fitted;
        if (keepBaseline)
        {
            fitted = FitByFontHeight(raw, tf, box, maxSize);
        }
        else
        {
            var b = raw.TightBounds;
            // TextPath shapes at size 200 by default, so a font size limit turns into a scale by
            // dividing by 200: a maxSize of 100 allows at most 0.5. Changing that default means
            // changing the divisor here and in FitByFontHeight.
            var maxScale = maxSize / 200f;
            fitted = Fit(raw, box, b.Height > 0 ? maxScale : float.MaxValue);
        }

        using (fitted)
        {
            FillPath(c, fitted, fill, outline, outlineWidth);
        }
    }

    // Centres a text line by the font's cap height rather than its ink, so that words with and
    // without descenders sit on the same baseline.
    private static SKPath FitByFontHeight(SKPath raw, SKTypeface tf, SKRect box, float maxSize)
    {
        using var font = new SKFont(tf, 200f);
        // Some fonts give no cap height; 70 percent of the ascent stands in for it. Skia counts
        // the ascent upwards as negative, hence the minus sign.
        var capHeight = font.Metrics.CapHeight > 0 ? font.Metrics.CapHeight : -font.Metrics.Ascent * 0.7f;
        var b = raw.TightBounds;
        // The height limit comes from the font and not from the letters, so words in equal boxes
        // get the same size unless their width limits them. The factor 1.45 leaves room beyond the
        // capitals: a cap height of 140 counts as 203. Math.Max avoids dividing by zero when there
        // is no ink.
        var s = Math.Min(Math.Min(box.Width / Math.Max(b.Width, 1), box.Height / (capHeight * 1.45f)), maxSize / 200f);
        // The baseline is at y = 0 and capitals reach up to -capHeight, so moving down by half of
        // that puts their middle at the origin. Sideways the ink itself is centred.
        var m = SKMatrix.CreateTranslation(-b.MidX, capHeight / 2f)
            .PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        var p = new SKPath(raw);
        p.Transform(m);
        return p;
    }

    public static void FillPath(SKCanvas c, SKPath path, SKColor fill, SKColor? outline = null, float outlineWidth = 0)
    {
        // A stroke lies half inside its path, and the fill drawn afterwards covers that half.
        // Doubling the width leaves outlineWidth visible outside: 4 asks for a stroke of 8.
        if (outline is { } o && outlineWidth > 0)
        {
            using var stroke = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth * 2,
                StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round, Color = o,
            };
            c.DrawPath(path, stroke);
        }

        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = fill };
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Finds the smallest rectangle around the visible pixels; an alpha of 8 or less counts as
    /// empty, so faint edges do not widen it. Right and bottom are exclusive: one pixel at (3, 5)
    /// gives (3, 5, 4, 6). A picture without visible pixels gives an empty rectangle.
    /// </summary>
    public static SKRectI AlphaBounds(SKBitmap bmp)
    {
        int minX = bmp.Width, minY = bmp.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < bmp.Height; y++)
        {
            for (var x = 0; x < bmp.Width; x++)
            {
                if (bmp.GetPixel(x, y).Alpha > 8)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }

    /// <summary>Draws an emoji of the vector set fitted into a box by its ink, centred, keeping its proportions.</summary>
    public static void Emoji(SKCanvas c, string emoji, SKRect box) => EmojiSet.Draw(c, emoji, box);

    /// <summary>A raised rounded card: dark lip below, vertical gradient, soft gloss and a white rim.</summary>
    public static void Card(SKCanvas c, SKRect r, SKColor color, float radius, float rim = 0, SKColor? rimColor = null)
    {
        // Body and shadow are equally high and offset by the lip, so together they fill r exactly.
        // A card 200 high has a lip of 10 and a body of 190.
        var lip = r.Height * 0.05f;
        var body = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        var shadow = new SKRect(r.Left, r.Top + lip, r.Right, r.Bottom);
        using (var p = new SKPaint { IsAntialias = true, Color = Darker(color, 0.3f) })
        {
            c.DrawRoundRect(shadow, radius, radius, p);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   [Lighter(color, 0.25f), color], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawRoundRect(body, radius, radius, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(46) })
        {
            var gloss = new SKRect(body.Left + body.Width * 0.06f, body.Top + body.Height * 0.05f,
                body.Right - body.Width * 0.06f, body.Top + body.Height * 0.42f);
            // The corner radius may not exceed half the height of the gloss, which is much flatter
            // than the card.
            var gr = Math.Min(radius * 0.8f, gloss.Height / 2);
            c.DrawRoundRect(gloss, gr, gr, p);
        }

        if (rim > 0)
        {
            using var p = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rim, Color = rimColor ?? SKColors.White,
            };
            // A stroke is centred on its path, so moving it in by half its width keeps the rim
            // within the body. The radius shrinks by the same amount to stay parallel to the edge.
            var inset = rim / 2;
            var rr = new SKRect(body.Left + inset, body.Top + inset, body.Right - inset, body.Bottom - inset);
            c.DrawRoundRect(rr, Math.Max(radius - inset, 0), Math.Max(radius - inset, 0), p);
        }
    }

    /// <summary>A raised round button with the same look as <see cref="Card"/>.</summary>
    public static void Disc(SKCanvas c, SKPoint centre, float radius, SKColor color, float rim = 0)
    {
        // Both circles lose half the lip in radius and move apart by as much, so they stay within
        // the given radius. For radius 100 the lip is 8: two circles of radius 96, one 4 up and
        // one 4 down, span 200 in height.
        var lip = radius * 0.08f;
        using (var p = new SKPaint { IsAntialias = true, Color = Darker(color, 0.3f) })
        {
            c.DrawCircle(centre.X, centre.Y + lip / 2, radius - lip / 2, p);
        }

        var bodyCentre = new SKPoint(centre.X, centre.Y - lip / 2);
        var bodyRadius = radius - lip / 2;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, bodyCentre.Y - bodyRadius),
                   new SKPoint(0, bodyCentre.Y + bodyRadius), [Lighter(color, 0.3f), color], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawCircle(bodyCentre, bodyRadius, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(50) })
        {
            c.DrawOval(new SKRect(bodyCentre.X - bodyRadius * 0.62f, bodyCentre.Y - bodyRadius * 0.86f,
                bodyCentre.X + bodyRadius * 0.62f, bodyCentre.Y - bodyRadius * 0.18f), p);
        }

        if (rim > 0)
        {
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rim, Color = SKColors.White };
            c.DrawCircle(bodyCentre, bodyRadius - rim / 2, p);
        }
    }

    /// <summary>A five-pointed star path centred on a point.</summary>
    public static SKPath Star(SKPoint centre, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        // Outer and inner corners alternate, starting at the top because y grows downwards and the
        // angle begins at -90 degrees. Five points make ten corners, 36 degrees apart.
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -Math.PI / 2 + i * Math.PI / points;
            var pt = new SKPoint(centre.X + (float)(r * Math.Cos(a)), centre.Y + (float)(r * Math.Sin(a)));
            if (i == 0)
            {
                path.MoveTo(pt);
            }
            else
            {
                path.LineTo(pt);
            }
        }

        path.Close();
        return path;
    }

    /// <summary>
    /// Works the corner effect into the geometry, so the result is an ordinary path that can be
    /// fitted, outlined or filled. The source path stays as it is.
    /// </summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>Runs a drawing on a fresh transparent canvas and returns the picture.</summary>
    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        // The bitmap outlives this method and is the caller's to dispose. The canvas does not, so
        // the callback must not keep it.
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    /// <summary>
    /// The path needs a folder part, which is created if absent; callers can get one from
    /// Path.GetFullPath. Encoding comes before File.Create, so a failed encoding does not empty an
    /// existing file. Level 9 costs time but no quality, as PNG is lossless.
    /// </summary>
    public static void SavePng(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var pixmap = bmp.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                         ?? throw new BuildException($"PNG encoding failed: {path}");
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }
}

/// <summary>A failure that stops the build with a message instead of a stack trace.</summary>
internal sealed class BuildException(string message) : Exception(message);
