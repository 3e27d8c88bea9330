using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sorenda.Desktop;

/// <summary>Whether two paths name one file, however they are spelled.</summary>
internal static partial class SameFile
{
    /// <summary>
    /// True when both paths lead to the same file: the same device and file number, which sees
    /// through symbolic links anywhere on the way (a linked folder above the file too) and hard
    /// links. Where the system cannot say (a path that does not exist yet names no file), the
    /// full paths with links followed are compared.
    /// </summary>
    public static bool Check(string a, string b)
    {
        if (Identity(a) is { } x && Identity(b) is { } y)
        {
            return x == y;
        }

        return string.Equals(Resolve(a), Resolve(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The device and file number of an existing file, or null.</summary>
    internal static (ulong Device, ulong File)? Identity(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            if (OperatingSystem.IsLinux())
            {
                return LinuxIdentity(path);
            }

            if (OperatingSystem.IsMacOS())
            {
                return MacIdentity(path);
            }

            return OperatingSystem.IsWindows() ? WindowsIdentity(path) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static unsafe (ulong, ulong)? LinuxIdentity(string path)
    {
        // statx's record is laid out alike on every architecture: the file number at byte 32,
        // the device's major and minor numbers at 136 and 140.
        const int AtFdCwd = -100;
        const uint StatxIno = 0x100;
        var buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxIno, buffer) != 0)
        {
            return null;
        }

        var ino = *(ulong*)(buffer + 32);
        var device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        return (device, ino);
    }

    private static unsafe (ulong, ulong)? MacIdentity(string path)
    {
        // The 64-bit-inode stat record: the device first (32 bits), the file number at byte 8.
        var buffer = stackalloc byte[256];
        var result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatX64(path, buffer) : MacStat(path, buffer);
        return result != 0 ? null : (*(uint*)buffer, *(ulong*)(buffer + 8));
    }

    private static (ulong, ulong)? WindowsIdentity(string path)
    {
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (!GetFileInformationByHandle(handle, out var info))
        {
            return null;
        }

        return (info.VolumeSerialNumber, ((ulong)info.FileIndexHigh << 32) | info.FileIndexLow);
    }

    private static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
            {
                full = Path.GetFullPath(target.FullName);
            }

            // A link among the folders leads elsewhere too: resolve the folder, keep the name.
            if (Path.GetDirectoryName(full) is { } dir && Directory.Exists(dir))
            {
                var real = new DirectoryInfo(dir);
                var resolved = real.LinkTarget is null ? dir : real.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dir;
                full = Path.Combine(resolved, Path.GetFileName(full));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return full;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int MacStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int MacStatX64(string path, byte* buffer);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(SafeFileHandle file, out FileInformation information);

    /// <summary>Windows' BY_HANDLE_FILE_INFORMATION (its times are pairs of 32-bit words, so nothing is padded).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct FileInformation
    {
        public uint FileAttributes;
        public long CreationTime;
        public long LastAccessTime;
        public long LastWriteTime;
        public uint VolumeSerialNumber;
        public uint FileSizeHigh;
        public uint FileSizeLow;
        public uint NumberOfLinks;
        public uint FileIndexHigh;
        public uint FileIndexLow;
    }
}
