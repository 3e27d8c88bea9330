namespace Sorenda.ContentBuilder.Scenes;

/// <summary>
/// The scenes with repeated objects (boards, books, quiz, the games' pages), generated from the
/// data tables that pair pictures with clips; the menus are hand-written. Each subsystem adds its
/// scenes through its own file (a static method returning its <see cref="GeneratedScene"/>s).
/// </summary>
internal static class GeneratedScenes
{
    /// <summary>Every generated scene, in a fixed order.</summary>
    public static IEnumerable<GeneratedScene> All()
    {
        // Each subsystem's scenes; keep one line per subsystem.
        return
        [
            .. BoardScenes.All(),
            .. GameScenes.All(),
            .. QuizScenes.All(),
            .. GrownUpsScenes.All(),
        ];
    }

    /// <summary>Writes every generated scene into content/scenes; returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string root)
    {
        var written = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in All())
        {
            if (!seen.Add(scene.File))
            {
                throw new BuildException($"two generated scenes write {scene.File}");
            }

            var path = Path.Combine(root, "content", "scenes", scene.File);
            File.WriteAllText(path, SceneWriter.Write(scene));
            written.Add("content/scenes/" + scene.File);
        }

        return written;
    }

    /// <summary>Generated scenes whose committed file differs from what the tables give (empty when up to date).</summary>
    public static IReadOnlyList<string> Stale(string root)
    {
        var stale = new List<string>();
        foreach (var scene in All())
        {
            var path = Path.Combine(root, "content", "scenes", scene.File);
            if (!File.Exists(path) || File.ReadAllText(path) != SceneWriter.Write(scene))
            {
                stale.Add("content/scenes/" + scene.File);
            }
        }

        return stale;
    }
}
