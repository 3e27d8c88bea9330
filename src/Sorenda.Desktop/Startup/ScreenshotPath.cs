namespace Sorenda.Desktop.Startup;

/// <summary>Where a screenshot may be written.</summary>
internal static class ScreenshotPath
{
    /// <summary>
    /// The full path of a screenshot file, whose folder must exist: a screenshot never creates
    /// folders (a mistyped path would otherwise leave folders anywhere, up to the file system's
    /// root). Throws <see cref="IOException"/> naming the missing folder.
    /// </summary>
    public static string Resolve(string file)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir))
        {
            throw new IOException($"cannot write the screenshot {file}: the folder {dir} does not exist");
        }

        return full;
    }
}
