using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// GUI labels placed in world units, so that the words of the grown-ups' side sit on their
/// pictures at every screen size and aspect: a rectangle around a world point and a text height
/// in world units are turned into screen pixels through the main camera. The text is not
/// stretched (unlike the design-size GUI of the children's scenes).
/// </summary>
internal static class WorldText
{
    /// <summary>The bold font of the content.</summary>
    public const string Bold = "Andika-Bold.ttf";

    /// <summary>Dark ink for text on cream.</summary>
    public static readonly Color Ink = new(0.227f, 0.165f, 0.29f);

    /// <summary>The slate of the grown-ups' side.</summary>
    public static readonly Color Slate = new(0.29f, 0.435f, 0.647f);

    /// <summary>Pixels per world unit of the camera's view.</summary>
    public static float PixelsPerUnit(Camera camera) => camera.PixelRect.Height / (2f * camera.OrthographicSize);

    /// <summary>Draws a label centred on a world point in a box of world size, its text <paramref name="height"/> world units high.</summary>
    public static void Label(Game game, Vector2 centre, Vector2 size, string text, float height, TextAlignment alignment, Color color, bool bold = false)
    {
        if (game.Scene?.MainCamera is not { } camera)
        {
            return;
        }

        var ppu = PixelsPerUnit(camera);
        var c = camera.WorldToScreenPoint(new Vector3(centre, 0));
        var rect = new RectF(c.X - (size.X * ppu / 2f), c.Y - (size.Y * ppu / 2f), size.X * ppu, size.Y * ppu);
        game.Gui.Matrix = Matrix4x4.Identity;
        game.Gui.Label(rect, text, new GuiStyle(bold ? Bold : null, Math.Max(1, (int)MathF.Round(height * ppu)), alignment, color));
    }

    /// <summary>The text in the game's language: Indonesian for "Indonesia", English for every other value.</summary>
    public static string Say(string indonesian, string english) => LanguageSetting.language == "Indonesia" ? indonesian : english;

    /// <summary>Whether the game speaks English (every language value but "Indonesia").</summary>
    public static bool English => LanguageSetting.language != "Indonesia";
}
