using System.Runtime.InteropServices;

namespace Sorenda.Desktop;

/// <summary>
/// Presents only the parts of the window that changed, where the system's OpenGL can copy a
/// rectangle of the back buffer to the window (GLX_MESA_copy_sub_buffer, as Mesa's drivers
/// offer on X11). The buffers are then never swapped, so the back buffer keeps the whole
/// picture between frames and a frame draws and copies only its changed regions. Elsewhere
/// (another driver, Wayland, another system) there is none, and every frame is drawn and
/// swapped in full.
/// </summary>
internal sealed unsafe partial class SubBufferPresenter
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private SubBufferPresenter(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The presenter of the window whose OpenGL context is current; null where the system has none.</summary>
    public static SubBufferPresenter? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                return null;
            }

            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? string.Empty;
            if (!extensions.Split(' ').Contains(Extension))
            {
                return null;
            }

            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies these regions (window pixels, origin top left) of the back buffer to the window.</summary>
    public void Present(IReadOnlyList<PixelRect> regions, int windowHeight)
    {
        // The copy reads the back buffer as it is: the frame's drawing must be done first.
        glFinish();
        foreach (var r in regions)
        {
            if (!r.IsEmpty)
            {
                _copy(_display, _drawable, r.Left, windowHeight - r.Bottom, r.Width, r.Height);
            }
        }
    }

    [LibraryImport(Gl)]
    private static partial void glFinish();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);
}
