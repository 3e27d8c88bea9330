/*
 * Builds small RGBA pictures in memory, with at most one pixel short of full alpha, and checks the
 * answer of SceneRenderer.IsOpaque.
 */
using Sorenda.Desktop.Drawing;

namespace Sorenda.Desktop.Tests;

public class OpaquePictureTests
{
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(2, -1, true)]
    [InlineData(3, -1, true)]
    [InlineData(3, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(8, 7, false)]
    [InlineData(1, 0, false)]
    public void A_picture_is_opaque_only_when_every_pixel_has_full_alpha(int pixels, int translucent, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++)
        {
            rgba[(i * 4) + 0] = 10;
            rgba[(i * 4) + 1] = 20;
            rgba[(i * 4) + 2] = 30;
            rgba[(i * 4) + 3] = 255;
        }

        if (translucent >= 0)
        {
            // 254 is the nearest value below full, so even the slightest translucency must count.
            // For pixel 2 of 3 this is byte 11, the last one.
            rgba[(translucent * 4) + 3] = 254;
        }

        Assert.Equal(opaque, SceneRenderer.IsOpaque(rgba));
    }
}
