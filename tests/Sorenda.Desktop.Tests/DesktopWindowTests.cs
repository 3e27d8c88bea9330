using System.Numerics;
using System.Runtime.InteropServices;
using Sorenda.App;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The window on desktops as families have them, each an X server of the test's own: laptop
/// screens smaller than the window, a window manager (openbox) that fits the window to the
/// screen, maximises it and lets it go fullscreen, and resizes both ways. After each change the
/// window must show on the display exactly what a full redraw of the main menu shows at its
/// new size, its cards where that size puts them, on both ways of presenting frames (changed
/// parts only, and every frame in full).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class DesktopWindowTests : IDisposable
{
    private static readonly string[] Cards = ["button_belajar", "button_bermain", "button_kuis"];

    private readonly string _out = Directory.CreateTempSubdirectory("sorenda-desktop-").FullName;

    public DesktopWindowTests() => SharedState.Reset();

    public void Dispose()
    {
        SharedState.Reset();
        Directory.Delete(_out, recursive: true);
    }

    /// <summary>(screen, window manager, --fullscreen, full presents)</summary>
    public static TheoryData<string, bool, bool, bool> Starts
    {
        get
        {
            var data = new TheoryData<string, bool, bool, bool>();
            foreach (var full in new[] { false, true })
            {
                data.Add("1366x768", true, false, full);
                data.Add("1024x768", true, false, full);
                data.Add("1366x768", false, false, full);
                data.Add("1366x768", true, true, full);
                data.Add("1024x768", false, true, full);
            }

            return data;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Starts))]
    public void A_window_started_on_a_laptop_screen_shows_what_a_full_redraw_shows(string screen, bool windowManager, bool fullscreen, bool fullPresents)
    {
        var missing = OwnDisplay.Missing(windowManager);
        Skip.If(missing is not null, missing);
        var (w, h) = ParseSize(screen);
        using var desktop = OwnDisplay.Start(w, h, windowManager);
        desktop.Enter();
        var game = MenuGame();
        using (var window = GameWindow.Open(game, new WindowSettings { Mute = true, FullPresents = fullPresents, Fullscreen = fullscreen }))
        {
            window.Start("main menu quvela");
            var id = WindowId(desktop);
            var size = CheckPicture(window, game, id, $"started on {screen}");
            if (fullscreen)
            {
                Assert.Equal((w, h), size);
            }
            else if (windowManager)
            {
                // The window manager fits the window of 1280 x 800 on the screen.
                Assert.True(size.Width <= w && size.Height <= h, $"the window is {size} on a screen of {screen}");
            }
        }
    }

    /// <summary>(window manager, full presents, X11 extras: without them the window library's own behaviour stands in)</summary>
    public static TheoryData<bool, bool, bool> Desktops => new()
    {
        { true, false, true },
        { true, true, true },
        { false, false, true },
        { false, true, true },
        { true, false, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Desktops))]
    public void Each_resize_is_followed_by_a_picture_equal_to_a_full_redraw(bool windowManager, bool fullPresents, bool extras)
    {
        var missing = OwnDisplay.Missing(windowManager);
        Skip.If(missing is not null, missing);
        using var desktop = OwnDisplay.Start(1920, 1080, windowManager);
        desktop.Enter();
        var game = MenuGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true, FullPresents = fullPresents, X11Extras = extras });
        window.Start("main menu quvela");
        var id = WindowId(desktop);
        CheckPicture(window, game, id, "started");

        // (what a family does, how, the size it must come to: null where the window manager decides)
        var steps = new List<(string What, Action Do, (int, int)? Size)>
        {
            ("grown", () => desktop.Tool(Xdotool.Program, "windowsize", id, "1600", "1000"), (1600, 1000)),
            ("shrunk", () => desktop.Tool(Xdotool.Program, "windowsize", id, "1000", "600"), (1000, 600)),
            ("made fullscreen with F11", () => PressF11(desktop, id), (1920, 1080)),
            ("back from fullscreen with F11", () => PressF11(desktop, id), (1000, 600)),
        };
        if (windowManager)
        {
            steps.Add(("maximised", () => desktop.Tool(OwnDisplay.Wmctrl, "-i", "-r", id, "-b", "add,maximized_vert,maximized_horz"), null));
            steps.Add(("restored", () => desktop.Tool(OwnDisplay.Wmctrl, "-i", "-r", id, "-b", "remove,maximized_vert,maximized_horz"), (1000, 600)));
        }

        foreach (var (what, action, expected) in steps)
        {
            var before = (game.Screen.Width, game.Screen.Height);
            action();
            var size = CheckPicture(window, game, id, what, changedFrom: before);
            if (expected is { } e)
            {
                Assert.True(size == e, $"{what}: the window is {size}, not {e}");
            }
            else
            {
                Assert.True(size.Width > 1800 && size.Height > 1000, $"{what}: the window is {size} on a screen of 1920x1080");
            }
        }
    }

    /// <summary>
    /// A window manager may announce a window's new size (a synthetic ConfigureNotify, as
    /// openbox sends on restoring a maximised window) before it resizes the window, so that the
    /// real resize comes while the game draws the frame for the new size, and brings the window
    /// library no new size. Each round announces a size and resizes the window a little later,
    /// at a point that moves through the frame from round to round. Without the X11 extras the
    /// X session sees no configure: the sizes read around the frame alone must tell.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_size_announced_before_the_resize_is_followed_by_a_picture_equal_to_a_full_redraw(bool fullPresents, bool extras)
    {
        var missing = OwnDisplay.Missing(windowManager: false);
        Skip.If(missing is not null, missing);
        using var desktop = OwnDisplay.Start(1920, 1080, windowManager: false);
        desktop.Enter();
        var game = MenuGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true, FullPresents = fullPresents, X11Extras = extras });
        window.Start("main menu quvela");
        var id = WindowId(desktop);
        var xid = nuint.Parse(id, System.Globalization.CultureInfo.InvariantCulture);
        CheckPicture(window, game, id, "started");
        (int, int)[] sizes = [(1000, 600), (1280, 800)];
        for (var round = 0; round < 16; round++)
        {
            var size = sizes[round % 2];
            var delay = TimeSpan.FromMilliseconds(round * 1.5);
            var before = (game.Screen.Width, game.Screen.Height);
            var resize = AnnounceThenResize(desktop.Name, xid, size, delay);
            while (!resize.IsCompleted)
            {
                window.Step();
            }

            resize.GetAwaiter().GetResult();
            var shown = CheckPicture(window, game, id, $"announced {size}, resized {delay.TotalMilliseconds} ms later", changedFrom: before);
            Assert.Equal(size, shown);
        }
    }

    /// <summary>On a connection of its own: sends the window a synthetic ConfigureNotify of the new size, waits, then resizes it.</summary>
    private static Task AnnounceThenResize(string displayName, nuint window, (int Width, int Height) size, TimeSpan delay) => Task.Run(() =>
    {
        var display = X11.Xlib.XOpenDisplay(displayName);
        Assert.True(display != 0, "cannot reach the display");
        try
        {
            Span<byte> ev = stackalloc byte[X11.Xlib.EventSize];
            ev.Clear();
            MemoryMarshal.Write(ev[0..], X11.Xlib.ConfigureNotify);
            MemoryMarshal.Write(ev[16..], 1);
            MemoryMarshal.Write(ev[32..], window);
            MemoryMarshal.Write(ev[40..], window);
            MemoryMarshal.Write(ev[56..], size.Width);
            MemoryMarshal.Write(ev[60..], size.Height);
            _ = XSendEvent(display, window, 0, StructureNotifyMask, ev);
            _ = X11.Xlib.XSync(display, 0);
            Thread.Sleep(delay);
            _ = XResizeWindow(display, window, (uint)size.Width, (uint)size.Height);
            _ = X11.Xlib.XSync(display, 0);
        }
        finally
        {
            _ = X11.Xlib.XCloseDisplay(display);
        }
    });

    private const long StructureNotifyMask = 1L << 17;

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, long mask, ReadOnlySpan<byte> ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XResizeWindow(nint display, nuint window, uint width, uint height);

    /// <summary>
    /// Runs the window until its size has settled (the window library, the game and the X server
    /// agree, and stay so a few frames), then until a frame is presented, and compares what the
    /// display shows with a full redraw of the same state; checks the cards. Returns the size.
    /// </summary>
    private (int Width, int Height) CheckPicture(GameWindow window, Game game, string id, string what, (int, int)? changedFrom = null)
    {
        var xid = nuint.Parse(id, System.Globalization.CultureInfo.InvariantCulture);
        (int, int) size = default;
        var stable = 0;
        for (var frame = 0; stable < 10; frame++)
        {
            Assert.True(frame < 600, $"{what}: the window's size did not settle (the game has {game.Screen.Width}x{game.Screen.Height}, the server {DisplayPixels.SizeOf(xid)})");
            window.Step();
            var now = (game.Screen.Width, game.Screen.Height);
            var settled = now == (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()) && now == DisplayPixels.SizeOf(xid) && now != changedFrom;
            // A window grown past its pictures' size draws sharper ones as the workers bring them.
            stable = settled && now == size && !window.Sprites.Sharpening ? stable + 1 : 0;
            size = now;
        }

        // A frame presented now shows the state as it is (the clouds move): compare with that.
        var presented = window.FramesPresented;
        for (var i = 0; i < 120 && window.FramesPresented == presented; i++)
        {
            window.Step();
        }

        var shown = DisplayPixels.Capture();
        var file = Path.Combine(_out, "full.png");
        window.Screenshot(file);
        using var full = new Picture(file);
        Assert.Equal(size, (full.Width, full.Height));
        var (count, first) = shown.Differences(full);
        if (count > 0)
        {
            Keep(shown, file, what);
        }

        Assert.True(count == 0, $"{what} ({size.Item1}x{size.Item2}): the display differs from a full redraw at {count} pixels: {first}");

        // The cards stand where the camera puts them for this size, drawn there, and a touch there finds them.
        var camera = game.Scene!.MainCamera!;
        foreach (var name in Cards)
        {
            var card = game.Scene.Find(name)!;
            var c = camera.WorldToScreenPoint(card.Collider!.WorldCentre);
            var centre = new Vector2(c.X, c.Y);
            Assert.True(shown.Holds((int)centre.X, (int)centre.Y), $"{what}: {name} at {centre} is off the window of {size}");
            Assert.Same(card, game.HitTest(centre));
            var height = card.Collider.Size.Y * card.WorldMatrix.M22;
            var top = camera.WorldToScreenPoint(card.Collider.WorldCentre + new Vector3(0, height * 0.75f, 0));
            var sky = shown.At(centre with { Y = top.Y });
            Assert.False(Picture.Near(shown.At(centre), sky, 30), $"{what}: {name} is not drawn at {centre}: it shows the sky above it, {Picture.Describe(sky)}");
        }

        return size;
    }

    private static void PressF11(OwnDisplay desktop, string id)
    {
        desktop.Tool(Xdotool.Program, "windowfocus", "--sync", id);
        desktop.Tool(Xdotool.Program, "key", "--window", id, "F11");
    }

    /// <summary>The game's window on this display: the window of this process with the game's title.</summary>
    private static string WindowId(OwnDisplay desktop) =>
        desktop.Tool(Xdotool.Program, "search", "--all", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", $"^{WindowSettings.Title}$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

    private static Game MenuGame() => QuizPlan.NewGame(1, "en", (1280, 800));

    private static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>With SORENDA_KEEP_SHOTS=DIR, a failing case leaves what the display showed and the full redraw there.</summary>
    private static void Keep(DisplayPixels shown, string full, string what)
    {
        if (Environment.GetEnvironmentVariable("SORENDA_KEEP_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            var name = string.Concat(what.Select(ch => char.IsLetterOrDigit(ch) ? ch : '-'));
            shown.Save(Path.Combine(dir, $"{name}-display.png"));
            File.Copy(full, Path.Combine(dir, $"{name}-full.png"), overwrite: true);
        }
    }
}
