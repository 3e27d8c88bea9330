using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>The anchoring shared by the four corner components.</summary>
internal static class CornerAnchor
{
    /// <summary>Horizontal distance from the corner, towards the middle.</summary>
    public const float MarginX = 0.83f;

    /// <summary>Vertical distance from the corner, towards the middle (added in double precision).</summary>
    public const double MarginY = 0.7;

    /// <summary>A corner component needs the camera it converts through.</summary>
    public static void NeedCamera(ContentNeeds needs, Camera? camera) => needs.Need(camera is not null, "camera", "no camera");

    /// <summary>
    /// Moves <paramref name="target"/> to the viewport corner (cx, cy) of <paramref name="camera"/>
    /// at its near clip distance, then by (dx, dy), with z the near clip distance itself, and
    /// remembers in <paramref name="placedFor"/> the screen it placed for. Without a camera (content
    /// its check refuses) the object stays where the scene put it.
    /// </summary>
    public static void Place(SceneObject target, Camera? camera, float cx, float cy, float dx, double dy, ref ScreenMark placedFor)
    {
        if (camera is not { } cam)
        {
            return;
        }

        var n = cam.NearClipPlane;
        target.Position = cam.ViewportToWorldPoint(new Vector3(cx, cy, n));
        var p = target.Position;
        target.Position = new Vector3(p.X + dx, (float)(p.Y + dy), n);
        if (target.Scene?.Game is { } game)
        {
            placedFor.Set(game, cam);
        }
    }
}
