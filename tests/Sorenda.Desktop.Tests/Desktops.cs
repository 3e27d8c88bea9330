using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sorenda.Desktop.X11;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// An X server of the test's own (Xvfb) with a screen of a chosen size, with or without a
/// window manager (Debian's openbox), as families' desktops have one. <see cref="Enter"/> makes
/// the windows this process opens go to it; a program the test starts gets <see cref="Name"/>.
/// </summary>
internal sealed partial class OwnDisplay : IDisposable
{
    public const string Xvfb = "/usr/bin/Xvfb";
    public const string Openbox = "/usr/bin/openbox";
    public const string Wmctrl = "/usr/bin/wmctrl";

    private readonly Process _server;
    private readonly Process? _manager;
    private string? _left;
    private bool _entered;

    private OwnDisplay(Process server, string name, Process? manager, int width, int height)
    {
        _server = server;
        Name = name;
        _manager = manager;
        Screen = (width, height);
    }

    /// <summary>The display's name (":N").</summary>
    public string Name { get; }

    /// <summary>The screen's size.</summary>
    public (int Width, int Height) Screen { get; }

    /// <summary>Whether a window manager runs on it.</summary>
    public bool WindowManager => _manager is not null;

    /// <summary>Why a display of the test's own cannot be made here (null: it can); <paramref name="windowManager"/> asks for openbox and wmctrl too.</summary>
    public static string? Missing(bool windowManager) =>
        !OperatingSystem.IsLinux() || !File.Exists(Xvfb) ? "needs Xvfb (apt-get install xvfb)"
        : windowManager && !(File.Exists(Openbox) && File.Exists(Wmctrl)) ? "needs openbox and wmctrl (apt-get install openbox wmctrl)"
        : null;

    /// <summary>Starts Xvfb with one screen (and openbox on it), and waits until they answer.</summary>
    public static OwnDisplay Start(int width, int height, bool windowManager, int depth = 24, params string[] serverArguments)
    {
        var info = new ProcessStartInfo(Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", $"{width}x{height}x{depth}" }.Concat(serverArguments))
        {
            info.ArgumentList.Add(a);
        }

        var server = Process.Start(info)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLine();
        Assert.True(int.TryParse(number, out _), $"Xvfb gave no display number: {number}");
        var name = ":" + number;
        Process? manager = null;
        if (windowManager)
        {
            var wm = new ProcessStartInfo(Openbox) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            wm.Environment["DISPLAY"] = name;
            wm.ArgumentList.Add("--sm-disable");
            manager = Process.Start(wm)!;
            _ = manager.StandardOutput.ReadToEndAsync();
            _ = manager.StandardError.ReadToEndAsync();

            // The window manager is up once it names itself on the root window.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!Answers(Wmctrl, name, "-m"))
            {
                Assert.True(DateTime.UtcNow < until, "openbox did not start");
                Thread.Sleep(50);
            }
        }

        return new OwnDisplay(server, name, manager, width, height);
    }

    /// <summary>Windows this process opens from now on go to this display (the C library's DISPLAY, which the window library and the X session read).</summary>
    public void Enter()
    {
        _left = XSession.DisplayName();
        Assert.Equal(0, setenv("DISPLAY", Name, 1));
        _entered = true;
    }

    /// <summary>Runs wmctrl or xdotool on this display.</summary>
    public string Tool(string program, params string[] args) => Xdotool.Tool(program, Name, args);

    public void Dispose()
    {
        if (_entered)
        {
            // The session's kept connection goes before its server does.
            XSession.Release();
            _ = _left is null ? unsetenv("DISPLAY") : setenv("DISPLAY", _left, 1);
        }

        foreach (var p in new[] { _manager, _server })
        {
            if (p is not null)
            {
                try
                {
                    p.Kill();
                    p.WaitForExit();
                }
                catch (InvalidOperationException)
                {
                }

                p.Dispose();
            }
        }
    }

    private static bool Answers(string program, string display, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p.WaitForExit(5000) && p.ExitCode == 0;
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}

/// <summary>
/// The window's pixels as the X display shows them, read from the root window at the window's
/// place (the part of it that lies on the screen), and windows of the display's own.
/// </summary>
internal sealed partial class DisplayPixels
{
    private const int ZPixmap = 2;

    private readonly uint[] _pixels;

    private DisplayPixels(uint[] pixels, int left, int top, int width, int height)
    {
        _pixels = pixels;
        (Left, Top, Width, Height) = (left, top, width, height);
    }

    /// <summary>The part of the window read, in window pixels.</summary>
    public int Left { get; }

    public int Top { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reads what the display shows of this process's window now.</summary>
    public static DisplayPixels Capture()
    {
        var place = Raylib.GetWindowPosition();
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var display = Xlib.XOpenDisplay(null);
        Assert.True(display != 0, "cannot reach the display");
        try
        {
            _ = Xlib.XSync(display, 0);
            var screen = Xlib.XDefaultScreen(display);
            var (sw, sh) = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));

            // Only the part on the screen can be read; a window may reach past its edges.
            var x0 = Math.Max(0, (int)place.X);
            var y0 = Math.Max(0, (int)place.Y);
            var x1 = Math.Min(sw, (int)place.X + w);
            var y1 = Math.Min(sh, (int)place.Y + h);
            Assert.True(x1 > x0 && y1 > y0, $"the window at {place} ({w}x{h}) is not on the screen");
            var image = XGetImage(display, Xlib.XDefaultRootWindow(display), x0, y0, (uint)(x1 - x0), (uint)(y1 - y0), ~0UL, ZPixmap);
            Assert.True(image != 0, $"cannot read the display at {place}");
            var pixels = new uint[(x1 - x0) * (y1 - y0)];
            for (var y = 0; y < y1 - y0; y++)
            {
                for (var x = 0; x < x1 - x0; x++)
                {
                    pixels[(y * (x1 - x0)) + x] = (uint)XGetPixel(image, x, y);
                }
            }

            _ = XDestroyImage(image);
            return new DisplayPixels(pixels, x0 - (int)place.X, y0 - (int)place.Y, x1 - x0, y1 - y0);
        }
        finally
        {
            _ = Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>Maps a white window over part of ours (a rectangle in our window's pixels), then takes it away.</summary>
    public static void Cover(int x, int y, int width, int height)
    {
        var place = Raylib.GetWindowPosition();
        var display = Xlib.XOpenDisplay(null);
        Assert.True(display != 0, "cannot reach the display");
        try
        {
            var root = Xlib.XDefaultRootWindow(display);
            var cover = XCreateSimpleWindow(display, root, (int)place.X + x, (int)place.Y + y, (uint)width, (uint)height, 0, 0, 0xFFFFFF);

            // Past any window manager, which would place a window of its own choosing elsewhere.
            var attributes = new SetWindowAttributes { OverrideRedirect = 1 };
            _ = XChangeWindowAttributes(display, cover, CWOverrideRedirect, ref attributes);
            _ = XMapRaised(display, cover);
            // Once the server has mapped the cover it has painted it over the window; once it has
            // destroyed it, it has sent the window its expose: a round trip each, no wait.
            _ = Xlib.XSync(display, 0);
            var (cx, cy) = ((int)place.X + x + (width / 2), (int)place.Y + y + (height / 2));
            var image = XGetImage(display, root, cx, cy, 1, 1, ~0UL, ZPixmap);
            Assert.True(image != 0, $"cannot read the display at ({cx}, {cy})");
            var shown = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
            _ = XDestroyImage(image);
            Assert.True(shown == 0xFFFFFF, $"the cover is not on the display: its middle shows {shown:X6}");
            _ = XDestroyWindow(display, cover);
            _ = Xlib.XSync(display, 0);
        }
        finally
        {
            _ = Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>The size of an X window as the server has it now.</summary>
    public static (int Width, int Height) SizeOf(nuint window)
    {
        var display = Xlib.XOpenDisplay(null);
        Assert.True(display != 0, "cannot reach the display");
        try
        {
            Assert.True(Xlib.XGetGeometry(display, window, out _, out _, out _, out var w, out var h, out _, out _) != 0, $"no window {window}");
            return ((int)w, (int)h);
        }
        finally
        {
            _ = Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>Whether a window pixel lies in the part read.</summary>
    public bool Holds(int x, int y) => x >= Left && y >= Top && x < Left + Width && y < Top + Height;

    /// <summary>The colour at a window pixel (which must lie in the part read).</summary>
    public Raylib_cs.Color At(Vector2 p) => At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    public Raylib_cs.Color At(int x, int y)
    {
        var pixel = _pixels[((y - Top) * Width) + (x - Left)];
        return new Raylib_cs.Color((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel, (byte)255);
    }

    /// <summary>
    /// Compares every <paramref name="step"/>-th pixel of the part read with the same pixel of a
    /// picture of the whole window: the number that differ by more than <paramref name="tolerance"/>
    /// in a channel, and the first few of them.
    /// </summary>
    public (int Count, string First) Differences(Picture full, int step = 1, int tolerance = 2)
    {
        var count = 0;
        var first = new List<string>();
        for (var y = Top; y < Top + Height; y += step)
        {
            for (var x = Left; x < Left + Width; x += step)
            {
                var (a, b) = (At(x, y), full.At(x, y));
                if (!Picture.Near(a, b, tolerance))
                {
                    count++;
                    if (first.Count < 5)
                    {
                        first.Add($"({x}, {y}) shows {Picture.Describe(a)}, a full redraw {Picture.Describe(b)}");
                    }
                }
            }
        }

        return (count, string.Join("; ", first));
    }

    /// <summary>Writes the part read as a PNG (to look at a failure).</summary>
    public void Save(string file)
    {
        var image = Raylib.GenImageColor(Width, Height, new Raylib_cs.Color(0, 0, 0, 255));
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                Raylib.ImageDrawPixel(ref image, x, y, At(x + Left, y + Top));
            }
        }

        _ = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nuint window);

    private const ulong CWOverrideRedirect = 1 << 9;

    [StructLayout(LayoutKind.Sequential)]
    private struct SetWindowAttributes
    {
        public nuint BackgroundPixmap;
        public nuint BackgroundPixel;
        public nuint BorderPixmap;
        public nuint BorderPixel;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public nuint BackingPlanes;
        public nuint BackingPixel;
        public int SaveUnder;
        public nint EventMask;
        public nint DoNotPropagateMask;
        public int OverrideRedirect;
        public nuint Colormap;
        public nuint Cursor;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeWindowAttributes(nint display, nuint window, ulong mask, ref SetWindowAttributes attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nuint window);
}
