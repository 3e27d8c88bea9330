using System.Buffers.Binary;
using System.Numerics;

namespace Sorenda.Host;

/// <summary>Sprites and clips of the content folder, read once and cached by path.</summary>
public sealed class AssetStore
{
    /// <summary>Pixels per world unit of sprites that do not say otherwise: pictures are drawn at twice the size they are shown.</summary>
    public const float DefaultPixelsPerUnit = 160f;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly string _rootFull;
    private int _voicesSeen;

    /// <summary>Uses the given content folder.</summary>
    public AssetStore(string root)
    {
        Root = root;
        _rootFull = Path.GetFullPath(root);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Family recordings that replace the clips of their names; none unless set.</summary>
    public IFamilyVoices Voices { get; set; } = NoFamilyVoices.Instance;

    /// <summary>The full file path of an asset path, refusing paths that leave the content folder.</summary>
    public string FullPath(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || Path.IsPathRooted(assetPath))
        {
            throw new AssetException($"\"{assetPath}\" is not a path inside the content folder");
        }

        var full = Path.GetFullPath(Path.Combine(_rootFull, assetPath));
        if (!full.StartsWith(_rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new AssetException($"\"{assetPath}\" is not a path inside the content folder");
        }

        return full;
    }

    /// <summary>Whether the asset exists.</summary>
    public bool Exists(string assetPath)
    {
        try
        {
            return File.Exists(FullPath(assetPath));
        }
        catch (AssetException)
        {
            return false;
        }
    }

    /// <summary>A sprite from a PNG file; its pixel size comes from the file's header.</summary>
    public Sprite Sprite(string assetPath, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        var key = FormattableString.Invariant($"{assetPath}|{pixelsPerUnit}|{p.X}|{p.Y}");
        if (_sprites.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var file = FullPath(assetPath);
        if (!File.Exists(file))
        {
            throw new AssetException($"no such asset \"{assetPath}\"");
        }

        int w, h;
        try
        {
            (w, h) = ReadPngSize(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"sprite \"{assetPath}\" cannot be read ({e.Message.Replace(file, assetPath, StringComparison.Ordinal)})");
        }

        var sprite = new Sprite(Path.GetFileNameWithoutExtension(assetPath), assetPath, w, h, pixelsPerUnit, p);
        _sprites[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// A clip from a WAV or Ogg Vorbis file; its length comes from the file. Where the family has
    /// recorded the clip of that name, the recording plays instead, with its own length.
    /// </summary>
    public AudioClip Clip(string assetPath)
    {
        if (Voices.Generation != _voicesSeen)
        {
            // A recording was made, replaced or removed: every clip is looked up again.
            _clips.Clear();
            _voicesSeen = Voices.Generation;
        }

        if (_clips.TryGetValue(assetPath, out var cached))
        {
            return cached;
        }

        var file = FullPath(assetPath);
        if (!File.Exists(file))
        {
            throw new AssetException($"no such asset \"{assetPath}\"");
        }

        float length;
        try
        {
            length = AudioClip.ReadLength(file);
        }
        catch (InvalidDataException e)
        {
            throw new AssetException($"clip \"{assetPath}\" cannot be read: {e.Message.Replace(file, assetPath, StringComparison.Ordinal)}");
        }

        var name = Path.GetFileNameWithoutExtension(assetPath);
        var clip = Voices.Find(name) is { } family
            ? new AudioClip(name, assetPath, family.Length, family.File)
            : new AudioClip(name, assetPath, length);
        _clips[assetPath] = clip;
        return clip;
    }

    /// <summary>A font below the content's fonts folder (TrueType or OpenType).</summary>
    public Font Font(string assetPath)
    {
        var normal = assetPath.Replace('\\', '/');
        if (!normal.StartsWith("fonts/", StringComparison.Ordinal) || normal.IndexOf('/', "fonts/".Length) >= 0
            || !(normal.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || normal.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
        {
            throw new AssetException($"\"{assetPath}\" is not a font of the fonts folder (fonts/NAME.ttf)");
        }

        if (!File.Exists(FullPath(assetPath)))
        {
            throw new AssetException($"no such asset \"{assetPath}\"");
        }

        return new Font(Path.GetFileNameWithoutExtension(normal), normal);
    }

    /// <summary>Width and height from a PNG file's header.</summary>
    public static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var s = File.OpenRead(file))
        {
            if (s.Read(head) != 24)
            {
                throw new AssetException($"\"{Path.GetFileName(file)}\" is not a PNG file");
            }
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8))
        {
            throw new AssetException($"\"{Path.GetFileName(file)}\" is not a PNG file");
        }

        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        if (w <= 0 || h <= 0)
        {
            throw new AssetException($"\"{Path.GetFileName(file)}\" has no pixels");
        }

        return (w, h);
    }
}

/// <summary>An asset that is missing or cannot be read.</summary>
public sealed class AssetException(string message) : Exception(message);
