using System.Numerics;

namespace Sorenda.Host;

/// <summary>A picture: a texture file, its pixel size, pixels per world unit and pivot.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite description; the texture itself is decoded by the backend.</summary>
    public Sprite(string name, string path, int pixelWidth, int pixelHeight, float pixelsPerUnit, Vector2 pivot)
    {
        Name = name;
        Path = path;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
    }

    /// <summary>The asset's name: its file name without extension.</summary>
    public string Name { get; }

    /// <summary>The asset path below the content folder.</summary>
    public string Path { get; }

    /// <summary>Width of the texture in pixels.</summary>
    public int PixelWidth { get; }

    /// <summary>Height of the texture in pixels.</summary>
    public int PixelHeight { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Pivot in normalised sprite coordinates ((0,0) bottom left, (0.5,0.5) centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    /// <summary>The rectangle the sprite covers in its object's local space.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return (min, min + size);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>Draws a sprite with its object's world transform.</summary>
public sealed class SpriteRenderer
{
    internal SpriteRenderer(SceneObject owner) => Owner = owner;

    /// <summary>The object drawn.</summary>
    public SceneObject Owner { get; }

    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                Owner.Scene?.LookChanged();
            }
        }
    }

    private Sprite? _sprite;

    /// <summary>Higher orders are drawn later, on top, and win the hit test.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                Owner.Scene?.Invalidate();
            }
        }
    }

    private int _sortingOrder;

    /// <summary>Tint multiplied with the texture.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                Owner.Scene?.LookChanged();
            }
        }
    }

    private Color _color = Color.White;

    /// <summary>Switched off renderers draw nothing.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Owner.Scene?.LookChanged();
            }
        }
    }

    private bool _enabled = true;
}
