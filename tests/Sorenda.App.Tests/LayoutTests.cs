/*
 * Checks where the game puts things on screens of different sizes: the scale of GUI labels, the
 * camera's 16:9 viewport, the corner buttons and the quiz score's anchor. Most tests build a small
 * scene in code around a fixture camera, start a game at a given screen size, and compare the
 * result with numbers worked out in the test or with the live camera's own viewport corners. Two
 * tests run scenes of the build instead, to see the camera and the corner buttons work together
 * and to compare a resized game with a fresh one. Components that need a camera are given it while
 * the scene is being built, before the game starts.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>Draws one label after calling the given rescale, or without it.</summary>
internal sealed class LabelDrawer(Action? rescale) : Component
{
    protected override void OnGUI()
    {
        // The rescale has to come before the label, because the label keeps the matrix in force
        // when it is drawn. With a null rescale nothing touches the matrix, so the label shows
        // what the pass began with.
        rescale?.Invoke();
        Game.Gui.Label(new RectF(10, 20, 100, 50), rescale is null ? "plain" : "scaled", GuiStyle.Default);
    }
}

public sealed class LayoutTests : AppTest
{
    /// <summary>
    /// Width, height, then the expected scales, which are the screen divided by a 1280 x 800
    /// design: 1920 / 1280 = 1.5 and 1080 / 800 = 1.35. The two axes scale independently, so the
    /// picture may be stretched.
    /// </summary>
    public static TheoryData<int, int, float, float> GuiScales => new()
    {
        { 1280, 800, 1f, 1f },
        { 1920, 1080, 1.5f, 1.35f },
        { 1280, 720, 1f, 0.9f },
        { 800, 1280, 0.625f, 1.6f },
    };

    [Theory]
    [MemberData(nameof(GuiScales))]
    public void ResizeGUI_stretches_the_design_size_to_the_screen_for_that_pass_only(int w, int h, float sx, float sy)
    {
        // Each class here has its own ResizeGUI, and all six must give the same matrix; a new copy
        // belongs in this list.
        var rescales = new Action[] { GUIScale.ResizeGUI, ButtonCornerTopLeft.ResizeGUI, ButtonCornerTopRight.ResizeGUI, ButtonCornerBottomLeft.ResizeGUI, ButtonCornerBottomRight.ResizeGUI, ScoreQuizPosition.ResizeGUI };
        var game = Run.NewGame(screen: (w, h), fixtures: ("gui", () =>
        {
            var scene = Fixture.WithCamera("gui");
            foreach (var r in rescales)
            {
                scene.Add(Fixture.With("scaled", new LabelDrawer(r), null));
            }

            // Added last, so that it draws after all the rescaled labels and would show a scale
            // left over from them.
            scene.Add(Fixture.With("plain", new LabelDrawer(null), null));
            return scene;
        }));
        game.Start("gui");
        game.Frame(1.0 / 60);

        var labels = game.Gui.Labels;
        // One label for each rescale plus the plain one; the checks below rely on the labels being
        // in the order the objects were added.
        Assert.Equal(rescales.Length + 1, labels.Count);
        var expected = Matrix4x4.CreateScale(sx, sy, 1f);
        foreach (var label in labels.Take(rescales.Length))
        {
            Assert.Equal(expected, label.Matrix);
            // The label's far corner is (10 + 100, 20 + 50) = (110, 70) in design units, so at
            // 1920 x 1080 it lands at (165, 94.5).
            var corner = Vector2.Transform(new Vector2(label.Rect.X + label.Rect.Width, label.Rect.Y + label.Rect.Height), label.Matrix);
            Assert.Equal(110 * sx, corner.X, 4);
            Assert.Equal(70 * sy, corner.Y, 4);
        }

        // The next component's pass starts from the identity again.
        Assert.Equal(Matrix4x4.Identity, labels[^1].Matrix);
    }

    /// <summary>
    /// Screen size, then the expected viewport as fractions of the screen. A narrower screen than
    /// 16:9 loses height: 1280 x 800 is 1.6, and 1.6 / (16 / 9) = 0.9, leaving (1 - 0.9) / 2 = 0.05
    /// above and below. A wider one loses width: 2560 x 1080 keeps 0.75, with 0.125 at each side.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Viewports => new()
    {
        { 1920, 1080, 0f, 0f, 1f, 1f },
        { 1280, 720, 0f, 0f, 1f, 1f },
        { 1600, 900, 0f, 0f, 1f, 1f },
        { 1280, 800, 0f, 0.05f, 1f, 0.9f },
        { 1024, 768, 0f, 0.125f, 1f, 0.75f },
        { 2560, 1080, 0.125f, 0f, 0.75f, 1f },
        { 800, 1280, 0f, 0.32421875f, 1f, 0.3515625f },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void CameraAspectRatio_fits_the_viewport_to_a_centred_16_9_band(int w, int h, float x, float y, float width, float height)
    {
        var game = Run.NewGame(screen: (w, h), fixtures: ("cam", () =>
        {
            var scene = Fixture.WithCamera("cam");
            scene.Roots[0].AddComponent(new CameraAspectRatio());
            return scene;
        }));
        game.Start("cam");

        var rect = game.Scene!.MainCamera!.Rect;
        Assert.Equal(x, rect.X, 6);
        Assert.Equal(y, rect.Y, 6);
        Assert.Equal(width, rect.Width, 6);
        Assert.Equal(height, rect.Height, 6);
        // The picture in pixels is 16:9 wherever it sits.
        var pixels = game.Scene.MainCamera.PixelRect;
        Assert.Equal(16f / 9f, pixels.Width / pixels.Height, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void On_a_16_9_screen_the_ratio_is_exactly_one_and_the_viewport_stays_whole(int w, int h)
    {
        // The rectangle passed in is deliberately not the whole screen, so the result can't pass
        // by merely being handed back. The comparison has no tolerance: a ratio a rounding step
        // away from one would leave a thin bar.
        var rect = CameraAspectRatio.Fit(w, h, new RectF(0.3f, 0.3f, 0.2f, 0.2f));
        Assert.Equal(RectF.Unit, rect);
    }

    /// <summary>
    /// Stands for the component types in the inline data, since attribute arguments must be
    /// constants and can't hold components.
    /// </summary>
    public enum Corner
    {
        TopLeft,
        TopRight,
        BottomLeft,
        BottomRight,
    }

    /// <summary>
    /// The camera is set on creation, before the component joins a scene. The last arm also takes
    /// any value outside the enum.
    /// </summary>
    private static Component CornerComponent(Corner corner, Camera camera) => corner switch
    {
        Corner.TopLeft => new ButtonCornerTopLeft { camera = camera },
        Corner.TopRight => new ButtonCornerTopRight { camera = camera },
        Corner.BottomLeft => new ButtonCornerBottomLeft { camera = camera },
        _ => new ButtonCornerBottomRight { camera = camera },
    };

    // Orthographic size 0.1 puts the corners at y = ±0.1, where adding 0.7 in single precision
    // gives another float than adding it in double precision and rounding.
    [Theory]
    [InlineData(Corner.TopLeft, 0f, 1f, 0.83f, -0.7, 5f, 0.3f)]
    [InlineData(Corner.TopRight, 1f, 1f, -0.83f, -0.7, 5f, 0.3f)]
    [InlineData(Corner.BottomLeft, 0f, 0f, 0.83f, 0.7, 5f, 1f)]
    [InlineData(Corner.BottomRight, 1f, 0f, -0.83f, 0.7, 5f, 0.3f)]
    [InlineData(Corner.TopLeft, 0f, 1f, 0.83f, -0.7, 0.1f, 0.3f)]
    [InlineData(Corner.TopRight, 1f, 1f, -0.83f, -0.7, 0.1f, 0.3f)]
    [InlineData(Corner.BottomLeft, 0f, 0f, 0.83f, 0.7, 0.1f, 0.3f)]
    [InlineData(Corner.BottomRight, 1f, 0f, -0.83f, 0.7, 0.1f, 0.3f)]
    public void Corner_components_sit_a_fixed_distance_inside_their_corner_at_the_near_plane(Corner corner, float cx, float cy, float dx, double dy, float orthographicSize, float near)
    {
        // Filled in by the fixture function, so it can be read only once the game has started the
        // scene.
        SceneObject? button = null;
        var game = Run.NewGame(screen: (1280, 800), fixtures: ("corner", () =>
        {
            var scene = Fixture.WithCamera("corner", orthographicSize);
            var camera = scene.Roots[0].Camera!;
            camera.NearClipPlane = near;
            button = Fixture.Button("button", 3, 2);
            button.AddComponent(CornerComponent(corner, camera));
            scene.Add(button);
            return scene;
        }));
        game.Start("corner");

        var p = game.Scene!.MainCamera!.ViewportToWorldPoint(new Vector3(cx, cy, near));
        // The vertical offset is added in double and rounded once, while the horizontal one is
        // added in single precision; the equality below is exact, so the order of rounding
        // matters. For the top left at size 5 the corner (-8, 5) gives about (-7.17, 4.3).
        var expected = new Vector3(p.X + dx, (float)(p.Y + dy), near);
        Assert.Equal(expected, button!.Position);
        // Proves that the small size really tells the two ways of adding apart; without this the
        // precision rows could pass with either.
        if (orthographicSize == 0.1f)
        {
            Assert.NotEqual(p.Y + (float)dy, button.Position.Y);
        }
    }

    [Theory]
    [InlineData(Corner.TopLeft)]
    [InlineData(Corner.TopRight)]
    [InlineData(Corner.BottomLeft)]
    [InlineData(Corner.BottomRight)]
    public void A_corner_component_without_its_camera_leaves_its_object_where_it_was(Corner corner)
    {
        // Content its check refuses; a scene built in code is not checked for it, and plays on.
        SceneObject? button = null;
        var game = Run.NewGame(screen: (1280, 800), fixtures: ("corner", () =>
        {
            var scene = Fixture.WithCamera("corner");
            button = Fixture.Button("button", 3, 2);
            button.AddComponent(CornerComponent(corner, null!));
            scene.Add(button);
            return scene;
        }));
        game.Start("corner");
        // Changing the size and running a frame gives the component a reason to place itself
        // again, so the missing camera is met after the start as well.
        game.Screen.Width = 1920;
        game.Frame(1 / 60.0);
        Assert.Equal(new Vector3(3, 2, 0), button!.Position);
    }

    [Fact]
    public void Corner_components_follow_a_16_9_camera_made_before_them()
    {
        var run = Run.Script("frames 1\nsnapshot", "select menu quvela", screen: (1280, 800));
        var camera = run.Game.Scene!.MainCamera!;
        Assert.Equal(0.05f, camera.Rect.Y, 6);
        Assert.Equal(0.9f, camera.Rect.Height, 6);
        var back = run.Game.Scene.Find("button_corner_back")!;
        // The corner is that of the fitted band, not of the window, which at 1280 x 800 has bars
        // of 0.05 above and below.
        var corner = camera.ViewportToWorldPoint(new Vector3(0, 1, camera.NearClipPlane));
        Assert.Equal(corner.X + 0.83f, back.Position.X, 5);
        Assert.Equal(corner.Y - 0.7f, back.Position.Y, 5);
    }

    [Theory]
    [InlineData(ScoreQuizPosition.Positioning.BOTTOM_RIGHT, -1f, 0.5f, 1f, 0f)]
    [InlineData(ScoreQuizPosition.Positioning.TOP_RIGHT, 1f, 1f, 1f, 1f)]
    [InlineData(ScoreQuizPosition.Positioning.TOP_LEFT, 0.5f, -0.25f, 0f, 1f)]
    [InlineData(ScoreQuizPosition.Positioning.BOTTOM_LEFT, 0f, 0f, 0f, 0f)]
    [InlineData((ScoreQuizPosition.Positioning)7, 0.5f, 0.5f, 0f, 0f)]
    [InlineData((ScoreQuizPosition.Positioning)(-1), -0.5f, 0f, 0f, 0f)]
    public void ScoreQuizPosition_anchors_at_its_corner_plus_signed_margins(ScoreQuizPosition.Positioning position, float mx, float my, float cx, float cy)
    {
        // Margins are added as they stand, so a negative one moves left or down whatever the
        // corner: bottom right (8, -5) with (-1, 0.5) gives (7, -4.5). Values outside the enum,
        // such as 7 and -1, anchor at the bottom left.
        var anchor = new ScoreQuizPosition { position = position, x_margin = mx, y_margin = my };
        var game = StartScoreScene(anchor);

        var camera = game.Scene!.MainCamera!;
        var p = camera.ViewportToWorldPoint(new Vector3(cx, cy, camera.NearClipPlane));
        Assert.Equal(new Vector3(p.X + mx, p.Y + my, camera.NearClipPlane), anchor.Owner.Position);
    }

    [Fact]
    public void ScoreQuizPosition_takes_a_new_corner_at_the_next_frame_tick()
    {
        var anchor = new ScoreQuizPosition { position = ScoreQuizPosition.Positioning.TOP_RIGHT };
        var game = StartScoreScene(anchor);
        Assert.Equal(new Vector3(8, 5, 0.3f), anchor.Owner.Position);

        anchor.position = ScoreQuizPosition.Positioning.BOTTOM_LEFT;
        // Nothing is called on the anchor after its field changes; the frame alone must move it.
        game.Frame(1.0 / 60);
        Assert.Equal(new Vector3(-8, -5, 0.3f), anchor.Owner.Position);
    }

    /// <summary>A 1280 x 800 scene with the anchor on its own object, after one frame.</summary>
    private static Game StartScoreScene(ScoreQuizPosition anchor)
    {
        // With this camera the view's corners lie at (±8, ±5), as 1280 / 800 = 1.6 times a half
        // height of 5 is 8.
        var game = Run.NewGame(screen: (1280, 800), fixtures: ("score", () =>
        {
            var scene = Fixture.WithCamera("score");
            anchor.camera = scene.Roots[0].Camera;
            scene.Add(Fixture.With("score", anchor, null));
            return scene;
        }));
        game.Start("score");
        game.Frame(1.0 / 60);
        return game;
    }

    public static TheoryData<string, int, int> Resizes => new()
    {
        { "main menu quvela", 600, 900 },
        { "main menu quvela", 1920, 1080 },
        { "cross-promo quvela", 600, 900 },
        { "select menu quvela", 2560, 1080 },
    };

    /// <summary>
    /// A window resized (or switched to fullscreen) after the scene was made: in the next frame
    /// the viewport and every corner button are where a fresh start at the new size puts them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_changed_screen_size_places_the_layout_again_as_a_fresh_start_would(string scene, int w, int h)
    {
        var resized = Run.Script("frames 2", scene, screen: (1280, 800));
        resized.Game.Screen.Width = w;
        resized.Game.Screen.Height = h;
        // Two frames before the resize and one after make three, the same count as the fresh run,
        // so both games are compared at the same point.
        resized.Do("frames 1");
        var fresh = Run.Script("frames 3", scene, screen: (w, h));

        Assert.Equal(fresh.Game.Scene!.MainCamera!.Rect, resized.Game.Scene!.MainCamera!.Rect);
        var corners = fresh.Game.Scene.AllObjects
            .Where(o => o.Components.Any(c => c is ButtonCornerTopLeft or ButtonCornerTopRight or ButtonCornerBottomLeft or ButtonCornerBottomRight))
            .ToList();
        // Without a corner button the loop below would check nothing and still pass.
        Assert.NotEmpty(corners);
        foreach (var o in corners)
        {
            Assert.Equal(o.Position, resized.FindAny(o.Name).Position);
            // Agreement between the two runs isn't enough, as both could be wrong alike, so each
            // button's position must also lie strictly inside the new window.
            var p = resized.Game.Scene.MainCamera.WorldToScreenPoint(o.Position);
            Assert.True(p.X > 0 && p.X < w && p.Y > 0 && p.Y < h, $"\"{o.Name}\" at ({p.X}, {p.Y}) is off the {w} x {h} screen");
        }
    }
}
