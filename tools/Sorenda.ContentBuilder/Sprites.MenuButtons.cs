/*
 * Draws the menu buttons, a card with an icon on a white disc and a word, and lays out labels on
 * one or two lines. MenuButtonSprites yields two definitions per button, Indonesian and English,
 * and each one's callback runs WordButton, which has a wide layout for the main menu and a tall
 * one for the selection menus. Only the wide layout goes through WordLabel, which measures the
 * text, decides whether to split it, and asks LineSize for the font size both lines share.
 */
using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>The word buttons of the menus and the two-line word labels.</summary>
internal static partial class Sprites
{
    public const int MenuButtonWidth = 640;
    public const int MenuButtonHeight = 320;
    public const int ChoiceButtonHeight = 400;

    private static IEnumerable<SpriteDef> MenuButtonSprites()
    {
        // Main-menu buttons: icon beside a short word. Selection-menu buttons: icon above a longer label.
        var all = MainMenuButtons.Select(b => (b, Vertical: false))
            .Concat(LearnMenuButtons.Concat(GameMenuButtons).Select(b => (b, Vertical: true)));
        foreach (var (b, vertical) in all)
        {
            var color = Pal(b.Color);
            // The height is chosen here for the canvas and again in WordButton for the drawing;
            // both must follow the same rule.
            var h = vertical ? ChoiceButtonHeight : MenuButtonHeight;
            yield return new SpriteDef("buttons", b.Name, MenuButtonWidth, h,
                $"button \"{b.Indonesian}\"; {b.Use}", "id", c => WordButton(c, b.Indonesian, b.Icon, color, vertical));
            yield return new SpriteDef("buttons", b.Name + "_en", MenuButtonWidth, h,
                $"button \"{b.English}\", the English picture of {b.Name}", "en", c => WordButton(c, b.English, b.Icon, color, vertical));
        }
    }

    private static void WordButton(SKCanvas c, string word, Icon icon, SKColor color, bool vertical)
    {
        const float w = MenuButtonWidth;
        float h = vertical ? ChoiceButtonHeight : MenuButtonHeight;
        Draw.Card(c, new SKRect(8, 8, w - 8, h - 8), color, vertical ? 70 : 90, 10);
        var iconBox = vertical ? new SKRect(w / 2 - 78, 34, w / 2 + 78, 190) : new SKRect(40, 56, 230, 246);
        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(235) })
        {
            // The disc reaches a little past the icon's box: tall, radius 82 ends at y 194, above
            // the text box at 204; wide, radius 104 ends at x 239, left of the text box at 262.
            c.DrawCircle(iconBox.MidX, iconBox.MidY, iconBox.Width / 2 + (vertical ? 4 : 9), p);
        }

        var pad = iconBox.Width * 0.13f;
        // Another kind of icon matches no case and leaves the disc empty.
        switch (icon)
        {
            case EmojiIcon e:
                Draw.Emoji(c, e.Emoji, Inset(iconBox, pad));
                break;
            case LatinIcon l:
                Draw.Text(c, Draw.Latin, l.Text, Inset(iconBox, pad), Draw.Darker(color, 0.2f), maxSize: iconBox.Width * 0.63f);
                break;
            case ArabicIcon a:
                Draw.Text(c, Draw.Arabic, a.Text, Inset(iconBox, pad * 0.8f), Draw.Darker(color, 0.2f), maxSize: iconBox.Width * 0.8f);
                break;
        }

        var textBox = vertical ? new SKRect(36, 204, w - 36, h - 44) : new SKRect(262, 48, w - 40, h - 64);
        if (vertical)
        {
            // The label has the button's whole width: one line reads better than two small ones.
            Draw.Text(c, Draw.Latin, word, textBox, SKColors.White, Draw.Darker(color, 0.5f), 7, 110, keepBaseline: true);
        }
        else
        {
            WordLabel(c, word, textBox, SKColors.White, Draw.Darker(color, 0.5f), 7, 130);
        }
    }

    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>A label on one line, or on two when one line would make the letters too small.</summary>
    public static void WordLabel(SKCanvas c, string text, SKRect box, SKColor fill, SKColor outline, float outlineWidth, float maxSize)
    {
        using var raw = Draw.TextPath(Draw.Latin, text);
        var oneLineScale = Math.Min(box.Width / raw.TightBounds.Width, box.Height / raw.TightBounds.Height);
        var space = text.IndexOf(' ');
        // Scale times 200 is the font size at which the label just fits its box, the path being
        // taken as measured at 200. With maxSize 130 a label stays on one line from 93.6 up; below
        // that it is split, if it has a space.
        if (space < 0 || oneLineScale * 200 >= maxSize * 0.72f)
        {
            Draw.Text(c, Draw.Latin, text, box, fill, outline, outlineWidth, maxSize, keepBaseline: true);
            return;
        }

        // Splits at the space nearest the middle, the earlier one on a tie. "aa bb cc" has its
        // middle at 4 and spaces at 2 and 5, so it becomes "aa bb" and "cc".
        var mid = text.Length / 2;
        var split = space;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ' && Math.Abs(i - mid) < Math.Abs(split - mid))
            {
                split = i;
            }
        }

        var top = new SKRect(box.Left, box.Top, box.Right, box.MidY);
        var bottom = new SKRect(box.Left, box.MidY, box.Right, box.Bottom);
        var lineMax = Math.Min(maxSize, LineSize(text[..split], top, 1.25f, text[(split + 1)..], bottom));
        Draw.Text(c, Draw.Latin, text[..split], top, fill, outline, outlineWidth, lineMax, keepBaseline: true);
        Draw.Text(c, Draw.Latin, text[(split + 1)..], bottom, fill, outline, outlineWidth, lineMax, keepBaseline: true);
    }

    // The size at which both lines fit, so that the two lines of a label share one size.
    private static float LineSize(string a, SKRect boxA, float heightShare, string b, SKRect boxB)
    {
        using var pa = Draw.TextPath(Draw.Latin, a);
        using var pb = Draw.TextPath(Draw.Latin, b);
        using var font = new SKFont(Draw.Latin, 200f);
        // Height is judged by 1.45 cap heights instead of the letters' own bounds, so descenders
        // do not change the size; at the heightShare of 1.25 that WordLabel passes, the last two
        // factors cancel out.
        var cap = font.Metrics.CapHeight * 1.45f * heightShare / 1.25f;
        var sa = Math.Min(boxA.Width / pa.TightBounds.Width, boxA.Height / cap);
        var sb = Math.Min(boxB.Width / pb.TightBounds.Width, boxB.Height / cap);
        return Math.Min(sa, sb) * 200f;
    }
}
