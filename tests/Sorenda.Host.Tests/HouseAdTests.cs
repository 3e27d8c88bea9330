/*
 * Runs house ads through a game whose platform uses a HouseAdNetwork with a replaceable read
 * function, so no real ad file is needed. Make starts a game with one camera scene, each test
 * creates an ad through game.Ads, and FramesUntil runs frames until the load has ended. Banners
 * are then checked for visibility, and interstitials for holding back input until their close
 * button is hit. Input comes from a Release source, which the game reads while it runs a frame.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class HouseAdTests
{
    /// <summary>
    /// Three arbitrary bytes are enough for a load to succeed here; a read that throws makes it
    /// fail.
    /// </summary>
    private static (Game Game, HouseAdNetwork Net) Make(Func<string, byte[]>? read = null)
    {
        var net = new HouseAdNetwork(TestGame.FixtureContent, read: read ?? (_ => [1, 2, 3]));
        var game = new Game(new GameSetup { Platform = new Platform { Ads = net } });
        game.RegisterScene("s", () => TestGame.CameraScene("s"));
        game.Start("s");
        return (game, net);
    }

    /// <summary>
    /// Gives up after 600 frames without failing, so the caller must assert the result itself. The
    /// sleep gives a load that needs real time the chance to finish.
    /// </summary>
    private static void FramesUntil(Game game, Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
        {
            game.Frames(1);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_banner_comes_on_screen_once_loaded_and_hides_and_shows_without_a_new_load()
    {
        var (game, net) = Make();
        var banner = game.Ads.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        var house = net.Banners.Single();
        Assert.False(house.IsVisible);

        banner.Load(new AdRequest());
        FramesUntil(game, () => house.IsLoaded);
        Assert.True(house.IsVisible);

        banner.Hide();
        Assert.False(house.IsVisible);
        banner.Show();
        Assert.True(house.IsVisible);
        banner.Destroy();
        Assert.False(house.IsVisible);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_takes_the_input_until_closed_and_shows_once()
    {
        var (game, net) = Make();
        var ad = game.Ads.CreateInterstitial("unit");
        Assert.False(ad.IsLoaded);
        ad.Load(new AdRequest());
        FramesUntil(game, () => ad.IsLoaded);

        ad.Show();
        Assert.NotNull(net.Showing);
        // The position exists only while the ad is showing, so it is taken before the ad is
        // closed.
        var close = game.Ads.InterstitialCloseButton(game)!.Value;

        // A release elsewhere is swallowed: the scene never sees it.
        game.Input.PointerPosition = new Vector2(100, 500);
        game.InputSource = new Release(new Vector2(100, 500));
        game.Frames(1);
        // The source set PrimaryReleased during this frame, so a false here means the ad used up
        // the release.
        Assert.False(game.Input.PointerReleased);
        Assert.NotNull(net.Showing);

        game.InputSource = new Release(close);
        game.Frames(1);
        Assert.Null(net.Showing);
        Assert.False(ad.IsLoaded); // shown once; nothing loads another

        game.InputSource = null;
        game.Frames(1);
        Assert.Null(game.Ads.InterstitialCloseButton(game));
    }

    [Fact]
    public void A_failed_load_shows_nothing_and_logs_a_line()
    {
        var (game, net) = Make(_ => throw new IOException("disk gone"));
        var lines = new List<string>();
        game.Observe(new Logs(lines));
        var ad = game.Ads.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        // Waits for the log line, because IsLoaded stays false after a failed load.
        FramesUntil(game, () => lines.Count > 0);
        Assert.False(ad.IsLoaded);
        Assert.Equal(["House interstitial failed to load: \"ads/interstitial.png\": disk gone"], lines);
    }

    private sealed class Release(Vector2 at) : IInputSource
    {
        /// <summary>
        /// Reports a release on every read, so a test must swap or remove the source to stop it.
        /// </summary>
        public void Read(InputState state)
        {
            state.PointerPosition = at;
            state.PrimaryReleased = true;
        }
    }

    private sealed class Logs(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
