using System.Numerics;
using Sorenda.Desktop.Drawing;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The window's choice to draw a frame or not, without a window: a scene seen through a camera
/// that shows 80 pixels a world unit on a 1280 x 800 screen, with two sprites of one unit
/// (80 pixels) square, a label and a banner.
/// </summary>
public sealed class RedrawDecisionTests
{
    private const int Width = 1280;
    private const int Height = 800;
    /// <summary>
    /// At 80 pixels a unit the screen is 16 by 10 units. World (0, 0) falls on pixel (640, 400),
    /// and b at x = 3 is centred on pixel 880, clear of a.
    /// </summary>
    private const float PixelsPerUnit = 80f;

    private static readonly byte[] BannerPicture = [1, 2, 3];
    private static readonly object Banner = new();
    private static readonly GuiStyle LabelStyle = new(null, 20, TextAlignment.MiddleCenter, Color.Black);

    private readonly Scene _scene = new("s");
    private readonly SceneObject _camera = new("camera") { LocalPosition = new Vector3(0, 0, -10) };
    private readonly SceneObject _a = new("a");
    private readonly SceneObject _b = new("b") { LocalPosition = new Vector3(3, 0, 0) };
    private readonly Sprite _square = Square("square");
    private readonly List<GuiLabel> _labels = [new GuiLabel(new RectF(100, 100, 200, 50), "Halo", LabelStyle, Matrix4x4.Identity)];
    private readonly RedrawDecision _redraw = new();
    private readonly OverlayLayer _overlay = new();
    private AdView _ads = new(Banner, BannerPicture, AdPosition.Bottom);
    private (int Width, int Height) _size = (Width, Height);

    public RedrawDecisionTests()
    {
        _camera.AddCamera();
        _scene.Add(_camera);
        _a.AddRenderer(_square);
        // The higher order puts b in front of a, which gives the "draw order swapped" case an
        // order to reverse.
        _b.AddRenderer(_square, sortingOrder: 1);
        _scene.Add(_a);
        _scene.Add(_b);
    }

    /// <summary>
    /// 32 pixels at 32 to the unit make one world unit, and the pivot in the middle makes an
    /// object's position the centre of its square. Another name also gives another picture path.
    /// </summary>
    private static Sprite Square(string name) => new(name, name + ".png", 32, 32, 32, new Vector2(0.5f, 0.5f));

    // With versions the labels' version is given, as the GUI layer counts it: it changes with any label.
    private bool _versions;
    private int _labelsVersion;

    private RedrawPlan Decide() => _redraw.Decide(_scene, _labels, _ads, _size.Width, _size.Height, _overlay, _versions ? _labelsVersion : null);

    /// <summary>Presents frames until one is no longer due: the scene has settled.</summary>
    private int Settle()
    {
        // Counts the frames presented and leaves out the last plan, which was not due. A return of
        // 0 means the picture was already at rest.
        var presented = 0;
        for (var plan = Decide(); plan.Present; plan = Decide())
        {
            _redraw.Presented();
            presented++;
            // Stops a decision that keeps asking for frames from hanging the test run.
            Assert.True(presented < 10, "the picture never settles");
        }

        return presented;
    }

    /// <summary>
    /// Turns screen pixels into world units: Px(1) is 1 / 80 = 0.0125 units.
    /// </summary>
    private static float Px(float units) => units / PixelsPerUnit;

    [Fact]
    public void A_fresh_scene_is_drawn_in_full_for_its_first_frames_then_not_again_while_nothing_changes()
    {
        var plans = new List<RedrawPlan>();
        for (var i = 0; i < 5; i++)
        {
            var plan = Decide();
            plans.Add(plan);
            if (plan.Present)
            {
                _redraw.Presented();
            }
        }

        Assert.Equal([true, true, false, false, false], plans.Select(p => p.Present));
        Assert.All(plans.Take(RedrawDecision.FramesAfterLoad), p => Assert.True(p.WholeScene));

        _redraw.SceneLoaded();
        Assert.Equal(RedrawDecision.FramesAfterLoad, Settle());
    }

    /// <summary>
    /// One change after the scene settled: (case, whether a frame is due, whether the whole scene
    /// is drawn again, regions of the scene drawn again). A frame that is not due draws nothing.
    /// </summary>
    /// <summary>The cases below, each decided by comparing every frame and by the change versions (as the window decides).</summary>
    public static TheoryData<string, bool, bool, int, bool> Changes()
    {
        (string Change, bool Due, bool Whole, int Regions)[] cases =
        [
            ("nothing", false, false, 0),
            ("moved 0.9 px", false, false, 0),
            ("moved 1 px", true, false, 1),
            ("moved 1 px down", true, false, 1),
            ("set to where it is", false, false, 0),
            ("turned 0.5 degrees", false, false, 0),
            ("turned 2 degrees", true, false, 1),
            ("rescaled by 1 %", false, false, 0),
            ("rescaled by 3 %", true, false, 1),
            ("parent moved 1 px", true, false, 1),
            ("camera moved 1 px", true, false, 1),
            ("sprite changed", true, false, 1),
            ("tint changed", true, false, 1),
            ("switched off", true, false, 1),
            ("renderer off", true, false, 1),
            ("sprite removed", true, false, 1),
            ("both moved 1 px", true, false, 2),
            ("draw order swapped", true, true, 0),
            ("label text changed", true, false, 0),
            ("label moved 0.5 px", false, false, 0),
            ("label moved 1 px", true, false, 0),
            ("label style changed", true, false, 0),
            ("label added", true, false, 0),
            ("focus ring shown", true, false, 0),
            ("caption faded", true, false, 0),
            ("pulsed", true, false, 1),
            ("banner hidden", true, false, 0),
            ("interstitial shown", true, false, 0),
            ("window resized", true, true, 0),
            ("camera background changed", true, true, 0),
            ("camera viewport changed", true, true, 0),
            ("window exposed", true, true, 0),
            ("scene loaded", true, true, 0),
        ];
        var data = new TheoryData<string, bool, bool, int, bool>();
        foreach (var versions in new[] { false, true })
        {
            foreach (var (change, due, whole, regions) in cases)
            {
                data.Add(change, due, whole, regions, versions);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_on_screen_makes_a_frame_due_and_marks_where_the_scene_changed(string change, bool due, bool whole, int regions, bool versions)
    {
        _versions = versions;
        Settle();
        Apply(change);
        var plan = Decide();
        Assert.Equal((due, whole), (plan.Present, plan.WholeScene));
        Assert.Equal(regions, plan.Regions.Count);
    }

    private void Apply(string change)
    {
        var a = _a.LocalPosition;
        switch (change)
        {
            case "nothing":
                break;
            case "moved 0.9 px":
                _a.LocalPosition = a + new Vector3(Px(0.9f), 0, 0);
                break;
            case "moved 1 px":
                _a.LocalPosition = a + new Vector3(Px(1), 0, 0);
                break;
            case "moved 1 px down":
                _a.LocalPosition = a - new Vector3(0, Px(1), 0);
                break;
            case "set to where it is":
                _a.LocalPosition = a;
                break;
            case "turned 0.5 degrees":
                // A corner 40 * sqrt(2) pixels from the centre moves about 0.5 pixels.
                _a.LocalEulerAngles = new Vector3(0, 0, 0.5f);
                break;
            case "turned 2 degrees":
                _a.LocalEulerAngles = new Vector3(0, 0, 2);
                break;
            case "rescaled by 1 %":
                // Each edge moves 0.4 pixels.
                _a.LocalScale = new Vector3(1.01f, 1.01f, 1);
                break;
            case "rescaled by 3 %":
                _a.LocalScale = new Vector3(1.03f, 1.03f, 1);
                break;
            case "parent moved 1 px":
                var parent = new SceneObject("parent");
                _scene.Add(parent);
                Settle();
                var child = parent.AddChild(new SceneObject("child") { LocalPosition = new Vector3(-3, 0, 0) });
                child.AddRenderer(_square, sortingOrder: 2);
                Settle();
                parent.LocalPosition = new Vector3(Px(1), 0, 0);
                break;
            case "camera moved 1 px":
                _b.SetActive(false);
                Settle();
                _camera.LocalPosition += new Vector3(Px(1), 0, 0);
                break;
            case "sprite changed":
                _a.Renderer!.Sprite = Square("other");
                break;
            case "tint changed":
                _a.Renderer!.Color = new Color(1, 1, 1, 0.5f);
                break;
            case "switched off":
                _a.SetActive(false);
                break;
            case "renderer off":
                _a.Renderer!.Enabled = false;
                break;
            case "sprite removed":
                _a.Renderer!.Sprite = null;
                break;
            case "both moved 1 px":
                _a.LocalPosition = a + new Vector3(Px(1), 0, 0);
                _b.LocalPosition += new Vector3(Px(1), 0, 0);
                break;
            case "draw order swapped":
                _a.Renderer!.SortingOrder = 5;
                break;
            case "label text changed":
                _labelsVersion++;
                _labels[0] = _labels[0] with { Text = "Hello" };
                break;
            case "label moved 0.5 px":
                _labelsVersion++;
                _labels[0] = _labels[0] with { Matrix = Matrix4x4.CreateTranslation(0.5f, 0, 0) };
                break;
            case "label moved 1 px":
                _labelsVersion++;
                _labels[0] = _labels[0] with { Rect = _labels[0].Rect with { Y = 101 } };
                break;
            case "label style changed":
                _labelsVersion++;
                _labels[0] = _labels[0] with { Style = LabelStyle with { TextColor = Color.White } };
                break;
            case "label added":
                _labelsVersion++;
                _labels.Add(_labels[0]);
                break;
            case "focus ring shown":
                _overlay.Focus = new FocusRing(_a, new RectF(600, 360, 80, 80));
                break;
            case "caption faded":
                _overlay.Caption = new Caption("satu", null, null, 1f);
                Settle();
                _overlay.Caption = new Caption("satu", null, null, 0.9f);
                break;
            case "pulsed":
                // Drawn 5 % larger about its centre: each edge 2 pixels out, its transform as it was.
                _overlay.SetPulse(_a, _a.Position, 1.05f);
                break;
            case "banner hidden":
                _ads = default;
                break;
            case "interstitial shown":
                _ads = new AdView(new object(), [9], AdPosition.Bottom);
                break;
            case "window resized":
                _size = (1000, 700);
                break;
            case "camera background changed":
                _camera.Camera!.BackgroundColor = Color.White;
                break;
            case "camera viewport changed":
                _camera.Camera!.Rect = new RectF(0, 0.05f, 1, 0.9f);
                break;
            case "window exposed":
                _redraw.Invalidate();
                break;
            case "scene loaded":
                _redraw.SceneLoaded();
                break;
            default:
                throw new ArgumentException(change);
        }
    }

    [Fact]
    public void With_versions_a_frame_where_nothing_changed_is_decided_without_comparing_the_sprites()
    {
        _versions = true;
        Settle();
        var compared = _redraw.Comparisons;
        for (var i = 0; i < 5; i++)
        {
            Assert.False(Decide().Present);
        }

        Assert.Equal(compared, _redraw.Comparisons);

        // A change below a pixel is compared once, then the state rests again.
        _a.LocalPosition += new Vector3(Px(0.5f), 0, 0);
        Assert.False(Decide().Present);
        Assert.False(Decide().Present);
        Assert.Equal(compared + 1, _redraw.Comparisons);

        // A frame due but not presented (a minimised window) stays due.
        _a.LocalPosition += new Vector3(Px(1), 0, 0);
        Assert.True(Decide().Present);
        Assert.True(Decide().Present);
        _redraw.Presented();
        Assert.False(Decide().Present);
    }

    [Fact]
    public void Moves_below_a_pixel_add_up_from_the_last_presented_frame()
    {
        Settle();
        var due = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            // Half a pixel a frame, as the menu's clouds drift.
            _a.LocalPosition += new Vector3(Px(0.5f), 0, 0);
            var plan = Decide();
            due.Add(plan.Present);
            if (plan.Present)
            {
                _redraw.Presented();
            }
        }

        Assert.Equal([false, true, false, true, false, true], due);
    }

    [Fact]
    public void A_frame_not_presented_keeps_the_last_presented_one_as_the_reference()
    {
        Settle();
        _a.LocalPosition += new Vector3(Px(2), 0, 0);
        Assert.True(Decide().Present);

        // Not presented (a minimised window): the change is still due on the next frame.
        Assert.True(Decide().Present);
        _redraw.Presented();
        Assert.False(Decide().Present);
    }

    [Fact]
    public void The_regions_cover_where_a_sprite_was_and_where_it_is_with_the_filters_reach()
    {
        Settle();
        // The sprite at the centre covers pixels 600 to 680 across and 360 to 440 down; it moves
        // 10.5 pixels right and 3.5 up, to 610.5 to 690.5 across and 356.5 to 436.5 down.
        _a.LocalPosition = new Vector3(Px(10.5f), Px(3.5f), 0);
        var plan = Decide();
        Assert.True(plan.Present);
        var r = Assert.Single(plan.Regions);

        // At least a pixel beyond both on every side, and not much more.
        Assert.InRange(r.Left, 596, 599);
        Assert.InRange(r.Top, 353, 355);
        Assert.InRange(r.Right, 692, 694);
        Assert.InRange(r.Bottom, 441, 443);
    }

    [Fact]
    public void A_sprite_moved_below_a_pixel_is_drawn_again_when_another_one_makes_a_frame_due()
    {
        Settle();
        _b.LocalPosition += new Vector3(Px(0.3f), 0, 0);
        Assert.False(Decide().Present);
        _a.LocalPosition += new Vector3(Px(1), 0, 0);
        var plan = Decide();
        Assert.True(plan.Present);

        // b's region is drawn too, so the frame shows exactly where b is now.
        Assert.Equal(2, plan.Regions.Count);
        _redraw.Presented();
        _b.LocalPosition += new Vector3(Px(0.8f), 0, 0);
        Assert.False(Decide().Present);
    }

    [Fact]
    public void Many_scattered_changes_are_drawn_in_a_few_regions_that_cover_them_all()
    {
        var objects = new List<SceneObject>();
        for (var i = 0; i < RedrawDecision.MaxRegions + 2; i++)
        {
            // Ten a row, 120 pixels apart, all on screen.
            var o = new SceneObject($"o{i}") { LocalPosition = new Vector3(-7 + (1.5f * (i % 10)), 4 - (1.5f * (i / 10)), 0) };
            o.AddRenderer(_square);
            _scene.Add(o);
            objects.Add(o);
        }

        Settle();
        foreach (var o in objects)
        {
            o.LocalPosition += new Vector3(0, Px(2), 0);
        }

        var plan = Decide();
        Assert.InRange(plan.Regions.Count, 1, RedrawDecision.MaxRegions);
        foreach (var o in objects)
        {
            var centre = _camera.Camera!.WorldToScreenPoint(o.Position);
            Assert.Contains(plan.Regions, r => r.Left < centre.X - 40 && r.Right > centre.X + 40 && r.Top < centre.Y - 40 && r.Bottom > centre.Y + 42);
        }
    }
    /// <summary>The square's picture is one colour: each row is flat but for its edge columns.</summary>
    private static readonly FlatRows FlatSquare = FlatRows.Of(Enumerable.Repeat(0xFF996633u, 32 * 32).ToArray(), 32, 32);

    public static TheoryData<string, bool, bool> Moves => new()
    {
        // (how a moves, whether its picture's flat runs are known, whether its inside is drawn again)
        { "sideways", true, false },
        { "sideways", false, true },
        { "up", true, true },
        { "sideways and turned", true, true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_picture_moving_sideways_is_drawn_again_only_at_its_edges_where_its_rows_are_flat(string move, bool flat, bool insideDrawn)
    {
        _redraw.FlatRowsOf = s => flat && ReferenceEquals(s, _square) ? FlatSquare : null;
        if (move == "sideways and turned")
        {
            _a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        }

        Settle();

        // a stands 600-680 across and 360-440 down; it moves 3 pixels.
        _a.LocalPosition += move == "up" ? new Vector3(0, Px(3), 0) : new Vector3(Px(3), 0, 0);
        var plan = Decide();
        Assert.True(plan.Present);
        var centre = plan.Regions.Any(r => r.Left <= 640 && r.Right > 640 && r.Top <= 400 && r.Bottom > 400);
        Assert.Equal(insideDrawn, centre);
        if (!insideDrawn)
        {
            // The columns it left and entered are drawn, all the way down, and little else.
            foreach (var x in new[] { 600, 602, 680, 682 })
            {
                for (var y = 360; y < 440; y++)
                {
                    Assert.Contains(plan.Regions, r => r.Left <= x && r.Right > x && r.Top <= y && r.Bottom > y);
                }
            }

            var drawn = plan.Regions.Sum(r => (long)r.Width * r.Height);
            Assert.True(drawn < 84 * 82 / 3, $"{drawn} pixels drawn for a move of 3");
            Assert.Equal(1, _redraw.EdgesOnly);
        }
    }

    [Fact]
    public void The_clear_space_around_a_picture_moving_sideways_is_not_drawn_again()
    {
        // The square's picture: a flat inside 16 texels wide between clear margins of 8, with
        // clear rows above and below (a cloud's picture, padded).
        var texels = new uint[32 * 32];
        for (var y = 8; y < 24; y++)
        {
            for (var x = 8; x < 24; x++)
            {
                texels[(y * 32) + x] = 0xFF996633u;
            }
        }

        _redraw.FlatRowsOf = s => ReferenceEquals(s, _square) ? FlatRows.Of(texels, 32, 32) : null;
        Settle();

        // a stands 600-680 across and 360-440 down, its inside 620-660 and 380-420; it moves 3 pixels.
        _a.LocalPosition += new Vector3(Px(3), 0, 0);
        var plan = Decide();
        Assert.True(plan.Present);
        Assert.Equal(1, _redraw.EdgesOnly);
        bool Drawn(int x, int y) => plan.Regions.Any(r => r.Left <= x && r.Right > x && r.Top <= y && r.Bottom > y);

        // The inside's edges, where it leaves and enters, are drawn all the way down.
        foreach (var x in new[] { 620, 622, 660, 662 })
        {
            for (var y = 380; y < 420; y++)
            {
                Assert.True(Drawn(x, y), $"{x},{y} not drawn");
            }
        }

        // Its clear margins and rows are not, nor is its inside.
        foreach (var (x, y) in new[] { (604, 400), (678, 400), (640, 364), (640, 436), (640, 400) })
        {
            Assert.False(Drawn(x, y), $"{x},{y} drawn");
        }
    }

    public static TheoryData<int[][], int> Copies => new()
    {
        // (regions drawn as left, top, right, bottom; copies made)
        { [], 0 },
        { [[0, 0, 10, 10]], 1 },
        // The strips of one cloud, close together: one copy.
        { [[100, 100, 110, 200], [300, 100, 310, 200], [100, 50, 310, 100]], 1 },
        // Clouds far apart: a copy each.
        { [[0, 0, 100, 100], [1000, 600, 1100, 700]], 2 },
        { [[0, 0, 0, 0], [5, 5, 6, 6]], 1 },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void The_regions_drawn_go_to_the_window_in_as_few_copies_as_cost_least(int[][] rects, int count)
    {
        var regions = rects.Select(r => new PixelRect(r[0], r[1], r[2], r[3])).ToArray();
        var copies = new List<PixelRect>();
        SubBufferPresenter.Gather(regions, copies);
        Assert.Equal(count, copies.Count);
        foreach (var r in regions.Where(r => !r.IsEmpty))
        {
            Assert.Contains(copies, c => c.Left <= r.Left && c.Top <= r.Top && c.Right >= r.Right && c.Bottom >= r.Bottom);
        }
    }
}
