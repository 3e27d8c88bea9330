using System.Numerics;

namespace Sorenda.Host;

/// <summary>
/// An ad network that serves the game's own house advertisements from the content folder:
/// a 320 x 50 banner at the bottom of the screen and a full-screen interstitial with a close
/// button. Pictures load in the background; the state is polled at the start of each frame.
/// The backend draws what <see cref="Banners"/> and <see cref="Interstitials"/> say.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly Func<string, byte[]> _read;
    private readonly List<HouseBanner> _banners = new();
    private readonly List<HouseInterstitial> _interstitials = new();

    /// <summary>Serves the pictures at these asset paths, read through <paramref name="read"/> (a file read by default).</summary>
    public HouseAdNetwork(string contentRoot, string bannerPath = "ads/banner_640x100.png", string interstitialPath = "ads/interstitial.png", Func<string, byte[]>? read = null)
    {
        var assets = new AssetStore(contentRoot);
        BannerAsset = bannerPath;
        InterstitialAsset = interstitialPath;
        BannerFile = assets.FullPath(bannerPath);
        InterstitialFile = assets.FullPath(interstitialPath);
        _read = read ?? File.ReadAllBytes;
    }

    /// <summary>The banner picture's asset path.</summary>
    public string BannerAsset { get; }

    /// <summary>The interstitial picture's asset path.</summary>
    public string InterstitialAsset { get; }

    /// <summary>The banner picture's file.</summary>
    public string BannerFile { get; }

    /// <summary>The interstitial picture's file.</summary>
    public string InterstitialFile { get; }

    /// <summary>Banners created so far (the newest last).</summary>
    public IReadOnlyList<HouseBanner> Banners => _banners;

    /// <summary>Interstitials created so far (the newest last).</summary>
    public IReadOnlyList<HouseInterstitial> Interstitials => _interstitials;

    /// <summary>The interstitial on screen, if any.</summary>
    public HouseInterstitial? Showing
    {
        get
        {
            foreach (var i in _interstitials)
            {
                if (i.IsShowing)
                {
                    return i;
                }
            }

            return null;
        }
    }

    /// <summary>The banner's rectangle in screen pixels: 320 x 50 scaled with the window, centred at the bottom.</summary>
    public static RectF BannerRect(int screenWidth, int screenHeight)
    {
        var scale = MathF.Max(1f, MathF.Min(screenWidth / 1280f, screenHeight / 800f) * 1.5f);
        var w = 320f * scale;
        var h = 50f * scale;
        return new RectF((screenWidth - w) / 2f, screenHeight - h, w, h);
    }

    /// <summary>The close button of the interstitial in screen pixels (top right corner).</summary>
    public static RectF CloseRect(int screenWidth, int screenHeight)
    {
        var size = MathF.Max(40f, MathF.Min(screenWidth, screenHeight) * 0.08f);
        var margin = size * 0.4f;
        return new RectF(screenWidth - size - margin, margin, size, size);
    }

    /// <inheritdoc/>
    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new HouseBanner(this, adUnitId, position);
        _banners.Add(b);
        return b;
    }

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new HouseInterstitial(this, adUnitId);
        _interstitials.Add(i);
        return i;
    }

    /// <inheritdoc/>
    public void Update(Game game)
    {
        foreach (var b in _banners)
        {
            b.Poll(game);
        }

        foreach (var i in _interstitials)
        {
            i.Poll(game);
        }

        if (Showing is not { } showing)
        {
            return;
        }

        // The interstitial takes the input until it is closed by its button or the back key.
        var input = game.Input;
        var close = CloseRect(game.Screen.Width, game.Screen.Height);
        if (input.BackPressed || (input.PointerReleased && close.Contains(input.PointerPosition)))
        {
            showing.Close();
        }

        input.Swallow();
    }

    /// <inheritdoc/>
    public Vector2? InterstitialCloseButton(Game game)
    {
        if (Showing is null)
        {
            return null;
        }

        var r = CloseRect(game.Screen.Width, game.Screen.Height);
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    internal Task<byte[]> ReadAsync(string file, string asset) => Task.Run(() =>
    {
        try
        {
            return _read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            throw new IOException($"\"{asset}\": {why}", e);
        }
    });

    /// <summary>The picture of a finished load, or null while it runs or when it failed (a failed ad shows nothing, as with any network).</summary>
    internal static byte[]? Finish(ref Task<byte[]>? loading, Game game, string kind)
    {
        if (loading is not { IsCompleted: true } t)
        {
            return null;
        }

        loading = null;
        if (t.IsCompletedSuccessfully)
        {
            return t.Result;
        }

        game.Log($"House {kind} failed to load: {t.Exception?.InnerException?.Message}");
        return null;
    }
}

/// <summary>A house banner.</summary>
public sealed class HouseBanner : IBannerAd
{
    private readonly HouseAdNetwork _network;
    private Task<byte[]>? _loading;

    internal HouseBanner(HouseAdNetwork network, string adUnitId, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Position = position;
    }

    /// <summary>The unit identifier it was created with.</summary>
    public string AdUnitId { get; }

    /// <summary>Where it sits.</summary>
    public AdPosition Position { get; }

    /// <summary>The picture's bytes once loaded.</summary>
    public byte[]? Picture { get; private set; }

    /// <summary>The picture has loaded.</summary>
    public bool IsLoaded => Picture is not null;

    /// <summary>Hidden by the app.</summary>
    public bool IsHidden { get; private set; }

    /// <summary>Destroyed by the app.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>On screen: loaded, neither hidden nor destroyed.</summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    /// <inheritdoc/>
    public void Load(AdRequest request) => _loading ??= _network.ReadAsync(_network.BannerFile, _network.BannerAsset);

    /// <inheritdoc/>
    public void Hide() => IsHidden = true;

    /// <inheritdoc/>
    public void Show() => IsHidden = false;

    /// <inheritdoc/>
    public void Destroy()
    {
        IsDestroyed = true;
        Picture = null;
    }

    internal void Poll(Game game)
    {
        if (!IsDestroyed && HouseAdNetwork.Finish(ref _loading, game, "banner") is { } picture)
        {
            Picture = picture;
        }
    }
}

/// <summary>A house interstitial: shown once after it has loaded.</summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private readonly HouseAdNetwork _network;
    private Task<byte[]>? _loading;

    internal HouseInterstitial(HouseAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    /// <summary>The unit identifier it was created with.</summary>
    public string AdUnitId { get; }

    /// <summary>The picture's bytes once loaded.</summary>
    public byte[]? Picture { get; private set; }

    /// <summary>Covering the screen now.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Has been shown and closed; an interstitial is shown only once.</summary>
    public bool IsUsed { get; private set; }

    /// <inheritdoc/>
    public bool IsLoaded => Picture is not null && !IsShowing && !IsUsed;

    /// <inheritdoc/>
    public void Load(AdRequest request) => _loading ??= _network.ReadAsync(_network.InterstitialFile, _network.InterstitialAsset);

    /// <inheritdoc/>
    public void Show()
    {
        if (IsLoaded)
        {
            IsShowing = true;
        }
    }

    internal void Close()
    {
        IsShowing = false;
        IsUsed = true;
    }

    internal void Poll(Game game)
    {
        if (HouseAdNetwork.Finish(ref _loading, game, "interstitial") is { } picture)
        {
            Picture = picture;
        }
    }
}
