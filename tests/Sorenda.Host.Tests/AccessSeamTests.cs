using System.Numerics;
using System.Text.Json;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Host.Tests;

/// <summary>Writes the keys of each frame to the log (what a component or a service sees of them).</summary>
public sealed class KeyLogger : Component
{
    /// <summary>
    /// Writes one line for each key and nothing in a frame without keys, so the log events count
    /// the key presses. Shift goes in front and back behind, as in "shift+Tab" and "Escape back".
    /// </summary>
    protected internal override void Update()
    {
        var input = Game.Input;
        foreach (var key in input.Keys)
        {
            Game.Log($"{(input.ShiftHeld ? "shift+" : string.Empty)}{key}{(input.BackPressed ? " back" : string.Empty)}");
        }
    }
}

/// <summary>The host's seams for the app's access services: keys, frame services, sounding clips, the overlay, screen boxes.</summary>
public class AccessSeamTests
{
    /// <summary>
    /// Only registers the scene and does not start the game; the factory builds a new scene with
    /// its own logger when "keys" is loaded.
    /// </summary>
    private static Game KeyGame()
    {
        var game = new Game(new GameSetup { Seed = 1 });
        game.RegisterScene("keys", () =>
        {
            var scene = TestGame.CameraScene("keys");
            scene.Add(new SceneObject("logger")).AddComponent(new KeyLogger());
            return scene;
        });
        return game;
    }

    private static List<JsonElement> Run(Game game, string script, out int code)
    {
        var trace = new StringWriter();
        // Parsing comes first, so a malformed script throws from here before any frame runs. The
        // error writer is thrown away, which leaves the exit code as the sign of a failed run.
        code = ScriptedRun.Run(game, g => new HeadlessDriver(g), ScriptParser.Parse(script), "test", trace, new StringWriter());
        // The trace holds one JSON object to a line. Clone detaches each element from its
        // document, so the list can outlive the documents.
        return trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static IEnumerable<string?> Logs(List<JsonElement> trace) =>
        trace.Where(e => e.GetProperty("event").GetString() == "log").Select(e => e.GetProperty("text").GetString());

    [Fact]
    public void The_key_command_puts_one_key_into_one_frame_and_Escape_is_also_back()
    {
        // Key names are read without regard to case, "SPACE" giving Space, and a bare digit
        // becomes Digit0 to Digit9.
        var trace = Run(KeyGame(), "key Tab\nkey shift+tab\nkey Enter\nkey SPACE\nkey Up\nkey Down\nkey Left\nkey Right\nkey 0\nkey 9\nkey F11\nkey Escape\nframes 2", out var code);

        Assert.Equal(0, code);
        Assert.Equal(["Tab", "shift+Tab", "Enter", "Space", "Up", "Down", "Left", "Right", "Digit0", "Digit9", "F11", "Escape back"], Logs(trace));
        // Twelve commands give frames 1 to 12 without a gap: each key takes one frame and does not
        // linger into the next. The two frames at the end would show a key left over from Escape.
        Assert.Equal(Enumerable.Range(1, 12).Select(f => (long)f),
            trace.Where(e => e.GetProperty("event").GetString() == "log").Select(e => e.GetProperty("frame").GetInt64()));
    }

    [Theory]
    [InlineData("key\n", "\"key\" takes 1 or 2 argument(s)")]
    [InlineData("key Enter 2 3\n", "\"key\" takes 1 or 2 argument(s)")]
    [InlineData("key Enter long\n", "\"key\" holds its key for a number of seconds, not \"long\"")]
    [InlineData("key Enter -1\n", "\"key\" holds its key for a number of seconds, not \"-1\"")]
    [InlineData("key Home\n", "\"key\" knows Tab, Shift+Tab, Enter, Space, Up, Down, Left, Right, 0 to 9, Backspace, Escape and F11, not \"Home\"")]
    [InlineData("focus now\n", "\"focus\" takes 0 argument(s)")]
    public void A_key_or_focus_command_that_cannot_be_run_is_a_script_error(string script, string message)
    {
        // The mistakes are found while parsing, so no game is needed. The cases cover too few and
        // too many arguments, a hold time that is no number or is negative, and an unknown key.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_focus_event_names_no_object_while_no_ring_shows()
    {
        var trace = Run(KeyGame(), "frames 1\nfocus", out _);
        var focus = trace.Single(e => e.GetProperty("event").GetString() == "focus");

        // Still frame 1, the one that "frames 1" ran: the focus command reports without advancing
        // the game.
        Assert.Equal(1, focus.GetProperty("frame").GetInt32());
        // The property is present with a JSON null, so a reader of the trace can ask for it
        // whether or not something has the focus.
        Assert.Equal(JsonValueKind.Null, focus.GetProperty("object").ValueKind);
    }

    /// <summary>A service that writes what it sees into the log at both of its moments.</summary>
    private sealed class Watcher : IGameService
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Each entry is the moment, the frame number and a count: keys here, GUI labels in
        /// FrameEnded.
        /// </summary>
        public void InputRead(Game game) => Seen.Add($"input {game.Time.Frame} {game.Input.Keys.Count}");

        public void FrameEnded(Game game) => Seen.Add($"end {game.Time.Frame} {game.Gui.Labels.Count}");
    }

    private sealed class WatchedApp(Watcher watcher) : IGameApp
    {
        public IEnumerable<Type> ComponentTypes => [];

        public void ResetStaticState()
        {
        }

        public void Started(Game game) => game.AddService(watcher);
    }

    [Fact]
    public void A_frame_service_reads_the_input_before_the_clock_moves_and_ends_after_the_GUI_pass()
    {
        var watcher = new Watcher();
        var game = new Game(new GameSetup { App = new WatchedApp(watcher) });
        game.RegisterScene("s", () => TestGame.CameraScene("s"));
        game.Start("s");
        // Added outside a frame, this key is gone by the time the service looks, as "input 0 0"
        // shows: a frame begins by clearing the keys of the one before.
        game.Input.AddKey(Key.Tab);
        game.Frames(2);

        Assert.Same(watcher, game.Service<Watcher>());
        // Within one frame the number goes from 0 at "input" to 1 at "end", which places the
        // clock's step between the two calls.
        Assert.Equal(["input 0 0", "end 1 0", "input 1 0", "end 2 0"], watcher.Seen);
    }

    [Fact]
    public void A_sounding_clip_lasts_its_length_or_until_its_source_stops_or_plays_again()
    {
        var game = TestGame.With(("s", () => TestGame.CameraScene("s")));
        var a = game.Scene!.Add(new SceneObject("a")).AddAudioSource(new AudioClip("long", "audio/long.ogg", 0.5f));
        var b = game.Scene.Add(new SceneObject("b")).AddAudioSource(new AudioClip("short", "audio/short.ogg", 0.1f));
        a.Play();
        game.Frames(1);
        b.Play();
        Assert.Equal(["long", "short"], game.SoundingClips.Select(s => s.Clip.Name));

        // Six frames of 1/60 s make up the 0.1 s of "short", while "long" has played 7/60 s of its
        // 0.5 s.
        game.Frames(6); // 0.1 s after b began
        Assert.Equal(["long"], game.SoundingClips.Select(s => s.Clip.Name));

        a.Clip = new AudioClip("other", "audio/other.ogg", 0.2f);
        a.Play();
        // A source sounds one clip at a time, so playing again replaces "long" at once, without a
        // frame in between.
        Assert.Equal(["other"], game.SoundingClips.Select(s => s.Clip.Name));
        a.Stop();
        Assert.Empty(game.SoundingClips);
    }

    [Fact]
    public void A_covering_ad_swallows_the_keys_and_presses_for_the_services_and_closes_on_Enter()
    {
        var cover = new TestCover();
        var inner = new FixedInput(s => s.AddKey(Key.Tab));
        var state = new InputState();
        var ads = new CoverNetwork(cover);
        new CoveredInput(inner, ads, new Screen()).Read(state);
        // The key is withheld from Keys, where the game looks, and kept in KeysUnderCover for the
        // services. Tab does not close the cover.
        Assert.Equal((true, false, 0), (state.Swallowed, state.PressedUnderCover, state.Keys.Count));
        Assert.Equal([Key.Tab], state.KeysUnderCover);
        Assert.False(cover.Closed);

        // The same state object is read twice, so it has to begin a new frame first, or what the
        // first read left would mix with the second.
        state.BeginFrame();
        new CoveredInput(new FixedInput(s => { s.PrimaryPressed = true; s.AddKey(Key.Enter); }), ads, new Screen()).Read(state);
        Assert.True(state.PressedUnderCover);
        Assert.True(cover.Closed);
    }

    [Fact]
    public void A_pulse_draws_an_object_and_those_below_it_larger_about_its_centre_and_leaves_them_where_they_are()
    {
        var overlay = new OverlayLayer();
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(2, 0, 0) };
        var child = new SceneObject("child") { LocalPosition = new Vector3(1, 0, 0) };
        parent.AddChild(child);
        var version = overlay.Version;

        overlay.SetPulse(parent, new Vector3(2, 0, 0), 1.5f);

        Assert.NotEqual(version, overlay.Version);
        // The child stands at 2 + 1 = 3, one unit from the pulse's centre at 2; enlarged 1.5 times
        // about it, it is drawn at 2 + 1 * 1.5 = 3.5.
        Assert.Equal(new Vector3(3.5f, 0, 0), overlay.DrawMatrix(child).Translation);
        Assert.Equal(new Vector3(3, 0, 0), child.Position);
        // A factor of 1 ends the pulse instead of keeping one that changes nothing, so drawing
        // falls back to the plain world matrix.
        overlay.SetPulse(parent, new Vector3(2, 0, 0), 1f);
        Assert.False(overlay.AnyPulse);
        Assert.Equal(child.WorldMatrix, overlay.DrawMatrix(child));
    }

    [Fact]
    public void A_colliders_screen_box_follows_its_transform_and_is_empty_at_zero_scale()
    {
        var game = TestGame.With(("s", () => TestGame.CameraScene("s")));
        var o = game.Scene!.Add(new SceneObject("o") { LocalPosition = new Vector3(1, 1, 0), LocalScale = new Vector3(2, 1, 1) });
        o.AddCollider(new Vector2(1, 1)).Offset = new Vector2(0.5f, 0);
        var camera = game.Scene.MainCamera!;

        var box = o.Collider!.ScreenBounds(camera);
        // The offset is scaled too: the centre is x = 1 + 0.5 * 2 = 2 and the width 2, so the box
        // spans x 1 to 3 and y 0.5 to 1.5. At 80 pixels to a unit around (640, 400) its left is
        // 640 + 80 = 720 and its top 400 - 120 = 280.
        Assert.Equal((720f, 280f, 160f, 80f), (MathF.Round(box.X, 3), MathF.Round(box.Y, 3), MathF.Round(box.Width, 3), MathF.Round(box.Height, 3)));
        o.LocalScale = Vector3.Zero;
        Assert.Equal(0, o.Collider.ScreenBounds(camera).Width);
    }

    /// <summary>
    /// Runs the given action on every read and clears nothing itself, so what it sets adds to what
    /// the state already holds.
    /// </summary>
    private sealed class FixedInput(Action<InputState> fill) : IInputSource
    {
        public void Read(InputState state) => fill(state);
    }

    private sealed class TestCover : IScreenCover
    {
        public bool Closed { get; private set; }

        public RectF CloseButton(int screenWidth, int screenHeight) => new(0, 0, 10, 10);

        public void Close() => Closed = true;
    }

    private sealed class CoverNetwork(IScreenCover cover) : IAdNetwork
    {
        /// <summary>
        /// Creating ads is passed on to this network; only the cover is supplied by the test, and
        /// it stays the same object even after it was closed.
        /// </summary>
        private readonly RecordingAdNetwork _inner = new();

        public IScreenCover? Cover => cover;

        public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => _inner.CreateBanner(adUnitId, size, position);

        public IInterstitialAd CreateInterstitial(string adUnitId) => _inner.CreateInterstitial(adUnitId);

        public void Update(Game game)
        {
        }
    }
}
