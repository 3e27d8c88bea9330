using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// On creation (and again after the screen changes size), fits its camera's viewport to 16:9: a centred band with empty bars above and
/// below on narrower screens (16:10 among them), or left and right on wider ones.
/// </summary>
public sealed class CameraAspectRatio : Component, IContentNeeds
{
    /// <summary>The target aspect ratio, the single-precision value nearest to 16/9.</summary>
    public const float TargetAspect = 1.7777778f;

    private ScreenMark _fittedFor;

    protected override void Awake() => fit();

    /// <summary>After a change of the screen size, fits again for the new screen (a resized window).</summary>
    protected override void Update()
    {
        if (_fittedFor.Changed(Game, Owner.Camera))
        {
            fit();
        }
    }

    private void fit()
    {
        var camera = Owner.Camera ?? throw new InvalidOperationException($"CameraAspectRatio on \"{Owner.Name}\" needs a camera");
        camera.Rect = Fit(Game.Screen.Width, Game.Screen.Height, camera.Rect);
        _fittedFor.Set(Game, camera);
    }

    /// <summary>The viewport rectangle for a screen of this many pixels, starting from <paramref name="rect"/>.</summary>
    public static RectF Fit(int screenWidth, int screenHeight, RectF rect)
    {
        var r = ((float)screenWidth / screenHeight) / TargetAspect;
        if (r < 1f)
        {
            rect.Width = 1f;
            rect.Height = r;
            rect.X = 0f;
            rect.Y = (1f - r) * 0.5f;
        }
        else
        {
            rect.Width = 1f / r;
            rect.Height = 1f;
            rect.X = (1f - (1f / r)) * 0.5f;
            rect.Y = 0f;
        }

        return rect;
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs) => needs.Need(Owner.Camera is not null, string.Empty, "its object has no camera");
}
