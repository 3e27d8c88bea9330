/*
 * Tests which objects the accessibility focus can land on, in what order, and how keys, a pointer
 * or one-switch scanning move it and press things. Most tests open the same small board through
 * Open, send text commands to the run, then compare the ring drawn in the overlay with the focused
 * name they expect. Touchables sits on the board as the only handler of its targets, so its Seen
 * list shows which object a press or release really reached. Expected pixels and frame numbers are
 * worked out by hand from the board's positions, so moving an object there changes the numbers
 * asserted in several tests.
 */
using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>
/// Acts on the objects it names: records every press and release over them (frame and name),
/// and plays its clip on a release. The focus takes them for things a child can touch.
/// </summary>
internal sealed class Touchables : Component, IContentNeeds
{
    /// <summary>
    /// One list serves both Update, which ignores a hit on any other name, and CheckNeeds, which
    /// declares the same names as handled. Keeping them together means that what is declared
    /// touchable and what reacts cannot drift apart.
    /// </summary>
    public string[] names = [];

    public List<(long Frame, string Name, string What)> Seen { get; } = new();

    protected override void Update()
    {
        // The pointer is hit-tested once per frame, so press and release are each credited to the
        // object under the pointer in that frame. A release over another object is recorded under
        // that other name.
        var input = Game.Input;
        if (Game.HitTestPointer() is not { } hit || !names.Contains(hit.Name))
        {
            return;
        }

        if (input.PrimaryPressed)
        {
            Seen.Add((Game.Time.Frame, hit.Name, "press"));
        }

        // Not an else: a press and a release arriving in the same frame are both recorded, press
        // first.
        if (input.PointerReleased)
        {
            Seen.Add((Game.Time.Frame, hit.Name, "release"));
            Owner.Audio?.Play();
        }
    }

    public void CheckNeeds(ContentNeeds needs)
    {
        foreach (var n in names)
        {
            needs.Handles(n);
        }
    }
}

/// <summary>The keyboard focus and one-switch scanning on a small scene whose places are known.</summary>
public sealed class AccessFocusTests : AppTest
{
    // The camera shows 16 x 10 units on 1280 x 800 pixels: 80 pixels a unit, (0, 0) in the middle, y up.
    private static readonly string[] ReadingOrder = ["a", "b", "c", "d", "tall", "e"];

    /// <summary>
    /// Six targets in three rows (a and c a little off b's line, a tall one beside d) and the
    /// colliders that are not targets: switched off, at zero scale, disabled, covered by an
    /// object in front, outside the view, and one no component acts on.
    /// </summary>
    private static Scene Board(float clipSeconds = 0f)
    {
        // Objects are added out of reading order on purpose, so a list that merely kept the order
        // of adding would fail the tests.
        var scene = Fixture.WithCamera("focus board");
        scene.Add(Fixture.Button("b", -2, 2.05f));
        scene.Add(Fixture.Button("e", -4, -2));
        scene.Add(Fixture.Button("c", 3, 2.2f));
        scene.Add(Fixture.Button("a", -5, 1.9f));
        var tall = Fixture.Button("tall", 6, 0);
        // One unit wide and six high around y = 0, so it reaches from -3 to 3 and overlaps the
        // rows of both c and e, while its centre stays level with d.
        tall.Collider!.Size = new Vector2(1, 6);
        scene.Add(tall);
        scene.Add(Fixture.Button("d", 0, 0));
        var off = scene.Add(Fixture.Button("off", 2, -3));
        off.SetActive(false);
        scene.Add(Fixture.Button("zero", 1, -2)).LocalScale = Vector3.Zero;
        scene.Add(Fixture.Button("disabled", -1, -2)).Collider!.Enabled = false;
        scene.Add(Fixture.Button("covered", 4, -2));
        scene.Add(Fixture.Button("cover", 4, -2));
        scene.Add(Fixture.Button("outside", 9, 0));
        scene.Add(Fixture.Button("unhandled", -1, -3.5f));
        var clip = clipSeconds > 0 ? new AudioClip("voice", "audio/voice.ogg", clipSeconds) : Fixture.Click;
        // The switched-off, zero-scale, disabled, covered and outside objects are declared as
        // handled too, so each must be left out for its own reason. "cover" and "unhandled" are
        // not declared, which is the only thing that keeps them out.
        var touch = Fixture.With("touchables", new Touchables { names = [.. ReadingOrder, "off", "zero", "disabled", "covered", "outside"] }, clip);
        scene.Add(touch);
        if (clipSeconds > 0)
        {
            // A voice that speaks as the scene opens.
            touch.AddComponent(new SpeakOnStart());
        }

        return scene;
    }

    /// <summary>
    /// Needs an owner that already has audio, so Board adds it to the object built with the clip.
    /// </summary>
    private sealed class SpeakOnStart : Component
    {
        protected override void Start() => Owner.Audio!.Play();
    }

    /// <summary>
    /// With access left null no setting is overridden; the one-switch tests pass theirs here
    /// instead of writing to a store.
    /// </summary>
    private static Run Open(AccessOverrides? access = null, float clipSeconds = 0f) =>
        Run.Start("focus board", app: new SorendaApp { Access = access }, fixtures: ("focus board", () => Board(clipSeconds)));

    private static AccessFocus Focus(Run run) => run.Game.Service<AccessFocus>()!;

    /// <summary>
    /// Null means no ring is drawn. A ring without a scene object gives AdCloseName, so the two
    /// cases stay apart.
    /// </summary>
    private static string? Ring(Run run) => run.Game.Overlay.Focus is { } f ? f.Object?.Name ?? TouchTarget.AdCloseName : null;

    private static List<(long Frame, string Name, string What)> Seen(Run run) => run.Find("touchables").GetComponent<Touchables>()!.Seen;

    [Fact]
    public void The_targets_are_the_handled_colliders_a_tap_reaches_in_the_view_in_reading_order()
    {
        using var run = Open();
        run.Do("frames 1");
        var list = new List<TouchTarget>();

        Focus(run).Targets.Collect(run.Game, list);

        Assert.Equal(ReadingOrder, list.Select(t => t.Name));
        // a is at (-5, 1.9): its centre is 640 - 400 = 240 across and 400 - 152 = 248 down, and
        // half of 80 taken off each gives 200 and 208.
        Assert.Equal((200, 208, 80, 80), ((int)MathF.Round(list[0].Box.X), (int)MathF.Round(list[0].Box.Y), (int)MathF.Round(list[0].Box.Width), (int)MathF.Round(list[0].Box.Height)));
    }

    /// <summary>
    /// In the third case centres at y 300 and 330 still share a row, so the one at x 100 comes
    /// before the one at x 300. In the fourth, heights of 100, 80 and 110 make one row, read purely
    /// by x.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f, 100f, 300f, 110f, 200f, 300f }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 300f, 100f, 100f, 300f, 200f, 100f }, new[] { 2, 0, 1 })]
    [InlineData(new[] { 300f, 300f, 100f, 330f, 100f, 100f }, new[] { 2, 1, 0 })]
    [InlineData(new[] { 500f, 100f, 300f, 80f, 100f, 110f }, new[] { 2, 1, 0 })]
    public void Reading_order_runs_left_to_right_along_rows_from_the_top(float[] centres, int[] order)
    {
        // Boxes 80 pixels square around the given centres (x, y pairs).
        var targets = Enumerable.Range(0, centres.Length / 2)
            .Select(i => new TouchTarget(new SceneObject(i.ToString(CultureInfo.InvariantCulture)), new RectF(centres[2 * i] - 40, centres[(2 * i) + 1] - 40, 80, 80)))
            .ToList();

        TouchTargets.SortReadingOrder(targets);

        Assert.Equal(order.Select(i => i.ToString(CultureInfo.InvariantCulture)), targets.Select(t => t.Name));
    }

    [Fact]
    public void A_tall_picture_does_not_pull_the_rows_below_into_its_own()
    {
        // The centres are at y 300, 40 and 440. Going by top edges, "tall" and "first" would tie
        // at 0 and "tall", further left, would wrongly lead.
        var tall = new TouchTarget(new SceneObject("tall"), new RectF(0, 0, 80, 600));
        var first = new TouchTarget(new SceneObject("first"), new RectF(200, 0, 80, 80));
        var below = new TouchTarget(new SceneObject("below"), new RectF(100, 400, 80, 80));
        var list = new List<TouchTarget> { below, first, tall };

        TouchTargets.SortReadingOrder(list);

        Assert.Equal(["first", "tall", "below"], list.Select(t => t.Name));
    }

    [Fact]
    public void Tab_and_Shift_Tab_walk_the_reading_order_round_the_ends()
    {
        using var run = Open();
        run.Do("frames 1");
        var seen = new List<string?>();
        // Six targets and seven presses: the seventh wraps from e to a. Shift+Tab then wraps back
        // to e and goes on to "tall".
        for (var i = 0; i < 7; i++)
        {
            run.Do("key Tab");
            seen.Add(Ring(run));
        }

        run.Do("key Shift+Tab");
        seen.Add(Ring(run));
        run.Do("key Shift+Tab");
        seen.Add(Ring(run));

        Assert.Equal(["a", "b", "c", "d", "tall", "e", "a", "e", "tall"], seen);
    }

    /// <summary>
    /// From "tall", Left gives d, 6 units away but level with it, although c is only 3 units left
    /// and 2.2 up. Right from d passes over c for the same reason. With nothing further that way,
    /// as Left from a, the focus stays.
    /// </summary>
    [Theory]
    [InlineData("a", "Right", "b")]
    [InlineData("b", "Right", "c")]
    [InlineData("b", "Down", "d")]
    [InlineData("d", "Up", "b")]
    [InlineData("d", "Right", "tall")]
    [InlineData("tall", "Left", "d")]
    [InlineData("d", "Down", "e")]
    [InlineData("a", "Left", "a")]
    [InlineData("e", "Down", "e")]
    public void The_arrows_move_to_the_nearest_thing_that_way_in_line_first(string from, string arrow, string to)
    {
        using var run = Open();
        run.Do("frames 1\nkey Tab");
        // The limit of ten makes a name that is never reached fail the assertion below instead of
        // looping for ever.
        for (var i = 0; Ring(run) != from && i < 10; i++)
        {
            run.Do("key Tab");
        }

        run.Do($"key {arrow}");

        Assert.Equal(to, Ring(run));
    }

    [Fact]
    public void No_ring_shows_until_a_key_and_a_pointer_move_hides_it_keeping_the_focus()
    {
        using var run = Open();
        run.Do("frames 2");
        Assert.Null(run.Game.Overlay.Focus);

        run.Do("key Tab\nkey Tab");
        Assert.Equal("b", Ring(run));
        var box = run.Game.Overlay.Focus!.Value.Box;
        Assert.Equal((440, 196, 80, 80), ((int)MathF.Round(box.X), (int)MathF.Round(box.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height)));

        // The tap lands on no target, so nothing but the pointer's use can have hidden the ring.
        run.Do("tap-at 5 5\nframes 1");
        Assert.Null(run.Game.Overlay.Focus);
        Assert.Equal("b", Focus(run).Focused?.Name);

        // The first key after shows the ring where it was.
        run.Do("key Tab");
        // Still b and not c: a key that finds the ring hidden spends itself on showing it.
        Assert.Equal("b", Ring(run));
    }

    [Fact]
    public void Enter_and_Space_tap_the_focused_thing_as_a_pointer_tap_does_frame_for_frame()
    {
        using var keys = Open();
        // Each key takes one frame: Tabs in frames 2 and 3, the Enter press in 4 and its release
        // in 5. The later Tab moves on to c, so a tap made by a key does not hide the ring as a
        // real pointer does.
        keys.Do("frames 1\nkey Tab\nkey Tab\nkey Enter\nframes 4\nkey Tab\nkey Space\nframes 3");
        using var taps = Open();
        // The waits stand in for the Tab frames, so both runs press in frames 4 and 10 and can be
        // compared entry by entry.
        taps.Do("frames 3\ntap b\nframes 3\nframes 1\ntap c\nframes 3");

        Assert.Equal(
            [(4, "b", "press"), (5, "b", "release"), (10, "c", "press"), (11, "c", "release")],
            Seen(keys).Select(s => ((int)s.Frame, s.Name, s.What)));
        Assert.Equal(Seen(taps), Seen(keys));
        Assert.Equal(taps.Of("play").Select(e => (e.Frame, e["clip"])), keys.Of("play").Select(e => (e.Frame, e["clip"])));
    }

    [Fact]
    public void Enter_on_a_hidden_ring_only_shows_it()
    {
        using var run = Open();
        run.Do("frames 1\nkey Enter\nframes 2");

        // The ring lands on a, and the two extra frames leave time for a delayed press to show up
        // in Seen.
        Assert.Equal("a", Ring(run));
        Assert.Empty(Seen(run));
    }

    [Fact]
    public void The_focus_event_names_the_focused_object_and_its_ring()
    {
        using var run = Open();
        run.Do("frames 1\nfocus\nkey Tab\nfocus");

        var events = run.Of("focus").ToList();
        // Before any key the event is still written, with a null object.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, events[0].Json.GetProperty("object").ValueKind);
        Assert.Equal("a", events[1]["object"]);
        Assert.Equal([200, 208, 80, 80], events[1].Json.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()));
    }

    [Fact]
    public void One_switch_shows_the_ring_at_once_and_steps_it_every_scan_step_on_the_fixed_clock()
    {
        using var run = Open(new AccessOverrides(Switch: true, ScanSeconds: 2));
        var at = new List<(long Frame, string? Name)>();
        for (var f = 1; f <= 250; f++)
        {
            run.Do("frames 1");
            // Only changes are kept. The first frame is stored whatever it shows, so a ring that
            // came late would appear as a leading null entry.
            if (at.Count == 0 || at[^1].Name != Ring(run))
            {
                at.Add((run.Game.Time.Frame, Ring(run)));
            }
        }

        // Frame 1 focuses the first thing at 1/60 s; each step comes 2 s (120 frames) of quiet later.
        Assert.Equal([(1, "a"), (121, "b"), (241, "c")], at);
    }

    [Fact]
    public void A_scan_waits_while_a_clip_sounds_and_steps_a_scan_step_after_it_ends()
    {
        // The voice sounds from the start for 1 s: the last frame it sounds in is frame 59.
        using var run = Open(new AccessOverrides(Switch: true, ScanSeconds: 2), clipSeconds: 1f);
        // The quiet count starts after frame 59, so the step is due at 59 + 120 = 179. A scan that
        // ignored the clip would have stepped at 121.
        run.Do("frames 178");
        Assert.Equal("a", Ring(run));

        run.Do("frames 1");
        Assert.Equal("b", Ring(run));
        Assert.Equal(179, run.Game.Time.Frame);
    }

    [Fact]
    public void With_one_switch_any_key_or_any_click_selects_the_focused_thing_and_the_click_taps_nothing_under_it()
    {
        // Five seconds is 300 frames, far longer than this test runs, so the ring cannot step off
        // a between the inputs.
        using var run = Open(new AccessOverrides(Switch: true, ScanSeconds: 5));
        run.Do("frames 1");

        // A click over "e" while the ring is on "a"; then a letter key on the switch.
        run.Do("tap e\nframes 2");
        run.Do("key 7\nframes 2");
        // Back adds no third pair to the list below, so it does not count as a selection.
        run.Do("back\nframes 2");

        Assert.Equal(["a press", "a release", "a press", "a release"], Seen(run).Select(s => $"{s.Name} {s.What}"));
    }

    [Fact]
    public void The_access_settings_come_from_the_store_with_their_defaults()
    {
        // No overrides are given here, so the settings can only come from this store.
        var store = new MemoryStore();
        using var run = Run.Start("focus board", store: store, fixtures: ("focus board", () => Board()));
        run.Do("frames 1");
        Assert.Equal(new AccessSettings(false, 2, true), Focus(run).Settings);

        store.Set(AccessSettings.SwitchKey, "on");
        store.Set(AccessSettings.ScanSecondsKey, "4");
        store.Set(AccessSettings.CaptionsKey, "off");
        // One frame is enough for the new values to take effect in a running game; no restart is
        // needed.
        run.Do("frames 1");
        Assert.Equal(new AccessSettings(true, 4, false), Focus(run).Settings);
        // No key was pressed: turning the switch on is itself what brings up the ring.
        Assert.Equal("a", Ring(run));

        // Values that cannot be read are the defaults.
        store.Set(AccessSettings.SwitchKey, "yes");
        // A readable number can still be refused: 4 was accepted above, but 9 falls back to the
        // default of 2.
        store.Set(AccessSettings.ScanSecondsKey, "9");
        store.Set(AccessSettings.CaptionsKey, string.Empty);
        run.Do("frames 1");
        Assert.Equal(AccessSettings.Default, Focus(run).Settings);
    }
}
