using Sorenda.Desktop.Ads;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>The window's house ads: pictures read from the content folder; a failed read shows nothing.</summary>
public class HouseAdTests
{
    private static (Game Game, HouseAdNetwork Net) Make(Func<string, byte[]> read)
    {
        var net = new HouseAdNetwork(Path.Combine(Path.GetTempPath(), "sorenda-house-ads"), read: read, inBackground: false);
        var game = new Game(new GameSetup { Platform = new Platform { Ads = net } });
        game.RegisterScene("s", () => new Scene("s"));
        game.Start("s");
        return (game, net);
    }

    [Fact]
    public void The_pictures_come_from_their_asset_paths_on_the_next_frame()
    {
        var read = new List<string>();
        var (game, net) = Make(f =>
        {
            read.Add(f);
            return [1, 2, 3];
        });
        game.Ads.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom).Load(new AdRequest());
        game.Ads.CreateInterstitial("unit").Load(new AdRequest());
        game.Frame(1 / 60.0);
        Assert.Equal([net.BannerFile, net.InterstitialFile], read);
        Assert.Equal([1, 2, 3], net.Banners.Single().Picture);
        Assert.Equal([1, 2, 3], net.Interstitials.Single().Picture);
        Assert.EndsWith(Path.Combine("ads", "interstitial.png"), net.InterstitialFile, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_load_shows_nothing_and_logs_a_line()
    {
        var (game, _) = Make(_ => throw new IOException("disk gone"));
        var lines = new List<string>();
        game.Observe(new Logs(lines));
        var ad = game.Ads.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        game.Frame(1 / 60.0);
        Assert.False(ad.IsLoaded);
        Assert.Equal(["House interstitial failed to load: \"ads/interstitial.png\": disk gone"], lines);
    }

    private sealed class Logs(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
