using System.Runtime.InteropServices;

namespace Sorenda.Desktop;

/// <summary>
/// Tells when the window system has lost some of the window's pixels (the window was exposed:
/// uncovered, mapped again, its visibility changed), so that a window that draws only on change
/// draws itself again. The drawing library does not pass these events on, so on X11 the watch
/// opens its own connection to the display and asks for the window's expose, structure and
/// visibility events (X sends them to every client that asks). Elsewhere there is no watch:
/// compositing window systems keep a window's pixels themselves.
/// </summary>
internal sealed unsafe partial class ExposeWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;

    private nint _display;

    private ExposeWatch(nint display) => _display = display;

    /// <summary>A watch on this process's window (found by its process id); null where there is none.</summary>
    public static ExposeWatch? ForThisProcess()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            var window = pidAtom == 0 ? 0 : Find(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId, 0);
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
            XFlush(display);
            return new ExposeWatch(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the window was exposed, mapped, moved, resized or changed visibility since the last call.</summary>
    public bool Exposed()
    {
        if (_display == 0)
        {
            return false;
        }

        var any = false;
        var ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            any = true;
        }

        return any;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    // The window carrying the process id, searched below a window (a window manager puts the
    // game's window inside a frame of its own).
    private static nuint Find(nint display, nuint window, nuint pidAtom, ulong pid, int depth)
    {
        if (PidOf(display, window, pidAtom) == pid)
        {
            return window;
        }

        if (depth > 3 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = Find(display, ((nuint*)children)[i], pidAtom, pid, depth + 1);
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
                XFree(children);
            }
        }

        return 0;
    }

    private static ulong? PidOf(nint display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return null;
        }

        try
        {
            return format == 32 && items == 1 ? *(ulong*)data : null;
        }
        finally
        {
            XFree(data);
        }
    }

    private const int XEventSize = 192;

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, long mask);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* ev);
}
