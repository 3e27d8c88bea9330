/*
 * Builds the pictures of the family-voices page. Sprites yields the definitions, and their lambdas
 * paint when a caller runs them. The pairs for chosen and not chosen use the same canvas size and
 * the same card or tile outline, so swapping one for the other does not move it. Button paints the
 * wide action buttons and hands a square at the left end to a symbol, which comes from Icons or
 * from the drawing methods below. Those methods work in fractions of the box they get, so they
 * scale with it.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>
/// The pictures of the corner's family-voices page: the buttons of the clip groups, the tiles
/// of a group's clips (and the frame of the one chosen), the heart that marks a family recording,
/// the paging arrows, and the wide action buttons, each with its symbol on the left; their words
/// are the page's GUI text, in the language chosen.
/// </summary>
internal static class VoicePageArt
{
    /// <summary>
    /// Taken from GrownUps, so these sprites carry the same group name as that class's constant.
    /// </summary>
    private const string Group = GrownUps.Group;

    // The grown-ups' side's colours (GrownUps.cs).
    private static readonly SKColor Slate = new(0x4A, 0x6F, 0xA5);
    private static readonly SKColor Green = new(0x2E, 0xA0, 0x6B);
    /// <summary>
    /// Shared by record and stop, and darkened a little for deleting all recordings.
    /// </summary>
    private static readonly SKColor Red = new(0xE0, 0x4E, 0x4E);
    /// <summary>
    /// Marks the chosen tile and the family badge, and is also the colour of the button that
    /// records again.
    /// </summary>
    private static readonly SKColor Amber = new(0xF0, 0xA0, 0x2A);
    private static readonly SKColor Grey = new(0x8A, 0x93, 0xA3);

    /// <summary>A wide action button's size: 2.6 x 0.625 units.</summary>
    public const int ButtonWidth = 416;
    /// <summary>
    /// Both sides follow 160 pixels per unit: 2.6 gives 416 and 0.625 gives 100. The symbol's
    /// square in Button is in fixed pixels, so a new height needs a new square there.
    /// </summary>
    public const int ButtonHeight = 100;

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new SpriteDef(Group, "voice_group", 512, 88, "a group of spoken clips on the family-voices page, not chosen: light slate; its name is GUI text", "—", c =>
            Draw.Card(c, new SKRect(4, 4, 508, 84), Draw.Lighter(Slate, 0.55f), 36, 4));
        // Same rectangle as the group not chosen; only the colour and the last argument differ.
        yield return new SpriteDef(Group, "voice_group_on", 512, 88, "the group of spoken clips shown: slate with a white rim", "—", c =>
            Draw.Card(c, new SKRect(4, 4, 508, 84), Slate, 36, 6));

        yield return new SpriteDef(Group, "voice_tile", 240, 240, "a white tile of one spoken clip with a light slate rim; its picture and words lie on it", "—", c =>
            Tile(c, Draw.Lighter(Slate, 0.55f), 8, glow: false));
        yield return new SpriteDef(Group, "voice_tile_on", 240, 240, "the tile of the clip chosen: white with a glowing amber rim", "—", c =>
            Tile(c, Amber, 14, glow: true));

        yield return new SpriteDef(Group, "voice_badge", 72, 72, "an amber disc with a white heart: the clip speaks in the family's own voice", "—", c =>
        {
            Draw.Disc(c, new SKPoint(36, 36), 33, Amber, 3);
            // The heart's box is 36 by 34 pixels, centred on the disc's middle at (36, 36).
            Heart(c, new SKRect(18, 19, 54, 53), SKColors.White);
        });

        yield return new SpriteDef(Group, "voice_page_prev", 112, 112, "round slate button with a chevron to the left: the group's page before", "—", c =>
        {
            Draw.Disc(c, new SKPoint(56, 56), 52, Slate, 4);
            // The chevron's box is 88 pixels square and centred at y 54, 2 pixels above the disc's
            // middle. The next button uses the same box, so the two arrows line up.
            Icons.Chevron(c, new SKRect(12, 10, 100, 98), left: true);
        });
        yield return new SpriteDef(Group, "voice_page_next", 112, 112, "round slate button with a chevron to the right: the group's next page", "—", c =>
        {
            Draw.Disc(c, new SKPoint(56, 56), 52, Slate, 4);
            Icons.Chevron(c, new SKRect(12, 10, 100, 98), left: false);
        });

        yield return Button("voice_listen", Slate, "slate, a play triangle: listen to what the game plays for the clip now", Icons.Play);
        yield return Button("voice_record", Red, "red, a white dot: record the clip (3, 2, 1, then the microphone)", (c, r) =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
            // The radius follows the box: 84 pixels wide in Button gives about 18.5.
            c.DrawCircle(r.MidX, r.MidY, r.Width * 0.22f, p);
        });
        yield return Button("voice_stop", Red, "red, a white square: stop the countdown or the recording", (c, r) =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
            // Half the side of the square, so in the 84 pixel box the square is about 30 pixels
            // wide. The corner radius of 6 is fixed and does not scale.
            var half = r.Width * 0.18f;
            c.DrawRoundRect(new SKRect(r.MidX - half, r.MidY - half, r.MidX + half, r.MidY + half), 6, 6, p);
        });
        yield return Button("voice_take_listen", Slate, "slate, a play triangle: listen to the take just recorded", Icons.Play);
        yield return Button("voice_keep", Green, "green, a tick: keep the take as the clip's family recording", Tick);
        yield return Button("voice_redo", Amber, "amber, a turning arrow: record the clip again", Icons.Reload);
        yield return Button("voice_discard", Grey, "grey, a cross: drop the take", Icons.Cross);
        yield return Button("voice_game", Draw.Lighter(Slate, 0.2f), "light slate, a speaker: the game's own voice again for the clip", Icons.Speaker);
        yield return Button("voice_export", Slate, "slate, an arrow down into a tray: every family recording into one zip", Export);
        yield return Button("voice_delete_all", Draw.Darker(Red, 0.1f), "dark red, a bin: delete every family recording (asks the parental gate)", Bin);
    }

    /// <summary>A wide rounded action button of a colour, its symbol in the square at its left end.</summary>
    private static SpriteDef Button(string name, SKColor color, string shows, Action<SKCanvas, SKRect> symbol) =>
        new(Group, name, ButtonWidth, ButtonHeight, $"wide action button of the family-voices page, {shows}; its words are GUI text", "—", c =>
        {
            Draw.Card(c, new SKRect(4, 4, ButtonWidth - 4, ButtonHeight - 4), color, 40, 4);
            // The square is 84 pixels a side, from 10 to 94 across, and its middle at y 46 lies 4
            // pixels above that of the button. The space to its right stays free for the words.
            symbol(c, new SKRect(10, 4, 94, 88));
        });

    /// <summary>
    /// Paints from back to front: glow or shadow, white face, rim. The coordinates are fixed for
    /// the 240 pixel canvas that both tile definitions ask for.
    /// </summary>
    private static void Tile(SKCanvas c, SKColor rim, float width, bool glow)
    {
        var r = new SKRect(14, 12, 226, 224);
        // The glow is a blurred shape in the rim's colour, 8 pixels larger than the tile on each
        // side. The plain tile gets a soft black shadow 5 pixels lower instead. The white face
        // covers the middle of either, so only the outer part shows.
        if (glow)
        {
            using var g = new SKPaint { IsAntialias = true, Color = rim.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7) };
            c.DrawRoundRect(new SKRect(6, 4, 234, 232), 40, 40, g);
        }
        else
        {
            using var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 5, r.Right, r.Bottom + 5), 32, 32, shadow);
        }

        using (var fill = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            c.DrawRoundRect(r, 32, 32, fill);
        }

        // The stroke is centred on the tile's edge, so half of it lies outside: 4 pixels at width
        // 8 and 7 at width 14. Painted after the face, or the inner half would be lost.
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = rim };
        c.DrawRoundRect(r, 32, 32, stroke);
    }

    /// <summary>
    /// Traces the outline from the dip at the top, over the left lobe to the bottom tip, and back
    /// up the right side. In the badge's box the dip is at (36, 29.2) and the tip at (36, 53).
    /// </summary>
    private static void Heart(SKCanvas c, SKRect b, SKColor color)
    {
        using var path = new SKPath();
        var w = b.Width;
        var h = b.Height;
        path.MoveTo(b.MidX, b.Top + (h * 0.3f));
        // Some control points lie 5% outside the box to pull the lobe round; the curve's end
        // points stay inside it.
        path.CubicTo(b.MidX - (w * 0.05f), b.Top - (h * 0.05f), b.Left - (w * 0.05f), b.Top + (h * 0.05f), b.Left + (w * 0.02f), b.Top + (h * 0.38f));
        path.CubicTo(b.Left + (w * 0.08f), b.Top + (h * 0.65f), b.MidX - (w * 0.2f), b.Top + (h * 0.8f), b.MidX, b.Bottom);
        // The last two curves mirror the first two in reverse order. Change a number on one side
        // and its partner must change too, or the heart becomes lopsided.
        path.CubicTo(b.MidX + (w * 0.2f), b.Top + (h * 0.8f), b.Right - (w * 0.08f), b.Top + (h * 0.65f), b.Right - (w * 0.02f), b.Top + (h * 0.38f));
        path.CubicTo(b.Right + (w * 0.05f), b.Top + (h * 0.05f), b.MidX + (w * 0.05f), b.Top - (h * 0.05f), b.MidX, b.Top + (h * 0.3f));
        path.Close();
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, p);
    }

    private static void Tick(SKCanvas c, SKRect b)
    {
        // Stroke style matters here: the path is open, and a filling paint would turn the tick
        // into a solid triangle. Width and points scale with the box, so the tick keeps its
        // proportions.
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = b.Width * 0.13f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        using var path = new SKPath();
        path.MoveTo(b.Left + (b.Width * 0.27f), b.Top + (b.Height * 0.52f));
        path.LineTo(b.Left + (b.Width * 0.44f), b.Top + (b.Height * 0.69f));
        path.LineTo(b.Left + (b.Width * 0.74f), b.Top + (b.Height * 0.33f));
        c.DrawPath(path, p);
    }

    private static void Export(SKCanvas c, SKRect b)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = b.Width * 0.1f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        // X and Y turn fractions of the box into canvas positions. In Button's square, which
        // starts at x 10 and is 84 wide, X(0.5f) is 52.
        float X(float s) => b.Left + (s * b.Width);
        float Y(float s) => b.Top + (s * b.Height);
        // The shaft stops at 0.58, just short of the arrow's tip at 0.6, so its round end stays
        // hidden in the head.
        c.DrawLine(X(0.5f), Y(0.2f), X(0.5f), Y(0.58f), p);
        using var head = new SKPath();
        head.MoveTo(X(0.33f), Y(0.43f));
        head.LineTo(X(0.5f), Y(0.6f));
        head.LineTo(X(0.67f), Y(0.43f));
        c.DrawPath(head, p);
        using var tray = new SKPath();
        // Left open at the top, so the arrow appears to drop into the tray.
        tray.MoveTo(X(0.24f), Y(0.6f));
        tray.LineTo(X(0.24f), Y(0.78f));
        tray.LineTo(X(0.76f), Y(0.78f));
        tray.LineTo(X(0.76f), Y(0.6f));
        c.DrawPath(tray, p);
    }

    private static void Bin(SKCanvas c, SKRect b)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = b.Width * 0.08f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        float X(float s) => b.Left + (s * b.Width);
        float Y(float s) => b.Top + (s * b.Height);
        // The lid is wider than the body, and the short line above it is the handle.
        c.DrawLine(X(0.26f), Y(0.3f), X(0.74f), Y(0.3f), p);
        c.DrawLine(X(0.42f), Y(0.22f), X(0.58f), Y(0.22f), p);
        using var body = new SKPath();
        // The body narrows from 38% of the box at the top to 30% at the bottom. Its path is not
        // closed, since the lid already stands above the opening.
        body.MoveTo(X(0.31f), Y(0.36f));
        body.LineTo(X(0.35f), Y(0.8f));
        body.LineTo(X(0.65f), Y(0.8f));
        body.LineTo(X(0.69f), Y(0.36f));
        c.DrawPath(body, p);
        // The two ribs lean inwards by 1% of the width, following the slope of the sides; they
        // mirror each other around the middle.
        c.DrawLine(X(0.45f), Y(0.44f), X(0.46f), Y(0.7f), p);
        c.DrawLine(X(0.55f), Y(0.44f), X(0.54f), Y(0.7f), p);
    }
}
