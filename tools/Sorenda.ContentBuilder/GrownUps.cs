/*
 * Lists the pictures and spoken lines of the parental gate, the settings corner and the rest
 * screen as definitions for the content builder. Sprites and Clips are lazy iterators: each yields
 * records that carry a name, a size or text, and a way to make the content, and nothing is drawn
 * until a record's Paint delegate is run with a canvas. The paint delegates use fixed pixel
 * coordinates for the width and height given beside them, with the private helpers at the end
 * drawing the shapes that need more steps. Speech comes from two functions the caller passes in,
 * one per language. The only shared state is a handful of constant colours, so pictures can be
 * painted in any order.
 */
using System.Globalization;
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>
/// The pictures and speech of the grown-ups' side: the button held on the main menu and its
/// filling ring, the parental gate's card and digit pad, the corner's panel, tabs, sliders,
/// switches and steppers, and the rest screen's picture. Texts that change (the gate's task, a
/// slider's value, the pages' words in the language chosen) are the game's GUI labels, so the
/// buttons here carry symbols and no words.
/// </summary>
internal static class GrownUps
{
    /// <summary>
    /// Serves as the folder of both kinds of content through RelativePath, as in
    /// content/sprites/grownups/gate_ok.png and content/audio/grownups/id_rest.ogg. Changing it
    /// moves all of them except bg_rest, which names its own group.
    /// </summary>
    public const string Group = "grownups";

    /// <summary>Frames of the ring that fills while the grown-ups' button is held.</summary>
    public const int RingFrames = 12;

    // A calm slate blue: the grown-ups' side stands apart from the children's bright buttons.
    private static readonly SKColor Slate = new(0x4A, 0x6F, 0xA5);
    /// <summary>
    /// Face of the ten digit keys only; the delete and OK keys take Amber and Green.
    /// </summary>
    private static readonly SKColor Key = new(0xE4, 0xEC, 0xF7);
    /// <summary>
    /// Shared by the OK key and the switch that is on, so a change here recolours both.
    /// </summary>
    private static readonly SKColor Green = new(0x2E, 0xA0, 0x6B);
    private static readonly SKColor Red = new(0xE0, 0x4E, 0x4E);
    /// <summary>
    /// Shared by the delete key, the filling ring and the frame around the chosen language.
    /// </summary>
    private static readonly SKColor Amber = new(0xF0, 0xA0, 0x2A);

    /// <summary>
    /// Yields the pictures in a fixed order. Sizes are in pixels at 160 to a world unit
    /// (Scale.PixelsPerUnit), so the 144-pixel button is 0.9 units wide. A new size needs new
    /// coordinates in its delegate too, since these are absolute. Group and name together make the
    /// output path, so a name used twice in one group would give two pictures the same path.
    /// </summary>
    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new SpriteDef(Group, "button_grownups", 144, 144,
            "small slate disc with a white padlock: the grown-ups' button of the main menu, opened by a 2 s hold", "—", c =>
            {
                Draw.Disc(c, new SKPoint(72, 72), 68, Slate, 5);
                // The keyhole is painted in the disc's own Slate and not cut out, so the two
                // colours have to change together.
                Padlock(c, new SKRect(38, 30, 106, 110), SKColors.White, Slate);
            });

        // Counts from 1, so there is no empty frame: frame 1 already shows a twelfth of the ring
        // and frame 12 the whole.
        for (var k = 1; k <= RingFrames; k++)
        {
            // The cast keeps the division from being a whole-number one, which would give 0 for
            // every frame but the last. Being declared inside the loop, share is a new variable
            // each round, so each delegate keeps its own value; k is one variable for the whole
            // loop and would read 13 in a delegate run after it.
            var share = k / (float)RingFrames;
            yield return new SpriteDef(Group, $"grownups_ring_{k}", 224, 224,
                $"ring around the grown-ups' button, {k} of {RingFrames} filled clockwise from the top (shown while it is held)", "—", c => Ring(c, 224, share));
        }

        // Stretched 150 times, the clear pixel at its edge lies some 30 units from the view's middle.
        yield return new SpriteDef(Group, "gate_backdrop", 64, 64,
            "a white square with a clear pixel at its edge, tinted dark and see-through and stretched far over the whole view behind the parental gate", "—", c =>
            {
                // White lets a multiplying tint come out as exactly the tint's colour. The sprite
                // is 64 / 160 = 0.4 units wide, so 150 times that is 60 units, 30 to each side of
                // the middle.
                using var p = new SKPaint { Color = SKColors.White };
                c.DrawRect(new SKRect(1, 1, 63, 63), p);
            });

        yield return new SpriteDef("backgrounds", "bg_rest", 2560, 1600,
            "the rest screen's calm evening: a deep blue fading to a softer one, a few faint stars", "—", c =>
            {
                using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1600),
                           [new SKColor(0x35, 0x42, 0x8A), new SKColor(0x5C, 0x6D, 0xC4)], SKShaderTileMode.Clamp))
                using (var p = new SKPaint { Shader = shader })
                {
                    c.DrawRect(new SKRect(0, 0, 2560, 1600), p);
                }

                using var star = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(70) };
                // The fixed seed, set anew at each painting, gives the same stars whenever the
                // picture is drawn again.
                var random = new Random(21);
                for (var i = 0; i < 40; i++)
                {
                    // The three draws come from one sequence in the order x, y, r, so adding,
                    // dropping or swapping one moves all the stars after it. Upper bounds are
                    // exclusive: y ends at 899, which keeps the stars in the upper part of the
                    // 1600-pixel sky.
                    var (x, y, r) = (random.Next(40, 2520), random.Next(40, 900), random.Next(5, 12));
                    using var path = Draw.Star(new SKPoint(x, y), r, r * 0.45f);
                    c.DrawPath(path, star);
                }
            }, Opaque: true);

        yield return new SpriteDef(Group, "gate_card", 2400, 1408,
            "the parental gate's cream card, 15 x 8.8 units; the prompt, the task and the answer are GUI text on its left half, the digit pad on its right", "—", c =>
            {
                FlatCard(c, new SKRect(0, 0, 2400, 1408), Draw.Cream, 110, 18, Slate);
                using var line = new SKPaint { IsAntialias = true, Color = Draw.Lighter(Slate, 0.75f) };
                // The divider stands at x 1290 to 1302, right of the card's middle at 1200, so the
                // text side is the wider one. A radius of half its 12-pixel width rounds its ends.
                c.DrawRoundRect(new SKRect(1290, 120, 1302, 1260), 6, 6, line);
            });

        yield return new SpriteDef(Group, "gate_answer", 800, 176,
            "white answer field with a slate border; the digits typed are GUI text in it", "—", c =>
            {
                using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
                using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = Slate };
                c.DrawRoundRect(new SKRect(8, 8, 792, 168), 40, 40, fill);
                // The stroke is centred on the edge, so it reaches 5 pixels outward, to 3 pixels
                // from the canvas border, and 5 inward over the fill. Drawn last, it hides the
                // fill's edge.
                c.DrawRoundRect(new SKRect(8, 8, 792, 168), 40, 40, border);
            });

        for (var d = 0; d <= 9; d++)
        {
            // A copy per round, for the delegate to capture; d itself would read 10 for every key
            // painted after the loop has ended.
            var digit = d.ToString(CultureInfo.InvariantCulture);
            yield return new SpriteDef(Group, $"gate_digit_{digit}", 208, 208, $"key of the gate's digit pad: {digit}", "—", c =>
            {
                Draw.Card(c, new SKRect(8, 8, 200, 200), Key, 44, 6, Slate);
                Draw.Text(c, Draw.Latin, digit, new SKRect(40, 36, 168, 160), Draw.Ink, maxSize: 150, keepBaseline: true);
            });
        }

        yield return new SpriteDef(Group, "gate_delete", 208, 208, "amber key with a backspace sign: takes the last digit back", "—", c =>
        {
            Draw.Card(c, new SKRect(8, 8, 200, 200), Amber, 44, 6);
            Backspace(c, new SKRect(44, 58, 164, 142));
        });

        yield return new SpriteDef(Group, "gate_ok", 208, 208, "green key with a tick: gives the answer", "—", c =>
        {
            Draw.Card(c, new SKRect(8, 8, 200, 200), Green, 44, 6);
            Tick(c, new SKRect(50, 48, 158, 150), SKColors.White, 20);
        });

        yield return new SpriteDef(Group, "gate_cancel", 144, 144, "round red button with a cross: closes the gate, nothing opened", "—", c =>
        {
            Draw.Disc(c, new SKPoint(72, 72), 68, Red, 5);
            // The box is as large as the canvas but 4 pixels higher, which puts the cross's middle
            // at y 68 where the disc's is at 72.
            Icons.Cross(c, new SKRect(0, -4, 144, 140));
        });

        yield return new SpriteDef(Group, "corner_panel", 2720, 1152,
            "the corner's cream panel, 17 x 7.2 units, under the page shown; the rows of a page are GUI text beside their controls", "—", c =>
                FlatCard(c, new SKRect(0, 0, 2720, 1152), Draw.Cream, 100, 16, Slate));

        yield return new SpriteDef(Group, "corner_tab", 416, 128, "a page button of the corner, not chosen: light slate; its name is GUI text", "—", c =>
            Draw.Card(c, new SKRect(6, 6, 410, 122), Draw.Lighter(Slate, 0.55f), 52, 5));
        // Uses the same size, bounds and corner radius as corner_tab, so exchanging the two
        // pictures does not shift the button.
        yield return new SpriteDef(Group, "corner_tab_on", 416, 128, "the page button of the page shown: slate with a white rim", "—", c =>
            Draw.Card(c, new SKRect(6, 6, 410, 122), Slate, 52, 7));

        yield return new SpriteDef(Group, "slider_track", 1040, 64, "a volume slider's empty track, 6.5 units long", "—", c =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = Draw.Lighter(Slate, 0.7f) };
            c.DrawRoundRect(new SKRect(4, 12, 1036, 52), 20, 20, p);
        });
        yield return new SpriteDef(Group, "slider_fill", 1040, 64,
            "the filled part of a volume slider, pivot at its left end, stretched across to the value", "—", c =>
            {
                using var p = new SKPaint { IsAntialias = true, Color = Slate };
                // The same rectangle as the track's, so at full width the fill covers it exactly.
                // Stretching narrows the round ends as well: at half the value they are 10 pixels
                // wide and still 20 high.
                c.DrawRoundRect(new SKRect(4, 12, 1036, 52), 20, 20, p);
            });
        yield return new SpriteDef(Group, "slider_knob", 128, 128, "a volume slider's round white knob with a slate rim", "—", c =>
        {
            Draw.Disc(c, new SKPoint(64, 64), 58, SKColors.White, 0);
            using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = Slate };
            // The rim is centred 3 pixels above the disc's middle and covers radii 43 to 53,
            // inside the disc's 58, so white remains on both sides of it.
            c.DrawCircle(64, 61, 48, rim);
        });

        yield return new SpriteDef(Group, "toggle_on", 256, 136, "a switch turned on: green, knob on the right", "—", c => Toggle(c, true));
        yield return new SpriteDef(Group, "toggle_off", 256, 136, "a switch turned off: grey, knob on the left", "—", c => Toggle(c, false));

        yield return new SpriteDef(Group, "button_minus", 128, 128, "round slate button with a minus: one step less", "—", c =>
        {
            Draw.Disc(c, new SKPoint(64, 64), 60, Slate, 4);
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
            c.DrawLine(36, 61, 92, 61, p);
        });
        yield return new SpriteDef(Group, "button_plus", 128, 128, "round slate button with a plus: one step more", "—", c =>
        {
            Draw.Disc(c, new SKPoint(64, 64), 60, Slate, 4);
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
            // The same bar as on button_minus. Both strokes cross at (64, 61) and run 28 pixels
            // each way, plus 7 for the round caps, so the arms come out equal.
            c.DrawLine(36, 61, 92, 61, p);
            c.DrawLine(64, 33, 64, 89, p);
        });

        yield return new SpriteDef(Group, "corner_choice", 544, 256,
            "a glowing amber frame put behind the language button chosen", "—", c =>
            {
                using var glow = new SKPaint { IsAntialias = true, Color = Amber.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
                c.DrawRoundRect(new SKRect(18, 18, 526, 238), 100, 100, glow);
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = Amber };
                // Drawn after the blurred glow so that its edge stays sharp. Its outer edge lies
                // 10 pixels inside the canvas, which leaves room for the glow to show around it.
                c.DrawRoundRect(new SKRect(16, 16, 528, 240), 100, 100, rim);
            });

        yield return new SpriteDef(Group, "grownups_button", 800, 176,
            "wide slate button of the grown-ups' side (the rest screen's choices); its words are GUI text", "—", c =>
                Draw.Card(c, new SKRect(8, 8, 792, 168), Slate, 70, 7));

        yield return new SpriteDef(Group, "rest_picture", 960, 800,
            "the rest screen's picture: a teddy bear resting under a crescent moon and stars on a soft evening-blue card", "—", c =>
            {
                var sky = new SKColor(0x5B, 0x6E, 0xC9);
                var card = new SKRect(16, 16, 944, 784);
                using var shape = new SKPath();
                shape.AddRoundRect(card, 120, 120);
                using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, card.Top), new SKPoint(0, card.Bottom),
                           [Draw.Darker(sky, 0.2f), Draw.Lighter(sky, 0.2f)], SKShaderTileMode.Clamp))
                using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
                {
                    c.DrawPath(shape, fill);
                }

                c.Save();
                // The hill's oval runs from x -60 to 1020, beyond the card on both sides and
                // below; the clip trims it to the rounded corners.
                c.ClipPath(shape, antialias: true);
                using var star = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF1, 0xA8) };
                (float X, float Y, float R)[] stars = [(170, 150, 22), (300, 240, 14), (780, 170, 18), (650, 110, 12), (840, 330, 14), (120, 380, 12)];
                foreach (var (x, y, r) in stars)
                {
                    using var path = Draw.Star(new SKPoint(x, y), r, r * 0.45f);
                    c.DrawPath(path, star);
                }

                // From here the order sets the depth: the moon goes over the stars, two of which
                // lie within its box, then the hill, then the bear, whose box ends at y 710, below
                // the hill's top at 590, so it sits in front of the hill.
                Draw.Emoji(c, "🌙", new SKRect(590, 80, 800, 290));
                using var hill = new SKPaint { IsAntialias = true, Color = new SKColor(0x7F, 0xC8, 0x7A) };
                c.DrawOval(new SKRect(-60, 590, 1020, 1000), hill);
                Draw.Emoji(c, "🧸", new SKRect(250, 250, 710, 710));
                // Ends the clip before the rim is drawn, so the rim's antialiased outer edge is
                // not cut by it.
                c.Restore();
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = SKColors.White };
                // Inset by half the stroke: 16 + 7 = 23, and the radius 120 - 7 = 113. The rim's
                // outer edge thus follows the card's outline exactly.
                c.DrawRoundRect(new SKRect(23, 23, 937, 777), 113, 113, rim);
            });
    }

    /// <summary>
    /// Yields two clips for each line, Indonesian first, with names that differ only in the prefix
    /// id_ or en_. The functions are called as the result is enumerated, and again if it is
    /// enumerated a second time.
    /// </summary>
    public static IEnumerable<ClipDef> Clips(Func<string, Speech> indonesian, Func<string, Speech> english)
    {
        (string Name, string Id, string En, string Says)[] lines =
        [
            ("gate_prompt", "Minta bantuan orang dewasa.", "Ask a grown-up.", "the parental gate's prompt"),
            ("gate_wrong", "Belum tepat. Coba soal yang baru.", "Not quite. Here is a new one.", "a wrong answer at the gate, said gently"),
            ("gate_locked", "Tunggu sebentar, lalu coba lagi.", "Please wait a little, then try again.", "the gate after three wrong answers, locked for 30 s"),
            ("playtime_notice", "Ini yang terakhir, lalu kita istirahat.", "This is the last one before a break.", "two minutes before the play-time limit"),
            ("rest", "Waktunya istirahat!", "Time for a break!", "the rest screen"),
            ("who_playing", "Siapa yang bermain?", "Who's playing?", "the screen of the children's pictures at the start, with two or more profiles"),
        ];
        foreach (var l in lines)
        {
            // The same string goes to the voice and to Text, so the written words cannot drift
            // from the spoken ones. Text has to be set here, as it is otherwise null, which marks
            // a clip as a sound without words.
            yield return new ClipDef(Group, "id_" + l.Name, $"\"{l.Id}\" ({l.Says})", "id", indonesian(l.Id)) { Text = l.Id };
            yield return new ClipDef(Group, "en_" + l.Name, $"\"{l.En}\" ({l.Says})", "en", english(l.En)) { Text = l.En };
        }
    }

    /// <summary>A large flat panel: a soft shadow, the fill and a rim, without the raised buttons' lip and gloss.</summary>
    private static void FlatCard(SKCanvas c, SKRect bounds, SKColor fill, float radius, float rim, SKColor rimColor)
    {
        // The rim's stroke reaches half its width outside the body, so this inset leaves rim / 2 +
        // 8 pixels clear. The bottom gives up 6 more for the shadow: on the gate's card, with a
        // rim of 18, the body ends at 1408 - 26 - 6 = 1376 and the shadow's shape at 1384, leaving
        // 24 pixels for its blur to fade out.
        var inset = rim + 8;
        var body = new SKRect(bounds.Left + inset, bounds.Top + inset, bounds.Right - inset, bounds.Bottom - inset - 6);
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 8), radius, radius, shadow);
        }

        using (var p = new SKPaint { IsAntialias = true, Color = fill })
        {
            c.DrawRoundRect(body, radius, radius, p);
        }

        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rim, Color = rimColor };
        c.DrawRoundRect(body, radius, radius, stroke);
    }

    /// <summary>A padlock: a rounded body with a keyhole and a shackle above it.</summary>
    private static void Padlock(SKCanvas c, SKRect b, SKColor color, SKColor hole)
    {
        // Proportions are fractions of the box, so the lock scales with it. In the menu button's
        // box, 68 by 80 pixels, the body starts at y 63.6.
        var body = new SKRect(b.Left, b.Top + b.Height * 0.42f, b.Right, b.Bottom);
        using (var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = b.Width * 0.16f, Color = color })
        {
            var arc = new SKRect(b.Left + b.Width * 0.2f, b.Top + b.Width * 0.08f, b.Right - b.Width * 0.2f, b.Top + b.Height * 0.75f);
            using var path = new SKPath();
            // Sweeps from the left end over the top to the right end, where the path goes on down
            // the right leg. The left leg needs its own MoveTo. Both legs end at 0.46 of the
            // height, a little below the body's top at 0.42, so the body drawn next covers their
            // ends and no gap shows.
            path.AddArc(arc, 180, 180);
            path.LineTo(arc.Right, b.Top + b.Height * 0.46f);
            path.MoveTo(arc.Left, arc.MidY);
            path.LineTo(arc.Left, b.Top + b.Height * 0.46f);
            c.DrawPath(path, shackle);
        }

        using (var fill = new SKPaint { IsAntialias = true, Color = color })
        {
            c.DrawRoundRect(body, b.Width * 0.14f, b.Width * 0.14f, fill);
        }

        using var keyhole = new SKPaint { IsAntialias = true, Color = hole };
        c.DrawCircle(body.MidX, body.Top + body.Height * 0.4f, b.Width * 0.1f, keyhole);
        c.DrawRect(new SKRect(body.MidX - b.Width * 0.045f, body.Top + body.Height * 0.4f, body.MidX + b.Width * 0.045f, body.Top + body.Height * 0.75f), keyhole);
    }

    private static void Ring(SKCanvas c, int size, float share)
    {
        // The 14 pixels keep the strokes inside the picture: at size 224 the radius is 98 and the
        // wider stroke ends at 107 of 112.
        var r = size / 2f - 14;
        using var track = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = SKColors.White.WithAlpha(110) };
        c.DrawCircle(size / 2f, size / 2f, r, track);
        using var arc = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, StrokeCap = SKStrokeCap.Round, Color = Amber };
        using var path = new SKPath();
        // Angle 0 points right and positive sweeps run clockwise, so -90 starts at the top. Frame
        // 3 has share 0.25 and sweeps 90 degrees, down to the right-hand side. The round caps add
        // 9 pixels at each end, yet frame 11 still leaves a visible gap of about 33 pixels.
        path.AddArc(new SKRect(size / 2f - r, size / 2f - r, size / 2f + r, size / 2f + r), -90, 360 * share);
        c.DrawPath(path, arc);
    }

    private static void Backspace(SKCanvas c, SKRect b)
    {
        using var outline = new SKPath();
        outline.MoveTo(b.Left, b.MidY);
        outline.LineTo(b.Left + b.Width * 0.3f, b.Top);
        outline.LineTo(b.Right, b.Top);
        outline.LineTo(b.Right, b.Bottom);
        outline.LineTo(b.Left + b.Width * 0.3f, b.Bottom);
        outline.Close();
        using var rounded = Draw.Rounded(outline, b.Height * 0.16f);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        c.DrawPath(rounded, p);
        // Centres the cross in the key's square part, not in the whole box, because the left 0.3
        // of the width is the arrow's point.
        var cx = b.Left + b.Width * 0.63f;
        var d = b.Height * 0.2f;
        using var x = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        c.DrawLine(cx - d, b.MidY - d, cx + d, b.MidY + d, x);
        c.DrawLine(cx - d, b.MidY + d, cx + d, b.MidY - d, x);
    }

    private static void Tick(SKCanvas c, SKRect b, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = color };
        // One path for both strokes, so the corner gets a round join. The width is in pixels and
        // does not scale with the box; half of it reaches past the box's edges at the ends.
        using var path = new SKPath();
        path.MoveTo(b.Left, b.Top + b.Height * 0.55f);
        path.LineTo(b.Left + b.Width * 0.38f, b.Bottom - b.Height * 0.08f);
        path.LineTo(b.Right, b.Top + b.Height * 0.08f);
        c.DrawPath(path, p);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        var color = on ? Green : new SKColor(0xB8, 0xBE, 0xC8);
        using (var p = new SKPaint { IsAntialias = true, Color = Draw.Darker(color, 0.15f) })
        {
            // The same shape 6 pixels lower in a darker shade, so a thin lip shows under the
            // switch once the coloured one covers the rest. The radius 59 is half the height of
            // 118, which makes the ends full half circles.
            c.DrawRoundRect(new SKRect(6, 12, 250, 130), 59, 59, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Color = color })
        {
            c.DrawRoundRect(new SKRect(6, 6, 250, 124), 59, 59, p);
        }

        // The two knob positions mirror each other around the middle, 128 + 60 and 128 - 60, and y
        // 65 is the middle of the coloured shape, not of the canvas.
        Draw.Disc(c, new SKPoint(on ? 188 : 68, 65), 50, SKColors.White, 0);
    }
}
