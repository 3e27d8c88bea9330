/*
 * Checks how a game changes scenes: a load asked for with LoadScene is settled by a later frame,
 * and a failed one leaves the current scene in place. The tests in SceneLoadTests build scenes in
 * code or from JSON files in a temporary content folder, ask for a load, run frames, then read
 * SceneName, LoadFailure and the logged lines. The same failure is tried in two modes: with
 * CatchComponentErrors it is kept in LoadFailure, and without it a SceneLoadException leaves
 * Frames. LoadCheckTests covers components that refuse their content through IContentNeeds, in
 * scenes built in code and in scene files.
 */
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class SceneLoadTests
{
    /// <summary>
    /// Appends to the list the test passed in, so the test reads the log from its own variable.
    /// </summary>
    private sealed class LogObserver(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("nowhere")]
    [InlineData("Two")] // names compare exactly
    public void Loading_a_scene_outside_the_build_logs_a_line_and_keeps_the_current_scene(string name)
    {
        var lines = new List<string>();
        var game = TestGame.With(("one", () => new Scene("one")), ("two", () => new Scene("two")));
        game.Observe(new LogObserver(lines));
        var before = game.Scene;

        game.LoadScene(name);
        // Two frames run, yet the expected list holds exactly one line, so the complaint must not
        // be repeated on later frames.
        game.Frames(2);

        Assert.Same(before, game.Scene);
        Assert.Equal([$"Scene \"{name}\" is not in the build; staying in \"one\"."], lines);
    }

    [Fact]
    public void The_last_load_of_a_frame_wins_and_takes_effect_at_the_next_frame()
    {
        var game = TestGame.With(("one", () => new Scene("one")), ("two", () => new Scene("two")), ("three", () => new Scene("three")));
        game.LoadScene("two");
        game.LoadScene("three");
        // A name outside the build must not cancel the load already waiting: "three" still wins
        // below, although "nowhere" was asked for last.
        game.LoadScene("nowhere");
        Assert.Equal("one", game.SceneName);
        game.Frames(1);
        Assert.Equal("three", game.SceneName);
    }

    [Fact]
    public void The_build_list_names_the_first_scene_and_loads_scene_files()
    {
        TestGame.InContent(
            [
                ("build.json", """{ "scenes": [ { "name": "first one", "file": "scenes/a.json" }, { "name": "b", "file": "scenes/b.json" } ] }"""),
                ("scenes/a.json", """{ "name": "first one", "objects": [ { "name": "thing" } ] }"""),
                ("scenes/b.json", """{ "name": "b", "objects": [ { "name": "bad", "sprite": "sprites/missing.png" } ] }"""),
            ],
            root =>
            {
                var lines = new List<string>();
                // CatchComponentErrors selects the window's behaviour: the failed load below is
                // logged and kept in LoadFailure instead of being thrown out of Frames.
                var game = new Game(new GameSetup { ContentRoot = root, CatchComponentErrors = true });
                game.Observe(new LogObserver(lines));
                game.Start();
                Assert.Equal("first one", game.SceneName);

                // A scene that fails to load is never half shown: in the window the game stays where it was.
                game.LoadScene("b");
                game.Frames(1);
                Assert.Equal("first one", game.SceneName);
                // The position is line and column, both counted from one: column 56 of
                // scenes/b.json is the opening quote of the value "sprites/missing.png", not the
                // start of the field's name.
                Assert.Contains(lines, l => l.Contains("scenes/b.json:1:56: object \"bad\": field \"sprite\": no such asset", StringComparison.Ordinal));
                Assert.Equal("b", game.LoadFailure?.Scene);

                // Tests and scripted runs stop, naming the scene and the asset.
                var strict = new Game(new GameSetup { ContentRoot = root });
                // Starting without a name takes the first entry of build.json, so the broken scene
                // "b" is read only when it is asked for.
                strict.Start();
                strict.LoadScene("b");
                var failed = Assert.Throws<SceneLoadException>(() => strict.Frames(1));
                Assert.Contains("scene \"b\"", failed.Message, StringComparison.Ordinal);
                Assert.Contains("sprites/missing.png", failed.Message, StringComparison.Ordinal);

                // At the start there is no scene to stay in, and the message opens directly with
                // the file position, where a load during play puts the scene's name into it.
                var e = Assert.Throws<SceneLoadException>(() => new Game(new GameSetup { ContentRoot = root }).Start("b"));
                Assert.StartsWith("scenes/b.json:1:56: object \"bad\"", e.Message);
            });
    }

    /// <summary>
    /// ReadAhead may meet a missing asset or an unknown name, but it neither throws, logs nor sets
    /// a scene. The fault has to come out of Start, with the same position a start without reading
    /// ahead reports.
    /// </summary>
    [Fact]
    public void Reading_the_first_scene_ahead_starts_nothing_and_leaves_a_fault_for_the_start_to_report()
    {
        TestGame.InContent(
            [
                ("build.json", """{ "scenes": [ { "name": "a", "file": "scenes/a.json" }, { "name": "b", "file": "scenes/b.json" } ] }"""),
                ("scenes/a.json", """{ "name": "a", "objects": [ { "name": "thing" } ] }"""),
                ("scenes/b.json", """{ "name": "b", "objects": [ { "name": "bad", "sprite": "sprites/missing.png" } ] }"""),
            ],
            root =>
            {
                var lines = new List<string>();
                var game = new Game(new GameSetup { ContentRoot = root });
                game.Observe(new LogObserver(lines));

                game.ReadAhead();
                game.ReadAhead("b");
                game.ReadAhead("nowhere");
                Assert.Null(game.Scene);
                Assert.Empty(lines);

                var e = Assert.Throws<SceneLoadException>(() => game.Start("b"));
                Assert.StartsWith("scenes/b.json:1:56: object \"bad\"", e.Message);
                // The same game object starts after the refused start, so a failed Start must
                // leave nothing behind that blocks the next one.
                game.Start();
                Assert.Equal("a", game.SceneName);
            });
    }

    /// <summary>
    /// In the window a failed load shows until the player goes on: meanwhile the scene gets no
    /// input; a tap or back goes on in the last good scene, or closes a game stuck in its first
    /// scene (nothing leads on from there).
    /// </summary>
    [Theory]
    [InlineData("first", true)]
    [InlineData("menu", false)]
    public void In_the_window_a_failed_load_is_shown_until_a_tap_and_the_game_goes_on(string from, bool stuck)
    {
        var journal = new Journal();
        var game = new Game(new GameSetup { CatchComponentErrors = true });
        game.RegisterScene("first", () => TestGame.CameraScene("first"));
        game.RegisterScene("menu", () =>
        {
            var scene = TestGame.CameraScene("menu");
            scene.Add(new SceneObject("r")).AddComponent(new Recorder { Journal = journal, Tag = "menu" });
            return scene;
        });
        // The builder itself throws, which stands for a scene file with a missing asset; its
        // message must reach LoadFailure word for word, without a prefix.
        game.RegisterScene("broken", () => throw new SceneLoadException("scenes/broken.json: object \"x\": field \"audio.clip\": no such asset \"audio/sfx/click.ogg\""));
        var input = new ManualInput();
        game.InputSource = input;
        game.Start(from);
        game.LoadScene("broken");
        game.Frames(1);

        // The whole LoadFailure is compared at once: the scene asked for, the reason and whether
        // the game is stuck.
        Assert.Equal(new LoadFailure("broken", "scenes/broken.json: object \"x\": field \"audio.clip\": no such asset \"audio/sfx/click.ogg\"", stuck), game.LoadFailure);
        Assert.Equal(from, game.SceneName);
        // Back and release are set for the same frame, the first one after the failure. That one
        // frame must clear the failure, hide both from the scene and, only when stuck, ask to
        // quit.
        input.Back = true;
        input.Released = true;
        game.Frames(1);
        Assert.False(game.Input.BackPressed || game.Input.PointerReleased, "the tap that closes the message does not reach the scene");
        Assert.Null(game.LoadFailure);
        Assert.Equal(stuck, game.QuitAsked);
        Assert.Equal(from, game.SceneName);
    }

    /// <summary>
    /// Hands each press over once: Read copies both flags into the state and then clears them, so a
    /// flag set by the test lasts for one read and the next read reports false.
    /// </summary>
    private sealed class ManualInput : IInputSource
    {
        public bool Back;
        public bool Released;

        public void Read(InputState state)
        {
            state.BackPressed = Back;
            state.PrimaryReleased = Released;
            Back = Released = false;
        }
    }
}

/// <summary>Components that state their needs, one checked when its scene loads and one not.</summary>
public class LoadCheckTests
{
    /// <summary>
    /// Its check needs an active object "missing", which the scenes made by With don't have, so it
    /// fails whenever it is run. OnLoad decides whether loading runs it, and Created shows whether
    /// the scene got as far as Awake.
    /// </summary>
    private sealed class Needy : Component, IContentNeeds
    {
        public bool OnLoad { get; init; }

        public bool Created { get; private set; }

        /// <summary>
        /// Implemented explicitly so that a test can choose the answer for each instance through
        /// OnLoad.
        /// </summary>
        bool IContentNeeds.CheckedOnLoad => OnLoad;

        protected internal override void Awake() => Created = true;

        public void CheckNeeds(ContentNeeds needs) => needs.NeedActive("target", "missing");
    }

    /// <summary>
    /// The scene holds only "holder", which is the object name the expected messages carry.
    /// </summary>
    private static Scene With(string name, Needy component)
    {
        var scene = new Scene(name);
        var o = new SceneObject("holder");
        o.AddComponent(component);
        scene.Add(o);
        return scene;
    }

    [Fact]
    public void A_scene_whose_load_checked_component_refuses_its_content_is_not_loaded_and_the_game_stays()
    {
        var lines = new List<string>();
        // Created outside the scene's builder so that the test can still ask it, after the
        // refusal, whether Awake ran.
        var refused = new Needy { OnLoad = true };
        var game = TestGame.With(("one", () => new Scene("one")), ("bad", () => With("bad", refused)));
        game.Observe(new LogObserverForChecks(lines));
        var before = game.Scene;

        game.LoadScene("bad");

        // Tests stop on a failed load (the window shows it and goes on); the old scene stays.
        var during = Assert.Throws<SceneLoadException>(() => game.Frames(2));
        Assert.Equal("cannot load scene \"bad\": bad: Needy on \"holder\": target: needs an active object \"missing\"", during.Message);
        Assert.Same(before, game.Scene);
        // The check comes before any Awake, so a refused scene has run none of this component's
        // code but CheckNeeds.
        Assert.False(refused.Created);
        Assert.Equal(["Cannot load scene \"bad\": bad: Needy on \"holder\": target: needs an active object \"missing\""], lines);
        // TestGame.With starts its first scene itself, so the refusal is thrown from With. Its
        // message lacks the "cannot load scene" prefix that the load during play has above.
        var start = Assert.Throws<SceneLoadException>(() => TestGame.With(("bad", () => With("bad", new Needy { OnLoad = true }))));
        Assert.Equal("bad: Needy on \"holder\": target: needs an active object \"missing\"", start.Message);
    }

    [Fact]
    public void A_component_not_checked_on_load_does_not_stop_its_scene()
    {
        // OnLoad keeps its default of false, so the same unmet need is not looked at and the
        // component wakes as usual.
        var kept = new Needy();
        var game = TestGame.With(("one", () => new Scene("one")), ("fine", () => With("fine", kept)));

        game.LoadScene("fine");
        game.Frames(1);

        Assert.Equal("fine", game.SceneName);
        Assert.True(kept.Created);
    }

    /// <summary>A component of scene files that needs an object the scene lacks; not marked as checked on load.</summary>
    public sealed class FileNeedy : Component, IContentNeeds
    {
        /// <summary>
        /// The scene file sets this field by name under "fields"; the test's file replaces
        /// "missing" with "gone", and the expected message shows the replaced value.
        /// </summary>
        public string target = "missing";

        public void CheckNeeds(ContentNeeds needs)
        {
            needs.NeedActive(nameof(target), target);
            // The condition is a constant false, so this need is refused even if the target
            // exists. The expected reason holds both refusals in this order, so the first must not
            // end the check.
            needs.Need(false, string.Empty, "never content enough");
        }
    }

    /// <summary>
    /// Lists FileNeedy so that a scene file can name it as a component type.
    /// </summary>
    private sealed class FileNeedyApp : IGameApp
    {
        public IEnumerable<Type> ComponentTypes => [typeof(FileNeedy)];

        public void ResetStaticState()
        {
        }
    }

    [Fact]
    public void Every_component_of_a_scene_file_is_checked_on_load_and_a_refusal_keeps_the_window_in_the_last_good_scene()
    {
        TestGame.InContent(
            [
                ("build.json", """{ "scenes": [ { "name": "one", "file": "scenes/one.json" }, { "name": "needy", "file": "scenes/needy.json" } ] }"""),
                ("scenes/one.json", """{ "name": "one", "objects": [] }"""),
                ("scenes/needy.json", "{ \"name\": \"needy\", \"objects\": [\n  { \"name\": \"holder\", \"components\": [\n    { \"type\": \"FileNeedy\", \"fields\": { \"target\": \"gone\" } } ] } ] }"),
            ],
            root =>
            {
                var game = new Game(new GameSetup { ContentRoot = root, App = new FileNeedyApp(), CatchComponentErrors = true });
                game.Start("one");
                game.LoadScene("needy");
                game.Frames(1);

                Assert.Equal("one", game.SceneName);
                Assert.Equal(
                    "scenes/needy.json:3:50: object \"holder\": field \"FileNeedy.target\": needs an active object \"gone\"\n"
                    + "scenes/needy.json:3:5: object \"holder\": component \"FileNeedy\": never content enough",
                    game.LoadFailure?.Reason.ReplaceLineEndings("\n"));
            });
    }

    private sealed class LogObserverForChecks(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
