/*
 * Opens the game in a window and checks what the accessibility overlay draws and how a held key
 * reaches the game. The drawing tests take a scene from Open, feed it scripted steps, save a
 * screenshot in the test's own folder and compare its pixels with the places the game's Overlay
 * reports. The last test sends key events through xdotool and runs the window's ordinary steps
 * instead. Each test disposes its window first; Dispose then keeps the pictures and deletes the
 * folder.
 */
using System.Numerics;
using Sorenda.App;
using Sorenda.Desktop.Drawing;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>The overlay in the window: the focus ring on every background of the game, the caption band, the marks on quiz cards.</summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class AccessWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-access-").FullName;

    public void Dispose()
    {
        KeptShots.CopyFrom(_dir);

        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The caller owns the window and must dispose it. The three steps let the scene run before
    /// anything is tapped or measured.
    /// </summary>
    private static (Game Game, GameWindow Window) Open(string scene)
    {
        var game = QuizPlan.NewGame(1, "in", (1280, 800));
        var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        window.Start(scene);
        Steps(window, 3);
        return (game, window);
    }

    /// <summary>Steps of the game with a script's input (the first given, the rest none), so no hand on the mouse changes them.</summary>
    private static void Steps(GameWindow window, int n, ScriptInput? first = null)
    {
        // Only step 0 gets the input: with n = 3 and Tab, one step presses the key and two let the
        // overlay catch up. A press repeated in each step could move the focus on.
        for (var i = 0; i < n; i++)
        {
            window.ScriptStep(i == 0 ? first ?? default : default);
        }
    }

    private static void Tap(GameWindow window, Vector2 p)
    {
        // Press and release go into separate steps at one point, so the game sees the button go
        // down and then come up.
        window.ScriptStep(new ScriptInput { Pointer = p, PrimaryPress = true });
        window.ScriptStep(new ScriptInput { Pointer = p, PrimaryRelease = true });
    }

    private static Vector2 Centre(Game game, string name)
    {
        var box = game.Scene!.Find(name)!.Collider!.ScreenBounds(game.Scene.MainCamera!);
        return new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
    }

    // A scene on each background the ring can be shown on.
    [WindowTheory]
    [InlineData("main menu quvela")]
    [InlineData("belajar angka 1")]
    [InlineData("belajar quvela 2")]
    [InlineData("berhitung")]
    [InlineData("kuis")]
    [InlineData("Scoreboard")]
    public void The_focus_ring_is_a_bright_band_between_dark_ones_round_the_focused_thing(string scene)
    {
        var (game, window) = Open(scene);
        using var _ = window;
        var before = Path.Combine(_dir, $"noring_{scene}.png");
        window.Screenshot(before);
        Steps(window, 3, new ScriptInput { Key = Key.Tab });
        var file = Path.Combine(_dir, $"ring_{scene}.png");
        window.Screenshot(file);

        var box = game.Overlay.Focus!.Value.Box;
        // The ring's distances are for a view 800 pixels high and scale with it: at 800 u is 1, at
        // 400 it is 0.5 and the bright sample lies 4.5 pixels out instead of 9.
        var u = game.Scene!.MainCamera!.PixelRect.Height / 800f;
        using var shot = new Picture(file);
        using var plain = new Picture(before);
        foreach (var (x, y, outward) in new[]
        {
            (box.X, box.Y + (box.Height / 2), new Vector2(-1, 0)),
            (box.X + box.Width, box.Y + (box.Height / 2), new Vector2(1, 0)),
            (box.X + (box.Width / 2), box.Y + box.Height, new Vector2(0, 1)),
        })
        {
            // With u = 1 and a left edge at x = 100, the samples fall at 91 (bright), 86 (outer
            // dark) and 94.5 (inner dark).
            var bright = new Vector2(x, y) + (outward * 9f * u);
            var dark = new Vector2(x, y) + (outward * 14f * u);
            var inner = new Vector2(x, y) + (outward * 5.5f * u);
            Assert.True(Picture.Near(shot.At(bright), OverlayRenderer.RingBright, 40), $"{scene}: {bright} is {Picture.Describe(shot.At(bright))}");
            Assert.True(Picture.Near(shot.At(dark), OverlayRenderer.RingDark, 40), $"{scene}: {dark} is {Picture.Describe(shot.At(dark))}");
            Assert.True(Picture.Near(shot.At(inner), OverlayRenderer.RingDark, 40), $"{scene}: {inner} is {Picture.Describe(shot.At(inner))}");
            // Shows that the yellow comes from the ring: a background of that colour would pass
            // the first check by itself.
            Assert.False(Picture.Near(plain.At(bright), OverlayRenderer.RingBright, 40), $"{scene}: the ring's yellow at {bright} before any key");
        }
    }

    [WindowFact]
    public void A_spoken_name_shows_in_a_dark_band_of_white_type_at_the_bottom_of_the_view()
    {
        var (game, window) = Open("belajar angka 1");
        using var _ = window;
        Tap(window, Centre(game, "3"));
        Steps(window, 3);
        var file = Path.Combine(_dir, "caption.png");
        window.Screenshot(file);

        Assert.Equal("tiga", game.Overlay.Caption!.Value.Text);
        var view = game.Scene!.MainCamera!.PixelRect;
        using var shot = new Picture(file);
        var (cx, bottom) = ((int)(view.X + (view.Width / 2)), (int)(view.Y + view.Height));
        var white = shot.Box(cx - 300, bottom - 120, cx + 300, bottom, c => c.R > 235 && c.G > 235 && c.B > 235);
        var dark = shot.Count(cx - 120, bottom - 100, cx + 120, bottom - 10, c => c.R < 70 && c.G < 70 && c.B < 80);
        Assert.NotNull(white);
        var (l, t, r, b) = white.Value;
        Assert.InRange((l + r) / 2.0, cx - 10, cx + 10);
        Assert.InRange(b - t, 20, 70);
        // The counted area is 240 by 90, or 21,600 pixels, so a little under a fifth of it must be
        // dark.
        Assert.True(dark > 4000, $"{dark} dark pixels in the band");
    }

    [WindowFact]
    public void A_wrong_quiz_answer_shows_a_red_cross_on_its_card()
    {
        var (game, window) = Open("kuis");
        using var _ = window;
        var quiz = game.Scene!.Find("GameSystemQuiz")!.GetComponent<GameSystemQuiz>()!;
        // The number of the one soal_ object found tells which question is open; Single throws on
        // none or on two.
        var page = Enumerable.Range(1, 12).Single(n => game.Scene.Find($"soal_{n}") is not null);
        // listJawaban counts from 0 and the pages from 1. If the right answer is "a" the tap goes
        // to "b", otherwise to "a".
        var wrong = new[] { "a", "b", "c", "d" }.First(n => n != quiz.listJawaban[page - 1]);
        Tap(window, Centre(game, wrong));
        Steps(window, 2);
        var file = Path.Combine(_dir, "cross.png");
        window.Screenshot(file);

        var mark = Assert.Single(game.Overlay.Marks).Box;
        using var shot = new Picture(file);
        var red = shot.Count((int)mark.X, (int)mark.Y, (int)(mark.X + mark.Width), (int)(mark.Y + mark.Height), c => c.R > 200 && c.G < 90 && c.B < 90);
        // A cross fills only part of its box: a mark of 100 by 100 needs more than 800 red pixels.
        Assert.True(red > mark.Width * mark.Height * 0.08, $"{red} red pixels in the mark at {mark}");
    }

    /// <summary>
    /// A key held in the window (xdotool's keydown, two and a half seconds, keyup) holds the
    /// press the focus began on the grown-ups' button as a finger does, so the gate opens; a key
    /// the game has no name for (a switch's "a") is held as well.
    /// </summary>
    [XdotoolTheory]
    [InlineData("Return", Key.Enter)]
    [InlineData("a", Key.Other)]
    public void A_key_held_down_in_the_window_holds_the_press_on_the_grown_ups_button(string key, Key held)
    {
        // The person's input, not a script's: the window's own steps from the start.
        var game = QuizPlan.NewGame(1, "in", (1280, 800));
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true });
        window.Start("main menu quvela");
        if (held == Key.Other)
        {
            game.SetStoredString(AccessSettings.SwitchKey, "on");
            game.SetStoredString(AccessSettings.ScanSecondsKey, "5");
        }

        var id = Xdotool.WindowOf(WindowSettings.Title);
        // xdotool types into the focused window, so without this the keys could go elsewhere.
        Xdotool.Run("windowfocus", id);
        var focus = game.Service<AccessFocus>()!;
        // At most 40 rounds, ended once the ring is shown on the button. A round is one Tab and
        // three steps, or a single step when the scan moves the focus.
        for (var i = 0; i < 40 && !(focus.RingShown && focus.Focused?.Name == "button_grownups"); i++)
        {
            if (held == Key.Other)
            {
                window.Step();
                continue;
            }

            Xdotool.Run("key", "Tab");
            for (var k = 0; k < 3; k++)
            {
                window.Step();
            }
        }

        if (held == Key.Other)
        {
            // The scan comes to the button by itself.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (focus.Focused?.Name != "button_grownups" && DateTime.UtcNow < until)
            {
                window.Step();
            }
        }

        Assert.Equal("button_grownups", focus.Focused?.Name);
        var heldFrames = 0;
        // xdotool runs as a process of its own so that the window can go on stepping while the key
        // is down; waiting for it first would leave no step in which the key is held.
        using (var xdotool = Xdotool.Start(["keydown", key, "sleep", "2.5", "keyup", key]))
        {
            while (!xdotool.HasExited)
            {
                window.Step();
                heldFrames += game.Input.KeyHeld(held) ? 1 : 0;
            }

            Assert.Equal(0, xdotool.ExitCode);
        }

        // The keyup may arrive after the loop's last step, so a few more steps take it in before
        // KeyHeld must be false.
        for (var k = 0; k < 5; k++)
        {
            window.Step();
        }

        Assert.True(heldFrames > 30, $"the key was held in {heldFrames} steps");
        Assert.False(game.Input.KeyHeld(held));
        Assert.True(game.Scene!.ActiveModal?.GetComponent<ParentalGate>() is { Showing: true }, "the gate did not open");
    }
}
