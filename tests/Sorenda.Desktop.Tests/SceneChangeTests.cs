using System.Text.Json;
using Raylib_cs;
using Sorenda.Desktop.Drawing;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// A scene change: the next scene's pictures decoded off the frame loop while a button's click
/// sounds, the textures of the scenes shown last kept for going back, and the time each scene
/// took to show in a window run's trace.
/// </summary>
public sealed class SceneChangeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-scene-change-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SceneFile(string json)
    {
        var file = Path.Combine(_dir, "scene.json");
        File.WriteAllText(file, json);
        return file;
    }

    private static unsafe DecodedPicture NewPicture() =>
        new((byte*)System.Runtime.InteropServices.NativeMemory.Alloc(16), 2, 2);

    [Fact]
    public void The_pictures_a_scene_file_names_are_listed_once_in_the_order_it_names_them()
    {
        var file = SceneFile("""
            { "name": "s", "objects": [
              { "name": "a", "sprite": "sprites/b.png", "children": [ { "name": "c", "sprite": { "path": "sprites/a.png", "pixelsPerUnit": 32 } } ] },
              { "name": "d", "sprite": "sprites/b.png", "components": [ { "type": "T", "fields": { "pictures": ["sprites/c.PNG", "not a picture"], "clip": "audio/x.ogg" } } ] }
            ] }
            """);
        Assert.Equal(["sprites/b.png", "sprites/a.png", "sprites/c.PNG"], PreparedPictures.PicturesOf(file));
    }

    [Fact]
    public async Task Prepared_pictures_are_decoded_once_and_what_nobody_takes_is_freed()
    {
        var file = SceneFile("""{ "objects": [ { "sprite": "sprites/a.png" }, { "sprite": "sprites/b.png" }, { "sprite": "sprites/have.png" } ] }""");
        var decoded = new System.Collections.Concurrent.ConcurrentDictionary<string, DecodedPicture>();
        using var prepared = new PreparedPictures((f, _) =>
        {
            return decoded.GetOrAdd(Path.GetFileName(f), _ => NewPicture());
        }, p => Path.Combine(_dir, p));

        prepared.Prepare("s", file, new HashSet<string>(["sprites/have.png"]), 1f);
        await prepared.Running;

        Assert.Equal(["a.png", "b.png"], decoded.Keys.Order());
        Assert.Same(decoded["a.png"], prepared.Take("sprites/a.png"));
        Assert.Null(prepared.Take("sprites/a.png"));
        Assert.Null(prepared.Take("sprites/have.png"));

        // Asking again for the scene being prepared changes nothing; another scene lets go of the rest.
        prepared.Prepare("s", file, new HashSet<string>(), 1f);
        Assert.Equal(2, decoded.Count);
        prepared.Prepare("t", file, new HashSet<string>(["sprites/a.png", "sprites/b.png", "sprites/have.png"]), 1f);
        unsafe
        {
            Assert.True(decoded["b.png"].Pixels == null, "the picture nobody took is freed");
            Assert.True(decoded["a.png"].Pixels != null, "the taken picture is its taker's");
        }

        decoded["a.png"].Free();
        await prepared.Running;
    }

    // A side the scale would leave as it is keeps the whole picture (as the window library's
    // decoding, unresized, gives it); the made-up picture has coloured clear pixels.
    [Theory]
    [InlineData("sprites/backgrounds/bg_learn.png", 1f)]
    [InlineData("sprites/buttons/button_alfabet_en.png", 1f)]
    [InlineData("sprites/animals/anjing.png", 1f)]
    [InlineData(null, 1f)]
    [InlineData(null, 0.5f)]
    public async Task A_picture_decoded_whole_on_a_worker_has_byte_for_byte_the_pixels_the_window_librarys_decoding_gives(string? asset, float scale)
    {
        var file = asset is null ? Path.Combine(_dir, "clear.png") : Path.Combine(TestContent.RepoRoot, "content", asset);
        if (asset is null)
        {
            var pixels = new byte[37 * 1 * 4];
            new Random(3).NextBytes(pixels);
            for (var i = 3; i < pixels.Length; i += 8)
            {
                pixels[i] = 0;
            }

            File.WriteAllBytes(file, ShrinkingPngDecoderTests.Png(37, 1, pixels, filter: 4));
        }

        var picture = await Task.Run(() => SceneRenderer.DecodePicture(file, scale));
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.NotNull(picture);
            Assert.Equal((image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8), (picture.Width, picture.Height, image.Format));
            Assert.Equal(picture.Bytes, SceneRenderer.DecodedBytes(file, scale));
            unsafe
            {
                var n = (int)picture.Bytes;
                Assert.True(new ReadOnlySpan<byte>(image.Data, n).SequenceEqual(new ReadOnlySpan<byte>(picture.Pixels, n)), "the same pixels");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            picture?.Free();
        }
    }

    // Three large pictures do not fit the budget together, however many workers start at once:
    // two are decoded and the small one after them, and the third waits until one is taken.
    [Fact]
    public async Task A_preparation_holds_no_more_than_its_budget_and_a_picture_past_it_waits_until_another_is_taken()
    {
        var file = SceneFile("""{ "objects": [ { "sprite": "a.png" }, { "sprite": "b.png" }, { "sprite": "c.png" }, { "sprite": "small.png" } ] }""");
        var large = PreparedPictures.BudgetBytes * 2 / 5;
        long Bytes(string f) => Path.GetFileName(f) == "small.png" ? 1 << 20 : large;
        var decoded = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var prepared = new PreparedPictures((f, _) =>
        {
            decoded.Enqueue(Path.GetFileName(f));
            unsafe
            {
                var side = (int)Math.Sqrt(Bytes(f) / 4);
                return new DecodedPicture((byte*)System.Runtime.InteropServices.NativeMemory.Alloc(16), side, side);
            }
        }, p => Path.Combine(_dir, p), (f, _) => Bytes(f));

        prepared.Prepare("s", file, new HashSet<string>(), 1f);
        Assert.True(SpinWait.SpinUntil(() => decoded.Count >= 3, TimeSpan.FromSeconds(30)), "three pictures fit");
        await Task.Delay(200);
        Assert.Equal(3, decoded.Count);
        Assert.Contains("small.png", decoded);

        prepared.Take(decoded.First(n => n != "small.png"))!.Free();
        await prepared.Running.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(["a.png", "b.png", "c.png", "small.png"], decoded.Order());
    }

    // Prepare returns while the decoding is held up: it decodes on a worker, not on the caller's thread.
    [Fact]
    public async Task A_picture_still_being_decoded_when_its_preparation_is_dropped_is_freed_by_its_worker()
    {
        var file = SceneFile("""{ "objects": [ { "sprite": "sprites/a.png" } ] }""");
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        DecodedPicture? picture = null;
        using var prepared = new PreparedPictures((_, _) =>
        {
            started.Set();
            release.Wait();
            return picture = NewPicture();
        }, p => Path.Combine(_dir, p));

        prepared.Prepare("s", file, new HashSet<string>(), 1f);
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the worker starts");
        prepared.Drop();
        release.Set();
        await prepared.Running;
        unsafe
        {
            Assert.True(picture is not null && picture.Pixels == null, "the worker freed what it decoded for a dropped scene");
        }
    }

    // The window's copies of its pictures at a new size come this way, each at its own scale: it
    // looks every frame and never waits.
    [Fact]
    public async Task A_listed_picture_is_told_apart_while_it_is_decoded_and_once_it_is_and_one_never_asked_for_is_not_waited_for()
    {
        using var release = new ManualResetEventSlim();
        var pictures = new System.Collections.Concurrent.ConcurrentBag<DecodedPicture>();
        var scales = new System.Collections.Concurrent.ConcurrentDictionary<string, float>();
        using var prepared = new PreparedPictures((f, scale) =>
        {
            scales[Path.GetFileName(f)] = scale;
            if (f.EndsWith("slow.png", StringComparison.Ordinal))
            {
                release.Wait();
            }

            var p = f.EndsWith("bad.png", StringComparison.Ordinal) ? null : NewPicture();
            if (p is not null)
            {
                pictures.Add(p);
            }

            return p;
        }, p => Path.Combine(_dir, p));

        prepared.Prepare("sharper", [("sprites/slow.png", 0.5f), ("sprites/bad.png", 0.25f)]);
        Assert.False(prepared.TryTake("sprites/slow.png", out var none));
        Assert.Null(none);
        Assert.True(prepared.TryTake("sprites/other.png", out none));
        Assert.Null(none);

        release.Set();
        await prepared.Running.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(prepared.TryTake("sprites/slow.png", out var slow));
        Assert.NotNull(slow);
        Assert.True(prepared.TryTake("sprites/bad.png", out var bad));
        Assert.Null(bad);
        Assert.Equal([("bad.png", 0.25f), ("slow.png", 0.5f)], scales.Select(p => (p.Key, p.Value)).Order());
        slow.Free();
    }
}

/// <summary>The scene changes in a real window.</summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class SceneChangeWindowTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-scene-change-").FullName;

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The fixture with a splash before its scene and a second scene of its own pictures.</summary>
    private Game TwoScenes()
    {
        File.WriteAllText(Path.Combine(_content.Root, "build.json"), """
            { "scenes": [ { "name": "splash", "file": "scenes/splash.json" }, { "name": "first", "file": "scenes/first.json" }, { "name": "second", "file": "scenes/second.json" } ] }
            """);
        foreach (var (name, picture) in new[] { ("splash", "red"), ("second", "halves") })
        {
            File.WriteAllText(Path.Combine(_content.Root, "scenes", name + ".json"), $$"""
                { "name": "{{name}}", "objects": [
                  { "name": "Main Camera", "position": [0, 0, -10], "camera": { "orthographicSize": 5, "background": "#FFF4D6" } },
                  { "name": "only", "scale": [3, 3, 1], "sprite": { "path": "sprites/{{picture}}_{{name}}.png", "pixelsPerUnit": 32 } } ] }
                """);
            File.Copy(Path.Combine(_content.Root, "sprites", picture + ".png"), Path.Combine(_content.Root, "sprites", $"{picture}_{name}.png"));
        }

        return _content.NewGame();
    }

    private static void Steps(GameWindow window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.Step();
        }
    }

    // At the scale of the display the tests run on, of a large screen (the pictures' own size)
    // and of a small one.
    [WindowTheory]
    [InlineData(null)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Going_back_finds_the_pictures_still_loaded_and_a_prepared_scene_decodes_nothing_on_the_frame_loop(float? scale)
    {
        var game = TwoScenes();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true, TextureScale = scale });
        var sprites = window.Sprites;
        var logs = new List<string>();
        game.Observe(new LogTap(logs));
        window.Start("first");
        Steps(window, 3);
        var first = sprites.TexturePaths.ToHashSet();
        Assert.Contains("sprites/green.png", first);

        // Waited for on this thread: the window's drawing belongs to it.
        game.PrepareScene("second");
        Assert.True(sprites.Prepared.Running.Wait(TimeSpan.FromSeconds(30)), "the preparation ends");
        Assert.Equal("second", sprites.Prepared.Scene);
        var decoded = new List<string>();
        sprites.DecodingOnLoop = decoded.Add;
        game.LoadScene("second");
        Steps(window, 3);
        sprites.DecodingOnLoop = null;
        Assert.True(game.SceneName == "second", game.LoadFailure?.Reason);
        Assert.Empty(decoded);
        Assert.Contains("sprites/halves_second.png", sprites.TexturePaths);
        Assert.Null(sprites.Prepared.Take("sprites/halves_second.png"));

        var made = sprites.TexturesMade;
        game.LoadScene("first");
        Steps(window, 3);
        Assert.Equal(made, sprites.TexturesMade);
        Assert.DoesNotContain(logs, l => l.StartsWith("Cannot load", StringComparison.Ordinal));
        Assert.Superset(first, sprites.TexturePaths.ToHashSet());
    }

    // A window's pictures are decoded for its view's size (after the splash, which knows only the
    // window's: the fixture's camera shows 90% of its height), not the monitor's. One grown taller
    // (maximised, fullscreen, dragged) has them decoded again at the new size on the workers while
    // it goes on drawing, and then draws what a window opened at that size draws.
    [SkippableFact]
    public void A_window_grown_taller_draws_its_pictures_as_sharp_as_one_opened_at_that_size_without_decoding_on_the_frame_loop()
    {
        var grown = Path.Combine(_dir, "grown.png");
        var opened = Path.Combine(_dir, "opened.png");
        const string picture = "sprites/halves.png";
        var (small, large) = (SceneRenderer.ViewScaleFor(720), SceneRenderer.ViewScaleFor(900));
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        Game Splashed()
        {
            // The same content as TwoScenes' with the splash's camera like the scene's.
            var game = TwoScenes();
            var splash = Path.Combine(_content.Root, "scenes", "splash.json");
            File.WriteAllText(splash, File.ReadAllText(splash).Replace("\"orthographicSize\": 5,", "\"orthographicSize\": 5, \"viewport\": [0, 0.05, 1, 0.9],", StringComparison.Ordinal));
            return game;
        }

        using (var window = GameWindow.Open(Splashed(), new WindowSettings { Mute = true, Unpaced = true }))
        {
            window.Start(null);
            Steps(window, 3);
            window.Game.LoadScene("first");
            Steps(window, 3);
            Assert.Equal(Math.Min(small, window.Sprites.TextureScale), window.Sprites.ScaleOf(picture));
            Skip.If(window.Sprites.TextureScale < large, "the monitor is too small to show a window 1000 pixels high");

            var decoded = new List<string>();
            window.Sprites.DecodingOnLoop = decoded.Add;
            var made = window.Sprites.TexturesMade;
            GameWindow.Resize(1280, 1000);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            do
            {
                window.Step();
                Thread.Sleep(2);
            }
            while ((window.Game.Screen.Height != 1000 || window.Sprites.ScaleOf(picture) != large || window.Sprites.Sharpening) && DateTime.UtcNow < until);

            Assert.Equal(large, window.Sprites.ScaleOf(picture));
            var texture = window.Sprites.Picture(picture)!.Value;
            Assert.Equal(((int)MathF.Round(64 * large), (int)MathF.Round(32 * large)), (texture.Width, texture.Height));
            Assert.Empty(decoded);
            Assert.Equal(made + 3, window.Sprites.TexturesMade);
            window.Screenshot(grown);
        }

        using (var window = GameWindow.Open(_content.NewGame(), new WindowSettings { Mute = true, Unpaced = true, Width = 1280, Height = 1000 }))
        {
            window.Start(null);
            Steps(window, 3);
            window.Game.LoadScene("first");
            Steps(window, 3);
            Assert.Equal(large, window.Sprites.ScaleOf(picture));
            window.Screenshot(opened);
        }

        using var a = new Picture(grown);
        using var b = new Picture(opened);
        Assert.Equal((1280, 1000), (a.Width, a.Height));
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        Assert.Equal(0, Differing(a, b));
    }

    // A picture made to fill the screen, drawn as a small card: a second into the scene the
    // workers decode it again at the size it is drawn (a quarter more), and once it is drawn
    // larger, at the view's again; never on the frame loop.
    [WindowFact]
    public void A_picture_drawn_much_smaller_than_the_view_shows_it_is_kept_at_its_drawn_size_until_it_is_drawn_larger()
    {
        _content.WritePng("sprites/big.png", 1024, 1024, (TestContent.Green, new Rectangle(0, 0, 1024, 1024)), (TestContent.Red, new Rectangle(256, 256, 512, 512)));
        File.WriteAllText(Path.Combine(_content.Root, "scenes", "first.json"), """
            { "name": "first", "objects": [
              { "name": "Main Camera", "position": [0, 0, -10], "camera": { "orthographicSize": 5, "background": "#FFF4D6" } },
              { "name": "card", "sprite": { "path": "sprites/big.png", "pixelsPerUnit": 1024 } } ] }
            """);
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true, Unpaced = true });
        var sprites = window.Sprites;
        var decoded = new List<string>();
        window.Start(null);
        Steps(window, 3);
        var view = sprites.ScaleOf("sprites/big.png");
        Assert.Equal(Math.Min(SceneRenderer.ViewScaleFor(800), sprites.TextureScale), view);
        sprites.DecodingOnLoop = decoded.Add;

        // Drawn 80 pixels wide (a unit of a view 800 pixels high): kept at 0.1 (102 pixels).
        bool StepsUntil(Func<bool> done)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!done() && DateTime.UtcNow < until)
            {
                window.Step();
                Thread.Sleep(1);
            }

            return done();
        }

        Assert.True(StepsUntil(() => game.Time.Frame > 70 && !sprites.Sharpening), "the fitting ends");
        Assert.Equal(0.1f, sprites.ScaleOf("sprites/big.png")!.Value, 4);
        Assert.Equal(102, sprites.Picture("sprites/big.png")!.Value.Width);

        game.Scene!.Find("card")!.LocalScale = new System.Numerics.Vector3(6, 6, 1);
        Assert.True(StepsUntil(() => sprites.ScaleOf("sprites/big.png") == view && !sprites.Sharpening), "drawn larger, it is decoded at the view's scale again");
        Assert.Empty(decoded);
    }

    private static int Differing(Picture a, Picture b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                n += p.R != q.R || p.G != q.G || p.B != q.B ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Taps an object of the scene on show with a press and a release at its middle.</summary>
    private static void Tap(Game game, GameWindow window, string name)
    {
        var box = game.Scene!.Find(name)!.Collider!.ScreenBounds(game.Scene.MainCamera!);
        var p = new System.Numerics.Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
        window.ScriptStep(new ScriptInput { Pointer = p, PrimaryPress = true });
        window.ScriptStep(new ScriptInput { Pointer = p, PrimaryRelease = true });
    }

    /// <summary>Steps until <paramref name="scene"/> is on show; the pictures decoded on the frame loop by the step that showed it.</summary>
    private static List<string> StepsUntil(Game game, GameWindow window, string scene)
    {
        var decoded = new List<string>();
        window.Sprites.DecodingOnLoop = decoded.Add;
        try
        {
            for (var i = 0; i < 300; i++)
            {
                decoded.Clear();
                window.Step();
                if (game.SceneName == scene)
                {
                    return decoded;
                }
            }
        }
        finally
        {
            window.Sprites.DecodingOnLoop = null;
        }

        throw new Xunit.Sdk.XunitException($"\"{scene}\" is not shown; \"{game.SceneName}\" is");
    }

    [WindowFact]
    public void Going_back_to_a_menu_whose_pictures_were_held_when_it_was_prepared_decodes_none_of_them_on_its_first_frame()
    {
        // The main menu, the learning menu, a board and its book fill the kept textures' budget: by the way back the
        // menu's pictures that its load does not see drawn at once (the buttons of the language
        // chosen as it begins) are the oldest kept. Each change is tapped a second into its scene,
        // as a child might.
        using var run = PageRun.Unstarted(Path.Combine(_dir, "data"), "en");
        var game = run.Game;
        (game.Screen.Width, game.Screen.Height) = (1280, 800);
        using var window = GameWindow.Open(game, new WindowSettings { Width = 1280, Height = 800, Mute = true });
        window.Start("main menu quvela");
        Steps(window, 60);
        foreach (var (button, scene) in new[] { ("button_belajar", "select menu quvela"), ("button_quvela", "belajar quvela 1"), ("button_quvela_mode_1", "belajar quvela 2") })
        {
            Tap(game, window, button);
            StepsUntil(game, window, scene);
            Steps(window, 60);
        }

        var held = window.Sprites.TexturePaths.ToHashSet();
        Assert.Contains("sprites/buttons/button_quvela_en.png", held);
        Tap(game, window, "button_corner_back");
        var decoded = StepsUntil(game, window, "select menu quvela");

        // What the window held as the menu was prepared was left out of the preparation: it is
        // still there. The rest was decoded on workers.
        Assert.Empty(decoded.Intersect(held));
        Assert.Empty(decoded);
    }

    [WindowFact]
    public void The_splashs_pictures_are_let_go_once_it_is_left()
    {
        var game = TwoScenes();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true });
        window.Start(null);
        Steps(window, 3);
        Assert.Contains("sprites/red_splash.png", window.Sprites.TexturePaths);
        game.LoadScene("second");
        Steps(window, 3);
        Assert.DoesNotContain("sprites/red_splash.png", window.Sprites.TexturePaths);
        Assert.Contains("sprites/halves_second.png", window.Sprites.TexturePaths);
    }

    [SkippableFact]
    public void A_scripted_window_run_traces_when_each_scene_first_shows_and_a_headless_run_does_not()
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        var script = Path.Combine(_dir, "menus.txt");
        File.WriteAllText(script, "wait 0.5\ntap button_belajar\nwait 1\ntap button_corner_back\nwait 1\n");
        List<JsonElement> Run(bool headless)
        {
            var trace = Path.Combine(_dir, headless ? "headless.jsonl" : "window.jsonl");
            string[] mode = headless ? ["--headless"] : ["--mute"];
            var (code, stderr) = ProgramProcess.Run(_dir, new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, TimeSpan.FromMinutes(2),
                [.. mode, "--scene", "main menu quvela", "--script", script, "--trace", trace, "--data-dir", Path.Combine(_dir, headless ? "h" : "w")]);
            Assert.True(code == 0, stderr);
            return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        }

        static string Kind(JsonElement e) => e.GetProperty("event").GetString()!;
        static string Name(JsonElement e) => e.GetProperty("name").GetString()!;
        var window = Run(headless: false);
        var headless = Run(headless: true);

        string[] scenes = ["main menu quvela", "select menu quvela", "main menu quvela"];
        Assert.Equal(scenes, headless.Where(e => Kind(e) == "scene").Select(Name));
        Assert.DoesNotContain(headless, e => Kind(e) == "shown");
        Assert.Equal(scenes, window.Where(e => Kind(e) == "scene").Select(Name));
        var shown = window.Where(e => Kind(e) == "shown").ToList();
        Assert.Equal(scenes, shown.Select(Name));
        var loaded = window.Where(e => Kind(e) == "scene").ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            Assert.True(shown[i].GetProperty("frame").GetInt64() >= loaded[i].GetProperty("frame").GetInt64(), "shown once loaded");
            Assert.InRange(shown[i].GetProperty("ms").GetDouble(), 0.0, 60_000.0);
        }
    }
}

internal sealed class LogTap(List<string> lines) : IGameObserver
{
    public void Logged(Game game, string text) => lines.Add(text);
}
