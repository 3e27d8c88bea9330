/*
 * Passes ad calls on to another network and reports the create, load, show, hide and destroy calls
 * to the game first. The ads it creates come back wrapped as well, so calls made on them later are
 * reported too. Updates and state queries go straight through unreported.
 */
namespace Sorenda.Host;

/// <summary>Wraps the platform's ad network so that every call shows in the trace.</summary>
internal sealed class TracingAdNetwork(Game game, IAdNetwork inner) : IAdNetwork
{
    public IAdNetwork Inner => inner;

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        // Reported before the call, here and in the wrappers below, so the entry precedes whatever
        // the call sets off and exists even if the call throws.
        game.NotifyAd("banner", "create");
        return new Banner(game, inner.CreateBanner(adUnitId, size, position));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        game.NotifyAd("interstitial", "create");
        return new Interstitial(game, inner.CreateInterstitial(adUnitId));
    }

    public void Update(Game g) => inner.Update(g);

    public IScreenCover? Cover => inner.Cover;

    /// <summary>
    /// Here inner is the single banner, not the network: the class's own parameters hide the outer
    /// ones.
    /// </summary>
    private sealed class Banner(Game game, IBannerAd inner) : IBannerAd
    {
        public void Load(AdRequest request)
        {
            game.NotifyAd("banner", "load");
            inner.Load(request);
        }

        public void Hide()
        {
            game.NotifyAd("banner", "hide");
            inner.Hide();
        }

        public void Show()
        {
            game.NotifyAd("banner", "show");
            inner.Show();
        }

        public void Destroy()
        {
            game.NotifyAd("banner", "destroy");
            inner.Destroy();
        }
    }

    private sealed class Interstitial(Game game, IInterstitialAd inner) : IInterstitialAd
    {
        /// <summary>
        /// Not reported, so polling it adds nothing to the trace.
        /// </summary>
        public bool IsLoaded => inner.IsLoaded;

        public void Load(AdRequest request)
        {
            game.NotifyAd("interstitial", "load");
            inner.Load(request);
        }

        public void Show()
        {
            // Records the request only, not that an ad appeared.
            game.NotifyAd("interstitial", "show");
            inner.Show();
        }
    }
}
