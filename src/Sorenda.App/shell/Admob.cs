using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The app's whole contact with the advertising network: on creation it makes and loads one
/// bottom banner and one interstitial and keeps their handles in static variables, so that they
/// outlive scene loads; static operations hide and show the banner and show the interstitial.
/// </summary>
public sealed class Admob : Component, IContentNeeds
{
    /// <summary>The banner created on the last creation of an <see cref="Admob"/> component.</summary>
    public static IBannerAd? bannerView;

    /// <summary>The interstitial created on the last creation of an <see cref="Admob"/> component.</summary>
    public static IInterstitialAd? interstitial;

    /// <summary>Whether the app has hidden the banner; only the banner rule of <see cref="ButtonClick"/> uses it.</summary>
    public static bool admobBannerHidden;

    /// <summary>Config key of the banner's ad unit identifier.</summary>
    public const string BannerUnitKey = "ads.bannerUnitId";

    /// <summary>Config key of the interstitial's ad unit identifier.</summary>
    public const string InterstitialUnitKey = "ads.interstitialUnitId";

    /// <summary>The line written when the interstitial would be shown but has not loaded.</summary>
    public const string NotReadyMessage = "Interstitial is not ready yet.";

    protected override void Awake()
    {
        RequestBanner();
        RequestInterstitial();
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(needs.Config.GetString(BannerUnitKey) != string.Empty, string.Empty, $"config has no {BannerUnitKey}");
        needs.Need(needs.Config.GetString(InterstitialUnitKey) != string.Empty, string.Empty, $"config has no {InterstitialUnitKey}");
    }

    /// <summary>Creates the standard bottom banner and loads it; it comes on screen by itself once loaded.</summary>
    public static void RequestBanner()
    {
        if (Game.Current is not { } game)
        {
            return;
        }

        bannerView = game.Ads.CreateBanner(game.Config.GetString(BannerUnitKey), AdSize.Banner, AdPosition.Bottom);
        bannerView.Load(createAdRequest());
    }

    /// <summary>Creates the interstitial and loads it in the background.</summary>
    public static void RequestInterstitial()
    {
        if (Game.Current is not { } game)
        {
            return;
        }

        interstitial = game.Ads.CreateInterstitial(game.Config.GetString(InterstitialUnitKey));
        interstitial.Load(createAdRequest());
    }

    private static AdRequest createAdRequest() => new();

    // With no handle yet (no Admob component created in this run) the banner calls do nothing.

    /// <summary>Takes the banner off screen.</summary>
    public static void hideBanner() => bannerView?.Hide();

    /// <summary>Brings the hidden banner back.</summary>
    public static void showBanner() => bannerView?.Show();

    /// <summary>Removes the banner for good; nothing in the app calls it.</summary>
    public static void destroyBanner() => bannerView?.Destroy();

    /// <summary>Shows the interstitial if it has loaded; otherwise writes <see cref="NotReadyMessage"/> to the log.</summary>
    public static void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true } ad)
        {
            ad.Show();
            return;
        }

        // No interstitial at all counts as one that is not ready.
        if (Game.Current is { } game)
        {
            game.Log(NotReadyMessage);
            game.NotifyAd("interstitial", "not-ready");
        }
    }
}
