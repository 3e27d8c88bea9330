using System.Numerics;
using Raylib_cs;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The real window draws and presents only when its picture changes, and what it presents and
/// what a screenshot shows is always the current state: the window's pixels as the display
/// shows them are read back from the display itself and compared.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RedrawWindowTests : IDisposable
{
    private readonly TestContent _content = new();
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
    public void AStillScenePresentsNoNewFramesOnceSettledWhileItsFramesGoOn(bool fullPresents)
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true, FullPresents = fullPresents });
        window.Start(null);
        Steps(window, 10);
        Assert.InRange(window.FramesPresented, RedrawDecision.FramesAfterLoad, 5);

        var presented = window.FramesPresented;
        var frame = game.Time.Frame;
        var time = game.Time.TimeExact;
        Steps(window, 30);
        Assert.Equal(presented, window.FramesPresented);

        // The game's frames keep their rate: 30 frames take about half a second of its clock.
        Assert.Equal(frame + 30, game.Time.Frame);
        Assert.InRange(game.Time.TimeExact - time, 0.4, 0.75);

        // A change is presented on the next frame, and once.
        game.Scene!.Find("over")!.SetActive(false);
        window.Step();
        Assert.Equal(presented + 1, window.FramesPresented);
        Steps(window, 5);
        Assert.Equal(presented + 1, window.FramesPresented);
    }

    [WindowTheory]
    [MemberData(nameof(Presents))]
    public void AScreenshotAndTheWindowShowEachChangeTheFrameAfterIt(bool fullPresents)
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true, FullPresents = fullPresents });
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

    [WindowTheory]
    [MemberData(nameof(Presents))]
    public void AWindowUncoveredByAnotherIsDrawnAgain(bool fullPresents)
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true, FullPresents = fullPresents });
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
