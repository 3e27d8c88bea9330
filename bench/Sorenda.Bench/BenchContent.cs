namespace Sorenda.Bench;

/// <summary>The game's own content folder, found from the bench's build output.</summary>
internal static class BenchContent
{
    /// <summary>content/ of the repository holding the bench.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sorenda.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new InvalidOperationException("no Sorenda.sln above " + AppContext.BaseDirectory + ": the bench runs inside the repository");
    }
}
