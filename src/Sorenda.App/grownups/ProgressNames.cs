using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// What the progress page calls the boards and their items, in the game's language: a letter
/// as its capital, a number as itself, an Arabic letter or word by its Latin transliteration,
/// a family member by the word of the clip table in the language chosen.
/// </summary>
internal static class ProgressNames
{
    /// <summary>The boards in the order the page offers them, with their titles.</summary>
    public static readonly IReadOnlyList<(string Board, string Indonesian, string English)> BoardTitles =
    [
        (Boards.ArabicLetters, "Hijaiyah", "Arabic letters"),
        (Boards.Numbers, "Angka", "Numbers"),
        (Boards.Letters, "Alfabet", "Alphabet"),
        (Boards.ArabicWords, "Kata Arab", "Arabic words"),
        (Boards.Family, "Keluarga", "Family"),
    ];

    /// <summary>A board's title in the game's language (its record name when the page does not know it).</summary>
    public static string Board(string board)
    {
        foreach (var (b, indonesian, english) in BoardTitles)
        {
            if (b == board)
            {
                return WorldText.Say(indonesian, english);
            }
        }

        return board == "kuis" ? WorldText.Say("Kuis", "Quiz") : board;
    }

    /// <summary>An item's name as a grown-up reads it.</summary>
    public static string Item(Game game, string board, BoardItem item)
    {
        var name = item.Name;
        switch (board)
        {
            case Boards.Letters when name.StartsWith("letter_", StringComparison.Ordinal):
                return name["letter_".Length..].ToUpperInvariant();
            case Boards.Numbers:
                return name;
            case Boards.ArabicLetters or Boards.ArabicWords:
                return game.ClipCatalog.Find(name)?.Transliteration ?? name;
        }

        var picture = item.Picture is { } p ? Path.GetFileNameWithoutExtension(p) : name;
        var language = WorldText.English ? Boards.English : Boards.Indonesian;
        foreach (var clip in game.ClipCatalog.Clips)
        {
            if (clip.Picture == picture && clip.Language == language && clip.Text.Length > 0)
            {
                return clip.Text;
            }
        }

        return name;
    }
}
