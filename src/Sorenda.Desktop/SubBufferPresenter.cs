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
    private const string X11 = "libX11.so.6";
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged<void> _finish;

    private SubBufferPresenter(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy, delegate* unmanaged<void> finish)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
        _finish = finish;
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
        if (currentDisplay is null || currentDrawable is null || extensionsOf is null || procAddress is null)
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
            : new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy, (delegate* unmanaged<void>)finish);
    }

    private static int ScreenOf(nint display)
    {
        try
        {
            return XDefaultScreen(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Copies these regions (window pixels, origin top left) of the back buffer to the window.</summary>
    public void Present(IReadOnlyList<PixelRect> regions, int windowHeight)
    {
        // The copy reads the back buffer as it is: the frame's drawing must be done first.
        _finish();
        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            if (!r.IsEmpty)
            {
                _copy(_display, _drawable, r.Left, windowHeight - r.Bottom, r.Width, r.Height);
            }
        }
    }

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);
}
