using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Sorenda.Host;

/// <summary>
/// Sets a component's public fields from a scene file, by the field's type: a table of readers
/// for values (text, numbers, flags, vectors, colours, sprites, clips, fonts), and readers for
/// the kinds of type (enumerations, references to objects, arrays, lists, nested records).
/// A wrong value throws a <see cref="JsonException"/> that says what was expected; it becomes
/// a fault of its field, and the other fields are still read.
/// </summary>
internal sealed class FieldReaders
{
    /// <summary>
    /// Static, so all instances share it, which is why FieldsOf takes a lock. A stored map is not
    /// changed again, so callers may read it after the lock is released.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();

    private readonly Dictionary<Type, Func<JsonElement, object?>> _values;
    private readonly SceneLoader _loader;

    public FieldReaders(SceneLoader loader)
    {
        _loader = loader;
        // Read tries this table first, by exact type; a type missing here falls through to the
        // rules by kind.
        _values = new Dictionary<Type, Func<JsonElement, object?>>
        {
            [typeof(string)] = e => SceneValues.Text(e),
            [typeof(int)] = e => SceneValues.Int(e),
            [typeof(float)] = e => SceneValues.Float(e),
            [typeof(double)] = e => SceneValues.Double(e),
            [typeof(bool)] = e => SceneValues.Bool(e),
            [typeof(Vector2)] = e => SceneValues.Vector2(e),
            [typeof(Vector3)] = e => SceneValues.Vector3(e),
            [typeof(Color)] = e => SceneValues.Color(e),
            [typeof(AudioClip)] = e => e.ValueKind == JsonValueKind.Null ? null : loader.ReadClip(e),
            [typeof(Font)] = e => e.ValueKind == JsonValueKind.Null ? null : loader.ReadFont(e),
        };
    }

    /// <summary>Sets every field named in <paramref name="fields"/>; faults go to <paramref name="load"/>.</summary>
    public void Fill(SceneLoad load, string path, string prefix, object target, JsonElement fields)
    {
        var map = FieldsOf(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            var name = prefix + "." + p.Name;
            using var at = load.At(p.Name);
            if (!map.TryGetValue(p.Name, out var field))
            {
                load.Fault(path, name, $"unknown field of {target.GetType().Name}");
                continue;
            }

            try
            {
                field.SetValue(target, Read(load, path, name, field.FieldType, p.Value, v => field.SetValue(target, v)));
            }
            catch (JsonException x)
            {
                load.Fault(path, name, x);
            }
        }
    }

    /// <summary>A value of <paramref name="type"/>; a reference is set later through <paramref name="setLater"/>.</summary>
    private object? Read(SceneLoad load, string path, string field, Type type, JsonElement e, Action<object?> setLater)
    {
        if (_values.TryGetValue(type, out var read))
        {
            return read(e);
        }

        if (type == typeof(Sprite))
        {
            // A sprite records its own faults (an object form may hold several).
            return e.ValueKind == JsonValueKind.Null ? null
                : _loader.ReadSprite(load, path, field, e) ?? throw new FaultRecorded();
        }

        if (type.IsEnum)
        {
            return ReadEnum(type, e);
        }

        // A reference may be left empty (its component's check says whether it may); a record, an
        // array or a list may not: its component would meet the hole only in play.
        if (e.ValueKind == JsonValueKind.Null && IsReference(type))
        {
            return null;
        }

        if (IsReference(type))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                throw new JsonException($"expected the name or path of an object, got {SceneValues.Describe(e)}");
            }

            var reference = e.GetString()!;
            var here = load.Here();
            load.Fixups.Add(scene =>
            {
                try
                {
                    setLater(Resolve(scene, type, reference));
                }
                catch (JsonException x)
                {
                    load.FaultAt(here, path, field, x.Message);
                }
            });
            return null;
        }

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            RequireArray(e);
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            FillList(load, path, field, elementType, e, array);
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            RequireArray(e);
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < e.GetArrayLength(); i++)
            {
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            }

            FillList(load, path, field, elementType, e, list);
            return list;
        }

        if (type.IsClass && !typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null && type.Namespace != typeof(Game).Namespace)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"expected an object of {type.Name}, got {SceneValues.Describe(e)}");
            }

            var record = Activator.CreateInstance(type)!;
            Fill(load, path, field, record, e);
            return record;
        }

        throw new JsonException($"fields of type {type.Name} cannot be set from a scene file");
    }

    private static void RequireArray(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException($"expected an array, got {SceneValues.Describe(e)}");
        }
    }

    private void FillList(SceneLoad load, string path, string field, Type elementType, JsonElement e, IList target)
    {
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var slot = i++;
            var name = $"{field}[{slot}]";
            using var at = load.At(slot);
            try
            {
                target[slot] = Read(load, path, name, elementType, item, v => target[slot] = v);
            }
            catch (JsonException x)
            {
                load.Fault(path, name, x);
            }
        }
    }

    private static object ReadEnum(Type type, JsonElement e)
    {
        // TryParse also accepts digits and comma-separated names, so IsDefined is needed: the text
        // "7" is refused when no member has the value 7.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named))
        {
            return named;
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n))
        {
            // Numbers outside the members are kept: components define what such a value does.
            return Enum.ToObject(type, n);
        }

        throw new JsonException($"expected one of {string.Join(", ", Enum.GetNames(type))}, got {SceneValues.Describe(e)}");
    }

    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Camera) || type == typeof(SpriteRenderer)
        || type == typeof(AudioSource) || type == typeof(Collider2D) || typeof(Component).IsAssignableFrom(type);

    private static object Resolve(Scene scene, Type type, string reference)
    {
        // A path from a root wins over a bare name. "close" finds a root of that name first, and
        // only without one the first such object anywhere in scene order, active or not.
        var obj = scene.FindPath(reference) ?? scene.FindAny(reference)
            ?? throw new JsonException($"no object \"{reference}\" in the scene");
        // The component test accepts subclasses, so a field of a base type takes the first
        // component derived from it.
        object? part = type == typeof(SceneObject) ? obj
            : type == typeof(Camera) ? obj.Camera
            : type == typeof(SpriteRenderer) ? obj.Renderer
            : type == typeof(AudioSource) ? obj.Audio
            : type == typeof(Collider2D) ? obj.Collider
            : obj.Components.FirstOrDefault(type.IsInstanceOfType);
        return part ?? throw new JsonException($"object \"{reference}\" has no {type.Name}");
    }

    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(type, out var map))
            {
                map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    // Readonly fields are left out, so a file that names one gets the "unknown
                    // field" fault.
                    if (!f.IsInitOnly)
                    {
                        // Should two fields share a name, as when a class hides a base field, the
                        // first one listed is kept where Add would throw.
                        map.TryAdd(f.Name, f);
                    }
                }

                FieldCache[type] = map;
            }

            return map;
        }
    }

    /// <summary>A read whose fault is already recorded: the field stays unset.</summary>
    internal sealed class FaultRecorded() : JsonException(null)
    {
    }
}
