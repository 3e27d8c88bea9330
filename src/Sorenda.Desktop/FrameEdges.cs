using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sorenda.Desktop;

/// <summary>
/// Presses and releases that begin and end within one frame. The drawing library compares the
/// button and key states of two frames, so a press and release that both arrive between two
/// frames (a tap on a touch pad or touch screen, a remote desktop, a switch-access clicker)
/// leave no trace there. Keys are read from the library's queue of keys pressed this frame;
/// mouse buttons from the X server's raw button events, where X11 is used.
/// </summary>
internal sealed partial class FrameEdges : IDisposable
{
    private readonly HashSet<KeyboardKey> _keys = new();
    private readonly List<int> _typed = new();
    private readonly RawButtons? _buttons = RawButtons.Open();

    /// <summary>Presses of the primary button since the last frame, as the X server saw them.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases of the primary button since the last frame, as the X server saw them.</summary>
    public int Releases { get; private set; }

    /// <summary>Whether raw button events are read (X11 with the input extension).</summary>
    public bool ReadsButtons => _buttons is not null;

    /// <summary>Reads what arrived since the last frame; call once a frame, after the library polled its events.</summary>
    public void Read()
    {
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

        (Presses, Releases) = _buttons?.Drain() ?? (0, 0);
    }

    /// <summary>The key went down in this frame, even if it is already up again.</summary>
    public bool KeyPressed(KeyboardKey key) => _keys.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>Every key that went down in this frame, from the library's queue.</summary>
    public HashSet<KeyboardKey> Keys => _keys;

    /// <summary>The characters typed since the last frame (Unicode code points), from the library's queue.</summary>
    public List<int> Typed => _typed;

    /// <summary>
    /// A press and a release of the primary button both came since the last frame, and the
    /// library saw neither: the click fell between two frames.
    /// </summary>
    public bool ClickWithinFrame =>
        Presses > 0 && Releases > 0
        && !Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsMouseButtonReleased(MouseButton.Left)
        && !Raylib.IsMouseButtonDown(MouseButton.Left)
        && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();

    /// <inheritdoc/>
    public void Dispose() => _buttons?.Dispose();

    /// <summary>
    /// Raw button events of the X input extension, on a connection of its own. Raw events reach
    /// every client that asks for them and take no grab, so the window's own input is untouched;
    /// they carry no position, so a click counts only while the window has the focus and the
    /// pointer (see <see cref="ClickWithinFrame"/>).
    /// </summary>
    private sealed unsafe partial class RawButtons : IDisposable
    {
        private const int GenericEvent = 35;
        private const int XIRawButtonPress = 15;
        private const int XIRawButtonRelease = 16;
        private const int XIAllMasterDevices = 1;
        private const int PrimaryButton = 1;

        private readonly nint _display;
        private readonly int _opcode;

        private RawButtons(nint display, int opcode)
        {
            _display = display;
            _opcode = opcode;
        }

        /// <summary>Connects and asks for raw button events; null where there is no X server or no input extension 2.</summary>
        public static RawButtons? Open()
        {
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }

            try
            {
                var display = XOpenDisplay(null);
                if (display == 0)
                {
                    return null;
                }

                // 2.1 and later deliver raw events during another client's grab too: a press
                // grabs the pointer for the window, and the release would be lost under 2.0.
                int major = 2, minor = 2;
                if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                    || XIQueryVersion(display, ref major, ref minor) != 0)
                {
                    _ = XCloseDisplay(display);
                    return null;
                }

                var bits = stackalloc byte[4];
                bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
                bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
                _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
                _ = XFlush(display);
                return new RawButtons(display, opcode);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        /// <summary>Presses and releases of the primary button since the last call.</summary>
        public (int Presses, int Releases) Drain()
        {
            int presses = 0, releases = 0;
            var ev = stackalloc byte[192];
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
                {
                    continue;
                }

                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail == PrimaryButton)
                {
                    if (cookie->EvType == XIRawButtonPress)
                    {
                        presses++;
                    }
                    else if (cookie->EvType == XIRawButtonRelease)
                    {
                        releases++;
                    }
                }

                XFreeEventData(_display, cookie);
            }

            return (presses, releases);
        }

        public void Dispose() => _ = XCloseDisplay(_display);

        [StructLayout(LayoutKind.Sequential)]
        private struct XIEventMask
        {
            public int DeviceId;
            public int MaskLength;
            public byte* Mask;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct XGenericEventCookie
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

        [StructLayout(LayoutKind.Sequential)]
        private struct XIRawEvent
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

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string? name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

        [LibraryImport("libX11.so.6")]
        private static partial nuint XDefaultRootWindow(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial int XPending(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial int XNextEvent(nint display, byte* ev);

        [LibraryImport("libX11.so.6")]
        private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

        [LibraryImport("libX11.so.6")]
        private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

        [LibraryImport("libXi.so.6")]
        private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

        [LibraryImport("libXi.so.6")]
        private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
    }
}
