using System.Numerics;

namespace Sorenda.Host;

/// <summary>A normalised or pixel rectangle (x, y, width, height).</summary>
public record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>The unit rectangle (0, 0, 1, 1).</summary>
    public static RectF Unit => new(0, 0, 1, 1);

    /// <summary>Whether the point lies inside (edges included).</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>
/// An orthographic camera looking along its object's +z axis. Viewport coordinates run from
/// (0, 0) at the bottom left of the camera's rectangle to (1, 1) at its top right; screen
/// coordinates are pixels with the origin at the top left of the window, y down.
/// </summary>
public sealed class Camera
{
    internal Camera(SceneObject owner) => Owner = owner;

    /// <summary>The object carrying the camera.</summary>
    public SceneObject Owner { get; }

    private float _orthographicSize = 5f;
    private RectF _rect = RectF.Unit;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            _orthographicSize = value;
            Owner.Scene?.TransformChanged();
        }
    }

    /// <summary>Distance in front of the camera where drawing starts.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance in front of the camera where drawing ends.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The normalised viewport rectangle on the screen.</summary>
    public RectF Rect
    {
        get => _rect;
        set
        {
            _rect = value;
            Owner.Scene?.TransformChanged();
        }
    }

    /// <summary>Colour the viewport is cleared to.</summary>
    public Color BackgroundColor
    {
        get => _background;
        set
        {
            if (_background != value)
            {
                _background = value;
                Owner.Scene?.LookChanged();
            }
        }
    }

    private Color _background = new(0.19f, 0.3f, 0.47f);

    /// <summary>Screen size used for conversions: the game's screen, or the design size outside a game.</summary>
    public (int Width, int Height) ScreenSize =>
        Owner.Scene?.Game is { } g ? (g.Screen.Width, g.Screen.Height) : (1280, 800);

    /// <summary>The viewport in screen pixels (origin top left).</summary>
    public RectF PixelRect
    {
        get
        {
            var (w, h) = ScreenSize;
            var r = Rect;
            var x0 = Math.Clamp(r.X, 0, 1);
            var y0 = Math.Clamp(r.Y, 0, 1);
            var x1 = Math.Clamp(r.X + r.Width, 0, 1);
            var y1 = Math.Clamp(r.Y + r.Height, 0, 1);
            return new RectF(x0 * w, (1 - y1) * h, (x1 - x0) * w, (y1 - y0) * h);
        }
    }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height <= 0 ? 1f : p.Width / p.Height;
        }
    }

    /// <summary>A viewport point (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var halfH = OrthographicSize;
        var halfW = halfH * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, viewport.Z);
        return Vector3.Transform(local, Owner.Rotation) + Owner.Position;
    }

    /// <summary>A world point to a viewport point (z: distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var halfH = OrthographicSize;
        var halfW = halfH * Aspect;
        var local = Vector3.Transform(world - Owner.Position, Quaternion.Inverse(Owner.Rotation));
        return new Vector3((local.X / (2f * halfW)) + 0.5f, (local.Y / (2f * halfH)) + 0.5f, local.Z);
    }

    /// <summary>A screen point (pixels, top left origin; z: distance) to a viewport point.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var (_, h) = ScreenSize;
        var p = PixelRect;
        var fromBottom = h - screen.Y;
        var bottom = h - (p.Y + p.Height);
        return new Vector3(
            p.Width <= 0 ? 0 : (screen.X - p.X) / p.Width,
            p.Height <= 0 ? 0 : (fromBottom - bottom) / p.Height,
            screen.Z);
    }

    /// <summary>A viewport point to a screen point (pixels, top left origin).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + (viewport.X * p.Width), p.Y + ((1 - viewport.Y) * p.Height), viewport.Z);
    }

    /// <summary>A screen point (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A world point to a screen point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
}
