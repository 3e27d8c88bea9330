using System.Numerics;
using System.Runtime.InteropServices;
using static Sorenda.Desktop.X11.Xlib;

namespace Sorenda.Desktop.X11;

/// <summary>
/// The game's own connection to the X display, beside the window library's: it checks that
/// there is a display (and, with the extras, that it offers OpenGL) before the window is
/// opened, and keeps the process connected. With the extras it also watches the game's window
/// for what the window library does not pass on, read in one drain a frame
/// (<see cref="Drain"/>): exposes (the window system lost some of the window's pixels, so a
/// window that draws only on change must draw itself again), and the presses and releases of
/// the primary button, each with the pointer position at which it happened.
/// </summary>
/// <remarks>
/// <para>
/// Why the buttons come from here: the window library compares the button states of two
/// frames, so a press and release that both arrive between two frames (a tap on a touch pad or
/// touch screen, a remote desktop, a switch-access clicker, a move and a click sent in one go)
/// leave no trace there, and its pointer position is wherever the pointer went last. The X input
/// extension's raw button events reach every client that asks for them, take no grab and leave
/// the window's own input untouched; they carry no window position, but they arrive on this
/// connection in order with the pointer motion and crossing events of the window, so each press
/// and release gets the position the pointer had when it happened, and whether it was inside
/// the window.
/// </para>
/// <para>
/// Where the extras do not exist (Windows, macOS, Wayland without X, or
/// <see cref="NoExtrasVariable"/> set to 1), the window library's own behaviour stands in: its
/// per-frame button states and pointer position only (a press and release within one frame are
/// not seen; see <see cref="FrameEdges"/>), and for exposes its focus, minimise and restore
/// states (compositing window systems keep a window's pixels themselves). A window that the
/// library cannot open is caught by <see cref="WindowLibrary"/> there.
/// </para>
/// <para>
/// Why the connection is kept: an X server resets itself when its last client disconnects,
/// unless it was started with -noreset (xvfb-run starts Xvfb without it), and while it resets
/// it refuses new connections for a moment. A process that closes its window and opens another
/// one (or checks the display and then opens the window) can be nobody's client for an instant,
/// and its next connection is then refused: the check reports no display although there is
/// one, or the window library's own connection is refused after the check passed. So the
/// connection made by a check is kept until the next check has connected, and for the rest of
/// the process after the last one; the server does not reset under the process. A refused
/// first connection is tried again for a short while, as another client may just have been the
/// last one to leave.
/// </para>
/// </remarks>
internal sealed unsafe class XSession : IDisposable
{
    /// <summary>The message when there is no display.</summary>
    public const string NoDisplay = "cannot open a window: no display (use --headless for scripted runs)";

    /// <summary>Set to 1 to leave out the X11 extras and use only the window library's behaviour, as on the other systems.</summary>
    public const string NoExtrasVariable = "SORENDA_NO_X11_EXTRAS";

    /// <summary>The primary button, in X's numbering.</summary>
    private const int PrimaryButton = 1;

    /// <summary>How many times a refused connection is tried; a reset takes a few milliseconds.</summary>
    private const int Attempts = 10;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);
    private static readonly Lock Gate = new();
    private static nint _held;
    private static delegate* unmanaged<nint, nint, int> _previousErrorHandler;

    private readonly nint _display;
    private nuint _window;
    private int _inputOpcode = -1;
    private Vector2 _pointer = new(-1, -1);
    private bool _inside;

    private XSession(nint display, bool extras)
    {
        _display = display;
        Extras = extras;
    }

    /// <summary>Whether the extras are on (raw buttons, the watch on the window, the check for OpenGL).</summary>
    public bool Extras { get; }

    /// <summary>Whether the window is watched (found and its events asked for).</summary>
    public bool Watching => _window != 0;

    /// <summary>Whether the extras are wanted: on Linux, unless <see cref="NoExtrasVariable"/> is 1.</summary>
    public static bool ExtrasWanted(Func<string, string?> variable) => variable(NoExtrasVariable) != "1";

    /// <summary>
    /// Connects before a window is opened. Null where the window library does not draw through
    /// X11 (any system but Linux). Throws <see cref="WindowException"/> when there is no display,
    /// and, with the extras, when the display offers no OpenGL.
    /// </summary>
    public static XSession? Open(bool extras)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = DisplayName();
        if (string.IsNullOrEmpty(name) || !Connect(name))
        {
            throw new WindowException(NoDisplay);
        }

        var session = new XSession(_held, extras);
        if (extras && XQueryExtension(session._display, "GLX", out _, out _, out _) == 0)
        {
            throw new WindowException($"cannot open a window: the display {name} offers no OpenGL (its X server has no GLX extension), and the game draws with OpenGL");
        }

        return session;
    }

    /// <summary>The display the window library will open: DISPLAY as the C library sees it.</summary>
    public static string? DisplayName()
    {
        var value = Getenv("DISPLAY");
        return value == 0 ? null : Marshal.PtrToStringUTF8(value);
    }

    /// <summary>
    /// Connects to the display and keeps that connection in place of the one kept before, which
    /// is closed only after the new one is made. False when the server does not answer.
    /// </summary>
    internal static bool Connect(string display)
    {
        lock (Gate)
        {
            nint connection;
            try
            {
                connection = OpenWithRetries(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the X11 library the window library cannot draw either.
                return false;
            }

            if (connection == 0)
            {
                return false;
            }

            if (_previousErrorHandler is null)
            {
                _previousErrorHandler = (delegate* unmanaged<nint, nint, int>)XSetErrorHandler(&OnError);
            }

            if (_held != 0)
            {
                _ = XCloseDisplay(_held);
            }

            _held = connection;
            return true;
        }
    }

    /// <summary>Closes the kept connection; before its server is stopped, as a dead connection cannot be closed quietly.</summary>
    internal static void Release()
    {
        lock (Gate)
        {
            if (_held != 0)
            {
                _ = XCloseDisplay(_held);
                _held = 0;
            }
        }
    }

    /// <summary>
    /// Finds this process's window (by its process id: a window manager puts it inside a frame of
    /// its own) and asks for its events and for the raw button events. Only with the extras; call
    /// once the window shows its first frame (the search costs a few round trips).
    /// </summary>
    public void Watch()
    {
        if (!Extras || _window != 0)
        {
            return;
        }

        var pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        var window = pidAtom == 0 ? 0 : Find(XDefaultRootWindow(_display), pidAtom, (ulong)Environment.ProcessId, 0);
        if (window == 0)
        {
            return;
        }

        _window = window;
        _ = XSelectInput(_display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask | PointerMotionMask | EnterWindowMask | LeaveWindowMask);

        // Where the pointer is now; from here on the events say where it goes.
        if (XQueryPointer(_display, window, out _, out _, out _, out _, out var x, out var y, out _) != 0
            && XGetGeometry(_display, window, out _, out _, out _, out var w, out var h, out _, out _) != 0)
        {
            _pointer = new Vector2(x, y);
            _inside = x >= 0 && y >= 0 && x < w && y < h;
        }

        // 2.1 and later deliver raw events during another client's grab too: a press grabs the
        // pointer for the window, and the release would be lost under 2.0.
        int major = 2, minor = 2;
        if (XQueryExtension(_display, "XInputExtension", out var opcode, out _, out _) != 0 && XIQueryVersion(_display, ref major, ref minor) == 0)
        {
            _inputOpcode = opcode;
            SelectRawButtons(true);
        }

        _ = XFlush(_display);
    }

    /// <summary>Reads every event that arrived since the last call into <paramref name="events"/> (cleared first). Call once a frame.</summary>
    public void Drain(XFrameEvents events)
    {
        events.Clear();
        if (_window == 0)
        {
            return;
        }

        var ev = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            switch (((XAnyEvent*)ev)->Type)
            {
                case MotionNotify:
                    var motion = (XMotionEvent*)ev;
                    _pointer = new Vector2(motion->X, motion->Y);
                    _inside = true;
                    break;
                case EnterNotify:
                case LeaveNotify:
                    // A grab starting or ending crosses too, though the pointer stays where it is.
                    var crossing = (XCrossingEvent*)ev;
                    _pointer = new Vector2(crossing->X, crossing->Y);
                    if (crossing->Mode == NotifyNormal)
                    {
                        _inside = crossing->Type == EnterNotify;
                    }

                    break;
                case GenericEvent:
                    ReadButton((XGenericEventCookie*)ev, events);
                    break;
                case ConfigureNotify:
                    // Moved or resized, maybe before the window library has heard of it.
                    events.Configured = true;
                    events.Exposed = true;
                    break;
                default:
                    // Exposed, mapped, its visibility changed: some pixels may be stale.
                    events.Exposed = true;
                    break;
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // Call before the window is closed: the window's own events are asked off while it exists.
        if (_window != 0)
        {
            _ = XSelectInput(_display, _window, 0);
            if (_inputOpcode >= 0)
            {
                SelectRawButtons(false);
            }

            _window = 0;

            // The kept connection stays, idle, with nothing left in its queue.
            _ = XSync(_display, 1);
        }
    }

    private void ReadButton(XGenericEventCookie* cookie, XFrameEvents events)
    {
        if (cookie->Extension != _inputOpcode || XGetEventData(_display, cookie) == 0)
        {
            return;
        }

        var raw = (XIRawEvent*)cookie->Data;
        if (raw->Detail == PrimaryButton && cookie->EvType is XI_RawButtonPress or XI_RawButtonRelease)
        {
            events.Buttons.Add(new ButtonEdge(cookie->EvType == XI_RawButtonPress, _pointer, _inside));
        }

        XFreeEventData(_display, cookie);
    }

    private void SelectRawButtons(bool on)
    {
        var bits = stackalloc byte[4];
        if (on)
        {
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        }

        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        _ = XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1);
    }

    // The window carrying the process id, searched below a window.
    private nuint Find(nuint window, nuint pidAtom, ulong pid, int depth)
    {
        if (PidOf(window, pidAtom) == pid)
        {
            return window;
        }

        if (depth > 3 || XQueryTree(_display, window, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = Find(((nuint*)children)[i], pidAtom, pid, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }

        return 0;
    }

    private ulong? PidOf(nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return null;
        }

        try
        {
            return format == 32 && items == 1 ? *(ulong*)data : null;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    private static nint OpenWithRetries(string display)
    {
        for (var attempt = 1; ; attempt++)
        {
            var connection = XOpenDisplay(display);
            if (connection != 0 || attempt == Attempts)
            {
                return connection;
            }

            Thread.Sleep(Pause);
        }
    }

    /// <summary>
    /// X errors of the kept connection are ignored: another client's window may go while the
    /// search for ours looks at it, and the default handler would end the process. Errors of
    /// other connections (the window library's) go to the handler that was in place before.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        if (display == _held)
        {
            return 0;
        }

        return _previousErrorHandler is null ? 0 : _previousErrorHandler(display, error);
    }
}

/// <summary>A press or release of the primary button, where the pointer was, and whether that was inside the window.</summary>
internal readonly record struct ButtonEdge(bool Press, Vector2 Position, bool Inside);

/// <summary>What the X session read in one frame's drain (reused from frame to frame).</summary>
internal sealed class XFrameEvents
{
    /// <summary>The window was exposed, mapped, moved, resized or changed visibility.</summary>
    public bool Exposed { get; set; }

    /// <summary>The window was moved or resized (a ConfigureNotify, the window manager's own ones too).</summary>
    public bool Configured { get; set; }

    /// <summary>Presses and releases of the primary button, in order.</summary>
    public List<ButtonEdge> Buttons { get; } = new(8);

    /// <summary>Forgets the last frame's events.</summary>
    public void Clear()
    {
        Exposed = false;
        Configured = false;
        Buttons.Clear();
    }
}
