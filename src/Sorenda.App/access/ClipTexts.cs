using System.Text.Json;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>What a spoken clip says: its language, its words, their Latin transliteration (Arabic) and a picture of the words in their own script.</summary>
public sealed record ClipText(string Name, string Language, string Text, string? Transliteration, string? TextPicture);

/// <summary>
/// The table of spoken clips, content/clips.json, written by the content tools beside the
/// catalogue: clip name, group, language, text, transliteration, picture (the picture that goes
/// with the clip) and, for words in a script the window cannot shape (Arabic), a picture of the
/// words. A family recording has the name of the clip it replaces, so it has that clip's text.
/// </summary>
public sealed class ClipTexts
{
    /// <summary>The table's path below the content folder.</summary>
    public const string File = "clips.json";

    private readonly Dictionary<string, ClipText> _texts;

    private ClipTexts(Dictionary<string, ClipText> texts) => _texts = texts;

    /// <summary>A table with no clips.</summary>
    public static ClipTexts Empty { get; } = new(new Dictionary<string, ClipText>(StringComparer.Ordinal));

    /// <summary>Number of clips with a text.</summary>
    public int Count => _texts.Count;

    /// <summary>The text of a clip, by its name.</summary>
    public ClipText? Of(string clipName) => _texts.GetValueOrDefault(clipName);

    /// <summary>Reads the table of the game's content; a missing table gives an empty one, an unreadable one that and a log line.</summary>
    public static ClipTexts Load(Game game)
    {
        if (!game.Assets.Exists(File))
        {
            return Empty;
        }

        try
        {
            return Parse(System.IO.File.ReadAllText(game.Assets.FullPath(File)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            game.Log($"Cannot read {File} ({e.Message}): no captions.");
            return Empty;
        }
    }

    /// <summary>Reads the table's text; throws <see cref="JsonException"/> or <see cref="FormatException"/> on a table it cannot use.</summary>
    public static ClipTexts Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var texts = new Dictionary<string, ClipText>(StringComparer.Ordinal);
        if (!doc.RootElement.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("no list \"clips\"");
        }

        foreach (var c in clips.EnumerateArray())
        {
            var name = Text(c, "name") ?? throw new FormatException("a clip without a name");
            var text = Text(c, "text");
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            texts[name] = new ClipText(name, Text(c, "language") ?? string.Empty, text, Text(c, "transliteration"), Text(c, "textPicture"));
        }

        return new ClipTexts(texts);
    }

    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
