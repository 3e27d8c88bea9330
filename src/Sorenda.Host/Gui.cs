using System.Numerics;

namespace Sorenda.Host;

/// <summary>Where a label's text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>How a label is drawn: font (a file name in the content fonts, null for the default), size, alignment, colour.</summary>
public record struct GuiStyle(string? Font, int FontSize, TextAlignment Alignment, Color TextColor)
{
    /// <summary>The default style: default font, 14 pixels, upper left, white.</summary>
    public static GuiStyle Default => new(null, 14, TextAlignment.UpperLeft, Color.White);
}

/// <summary>One label drawn in a GUI pass, with the GUI transform in force when it was drawn.</summary>
public readonly record struct GuiLabel(RectF Rect, string Text, GuiStyle Style, Matrix4x4 Matrix);

/// <summary>The immediate-mode GUI: components draw labels in their GUI pass; the backend draws the recorded commands.</summary>
public sealed class GuiLayer
{
    private List<GuiLabel> _labels = new(64);
    private List<GuiLabel> _previous = new(64);

    /// <summary>The GUI transform; identity at the start of each component's GUI pass.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Labels of the last GUI pass, in drawing order.</summary>
    public IReadOnlyList<GuiLabel> Labels => _labels;

    /// <summary>Draws a text label in a rectangle given in GUI units (origin top left, y down).</summary>
    public void Label(RectF rect, string text, GuiStyle style) => _labels.Add(new GuiLabel(rect, text, style, Matrix));

    /// <summary>Changes whenever a GUI pass ends with other labels than the pass before (text, style, rectangle or transform).</summary>
    public int Version { get; private set; }

    internal void BeginPass()
    {
        (_previous, _labels) = (_labels, _previous);
        _labels.Clear();
        Matrix = Matrix4x4.Identity;
    }

    /// <summary>The pass is over: its labels are compared with the last pass's.</summary>
    internal void EndPass()
    {
        if (_labels.Count != _previous.Count)
        {
            Version++;
            return;
        }

        for (var i = 0; i < _labels.Count; i++)
        {
            if (!_labels[i].Equals(_previous[i]))
            {
                Version++;
                return;
            }
        }
    }
}

/// <summary>The screen size in pixels.</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 800;
}
