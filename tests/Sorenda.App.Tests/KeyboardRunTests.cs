using System.Globalization;
using System.Numerics;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.App.Tests;

/// <summary>
/// Every scene of the build played by keyboard only, in both languages: Tab reaches every thing
/// a child can touch, Enter on it gives the very trace a tap on it gives, and the whole game can
/// be walked from the first scene by Tab and Enter alone, or by one switch alone; and the quiz
/// answered by one switch.
/// </summary>
public sealed class KeyboardRunTests : AppTest
{
    public static TheoryData<string, string> ScenesInBothLanguages()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in BuildConfig.Load(Repo.Content).Scenes)
        {
            data.Add(scene.Name, "Indonesia");
            data.Add(scene.Name, "English");
        }

        return data;
    }

    /// <summary>A game in a language (stored, so the scenes' language components keep it) opening a scene of the build.</summary>
    private static Run Open(string scene, string language, IAdNetwork? ads = null)
    {
        var store = new MemoryStore();
        store.Set(LanguageSetting.StoreKey, language);
        var run = Run.Start("empty", store: store, ads: ads, fixtures: ("empty", () => Fixture.WithCamera("empty")));
        LanguageSetting.language = language;
        run.Game.LoadScene(scene);
        run.Do("frames 2");
        return run;
    }

    private static List<TouchTarget> Targets(Run run)
    {
        var list = new List<TouchTarget>();
        run.Game.Service<AccessFocus>()!.Targets.Collect(run.Game, list);
        return list;
    }

    /// <summary>What a child can touch, worked out on its own: every active object with a collider that a tap at its centre, in the view, reaches.</summary>
    private static HashSet<SceneObject> Touchable(Run run)
    {
        var camera = run.Game.Scene!.MainCamera!;
        var set = new HashSet<SceneObject>();
        foreach (var o in run.Game.Scene.ActiveObjects())
        {
            if (o.Collider is not { Enabled: true } c)
            {
                continue;
            }

            var s = camera.WorldToScreenPoint(c.WorldCentre);
            var p = new Vector2(s.X, s.Y);
            if (camera.PixelRect.Contains(p) && run.Game.HitTest(p) == o)
            {
                set.Add(o);
            }
        }

        return set;
    }

    [Theory]
    [MemberData(nameof(ScenesInBothLanguages))]
    public void Tab_reaches_every_thing_a_child_can_touch_and_Enter_on_it_gives_the_trace_of_a_tap(string scene, string language)
    {
        List<TouchTarget> targets;
        using (var look = Open(scene, language))
        {
            targets = Targets(look);
            Assert.Equal(Touchable(look), targets.Select(t => t.Object!).ToHashSet());

            // One round of Tab visits each once, in reading order, and the next Tab starts again
            // (a scene without any, the splash, shows no ring).
            var seen = new List<SceneObject?>();
            for (var i = 0; i <= targets.Count; i++)
            {
                look.Do("key Tab");
                seen.Add(look.Game.Overlay.Focus?.Object);
            }

            Assert.Equal([.. targets.Select(t => t.Object), targets.Count > 0 ? targets[0].Object : null], seen);
        }

        var answered = 0;
        for (var k = 0; k < targets.Count; k++)
        {
            if (FocusControls.Of(targets[k].Object) is not null)
            {
                // A control that takes the keys itself (a slider) is stepped by them, not tapped (AccessCornerTests).
                continue;
            }

            var c = targets[k].Centre;
            using var tap = Open(scene, language);
            tap.Do(FormattableString.Invariant($"frames {k + 1}\ntap-at {c.X} {c.Y}\nwait 1.5"));
            using var keys = Open(scene, language);
            keys.Do(string.Concat(Enumerable.Repeat("key Tab\n", k + 1)) + "key Enter\nwait 1.5");

            Assert.Equal(tap.Events.Select(e => e.ToString()), keys.Events.Select(e => e.ToString()));
            answered += tap.Of("play").Any(e => e.Frame > k + 3) ? 1 : 0;
        }

        // The taps were answered (a click, a name, a reply), so the traces compared hold the answers.
        Assert.True(targets.Count == 0 || answered > 0, $"no tap in \"{scene}\" played anything");
    }

    [Theory]
    [MemberData(nameof(ScenesInBothLanguages))]
    public void One_round_of_the_scan_visits_every_thing_Tab_reaches_in_the_same_order(string scene, string language)
    {
        var store = new MemoryStore();
        store.Set(LanguageSetting.StoreKey, language);
        store.Set(AccessSettings.SwitchKey, "on");
        store.Set(AccessSettings.ScanSecondsKey, "1");
        using var run = Run.Start("empty", store: store, fixtures: ("empty", () => Fixture.WithCamera("empty")));
        LanguageSetting.language = language;
        run.Game.LoadScene(scene);
        run.Do("frames 2");
        List<SceneObject?> byTab = [.. Targets(run).Select(t => t.Object)];

        // Each step of the scan, in order, until it comes round to where it began (a minute of
        // game time a step at most: it waits while the scene speaks). With one thing there is
        // no step to see; a scene that leaves by itself (the splash) has nothing to scan.
        var seen = new List<SceneObject?>();
        for (var f = 0; f < byTab.Count * 60 * 60 && seen.Count <= byTab.Count; f++)
        {
            var now = run.Game.Overlay.Focus?.Object;
            if (seen.Count == 0 || !ReferenceEquals(now, seen[^1]))
            {
                seen.Add(now);
            }

            run.Do("frames 1");
        }

        Assert.True(scene == "splash" || run.Game.SceneName == scene, $"the scan alone left \"{scene}\" for \"{run.Game.SceneName}\"");
        if (byTab.Count > 1)
        {
            Assert.Equal([.. byTab, byTab[0]], seen.Take(byTab.Count + 1));
        }
        else
        {
            Assert.Equal(byTab, seen.Take(1).Where(o => o is not null));
        }
    }

    // The whole game's walk by one switch instead of Tab and Enter (each test has its own instance).
    private bool _bySwitch;

    /// <summary>
    /// Brings the focus to the first object of this name (by Tab, or by letting the scan come to
    /// it), then presses Enter (by one switch: Space, the switch's key) and lets the game run.
    /// </summary>
    private void Press(Run run, string name, double wait = 1.0, double held = 0)
    {
        CloseAd(run);
        var focus = run.Game.Service<AccessFocus>()!;
        if (_bySwitch)
        {
            for (var i = 0; i < 120 * 60 && focus.Focused?.Name != name; i++)
            {
                run.Do("frames 1");
            }
        }
        else
        {
            for (var i = 0; i < 64 && !(focus.RingShown && focus.Focused?.Name == name); i++)
            {
                run.Do("key Tab");
            }
        }

        Assert.True(focus.Focused?.Name == name, $"{(_bySwitch ? "The scan" : "Tab")} never reaches \"{name}\" in \"{run.Game.SceneName}\": {string.Join(", ", Targets(run).Select(t => t.Name))}");
        var key = _bySwitch ? "Space" : "Enter";
        run.Do(FormattableString.Invariant($"key {key}{(held > 0 ? $" {held}" : "")}\nwait {wait}"));
    }

    /// <summary>Brings the focus to the object of this name, then holds Enter (or the switch) on it for two seconds.</summary>
    private void Hold(Run run, string name)
    {
        Press(run, name, wait: 0, held: 2);
    }

    /// <summary>A full-screen ad on screen is closed by Enter (or the switch), as its close button is the one thing to press.</summary>
    private void CloseAd(Run run)
    {
        if (run.Game.Ads.Cover is null)
        {
            return;
        }

        if (_bySwitch)
        {
            Assert.Equal(TouchTarget.AdCloseName, run.Game.Overlay.Focus is { } f ? f.Object?.Name ?? TouchTarget.AdCloseName : null);
            run.Do("key Space\nframes 2");
        }
        else
        {
            run.Do("key Tab");
            Assert.Equal(TouchTarget.AdCloseName, run.Game.Overlay.Focus is { } f ? f.Object?.Name ?? TouchTarget.AdCloseName : null);
            run.Do("key Enter\nframes 2");
        }

        Assert.Null(run.Game.Ads.Cover);
    }

    private static void In(Run run, string scene) => Assert.Equal(scene, run.Game.SceneName);

    [Theory]
    [InlineData("in", "lang_indo", "Indonesia", false)]
    [InlineData("en", "lang_eng", "English", false)]
    [InlineData("in", "lang_eng", "English", true)]
    [InlineData("en", "lang_indo", "Indonesia", true)]
    public void The_whole_game_is_played_from_the_first_scene_by_Tab_and_Enter_alone_or_by_one_switch_alone(string device, string languageButton, string language, bool bySwitch)
    {
        _bySwitch = bySwitch;
        var app = bySwitch ? new SorendaApp { Access = new AccessOverrides(Switch: true, ScanSeconds: 1) } : null;
        using var run = Run.Start(deviceLanguage: device, ads: new HeadlessAdNetwork(), app: app);
        run.Do("wait 3.5");
        In(run, "main menu quvela");

        // The settings panel: its buttons come into reach while the menu's own go away.
        Press(run, "button_corner_setting");
        Assert.Contains("close", Targets(run).Select(t => t.Name));
        Assert.DoesNotContain("button_belajar", Targets(run).Select(t => t.Name));
        Press(run, languageButton);
        Assert.Equal(language, run.Store.Get(LanguageSetting.StoreKey));
        Press(run, "close");

        Press(run, "button_belajar");
        In(run, "select menu quvela");
        Press(run, "button_quvela");
        Press(run, "alif");
        Press(run, "button_quvela_mode_1");
        In(run, "belajar quvela 2");
        Press(run, "buttonNext");
        Press(run, "ba");
        Press(run, "button_quvela_mode_2");
        In(run, "belajar quvela 1");
        Press(run, "button_corner_back");
        In(run, "select menu quvela");
        Press(run, "button_angka");
        Press(run, "3");
        Press(run, "button_angka_mode_1");
        In(run, "belajar angka 2");
        Press(run, "13");
        Press(run, "button_corner_back");
        Press(run, "button_alfabet");
        Press(run, "letter_b");
        Press(run, "button_corner_back");
        Press(run, "button_bahasa_arab");
        Press(run, "buttonNext");
        Press(run, "buttonSoundPlay");
        Press(run, "button_corner_back");
        Press(run, "button_keluarga");
        Press(run, "ibu");
        Press(run, "button_corner_back");
        Press(run, "button_corner_back");
        In(run, "main menu quvela");

        Press(run, "button_bermain");
        In(run, "select game quvela");
        Press(run, "button_berhitung");
        Press(run, "button_play", wait: 2);
        Press(run, "button_corner_back");
        foreach (var game in new[] { "button_penjumlahan", "button_game_penjumlahan", "button_pengurangan" })
        {
            Press(run, game);
            Press(run, "buttonNext");
            Press(run, "button_corner_back");
        }

        Press(run, "button_hitung_binatang");
        Press(run, "kucing");
        Press(run, "button_corner_back");
        Press(run, "button_kuis_game");
        In(run, "kuis");
        var quiz = run.Find("GameSystemQuiz").GetComponent<GameSystemQuiz>()!;
        for (var q = 0; q < 12; q++)
        {
            Press(run, quiz.jawabanBenar, wait: 3.5);
        }

        In(run, "Scoreboard");
        Assert.Equal((12, 0), (Scoreboard.scoreBenar, Scoreboard.scoreSalah));
        Press(run, "buttonReload");
        In(run, "kuis");
        Press(run, "button_corner_back");
        Press(run, "cross-promo");
        In(run, "cross-promo quvela");
        Press(run, "button_close_promo");
        In(run, "main menu quvela");

        // The grown-ups' side: Enter held for two seconds on the grown-ups' button, the gate's
        // answer on its digit pad by Tab and Enter, the corner's access page, and back.
        Hold(run, "button_grownups");
        Assert.Equal("open", run.Of("gate").Last()["action"]);
        foreach (var digit in run.GateAnswer)
        {
            Press(run, $"gate_digit_{digit}", wait: 0);
        }

        Press(run, "gate_ok");
        In(run, "grown-ups corner");
        Press(run, "tab_access");
        Press(run, "toggle_captions", wait: 0.2);
        Assert.Equal("off", run.Store.Get(AccessSettings.CaptionsKey));
        Press(run, "toggle_captions", wait: 0.2);
        Assert.Equal("on", run.Store.Get(AccessSettings.CaptionsKey));
        Press(run, "button_corner_back");
        In(run, "main menu quvela");

        // Every scene of the build but the rest screen, which only a play-time limit opens, and the
        // children's pictures, which come only with two profiles (played by keys in ProfileRunTests).
        var missing = BuildConfig.Load(Repo.Content).Scenes.Select(s => s.Name).Where(s => s is not ("rest" or "who is playing")).Except(run.Scenes).ToList();
        Assert.True(missing.Count == 0, $"never reached: {string.Join(", ", missing)}; reached: {string.Join(", ", run.Scenes)}");

        // The boards spoke what they were asked, in the language chosen.
        var n = language == "Indonesia" ? "id_" : "en_";
        var spoken = run.Of("play").Select(e => e["clip"]).ToList();
        Assert.Equal(["alif", "ba", n + "3", n + "13", "id_letter_b", "ar_mauz", "nama_ibu"], spoken.Where(c => c is "alif" or "ba" or "id_letter_b" or "ar_mauz" or "nama_ibu" || c == n + "3" || c == n + "13"));
    }

    [Fact]
    public void The_quiz_is_answered_by_one_switch_alone()
    {
        using var run = Run.Start("kuis", app: new SorendaApp { Access = new AccessOverrides(Switch: true, ScanSeconds: 1) });
        var quiz = run.Find("GameSystemQuiz").GetComponent<GameSystemQuiz>()!;
        var focus = run.Game.Service<AccessFocus>()!;
        var answered = -1;
        for (var f = 0; f < 12 * 60 * 12 && run.Game.SceneName == "kuis"; f++)
        {
            // The switch is pressed when the ring comes to the right answer, once a question.
            if (focus.Focused?.Name == quiz.jawabanBenar && answered != quiz.nomorSoal)
            {
                answered = quiz.nomorSoal;
                run.Do("key Space");
            }
            else
            {
                run.Do("frames 1");
            }
        }

        In(run, "Scoreboard");
        Assert.Equal((12, 0), (Scoreboard.scoreBenar, Scoreboard.scoreSalah));
    }
}
