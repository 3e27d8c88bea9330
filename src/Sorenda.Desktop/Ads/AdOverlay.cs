using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Sorenda.Desktop.Drawing;
using Sorenda.Host;
using RlColor = Raylib_cs.Color;

namespace Sorenda.Desktop.Ads;

/// <summary>
/// Draws the house advertisements over everything else: the visible banner at its edge of the
/// window, and the interstitial on screen covering the whole window with its close button. It
/// only reads the network's state; the network decides what shows, and the input seam
/// (<see cref="CoveredInput"/>) takes the input while the interstitial covers the window.
/// </summary>
internal sealed class AdOverlay : IDisposable
{
    private static readonly RlColor Shade = new(0, 0, 0, 255);
    private static readonly RlColor ButtonFill = new(255, 255, 255, 235);
    private static readonly RlColor ButtonMark = new(40, 40, 40, 255);

    // Keyed by the picture's bytes: a picture loaded once is one texture for every banner showing it.
    private readonly ConditionalWeakTable<byte[], TextureBox> _textures = new();
    private readonly List<(byte[] Picture, TextureBox Box)> _loaded = new();

    // A scene change is coming and the next scene is not loaded yet: the app shows its interstitial then.
    private bool _sceneComing;

    // Pictures being decoded on a worker since their bytes arrived, taken by the frame loop when first drawn.
    private readonly List<(byte[] Picture, Task<Image> Decoding)> _decoding = new();
    private readonly HouseAdNetwork? _network;
    private readonly Action<string> _log;

    /// <summary>Draws the ads of this network (nothing without one).</summary>
    public AdOverlay(HouseAdNetwork? network, Action<string> log)
    {
        _network = network;
        _log = log;
    }

    /// <summary>Pictures the frame loop had to decode itself, their bytes having come after the last <see cref="Prepare"/> (tests read it).</summary>
    internal int DecodedOnFrameLoop { get; private set; }

    /// <summary>
    /// Starts decoding, on a worker, the pictures that can show next and have no texture yet (the
    /// banner on screen; the newest interstitial once loaded, while a scene change is coming), so
    /// that the frame showing one only hands its pixels to the graphics driver; lets go of decoded
    /// pictures and textures that can no longer show. Called after each step of the game (the
    /// network takes in loaded pictures in its update).
    /// </summary>
    /// <remarks>
    /// An interstitial covers the window as the app changes scenes (after the button's click
    /// sound, while the next scene is prepared), so its picture, decoded a window's worth of
    /// pixels (4 MB at 1280x800), is held only from <see cref="SceneComing"/> until the next scene
    /// is loaded, not all the time the main menu sits waiting; one shown and closed is let go.
    /// </remarks>
    public void Prepare()
    {
        if (_network is not { } network)
        {
            return;
        }

        var interstitials = network.Interstitials;
        var next = interstitials.Count > 0 && interstitials[^1] is { Picture: { } p } newest && ((newest.IsLoaded && _sceneComing) || newest.IsShowing) ? p : null;
        var banner = VisibleBanner(network)?.Picture;
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            var (picture, box) = _loaded[i];
            if (!ReferenceEquals(picture, next) && !ReferenceEquals(picture, network.Showing?.Picture) && !IsBannerPicture(network, picture))
            {
                if (box.Texture is { } t)
                {
                    Raylib.UnloadTexture(t);
                }

                _textures.Remove(picture);
                _loaded.RemoveAt(i);
            }
        }

        for (var i = _decoding.Count - 1; i >= 0; i--)
        {
            var (picture, decoding) = _decoding[i];
            if (decoding.IsCompleted && !ReferenceEquals(picture, next) && !ReferenceEquals(picture, banner))
            {
                Raylib.UnloadImage(decoding.GetAwaiter().GetResult());
                _decoding.RemoveAt(i);
            }
        }

        Prepare(next);
        Prepare(banner);
    }

    /// <summary>A scene change is coming (a button waits for its click sound): the interstitial may show before the next scene loads.</summary>
    public void SceneComing() => _sceneComing = true;

    /// <summary>A scene was loaded: the interstitial shows no more until the next scene change comes.</summary>
    public void SceneLoaded() => _sceneComing = false;

    /// <summary>Pictures decoded or being decoded and not yet taken (tests read it).</summary>
    internal int DecodingCount => _decoding.Count;

    /// <summary>Pictures held as textures (tests read it).</summary>
    internal int TextureCount => _loaded.Count;

    private static bool IsBannerPicture(HouseAdNetwork network, byte[] picture)
    {
        foreach (var banner in network.Banners)
        {
            if (ReferenceEquals(banner.Picture, picture))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The decodings under way or done and not yet taken (tests wait for them).</summary>
    internal Task Decoding => Task.WhenAll(_decoding.Select(d => d.Decoding));

    private void Prepare(byte[]? picture)
    {
        if (picture is null || _textures.TryGetValue(picture, out _) || IndexOfDecoding(picture) >= 0)
        {
            return;
        }

        // The same decoder as on the frame loop (the window library's): the same pixels. It touches
        // no graphics state.
        _decoding.Add((picture, Task.Run(() => Raylib.LoadImageFromMemory(".png", picture))));
    }

    private int IndexOfDecoding(byte[] picture)
    {
        for (var i = 0; i < _decoding.Count; i++)
        {
            if (ReferenceEquals(_decoding[i].Picture, picture))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The picture decoded: by its worker (waited for if it is still at it), or here when none was started.</summary>
    internal Image DecodedImage(byte[] picture)
    {
        var i = IndexOfDecoding(picture);
        if (i < 0)
        {
            DecodedOnFrameLoop++;
            return Raylib.LoadImageFromMemory(".png", picture);
        }

        var decoding = _decoding[i].Decoding;
        _decoding.RemoveAt(i);
        return decoding.GetAwaiter().GetResult();
    }

    /// <summary>What <see cref="Draw"/> would show now (the redraw decision compares it between frames).</summary>
    public AdView View
    {
        get
        {
            if (_network is not { } network)
            {
                return default;
            }

            if (network.Showing is { } showing)
            {
                return new AdView(showing, showing.Picture, AdPosition.Bottom);
            }

            var banner = VisibleBanner(network);
            return banner is null ? default : new AdView(banner, banner.Picture, banner.Position);
        }
    }

    /// <summary>Draws what is on screen now into a window of the given size.</summary>
    public void Draw(int width, int height)
    {
        if (_network is not { } network)
        {
            return;
        }

        var showing = network.Showing;
        if (showing is null)
        {
            if (VisibleBanner(network) is { Picture: { } picture } banner)
            {
                var rect = HouseAdNetwork.BannerRect(width, height);
                if (banner.Position == AdPosition.Top)
                {
                    rect = rect with { Y = 0 };
                }

                DrawPicture(picture, rect);
            }

            return;
        }

        Raylib.DrawRectangle(0, 0, width, height, Shade);
        if (showing.Picture is { } full)
        {
            DrawPicture(full, Fit(full, width, height));
        }

        var close = AdNetwork.CloseButtonRect(width, height);
        var centre = new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2));
        var radius = close.Width / 2;
        Raylib.DrawCircleV(centre, radius, ButtonFill);
        var arm = radius * 0.45f;
        var thick = MathF.Max(2f, radius * 0.18f);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, ButtonMark);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, ButtonMark);
    }

    /// <summary>The banner shown: the newest visible one.</summary>
    private static AdBanner? VisibleBanner(HouseAdNetwork network)
    {
        var banners = network.Banners;
        for (var i = banners.Count - 1; i >= 0; i--)
        {
            if (banners[i] is { IsVisible: true, Picture: not null } banner)
            {
                return banner;
            }
        }

        return null;
    }

    /// <summary>The largest rectangle of the picture's shape inside the window, centred.</summary>
    public static RectF FitRect(int pictureWidth, int pictureHeight, int width, int height)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0)
        {
            return new RectF(0, 0, width, height);
        }

        var scale = MathF.Min(width / (float)pictureWidth, height / (float)pictureHeight);
        var w = pictureWidth * scale;
        var h = pictureHeight * scale;
        return new RectF((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var (_, box) in _loaded)
        {
            if (box.Texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _loaded.Clear();
        foreach (var (_, decoding) in _decoding)
        {
            Raylib.UnloadImage(decoding.GetAwaiter().GetResult());
        }

        _decoding.Clear();
    }

    private RectF Fit(byte[] picture, int width, int height)
    {
        var t = TextureOf(picture);
        return t is { } tex ? FitRect(tex.Width, tex.Height, width, height) : new RectF(0, 0, width, height);
    }

    private void DrawPicture(byte[] picture, RectF rect)
    {
        if (TextureOf(picture) is not { } t)
        {
            return;
        }

        Raylib.DrawTexturePro(
            t,
            new Rectangle(0, 0, t.Width, t.Height),
            new Rectangle(rect.X, rect.Y, rect.Width, rect.Height),
            Vector2.Zero,
            0f,
            RlColor.White);
    }

    private Texture2D? TextureOf(byte[] picture)
    {
        if (_textures.TryGetValue(picture, out var box))
        {
            return box.Texture;
        }

        box = new TextureBox();
        var image = DecodedImage(picture);
        if (image.Width > 0 && image.Height > 0)
        {
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            box.Texture = texture;
        }
        else
        {
            _log("An advertisement's picture cannot be decoded; it is not drawn.");
        }

        Raylib.UnloadImage(image);
        _textures.Add(picture, box);
        _loaded.Add((picture, box));
        return box.Texture;
    }

    private sealed class TextureBox
    {
        public Texture2D? Texture { get; set; }
    }
}
