using System.Globalization;
using System.Numerics;
using Sorenda.Host;
using static Sorenda.App.Tests.GameFixtures;

namespace Sorenda.App.Tests;

/// <summary>The counting game on its own timeline: a 1.5 s narration, half-second number words.</summary>
public sealed class BerhitungTests : AppTest
{
    private static readonly AudioClip Narration = Clip("narasi", 1.5f);

    // The clip handed back after a number word; 1.5 s, so that a later press waits as long as the first.
    private static readonly AudioClip Default = Clip("default", 1.5f);

    /// <summary>A counting scene with objects "1".."N" at the given start x (all on y = 0 unless placed otherwise).</summary>
    internal static (string, Func<Scene>) Counting(Berhitung game, params float[] startX) => ("counting", () =>
    {
        var scene = Fixture.WithCamera("counting", 10);
        for (var i = 0; i < startX.Length; i++)
        {
            scene.Add(Thing((i + 1).ToString(CultureInfo.InvariantCulture), startX[i], -i));
        }

        scene.Add(Counter("counter"));
        scene.Add(Fixture.Button("button_play", 0, -8));
        game.benda = startX.Select(_ => new Berhitung.Benda()).ToArray();
        game.audioNumberList = Numbers("id");
        game.audioNumberListEnglish = Numbers("en");
        game.spritesCounter = Counters();
        game.buttonPlay = Fixture.Picture("button_play");
        game.audioClipDefault = Default;
        scene.Add(Fixture.With("Berhitung", game, Narration));
        return scene;
    });

    /// <summary>Records the frames in which each object moved.</summary>
    private static List<long>[] Moves(Run run, int n, double until)
    {
        var moves = Enumerable.Range(0, n).Select(_ => new List<long>()).ToArray();
        var last = Enumerable.Range(1, n).Select(i => run.Find(i.ToString(CultureInfo.InvariantCulture)).Position.X).ToArray();
        while (run.Game.Time.TimeExact < until - 1e-9)
        {
            run.Do("frames 1");
            for (var i = 0; i < n; i++)
            {
                var x = run.Find((i + 1).ToString(CultureInfo.InvariantCulture)).Position.X;
                if (x != last[i])
                {
                    moves[i].Add(run.Game.Time.Frame);
                    last[i] = x;
                }
            }
        }

        return moves;
    }

    [Fact]
    public void The_first_press_moves_the_objects_two_seconds_apart_and_a_later_press_three()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -6, -6, -6));
        TapAt(run, "button_play", 5.3);
        Assert.Equal(FrameAt(5.3), run.First("play", "clip", "narasi")!.Frame);

        // Frame tick at 6.8: the narration is over (S = 6); windows [7, 9), [9, 11), [11, 13).
        RunTo(run, 6.8);
        Assert.True(game.animateStart);
        Assert.Equal("counter_0", run.Find("counter").Renderer!.Sprite!.Name);
        Assert.Equal([8f, 10f, 12f], game.benda.Select(b => b.startMoving));
        Assert.Equal([5.8f, 5.8f, 5.8f], game.benda.Select(b => b.lastPosition));
        var first = Moves(run, 3, 19.0);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(FrameAt(7 + (2 * i)), first[i][0]);
            Assert.True(first[i][^1] < FrameAt(9 + (2 * i)));
            // Past its end x by at most one step.
            Assert.InRange(run.Find((i + 1).ToString(CultureInfo.InvariantCulture)).Position.X, 5.8f, 5.8f + (10f / 60) + 1e-4f);
        }

        Assert.False(game.animateStart);
        Assert.Equal("counter_3", run.Find("counter").Renderer!.Sprite!.Name);

        // A later press at 20.0 plays the default clip (1.5 s): S = 21, windows [22, 24), [25, 27), [28, 30).
        TapAt(run, "button_play", 20.0);
        Assert.Equal(FrameAt(20.0), run.Events.Last(e => e.Kind == "play" && e["clip"] == "default").Frame);
        RunTo(run, 21.5);
        Assert.Equal(new Vector3(-6, 0, 0), run.Find("1").Position);
        Assert.Equal("counter_0", run.Find("counter").Renderer!.Sprite!.Name);
        Assert.Equal([5.7f, 5.7f, 5.7f], game.benda.Select(b => b.lastPosition));
        var later = Moves(run, 3, 31.0);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(FrameAt(22 + (3 * i)), later[i][0]);
            Assert.True(later[i][^1] < FrameAt(24 + (3 * i)));
        }
    }

    [Fact]
    public void An_object_is_counted_on_each_frame_whose_x_writes_as_0_0_to_0_3_and_each_frame_restarts_its_word()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -6, -6));
        TapAt(run, "button_play", 5.3);
        RunTo(run, 13);
        var counts = run.Of("log").Where(e => e["text"] == "count: 1").Select(e => e.Frame).ToList();
        Assert.InRange(counts.Count, 2, 3);
        Assert.Equal(Enumerable.Range(0, counts.Count).Select(k => counts[0] + k), counts);
        // About 0.6 s into the window that opens at 7: x from -6 at 10 units a second.
        Assert.InRange(counts[0], FrameAt(7.58), FrameAt(7.62));
        Assert.Equal(counts, Plays(run, "id_1").Select(p => p.Frame));
        Assert.Equal(["count: 1", "count: 2"], run.Logs.Distinct());
        Assert.Equal("counter_2", run.Find("counter").Renderer!.Sprite!.Name);
        // Each word hands the source back its default half a second after its last restart.
        RunTo(run, 14);
        Assert.Same(Default, run.Find("Berhitung").Audio!.Clip);
    }

    [Fact]
    public void Two_presses_before_the_first_set_up_give_the_first_run_then_the_later_run_set_up()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -6, -6));
        TapAt(run, "button_play", 5.3);
        TapAt(run, "button_play", 5.6);
        // The first narration ends at 6.8: first-run set-up, S = 6, windows 2 s apart, end x 5.8.
        RunTo(run, 6.8);
        Assert.Equal([8f, 10f], game.benda.Select(b => b.startMoving));
        // The second ends at 7.1 and sets up again as a later run: S = 7, windows 3 s apart, end x 5.7,
        // every object back at its start.
        RunTo(run, 7.1);
        Assert.Equal([9f, 12f], game.benda.Select(b => b.startMoving));
        Assert.Equal([5.7f, 5.7f], game.benda.Select(b => b.lastPosition));
        Assert.Equal(new Vector3(-6, 0, 0), run.Find("1").Position);
    }

    [Fact]
    public void An_object_just_left_of_zero_writes_minus_0_0_and_is_not_counted_there()
    {
        // The count compares the one-decimal text with "0.0": a tiny negative x writes "-0.0".
        Assert.False(GameClockProbe.CountsAt(-0.0001f));
        Assert.True(GameClockProbe.CountsAt(0.0001f));
        Assert.True(GameClockProbe.CountsAt(0.349f));
        Assert.False(GameClockProbe.CountsAt(0.36f));
    }

    [Fact]
    public void With_one_object_the_run_ends_on_the_first_tick_after_it_passed_its_end()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -3));
        TapAt(run, "button_play", 5.3);
        RunTo(run, 7 - (1.0 / Rate));
        var steps = 0;
        while (game.animateStart)
        {
            run.Do("frames 1");
            steps++;
        }

        // -3 to 2.8 at a sixth of a unit per frame: 35 steps, and the tick after finds it past 2.8.
        Assert.Equal(36, steps);
        Assert.InRange(run.Find("1").Position.X, 2.8f, 2.8f + (1f / 6) + 1e-4f);
    }

    [Fact]
    public void An_object_starting_right_of_0_35_is_never_counted_and_one_right_of_the_mirror_line_never_moves()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -6, 0.4f, 2));
        TapAt(run, "button_play", 5.3);
        // Object 3 (start 2, end -2.2) never moves; as the last object it ends the run at the first tick of its window, 11.
        RunTo(run, 11 - (1.0 / Rate));
        Assert.True(game.animateStart);
        run.Do("frames 1");
        Assert.False(game.animateStart);
        Assert.Equal(new Vector3(2, -2, 0), run.Find("3").Position);
        Assert.Equal(new Vector3(0.4f, -1, 0), run.Find("2").Position);
        Assert.DoesNotContain("count: 2", run.Logs);
        Assert.DoesNotContain("count: 3", run.Logs);
        Assert.Contains("count: 1", run.Logs);
    }

    [Fact]
    public void An_object_whose_path_is_longer_than_its_window_stops_where_the_window_ends_and_the_run_stays_on()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -12));
        TapAt(run, "button_play", 5.3);
        // Window [7, 9): 120 steps of a sixth of a unit, 20 units, short of its end x 11.8.
        RunTo(run, 12);
        Assert.InRange(run.Find("1").Position.X, 8f - 0.01f, 8f + 0.01f);
        Assert.True(game.animateStart);
        Assert.Contains("count: 1", run.Logs);
    }

    [Fact]
    public void Disabling_before_any_press_changes_nothing()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -6, -5));
        run.Do("frames 2");
        run.Find("counter").Renderer!.Sprite = Fixture.Picture("counter_7");
        run.Find("Berhitung").SetActive(false);
        run.Do("frames 2");
        Assert.Equal("counter_7", run.Find("counter").Renderer!.Sprite!.Name);
        Assert.Equal(new Vector3(-6, 0, 0), run.Find("1").Position);
        Assert.True(game.firstLaunch);
    }

    [Fact]
    public void Disabling_during_or_after_a_run_clears_the_counter_returns_the_objects_and_enabling_starts_nothing()
    {
        var game = new Berhitung();
        using var run = Run.Start("counting", fixtures: Counting(game, -6, -5));
        TapAt(run, "button_play", 5.3);
        RunTo(run, 10);
        Assert.NotEqual(-5f, run.Find("2").Position.X);
        var self = run.FindAny("Berhitung");
        self.SetActive(false);
        Assert.False(game.animateStart);
        Assert.Equal("counter_0", run.Find("counter").Renderer!.Sprite!.Name);
        Assert.Equal(new Vector3(-6, 0, 0), run.Find("1").Position);
        Assert.Equal(new Vector3(-5, -1, 0), run.Find("2").Position);
        self.SetActive(true);
        run.Do("wait 5");
        Assert.False(game.animateStart);
        Assert.Equal(new Vector3(-5, -1, 0), run.Find("2").Position);
    }

    [Theory]
    [InlineData("Indonesia", "id_")]
    [InlineData("English", "en_")]
    [InlineData("Jawa", "en_")]
    public void Any_language_but_Indonesia_speaks_the_English_number_words(string language, string prefix)
    {
        var game = new Berhitung();
        var (name, build) = Counting(game, -6, -6);
        using var run = Run.Start(name, fixtures: (name, () =>
        {
            LanguageSetting.language = language;
            return build();
        }));
        TapAt(run, "button_play", 5.3);
        RunTo(run, 12);
        Assert.Equal([prefix + "1", prefix + "2"], Plays(run, "id_", "en_").Select(p => p.Clip).Distinct());
        Assert.Equal(60, run.Game.TargetFrameRate);
    }

    [CultureTheory]
    [InlineData("de-DE")]
    [InlineData("ar-EG")]
    public void A_locale_with_another_decimal_sign_counts_on_the_same_frames(string culture)
    {
        static List<long> CountFrames()
        {
            var game = new Berhitung();
            using var run = Run.Start("counting", fixtures: Counting(game, -6, -6, -6));
            TapAt(run, "button_play", 5.3);
            RunTo(run, 14);
            return run.Of("log").Where(e => e["text"]!.StartsWith("count: ", StringComparison.Ordinal)).Select(e => e.Frame).ToList();
        }

        var invariant = CountFrames();
        Assert.NotEmpty(invariant);
        SharedState.Reset();
        Assert.Equal(invariant, InCulture(culture, CountFrames));
    }
}

/// <summary>The counting game's band test, reached through the component's own rule.</summary>
internal static class GameClockProbe
{
    public static bool CountsAt(float x) => GameClock.F1Is(x, Berhitung.CountBand);
}

/// <summary>A theory over locales; skipped where the machine has no locale data (invariant globalisation).</summary>
public sealed class CultureTheoryAttribute : TheoryAttribute
{
    public CultureTheoryAttribute()
    {
        if (!HasLocales)
        {
            Skip = "needs ICU locale data: de-DE must write 1,5";
        }
    }

    public static bool HasLocales
    {
        get
        {
            try
            {
                return new CultureInfo("de-DE").NumberFormat.NumberDecimalSeparator == ",";
            }
            catch (CultureNotFoundException)
            {
                return false;
            }
        }
    }
}
