using System.Numerics;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.App.Tests;

/// <summary>Scripted runs through the shell's scenes: start-up, the buttons, the back key.</summary>
public sealed class NavigationTests : AppTest
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Read from the scene's own clip, so the frame expectations follow the sound if it is
    /// replaced.
    /// </summary>
    private static float ClickLength(Run run) => run.Find("ButtonClick").Audio!.Clip!.Length;

    /// <summary>Frames of the headless clock until a wait of this many seconds is over.</summary>
    internal static long FramesFor(double seconds) => (long)Math.Ceiling((seconds / Frame) - 1e-6);

    [Fact]
    public void The_splash_waits_three_seconds_then_the_main_menu_loads()
    {
        // Stops at 2.9 s, still in the splash, then runs to 3.1 s, just beyond the load.
        using var run = Run.Script("wait 2.9\nsnapshot\nwait 0.2");
        Assert.Equal(["splash", "main menu quvela"], run.Scenes);
        var menu = run.First("scene", "name", "main menu quvela")!;
        // The splash's wait ends on frame 180 (3 s); the load takes effect at the start of frame 181.
        Assert.Equal((181, Math.Round(181 * Frame, 4)), (menu.Frame, menu.Time));
        // The advertising is made in the splash, once.
        var splashAds = run.Events.Where(e => e.Kind == "ad" && e.Time < menu.Time).Select(e => $"{e["kind"]} {e["action"]}");
        // Comparing the full ordered list also rules out a second create or load before the menu
        // appears.
        Assert.Equal(["banner create", "banner load", "interstitial create", "interstitial load"], splashAds);
    }

    // Scene, object tapped, the event its action writes, that event's field and value.
    public static TheoryData<string, string, string, string, string> FixedButtons => new()
    {
        { "main menu quvela", "button_corner_exit", "quit", "", "" },
        { "main menu quvela", "button_corner_googleplay", "url", "url", "https://play.google.com/store/apps/developer?id=Kembang+Pagi+Studio" },
        { "main menu quvela", "button_corner_rate", "url", "url", "https://play.google.com/store/apps/details?id=id.kembangpagi.sorenda" },
        { "main menu quvela", "ic_facebook", "url", "url", "https://www.facebook.com/kembangpagistudio" },
        { "main menu quvela", "ic_twitter", "url", "url", "https://twitter.com/kembangpagi" },
        { "main menu quvela", "ic_mail", "url", "url", "mailto:dukungan@kembangpagi.id?subject=Review%20Aplikasi%20Sorenda" },
        { "cross-promo quvela", "cross-promo", "url", "url", "https://play.google.com/store/apps/details?id=id.kembangpagi.hafalan" },
        { "cross-promo quvela", "button_close_promo", "scene", "name", "main menu quvela" },
        { "select menu quvela", "button_corner_back", "scene", "name", "main menu quvela" },
        { "select game quvela", "button_corner_back", "scene", "name", "main menu quvela" },
        { "kuis", "button_corner_back", "scene", "name", "main menu quvela" },
        { "Scoreboard", "button_corner_back", "scene", "name", "main menu quvela" },
        // Before any quiz has ended the replay button asks for the empty name, and the game stays.
        { "Scoreboard", "buttonReload", "log", "text", "Scene \"\" is not in the build; staying in \"Scoreboard\"." },
        // Configured buttons.
        { "main menu quvela", "button_belajar", "scene", "name", "select menu quvela" },
        { "main menu quvela", "button_bermain", "scene", "name", "select game quvela" },
        { "main menu quvela", "cross-promo", "scene", "name", "cross-promo quvela" },
        { "main menu quvela", "button_kuis", "scene", "name", "kuis" },
        { "select game quvela", "button_kuis_game", "scene", "name", "kuis" },
        { "select menu quvela", "button_quvela", "scene", "name", "belajar quvela 1" },
        { "select menu quvela", "button_angka", "scene", "name", "belajar angka 1" },
        { "select menu quvela", "button_alfabet", "scene", "name", "belajar alfabet" },
        { "select menu quvela", "button_bahasa_arab", "scene", "name", "belajar bahasa arab" },
        { "select menu quvela", "button_keluarga", "scene", "name", "mengenal keluarga" },
        { "belajar quvela 1", "button_quvela_mode_1", "scene", "name", "belajar quvela 2" },
        { "belajar quvela 2", "button_quvela_mode_2", "scene", "name", "belajar quvela 1" },
        { "belajar angka 1", "button_angka_mode_1", "scene", "name", "belajar angka 2" },
        { "belajar angka 2", "button_angka_mode_2", "scene", "name", "belajar angka 1" },
        { "belajar alfabet", "button_corner_back", "scene", "name", "select menu quvela" },
        { "mengenal keluarga", "button_corner_back", "scene", "name", "select menu quvela" },
        { "select game quvela", "button_berhitung", "scene", "name", "berhitung" },
        { "select game quvela", "button_penjumlahan", "scene", "name", "penjumlahan" },
        { "select game quvela", "button_game_penjumlahan", "scene", "name", "game penjumlahan" },
        { "select game quvela", "button_pengurangan", "scene", "name", "pengurangan" },
        { "select game quvela", "button_hitung_binatang", "scene", "name", "hitung binatang" },
        { "berhitung", "button_corner_back", "scene", "name", "select game quvela" },
        { "penjumlahan", "button_corner_back", "scene", "name", "select game quvela" },
        { "game penjumlahan", "button_corner_back", "scene", "name", "select game quvela" },
        { "pengurangan", "button_corner_back", "scene", "name", "select game quvela" },
        { "hitung binatang", "button_corner_back", "scene", "name", "select game quvela" },
    };

    [Theory]
    [MemberData(nameof(FixedButtons))]
    public void Each_button_acts_once_when_its_click_has_ended(string scene, string button, string kind, string key, string value)
    {
        // Links as they open with the gate switched off (the gate's own tests show them behind it).
        using var run = Run.Start(scene, store: kind == "url" ? Run.GateOff() : null);
        var length = ClickLength(run);
        run.Do($"frames 2\ntap {button}\nwait 0.5");

        var clicks = run.Of("play").Where(e => e["object"] == "ButtonClick").ToList();
        // The click on the release, then the task's replay from its start, in the same frame.
        Assert.Equal(2, clicks.Count);
        Assert.Equal(clicks[0].Frame, clicks[1].Frame);
        var actions = run.Events.Where(e => e.Kind == kind && (key == "" || e[key] == value) && e.Frame >= clicks[0].Frame).ToList();
        var action = Assert.Single(actions);
        // The task acts on the first frame at or past the click's end; a scene load it asks for
        // shows at the start of the frame after.
        Assert.Equal(clicks[0].Frame + FramesFor(length) + (kind == "scene" ? 1 : 0), action.Frame);
    }

    [Fact]
    public void A_touch_that_ends_over_a_button_is_a_release_too()
    {
        using var run = Run.Start("main menu quvela");
        // Sends a touch in place of a pointer tap; reaching the next scene shows that its end
        // starts the same task.
        run.Do("frames 1\ntouch button_bermain\nwait 0.3");
        Assert.Equal("select game quvela", run.Game.SceneName);
    }

    [Fact]
    public void A_release_on_a_fixed_button_starts_one_task_and_a_second_release_another()
    {
        using var run = Run.Start("main menu quvela", store: Run.GateOff());
        run.Do("frames 1\ntap ic_twitter\ntap ic_twitter\nwait 0.5");
        Assert.Equal(2, run.Of("url").Count());
    }

    [Fact]
    public void Pointer_resting_on_a_button_without_a_release_does_nothing()
    {
        using var run = Run.Start("main menu quvela");
        var button = run.Find("ic_mail");
        var screen = run.Game.Scene!.MainCamera!.WorldToScreenPoint(button.Position);
        // The script's input source is detached so that the position set by hand is the one the
        // frames see. No press or release is ever sent.
        run.Game.InputSource = null;
        run.Game.Input.PointerPosition = new Vector2(screen.X, screen.Y);
        // Thirty frames are half a second, the same time the other tests allow for a button to
        // act.
        for (var i = 0; i < 30; i++)
        {
            run.Game.Frame(Frame);
        }

        Assert.Empty(run.Of("play"));
        Assert.Empty(run.Of("url"));
    }

    [Fact]
    public void The_back_key_loads_the_previous_scene_at_once_without_click_or_interstitial()
    {
        using var run = Run.Start("select menu quvela");
        run.Do("frames 2\nback\nframes 2");
        var back = run.First("scene", "name", "main menu quvela")!;
        // Two frames pass, the key is handled on frame 3 and the load shows on frame 4. Waiting
        // for a click would push it later.
        Assert.Equal(4, back.Frame);
        Assert.Empty(run.Of("play"));
        Assert.DoesNotContain(run.Ads, a => a.StartsWith("interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_acts_while_the_pointer_rests_on_a_button()
    {
        using var run = Run.Start("select menu quvela");

        // The tap leaves the pointer on the button and starts its click; the back key in the
        // next frame goes back at once, and the button's load never comes.
        run.Do("frames 1\ntap button_keluarga\nback\nwait 0.5");
        Assert.Equal(["select menu quvela", "main menu quvela"], run.Scenes);
    }

    // The back key in the very frame of a press or a release: on a button the touch wins and
    // the back key is dropped; over empty space (the band above the pictures) it goes back.
    [Theory]
    [InlineData("press", true, false)]
    [InlineData("release", true, false)]
    [InlineData("touch began", true, false)]
    [InlineData("touch ended", true, false)]
    [InlineData("press", false, true)]
    [InlineData("release", false, true)]
    [InlineData("touch ended", false, true)]
    public void The_back_key_in_the_frame_of_a_press_or_release_on_a_button_is_dropped(string edge, bool onButton, bool goesBack)
    {
        using var run = Run.Start("select menu quvela");
        var point = onButton ? ButtonPoint(run, "button_keluarga") : new Vector2(640, 5);
        run.Frame(new ScriptInput { Pointer = point });
        var input = edge switch
        {
            "press" => new ScriptInput { Pointer = point, PrimaryPress = true },
            "release" => new ScriptInput { Pointer = point, PrimaryRelease = true },
            "touch began" => new ScriptInput { Pointer = point, Touch = TouchPhase.Began },
            _ => new ScriptInput { Pointer = point, Touch = TouchPhase.Ended },
        };
        input.Back = true;
        run.Frame(input);
        run.Do("frames 2");
        Assert.Equal(goesBack ? ["select menu quvela", "main menu quvela"] : ["select menu quvela"], run.Scenes);
    }

    private static Vector2 ButtonPoint(Run run, string name)
    {
        var collider = run.Find(name).Collider!;
        var s = run.Game.Scene!.MainCamera!.WorldToScreenPoint(collider.WorldCentre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The main menu has no scene to go back to. The load of an empty name is refused with a log
    /// line, so the key does not leave the game here.
    /// </summary>
    [Fact]
    public void The_main_menu_back_key_asks_for_the_empty_name_and_stays()
    {
        using var run = Run.Start("main menu quvela");
        run.Do("frames 1\nback\nframes 2");
        Assert.Equal(["main menu quvela"], run.Scenes);
        Assert.Contains("Scene \"\" is not in the build; staying in \"main menu quvela\".", run.Logs);
    }

    [Fact]
    public void The_banner_is_hidden_in_the_main_menu_and_the_promotion_and_shown_in_the_selection_menus()
    {
        using var run = Run.Start();
        run.Do("wait 3.2\ntap button_belajar\nwait 0.3");
        Assert.Equal("select menu quvela", run.Game.SceneName);
        // The flag is static and shared between scenes; it is checked at several stops because it
        // decides whether the next scene has a banner call to make.
        Assert.False(Admob.admobBannerHidden);
        run.Do("tap button_corner_back\nwait 0.3\ntap cross-promo\nwait 0.3");
        Assert.Equal("cross-promo quvela", run.Game.SceneName);
        Assert.True(Admob.admobBannerHidden);
        run.Do("tap button_close_promo\nwait 0.3\ntap button_bermain\nwait 0.3");
        Assert.Equal("select game quvela", run.Game.SceneName);

        // Each banner call with the scene it was made in.
        var calls = new List<string>();
        // Events are in the order they happened, so the latest scene event names the scene in
        // which a banner call was made.
        var scene = "";
        foreach (var e in run.Events)
        {
            if (e.Kind == "scene")
            {
                scene = e["name"]!;
            }
            else if (e.Kind == "ad" && e["kind"] == "banner" && e["action"] is "hide" or "show")
            {
                calls.Add($"{e["action"]} in {scene}");
            }
        }

        // The promotion and the return from it add no entry: the main menu has already set the
        // hidden flag, so nothing is left to hide. The next call comes only when a selection menu
        // shows the banner again.
        Assert.Equal(
            [
                "hide in main menu quvela",
                "show in select menu quvela",
                // The back task hides before the load; the main menu hides once more and sets the flag.
                "hide in select menu quvela",
                "hide in main menu quvela",
                "show in select game quvela",
            ],
            calls);
        Assert.False(Admob.admobBannerHidden);
    }

    /// <summary>A stand-in for a learning scene: a back button to a selection menu, with or without the advertising rules.</summary>
    private static (string, Func<Scene>) Board(string previous, bool useAdmob = true) => ("fixture board", () =>
    {
        // Object names matter here: the script taps "button_corner_back", and the task and its
        // click sound belong to "ButtonClick".
        var scene = Fixture.WithCamera("fixture board");
        scene.Add(Fixture.With("Admob", new Admob(), null));
        scene.Add(Fixture.Button("button_corner_back", -6, 3.5f));
        // The previous scene is the target of both the back button and the back key, which lets
        // tests compare the two routes from the same scene.
        scene.Add(Fixture.With("ButtonClick", new ButtonClick { previousScene = previous, useAdmobOnThisScene = useAdmob }, Fixture.Click));
        return scene;
    });

    [Theory]
    [InlineData("select menu quvela")]
    [InlineData("select game quvela")]
    public void A_back_move_to_a_selection_menu_shows_the_interstitial_then_loads(string previous)
    {
        using var run = Run.Start("fixture board", fixtures: Board(previous));
        run.Do("frames 1\ntap button_corner_back\nwait 0.5");
        var show = run.First("ad", "action", "show")!;
        Assert.Equal("interstitial", show["kind"]);
        var load = run.First("scene", "name", previous)!;
        // The show and the load request fall in the same frame, and the load takes effect one
        // frame later. The load does not wait for the advertisement to be closed.
        Assert.Equal(show.Frame + 1, load.Frame);
    }

    [Fact]
    public void A_back_move_before_the_interstitial_has_loaded_logs_and_loads_all_the_same()
    {
        // This network never finishes loading the interstitial, so the back task finds it not
        // ready. The move must still go through, with the log line and a "not-ready" record in
        // place of a show.
        using var run = Run.Start("fixture board", ads: new RecordingAdNetwork { InterstitialLoads = false }, fixtures: Board("select menu quvela"));
        run.Do("frames 1\ntap button_corner_back\nwait 0.5");
        Assert.Contains(Admob.NotReadyMessage, run.Logs);
        Assert.Contains("interstitial not-ready", run.Ads);
        Assert.DoesNotContain("interstitial show", run.Ads);
        Assert.Equal("select menu quvela", run.Game.SceneName);
    }

    [Fact]
    public void The_back_key_to_a_selection_menu_shows_no_interstitial()
    {
        using var run = Run.Start("fixture board", fixtures: Board("select game quvela"));
        run.Do("frames 1\nback\nframes 2");
        Assert.Equal("select game quvela", run.Game.SceneName);
        // Excluding "not-ready" as well shows that the interstitial was not even asked for, which
        // a check on "show" alone would miss.
        Assert.DoesNotContain(run.Ads, a => a is "interstitial show" or "interstitial not-ready");
    }

    [Fact]
    public void A_scene_without_the_advertising_rules_leaves_the_banner_and_the_interstitial_alone()
    {
        using var run = Run.Start("fixture board", fixtures: Board("select menu quvela", useAdmob: false));
        // Set after the start and before the first frame. With the flag at true, the selection
        // menu reached later has a banner to show, which the last assertion relies on.
        Admob.admobBannerHidden = true;
        run.Do("frames 1\ntap button_corner_back\nwait 0.5");
        Assert.DoesNotContain(run.Ads, a => a is "interstitial show" or "interstitial not-ready");
        // Only events earlier than the menu's load are looked at, because the menu makes banner
        // calls of its own.
        var board = run.Events.Where(e => e.Kind == "ad" && e.Time < run.First("scene", "name", "select menu quvela")!.Time);
        Assert.DoesNotContain(board, e => e["action"] is "show" or "hide");
        // The selection menu applies the rules again.
        Assert.Contains("banner show", run.Ads);
    }

    [Fact]
    public void The_interstitial_covers_the_menu_until_closed()
    {
        // Uses the headless network, whose interstitial stays up and takes the input until it is
        // closed.
        using var run = Run.Start("fixture board", ads: new HeadlessAdNetwork(), fixtures: Board("select menu quvela"));
        // Loads finish on the frame after they are asked for: the first frame, as the scene was created at start.
        Assert.False(Admob.interstitial!.IsLoaded);
        run.Do("frames 1");
        Assert.True(Admob.interstitial.IsLoaded);

        run.Do("tap button_corner_back\nwait 0.5");
        Assert.Contains("interstitial show", run.Ads);
        // The scene changes underneath while the advertisement is still open.
        Assert.Equal("select menu quvela", run.Game.SceneName);
        // The input goes to the advertisement: the menu cannot be tapped until it is closed.
        Assert.Equal(2, run.Try("tap button_angka"));
        // The same tap that was refused now works, so the advertisement was what blocked it and
        // not the button or the scene.
        run.Do("close-ad\ntap button_angka\nwait 0.3");
        Assert.Equal("belajar angka 1", run.Game.SceneName);
    }
}
