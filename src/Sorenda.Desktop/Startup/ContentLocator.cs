namespace Sorenda.Desktop.Startup;

/// <summary>Finds the game's content folder.</summary>
internal static class ContentLocator
{
    /// <summary>The file every content folder holds.</summary>
    public const string Marker = "build.json";

    /// <summary>
    /// The content folder: the one given, else content/ beside the program (where the build
    /// copies it), else content/ of the source tree holding the program (the folder with
    /// Sorenda.sln, for runs from a fresh checkout). Null when none holds a build list.
    /// </summary>
    public static string? Find(string? given, string programFolder)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }

        var beside = Path.Combine(programFolder, "content");
        if (File.Exists(Path.Combine(beside, Marker)))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(programFolder); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sorenda.sln")))
            {
                var content = Path.Combine(dir.FullName, "content");
                return File.Exists(Path.Combine(content, Marker)) ? content : null;
            }
        }

        return null;
    }
}
