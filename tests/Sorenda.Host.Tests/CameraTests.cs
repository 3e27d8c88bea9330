/*
 * Checks that an orthographic camera converts between viewport, screen and world points
 * consistently, with full and letterboxed viewports. CameraOn places a camera at (2, 1, -10) on a
 * screen of a given size, and the tests compare its conversions with values worked out by hand.
 * Viewport y grows upwards and screen y downwards, so most sign errors show up here.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class CameraTests
{
    /// <summary>
    /// Screen size and viewport are set after the scene is made, so the camera has to use their
    /// current values when it converts.
    /// </summary>
    private static Camera CameraOn(int width, int height, RectF? viewport = null)
    {
        Camera cam = null!;
        var game = TestGame.With(("s", () =>
        {
            var scene = TestGame.CameraScene("s");
            cam = scene.Roots[0].Camera!;
            return scene;
        }));
        game.Screen.Width = width;
        game.Screen.Height = height;
        cam.Owner.LocalPosition = new Vector3(2, 1, -10);
        if (viewport is { } v)
        {
            cam.Rect = v;
        }

        return cam;
    }

    /// <summary>
    /// The view is 10 units high, 5 each way. On 1280 x 800 that gives 800 / 10 = 80 pixels per
    /// unit and a half width of 5 * 1280 / 800 = 8. The band is 0.9 * 800 = 720 pixels high, hence
    /// 72.
    /// </summary>
    public static TheoryData<int, int, float[], float, float> Shapes => new()
    {
        // width, height, viewport (x, y, w, h), half width of the view in world units, pixels per unit
        { 1280, 800, [0, 0, 1, 1], 8f, 80f },
        { 1920, 1080, [0, 0, 1, 1], 5f * 16 / 9, 108f },
        { 1280, 800, [0, 0.05f, 1, 0.9f], 5f * 1280 / 720, 72f }, // 16:9 band letterboxed in 16:10
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Viewport_screen_and_world_conversions_agree(int width, int height, float[] v, float halfWidth, float pixelsPerUnit)
    {
        var cam = CameraOn(width, height, new RectF(v[0], v[1], v[2], v[3]));
        // The third coordinate is the distance in front of the camera: 0.3 from a camera at z -10
        // is world z -9.7.
        var centre = new Vector3(2, 1, 0.3f - 10);

        Assert.Equal(centre, cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0.3f)));
        AssertNear(new Vector3(2 + halfWidth, 1 + 5, -9.7f), cam.ViewportToWorldPoint(new Vector3(1, 1, 0.3f)));
        AssertNear(new Vector3(2 - halfWidth, 1 - 5, -9.7f), cam.ViewportToWorldPoint(new Vector3(0, 0, 0.3f)));

        var pr = cam.PixelRect;
        var screenCentre = new Vector3(pr.X + (pr.Width / 2), pr.Y + (pr.Height / 2), 0.3f);
        AssertNear(centre, cam.ScreenToWorldPoint(screenCentre));

        // One world unit right and up is pixelsPerUnit pixels right and up (screen y grows down).
        var s = cam.WorldToScreenPoint(new Vector3(3, 2, 0));
        // Depth comes back as the distance from the camera: 0 - (-10) = 10.
        AssertNear(new Vector3(screenCentre.X + pixelsPerUnit, screenCentre.Y - pixelsPerUnit, 10), s);
        AssertNear(new Vector3(3, 2, 0), cam.ScreenToWorldPoint(s));
    }

    [Fact]
    public void A_letterboxed_viewport_leaves_bands_and_the_screen_top_is_the_viewport_top()
    {
        var cam = CameraOn(1280, 800, new RectF(0, 0.05f, 1, 0.9f));
        var pr = cam.PixelRect;
        Assert.Equal(40f, pr.Y, 3);
        Assert.Equal(720f, pr.Height, 3);
        // The band starts at 0.05 * 800 = 40 and ends at 40 + 720 = 760, so these two pixels are
        // its top left and bottom right corners.
        AssertNear(new Vector3(0, 1, 0), cam.ScreenToViewportPoint(new Vector3(0, 40, 0)));
        AssertNear(new Vector3(1, 0, 0), cam.ScreenToViewportPoint(new Vector3(1280, 760, 0)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
