namespace Sorenda.Host;

/// <summary>What a record of play tells.</summary>
public enum PlayEventKind : byte
{
    /// <summary>A child started playing (<see cref="PlayEvent.Profile"/>, <see cref="PlayEvent.At"/>).</summary>
    SessionStarted,

    /// <summary>
    /// The session goes on: <see cref="PlayEvent.Shown"/> and <see cref="PlayEvent.Focused"/>
    /// seconds so far, and <see cref="PlayEvent.Lasted"/> seconds of the current scene.
    /// </summary>
    SessionGoesOn,

    /// <summary>The session ended; the same figures as <see cref="SessionGoesOn"/>, final.</summary>
    SessionEnded,

    /// <summary>A scene was entered (<see cref="PlayEvent.Scene"/>); <see cref="PlayEvent.Lasted"/> is how long the one before lasted.</summary>
    SceneEntered,

    /// <summary>An item's name was spoken: <see cref="PlayEvent.Name"/> the board, <see cref="PlayEvent.Item"/> the item.</summary>
    ItemHeard,

    /// <summary>
    /// A counting, addition or subtraction run played to its end: <see cref="PlayEvent.Name"/> the
    /// game, <see cref="PlayEvent.First"/>, <see cref="PlayEvent.Second"/> and
    /// <see cref="PlayEvent.Third"/> its numbers (first group, second group, result).
    /// </summary>
    RunFinished,

    /// <summary>
    /// A quiz was finished: <see cref="PlayEvent.First"/> questions, <see cref="PlayEvent.Second"/>
    /// right, <see cref="PlayEvent.Third"/> wrong, <see cref="PlayEvent.Fourth"/> stars. Its
    /// questions follow as <see cref="QuizQuestion"/> records.
    /// </summary>
    QuizFinished,

    /// <summary>
    /// A question of the quiz just finished: <see cref="PlayEvent.First"/> its place in the quiz
    /// (1-based), <see cref="PlayEvent.Second"/> the question's number, <see cref="PlayEvent.Third"/>
    /// the wrong taps before the right one, <see cref="PlayEvent.Item"/> the right answer.
    /// </summary>
    QuizQuestion,

    /// <summary>The rest screen of the play-time limit was reached.</summary>
    RestReached,
}

/// <summary>
/// One record of play, queued on the game thread and written later. It holds plain values and
/// references to strings the game already holds (scene, object and clip names), so making one
/// allocates nothing. Which fields are used depends on <see cref="Kind"/>.
/// </summary>
public readonly record struct PlayEvent
{
    /// <summary>What it tells.</summary>
    public PlayEventKind Kind { get; init; }

    /// <summary>The child's profile.</summary>
    public int Profile { get; init; }

    /// <summary>When, in the computer's local time (with its offset from UTC).</summary>
    public DateTimeOffset At { get; init; }

    /// <summary>The scene it happened in.</summary>
    public string? Scene { get; init; }

    /// <summary>The board or game.</summary>
    public string? Name { get; init; }

    /// <summary>The item heard, or the animal counted, or a question's right answer.</summary>
    public string? Item { get; init; }

    /// <summary>The language spoken: "id", "en", "ar", or "id+en" for both one after the other.</summary>
    public string? Language { get; init; }

    /// <summary>First number (see <see cref="PlayEventKind"/>).</summary>
    public int First { get; init; }

    /// <summary>Second number.</summary>
    public int Second { get; init; }

    /// <summary>Third number.</summary>
    public int Third { get; init; }

    /// <summary>Fourth number.</summary>
    public int Fourth { get; init; }

    /// <summary>Seconds the game was shown (not minimised) this session.</summary>
    public double Shown { get; init; }

    /// <summary>Seconds the game was shown and had the focus this session: the time played.</summary>
    public double Focused { get; init; }

    /// <summary>Seconds spent in a scene.</summary>
    public double Lasted { get; init; }
}
