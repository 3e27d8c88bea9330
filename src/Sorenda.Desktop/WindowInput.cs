using Raylib_cs;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop;

/// <summary>
/// The window's input as the host's: the mouse is the pointer and its left button the primary
/// button, Escape is the back key; the digit keys, backspace and enter are typed keys; and the
/// keys the focus uses (Tab, Enter, Space, the arrows, digits, Backspace, Escape, F11; any other
/// key as <see cref="Key.Other"/>) are passed on one by one. Enter with Alt held switches
/// fullscreen and is no key for the focus. The characters the keyboard types (a name in the
/// grown-ups' corner) are passed as typed text. Touch screens reach a desktop window as the mouse (the window
/// system turns the first finger into pointer events), so they need no path of their own.
/// In a scripted run the script's input replaces the person's: the pointer goes where the script
/// puts it and stays there, and the real mouse and keys are not read, so a hand on the mouse
/// cannot change a scripted run.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private static readonly Dictionary<KeyboardKey, Key> KeyMap = BuildKeyMap();

    // Held alone these are no key press of their own (Shift with Tab is Shift+Tab).
    private static readonly HashSet<KeyboardKey> Modifiers =
    [
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.LeftSuper, KeyboardKey.RightSuper,
        KeyboardKey.CapsLock, KeyboardKey.NumLock, KeyboardKey.ScrollLock,
    ];

    private ScriptInputSource? _script;

    /// <summary>Whether a script drives the input.</summary>
    public bool Scripted
    {
        get => _script is not null;
        set => _script = value ? _script ?? new ScriptInputSource() : null;
    }

    /// <summary>Presses and releases within one frame, read by the window once a frame (null: only the library's states).</summary>
    internal FrameEdges? Edges { get; set; }

    /// <summary>The key went down in this frame, even if it is already up again.</summary>
    public bool KeyPressed(KeyboardKey key) => Edges?.KeyPressed(key) ?? Raylib.IsKeyPressed(key);

    /// <summary>Puts a script's input into the next frame (a scripted run only).</summary>
    public void Queue(ScriptInput input)
    {
        Scripted = true;
        _script!.Next = input;
    }

    /// <inheritdoc/>
    public void Read(InputState state)
    {
        if (_script is not null)
        {
            _script.Read(state);
            return;
        }

        // A press and release within one frame count as a release over the pointer.
        var quickClick = Edges?.ClickWithinFrame ?? false;
        state.PointerPosition = Raylib.GetMousePosition();
        state.PrimaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || quickClick;
        state.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PrimaryReleased = Raylib.IsMouseButtonReleased(MouseButton.Left) || quickClick;
        state.BackPressed = KeyPressed(KeyboardKey.Escape);
        state.KeysPressed = TypedKeysPressed();
        ReadKeys(state);
    }

    private void ReadKeys(InputState state)
    {
        state.ShiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Edges is { } edges)
        {
            foreach (var k in edges.Keys)
            {
                Add(k);
            }

            foreach (var c in edges.Typed)
            {
                state.AddCodepoint(c);
            }

            return;
        }

        int typed;
        while ((typed = Raylib.GetCharPressed()) != 0)
        {
            state.AddCodepoint(typed);
        }

        foreach (var k in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(k))
            {
                Add(k);
            }
        }

        void Add(KeyboardKey k)
        {
            if (Modifiers.Contains(k))
            {
                return;
            }

            var key = KeyMap.GetValueOrDefault(k, Key.Other);
            if (!(alt && key == Key.Enter))
            {
                state.AddKey(key);
            }
        }
    }

    private static Dictionary<KeyboardKey, Key> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Tab] = Key.Tab,
            [KeyboardKey.Enter] = Key.Enter,
            [KeyboardKey.KpEnter] = Key.Enter,
            [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Up] = Key.Up,
            [KeyboardKey.Down] = Key.Down,
            [KeyboardKey.Left] = Key.Left,
            [KeyboardKey.Right] = Key.Right,
            [KeyboardKey.Escape] = Key.Escape,
            [KeyboardKey.F11] = Key.F11,
            [KeyboardKey.Backspace] = Key.Backspace,
        };
        for (var d = 0; d <= 9; d++)
        {
            map[KeyboardKey.Zero + d] = Key.Digit0 + d;
            map[KeyboardKey.Kp0 + d] = Key.Digit0 + d;
        }

        return map;
    }

    /// <summary>The digit keys of the top row and the keypad, backspace and enter that went down in this frame.</summary>
    private TypedKeys TypedKeysPressed()
    {
        var keys = TypedKeys.None;
        for (var d = 0; d <= 9; d++)
        {
            if (KeyPressed(KeyboardKey.Zero + d) || KeyPressed(KeyboardKey.Kp0 + d))
            {
                keys |= (TypedKeys)(1 << d);
            }
        }

        if (KeyPressed(KeyboardKey.Backspace))
        {
            keys |= TypedKeys.Backspace;
        }

        if (KeyPressed(KeyboardKey.Enter) || KeyPressed(KeyboardKey.KpEnter))
        {
            keys |= TypedKeys.Enter;
        }

        return keys;
    }
}
