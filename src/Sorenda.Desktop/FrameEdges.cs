using System.Numerics;
using Raylib_cs;
using Sorenda.Desktop.X11;

namespace Sorenda.Desktop;

/// <summary>
/// The person's input of one drawn frame, read once a frame after the window's events came in:
/// the keys that went down (from the window library's queue of keys pressed, so a key pressed
/// and released within one frame still counts), the primary button's states as the window
/// library saw them, and a click that fell between two frames (its press and release both came
/// since the last frame and the window library saw neither), with the position at which it
/// happened. The clicks between frames come from the X session's raw button events; where
/// there are none (no X11 extras), such a click is not seen, as the window library sees it.
/// </summary>
internal sealed class FrameEdges
{
    private readonly HashSet<KeyboardKey> _keys = new();
    private readonly List<int> _typed = new();
    private long _frame;
    private long _libraryActive = long.MinValue / 2;
    private long _pressFrame;
    private bool _pressPending;

    /// <summary>A press and release of the primary button came since the last frame and the window library saw neither.</summary>
    public bool ClickWithinFrame { get; private set; }

    /// <summary>Where the pointer was at the release of <see cref="ClickWithinFrame"/> (window pixels).</summary>
    public Vector2 ClickPosition { get; private set; }

    /// <summary>
    /// Reads what arrived since the last frame. Call once a frame, after the X session's drain
    /// (<paramref name="x"/>, null without the extras) and then the window library's poll, in
    /// that order: the library has then seen every button event the drain saw, so a click it saw
    /// is never counted twice.
    /// </summary>
    public void Read(XFrameEvents? x)
    {
        _frame++;
        _keys.Clear();
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            _keys.Add((KeyboardKey)key);
        }

        _typed.Clear();
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            _typed.Add(c);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _libraryActive = _frame;
        }

        ClickWithinFrame = false;
        if (x is null)
        {
            return;
        }

        foreach (var edge in x.Buttons)
        {
            if (edge.Press)
            {
                _pressPending = edge.Inside;
                _pressFrame = _frame;
                continue;
            }

            // The window library sees an event no later than the drain does, and at most one
            // frame earlier: if it showed the button at all since the frame before the press,
            // this click is its own.
            if (_pressPending && edge.Inside && _libraryActive < _pressFrame - 1)
            {
                ClickWithinFrame = true;
                ClickPosition = edge.Position;
            }

            _pressPending = false;
        }
    }

    /// <summary>The key went down since the last frame, even if it is already up again.</summary>
    public bool KeyPressed(KeyboardKey key) => _keys.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>Every key that went down since the last frame, from the library's queue.</summary>
    public IReadOnlySet<KeyboardKey> Keys => _keys;

    /// <summary>The characters typed since the last frame (Unicode code points), from the library's queue.</summary>
    public IReadOnlyList<int> Typed => _typed;
}
