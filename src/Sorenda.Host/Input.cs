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

/// <summary>
/// The keys the game and its access services know, one by one and in the order they came (the
/// focus moves with them); every other key is <see cref="Other"/>. The digits, Backspace and
/// Enter also count as <see cref="TypedKeys"/>.
/// </summary>
public enum Key
{
    Other,
    Tab,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
    Escape,
    F11,
    Backspace,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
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
    private readonly List<Key> _keys = new(4);
    private readonly List<Key> _coveredKeys = new(4);
    private readonly char[] _text = new char[MaxTypedText];
    private int _textLength;

    /// <summary>Most characters kept of one frame's typing; more in a frame are dropped.</summary>
    public const int MaxTypedText = 64;
    private uint _held;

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

    /// <summary>Every key that went down in this frame, in the order they came (<see cref="AddKey"/>).</summary>
    public IReadOnlyList<Key> Keys => _keys;

    /// <summary>
    /// The characters typed in this frame, as the keyboard layout and input method made them
    /// (letters with their case, digits, spaces, punctuation), in order; keys that type nothing
    /// (Backspace, Enter, the arrows) are only in <see cref="Keys"/>.
    /// </summary>
    public ReadOnlySpan<char> TypedText => _text.AsSpan(0, _textLength);

    /// <summary>A shift key is held (Shift+Tab).</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>
    /// Whether the key is down in this frame: it went down in this frame (<see cref="AddKey"/>)
    /// or the platform says it is still held (<see cref="SetKeyHeld"/>). A press held on the focus
    /// lasts as long as its key is.
    /// </summary>
    public bool KeyHeld(Key key) => (_held & (1u << (int)key)) != 0;

    /// <summary>Marks a key as held in this frame (the platform, each frame, for every key that is down; <see cref="Key.Other"/> for any key it has no name for).</summary>
    public void SetKeyHeld(Key key) => _held |= 1u << (int)key;

    /// <summary>
    /// The input of this frame was taken by an overlay (a full-screen ad, see <see cref="Swallow"/>);
    /// the presses and keys that came under it are kept in <see cref="PressedUnderCover"/> and
    /// <see cref="KeysUnderCover"/> for the app's services (a switch closes the ad with them).
    /// </summary>
    public bool Swallowed { get; private set; }

    /// <summary>A button press or a touch began in this frame and was swallowed.</summary>
    public bool PressedUnderCover { get; private set; }

    /// <summary>Keys that went down in this frame and were swallowed.</summary>
    public IReadOnlyList<Key> KeysUnderCover => _coveredKeys;

    /// <summary>Touches of this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Number of touches in this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>Whether this frame has any input at all: a button or key pressed, held or released, text typed, a file dropped, a touch.</summary>
    public bool Any => PrimaryHeld || PrimaryPressed || PrimaryReleased || BackPressed || KeysPressed != TypedKeys.None
        || _keys.Count > 0 || _held != 0 || _textLength > 0 || _dropped.Count > 0 || _touches.Count > 0;

    /// <summary>
    /// A pointer release: the primary button was released in this frame, or there is a touch
    /// and touch 0 is in its ended phase.
    /// </summary>
    public bool PointerReleased =>
        PrimaryReleased || (_touches.Count > 0 && _touches[0].Phase == TouchPhase.Ended);

    /// <summary>A pointer press: the primary button went down in this frame, or touch 0 began.</summary>
    public bool PointerPressed =>
        PrimaryPressed || (_touches.Count > 0 && _touches[0].Phase == TouchPhase.Began);

    /// <summary>Clears the per-frame events; the pointer position and the held state stay.</summary>
    public void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        BackPressed = false;
        KeysPressed = TypedKeys.None;
        _touches.Clear();
        _dropped.Clear();
        _keys.Clear();
        _coveredKeys.Clear();
        _textLength = 0;
        _held = 0;
        Swallowed = false;
        PressedUnderCover = false;
    }

    /// <summary>Drops the pointer's events of this frame (press, release, held, touches); the position and the keys stay.</summary>
    public void DropPointerEvents()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        PrimaryHeld = false;
        _touches.Clear();
    }

    /// <summary>Adds a key that went down in this frame (it is held in this frame too); a digit, Backspace or Enter also counts in <see cref="KeysPressed"/>.</summary>
    public void AddKey(Key key)
    {
        _keys.Add(key);
        _held |= 1u << (int)key;
        KeysPressed |= Typed(key);
    }

    /// <summary>Adds characters typed in this frame (control characters are no text and are left out).</summary>
    public void AddText(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsControl(c) && _textLength < MaxTypedText)
            {
                _text[_textLength++] = c;
            }
        }
    }

    /// <summary>Adds one typed character by its Unicode code point (outside the BMP as its two halves); code points that are no character are left out.</summary>
    public void AddCodepoint(int codepoint)
    {
        if (!System.Text.Rune.TryCreate(codepoint, out var rune))
        {
            return;
        }

        Span<char> chars = stackalloc char[2];
        var n = rune.EncodeToUtf16(chars);
        if (_textLength + n <= MaxTypedText)
        {
            AddText(chars[..n]);
        }
    }

    /// <summary>The typed key a key is, or none.</summary>
    public static TypedKeys Typed(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => (TypedKeys)(1 << (key - Key.Digit0)),
        Key.Backspace => TypedKeys.Backspace,
        Key.Enter => TypedKeys.Enter,
        _ => TypedKeys.None,
    };

    /// <summary>Whether the key went down in this frame.</summary>
    public bool KeyPressed(Key key) => _keys.Contains(key);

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
        var pressed = PressedUnderCover || PrimaryPressed || (_touches.Count > 0 && _touches[0].Phase == TouchPhase.Began);
        _coveredKeys.AddRange(_keys);
        PrimaryPressed = false;
        PrimaryReleased = false;
        BackPressed = false;
        KeysPressed = TypedKeys.None;
        _touches.Clear();
        _keys.Clear();
        _textLength = 0;
        _held = 0;
        Swallowed = true;
        PressedUnderCover = pressed;
        PrimaryHeld = false;
        ShiftHeld = false;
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
/// component sees it; a release over its close button, the back key, Enter or Space closes it
/// (the close button is all it offers, so the keys that act on a focused button act on it).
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
        if (state.BackPressed || (state.PointerReleased && close.Contains(state.PointerPosition))
            || state.KeyPressed(Key.Enter) || state.KeyPressed(Key.Space))
        {
            cover.Close();
        }

        state.Swallow();
    }
}
