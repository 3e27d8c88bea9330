/*
 * Checks the figures and suggestions that ProgressRecord computes for a parent's view of a child's
 * learning. The constructor seeds the same history for every test, moving a hand-set clock forward
 * from 28 February to 14 March and writing sessions, hearings and quizzes through one feeder per
 * child. The tests then only query, apart from one that adds a third child with no history.
 * Expected numbers depend on that seed, so changing a line in the constructor usually means
 * reworking several tests.
 */
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The progress page's figures for a record seeded by hand: two children, sessions over more than
/// two weeks, quizzes, items heard. Each expected figure is worked out from the rows written here.
/// </summary>
public sealed class ProgressQueryTests : IDisposable
{
    /// <summary>
    /// The default span of fourteen days ending here starts on 1 March.
    /// </summary>
    private static readonly DateOnly LastDay = new(2026, 3, 14);

    /// <summary>
    /// The order of items matters, as it is the order expected in the heard lists and the
    /// suggestions. Ana never hears letter_c, letter_d, 2 or ayah.
    /// </summary>
    private static readonly BoardItems LettersBoard = new(Boards.Letters, [Item("letter_a"), Item("letter_b"), Item("letter_c"), Item("letter_d")]);
    private static readonly BoardItems NumbersBoard = new(Boards.Numbers, [Item("1"), Item("2")]);
    private static readonly BoardItems FamilyBoard = new(Boards.Family, [Item("ayah")]);
    private static readonly BoardItems[] AllBoards = [LettersBoard, NumbersBoard, FamilyBoard];

    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-progress-queries-").FullName;
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 2, 28, 8, 0, 0, TimeSpan.FromHours(7)));
    private readonly ProgressRecord _record;
    private readonly int _ana;
    private readonly int _budi;

    public ProgressQueryTests()
    {
        _record = ProgressRecord.Open(_dir, _clock);
        _ana = _record.DefaultProfile().Id;
        _budi = _record.CreateProfile("gajah", "Budi").Id;
        var ana = new RecordFeeder(_record, _clock, _ana);
        var budi = new RecordFeeder(_record, _clock, _budi);

        // 28 February: before the 14 days that end on 14 March.
        ana.Session(20);
        OnDay(1, 8);
        ana.Session(10, during: () =>
        {
            ana.Heard(Boards.Letters, "letter_a", times: 3);
            ana.Heard(Boards.Numbers, "1", times: 2, language: "en");
        });

        // Twelve quizzes on 1 March, a minute apart: stars 1, 2, 3, 1, 2, 3, ...; right answers 1 to 12.
        for (var q = 1; q <= 12; q++)
        {
            // Moving the clock gives every quiz its own time, so their order is certain. These
            // minutes fall outside a session and do not count as playing time, which is why 1
            // March is expected to show 10.
            _clock.Advance(TimeSpan.FromMinutes(1));
            // Wrong taps are listed by question. Question 1 gets 2 in the first quiz and 1 in the
            // second, 3 in all over twelve quizzes. Question 3 appears only in the second quiz and
            // gets 4. Question 2 is never missed.
            ana.Quiz(right: q, wrong: 12 - q, stars: ((q - 1) % 3) + 1, wrongTaps: q switch { 1 => [2, 0], 2 => [1, 0, 4], _ => [0] });
        }

        OnDay(13, 9);
        ana.Session(5, during: () => ana.Heard(Boards.Letters, "letter_b"));
        // A second session on the same day, so 13 March must add up to 5 + 7 = 12 minutes.
        ana.Session(7);

        // Budi plays on the last day only, and hears a letter Ana never did.
        OnDay(14, 10);
        budi.Session(30, "belajar alfabet", () => budi.Heard(Boards.Letters, "letter_c", times: 5));
        // Ana also plays on Budi's day, so mixing up the children would show as 33 minutes.
        ana.Session(3);
    }

    public void Dispose()
    {
        _record.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Minutes_per_day_cover_the_fourteen_days_up_to_the_last_with_days_off_at_zero_and_the_other_child_apart()
    {
        var minutes = _record.MinutesPerDay(_ana, LastDay);

        Assert.Equal(Enumerable.Range(1, 14).Select(d => new DateOnly(2026, 3, d)), minutes.Select(m => m.Day));
        // The index is the day of the month less one. The 20 minutes of 28 February must not
        // appear anywhere.
        var expected = new double[14];
        (expected[0], expected[12], expected[13]) = (10, 12, 3);
        Assert.Equal(expected, minutes.Select(m => Math.Round(m.Minutes, 6)));
        Assert.Equal(30, _record.MinutesPerDay(_budi, LastDay).Single(m => m.Day == LastDay).Minutes, 6);
        Assert.Equal(30, _record.MinutesPerDay(_budi, LastDay).Sum(m => m.Minutes), 6);
    }

    [Fact]
    public void The_last_ten_quizzes_come_oldest_first_with_their_stars_and_right_answers()
    {
        var quizzes = _record.LastQuizzes(_ana);

        // Of twelve quizzes the first two drop out, leaving those with 3 to 12 right answers. The
        // stars therefore start at quiz 3, where ((3 - 1) % 3) + 1 = 3.
        Assert.Equal(Enumerable.Range(3, 10), quizzes.Select(q => q.Right));
        Assert.Equal([3, 1, 2, 3, 1, 2, 3, 1, 2, 3], quizzes.Select(q => q.Stars));
        Assert.Equal(quizzes.Select(q => q.At).Order(), quizzes.Select(q => q.At));
        Assert.All(quizzes, q => Assert.Equal(12, q.Right + q.Wrong));
        Assert.Empty(_record.LastQuizzes(_budi));
    }

    [Fact]
    public void Each_board_lists_its_items_in_content_order_with_how_often_each_was_heard()
    {
        var heard = _record.HeardPerBoard(_ana, AllBoards);

        // A board on which nothing was heard is still listed.
        Assert.Equal([Boards.Letters, Boards.Numbers, Boards.Family], heard.Select(b => b.Board));
        Assert.Equal([("letter_a", 3), ("letter_b", 1), ("letter_c", 0), ("letter_d", 0)], heard[0].Items.Select(i => (i.Item.Name, i.Times)));
        // The two hearings of 1 were in English and count like the others.
        Assert.Equal([("1", 2), ("2", 0)], heard[1].Items.Select(i => (i.Item.Name, i.Times)));
        // HeardItems counts different items, here letter_a and letter_b, not the four hearings.
        Assert.Equal(2, heard[0].HeardItems);
        Assert.Equal([0, 0, 5, 0], _record.HeardPerBoard(_budi, AllBoards)[0].Items.Select(i => i.Times));
    }

    [Fact]
    public void The_questions_missed_most_come_first_and_questions_never_missed_are_left_out()
    {
        // The last two numbers are the wrong taps and the times the question was asked. Question 3
        // leads with 4 taps from one asking, ahead of question 1 with 3 from twelve.
        Assert.Equal([new MissedQuestion("kuis", 3, "a", 4, 1), new MissedQuestion("kuis", 1, "a", 3, 12)], _record.MissedQuestions(_ana));
        Assert.Equal([new MissedQuestion("kuis", 3, "a", 4, 1)], _record.MissedQuestions(_ana, count: 1));
        Assert.Empty(_record.MissedQuestions(_budi));
    }

    [Fact]
    public void Try_together_takes_an_unheard_item_from_each_board_in_turn_then_the_questions_missed_most()
    {
        // Without a count three suggestions come back, here the first unheard item of each board.
        Assert.Equal(
            [(TryReason.NotHeard, "letter_c"), (TryReason.NotHeard, "2"), (TryReason.NotHeard, "ayah")],
            _record.TryTogether(_ana, AllBoards).Select(t => (t.Reason, t.Item!.Name)));

        // In the second round only the letters board has an unheard item left, letter_d. The fifth
        // place then goes to the question missed most.
        var five = _record.TryTogether(_ana, AllBoards, count: 5);
        Assert.Equal((TryReason.NotHeard, Boards.Letters, "letter_d"), (five[3].Reason, five[3].Board, five[3].Item!.Name));
        Assert.Equal((TryReason.MissedInQuiz, "kuis", 3), (five[4].Reason, five[4].Board, five[4].Question!.Question));
    }

    [Fact]
    public void With_every_item_heard_try_together_falls_back_to_the_missed_questions_and_then_the_items_heard_least()
    {
        // Ana has heard both of these letters, so no unheard item is left to suggest. The two
        // missed questions fill two places, and letter_b, heard once against three times for
        // letter_a, takes the third.
        var heardBoard = new BoardItems(Boards.Letters, [Item("letter_a"), Item("letter_b")]);

        var tries = _record.TryTogether(_ana, [heardBoard]);

        Assert.Equal([TryReason.MissedInQuiz, TryReason.MissedInQuiz, TryReason.HeardLeast], tries.Select(t => t.Reason));
        Assert.Equal("letter_b", tries[2].Item!.Name);
        // Equality is by value, so a new item with the same name and picture path matches the one
        // on the board.
        Assert.Equal(Item("letter_b"), tries[2].Item);
    }

    [Fact]
    public void A_child_with_no_record_gets_empty_figures_and_every_item_to_try()
    {
        var carla = _record.CreateProfile("kelinci", null).Id;

        // A child without sessions still gets a row for every day, at zero minutes.
        Assert.All(_record.MinutesPerDay(carla, LastDay), m => Assert.Equal(0, m.Minutes));
        Assert.Empty(_record.LastQuizzes(carla));
        Assert.All(_record.HeardPerBoard(carla, AllBoards).SelectMany(b => b.Items), i => Assert.Equal(0, i.Times));
        // With nothing heard, the first item of each board is suggested.
        Assert.Equal(["letter_a", "1", "ayah"], _record.TryTogether(carla, AllBoards).Select(t => t.Item!.Name));
    }

    private static BoardItem Item(string name) => new(name, $"sprites/test/{name}.png");

    /// <summary>Sets the clock to a local hour of a day in March 2026.</summary>
    private void OnDay(int day, int hour) => _clock.UtcNow = new DateTimeOffset(2026, 3, day, hour, 0, 0, TimeSpan.FromHours(7));
}
