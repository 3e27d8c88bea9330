using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sorenda.Host;

// The shape of a scene file, read with System.Text.Json: members are refused unless the records
// name them, and the converters below read the file's values with messages that say what was
// expected. Each object is read on its own, so a fault in one leaves the others to be checked;
// sprites, clips and component fields stay JSON here and are read against the assets and the
// component types by the loader.

/// <summary>A scene file: its name and its root objects.</summary>
internal sealed record SceneRecord
{
    public string? Name { get; init; }

    public List<JsonElement>? Objects { get; init; }
}

/// <summary>One object of a scene file (its name is read before the rest, to name it in faults).</summary>
internal sealed record ObjectRecord
{
    public string? Name { get; init; }

    public bool? Active { get; init; }

    public Vector3Parts? Position { get; init; }

    public Vector3Parts? Rotation { get; init; }

    public Vector3Parts? Scale { get; init; }

    public JsonElement? Sprite { get; init; }

    public int? SortingOrder { get; init; }

    public Color? Color { get; init; }

    public JsonElement? Collider { get; init; }

    public AudioRecord? Audio { get; init; }

    public CameraRecord? Camera { get; init; }

    public List<JsonElement>? Components { get; init; }

    public List<JsonElement>? Children { get; init; }
}

/// <summary>A sprite given as an object: <c>{"path", "pixelsPerUnit", "pivot"}</c>.</summary>
internal sealed record SpriteRecord
{
    public string? Path { get; init; }

    public float? PixelsPerUnit { get; init; }

    public Vector2? Pivot { get; init; }
}

/// <summary>A collider given as an object: <c>{"size", "offset"}</c>; without a size it takes the sprite's box.</summary>
internal sealed record ColliderRecord
{
    public Vector2? Size { get; init; }

    public Vector2? Offset { get; init; }
}

/// <summary>An audio source: <c>{"clip", "volume", "enabled"}</c>.</summary>
internal sealed record AudioRecord
{
    public JsonElement? Clip { get; init; }

    public float? Volume { get; init; }

    public bool? Enabled { get; init; }
}

/// <summary>A camera: <c>{"orthographicSize", "near", "far", "viewport", "background"}</c>.</summary>
internal sealed record CameraRecord
{
    public float? OrthographicSize { get; init; }

    public float? Near { get; init; }

    public float? Far { get; init; }

    public Viewport? Viewport { get; init; }

    public Color? Background { get; init; }
}

/// <summary>A component: its type's name and its configured fields by name.</summary>
internal sealed record ComponentRecord
{
    public string? Type { get; init; }

    public Dictionary<string, JsonElement>? Fields { get; init; }
}

/// <summary>A vector written with two or three numbers; a missing z takes the default of its use (0 for a position, 1 for a scale).</summary>
internal readonly record struct Vector3Parts(float X, float Y, float? Z)
{
    public Vector3 With(float defaultZ) => new(X, Y, Z ?? defaultZ);
}

/// <summary>A camera's normalised viewport rectangle, written as four numbers.</summary>
internal readonly record struct Viewport(RectF Rect);

/// <summary>The serializer options and converters of scene files.</summary>
internal static class SceneJson
{
    /// <summary>Options for the records: camel-case member names, unknown members refused, comments and trailing commas allowed.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters =
        {
            new TextConverter(), new BoolConverter(), new IntConverter(), new FloatConverter(), new DoubleConverter(),
            new Vector2Converter(), new Vector3PartsConverter(), new Vector3Converter(), new ColorConverter(), new ViewportConverter(),
        },
    };

    /// <summary>What a value is, in a fault's words.</summary>
    public static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    /// <summary>What a value is, in a fault's words.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>Reads a value of a type that has a converter here (text, numbers, flags, vectors, colours); a wrong value throws a <see cref="JsonException"/> saying what was expected.</summary>
    public static object? Read(JsonElement e, Type type) => e.Deserialize(type, Options);

    /// <summary>
    /// Reads an array of numbers into <paramref name="into"/>: as many as it holds when that is
    /// from <paramref name="least"/> to the span's length, else the fault names the nearest count.
    /// Returns how many were read.
    /// </summary>
    public static int ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into, int least)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected an array of {(least == into.Length ? least : into.Length)} numbers, got {Describe(reader.TokenType)}");
        }

        var count = into.Length;
        if (least < count)
        {
            var probe = reader;
            var items = 0;
            while (probe.Read() && probe.TokenType != JsonTokenType.EndArray)
            {
                items++;
                probe.TrySkip();
            }

            count = Math.Clamp(items, least, count);
        }

        var i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (i >= count || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"expected an array of {count} numbers, got {(i >= count ? "an array" : Describe(reader.TokenType) + $" at {i}")}");
            }

            into[i++] = reader.GetSingle();
        }

        return i == count ? i : throw new JsonException($"expected an array of {count} numbers, got an array");
    }

    private sealed class TextConverter : JsonConverter<string>
    {
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException($"expected text, got {Describe(reader.TokenType)}");

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    private sealed class BoolConverter : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw new JsonException($"expected true or false, got {Describe(reader.TokenType)}"),
        };

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }

    private sealed class IntConverter : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : throw new JsonException($"expected a whole number, got {Describe(reader.TokenType)}");

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException($"expected a number, got {Describe(reader.TokenType)}");

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number ? reader.GetDouble() : throw new JsonException($"expected a number, got {Describe(reader.TokenType)}");

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[2];
            ReadNumbers(ref reader, v, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class Vector3PartsConverter : JsonConverter<Vector3Parts>
    {
        public override Vector3Parts Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[3];
            var n = ReadNumbers(ref reader, v, 2);
            return new Vector3Parts(v[0], v[1], n == 3 ? v[2] : null);
        }

        public override void Write(Utf8JsonWriter writer, Vector3Parts value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[3];
            var n = ReadNumbers(ref reader, v, 2);
            return new Vector3(v[0], v[1], n == 3 ? v[2] : 0f);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class ViewportConverter : JsonConverter<Viewport>
    {
        public override Viewport Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            ReadNumbers(ref reader, v, 4);
            return new Viewport(new RectF(v[0], v[1], v[2], v[3]));
        }

        public override void Write(Utf8JsonWriter writer, Viewport value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        private const string Expected = "expected a colour \"#RRGGBB\" or [r, g, b, a]";

        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                return Color.TryParseHex(reader.GetString()!, out var c) ? c : throw new JsonException($"{Expected}, got text");
            }

            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"{Expected}, got {Describe(reader.TokenType)}");
            }

            Span<float> v = stackalloc float[4];
            var n = ReadNumbers(ref reader, v, 3);
            return new Color(v[0], v[1], v[2], n == 4 ? v[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
