using System.Runtime.InteropServices;
using Raylib_cs;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop;

/// <summary>
/// The window's input as the host's: the mouse is the pointer and its left button the primary
/// button, Escape is the back key; the digit keys, backspace and enter are typed keys. Touch screens reach a desktop window as the mouse (the window
/// system turns the first finger into pointer events), so they need no path of their own.
/// Files dropped onto the window (the window system's drag and drop) are handed over by path.
/// In a scripted run the script's input replaces the person's: the pointer goes where the script
/// puts it and stays there, and the real mouse and keys are not read, so a hand on the mouse
/// cannot change a scripted run.
/// </summary>
internal sealed unsafe class WindowInput : IInputSource
{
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
        ReadDroppedFiles(state);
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
