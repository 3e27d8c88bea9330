/*
 * Gives the content tests one way to reach asset files: it walks up from the test assembly to the
 * folder holding the solution file, once, and builds every path and listing from there.
 */
namespace Sorenda.Content.Tests;

/// <summary>Finds content/ from the test assembly's folder, and lists its assets by kind.</summary>
internal static class ContentFiles
{
    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sorenda.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no folder holding Sorenda.sln above " + AppContext.BaseDirectory);
    });

    public static string Root => RootPath.Value;

    public static string Content => Path.Combine(Root, "content");

    /// <summary>
    /// The trailing underscore keeps the name from hiding System.IO.Path inside this class.
    /// </summary>
    public static string Path_(params string[] parts) => Path.Combine([Content, .. parts]);

    /// <summary>
    /// Searches subfolders too. A missing folder gives an empty list, and ordinal sorting makes the
    /// order the same whatever the file system or culture.
    /// </summary>
    public static IReadOnlyList<string> Files(string folder, string pattern) =>
        Directory.Exists(Path_(folder))
            ? Directory.GetFiles(Path_(folder), pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList()
            : [];

    public static IReadOnlyList<string> Sprites => Files("sprites", "*.png");

    public static IReadOnlyList<string> Clips => Files("audio", "*.*");

    public static string Name(string file) => Path.GetFileNameWithoutExtension(file);

    /// <summary>
    /// The direct parent folder's name: audio/sfx/a.ogg gives "sfx".
    /// </summary>
    public static string Group(string file) => Path.GetFileName(Path.GetDirectoryName(file)!);

    /// <summary>Sprite names to files; the names are unique, which another test checks.</summary>
    public static Dictionary<string, string> SpritesByName() =>
        Sprites.GroupBy(Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

    /// <summary>
    /// Grouping first means a repeated name does not throw; the first path in ordinal order is
    /// kept.
    /// </summary>
    public static Dictionary<string, string> ClipsByName() =>
        Clips.GroupBy(Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
}
