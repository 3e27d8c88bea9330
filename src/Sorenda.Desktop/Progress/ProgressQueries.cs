/*
 * Reads the figures of the progress page from the record and builds the SQL commands that the
 * profile code and the checkpoint use too. A query binds the profile's id, runs on the caller's
 * open connection and copies its rows into a list or dictionary before the reader closes.
 * TryTogether builds on HeardPerBoard and MissedQuestions, and HeardPerBoard on HeardTimes.
 * Nothing is kept between calls and no lock is taken here: ProgressRecord calls these methods
 * under its gate, after writing the waiting records, so that the figures include them.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sorenda.Host;

namespace Sorenda.Desktop.Progress;

/// <summary>The figures of the progress page, read from the record for one profile.</summary>
internal static class ProgressQueries
{
    /// <summary>Minutes played (shown with the focus) on each day from <paramref name="lastDay"/> - days + 1 to <paramref name="lastDay"/>, oldest first.</summary>
    public static IReadOnlyList<DayMinutes> MinutesPerDay(SqliteConnection connection, int profile, DateOnly lastDay, int days)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(days, 1);
        // Both ends count: 14 days ending on the 14th start on the 1st (14 + 1 - 14), and a single
        // day starts on lastDay itself.
        var first = lastDay.AddDays(1 - days);
        var seconds = new Dictionary<string, double>(StringComparer.Ordinal);
        // BETWEEN compares text, which works because yyyy-MM-dd sorts as the dates do. A session
        // keeps the day it started on, so one that runs past midnight counts wholly for the first
        // day.
        using (var command = Command(connection,
            "SELECT day, sum(seconds_focused) FROM sessions WHERE profile_id = $profile AND day BETWEEN $first AND $last GROUP BY day",
            ("$profile", profile), ("$first", DayText(first)), ("$last", DayText(lastDay))))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                seconds[reader.GetString(0)] = reader.GetDouble(1);
            }
        }

        var result = new List<DayMinutes>(days);
        // Walks the calendar, not the rows, so a day without a session still gets its entry, with
        // 0. A day with 90 seconds gives 1.5 minutes.
        for (var d = first; d <= lastDay; d = d.AddDays(1))
        {
            result.Add(new DayMinutes(d, seconds.TryGetValue(DayText(d), out var s) ? s / 60 : 0));
        }

        return result;
    }

    /// <summary>The last <paramref name="count"/> quizzes, oldest first.</summary>
    public static IReadOnlyList<QuizSummary> LastQuizzes(SqliteConnection connection, int profile, int count)
    {
        // Sorted newest first so that LIMIT keeps the latest; the stamps have a fixed width in
        // UTC, so their text order is their time order, and id settles equal stamps. SQLite takes
        // a negative LIMIT as no limit, hence the floor of 0.
        using var command = Command(connection,
            "SELECT at, scene, questions, right_answers, wrong_answers, stars FROM quizzes WHERE profile_id = $profile ORDER BY at DESC, id DESC LIMIT $count",
            ("$profile", profile), ("$count", Math.Max(0, count)));
        using var reader = command.ExecuteReader();
        var result = new List<QuizSummary>();
        while (reader.Read())
        {
            result.Add(new QuizSummary(ParseStamp(reader.GetString(0)), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5)));
        }

        // The query had to run newest first, and callers are promised oldest first.
        result.Reverse();
        return result;
    }

    /// <summary>Each board's items with how often each was heard; items the record has but the boards no longer list are left out.</summary>
    public static IReadOnlyList<BoardHeard> HeardPerBoard(SqliteConnection connection, int profile, IReadOnlyList<BoardItems> boards)
    {
        var times = HeardTimes(connection, profile);
        // The boards passed in lead, in their own order; the record only supplies counts, so an
        // item without rows shows 0.
        return boards.Select(b => new BoardHeard(b.Board, b.Items
            .Select(i => new ItemHeard(i, times.TryGetValue((b.Board, i.Name), out var n) ? n : 0))
            .ToList())).ToList();
    }

    /// <summary>The quiz questions with wrong taps, most first (then the most asked, then by scene and number).</summary>
    public static IReadOnlyList<MissedQuestion> MissedQuestions(SqliteConnection connection, int profile, int count)
    {
        // The join brings in the scene, which a question's own row does not hold. Rows of the same
        // scene, question and answer merge: asked in three quizzes with 2, 0 and 1 wrong taps, a
        // question has taps 3 and asked 3.
        using var command = Command(connection, """
            SELECT q.scene, qq.question, qq.answer, sum(qq.wrong_taps) AS taps, count(*) AS asked
            FROM quiz_questions qq JOIN quizzes q ON q.id = qq.quiz_id
            WHERE qq.profile_id = $profile
            GROUP BY q.scene, qq.question, qq.answer
            HAVING taps > 0
            ORDER BY taps DESC, asked DESC, q.scene, qq.question
            LIMIT $count
            """, ("$profile", profile), ("$count", Math.Max(0, count)));
        using var reader = command.ExecuteReader();
        var result = new List<MissedQuestion>();
        while (reader.Read())
        {
            result.Add(new MissedQuestion(reader.GetString(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4)));
        }

        return result;
    }

    /// <summary>
    /// Things to try together: items never heard, one board at a time in turn (the first unheard
    /// item of each board, then the second...), then the quiz questions missed most, then the
    /// items heard least.
    /// </summary>
    public static IReadOnlyList<TryItem> TryTogether(SqliteConnection connection, int profile, IReadOnlyList<BoardItems> boards, int count)
    {
        var result = new List<TryItem>();
        if (count <= 0)
        {
            return result;
        }

        var heard = HeardPerBoard(connection, profile, boards);
        // One queue for each board, in the order of heard, so the index b below names the same
        // board in both lists.
        var unheard = heard.Select(b => new Queue<ItemHeard>(b.Items.Where(i => i.Times == 0))).ToList();
        // With A1 and A2 unheard on one board, B1 on another and a count of 3, the turns give A1,
        // B1, A2. The test for a queue that still holds something ends the loop when fewer than
        // count items are unheard.
        while (result.Count < count && unheard.Any(q => q.Count > 0))
        {
            for (var b = 0; b < unheard.Count && result.Count < count; b++)
            {
                if (unheard[b].TryDequeue(out var item))
                {
                    result.Add(new TryItem(TryReason.NotHeard, heard[b].Board, item.Item, null));
                }
            }
        }

        if (result.Count < count)
        {
            // Asks only for the places still free, so the list cannot grow past count.
            foreach (var q in MissedQuestions(connection, profile, count - result.Count))
            {
                result.Add(new TryItem(TryReason.MissedInQuiz, q.Scene, null, q));
            }
        }

        if (result.Count < count)
        {
            var least = heard
                .SelectMany((b, order) => b.Items.Select((i, place) => (b.Board, i, order, place)))
                .OrderBy(x => x.i.Times).ThenBy(x => x.place).ThenBy(x => x.order)
                .Take(count - result.Count);
            foreach (var (board, item, _, _) in least)
            {
                result.Add(new TryItem(TryReason.HeardLeast, board, item.Item, null));
            }
        }

        return result;
    }

    /// <summary>The record's day text of a date.</summary>
    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// A stamp without an offset is read as UTC. Text that does not parse gives the default moment
    /// instead of throwing, so one bad stamp does not cost the whole list.
    /// </summary>
    private static DateTimeOffset ParseStamp(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at) ? at : default;

    /// <summary>
    /// Counts one for each row of items_heard. Pairs never heard are absent, not 0, and the key
    /// compares board and item exactly, letter case included.
    /// </summary>
    private static Dictionary<(string Board, string Item), int> HeardTimes(SqliteConnection connection, int profile)
    {
        using var command = Command(connection,
            "SELECT board, item, count(*) FROM items_heard WHERE profile_id = $profile GROUP BY board, item", ("$profile", profile));
        using var reader = command.ExecuteReader();
        var times = new Dictionary<(string, string), int>();
        while (reader.Read())
        {
            times[(reader.GetString(0), reader.GetString(1))] = reader.GetInt32(2);
        }

        return times;
    }

    /// <summary>A command with its parameters bound.</summary>
    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            // A null must go in as DBNull, because Microsoft.Data.Sqlite refuses to run a command
            // with a parameter whose value is not set. The caller disposes the command.
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }
}
