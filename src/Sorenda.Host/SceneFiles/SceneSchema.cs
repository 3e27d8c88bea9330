using System.Numerics;
using System.Text.Json;

namespace Sorenda.Host;

// The shape of a scene file as records, read from the System.Text.Json document of the file:
// each record's members are a table of readers by member name, so a member the table does not
// name is refused, and the value readers (text, numbers, vectors, colours) say what they
// expected. Every fault is recorded with its object and field and the reading goes on, so one
// load reports them all. Sprites, clips and component fields stay JSON here; the loader reads
// them against the assets and the component types.

/// <summary>A scene file: its name and its root objects.</summary>
internal struct SceneRecord
{
    public static readonly RecordMembers<SceneRecord> Members = new()
    {
        ["name"] = (ref SceneRecord r, JsonElement e) => r.Name = SceneValues.Text(e),
        ["objects"] = (ref SceneRecord r, JsonElement e) => r.Objects = SceneValues.Array(e, "an array of objects"),
    };

    public string? Name { get; set; }

    public JsonElement? Objects { get; set; }
}

/// <summary>One object of a scene file (its name is read first, to name it in faults).</summary>
internal struct ObjectRecord
{
    public static readonly RecordMembers<ObjectRecord> Members = new()
    {
        ["name"] = (ref ObjectRecord r, JsonElement e) => { }, // read first, to name the object in faults
        ["active"] = (ref ObjectRecord r, JsonElement e) => r.Active = SceneValues.Bool(e),
        ["position"] = (ref ObjectRecord r, JsonElement e) => r.Position = SceneValues.Vector3Parts(e),
        ["rotation"] = (ref ObjectRecord r, JsonElement e) => r.Rotation = SceneValues.Vector3Parts(e),
        ["scale"] = (ref ObjectRecord r, JsonElement e) => r.Scale = SceneValues.Vector3Parts(e),
        ["sprite"] = (ref ObjectRecord r, JsonElement e) => r.Sprite = e,
        ["sortingOrder"] = (ref ObjectRecord r, JsonElement e) => r.SortingOrder = SceneValues.Int(e),
        ["color"] = (ref ObjectRecord r, JsonElement e) => r.Color = SceneValues.Color(e),
        ["collider"] = (ref ObjectRecord r, JsonElement e) => r.Collider = e,
        ["audio"] = (ref ObjectRecord r, JsonElement e) => r.Audio = e,
        ["camera"] = (ref ObjectRecord r, JsonElement e) => r.Camera = e,
        ["components"] = (ref ObjectRecord r, JsonElement e) => r.Components = SceneValues.Array(e, "an array of components"),
        ["children"] = (ref ObjectRecord r, JsonElement e) => r.Children = SceneValues.Array(e, "an array of objects"),
    };

    public bool? Active { get; set; }

    public Vector3Parts? Position { get; set; }

    public Vector3Parts? Rotation { get; set; }

    public Vector3Parts? Scale { get; set; }

    public JsonElement? Sprite { get; set; }

    public int? SortingOrder { get; set; }

    public Color? Color { get; set; }

    public JsonElement? Collider { get; set; }

    public JsonElement? Audio { get; set; }

    public JsonElement? Camera { get; set; }

    public JsonElement? Components { get; set; }

    public JsonElement? Children { get; set; }
}

/// <summary>A sprite given as an object: <c>{"path", "pixelsPerUnit", "pivot"}</c>.</summary>
internal struct SpriteRecord
{
    public static readonly RecordMembers<SpriteRecord> Members = new()
    {
        ["path"] = (ref SpriteRecord r, JsonElement e) => r.Path = SceneValues.Text(e),
        ["pixelsPerUnit"] = (ref SpriteRecord r, JsonElement e) => r.PixelsPerUnit = SceneValues.Float(e) is > 0f and var ppu ? ppu : throw new JsonException("must be above zero"),
        ["pivot"] = (ref SpriteRecord r, JsonElement e) => r.Pivot = SceneValues.Vector2(e),
    };

    public string? Path { get; set; }

    public float? PixelsPerUnit { get; set; }

    public Vector2? Pivot { get; set; }
}

/// <summary>A collider given as an object: <c>{"size", "offset"}</c>; without a size it takes the sprite's box.</summary>
internal struct ColliderRecord
{
    public static readonly RecordMembers<ColliderRecord> Members = new()
    {
        ["size"] = (ref ColliderRecord r, JsonElement e) => r.Size = SceneValues.Vector2(e),
        ["offset"] = (ref ColliderRecord r, JsonElement e) => r.Offset = SceneValues.Vector2(e),
    };

    public Vector2? Size { get; set; }

    public Vector2? Offset { get; set; }
}

/// <summary>An audio source: <c>{"clip", "volume", "enabled"}</c>.</summary>
internal struct AudioRecord
{
    public static readonly RecordMembers<AudioRecord> Members = new()
    {
        ["clip"] = (ref AudioRecord r, JsonElement e) => r.Clip = e,
        ["volume"] = (ref AudioRecord r, JsonElement e) => r.Volume = SceneValues.Float(e),
        ["enabled"] = (ref AudioRecord r, JsonElement e) => r.Enabled = SceneValues.Bool(e),
    };

    public JsonElement? Clip { get; set; }

    public float? Volume { get; set; }

    public bool? Enabled { get; set; }
}

/// <summary>A camera: <c>{"orthographicSize", "near", "far", "viewport", "background"}</c>.</summary>
internal struct CameraRecord
{
    public static readonly RecordMembers<CameraRecord> Members = new()
    {
        ["orthographicSize"] = (ref CameraRecord r, JsonElement e) => r.OrthographicSize = SceneValues.Float(e),
        ["near"] = (ref CameraRecord r, JsonElement e) => r.Near = SceneValues.Float(e),
        ["far"] = (ref CameraRecord r, JsonElement e) => r.Far = SceneValues.Float(e),
        ["viewport"] = (ref CameraRecord r, JsonElement e) => r.Viewport = SceneValues.Rect(e),
        ["background"] = (ref CameraRecord r, JsonElement e) => r.Background = SceneValues.Color(e),
    };

    public float? OrthographicSize { get; set; }

    public float? Near { get; set; }

    public float? Far { get; set; }

    public RectF? Viewport { get; set; }

    public Color? Background { get; set; }
}

/// <summary>A vector written with two or three numbers; a missing z takes the default of its use (0 for a position, 1 for a scale).</summary>
internal readonly record struct Vector3Parts(float X, float Y, float? Z)
{
    public Vector3 With(float defaultZ) => new(X, Y, Z ?? defaultZ);
}

/// <summary>Reads one member's value into a record.</summary>
internal delegate void MemberReader<T>(ref T record, JsonElement value);

/// <summary>The members of a record: a reader for each member name.</summary>
internal sealed class RecordMembers<T> : Dictionary<string, MemberReader<T>>
    where T : struct
{
    public RecordMembers()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>
    /// Reads a JSON object into a new record. A member with no reader is refused (reported with
    /// <paramref name="unknown"/>'s words); a value its reader refuses is reported; both name the
    /// member after <paramref name="prefix"/>; every other member is still read.
    /// </summary>
    public T Read(JsonElement e, SceneLoad load, string? objectPath, string prefix, string unknown = "unknown field")
    {
        var record = new T();
        foreach (var p in e.EnumerateObject())
        {
            var name = p.Name;
            using var at = load.At(name);
            if (!TryGetValue(name, out var read))
            {
                load.Fault(objectPath, prefix + name, unknown);
                continue;
            }

            try
            {
                read(ref record, p.Value);
            }
            catch (JsonException x)
            {
                load.Fault(objectPath, prefix + name, x.Message);
            }
        }

        return record;
    }
}

/// <summary>
/// The values of scene files: each reader takes a JSON value and gives the value, or throws a
/// <see cref="JsonException"/> whose message says what was expected and what was found.
/// </summary>
internal static class SceneValues
{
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

    public static string Text(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new JsonException($"expected text, got {Describe(e)}");

    public static bool Bool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException($"expected true or false, got {Describe(e)}"),
    };

    public static int Int(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new JsonException($"expected a whole number, got {Describe(e)}");

    /// <summary>
    /// The largest number a scene file may hold, either side of zero: far beyond any place, size,
    /// time or speed of a scene, and small enough that the game's sums of them stay finite.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    public static float Float(JsonElement e) => (float)Double(e);

    public static double Double(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw new JsonException($"expected a number, got {Describe(e)}");
        }

        return e.TryGetDouble(out var v) && double.IsFinite(v) && Math.Abs(v) <= MaxMagnitude ? v
            : throw new JsonException($"{e.GetRawText()} is out of range: numbers lie between -{MaxMagnitude:0} and {MaxMagnitude:0}");
    }

    public static JsonElement Array(JsonElement e, string expected) =>
        e.ValueKind == JsonValueKind.Array ? e : throw new JsonException($"expected {expected}");

    public static Vector2 Vector2(JsonElement e)
    {
        Span<float> v = stackalloc float[2];
        Numbers(e, v);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>Two or three numbers; a component's <see cref="Vector3"/> field takes a missing z as 0.</summary>
    public static Vector3Parts Vector3Parts(JsonElement e)
    {
        Span<float> v = stackalloc float[3];
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
        {
            Numbers(e, v[..2]);
            return new Vector3Parts(v[0], v[1], null);
        }

        Numbers(e, v);
        return new Vector3Parts(v[0], v[1], v[2]);
    }

    public static Vector3 Vector3(JsonElement e) => Vector3Parts(e).With(0);

    /// <summary>A rectangle as four numbers: x, y, width, height.</summary>
    public static RectF Rect(JsonElement e)
    {
        Span<float> v = stackalloc float[4];
        Numbers(e, v);
        return new RectF(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A colour as "#RRGGBB" / "#RRGGBBAA" or as [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public static Host.Color Color(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String && Host.Color.TryParseHex(e.GetString()!, out var c))
        {
            return c;
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> v = stackalloc float[4];
            var n = e.GetArrayLength();
            Numbers(e, v[..n]);
            return new Host.Color(v[0], v[1], v[2], n == 4 ? v[3] : 1f);
        }

        throw new JsonException($"expected a colour \"#RRGGBB\" or [r, g, b, a], got {Describe(e)}");
    }

    /// <summary>Exactly as many numbers as <paramref name="into"/> holds.</summary>
    private static void Numbers(JsonElement e, Span<float> into)
    {
        var count = into.Length;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw new JsonException($"expected an array of {count} numbers, got {Describe(e)}");
        }

        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw new JsonException($"expected an array of {count} numbers, got {Describe(item)} at {i}");
            }

            into[i++] = Float(item);
        }
    }
}
