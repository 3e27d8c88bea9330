namespace Sorenda.Desktop.Startup;

/// <summary>
/// The start-up check that every file of the content can be read. A file without read rights
/// would otherwise be found only when a scene needs it, as a crash mid-game; checked before
/// the game starts, it is one clear message. Opening every file costs a few milliseconds.
/// </summary>
internal static class ContentReadability
{
    /// <summary>The first file or folder below <paramref name="root"/> that cannot be read, or null when all can.</summary>
    public static string? FirstUnreadable(string root)
    {
        var folders = new Stack<string>();
        folders.Push(root);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            string[] files, subfolders;
            try
            {
                files = Directory.GetFiles(folder);
                subfolders = Directory.GetDirectories(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return folder;
            }

            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                if (!CanRead(file))
                {
                    return file;
                }
            }

            Array.Sort(subfolders, StringComparer.Ordinal);
            for (var i = subfolders.Length - 1; i >= 0; i--)
            {
                folders.Push(subfolders[i]);
            }
        }

        return null;
    }

    private static bool CanRead(string file)
    {
        try
        {
            // Nothing of length 0 is opened: a pipe would block, and an empty file holds nothing to read.
            var info = new FileInfo(file);
            var target = info.LinkTarget is null ? info : File.ResolveLinkTarget(file, returnFinalTarget: true) as FileInfo;
            if (target is null || !target.Exists || target.Length == 0)
            {
                return true;
            }

            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
