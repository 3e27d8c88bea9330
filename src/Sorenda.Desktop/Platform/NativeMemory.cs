using System.Runtime.InteropServices;

namespace Sorenda.Desktop;

/// <summary>
/// Keeps the C heap from holding on to picture memory. Decoding a picture takes a large block;
/// glibc serves blocks that large from the heap once a few have been freed, and keeps the freed
/// pages, so every scene change would leave its pictures' worth of memory behind.
/// </summary>
internal static partial class NativeMemory
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int MmapThresholdBytes = 128 * 1024;

    // Fixing the mmap threshold fixes the trim threshold at its default of 128 kB as well: the
    // drawing code's scratch memory of every frame then went back to the system at each free
    // and was faulted in again at the next frame (a tenth of a moving menu's CPU time, in brk).
    // The free top of the heap is kept up to this; Trim hands it back after a scene's load.
    private const int TrimThresholdBytes = 4 << 20;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Large blocks always come straight from the system and go straight back; the heap keeps a few megabytes of free pages between frames.</summary>
    public static void KeepLargeBlocksOutOfTheHeap()
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThreshold, MmapThresholdBytes);
            _ = MallOpt(TrimThreshold, TrimThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    /// <summary>Hands the heap's free pages back to the system (after a scene's pictures are loaded).</summary>
    public static void Trim()
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
