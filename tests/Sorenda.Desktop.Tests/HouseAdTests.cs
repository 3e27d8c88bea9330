using Raylib_cs;
using Sorenda.Desktop.Ads;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>The window's house ads: pictures read from the content folder; a failed read shows nothing.</summary>
public class HouseAdTests
{
    private static (Game Game, HouseAdNetwork Net) Make(Func<string, byte[]> read)
    {
        // With inBackground false the read needs no waiting: the one frame that each test runs is
        // enough to see its result.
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
        // Comparing the whole list checks order and count: one read for each ad, the banner first
        // because it was loaded first.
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
        // The line names the picture by its path within the content folder, with a forward slash,
        // and ends with the message of the exception.
        Assert.Equal(["House interstitial failed to load: \"ads/interstitial.png\": disk gone"], lines);
    }

    private sealed class Logs(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }

    private static readonly string InterstitialPicture = Path.Combine(TestContent.RepoRoot, "content", HouseAdNetwork.DefaultInterstitial);

    // A network whose interstitial has loaded this picture, and the window's overlay of its ads.
    private static (Game Game, HouseAdNetwork Net, AdOverlay Overlay, IInterstitialAd Ad) LoadedInterstitial(byte[] picture)
    {
        var (game, net) = Make(_ => picture);
        var overlay = new AdOverlay(net, game.Log);
        var ad = game.Ads.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        game.Frame(1 / 60.0);
        return (game, net, overlay, ad);
    }

    private static unsafe byte[] Pixels(Image image) => new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();

    [Fact]
    public async Task An_ads_picture_is_decoded_on_a_worker_once_its_bytes_arrive_to_the_same_pixels()
    {
        var bytes = File.ReadAllBytes(InterstitialPicture);
        var (_, net, overlay, _) = LoadedInterstitial(bytes);
        using var closing = overlay;
        overlay.SceneComing();
        overlay.Prepare();
        await overlay.Decoding;

        var worker = overlay.DecodedImage(net.Interstitials.Single().Picture!);
        var direct = Raylib.LoadImageFromMemory(".png", bytes);
        try
        {
            Assert.Equal(0, overlay.DecodedOnFrameLoop);
            Assert.Equal((1280, 800, PixelFormat.UncompressedR8G8B8A8), (worker.Width, worker.Height, worker.Format));
            Assert.Equal((direct.Width, direct.Height, direct.Format), (worker.Width, worker.Height, worker.Format));
            Assert.True(Pixels(direct).AsSpan().SequenceEqual(Pixels(worker)), "the worker's pixels are the frame loop's");
        }
        finally
        {
            Raylib.UnloadImage(worker);
            Raylib.UnloadImage(direct);
        }

        // Taken once: a picture asked for again without a preparation is decoded where it is asked.
        Raylib.UnloadImage(overlay.DecodedImage(net.Interstitials.Single().Picture!));
        Assert.Equal(1, overlay.DecodedOnFrameLoop);
    }

    [Fact]
    public async Task Only_the_newest_loaded_interstitial_is_decoded_and_one_that_can_no_longer_show_is_let_go()
    {
        var (game, net, overlay, _) = LoadedInterstitial(File.ReadAllBytes(InterstitialPicture));
        using var closing = overlay;
        overlay.SceneComing();
        overlay.Prepare();
        await overlay.Decoding;

        // A scene's ad component made a new one before the first showed: the first cannot show any more.
        game.Ads.CreateInterstitial("unit").Load(new AdRequest());
        game.Frame(1 / 60.0);
        overlay.Prepare();
        await overlay.Decoding;
        overlay.Prepare();

        Assert.Equal(1, overlay.DecodingCount);
        Raylib.UnloadImage(overlay.DecodedImage(net.Interstitials[^1].Picture!));
        Assert.Equal(0, overlay.DecodedOnFrameLoop);
        Assert.Equal(0, overlay.DecodingCount);
    }

    // A decoded interstitial is a window's worth of pixels: it is held only while it can show.
    [Fact]
    public async Task The_interstitial_is_decoded_only_while_a_scene_change_is_coming_and_let_go_once_it_cannot_show()
    {
        var (_, net, overlay, ad) = LoadedInterstitial(File.ReadAllBytes(InterstitialPicture));
        using var closing = overlay;
        overlay.Prepare();
        Assert.True(ad.IsLoaded, "the interstitial loads");
        Assert.Equal(0, overlay.DecodingCount);

        // A scene change comes and goes without the interstitial: its decoded picture goes with it.
        overlay.SceneComing();
        overlay.Prepare();
        await overlay.Decoding;
        Assert.Equal(1, overlay.DecodingCount);
        overlay.SceneLoaded();
        overlay.Prepare();
        Assert.Equal(0, overlay.DecodingCount);

        // Shown at the next one, its picture decoded ahead stays while it shows, past the scene's load.
        overlay.SceneComing();
        overlay.Prepare();
        await overlay.Decoding;
        ad.Show();
        overlay.SceneLoaded();
        overlay.Prepare();
        Assert.Equal(1, overlay.DecodingCount);
        Raylib.UnloadImage(overlay.DecodedImage(net.Interstitials.Single().Picture!));
        Assert.Equal(0, overlay.DecodedOnFrameLoop);
    }
}

/// <summary>The interstitial in a real window.</summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class HouseAdWindowTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    // At the picture's own size the interstitial covers the window pixel for pixel: the screenshot
    // shows the decoded picture itself, wherever the close button is not.
    [WindowFact]
    public void The_interstitial_shows_its_picture_pixel_for_pixel_and_the_frame_loop_decodes_none()
    {
        Directory.CreateDirectory(Path.Combine(_content.Root, "ads"));
        var picture = Path.Combine(_content.Root, HouseAdNetwork.DefaultInterstitial);
        File.Copy(Path.Combine(TestContent.RepoRoot, "content", HouseAdNetwork.DefaultInterstitial), picture);
        var net = new HouseAdNetwork(_content.Root);
        var game = new Game(new GameSetup { ContentRoot = _content.Root, App = new TestApp(), Seed = 1, Platform = new Platform { Ads = net } });
        using var window = GameWindow.Open(game, new WindowSettings { Width = 1280, Height = 800, Mute = true }, net);
        window.Start("first");
        var ad = game.Ads.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        for (var i = 0; i < 600 && !ad.IsLoaded; i++)
        {
            window.Step();
            Thread.Sleep(5);
        }

        Assert.True(ad.IsLoaded, "the interstitial loads");

        // The app shows it as it changes scenes: its picture is decoded once a scene is coming.
        game.PrepareScene("first");
        window.Step();
        Assert.Equal(1, window.Ads.DecodingCount);
        Assert.True(window.Ads.Decoding.Wait(TimeSpan.FromSeconds(30)), "its picture is decoded");
        ad.Show();
        window.Step();
        window.Step();
        var shot = Path.Combine(_content.Root, "interstitial_shot.png");
        window.Screenshot(shot);

        Assert.Equal(0, window.Ads.DecodedOnFrameLoop);
        using var shown = new Picture(shot);
        using var expected = new Picture(picture);
        Assert.Equal((1280, 800), (shown.Width, shown.Height));
        var close = AdNetwork.CloseButtonRect(1280, 800);
        var differ = 0;
        for (var y = 0; y < 800; y += 3)
        {
            for (var x = 0; x < 1280; x += 3)
            {
                if (x >= close.X - 2 && x <= close.X + close.Width + 2 && y >= close.Y - 2 && y <= close.Y + close.Height + 2)
                {
                    continue;
                }

                var (a, b) = (shown.At(x, y), expected.At(x, y));
                if ((a.R, a.G, a.B) != (b.R, b.G, b.B))
                {
                    differ++;
                }
            }
        }

        Assert.Equal(0, differ);

        // Closed, it is used up: its texture is let go.
        Assert.Equal(1, window.Ads.TextureCount);
        net.Interstitials.Single().Close();
        window.Step();
        Assert.Equal(0, window.Ads.TextureCount);
    }
}
