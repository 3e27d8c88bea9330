using System.Numerics;
using Raylib_cs;
using Sorenda.Host;
using RlColor = Raylib_cs.Color;

namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Draws the game's overlay over the scene, the GUI and the ads: the marks on chosen answers,
/// the caption band and, on top, the focus ring. Sizes follow the camera's view (a view 800
/// pixels high is the design size), so they look the same on every window.
/// </summary>
internal sealed class OverlayRenderer(SceneRenderer pictures, GuiRenderer gui)
{
    /// <summary>The ring's dark outer line: near black, so it stands out on the light backgrounds.</summary>
    public static readonly RlColor RingDark = new(24, 16, 40, 255);

    /// <summary>The ring's bright inner line: warm yellow, so it stands out on the dark edges of pictures and on the dark band.</summary>
    public static readonly RlColor RingBright = new(255, 221, 0, 255);

    /// <summary>The font of the captions: the game's bold Latin font.</summary>
    public const string CaptionFont = "Andika-Bold.ttf";

    /// <summary>The caption's font size on a view 800 pixels high.</summary>
    public const float CaptionFontSize = 72f;

    /// <summary>Draws the overlay for a window of this size through the scene's camera (null: the whole window is the view).</summary>
    public void Draw(OverlayLayer overlay, Camera? camera, int width, int height)
    {
        var view = camera?.PixelRect ?? new RectF(0, 0, width, height);
        var unit = MathF.Max(view.Height, 1f) / 800f;
        foreach (var mark in overlay.Marks)
        {
            if (pictures.Picture(mark.Sprite.Path) is { } texture)
            {
                var b = mark.Box;
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(b.X, b.Y, b.Width, b.Height), Vector2.Zero, 0, RlColor.White);
            }
        }

        if (overlay.Caption is { } caption)
        {
            DrawCaption(caption, view, unit);
        }

        if (overlay.Focus is { } focus)
        {
            DrawRing(focus.Box, unit);
        }
    }

    /// <summary>
    /// A rounded ring around a box, a little out from it so the picture stays clear: a bright
    /// band between two dark ones, so it stands out on light and dark backgrounds alike and
    /// on the picture's own edge. Its corners are concentric rounds.
    /// </summary>
    private static void DrawRing(RectF box, float unit)
    {
        var u = MathF.Max(unit, 0.75f);
        var gap = 4f * u;
        Band(box, gap, 3f * u, RingDark, u);
        Band(box, gap + (3f * u), 6f * u, RingBright, u);
        Band(box, gap + (9f * u), 5f * u, RingDark, u);
    }

    /// <summary>A rounded line <paramref name="thickness"/> wide from <paramref name="expand"/> pixels outside the box outwards.</summary>
    private static void Band(RectF box, float expand, float thickness, RlColor color, float unit)
    {
        var r = new Rectangle(box.X - expand, box.Y - expand, box.Width + (2 * expand), box.Height + (2 * expand));
        var half = MathF.Max(MathF.Min(r.Width, r.Height) / 2f, 1f);
        var radius = (14f * unit) + expand;
        Raylib.DrawRectangleRoundedLinesEx(r, MathF.Min(1f, radius / half), 24, thickness, color);
    }

    /// <summary>
    /// The caption band: a dark rounded band centred at the bottom of the view, the words in large
    /// white type (several parts one a line), or a picture of words the window cannot shape
    /// followed by their transliteration. It fades with the caption. It is all but opaque: it
    /// lies over the house banner while it shows, rather than over more of the scene above it.
    /// </summary>
    private void DrawCaption(Caption caption, RectF view, float unit)
    {
        var alpha = Math.Clamp(caption.Opacity, 0f, 1f);
        var size = Math.Max(12, (int)MathF.Round(CaptionFontSize * unit));
        var style = new GuiStyle(CaptionFont, size, TextAlignment.MiddleLeft, new Sorenda.Host.Color(1, 1, 1, alpha));
        var texture = caption.Picture is { } p ? pictures.Picture(p.Path) : null;
        var words = texture is null ? caption.Text : caption.Transliteration ?? string.Empty;

        // Words in two languages stand on one line, a dot between them, in smaller type where the
        // line would be wider than the view, and on two lines where even that is too wide.
        var room = view.Width * 0.9f;
        if (words.Contains('\n', StringComparison.Ordinal))
        {
            var line = words.Replace("\n", " · ", StringComparison.Ordinal);
            var width = gui.Measure(line, style).X;
            var fit = Math.Max((int)(size * room / Math.Max(width, 1f)), (int)(size * 0.6f));
            style.FontSize = Math.Min(size, fit);
            if (gui.Measure(line, style).X <= room)
            {
                words = line;
            }
        }

        var text = gui.Measure(words, style);
        var pictureSize = Vector2.Zero;
        if (texture is { } t)
        {
            var h = size * 1.9f;
            pictureSize = new Vector2(h * caption.Picture!.PixelWidth / caption.Picture.PixelHeight, h);
        }

        var gap = texture is not null && words.Length > 0 ? size * 0.4f : 0f;
        var padX = size * 0.8f;
        var padY = size * 0.12f;
        var contentW = pictureSize.X + gap + text.X;
        // The words' pictures leave room for the highest marks and the lowest tails of every word: most words use less.
        var contentH = MathF.Max(pictureSize.Y * 0.62f, text.Y);
        var band = new Rectangle(
            view.X + ((view.Width - contentW) / 2) - padX,
            view.Y + view.Height - (contentH + (2 * padY)) - (10f * unit),
            contentW + (2 * padX),
            contentH + (2 * padY));
        Raylib.DrawRectangleRounded(band, 0.45f, 12, new RlColor((byte)20, (byte)14, (byte)36, (byte)(245 * alpha)));
        var x = band.X + padX;
        var middle = band.Y + (band.Height / 2);
        if (texture is { } tex)
        {
            var tint = new RlColor((byte)255, (byte)255, (byte)255, (byte)(255 * alpha));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x, middle - (pictureSize.Y / 2), pictureSize.X, pictureSize.Y), Vector2.Zero, 0, tint);
            x += pictureSize.X + gap;
        }

        if (words.Length > 0)
        {
            var align = texture is null ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft;
            gui.Draw(new GuiLabel(new RectF(x, middle - (text.Y / 2), text.X, text.Y), words, style with { Alignment = align }, Matrix4x4.Identity));
        }
    }
}
