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

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new SceneLoadException($"{file}: field \"scenes\": expected an array of scenes");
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
                    throw new SceneLoadException($"{file}: field \"scenes[{i}]\": expected {{\"name\": text, \"file\": text}}");
                }

                var name = n.GetString()!;
                if (name.Length == 0 || !seen.Add(name))
                {
                    throw new SceneLoadException($"{file}: field \"scenes[{i}].name\": empty or repeated scene name \"{name}\"");
                }

                scenes.Add((name, f.GetString()!));
                i++;
            }

            return new BuildConfig(scenes);
        }
        catch (JsonException e)
        {
            throw new SceneLoadException($"{file}: not valid JSON ({e.Message})");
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

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            Flatten(doc.RootElement, string.Empty, values);
            return new ConfigValues(values);
        }
        catch (JsonException e)
        {
            throw new SceneLoadException($"config.json: not valid JSON ({e.Message})");
        }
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
