/*
 * Checks what a game does when a component throws from a callback, with CatchComponentErrors on
 * and off. Make builds one scene in which a throwing component comes before a recording one, so
 * the recorder's entries show whether the fault held up its neighbour. With catching on, the fault
 * becomes a log line collected by an observer; with it off, the exception reaches the caller of
 * Frames.
 */
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class ErrorTests
{
    private sealed class Faulty : Component
    {
        public string FailIn { get; init; } = "";

        protected internal override void Awake() => Fail(nameof(Awake));

        protected internal override void Update() => Fail(nameof(Update));

        private void Fail(string where)
        {
            if (where == FailIn)
            {
                throw new InvalidOperationException($"broken {where}");
            }
        }
    }

    private sealed class Logs(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }

    private static Game Make(bool catchErrors, string failIn, Journal journal)
    {
        var game = new Game(new GameSetup { CatchComponentErrors = catchErrors });
        game.RegisterScene("s", () =>
        {
            var scene = new Scene("s");
            scene.Add(new SceneObject("bad")).AddComponent(new Faulty { FailIn = failIn });
            scene.Add(new SceneObject("good")).AddComponent(new Recorder { Journal = journal, Tag = "good" });
            return scene;
        });
        return game;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Update")]
    public void In_the_window_a_failing_component_is_logged_and_the_others_go_on(string failIn)
    {
        var journal = new Journal();
        var lines = new List<string>();
        var game = Make(catchErrors: true, failIn, journal);
        // Attached before Start, so that a fault raised while the scene starts is collected too.
        game.Observe(new Logs(lines));
        game.Start("s");
        game.Frames(120);

        // An entry for frame 120 shows the recorder still ticking on the last frame run.
        Assert.Contains("good.tick@120", journal.Entries);
        // A fault repeated every frame is logged once, not once a frame.
        Assert.Equal([$"Error in Faulty.{failIn} on \"bad\": InvalidOperationException: broken {failIn} (logged once)"], lines);
    }

    [Fact]
    public void In_tests_and_scripted_runs_a_failing_component_stops_the_run()
    {
        // Update is chosen so that Start passes and the throw falls inside Frames.
        var game = Make(catchErrors: false, "Update", new Journal());
        game.Start("s");
        Assert.Throws<InvalidOperationException>(() => game.Frames(1));
    }
}
