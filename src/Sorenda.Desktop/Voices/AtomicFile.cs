using System.Globalization;

namespace Sorenda.Desktop.Voices;

/// <summary>
/// Files written whole or not at all: the bytes go to a temporary file in the same folder,
/// flushed to the disk, then renamed over the target, so a crash leaves the old file or the new
/// one, never half of one. Temporary files carry the writer's process id, so that those of a
/// killed game can be told from another running game's.
/// </summary>
internal static class AtomicFile
{
    /// <summary>A temporary file older than this is left from a killed write, whoever wrote it.</summary>
    public static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(1);

    private const string TempSuffix = ".tmp";

    /// <summary>Endings of this process's hidden working files: temporary writes, and files kept for a while (a take).</summary>
    private static readonly string[] WorkingEndings = [TempSuffix, ".wav"];

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically; the folder is made if needed.</summary>
    public static void Write(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>Writes through <paramref name="write"/> into a temporary file, then renames it over <paramref name="path"/>.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var temp = TempPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>The temporary file of a write to <paramref name="path"/> by this process: hidden, beside it.</summary>
    public static string TempPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{TempSuffix}");

    /// <summary>A hidden working file of this process beside <paramref name="folder"/>'s files: ".STEM.PID.wav" (a take to listen to).</summary>
    public static string WorkingPath(string folder, string stem, string ending) =>
        Path.Combine(folder, $".{stem}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{ending}");

    /// <summary>
    /// Deletes the hidden working files in <paramref name="folder"/> (".NAME.PID.tmp" of writes that
    /// never finished, ".NAME.PID.wav" of takes) whose process is gone (or is this process under a
    /// reused id), or that are older than <see cref="StaleAge"/>. Returns the files it could not delete.
    /// </summary>
    public static IReadOnlyList<string> RemoveStale(string folder, DateTime now)
    {
        var failed = new List<string>();
        string[] temps;
        try
        {
            temps = Directory.Exists(folder) ? Directory.GetFiles(folder, ".*") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return failed;
        }

        foreach (var temp in temps)
        {
            var file = Path.GetFileName(temp);
            var ending = WorkingEndings.FirstOrDefault(e => file.EndsWith(e, StringComparison.Ordinal));
            if (ending is null)
            {
                continue;
            }

            var name = file[..^ending.Length];
            var dot = name.LastIndexOf('.');
            if (dot < 0 || !int.TryParse(name.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            try
            {
                if (now - File.GetLastWriteTimeUtc(temp) > StaleAge || pid == Environment.ProcessId || !Processes.IsRunning(pid))
                {
                    File.Delete(temp);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed.Add(temp);
            }
        }

        return failed;
    }
}
