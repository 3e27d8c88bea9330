using Sorenda.Host;

namespace Sorenda.App;

/// <summary>On creation (and again after the screen changes size), moves its object to 0.83 and 0.7 world units inside the bottom left corner of the camera's view.</summary>
public sealed class ButtonCornerBottomLeft : Component, IContentNeeds
{
    /// <summary>The camera through which the corner is converted to a world position.</summary>
    public Camera? camera;

    private ScreenMark _placedFor;

    protected override void Awake() =>
        CornerAnchor.Place(Owner, camera, 0f, 0f, +CornerAnchor.MarginX, +CornerAnchor.MarginY, ref _placedFor);

    /// <summary>After a change of the screen size, places again for the new screen (a resized window).</summary>
    protected override void OnGUI()
    {
        if (_placedFor.Changed(Game, camera))
        {
            Awake();
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs) => CornerAnchor.NeedCamera(needs, camera);

    /// <summary>The same as <see cref="GUIScale.ResizeGUI"/>; nothing in the app calls it.</summary>
    public static void ResizeGUI() => GUIScale.ResizeGUI();
}
