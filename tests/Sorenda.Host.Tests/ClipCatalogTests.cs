/*
 * Checks how the catalogue of spoken clips is loaded, looked up and refused. One test reads the
 * repository's real content, so editing that table can change what it must expect; the others
 * write small tables into a temporary folder. ClipCatalog.Load throws on a damaged table, while a
 * Game catches that, logs it and carries on with an empty catalogue.
 */
using Sorenda.Host;

namespace Sorenda.Host.Tests;

/// <summary>The table of spoken clips: what each clip says, in which language, with which picture.</summary>
public sealed class ClipCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose removes it
    /// afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-catalog-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Climbs from the test binaries' folder until it finds the solution file, so it works for any
    /// build output depth inside the repository and throws outside it.
    /// </summary>
    private static string RepoContent
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Sorenda.sln")))
                {
                    return Path.Combine(d.FullName, "content");
                }
            }

            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    [Fact]
    public void The_games_table_gives_each_spoken_clip_its_group_language_words_and_picture()
    {
        var catalog = ClipCatalog.Load(RepoContent);
        Assert.Equal(["arabic_letters", "numbers", "alphabet", "arabic_words", "family", "praise", "narration", "words", "grownups"], catalog.Groups.Select(g => g.Name));
        Assert.Equal(new ClipGroup("arabic_letters", "Huruf hijaiyah", "Arabic letters"), catalog.Groups[0]);
        var kitab = catalog.Find("ar_kitab")!;
        // The entry's own Parts goes into the expected value, so the comparison does not hinge on
        // how two lists compare; the next line checks its content.
        Assert.Equal(new ClipInfo("ar_kitab", "arabic_words", "audio/arabic_words/ar_kitab.ogg", "ar", "كِتَاب", "kitāb", "kata_kitab", "sprites/arabic_words/kata_kitab.png", kitab.Parts), kitab);
        Assert.Empty(kitab.Parts);
        Assert.Equal(("satu", "1"), (catalog.Find("id_1")!.Text, catalog.Find("id_1")!.Picture));
        var both = catalog.Find("nama_kakek")!;
        // A clip that speaks two languages joins their codes with a plus sign, and Parts holds the
        // words of each in order.
        Assert.Equal(("id+en", "kakek"), (both.Language, both.Picture));
        Assert.Equal([new ClipPart("id", "Kakek"), new ClipPart("en", "Grandfather")], both.Parts);
        Assert.Null(catalog.Find("id_praise_1")!.Picture);
        Assert.Null(catalog.Find("click"));
        Assert.Equal(26 * 2, catalog.InGroup("alphabet").Count());
    }

    /// <summary>
    /// A missing table is normal and gives no clips. A clip without its group is an error whose
    /// message leads to the exact field.
    /// </summary>
    [Fact]
    public void Content_without_a_table_has_an_empty_catalogue_and_a_damaged_table_is_refused_with_its_fault()
    {
        Assert.Empty(ClipCatalog.Load(_dir).Clips);
        File.WriteAllText(Path.Combine(_dir, ClipCatalog.FileName), """{"groups": [], "clips": [{"name": "id_1"}]}""");
        var e = Assert.Throws<InvalidDataException>(() => ClipCatalog.Load(_dir));
        Assert.Equal("clips.json: field \"clips[0].group\": expected text", e.Message);
    }

    [Fact]
    public void A_game_whose_table_cannot_be_read_logs_it_once_and_goes_on_with_an_empty_catalogue()
    {
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{"scenes": []}""");
        File.WriteAllText(Path.Combine(_dir, ClipCatalog.FileName), "{ not json");
        var log = new List<string>();
        var game = new Game(new GameSetup { ContentRoot = _dir, Seed = 1 });
        // Has to come before the first use of ClipCatalog, since reading the property is what
        // loads the table and logs the failure.
        game.Observe(new LogObserver(log));
        Assert.Empty(game.ClipCatalog.Clips);
        // The empty catalogue is kept after the failure, so later reads neither try the file again
        // nor add a second log line.
        Assert.Same(game.ClipCatalog, game.ClipCatalog);
        Assert.StartsWith("The table of spoken clips cannot be read: clips.json: not valid JSON", Assert.Single(log), StringComparison.Ordinal);
    }

    private sealed class LogObserver(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
