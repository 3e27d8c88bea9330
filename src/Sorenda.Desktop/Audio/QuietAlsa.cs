using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sorenda.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library from printing its configuration errors on a machine without a
/// sound card; the game says "no sound device" once instead.
/// </summary>
internal static unsafe partial class QuietAlsa
{
    private static bool _installed;

    /// <summary>Replaces the sound library's error printer with one that prints nothing; does nothing where there is no such library.</summary>
    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        _installed = true;
        try
        {
            delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler = &Ignore;
            _ = SetHandler((nint)handler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(nint handler);

    // The library's handler takes a format and variable arguments; this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
