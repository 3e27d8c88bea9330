using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The play-time limit on the fixed clock: counting, the notice, the rest screen, restarts and midnight.</summary>
public sealed class PlayTimeTests : AppTest
{
    private static readonly DateTime Morning = new(2025, 1, 6, 9, 0, 0, DateTimeKind.Local);

    private static MemoryStore Limits(int session = 0, int daily = 0) => new()
    {
        Values =
        {
            [GrownUpSettings.SessionLimitKey] = session.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [GrownUpSettings.DailyLimitKey] = daily.ToString(System.Globalization.CultureInfo.InvariantCulture),
        },
    };

    private static PlayTimeLimit Limit(Run run) => run.Game.Service<PlayTimeLimit>()!;

    [Fact]
    public void Without_a_limit_nothing_is_counted_or_stored()
    {
        var store = new MemoryStore();
        using var run = Run.StartAt(Morning, "main menu quvela", store);
        run.Do("wait 600\ntap button_belajar\nwait 1");
        Assert.Equal("select menu quvela", run.Game.SceneName);
        Assert.Empty(run.Of("store"));
        Assert.Equal(0, Limit(run).Today);
    }

    [Fact]
    public void Two_minutes_before_the_limit_the_narrator_speaks_and_at_the_limit_the_next_scene_is_the_rest_screen()
    {
        using var run = Run.StartAt(Morning, "main menu quvela", Limits(session: 10));
        run.Do("wait 470\nframes 1");
        Assert.DoesNotContain(run.Of("play"), e => e["clip"] == "en_playtime_notice");
        run.Do("wait 20");
        var notice = run.Of("play").Single(e => e["clip"] == "en_playtime_notice");
        // Eight minutes of frames counted: the notice comes on frame 8 * 60 * 60.
        Assert.Equal(8 * 60 * 60, notice.Frame);

        // Past the limit the child's activity goes on until a scene is asked for.
        run.Do("wait 120");
        Assert.Equal("main menu quvela", run.Game.SceneName);
        run.Do("tap button_belajar\nwait 1");
        Assert.Equal(["main menu quvela", "rest"], run.Scenes);
        Assert.Equal("select menu quvela", Limit(run).After);
        var line = run.Of("play").Last();
        Assert.Equal("en_rest", line["clip"]);
        Assert.Contains("Time for a break!", run.Game.Gui.Labels.Select(l => l.Text));
    }

    [Fact]
    public void The_rest_screen_leaves_only_through_the_gate_with_ten_more_minutes()
    {
        using var run = Run.StartAt(Morning, "main menu quvela", Limits(session: 10));
        run.Do("wait 601\ntap button_belajar\nwait 1");
        Assert.Equal("rest", run.Game.SceneName);

        // No way on for a child: the back key, taps on the picture, the choices hidden.
        run.Do("tap-at 640 300\nback\nframes 2\nback\nwait 5");
        Assert.Equal("rest", run.Game.SceneName);
        Assert.Equal(2, run.Try("tap rest_more"));

        run.Do("tap button_rest_grownups\nframes 1");
        Assert.Equal("open", run.Of("gate").Last()["action"]);
        run.Do("tap gate_cancel\nframes 1");
        Assert.Equal(2, run.Try("tap rest_more"));
        run.Do("tap button_rest_grownups\nframes 1").SolveGate().Do("frames 1\ntap rest_more\nframes 2");
        Assert.Equal("select menu quvela", run.Game.SceneName);
        Assert.Null(Limit(run).After);

        // Ten more minutes of play, the notice two minutes before their end, then the rest screen again.
        run.Do("wait 470");
        Assert.Single(run.Of("play"), e => e["clip"] == "en_playtime_notice");
        run.Do("wait 20");
        Assert.Equal(2, run.Of("play").Count(e => e["clip"] == "en_playtime_notice"));
        run.Do("wait 120\ntap button_corner_back\nwait 1");
        Assert.Equal("rest", run.Game.SceneName);
        Assert.Equal("main menu quvela", Limit(run).After);
    }

    [Fact]
    public void The_rest_screen_takes_the_banner_away_and_the_next_scene_brings_it_back()
    {
        using var run = Run.StartAt(Morning, null, Limits(session: 10));
        run.Do("wait 3.5\ntap button_belajar\nwait 1");
        Assert.Equal("banner show", run.Ads.Last());
        run.Do("wait 600\ntap button_corner_back\nwait 1");
        Assert.Equal("rest", run.Game.SceneName);
        Assert.Equal("banner hide", run.Ads.Last());
        run.Do("tap button_rest_grownups\nframes 1").SolveGate().Do("frames 1\ntap rest_more\nframes 2\ntap button_belajar\nwait 1");
        Assert.Equal("select menu quvela", run.Game.SceneName);
        Assert.Equal("banner show", run.Ads.Last());
    }

    [Fact]
    public void No_limit_for_today_lasts_until_local_midnight()
    {
        var store = Limits(daily: 15);
        using var run = Run.StartAt(new DateTime(2025, 1, 6, 23, 30, 0, DateTimeKind.Local), "main menu quvela", store);
        run.Do("wait 901\ntap button_kuis\nwait 1");
        Assert.Equal("rest", run.Game.SceneName);
        run.Do("tap button_rest_grownups\nframes 1").SolveGate().Do("frames 1\ntap rest_today\nframes 2");
        Assert.Equal("kuis", run.Game.SceneName);
        Assert.True(Limit(run).FreeToday(run.Game));

        // 23:45 now: a quarter of an hour later it is the next day, the count begins at 0 and
        // the lifted limit is gone: 15 minutes after midnight the rest screen comes again.
        run.Do("wait 900");
        Assert.False(Limit(run).FreeToday(run.Game));
        Assert.InRange(Limit(run).Today, 0, 10);
        run.Do("wait 600\ntap button_corner_back\nwait 1");
        Assert.Equal("main menu quvela", run.Game.SceneName);
        run.Do("wait 301\ntap button_bermain\nwait 1");
        Assert.Equal("rest", run.Game.SceneName);
    }

    [Fact]
    public void Without_a_scene_change_the_rest_screen_comes_five_minutes_after_the_limit_anyway()
    {
        using var run = Run.StartAt(Morning, "belajar alfabet", Limits(session: 10));
        run.Do("wait 900.1");
        var rest = run.First("scene", "name", "rest")!;
        // The limit is reached on frame 36000: that frame and 17999 more make the 300 s, and the
        // load is asked for before that frame's scene change, so the rest screen shows in it.
        Assert.Equal(36000 + 18000 - 1, rest.Frame);
        Assert.Equal("belajar alfabet", Limit(run).After);
    }

    [Fact]
    public void Play_time_counts_only_while_the_window_is_shown_and_focused_and_not_on_the_grown_ups_side()
    {
        using var run = Run.StartAt(Morning, "main menu quvela", Limits(daily: 15));
        run.Do("wait 60");
        run.Game.WindowActive = false;
        run.Do("wait 600");
        run.Game.WindowActive = true;
        Assert.InRange(Limit(run).Today, 59.9, 60.1);
        run.Game.LoadScene(PlayTimeLimit.CornerScene);
        run.Do("wait 600");
        Assert.InRange(Limit(run).Today, 59.9, 60.1);
    }

    [Fact]
    public void Play_time_survives_a_restart_and_a_long_pause_begins_a_new_session()
    {
        var store = Limits(session: 20, daily: 30);
        using (var first = Run.StartAt(Morning, "main menu quvela", store))
        {
            first.Do("wait 600\ntap button_belajar\nwait 1");
        }

        // Written at the scene change (and every 30 s of play): the second after it is not yet stored.
        var stored = store.Values[PlayTimeLimit.StoreKey];
        Assert.StartsWith("day=2025-01-06;today=600;session=600;last=2025-01-06T09:10:00;", stored);

        // Back five minutes later: the same session goes on, 20 minutes in all.
        using (var second = Run.StartAt(Morning.AddMinutes(15), "main menu quvela", store))
        {
            second.Do("wait 600");
            Assert.Equal("main menu quvela", second.Game.SceneName);
            Assert.InRange(Limit(second).Session, 1199, 1202);
            second.Do("tap button_belajar\nwait 1");
            Assert.Equal("rest", second.Game.SceneName);
        }

        // Back after a pause of an hour: a new session, but the day's 30 minutes count on.
        using var third = Run.StartAt(Morning.AddHours(2), "main menu quvela", store);
        third.Do("frames 1");
        Assert.InRange(Limit(third).Session, 0, 0.1);
        Assert.InRange(Limit(third).Today, 1200, 1203);
        third.Do("wait 560\ntap button_belajar\nwait 1");
        Assert.Equal("select menu quvela", third.Game.SceneName);
        third.Do("wait 60\ntap button_corner_back\nwait 1");
        Assert.Equal("rest", third.Game.SceneName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData("day=2025-01-06;today=-5;session=1")]
    [InlineData("day=2025-01-06;today=NaN;session=1")]
    [InlineData("day=2025-01-06;session=1")]
    public void A_stored_play_time_that_cannot_be_read_starts_afresh(string stored)
    {
        var store = Limits(daily: 15);
        store.Values[PlayTimeLimit.StoreKey] = stored;
        using var run = Run.StartAt(Morning, "main menu quvela", store);
        run.Do("wait 1");
        Assert.InRange(Limit(run).Today, 0.9, 1.1);
    }

    [Fact]
    public void A_game_started_past_the_limit_rests_at_its_first_scene_change()
    {
        var store = Limits(daily: 15);
        store.Values[PlayTimeLimit.StoreKey] = "day=2025-01-06;today=900;session=900;last=2025-01-06T08:50:00;extra=0;free=";
        using var run = Run.StartAt(Morning, null, store);
        run.Do("wait 4");
        Assert.Equal(["splash", "rest"], run.Scenes);
        run.Do("tap button_rest_grownups\nframes 1").SolveGate().Do("frames 1\ntap rest_more\nframes 2");
        Assert.Equal("main menu quvela", run.Game.SceneName);
    }
}
