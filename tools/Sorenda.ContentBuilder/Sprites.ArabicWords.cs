/*
 * Yields one 640 by 640 picture definition per entry of ArabicWords, whose callback draws a card,
 * the entry's emoji and the Arabic word below it.
 */
using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>The pictures of the Arabic words.</summary>
internal static partial class Sprites
{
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
                    // The emoji's box is a 340 pixel square ending at y 390, 10 pixels above the
                    // word's box.
                    Draw.Emoji(c, w.Emoji, new SKRect(150, 50, size - 150, 390));
                    Draw.Text(c, Draw.Arabic, w.Arabic, new SKRect(70, 400, size - 70, 570), Draw.Darker(color, 0.25f), maxSize: 330);
                }, Clips: $"ar_{w.Name}");
        }
    }
}
