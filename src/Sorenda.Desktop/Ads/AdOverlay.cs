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
    private readonly List<TextureBox> _loaded = new();
    private readonly HouseAdNetwork? _network;
    private readonly Action<string> _log;

    /// <summary>Draws the ads of this network (nothing without one).</summary>
    public AdOverlay(HouseAdNetwork? network, Action<string> log)
    {
        _network = network;
        _log = log;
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
        foreach (var box in _loaded)
        {
            if (box.Texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _loaded.Clear();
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
        var image = Raylib.LoadImageFromMemory(".png", picture);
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
        _loaded.Add(box);
        return box.Texture;
    }

    private sealed class TextureBox
    {
        public Texture2D? Texture { get; set; }
    }
}
