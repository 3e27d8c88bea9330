namespace Sorenda.Host;

/// <summary>A child's profile: its own record, an animal as its picture, and a name if the family gave one.</summary>
public sealed record ChildProfile(int Id, string Animal, string? Name, bool IsDefault);

/// <summary>The minutes played on one day (shown with the focus).</summary>
public readonly record struct DayMinutes(DateOnly Day, double Minutes);

/// <summary>A finished quiz as its result screen showed it.</summary>
public sealed record QuizSummary(DateTimeOffset At, string Scene, int Questions, int Right, int Wrong, int Stars);

/// <summary>An item of a board, with the picture that shows it (a sprite path below content/), if it has one.</summary>
public sealed record BoardItem(string Name, string? Picture);

/// <summary>A board and its items, in the order the content holds them.</summary>
public sealed record BoardItems(string Board, IReadOnlyList<BoardItem> Items);

/// <summary>How often an item was heard.</summary>
public sealed record ItemHeard(BoardItem Item, int Times);

/// <summary>A board's items, each with how often it was heard (0: never).</summary>
public sealed record BoardHeard(string Board, IReadOnlyList<ItemHeard> Items)
{
    /// <summary>How many of its items were heard at least once.</summary>
    public int HeardItems => Items.Count(i => i.Times > 0);
}

/// <summary>A quiz question with the wrong taps made on it over all the quizzes played.</summary>
public sealed record MissedQuestion(string Scene, int Question, string Answer, int WrongTaps, int TimesAsked);

/// <summary>Why an item is suggested to try together.</summary>
public enum TryReason
{
    /// <summary>Its board has it, and it was never heard.</summary>
    NotHeard,

    /// <summary>A quiz question that was missed often.</summary>
    MissedInQuiz,

    /// <summary>Heard least often (everything has been heard, nothing missed).</summary>
    HeardLeast,
}

/// <summary>
/// Something to try together: a board's item (<see cref="Board"/>, <see cref="Item"/>), or a quiz
/// question (<see cref="Question"/>, with <see cref="Board"/> the quiz's scene).
/// </summary>
public sealed record TryItem(TryReason Reason, string Board, BoardItem? Item, MissedQuestion? Question);

/// <summary>What an export wrote.</summary>
public sealed record ExportResult(string Folder, IReadOnlyList<string> Files, int Rows);

/// <summary>A profile cannot be made, changed or removed as asked.</summary>
public sealed class ProfileException(string message) : Exception(message);

/// <summary>
/// The record as the grown-ups' corner reads and manages it: the figures of its progress page,
/// the profiles, export and forgetting. Called on the game thread while the corner is open; each
/// call first writes what is still queued, so it sees every record made before it.
/// </summary>
public interface IProgressBook
{
    /// <summary>Most profiles a family can have.</summary>
    const int MaxProfiles = 4;

    /// <summary>The profiles, the default one first, then in the order they were made.</summary>
    IReadOnlyList<ChildProfile> Profiles();

    /// <summary>The profile that plays when nobody chose one.</summary>
    ChildProfile DefaultProfile();

    /// <summary>Makes a profile; <see cref="ProfileException"/> when there are <see cref="MaxProfiles"/> already or the animal or name is unusable.</summary>
    ChildProfile CreateProfile(string animal, string? name);

    /// <summary>Gives a profile another animal and name (null: none).</summary>
    ChildProfile ChangeProfile(int id, string animal, string? name);

    /// <summary>Removes a profile and every record of it; the last profile cannot be removed.</summary>
    void RemoveProfile(int id);

    /// <summary>Minutes played on each of the <paramref name="days"/> days up to <paramref name="lastDay"/>, oldest first, days without play at 0.</summary>
    IReadOnlyList<DayMinutes> MinutesPerDay(int profile, DateOnly lastDay, int days = 14);

    /// <summary>The last <paramref name="count"/> quizzes, oldest first.</summary>
    IReadOnlyList<QuizSummary> LastQuizzes(int profile, int count = 10);

    /// <summary>For each board, each of its items with how often it was heard.</summary>
    IReadOnlyList<BoardHeard> HeardPerBoard(int profile, IReadOnlyList<BoardItems> boards);

    /// <summary>The quiz questions with the most wrong taps (only those with any), most first.</summary>
    IReadOnlyList<MissedQuestion> MissedQuestions(int profile, int count = 5);

    /// <summary>
    /// Up to <paramref name="count"/> things to try together: items never heard, taken from each
    /// board in turn; then the quiz questions missed most; then the items heard least.
    /// </summary>
    IReadOnlyList<TryItem> TryTogether(int profile, IReadOnlyList<BoardItems> boards, int count = 3);

    /// <summary>
    /// The folder the grown-ups' corner exports into (the user's documents folder, unless the run
    /// names another), or null where the game may write none (a headless run not told where).
    /// </summary>
    string? ExportFolder { get; }

    /// <summary>
    /// Writes one CSV file per table into <paramref name="folder"/> (made if missing): every
    /// profile's records, or only <paramref name="profile"/>'s.
    /// </summary>
    ExportResult Export(string folder, int? profile = null);

    /// <summary>Deletes every record of a profile; the profile itself stays.</summary>
    void Forget(int profile);
}
