using System.Numerics;
using Raylib_cs;
using Sorenda.Desktop.Drawing;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The real window draws and presents only when its picture changes, and what it presents and
/// what a screenshot shows is always the current state: the window's pixels as the display
/// shows them are read back from the display itself and compared.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class RedrawWindowTests : IDisposable
{
    private readonly TestContent _content = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case writes its screenshots to a
    /// folder of its own.
    /// </summary>
    private readonly string _out = Directory.CreateTempSubdirectory("sorenda-redraw-").FullName;

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_out, recursive: true);
    }

    private static void Steps(GameWindow window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.Step();
        }
    }

    /// <summary>Each test runs with the window presenting changed parts only where it can, and with full presents.</summary>
    public static TheoryData<bool> Presents => new() { false, true };

    [WindowTheory]
    [MemberData(nameof(Presents))]
    public void A_still_scene_presents_no_new_frames_once_settled_while_its_frames_go_on(bool fullPresents)
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true, FullPresents = fullPresents });
        window.Start(null);
        Steps(window, 10);
        Assert.InRange(window.FramesPresented, RedrawDecision.FramesAfterLoad, 5);

        var presented = window.FramesPresented;
        var frame = game.Time.Frame;
        var time = game.Time.TimeExact;
        Steps(window, 30);
        Assert.Equal(presented, window.FramesPresented);

        // The game's frames go on at their fixed step of 1/60 s, one a drawn frame (unpaced, no
        // frame runs late).
        Assert.Equal(30, game.Time.Frame - frame);
        Assert.Equal(game.Time.Frame / 60.0, game.Time.TimeExact, 9);
        Assert.Equal(time + 0.5, game.Time.TimeExact, 9);

        // A change is presented on the next frame, and once.
        game.Scene!.Find("over")!.SetActive(false);
        window.Step();
        Assert.Equal(presented + 1, window.FramesPresented);
        Steps(window, 5);
        Assert.Equal(presented + 1, window.FramesPresented);
    }

    [WindowTheory]
    [MemberData(nameof(Presents))]
    public void A_screenshot_and_the_window_show_each_change_the_frame_after_it(bool fullPresents)
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true, FullPresents = fullPresents });
        window.Start(null);
        Steps(window, 10);
        var camera = game.Scene!.MainCamera!;
        Vector2 At(float x, float y)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
            return new Vector2(p.X, p.Y);
        }

        // (change, point, expected colour, what it shows)
        var steps = new (Action Change, Vector2 Point, Raylib_cs.Color Colour, string What)[]
        {
            (() => { }, At(-6, -2.5f), TestContent.Green, "the green square over the red one"),
            (() => game.Scene.Find("over")!.SetActive(false), At(-6, -2.5f), TestContent.Red, "the green square switched off shows the red one below"),
            (() => game.Scene.Find("button")!.LocalPosition = new Vector3(0, -2.5f, 0), At(0, -2.5f), TestContent.Green, "the button moved down is drawn where it went"),
            (() => { }, At(0, 2.5f), TestContent.Background, "and no longer where it was"),
            (() => game.Scene.Find("plain")!.Renderer!.Color = new Host.Color(0, 0, 0), At(-6, 2.5f), new Raylib_cs.Color(0, 0, 0, 255), "a sprite tinted black"),
        };

        foreach (var (change, point, colour, what) in steps)
        {
            change();
            window.Step();

            // What the display shows: the presented frame, drawn in full or only where it changed.
            var shown = DisplayPixels.Capture();
            var onScreen = shown.At(point);
            Assert.True(Picture.Near(onScreen, colour), $"window, {what}: at {point} expected {Picture.Describe(colour)}, got {Picture.Describe(onScreen)}");

            var file = Path.Combine(_out, "shot.png");
            window.Screenshot(file);
            using var shot = new Picture(file);
            var actual = shot.At(point);
            Assert.True(Picture.Near(actual, colour), $"screenshot, {what}: at {point} expected {Picture.Describe(colour)}, got {Picture.Describe(actual)}");

            // All the window shows is what the screenshot shows.
            var differ = 0;
            for (var y = 0; y < shot.Height; y += 3)
            {
                for (var x = 0; x < shot.Width; x += 3)
                {
                    differ += Picture.Near(shot.At(x, y), shown.At(new Vector2(x, y)), 2) ? 0 : 1;
                }
            }

            Assert.True(differ == 0, $"window and screenshot differ at {differ} points after: {what}");
        }
    }

    /// <summary>
    /// The main menu's clouds drift sideways and are drawn again only at their edges, where
    /// their rows are not one colour: second after second, what the display shows is what a full
    /// redraw shows, to the pixel.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Presents))]
    public void The_drifting_clouds_drawn_again_at_their_edges_show_what_a_full_redraw_shows(bool fullPresents)
    {
        var game = QuizPlan.NewGame(1, "en", (1280, 800));
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true, FullPresents = fullPresents });
        window.Start("main menu quvela");
        for (var second = 1; second <= 4; second++)
        {
            Steps(window, 60);

            // Compared when a frame was just presented: between frames the clouds move by less than a pixel, which waits.
            var presented = window.FramesPresented;
            for (var i = 0; i < 10 && window.FramesPresented == presented; i++)
            {
                window.Step();
            }

            var shown = DisplayPixels.Capture();
            var file = Path.Combine(_out, "full.png");
            window.Screenshot(file);
            using var full = new Picture(file);
            var (count, first) = shown.Differences(full, tolerance: 0);
            if (count > 0 && Environment.GetEnvironmentVariable("SORENDA_KEEP_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                shown.Save(Path.Combine(keep, $"clouds-{fullPresents}-{second}-display.png"));
                File.Copy(file, Path.Combine(keep, $"clouds-{fullPresents}-{second}-full.png"), overwrite: true);
            }

            Assert.True(count == 0, $"after {second} s the display differs from a full redraw at {count} pixels: {first}");
        }

        Assert.True(window.Redraw.EdgesOnly > 100, $"{window.Redraw.EdgesOnly} clouds' moves were drawn at their edges only");
    }

    // What is drawn over the scene (the GUI, the ads, a failed load's message and its shade) is
    // drawn once per pixel, clipped like the scene, however many regions a frame redraws: drawn
    // once per region and unclipped, the translucent shade piled up where pictures moved.
    [WindowTheory]
    [MemberData(nameof(Presents))]
    public void A_failed_load_s_message_over_moving_pictures_shows_as_a_full_redraw_shows_it(bool fullPresents)
    {
        var game = new Host.Game(new Host.GameSetup { ContentRoot = _content.Root, App = new TestApp(), Seed = 1, CatchComponentErrors = true });
        game.RegisterScene("broken", () => throw new Host.SceneLoadException("scenes/broken.json: no such asset"));
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true, FullPresents = fullPresents });
        window.Start(null);
        Steps(window, 5);
        game.LoadScene("broken");
        Steps(window, 5);
        Assert.NotNull(game.LoadFailure);

        // A square turned on its corner near the top left, whose redrawn box takes in the
        // background at (40, 100), and the button, apart: two regions each frame.
        var diamond = game.Scene!.Find("under")!;
        diamond.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        diamond.LocalPosition = new Vector3(-7.5f, 3.3f, 0);
        var button = game.Scene.Find("button")!;
        Steps(window, 3);
        var presented = window.FramesPresented;
        for (var i = 0; i < 20; i++)
        {
            diamond.LocalPosition += new Vector3(0.02f, 0, 0);
            button.LocalPosition += new Vector3(0, -0.02f, 0);
            window.Step();
        }

        Assert.True(window.FramesPresented >= presented + 10, "the moving pictures presented too few frames");
        var shown = DisplayPixels.Capture();
        var file = Path.Combine(_out, "failed.png");
        window.Screenshot(file);
        using var full = new Picture(file);
        Assert.True(Picture.Near(shown.At(40, 100), full.At(40, 100), 2), $"at (40, 100) the display shows {Picture.Describe(shown.At(40, 100))}, a full redraw {Picture.Describe(full.At(40, 100))}");
        Assert.True(full.At(40, 100).R > 30, $"the shaded background at (40, 100) is {Picture.Describe(full.At(40, 100))}, near black");
        var (count, first) = shown.Differences(full, step: 2);
        Assert.True(count == 0, $"the display differs from a full redraw at {count} points: {first}");
    }

    [WindowTheory]
    [MemberData(nameof(Presents))]
    public void A_window_uncovered_by_another_is_drawn_again(bool fullPresents)
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true, FullPresents = fullPresents });
        window.Start(null);
        Steps(window, 10);
        var presented = window.FramesPresented;
        Steps(window, 5);
        Assert.Equal(presented, window.FramesPresented);

        // Another window over ours, filled with white, and gone again.
        DisplayPixels.Cover(0, 0, 600, 500);
        Steps(window, 3);
        Assert.True(window.FramesPresented > presented, "no frame presented after the expose");

        var shown = DisplayPixels.Capture();
        var file = Path.Combine(_out, "exposed.png");
        window.Screenshot(file);
        using var shot = new Picture(file);
        var differ = 0;
        for (var y = 0; y < 500; y += 5)
        {
            for (var x = 0; x < 600; x += 5)
            {
                differ += Picture.Near(shot.At(x, y), shown.At(new Vector2(x, y)), 2) ? 0 : 1;
            }
        }

        Assert.True(differ == 0, $"the uncovered part differs from the screenshot at {differ} points");
    }
}
