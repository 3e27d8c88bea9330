using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>Stretches GUI drawing from the design size (1280 x 800) to the real screen.</summary>
public sealed class GUIScale : Component, IContentNeeds
{
    /// <summary>The width the GUI rectangles are written for.</summary>
    public const float DesignWidth = 1280f;

    /// <summary>The height the GUI rectangles are written for.</summary>
    public const float DesignHeight = 800f;

    /// <summary>
    /// Sets the GUI transform to a scale of (screen width / 1280, screen height / 800, 1), with no
    /// translation or rotation; x and y are stretched separately. Affects the labels the calling
    /// component draws after it in the same GUI pass.
    /// </summary>
    public static void ResizeGUI()
    {
        if (Game.Current is { } game)
        {
            game.Gui.Matrix = ScaleFor(game.Screen.Width, game.Screen.Height);
        }
    }

    /// <summary>The GUI transform for a screen of this many pixels.</summary>
    public static Matrix4x4 ScaleFor(int screenWidth, int screenHeight)
    {
        var sx = screenWidth / DesignWidth;
        var sy = screenHeight / DesignHeight;
        return Matrix4x4.CreateScale(sx, sy, 1f);
    }

    /// <summary>Needs nothing from its scene: it reads only the screen size.</summary>
    public void CheckNeeds(ContentNeeds needs)
    {
    }
}
