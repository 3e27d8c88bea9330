namespace Sorenda.Desktop.Tests;

/// <summary>A copy of the repository's content, for tests that break something in it.</summary>
internal static class ContentCopy
{
    /// <summary>Copies the repository's content folder to <paramref name="to"/>.</summary>
    public static void Make(string to) => CopyFolder(Path.Combine(TestContent.RepoRoot, "content"), to);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
