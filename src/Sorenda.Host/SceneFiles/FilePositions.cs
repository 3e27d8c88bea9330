using System.Text;
using System.Text.Json;

namespace Sorenda.Host;

/// <summary>One step of the way from a file's root to a value: a member by name, or an array entry by index.</summary>
internal readonly record struct JsonStep(string? Member, int Index)
{
    public static JsonStep Of(string member) => new(member, -1);

    public static JsonStep Of(int index) => new(null, index);

    /// <summary>The steps of a field as messages write it below a component's fields: <c>fruit[4]</c>, <c>angka[1].sprite</c>.</summary>
    public static void AppendField(List<JsonStep> into, string field)
    {
        var i = 0;
        while (i < field.Length)
        {
            if (field[i] == '.')
            {
                i++;
                continue;
            }

            if (field[i] == '[')
            {
                var close = field.IndexOf(']', i);
                if (close < 0 || !int.TryParse(field.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
                {
                    return;
                }

                into.Add(Of(index));
                i = close + 1;
                continue;
            }

            var end = field.IndexOfAny(['.', '['], i);
            if (end < 0)
            {
                end = field.Length;
            }

            into.Add(Of(field[i..end]));
            i = end;
        }
    }
}

/// <summary>
/// Finds where values of a JSON file stand, as line and column (both from 1, the column in
/// characters), for the messages that name them. The loader reads a parsed document, which
/// keeps no positions; so only once a file is refused is its text read again, token by token,
/// for the values its faults name. A loaded file costs nothing here.
/// </summary>
internal static class FilePositions
{
    /// <summary>The reading options of every content file: comments skipped, trailing commas allowed.</summary>
    public static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// For each way, the line and column of the value it leads to, or of the nearest value on
    /// the way there that the file holds (a field a component's check names that the file
    /// leaves out points at the component's fields). The file must be valid JSON.
    /// </summary>
    public static (int Line, int Column)[] Find(ReadOnlySpan<byte> utf8, IReadOnlyList<JsonStep[]> ways)
    {
        var wanted = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var way in ways)
        {
            for (var n = 0; n <= way.Length; n++)
            {
                wanted.TryAdd(Key(way.AsSpan(0, n)), -1);
            }
        }

        Walk(utf8, wanted);
        var found = new (int, int)[ways.Count];
        for (var i = 0; i < ways.Count; i++)
        {
            var way = ways[i];
            var offset = 0L;
            for (var n = way.Length; n >= 0; n--)
            {
                if (wanted[Key(way.AsSpan(0, n))] is >= 0 and var at)
                {
                    offset = at;
                    break;
                }
            }

            found[i] = LineAndColumn(utf8, offset);
        }

        return found;
    }

    /// <summary>Line and column of a byte offset.</summary>
    public static (int Line, int Column) LineAndColumn(ReadOnlySpan<byte> utf8, long offset)
    {
        var upTo = utf8[..(int)Math.Clamp(offset, 0, utf8.Length)];
        var line = 1 + upTo.Count((byte)'\n');
        var lineStart = upTo.LastIndexOf((byte)'\n') + 1;
        return (line, 1 + Encoding.UTF8.GetCharCount(upTo[lineStart..]));
    }

    /// <summary>Line and column of a place given as a line (from 0) and a byte in it (from 0), as a reader's fault gives it.</summary>
    public static (int Line, int Column) OfReaderPlace(ReadOnlySpan<byte> utf8, long line, long byteInLine)
    {
        var start = 0;
        for (var l = 0L; l < line; l++)
        {
            var next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0)
            {
                break;
            }

            start += next + 1;
        }

        return LineAndColumn(utf8, start + byteInLine);
    }

    /// <summary>Reads the file once, noting the start of every value whose way is wanted.</summary>
    private static void Walk(ReadOnlySpan<byte> utf8, Dictionary<string, long> wanted)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        // The way to the value being read; a container's entry counts its entries so far.
        var way = new List<JsonStep>();
        var containers = new Stack<(bool IsArray, int Count)>();
        string? member = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                member = reader.GetString();
                continue;
            }

            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                containers.Pop();
                if (containers.Count > 0)
                {
                    // The container was an entry of another: its step ends with it (the root has none).
                    way.RemoveAt(way.Count - 1);
                }

                continue;
            }

            // A value: its step is the member just named, or the next index of the array it is in.
            var hasStep = containers.Count > 0;
            if (hasStep)
            {
                var (isArray, count) = containers.Pop();
                way.Add(isArray ? JsonStep.Of(count) : JsonStep.Of(member!));
                containers.Push((isArray, count + 1));
            }

            var key = Key(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(way));
            if (wanted.TryGetValue(key, out var at) && at < 0)
            {
                wanted[key] = reader.TokenStartIndex;
            }

            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                containers.Push((reader.TokenType == JsonTokenType.StartArray, 0));
            }
            else if (hasStep)
            {
                way.RemoveAt(way.Count - 1);
            }
        }
    }

    private static string Key(ReadOnlySpan<JsonStep> way)
    {
        var sb = new StringBuilder();
        foreach (var step in way)
        {
            if (step.Member is { } m)
            {
                sb.Append('.').Append(m.Replace("\\", "\\\\", StringComparison.Ordinal).Replace(".", "\\.", StringComparison.Ordinal).Replace("[", "\\[", StringComparison.Ordinal));
            }
            else
            {
                sb.Append('[').Append(step.Index).Append(']');
            }
        }

        return sb.ToString();
    }
}
