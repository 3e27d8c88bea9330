using System.Numerics;
using Raylib_cs;
using Sorenda.Desktop.Drawing;
using Sorenda.Host;
using HostColor = Sorenda.Host.Color;
using RlColor = Raylib_cs.Color;

namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Draws a scene through its main camera: black over the whole window, the camera's background
/// in its viewport, then every sprite renderer in draw order, clipped to the viewport. The
/// picture is kept between frames, so a frame draws again only what changed. The textures of the
/// scenes shown last stay within <see cref="CacheBudgetBytes"/>, so going back shows at once, and
/// the pictures of the scene coming next are decoded off the frame loop (<see cref="Prepare"/>).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Texture memory kept for pictures the scene on show does not draw (the scenes shown before it).</summary>
    public const long CacheBudgetBytes = 32L << 20;

    private readonly Dictionary<string, Held> _textures = new(StringComparer.Ordinal);
    private readonly PreparedPictures _prepared;

    // Copies of the pictures on show at the size they are shown at now (sharper once the window
    // has grown past the scale they were decoded at, smaller once fitted to their drawn size),
    // decoded on the workers, the paths still to come from there, and whether to look for more.
    private readonly PreparedPictures _sharper;
    private readonly List<string> _sharpening = new();
    private bool _blurry;
    private readonly Queue<string> _pending = new();
    private int _sceneSerial;
    private float _sceneScale;
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Func<string, string> _fullPath;
    private RenderTexture2D? _layer;
    private Scene? _scene;
    private PixelRect _window;

    // The frame's sprites in draw order, with where they are on the screen (Collect).
    private readonly List<DrawnSprite> _drawn = new();
    private bool _noLayer;

    /// <summary>
    /// Draws sprites whose asset paths <paramref name="fullPath"/> turns into files, keeping their
    /// textures at <paramref name="textureScale"/> of the pictures' pixel size. With
    /// <paramref name="keepLayer"/> the scene's picture is kept in a layer between frames;
    /// without, each region shown is drawn straight into the window (whose back buffer keeps it).
    /// </summary>
    public SceneRenderer(Func<string, string> fullPath, Action<string> log, float textureScale = 1f, bool keepLayer = true, PreparedPictures? prepared = null)
    {
        _fullPath = fullPath;
        _log = log;
        TextureScale = Math.Clamp(textureScale, MinTextureScale, 1f);
        _noLayer = !keepLayer;
        _sceneScale = TextureScale;
        _prepared = prepared ?? NewPreparation(fullPath);
        _sharper = NewPreparation(fullPath);
    }

    /// <summary>
    /// A sprite as the frame draws it: its screen corners, their bounds, and the largest share of
    /// its picture's size it is drawn at (the longer of its sides' stretch).
    /// </summary>
    private readonly record struct DrawnSprite(SpriteRenderer Renderer, Sprite Sprite, Quad Quad, PixelRect Bounds, float Share);

    /// <summary>A texture, the scale it was decoded at and what it costs, with the scene that last drew it.</summary>
    private sealed class Held(Texture2D texture, float scale, bool opaque = false)
    {
        public Texture2D Texture { get; } = texture;

        // Every texel is fully opaque (false when not known).
        public bool Opaque { get; } = opaque;

        public float Scale { get; } = scale;

        public long Bytes { get; } = (long)texture.Width * texture.Height * 4;

        public int LastScene { get; set; }

        // The largest share of the picture's size it was drawn at in the scene on show (0: not drawn).
        public float Drawn { get; set; }

        // The scale it is kept at for the size it is drawn at, below the view's (null: the view's).
        public float? Fit { get; set; }

        // The flat runs of its rows, read back once when first asked for.
        public FlatRows? Rows { get; set; }

        public bool RowsRead { get; set; }
    }

    /// <summary>Textures larger than this (in texels) are not read back for their flat runs.</summary>
    public const int MaxFlatRowsTexels = 1 << 20;

    /// <summary>
    /// The flat runs of the rows of a sprite's texture as it is drawn now (null: not loaded, too
    /// large, or not 8-bit RGBA), read back from the texture the first time they are asked for.
    /// </summary>
    public FlatRows? FlatRowsOf(Sprite sprite)
    {
        if (!_textures.TryGetValue(sprite.Path, out var held))
        {
            return null;
        }

        if (!held.RowsRead)
        {
            held.RowsRead = true;
            var t = held.Texture;
            if (t.Format == PixelFormat.UncompressedR8G8B8A8 && t.Width > 2 && t.Height > 0 && (long)t.Width * t.Height <= MaxFlatRowsTexels)
            {
                var image = Raylib.LoadImageFromTexture(t);
                try
                {
                    if (image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Width == t.Width && image.Height == t.Height)
                    {
                        held.Rows = FlatRows.Of(new ReadOnlySpan<uint>(image.Data, image.Width * image.Height), image.Width, image.Height);
                    }
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
        }

        return held.Rows;
    }

    /// <summary>Bytes of texture memory held now, for the scene on show and the cache.</summary>
    public long TextureBytes => _textures.Values.Sum(h => h.Bytes);

    /// <summary>Textures made so far (a picture loaded again after it was let go counts again).</summary>
    public int TexturesMade { get; private set; }

    /// <summary>Told of each picture decoded on the frame loop, not taken from a preparation (tests listen).</summary>
    internal Action<string>? DecodingOnLoop { get; set; }

    /// <summary>The asset paths of the pictures held as textures.</summary>
    public IReadOnlyCollection<string> TexturePaths => _textures.Keys;

    /// <summary>The preparation of the next scene's pictures (tests look at it).</summary>
    internal PreparedPictures Prepared => _prepared;

    /// <summary>The scale a picture's texture keeps of its size (null: no texture of it is held).</summary>
    public float? ScaleOf(string path) => _textures.TryGetValue(path, out var held) ? held.Scale : null;

    /// <summary>Whether sharper copies of pictures on show are being decoded (tests wait for them).</summary>
    internal bool Sharpening => _sharpening.Count > 0 || _blurry;

    /// <summary>
    /// Starts decoding, off the frame loop, the pictures the scene file <paramref name="sceneFile"/>
    /// (a full path) names and that have no texture yet, at <paramref name="viewScale"/> of their
    /// size (see <see cref="ViewScaleFor"/>; at most <see cref="TextureScale"/>); the scene's load
    /// takes them from there.
    /// </summary>
    public void Prepare(string scene, string sceneFile, float viewScale) =>
        _prepared.Prepare(scene, sceneFile, _textures.Keys.ToHashSet(StringComparer.Ordinal), Math.Clamp(viewScale, MinTextureScale, TextureScale));

    /// <summary>
    /// Lets go of the pictures prepared for <paramref name="shown"/>, the scene on show, that it has
    /// not taken (it has drawn what it shows); those of a scene coming next stay.
    /// </summary>
    public void DropPrepared(string shown)
    {
        if (_prepared.Scene == shown)
        {
            _prepared.Drop();
        }
    }

    /// <summary>Height in pixels of the pictures drawn across the whole view of the game's cameras (10 units of 160 pixels).</summary>
    public const float DesignPictureHeight = 1600f;

    /// <summary>The overlay whose pulses draw objects larger for a moment (null: none).</summary>
    public OverlayLayer? Overlay { get; set; }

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

    /// <summary>Steps of the scale a window's textures are decoded at: a window dragged taller decodes its pictures again every few dozen pixels, not at every one.</summary>
    public const float ViewScaleStep = 1f / 40;

    /// <summary>
    /// The scale a view of this height (a camera's viewport in the window, in pixels) shows
    /// pictures at, for the same reason as <see cref="TextureScaleFor"/>, rounded up to a
    /// <see cref="ViewScaleStep"/>: a new scene's textures keep that much, and a window grown past
    /// it decodes them again, sharper (<see cref="Sharpen"/>). 1 when the height is not known.
    /// </summary>
    public static float ViewScaleFor(float viewHeight)
    {
        if (!(viewHeight > 0))
        {
            return 1f;
        }

        var steps = MathF.Ceiling((viewHeight / DesignPictureHeight / ViewScaleStep) - 1e-3f);
        return Math.Clamp(steps * ViewScaleStep, MinTextureScale, 1f);
    }

    /// <summary>
    /// Makes ready for a new scene: the textures of what it shows at once load as its first frame
    /// draws them or soon after (<see cref="LoadPending"/>); of the rest, those drawn most lately
    /// stay within <see cref="CacheBudgetBytes"/> (the leaving scene's own only with
    /// <paramref name="keepLeaving"/>: a splash is not shown again) and the others are let go.
    /// Pictures of objects that start switched off, or outside the camera's view (a panel that
    /// slides in later), load when they are first drawn, so they cost no memory until then.
    /// New textures keep <paramref name="viewScale"/> of their pictures' size (the window's, see
    /// <see cref="ViewScaleFor"/>; at most <see cref="TextureScale"/>, which null stands for).
    /// Textures the scene shows that are held already stay as they are: those decoded smaller
    /// are decoded again, sharper, on the workers (<see cref="Sharpen"/>).
    /// </summary>
    public void SceneLoaded(Scene scene, bool keepLeaving = true, float? viewScale = null)
    {
        _sceneScale = viewScale is { } own ? Math.Clamp(own, MinTextureScale, TextureScale) : TextureScale;
        if (_prepared.Scene != scene.Name)
        {
            _prepared.Drop();
        }

        // What the last scene was sharpening may be let go here; this scene's own is looked at
        // afresh, and so are the sizes its pictures are drawn at.
        _sharper.Drop();
        _sharpening.Clear();
        foreach (var held in _textures.Values)
        {
            held.Drawn = 0;
            held.Fit = null;
        }

        var leaving = _sceneSerial;
        _sceneSerial++;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        var camera = scene.MainCamera;
        var viewport = camera is null ? default : ViewportOf(camera);
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var o in scene.ActiveObjects())
        {
            if (o.Renderer is not { Enabled: true, Sprite: { } sprite })
            {
                continue;
            }

            if (camera is not null && !viewport.IsEmpty)
            {
                ScreenCorners(camera, o.WorldMatrix, sprite, c);
                if (!new Quad(c[0], c[1], c[2], c[3]).Bounds.Touches(viewport))
                {
                    continue;
                }
            }

            wanted.Add(sprite.Path);
        }

        // The pictures its preparation found held are the scene's own too, though its load may not
        // see them drawn at once (those its components switch to as it begins): they stay.
        if (_prepared.Scene == scene.Name)
        {
            wanted.UnionWith(_prepared.Held.Where(_textures.ContainsKey));
        }

        // What the first frame draws loads as it is drawn; the rest of what shows at the start,
        // a picture a frame after that (LoadPending), so the first frame waits for nothing it
        // does not show.
        _pending.Clear();
        foreach (var path in wanted)
        {
            if (_textures.TryGetValue(path, out var held))
            {
                // Shown at once as it is; one decoded for a smaller window or drawn size is sharpened.
                held.LastScene = _sceneSerial;
                _blurry |= held.Scale < _sceneScale;
                continue;
            }

            _pending.Enqueue(path);
        }

        // The cache: the pictures drawn most lately first, while they fit (of those drawn as
        // lately, in the dictionary's order); those decoded for a smaller window than this one go
        // (they would have to be decoded again to be shown). A plain sort, not the query it was:
        // the query's code over the dictionary's pairs is not compiled ahead and cost the first
        // scene's load a millisecond of compiling.
        long kept = 0;
        var others = new List<(string Path, Held Held, int Order)>();
        foreach (var (path, held) in _textures)
        {
            if (!wanted.Contains(path))
            {
                others.Add((path, held, others.Count));
            }
        }

        others.Sort(static (a, b) => a.Held.LastScene != b.Held.LastScene ? b.Held.LastScene.CompareTo(a.Held.LastScene) : a.Order.CompareTo(b.Order));
        foreach (var (path, held, _) in others)
        {
            if ((keepLeaving || held.LastScene != leaving) && held.Scale >= _sceneScale && kept + held.Bytes <= CacheBudgetBytes)
            {
                kept += held.Bytes;
                continue;
            }

            Raylib.UnloadTexture(held.Texture);
            _textures.Remove(path);
        }

        NativeMemory.Trim();
    }

    /// <summary>Whether pictures the scene showed at its start are still to be loaded.</summary>
    public bool Pending => _pending.Count > 0;

    /// <summary>
    /// Loads up to <paramref name="count"/> of the pictures the scene showed at its start and no
    /// frame has drawn yet (a quiz's other pages): after a frame is presented, so that a page
    /// shown later needs no decoding then.
    /// </summary>
    public void LoadPending(int count)
    {
        while (count-- > 0 && _pending.TryDequeue(out var path))
        {
            if (_textures.ContainsKey(path))
            {
                count++;
                continue;
            }

            TextureOf(path);
        }
    }

    /// <summary>
    /// Brings the scene's picture up to date for a window of the given size. The picture is kept
    /// in a layer of the window's size and drawn again only where <paramref name="plan"/> says it
    /// changed (all of it when the plan asks, or when the layer is new), sprites outside those
    /// regions skipped. Call it between the window's begin and end of drawing. Without a layer
    /// there is nothing to do here: <see cref="Show"/> draws.
    /// </summary>
    public void Update(Scene? scene, int width, int height, RedrawPlan plan)
    {
        _scene = scene;
        var window = new PixelRect(0, 0, width, height);
        _window = window;
        Collect(scene);
        var fresh = EnsureLayer(width, height);
        if (_layer is not { } layer || !(plan.WholeScene || fresh || plan.Regions.Count > 0))
        {
            return;
        }

        Raylib.BeginTextureMode(layer);
        if (plan.WholeScene || fresh)
        {
            DrawRegion(scene, window);
        }
        else
        {
            for (var i = 0; i < plan.Regions.Count; i++)
            {
                DrawRegion(scene, plan.Regions[i].Intersect(window));
            }
        }

        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Puts a region of the scene's picture into the window, as it is (without a layer: draws it
    /// there, with the sprites where this frame's <see cref="Update"/> found them).
    /// </summary>
    public void Show(PixelRect region)
    {
        if (_layer is not { } layer)
        {
            DrawRegion(_scene, region);
            return;
        }

        // The layer's pixels as they are, alpha included: no blending. Its rows run bottom up.
        var source = new Rectangle(region.Left, layer.Texture.Height - region.Bottom, region.Width, -region.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(layer.Texture, source, new Vector2(region.Left, region.Top), RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The frame's sprites in draw order with their screen corners and the share of their
    /// picture's size they are drawn at, worked out once for all the regions the frame draws (the
    /// camera's projection of four corners a sprite, which the regions' cover test and drawing
    /// would otherwise each repeat for every sprite).
    /// </summary>
    private void Collect(Scene? scene)
    {
        _drawn.Clear();
        if (scene?.MainCamera is not { } camera)
        {
            return;
        }

        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var renderer in scene.DrawList)
        {
            if (renderer.Enabled && renderer.Sprite is { } sprite)
            {
                ScreenCorners(camera, Overlay?.DrawMatrix(renderer.Owner) ?? renderer.Owner.WorldMatrix, sprite, c);
                var quad = new Quad(c[0], c[1], c[2], c[3]);
                var share = MathF.Max(Vector2.Distance(quad.A, quad.D) / Math.Max(1, sprite.PixelWidth), Vector2.Distance(quad.A, quad.B) / Math.Max(1, sprite.PixelHeight));
                _drawn.Add(new DrawnSprite(renderer, sprite, quad, quad.Bounds, share));
            }
        }
    }

    /// <summary>
    /// Draws one region of the scene: the bands' colour (black without a camera) where it is
    /// outside the viewport, the camera's background where it meets the viewport, then, clipped
    /// to both, the sprites that reach into it, in draw order.
    /// </summary>
    private void DrawRegion(Scene? scene, PixelRect region)
    {
        if (region.IsEmpty)
        {
            return;
        }

        var camera = scene?.MainCamera;
        var clip = camera is null ? default : ViewportOf(camera).Intersect(region);
        var background = camera is null ? RlColor.Black : ToRaylib(camera.BackgroundColor);
        var bands = camera is null ? RlColor.Black : BandColour(background);
        if (region == _window)
        {
            // The whole window (the first frame at a new size among others): a clear, which
            // reaches every pixel of the buffer whatever the size the drawing still assumes.
            Raylib.BeginScissorMode(region.Left, region.Top, region.Width, region.Height);
            Raylib.ClearBackground(bands);
            Raylib.EndScissorMode();
        }
        else if (clip != region || background.A < 255)
        {
            // A part of it (at a size that held): an opaque rectangle sets its pixels as a clear
            // would, at a fraction of the software renderer's cost for a scissored clear.
            Raylib.DrawRectangle(region.Left, region.Top, region.Width, region.Height, bands);
        }

        if (scene is null || camera is null || clip.IsEmpty)
        {
            return;
        }

        var covered = FirstSpriteCovers(clip);

        // The camera's background inside the scissor, so that it goes to the renderer in one
        // batch with the sprites.
        Raylib.BeginScissorMode(clip.Left, clip.Top, clip.Width, clip.Height);
        if (!covered)
        {
            Raylib.DrawRectangle(clip.Left, clip.Top, clip.Width, clip.Height, background);
        }

        foreach (var (renderer, sprite, quad, bounds, drawn) in _drawn)
        {
            if (bounds.Touches(clip) && HeldOf(sprite.Path) is { } held)
            {
                DrawQuad(quad, renderer.Color, held.Texture);
                if (drawn > held.Drawn)
                {
                    held.Drawn = drawn;
                    if (held.Fit is { } fit && drawn > fit)
                    {
                        // Drawn larger than it was fitted to: back to the view's scale.
                        held.Fit = null;
                        _blurry = true;
                    }
                }
            }
        }

        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Whether the first sprite the clip draws covers all of it with an opaque picture, straight
    /// (not turned) and with an opaque tint: the background under it would only be painted over,
    /// pixel for pixel, so it is not drawn (a splash's or a menu's background picture: less to fill).
    /// </summary>
    private bool FirstSpriteCovers(PixelRect clip)
    {
        foreach (var (renderer, sprite, quad, bounds, _) in _drawn)
        {
            if (!bounds.Touches(clip) || HeldOf(sprite.Path) is not { } held)
            {
                continue;
            }

            // Corners in order top left, bottom left, bottom right, top right of the picture: a
            // straight quad (mirrored or not) has its left and right sides upright and its top
            // and bottom level; it covers the clip where every pixel centre of the clip is inside.
            var straight = quad.A.X == quad.B.X && quad.D.X == quad.C.X && quad.A.Y == quad.D.Y && quad.B.Y == quad.C.Y;
            return straight && held.Opaque && ToRaylib(renderer.Color).A == 255
                && MathF.Min(quad.A.X, quad.D.X) <= clip.Left && MathF.Max(quad.A.X, quad.D.X) >= clip.Right
                && MathF.Min(quad.A.Y, quad.B.Y) <= clip.Top && MathF.Max(quad.A.Y, quad.B.Y) >= clip.Bottom;
        }

        return false;
    }

    /// <summary>Makes the layer the window's size; true when it is new (its pixels are not yet drawn).</summary>
    private bool EnsureLayer(int width, int height)
    {
        if (_noLayer)
        {
            return true;
        }

        if (_layer is { } old)
        {
            if (old.Texture.Width == width && old.Texture.Height == height)
            {
                return false;
            }

            UnloadLayer();
        }

        // Colour only: the scene is drawn in order, with no depth test.
        var fbo = Rlgl.LoadFramebuffer();
        var texture = fbo == 0 ? 0u : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (fbo != 0 && texture != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }

        if (fbo == 0 || texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (texture != 0)
            {
                Rlgl.UnloadTexture(texture);
            }

            if (fbo != 0)
            {
                Rlgl.UnloadFramebuffer(fbo);
            }

            _noLayer = true;
            _log("No off-screen drawing on this system: the window draws the whole scene for every frame.");
            return true;
        }

        _layer = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        return true;
    }

    private void UnloadLayer()
    {
        if (_layer is { } layer)
        {
            Rlgl.UnloadFramebuffer(layer.Id);
            Rlgl.UnloadTexture(layer.Texture.Id);
            _layer = null;
        }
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

    /// <summary>
    /// The bands beside a letterboxed view: the camera's background, darker, so that they read as
    /// a frame. Not black: GUI labels are placed on the whole window, and the dark text some
    /// scenes draw near the edges (the quiz's counts) lands in a band on screens taller than the
    /// view and must stay legible there.
    /// </summary>
    public static RlColor BandColour(RlColor c)
    {
        return new RlColor((byte)(c.R * BandShade), (byte)(c.G * BandShade), (byte)(c.B * BandShade), (byte)255);
    }

    /// <summary>How much of the background's brightness the bands keep.</summary>
    public const float BandShade = 0.7f;

    /// <summary>A host colour as bytes.</summary>
    public static RlColor ToRaylib(HostColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    /// <inheritdoc/>
    public void Dispose()
    {
        UnloadLayer();
        _prepared.Dispose();
        _sharper.Dispose();
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t.Texture);
        }

        _textures.Clear();
    }

    /// <summary>The camera's viewport on the screen, in whole pixels.</summary>
    private static PixelRect ViewportOf(Camera camera)
    {
        var view = camera.PixelRect;
        return new PixelRect(
            (int)MathF.Round(view.X),
            (int)MathF.Round(view.Y),
            (int)MathF.Round(view.X + view.Width),
            (int)MathF.Round(view.Y + view.Height));
    }

    /// <summary>A preparation of scenes' pictures that decodes them as the frame loop does (<see cref="DecodePicture"/>).</summary>
    public static PreparedPictures NewPreparation(Func<string, string> fullPath) => new(DecodePicture, fullPath, DecodedBytes);

    /// <summary>
    /// The picture at <paramref name="scale"/> of its size, decoded straight to that size (see
    /// <see cref="ShrinkingPngDecoder"/>), or whole where the scale leaves a side of it as it is
    /// (then its pixels are the file's, as <see cref="LoadWhole"/> gives them); null when that
    /// decoder does not read it. It touches no graphics state: the workers that prepare a scene
    /// call it too.
    /// </summary>
    public static DecodedPicture? DecodePicture(string file, float scale)
    {
        // The file is read outside the managed heap: a scene's pictures would otherwise leave
        // their bytes there as garbage until a collection comes.
        byte* png = null;
        byte* pixels = null;
        try
        {
            int length;
            using (var handle = File.OpenHandle(file))
            {
                var size = RandomAccess.GetLength(handle);
                if (size is <= 0 or > int.MaxValue)
                {
                    return null;
                }

                length = (int)size;
                png = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
                if (RandomAccess.Read(handle, new Span<byte>(png, length), 0) != length)
                {
                    return null;
                }
            }

            var bytes = new ReadOnlySpan<byte>(png, length);
            if (!ShrinkingPngDecoder.TryReadSize(bytes, out var sw, out var sh))
            {
                return null;
            }

            var (w, h) = DecodedSize(sw, sh, scale);
            pixels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(w * h * 4));
            if (!ShrinkingPngDecoder.TryDecode(bytes, w, h, new Span<byte>(pixels, w * h * 4)))
            {
                return null;
            }

            var picture = new DecodedPicture(pixels, w, h, scale, IsOpaque(new ReadOnlySpan<byte>(pixels, w * h * 4)));
            pixels = null;
            return picture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(png);
            System.Runtime.InteropServices.NativeMemory.Free(pixels);
        }
    }

    /// <summary>Whether every pixel of these RGBA bytes is fully opaque.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        // Alpha is the last byte of each pixel: two pixels a 64-bit word, alpha in each half's high byte on a little-endian machine.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000_FF000000ul : 0x000000FF_000000FFul;
        foreach (var w in words)
        {
            if ((w & alpha) != alpha)
            {
                return false;
            }
        }

        for (var i = words.Length * 8; i + 3 < rgba.Length; i += 4)
        {
            if (rgba[i + 3] != 255)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A decoded picture as a texture; the pixels are freed.</summary>
    private static Texture2D Upload(DecodedPicture picture)
    {
        try
        {
            var image = new Image { Data = picture.Pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            picture.Free();
        }
    }

    /// <summary>The picture decoded whole, then made smaller if the texture scale asks; null when it cannot be read.</summary>
    private Texture2D? LoadWhole(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            return null;
        }

        var (w, h) = ScaledSize(image.Width, image.Height, _sceneScale);
        if (w < image.Width && h < image.Height)
        {
            Raylib.ImageResize(ref image, w, h);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>
    /// The bytes <see cref="DecodePicture"/> makes of a file at a scale, from its header (0 when
    /// it is not a picture that decodes that way).
    /// </summary>
    public static long DecodedBytes(string file, float scale)
    {
        try
        {
            Span<byte> header = stackalloc byte[PngHeader.Length];
            using var handle = File.OpenHandle(file);
            if (RandomAccess.Read(handle, header, 0) != header.Length || !ShrinkingPngDecoder.TryReadSize(header, out var sw, out var sh))
            {
                return 0;
            }

            var (w, h) = DecodedSize(sw, sh, scale);
            return (long)w * h * 4;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The size a picture is decoded at: smaller on both sides, or as it is (a picture the scale
    /// would leave as wide or as high is not resized, as <see cref="LoadWhole"/> does not).
    /// </summary>
    private static (int Width, int Height) DecodedSize(int width, int height, float scale)
    {
        var (w, h) = ScaledSize(width, height, scale);
        return w < width && h < height ? (w, h) : (width, height);
    }

    /// <summary>A picture's size at a texture scale.</summary>
    private static (int Width, int Height) ScaledSize(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    private static Vector2 Project(Camera camera, Matrix4x4 world, Vector3 local)
    {
        var p = camera.WorldToScreenPoint(Vector3.Transform(local, world));
        return new Vector2(p.X, p.Y);
    }

    private static void DrawQuad(Quad c, HostColor color, Texture2D texture)
    {
        var tint = ToRaylib(color);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(c.A.X, c.A.Y);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(c.B.X, c.B.Y);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(c.C.X, c.C.Y);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(c.D.X, c.D.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The texture of a picture of the content, loaded on first use (the overlay's marks and captions); null when it cannot be read.</summary>
    public Texture2D? Picture(string path) => TextureOf(path);

    private Texture2D? TextureOf(string path) => HeldOf(path)?.Texture;

    private Held? HeldOf(string path)
    {
        if (_textures.TryGetValue(path, out var t))
        {
            t.LastScene = _sceneSerial;
            return t;
        }

        if (_failed.Contains(path))
        {
            return null;
        }

        var file = _fullPath(path);
        // One prepared for a smaller window than this (it grew meanwhile) is shown, then sharpened.
        var picture = _prepared.Take(path);
        if (picture is null)
        {
            DecodingOnLoop?.Invoke(path);
            picture = DecodePicture(file, _sceneScale);
        }

        var opaque = picture?.Opaque ?? false;
        var scale = picture?.Scale ?? _sceneScale;
        _blurry |= scale < _sceneScale;

        if ((picture is null ? LoadWhole(file) : Upload(picture)) is not { } texture || !Raylib.IsTextureValid(texture))
        {
            _failed.Add(path);
            _log($"Cannot load the picture \"{path}\"; it is not drawn.");
            return null;
        }

        Sampled(texture);
        var made = _textures[path] = new Held(texture, scale, opaque) { LastScene = _sceneSerial };
        TexturesMade++;
        return made;
    }

    // How every picture's texture is sampled. The quad's texture coordinates run 0 to 1, so a
    // texture kept smaller draws the same.
    private static void Sampled(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Keeps the scene's textures at the size they are shown. In a window that grows (maximised,
    /// fullscreen, dragged taller), once <paramref name="viewScale"/> (see
    /// <see cref="ViewScaleFor"/>; at most <see cref="TextureScale"/>) is past the scale pictures on
    /// show were decoded at, the workers decode them again at the new one, while the window goes on
    /// drawing the ones it has; each is put in its place once decoded. A window that shrinks keeps
    /// what it has until the next scene. The same goes for pictures fitted to a smaller drawn size
    /// (<see cref="FitDrawn"/>), and for those drawn larger again. Call it on the frame loop before
    /// drawing; true when a texture changed (draw it all again).
    /// </summary>
    public bool Sharpen(float viewScale)
    {
        var wanted = Math.Clamp(viewScale, MinTextureScale, TextureScale);
        if (wanted > _sceneScale)
        {
            _sceneScale = wanted;
            _blurry = true;
        }

        var changed = false;
        for (var i = _sharpening.Count - 1; i >= 0; i--)
        {
            var path = _sharpening[i];
            if (!_sharper.TryTake(path, out var picture))
            {
                continue;
            }

            _sharpening.RemoveAt(i);
            if (picture is null)
            {
                continue;
            }

            // Only the copy at the scale it is wanted at now.
            if (!_textures.TryGetValue(path, out var old) || picture.Scale != Target(old) || picture.Scale == old.Scale)
            {
                picture.Free();
                continue;
            }

            var texture = Upload(picture);
            if (!Raylib.IsTextureValid(texture))
            {
                continue;
            }

            Sampled(texture);
            Raylib.UnloadTexture(old.Texture);
            _textures[path] = new Held(texture, picture.Scale, picture.Opaque) { LastScene = old.LastScene, Drawn = old.Drawn, Fit = old.Fit };
            TexturesMade++;
            changed = true;
        }

        // Done: what the workers may still hold goes (once, not every frame).
        if (_sharpening.Count == 0 && !_blurry && _sharper.Scene is not null)
        {
            _sharper.Drop();
        }

        if (_blurry)
        {
            // Those drawn in the scene on show at another scale than they are wanted at: below the
            // view's, or fitted to a smaller size; the largest (the background) first.
            _blurry = false;
            _sharpening.Clear();
            var wanting = new List<(string Path, float Scale)>();
            foreach (var (path, held) in _textures.OrderByDescending(t => t.Value.Bytes))
            {
                var target = Target(held);
                if (held.LastScene == _sceneSerial && (held.Scale < target || (held.Fit is not null && held.Scale > target)))
                {
                    _sharpening.Add(path);
                    wanting.Add((path, target));
                }
            }

            if (wanting.Count > 0)
            {
                _sharper.Prepare($"sharper {_sceneSerial} {_sceneScale}", wanting);
            }
        }

        return changed;
    }

    /// <summary>The scale a texture is wanted at now: the view's, or less where it is fitted to a smaller drawn size.</summary>
    private float Target(Held held) => held.Fit is { } fit ? Math.Min(fit, _sceneScale) : _sceneScale;

    /// <summary>
    /// How much larger than drawn a texture fitted to its drawn size is kept: the window draws it a
    /// little smaller than its pixels, which stays as sharp as the picture (drawn at its own size,
    /// every texel from two or four shifts it a little blurrier); a pulse of a tenth more stays
    /// within it.
    /// </summary>
    public const float FitMargin = 1.25f;

    /// <summary>A texture fitted to its drawn size is decoded again only where that saves at least this many bytes.</summary>
    public const long FitMinBytes = 256 << 10;

    /// <summary>
    /// Fits the textures of the scene on show that are drawn much smaller than the view's scale (a
    /// card in a corner from a picture made to fill the screen) to the largest size they were drawn
    /// at so far, <see cref="FitMargin"/> larger and rounded up to a <see cref="ViewScaleStep"/>: the workers decode them again at that
    /// size (<see cref="Sharpen"/>), where it saves <see cref="FitMinBytes"/> or more. One drawn
    /// larger later is decoded again at the view's scale. Call it once the scene has drawn a while.
    /// </summary>
    public void FitDrawn()
    {
        foreach (var held in _textures.Values)
        {
            if (held.LastScene != _sceneSerial || held.Drawn <= 0 || held.Fit is not null)
            {
                continue;
            }

            var fit = Math.Max(ViewScaleStep, MathF.Ceiling((held.Drawn * FitMargin / ViewScaleStep) - 1e-3f) * ViewScaleStep);
            var ratio = fit / held.Scale;
            if (fit < held.Scale && fit < _sceneScale && held.Bytes * (1 - (ratio * ratio)) >= FitMinBytes)
            {
                held.Fit = fit;
                _blurry = true;
            }
        }
    }
}
