/*
 * Checks how switching scene objects on and off drives their components' callbacks. Recorder
 * components write tagged entries into one journal, and the tests compare it with the exact order
 * expected. Build makes a small tree, runs one frame and empties the journal, so a test sees what
 * its own calls caused. The last test builds its own scene, where a component changes the tree
 * during activation.
 */
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class ActivationTests
{
    private readonly Journal _journal = new();

    /// <summary>
    /// The scene factory assigns the three locals, so they hold null until the game has made the
    /// scene and may be returned only after that.
    /// </summary>
    private (Game Game, SceneObject Parent, SceneObject Child, SceneObject Sleeper) Build()
    {
        SceneObject parent = null!, child = null!, sleeper = null!;
        var game = TestGame.With(("s", () =>
        {
            var scene = new Scene("s");
            parent = scene.Add(new SceneObject("parent"));
            parent.AddComponent(new Recorder { Journal = _journal, Tag = "parent" });
            child = parent.AddChild(new SceneObject("child"));
            child.AddComponent(new Recorder { Journal = _journal, Tag = "child" });
            sleeper = parent.AddChild(new SceneObject("sleeper"));
            // Switched off before its Recorder is attached, so that component's awake is still to
            // come when a test first activates the object.
            sleeper.SetActive(false);
            sleeper.AddComponent(new Recorder { Journal = _journal, Tag = "sleeper" });
            return scene;
        }));
        game.Frames(1);
        // Drops the entries of the frame just run, which would break the exact comparisons. That
        // frame also uses up number 1, so the next ticks read "tick@2".
        _journal.Entries.Clear();
        return (game, parent, child, sleeper);
    }

    [Fact]
    public void Switching_a_parent_off_disables_every_active_component_below_it_and_back_on_enables_them()
    {
        var (game, parent, _, _) = Build();

        parent.SetActive(false);
        // Parent comes before child. The sleeper is missing because it was already off by its own
        // flag, and that flag also keeps it out when the parent comes back on.
        Assert.Equal(["parent.disable", "child.disable"], _journal.Entries);
        _journal.Entries.Clear();
        game.Frames(1);
        Assert.Empty(_journal.Entries); // inactive objects get no ticks and no GUI pass

        parent.SetActive(true);
        Assert.Equal(["parent.enable", "child.enable"], _journal.Entries);
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_when_first_activated_and_started_before_its_first_tick()
    {
        var (game, _, _, sleeper) = Build();
        Assert.Null(game.Scene!.Find("sleeper"));

        sleeper.SetActive(true);
        Assert.Equal(["sleeper.awake", "sleeper.enable"], _journal.Entries);
        _journal.Entries.Clear();
        game.Frames(1);

        // The start entry precedes the ticks of the whole scene, not just the sleeper's own. GUI
        // entries are filtered out so that the list shows start and tick order alone.
        Assert.Equal(["sleeper.start", "parent.tick@2", "child.tick@2", "sleeper.tick@2"], _journal.Entries.Where(e => !e.Contains(".gui", StringComparison.Ordinal)));
        Assert.Same(sleeper, game.Scene.Find("sleeper"));
    }

    [Fact]
    public void Setting_the_same_state_again_calls_nothing()
    {
        var (_, parent, child, _) = Build();
        parent.SetActive(true);
        child.SetActive(true);
        Assert.Empty(_journal.Entries);
    }

    [Fact]
    public void Lookups_find_active_objects_by_name_and_children_whatever_their_state()
    {
        var (game, parent, _, sleeper) = Build();
        Assert.Same(parent, game.Scene!.Find("parent"));
        Assert.Null(game.Scene.Find("sleeper"));
        Assert.Same(sleeper, parent.FindChild("sleeper"));
        Assert.Equal(["parent", "child"], game.Scene.ActiveObjects().Select(o => o.Name));
    }

    /// <summary>Adds a child in its creation and switches another object on and off as it is enabled, as a page laying out its marks does.</summary>
    private sealed class Builder : Component
    {
        public SceneObject? Other { get; init; }

        protected internal override void Awake() => Owner.AddChild(new SceneObject("made")).AddRenderer();

        protected internal override void OnEnable()
        {
            // Runs while the page's own activation is still under way, so that walk has to cope
            // with active states changing beneath it. Other must be set, or this throws.
            Other!.SetActive(false);
            Other.SetActive(true);
        }
    }

    [Fact]
    public void An_object_switched_on_whose_component_adds_children_and_switches_others_is_enabled_with_everything_below_it()
    {
        SceneObject page = null!;
        var game = TestGame.With(("s", () =>
        {
            var scene = new Scene("s");
            var other = scene.Add(new SceneObject("other"));
            page = scene.Add(new SceneObject("page"));
            page.SetActive(false);
            page.AddComponent(new Builder { Other = other });
            page.AddChild(new SceneObject("below")).AddComponent(new Recorder { Journal = _journal, Tag = "below" });
            // An active neighbour. The exact list below also proves that it gets no second awake
            // or enable.
            scene.Add(new SceneObject("after")).AddComponent(new Recorder { Journal = _journal, Tag = "after" });
            return scene;
        }));
        game.Frames(1);
        _journal.Entries.Clear();

        page.SetActive(true);

        // Builder and "made" write nothing to the journal, so the new child is checked through
        // Find, which returns active objects only.
        Assert.Equal(["below.awake", "below.enable"], _journal.Entries);
        Assert.NotNull(game.Scene!.Find("made"));
        game.Frames(1);
        Assert.Contains("below.tick@2", _journal.Entries);
    }
}
