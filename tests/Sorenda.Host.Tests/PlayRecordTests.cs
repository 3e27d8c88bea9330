/*
 * Follows play records from the game's Progress to the place that keeps them. The first tests use
 * PlayEventRing and MemoryPlayRecord alone; the later ones run a whole game, mostly built by
 * NewGame, whose ListRecord keeps what it is given and whose SetClock moves only by hand. Figures
 * are recorded in seconds while the tests count frames of 1/60 s, so many comparisons multiply by
 * 60 and round. The order of calls matters: the profile is chosen before Start, and window changes
 * fall between runs of frames.
 */
namespace Sorenda.Host.Tests;

/// <summary>The ring between the game thread and the record's writer, and the sessions and scene visits the host records.</summary>
public sealed class PlayRecordTests
{
    private static readonly DateTime Morning = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    [Fact]
    public void The_ring_hands_records_over_in_order_across_its_end_and_refuses_when_full()
    {
        var ring = new PlayEventRing(4);
        var taken = new List<PlayEvent>();
        // With 4 slots and 3 records a round, the second round starts in the last slot and has to
        // wrap, and so does the third. Emptying the ring after each round keeps Add from being
        // refused.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.True(ring.Add(new PlayEvent { First = (round * 10) + i }));
            }

            Assert.Equal(3, ring.TakeInto(taken));
        }

        Assert.Equal([0, 1, 2, 10, 11, 12, 20, 21, 22], taken.Select(e => e.First));
        for (var i = 0; i < 4; i++)
        {
            Assert.True(ring.Add(new PlayEvent { First = i }));
        }

        Assert.False(ring.Add(new PlayEvent { First = 99 }));
        Assert.Equal(1, ring.Refused);
        taken.Clear();
        // TakeInto appends the oldest records, up to max: 0 and 1 leave, 2 and 3 stay, and the
        // freed room lets 4 in. The refused 99 is lost, not kept for later.
        Assert.Equal(2, ring.TakeInto(taken, max: 2));
        Assert.Equal(2, ring.Count);
        Assert.True(ring.Add(new PlayEvent { First = 4 }));
        ring.TakeInto(taken);
        Assert.Equal([0, 1, 2, 3, 4], taken.Select(e => e.First));
    }

    [Fact]
    public void The_memory_record_keeps_only_the_latest_running_figures_of_a_session_left_running()
    {
        var record = new MemoryPlayRecord();
        // A SessionGoesOn right after another replaces it, so 1 gives way to 2 and 3 to 4. The
        // ItemHeard between them ends the first run, which is why 2 survives.
        foreach (var (kind, seconds) in new[] { (PlayEventKind.SessionStarted, 0), (PlayEventKind.SessionGoesOn, 1), (PlayEventKind.SessionGoesOn, 2), (PlayEventKind.ItemHeard, 2), (PlayEventKind.SessionGoesOn, 3), (PlayEventKind.SessionGoesOn, 4) })
        {
            record.Add(new PlayEvent { Kind = kind, Focused = seconds });
        }

        Assert.Equal([(PlayEventKind.SessionStarted, 0.0), (PlayEventKind.SessionGoesOn, 2), (PlayEventKind.ItemHeard, 2), (PlayEventKind.SessionGoesOn, 4)], record.Records.Select(r => (r.Kind, r.Focused)));
    }

    [Fact]
    public void A_writer_thread_takes_every_record_the_game_thread_adds_once_in_order()
    {
        const int Count = 200_000;
        // 64 slots for 200,000 records mean the ring can run full and empty many times. A refused
        // Add is tried again with the same i, so a refusal costs time but no record.
        var ring = new PlayEventRing(64);
        var taken = new List<PlayEvent>(Count);
        var consumer = new Thread(() =>
        {
            while (taken.Count < Count)
            {
                if (ring.TakeInto(taken) == 0)
                {
                    Thread.Yield();
                }
            }
        });
        consumer.Start();
        for (var i = 0; i < Count; i++)
        {
            while (!ring.Add(new PlayEvent { First = i, Item = "x" }))
            {
                Thread.Yield();
            }
        }

        // Reading the list has to wait for this Join: until the consumer has ended, taken belongs
        // to that thread.
        Assert.True(consumer.Join(TimeSpan.FromMinutes(1)));
        Assert.True(taken.Select(e => e.First).SequenceEqual(Enumerable.Range(0, Count)));
    }

    [Fact]
    public void The_host_records_the_session_and_each_scene_visit_with_the_seconds_shown_and_played()
    {
        var (game, record, _) = NewGame();
        game.Frames(90);
        game.LoadScene("b");
        game.Frames(30);
        // An inactive window still counts as shown but not as focused; a hidden one counts as
        // neither. Of 240 frames that leaves 180 shown and 120 focused.
        game.WindowActive = false;
        game.Frames(60);
        game.WindowShown = false;
        game.Frames(60);
        game.Progress.EndSession();

        // The figures go on record when the scene changes, the window is left and hidden, and at the end.
        var e = record.Records;
        Assert.Equal(
            [(PlayEventKind.SessionStarted, 0, 0), (PlayEventKind.SceneEntered, 0, 0), (PlayEventKind.SessionGoesOn, 91, 91), (PlayEventKind.SceneEntered, 0, 0),
             (PlayEventKind.SessionGoesOn, 120, 120), (PlayEventKind.SessionGoesOn, 180, 120), (PlayEventKind.SessionEnded, 180, 120)],
            e.Select(r => (r.Kind, (int)Math.Round(r.Shown * 60), (int)Math.Round(r.Focused * 60))));
        Assert.All(e, r => Assert.Equal(3, r.Profile));
        Assert.Equal(("a", 0.0), (e[1].Scene, e[1].Lasted));

        // The load asked for in frame 90 happens at the start of frame 91: "a" lasted 91 frames.
        Assert.Equal(91 / 60.0, e[2].Lasted, 6);
        Assert.Equal("b", e[3].Scene);
        Assert.Equal(91 / 60.0, e[3].Lasted, 6);
        var end = e[^1];
        // Lasted runs on while the window is inactive or hidden: 240 - 91 = 149 frames in "b",
        // whatever the shown and focused figures say.
        Assert.Equal((240 / 60.0) - (91 / 60.0), end.Lasted, 6);
        Assert.Equal(180 / 60.0, end.Shown, 6);
        Assert.Equal(120 / 60.0, end.Focused, 6);
        Assert.Equal(Morning, e[0].At.DateTime);
    }

    [Fact]
    public void A_session_left_running_in_one_scene_records_its_figures_only_every_ten_seconds_and_when_the_window_comes_back()
    {
        var (game, record, _) = NewGame();
        game.Frames(25 * 60);
        game.WindowActive = false;
        game.Frames(60);
        game.WindowActive = true;
        game.Frames(60);

        // 25 s give records at 600 and 1200 frames, leaving the window adds 1500, and coming back
        // adds 1560 shown with focus still at 1500. The last 60 frames are too few for another.
        Assert.Equal(
            [(600, 600), (1200, 1200), (1500, 1500), (1560, 1500)],
            record.Records.Where(r => r.Kind == PlayEventKind.SessionGoesOn).Select(r => ((int)Math.Round(r.Shown * 60), (int)Math.Round(r.Focused * 60))));
    }

    [Fact]
    public void A_session_that_reaches_local_midnight_ends_there_and_the_new_day_s_begins_in_the_same_scene()
    {
        var (game, record, clock) = NewGame(new DateTime(2026, 3, 2, 23, 59, 59, DateTimeKind.Local));
        // Moved by hand from 23:59:59 to 00:00:01; the frames below do not move this clock, so the
        // day changes once.
        clock.Now += TimeSpan.FromSeconds(2);
        game.Frames(60);

        Assert.Equal(
            [PlayEventKind.SessionStarted, PlayEventKind.SceneEntered, PlayEventKind.SessionEnded, PlayEventKind.SessionStarted, PlayEventKind.SceneEntered],
            record.Records.Select(r => r.Kind));
        Assert.Equal(new DateTime(2026, 3, 3), record.Records[3].At.Date);
        Assert.Equal("a", record.Records[4].Scene);
    }

    [Fact]
    public void Another_child_playing_ends_the_session_and_starts_one_of_their_own()
    {
        var (game, record, _) = NewGame();
        game.Frames(30);
        game.Progress.ChangeProfile(4);
        // Profile 3 played 30 frames, which is 0.5 s. The new session counts from zero, so
        // FiguresSeconds' worth of frames brings its first SessionGoesOn.
        game.Frames((int)(PlayRecorder.FiguresSeconds * 60));

        Assert.Equal(
            [(PlayEventKind.SessionStarted, 3), (PlayEventKind.SceneEntered, 3), (PlayEventKind.SessionEnded, 3), (PlayEventKind.SessionStarted, 4), (PlayEventKind.SceneEntered, 4), (PlayEventKind.SessionGoesOn, 4)],
            record.Records.Select(r => (r.Kind, r.Profile)));
        Assert.Equal(0.5, record.Records[2].Focused, 6);
        Assert.Equal(PlayRecorder.FiguresSeconds, record.Records[5].Focused, 6);
    }

    [Fact]
    public void A_record_that_falls_behind_is_logged_once_and_what_it_has_to_say_is_logged_on_the_game_thread()
    {
        var record = new FullRecord();
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { Progress = record } });
        var logged = new List<string>();
        game.Observe(new LogCatcher(logged));
        game.RegisterScene("a", () => TestGame.CameraScene("a"));
        game.Start("a");
        // Start has already had SessionStarted and SceneEntered refused; these two make at least
        // four refusals, yet the warning is logged once.
        game.Progress.Heard("letters", "letter_a", "id");
        game.Progress.Heard("letters", "letter_b", "id");
        record.Notice = "the disk is full";
        game.Frames(60);

        Assert.Equal(["The play record cannot keep up: some records of this session are not kept.", "the disk is full"], logged);
        Assert.True(game.Progress.Refused >= 4);
    }

    private static (Game Game, ListRecord Record, SetClock Clock) NewGame(DateTime? at = null)
    {
        var record = new ListRecord();
        var clock = new SetClock(at ?? Morning);
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { Progress = record, LocalClock = clock } });
        game.RegisterScene("a", () => TestGame.CameraScene("a"));
        game.RegisterScene("b", () => TestGame.CameraScene("b"));
        // Chosen before Start so that the first session belongs to profile 3.
        game.Progress.ChangeProfile(3);
        game.Start("a");
        return (game, record, clock);
    }

    /// <summary>A local clock set by hand.</summary>
    private sealed class SetClock(DateTime start) : ILocalClock
    {
        public DateTime Now { get; set; } = start;

        public DateTime LocalNow(double gameTime) => Now;
    }

    /// <summary>Keeps every record as it came.</summary>
    private sealed class ListRecord : IPlayRecord
    {
        public List<PlayEvent> Records { get; } = new();

        public bool Add(in PlayEvent record)
        {
            Records.Add(record);
            return true;
        }
    }

    private sealed class FullRecord : IPlayRecord
    {
        public string? Notice { get; set; }

        public bool Add(in PlayEvent record) => false;

        /// <summary>
        /// Hands the notice over and clears it, so sixty frames of running log it once.
        /// </summary>
        public string? TakeNotice()
        {
            var n = Notice;
            Notice = null;
            return n;
        }
    }

    private sealed class LogCatcher(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
