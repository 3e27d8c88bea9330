using System.Reflection;
using System.Runtime.InteropServices;

namespace Sorenda.Desktop;

/// <summary>
/// On Windows the window library draws through the system's opengl32.dll. Where that cannot be
/// loaded (OpenGL removed or switched off), the library fails to make the window's context and
/// then crashes the process with an access violation; asked first, the program says what is
/// missing and exits.
/// </summary>
internal static class WindowsOpenGl
{
    /// <summary>The message when the system has no OpenGL.</summary>
    public const string Missing = "cannot open a window: the system's OpenGL (opengl32.dll) cannot be loaded, and the game draws with OpenGL";

    /// <summary>Throws <see cref="WindowException"/> on Windows when opengl32.dll cannot be loaded; elsewhere does nothing.</summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        // From the system folder, where the window library loads it from.
        if (!NativeLibrary.TryLoad("opengl32.dll", Assembly.GetExecutingAssembly(), DllImportSearchPath.System32, out var library))
        {
            throw new WindowException(Missing);
        }

        NativeLibrary.Free(library);
    }
}
