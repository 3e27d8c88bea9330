/*
 * Checks the points where a Game hands a decision to a collaborator: the gate before a link opens,
 * the modal part of a scene, scripted holding, volumes, services and the local clock. Small helper
 * classes play those collaborators and note what they were told in lists or counters that the
 * tests compare afterwards. LinkGame and ModalGame build the games that need wiring, and Release
 * plays one frame of input. Game time advances only through Frames or a scripted run, so the
 * expected frame counts can be stated exactly.
 */
using System.Numerics;
using System.Text.Json;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Host.Tests;

/// <summary>A gate that keeps what it is asked, so a test decides when a grown-up answers.</summary>
internal sealed class HeldGate : IParentalGate
{
    public List<(GateUse Use, Action Passed)> Asked { get; } = new();

    /// <summary>
    /// Stores the callback without running it, so the link stays pending until the test calls
    /// Passed itself.
    /// </summary>
    public void Ask(Game game, GateUse use, Action passed) => Asked.Add((use, passed));
}

/// <summary>Counts frames in which it saw a release or the back key, and what its hit test found.</summary>
internal sealed class InputWatcher : Component
{
    public List<string> Seen { get; } = new();

    protected internal override void Update()
    {
        var input = Game.Input;
        if (input.PointerReleased || input.BackPressed)
        {
            // Back wins when both flags are set, and a pointer over nothing is written as "-", so
            // an entry reads like "release pad" or "back -".
            Seen.Add($"{(input.BackPressed ? "back" : "release")} {Game.HitTestPointer()?.Name ?? "-"}");
        }
    }

    /// <summary>
    /// The label carries the owner's name, so the texts in Gui.Labels tell which watchers' OnGUI
    /// ran.
    /// </summary>
    protected internal override void OnGUI() => Game.Gui.Label(new RectF(0, 0, 10, 10), Owner.Name, GuiStyle.Default);
}

/// <summary>Sends every request for one scene to another, and counts frames.</summary>
internal sealed class Redirect(string from, string to) : IGameService
{
    public int Frames { get; private set; }

    public void Frame(Game game) => Frames++;

    public string SceneRequested(Game game, string name) => name == from ? to : name;
}

/// <summary>The host's seams for the grown-ups' side: the gate, the modal part, holding, volumes, services.</summary>
public sealed class GrownUpSeamTests
{
    private static (Game Game, RecordingLinkOpener Opener, StringWriter Trace) LinkGame(IParentalGate? gate)
    {
        var opener = new RecordingLinkOpener();
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { Links = opener } }) { Gate = gate };
        var trace = new StringWriter();
        game.Observe(new TraceWriter(trace));
        return (game, opener, trace);
    }

    [Fact]
    public void A_link_is_opened_only_when_the_gate_lets_it_pass()
    {
        var gate = new HeldGate();
        var (game, opener, trace) = LinkGame(gate);
        game.OpenUrl("https://example.org/a");

        var (use, passed) = Assert.Single(gate.Asked);
        Assert.Equal(GateUse.Link, use);
        // Between the request and the answer neither the opener nor the trace may have the link;
        // both get it once passed runs.
        Assert.Empty(opener.Opened);
        Assert.DoesNotContain("\"event\":\"url\"", trace.ToString(), StringComparison.Ordinal);

        passed();
        Assert.Equal(["https://example.org/a"], opener.Opened);
        Assert.Contains("\"url\":\"https://example.org/a\"", trace.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_link_never_asks_the_gate()
    {
        var gate = new HeldGate();
        var (game, opener, _) = LinkGame(gate);
        // The check of the link comes before the gate: a file: address is turned down without
        // asking, although a gate is set.
        game.OpenUrl("file:///etc/passwd");
        Assert.Empty(gate.Asked);
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void Gate_events_are_traced_with_the_task_and_its_answer_on_open_only()
    {
        var (game, _, trace) = LinkGame(null);
        game.NotifyGate("open", "ten plus eleven", "21");
        game.NotifyGate("cancel");
        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // No frame has run, hence frame 0 and time 0. Arguments left out of NotifyGate are missing
        // from the line, not written as null, and the comparison is on the exact text, so property
        // order counts too.
        Assert.Equal("""{"frame":0,"time":0,"event":"gate","action":"open","task":"ten plus eleven","answer":"21"}""", lines[0]);
        Assert.Equal("""{"frame":0,"time":0,"event":"gate","action":"cancel"}""", lines[1]);
    }

    private static (Game Game, InputWatcher Outside, InputWatcher Inside, SceneObject Modal) ModalGame()
    {
        InputWatcher outside = new(), inside = new();
        // Filled in by the scene factory, which has to run inside TestGame.With, before the return
        // below reads it.
        SceneObject modal = null!;
        var game = TestGame.With(("s", () =>
        {
            var scene = TestGame.CameraScene("s");
            var under = scene.Add(new SceneObject("under"));
            under.AddCollider(new Vector2(4, 4));
            under.AddComponent(outside);
            modal = scene.Add(new SceneObject("modal"));
            // The pad sits at x = 3, clear of the 4-wide collider at x = 0, so each of those two
            // points hits a different object.
            var pad = modal.AddChild(new SceneObject("pad") { LocalPosition = new Vector3(3, 0, 0) });
            pad.AddCollider(new Vector2(1, 1));
            pad.AddComponent(inside);
            return scene;
        }));
        return (game, outside, inside, modal);
    }

    private static void Release(Game game, Vector2 at, bool back = false)
    {
        // With back set, the frame carries the back key in place of the release. The pointer
        // position is given in both cases, so the hit test still has a point to look at.
        var source = new ScriptInputSource { Next = new ScriptInput { Pointer = at, PrimaryRelease = !back, Back = back } };
        game.InputSource = source;
        game.Frames(1);
    }

    [Fact]
    public void While_a_modal_part_is_up_only_its_components_see_input_hits_and_draw_labels()
    {
        var (game, outside, inside, modal) = ModalGame();
        var camera = game.Scene!.MainCamera!;
        Vector2 Screen(float x) => new(camera.WorldToScreenPoint(new Vector3(x, 0, 0)).X, camera.WorldToScreenPoint(new Vector3(x, 0, 0)).Y);

        Release(game, Screen(0));
        Assert.Equal(["release under"], outside.Seen);

        // Before this, both watchers saw the first release. From here on, inside alone gets the
        // three frames: x = 0 finds nothing, x = 3 finds the pad, and back at x = 0 finds nothing
        // again.
        game.Scene!.Modal = modal;
        Release(game, Screen(0));
        Release(game, Screen(3));
        Release(game, Screen(0), back: true);
        // The scene under it saw nothing; the modal part's own hit test skips the collider under it.
        Assert.Equal(["release under"], outside.Seen);
        Assert.Equal(["release under", "release -", "release pad", "back -"], inside.Seen);
        Assert.Equal(["pad"], game.Gui.Labels.Select(l => l.Text));
        Assert.Null(game.HitTest(Screen(0)));

        // Scene.Modal still points at the object; being inactive is enough to give input and
        // drawing back to the scene, and the pad's label is gone.
        modal.SetActive(false);
        Release(game, Screen(0));
        Assert.Equal(["release under", "release under"], outside.Seen);
        Assert.Equal(["under"], game.Gui.Labels.Select(l => l.Text));
    }

    [Fact]
    public void Hold_keeps_the_button_down_over_the_object_for_the_seconds_given()
    {
        // One entry per Update, starting with frame 1, so held[i] belongs to frame i + 1. Held
        // also demands that the pointer is over the button.
        var held = new List<(long Frame, bool Pressed, bool Held, bool Released)>();
        var game = new Game(new GameSetup { Seed = 1 });
        game.RegisterScene("s", () =>
        {
            var scene = TestGame.CameraScene("s");
            var button = scene.Add(new SceneObject("hold me") { LocalPosition = new Vector3(1, 1, 0) });
            button.AddCollider(new Vector2(1, 1));
            button.AddComponent(new Probe(g => held.Add((g.Time.Frame, g.Input.PrimaryPressed, g.Input.PrimaryHeld && g.HitTestPointer()?.Name == "hold me", g.Input.PrimaryReleased))));
            return scene;
        });
        // The object's name contains a space: the last word is the seconds, and what stands
        // between it and the command is the name.
        var code = ScriptedRun.Run(game, g => new HeadlessDriver(g), ScriptParser.Parse("hold hold me 0.5\nframes 1"), "test", new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal((1L, true, true, false), held[0]);
        // Half a second of frames held down after the press, then the release in the next frame.
        Assert.Equal(30, held.Skip(1).TakeWhile(h => h is { Held: true, Released: false, Pressed: false }).Count());
        Assert.Equal((32L, false, false, true), held[31]);
        Assert.False(held[32].Held);
    }

    [Theory]
    [InlineData("hold\n", "\"hold\" takes 2 argument(s)")]
    [InlineData("hold button\n", "\"hold\" takes 2 argument(s)")]
    [InlineData("hold button soon\n", "\"hold\" needs an object's name and a number of seconds, not \"soon\"")]
    public void Hold_needs_a_name_and_seconds(string script, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Clips_play_at_the_volume_of_their_kind_and_the_trace_says_it()
    {
        var game = TestGame.With(("s", () => new Scene("s")));
        var trace = new StringWriter();
        // Attached after the scene has started, and no frame follows, so the two plays are all
        // that is traced; GetProperty below would throw on a line without an object or a volume.
        game.Observe(new TraceWriter(trace));
        var heard = new List<int>();
        game.Observe(new VolumeListener(heard));
        var speech = game.Scene!.Add(new SceneObject("speaker")).AddAudioSource(new AudioClip("id_1", "audio/numbers/id_1.ogg", 1f));
        var effect = game.Scene!.Add(new SceneObject("button")).AddAudioSource(new AudioClip("click", "audio/sfx/click.ogg", 0.1f));
        effect.Volume = 0.5f;

        game.Volumes.Set(0.8f, 0.3f);
        // Repeating the same pair notifies nobody, so the three calls give two notifications. The
        // last pair is clamped to 1 and 0, which is what the plays use.
        game.Volumes.Set(0.8f, 0.3f);
        game.Volumes.Set(2f, -1f);
        speech.Play();
        effect.Play();

        Assert.Equal([1, 1], heard);
        var plays = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("object").GetString(), e.GetProperty("volume").GetDouble())).ToList();
        // Clamped to 0..1: speech at full volume, the effect muted.
        Assert.Equal([("speaker", 1.0), ("button", 0.0)], plays);
        game.Volumes.Set(0.8f, 0.6f);
        // The source's own volume multiplies that of its kind: 0.5 * 0.6 = 0.3 for the effect,
        // while speech, whose source volume is untouched, plays at 0.8.
        Assert.Equal(0.3f, effect.VolumeFor(effect.Clip!), 4);
        Assert.Equal(0.8f, speech.VolumeFor(speech.Clip!), 4);
    }

    [Fact]
    public void A_service_hears_every_frame_and_can_send_a_request_elsewhere()
    {
        var game = new Game(new GameSetup { Seed = 1, App = new ServiceApp() });
        game.RegisterScene("a", () => new Scene("a"));
        game.RegisterScene("b", () => new Scene("b"));
        game.RegisterScene("rest", () => new Scene("rest"));
        game.Start("a");
        var service = Assert.IsType<Redirect>(Assert.Single(game.Services));
        // The service turns "b" into "rest" before the load. Start itself runs no frame, so
        // Frames(3) leaves the service's count at 3.
        game.LoadScene("b");
        game.Frames(3);
        Assert.Equal("rest", game.SceneName);
        Assert.Equal(3, service.Frames);
        Assert.Same(service, game.Service<Redirect>());

        // A second start begins with the app's services afresh.
        game.Start("a");
        // Started adds a Redirect on each start, so a single service here means the earlier one
        // was dropped first.
        Assert.Single(game.Services);
    }

    [Fact]
    public void A_fixed_local_clock_runs_with_the_game_clock()
    {
        var start = new DateTime(2025, 3, 1, 23, 59, 0, DateTimeKind.Local);
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { LocalClock = new FixedLocalClock(start) } });
        game.RegisterScene("a", () => new Scene("a"));
        game.Start("a");
        // 7200 frames at 60 a second are 120 s, which takes 23:59:00 over midnight to 00:01:00 the
        // next day. The tolerance leaves room for rounding in the game clock.
        game.Frames(120 * 60);
        Assert.Equal(new DateTime(2025, 3, 2, 0, 1, 0), game.LocalNow, TimeSpan.FromMilliseconds(1));
    }

    private sealed class ServiceApp : IGameApp
    {
        public IEnumerable<Type> ComponentTypes => [];

        public void ResetStaticState()
        {
        }

        public void Started(Game game) => game.AddService(new Redirect("b", "rest"));
    }

    private sealed class VolumeListener(List<int> heard) : IGameObserver
    {
        public void VolumesChanged(Game game) => heard.Add(1);
    }

    /// <summary>
    /// Hands the game to the callback once per Update, so a test can read the input while the frame
    /// is running.
    /// </summary>
    private sealed class Probe(Action<Game> each) : Component
    {
        protected internal override void Update() => each(Game);
    }
}
