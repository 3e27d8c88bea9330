using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Sorenda.Desktop.Tests;

/// <summary>A window test that drives the window as a person's devices do, through xdotool: skipped without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        Skip = XdotoolTheoryAttribute.Missing;
    }
}

/// <summary>A table of window cases driven through xdotool: skipped without a display or xdotool.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        Skip = Missing;
    }

    /// <summary>Why such a test cannot run here; null when it can.</summary>
    public static string? Missing =>
        !WindowFactAttribute.HasDisplay ? "needs a display; run under xvfb-run"
        : !File.Exists(Xdotool.Program) ? "needs xdotool (apt-get install xdotool)"
        : null;
}

/// <summary>
/// Presses and releases that arrive between two frames, as fast taps on touch pads, touch
/// screens, remote desktops and switch-access clickers send them, and a pointer move and a
/// click sent in one go: each counts once, where it landed. With the X11 extras left out (as on
/// the other systems), only what the window library sees counts: a held click.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class QuickInputTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    public static TheoryData<bool> Extras => new() { true, false };

    [XdotoolTheory]
    [MemberData(nameof(Extras))]
    public void A_click_and_an_escape_within_one_frame_each_count_once(bool extras)
    {
        var (game, window, id) = Open(extras);
        using (window)
        {
            var button = game.Scene!.Find("button")!;
            var log = game.Scene.Find("labels")!.GetComponent<InputLog>()!;
            var p = ScreenPoint(game, button);
            Xdotool.Run("mousemove", "--window", id, Text(p.X), Text(p.Y));
            Steps(window, 10);
            Assert.Equal(new Vector2((int)p.X, (int)p.Y), game.Input.PointerPosition);

            for (var i = 0; i < 3; i++)
            {
                // xdotool sends the press and the release together: they reach the window in one batch.
                Xdotool.Run("click", "1");
                Steps(window, 5);
                Xdotool.Run("key", "Escape");
                Steps(window, 5);
            }

            var clicks = button.GetComponent<ClickCounter>()!.Clicks;
            Assert.Equal(3, log.Backs);
            if (extras)
            {
                Assert.Equal(3, clicks);
                Assert.Equal(3, log.Releases.Count);
            }
            else
            {
                // The window library alone sees a click only when its press and release fall
                // into different frames: some of these may be lost, none counts twice.
                Assert.InRange(clicks, 0, 3);
            }

            // A slow click, its press and release frames apart, counts once on either path.
            Xdotool.Run("mousedown", "1");
            Steps(window, 3);
            Xdotool.Run("mouseup", "1");
            Steps(window, 3);
            Assert.Equal(clicks + 1, button.GetComponent<ClickCounter>()!.Clicks);
        }
    }

    // A move and a click in one go hit what lies under the point where the click landed, not
    // where the pointer rested before: from empty background onto the button, and from the
    // button onto empty background. Held clicks (80 ms) land there too, on both paths.
    [XdotoolTheory]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    public void A_move_and_a_click_in_one_go_hit_where_the_click_landed(bool fromButton, bool extras, bool held)
    {
        var (game, window, id) = Open(extras);
        using (window)
        {
            var button = game.Scene!.Find("button")!;
            var log = game.Scene.Find("labels")!.GetComponent<InputLog>()!;
            var onButton = ScreenPoint(game, button);
            var empty = new Vector2(640, 60);
            Assert.Null(game.HitTest(empty));
            var (rest, land) = fromButton ? (onButton, empty) : (empty, onButton);
            Xdotool.Run("mousemove", "--window", id, Text(rest.X), Text(rest.Y));
            Steps(window, 10);

            // The window runs on while xdotool holds the button.
            string[] click = held ? ["mousedown", "1", "sleep", "0.08", "mouseup", "1"] : ["click", "1"];
            using (var xdotool = Xdotool.Start(["mousemove", "--window", id, Text(land.X), Text(land.Y), .. click]))
            {
                while (!xdotool.HasExited)
                {
                    window.Step();
                }

                Assert.Equal(0, xdotool.ExitCode);
            }

            Steps(window, 10);

            Assert.Equal(fromButton ? 0 : 1, button.GetComponent<ClickCounter>()!.Clicks);
            var release = Assert.Single(log.Releases);
            Assert.True(Vector2.Distance(release, new Vector2((int)land.X, (int)land.Y)) < 1.5f, $"released at {release}, the click landed at {land}");
        }
    }

    private (Host.Game Game, GameWindow Window, string Id) Open(bool extras)
    {
        var game = _content.NewGame();
        var window = GameWindow.Open(game, new WindowSettings { Mute = true, X11Extras = extras });
        window.Start(null);
        Steps(window, 5);
        var id = Xdotool.WindowOf(WindowSettings.Title);
        Xdotool.Run("windowfocus", id);
        return (game, window, id);
    }

    private static Vector2 ScreenPoint(Host.Game game, Host.SceneObject o)
    {
        var p = game.Scene!.MainCamera!.WorldToScreenPoint(o.Collider!.WorldCentre);
        return new Vector2(p.X, p.Y);
    }

    private static string Text(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    private static void Steps(GameWindow window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.Step();
        }
    }
}

/// <summary>xdotool on the display this process draws on.</summary>
internal static class Xdotool
{
    public const string Program = "/usr/bin/xdotool";

    /// <summary>The id of the newest window of this title.</summary>
    public static string WindowOf(string title) =>
        Run("search", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

    public static string Run(params string[] args) => Tool(Program, null, args);

    /// <summary>Starts xdotool and returns at once (the window goes on running while it works).</summary>
    public static Process Start(params string[] args) => Process.Start(Info(Program, null, args))!;

    /// <summary>Runs a tool of the X display (xdotool, wmctrl) on a display (null: this process's), failing the test on an error.</summary>
    public static string Tool(string program, string? display, params string[] args)
    {
        using var process = Process.Start(Info(program, display, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(10_000), $"{program} did not finish");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)}: {errors.Result}");
        return output.Result;
    }

    private static ProcessStartInfo Info(string program, string? display, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display ?? X11.XSession.DisplayName();
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }
}
