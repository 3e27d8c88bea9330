/*
 * Runs the grown-ups' corner through script commands and checks the effect in the stored strings,
 * the live game state and the events of the run. OnSlider and TapAt turn a share of a slider's
 * track into a tap, while the drag test feeds input frame by frame because it needs a press held
 * over several frames. Two tests go on from the corner into the children's scenes in the same run,
 * to see that a setting takes effect there without a restart. StepLimit and Volume are also called
 * directly, for the ends of their ranges and for unreadable values.
 */
using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The grown-ups' corner: its pages, the volumes, the gate's switch, the limits, its links.</summary>
public sealed class CornerTests : AppTest
{
    private static string Corner => PlayTimeLimit.CornerScene;

    /// <summary>The screen point of a slider's track at a share of its length.</summary>
    private static (float X, float Y) OnSlider(Run run, string slider, float share)
    {
        // The object's position is taken as the middle of the track, so a share of 0.3 lies 0.2 of
        // the length to its left and 0.5 lies on it.
        var o = run.Find(slider);
        var length = o.GetComponent<VolumeSlider>()!.length;
        var world = o.Position + new System.Numerics.Vector3((share - 0.5f) * length, 0, 0);
        var s = run.Game.Scene!.MainCamera!.WorldToScreenPoint(world);
        return (s.X, s.Y);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the command on a machine whose culture writes
    /// a comma.
    /// </summary>
    private static string TapAt((float X, float Y) p) => string.Create(CultureInfo.InvariantCulture, $"tap-at {p.X} {p.Y}");

    [Fact]
    public void Each_page_is_shown_by_its_button_and_only_its_controls_can_be_tapped()
    {
        using var run = Run.Start(Corner);
        run.Do("frames 2");
        var corner = run.Find("corner").GetComponent<GrownUpsCorner>()!;
        Assert.Equal(["general", "playtime", "access", "links", "voices", "progress"], corner.pages);
        Assert.Equal("general", corner.Shown);
        // The general page is shown, so a tap on a control of the playtime page is refused with
        // code 2.
        Assert.Equal(2, run.Try("tap session_plus"));

        // Going backwards leaves general, the page shown at the start, for last, so every tap
        // changes the page.
        foreach (var id in corner.pages.Reverse())
        {
            run.Do($"tap tab_{id}\nframes 1");
            Assert.Equal(id, corner.Shown);
            Assert.All(corner.pages, p => Assert.Equal(p == id, run.FindAny("page_" + p).ActiveSelf));
            Assert.Equal(id == "general" ? "corner_tab_on" : "corner_tab", run.Find("tab_general").Renderer!.Sprite!.Name);
        }

        Assert.Contains("For grown-ups", run.Game.Gui.Labels.Select(l => l.Text));
        Assert.Contains("Play time", run.Game.Gui.Labels.Select(l => l.Text));
    }

    [Fact]
    public void A_slider_sets_its_volume_at_once_and_stores_it_and_every_later_clip_plays_at_it()
    {
        var store = new MemoryStore();
        using var run = Run.Start(Corner, store: store);
        run.Do("frames 2");
        run.Do(TapAt(OnSlider(run, "slider_speech", 0.3f)) + "\nframes 1");
        run.Do(TapAt(OnSlider(run, "slider_effects", 0f)) + "\nframes 1");

        // The store keeps whole percents as text, and the game holds the same values as shares of
        // 1: 30 becomes 0.3.
        Assert.Equal("30", store.Values[GrownUpSettings.SpeechVolumeKey]);
        Assert.Equal("0", store.Values[GrownUpSettings.EffectsVolumeKey]);
        Assert.Equal((0.3f, 0f), (run.Game.Volumes.Speech, run.Game.Volumes.Effects));
        // The samples on the release: speech at 30 %, the click muted.
        var samples = run.Of("play").Where(e => e["object"]!.StartsWith("slider_", StringComparison.Ordinal)).ToList();
        Assert.Equal([("en_praise_2", 0.3), ("click", 0.0)], samples.Select(e => (e["clip"]!, e.Json.GetProperty("volume").GetDouble())));
        Assert.Contains("30 %", run.Game.Gui.Labels.Select(l => l.Text));

        // Back in the children's scenes every clip follows: speech at 0.3, effects silent.
        run.Do("tap-at 1 1\nback\nframes 2\ntap button_belajar\nwait 0.5\ntap button_angka\nwait 0.5\ntap 3\nframes 2");
        // Drops the events up to and including the first sample of slider_effects, so clips heard
        // before both volumes were set cannot satisfy the checks below.
        var plays = run.Of("play").SkipWhile(e => !e["object"]!.StartsWith("slider_effects", StringComparison.Ordinal)).Skip(1).ToList();
        Assert.Contains(plays, e => e["clip"] == "click" && e.Json.GetProperty("volume").GetDouble() == 0);
        Assert.Contains(plays, e => e["clip"] == "en_3" && e.Json.GetProperty("volume").GetDouble() == 0.3);
    }

    [Fact]
    public void Dragging_a_slider_changes_the_volume_of_a_clip_already_playing_at_once()
    {
        using var run = Run.Start(Corner);
        run.Do("frames 2");
        var changes = new List<float>();
        // The watch sees a change as it happens, so the list also shows that a frame of dragging
        // causes one notification, not several.
        run.Game.Observe(new VolumeWatch(changes));
        var slider = run.Find("slider_speech");
        var source = slider.Audio!;
        source.Clip = run.Game.Assets.Clip("audio/narration/narasi_berhitung.ogg");
        source.Play();
        var input = new Sorenda.Host.Scripting.ScriptInputSource();
        run.Game.InputSource = input;
        // The first frame presses at 0.9; the next two move the pointer with neither a press nor a
        // release, which makes them a drag of the slider already held.
        foreach (var (share, press) in new[] { (0.9f, true), (0.6f, false), (0.2f, false) })
        {
            var (x, y) = OnSlider(run, "slider_speech", share);
            input.Next = new Sorenda.Host.Scripting.ScriptInput { Pointer = new(x, y), PrimaryPress = press };
            run.Game.Frame(1.0 / 60);
        }

        Assert.True(source.IsPlaying);
        // The shares went through world and screen coordinates and back, so they are rounded
        // before the comparison.
        Assert.Equal([0.9f, 0.6f, 0.2f], changes.Select(v => MathF.Round(v, 2)));
        Assert.Equal(0.2f, source.VolumeFor(source.Clip), 3);
    }

    [Fact]
    public void Stored_volumes_apply_when_the_game_starts()
    {
        var store = new MemoryStore { Values = { [GrownUpSettings.SpeechVolumeKey] = "45", [GrownUpSettings.EffectsVolumeKey] = "70" } };
        using var run = Run.Start("main menu quvela", store: store);
        run.Do("frames 2\ntap button_belajar\nframes 1");
        Assert.Equal(0.7, run.Of("play").First(e => e["clip"] == "click").Json.GetProperty("volume").GetDouble());
        Assert.Equal(0.45f, run.Game.Volumes.Speech);
    }

    /// <summary>
    /// Values out of range are not clamped to the nearest end: -5 gives 100, not 0. A stored 0 is
    /// valid and stays 0.
    /// </summary>
    [Theory]
    [InlineData("", 100)]
    [InlineData("0", 0)]
    [InlineData("100", 100)]
    [InlineData("101", 100)]
    [InlineData("-5", 100)]
    [InlineData("loud", 100)]
    public void A_volume_that_cannot_be_read_counts_as_full(string stored, int expected)
    {
        var game = Run.NewGame(store: new MemoryStore { Values = { [GrownUpSettings.SpeechVolumeKey] = stored } });
        Assert.Equal(expected, GrownUpSettings.Volume(game, GrownUpSettings.SpeechVolumeKey));
    }

    [Fact]
    public void The_gate_switch_lets_links_out_at_once_and_the_corners_own_links_never_ask_again()
    {
        var store = new MemoryStore();
        using var run = Run.Start(Corner, store: store);
        run.Do("frames 2\ntap tab_links\ntap ic_mail\nwait 0.5");
        // The corner's links skip the gate even while its switch is still on.
        Assert.Empty(run.Of("gate"));
        Assert.Equal("mailto:dukungan@kembangpagi.id?subject=Review%20Aplikasi%20Sorenda", run.Of("url").Single()["url"]);

        run.Do("tap tab_general\ntap toggle_gate\nframes 1");
        Assert.Equal("off", store.Values[GrownUpSettings.GateKey]);
        Assert.Equal("toggle_off", run.Find("toggle_gate").Renderer!.Sprite!.Name);
        run.Do("tap-at 1 1\nback\nframes 2\ntap ic_twitter\nwait 0.5");
        Assert.Equal("main menu quvela", run.Game.SceneName);
        Assert.Empty(run.Of("gate"));
        // One is the mail link opened in the corner, the other the twitter link opened from the
        // menu.
        Assert.Equal(2, run.Of("url").Count());

        // The switch does not open the grown-ups' side: the corner still asks.
        run.Do("hold button_grownups 2.1");
        Assert.Equal("open", run.Of("gate").Single()["action"]);
    }

    /// <summary>
    /// From 0, no limit, the first step up goes to the lowest limit, 10 or 15, and later ones add 5
    /// or 15. Down from 20 the session limit gives 15, 10, then 0, and a further step stays at 0.
    /// </summary>
    [Theory]
    [InlineData(GrownUpSettings.SessionLimitKey, "session", new[] { 10, 15, 20 }, new[] { 15, 10, 0, 0 })]
    [InlineData(GrownUpSettings.DailyLimitKey, "daily", new[] { 15, 30, 45 }, new[] { 30, 15, 0, 0 })]
    public void The_limits_step_from_none_through_their_range_and_back_to_none(string key, string prefix, int[] up, int[] down)
    {
        var store = new MemoryStore();
        using var run = Run.Start(Corner, store: store);
        run.Do("frames 2\ntap tab_playtime");
        foreach (var m in up)
        {
            run.Do($"tap {prefix}_plus");
            Assert.Equal(m.ToString(CultureInfo.InvariantCulture), store.Values[key]);
        }

        foreach (var m in down)
        {
            run.Do($"tap {prefix}_minus");
            Assert.Equal(m.ToString(CultureInfo.InvariantCulture), store.Values[key]);
        }

        run.Do("frames 1");
        // The other limit was never touched and the stepped one is back at 0, so both read the
        // same.
        Assert.Equal(2, run.Game.Gui.Labels.Count(l => l.Text == "No limit"));
    }

    /// <summary>
    /// At the top, 60 or 180, a step up changes nothing; a step down from the lowest limit gives 0,
    /// and one from 0 does not go negative.
    /// </summary>
    [Theory]
    [InlineData(GrownUpSettings.SessionLimitKey, 55, true, 60)]
    [InlineData(GrownUpSettings.SessionLimitKey, 60, true, 60)]
    [InlineData(GrownUpSettings.SessionLimitKey, 0, false, 0)]
    [InlineData(GrownUpSettings.DailyLimitKey, 0, true, 15)]
    [InlineData(GrownUpSettings.DailyLimitKey, 180, true, 180)]
    [InlineData(GrownUpSettings.DailyLimitKey, 15, false, 0)]
    public void A_limit_steps_within_its_range(string key, int from, bool up, int to) =>
        Assert.Equal(to, GrownUpSettings.StepLimit(key, from, up));

    [Fact]
    public void The_language_of_the_corner_is_the_panels_setting()
    {
        var store = new MemoryStore();
        using var run = Run.Start(Corner, store: store, deviceLanguage: "en");
        run.Do("frames 2\ntap lang_indo\nwait 0.5\nframes 1");
        Assert.Equal("Indonesia", store.Values[LanguageSetting.StoreKey]);
        Assert.Contains("Untuk orang dewasa", run.Game.Gui.Labels.Select(l => l.Text));
        Assert.Equal(run.Find("lang_indo").Position.X, run.Find("language_chosen").Position.X);
    }

    [Fact]
    public void The_family_voices_page_lists_every_spoken_clip_group_by_group_and_pages_through_a_group()
    {
        using var run = Run.Start(Corner);
        run.Do("frames 2\ntap tab_voices\nframes 1");
        var page = run.Find("page_voices").GetComponent<VoicesPage>()!;
        var catalog = run.Game.ClipCatalog;
        Assert.Equal(catalog.Groups.Select(g => g.Name), page.groups);
        Assert.Contains("Arabic letters", run.Game.Gui.Labels.Select(l => l.Text));

        // Every clip of the table is on a tile of some page of its group, in the table's order.
        var seen = new List<string>();
        // Names are collected page by page in the order of the groups. A group has to open at page
        // 0, or its first clips would be missed.
        foreach (var group in page.groups)
        {
            run.Do($"tap voice_group_{group}\nframes 1");
            Assert.Equal(0, page.Page);
            for (var p = 0; p < page.Pages; p++)
            {
                seen.AddRange(page.Shown.Select(c => c.Name));
                var shown = page.Shown.Count();
                // A page has twelve tiles, and those beyond its clips must be inactive: with 5
                // clips, tiles 0 to 4 are active and 5 to 11 are not.
                Assert.All(Enumerable.Range(0, 12), k => Assert.Equal(k < shown, run.FindAny($"voice_tile_{k}").ActiveSelf));
                if (p < page.Pages - 1)
                {
                    run.Do("tap voice_page_next\nframes 1");
                }
            }
        }

        // Comparing whole sequences catches a clip that is missing, repeated or out of order. It
        // holds only while the groups, joined in their order, give the table's order.
        Assert.Equal(catalog.Clips.Select(c => c.Name), seen);
        run.Do("tap voice_group_alphabet\ntap voice_page_next\ntap voice_page_next\ntap voice_page_prev\nframes 1");
        // Page counts from 0 and the label from 1: next, next, previous goes 0, 1, 2, 1, which is
        // written as page 2.
        Assert.Equal((1, 5), (page.Page, page.Pages));
        Assert.Contains("Page 2 of 5", run.Game.Gui.Labels.Select(l => l.Text));
    }

    [Fact]
    public void Without_a_data_folder_the_family_voices_page_says_so_and_keeps_nothing()
    {
        using var run = Run.Start(Corner);
        run.Do("frames 2\ntap tab_voices\ntap voice_group_numbers\ntap voice_tile_0\nframes 1");
        var page = run.Find("page_voices").GetComponent<VoicesPage>()!;
        // A clip can still be chosen without a data folder; it is the record and listen buttons
        // that are hidden.
        Assert.Equal("id_1", page.Chosen?.Name);
        Assert.False(run.FindAny("voice_record").ActiveSelf);
        Assert.False(run.FindAny("voice_listen").ActiveSelf);
        // The label is wrapped over lines, so its line breaks become spaces before the comparison.
        // Message, checked below, holds the sentence unwrapped.
        Assert.Contains("Family voices need a data folder, and this game runs without one.", run.Game.Gui.Labels.Select(l => l.Text.Replace('\n', ' ')));

        run.Do("drop satu.wav\nframes 1");
        Assert.Equal("Family voices need a data folder, and this game runs without one.", page.Message);
    }

    /// <summary>
    /// Keeps the speech volume at the moment of the notification, since the next frame of a drag
    /// overwrites the game's value.
    /// </summary>
    private sealed class VolumeWatch(List<float> seen) : IGameObserver
    {
        public void VolumesChanged(Game game) => seen.Add(game.Volumes.Speech);
    }
}
