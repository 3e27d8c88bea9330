/*
 * Checks when the parental gate opens, what solves it and what it lets through. The tests start a
 * scene, tap or hold by script, and read the order and frames of the gate, play and url events. A
 * link's path is: the click's clip ends, the gate opens with a task in words, digits and OK give
 * solved or wrong, and solved opens the link. GateAnswer has to be read again after a wrong
 * answer, because the task changes. The tests of GateTask at the top need no running scene.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The parental gate: before every link out of the game, and before the grown-ups' side.</summary>
public sealed class GateTests : AppTest
{
    /// <summary>
    /// The rows cover forms that follow different rules: 10 and 11 have words of their own, 12 and
    /// 19 take belas, and round tens have no unit. English joins tens and units with a hyphen,
    /// Indonesian with a space.
    /// </summary>
    [Theory]
    [InlineData(10, "sepuluh", "ten")]
    [InlineData(11, "sebelas", "eleven")]
    [InlineData(12, "dua belas", "twelve")]
    [InlineData(19, "sembilan belas", "nineteen")]
    [InlineData(20, "dua puluh", "twenty")]
    [InlineData(34, "tiga puluh empat", "thirty-four")]
    [InlineData(29, "dua puluh sembilan", "twenty-nine")]
    [InlineData(81, "delapan puluh satu", "eighty-one")]
    [InlineData(99, "sembilan puluh sembilan", "ninety-nine")]
    public void Numbers_are_written_in_words_in_both_languages(int n, string indonesian, string english)
    {
        Assert.Equal(indonesian, GateTask.Words(n, english: false));
        Assert.Equal(english, GateTask.Words(n, english: true));
    }

    [Fact]
    public void A_task_reads_as_a_sum_in_words_and_its_answer_is_the_digits_of_the_sum()
    {
        // 34 + 29 = 63. Lines has the same words as Text, with a line break after the operator in
        // place of the space.
        var task = new GateTask(34, 29, English: false);
        Assert.Equal("tiga puluh empat tambah dua puluh sembilan", task.Text);
        Assert.Equal("tiga puluh empat tambah\ndua puluh sembilan", task.Lines);
        Assert.Equal("63", task.Answer);
        Assert.Equal("thirty-four plus twenty-nine", (task with { English = true }).Text);
    }

    [Fact]
    public void Tasks_come_from_the_games_random_numbers_two_digit_and_no_multiple_of_ten()
    {
        static List<string> Draw(int seed)
        {
            var game = Run.NewGame(seed: seed);
            // The sequence is lazy: the checks in the second Select run when ToList draws the 200
            // tasks.
            return Enumerable.Range(0, 200).Select(_ => GateTask.Draw(game, true)).Select(t =>
            {
                Assert.InRange(t.A, 11, 99);
                Assert.InRange(t.B, 11, 99);
                Assert.NotEqual(0, t.A % 10);
                Assert.NotEqual(0, t.B % 10);
                return t.Text;
            }).ToList();
        }

        Assert.Equal(Draw(5), Draw(5));
        Assert.NotEqual(Draw(5), Draw(6));
        // From 11 to 99 without the eight tens there are 81 numbers, so 6561 pairs. 200 even draws
        // would repeat about three times, far fewer than the 49 repeats allowed here.
        Assert.True(Draw(5).Distinct().Count() > 150, "the tasks repeat too often");
    }

    [Fact]
    public void The_gates_pictures_and_clips_are_in_the_content_and_the_gate_it_lays_meets_its_own_needs()
    {
        Assert.All(ParentalGate.AssetPaths, path => Assert.True(File.Exists(Path.Combine(Repo.Content, path)), path));
        using var run = Run.Start("main menu quvela");
        run.Do("frames 1");
        // The gate is laid by code and is not part of the scene's file, so its content needs are
        // checked here on the laid component.
        var gate = ParentalGate.AddTo(run.Game.Scene!);
        var needs = new ContentNeeds(run.Game.Scene!, run.Game.Build, run.Game.Config);
        needs.Check(gate);
        Assert.Empty(needs.Problems);
        Assert.False(gate.Showing);
        // FindPath returns the root even while it is inactive, so this tells a hidden gate from
        // one that was not laid.
        Assert.False(run.Game.Scene!.FindPath(ParentalGate.RootName)!.ActiveSelf);
    }

    /// <summary>Every scene of the build started alone, and every object of it a child can touch.</summary>
    public static TheoryData<string> Scenes()
    {
        // The rows come from the build's own scene list, so a scene added there is swept without a
        // change here.
        var data = new TheoryData<string>();
        foreach (var (name, _) in BuildConfig.Load(Repo.Content).Scenes)
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>
    /// The sweep: in a fresh run each, every active object with a collider of the scene is tapped
    /// and the game let run past its click; no link leaves the game without a solved gate, and
    /// every link button asks the gate. Cancelling opens nothing either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Tapping_every_object_of_every_scene_opens_no_link_without_a_solved_gate(string scene)
    {
        // Names are gathered in a run of their own. Taps go by name, so objects that share one are
        // tried once.
        List<string> names;
        using (var look = Run.Start(scene))
        {
            look.Do("frames 2");
            names = look.Game.Scene!.ActiveObjects().Where(o => o.Collider is { Enabled: true }).Select(o => o.Name).Distinct().ToList();
        }

        var asked = new List<string>();
        foreach (var name in names)
        {
            // A tap can change the scene or open the gate; sharing one run would make the results
            // depend on the order of the names.
            using var run = Run.Start(scene);
            run.Do("frames 2");
            if (run.Try($"tap {name}") != 0)
            {
                continue; // covered by another object, or gone meanwhile
            }

            run.Do("wait 1");
            var gate = run.Of("gate").ToList();
            if (gate.Count > 0)
            {
                asked.Add(name);
                if (run.Game.Scene!.Find("gate_cancel") is not null)
                {
                    run.Do("tap gate_cancel\nwait 0.5");
                }
            }

            // With no solved event in the run, a url found by the next check can only have opened
            // without the gate.
            Assert.DoesNotContain(run.Events, e => e.Kind == "gate" && e["action"] == "solved");
            Assert.True(!run.Of("url").Any(), $"tapping \"{name}\" in \"{scene}\" opened {run.Of("url").FirstOrDefault()} without the gate");
        }

        // Every link button asks, but in the corner, where a grown-up is past the gate already
        // (its links open at once: CornerTests). A configured button of the same name loads a scene instead.
        if (scene != PlayTimeLimit.CornerScene)
        {
            using var look = Run.Start(scene);
            // These are the sprite names of the buttons the scene configures itself; a fixed link
            // button with such a name is not expected to ask.
            var records = look.Game.Scene!.AllObjects.SelectMany(o => o.Components.OfType<ButtonClick>()).SelectMany(b => b.button).Select(r => r.sprite?.Name).ToHashSet();
            var links = names.Where(n => ButtonClick.FixedButtons.TryGetValue(n, out var button) && button.LinkKey is not null && !records.Contains(n)).ToList();
            // Both sides keep the order of names, so plain equality works. Intersect drops objects
            // that asked but are no links. A link button skipped above as covered is missing from
            // asked and fails here.
            Assert.Equal(links, asked.Intersect(links));
        }
    }

    [Theory]
    [InlineData("main menu quvela", "ic_facebook", "https://www.facebook.com/kembangpagistudio")]
    [InlineData("main menu quvela", "ic_twitter", "https://twitter.com/kembangpagi")]
    [InlineData("main menu quvela", "ic_mail", "mailto:dukungan@kembangpagi.id?subject=Review%20Aplikasi%20Sorenda")]
    [InlineData("main menu quvela", "button_corner_rate", "https://play.google.com/store/apps/details?id=id.kembangpagi.sorenda")]
    [InlineData("main menu quvela", "button_corner_googleplay", "https://play.google.com/store/apps/developer?id=Kembang+Pagi+Studio")]
    [InlineData("cross-promo quvela", "cross-promo", "https://play.google.com/store/apps/details?id=id.kembangpagi.hafalan")]
    public void A_link_opens_in_the_frame_its_gate_is_solved_and_at_once_with_the_gate_off(string scene, string button, string url)
    {
        using (var run = Run.Start(scene))
        {
            run.Do($"frames 2\ntap {button}\nwait 0.5");
            Assert.Empty(run.Of("url"));
            var open = run.Of("gate").Single();
            Assert.Equal("open", open["action"]);
            // The gate waits for the click to end: its frame is the click's frame plus the frames
            // the clip's length takes.
            Assert.Equal(open.Frame, run.Of("play").Last(e => e["object"] == "ButtonClick").Frame + NavigationTests.FramesFor(run.Find("ButtonClick").Audio!.Clip!.Length));
            run.SolveGate();
            var solved = run.Of("gate").Last();
            Assert.Equal("solved", solved["action"]);
            var opened = run.Of("url").Single();
            Assert.Equal(url, opened["url"]);
            Assert.Equal(solved.Frame, opened.Frame);
            Assert.Null(run.Game.Scene!.Find("gate"));
            Assert.Equal(scene, run.Game.SceneName);
        }

        using (var off = Run.Start(scene, store: Run.GateOff()))
        {
            off.Do($"frames 2\ntap {button}\nwait 0.5");
            Assert.Empty(off.Of("gate"));
            Assert.Equal(url, off.Of("url").Single()["url"]);
        }
    }

    [Fact]
    public void The_gate_says_and_writes_its_prompt_and_task_in_the_games_language()
    {
        using var run = Run.Start("main menu quvela", deviceLanguage: "in");
        run.Do("frames 2\ntap ic_twitter\nwait 0.5\nframes 1");
        var open = run.Of("gate").Single();
        Assert.Contains(" tambah ", open["task"]);
        Assert.Equal("id_gate_prompt", run.Of("play").Last()["clip"]);
        var labels = run.Game.Gui.Labels.Select(l => l.Text).ToList();
        Assert.Contains("Minta bantuan orang dewasa", labels);
        // The event holds the task on one line while the label breaks it after tambah, so the
        // expected text gets the same break.
        Assert.Contains(open["task"]!.Replace(" tambah ", " tambah\n", StringComparison.Ordinal), labels);

        run.Do("tap gate_cancel\nframes 1");
        // The language changes in the store while the game runs, and the next gate has to pick it
        // up without a scene load.
        run.Game.SetStoredString(LanguageSetting.StoreKey, "English");
        run.Do("tap ic_twitter\nwait 0.5\nframes 1");
        Assert.Contains(" plus ", run.Of("gate").Last()["task"]);
        Assert.Contains("Ask a grown-up", run.Game.Gui.Labels.Select(l => l.Text));
    }

    [Fact]
    public void A_wrong_answer_says_so_gently_and_draws_a_new_task_and_typing_works_from_the_keys()
    {
        using var run = Run.Start("main menu quvela");
        run.Do("frames 2\ntap ic_twitter\nwait 0.5");
        var first = run.GateAnswer;
        // 99 is wrong unless it happens to be the answer, in which case 98 is typed.
        var wrong = first == "99" ? "98" : "99";
        run.Do(string.Concat(wrong.Select(d => $"tap gate_digit_{d}\n")) + "tap gate_ok\nframes 1");

        Assert.Equal(["open", "wrong", "open"], run.Of("gate").Select(e => e["action"]));
        Assert.Equal("en_gate_wrong", run.Of("play").Last()["clip"]);
        Assert.Contains("Not quite. Here is a new one.", run.Game.Gui.Labels.Select(l => l.Text));
        Assert.Empty(run.Of("url"));

        // The new task from the keyboard: a wrong digit taken back, then the answer and enter.
        run.Keys(TypedKeys.Digit7).Keys(TypedKeys.Backspace);
        foreach (var d in run.GateAnswer)
        {
            // TypedKeys is used as bits, with digit d at bit d: the character 7 gives 1 << 7, or
            // 128.
            run.Keys((TypedKeys)(1 << (d - '0')));
        }

        run.Keys(TypedKeys.Enter);
        Assert.Equal("solved", run.Of("gate").Last()["action"]);
        Assert.Single(run.Of("url"));
    }

    [Fact]
    public void Three_wrong_answers_lock_the_gate_for_30_seconds_and_cancelling_gives_no_new_tries()
    {
        using var run = Run.Start("main menu quvela");
        run.Do("frames 2\ntap ic_twitter\nwait 0.5");
        // Reads the current answer at each call, since a wrong one brings a new task. Drawn sums
        // start at 11 + 11 = 22, so 11 is the usual wrong answer.
        void Wrong() => run.Do(string.Concat((run.GateAnswer == "11" ? "12" : "11").Select(d => $"tap gate_digit_{d}\n")) + "tap gate_ok");

        Wrong();
        Wrong();
        // A cancel between the second and third wrong answer keeps the count.
        run.Do("tap gate_cancel\nframes 1\ntap ic_twitter\nwait 0.5");
        Wrong();
        var locked = run.Of("gate").Last();
        Assert.Equal("locked", locked["action"]);
        Assert.Equal("en_gate_locked", run.Of("play").Last()["clip"]);

        // While locked the pad takes nothing; a cancel and a new request show the lock again.
        var before = run.Of("gate").Count();
        run.Do("tap gate_digit_1\ntap gate_ok\nframes 1");
        // No event at all was added: the typed digit and OK were not judged as an answer.
        Assert.Equal(before, run.Of("gate").Count());
        run.Do("tap gate_cancel\nframes 1\ntap ic_twitter\nwait 0.5");
        // The new request reports locked and not open, so cancelling does not trade the lock for a
        // fresh task.
        Assert.Equal(["cancel", "locked"], run.Of("gate").Skip(before).Select(e => e["action"]));

        // 30 s after the third wrong answer a new task comes, with three tries again.
        var lockedAt = locked.Time;
        run.Do("wait 30");
        var next = run.Of("gate").Last();
        Assert.Equal("open", next["action"]);
        // The task comes on the first frame at or after 30 s; one and a half frames, 0.025 s,
        // leave room for that frame and for rounding.
        Assert.InRange(next.Time - lockedAt, 30, 30 + (1.5 / 60));
        var count = run.Of("gate").Count();
        Wrong();
        // The fourth wrong answer of the run brings a new task and not a lock, so the count began
        // again.
        Assert.Equal(["wrong", "open"], run.Of("gate").Skip(count).Select(e => e["action"]));
        run.SolveGate();
        Assert.Single(run.Of("url"));
    }

    [Fact]
    public void Cancel_and_the_back_key_return_to_the_scene_with_nothing_opened_and_the_scene_under_the_gate_sees_no_input()
    {
        using var run = Run.Start("cross-promo quvela");
        run.Do("frames 2\ntap cross-promo\nwait 0.5");
        // The button's screen point is kept for a tap by coordinates, which is not refused as
        // covered the way a tap by name is.
        var promo = run.Game.Scene!.MainCamera!.WorldToScreenPoint(run.FindAny("button_close_promo").Position);

        // The close button under the gate: covered for a script, and a tap at its place does nothing.
        Assert.Equal(2, run.Try("tap button_close_promo"));
        run.Do($"tap-at {promo.X} {promo.Y}\nwait 0.5");
        Assert.Equal("cross-promo quvela", run.Game.SceneName);

        // The back key closes the gate, not the scene; a second one then leaves the scene.
        run.Do("tap-at 1 1\nback\nframes 2");
        // One back press gave one cancel and the scene stayed, so the gate used up the key.
        Assert.Equal(["open", "cancel"], run.Of("gate").Select(e => e["action"]));
        Assert.Equal("cross-promo quvela", run.Game.SceneName);
        run.Do("tap cross-promo\nwait 0.5\ntap gate_cancel\nframes 2");
        Assert.Equal(["open", "cancel", "open", "cancel"], run.Of("gate").Select(e => e["action"]));
        Assert.Empty(run.Of("url"));
        // With the gate closed, the same key reaches the scene and leads to the main menu.
        run.Do("tap-at 1 1\nback\nframes 2");
        Assert.Equal("main menu quvela", run.Game.SceneName);
    }

    [Fact]
    public void A_second_request_while_the_gate_shows_is_dropped_and_a_scene_change_drops_the_first()
    {
        using var run = Run.Start("main menu quvela");
        var gate = (GrownUpGate)run.Game.Gate!;
        // The three callbacks add 1, 10 and 100, so the total tells which of them ran: 1 means
        // just the first.
        var passed = 0;
        run.Do("frames 2");
        run.Game.AskGrownUp(GateUse.GrownUpsOnly, () => passed++);
        run.Game.AskGrownUp(GateUse.GrownUpsOnly, () => passed += 10);
        run.Do("frames 1");
        Assert.Single(run.Of("gate"));
        Assert.Contains("The parental gate is already open; the second request is dropped.", run.Logs);
        run.SolveGate();
        Assert.Equal(1, passed);

        // This request is still waiting when the scene changes; if its callback ran after all, the
        // total would be 101.
        run.Game.AskGrownUp(GateUse.GrownUpsOnly, () => passed += 100);
        run.Game.LoadScene("select menu quvela");
        run.Do("frames 2");
        Assert.Equal(1, passed);
        // The gate solved earlier in the run does not leave a grown-up marked as present after the
        // scene change.
        Assert.False(gate.GrownUpPresent);
    }

    [Fact]
    public void The_grown_ups_button_asks_the_gate_only_after_a_two_second_hold_and_leads_to_the_corner()
    {
        using var run = Run.Start("main menu quvela");
        // The tap and the hold of 1.9 s each fall short of two seconds, and their times are not
        // added together.
        run.Do("frames 2\ntap button_grownups\nwait 0.5\nhold button_grownups 1.9\nwait 0.5");
        Assert.Empty(run.Of("gate"));
        Assert.Null(run.Find("grownups_ring").Renderer!.Sprite);

        var start = run.Game.Time.Frame;
        run.Do("hold button_grownups 2.5");
        var open = run.Of("gate").Single();
        // The press, then two seconds of frames held: the gate opens on the 120th.
        Assert.Equal(start + 1 + 120, open.Frame);
        run.SolveGate().Do("frames 2");
        Assert.Equal(PlayTimeLimit.CornerScene, run.Game.SceneName);
    }

    [Fact]
    public void The_ring_fills_while_the_button_is_held_and_empties_when_it_is_let_go()
    {
        using var run = Run.Start("main menu quvela");
        run.Do("frames 2");
        var button = run.Find("button_grownups");
        var ring = run.Find("grownups_ring").Renderer!;
        var at = run.Game.Scene!.MainCamera!.WorldToScreenPoint(button.Position);
        var input = new Sorenda.Host.Scripting.ScriptInputSource();
        run.Game.InputSource = input;
        input.Next = new Sorenda.Host.Scripting.ScriptInput { Pointer = new Vector2(at.X, at.Y), PrimaryPress = true };
        run.Game.Frame(1.0 / 60);
        var seen = new List<string?>();
        // The press was the frame before the loop, so pass i ends with i + 1 further frames held.
        for (var i = 0; i < 100; i++)
        {
            run.Game.Frame(1.0 / 60);
            seen.Add(ring.Sprite?.Name);
        }

        // 100 frames of 120: ten of the twelve pictures, in order, the tenth at the 100th frame.
        Assert.Equal([.. Enumerable.Range(1, 10).Select(k => $"grownups_ring_{k}")], seen.Where(s => s is not null).Distinct());
        // Twelve pictures over 120 frames make one for 10 frames, and 100 / 10 = 10.
        Assert.Equal("grownups_ring_10", seen[^1]);
        // Letting go after 100 of the 120 frames empties the ring in the frame of the release, and
        // the gate is not asked.
        input.Next = new Sorenda.Host.Scripting.ScriptInput { Pointer = new Vector2(at.X, at.Y), PrimaryRelease = true };
        run.Game.Frame(1.0 / 60);
        Assert.Null(ring.Sprite);
        Assert.Empty(run.Of("gate"));
    }
}
