/*
 * Opens the real window over a small test game and checks it from both ends: pixels read back from
 * screenshots, and the state the game holds after each frame. Most tests call Start and then Step,
 * or run frames through a WindowScriptDriver, while the scripted tap leaves the whole run to
 * ScriptedRun. Expected pixel positions come from the scene's camera where they depend on the
 * layout, so they follow the window size. Screenshots and scripts go to a temporary directory that
 * lives as long as the test instance.
 */
using System.Numerics;
using Sorenda.Desktop.Drawing;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>The real window under a display: what it draws, how it follows a resize, how a script's input reaches the game.</summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class WindowTests : IDisposable
{
    private readonly TestContent _content = new();
    /// <summary>
    /// A directory of its own for each test, as xUnit makes a new instance every time; file names
    /// can't collide between tests.
    /// </summary>
    private readonly string _out = Directory.CreateTempSubdirectory("sorenda-shots-").FullName;

    public void Dispose()
    {
        _content.Dispose();
        // Recursive, because the screenshots and scripts are still in it. The pictures and the
        // window were disposed when the test method ended, before this runs.
        Directory.Delete(_out, recursive: true);
    }

    [WindowFact]
    public void First_scene_shows_letterbox_sprites_transforms_sorting_and_labels()
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        window.Start(null);
        for (var i = 0; i < 3; i++)
        {
            window.Step();
        }

        var file = Path.Combine(_out, "first.png");
        window.Screenshot(file);
        using var shot = new Picture(file);
        Assert.Equal((1280, 800), (shot.Width, shot.Height));
        var camera = game.Scene!.MainCamera!;
        // Turns a world position into the pixel where the camera draws it. The cases for sprites
        // use it, while those for the bands and the background give window pixels directly: with
        // bands of 5% of 800 = 40 pixels, rows 10 and 790 are in a band and row 60 is in the
        // viewport.
        Vector2 At(float x, float y)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
            return new Vector2(p.X, p.Y);
        }

        // (point, expected colour, what it shows)
        var cases = new (Vector2 Point, Raylib_cs.Color Colour, string What)[]
        {
            (new(640, 10), SceneRenderer.BandColour(TestContent.Background), "band above the viewport, the background darkened"),
            (new(640, 790), SceneRenderer.BandColour(TestContent.Background), "band below the viewport"),
            (new(640, 60), TestContent.Background, "camera background inside the viewport"),
            (At(-6, 2.5f), TestContent.Red, "plain picture, left half red"),
            (At(-4, 2.5f), TestContent.Blue, "plain picture, right half blue"),
            (At(4, 2.5f), TestContent.Blue, "mirrored picture, blue half on the left"),
            (At(6, 2.5f), TestContent.Red, "mirrored picture, red half on the right"),
            (At(6, -3.5f), TestContent.Red, "turned a quarter, red half below"),
            (At(6, -1.5f), TestContent.Blue, "turned a quarter, blue half above"),
            (At(-6, -2.5f), TestContent.Green, "higher sorting order on top though listed first"),
            (At(-6.8f, -2.5f), TestContent.Red, "lower sorting order beside it"),
        };

        foreach (var (point, colour, what) in cases)
        {
            var actual = shot.At(point);
            // The message names the case, since all the points share this one assertion and the
            // first mismatch ends the test.
            Assert.True(Picture.Near(actual, colour), $"{what}: at {point} expected {Picture.Describe(colour)}, got {Picture.Describe(actual)}");
        }

        // The labels: the stretched one is twice as wide and as high as the plain one.
        var plain = shot.DarkBox(440, 440, 840, 540);
        // The two search areas, rows 440 to 540 and 580 to 680, don't overlap, so each box holds
        // the dark pixels of one label only.
        var stretched = shot.DarkBox(440, 580, 840, 680);
        Assert.NotNull(plain);
        Assert.NotNull(stretched);
        // Both edges belong to the box, hence the + 1: dark pixels from column 600 to 679 are 80
        // wide.
        var (pw, ph) = (plain.Value.Right - plain.Value.Left + 1, plain.Value.Bottom - plain.Value.Top + 1);
        var (sw, sh) = (stretched.Value.Right - stretched.Value.Left + 1, stretched.Value.Bottom - stretched.Value.Top + 1);
        // The area searched is 400 pixels wide, so this range rejects both a mere speck and a box
        // that fills the area.
        Assert.InRange(pw, 40, 300);
        // Only the width is doubled. A plain label 100 pixels wide allows 185 to 215 here, while
        // the height may differ by a tenth; the slack takes up the rounding of glyph edges to
        // whole pixels.
        Assert.InRange(sw / (double)pw, 1.85, 2.15);
        Assert.InRange(sh / (double)ph, 0.9, 1.1);

        // Centred in their rectangles (middle centre alignment).
        Assert.InRange((plain.Value.Left + plain.Value.Right) / 2.0, 620, 660);
        // The middle is expected within 20 pixels of (640, 490), and 640 is half the window's
        // width.
        Assert.InRange((plain.Value.Top + plain.Value.Bottom) / 2.0, 470, 510);
    }

    [WindowFact]
    public void Resize_is_seen_by_the_next_frames_and_the_screenshot_has_the_new_size()
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        window.Start(null);
        window.Step();
        Assert.Equal((1280, 800), (game.Screen.Width, game.Screen.Height));

        GameWindow.Resize(1000, 700);
        var frames = 0;
        // The new size reaches game.Screen only through later frames, and how many it takes is up
        // to the display. The cap of 60 turns a resize that never arrives into a failed assertion
        // instead of an endless loop.
        while ((game.Screen.Width, game.Screen.Height) != (1000, 700) && frames < 60)
        {
            window.Step();
            frames++;
        }

        Assert.Equal((1000, 700), (game.Screen.Width, game.Screen.Height));
        // The loop stops as soon as the game knows the size; this frame then runs with it from
        // beginning to end before the screenshot.
        window.Step();
        var file = Path.Combine(_out, "resized.png");
        window.Screenshot(file);
        using var shot = new Picture(file);
        Assert.Equal((1000, 700), (shot.Width, shot.Height));

        // The bands follow the new height: 5% of 700 pixels above and below.
        Assert.True(Picture.Near(shot.At(500, 30), SceneRenderer.BandColour(TestContent.Background)), "band above after the resize");
        // Rows 30 and 40 lie five pixels to either side of the edge at 0.05 * 700 = 35.
        Assert.True(Picture.Near(shot.At(500, 40), TestContent.Background), "viewport starts at 35 pixels after the resize");
        var camera = game.Scene!.MainCamera!;
        // Asked of the camera after the resize, so the point is where the green sprite belongs in
        // a 1000 x 700 window.
        var centre = camera.WorldToScreenPoint(new Vector3(-6, -2.5f, 0));
        Assert.True(Picture.Near(shot.At(centre.X, centre.Y), TestContent.Green), "sprites are placed for the new size");
    }

    [WindowFact]
    public void Scripted_tap_goes_through_the_window_input_to_the_host_and_screenshots_work()
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        var shot = Path.Combine(_out, "scripted.png");
        var script = Path.Combine(_out, "tap.txt");
        // The script is written with the full path of the screenshot in it, so the picture lands
        // in the test's own directory.
        File.WriteAllText(script, $"""
            frames 2
            tap button
            # a tap beside the button reaches the game but misses it
            tap-at 5 100
            wait 0.2
            screenshot {shot}
            """);
        var trace = new StringWriter();
        var errors = new StringWriter();
        var code = ScriptedRun.Run(game, _ => new WindowScriptDriver(window), script, trace, errors);

        // The run reports trouble through its exit code and the error writer; the collected text
        // becomes the failure message.
        Assert.True(code == 0, errors.ToString());
        var counter = game.Scene!.Find("button")!.GetComponent<ClickCounter>()!;
        // Two taps were sent but only the one on the button counts. The pointer resting at (5,
        // 100) proves that the second one arrived too.
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(new Vector2(5, 100), game.Input.PointerPosition);
        Assert.True(game.Time.TimeExact >= 0.2, "wait runs on the window's clock");
        using var picture = new Picture(shot);
        Assert.Equal((1280, 800), (picture.Width, picture.Height));
    }

    [WindowFact]
    public void Input_state_from_a_scripted_frame_is_exactly_what_the_script_gave()
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        window.Start(null);
        var driver = new WindowScriptDriver(window);
        var point = new Vector2(300, 200);

        // (input, pressed, held, released, back, touches)
        var frames = new (ScriptInput Input, bool Pressed, bool Held, bool Released, bool Back, int Touches)[]
        {
            (new ScriptInput { Pointer = point, PrimaryPress = true }, true, true, false, false, 0),
            (default, false, true, false, false, 0),
            (new ScriptInput { PrimaryRelease = true }, false, false, true, false, 0),
            (new ScriptInput { Back = true }, false, false, false, true, 0),
            (new ScriptInput { Pointer = point + Vector2.One, Touch = TouchPhase.Began }, false, false, false, false, 1),
        };
        // The rows are consecutive frames of one game and their order matters: the second gives no
        // input and is still held because of the press in the first, until the third releases it.
        // Pressed, released and back each last a single frame. A touch raises the touch count
        // without counting as a primary press.
        foreach (var (input, pressed, held, released, back, touches) in frames)
        {
            driver.RunFrame(input);
            var s = game.Input;
            Assert.Equal((pressed, held, released, back, touches), (s.PrimaryPressed, s.PrimaryHeld, s.PrimaryReleased, s.BackPressed, s.TouchCount));
        }

        // The last frame moved the pointer along with its touch, from (300, 200) to (301, 201).
        Assert.Equal(point + Vector2.One, game.Input.PointerPosition);
    }

    [WindowFact]
    public void A_failed_load_shows_a_message_over_the_scene_until_a_tap_goes_on()
    {
        var game = new Game(new GameSetup { ContentRoot = _content.Root, App = new TestApp(), Seed = 1, CatchComponentErrors = true });
        // The scene's factory throws when the scene is built, which stands for a scene file with a
        // bad asset reference without needing such a file on disk.
        game.RegisterScene("broken", () => throw new SceneLoadException("scenes/broken.json: object \"x\": field \"audio.clip\": no such asset \"audio/click.ogg\""));
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        window.Start(null);
        var driver = new WindowScriptDriver(window);
        driver.RunFrame(default);
        // Taken before the failing load, as the reference for how bright the scene is without the
        // panel.
        var before = Path.Combine(_out, "before.png");
        window.Screenshot(before);
        game.LoadScene("broken");
        driver.RunFrame(default);
        driver.RunFrame(default);
        var shown = Path.Combine(_out, "failed.png");
        window.Screenshot(shown);

        // The failed load leaves the scene that was running in place, so the objects looked up
        // below are still those of "first".
        Assert.Equal("first", game.SceneName);
        using (var picture = new Picture(shown))
        using (var plain = new Picture(before))
        {
            // The message panel covers the middle of the window, the scene is shaded around it.
            Assert.True(Picture.Near(picture.At(100, 400), new Raylib_cs.Color(255, 248, 230, 255)), Picture.Describe(picture.At(100, 400)));
            // Compares the same background pixel in both shots; red has to drop by more than 60 of
            // 255, so small drawing differences don't pass as shading.
            Assert.True(picture.At(640, 60).R < plain.At(640, 60).R - 60, "the scene around the panel is shaded");
            // Dark pixels in this area are the message's text on the pale panel.
            Assert.NotNull(picture.DarkBox(100, 240, 1180, 560));
        }

        // The tap that goes on closes the message and does not reach the button under it; the
        // first scene leads nowhere, so going on from it closes the game.
        var button = game.Scene!.Find("button")!;
        // Aims at the middle of the button's collider on purpose: a press that got through the
        // panel would raise Clicks above 0.
        var centre = game.Scene.MainCamera!.WorldToScreenPoint(button.Collider!.WorldCentre);
        driver.RunFrame(new ScriptInput { Pointer = new Vector2(centre.X, centre.Y), PrimaryPress = true });
        // Press and release take a frame each, and the checks come after both, so a click counted
        // on either would be noticed.
        driver.RunFrame(new ScriptInput { PrimaryRelease = true });
        Assert.Null(game.LoadFailure);
        Assert.Equal(0, button.GetComponent<ClickCounter>()!.Clicks);
        Assert.True(game.QuitAsked);
    }
}
