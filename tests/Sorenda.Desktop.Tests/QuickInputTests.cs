using System.Diagnostics;
using System.Numerics;

namespace Sorenda.Desktop.Tests;

/// <summary>A window test that drives the window as a person's devices do, through xdotool: skipped without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
        {
            Skip = "needs a display; run under xvfb-run";
        }
        else if (!File.Exists("/usr/bin/xdotool"))
        {
            Skip = "needs xdotool (apt-get install xdotool)";
        }
    }
}

/// <summary>
/// Presses and releases that arrive between two frames, as fast taps on touch pads, touch
/// screens, remote desktops and switch-access clickers send them: each counts once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [XdotoolFact]
    public void AClickAndAnEscapeWithinOneFrameEachCountOnce()
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true });
        window.Start(null);
        var id = Xdotool("search", "--name", "^Sorenda$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        Xdotool("windowfocus", id);
        var button = game.Scene!.Find("button")!;
        var p = game.Scene.MainCamera!.WorldToScreenPoint(button.Collider!.WorldCentre);
        Xdotool("mousemove", "--window", id, ((int)p.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)p.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Steps(window, 10);
        Assert.Equal(new Vector2((int)p.X, (int)p.Y), game.Input.PointerPosition);

        int releases = 0, backs = 0;
        for (var i = 0; i < 3; i++)
        {
            // xdotool sends the press and the release together: they reach the window in one batch.
            Xdotool("click", "1");
            releases += Steps(window, 5, () => game.Input.PointerReleased);
            Xdotool("key", "Escape");
            backs += Steps(window, 5, () => game.Input.BackPressed);
        }

        Assert.Equal(3, button.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal((3, 3), (releases, backs));

        // A slow click, its press and release frames apart, still counts once.
        Xdotool("mousedown", "1");
        releases = Steps(window, 3, () => game.Input.PointerReleased);
        Xdotool("mouseup", "1");
        releases += Steps(window, 3, () => game.Input.PointerReleased);
        Assert.Equal(1, releases);
        Assert.Equal(4, button.GetComponent<ClickCounter>()!.Clicks);
    }

    /// <summary>Runs frames; returns in how many of them the condition held.</summary>
    private static int Steps(GameWindow window, int frames, Func<bool>? counted = null)
    {
        var n = 0;
        for (var i = 0; i < frames; i++)
        {
            window.Step();
            if (counted?.Invoke() == true)
            {
                n++;
            }
        }

        return n;
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output;
    }
}
