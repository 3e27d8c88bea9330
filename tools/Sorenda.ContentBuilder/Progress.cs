/*
 * Defines the sprites of the progress page and the profile pictures, each as a SpriteDef with its
 * group, name, pixel size, description and a callback that paints it on a canvas. Enumerating
 * Sprites only creates these definitions; the drawing sits in the callbacks, which use the palette
 * below, the shared Draw helpers and the two private helpers at the end. Shapes meant for tinting
 * are white, because tinting multiplies the colour and white takes on the tint unchanged. Shapes
 * with soft edges stay a few pixels inside their canvas so that nothing is cut off.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>
/// The pictures of the children's record in the grown-ups' corner and of the children's
/// profiles: the plain shapes the progress page draws its charts with (a white block stretched
/// into bars and lines, a dot, cards tinted by how often a thing was heard), its section buttons
/// and small buttons, and the animal picture of each profile, which the "who is playing" screen
/// shows too. Words and numbers on them are the game's GUI text.
/// </summary>
internal static class Progress
{
    public const string Group = "progress";
    public const string ProfileGroup = "profiles";

    /// <summary>The animals a profile can have as its picture (the record keeps the name), each on a disc of its own colour.</summary>
    public static readonly (string Name, string Emoji, string Indonesian, string English, SKColor Disc)[] Animals =
    [
        ("kucing", "🐱", "kucing", "cat", new SKColor(0xFF, 0xD1, 0x8A)),
        ("anjing", "🐶", "anjing", "dog", new SKColor(0xB9, 0xE0, 0xF7)),
        ("kelinci", "🐰", "kelinci", "rabbit", new SKColor(0xF9, 0xC6, 0xD8)),
        ("beruang", "🐻", "beruang", "bear", new SKColor(0xC8, 0xE6, 0xB0)),
        ("panda", "🐼", "panda", "panda", new SKColor(0xD4, 0xCC, 0xF2)),
        ("rubah", "🦊", "rubah", "fox", new SKColor(0xFF, 0xE9, 0x9E)),
        ("singa", "🦁", "singa", "lion", new SKColor(0xBF, 0xE8, 0xE0)),
        ("harimau", "🐯", "harimau", "tiger", new SKColor(0xF7, 0xCB, 0xB5)),
        ("monyet", "🐵", "monyet", "monkey", new SKColor(0xE2, 0xF0, 0xA8)),
        ("katak", "🐸", "katak", "frog", new SKColor(0xFF, 0xD6, 0xE8)),
        ("penguin", "🐧", "penguin", "penguin", new SKColor(0xC4, 0xDA, 0xFF)),
        ("koala", "🐨", "koala", "koala", new SKColor(0xF2, 0xE0, 0xC2)),
    ];

    /// <summary>
    /// The base colour of the page's controls; rims and the language button use lighter mixes of it
    /// through Draw.Lighter, so a change here recolours them together.
    /// </summary>
    private static readonly SKColor Slate = new(0x4A, 0x6F, 0xA5);
    private static readonly SKColor Green = new(0x2E, 0xA0, 0x6B);
    private static readonly SKColor Red = new(0xE0, 0x4E, 0x4E);

    /// <summary>
    /// A lazy iterator: the fixed shapes come first, then one profile picture for each entry of
    /// Animals, so a new animal needs only a new row in that table.
    /// </summary>
    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new SpriteDef(Group, "chart_block", 32, 32,
            "a plain white square, tinted and stretched by the progress page into the bars and lines of its charts", "—", c =>
            {
                // The square fills the canvas to its edges without smoothing, so a stretched bar
                // has no transparent margin or blurred end.
                using var p = new SKPaint { Color = SKColors.White };
                c.DrawRect(new SKRect(0, 0, 32, 32), p);
            });
        yield return new SpriteDef(Group, "chart_dot", 64, 64, "a white dot, tinted: a point of the progress page's line of right answers", "—", c =>
        {
            // Radius 30 in a 64 pixel canvas leaves 2 pixels on each side for the smoothed edge.
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawCircle(32, 32, 30, p);
        });
        // The rim is black at alpha 40 of 255, about 16 percent, so it darkens whatever tint the
        // cell gets instead of bringing a colour of its own.
        yield return new SpriteDef(Group, "progress_cell", 288, 160,
            "a white rounded cell with a soft rim, tinted by how often a board's item was heard (its picture and count on it)", "—", c => WhiteRimmed(c, new SKRect(6, 6, 282, 154), 34, 5, new SKColor(0, 0, 0, 40)));
        yield return new SpriteDef(Group, "progress_card", 576, 704,
            "a white card with a slate rim: one thing to try together, its picture and words on it", "—", c => WhiteRimmed(c, new SKRect(10, 10, 566, 694), 60, 10, Draw.Lighter(Slate, 0.45f)));
        yield return new SpriteDef(Group, "progress_section", 464, 112,
            "a section button of the progress page, not chosen: white with a slate rim; its name is GUI text", "—", c => WhiteRimmed(c, new SKRect(6, 6, 458, 106), 40, 6, Draw.Lighter(Slate, 0.35f)));
        // Keeps the canvas, rectangle and corner radius of the unchosen button, so that one can
        // replace the other without moving the text on it. It has no rim, so its edge lies 3
        // pixels further in, half the other's 6 pixel stroke.
        yield return new SpriteDef(Group, "progress_section_on", 464, 112,
            "the section button of the section shown: slate, its name in white", "—", c =>
            {
                using var fill = new SKPaint { IsAntialias = true, Color = Slate };
                c.DrawRoundRect(new SKRect(6, 6, 458, 106), 40, 40, fill);
            });
        yield return new SpriteDef(Group, "button_rename", 128, 128, "round slate button with a white pencil: type a child's name", "—", c =>
        {
            Draw.Disc(c, new SKPoint(64, 64), 60, Slate, 4);
            Pencil(c);
        });
        yield return new SpriteDef(Group, "button_done", 128, 128, "round green button with a white tick: the name typed is kept", "—", c =>
        {
            Draw.Disc(c, new SKPoint(64, 64), 60, Green, 4);
            // Round caps and joins soften the ends and the corner of the tick. The stroke adds 6.5
            // pixels around the path, so the tick covers about 29 to 99 across and stays well
            // inside the disc.
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 13, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
            using var path = new SKPath();
            path.MoveTo(36, 64);
            path.LineTo(56, 84);
            path.LineTo(92, 42);
            c.DrawPath(path, p);
        });
        yield return new SpriteDef(Group, "button_language", 192, 112,
            "small slate button whose word (the language a child hears: Indonesia or English) is GUI text", "—", c =>
                Draw.Card(c, new SKRect(6, 6, 186, 106), Draw.Lighter(Slate, 0.2f), 36, 4));
        yield return new SpriteDef(Group, "grownups_button_red", 800, 176,
            "wide red button of the grown-ups' side for an action that deletes (forgetting a child's record); its words are GUI text", "—", c =>
                Draw.Card(c, new SKRect(8, 8, 792, 168), Red, 70, 7));

        // Each pass has its own loop variable, so a callback that runs after the loop still paints
        // its own animal and not the last one.
        foreach (var a in Animals)
        {
            yield return new SpriteDef(ProfileGroup, "profile_" + a.Name, 384, 384,
                $"a child's profile picture: a {a.English} ({a.Emoji}) on a round disc of its own colour", "—", c =>
                {
                    Draw.Disc(c, new SKPoint(192, 192), 182, a.Disc, 8);
                    // A 260 pixel square centred at (192, 188), 4 pixels above the middle of the
                    // disc. Its upper corners lie about 187 pixels from that middle, just past the
                    // radius of 182, so only a picture with empty corners stays wholly on the
                    // disc.
                    Draw.Emoji(c, a.Emoji, new SKRect(62, 58, 322, 318));
                });
        }
    }

    /// <summary>
    /// Draws the pencil upright around the centre of a 128 pixel button and lets the canvas turn it
    /// by 45 degrees, which brings the point from the bottom to the lower left, near (34, 94).
    /// </summary>
    private static void Pencil(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(45, 64, 64);
        using var body = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The shaft ends at 86 and the tip starts at 90; the button's colour shows through the gap
        // and separates the two.
        c.DrawRoundRect(new SKRect(56, 26, 72, 86), 4, 4, body);
        using var tip = new SKPath();
        tip.MoveTo(56, 90);
        tip.LineTo(72, 90);
        tip.LineTo(64, 106);
        tip.Close();
        c.DrawPath(tip, body);
        // Undoes the rotation, which would otherwise tilt whatever is drawn on this canvas next.
        c.Restore();
    }

    /// <summary>A white rounded rectangle with a rim of the given width and colour.</summary>
    private static void WhiteRimmed(SKCanvas c, SKRect r, float radius, float rim, SKColor rimColor)
    {
        // The fill goes first and the rim over it on the same outline. A stroke is centred on its
        // path, so half the rim falls outside the rectangle and callers must inset it by at least
        // that much: a rim of 10 on a rectangle starting at 10 reaches out to 5.
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawRoundRect(r, radius, radius, fill);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rim, Color = rimColor };
        c.DrawRoundRect(r, radius, radius, stroke);
    }
}
