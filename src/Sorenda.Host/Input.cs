using System.Numerics;

namespace Sorenda.Host;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>Keys of the keyboard the game reads besides the back key: the digits (the parental gate's answer), backspace and enter.</summary>
[Flags]
public enum TypedKeys
{
    None = 0,
    Digit0 = 1 << 0,
    Digit1 = 1 << 1,
    Digit2 = 1 << 2,
    Digit3 = 1 << 3,
    Digit4 = 1 << 4,
    Digit5 = 1 << 5,
    Digit6 = 1 << 6,
    Digit7 = 1 << 7,
    Digit8 = 1 << 8,
    Digit9 = 1 << 9,
    Backspace = 1 << 10,
    Enter = 1 << 11,
}

/// <summary>One touch point in screen pixels (origin top left, y down).</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>
/// The input of one frame. The platform fills it before the frame runs; components only read it.
/// Screen coordinates have their origin at the top left of the window and y grows downwards.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new(4);
    private readonly List<string> _dropped = new(1);

    /// <summary>Pointer position in screen pixels; touch 0 moves it too.</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);

    /// <summary>The primary mouse button went down in this frame.</summary>
    public bool PrimaryPressed { get; set; }

    /// <summary>The primary mouse button is held.</summary>
    public bool PrimaryHeld { get; set; }

    /// <summary>The primary mouse button was released in this frame.</summary>
    public bool PrimaryReleased { get; set; }

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>The digit, backspace and enter keys that went down in this frame.</summary>
    public TypedKeys KeysPressed { get; set; }

    /// <summary>The digit whose key (top row or keypad) went down in this frame, the lowest if several; -1 for none.</summary>
    public int DigitPressed
    {
        get
        {
            var digits = (int)KeysPressed & 0x3FF;
            return digits == 0 ? -1 : System.Numerics.BitOperations.TrailingZeroCount(digits);
        }
    }

    /// <summary>Files dropped onto the window in this frame (full paths, in the order dropped).</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>Touches of this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Number of touches in this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>
    /// A pointer release: the primary button was released in this frame, or there is a touch
    /// and touch 0 is in its ended phase.
    /// </summary>
    public bool PointerReleased =>
        PrimaryReleased || (_touches.Count > 0 && _touches[0].Phase == TouchPhase.Ended);

    /// <summary>Clears the per-frame events; the pointer position and the held state stay.</summary>
    public void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        BackPressed = false;
        KeysPressed = TypedKeys.None;
        _touches.Clear();
        _dropped.Clear();
    }

    /// <summary>Adds a file dropped onto the window in this frame.</summary>
    public void AddDroppedFile(string path) => _dropped.Add(path);

    /// <summary>Adds a touch for this frame; touch 0 also moves the pointer.</summary>
    public void AddTouch(Touch touch)
    {
        _touches.Add(touch);
        if (_touches.Count == 1)
        {
            PointerPosition = touch.Position;
        }
    }

    /// <summary>Drops every event of this frame, so no component sees it (used while an overlay takes the input).</summary>
    public void Swallow()
    {
        BeginFrame();
        PrimaryHeld = false;
        PointerPosition = new Vector2(-1, -1);
    }
}

/// <summary>Fills the input of each frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/>.</summary>
    void Read(InputState state);
}

/// <summary>
/// The input seam's cover: while a full-screen ad is on screen it takes every input, so that no
/// component sees it; a release over its close button, or the back key, closes it.
/// </summary>
public sealed class CoveredInput(IInputSource inner, IAdNetwork ads, Screen screen) : IInputSource
{
    /// <summary>The source of the input underneath.</summary>
    public IInputSource Inner => inner;

    /// <inheritdoc/>
    public void Read(InputState state)
    {
        inner.Read(state);
        if (ads.Cover is not { } cover)
        {
            return;
        }

        var close = cover.CloseButton(screen.Width, screen.Height);
        if (state.BackPressed || (state.PointerReleased && close.Contains(state.PointerPosition)))
        {
            cover.Close();
        }

        state.Swallow();
    }
}
