/*
 * Plays whole games through PageRun with script commands, then looks for the effect in the scene,
 * the record of play, the settings store or the database file. Unless a test asks for an empty
 * record, it starts from the month of play, with Ana first and Budi second. Names such as child_2
 * and player_2 in the scripts mean places in the list, while setting keys and database rows go by
 * profile id. Tests of the grown-ups' page begin with the Children helper, which opens its
 * section. Removals also pass the parental gate, which PageRun solves from the trace.
 */
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// Siblings' profiles through the game: the children's pictures after the splash, each child's
/// own record, language and limits, and the children made, named and removed in the corner.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class ProfileRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-profiles-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The record has a folder of its own below _dir, so a test can put a second game's record
    /// beside it.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// The first child's settings stay under the plain keys; the other children's have the prefix,
    /// the profile id and a dot in front. This builds the second form.
    /// </summary>
    private static string Own(int profile, string key) => $"{Profiles.KeyPrefix}{profile}.{key}";

    /// <summary>
    /// A test passes its own store when it wants to read the settings or hand them to a later game;
    /// with null, PageRun makes a new one.
    /// </summary>
    private PageRun Children(string device = "en", MemoryStore? store = null)
    {
        var run = PageRun.Start(Data, PlayTimeLimit.CornerScene, device, store: store);
        run.Do("tap tab_progress\nframes 1\ntap section_children\nframes 1");
        return run;
    }

    [Fact]
    public void With_one_child_the_splash_goes_on_to_the_main_menu_as_before()
    {
        // Without the month the record holds no second child, so there is nobody to choose
        // between.
        using var run = PageRun.Start(Data, "splash", month: false);
        run.Do("wait 3.5");
        Assert.Equal(["splash", "main menu quvela"], run.Scenes);
    }

    [Fact]
    public void With_two_children_the_splash_asks_who_is_playing_and_the_child_touched_plays_on()
    {
        using var run = PageRun.Start(Data, "splash");
        run.Do("wait 3.5");
        Assert.Equal(["splash", Profiles.WhoIsPlayingScene], run.Scenes);
        var who = run.Game.Scene!.Find("WhoIsPlaying")!.GetComponent<WhoIsPlaying>()!;
        Assert.Equal(["Ana", "Budi"], who.Players.Select(p => p.Name));
        // The place for a third child is in the scene but switched off, so the test asks for its
        // state and not for its absence.
        Assert.False(run.Game.Scene.FindAny("player_3")!.ActiveSelf);
        // Asked aloud and written, in the language of the child who played last.
        Assert.Contains(run.Of("play"), e => e.GetProperty("clip").GetString() == "en_who_playing");
        Assert.Contains("Who's playing?", run.Game.Gui.Labels.Select(l => l.Text));

        run.Do("tap player_2\nwait 0.3");
        Assert.Equal("main menu quvela", run.Game.SceneName);
        Assert.Equal(run.Children!.Budi, run.Game.Progress.Profile);

        // What Budi plays now is his.
        run.Do("tap button_belajar\nwait 0.5");
        // The session is ended and the record flushed before the file is opened on another
        // connection, so that the row is there to be read.
        run.Game.Progress.EndSession();
        run.Record.Flush();
        using var db = RecordFiles.ReadOnly(Path.Combine(Data, ProgressDatabase.FileName));
        // The month already has Ana playing on this day from 8:30, while this game's clock stands
        // at ten. The bound at nine, compared as text, keeps her morning session out.
        var sessions = RecordFiles.Rows(db, $"SELECT profile_id FROM sessions WHERE day = '{PageRun.LastDay:yyyy-MM-dd}' AND started_at > '{PageRun.LastDay:yyyy-MM-dd}T09'");
        Assert.Contains(run.Children.Budi.ToString(System.Globalization.CultureInfo.InvariantCulture), sessions);
    }

    [Fact]
    public void The_children_are_chosen_with_Tab_and_Enter_too()
    {
        using var run = PageRun.Start(Data, "splash");
        run.Do("wait 3.5\nkey Tab\nkey Tab\nframes 1");
        Assert.Equal("player_2", run.Game.Overlay.Focus?.Object?.Name);
        run.Do("key Enter\nwait 0.3");
        Assert.Equal("main menu quvela", run.Game.SceneName);
        Assert.Equal(run.Children!.Budi, run.Game.Progress.Profile);
    }

    [Fact]
    public void Each_child_keeps_a_language_and_limits_of_its_own()
    {
        var store = new MemoryStore();
        using (var run = Children(store: store))
        {
            var (ana, budi) = (run.Children!.Ana, run.Children.Budi);
            // A limit starts at 0, which is none. The first plus takes it to the minimum and the
            // next one a step above, so one tap and two taps give different results below.
            run.Do("tap child_2_language\ntap child_2_session_plus\ntap child_2_daily_plus\ntap child_2_daily_plus\nframes 1");

            Assert.Equal("Indonesia", store.Get(Own(budi, LanguageSetting.StoreKey)));
            Assert.Equal(GrownUpSettings.SessionMinutes.Min, GrownUpSettings.Limit(run.Game, budi, GrownUpSettings.SessionLimitKey));
            Assert.True(GrownUpSettings.Limit(run.Game, budi, GrownUpSettings.DailyLimitKey) > GrownUpSettings.DailyMinutes.Min);
            // The first child's stay under the plain keys, untouched.
            Assert.Equal(0, GrownUpSettings.Limit(run.Game, ana, GrownUpSettings.SessionLimitKey));
            // Null shows that the plain key was not written at all, which a limit of 0 alone would
            // not tell.
            Assert.Null(store.Get(GrownUpSettings.SessionLimitKey));
            Assert.NotEqual("Indonesia", store.Get(LanguageSetting.StoreKey));
            Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith(Profiles.KeyPrefix + ana.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }

        // Budi chosen after the splash hears Indonesian, with his limit counting.
        using var again = PageRun.Start(Path.Combine(_dir, "again"), "splash", store: store);
        again.Do("wait 3.5\ntap player_2\nwait 0.3");
        Assert.Equal("Indonesia", LanguageSetting.language);
        Assert.NotNull(again.Game.Service<PlayTimeLimit>()!.SecondsLeft(again.Game));
    }

    [Fact]
    public void A_name_is_typed_with_the_keyboard_and_kept_with_Enter()
    {
        using var run = Children();
        run.Do("tap child_2_rename\nframes 1");
        Assert.Equal(run.Children!.Budi, run.Page.Editing);
        Assert.True(run.Game.TextEntry);
        Assert.True(run.Game.Scene!.Find("child_2_field") is not null);

        // Backspace takes "Budi" back to "Bud"; a space is a letter here, and what no name holds is left out.
        run.Do("key Backspace\ntype dy  Ö!?\nframes 1");
        // "Bud" plus the typed "dy  Ö!?" becomes "Buddy Ö": the two spaces shrink to one, and "!"
        // and "?" are dropped. The bar at the end is the cursor and is not saved with the name.
        Assert.Contains("Buddy Ö|", run.Page.View.Labels.Select(l => l.Text));
        run.Do("key Enter\nframes 1");

        Assert.Null(run.Page.Editing);
        Assert.False(run.Game.TextEntry);
        Assert.Equal("Buddy Ö", run.Record.Profiles().Single(p => p.Id == run.Children.Budi).Name);
        Assert.Contains("Buddy Ö", run.Page.View.Labels.Select(l => l.Text));
    }

    [Fact]
    public void A_name_emptied_is_no_name_and_the_child_is_called_by_its_animal()
    {
        using var run = Children();
        // Four backspaces empty "Budi", and the second tap on rename ends the editing and keeps
        // the result, as Enter does.
        run.Do("tap child_2_rename\nkey Backspace\nkey Backspace\nkey Backspace\nkey Backspace\ntap child_2_rename\nframes 1");
        Assert.Null(run.Record.Profiles().Single(p => p.Id == run.Children!.Budi).Name);
        Assert.Contains("Panda", run.Page.View.Labels.Select(l => l.Text));
    }

    [Fact]
    public void A_tap_on_a_childs_picture_gives_it_the_next_animal_no_other_child_has()
    {
        using var run = Children();
        run.Do("tap child_2_picture\nframes 1");
        var animals = run.Record.Profiles().Select(p => p.Animal).ToList();
        // The list is in the order of the profiles: the first child keeps its animal, and the
        // second goes from panda to the next free one.
        Assert.Equal(["kucing", "rubah"], animals);
    }

    [Fact]
    public void Children_are_added_up_to_four_each_with_an_animal_of_its_own()
    {
        using var run = Children();
        // The month's two children and these two make four, the limit, after which the add button
        // is switched off.
        run.Do("tap child_add\nframes 1\ntap child_add\nframes 1");
        var profiles = run.Record.Profiles();
        Assert.Equal(IProgressBook.MaxProfiles, profiles.Count);
        Assert.Equal(profiles.Count, profiles.Select(p => p.Animal).Distinct().Count());
        Assert.False(run.Game.Scene!.FindAny("child_add")!.ActiveSelf);
        Assert.True(run.Game.Scene.Find("child_4_remove") is not null);
    }

    [Fact]
    public void Removing_a_child_asks_the_gate_and_takes_its_record_and_settings_with_it()
    {
        var store = new MemoryStore();
        using var run = Children(store: store);
        var budi = run.Children!.Budi;
        // A limit is set first so that there is a setting of Budi's whose removal can be seen.
        run.Do("tap child_2_session_plus\nframes 1");
        Assert.NotNull(store.Get(Own(budi, GrownUpSettings.SessionLimitKey)));

        run.Do("tap child_2_remove\nframes 2");
        // The tap alone removes nothing: both children are still there until the gate is solved.
        Assert.Equal(2, run.Record.Profiles().Count);
        run.SolveGate();

        Assert.Equal(["Ana"], run.Record.Profiles().Select(p => p.Name));
        Assert.Equal(string.Empty, store.Get(Own(budi, GrownUpSettings.SessionLimitKey)));
        run.Record.Flush();
        using var db = RecordFiles.ReadOnly(Path.Combine(Data, ProgressDatabase.FileName));
        // The rows are counted in the file itself, since a list of profiles would not show play
        // left behind by a removed child.
        Assert.Equal(0, RecordFiles.Count(db, $"SELECT count(*) FROM items_heard WHERE profile_id = {budi}"));
        // The last child left cannot be removed, only forgotten.
        Assert.False(run.Game.Scene!.FindAny("child_1_remove")!.ActiveSelf);
    }

    [Fact]
    public void When_the_first_child_is_removed_the_next_takes_its_settings_over_to_the_plain_keys()
    {
        var store = new MemoryStore();
        using var run = Children(store: store);
        var (ana, budi) = (run.Children!.Ana, run.Children.Budi);
        run.Do("tap child_2_language\ntap child_2_daily_plus\nframes 1");
        // Read before the removal, while the value is still under Budi's own key, to compare with
        // afterwards.
        var daily = GrownUpSettings.Limit(run.Game, budi, GrownUpSettings.DailyLimitKey);

        run.Do("tap child_1_remove\nframes 2");
        run.SolveGate();

        Assert.Equal([budi], run.Record.Profiles().Select(p => p.Id));
        Assert.Equal(budi, run.Game.Progress.Profile);
        Assert.Equal("Indonesia", store.Get(LanguageSetting.StoreKey));
        Assert.Equal(daily, GrownUpSettings.Limit(run.Game, budi, GrownUpSettings.DailyLimitKey));
        // GrownUpSettings.Limit finds the value wherever the child's settings are kept, so only a
        // look at the plain key proves that it moved.
        Assert.Equal(daily.ToString(System.Globalization.CultureInfo.InvariantCulture), store.Get(GrownUpSettings.DailyLimitKey));
        Assert.Equal(string.Empty, store.Get(Own(budi, LanguageSetting.StoreKey)));
        Assert.NotEqual(ana, run.Page.Child);
    }
}
