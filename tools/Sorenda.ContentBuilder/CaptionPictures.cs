using SkiaSharp;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>
/// Pictures of the Arabic words the game speaks, for its captions: the window draws Latin text
/// itself but cannot shape Arabic (joined letters, right to left, vowel marks), so each Arabic
/// clip's words are drawn here, shaped by HarfBuzz, white with a dark edge on a transparent
/// ground. Every picture has the same height and the same baseline, so words of one size stand
/// on one line; its width is the word's.
/// </summary>
internal static class CaptionPictures
{
    public const string Group = "captions";

    private const float FontSize = 110f;
    private const float Pad = 14f;

    // One height and one baseline for all: from the highest mark to the lowest tail of any of the words.
    private static readonly Lazy<(int Height, float Baseline)> Frame = new(() =>
    {
        float top = 0, bottom = 0;
        foreach (var text in ArabicLetters.Select(l => l.Spoken).Concat(ArabicWords.Select(w => w.Arabic)))
        {
            using var path = Draw.TextPath(Draw.Arabic, text, FontSize);
            top = MathF.Min(top, path.TightBounds.Top);
            bottom = MathF.Max(bottom, path.TightBounds.Bottom);
        }

        return ((int)MathF.Ceiling(bottom - top + (2 * Pad)), Pad - top);
    });

    /// <summary>The name of the caption picture of a clip.</summary>
    public static string NameOf(string clip) => $"caption_{clip}";

    public static IEnumerable<SpriteDef> All()
    {
        foreach (var l in ArabicLetters)
        {
            yield return Picture(l.Name, l.Spoken, $"the letter name {l.Spoken} ({l.Latin})");
        }

        foreach (var w in ArabicWords)
        {
            yield return Picture($"ar_{w.Name}", w.Arabic, $"the word {w.Arabic} ({w.Latin})");
        }
    }

    private static SpriteDef Picture(string clip, string text, string shows)
    {
        using var path = Draw.TextPath(Draw.Arabic, text, FontSize);
        var bounds = path.TightBounds;
        var width = (int)MathF.Ceiling(bounds.Width + (2 * Pad));
        var (height, baseline) = Frame.Value;
        return new SpriteDef(Group, NameOf(clip), width, height, $"caption: {shows}, white", "ar", c =>
        {
            using var p = Draw.TextPath(Draw.Arabic, text, FontSize);
            p.Transform(SKMatrix.CreateTranslation(Pad - p.TightBounds.Left, baseline));
            Draw.FillPath(c, p, SKColors.White, new SKColor(0x20, 0x18, 0x28), 5);
        }, Clips: clip);
    }
}
