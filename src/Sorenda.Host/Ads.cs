namespace Sorenda.Host;

/// <summary>Standard ad sizes.</summary>
public enum AdSize
{
    /// <summary>The standard banner, 320 x 50.</summary>
    Banner,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>An ad request; the app sends only empty ones.</summary>
public sealed class AdRequest
{
}

/// <summary>A banner advertisement.</summary>
public interface IBannerAd
{
    /// <summary>Starts loading in the background; returns at once. Once loaded the banner comes on screen unless hidden.</summary>
    void Load(AdRequest request);

    /// <summary>Takes the banner off screen; it can be shown again without a new load.</summary>
    void Hide();

    /// <summary>Brings a hidden banner back.</summary>
    void Show();

    /// <summary>Removes the banner for good.</summary>
    void Destroy();
}

/// <summary>An interstitial (full-screen) advertisement.</summary>
public interface IInterstitialAd
{
    /// <summary>Starts loading in the background; returns at once.</summary>
    void Load(AdRequest request);

    /// <summary>True when it can be shown now.</summary>
    bool IsLoaded { get; }

    /// <summary>Covers the screen; returns at once.</summary>
    void Show();
}

/// <summary>The advertising network.</summary>
public interface IAdNetwork
{
    /// <summary>Creates a banner view.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Creates an interstitial.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>Called at the start of every frame, after the input is read: finishes loads.</summary>
    void Update(Game game);

    /// <summary>The full-screen ad on screen, if any; it takes the input (<see cref="CoveredInput"/>) until closed.</summary>
    IScreenCover? Cover => null;
}

/// <summary>Something over the whole screen that takes every input until it is closed (a full-screen ad).</summary>
public interface IScreenCover
{
    /// <summary>Its close button in screen pixels, on a screen of this size.</summary>
    RectF CloseButton(int screenWidth, int screenHeight);

    /// <summary>Takes it off the screen.</summary>
    void Close();
}

/// <summary>An ad network that loads everything at once and records every call (tests).</summary>
public sealed class RecordingAdNetwork : IAdNetwork
{
    /// <summary>Calls so far, as "banner create", "interstitial show" and so on.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Whether interstitials report loaded.</summary>
    public bool InterstitialLoads { get; set; } = true;

    /// <inheritdoc/>
    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Calls.Add("banner create");
        return new Banner(this);
    }

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add("interstitial create");
        return new Interstitial(this);
    }

    /// <inheritdoc/>
    public void Update(Game game)
    {
    }

    private sealed class Banner(RecordingAdNetwork net) : IBannerAd
    {
        public void Load(AdRequest request) => net.Calls.Add("banner load");

        public void Hide() => net.Calls.Add("banner hide");

        public void Show() => net.Calls.Add("banner show");

        public void Destroy() => net.Calls.Add("banner destroy");
    }

    private sealed class Interstitial(RecordingAdNetwork net) : IInterstitialAd
    {
        private bool _loaded;

        public bool IsLoaded => _loaded && net.InterstitialLoads;

        public void Load(AdRequest request)
        {
            net.Calls.Add("interstitial load");
            _loaded = true;
        }

        public void Show() => net.Calls.Add("interstitial show");
    }
}
