using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The quiz result screen. For now it holds the score hand-off that the quiz writes and the
/// replay button of <see cref="ButtonClick"/> reads; the screen itself comes with the quiz.
/// </summary>
public sealed class Scoreboard : Component, IContentNeeds
{
    /// <summary>Correct answers of the last quiz.</summary>
    public static int scoreBenar;

    /// <summary>Wrong answers of the last quiz.</summary>
    public static int scoreSalah;

    /// <summary>Number of questions of the last quiz.</summary>
    public static int totalSoal;

    /// <summary>The scene of the last quiz, loaded again by the replay button; empty before any quiz has ended.</summary>
    public static string previousScene = string.Empty;

    /// <summary>Needs nothing from its scene yet: it only holds the score hand-off.</summary>
    public void CheckNeeds(ContentNeeds needs)
    {
    }
}
