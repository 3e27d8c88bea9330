/*
 * Runs scripts of taps, waits and key presses against a small game without a window and checks the
 * exit code, the trace and the error text. MakeGame builds the scenes, and Run plays a script
 * through ScriptedRun with a HeadlessDriver and parses each trace line as JSON. ReleaseCounter and
 * Timer turn input and elapsed time into log lines and a scene load, which is how the tests see
 * that a command reached the game. Object names, positions and the three-second wait are repeated
 * in the scripts and expected messages, so they must change together.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Host.Tests;

/// <summary>Counts the releases on its own object and logs them.</summary>
public sealed class ReleaseCounter : Component
{
    public int releases;

    protected internal override void Update()
    {
        // The hit test must return this very object, so a release over empty space or over another
        // object is not counted.
        if (Game.Input.PointerReleased && Game.HitTestPointer() == Owner)
        {
            releases++;
            Game.Log($"released {Owner.Name} {releases}");
        }

        // Logs on each frame that sees the key, so a press lasting two frames would give two lines
        // and fail the back test.
        if (Game.Input.BackPressed)
        {
            Game.Log("back");
        }
    }
}

/// <summary>Loads another scene after a wait.</summary>
public sealed class Timer : Component
{
    /// <summary>
    /// The task starts as the scene wakes, so its three seconds count from the scene's start and
    /// not from a script command.
    /// </summary>
    protected internal override void Awake() => StartTask(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(3);
        Game.LoadScene("next");
    }
}

public class ScriptTests
{
    /// <summary>
    /// Each object serves one outcome of a tap: "big button" can be hit and counts, "covered" lies
    /// at the same position as the larger "cover" and cannot be reached, and "timer" has no
    /// collider at all.
    /// </summary>
    private static Game MakeGame()
    {
        var game = new Game(new GameSetup { Seed = 1 });
        game.RegisterScene("start", () =>
        {
            var scene = TestGame.CameraScene("start");
            var button = scene.Add(new SceneObject("big button") { LocalPosition = new Vector3(2, 1, 0) });
            button.AddCollider(new Vector2(1, 1));
            button.AddComponent(new ReleaseCounter());
            var covered = scene.Add(new SceneObject("covered") { LocalPosition = new Vector3(-3, 0, 0) });
            covered.AddCollider(new Vector2(1, 1));
            var cover = scene.Add(new SceneObject("cover") { LocalPosition = new Vector3(-3, 0, 0) });
            cover.AddRenderer(null, 2);
            cover.AddCollider(new Vector2(2, 2));
            scene.Add(new SceneObject("timer")).AddComponent(new Timer());
            return scene;
        });
        game.RegisterScene("next", () => TestGame.CameraScene("next"));
        return game;
    }

    /// <summary>
    /// Plays an already parsed script, so "test.script" is only a name here and no file is read.
    /// The trace holds one JSON object a line; Clone makes each element independent of the document
    /// it was parsed from.
    /// </summary>
    private static (int Code, List<JsonElement> Trace, string Errors) Run(string script)
    {
        var trace = new StringWriter();
        var errors = new StringWriter();
        var code = ScriptedRun.Run(MakeGame(), g => new HeadlessDriver(g), ScriptParser.Parse(script), "test.script", trace, errors);
        var events = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, events, errors.ToString());
    }

    [Fact]
    public void A_run_traces_scene_loads_with_frame_and_time_and_taps_reach_the_game()
    {
        // The object's name runs to the end of the line, spaces included, but a trailing comment
        // and the spaces before it are cut off; otherwise no object would match.
        var (code, trace, errors) = Run("""
            # a comment line
            tap big button   # the rest of the line is the name
            touch big button
            wait 3
            snapshot
            """);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, errors);
        var logs = trace.Where(e => e.GetProperty("event").GetString() == "log").Select(e => e.GetProperty("text").GetString()).ToList();
        // Both "tap" and "touch" must end in exactly one release each, so the count reaches 2.
        Assert.Equal(["released big button 1", "released big button 2"], logs);
        var scenes = trace.Where(e => e.GetProperty("event").GetString() == "scene").ToList();
        Assert.Equal("start", scenes[0].GetProperty("name").GetString());
        Assert.Equal("next", scenes[1].GetProperty("name").GetString());
        // The wait ends at frame 180 (3 s); the load takes effect at the start of frame 181.
        Assert.Equal(181, scenes[1].GetProperty("frame").GetInt32());
        // The trace rounds time to four decimals: 181 / 60 = 3.01666… is written as 3.0167.
        Assert.Equal(Math.Round(181 / 60.0, 4), scenes[1].GetProperty("time").GetDouble());
        var snapshot = trace.Single(e => e.GetProperty("event").GetString() == "snapshot");
        // CameraScene adds the camera before anything else, so it comes first in the snapshot.
        Assert.Equal("Main Camera", snapshot.GetProperty("objects")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void Trace_lines_end_in_a_line_feed_even_where_the_writer_ends_its_lines_with_a_carriage_return()
    {
        // A Windows writer's own line end is "\r\n"; the trace is the same bytes on every system.
        var trace = new StringWriter { NewLine = "\r\n" };
        var code = ScriptedRun.Run(MakeGame(), g => new HeadlessDriver(g), ScriptParser.Parse("tap big button\nwait 3\nsnapshot\n"), "test.script", trace, TextWriter.Null);

        Assert.Equal(0, code);
        var text = trace.ToString();
        Assert.DoesNotContain('\r', text);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        // Parsing every line alone shows that no JSON object is spread over several lines; Dispose
        // releases the document each parse creates.
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => JsonDocument.Parse(l).Dispose());
    }

    [Theory]
    [InlineData("wait 1\njump 3\n", 2, "test.script: line 2: unknown command \"jump\"")]
    [InlineData("wait soon\n", 1, "line 1: \"wait\" needs a number of seconds")]
    [InlineData("\n\ntap ghost\n", 3, "line 3: no active object \"ghost\" in scene \"start\"")]
    [InlineData("tap covered\n", 1, "line 1: object \"covered\" cannot be hit at (400, 400): \"cover\" is on top")]
    [InlineData("tap timer\n", 1, "line 1: object \"timer\" has no collider to tap")]
    [InlineData("screenshot shot.png\n", 1, "line 1: \"screenshot\" needs the window")]
    [InlineData("close-ad\n", 1, "line 1: no interstitial is on screen")]
    public void A_script_error_exits_2_naming_the_line(string script, int line, string message)
    {
        var trace = new StringWriter();
        var errors = new StringWriter();
        // This overload takes a path and reads the script itself, so a real file is needed. The
        // cases overwrite one shared file, which works because xUnit runs the cases of one class
        // one after another; a test in another class needs a different name.
        var file = Path.Combine(Path.GetTempPath(), "test.script");
        File.WriteAllText(file, script);
        var code = ScriptedRun.Run(MakeGame(), g => new HeadlessDriver(g), file, trace, errors);
        Assert.Equal(2, code);
        Assert.Contains(message, errors.ToString());
        Assert.Contains($"line {line}:", errors.ToString());
    }

    [Fact]
    public void Back_presses_the_back_key_for_one_frame()
    {
        // Two more frames run after the press, so a key that stayed down would be logged again and
        // Assert.Single would fail.
        var (code, trace, _) = Run("back\nframes 2\n");
        Assert.Equal(0, code);
        Assert.Single(trace, e => e.GetProperty("event").GetString() == "log" && e.GetProperty("text").GetString() == "back");
    }
}
