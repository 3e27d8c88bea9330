/*
 * Steps a game frame by frame and checks when ads load, show and close, and which input gets past
 * them. Make joins the ad network to a game and puts CoveredInput between a scripted Hand and the
 * game. A test sets the hand, runs a frame and then reads game.Input, so input and loads take
 * effect only when a frame runs.
 */
using System.Numerics;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Host.Tests;

/// <summary>The headless ad network: loads finish on the next frame, the interstitial takes the input through the input seam.</summary>
public class AdNetworkTests
{
    /// <summary>
    /// The game has to exist before its input source, because CoveredInput needs the game's ads and
    /// screen.
    /// </summary>
    private static (Game Game, HeadlessAdNetwork Net, Hand Hand) Make()
    {
        var net = new HeadlessAdNetwork();
        var game = new Game(new GameSetup { Platform = new Platform { Ads = net } });
        game.RegisterScene("s", () => TestGame.CameraScene("s"));
        game.Start("s");
        var hand = new Hand();
        game.InputSource = new CoveredInput(hand, game.Ads, game.Screen);
        return (game, net, hand);
    }

    [Fact]
    public void A_banner_comes_on_screen_on_the_frame_after_its_load_and_hides_and_shows_without_a_new_load()
    {
        var (game, net, _) = Make();
        var banner = game.Ads.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        var ad = net.Banners.Single();
        banner.Load(new AdRequest());
        Assert.False(ad.IsVisible);

        game.Frames(1);
        Assert.True(ad.IsVisible);

        // Hide, Show and Destroy act at once: no frame runs between the call and the check, unlike
        // Load.
        banner.Hide();
        Assert.False(ad.IsVisible);
        banner.Show();
        Assert.True(ad.IsVisible);
        banner.Destroy();
        Assert.False(ad.IsVisible);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_takes_the_input_until_closed_and_shows_once()
    {
        var (game, net, hand) = Make();
        var ad = game.Ads.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        Assert.False(ad.IsLoaded);
        game.Frames(1);
        Assert.True(ad.IsLoaded);

        ad.Show();
        Assert.Same(net.Showing, game.Ads.Cover);
        var close = net.CloseButton(game.Screen.Width, game.Screen.Height);

        // A release elsewhere is swallowed: the scene never sees it.
        hand.ReleaseAt = new Vector2(100, 500);
        game.Frames(1);
        Assert.False(game.Input.PointerReleased);
        Assert.NotNull(net.Showing);

        // One pixel inside the button's corner, found from the current screen size, so the test
        // does not depend on where the button is placed.
        hand.ReleaseAt = new Vector2(close.X + 1, close.Y + 1);
        game.Frames(1);
        Assert.Null(net.Showing);
        // The release that closes the ad is swallowed too, although the ad is gone by the end of
        // that frame; otherwise the same tap would also press something in the scene.
        Assert.False(game.Input.PointerReleased);
        Assert.False(ad.IsLoaded); // shown once; nothing loads another

        // The same point that was swallowed before now reaches the scene, so it was the cover that
        // held it back.
        hand.ReleaseAt = new Vector2(100, 500);
        game.Frames(1);
        Assert.True(game.Input.PointerReleased);
        Assert.Null(game.Ads.Cover);
    }

    [Fact]
    public void The_back_key_closes_the_interstitial_and_does_not_reach_the_scene()
    {
        var (game, net, hand) = Make();
        var ad = game.Ads.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        game.Frames(1);
        ad.Show();
        hand.Back = true;
        game.Frames(1);
        Assert.Null(net.Showing);
        Assert.False(game.Input.BackPressed);
    }

    /// <summary>Input by hand: a release at a point, or the back key, in the next frame.</summary>
    private sealed class Hand : IInputSource
    {
        public Vector2? ReleaseAt { get; set; }

        public bool Back { get; set; }

        /// <summary>
        /// Each value is cleared once handed over, so a release or back press lasts one frame. With
        /// no release set, the pointer fields stay as the caller passed them, while BackPressed is
        /// written on each read.
        /// </summary>
        public void Read(InputState state)
        {
            if (ReleaseAt is { } at)
            {
                state.PointerPosition = at;
                state.PrimaryReleased = true;
            }

            state.BackPressed = Back;
            ReleaseAt = null;
            Back = false;
        }
    }
}
