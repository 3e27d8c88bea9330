/*
 * Checks the arithmetic behind drawing text, fonts, textures and sprites, and the search for the
 * content folder. The drawing tests call static methods of GuiRenderer and SceneRenderer with
 * plain numbers and open no window, so they can run without a display. The last test builds a
 * throwaway folder tree and adds to it step by step, so its asserts depend on their order.
 */
using System.Numerics;
using Sorenda.Desktop.Drawing;
using Sorenda.Desktop.Startup;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

public sealed class LayoutTests
{
    /// <summary>
    /// Each axis adds none, half or all of the spare room to the rectangle's corner. For
    /// MiddleCenter, x is 10 + (100 - 20) / 2 = 50 and y is 20 + (50 - 20) / 2 = 35.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 10, 20)]
    [InlineData(TextAlignment.UpperCenter, 50, 20)]
    [InlineData(TextAlignment.UpperRight, 90, 20)]
    [InlineData(TextAlignment.MiddleLeft, 10, 35)]
    [InlineData(TextAlignment.MiddleCenter, 50, 35)]
    [InlineData(TextAlignment.MiddleRight, 90, 35)]
    [InlineData(TextAlignment.LowerLeft, 10, 50)]
    [InlineData(TextAlignment.LowerCenter, 50, 50)]
    [InlineData(TextAlignment.LowerRight, 90, 50)]
    public void Text_is_placed_in_its_rectangle_by_alignment(TextAlignment alignment, float x, float y)
    {
        // A 100 x 50 rectangle at (10, 20) holding 20 x 20 of text.
        var p = GuiRenderer.Place(new RectF(10, 20, 100, 50), new Vector2(20, 20), alignment);
        Assert.Equal(new Vector2(x, y), p);
    }

    /// <summary>
    /// The spare room may be negative and must not be clamped to zero: x is (100 - 300) / 2 = -100,
    /// while y still centres at (250 - 40) / 2 = 105.
    /// </summary>
    [Fact]
    public void Text_wider_than_its_rectangle_overflows_both_sides_when_centred()
    {
        var p = GuiRenderer.Place(new RectF(0, 0, 100, 250), new Vector2(300, 40), TextAlignment.MiddleCenter);
        Assert.Equal(new Vector2(-100, 105), p);
    }

    /// <summary>
    /// The larger of the two scales counts: 40 at 1.5 by 1.35 is 60, rounded up to 64. Small
    /// results are raised to 16 (25 at 0.5 is 12.5) and 600 is capped at 256.
    /// </summary>
    [Theory]
    [InlineData(14, 1, 1, 16)]
    [InlineData(40, 1, 1, 40)]
    [InlineData(40, 1.5f, 1.35f, 64)]
    [InlineData(25, 0.5f, 0.5f, 16)]
    [InlineData(60, 10, 10, 256)]
    public void Fonts_are_rasterised_at_the_size_they_are_shown(int size, float sx, float sy, int expected) =>
        Assert.Equal(expected, GuiRenderer.LoadSizeFor(size, Matrix4x4.CreateScale(sx, sy, 1)));

    /// <summary>
    /// The scale is the height over 1600, held between 0.25 and 1: 1080 / 1600 = 0.675, while 200
    /// would give 0.125 and is raised. A height of 0 gives full size.
    /// </summary>
    [Theory]
    [InlineData(1600, 1f)]
    [InlineData(2160, 1f)]
    [InlineData(1080, 0.675f)]
    [InlineData(800, 0.5f)]
    [InlineData(200, 0.25f)]
    [InlineData(0, 1f)]
    public void Textures_keep_what_the_monitor_can_show(int monitorHeight, float scale) =>
        Assert.Equal(scale, SceneRenderer.TextureScaleFor(monitorHeight), 4);

    /// <summary>
    /// Unlike the monitor's scale, this one is rounded up to steps of 0.025: 801 / 1600 is just
    /// over 0.5 and gives 0.525.
    /// </summary>
    [Theory]
    [InlineData(800, 0.5f)]
    [InlineData(801, 0.525f)]
    [InlineData(720, 0.45f)]
    [InlineData(1000, 0.625f)]
    [InlineData(1080, 0.675f)]
    [InlineData(1600, 1f)]
    [InlineData(2400, 1f)]
    [InlineData(100, 0.25f)]
    [InlineData(0, 1f)]
    public void A_windows_textures_keep_what_its_height_can_show_in_steps(int windowHeight, float scale) =>
        Assert.Equal(scale, SceneRenderer.ViewScaleFor(windowHeight), 4);

    [Fact]
    public void A_mirrored_objects_corners_are_swapped_left_for_right()
    {
        var scene = new Scene("s");
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) };
        var camera = cam.AddCamera();
        scene.Add(cam);
        var sprite = new Sprite("p", "p.png", 64, 32, 32, new Vector2(0.5f, 0.5f));
        var plain = Matrix4x4.Identity;
        // A half turn about Y negates X and leaves Y alone.
        var mirrored = Matrix4x4.CreateFromQuaternion(SceneObject.EulerToQuaternion(new Vector3(0, 180, 0)));
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        SceneRenderer.ScreenCorners(camera, plain, sprite, a);
        SceneRenderer.ScreenCorners(camera, mirrored, sprite, b);

        // top-left, bottom-left, bottom-right, top-right: the picture's left edge lands on the right.
        Assert.True(a[0].X < a[3].X);
        Assert.True(b[0].X > b[3].X);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(a[i].Y, b[i].Y, 3);
            // Corner i lands where corner 3 - i was, so 0 swaps with 3 and 1 with 2.
            Assert.Equal(a[3 - i].X, b[i].X, 3);
        }
    }

    [Fact]
    public void Content_is_the_given_folder_else_beside_the_program_else_the_checkouts()
    {
        var root = Directory.CreateTempSubdirectory("sorenda-locate-").FullName;
        try
        {
            var program = Path.Combine(root, "repo", "src", "bin");
            Directory.CreateDirectory(program);
            File.WriteAllText(Path.Combine(root, "repo", "Sorenda.sln"), "");
            // A checkout without a content folder yields null, not a path that doesn't exist.
            Assert.Null(ContentLocator.Find(null, program));

            Directory.CreateDirectory(Path.Combine(root, "repo", "content"));
            File.WriteAllText(Path.Combine(root, "repo", "content", "build.json"), "{}");
            Assert.Equal(Path.Combine(root, "repo", "content"), ContentLocator.Find(null, program));

            Directory.CreateDirectory(Path.Combine(program, "content"));
            File.WriteAllText(Path.Combine(program, "content", "build.json"), "{}");
            Assert.Equal(Path.Combine(program, "content"), ContentLocator.Find(null, program));

            // A given folder wins over both others and comes back as a full path, though the test
            // never creates it.
            Assert.Equal(Path.GetFullPath("elsewhere"), ContentLocator.Find("elsewhere", program));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
