/*
 * Switches objects, renderers and cameras and checks that the scene's draw list, active objects,
 * main camera and task list keep up. Drawn builds a small tree with mixed sorting orders, and
 * Names turns the draw list into one string that is easy to compare. Most checks come straight
 * after a switch, without a frame in between, so the lists have to be right at once. The last test
 * follows tasks that end at different times and are joined by later ones.
 */
using System.Collections;
using Sorenda.Host;

namespace Sorenda.Host.Tests;

/// <summary>The lists a scene keeps for drawing, hit testing and its tasks, as objects are switched on and off.</summary>
public class SceneListTests
{
    /// <summary>Switches another object on when it is enabled.</summary>
    private sealed class Enabler : Component
    {
        public SceneObject? Target { get; init; }

        /// <summary>
        /// Runs while its own object is being switched on, so the scene's lists change in the
        /// middle of another change. Without a Target it does nothing.
        /// </summary>
        protected internal override void OnEnable() => Target?.SetActive(true);
    }

    /// <summary>
    /// Scene order is page, a, b, c, c1, d, with children right after their parent. The sorting
    /// orders are a 1, b 0, c 1, c1 0 and d 0.
    /// </summary>
    private static Scene Drawn(out SceneObject page)
    {
        var scene = new Scene("s");
        page = scene.Add(new SceneObject("page"));
        page.AddChild(new SceneObject("a")).AddRenderer(sortingOrder: 1);
        page.AddChild(new SceneObject("b")).AddRenderer(sortingOrder: 0);
        var c = page.AddChild(new SceneObject("c"));
        c.AddRenderer(sortingOrder: 1);
        c.AddChild(new SceneObject("c1")).AddRenderer(sortingOrder: 0);
        scene.Add(new SceneObject("d")).AddRenderer(sortingOrder: 0);
        return scene;
    }

    private static string Names(Scene scene)
    {
        var names = new List<string>();
        foreach (var r in scene.DrawList)
        {
            names.Add(r.Owner.Name);
        }

        return string.Join(" ", names);
    }

    [Fact]
    public void The_draw_list_follows_objects_switched_off_and_on_in_sorting_then_scene_order()
    {
        var scene = Drawn(out var page);
        var game = TestGame.With(("s", () => scene));
        // Order 0 comes first with b, c1 and d in scene order, then order 1 with a and c. A child
        // can thus be drawn before its parent.
        Assert.Equal("b c1 d a c", Names(scene));

        page.FindChild("c")!.SetActive(false);
        // Switching off c takes its child c1 out as well.
        Assert.Equal("b d a", Names(scene));

        page.SetActive(false);
        Assert.Equal("d", Names(scene));

        page.SetActive(true);
        // c was switched off on its own, so switching the page back on does not bring it back.
        Assert.Equal("b d a", Names(scene));

        page.FindChild("c")!.SetActive(true);
        page.FindChild("b")!.Renderer!.SortingOrder = 2;
        // Now c1 and d have order 0, a and c order 1, and b order 2. The new order shows before a
        // frame is run and stays the same after one.
        Assert.Equal("c1 d a c b", Names(scene));
        game.Frames(1);
        Assert.Equal("c1 d a c b", Names(scene));
    }

    [Fact]
    public void An_object_switched_on_by_an_on_enable_joins_the_lists_and_gets_its_own_callbacks()
    {
        var journal = new Journal();
        var scene = TestGame.CameraScene("s");
        var later = scene.Add(new SceneObject("later"));
        later.AddComponent(new Recorder { Journal = journal, Tag = "later" });
        later.AddRenderer();
        // Switched off before the game starts, so its awake is still to come when the page enables
        // it.
        later.SetActive(false);
        var page = scene.Add(new SceneObject("page"));
        page.AddComponent(new Enabler { Target = later });
        page.SetActive(false);
        var game = TestGame.With(("s", () => scene));
        journal.Entries.Clear();

        page.SetActive(true);

        Assert.Equal(["later.awake", "later.enable"], journal.Entries);
        Assert.Equal("later", Names(scene));
        // Single throws if the object is listed twice, so this also rules out a double entry.
        Assert.Same(scene.Find("later"), scene.ActiveObjects().Single(o => o.Name == "later"));
        game.Frames(1);
        // Awake and enable came with the switch; start waits for the next frame and still precedes
        // the first tick.
        Assert.Equal(["later.awake", "later.enable", "later.start"], journal.Entries.Take(3));
        Assert.StartsWith("later.tick", journal.Entries[3], StringComparison.Ordinal);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_one_as_cameras_are_switched()
    {
        var scene = TestGame.CameraScene("s");
        var second = scene.Add(new SceneObject("second"));
        second.AddCamera();
        TestGame.With(("s", () => scene));
        var first = scene.Find("Main Camera")!;
        Assert.Same(first.Camera, scene.MainCamera);

        first.SetActive(false);
        Assert.Same(second.Camera, scene.MainCamera);

        first.SetActive(true);
        // The place in the scene decides, not which camera was switched on last.
        Assert.Same(first.Camera, scene.MainCamera);
    }

    [Fact]
    public void A_finished_task_stays_done_when_a_later_task_takes_its_place_and_the_rest_keep_start_order()
    {
        var journal = new Journal();
        var game = TestGame.With(("s", () => new Scene("s")));
        var owner = game.Scene!.Add(new SceneObject("o")).AddComponent(new Recorder());
        var quick = owner.StartTask(Wait("quick", 0.1f));
        var slow = owner.StartTask(Wait("slow", 1f));
        game.Frames(10);
        Assert.True(quick.Done);
        Assert.False(slow.Done);

        // Started after quick has ended, so it may take over the place quick had in the list; the
        // checks below make sure that quick still reads as done.
        var next = owner.StartTask(Wait("next", 0.5f));
        var none = owner.StartTask(Steps());
        // A task without a single wait ends within StartTask, before any frame.
        Assert.True(none.Done);
        Assert.True(quick.Done);
        Assert.False(next.Done);
        Assert.Same(owner, next.Owner);

        game.Frames(60);
        // slow started before next, but its 1 s runs out later than the 0.5 s of next.
        Assert.Equal(["quick", "next", "slow"], journal.Entries);
        Assert.True(slow.Done && next.Done);
        Assert.Equal(0, game.Scene.PendingTasks);

        IEnumerator Wait(string name, float seconds)
        {
            yield return new WaitForSeconds(seconds);
            journal.Add(name);
        }

        static IEnumerator Steps()
        {
            // Makes the method an iterator that ends on its first step.
            yield break;
        }
    }
}
