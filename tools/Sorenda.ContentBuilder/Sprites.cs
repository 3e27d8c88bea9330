/*
 * Joins the sprite definitions of this class and of the other art classes into one sequence, and
 * holds the tile size, palette lookup and inset box that the drawings share. All is lazy: each
 * source runs only as the caller reads on, and reading the sequence again builds the definitions
 * again.
 */
using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>Every sprite of the game, with how it is drawn (the drawings are in Sprites.*.cs, by what they show).</summary>
internal static partial class Sprites
{
    public const int Tile = 256;

    /// <summary>
    /// The order here is the order callers receive. A new source joins this sequence only when it
    /// gets a line of its own.
    /// </summary>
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
        foreach (var s in VoicePageArt.Sprites()) yield return s;
        foreach (var s in Progress.Sprites()) yield return s;
    }

    /// <summary>
    /// Wraps any index into the palette, negative ones too, as % keeps the sign in C#. With 8
    /// colours, 9 gives 1, and -1 gives -1, then 7.
    /// </summary>
    private static SKColor Pal(int i) => Draw.Palette[((i % Draw.Palette.Length) + Draw.Palette.Length) % Draw.Palette.Length];

    private static SKRect Box(float w, float h, float inset) => new(inset, inset, w - inset, h - inset);
}
