using System.Numerics;

namespace Sorenda.Host;

/// <summary>Sprites and clips of the content folder, read once and cached by path.</summary>
public sealed class AssetStore
{
    /// <summary>Pixels per world unit of sprites that do not say otherwise: pictures are drawn at twice the size they are shown.</summary>
    public const float DefaultPixelsPerUnit = 160f;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _spritePaths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _fontPaths = new(StringComparer.Ordinal);
    private readonly string _rootFull;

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

    /// <summary>The clips' lengths as the content tools wrote them (none unless set): a clip listed with its file's size and bytes is not decoded for its length.</summary>
    public ClipLengths Lengths { get; set; } = ClipLengths.Empty;

    /// <summary>The asset paths of every picture read so far.</summary>
    public IReadOnlyCollection<string> SpritePaths => _spritePaths;

    /// <summary>The asset paths of every clip read so far.</summary>
    public IReadOnlyCollection<string> ClipPaths => _clips.Keys;

    /// <summary>The asset paths of every font named so far.</summary>
    public IReadOnlyCollection<string> FontPaths => _fontPaths;

    /// <summary>The full file path of an asset path, refusing paths that leave the content folder.</summary>
    public string FullPath(string assetPath)
    {
        // A control character (a NUL above all) is in no file name of the content.
        if (string.IsNullOrWhiteSpace(assetPath) || assetPath.Any(char.IsControl))
        {
            throw new AssetException($"\"{Escaped(assetPath)}\" is not a path inside the content folder");
        }

        string full;
        try
        {
            full = Path.IsPathRooted(assetPath) ? string.Empty : Path.GetFullPath(Path.Combine(_rootFull, assetPath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = string.Empty;
        }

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

        var header = PngHeader.ReadFile(FullPath(assetPath), assetPath);
        var sprite = new Sprite(Path.GetFileNameWithoutExtension(assetPath), assetPath, header.Width, header.Height, pixelsPerUnit, p);
        _sprites[key] = sprite;
        _spritePaths.Add(assetPath);
        return sprite;
    }

    /// <summary>
    /// A clip from a WAV or Ogg Vorbis file; its length comes from <see cref="Lengths"/> where the
    /// table lists the file with its size and bytes, else from the file's headers. Where the family has
    /// recorded the clip of that name, the recording plays instead, with its own length; the clip
    /// follows the recordings as they are made, replaced or removed.
    /// </summary>
    public AudioClip Clip(string assetPath)
    {
        if (_clips.TryGetValue(assetPath, out var cached))
        {
            return cached;
        }

        var file = FullPath(assetPath);
        var bytes = ContentFile.CheckedLength(file, assetPath, AudioClip.MaxFileBytes);
        float length;
        try
        {
            length = Lengths.Find(assetPath, file, bytes) ?? AudioClip.ReadLength(file);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"clip \"{assetPath}\" cannot be read: {e.Message.Replace(file, assetPath, StringComparison.Ordinal)}");
        }

        var name = Path.GetFileNameWithoutExtension(assetPath);
        var clip = Voices.Available ? new AudioClip(name, assetPath, length, Voices) : new AudioClip(name, assetPath, length);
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

        ContentFile.CheckedLength(FullPath(assetPath), assetPath, Host.Font.MaxFileBytes);
        _fontPaths.Add(normal);
        return new Font(Path.GetFileNameWithoutExtension(normal), normal);
    }

    /// <summary>A path as a message may show it: control characters written as \u escapes.</summary>
    private static string Escaped(string path) =>
        string.Concat(path.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}

/// <summary>An asset that is missing or cannot be read.</summary>
public sealed class AssetException(string message) : Exception(message);
