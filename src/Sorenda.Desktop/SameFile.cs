namespace Sorenda.Desktop;

/// <summary>Whether two paths name one file, however they are spelled.</summary>
internal static class SameFile
{
    /// <summary>
    /// True when both paths lead to the same file: the same full path once symbolic links are
    /// followed. (Hard links to one file are not seen; nothing makes them by accident.)
    /// </summary>
    public static bool Check(string a, string b) =>
        string.Equals(Resolve(a), Resolve(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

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
}
