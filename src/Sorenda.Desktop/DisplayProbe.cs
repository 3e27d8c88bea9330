using System.Runtime.InteropServices;

namespace Sorenda.Desktop;

/// <summary>
/// Checks for a display before the window is opened. Without one the drawing library only
/// warns that it could not start and then crashes the process; asked first, the program says
/// what is missing and exits.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>The message when there is no display.</summary>
    public const string NoDisplay = "cannot open a window: no display (use --headless for scripted runs)";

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
        if (string.IsNullOrEmpty(display) || !CanConnect(display))
        {
            throw new WindowException(NoDisplay);
        }
    }

    private static bool CanConnect(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X11 library the window library cannot draw either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
