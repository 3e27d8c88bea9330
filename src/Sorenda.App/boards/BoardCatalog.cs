using Sorenda.Host;

namespace Sorenda.App;

/// <summary>A board whose items the record counts: it names its board and lists its items from its configured fields.</summary>
internal interface IHeardBoard
{
    /// <summary>The board's name in the record (one of <see cref="Boards"/>).</summary>
    string Board { get; }

    /// <summary>Adds the board's items, in order, to <paramref name="items"/>, reading only its fields and its scene as loaded.</summary>
    void ListItems(Scene scene, List<BoardItem> items);
}

/// <summary>The names of the boards in the record of play, and the language each spoken clip is in.</summary>
public static class Boards
{
    /// <summary>The Arabic letters.</summary>
    public const string ArabicLetters = "arabic-letters";

    /// <summary>The numbers.</summary>
    public const string Numbers = "numbers";

    /// <summary>The Latin letters.</summary>
    public const string Letters = "letters";

    /// <summary>The Arabic words of the picture book.</summary>
    public const string ArabicWords = "arabic-words";

    /// <summary>The family members.</summary>
    public const string Family = "family";

    /// <summary>Indonesian.</summary>
    public const string Indonesian = "id";

    /// <summary>English.</summary>
    public const string English = "en";

    /// <summary>Arabic.</summary>
    public const string Arabic = "ar";

    /// <summary>The Indonesian word and then the English one.</summary>
    public const string IndonesianThenEnglish = "id+en";

    /// <summary>
    /// The language a clip speaks, by its name's prefix ("id_", "en_", "ar_"), else
    /// <paramref name="otherwise"/> (the Arabic letters' clips carry the letter's name alone).
    /// </summary>
    public static string LanguageOf(AudioClip? clip, string otherwise)
    {
        var name = clip?.Name;
        if (name is null)
        {
            return otherwise;
        }

        return name.StartsWith("id_", StringComparison.Ordinal) ? Indonesian
            : name.StartsWith("en_", StringComparison.Ordinal) ? English
            : name.StartsWith("ar_", StringComparison.Ordinal) ? Arabic
            : otherwise;
    }

    /// <summary>The language of the game's language value: Indonesian for exactly "Indonesia", else English.</summary>
    public static string OfLanguageValue(string language) => language == "Indonesia" ? Indonesian : English;
}

/// <summary>
/// Every board's items as the content holds them, for the progress page: the scenes of the build
/// are read (not started), and each board lists its items; a board in several scenes (the
/// numbers 1 to 10 and 1 to 20) lists each item once, in the order first met.
/// </summary>
public static class BoardCatalog
{
    /// <summary>The boards of the game's build, in the order of its scenes.</summary>
    public static IReadOnlyList<BoardItems> Read(Game game)
    {
        var boards = new List<(string Board, List<BoardItem> Items, HashSet<string> Names)>();
        var listed = new List<BoardItem>();
        foreach (var (name, _) in game.Build.Scenes)
        {
            Scene scene;
            try
            {
                scene = game.ReadScene(name);
            }
            catch (SceneLoadException)
            {
                // A scene that cannot be loaded cannot be played either: it has nothing heard.
                continue;
            }

            foreach (var o in scene.AllObjects)
            {
                foreach (var c in o.Components)
                {
                    if (c is not IHeardBoard board)
                    {
                        continue;
                    }

                    var entry = boards.FindIndex(b => b.Board == board.Board);
                    if (entry < 0)
                    {
                        boards.Add((board.Board, new List<BoardItem>(), new HashSet<string>(StringComparer.Ordinal)));
                        entry = boards.Count - 1;
                    }

                    listed.Clear();
                    board.ListItems(scene, listed);
                    foreach (var item in listed)
                    {
                        if (boards[entry].Names.Add(item.Name))
                        {
                            boards[entry].Items.Add(item);
                        }
                    }
                }
            }
        }

        return boards.Select(b => new BoardItems(b.Board, b.Items)).ToList();
    }

    /// <summary>An item named as its picture object is, with that object's sprite if the scene has one.</summary>
    internal static BoardItem Item(Scene scene, string name) => new(name, scene.FindAny(name)?.Renderer?.Sprite?.Path);
}
