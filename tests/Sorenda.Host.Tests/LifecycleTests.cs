/*
 * Pins down the order in which a game calls its components and resumes their tasks. Recorder
 * components write each callback to a shared Journal, and the tests compare its entries with the
 * expected sequence. Tasks are iterators passed to StartTask, and their waits are measured in game
 * time as Frames advances it. Several tests clear the journal after the setup, so that only
 * entries made from then on are compared.
 */
using System.Collections;
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class LifecycleTests
{
    [Fact]
    public void Creation_callbacks_of_every_component_come_before_the_first_frame_tick()
    {
        var journal = new Journal();
        var game = TestGame.With(("s", () =>
        {
            var scene = new Scene("s");
            scene.Add(new SceneObject("a")).AddComponent(new Recorder { Journal = journal, Tag = "a" });
            scene.Add(new SceneObject("b")).AddComponent(new Recorder { Journal = journal, Tag = "b" });
            return scene;
        }));
        game.Frames(1);

        // Awake and enable run as a pair for each object, whereas start, tick and gui each go
        // through both objects before the next phase begins.
        Assert.Equal(
            ["a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start", "a.tick@1", "b.tick@1", "a.gui@1", "b.gui@1"],
            journal.Entries);
    }

    [Fact]
    public void Within_a_frame_ticks_come_first_then_due_tasks_then_the_gui_pass()
    {
        var journal = new Journal();
        var game = TestGame.With(("s", () =>
        {
            var scene = new Scene("s");
            scene.Add(new SceneObject("a")).AddComponent(new Recorder
            {
                Journal = journal,
                Tag = "a",
                TaskOnStart = r => Steps(journal),
            });
            return scene;
        }));
        // Start has already run by now, so the task is waiting at its yield and only the entries
        // of the next frame remain to be compared.
        journal.Entries.Clear();
        game.Frames(1);

        Assert.Equal(["a.tick@1", "task.resumed@1", "a.gui@1"], journal.Entries);

        static IEnumerator Steps(Journal j)
        {
            yield return null;
            j.Add("task.resumed@1");
        }
    }

    [Fact]
    public void A_task_runs_its_first_step_at_once()
    {
        var journal = new Journal();
        var game = TestGame.With(("s", () => new Scene("s")));
        var owner = game.Scene!.Add(new SceneObject("o")).AddComponent(new Recorder { Journal = journal });
        journal.Entries.Clear();

        // No frame is run after this call, so "first" can only have been written by StartTask
        // itself.
        owner.StartTask(Steps());

        Assert.Equal(["first"], journal.Entries);

        IEnumerator Steps()
        {
            journal.Add("first");
            yield return new WaitForSeconds(1);
            journal.Add("last");
        }
    }

    [Theory]
    [InlineData(0.5f, 1.0 / 60, 30)] // the wait ends exactly on frame 30
    [InlineData(0.51f, 1.0 / 60, 31)] // past frame 30's time: the first frame at or past it is 31
    [InlineData(0.25f, 0.1, 3)] // coarse frames: 0.3 is the first at or past 0.25
    [InlineData(0f, 1.0 / 60, 1)] // a zero wait resumes on the next frame
    [InlineData(3f, 1.0 / 60, 180)]
    public void A_wait_resumes_at_the_first_frame_at_or_past_its_end(float seconds, double step, int expectedFrame)
    {
        // Stays at -1 until the task resumes, which also keeps the loop below going.
        long resumedAt = -1;
        var game = TestGame.With(("s", () => new Scene("s")));
        var owner = game.Scene!.Add(new SceneObject("o")).AddComponent(new Recorder());
        owner.StartTask(Wait());
        // The five spare frames let a late wait fail with the frame it really resumed on, instead
        // of with -1.
        for (var i = 0; i < expectedFrame + 5 && resumedAt < 0; i++)
        {
            // One frame at a time, so the loop stops as soon as the task has resumed. For 3 s at
            // 1/60 s that must be frame 180; a clock that fell short through rounding would give
            // 181.
            game.Frames(1, step);
        }

        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = game.Time.Frame;
        }
    }

    [Fact]
    public void Replacing_the_scene_ends_its_components_and_its_waiting_tasks_never_finish()
    {
        var journal = new Journal();
        var game = TestGame.With(
            ("one", () =>
            {
                var scene = new Scene("one");
                scene.Add(new SceneObject("a")).AddComponent(new Recorder { Journal = journal, Tag = "a" });
                return scene;
            }),
            ("two", () =>
            {
                var scene = new Scene("two");
                scene.Add(new SceneObject("b")).AddComponent(new Recorder { Journal = journal, Tag = "b" });
                return scene;
            }));
        var a = game.Scene!.Find("a")!.Components[0];
        // StartTask runs the task up to its first yield, so LoadScene is called here, before the
        // journal is cleared. That "a.disable" is still found afterwards shows that the scene is
        // replaced later, within Frames.
        a.StartTask(LoadThenWait(game, journal));
        journal.Entries.Clear();

        // Long enough for the half-second wait to have ended, had the task outlived its scene.
        game.Frames(120);

        Assert.Equal("two", game.SceneName);
        Assert.Contains("a.disable", journal.Entries);
        Assert.DoesNotContain("last step", journal.Entries);
        // The old scene is shut down before the new one wakes.
        Assert.True(journal.Entries.IndexOf("a.disable") < journal.Entries.IndexOf("b.awake"));
        // The replacement comes before the first tick of the old scene, so "a" never ticks.
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("a.tick", StringComparison.Ordinal));

        static IEnumerator LoadThenWait(Game game, Journal journal)
        {
            game.LoadScene("two");
            yield return new WaitForSeconds(0.5f);
            journal.Add("last step");
        }
    }
}
