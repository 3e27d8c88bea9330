using System.Runtime.InteropServices;

namespace Sorenda.Desktop.Voices;

/// <summary>
/// The user's documents folder, where an export made in the game goes so that a grown-up finds
/// it: on Linux and the BSDs the desktop's own documents folder (XDG_DOCUMENTS_DIR of
/// user-dirs.dirs, as xdg-user-dir reads it), else ~/Documents; the platform's Documents elsewhere.
/// </summary>
internal static class DocumentsFolder
{
    /// <summary>The desktop's table of the user's folders, below the configuration folder.</summary>
    public const string UserDirsFile = "user-dirs.dirs";

    /// <summary>The documents folder for this environment.</summary>
    public static string Find(Func<string, string?> env, OSPlatform os)
    {
        if (os == OSPlatform.Windows || os == OSPlatform.OSX)
        {
            var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
            if (!string.IsNullOrEmpty(documents))
            {
                return documents;
            }
        }

        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        var fallback = Path.Combine(home, "Documents");
        if (os == OSPlatform.Windows || os == OSPlatform.OSX)
        {
            return fallback;
        }

        var xdg = env("XDG_CONFIG_HOME");
        var config = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        string? value = env("XDG_DOCUMENTS_DIR");
        try
        {
            var table = Path.Combine(config, UserDirsFile);
            if (File.Exists(table) && new FileInfo(table).Length < 64 << 10)
            {
                value = FromTable(File.ReadAllLines(table)) ?? value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return Expand(value, home) ?? fallback;
    }

    /// <summary>The value of XDG_DOCUMENTS_DIR in the lines of user-dirs.dirs (shell assignments), or null.</summary>
    public static string? FromTable(IEnumerable<string> lines)
    {
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            const string key = "XDG_DOCUMENTS_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal))
            {
                continue;
            }

            var v = line[key.Length..].Trim();
            if (v.Length >= 2 && v[0] == '"' && ClosingQuote(v) is var end and > 0)
            {
                v = v[1..end];
            }

            // The last assignment wins, as when the shell reads the file.
            found = v.Replace("\\\"", "\"", StringComparison.Ordinal);
        }

        return found;
    }

    /// <summary>The quote that ends a value begun by one (a quote escaped by a backslash does not), or -1.</summary>
    private static int ClosingQuote(string v)
    {
        for (var i = 1; i < v.Length; i++)
        {
            if (v[i] == '\\')
            {
                i++;
            }
            else if (v[i] == '"')
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>"$HOME/..." made absolute; any other value must be an absolute path (null otherwise).</summary>
    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        foreach (var h in new[] { "$HOME", "${HOME}" })
        {
            if (value == h)
            {
                return home;
            }

            if (value.StartsWith(h + "/", StringComparison.Ordinal))
            {
                return Path.Combine(home, value[(h.Length + 1)..]);
            }
        }

        return Path.IsPathRooted(value) ? value : null;
    }
}
