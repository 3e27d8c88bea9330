/*
 * Holds the object tree that the scene builders fill and turns it into JSON text. Builders chain
 * At, Scaled, With and Add on Obj nodes and wrap the roots in a GeneratedScene; SceneWriter.Write
 * maps each node to a dictionary through ToJson, then Value walks the result, recursing through
 * Map and List with a growing indent. The text gathers in one StringBuilder and is returned, not
 * saved. GeneratedScenes.Stale compares it with the committed file character for character, so
 * even a change of spacing here marks the affected scenes as stale.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sorenda.ContentBuilder.Scenes;

/// <summary>One object of a generated scene, in the shape of the scene files (see the README's "Scene files").</summary>
internal sealed class Obj(string name)
{
    /// <summary>
    /// Need not be unique, even among siblings: the result screen adds three objects named
    /// "star_slot".
    /// </summary>
    public string Name { get; } = name;

    /// <summary>
    /// Null leaves the member out of the file, while false is written; the other nullable
    /// properties follow the same rule.
    /// </summary>
    public bool? Active { get; set; }

    public float[]? Position { get; set; }

    /// <summary>Euler degrees.</summary>
    public float[]? Rotation { get; set; }

    /// <summary>
    /// The array is kept by reference, and both book buttons share one, so replace it rather than
    /// change its elements.
    /// </summary>
    public float[]? Scale { get; set; }

    /// <summary>A path below content/ ("sprites/ui/x.png"), or a dictionary with path, pixelsPerUnit, pivot.</summary>
    public object? Sprite { get; set; }

    public int? SortingOrder { get; set; }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string? Color { get; set; }

    /// <summary>true for the sprite's box, or a dictionary with size and offset.</summary>
    public object? Collider { get; set; }

    /// <summary>The audio source's clip, a path below content/.</summary>
    public string? Clip { get; set; }

    /// <summary>A dictionary with orthographicSize, near, far, viewport, background.</summary>
    public object? Camera { get; set; }

    public List<Comp> Components { get; } = new();

    public List<Obj> Children { get; } = new();

    /// <summary>
    /// Replaces the whole position with a new array and returns this object, so that calls can be
    /// chained inside an initializer or argument list.
    /// </summary>
    public Obj At(float x, float y, float z = 0)
    {
        Position = [x, y, z];
        return this;
    }

    public Obj Scaled(float x, float y, float z = 1)
    {
        Scale = [x, y, z];
        return this;
    }

    /// <summary>
    /// Components are written in the order of these calls.
    /// </summary>
    public Obj With(Comp c)
    {
        Components.Add(c);
        return this;
    }

    /// <summary>
    /// Returns the parent, not the children, so a further chained call still acts on the parent. An
    /// object must not end up below itself, since ToJson recurses through the children without a
    /// cycle check.
    /// </summary>
    public Obj Add(params Obj[] children)
    {
        Children.AddRange(children);
        return this;
    }
}

/// <summary>A component of a generated object with its configured fields by field name.</summary>
internal sealed record Comp(string Type, IReadOnlyDictionary<string, object?>? Fields = null);

/// <summary>A scene the content tools generate: its name, its file below content/scenes and its objects.</summary>
internal sealed record GeneratedScene(string Name, string File, IReadOnlyList<Obj> Objects);

/// <summary>
/// Writes generated scenes as JSON in the layout of the hand-written ones: two-space indents,
/// number arrays on one line, invariant numbers, members in a fixed order, so that two runs give
/// the same bytes.
/// </summary>
internal static class SceneWriter
{
    public static string Write(GeneratedScene scene)
    {
        var root = new Dictionary<string, object?>
        {
            ["name"] = scene.Name,
            ["objects"] = scene.Objects.Select(ToJson).ToList(),
        };
        var sb = new StringBuilder();
        Value(sb, root, 0);
        // A plain '\n' here and in Map and List, instead of the platform's line ending, keeps the
        // text the same on every system.
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The order of the assignments below is the order of members in the file, because Map writes a
    /// dictionary as it enumerates; moving one changes the output.
    /// </summary>
    private static Dictionary<string, object?> ToJson(Obj o)
    {
        var d = new Dictionary<string, object?> { ["name"] = o.Name };
        if (o.Active is { } a)
        {
            d["active"] = a;
        }

        if (o.Position is not null)
        {
            d["position"] = o.Position;
        }

        if (o.Rotation is not null)
        {
            d["rotation"] = o.Rotation;
        }

        if (o.Scale is not null)
        {
            d["scale"] = o.Scale;
        }

        if (o.Sprite is not null)
        {
            d["sprite"] = o.Sprite;
        }

        // Tests for null only, so an order of 0, as on the quiz pages, is still written.
        if (o.SortingOrder is { } s)
        {
            d["sortingOrder"] = s;
        }

        if (o.Color is not null)
        {
            d["color"] = o.Color;
        }

        if (o.Collider is not null)
        {
            d["collider"] = o.Collider;
        }

        if (o.Clip is not null)
        {
            d["audio"] = new Dictionary<string, object?> { ["clip"] = o.Clip };
        }

        if (o.Camera is not null)
        {
            d["camera"] = o.Camera;
        }

        if (o.Components.Count > 0)
        {
            d["components"] = o.Components.Select(c =>
            {
                var cd = new Dictionary<string, object?> { ["type"] = c.Type };
                // Null and empty fields both give a component with just its type.
                if (c.Fields is { Count: > 0 })
                {
                    cd["fields"] = c.Fields;
                }

                return (object?)cd;
            }).ToList();
        }

        if (o.Children.Count > 0)
        {
            d["children"] = o.Children.Select(ToJson).ToList();
        }

        return d;
    }

    private static void Value(StringBuilder sb, object? v, int indent)
    {
        // The order of cases matters: strings and dictionaries are enumerable too, so they must be
        // matched before the IEnumerable case, which would write them as arrays.
        switch (v)
        {
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case string s:
                sb.Append(JsonSerializer.Serialize(s));
                break;
            case int or long or short:
                sb.Append(Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                break;
            case float f:
                sb.Append(Number(f));
                break;
            case double d:
                // Narrowing to float gives a double the same short text as the equal float, at the
                // cost of digits beyond float precision; a double too large for a float becomes
                // infinite and is refused by Number.
                sb.Append(Number((float)d));
                break;
            case Obj o:
                Value(sb, ToJson(o), indent);
                break;
            case IReadOnlyDictionary<string, object?> map:
                Map(sb, map, indent);
                break;
            case IDictionary<string, object?> map2:
                Map(sb, map2.ToDictionary(), indent);
                break;
            case System.Collections.IEnumerable list:
                List(sb, list.Cast<object?>().ToList(), indent);
                break;
            default:
                throw new BuildException($"scene writer: cannot write a {v.GetType().Name}");
        }
    }

    private static string Number(float f)
    {
        // JSON has no notation for NaN or infinity, so the build stops here instead of writing a
        // file that cannot be parsed.
        if (!float.IsFinite(f))
        {
            throw new BuildException($"scene writer: {f} is not a number a scene file can hold");
        }

        return f.ToString("R", CultureInfo.InvariantCulture);
    }

    private static void Map(StringBuilder sb, IReadOnlyDictionary<string, object?> map, int indent)
    {
        if (map.Count == 0)
        {
            sb.Append("{}");
            return;
        }

        sb.Append("{\n");
        var i = 0;
        foreach (var (k, val) in map)
        {
            sb.Append(' ', (indent + 1) * 2).Append(JsonSerializer.Serialize(k)).Append(": ");
            Value(sb, val, indent + 1);
            sb.Append(++i < map.Count ? ",\n" : "\n");
        }

        sb.Append(' ', indent * 2).Append('}');
    }

    private static void List(StringBuilder sb, List<object?> items, int indent)
    {
        // An empty list passes this test as well and comes out as "[]".
        if (items.All(x => x is null or bool or int or long or short or float or double))
        {
            sb.Append('[');
            for (var i = 0; i < items.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }

                Value(sb, items[i], indent);
            }

            sb.Append(']');
            return;
        }

        // The 4 stands for two quotes and the ", " separator. With 22-character paths such as
        // "audio/numbers/id_1.ogg", three count 3 * 26 = 78 and stay on one line, while four count
        // 104 and go one to a line.
        if (items.All(x => x is string) && items.Sum(x => ((string)x!).Length + 4) < 90)
        {
            sb.Append('[').AppendJoin(", ", items.Select(x => JsonSerializer.Serialize((string)x!))).Append(']');
            return;
        }

        sb.Append("[\n");
        for (var i = 0; i < items.Count; i++)
        {
            sb.Append(' ', (indent + 1) * 2);
            Value(sb, items[i], indent + 1);
            sb.Append(i + 1 < items.Count ? ",\n" : "\n");
        }

        sb.Append(' ', indent * 2).Append(']');
    }
}
