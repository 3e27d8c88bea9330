using System.Text;
using System.Text.Json;

namespace Sorenda.Host;

/// <summary>
/// Reads scene files strictly: an unknown member, component or field, a value of the wrong
/// type, an asset or object that does not exist is refused; so is a scene whose components'
/// content checks find a fault, when the loader is given the check. Every fault of a file is
/// reported, each naming the file with the line and column of the value, the object and the
/// field (a component's fields as <c>Component.field</c>), in one <see cref="SceneLoadException"/>.
/// </summary>
public sealed class SceneLoader
{
    private readonly ComponentRegistry _registry;
    private readonly FieldReaders _fields;
    private readonly Func<Scene, IReadOnlyList<ContentFault>>? _check;

    /// <summary>
    /// Loads scenes with these assets and component types; <paramref name="check"/>, when given,
    /// checks each scene read (its components' content needs) before it is handed out.
    /// </summary>
    public SceneLoader(AssetStore assets, ComponentRegistry registry, Func<Scene, IReadOnlyList<ContentFault>>? check = null)
    {
        Assets = assets;
        _registry = registry;
        _check = check;
        _fields = new FieldReaders(this);
    }

    internal AssetStore Assets { get; }

    /// <summary>Loads a scene file (path relative to the content folder); its name must be the expected one when given.</summary>
    public Scene Load(string file, string? expectedName = null)
    {
        string full;
        try
        {
            full = Assets.FullPath(file);
        }
        catch (AssetException e)
        {
            throw new SceneLoadException($"{file}: cannot be read ({e.Message})");
        }

        return ParseUtf8(file, ContentText.Read(full, file), expectedName);
    }

    /// <summary>Parses scene text; <paramref name="file"/> names it in messages.</summary>
    public Scene Parse(string file, string text, string? expectedName = null) =>
        ParseUtf8(file, ContentText.WithoutMark(Encoding.UTF8.GetBytes(text)), expectedName);

    private Scene ParseUtf8(string file, byte[] utf8, string? expectedName)
    {
        using var doc = ContentText.Parse(utf8, file);
        var load = new SceneLoad(file);
        var scene = ReadScene(load, doc.RootElement, expectedName);
        if (scene is not null)
        {
            foreach (var fixup in load.Fixups)
            {
                fixup(scene);
            }
        }

        if (load.FaultCount > 0 || scene is null)
        {
            throw new SceneLoadException(string.Join(Environment.NewLine, load.Messages(utf8)));
        }

        if (_check?.Invoke(scene) is { Count: > 0 } faults)
        {
            foreach (var f in faults)
            {
                load.Fault(f);
            }

            throw new SceneLoadException(string.Join(Environment.NewLine, load.Messages(utf8)));
        }

        return scene;
    }

    private Scene? ReadScene(SceneLoad load, JsonElement root, string? expectedName)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            load.Fault(null, null, "expected a JSON object with \"name\" and \"objects\"");
            return null;
        }

        var record = SceneRecord.Members.Read(root, load, null, string.Empty);
        if (record.Name is not { } name)
        {
            if (!root.TryGetProperty("name", out _))
            {
                load.Fault(null, "name", "expected the scene's name as text");
            }

            return null;
        }

        if (expectedName is not null && name != expectedName)
        {
            load.Fault(null, "name", $"the file holds scene \"{name}\", the build expects \"{expectedName}\"");
            return null;
        }

        var scene = new Scene(name);
        using var objects = load.At("objects");
        var i = 0;
        foreach (var o in Items(record.Objects))
        {
            using var entry = load.At(i++);
            if (ReadObject(load, o, null) is { } obj)
            {
                scene.Add(obj);
            }
        }

        return scene;
    }

    private SceneObject? ReadObject(SceneLoad load, JsonElement e, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            load.Fault(parentPath, parentPath is null ? "objects" : "children", "expected an object");
            return null;
        }

        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
        {
            using var at = nameEl.ValueKind == JsonValueKind.Undefined ? default : load.At("name");
            load.Fault(parentPath is null ? "(unnamed)" : parentPath + "/(unnamed)", "name", "expected the object's name as text");
            return null;
        }

        var obj = new SceneObject(nameEl.GetString()!);
        var path = parentPath is null ? obj.Name : parentPath + "/" + obj.Name;
        var r = ObjectRecord.Members.Read(e, load, path, string.Empty);
        if (r.Active is { } active)
        {
            obj.SetActiveSilently(active);
        }

        if (r.Position is { } position)
        {
            obj.LocalPosition = position.With(0);
        }

        if (r.Rotation is { } rotation)
        {
            obj.LocalEulerAngles = rotation.With(0);
        }

        if (r.Scale is { } scale)
        {
            obj.LocalScale = scale.With(1);
        }

        Sprite? sprite = null;
        var hasSprite = r.Sprite is { ValueKind: not JsonValueKind.Null };
        if (hasSprite)
        {
            using var at = load.At("sprite");
            sprite = ReadSprite(load, path, "sprite", r.Sprite!.Value);
        }

        if (hasSprite || r.SortingOrder is not null)
        {
            var renderer = obj.AddRenderer(sprite, r.SortingOrder ?? 0);
            if (r.Color is { } color)
            {
                renderer.Color = color;
            }
        }
        else if (r.Color is not null)
        {
            using var at = load.At("color");
            load.Fault(path, "color", "a colour needs a sprite");
        }

        if (r.Collider is { } collider)
        {
            using var at = load.At("collider");
            ReadCollider(load, path, obj, hasSprite, sprite, collider);
        }

        if (r.Audio is { } audio)
        {
            using var at = load.At("audio");
            ReadAudio(load, path, obj, audio);
        }

        if (r.Camera is { } camera)
        {
            using var at = load.At("camera");
            ReadCamera(load, path, obj, camera);
        }

        using (load.At("components"))
        {
            var k = 0;
            foreach (var component in Items(r.Components))
            {
                using var entry = load.At(k++);
                if (ReadComponent(load, path, component) is { } made)
                {
                    obj.AddComponent(made);
                }
            }
        }

        using (load.At("children"))
        {
            var k = 0;
            foreach (var child in Items(r.Children))
            {
                using var entry = load.At(k++);
                if (ReadObject(load, child, path) is { } made)
                {
                    obj.AddChild(made);
                }
            }
        }

        return obj;
    }

    /// <summary>
    /// The default enumerator yields nothing, so a member left out reads like an empty array.
    /// EnumerateArray throws on any other kind of value, so the records must let only arrays
    /// through.
    /// </summary>
    private static JsonElement.ArrayEnumerator Items(JsonElement? array) =>
        array is { } a ? a.EnumerateArray() : default;

    private static void ReadCollider(SceneLoad load, string path, SceneObject obj, bool hasSprite, Sprite? sprite, JsonElement e)
    {
        ColliderRecord box;
        if (e.ValueKind == JsonValueKind.True)
        {
            // Plain true is a box with neither size nor offset, so both are taken from the sprite
            // below.
            box = new ColliderRecord();
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            box = ColliderRecord.Members.Read(e, load, path, "collider.");
        }
        else
        {
            load.Fault(path, "collider", "expected true or {\"size\": [w, h], \"offset\": [x, y]}");
            return;
        }

        // Holds when the size is given: an offset left out is then zero, and the sprite's bounds
        // play no part.
        var offset = box.Offset ?? default;
        if (box.Size is not { } size)
        {
            if (!hasSprite)
            {
                load.Fault(path, "collider", "a collider without a size needs a sprite to take it from");
                return;
            }

            if (sprite is null)
            {
                return; // the sprite's own fault is reported
            }

            // Bounds from (-1, 0) to (1, 3) give size (2, 3) and offset (0, 1.5), the middle of
            // the sprite. An offset in the file still wins over that middle.
            var (min, max) = sprite.LocalBounds;
            size = max - min;
            offset = box.Offset ?? (min + max) * 0.5f;
        }

        obj.AddCollider(size, offset);
    }

    private void ReadAudio(SceneLoad load, string path, SceneObject obj, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            load.Fault(path, "audio", "expected {\"clip\": path}");
            return;
        }

        var r = AudioRecord.Members.Read(e, load, path, "audio.");
        var source = obj.AddAudioSource();
        if (r.Clip is { ValueKind: not JsonValueKind.Null } clip)
        {
            using var at = load.At("clip");
            load.Guard(() => source.Clip = ReadClip(clip), path, "audio.clip");
        }

        source.Volume = r.Volume ?? source.Volume;
        source.Enabled = r.Enabled ?? source.Enabled;
    }

    private static void ReadCamera(SceneLoad load, string path, SceneObject obj, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            load.Fault(path, "camera", "expected a camera object");
            return;
        }

        var r = CameraRecord.Members.Read(e, load, path, "camera.");
        var cam = obj.AddCamera();
        // As with audio, each setting the file leaves out keeps the new camera's own value.
        cam.OrthographicSize = r.OrthographicSize ?? cam.OrthographicSize;
        cam.NearClipPlane = r.Near ?? cam.NearClipPlane;
        cam.FarClipPlane = r.Far ?? cam.FarClipPlane;
        cam.Rect = r.Viewport ?? cam.Rect;
        cam.BackgroundColor = r.Background ?? cam.BackgroundColor;
    }

    private Component? ReadComponent(SceneLoad load, string path, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            load.Fault(path, "components", "expected {\"type\": name, \"fields\": {...}}");
            return null;
        }

        var typeName = typeEl.GetString()!;
        if (_registry.Find(typeName) is not { } type)
        {
            using var at = load.At("type");
            load.Fault(path, "components", $"unknown component \"{typeName}\"");
            return null;
        }

        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is not ("type" or "fields"))
            {
                using var at = load.At(p.Name);
                load.Fault(path, $"{typeName}.{p.Name}", "unknown field (component settings go in \"fields\")");
            }
        }

        var component = (Component)Activator.CreateInstance(type)!;
        load.Components[component] = new ComponentSource(path, load.Here());
        if (e.TryGetProperty("fields", out var fields))
        {
            using var at = load.At("fields");
            if (fields.ValueKind != JsonValueKind.Object)
            {
                load.Fault(path, typeName + ".fields", "expected an object of field values");
            }
            else
            {
                _fields.Fill(load, path, typeName, component, fields);
            }
        }

        return component;
    }

    /// <summary>A sprite by path, or by <c>{"path", "pixelsPerUnit", "pivot"}</c>; null (with the faults recorded) when it cannot be had.</summary>
    internal Sprite? ReadSprite(SceneLoad load, string? path, string field, JsonElement e)
    {
        string asset;
        var ppu = AssetStore.DefaultPixelsPerUnit;
        System.Numerics.Vector2? pivot = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            asset = e.GetString()!;
        }
        else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String)
        {
            var faults = load.FaultCount;
            var r = SpriteRecord.Members.Read(e, load, path, field + ".");
            if (load.FaultCount > faults)
            {
                return null;
            }

            asset = r.Path!;
            ppu = r.PixelsPerUnit ?? ppu;
            pivot = r.Pivot;
        }
        else
        {
            load.Fault(path, field, $"expected a sprite path, got {SceneValues.Describe(e)}");
            return null;
        }

        try
        {
            return Assets.Sprite(asset, ppu, pivot);
        }
        catch (AssetException x)
        {
            load.Fault(path, field, x.Message);
        }
        catch (IOException x)
        {
            load.Fault(path, field, $"\"{asset}\" cannot be read ({x.Message})");
        }

        return null;
    }

    /// <summary>
    /// Throws a JsonException for a wrong value or a clip that can't be had, leaving the caller to
    /// add the object and field: Guard for an object's audio, Fill or FillList for a component's
    /// fields.
    /// </summary>
    internal AudioClip ReadClip(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw new JsonException($"expected a clip path, got {SceneValues.Describe(e)}");
        }

        try
        {
            return Assets.Clip(e.GetString()!);
        }
        catch (AssetException x)
        {
            throw new JsonException(x.Message);
        }
        catch (IOException x)
        {
            throw new JsonException($"\"{e.GetString()}\" cannot be read ({x.Message})");
        }
    }

    /// <summary>
    /// Reports by throwing a JsonException as ReadClip does; the field reader that called it
    /// records the fault.
    /// </summary>
    internal Font ReadFont(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw new JsonException($"expected a font path, got {SceneValues.Describe(e)}");
        }

        try
        {
            return Assets.Font(e.GetString()!);
        }
        catch (AssetException x)
        {
            throw new JsonException(x.Message);
        }
    }
}

/// <summary>Where a component was read from: its object's path and the way to its entry in the file.</summary>
internal readonly record struct ComponentSource(string ObjectPath, JsonStep[] Way);

/// <summary>
/// The faults and the pending object references of one file being loaded, and the way from the
/// file's root to the value being read, so that each fault can be placed at its line.
/// </summary>
internal sealed class SceneLoad(string file)
{
    private readonly List<JsonStep> _way = new();
    private readonly List<(string Where, string Message, JsonStep[] Way)> _faults = new();

    /// <summary>References to objects, resolved once the whole tree is read.</summary>
    public List<Action<Scene>> Fixups { get; } = new();

    /// <summary>Where each component was read from, for the faults its content check finds.</summary>
    public Dictionary<Component, ComponentSource> Components { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many faults are recorded.</summary>
    public int FaultCount => _faults.Count;

    /// <summary>Steps into a member of the value being read, until the scope ends.</summary>
    public Step At(string member)
    {
        _way.Add(JsonStep.Of(member));
        return new Step(this);
    }

    /// <summary>Steps into an entry of the array being read, until the scope ends.</summary>
    public Step At(int index)
    {
        _way.Add(JsonStep.Of(index));
        return new Step(this);
    }

    /// <summary>The way to the value being read.</summary>
    public JsonStep[] Here() => [.. _way];

    /// <summary>Records a fault of the value being read, naming the file, the object and the field.</summary>
    public void Fault(string? objectPath, string? field, string message) => FaultAt(Here(), objectPath, field, message);

    /// <summary>Records a fault of the value at <paramref name="way"/>.</summary>
    public void FaultAt(JsonStep[] way, string? objectPath, string? field, string message)
    {
        var where = string.Empty;
        if (objectPath is not null)
        {
            where += $": object \"{objectPath}\"";
        }

        if (field is not null)
        {
            where += $": field \"{field}\"";
        }

        _faults.Add((where, message, way));
    }

    /// <summary>Records a fault a component's content check found, at the field it names (or the component).</summary>
    public void Fault(ContentFault fault)
    {
        var type = fault.Component.GetType().Name;
        if (!Components.TryGetValue(fault.Component, out var source))
        {
            FaultAt([], fault.Component.Owner.Name, fault.Field.Length == 0 ? null : $"{type}.{fault.Field}", fault.Message);
            return;
        }

        if (fault.Field.Length == 0)
        {
            _faults.Add(($": object \"{source.ObjectPath}\": component \"{type}\"", fault.Message, source.Way));
            return;
        }

        var way = new List<JsonStep>(source.Way) { JsonStep.Of("fields") };
        JsonStep.AppendField(way, fault.Field);
        FaultAt([.. way], source.ObjectPath, $"{type}.{fault.Field}", fault.Message);
    }

    /// <summary>Records a value's fault, unless its reader has recorded it already.</summary>
    public void Fault(string? objectPath, string field, JsonException e)
    {
        if (e is not FieldReaders.FaultRecorded)
        {
            Fault(objectPath, field, e.Message);
        }
    }

    /// <summary>Runs a read; a <see cref="JsonException"/> it throws becomes a fault of this object and field.</summary>
    public void Guard(Action read, string? objectPath, string field)
    {
        try
        {
            read();
        }
        catch (JsonException e)
        {
            Fault(objectPath, field, e);
        }
    }

    /// <summary>Every fault as a line: file, line and column of the value, object, field, what is wrong.</summary>
    public List<string> Messages(ReadOnlySpan<byte> utf8)
    {
        var places = FilePositions.Find(utf8, _faults.ConvertAll(f => f.Way));
        var lines = new List<string>(_faults.Count);
        for (var i = 0; i < _faults.Count; i++)
        {
            var (where, message, _) = _faults[i];
            lines.Add($"{file}:{places[i].Line}:{places[i].Column}{where}: {message}");
        }

        return lines;
    }

    /// <summary>The scope of one step into the file; ends with <see cref="Dispose"/>.</summary>
    public readonly struct Step(SceneLoad load) : IDisposable
    {
        public void Dispose() => load?._way.RemoveAt(load._way.Count - 1);
    }
}
