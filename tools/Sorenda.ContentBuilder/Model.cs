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
}

internal abstract record ClipSource;

/// <summary>Speech from espeak-ng: trimmed, normalised, mono 22.05 kHz.</summary>
internal sealed record Speech(string Voice, string Text, int WordsPerMinute) : ClipSource;

/// <summary>Several speech parts one after another with a short pause, trimmed and normalised as one.</summary>
internal sealed record SpeechSequence(IReadOnlyList<Speech> Parts, double PauseSeconds) : ClipSource;

/// <summary>A sound made with sox; each step is one sox command line writing the next file.</summary>
internal sealed record Synth(string Description, Func<string, IReadOnlyList<string[]>> Steps) : ClipSource;

/// <summary>A house advertisement picture under content/ads/.</summary>
internal sealed record AdDef(string Name, int Width, int Height, string Shows, Action<SKCanvas> Paint)
{
    public string RelativePath => $"content/ads/{Name}.png";
}
