using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The screen a placement was made for. The layout components place once on creation; a
/// desktop window can be resized or switched to fullscreen, and a placement made for the old
/// size would leave buttons off screen. They remember the screen size (and the camera's
/// viewport, which the aspect fit changes in the same frame) and place again, as a fresh
/// creation would, when either differs.
/// </summary>
internal struct ScreenMark
{
    private int _width;
    private int _height;
    private RectF _rect;

    /// <summary>Remembers the screen and viewport of this placement.</summary>
    public void Set(Game game, Camera? camera)
    {
        _width = game.Screen.Width;
        _height = game.Screen.Height;
        _rect = camera?.Rect ?? default;
    }

    /// <summary>Whether the screen or the camera's viewport differs from the last placement's.</summary>
    public readonly bool Changed(Game game, Camera? camera) =>
        game.Screen.Width != _width || game.Screen.Height != _height || (camera?.Rect ?? default) != _rect;
}
