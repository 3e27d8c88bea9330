using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// A control that answers the focus's keys itself instead of being tapped: a slider, which a tap
/// at its centre would set to its middle. While it is focused, Left and Right step its value (Up
/// and Down still move the focus), and Enter, Space or the switch step it up round its end, so
/// that one switch can set it too.
/// </summary>
public interface IFocusControl
{
    /// <summary>Left (-1) or Right (+1) on the focused control.</summary>
    void Step(int direction);

    /// <summary>Enter, Space or the switch on the focused control, in place of a tap.</summary>
    void Select();
}

/// <summary>Finds the control of an object.</summary>
public static class FocusControls
{
    /// <summary>The first component of <paramref name="obj"/> that takes the focus's keys, or null.</summary>
    public static IFocusControl? Of(SceneObject? obj)
    {
        if (obj is null)
        {
            return null;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IFocusControl control)
            {
                return control;
            }
        }

        return null;
    }
}
