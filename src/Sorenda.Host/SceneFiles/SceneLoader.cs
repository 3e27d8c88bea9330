using System.Text.Json;

namespace Sorenda.Host;

/// <summary>
/// Reads scene files strictly: an unknown member, component or field, a value of the wrong
/// type, an asset or object that does not exist is refused. Every fault of a file is reported,
/// each naming the file, the object and the field (a component's fields as
/// <c>Component.field</c>), in one <see cref="SceneLoadException"/>.
/// </summary>
public sealed class SceneLoader
{
    private readonly ComponentRegistry _registry;
    private readonly FieldReaders _fields;

    /// <summary>Loads scenes with these assets and component types.</summary>
    public SceneLoader(AssetStore assets, ComponentRegistry registry)
    {
        Assets = assets;
        _registry = registry;
        _fields = new FieldReaders(this);
    }

    internal AssetStore Assets { get; }

    /// <summary>Loads a scene file (path relative to the content folder); its name must be the expected one when given.</summary>
    public Scene Load(string file, string? expectedName = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(Assets.FullPath(file));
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
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneLoadException($"{file}: not valid JSON (line {e.LineNumber + 1}: {e.Message})");
        }

        using (doc)
        {
            var load = new SceneLoad(file);
            var scene = ReadScene(load, doc.RootElement, expectedName);
            if (scene is not null)
            {
                foreach (var fixup in load.Fixups)
                {
                    fixup(scene);
                }
            }

            if (load.Faults.Count > 0 || scene is null)
            {
                throw new SceneLoadException(string.Join(Environment.NewLine, load.Faults));
            }

            return scene;
        }
    }

    private Scene? ReadScene(SceneLoad load, JsonElement root, string? expectedName)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            load.Fault(null, null, "expected a JSON object with \"name\" and \"objects\"");
            return null;
        }

        if (!root.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
        {
            load.Fault(null, "name", "expected the scene's name as text");
            return null;
        }

        if (load.Record<SceneRecord>(root, null, null) is not { } record)
        {
            return null;
        }

        var name = record.Name!;
        if (expectedName is not null && name != expectedName)
        {
            load.Fault(null, "name", $"the file holds scene \"{name}\", the build expects \"{expectedName}\"");
            return null;
        }

        var scene = new Scene(name);
        foreach (var o in record.Objects ?? [])
        {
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
            load.Fault(parentPath is null ? "(unnamed)" : parentPath + "/(unnamed)", "name", "expected the object's name as text");
            return null;
        }

        var obj = new SceneObject(nameEl.GetString()!);
        var path = parentPath is null ? obj.Name : parentPath + "/" + obj.Name;
        if (load.Record<ObjectRecord>(e, path, null) is not { } r)
        {
            return obj;
        }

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
        if (r.Sprite is { ValueKind: not JsonValueKind.Null } spriteEl)
        {
            load.Guard(() => sprite = ReadSprite(spriteEl), path, "sprite");
        }

        if (r.Sprite is not null || r.SortingOrder is not null)
        {
            var renderer = obj.AddRenderer(sprite, r.SortingOrder ?? 0);
            if (r.Color is { } color)
            {
                renderer.Color = color;
            }
        }
        else if (r.Color is not null)
        {
            load.Fault(path, "color", "a colour needs a sprite");
        }

        if (r.Collider is { } collider)
        {
            load.Guard(() => ReadCollider(load, obj, r.Sprite is null ? null : sprite, collider, path), path, "collider");
        }

        if (r.Audio is { } audio)
        {
            var source = obj.AddAudioSource();
            if (audio.Clip is { ValueKind: not JsonValueKind.Null } clip)
            {
                load.Guard(() => source.Clip = ReadClip(clip), path, "audio.clip");
            }

            source.Volume = audio.Volume ?? source.Volume;
            source.Enabled = audio.Enabled ?? source.Enabled;
        }

        if (r.Camera is { } c)
        {
            var cam = obj.AddCamera();
            cam.OrthographicSize = c.OrthographicSize ?? cam.OrthographicSize;
            cam.NearClipPlane = c.Near ?? cam.NearClipPlane;
            cam.FarClipPlane = c.Far ?? cam.FarClipPlane;
            cam.Rect = c.Viewport?.Rect ?? cam.Rect;
            cam.BackgroundColor = c.Background ?? cam.BackgroundColor;
        }

        foreach (var component in r.Components ?? [])
        {
            if (ReadComponent(load, path, component) is { } made)
            {
                obj.AddComponent(made);
            }
        }

        foreach (var child in r.Children ?? [])
        {
            if (ReadObject(load, child, path) is { } made)
            {
                obj.AddChild(made);
            }
        }

        return obj;
    }

    private static void ReadCollider(SceneLoad load, SceneObject obj, Sprite? sprite, JsonElement e, string path)
    {
        ColliderRecord box;
        if (e.ValueKind == JsonValueKind.True)
        {
            box = new ColliderRecord();
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            if (load.Record<ColliderRecord>(e, path, "collider") is not { } read)
            {
                return;
            }

            box = read;
        }
        else
        {
            throw new JsonException("expected true or {\"size\": [w, h], \"offset\": [x, y]}");
        }

        var size = box.Size;
        var offset = box.Offset ?? default;
        if (size is null)
        {
            if (sprite is null)
            {
                throw new JsonException("a collider without a size needs a sprite to take it from");
            }

            var (min, max) = sprite.LocalBounds;
            size = max - min;
            offset = box.Offset ?? (min + max) * 0.5f;
        }

        obj.AddCollider(size.Value, offset);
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
            load.Fault(path, "components", $"unknown component \"{typeName}\"");
            return null;
        }

        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is not ("type" or "fields"))
            {
                load.Fault(path, $"{typeName}.{p.Name}", "unknown field (component settings go in \"fields\")");
            }
        }

        var component = (Component)Activator.CreateInstance(type)!;
        if (e.TryGetProperty("fields", out var fields))
        {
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

    internal Sprite ReadSprite(JsonElement e)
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
            var r = e.Deserialize<SpriteRecord>(SceneJson.Options)!;
            asset = r.Path!;
            if (r.PixelsPerUnit is { } given)
            {
                ppu = given > 0 ? given : throw new JsonException("pixelsPerUnit must be above zero");
            }

            pivot = r.Pivot;
        }
        else
        {
            throw new JsonException($"expected a sprite path, got {SceneJson.Describe(e)}");
        }

        try
        {
            return Assets.Sprite(asset, ppu, pivot);
        }
        catch (AssetException x)
        {
            throw new JsonException(x.Message);
        }
        catch (IOException x)
        {
            throw new JsonException($"\"{asset}\" cannot be read ({x.Message})");
        }
    }

    internal AudioClip ReadClip(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw new JsonException($"expected a clip path, got {SceneJson.Describe(e)}");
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

    internal Font ReadFont(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw new JsonException($"expected a font path, got {SceneJson.Describe(e)}");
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

/// <summary>The faults and the pending object references of one file being loaded.</summary>
internal sealed class SceneLoad(string file)
{
    public List<string> Faults { get; } = new();

    /// <summary>References to objects, resolved once the whole tree is read.</summary>
    public List<Action<Scene>> Fixups { get; } = new();

    /// <summary>Records a fault naming the file, the object and the field.</summary>
    public void Fault(string? objectPath, string? field, string message)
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

        Faults.Add($"{where}: {message}");
    }

    /// <summary>Runs a read; a <see cref="JsonException"/> it throws becomes a fault of this object and field.</summary>
    public bool Guard(Action read, string? objectPath, string field)
    {
        try
        {
            read();
            return true;
        }
        catch (JsonException e)
        {
            var (inner, message) = Explain(e);
            Fault(objectPath, inner.Length == 0 ? field : field + "." + inner, message);
            return false;
        }
    }

    /// <summary>Reads a record of the schema; a fault (an unknown member, a wrong value) is recorded and null returned.</summary>
    public T? Record<T>(JsonElement e, string? objectPath, string? prefix)
        where T : class
    {
        try
        {
            return e.Deserialize<T>(SceneJson.Options);
        }
        catch (JsonException x)
        {
            var (field, message) = Explain(x);
            Fault(objectPath, prefix is null ? field : field.Length == 0 ? prefix : prefix + "." + field, message);
            return null;
        }
    }

    // System.Text.Json names the place of a fault by a JSON path ("$.camera.near", "$.colour"):
    // the field is that path without its root; an unknown member's own message is replaced.
    private static (string Field, string Message) Explain(JsonException e)
    {
        var field = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : string.Empty;
        var message = e.Message;
        const string Unmapped = "could not be mapped to any .NET member";
        if (message.Contains(Unmapped, StringComparison.Ordinal))
        {
            var start = message.IndexOf('\'') + 1;
            var end = start > 0 ? message.IndexOf('\'', start) : -1;
            var member = end > start ? message[start..end] : "?";
            if (!field.EndsWith(member, StringComparison.Ordinal))
            {
                field = field.Length == 0 ? member : field + "." + member;
            }

            message = "unknown field";
        }

        return (field, message);
    }
}
