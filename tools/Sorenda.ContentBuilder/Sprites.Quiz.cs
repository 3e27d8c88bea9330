using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>The quiz cards and marks.</summary>
internal static partial class Sprites
{
    public const int QuizWidth = 1760;
    public const int QuizHeight = 640;

    private static IEnumerable<SpriteDef> QuizSprites()
    {
        // The quiz shows its pages by switching them on and off, so nothing could swap a page's
        // picture by language: each card carries its question in both languages.
        foreach (var q in Quiz)
        {
            var color = Pal(q.Number + 4);
            yield return new SpriteDef("quiz", $"soal_{q.Number}", QuizWidth, QuizHeight,
                $"question {q.Number}: \"{q.Indonesian}\" with \"{q.English}\" below it", "id+en", c => QuizCard(c, q, color));
        }
    }

    /// <summary>The side of the marks beside the quiz's running counts, in pixels (0.7 world units).</summary>
    public const int QuizMarkSize = 112;

    /// <summary>The green tick beside the count of right answers and the red cross beside the count of wrong ones.</summary>
    private static IEnumerable<SpriteDef> QuizMarkSprites()
    {
        yield return new SpriteDef("quiz", "tanda_benar", QuizMarkSize, QuizMarkSize,
            "green tick beside the quiz's count of right answers", "—", c => QuizMark(c, true));
        yield return new SpriteDef("quiz", "tanda_salah", QuizMarkSize, QuizMarkSize,
            "red cross beside the quiz's count of wrong answers", "—", c => QuizMark(c, false));
    }

    private static void QuizMark(SKCanvas c, bool right)
    {
        const float s = QuizMarkSize;
        var main = right ? new SKColor(0x3C, 0xB8, 0x4A) : new SKColor(0xE5, 0x3B, 0x3B);
        using var path = new SKPath();
        if (right)
        {
            path.MoveTo(s * 0.2f, s * 0.54f);
            path.LineTo(s * 0.42f, s * 0.75f);
            path.LineTo(s * 0.82f, s * 0.27f);
        }
        else
        {
            path.MoveTo(s * 0.26f, s * 0.26f);
            path.LineTo(s * 0.74f, s * 0.74f);
            path.MoveTo(s * 0.74f, s * 0.26f);
            path.LineTo(s * 0.26f, s * 0.74f);
        }

        // A dark edge under a white rim under the coloured stroke, so the mark reads on any background.
        (SKColor Color, float Width)[] strokes = [(Draw.Darker(main, 0.45f), s * 0.27f), (SKColors.White, s * 0.21f), (main, s * 0.14f)];
        foreach (var (color, width) in strokes)
        {
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = color };
            c.DrawPath(path, p);
        }
    }

    private static void QuizCard(SKCanvas c, QuizQuestion q, SKColor color)
    {
        const float w = QuizWidth, h = QuizHeight;
        Draw.Card(c, new SKRect(10, 10, w - 10, h - 10), SKColors.White, 90, 16, color);
        Draw.Text(c, Draw.Latin, q.Indonesian, new SKRect(100, 44, w - 100, 164), Draw.Darker(color, 0.35f), maxSize: 116, keepBaseline: true);
        Draw.Text(c, Draw.LatinRegular, q.English, new SKRect(100, 170, w - 100, 240), new SKColor(0x5A, 0x50, 0x66), maxSize: 70, keepBaseline: true);
        var picture = q.Picture;
        var area = new SKRect(100, 262, w - 100, h - 60);
        switch (picture)
        {
            case CountPicture cp:
                {
                    const float cell = 220;
                    var total = cp.Count * cell;
                    for (var i = 0; i < cp.Count; i++)
                    {
                        var x = area.MidX - total / 2 + i * cell;
                        Draw.Emoji(c, cp.Emoji, new SKRect(x + 14, area.Top + 20, x + cell - 14, area.Top + 20 + cell - 28));
                    }

                    break;
                }

            case WordPicture wp:
                {
                    var bubble = new SKRect(area.MidX - 360, area.Top + 10, area.MidX + 360, area.Bottom - 10);
                    Draw.Card(c, bubble, Draw.Lighter(color, 0.2f), 150, 0);
                    Draw.Text(c, Draw.Latin, wp.Text, new SKRect(bubble.Left + 80, bubble.Top + 40, bubble.Right - 80, bubble.Bottom - 60),
                        SKColors.White, Draw.Darker(color, 0.45f), 7, 190, keepBaseline: true);
                    break;
                }

            case EmojiPicture ep:
                Draw.Emoji(c, ep.Emoji, new SKRect(area.MidX - 150, area.Top + 10, area.MidX + 150, area.Bottom - 10));
                break;
        }
    }
}
