using Raylib_cs;
using Sorenda.Host;
using RlColor = Raylib_cs.Color;

namespace Sorenda.Desktop.Drawing;

/// <summary>
/// The message over the window when a scene could not be loaded: what failed, in both of the
/// game's languages, and how to go on (a tap or back returns to the last good scene, or closes
/// a game that is stuck in its first scene). The host holds the input while it shows.
/// </summary>
internal static class LoadFailureOverlay
{
    private static readonly RlColor Shade = new(0, 0, 0, 190);
    private static readonly RlColor Panel = new(255, 248, 230, 255);
    private static readonly RlColor Ink = new(60, 40, 30, 255);
    private static readonly RlColor Detail = new(120, 100, 90, 255);

    /// <summary>The lines of the message: heading, how to go on, and the detail for whoever fixes the content.</summary>
    public static (string Heading, string Action, string Detail) Text(LoadFailure failure) => (
        "Bagian ini tidak bisa dibuka.\nThis part of the game cannot be opened.",
        failure.Stuck ? "Ketuk untuk menutup.\nTap to close the game." : "Ketuk untuk kembali.\nTap to go back.",
        $"{failure.Scene}: {failure.Reason}");

    /// <summary>Draws the message if a load failed, its text in the game's own font.</summary>
    public static void Draw(Game game, GuiRenderer gui, int width, int height)
    {
        if (game.LoadFailure is not { } failure)
        {
            return;
        }

        var (heading, action, detail) = Text(failure);
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        var panel = new RectF(width * 0.05f, height * 0.3f, width * 0.9f, height * 0.4f);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.1f, 8, Panel);
        gui.Draw(
        [
            Line(heading, panel, 0.05f, 0.35f, Ink),
            Line(action, panel, 0.45f, 0.3f, Ink),
            Line(detail, panel, 0.8f, 0.15f, Detail),
        ]);
    }

    /// <summary>A centred label on a band of the panel (top and height as parts of it), its font small enough for the text to fit.</summary>
    private static GuiLabel Line(string text, RectF panel, float top, float share, RlColor color)
    {
        var lines = text.Split('\n');
        var longest = lines.Max(l => l.Length);
        var rect = new RectF(panel.X, panel.Y + (top * panel.Height), panel.Width, share * panel.Height);

        // A glyph of this font is about half as wide as its size; lines are spaced by the renderer's line spacing.
        var byHeight = rect.Height * 0.8f / (lines.Length * GuiRenderer.LineSpacing);
        var byWidth = panel.Width * 0.9f / (0.5f * Math.Max(1, longest));
        var size = (int)MathF.Max(8, MathF.Min(byHeight, byWidth));
        return new GuiLabel(rect, text, new GuiStyle(null, size, TextAlignment.MiddleCenter, new Host.Color(color.R / 255f, color.G / 255f, color.B / 255f)), System.Numerics.Matrix4x4.Identity);
    }
}
