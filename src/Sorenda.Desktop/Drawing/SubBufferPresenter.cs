using System.Runtime.InteropServices;
using Sorenda.Desktop.X11;

namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Presents only the parts of the window that changed, where the system's OpenGL can copy a
/// rectangle of the back buffer to the window (GLX_MESA_copy_sub_buffer, as Mesa's drivers
/// offer on X11). The buffers are then not swapped, so the back buffer keeps the whole picture
/// between frames and a frame draws and copies only its changed regions. Elsewhere (another
/// driver, Wayland, another system) there is none, and every frame is drawn and swapped in full.
/// </summary>
/// <remarks>
/// A driver sizes its back buffer to the window only when the buffers are swapped (Mesa
/// re-reads the window's size at the first drawing after a swap). Copying from a buffer of
/// another size than the frame's draws the scene shifted by the change in height, leaves the
/// rest stale, and on growing asks the X server for rows outside the buffer (a BadValue error
/// that ends the process). So whenever the back buffer is not known to be the window's size
/// (<see cref="BackBufferSize"/>: after a resize, a configure, or a frame whose sizes did not
/// agree), <see cref="BeginFrame"/> swaps first and the frame is drawn in full; its present
/// copies only if the server had the frame's size both before the swap and after the drawing,
/// and else shows the frame by a swap and asks for another one.
/// </remarks>
internal sealed unsafe class SubBufferPresenter
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged<void> _finish;
    private readonly delegate* unmanaged<nint, nint, void> _swap;
    private readonly delegate* unmanaged<nint, nint, int, uint*, int> _query;

    private readonly BackBufferSize _buffer = new();

    // The server's size of the window before the swap that showed the last frame (SwapWhole), or null.
    private (int Width, int Height)? _swappedAt;
    private readonly List<PixelRect> _copies = new();

    private SubBufferPresenter(
        nint display,
        nint drawable,
        delegate* unmanaged<nint, nint, int, int, int, int, void> copy,
        delegate* unmanaged<void> finish,
        delegate* unmanaged<nint, nint, void> swap,
        delegate* unmanaged<nint, nint, int, uint*, int> query)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
        _finish = finish;
        _swap = swap;
        _query = query;
    }

    /// <summary>The presenter of the window whose OpenGL context is current; null where the system has none.</summary>
    public static SubBufferPresenter? ForCurrentWindow()
    {
        // The GLX library the window system's OpenGL already loaded (the vendor-neutral one, else
        // the classic one); every call is looked up in it, so nothing new is loaded.
        if (!OperatingSystem.IsLinux() || !(NativeLibrary.TryLoad("libGLX.so.0", out var glx) || NativeLibrary.TryLoad("libGL.so.1", out glx)))
        {
            return null;
        }

        nint Export(string name) => NativeLibrary.TryGetExport(glx, name, out var f) ? f : 0;
        var currentDisplay = (delegate* unmanaged<nint>)Export("glXGetCurrentDisplay");
        var currentDrawable = (delegate* unmanaged<nint>)Export("glXGetCurrentDrawable");
        var extensionsOf = (delegate* unmanaged<nint, int, nint>)Export("glXQueryExtensionsString");
        var procAddress = (delegate* unmanaged<byte*, nint>)Export("glXGetProcAddressARB");
        var swap = (delegate* unmanaged<nint, nint, void>)Export("glXSwapBuffers");
        var query = (delegate* unmanaged<nint, nint, int, uint*, int>)Export("glXQueryDrawable");
        if (currentDisplay is null || currentDrawable is null || extensionsOf is null || procAddress is null || swap is null || query is null)
        {
            return null;
        }

        var display = currentDisplay();
        var drawable = currentDrawable();
        if (display == 0 || drawable == 0)
        {
            return null;
        }

        var extensions = Marshal.PtrToStringAnsi(extensionsOf(display, ScreenOf(display))) ?? string.Empty;
        if (!extensions.Split(' ').Contains(Extension))
        {
            return null;
        }

        nint Proc(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                return procAddress(p);
            }
        }

        var copy = Proc("glXCopySubBufferMESA");
        var finish = Proc("glFinish");
        return copy == 0 || finish == 0 ? null
            : new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy, (delegate* unmanaged<void>)finish, swap, query);
    }

    private static int ScreenOf(nint display)
    {
        try
        {
            return Xlib.XDefaultScreen(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Call before a frame is drawn, with the window's size. True when the back buffer holds the
    /// last picture at this size, so that the frame may draw only its changed regions; false
    /// when the frame must be drawn in full (the buffer is then made the window's size).
    /// </summary>
    public bool BeginFrame(int width, int height)
    {
        if (_buffer.Holds(width, height))
        {
            return true;
        }

        // The last frame was shown by a swap (SwapWhole): the driver sizes the buffer at this
        // frame's first drawing, as after a sizing swap, with no other swap needed.
        if (_swappedAt is { } before)
        {
            _swappedAt = null;
            _buffer.Swapping(width, height, before);
            return false;
        }

        // The swap shows the last picture once more and has the driver size the back buffer to
        // the window at the frame's first drawing; the server's size before it bounds what the
        // driver can read.
        _buffer.Swapping(width, height, ServerSize());
        _swap(_display, _drawable);
        return false;
    }

    /// <summary>
    /// Shows a frame drawn in full by swapping the buffers, without <see cref="BeginFrame"/> (the
    /// window's first frame: a sizing swap before it would only show the empty buffer). The next
    /// frame is drawn in full and its size checked, as after a sizing swap.
    /// </summary>
    public void SwapWhole()
    {
        _buffer.Forget();
        _swappedAt = ServerSize();
        _swap(_display, _drawable);
    }

    /// <summary>The window may have changed size behind the window library's back (the X server reported a configure).</summary>
    public void Forget()
    {
        _buffer.Forget();
        _swappedAt = null;
    }

    /// <summary>
    /// Copies these regions (window pixels, origin top left) of the back buffer to the window.
    /// False when the frame was shown by a swap instead, its buffer's size not being sure: the
    /// window must then draw the next frame (in full, after another swap).
    /// </summary>
    public bool Present(IReadOnlyList<PixelRect> regions, int windowHeight)
    {
        // The copy reads the back buffer as it is: the frame's drawing must be done first.
        _finish();
        if (_buffer.Checking && !_buffer.Confirm(ServerSize()))
        {
            // The window changed size around the frame: the buffer may be of either size. The
            // swap shows it whole, and the next frame sizes it again.
            _swap(_display, _drawable);
            return false;
        }

        // The back buffer holds the whole picture, so a copy may take more than what was drawn:
        // regions close together go in one copy (each is a round trip to the X server).
        Gather(regions, _copies);
        foreach (var r in _copies)
        {
            _copy(_display, _drawable, r.Left, windowHeight - r.Bottom, r.Width, r.Height);
        }

        return true;
    }

    /// <summary>Pixels copied for nothing that cost about what one more copy does (its round trip to the X server).</summary>
    public const int CopyCostPixels = 32_000;

    /// <summary>
    /// The rectangles to copy for these regions: each region joins a rectangle of those before it
    /// where their union copies at most <see cref="CopyCostPixels"/> more than both apart.
    /// </summary>
    public static void Gather(IReadOnlyList<PixelRect> regions, List<PixelRect> copies)
    {
        copies.Clear();
        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            if (r.IsEmpty)
            {
                continue;
            }

            var joined = false;
            for (var k = 0; k < copies.Count && !joined; k++)
            {
                var both = copies[k].Union(r);
                if (Area(both) - Area(copies[k]) - Area(r) <= CopyCostPixels)
                {
                    copies[k] = both;
                    joined = true;
                }
            }

            if (!joined)
            {
                copies.Add(r);
            }
        }
    }

    private static long Area(PixelRect r) => (long)r.Width * r.Height;

    // The X server's size of the window now (a round trip).
    private (int Width, int Height) ServerSize()
    {
        uint w = 0, h = 0;
        _ = _query(_display, _drawable, GlxWidth, &w);
        _ = _query(_display, _drawable, GlxHeight, &h);
        return ((int)w, (int)h);
    }
}
