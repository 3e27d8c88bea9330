using System.Runtime.InteropServices;

namespace Sorenda.Desktop;

/// <summary>
/// Checks for a display before the window is opened, and keeps the process connected to it.
/// Without a display the drawing library only warns that it could not start and then crashes
/// the process; asked first, the program says what is missing and exits.
/// </summary>
/// <remarks>
/// An X server resets itself when its last client disconnects, unless it was started with
/// -noreset (xvfb-run starts Xvfb without it), and while it resets it refuses new connections
/// for a moment. A process that closes its window and opens another one (or checks the display
/// and then opens the window) can be nobody's client for an instant, and its next connection is
/// then refused: the check reports no display although there is one, or, worse, the drawing
/// library's own connection is refused after the check passed and its start-up goes on with the
/// graphics functions of the closed window and crashes. So the connection made by the check is
/// kept open until the next check has connected, and for the rest of the process after the
/// last one: from the first window on the process stays a client and the server does not reset
/// under it. The connection is idle (it asks for no events). A refused first connection is
/// tried again for a short while, as another client may just have been the last one to leave.
/// </remarks>
internal static partial class DisplayProbe
{
    /// <summary>The message when there is no display.</summary>
    public const string NoDisplay = "cannot open a window: no display (use --headless for scripted runs)";

    /// <summary>How many times a refused connection is tried; a reset takes a few milliseconds.</summary>
    private const int Attempts = 10;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);
    private static readonly Lock Gate = new();
    private static nint _held;

    /// <summary>
    /// Throws <see cref="WindowException"/> when no window can be opened: on Linux, when
    /// DISPLAY is unset or names no X server that answers (the window library draws through X11,
    /// also under Wayland). Elsewhere the system always has a display.
    /// </summary>
    public static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !Connect(display))
        {
            throw new WindowException(NoDisplay);
        }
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
                connection = Open(display);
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

    private static nint Open(string display)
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

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
