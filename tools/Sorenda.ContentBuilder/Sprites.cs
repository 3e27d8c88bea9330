using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>Every sprite of the game, with how it is drawn.</summary>
internal static class Sprites
{
    public const int Tile = 256;

    public static IEnumerable<SpriteDef> All()
    {
        foreach (var s in ArabicLetterSprites()) yield return s;
        foreach (var s in NumberSprites()) yield return s;
        foreach (var s in CounterSprites()) yield return s;
        foreach (var s in LetterSprites()) yield return s;
        foreach (var s in ArabicWordSprites()) yield return s;
        foreach (var s in FamilySprites()) yield return s;
        foreach (var s in FamilyNameSprites()) yield return s;
        foreach (var s in ThingSprites("fruits", Fruits)) yield return s;
        foreach (var s in ThingSprites("animals", Animals)) yield return s;
        foreach (var s in SignSprites()) yield return s;
        foreach (var s in MenuButtonSprites()) yield return s;
        foreach (var s in UiSprites()) yield return s;
        foreach (var s in StarSprites()) yield return s;
        foreach (var s in Scenery.Backgrounds()) yield return s;
        foreach (var s in Scenery.Clouds()) yield return s;
        foreach (var s in Scenery.Logo()) yield return s;
        foreach (var s in QuizSprites()) yield return s;
        foreach (var s in QuizMarkSprites()) yield return s;
        foreach (var s in Promo.Sprites()) yield return s;
        foreach (var s in CaptionPictures.All()) yield return s;
        foreach (var s in GrownUps.Sprites()) yield return s;
        foreach (var s in Progress.Sprites()) yield return s;
    }

    private static SKColor Pal(int i) => Draw.Palette[((i % Draw.Palette.Length) + Draw.Palette.Length) % Draw.Palette.Length];

    private static SKRect Box(float w, float h, float inset) => new(inset, inset, w - inset, h - inset);

    // ---- Arabic letters ------------------------------------------------------------------

    private static IEnumerable<SpriteDef> ArabicLetterSprites()
    {
        for (var i = 0; i < ArabicLetters.Length; i++)
        {
            var l = ArabicLetters[i];
            var color = Pal(i);
            yield return new SpriteDef("arabic_letters", l.Name, Tile, Tile,
                $"letter {l.Glyph} ({l.Latin}) on a coloured tile", "ar",
                c => LetterTile(c, Tile, color, l.Glyph), Clips: l.Name);
        }

        for (var i = 0; i < ArabicLetters.Length; i++)
        {
            var l = ArabicLetters[i];
            var color = Pal(i);
            yield return new SpriteDef("arabic_letters_big", l.Name + "_big", 640, 640,
                $"letter {l.Glyph} ({l.Latin}), large, for the picture book", "ar",
                c => LetterTile(c, 640, color, l.Glyph), Clips: l.Name);
        }
    }

    private static void LetterTile(SKCanvas c, int size, SKColor color, string glyph)
    {
        var inset = size * 0.03f;
        Draw.Card(c, Box(size, size, inset), color, size * 0.18f, size * 0.025f);
        // One font size for every letter keeps their proportions to one another; only a letter
        // that would leave the tile is shrunk.
        var box = new SKRect(size * 0.14f, size * 0.1f, size * 0.86f, size * 0.84f);
        Draw.Text(c, Draw.Arabic, glyph, box, SKColors.White, Draw.Darker(color, 0.45f), size * 0.03f, maxSize: size * 0.95f);
    }

    // ---- numbers and counters ------------------------------------------------------------

    private static IEnumerable<SpriteDef> NumberSprites()
    {
        for (var n = 1; n <= 20; n++)
        {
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
        using (var p = new SKPaint { IsAntialias = true, Color = Draw.Darker(rim, 0.25f) })
        {
            c.DrawCircle(size / 2f, size / 2f + 4, size / 2f - 8, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            c.DrawCircle(size / 2f, size / 2f - 2, size / 2f - 10, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = rim })
        {
            c.DrawCircle(size / 2f, size / 2f - 2, size / 2f - 16, p);
        }

        Draw.Text(c, Draw.Latin, text, new SKRect(46, 50, size - 46, size - 54), Draw.Ink, maxSize: 150);
    }

    // ---- Latin alphabet ------------------------------------------------------------------

    private static IEnumerable<SpriteDef> LetterSprites()
    {
        const string abc = "abcdefghijklmnopqrstuvwxyz";
        for (var i = 0; i < abc.Length; i++)
        {
            var ch = abc[i];
            var color = Pal(i + 3);
            yield return new SpriteDef("letters", $"letter_{ch}", Tile, Tile,
                $"the letter {char.ToUpperInvariant(ch)}{ch} on a coloured tile", "—",
                c =>
                {
                    Draw.Card(c, Box(Tile, Tile, 8), color, 48, 6);
                    var text = $"{char.ToUpperInvariant(ch)}{ch}";
                    Draw.Text(c, Draw.Latin, text, new SKRect(30, 36, Tile - 30, Tile - 48),
                        SKColors.White, Draw.Darker(color, 0.45f), 7, maxSize: 200, keepBaseline: true);
                }, Clips: $"id_letter_{ch}, en_letter_{ch}");
        }
    }

    // ---- Arabic words --------------------------------------------------------------------

    private static IEnumerable<SpriteDef> ArabicWordSprites()
    {
        const int size = 640;
        for (var i = 0; i < ArabicWords.Length; i++)
        {
            var w = ArabicWords[i];
            var color = Pal(i + 5);
            yield return new SpriteDef("arabic_words", $"kata_{w.Name}", size, size,
                $"{w.English} picture with the word {w.Arabic}", "ar",
                c =>
                {
                    Draw.Card(c, Box(size, size, 12), Draw.Cream, 80, 14, color);
                    Draw.Emoji(c, w.Emoji, new SKRect(150, 50, size - 150, 390));
                    Draw.Text(c, Draw.Arabic, w.Arabic, new SKRect(70, 400, size - 70, 570), Draw.Darker(color, 0.25f), maxSize: 330);
                }, Clips: $"ar_{w.Name}");
        }
    }

    // ---- family --------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> FamilySprites()
    {
        const int size = 320;
        for (var i = 0; i < Family.Length; i++)
        {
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
        const float size = 400;
        var centre = new SKPoint(size / 2, size / 2);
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
            var a = i * Math.PI / 4 + Math.PI / 8;
            var r = size * 0.44f;
            using var s = Draw.Star(new SKPoint(centre.X + (float)(r * Math.Cos(a)), centre.Y + (float)(r * Math.Sin(a))), 16, 6);
            c.DrawPath(s, star);
        }
    }

    // ---- fruits and animals --------------------------------------------------------------

    private static IEnumerable<SpriteDef> ThingSprites(string group, Thing[] things)
    {
        foreach (var t in things)
        {
            yield return new SpriteDef(group, t.Name, Tile, Tile, $"{t.English} ({t.Indonesian})", "—",
                c => Draw.Emoji(c, t.Emoji, new SKRect(10, 10, Tile - 10, Tile - 10)));
        }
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
                    Draw.Disc(c, new SKPoint(size / 2f, size / 2f), size / 2f - 6, color, 8);
                    using var raw = Draw.TextPath(Draw.Latin, s.Text);
                    var box = new SKRect(48, 48, size - 48, size - 56);
                    using var fitted = Draw.Fit(raw, box, 1.2f);
                    Draw.FillPath(c, fitted, SKColors.White);
                }, Clips: s.Clips);
        }
    }

    // ---- word buttons of the menus -------------------------------------------------------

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
            c.DrawCircle(iconBox.MidX, iconBox.MidY, iconBox.Width / 2 + (vertical ? 4 : 9), p);
        }

        var pad = iconBox.Width * 0.13f;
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
        if (space < 0 || oneLineScale * 200 >= maxSize * 0.72f)
        {
            Draw.Text(c, Draw.Latin, text, box, fill, outline, outlineWidth, maxSize, keepBaseline: true);
            return;
        }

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
        var cap = font.Metrics.CapHeight * 1.45f * heightShare / 1.25f;
        var sa = Math.Min(boxA.Width / pa.TightBounds.Width, boxA.Height / cap);
        var sb = Math.Min(boxB.Width / pb.TightBounds.Width, boxB.Height / cap);
        return Math.Min(sa, sb) * 200f;
    }

    // ---- buttons and panels of the shell -------------------------------------------------

    private static IEnumerable<SpriteDef> UiSprites()
    {
        const int corner = 192;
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
        var mail = Pal(1);
        yield return Round("ic_mail", icon, mail, "round orange icon with an envelope: write to support", (c, b) => Icons.Envelope(c, b, mail));

        yield return Round("close", icon, Pal(0), "round red button with a cross: closes the settings panel", Icons.Cross);
        yield return Round("button_close_promo", icon, Pal(0), "round red button with a cross: leaves the cross-promotion scene", Icons.Cross);

        yield return Round("buttonNext", 384, Pal(3), "round green button with a right-pointing triangle (drawn at 2.4 units; the paging code shows it at scale 0.4968, 1.2 units)", (c, b) => Icons.Chevron(c, b, false));
        yield return Round("buttonPrev", 384, Pal(3), "round green button with a left-pointing triangle (drawn at 2.4 units; shown at scale 0.4968)", (c, b) => Icons.Chevron(c, b, true));
        yield return Round("button_play", Tile, Pal(3), "round green play button (counting game)", Icons.Play);
        yield return Round("buttonSoundPlay", Tile, Pal(5), "round blue button with a loudspeaker: speaks the word of the page", Icons.Speaker);
        yield return Round("buttonReload", Tile, Pal(1), "round orange button with a circular arrow: play the quiz again", Icons.Reload);

        yield return ModeButton("button_angka_mode_1", Pal(1), "mode button \"11-20\", shown on \"belajar angka 1\" (1 to 10); opens \"belajar angka 2\" (11 to 20)",
            (c, b) => Draw.Text(c, Draw.Latin, "11-20", Inset(b, 44), SKColors.White, Draw.Darker(Pal(1), 0.45f), 5, 120));
        yield return ModeButton("button_angka_mode_2", Pal(5), "mode button \"1-10\", shown on \"belajar angka 2\" (11 to 20); opens \"belajar angka 1\" (1 to 10)",
            (c, b) => Draw.Text(c, Draw.Latin, "1-10", Inset(b, 44), SKColors.White, Draw.Darker(Pal(5), 0.45f), 5, 120));
        yield return ModeButton("button_quvela_mode_1", Pal(7), "mode button with an open book, shown on \"belajar quvela 1\"; opens the picture book \"belajar quvela 2\"", Icons.Book);
        yield return ModeButton("button_quvela_mode_2", Pal(4), "mode button with a grid, shown on \"belajar quvela 2\"; opens the board \"belajar quvela 1\"", Icons.SmallGrid);

        yield return LanguageButton("lang_indo", "Indonesia", new SKColor(0xE5, 0x3A, 0x3A), true);
        yield return LanguageButton("lang_eng", "English", new SKColor(0x2F, 0x5F, 0xC8), false);
        yield return new SpriteDef("ui", "panel", 1440, 1120,
            "settings panel: cream board titled \"Pengaturan / Settings\" with the line \"Bahasa / Language\"; lang_indo, lang_eng and close go on it", "id+en", Panel);
        yield return new SpriteDef("ui", "papan_skor", 1280, 880,
            "result board with a trophy; the title (by the stars earned) and the score lines are GUI text over its middle, the stars above it", "—", ScoreBoard);
    }

    private static SpriteDef ModeButton(string name, SKColor color, string shows, Action<SKCanvas, SKRect> icon) =>
        new("ui", name, Tile, Tile, shows, "—", c =>
        {
            Draw.Card(c, Box(Tile, Tile, 8), color, 56, 8);
            icon(c, new SKRect(0, -6, Tile, Tile - 6));
        });

    private static SpriteDef LanguageButton(string name, string word, SKColor color, bool indonesia) =>
        new("ui", name, 480, 192, $"language button \"{word}\"", indonesia ? "id" : "en", c =>
        {
            Draw.Card(c, new SKRect(6, 6, 474, 186), color, 80, 8);
            // A small round badge: red over white for Indonesia, a blue disc with a red cross for English.
            var centre = new SKPoint(96, 90);
            using (var clip = new SKPath())
            {
                clip.AddCircle(centre.X, centre.Y, 56);
                c.Save();
                c.ClipPath(clip, antialias: true);
                using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
                c.DrawRect(new SKRect(30, 30, 160, 160), white);
                if (indonesia)
                {
                    using var red = new SKPaint { IsAntialias = true, Color = new SKColor(0xD9, 0x20, 0x20) };
                    c.DrawRect(new SKRect(30, 30, 160, centre.Y), red);
                }
                else
                {
                    using var blue = new SKPaint { IsAntialias = true, Color = new SKColor(0x1F, 0x3A, 0x8C) };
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

            using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.White })
            {
                c.DrawCircle(centre, 56, ring);
            }

            Draw.Text(c, Draw.Latin, word, new SKRect(170, 40, 450, 140), SKColors.White, Draw.Darker(color, 0.45f), 5, 96, keepBaseline: true);
        });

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
            c.DrawCircle(w / 2 - 320 + i * 80, h - 110, 12, dots);
        }
    }

    private static void ScoreBoard(SKCanvas c)
    {
        const float w = 1280, h = 880;
        var rim = Pal(1);
        Draw.Card(c, new SKRect(10, 10, w - 10, h - 10), Draw.Cream, 110, 22, rim);
        Draw.Emoji(c, "🏆", new SKRect(w / 2 - 110, 40, w / 2 + 110, 250));
    }

    // ---- stars ---------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> StarSprites()
    {
        const int size = 320;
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
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.06f, StrokeJoin = SKStrokeJoin.Round, Color = edge })
        {
            c.DrawPath(rounded, p);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Draw.Lighter(main, 0.45f), main], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(rounded, p);
        }

        using var inner = Draw.Star(new SKPoint(centre.X - size * 0.03f, centre.Y - size * 0.04f), size * 0.22f, size * 0.1f);
        using var innerRounded = Draw.Rounded(inner, size * 0.02f);
        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90) })
        {
            c.DrawPath(innerRounded, p);
        }
    }

    // ---- quiz ----------------------------------------------------------------------------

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
