using System.Text.Json;

namespace Sorenda.Host;

/// <summary>A group of spoken clips as a grown-up looks for them ("numbers"), with its titles in both languages.</summary>
public sealed record ClipGroup(string Name, string Indonesian, string English);

/// <summary>One part of a clip that speaks a text in each of several languages.</summary>
public sealed record ClipPart(string Language, string Text);

/// <summary>
/// What a spoken clip says: its group, its asset path, its language ("id", "en", "ar", or "id+en"
/// for a clip that speaks both, with its <see cref="Parts"/>), its words in that language (Arabic
/// in Arabic script, with <see cref="Transliteration"/> in Latin letters), and the sprite that
/// shows what it names, if one does (its name, and its asset path for <see cref="AssetStore.Sprite"/>).
/// </summary>
public sealed record ClipInfo(
    string Name,
    string Group,
    string Path,
    string Language,
    string Text,
    string? Transliteration,
    string? Picture,
    string? PicturePath,
    IReadOnlyList<ClipPart> Parts);

/// <summary>
/// The table of spoken clips (content/clips.json, written by the content tools): every clip the
/// game speaks, for whatever needs a clip's words (family voices, captions). Sounds are not in it.
/// </summary>
public sealed class ClipCatalog
{
    /// <summary>The table's file in the content folder.</summary>
    public const string FileName = "clips.json";

    /// <summary>The largest table read; the real one is some 40 KB.</summary>
    public const long MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, ClipInfo> _byName;

    /// <summary>A catalogue of the given groups and clips (in their order).</summary>
    public ClipCatalog(IReadOnlyList<ClipGroup> groups, IReadOnlyList<ClipInfo> clips)
    {
        Groups = groups;
        Clips = clips;
        _byName = new Dictionary<string, ClipInfo>(StringComparer.Ordinal);
        foreach (var c in clips)
        {
            _byName.TryAdd(c.Name, c);
        }
    }

    /// <summary>A catalogue without clips (content without a table).</summary>
    public static ClipCatalog Empty { get; } = new([], []);

    /// <summary>The groups in the order to show them.</summary>
    public IReadOnlyList<ClipGroup> Groups { get; }

    /// <summary>Every spoken clip, group by group.</summary>
    public IReadOnlyList<ClipInfo> Clips { get; }

    /// <summary>The clip of this name, or null when it is not a spoken clip of the table.</summary>
    public ClipInfo? Find(string clipName) => _byName.GetValueOrDefault(clipName);

    /// <summary>Whether the table lists this clip.</summary>
    public bool Contains(string clipName) => _byName.ContainsKey(clipName);

    /// <summary>The clips of one group, in table order.</summary>
    public IEnumerable<ClipInfo> InGroup(string group) => Clips.Where(c => c.Group == group);

    /// <summary>
    /// Reads the content folder's table. A folder without one gives <see cref="Empty"/>; a table
    /// that cannot be read throws <see cref="InvalidDataException"/> naming the fault.
    /// </summary>
    public static ClipCatalog Load(string contentRoot)
    {
        var path = System.IO.Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
        {
            return Empty;
        }

        if (new FileInfo(path).Length > MaxFileBytes)
        {
            throw new InvalidDataException($"{FileName}: larger than {MaxFileBytes} bytes");
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var groups = Array(root, "groups").Select((g, i) => new ClipGroup(
                Text(g, "name", $"groups[{i}]"), Text(g, "indonesian", $"groups[{i}]"), Text(g, "english", $"groups[{i}]"))).ToList();
            var clips = Array(root, "clips").Select((c, i) =>
            {
                var at = $"clips[{i}]";
                var parts = c.TryGetProperty("parts", out var p) && p.ValueKind == JsonValueKind.Array
                    ? p.EnumerateArray().Select((e, k) => new ClipPart(Text(e, "language", $"{at}.parts[{k}]"), Text(e, "text", $"{at}.parts[{k}]"))).ToList()
                    : [];
                return new ClipInfo(
                    Text(c, "name", at), Text(c, "group", at), Text(c, "path", at), Text(c, "language", at), Text(c, "text", at),
                    Optional(c, "transliteration"), Optional(c, "picture"), Optional(c, "picturePath"), parts);
            }).ToList();
            return new ClipCatalog(groups, clips);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{FileName}: not valid JSON ({e.Message})", e);
        }
    }

    private static IEnumerable<JsonElement> Array(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray()
            : throw new InvalidDataException($"{FileName}: field \"{name}\": expected an array");

    private static string Text(JsonElement e, string name, string at) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new InvalidDataException($"{FileName}: field \"{at}.{name}\": expected text");

    private static string? Optional(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
