/*
 * Runs a game on a small content folder written to disk and checks that a scene with unmet
 * component needs is refused, with the faults listed in full. The constructor writes a build list,
 * a good scene and a broken one; each test then makes a game on that folder and either loads the
 * broken scene from the good one or starts with it. Both paths must report the same fault lines
 * after a heading line.
 */
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>A scene file whose components' needs are not met is refused when the game loads it, with every fault.</summary>
public sealed class SceneLoadNeedsTests : AppTest, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, removed again in
    /// Dispose.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("sorenda-needs-").FullName;

    public SceneLoadNeedsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """
            { "scenes": [ { "name": "good", "file": "scenes/good.json" }, { "name": "broken", "file": "scenes/broken.json" } ] }
            """);
        File.WriteAllText(Path.Combine(_root, "scenes", "good.json"), """
            { "name": "good", "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "camera": { "orthographicSize": 5 } } ] }
            """);
        // A menu with neither a click clip nor the settings panel it drives.
        File.WriteAllText(Path.Combine(_root, "scenes", "broken.json"), """
            { "name": "broken", "objects": [
              { "name": "Main Camera", "position": [0, 0, -10], "camera": { "orthographicSize": 5 } },
              { "name": "menu", "components": [
                { "type": "ButtonClick" },
                { "type": "Setting", "fields": { "mainListButtonName": [ "gone" ] } } ] } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Compared as a whole list, so order matters as well as text: first the one fault of
    /// ButtonClick, then the three of Setting, as the components stand in the file.
    /// </summary>
    private static readonly string[] Faults =
    [
        "broken: ButtonClick on \"menu\": its object has no click clip, every button is dead",
        "broken: Setting on \"menu\": no active object \"panel\"",
        "broken: Setting on \"menu\": mainListButtonName names \"gone\", no active object",
        "broken: Setting on \"menu\": no \"close\" object with a collider, the panel cannot be closed",
    ];

    private Game NewGame() => new(new GameSetup { ContentRoot = _root, App = new SorendaApp(), Seed = 1 });

    [Fact]
    public void A_load_during_the_game_is_refused_with_every_fault_and_the_game_stays()
    {
        var game = NewGame();
        var lines = new List<string>();
        game.Observe(new Logs(lines));
        game.Start("good");
        game.LoadScene("broken");
        // The load is carried out in this frame. Used directly, the game logs the refusal and
        // carries on, so no exception is expected here.
        game.Frame(1 / 60.0);

        Assert.Equal("good", game.SceneName);
        var line = Assert.Single(lines);
        Assert.StartsWith("Cannot load scene \"broken\": scenes/broken.json: ", line, StringComparison.Ordinal);
        // The first line is the heading; the faults follow one per line.
        Assert.Equal(Faults, line.Split('\n')[1..]);
    }

    [Fact]
    public void A_first_scene_that_is_refused_stops_the_start_with_every_fault()
    {
        // With no earlier scene to stay in, the refusal is thrown instead of logged.
        var e = Assert.Throws<SceneLoadException>(() => NewGame().Start("broken"));
        Assert.Equal(Faults, e.Message.Split('\n')[1..]);
    }

    private sealed class Logs(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
