using System.Runtime.InteropServices;
using Raylib_cs;
using Sorenda.Desktop.X11;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop;

/// <summary>
/// The window's input as the host's: the mouse is the pointer and its left button the primary
/// button, Escape is the back key; the digit keys, backspace and enter are typed keys; and the
/// keys the focus uses (Tab, Enter, Space, the arrows, digits, Backspace, Escape, F11; any other
/// key as <see cref="Key.Other"/>) are passed on one by one. Enter with Alt held switches
/// fullscreen and is no key for the focus. The characters the keyboard types (a name in the
/// grown-ups' corner) are passed as typed text. Touch screens reach a desktop window as the mouse
/// (the window system turns the first finger into pointer events), so they need no path of
/// their own. Files dropped onto the window (the window system's drag and drop) are handed
/// over by path.
/// </summary>
/// <remarks>
/// <para>
/// The person's input is read once per drawn frame (<see cref="ReadFrame"/>), and a drawn frame
/// may run several fixed steps of the game: the first step after the read gets the frame's
/// presses, releases and keys, the later ones only the pointer position and the held button,
/// so no press or key counts twice. A click that fell between two frames counts as a press and
/// a release in one step, at the position where it happened (see <see cref="FrameEdges"/>);
/// every other step takes the window library's pointer position.
/// </para>
/// <para>
/// In a scripted run the script's input replaces the person's: each step takes the input the
/// script gave it, the pointer goes where the script puts it and stays there, and the real
/// mouse and keys are not read, so a hand on the mouse cannot change a scripted run.
/// </para>
/// </remarks>
internal sealed unsafe class WindowInput : IInputSource
{
    private static readonly Dictionary<KeyboardKey, Key> KeyMap = BuildKeyMap();
    private static readonly KeyboardKey[] Mapped = [.. KeyMap.Keys];

    // Held alone these are no key press of their own (Shift with Tab is Shift+Tab).
    private static readonly HashSet<KeyboardKey> Modifiers =
    [
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.LeftSuper, KeyboardKey.RightSuper,
        KeyboardKey.CapsLock, KeyboardKey.NumLock, KeyboardKey.ScrollLock,
    ];

    private readonly FrameEdges _edges = new();
    private ScriptInputSource? _script;
    private bool _fresh;

    // Keys with no name of the game's that went down and may still be held (a switch's key).
    private readonly List<KeyboardKey> _othersDown = new(4);

    /// <summary>Whether a script drives the input.</summary>
    public bool Scripted
    {
        get => _script is not null;
        set => _script = value ? _script ?? new ScriptInputSource() : null;
    }

    /// <summary>The key went down in this drawn frame, even if it is already up again.</summary>
    public bool KeyPressed(KeyboardKey key) => _edges.KeyPressed(key);

    /// <summary>
    /// Reads the person's input of a new drawn frame: after the X session's drain (its events,
    /// null without the X11 extras) and the window library's poll.
    /// </summary>
    public void ReadFrame(XFrameEvents? x)
    {
        _edges.Read(x);
        _fresh = true;
    }

    /// <summary>Puts a script's input into the next step (a scripted run only).</summary>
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

        var fresh = _fresh;
        _fresh = false;
        var quickClick = fresh && _edges.ClickWithinFrame;
        state.PointerPosition = quickClick ? _edges.ClickPosition : Raylib.GetMousePosition();
        state.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.ShiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (fresh)
        {
            state.PrimaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || quickClick;
            state.PrimaryReleased = Raylib.IsMouseButtonReleased(MouseButton.Left) || quickClick;
            state.BackPressed = _edges.KeyPressed(KeyboardKey.Escape);
            state.KeysPressed = TypedKeysPressed();
            ReadKeys(state);
            ReadDroppedFiles(state);
        }

        // Held keys are read on every step, as the held button is: a held press lasts across steps.
        ReadHeld(state);
    }

    /// <summary>The files dropped onto the window since the last frame; the library's list is emptied.</summary>
    private static void ReadDroppedFiles(InputState state)
    {
        if (!Raylib.IsFileDropped())
        {
            return;
        }

        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                {
                    state.AddDroppedFile(path);
                }
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    /// <summary>Marks the keys still down: a press that the focus holds lasts as long as its key.</summary>
    private void ReadHeld(InputState state)
    {
        foreach (var k in Mapped)
        {
            if (Raylib.IsKeyDown(k))
            {
                state.SetKeyHeld(KeyMap[k]);
            }
        }

        for (var i = _othersDown.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyDown(_othersDown[i]))
            {
                state.SetKeyHeld(Key.Other);
            }
            else
            {
                _othersDown.RemoveAt(i);
            }
        }
    }

    /// <summary>The keys that went down in this drawn frame, one by one, as the focus reads them.</summary>
    private void ReadKeys(InputState state)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var k in _edges.Keys)
        {
            if (Modifiers.Contains(k))
            {
                continue;
            }

            var key = KeyMap.GetValueOrDefault(k, Key.Other);
            if (key == Key.Other && !_othersDown.Contains(k) && _othersDown.Count < 8)
            {
                _othersDown.Add(k);
            }

            if (!(alt && key == Key.Enter))
            {
                state.AddKey(key);
            }
        }

        var typed = _edges.Typed;
        for (var i = 0; i < typed.Count; i++)
        {
            state.AddCodepoint(typed[i]);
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

    /// <summary>The digit keys of the top row and the keypad, backspace and enter that went down in this drawn frame.</summary>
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
