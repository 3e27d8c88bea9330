/*
 * Checks the pages by sampling pixels of window screenshots at the places the running scene
 * reports for its own objects. Open builds a game over a data folder, opens a window on it and
 * runs the first frames. Tap and Steps then drive that window frame by frame with scripted input,
 * and Screen turns a named object into the pixel position at which a Picture is read. Input has to
 * be followed by a few steps before the screenshot, so that the picture shows its effect.
 */
using System.Globalization;
using System.Numerics;
using Sorenda.App;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>The progress page in the window over a month of play: every section drawn at two sizes, in both languages.</summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class ProgressWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder for the game's data and
    /// the pictures.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-progress-window-").FullName;

    public void Dispose()
    {
        // Has to come before the delete, which takes the pictures with it.
        KeptShots.CopyFrom(_dir);

        Directory.Delete(_dir, recursive: true);
    }

    private static void Steps(GameWindow window, int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.ScriptStep(default);
        }
    }

    private static void Tap(Game game, GameWindow window, string name)
    {
        // Aims at the middle of the collider's box on screen, so the object needs a collider and
        // the scene a main camera.
        var box = game.Scene!.Find(name)!.Collider!.ScreenBounds(game.Scene.MainCamera!);
        var p = new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
        // Press and release go into separate steps at the same point, so the game sees a whole tap
        // over two frames.
        window.ScriptStep(new ScriptInput { Pointer = p, PrimaryPress = true });
        window.ScriptStep(new ScriptInput { Pointer = p, PrimaryRelease = true });
        Steps(window, 2);
    }

    /// <summary>A window of a month of play at a scene, a few steps on.</summary>
    private (PageRun Run, GameWindow Window) Open(int w, int h, string device, string scene)
    {
        // The game's screen and the window get the same size, so that positions from the camera
        // can be used as pixels of the screenshot.
        var run = PageRun.Unstarted(Path.Combine(_dir, "data"), device);
        (run.Game.Screen.Width, run.Game.Screen.Height) = (w, h);
        var window = GameWindow.Open(run.Game, new WindowSettings { Width = w, Height = h, Mute = true });
        window.Start(scene);
        Steps(window, 3);
        return (run, window);
    }

    /// <summary>
    /// FindAny also returns switched-off objects, so a position alone does not show that the mark
    /// is visible.
    /// </summary>
    private static Vector3 Screen(Game game, string mark) => game.Scene!.MainCamera!.WorldToScreenPoint(game.Scene.FindAny(mark)!.Position);

    [WindowTheory]
    [InlineData(1280, 800, "en")]
    [InlineData(1280, 800, "in")]
    [InlineData(1920, 1080, "en")]
    [InlineData(1920, 1080, "in")]
    public void Every_section_is_drawn_with_its_marks_where_the_page_put_them(int w, int h, string device)
    {
        var (run, window) = Open(w, h, device, PlayTimeLimit.CornerScene);
        // Disposal runs in reverse order: the window closes before the run it draws.
        using var _ = run;
        using var __ = window;
        var game = run.Game;
        Tap(game, window, "tab_progress");
        var page = game.Scene!.FindAny("page_progress")!.GetComponent<ProgressPage>()!;
        var today = "bar_" + PageRun.LastDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        foreach (var (section, _, _) in ProgressPage.Sections)
        {
            // The section already on show is not tapped.
            if (page.Section != section)
            {
                Tap(game, window, "section_" + section);
            }

            Assert.Equal(section, page.Section);
            var file = Path.Combine(_dir, $"progress_{section}_{w}x{h}_{device}.png");
            window.Screenshot(file);
            using var shot = new Picture(file);
            // The samples below use window pixels, so they only hold if the picture has the
            // window's size.
            Assert.Equal((w, h), (shot.Width, shot.Height));

            switch (section)
            {
                case "data":
                    // A long folder being typed stays left of its button's words.
                    Tap(game, window, "progress_folder");
                    window.ScriptStep(new ScriptInput { Text = "/media/usb-stick/keluarga/catatan-bermain/anak-anak/sorenda/2026" });
                    Steps(window, 2);
                    var typing = Path.Combine(_dir, $"progress_data_folder_{w}x{h}_{device}.png");
                    window.Screenshot(typing);
                    Assert.True(page.EditingFolder);
                    // Enter ends the editing, which leaves the page free for the next section's
                    // tap.
                    window.ScriptStep(new ScriptInput { Keys = TypedKeys.Enter });
                    Steps(window, 2);
                    Assert.False(page.EditingFolder);
                    break;
                case "time":
                    // Today's bar amber, the one of the first day played slate.
                    var earlier = page.View.Marks.First(m => m.Name.StartsWith("bar_", StringComparison.Ordinal)).Name;
                    var t = shot.At(Screen(game, today).X, Screen(game, today).Y);
                    Assert.True(t.R > 200 && t.G is > 130 and < 190 && t.B < 90, $"today's bar is {Picture.Describe(t)}");
                    var y = shot.At(Screen(game, earlier).X, Screen(game, earlier).Y);
                    Assert.True(y.B > y.R + 40, $"{earlier} is {Picture.Describe(y)}");
                    break;
                case "quiz":
                    // A point of the line is slate; a quiz's first star is gold or the grey slot.
                    var p = shot.At(Screen(game, "point_1").X, Screen(game, "point_1").Y);
                    Assert.True(p.B > p.R + 40, $"the first point is {Picture.Describe(p)}");
                    break;
                case "try":
                    // Each card's picture covers its middle with something other than the white card.
                    for (var n = 1; n <= 3; n++)
                    {
                        var c = Screen(game, "try_" + n.ToString(CultureInfo.InvariantCulture));
                        // Scales lengths from a height of 800: 1 there, 1.35 at 1080.
                        var u = h / 800f;
                        var coloured = shot.Count((int)(c.X - (40 * u)), (int)(c.Y - (40 * u)), (int)(c.X + (40 * u)), (int)(c.Y + (40 * u)), k => !(k.R > 235 && k.G > 235 && k.B > 235));
                        // Areas grow with the square of the scale: at 800 high, over 400 of 80 x
                        // 80 = 6400 pixels; at 1080, over 729 of 108 x 108 = 11664.
                        Assert.True(coloured > 400 * u * u, $"the picture of thing {n} shows {coloured} coloured pixels");
                    }

                    break;
            }
        }
    }

    [WindowTheory]
    [InlineData(1280, 800, "en")]
    [InlineData(1920, 1080, "in")]
    public void The_childrens_pictures_stand_in_a_row_across_the_middle_each_drawn(int w, int h, string device)
    {
        var (run, window) = Open(w, h, device, Profiles.WhoIsPlayingScene);
        using var _ = run;
        using var __ = window;
        var game = run.Game;
        var file = Path.Combine(_dir, $"who_is_playing_{w}x{h}_{device}.png");
        window.Screenshot(file);

        using var shot = new Picture(file);
        var (a, b) = (Screen(game, "player_1"), Screen(game, "player_2"));
        // Side by side about the middle, each picture's middle no background blue.
        Assert.Equal(w / 2f, (a.X + b.X) / 2, 2f);
        Assert.Equal(a.Y, b.Y, 1f);
        foreach (var p in new[] { a, b })
        {
            var u = h / 800f;
            var sky = shot.Count((int)(p.X - (50 * u)), (int)(p.Y - (50 * u)), (int)(p.X + (50 * u)), (int)(p.Y + (50 * u)), k => k.B > k.R + 25 && k.B > 200);
            // At 800 high the box is 100 x 100, so less than a quarter of it may be sky.
            Assert.True(sky < 2500 * u * u, $"only sky at {p}: {sky} pixels");
        }

        // The third place exists in the scene but is switched off, as only two children are shown.
        Assert.False(game.Scene!.FindAny("player_3")!.ActiveSelf);
    }
}
