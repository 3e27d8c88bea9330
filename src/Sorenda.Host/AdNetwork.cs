namespace Sorenda.Host;

/// <summary>A picture load of an ad network: finished once <see cref="Done"/>; then a picture or an error.</summary>
public interface IAdLoad
{
    /// <summary>The load has finished, well or not.</summary>
    bool Done { get; }

    /// <summary>The picture's bytes, once done; null when the network has no pictures or the load failed.</summary>
    byte[]? Picture { get; }

    /// <summary>Why the load failed, once done; null when it did not.</summary>
    string? Error { get; }
}

/// <summary>
/// An ad network's state, without its pictures' source or its drawing: banners that come on
/// screen once loaded and hide and show without a new load; interstitials that cover the screen
/// once shown, take the input until closed and show once. Loads are polled at the start of each
/// frame (<see cref="Update"/>), so a load that is done when started finishes on the next frame.
/// </summary>
public abstract class AdNetwork : IAdNetwork
{
    private readonly List<AdBanner> _banners = new();
    private readonly List<AdInterstitial> _interstitials = new();

    /// <summary>Banners created so far (the newest last).</summary>
    public IReadOnlyList<AdBanner> Banners => _banners;

    /// <summary>Interstitials created so far (the newest last).</summary>
    public IReadOnlyList<AdInterstitial> Interstitials => _interstitials;

    /// <summary>The interstitial on screen, if any.</summary>
    public AdInterstitial? Showing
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

    /// <inheritdoc/>
    public IScreenCover? Cover => Showing;

    /// <summary>Starts loading the picture of an ad of this kind ("banner" or "interstitial").</summary>
    protected internal abstract IAdLoad StartLoad(string kind);

    /// <summary>
    /// The close button of the interstitial in screen pixels, on a screen of this size: a square in
    /// the top right corner, 8% of the shorter side and never under 40 pixels, set in from both
    /// edges by 0.4 of its size. Every network (the window's and a headless run's) places it here,
    /// so a scripted run taps where the window draws it.
    /// </summary>
    public static RectF CloseButtonRect(int screenWidth, int screenHeight)
    {
        var size = MathF.Max(40f, MathF.Min(screenWidth, screenHeight) * 0.08f);
        var margin = size * 0.4f;
        return new RectF(screenWidth - size - margin, margin, size, size);
    }

    /// <summary>The close button of the interstitial in screen pixels, on a screen of this size (<see cref="CloseButtonRect"/>).</summary>
    public RectF CloseButton(int screenWidth, int screenHeight) => CloseButtonRect(screenWidth, screenHeight);

    /// <inheritdoc/>
    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new AdBanner(this, adUnitId, position);
        _banners.Add(b);
        return b;
    }

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new AdInterstitial(this, adUnitId);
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
    }

    /// <summary>The picture of a finished load (an empty one when the network has none), or null while it runs or when it failed (a failed ad shows nothing, as with any network).</summary>
    internal static byte[]? Finish(ref IAdLoad? loading, Game game, string kind)
    {
        if (loading is not { Done: true } load)
        {
            return null;
        }

        loading = null;
        if (load.Error is { } error)
        {
            game.Log($"House {kind} failed to load: {error}");
            return null;
        }

        return load.Picture ?? [];
    }
}

/// <summary>A banner of an <see cref="AdNetwork"/>.</summary>
public sealed class AdBanner : IBannerAd
{
    private readonly AdNetwork _network;
    private IAdLoad? _loading;

    internal AdBanner(AdNetwork network, string adUnitId, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Position = position;
    }

    /// <summary>The unit identifier it was created with.</summary>
    public string AdUnitId { get; }

    /// <summary>Where it sits.</summary>
    public AdPosition Position { get; }

    /// <summary>The picture's bytes once loaded (empty when the network has no pictures).</summary>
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
    public void Load(AdRequest request) => _loading ??= _network.StartLoad("banner");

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
        if (!IsDestroyed && AdNetwork.Finish(ref _loading, game, "banner") is { } picture)
        {
            Picture = picture;
        }
    }
}

/// <summary>An interstitial of an <see cref="AdNetwork"/>: shown once after it has loaded.</summary>
public sealed class AdInterstitial : IInterstitialAd, IScreenCover
{
    private readonly AdNetwork _network;
    private IAdLoad? _loading;

    internal AdInterstitial(AdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    /// <summary>The unit identifier it was created with.</summary>
    public string AdUnitId { get; }

    /// <summary>The picture's bytes once loaded (empty when the network has no pictures).</summary>
    public byte[]? Picture { get; private set; }

    /// <summary>Covering the screen now.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Has been shown and closed; an interstitial is shown only once.</summary>
    public bool IsUsed { get; private set; }

    /// <inheritdoc/>
    public bool IsLoaded => Picture is not null && !IsShowing && !IsUsed;

    /// <inheritdoc/>
    public void Load(AdRequest request) => _loading ??= _network.StartLoad("interstitial");

    /// <inheritdoc/>
    public void Show()
    {
        if (IsLoaded)
        {
            IsShowing = true;
        }
    }

    /// <inheritdoc/>
    public RectF CloseButton(int screenWidth, int screenHeight) => _network.CloseButton(screenWidth, screenHeight);

    /// <inheritdoc/>
    public void Close()
    {
        IsShowing = false;
        IsUsed = true;
    }

    internal void Poll(Game game)
    {
        if (AdNetwork.Finish(ref _loading, game, "interstitial") is { } picture)
        {
            Picture = picture;
        }
    }
}
