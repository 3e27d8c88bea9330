/*
 * Defines the letter pictures: a Tile-sized and a 640 pixel one for each Arabic letter, and one
 * tile per Latin letter showing its capital and small form. Both Arabic sizes go through
 * LetterTile, while the Latin tiles are drawn in their own callback with their own measures.
 */
using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>The letter tiles: the Arabic letters and the Latin alphabet.</summary>
internal static partial class Sprites
{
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

        // A second pass, so the 640 pixel pictures come after all the Tile-sized ones; the same
        // Pal(i) and clip name keep a letter's two sizes alike in colour and sound.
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
        // The measures are shares of size, so one method serves both sizes: at 640 the inset is
        // 19.2 and the glyph's box runs from 89.6 to 550.4 across.
        var inset = size * 0.03f;
        Draw.Card(c, Box(size, size, inset), color, size * 0.18f, size * 0.025f);
        // One font size for every letter keeps their proportions to one another; only a letter
        // that would leave the tile is shrunk.
        var box = new SKRect(size * 0.14f, size * 0.1f, size * 0.86f, size * 0.84f);
        Draw.Text(c, Draw.Arabic, glyph, box, SKColors.White, Draw.Darker(color, 0.45f), size * 0.03f, maxSize: size * 0.95f);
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
                    // These margins and sizes are pixels, not shares of Tile, so a new Tile size
                    // needs them adjusted by hand.
                    Draw.Card(c, Box(Tile, Tile, 8), color, 48, 6);
                    var text = $"{char.ToUpperInvariant(ch)}{ch}";
                    Draw.Text(c, Draw.Latin, text, new SKRect(30, 36, Tile - 30, Tile - 48),
                        SKColors.White, Draw.Darker(color, 0.45f), 7, maxSize: 200, keepBaseline: true);
                }, Clips: $"id_letter_{ch}, en_letter_{ch}");
        }
    }
}
