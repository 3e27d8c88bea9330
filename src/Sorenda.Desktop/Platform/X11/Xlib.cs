/*
 * Binds the C functions, constants and struct layouts needed to talk to an X server and read its
 * events. A caller opens a display, passes that handle on, selects events with XSelectInput or
 * XISelectEvents, and has XNextEvent fill a raw buffer. The leading Type field then tells which
 * struct to view the buffer as. Extension events carry their payload apart: XGetEventData fetches
 * it and XFreeEventData releases it. Field order and widths must match the C headers, since
 * nothing checks them at run time.
 */
using System.Runtime.InteropServices;

namespace Sorenda.Desktop.X11;

/// <summary>
/// The functions of libX11 and libXi the desktop layer calls, declared once. Only Linux has
/// them; a call elsewhere, or where the libraries are missing, throws
/// <see cref="DllNotFoundException"/> or <see cref="EntryPointNotFoundException"/>.
/// Windows, atoms and times are XIDs (unsigned long).
/// </summary>
internal static unsafe partial class Xlib
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    // Event types.
    public const int MotionNotify = 6;
    public const int EnterNotify = 7;
    public const int LeaveNotify = 8;
    public const int Expose = 12;
    public const int VisibilityNotify = 15;
    public const int MapNotify = 19;
    public const int ConfigureNotify = 22;
    /// <summary>
    /// Shared by extensions, so the number alone identifies nothing: compare the cookie's Extension
    /// with the opcode from XQueryExtension, then look at EvType.
    /// </summary>
    public const int GenericEvent = 35;

    // Event masks.
    public const long EnterWindowMask = 1L << 4;
    public const long LeaveWindowMask = 1L << 5;
    public const long PointerMotionMask = 1L << 6;
    public const long ExposureMask = 1L << 15;
    public const long VisibilityChangeMask = 1L << 16;
    public const long StructureNotifyMask = 1L << 17;

    /// <summary>The crossing mode of a pointer that really moved (not a grab starting or ending).</summary>
    public const int NotifyNormal = 0;

    /// <summary>
    /// A predefined atom, the same on every server, so it needs no XInternAtom call before serving
    /// as a property type.
    /// </summary>
    public const nuint XA_CARDINAL = 6;

    // The input extension's raw events.
    public const int XIAllMasterDevices = 1;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;

    /// <summary>The size of Xlib's event union (24 longs).</summary>
    public const int EventSize = 192;

    /// <summary>
    /// The prefix the other event structs share. In XConfigureEvent the fifth field is Event, the
    /// window the event was selected on, so Window read through this struct is not necessarily the
    /// window that changed.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XAnyEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XMotionEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
        public int XRoot;
        public int YRoot;
        public uint State;
        public byte IsHint;
        public int SameScreen;
    }

    /// <summary>
    /// Matches XMotionEvent only up to YRoot: at the offset where motion has State, a crossing has
    /// Mode, and its State comes last. Check Type before choosing the struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XCrossingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
        public int XRoot;
        public int YRoot;
        public int Mode;
        public int Detail;
        public int SameScreen;
        public int Focus;
        public uint State;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XConfigureEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Event;
        public nuint Window;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int BorderWidth;
        public nuint Above;
        public int OverrideRedirect;
    }

    /// <summary>
    /// Data is valid only between a successful XGetEventData and the matching XFreeEventData.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Mask holds one bit per event number and MaskLength counts its bytes. XI_RawButtonRelease
    /// (16) is bit 0 of byte 2, as 16 / 8 = 2, so selecting it takes at least three bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Only the leading fields of the C struct, which goes on with valuator data. Read it through
    /// the cookie's Data pointer; its size here is not the native size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    /// <summary>
    /// A null name makes Xlib use the DISPLAY variable. The result is zero when no connection could
    /// be made.
    /// </summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// Returns zero on failure. The children array is allocated by Xlib and must go to XFree when
    /// it is not null.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    /// <summary>
    /// Returns zero on success, unlike most Xlib calls here that report a status. Offset and length
    /// count 32-bit units, yet items of format 32 come back as C longs, 8 bytes apart on 64-bit
    /// Linux. Release data with XFree.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    public static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    public static partial int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    public static partial int XFree(nint data);

    /// <summary>
    /// Replaces this client's earlier mask for the window, so pass all wanted bits together.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XSelectInput(nint display, nuint window, long mask);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    [LibraryImport(X11)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so ask XPending first where waiting is not acceptable. The
    /// buffer must hold EventSize bytes, whichever event arrives.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    /// <summary>
    /// Sets the handler for the whole process, not one display, and returns the previous one so it
    /// can be restored. No managed exception may escape the handler into native code.
    /// </summary>
    [LibraryImport(X11)]
    public static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    /// <summary>An environment variable as the C library sees it (what libX11 reads), not the runtime's copy.</summary>
    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint Getenv(string name);

    /// <summary>
    /// The caller passes in the version it supports and reads back the server's; do this before
    /// XISelectEvents.
    /// </summary>
    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
