/*
 * Runs DocumentsFolder.Find against a throwaway home, so the machine's own settings don't decide
 * the result. The private Find helper writes the table if one is given, answers variable lookups
 * from a dictionary and passes Linux as the platform. xUnit builds a new instance for each case,
 * so every case gets its own directory, which Dispose deletes.
 */
using System.Runtime.InteropServices;
using Sorenda.Desktop.Voices;

namespace Sorenda.Desktop.Tests;

/// <summary>The documents folder the progress page saves into by default, as the desktop names it on Linux.</summary>
public sealed class DocumentsFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-documents-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Home => Path.Combine(_dir, "home");

    /// <summary>
    /// A null table leaves the config folder without the file, while an empty string writes an
    /// empty file.
    /// </summary>
    private string Find(string? table, string? environment = null, string? configHome = null)
    {
        var config = configHome ?? Path.Combine(Home, ".config");
        Directory.CreateDirectory(config);
        if (table is not null)
        {
            File.WriteAllText(Path.Combine(config, DocumentsFolder.UserDirsFile), table);
        }

        // XDG_CONFIG_HOME stays null unless configHome is given, so Find has to reach .config
        // through HOME by itself.
        var env = new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_CONFIG_HOME"] = configHome, ["XDG_DOCUMENTS_DIR"] = environment };
        return DocumentsFolder.Find(k => env.GetValueOrDefault(k), OSPlatform.Linux);
    }

    /// <summary>
    /// Of two entries the last wins (B), and a relative path such as Dokumen gives way to
    /// Documents.
    /// </summary>
    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Dokumen\"\n", "Dokumen")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_DOCUMENTS_DIR=\"${HOME}/Berkas saya\"\n", "Berkas saya")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/A\"\nXDG_DOCUMENTS_DIR=\"$HOME/B\"\n", "B")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME\"\n", "")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Ana \\\"Nana\\\" docs\"\n", "Ana \"Nana\" docs")]
    [InlineData("XDG_DOCUMENTS_DIR=\"Dokumen\"\n", "Documents")]
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/Unduhan\"\n", "Documents")]
    [InlineData("", "Documents")]
    public void The_table_of_the_users_folders_names_it_relative_to_home(string table, string below) =>
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.Combine(Home, below)), Path.TrimEndingDirectorySeparator(Find(table)));

    [Fact]
    public void A_full_path_in_the_table_is_taken_as_it_is_and_the_table_is_read_below_XDG_CONFIG_HOME()
    {
        // Lies outside Home, so a lookup that ignored XDG_CONFIG_HOME would miss the table.
        var elsewhere = Path.Combine(_dir, "config");
        Assert.Equal("/media/data/docs", Find("XDG_DOCUMENTS_DIR=\"/media/data/docs\"\n", configHome: elsewhere));
    }

    [Fact]
    public void Without_a_table_the_environment_names_it_and_without_either_it_is_Documents_in_home()
    {
        Assert.Equal("/srv/docs", Find(null, environment: "/srv/docs"));
        Assert.Equal(Path.Combine(Home, "Documents"), Find(null));
    }
}
