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
/// re-reads the window's size at the first drawing after a swap). Copying from a buffer of the
/// old size after a resize draws the scene shifted by the change in height, leaves a stale
/// strip, and on growing asks the X server for rows outside the buffer (a BadValue error that
/// ends the process). So whenever the window's size differs from the size the back buffer was
/// last known to have, <see cref="BeginFrame"/> swaps first and the frame is drawn in full; its
/// present checks with the server that the window still has that size before it copies, and
/// swaps again if not (a resize that came in between), until the sizes agree.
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

    // The size the back buffer holds the whole picture at; null when not known (start, resize).
    private (int Width, int Height)? _bufferSize;

    // Swapped at the start of this frame: the buffer is sized afresh for it.
    private bool _resized;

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
        if (_bufferSize == (width, height))
        {
            return true;
        }

        // The swap shows the last picture once more and has the driver size the back buffer to
        // the window at the frame's first drawing.
        _swap(_display, _drawable);
        _resized = true;
        _bufferSize = (width, height);
        return false;
    }

    /// <summary>Copies these regions (window pixels, origin top left) of the back buffer to the window.</summary>
    public void Present(IReadOnlyList<PixelRect> regions, int windowHeight)
    {
        // The copy reads the back buffer as it is: the frame's drawing must be done first.
        _finish();
        if (_resized)
        {
            _resized = false;
            uint w = 0, h = 0;
            _ = _query(_display, _drawable, GlxWidth, &w);
            _ = _query(_display, _drawable, GlxHeight, &h);
            if (_bufferSize != ((int)w, (int)h))
            {
                // The window changed size again after the frame began: the buffer may be of
                // either size. The swap shows it whole, and the next frame sizes it again.
                _swap(_display, _drawable);
                _bufferSize = null;
                return;
            }
        }

        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            if (!r.IsEmpty)
            {
                _copy(_display, _drawable, r.Left, windowHeight - r.Bottom, r.Width, r.Height);
            }
        }
    }
}
