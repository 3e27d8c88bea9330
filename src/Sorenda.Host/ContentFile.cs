namespace Sorenda.Host;

/// <summary>
/// Reads files of the content folder with the care a folder edited by hand needs: only a
/// regular file with something in it is opened (a pipe, socket or device reports no length,
/// and opening a pipe would wait for a writer for ever), and nothing larger than its kind ever
/// needs is read.
/// </summary>
public static class ContentFile
{
    /// <summary>The largest scene, build or config file read: far beyond any the content tools write.</summary>
    public const long MaxTextBytes = 16L << 20;

    /// <summary>
    /// The length of <paramref name="file"/> once it is known to be a regular file with
    /// something in it and no more than <paramref name="maxBytes"/>; else an
    /// <see cref="AssetException"/> that names it as <paramref name="name"/>.
    /// </summary>
    public static long CheckedLength(string file, string name, long maxBytes)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(file);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
            {
                info = target;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new AssetException($"\"{name}\" cannot be read ({e.Message.Replace(file, name, StringComparison.Ordinal)})");
        }

        if (Directory.Exists(info.FullName))
        {
            throw new AssetException($"\"{name}\" is a folder, not a file");
        }

        if (!info.Exists)
        {
            throw new AssetException($"no such asset \"{name}\"");
        }

        var length = info.Length;
        if (length <= 0)
        {
            throw new AssetException($"\"{name}\" is empty or not a regular file");
        }

        if (length > maxBytes)
        {
            throw new AssetException($"\"{name}\" is {length} bytes, more than the {maxBytes} a file of its kind may have");
        }

        return length;
    }

    /// <summary>The whole of a content file (see <see cref="CheckedLength"/>).</summary>
    public static byte[] ReadAll(string file, string name, long maxBytes)
    {
        CheckedLength(file, name, maxBytes);
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"\"{name}\" cannot be read ({e.Message.Replace(file, name, StringComparison.Ordinal)})");
        }
    }
}
