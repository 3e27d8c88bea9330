using System.Runtime.InteropServices;

namespace Sorenda.Desktop;

/// <summary>
/// Where the system draws OpenGL in software with Mesa's llvmpipe (no GPU, a virtual machine, a
/// remote desktop), llvmpipe starts a rasterizer thread for every core, and at the main menu,
/// whose clouds drift, most of the game's CPU went to waking them for a few small regions a
/// frame. Measured on 15 cores under Xvfb: 14.3 % of a core at the main menu with llvmpipe's own
/// choice, 10.1 % with two threads, 8.9 % with one; the slowest scene change of the bench 66 ms,
/// 84 ms and 156 ms. Two threads keep every scene change within the 100 ms goal and save most of
/// the CPU at rest. Mesa reads <c>LP_NUM_THREADS</c> when it makes its first context, so it is
/// set in the process environment before the window opens; other drivers ignore it, and a value
/// the user set is kept (LP_NUM_THREADS=0 draws on the calling thread; a larger number restores more).
/// </summary>
internal static partial class SoftwareRendererThreads
{
    /// <summary>The variable Mesa's llvmpipe reads.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The rasterizer threads asked for when the user asked for none.</summary>
    public const int Threads = 2;

    /// <summary>Sets <see cref="Variable"/> for this process where it is unset (Linux and the BSDs, where Mesa is the system's OpenGL).</summary>
    public static void Limit()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return;
        }

        // The C library's environment, which Mesa reads; the runtime's own copy is kept in step.
        if (SetEnv(Variable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0)
        {
            Environment.SetEnvironmentVariable(Variable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
