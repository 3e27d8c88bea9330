using System.Globalization;
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>Pixels of a sprite per world unit: sprites are drawn at twice the 80 design pixels they are shown at.</summary>
internal static class Scale
{
    public const int PixelsPerUnit = 160;
}

/// <summary>One picture under content/sprites/GROUP/NAME.png.</summary>
/// <param name="Clips">names of the clips that go with this picture, if any</param>
internal sealed record SpriteDef(
    string Group,
    string Name,
    int Width,
    int Height,
    string Shows,
    string Language,
    Action<SKCanvas> Paint,
    string Clips = "",
    bool Opaque = false)
{
    public string RelativePath => $"content/sprites/{Group}/{Name}.png";
}

/// <summary>One clip under content/audio/GROUP/NAME.ogg.</summary>
internal sealed record ClipDef(string Group, string Name, string Says, string Language, ClipSource Source)
{
    public string RelativePath => $"content/audio/{Group}/{Name}.ogg";

    /// <summary>The words the clip speaks, written in its language (Arabic in Arabic script); null for sounds.</summary>
    public string? Text { get; init; }

    /// <summary>The Latin transliteration of an Arabic clip's text.</summary>
    public string? Transliteration { get; init; }

    /// <summary>The sprite that shows what the clip names, if one does.</summary>
    public string? Picture { get; init; }

    /// <summary>The parts of a clip that speaks one text in each of several languages, in spoken order.</summary>
    public IReadOnlyList<(string Language, string Text)>? Parts { get; init; }
}

internal abstract record ClipSource;

/// <summary>A spoken text: trimmed at both ends, faded, normalised, mono 22.05 kHz (see <see cref="Voices"/>).</summary>
internal abstract record Speech(string Text) : ClipSource
{
    /// <summary>How the catalogue names the voice and its settings.</summary>
    public abstract string MadeWith { get; }
}

/// <summary>Speech from an espeak-ng voice at a rate in words per minute, with a pause between words
/// of <paramref name="WordGap"/> times 10 ms (0: the voice's own).</summary>
internal sealed record EspeakSpeech(string Voice, string Text, int WordsPerMinute, int WordGap = 0) : Speech(Text)
{
    public override string MadeWith =>
        $"espeak-ng `{Voice}`, {WordsPerMinute} wpm" + (WordGap > 0 ? $", {WordGap * 10} ms between words" : "");
}

/// <summary>Speech from Festival's HTS voice (US English, female), played at <paramref name="Speed"/> times
/// the voice's own pace (below 1 is slower).</summary>
internal sealed record FestivalSpeech(string Text, double Speed = 1.0) : Speech(Text)
{
    public override string MadeWith => $"Festival `{Voices.FestivalVoice}`" + (Speed == 1.0 ? "" : string.Create(CultureInfo.InvariantCulture, $", {Speed:0.##} of its pace"));
}

/// <summary>Several speech parts one after another with a short pause, trimmed and normalised as one.</summary>
internal sealed record SpeechSequence(IReadOnlyList<Speech> Parts, double PauseSeconds) : ClipSource;

/// <summary>A sound made with sox; each step is one sox command line writing the next file.</summary>
internal sealed record Synth(string Description, Func<string, IReadOnlyList<string[]>> Steps) : ClipSource;

/// <summary>A house advertisement picture under content/ads/.</summary>
internal sealed record AdDef(string Name, int Width, int Height, string Shows, Action<SKCanvas> Paint)
{
    public string RelativePath => $"content/ads/{Name}.png";
}
