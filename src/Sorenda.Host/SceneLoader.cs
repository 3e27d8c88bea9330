/*
 * Turns the JSON text of a scene into a Scene tree, with component types looked up by class name
 * in a registry and sprites, clips and fonts taken from an AssetStore. Load reads the text and
 * passes it to Parse, which builds each root through the recursive ReadObject. Components are
 * created by reflection, and ReadFields, ReadValue and FillList call one another to fill their
 * public fields at any nesting. A field that refers to another object cannot be settled while the
 * tree is half built, so it is queued in the Context and resolved after the last object is added.
 * The first fault throws a SceneLoadException built by Context.Fail, and no scene is returned.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Sorenda.Host;

/// <summary>Component types that scene files may name, by class name.</summary>
public sealed class ComponentRegistry
{
    /// <summary>
    /// Keyed by the class name without its namespace, compared ordinally, so scene files must match
    /// the case exactly.
    /// </summary>
    private readonly Dictionary<string, Type> _types;

    /// <summary>
    /// Private so that a registry comes only from From, whose checks SceneLoader relies on when it
    /// creates a component from its type alone.
    /// </summary>
    private ComponentRegistry(Dictionary<string, Type> types) => _types = types;

    /// <summary>Registers the given types; each must be a concrete component with a parameterless constructor.</summary>
    public static ComponentRegistry From(IEnumerable<Type> types)
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        // Stops at the first type that does not fit, so a registry is built whole or not at all.
        foreach (var t in types)
        {
            // GetConstructor with no argument types finds public constructors only, so a component
            // whose parameterless constructor is private is refused here too.
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new ArgumentException($"{t.Name} is not a concrete component with a parameterless constructor");
            }

            // Scene files give no namespace, so two classes of the same name in different
            // namespaces would be ambiguous. Passing the same type twice is refused as well.
            if (!map.TryAdd(t.Name, t))
            {
                throw new ArgumentException($"two component types are named {t.Name}");
            }
        }

        return new ComponentRegistry(map);
    }

    /// <summary>Every concrete component type of an assembly.</summary>
    public static IEnumerable<Type> TypesOf(Assembly assembly) =>
        assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>The type of this name, or null.</summary>
    public Type? Find(string name) => _types.TryGetValue(name, out var t) ? t : null;
}

/// <summary>
/// Reads scene files strictly: an unknown component or field, a value of the wrong type, an
/// asset or object that does not exist is refused with the file, the object and the field.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// Must match the names ReadObject looks up. A name handled there but missing here is refused
    /// as unknown, while a name listed here but not handled there would be accepted and silently
    /// ignored.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "position", "rotation", "scale", "sprite", "sortingOrder", "color",
        "collider", "audio", "camera", "components", "children",
    };

    /// <summary>
    /// Settable fields by type and name, filled on demand by FieldsOf. It is static, so all loaders
    /// share it, and it is only touched under a lock on itself.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();

    /// <summary>
    /// Resolves scene paths in Load and supplies the sprites, clips and fonts that objects and
    /// component fields name.
    /// </summary>
    private readonly AssetStore _assets;
    private readonly ComponentRegistry _registry;

    /// <summary>Loads scenes with these assets and component types.</summary>
    public SceneLoader(AssetStore assets, ComponentRegistry registry)
    {
        _assets = assets;
        _registry = registry;
    }

    /// <summary>Loads a scene file (path relative to the content folder); its name must be the expected one when given.</summary>
    public Scene Load(string file, string? expectedName = null)
    {
        string text;
        try
        {
            // FullPath is inside the try as well, so an AssetException it raises is reported like
            // a failed read, as a SceneLoadException starting with the file name.
            text = File.ReadAllText(_assets.FullPath(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetException)
        {
            throw new SceneLoadException($"{file}: cannot be read ({e.Message})");
        }

        return Parse(file, text, expectedName);
    }

    /// <summary>Parses scene text; <paramref name="file"/> names it in messages.</summary>
    public Scene Parse(string file, string text, string? expectedName = null)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed so that scene files can be edited by hand;
            // everything else must be standard JSON.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneLoadException($"{file}: not valid JSON (line {e.LineNumber + 1}: {e.Message})");
        }

        // JsonElement values are only valid while the document lives, so everything the scene
        // keeps must be turned into objects, strings and numbers before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            var ctx = new Context(file);
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Fail(null, null, "expected a JSON object with \"name\" and \"objects\"");
            }

            // The lookups below ask for members by name and would pass over a misspelt one, so
            // unknown names are searched for first.
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("name" or "objects"))
                {
                    throw ctx.Fail(null, p.Name, "unknown field");
                }
            }

            if (!root.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
            {
                throw ctx.Fail(null, "name", "expected the scene's name as text");
            }

            var name = nameEl.GetString()!;
            // The comparison is ordinal and so case-sensitive. With no expected name, whatever
            // name the file gives is accepted.
            if (expectedName is not null && name != expectedName)
            {
                throw ctx.Fail(null, "name", $"the file holds scene \"{name}\", the build expects \"{expectedName}\"");
            }

            var scene = new Scene(name);
            // The objects member is optional; without it the scene is returned with no objects
            // added.
            if (root.TryGetProperty("objects", out var objects))
            {
                if (objects.ValueKind != JsonValueKind.Array)
                {
                    throw ctx.Fail(null, "objects", "expected an array of objects");
                }

                foreach (var o in objects.EnumerateArray())
                {
                    scene.Add(ReadObject(ctx, o, null));
                }
            }

            // Runs only after every root has been added, so a reference may point to an object
            // that comes later in the file, or to one in another root's tree. A reference that
            // finds nothing still fails the load here.
            foreach (var fixup in ctx.Fixups)
            {
                fixup(scene);
            }

            return scene;
        }
    }

    /// <summary>
    /// Builds one object and, by recursion, everything below it. parentPath is null for a root;
    /// otherwise it is the slash-separated names of the ancestors, used to name the object in
    /// messages. The object is handed back complete except for its queued references, and the
    /// caller attaches it.
    /// </summary>
    private SceneObject ReadObject(Context ctx, JsonElement e, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail(parentPath, "children", "expected an object");
        }

        // The name is read before anything else because every later message needs the path made
        // from it. An object without one is reported under its parent, for example as
        // Menu/(unnamed).
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
        {
            throw ctx.Fail(parentPath is null ? "(unnamed)" : parentPath + "/(unnamed)", "name", "expected the object's name as text");
        }

        var obj = new SceneObject(nameEl.GetString()!);
        // A child Button of the root Menu gets the path Menu/Button. Names are not checked for
        // being unique, so two siblings of the same name share a path in messages.
        var path = parentPath is null ? obj.Name : parentPath + "/" + obj.Name;
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                throw ctx.Fail(path, p.Name, "unknown field");
            }
        }

        // Members left out are not touched, so the object keeps the values its constructor gave
        // it.
        if (e.TryGetProperty("active", out var active))
        {
            obj.SetActiveSilently(ReadBool(ctx, path, "active", active));
        }

        if (e.TryGetProperty("position", out var pos))
        {
            // A position or rotation of two numbers gets z = 0, while a scale gets z = 1, so a 2D
            // scale such as [2, 3] becomes (2, 3, 1) and does not flatten the object in depth.
            obj.LocalPosition = ReadVector3(ctx, path, "position", pos, 0);
        }

        if (e.TryGetProperty("rotation", out var rot))
        {
            obj.LocalEulerAngles = ReadVector3(ctx, path, "rotation", rot, 0);
        }

        if (e.TryGetProperty("scale", out var scale))
        {
            obj.LocalScale = ReadVector3(ctx, path, "scale", scale, 1);
        }

        // Kept beyond the renderer step because ReadCollider may take its box from it. An explicit
        // null counts the same as leaving the sprite out.
        Sprite? sprite = null;
        if (e.TryGetProperty("sprite", out var spriteEl) && spriteEl.ValueKind != JsonValueKind.Null)
        {
            sprite = ReadSprite(ctx, path, "sprite", spriteEl);
        }

        var hasSortingOrder = e.TryGetProperty("sortingOrder", out var orderEl);
        // A sorting order alone is enough to get a renderer, here with a null sprite, so that a
        // sprite can be given to it later. A sprite without a sorting order gets order 0.
        if (sprite is not null || hasSortingOrder)
        {
            var r = obj.AddRenderer(sprite, hasSortingOrder ? ReadInt(ctx, path, "sortingOrder", orderEl) : 0);
            if (e.TryGetProperty("color", out var colorEl))
            {
                r.Color = ReadColor(ctx, path, "color", colorEl);
            }
        }
        else if (e.TryGetProperty("color", out _))
        {
            // With neither a sprite nor a sorting order there is no renderer to hold the colour,
            // so it is refused rather than dropped.
            throw ctx.Fail(path, "color", "a colour needs a sprite");
        }

        if (e.TryGetProperty("collider", out var colEl))
        {
            ReadCollider(ctx, path, obj, sprite, colEl);
        }

        if (e.TryGetProperty("audio", out var audioEl))
        {
            ReadAudio(ctx, path, obj, audioEl);
        }

        if (e.TryGetProperty("camera", out var camEl))
        {
            ReadCamera(ctx, path, obj, camEl);
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                throw ctx.Fail(path, "components", "expected an array of components");
            }

            foreach (var c in comps.EnumerateArray())
            {
                // Components are added in file order. That order matters to references by
                // component type, which take the first match on the object.
                obj.AddComponent(ReadComponent(ctx, path, c));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw ctx.Fail(path, "children", "expected an array of objects");
            }

            // Each child's subtree is read completely before it is attached. The recursion cannot
            // run away on deep input, because JsonDocument refuses nesting beyond its default
            // depth limit when the text is parsed.
            foreach (var c in children.EnumerateArray())
            {
                obj.AddChild(ReadObject(ctx, c, path));
            }
        }

        return obj;
    }

    /// <summary>
    /// Accepts true, or an object with optional size and offset. Without a size, both size and
    /// offset come from the sprite's local bounds; with a size, the offset starts at zero, not at
    /// the sprite's centre.
    /// </summary>
    private void ReadCollider(Context ctx, string path, SceneObject obj, Sprite? sprite, JsonElement e)
    {
        // Covers both forms that have no size: plain true, and an object lacking the size member.
        // Refusing them here when there is no sprite is what lets the code below read
        // sprite!.LocalBounds without another test.
        if (e.ValueKind == JsonValueKind.True || e.ValueKind == JsonValueKind.Object && !e.TryGetProperty("size", out _))
        {
            if (sprite is null)
            {
                throw ctx.Fail(path, "collider", "a collider without a size needs a sprite to take it from");
            }
        }

        Vector2 size;
        var offset = Vector2.Zero;
        if (e.ValueKind == JsonValueKind.True)
        {
            var (min, max) = sprite!.LocalBounds;
            // The box covers the sprite even when its pivot is off centre: bounds from (-0.5, 0)
            // to (0.5, 2) give size (1, 2) and offset (0, 1).
            size = max - min;
            offset = (min + max) * 0.5f;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name is not ("size" or "offset"))
                {
                    throw ctx.Fail(path, "collider." + p.Name, "unknown field");
                }
            }

            if (e.TryGetProperty("size", out var s))
            {
                size = ReadVector2(ctx, path, "collider.size", s);
            }
            else
            {
                var (min, max) = sprite!.LocalBounds;
                size = max - min;
                offset = (min + max) * 0.5f;
            }

            // An offset in the file replaces the one taken from the sprite; the two are not added
            // together.
            if (e.TryGetProperty("offset", out var o))
            {
                offset = ReadVector2(ctx, path, "collider.offset", o);
            }
        }
        else
        {
            throw ctx.Fail(path, "collider", "expected true or {\"size\": [w, h], \"offset\": [x, y]}");
        }

        obj.AddCollider(size, offset);
    }

    /// <summary>
    /// Adds an audio source and sets only the members the file gives, so the others keep the
    /// source's own defaults. Unknown members are caught by the switch's default case, so no
    /// separate check of names is needed.
    /// </summary>
    private void ReadAudio(Context ctx, string path, SceneObject obj, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail(path, "audio", "expected {\"clip\": path}");
        }

        var source = obj.AddAudioSource();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "clip":
                    // A null clip is allowed and leaves the source without one, for code that
                    // assigns a clip at run time.
                    source.Clip = p.Value.ValueKind == JsonValueKind.Null ? null : ReadClip(ctx, path, "audio.clip", p.Value);
                    break;
                case "volume":
                    source.Volume = ReadFloat(ctx, path, "audio.volume", p.Value);
                    break;
                case "enabled":
                    source.Enabled = ReadBool(ctx, path, "audio.enabled", p.Value);
                    break;
                default:
                    throw ctx.Fail(path, "audio." + p.Name, "unknown field");
            }
        }
    }

    /// <summary>
    /// Works like ReadAudio: the camera is added first, then each member present overwrites one
    /// default.
    /// </summary>
    private static void ReadCamera(Context ctx, string path, SceneObject obj, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail(path, "camera", "expected a camera object");
        }

        var cam = obj.AddCamera();
        foreach (var p in e.EnumerateObject())
        {
            // Built once for all cases, so a message reads camera.near and not just near.
            var field = "camera." + p.Name;
            switch (p.Name)
            {
                case "orthographicSize":
                    cam.OrthographicSize = ReadFloat(ctx, path, field, p.Value);
                    break;
                case "near":
                    cam.NearClipPlane = ReadFloat(ctx, path, field, p.Value);
                    break;
                case "far":
                    cam.FarClipPlane = ReadFloat(ctx, path, field, p.Value);
                    break;
                case "viewport":
                    // Order in the file is x, y, width, height, and exactly four numbers are
                    // required.
                    var v = ReadFloats(ctx, path, field, p.Value, 4);
                    cam.Rect = new RectF(v[0], v[1], v[2], v[3]);
                    break;
                case "background":
                    cam.BackgroundColor = ReadColor(ctx, path, field, p.Value);
                    break;
                default:
                    throw ctx.Fail(path, field, "unknown field");
            }
        }
    }

    /// <summary>
    /// Creates a component from its type name and fills its fields. It is returned unattached, so
    /// its plain fields already hold their values when ReadObject calls AddComponent, while its
    /// references to other objects are still null.
    /// </summary>
    private Component ReadComponent(Context ctx, string path, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            throw ctx.Fail(path, "components", "expected {\"type\": name, \"fields\": {...}}");
        }

        var typeName = typeEl.GetString()!;
        var type = _registry.Find(typeName) ?? throw ctx.Fail(path, "components", $"unknown component \"{typeName}\"");
        // A common slip is to write a setting next to type instead of inside fields; the message
        // points to the right place.
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is not ("type" or "fields"))
            {
                throw ctx.Fail(path, $"{typeName}.{p.Name}", "unknown field (component settings go in \"fields\")");
            }
        }

        // Relies on the registry having checked that the type is concrete and has a public
        // parameterless constructor.
        var component = (Component)Activator.CreateInstance(type)!;
        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Fail(path, typeName + ".fields", "expected an object of field values");
            }

            ReadFields(ctx, path, typeName, component, fields);
        }

        return component;
    }

    /// <summary>
    /// Sets the named public fields of a component or of a plain data object nested in one. The
    /// target must be a class instance: references are written after this method returns, and for a
    /// struct that write would land in a boxed copy. The prefix grows with nesting, as in
    /// Spawner.waves[1].delay.
    /// </summary>
    private void ReadFields(Context ctx, string path, string prefix, object target, JsonElement fields)
    {
        var map = FieldsOf(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            var fieldName = prefix + "." + p.Name;
            // The lookup uses the target's runtime type, and names must match the field's case
            // exactly. Fields the file leaves out keep what the constructor or initialiser set.
            if (!map.TryGetValue(p.Name, out var field))
            {
                throw ctx.Fail(path, fieldName, $"unknown field of {target.GetType().Name}");
            }

            // ReadValue uses the callback only when the field is itself a reference. Both target
            // and field belong to this pass of the loop, so a queued callback still writes to the
            // right place after the loop has moved on.
            var value = ReadValue(ctx, path, fieldName, field.FieldType, p.Value, v => field.SetValue(target, v));
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Converts one JSON value to the given field type. The result is final except for object
    /// references: these return null now and deliver the real object through setLater when the
    /// fixups run. The order of the tests matters, because the special types must be recognised
    /// before the general class case near the end.
    /// </summary>
    private object? ReadValue(Context ctx, string path, string field, Type type, JsonElement e, Action<object?> setLater)
    {
        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw ctx.Fail(path, field, $"expected text, got {Describe(e)}");
        }

        if (type == typeof(int))
        {
            return ReadInt(ctx, path, field, e);
        }

        if (type == typeof(float))
        {
            return ReadFloat(ctx, path, field, e);
        }

        if (type == typeof(double))
        {
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw ctx.Fail(path, field, $"expected a number, got {Describe(e)}");
        }

        if (type == typeof(bool))
        {
            return ReadBool(ctx, path, field, e);
        }

        if (type.IsEnum)
        {
            return ReadEnum(ctx, path, field, type, e);
        }

        if (type == typeof(Vector2))
        {
            return ReadVector2(ctx, path, field, e);
        }

        if (type == typeof(Vector3))
        {
            return ReadVector3(ctx, path, field, e, 0);
        }

        if (type == typeof(Color))
        {
            return ReadColor(ctx, path, field, e);
        }

        // Only the types tested from here on accept null; those above, text included, have already
        // returned or failed. Value types go on, so null cannot reach a field that has no null.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }

        if (type == typeof(Sprite))
        {
            return ReadSprite(ctx, path, field, e);
        }

        if (type == typeof(AudioClip))
        {
            return ReadClip(ctx, path, field, e);
        }

        if (type == typeof(Font))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                throw ctx.Fail(path, field, $"expected a font path, got {Describe(e)}");
            }

            try
            {
                return _assets.Font(e.GetString()!);
            }
            catch (AssetException x)
            {
                throw ctx.Fail(path, field, x.Message);
            }
        }

        // Only the text is captured for later, not the JSON element. The lookup waits because the
        // object may not have been read yet.
        if (IsReference(type))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                throw ctx.Fail(path, field, $"expected the name or path of an object, got {Describe(e)}");
            }

            var reference = e.GetString()!;
            ctx.Fixups.Add(scene => setLater(ResolveReference(ctx, scene, path, field, type, reference)));
            return null;
        }

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            RequireArray(ctx, path, field, e);
            // The array goes into the field at once, even if its elements are references; the
            // fixups later fill the slots of this same array.
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            FillList(ctx, path, field, elementType, e, array);
            return array;
        }

        // Only List itself qualifies, not other collection types or interfaces such as IList.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            RequireArray(ctx, path, field, e);
            var list = (IList)Activator.CreateInstance(type)!;
            // FillList writes by index, which a list allows only for slots that exist, so the list
            // is first grown to full length. Value types need a real default here because a
            // List<int> would refuse null.
            for (var i = 0; i < e.GetArrayLength(); i++)
            {
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            }

            FillList(ctx, path, field, elementType, e, list);
            return list;
        }

        // Any other class with a public parameterless constructor is treated as plain data and
        // filled field by field. Components are kept out because they are reached by reference,
        // and classes in Game's namespace because they must not be built from bare JSON.
        if (type.IsClass && !typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null && type.Namespace != typeof(Game).Namespace)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Fail(path, field, $"expected an object of {type.Name}, got {Describe(e)}");
            }

            var record = Activator.CreateInstance(type)!;
            ReadFields(ctx, path, field, record, e);
            return record;
        }

        // Reached by types no branch takes, such as long or a custom struct. To support a new
        // type, add its test above the general class case if it is a class.
        throw ctx.Fail(path, field, $"fields of type {type.Name} cannot be set from a scene file");
    }

    private static void RequireArray(Context ctx, string path, string field, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail(path, field, $"expected an array, got {Describe(e)}");
        }
    }

    /// <summary>
    /// Reads each element into its slot of an array or a list, both of which are IList. The target
    /// must already have at least as many slots as the JSON array has items.
    /// </summary>
    private void FillList(Context ctx, string path, string field, Type elementType, JsonElement e, IList target)
    {
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A fresh variable for each item, because the callback below may run long after the
            // loop; capturing i itself would send every late reference to the index past the end.
            var slot = i++;
            // A reference is filled in once the whole tree is read.
            target[slot] = ReadValue(ctx, path, $"{field}[{slot}]", elementType, item, v => target[slot] = v);
        }
    }

    /// <summary>
    /// The types a scene file names by object rather than by value. A type added here also needs
    /// its case in ResolveReference, or it falls to the search among the object's components.
    /// </summary>
    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Camera) || type == typeof(SpriteRenderer)
        || type == typeof(AudioSource) || type == typeof(Collider2D) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Runs from a fixup, once the tree is complete. It finds the object, then picks the part of it
    /// that the field's type asks for.
    /// </summary>
    private static object ResolveReference(Context ctx, Scene scene, string path, string field, Type type, string reference)
    {
        // The text is tried as a path first, and only then through FindAny, so a full path is the
        // way to single out one of several objects.
        var obj = scene.FindPath(reference) ?? scene.FindAny(reference)
            ?? throw ctx.Fail(path, field, $"no object \"{reference}\" in the scene");
        // For component types the first instance that fits is taken, so a field of a base type
        // accepts a derived component.
        object? part = type == typeof(SceneObject) ? obj
            : type == typeof(Camera) ? obj.Camera
            : type == typeof(SpriteRenderer) ? obj.Renderer
            : type == typeof(AudioSource) ? obj.Audio
            : type == typeof(Collider2D) ? obj.Collider
            : obj.Components.FirstOrDefault(type.IsInstanceOfType);
        // The object exists but lacks the wanted part, for instance a Camera field naming an
        // object with no camera. This fails the load instead of leaving the field null.
        return part ?? throw ctx.Fail(path, field, $"object \"{reference}\" has no {type.Name}");
    }

    /// <summary>
    /// Takes either a bare path or an object with a path and optional pixelsPerUnit and pivot. The
    /// bare form uses the store's default scale and passes a null pivot.
    /// </summary>
    private Sprite ReadSprite(Context ctx, string path, string field, JsonElement e)
    {
        string asset;
        var ppu = AssetStore.DefaultPixelsPerUnit;
        Vector2? pivot = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            asset = e.GetString()!;
        }
        else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String)
        {
            asset = p.GetString()!;
            foreach (var prop in e.EnumerateObject())
            {
                switch (prop.Name)
                {
                    // Already read before the loop, and listed only so that it is not refused as
                    // unknown.
                    case "path":
                        break;
                    case "pixelsPerUnit":
                        ppu = ReadFloat(ctx, path, field + ".pixelsPerUnit", prop.Value);
                        // Zero or a negative number of pixels per unit would give the sprite no
                        // meaningful size in the scene.
                        if (ppu <= 0)
                        {
                            throw ctx.Fail(path, field + ".pixelsPerUnit", "must be above zero");
                        }

                        break;
                    case "pivot":
                        pivot = ReadVector2(ctx, path, field + ".pivot", prop.Value);
                        break;
                    default:
                        throw ctx.Fail(path, field + "." + prop.Name, "unknown field");
                }
            }
        }
        else
        {
            throw ctx.Fail(path, field, $"expected a sprite path, got {Describe(e)}");
        }

        // An AssetException's own message is used as it stands, while an IOException gets the
        // asset's path added. Both then name the object and field that asked for the sprite.
        try
        {
            return _assets.Sprite(asset, ppu, pivot);
        }
        catch (AssetException x)
        {
            throw ctx.Fail(path, field, x.Message);
        }
        catch (IOException x)
        {
            throw ctx.Fail(path, field, $"\"{asset}\" cannot be read ({x.Message})");
        }
    }

    private AudioClip ReadClip(Context ctx, string path, string field, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw ctx.Fail(path, field, $"expected a clip path, got {Describe(e)}");
        }

        try
        {
            return _assets.Clip(e.GetString()!);
        }
        catch (AssetException x)
        {
            throw ctx.Fail(path, field, x.Message);
        }
        catch (IOException x)
        {
            throw ctx.Fail(path, field, $"\"{e.GetString()}\" cannot be read ({x.Message})");
        }
    }

    /// <summary>
    /// TryGetInt32 fails on a fraction such as 2.5 and on numbers outside the int range, so neither
    /// is rounded or cut off.
    /// </summary>
    private static int ReadInt(Context ctx, string path, string field, JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw ctx.Fail(path, field, $"expected a whole number, got {Describe(e)}");

    private static float ReadFloat(Context ctx, string path, string field, JsonElement e) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw ctx.Fail(path, field, $"expected a number, got {Describe(e)}");

    private static bool ReadBool(Context ctx, string path, string field, JsonElement e) =>
        e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ctx.Fail(path, field, $"expected true or false, got {Describe(e)}"),
        };

    private static object ReadEnum(Context ctx, string path, string field, Type type, JsonElement e)
    {
        // TryParse also accepts digits in text, so IsDefined is needed to refuse a value no member
        // has. With members 0 to 2, the text "7" is refused here, while the number 7 is kept by
        // the branch below.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named))
        {
            return named;
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n))
        {
            // Numbers outside the members are kept: components define what such a value does.
            return Enum.ToObject(type, n);
        }

        throw ctx.Fail(path, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(e)}");
    }

    /// <summary>
    /// Text must be a hex colour that TryParseHex accepts. An array needs three or four numbers,
    /// and with three the alpha is 1, so [1, 0, 0] is opaque red.
    /// </summary>
    private static Color ReadColor(Context ctx, string path, string field, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c))
        {
            return c;
        }

        if (e.ValueKind == JsonValueKind.Array)
        {
            var len = e.GetArrayLength();
            if (len is 3 or 4)
            {
                var v = ReadFloats(ctx, path, field, e, len);
                return new Color(v[0], v[1], v[2], len == 4 ? v[3] : 1f);
            }
        }

        throw ctx.Fail(path, field, $"expected a colour \"#RRGGBB\" or [r, g, b, a], got {Describe(e)}");
    }

    private static Vector2 ReadVector2(Context ctx, string path, string field, JsonElement e)
    {
        var v = ReadFloats(ctx, path, field, e, 2);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// Two numbers take defaultZ for z; anything else must be exactly three numbers, and the
    /// message for a wrong count therefore asks for three.
    /// </summary>
    private static Vector3 ReadVector3(Context ctx, string path, string field, JsonElement e, float defaultZ)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
        {
            var v2 = ReadFloats(ctx, path, field, e, 2);
            return new Vector3(v2[0], v2[1], defaultZ);
        }

        var v = ReadFloats(ctx, path, field, e, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// The shared reader behind vectors, colours and the camera viewport. The length is checked
    /// before reading, so the result is always completely filled and callers may index it up to
    /// count - 1.
    /// </summary>
    private static float[] ReadFloats(Context ctx, string path, string field, JsonElement e, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw ctx.Fail(path, field, $"expected an array of {count} numbers, got {Describe(e)}");
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                // The position counts from zero: for [1, "a"] the message ends with got text at 1.
                throw ctx.Fail(path, field, $"expected an array of {count} numbers, got {Describe(item)} at {i}");
            }

            result[i++] = item.GetSingle();
        }

        return result;
    }

    /// <summary>
    /// Names the kind of a value and not its content, so messages stay short even for a large array
    /// or object.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Gives the fields a scene file may set: public instance fields, inherited ones included, that
    /// are not readonly. Properties and private fields are not found and so are reported as
    /// unknown.
    /// </summary>
    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        // The lock covers both lookup and filling, since loaders on different threads share the
        // cache. A map is never changed once stored, so callers may read it after the lock is
        // released.
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(type, out var map))
            {
                map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (!f.IsInitOnly)
                    {
                        // A derived class can hide an inherited field of the same name; TryAdd
                        // then keeps the first one met, where Add would throw.
                        map.TryAdd(f.Name, f);
                    }
                }

                FieldCache[type] = map;
            }

            return map;
        }
    }

    /// <summary>
    /// The state of one Parse call: the file name for messages and the queued references. Each call
    /// makes its own, so nothing carries over from one scene to the next.
    /// </summary>
    private sealed class Context(string file)
    {
        /// <summary>
        /// Run in the order they were added, so of several broken references the one read first is
        /// reported.
        /// </summary>
        public List<Action<Scene>> Fixups { get; } = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw in an
        /// expression and the compiler sees that the path ends. Null parts are left out; with all
        /// given, the text reads like menu.json: object "Menu/Button": field "collider.size":
        /// expected an array of 2 numbers, got text.
        /// </summary>
        public SceneLoadException Fail(string? objectPath, string? field, string message)
        {
            var where = file;
            if (objectPath is not null)
            {
                where += $": object \"{objectPath}\"";
            }

            if (field is not null)
            {
                where += $": field \"{field}\"";
            }

            return new SceneLoadException($"{where}: {message}");
        }

    }
}
