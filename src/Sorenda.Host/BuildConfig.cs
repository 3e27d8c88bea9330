using System.Text.Json;

namespace Sorenda.Host;

/// <summary>The scenes of the build (content/build.json), in order; the first is the first scene.</summary>
public sealed class BuildConfig
{
    private readonly Dictionary<string, string> _files;

    /// <summary>Makes a build from (name, file) pairs.</summary>
    public BuildConfig(IReadOnlyList<(string Name, string File)> scenes)
    {
        Scenes = scenes;
        _files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, file) in scenes)
        {
            _files[name] = file;
        }
    }

    /// <summary>Scene names and their files, in build order.</summary>
    public IReadOnlyList<(string Name, string File)> Scenes { get; }

    /// <summary>The first scene, or null for an empty build.</summary>
    public string? FirstScene => Scenes.Count > 0 ? Scenes[0].Name : null;

    /// <summary>Whether the build has a scene of this exact name.</summary>
    public bool Contains(string name) => _files.ContainsKey(name);

    /// <summary>The file of a scene (relative to the content folder), or null.</summary>
    public string? FileOf(string name) => _files.TryGetValue(name, out var f) ? f : null;

    /// <summary>
    /// Reads content/build.json: <c>{"scenes": [{"name": "splash", "file": "scenes/splash.json"}, ...]}</c>.
    /// </summary>
    public static BuildConfig Load(string contentRoot)
    {
        const string file = "build.json";
        var path = Path.Combine(contentRoot, file);
        if (!File.Exists(path))
        {
            throw new SceneLoadException($"{file}: the content folder has no build list");
        }

        var bytes = ContentText.Read(path, file);
        using var doc = ContentText.Parse(bytes, file);
        string Fault(JsonStep[] way, string message)
        {
            var (line, column) = FilePositions.Find(bytes, [way])[0];
            return $"{file}:{line}:{column}: {message}";
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new SceneLoadException(Fault([JsonStep.Of("scenes")], "field \"scenes\": expected an array of scenes"));
        }

        var scenes = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("file", out var f) || f.ValueKind != JsonValueKind.String)
            {
                throw new SceneLoadException(Fault([JsonStep.Of("scenes"), JsonStep.Of(i)], $"field \"scenes[{i}]\": expected {{\"name\": text, \"file\": text}}"));
            }

            var name = n.GetString()!;
            if (name.Length == 0 || !seen.Add(name))
            {
                throw new SceneLoadException(Fault([JsonStep.Of("scenes"), JsonStep.Of(i), JsonStep.Of("name")], $"field \"scenes[{i}].name\": empty or repeated scene name \"{name}\""));
            }

            scenes.Add((name, f.GetString()!));
            i++;
        }

        return new BuildConfig(scenes);
    }
}

/// <summary>Reads the content's JSON files (scenes, build list, config) with the limits of <see cref="ContentFile"/>.</summary>
internal static class ContentText
{
    /// <summary>The file's bytes, without a byte order mark.</summary>
    public static byte[] Read(string path, string file)
    {
        try
        {
            return WithoutMark(ContentFile.ReadAll(path, file, ContentFile.MaxTextBytes));
        }
        catch (AssetException e)
        {
            throw new SceneLoadException($"{file}: cannot be read ({e.Message})");
        }
    }

    /// <summary>UTF-8 text without the byte order mark an editor may put first.</summary>
    public static byte[] WithoutMark(byte[] utf8) => utf8.AsSpan().StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;

    /// <summary>The parsed document; broken JSON is refused naming the file, the line and the column.</summary>
    public static JsonDocument Parse(byte[] utf8, string file)
    {
        try
        {
            return JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var (line, column) = FilePositions.OfReaderPlace(utf8, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            var message = e.Message;
            var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            throw new SceneLoadException($"{file}:{line}:{column}: not valid JSON ({(at < 0 ? message : message[..at]).TrimEnd('.', ' ', '|')})");
        }
    }
}

/// <summary>Values of content/config.json, read by dotted path ("links.store").</summary>
public sealed class ConfigValues
{
    private readonly Dictionary<string, string> _values;

    private ConfigValues(Dictionary<string, string> values) => _values = values;

    /// <summary>No values.</summary>
    public static ConfigValues Empty { get; } = new(new Dictionary<string, string>());

    /// <summary>Every value by dotted path.</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>A text value, or the fallback when absent.</summary>
    public string GetString(string path, string fallback = "") => _values.TryGetValue(path, out var v) ? v : fallback;

    /// <summary>Makes values from pairs (tests).</summary>
    public static ConfigValues Of(IEnumerable<KeyValuePair<string, string>> pairs) => new(new Dictionary<string, string>(pairs));

    /// <summary>Reads content/config.json if it exists.</summary>
    public static ConfigValues Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "config.json");
        if (!File.Exists(path))
        {
            return Empty;
        }

        using var doc = ContentText.Parse(ContentText.Read(path, "config.json"), "config.json");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        Flatten(doc.RootElement, string.Empty, values);
        return new ConfigValues(values);
    }

    private static void Flatten(JsonElement e, string prefix, Dictionary<string, string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + "." + p.Name, into);
                }

                break;
            case JsonValueKind.String:
                into[prefix] = e.GetString()!;
                break;
            default:
                into[prefix] = e.GetRawText();
                break;
        }
    }
}

/// <summary>A scene, build list or config file that cannot be loaded; the message names file, object and field.</summary>
public sealed class SceneLoadException(string message) : Exception(message);
