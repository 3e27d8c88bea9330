using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// Anchors its object to a corner of the camera's view chosen by <see cref="position"/>, plus
/// signed world margins, in every GUI pass. It draws nothing itself.
/// </summary>
public sealed class ScoreQuizPosition : Component, IContentNeeds
{
    /// <summary>Which corner of the view.</summary>
    public enum Positioning
    {
        /// <summary>Viewport (0, 1).</summary>
        TOP_LEFT = 0,

        /// <summary>Viewport (1, 1).</summary>
        TOP_RIGHT = 1,

        /// <summary>Viewport (0, 0).</summary>
        BOTTOM_LEFT = 2,

        /// <summary>Viewport (1, 0).</summary>
        BOTTOM_RIGHT = 3,
    }

    /// <summary>World offset added to the corner's x; signed, not mirrored by corner.</summary>
    public float x_margin;

    /// <summary>World offset added to the corner's y; signed, not mirrored by corner.</summary>
    public float y_margin;

    /// <summary>Viewport x of the chosen corner.</summary>
    internal float x;

    /// <summary>Viewport y of the chosen corner.</summary>
    internal float y;

    /// <summary>Which corner.</summary>
    public Positioning position;

    /// <summary>The camera used for the conversion.</summary>
    public Camera? camera;

    protected override void Update()
    {
        switch (position)
        {
            case Positioning.TOP_LEFT:
                (x, y) = (0f, 1f);
                break;
            case Positioning.TOP_RIGHT:
                (x, y) = (1f, 1f);
                break;
            case Positioning.BOTTOM_LEFT:
                (x, y) = (0f, 0f);
                break;
            case Positioning.BOTTOM_RIGHT:
                (x, y) = (1f, 0f);
                break;
        }
    }

    protected override void OnGUI()
    {
        // Without a camera (content its check refuses) the object stays where the scene put it.
        if (camera is not { } cam)
        {
            return;
        }

        var n = cam.NearClipPlane;
        Owner.Position = cam.ViewportToWorldPoint(new Vector3(x, y, n));
        var p = Owner.Position;
        Owner.Position = new Vector3(p.X + x_margin, p.Y + y_margin, n);
    }

    /// <summary>The same as <see cref="GUIScale.ResizeGUI"/>; nothing in the app calls it.</summary>
    public static void ResizeGUI() => GUIScale.ResizeGUI();

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs) => CornerAnchor.NeedCamera(needs, camera);
}
