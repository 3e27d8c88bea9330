using System.Globalization;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.App.Tests;

/// <summary>
/// The grown-ups' side by keyboard and by one switch: the grown-ups' button held by a key, the
/// focus in the parental gate, the corner's pages and controls, its access page, and the rest
/// screen.
/// </summary>
public sealed class AccessCornerTests : AppTest
{
    private const string Menu = "main menu quvela";

    private static string Corner => PlayTimeLimit.CornerScene;

    private static AccessFocus Focus(Run run) => run.Game.Service<AccessFocus>()!;

    private static string? Ring(Run run) => run.Game.Overlay.Focus is { } f ? f.Object?.Name ?? TouchTarget.AdCloseName : null;

    private static List<string> Targets(Run run)
    {
        var list = new List<TouchTarget>();
        Focus(run).Targets.Collect(run.Game, list);
        return [.. list.Select(t => t.Name)];
    }

    private static SorendaApp Switch(int seconds = 1) => new() { Access = new AccessOverrides(Switch: true, ScanSeconds: seconds) };

    /// <summary>Tabs until the ring is on the object of this name.</summary>
    private static void TabTo(Run run, string name)
    {
        for (var i = 0; i < 40 && !(Focus(run).RingShown && Focus(run).Focused?.Name == name); i++)
        {
            run.Do("key Tab");
        }

        Assert.True(Focus(run).Focused?.Name == name, $"Tab never reaches \"{name}\": {string.Join(", ", Targets(run))}");
    }

    /// <summary>Lets the scan run until the ring is on the object of this name (at most a minute).</summary>
    private static void ScanTo(Run run, string name)
    {
        for (var i = 0; i < 3600 && Focus(run).Focused?.Name != name; i++)
        {
            run.Do("frames 1");
        }

        Assert.Equal(name, Focus(run).Focused?.Name);
    }

    /// <summary>A menu with the gate open by the grown-ups' button held by Enter; the ring shows on it.</summary>
    private static Run GateByKeyboard()
    {
        var run = Run.Start(Menu);
        run.Do("frames 2");
        TabTo(run, "button_grownups");
        run.Do("key Enter 2\nframes 1");
        Assert.Equal("open", run.Of("gate").Single()["action"]);
        return run;
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void A_key_held_two_seconds_on_the_grown_ups_button_fills_its_ring_and_opens_the_gate_on_the_frame_a_held_press_does(string name)
    {
        var key = ScriptParser.KeyNames[name].Key;
        using var pressed = Run.Start(Menu);
        pressed.Do("frames 2");
        var pressedAt = pressed.Game.Time.Frame + 1;
        pressed.Do("hold button_grownups 2\nframes 1");
        using var keys = Run.Start(Menu);
        keys.Do("frames 1");
        TabTo(keys, "button_grownups");
        var button = keys.Find("button_grownups").GetComponent<GrownUpsButton>()!;
        var ring = keys.Find(GrownUpsButton.RingName).Renderer!;

        // Held for a second the ring is half full; let go, it empties and nothing opens.
        keys.Frame(new ScriptInput { Key = key });
        for (var i = 0; i < 60; i++)
        {
            keys.Frame(new ScriptInput { HeldKey = key });
        }

        Assert.Equal(1f, button.Held, 0.001f);
        Assert.NotNull(ring.Sprite);
        keys.Do("frames 2");
        Assert.Equal((0f, null), (button.Held, ring.Sprite));
        Assert.Empty(keys.Of("gate"));

        var keyAt = keys.Game.Time.Frame + 1;
        keys.Do($"key {name} 2\nframes 1");
        var byPointer = pressed.Of("gate").Single();
        var byKey = keys.Of("gate").Single();
        Assert.Equal(("open", "open"), (byPointer["action"], byKey["action"]));
        Assert.Equal(byPointer.Frame - pressedAt, byKey.Frame - keyAt);
        Assert.Equal(120, byKey.Frame - keyAt);
    }

    [Theory]
    [InlineData("key Enter")]
    [InlineData("key Space 1.9")]
    public void A_short_key_on_the_grown_ups_button_does_nothing_as_a_tap_does_nothing(string press)
    {
        using var run = Run.Start(Menu);
        run.Do("frames 2");
        TabTo(run, "button_grownups");
        run.Do($"{press}\nwait 3");

        Assert.Empty(run.Of("gate"));
        Assert.Empty(run.Of("play"));
        Assert.Equal(Menu, run.Game.SceneName);
    }

    [Fact]
    public void In_the_gate_the_focus_starts_on_cancel_and_Tab_walks_its_keys_in_reading_order()
    {
        using var run = GateByKeyboard();
        Assert.Equal("gate_cancel", Ring(run));
        Assert.Equal(["gate_cancel", .. "123456789".Select(d => $"gate_digit_{d}"), "gate_delete", "gate_digit_0", "gate_ok"], Targets(run));

        var seen = new List<string?>();
        for (var i = 0; i < ParentalGate.PadNames.Count; i++)
        {
            run.Do("key Tab");
            seen.Add(Ring(run));
        }

        Assert.Equal([.. Targets(run).Skip(1), "gate_cancel"], seen);
    }

    /// <summary>
    /// The ways of answering the gate from the keyboard. A key on the ring taps the focused key
    /// of the pad; a digit typed steps the ring aside, and Enter with no ring is the answer's OK.
    /// "A" in a step is the answer's digits typed, "P" the same tapped on the pad by Tab and Enter.
    /// </summary>
    [Theory]
    [InlineData("A Enter", "solved", false)]
    [InlineData("P ok", "solved", true)]
    [InlineData("P Enter", "none", true)]
    [InlineData("Tab A Enter", "solved", false)]
    [InlineData("P A Enter", "wrong", false)]
    [InlineData("A Tab ok", "solved", true)]
    public void From_the_keyboard_Enter_taps_the_focused_key_and_after_typed_digits_is_the_answers_OK(string steps, string outcome, bool ringAfter)
    {
        using var run = GateByKeyboard();
        var answer = run.GateAnswer;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "A":
                    run.Do(string.Concat(answer.Select(d => $"key {d}\n")));
                    break;
                case "P":
                    foreach (var d in answer)
                    {
                        TabTo(run, $"gate_digit_{d}");
                        run.Do("key Enter\nframes 1");
                    }

                    break;
                case "ok":
                    TabTo(run, "gate_ok");
                    run.Do("key Enter\nframes 1");
                    break;
                default:
                    run.Do($"key {step}\nframes 1");
                    break;
            }
        }

        var actions = run.Of("gate").Select(e => e["action"]).ToList();
        Assert.Equal(outcome, actions.Count > 1 ? actions[1] : "none");
        if (outcome == "none")
        {
            // Enter on the ring tapped the focused digit once more.
            Assert.Equal(answer + answer[^1], run.Find(ParentalGate.RootName).GetComponent<ParentalGate>()!.Typed);
        }

        Assert.Equal(outcome == "solved" ? Corner : Menu, run.Do("frames 2").Game.SceneName);
        if (outcome != "solved")
        {
            Assert.Equal(ringAfter, Focus(run).RingShown);
        }
    }

    [Theory]
    [InlineData("key Escape")]
    [InlineData("key Enter")]
    public void Cancelling_the_gate_by_keyboard_brings_the_focus_back_to_what_opened_it(string cancel)
    {
        using var run = GateByKeyboard();
        run.Do($"{cancel}\nframes 2");

        Assert.Equal("cancel", run.Of("gate").Last()["action"]);
        Assert.Equal("button_grownups", Ring(run));
    }

    /// <summary>
    /// A grown-up with only a switch (a key, or the mouse, which in switch mode is the switch and
    /// taps nothing under it) reaches the corner: the scan comes to the grown-ups' button, the
    /// switch held there for two seconds opens the gate, and each digit of the answer and OK are
    /// chosen as the ring comes to them.
    /// </summary>
    [Theory]
    [InlineData("key Space 2", "key Space")]
    [InlineData("hold button_belajar 2", "tap-at 5 5")]
    public void A_switch_alone_holds_the_grown_ups_button_and_solves_the_gate_into_the_corner(string hold, string press)
    {
        using var run = Run.Start(Menu, app: Switch());
        ScanTo(run, "button_grownups");
        run.Do($"{hold}\nframes 1");
        Assert.Equal("open", run.Of("gate").Single()["action"]);
        Assert.Equal("gate_cancel", Ring(run));

        foreach (var name in run.GateAnswer.Select(d => $"gate_digit_{d}").Append("gate_ok"))
        {
            ScanTo(run, name);
            run.Do($"{press}\nframes 1");
        }

        Assert.Equal(["open", "solved"], run.Of("gate").Select(e => e["action"]));
        Assert.Equal(Corner, run.Do("frames 2").Game.SceneName);
        Assert.Empty(run.Of("url"));
    }

    [Fact]
    public void A_childs_short_switch_press_on_the_grown_ups_button_does_nothing_and_the_scan_goes_on()
    {
        using var run = Run.Start(Menu, app: Switch());
        ScanTo(run, "button_grownups");
        run.Do("key Space\nframes 1");
        Assert.Equal("button_grownups", Ring(run));

        run.Do("wait 1.1");
        Assert.Empty(run.Of("gate"));
        Assert.NotEqual("button_grownups", Ring(run));
    }

    [Fact]
    public void A_child_who_opens_the_gate_by_switch_leaves_it_with_one_press_and_the_scan_goes_on_from_the_button()
    {
        using var run = Run.Start(Menu, app: Switch(2));
        ScanTo(run, "button_grownups");
        run.Do("key 5 2.5\nframes 1");
        Assert.Equal("gate_cancel", Ring(run));

        run.Do("key 5\nframes 2");
        Assert.Equal(["open", "cancel"], run.Of("gate").Select(e => e["action"]));
        Assert.Equal("button_grownups", Ring(run));
        Assert.Equal(Menu, run.Game.SceneName);
    }

    [Fact]
    public void Tab_and_Enter_show_each_page_of_the_corner_and_reach_only_the_controls_of_the_page_shown()
    {
        using var run = Run.Start(Corner);
        run.Do("frames 2");
        var corner = run.Find("corner").GetComponent<GrownUpsCorner>()!;
        foreach (var id in corner.pages.Reverse())
        {
            TabTo(run, GrownUpsCorner.TabPrefix + id);
            run.Do("key Enter\nframes 2");
            Assert.Equal(id, corner.Shown);

            var page = run.Find(CornerPage.PagePrefix + id);
            var onPage = Targets(run).Where(n => n != "button_corner_back" && !n.StartsWith(GrownUpsCorner.TabPrefix, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(onPage);
            Assert.All(onPage, n => Assert.True(run.Find(n).IsWithin(page), $"\"{n}\" is not on the page \"{id}\""));
            Assert.Equal(["button_corner_back", .. corner.pages.Select(p => GrownUpsCorner.TabPrefix + p)], Targets(run).Take(corner.pages.Length + 1));
        }
    }

    /// <summary>A focused slider: Left and Right step it by ten (to the next step from between), Enter steps it up round its end; each step is stored and heard.</summary>
    [Theory]
    [InlineData(100, "Left", 90)]
    [InlineData(37, "Left", 30)]
    [InlineData(40, "Left", 30)]
    [InlineData(37, "Right", 40)]
    [InlineData(5, "Left", 0)]
    [InlineData(95, "Right", 100)]
    [InlineData(40, "Enter", 50)]
    [InlineData(95, "Space", 100)]
    [InlineData(100, "Enter", 0)]
    public void The_arrows_step_a_focused_slider_and_Enter_steps_it_up_round_its_end(int from, string key, int to)
    {
        var store = new MemoryStore();
        store.Set(GrownUpSettings.SpeechVolumeKey, from.ToString(CultureInfo.InvariantCulture));
        using var run = Run.Start(Corner, store: store);
        run.Do("frames 2");
        TabTo(run, "slider_speech");

        run.Do($"key {key}\nframes 2");

        Assert.Equal("slider_speech", Ring(run));
        Assert.Equal(to, run.Find("slider_speech").GetComponent<VolumeSlider>()!.Value);
        Assert.Equal(to.ToString(CultureInfo.InvariantCulture), store.Get(GrownUpSettings.SpeechVolumeKey));
        Assert.Equal(to / 100f, run.Game.Volumes.Speech, 0.0001f);
        var sample = run.Of("play").Single(e => e["object"] == "slider_speech");
        Assert.Equal(to / 100.0, sample.Json.GetProperty("volume").GetDouble(), 4);
    }

    [Theory]
    [InlineData(0, "Left")]
    [InlineData(100, "Right")]
    public void A_slider_at_its_end_stays_there_and_keeps_the_focus(int at, string key)
    {
        var store = new MemoryStore();
        store.Set(GrownUpSettings.EffectsVolumeKey, at.ToString(CultureInfo.InvariantCulture));
        using var run = Run.Start(Corner, store: store);
        run.Do("frames 2");
        TabTo(run, "slider_effects");

        run.Do($"key {key}\nframes 2");

        Assert.Equal("slider_effects", Ring(run));
        Assert.Empty(run.Of("play"));
        Assert.Empty(run.Of("store"));

        // Up and Down still move the focus off it.
        run.Do("key Up\nframes 1");
        Assert.Equal("slider_speech", Ring(run));
    }

    [Fact]
    public void The_access_page_sets_captions_the_scan_step_and_one_switch_and_each_applies_at_once()
    {
        var store = new MemoryStore();
        using var run = Run.Start(Corner, store: store);
        run.Do("frames 2\ntap tab_access\nframes 1");
        Assert.Equal(AccessSettings.Default, Focus(run).Settings);

        // Captions off: words spoken while the page is shown are not written.
        run.Do("tap toggle_captions\nframes 1");
        Assert.Equal("off", store.Get(AccessSettings.CaptionsKey));
        var voice = run.Find("corner").Audio!;
        voice.Clip = run.Game.Assets.Clip("audio/praise/en_praise_2.ogg");
        voice.Play();
        run.Do("frames 2");
        Assert.Null(run.Game.Overlay.Caption);
        run.Do("tap toggle_captions\nframes 1");
        Assert.Equal("on", store.Get(AccessSettings.CaptionsKey));
        Assert.Equal("Well done!", run.Game.Overlay.Caption?.Text);

        // The scan step, held within 1 to 5 seconds.
        var steps = new List<int>();
        foreach (var button in new[] { "scan_minus", "scan_minus", "scan_plus", "scan_plus", "scan_plus", "scan_plus", "scan_plus" })
        {
            run.Do($"tap {button}\nframes 1");
            steps.Add(Focus(run).Settings.ScanSeconds);
        }

        Assert.Equal([1, 1, 2, 3, 4, 5, 5], steps);
        Assert.Equal("5", store.Get(AccessSettings.ScanSecondsKey));
        Assert.Contains("5 s", run.Game.Gui.Labels.Select(l => l.Text));

        // One switch: on at the click, the ring on the switch just clicked, so the next click
        // (now the switch, whatever lies under the mouse) turns it off again.
        run.Do("tap scan_plus\nframes 1");
        run.Do("tap toggle_switch\nframes 1");
        Assert.Equal("on", store.Get(AccessSettings.SwitchKey));
        Assert.True(Focus(run).Settings.Switch);
        Assert.Equal("toggle_switch", Ring(run));
        run.Do("tap-at 5 5\nframes 2");
        Assert.Equal("off", store.Get(AccessSettings.SwitchKey));
        Assert.False(Focus(run).RingShown);
    }

    [Fact]
    public void By_one_switch_alone_a_grown_up_changes_the_scan_step_which_the_next_step_follows_and_turns_the_switch_off()
    {
        var store = new MemoryStore();
        store.Set(AccessSettings.SwitchKey, "on");
        store.Set(AccessSettings.ScanSecondsKey, "1");
        using var run = Run.Start(Corner, store: store);
        ScanTo(run, "tab_access");
        run.Do("key Space\nframes 1");
        ScanTo(run, "scan_plus");
        run.Do("key Space\nframes 1");
        Assert.Equal("2", store.Get(AccessSettings.ScanSecondsKey));

        // The next step comes two seconds after the click has sounded.
        var click = run.Of("play").Last(e => e["object"] == "page_access");
        var clickEnds = click.Frame + (int)Math.Ceiling(run.FindAny("page_access").Audio!.Clip!.Length * 60);
        while (Ring(run) == "scan_plus")
        {
            run.Do("frames 1");
        }

        Assert.InRange(run.Game.Time.Frame - clickEnds, 119, 121);

        ScanTo(run, "toggle_captions");
        run.Do("key Space\nframes 1");
        Assert.Equal("off", store.Get(AccessSettings.CaptionsKey));
        ScanTo(run, "toggle_switch");
        run.Do("key Space\nframes 2");
        Assert.Equal("off", store.Get(AccessSettings.SwitchKey));
        Assert.False(Focus(run).RingShown);
    }

    /// <summary>
    /// The rest screen at a play-time limit, by keyboard or by one switch alone: the one thing
    /// there is the grown-ups' button; the gate is answered (typed digits and Enter, or the pad
    /// by the scan) and a choice leads on to the scene the child was going to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rest_screen_is_left_by_keyboard_or_one_switch_through_the_gate_and_a_choice(bool bySwitch)
    {
        var store = new MemoryStore();
        store.Set(GrownUpSettings.SessionLimitKey, "10");
        if (bySwitch)
        {
            store.Set(AccessSettings.SwitchKey, "on");
            store.Set(AccessSettings.ScanSecondsKey, "1");
        }

        using var run = Run.StartAt(new DateTime(2025, 1, 6, 9, 0, 0, DateTimeKind.Local), Menu, store);
        run.Do("wait 601");
        Choose("button_belajar");
        run.Do("wait 1");
        Assert.Equal("rest", run.Game.SceneName);
        Assert.Equal(["button_rest_grownups"], Targets(run));

        void Choose(string name)
        {
            if (bySwitch)
            {
                ScanTo(run, name);
                run.Do("key Space\nframes 1");
            }
            else
            {
                TabTo(run, name);
                run.Do("key Enter\nframes 1");
            }
        }

        Choose("button_rest_grownups");
        Assert.Equal("open", run.Of("gate").Single()["action"]);
        if (bySwitch)
        {
            foreach (var d in run.GateAnswer)
            {
                Choose($"gate_digit_{d}");
            }

            Choose("gate_ok");
        }
        else
        {
            run.Do(string.Concat(run.GateAnswer.Select(d => $"key {d}\n")) + "key Enter\nframes 1");
        }

        Assert.Equal("solved", run.Of("gate").Last()["action"]);
        Assert.Equal(["rest_more", "rest_today"], Targets(run).Where(n => n.StartsWith("rest_", StringComparison.Ordinal)).Order());
        Choose("rest_more");
        Assert.Equal("select menu quvela", run.Do("frames 2").Game.SceneName);
    }
}
