/*
 * Builds the shell's round buttons, mode buttons, language buttons, settings panel and result
 * board. UiSprites yields the definitions and gives the shared shapes to three helpers: the local
 * Round, ModeButton and LanguageButton. A helper paints the base and then calls the icon it was
 * given, so an icon lies over its button. Panel and ScoreBoard are drawing methods passed straight
 * into a definition, and they leave room for what is laid over them later.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>The buttons and panels of the shell.</summary>
internal static partial class Sprites
{
    private static IEnumerable<SpriteDef> UiSprites()
    {
        const int corner = 192;
        // The icon gets a box as large as the whole button but moved up by 3% of its size. At 192
        // pixels that is 5.76 pixels, so the symbol sits a little above the middle of the disc.
        // Margins inside the box are up to the icon.
        SpriteDef Round(string name, int size, SKColor color, string shows, Action<SKCanvas, SKRect> icon) =>
            new("ui", name, size, size, shows, "—", c =>
            {
                Draw.Disc(c, new SKPoint(size / 2f, size / 2f), size / 2f - 4, color, size * 0.04f);
                icon(c, new SKRect(0, -size * 0.03f, size, size * 0.97f));
            });

        yield return Round("button_corner_back", corner, Pal(1), "round orange button with a left arrow: back", (c, b) => Icons.Arrow(c, b, true));
        yield return Round("button_corner_exit", corner, Pal(0), "round red button with a power sign: quit", Icons.Power);
        yield return Round("button_corner_setting", corner, Pal(6), "round indigo button with a gear: settings", Icons.Gear);
        yield return Round("button_corner_rate", corner, Pal(2), "round yellow button with a star: rate the app", Icons.StarIcon);
        yield return Round("button_corner_googleplay", corner, Pal(3), "round green button with four squares: more apps", Icons.Grid);

        const int icon = 160;
        yield return Round("ic_facebook", icon, new SKColor(0x3B, 0x5B, 0xA8), "round blue icon with an \"f\": the maker's social page", (c, b) =>
            Draw.Text(c, Draw.Latin, "f", Inset(b, 38), SKColors.White, maxSize: 150));
        yield return Round("ic_twitter", icon, new SKColor(0x29, 0xA9, 0xE8), "round light-blue icon with a bird: the maker's short-message page", (c, b) =>
            Icons.Silhouette(c, "🐦", Inset(b, 40)));
        // Kept in a local because the envelope is given the button's own colour as well; the two
        // must stay the same value.
        var mail = Pal(1);
        yield return Round("ic_mail", icon, mail, "round orange icon with an envelope: write to support", (c, b) => Icons.Envelope(c, b, mail));

        yield return Round("close", icon, Pal(0), "round red button with a cross: closes the settings panel", Icons.Cross);
        yield return Round("button_close_promo", icon, Pal(0), "round red button with a cross: leaves the cross-promotion scene", Icons.Cross);

        // 384 pixels over 2.4 units is 160 pixels per unit. Shown at scale 0.4968 the button
        // covers about 191 pixels, or 1.19 units, so changing the size here changes its size on
        // the page unless the scale changes too.
        yield return Round("buttonNext", 384, Pal(3), "round green button with a right-pointing triangle (drawn at 2.4 units; the paging code shows it at scale 0.4968, 1.2 units)", (c, b) => Icons.Chevron(c, b, false));
        yield return Round("buttonPrev", 384, Pal(3), "round green button with a left-pointing triangle (drawn at 2.4 units; shown at scale 0.4968)", (c, b) => Icons.Chevron(c, b, true));
        yield return Round("button_play", Tile, Pal(3), "round green play button (counting game)", Icons.Play);
        yield return Round("buttonSoundPlay", Tile, Pal(5), "round blue button with a loudspeaker: speaks the word of the page", Icons.Speaker);
        yield return Round("buttonReload", Tile, Pal(1), "round orange button with a circular arrow: play the quiz again", Icons.Reload);

        // The label names the range the button leads to, not the one it is shown on. The palette
        // index stands twice, for the card and for the darker colour of the text, so change both
        // together.
        yield return ModeButton("button_angka_mode_1", Pal(1), "mode button \"11-20\", shown on \"belajar angka 1\" (1 to 10); opens \"belajar angka 2\" (11 to 20)",
            (c, b) => Draw.Text(c, Draw.Latin, "11-20", Inset(b, 44), SKColors.White, Draw.Darker(Pal(1), 0.45f), 5, 120));
        yield return ModeButton("button_angka_mode_2", Pal(5), "mode button \"1-10\", shown on \"belajar angka 2\" (11 to 20); opens \"belajar angka 1\" (1 to 10)",
            (c, b) => Draw.Text(c, Draw.Latin, "1-10", Inset(b, 44), SKColors.White, Draw.Darker(Pal(5), 0.45f), 5, 120));
        yield return ModeButton("button_quvela_mode_1", Pal(7), "mode button with an open book, shown on \"belajar quvela 1\"; opens the picture book \"belajar quvela 2\"", Icons.Book);
        yield return ModeButton("button_quvela_mode_2", Pal(4), "mode button with a grid, shown on \"belajar quvela 2\"; opens the board \"belajar quvela 1\"", Icons.SmallGrid);

        yield return LanguageButton("lang_indo", "Indonesia", new SKColor(0xE5, 0x3A, 0x3A), true);
        yield return LanguageButton("lang_eng", "English", new SKColor(0x2F, 0x5F, 0xC8), false);
        // The panel's words are painted into the picture in both languages, hence the mark
        // "id+en". Width and height are repeated as constants in Panel and must match.
        yield return new SpriteDef("ui", "panel", 1440, 1120,
            "settings panel: cream board titled \"Pengaturan / Settings\" with the line \"Bahasa / Language\"; lang_indo, lang_eng and close go on it", "id+en", Panel);
        yield return new SpriteDef("ui", "papan_skor", 1280, 880,
            "result board with a trophy; the title (by the stars earned) and the score lines are GUI text over its middle, the stars above it", "—", ScoreBoard);
    }

    /// <summary>
    /// The card keeps 8 pixels free on each side. The icon's box is still a full tile but lies 6
    /// pixels higher, from -6 to 250, so the symbol sits above the middle.
    /// </summary>
    private static SpriteDef ModeButton(string name, SKColor color, string shows, Action<SKCanvas, SKRect> icon) =>
        new("ui", name, Tile, Tile, shows, "—", c =>
        {
            Draw.Card(c, Box(Tile, Tile, 8), color, 56, 8);
            icon(c, new SKRect(0, -6, Tile, Tile - 6));
        });

    /// <summary>
    /// The flag decides two things at once: the language mark of the definition and which badge is
    /// painted. The word and the colour come separately, so a caller has to pass a matching set.
    /// </summary>
    private static SpriteDef LanguageButton(string name, string word, SKColor color, bool indonesia) =>
        new("ui", name, 480, 192, $"language button \"{word}\"", indonesia ? "id" : "en", c =>
        {
            Draw.Card(c, new SKRect(6, 6, 474, 186), color, 80, 8);
            // A small round badge: red over white for Indonesia, a blue disc with a red cross for English.
            var centre = new SKPoint(96, 90);
            using (var clip = new SKPath())
            {
                clip.AddCircle(centre.X, centre.Y, 56);
                // The clip must last only for the badge. It ends at x 152, so without the Save
                // here and the Restore below, the word, which starts at x 170, would be cut away.
                c.Save();
                c.ClipPath(clip, antialias: true);
                using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
                // The rectangle is larger than the circle, which spans 40 to 152 across and 34 to
                // 146 down; the clip trims it to a round edge.
                c.DrawRect(new SKRect(30, 30, 160, 160), white);
                if (indonesia)
                {
                    using var red = new SKPaint { IsAntialias = true, Color = new SKColor(0xD9, 0x20, 0x20) };
                    // Red stops at the centre line, y 90, so the lower half keeps the white
                    // painted before.
                    c.DrawRect(new SKRect(30, 30, 160, centre.Y), red);
                }
                else
                {
                    using var blue = new SKPaint { IsAntialias = true, Color = new SKColor(0x1F, 0x3A, 0x8C) };
                    // Blue covers the white base completely here. The bars then go from wide to
                    // narrow: white is 32 pixels wide and red 18, which leaves 7 pixels of white
                    // along each side of the red cross.
                    c.DrawRect(new SKRect(30, 30, 160, 160), blue);
                    using var whiteBar = new SKPaint { IsAntialias = true, Color = SKColors.White };
                    c.DrawRect(new SKRect(30, centre.Y - 16, 160, centre.Y + 16), whiteBar);
                    c.DrawRect(new SKRect(centre.X - 16, 30, centre.X + 16, 160), whiteBar);
                    using var red = new SKPaint { IsAntialias = true, Color = new SKColor(0xD9, 0x20, 0x20) };
                    c.DrawRect(new SKRect(30, centre.Y - 9, 160, centre.Y + 9), red);
                    c.DrawRect(new SKRect(centre.X - 9, 30, centre.X + 9, 160), red);
                }

                c.Restore();
            }

            // Drawn after the Restore, since the stroke covers radius 53 to 59 and the clip at 56
            // would cut off its outer half. It also hides the edge where the clip trimmed the
            // colours.
            using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.White })
            {
                c.DrawCircle(centre, 56, ring);
            }

            Draw.Text(c, Draw.Latin, word, new SKRect(170, 40, 450, 140), SKColors.White, Draw.Darker(color, 0.45f), 5, 96, keepBaseline: true);
        });

    /// <summary>
    /// Paints the board, the title band, the language line and a row of dots. The space between the
    /// language line, which ends at y 420, and the dots at y 1010 stays empty for the buttons
    /// placed on the panel.
    /// </summary>
    private static void Panel(SKCanvas c)
    {
        const float w = 1440, h = 1120;
        var rim = new SKColor(0x8A, 0x5A, 0xD6);
        Draw.Card(c, new SKRect(10, 10, w - 10, h - 10), Draw.Cream, 110, 22, rim);
        var band = new SKRect(60, 50, w - 60, 250);
        Draw.Card(c, band, rim, 70, 0);
        Draw.Text(c, Draw.Latin, "Pengaturan • Settings", new SKRect(160, 86, w - 160, 200), SKColors.White, Draw.Darker(rim, 0.4f), 6, 104, keepBaseline: true);
        Draw.Text(c, Draw.Latin, "Bahasa • Language", new SKRect(160, 300, w - 160, 420), Draw.Ink, maxSize: 100, keepBaseline: true);
        using var dots = new SKPaint { IsAntialias = true, Color = Draw.Lighter(rim, 0.7f) };
        for (var i = 0; i < 9; i++)
        {
            // Nine dots 80 pixels apart run from x 400 to x 1040, centred on 720, half the width.
            // With another count or spacing, the 320 must become half of the new span.
            c.DrawCircle(w / 2 - 320 + i * 80, h - 110, 12, dots);
        }
    }

    /// <summary>
    /// Only the board and the trophy are painted, the trophy from x 530 to 750 and down to y 250.
    /// The rest stays clear for the GUI text. The constants repeat the size given in UiSprites and
    /// must match it.
    /// </summary>
    private static void ScoreBoard(SKCanvas c)
    {
        const float w = 1280, h = 880;
        var rim = Pal(1);
        Draw.Card(c, new SKRect(10, 10, w - 10, h - 10), Draw.Cream, 110, 22, rim);
        Draw.Emoji(c, "🏆", new SKRect(w / 2 - 110, 40, w / 2 + 110, 250));
    }
}
