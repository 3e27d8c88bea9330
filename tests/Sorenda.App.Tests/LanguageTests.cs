/*
 * Checks how the app picks its language and how button pictures follow it. Each test starts a
 * headless game, drives it with a script of waits and taps, then reads the static LanguageSetting,
 * the recorded store events and sprite names. The order under test is default value first, then
 * the stored value or else the device's answer at the first language tick. Because the language is
 * static, it belongs to whichever game started last.
 */
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The language value, its store, the device query and the pictures that follow it.</summary>
public sealed class LanguageTests : AppTest
{
    /// <summary>
    /// These object names are also the names of the Indonesian sprites; the English sprite adds
    /// "_en", so "button_kuis" becomes "button_kuis_en".
    /// </summary>
    private static readonly string[] MainButtons = ["button_belajar", "button_bermain", "button_kuis"];

    /// <summary>
    /// The lookup is lazy and runs when an assertion enumerates it, so pass the result straight to
    /// the assertion. Order follows the names given, and an object without a sprite yields null.
    /// </summary>
    private static IEnumerable<string?> Pictures(Run run, IEnumerable<string> names) =>
        names.Select(n => run.FindAny(n).Renderer!.Sprite?.Name);

    /// <summary>
    /// "in" and "id" both give Indonesian, as does an unsupported code such as "fr". A null device
    /// makes the query fail, which leaves the default in place. The last assertion shows that a
    /// language taken from the device is not written to the store.
    /// </summary>
    [Theory]
    [InlineData("en", "English")]
    [InlineData("in", "Indonesia")]
    [InlineData("id", "Indonesia")]
    [InlineData("fr", "Indonesia")]
    [InlineData(null, "Indonesia")]
    public void On_a_first_run_the_first_frame_tick_follows_the_device_language(string? device, string expected)
    {
        using var run = Run.Start("main menu quvela", deviceLanguage: device);
        Assert.Equal("Indonesia", LanguageSetting.language);
        run.Do("frames 1");
        Assert.Equal(expected, LanguageSetting.language);
        var suffix = expected == "English" ? "_en" : "";
        Assert.Equal(MainButtons.Select(n => n + suffix), Pictures(run, MainButtons));
        Assert.Empty(run.Of("store"));
    }

    [Fact]
    public void Scenes_before_the_first_language_tick_see_Indonesian()
    {
        // The device says "en" but the splash lasts three seconds, so at 2 s the default still
        // holds. At 3.1 s the main menu has loaded and ticked.
        using var run = Run.Start(deviceLanguage: "en");
        run.Do("wait 2");
        Assert.Equal("splash", run.Game.SceneName);
        Assert.Equal("Indonesia", LanguageSetting.language);
        run.Do("wait 1.1");
        Assert.Equal("English", LanguageSetting.language);
    }

    [Fact]
    public void A_failing_device_query_returns_its_text_and_leaves_the_language()
    {
        using var run = Run.Start("main menu quvela", deviceLanguage: null);
        run.Do("frames 1");
        Assert.Equal("the device locale is not available", LanguageSetting.GetLanguage());
        Assert.Equal("Error", LanguageSetting.GetISO3Language());
        Assert.Equal("Indonesia", LanguageSetting.language);
    }

    [Fact]
    public void The_device_language_codes_come_from_the_platform()
    {
        var game = Run.NewGame(deviceLanguage: "en");
        game.Start("splash");
        // The fixed device built from a lone code has no three-letter code, hence "Error".
        // Starting the second game redirects the static queries to its own platform, without a
        // frame having to run.
        Assert.Equal("en", LanguageSetting.GetLanguage());
        Assert.Equal("Error", LanguageSetting.GetISO3Language());
        var game2 = new Game(new GameSetup { App = new SorendaApp(), Platform = new Platform { DeviceLanguage = new FixedDeviceLanguage("in", "ind") } });
        game2.RegisterScene("empty", () => new Scene("empty"));
        game2.Start("empty");
        Assert.Equal("in", LanguageSetting.GetLanguage());
        Assert.Equal("ind", LanguageSetting.GetISO3Language());
    }

    /// <summary>
    /// The device language is the opposite of the button's, so the press has a visible change to
    /// make.
    /// </summary>
    [Theory]
    [InlineData("lang_eng", "English", "in")]
    [InlineData("lang_indo", "Indonesia", "en")]
    public void A_language_button_stores_its_language_when_its_click_has_ended(string button, string language, string device)
    {
        using var run = Run.Start("main menu quvela", deviceLanguage: device);
        run.Do("frames 1\ntap button_corner_setting\nwait 1");
        var before = LanguageSetting.language;
        Assert.NotEqual(language, before);
        run.Do($"tap {button}");
        var click = run.Of("play").Last(e => e["object"] == "LanguageSetting");
        var length = run.FindAny("LanguageSetting").Audio!.Clip!.Length;
        // Until the click has ended every tick sets the old value again.
        while (run.Game.Time.TimeExact < click.Time + length - 1e-9)
        {
            Assert.Equal(before, LanguageSetting.language);
            Assert.Empty(run.Of("store"));
            run.Do("frames 1");
        }

        var store = Assert.Single(run.Of("store"));
        Assert.Equal("language", store["key"]);
        Assert.Equal(language, store["value"]);
        Assert.Equal(language, LanguageSetting.language);
        Assert.Equal(language, run.Store.Values["language"]);

        // The pictures are left alone while the panel is down and follow once it goes.
        var suffix = language == "English" ? "_en" : "";
        // Expects the old language's pictures: after lang_eng the plain names, after lang_indo the
        // "_en" ones.
        Assert.Equal(MainButtons.Select(n => n + (suffix == "" ? "_en" : "")), Pictures(run, MainButtons));
        run.Do("tap close\nframes 2");
        Assert.Equal(MainButtons.Select(n => n + suffix), Pictures(run, MainButtons));
    }

    [Fact]
    public void The_stored_language_wins_over_the_device_on_the_next_run_and_the_device_is_not_asked()
    {
        var store = new MemoryStore();
        using (var first = Run.Start(store: store, deviceLanguage: "in"))
        {
            first.Do("wait 3.2\ntap button_corner_setting\nwait 1\ntap lang_eng\nwait 0.5");
            Assert.Equal("English", store.Values["language"]);
        }

        // The first run is disposed and the shared state reset before the second start, so the
        // language has to come back through the store object handed to both runs.
        SharedState.Reset();
        using var second = Run.Start(store: store, deviceLanguage: "in");
        var device = (FixedDeviceLanguage)Run.PlatformOf(second.Game).DeviceLanguage;
        second.Do("wait 3.1\nframes 1");
        Assert.Equal("main menu quvela", second.Game.SceneName);
        Assert.Equal("English", LanguageSetting.language);
        Assert.Equal(MainButtons.Select(n => n + "_en"), Pictures(second, MainButtons));
        // The pictures alone would not show that the device was left out; the query count does.
        Assert.Equal(0, device.Queries);
        second.Do("tap button_belajar\nwait 0.3");
        string[] learn = ["button_quvela", "button_angka", "button_alfabet", "button_bahasa_arab", "button_keluarga"];
        Assert.Equal(learn.Select(n => n + "_en"), Pictures(second, learn));
    }

    [Fact]
    public void Two_quick_presses_on_different_buttons_end_with_the_last()
    {
        using var run = Run.Start("main menu quvela", deviceLanguage: "in");
        // No wait separates the two taps, so both clicks are still pending together. Neither
        // cancels the other: both values are stored, in the order pressed.
        run.Do("frames 1\ntap button_corner_setting\nwait 1\ntap lang_eng\ntap lang_indo\nwait 0.5");
        Assert.Equal(["English", "Indonesia"], run.Of("store").Select(e => e["value"]));
        Assert.Equal("Indonesia", LanguageSetting.language);
        Assert.Equal("Indonesia", run.Store.Values["language"]);
    }

    [Fact]
    public void A_stored_value_other_than_the_two_is_used_as_it_is_and_switches_no_picture()
    {
        var store = new MemoryStore();
        // With "en" on the device, a fallback to the query would show as English and "_en"
        // pictures.
        store.Set("language", "Klingon");
        using var run = Run.Start("main menu quvela", store: store, deviceLanguage: "en");
        run.Do("frames 3");
        Assert.Equal("Klingon", LanguageSetting.language);
        Assert.Equal(MainButtons, Pictures(run, MainButtons));
    }
}
