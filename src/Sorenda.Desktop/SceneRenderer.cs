using System.Numerics;
using Raylib_cs;
using Sorenda.Host;
using HostColor = Sorenda.Host.Color;
using RlColor = Raylib_cs.Color;

namespace Sorenda.Desktop;

/// <summary>
/// Draws a scene through its main camera: black over the whole window, the camera's background
/// in its viewport, then every sprite renderer in draw order, clipped to the viewport.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Func<string, string> _fullPath;

    /// <summary>
    /// Draws sprites whose asset paths <paramref name="fullPath"/> turns into files, keeping their
    /// textures at <paramref name="textureScale"/> of the pictures' pixel size.
    /// </summary>
    public SceneRenderer(Func<string, string> fullPath, Action<string> log, float textureScale = 1f)
    {
        _fullPath = fullPath;
        _log = log;
        TextureScale = Math.Clamp(textureScale, MinTextureScale, 1f);
    }

    /// <summary>Height in pixels of the pictures drawn across the whole view of the game's cameras (10 units of 160 pixels).</summary>
    public const float DesignPictureHeight = 1600f;

    /// <summary>The smallest scale textures are kept at.</summary>
    public const float MinTextureScale = 0.25f;

    /// <summary>How much of each picture's pixels its texture keeps.</summary>
    public float TextureScale { get; }

    /// <summary>
    /// The texture scale for a monitor. The pictures are made at twice the design screen's size,
    /// sharp on a screen 1600 pixels high. The game's cameras show 10 units from bottom to top and
    /// their view is never taller than the window, so a world unit never covers more than a tenth
    /// of the monitor's height, even fullscreen: textures keep only as many pixels as the monitor
    /// can show, which saves most of their memory on common screens. 1 when the monitor is not known.
    /// </summary>
    public static float TextureScaleFor(int monitorHeight) =>
        monitorHeight <= 0 ? 1f : Math.Clamp(monitorHeight / DesignPictureHeight, MinTextureScale, 1f);

    /// <summary>
    /// Loads the textures of what a new scene shows at once and lets go of those only the old one
    /// needed. Pictures of objects that start switched off (a panel that slides in later) load
    /// when they are first drawn, so they cost no memory until then.
    /// </summary>
    public void SceneLoaded(Scene scene)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in scene.ActiveObjects())
        {
            if (o.Renderer is { Enabled: true, Sprite: { } sprite })
            {
                wanted.Add(sprite.Path);
            }
        }

        foreach (var path in _textures.Keys.Where(p => !wanted.Contains(p)).ToList())
        {
            Raylib.UnloadTexture(_textures[path]);
            _textures.Remove(path);
        }

        foreach (var path in wanted)
        {
            TextureOf(path);
        }

        NativeMemory.Trim();
    }

    /// <summary>Draws the scene into a window of the given size.</summary>
    public void Draw(Scene? scene, int width, int height)
    {
        Raylib.ClearBackground(RlColor.Black);
        var camera = scene?.MainCamera;
        if (scene is null || camera is null)
        {
            return;
        }

        var view = camera.PixelRect;
        var x0 = (int)MathF.Round(view.X);
        var y0 = (int)MathF.Round(view.Y);
        var x1 = (int)MathF.Round(view.X + view.Width);
        var y1 = (int)MathF.Round(view.Y + view.Height);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        Raylib.DrawRectangle(x0, y0, x1 - x0, y1 - y0, ToRaylib(camera.BackgroundColor));
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        foreach (var renderer in scene.DrawList)
        {
            if (renderer.Enabled && renderer.Sprite is { } sprite && TextureOf(sprite.Path) is { } texture)
            {
                DrawSprite(camera, renderer, sprite, texture);
            }
        }

        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The four screen corners of a sprite: its local rectangle through the object's world matrix
    /// and the camera. Order: top left, bottom left, bottom right, top right of the picture, so a
    /// mirrored or turned object shows its picture mirrored or turned.
    /// </summary>
    public static void ScreenCorners(Camera camera, Matrix4x4 world, Sprite sprite, Span<Vector2> corners)
    {
        var (min, max) = sprite.LocalBounds;
        corners[0] = Project(camera, world, new Vector3(min.X, max.Y, 0));
        corners[1] = Project(camera, world, new Vector3(min.X, min.Y, 0));
        corners[2] = Project(camera, world, new Vector3(max.X, min.Y, 0));
        corners[3] = Project(camera, world, new Vector3(max.X, max.Y, 0));
    }

    /// <summary>A host colour as bytes.</summary>
    public static RlColor ToRaylib(HostColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _textures.Clear();
    }

    private static Vector2 Project(Camera camera, Matrix4x4 world, Vector3 local)
    {
        var p = camera.WorldToScreenPoint(Vector3.Transform(local, world));
        return new Vector2(p.X, p.Y);
    }

    private static void DrawSprite(Camera camera, SpriteRenderer renderer, Sprite sprite, Texture2D texture)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenCorners(camera, renderer.Owner.WorldMatrix, sprite, c);
        var tint = ToRaylib(renderer.Color);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(c[0].X, c[0].Y);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(c[1].X, c[1].Y);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(c[2].X, c[2].Y);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(c[3].X, c[3].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Texture2D? TextureOf(string path)
    {
        if (_textures.TryGetValue(path, out var t))
        {
            return t;
        }

        if (_failed.Contains(path))
        {
            return null;
        }

        var image = Raylib.LoadImage(_fullPath(path));
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            _failed.Add(path);
            _log($"Cannot load the picture \"{path}\"; it is not drawn.");
            return null;
        }

        var w = Math.Max(1, (int)MathF.Round(image.Width * TextureScale));
        var h = Math.Max(1, (int)MathF.Round(image.Height * TextureScale));
        if (w < image.Width && h < image.Height)
        {
            Raylib.ImageResize(ref image, w, h);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            _failed.Add(path);
            _log($"Cannot load the picture \"{path}\"; it is not drawn.");
            return null;
        }

        // The quad's texture coordinates run 0 to 1, so a texture kept smaller draws the same.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[path] = texture;
        return texture;
    }
}
