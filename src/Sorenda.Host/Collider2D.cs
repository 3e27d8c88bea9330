using System.Numerics;

namespace Sorenda.Host;

/// <summary>A box collider in its object's local space; it follows the world transform.</summary>
public sealed class Collider2D
{
    internal Collider2D(SceneObject owner) => Owner = owner;

    /// <summary>The object the collider belongs to.</summary>
    public SceneObject Owner { get; }

    private Vector2 _size;
    private Vector2 _offset;
    private bool _enabled = true;

    /// <summary>Size of the box in local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            Owner.Scene?.TransformChanged();
        }
    }

    /// <summary>Centre of the box in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Owner.Scene?.TransformChanged();
        }
    }

    /// <summary>Switched off colliders are never hit.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Owner.Scene?.TransformChanged();
        }
    }

    /// <summary>The world point at the centre of the box.</summary>
    public Vector3 WorldCentre => Vector3.Transform(new Vector3(Offset, 0), Owner.WorldMatrix);

    /// <summary>
    /// The smallest screen rectangle (pixels, origin top left) holding the box as the camera
    /// shows it; empty at a collapsed transform.
    /// </summary>
    public RectF ScreenBounds(Camera camera)
    {
        var m = Owner.WorldMatrix;
        var half = Size * 0.5f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var local = Offset + new Vector2((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y);
            var s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(local, 0), m));
            minX = MathF.Min(minX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X);
            maxY = MathF.Max(maxY, s.Y);
        }

        return float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(minY) && float.IsFinite(maxY)
            ? new RectF(minX, minY, maxX - minX, maxY - minY)
            : default;
    }

    /// <summary>Whether the world point lies inside the box. A collapsed transform (zero scale) contains nothing.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var m = Owner.WorldMatrix;
        var affine = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (!Matrix3x2.Invert(affine, out var inverse))
        {
            return false;
        }

        var det = (affine.M11 * affine.M22) - (affine.M12 * affine.M21);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var local = Vector2.Transform(worldPoint, inverse) - Offset;
        var half = Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }
}
