using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sorenda.Host;

/// <summary>
/// The lengths of the content's clips (content/clip-lengths.json, written by the content tools
/// beside the catalogue of spoken clips): for each clip file, its size in bytes, a 64-bit FNV-1a
/// hash of its bytes and its length in seconds as <see cref="AudioClip.ReadLength"/> reads it. The
/// loader takes a clip's length from here instead of decoding the clip's headers, where the file
/// still has the size and bytes the table names (hashing a few kilobytes costs far less than an Ogg
/// reader, and, unlike a cryptographic hash, loads no crypto library into the game); a clip that is
/// not in the table, or whose file changed (by hand, or damaged), is read from its file as before,
/// with every check of its headers. The hash finds damage and edits, not a forgery: the content
/// folder is the game's own.
/// </summary>
public sealed class ClipLengths
{
    /// <summary>The table's file in the content folder.</summary>
    public const string FileName = "clip-lengths.json";

    /// <summary>The largest table read; the real one is some 30 KB.</summary>
    public const long MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, (long Bytes, string Hash, float Seconds)> _byPath;

    /// <summary>A table of the given entries (asset path, size in bytes, <see cref="HashOf"/> its bytes, length in seconds).</summary>
    public ClipLengths(IEnumerable<(string Path, long Bytes, string Hash, float Seconds)> entries)
    {
        _byPath = new Dictionary<string, (long, string, float)>(StringComparer.Ordinal);
        foreach (var (path, bytes, sha, seconds) in entries)
        {
            _byPath[path] = (bytes, sha, seconds);
        }
    }

    /// <summary>A table without entries: every length is read from its file.</summary>
    public static ClipLengths Empty { get; } = new([]);

    /// <summary>How many clips the table holds.</summary>
    public int Count => _byPath.Count;

    /// <summary>
    /// The length the table gives the clip at <paramref name="assetPath"/>, whose file
    /// <paramref name="file"/> has <paramref name="bytes"/> bytes; null when the table lists no
    /// such file with these bytes.
    /// </summary>
    public float? Find(string assetPath, string file, long bytes)
    {
        if (!_byPath.TryGetValue(assetPath, out var e) || e.Bytes != bytes || bytes > AudioClip.MaxFileBytes)
        {
            return null;
        }

        return HashOf(file) == e.Hash ? e.Seconds : null;
    }

    /// <summary>A file's 64-bit FNV-1a hash, as 16 lower-case hex digits.</summary>
    public static string HashOf(string file)
    {
        const ulong Prime = 0x100000001b3;
        var hash = 0xcbf29ce484222325;
        using var stream = File.OpenRead(file);
        Span<byte> buffer = stackalloc byte[4096];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            foreach (var b in buffer[..n])
            {
                hash = (hash ^ b) * Prime;
            }
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the content folder's table. A folder without one gives <see cref="Empty"/>; a table
    /// that cannot be read throws <see cref="InvalidDataException"/> naming the fault.
    /// </summary>
    public static ClipLengths Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
        {
            return Empty;
        }

        try
        {
            ContentFile.CheckedLength(path, FileName, MaxFileBytes);
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or AssetException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{FileName}: {e.Message}", e);
        }
    }

    /// <summary>The table from its JSON: <c>{"clips": [{"path": ..., "bytes": N, "fnv1a64": H, "seconds": S}, ...]}</c>.</summary>
    public static ClipLengths Parse(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        using var doc = JsonDocument.ParseValue(ref reader);
        var entries = new List<(string, long, string, float)>();
        var i = 0;
        foreach (var e in doc.RootElement.GetProperty("clips").EnumerateArray())
        {
            var path = e.GetProperty("path").GetString() ?? throw new FormatException($"clips[{i}].path: expected text");
            var bytes = e.GetProperty("bytes").GetInt64();
            var sha = e.GetProperty("fnv1a64").GetString() ?? throw new FormatException($"clips[{i}].fnv1a64: expected text");
            var seconds = e.GetProperty("seconds").GetSingle();
            if (bytes <= 0 || !float.IsFinite(seconds) || seconds <= 0 || seconds > AudioClip.MaxSeconds)
            {
                throw new FormatException($"clips[{i}] (\"{path}\"): not a clip's size and length");
            }

            entries.Add((path, bytes, sha, seconds));
            i++;
        }

        return new ClipLengths(entries);
    }

    /// <summary>
    /// The table's JSON for the clip files of a content folder (asset paths below it, in the order
    /// given): each file's size, its hash and its length read as the loader would read it.
    /// </summary>
    public static string Write(string contentRoot, IEnumerable<string> assetPaths)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"clips\": [");
        var first = true;
        foreach (var path in assetPaths)
        {
            var file = Path.Combine(contentRoot, path);
            var bytes = new FileInfo(file).Length;
            var seconds = AudioClip.ReadLength(file);
            text.Append(first ? "\n" : ",\n");
            first = false;
            text.Append("    {\"path\": ").Append(JsonSerializer.Serialize(path))
                .Append(", \"bytes\": ").Append(bytes.ToString(CultureInfo.InvariantCulture))
                .Append(", \"fnv1a64\": \"").Append(HashOf(file)).Append('"')
                .Append(", \"seconds\": ").Append(seconds.ToString("R", CultureInfo.InvariantCulture)).Append('}');
        }

        text.Append(first ? "]\n}\n" : "\n  ]\n}\n");
        return text.ToString();
    }
}
