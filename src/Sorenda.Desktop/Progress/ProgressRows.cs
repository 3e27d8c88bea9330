/*
 * Writes play events to the record through SQL commands that are built once for a connection and
 * filled anew for each event. Write chooses the command by the event's kind, and Run sets its
 * values by position and executes it. Events must arrive in the order they happened, since the ids
 * of the latest session, visit and quiz are remembered here and later events attach to them.
 * ProgressRecord disposes an instance before it closes or recovers the database, and makes a new
 * one, with no ids, after a recovery.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sorenda.Host;

namespace Sorenda.Desktop.Progress;

/// <summary>
/// Turns records of play into rows, with commands prepared once per connection. A session's row
/// is made when it starts and its end and seconds are brought up to date once a second; a scene
/// visit's seconds likewise, so a killed game keeps all but its last second. Used on one thread
/// at a time, inside the caller's transaction.
/// </summary>
internal sealed class ProgressRows : IDisposable
{
    private readonly SqliteCommand _session;
    private readonly SqliteCommand _sessionFigures;
    private readonly SqliteCommand _visit;
    private readonly SqliteCommand _visitSeconds;
    private readonly SqliteCommand _heard;
    private readonly SqliteCommand _run;
    private readonly SqliteCommand _quiz;
    private readonly SqliteCommand _question;
    private readonly SqliteCommand _rest;
    /// <summary>
    /// Lets Write set the transaction and Dispose release the commands in one pass; a command left
    /// out of it would run without the batch's transaction.
    /// </summary>
    private readonly SqliteCommand[] _all;

    // The rows that the running figures update, and the quiz its questions belong to.
    private long? _sessionId;
    /// <summary>
    /// Null until a scene is entered. A new session clears it, so that its figures cannot land on a
    /// visit of the session before.
    /// </summary>
    private long? _visitId;
    /// <summary>
    /// Outlives the quiz's own event, because the questions come as separate events after it; the
    /// next quiz replaces it and a new session clears it.
    /// </summary>
    private long? _quizId;

    /// <summary>
    /// The names after each statement fix the order in which Write must pass the values. SQL itself
    /// binds by name, so a name may stand in a statement twice.
    /// </summary>
    public ProgressRows(SqliteConnection connection)
    {
        // The one $at fills both started_at and ended_at, so a session that gets no further event
        // has a length of zero.
        _session = Command(connection, "INSERT INTO sessions (profile_id, day, started_at, ended_at) VALUES ($profile, $day, $at, $at) RETURNING id",
            "$profile", "$day", "$at");
        // The figures replace what the row holds and are not added to it, so each event must carry
        // the session's totals so far.
        _sessionFigures = Command(connection, "UPDATE sessions SET ended_at = $at, seconds_shown = $shown, seconds_focused = $focused WHERE id = $id",
            "$at", "$shown", "$focused", "$id");
        _visit = Command(connection, "INSERT INTO scene_visits (profile_id, session_id, day, started_at, scene) VALUES ($profile, $session, $day, $at, $scene) RETURNING id",
            "$profile", "$session", "$day", "$at", "$scene");
        _visitSeconds = Command(connection, "UPDATE scene_visits SET seconds = $seconds WHERE id = $id", "$seconds", "$id");
        _heard = Command(connection, "INSERT INTO items_heard (profile_id, session_id, day, at, scene, board, item, language) VALUES ($profile, $session, $day, $at, $scene, $board, $item, $language)",
            "$profile", "$session", "$day", "$at", "$scene", "$board", "$item", "$language");
        _run = Command(connection, "INSERT INTO runs (profile_id, session_id, day, at, scene, game, language, first, second, result, item) VALUES ($profile, $session, $day, $at, $scene, $game, $language, $first, $second, $result, $item)",
            "$profile", "$session", "$day", "$at", "$scene", "$game", "$language", "$first", "$second", "$result", "$item");
        _quiz = Command(connection, "INSERT INTO quizzes (profile_id, session_id, day, at, scene, language, questions, right_answers, wrong_answers, stars) VALUES ($profile, $session, $day, $at, $scene, $language, $questions, $right, $wrong, $stars) RETURNING id",
            "$profile", "$session", "$day", "$at", "$scene", "$language", "$questions", "$right", "$wrong", "$stars");
        _question = Command(connection, "INSERT INTO quiz_questions (profile_id, quiz_id, position, question, answer, wrong_taps) VALUES ($profile, $quiz, $position, $question, $answer, $taps)",
            "$profile", "$quiz", "$position", "$question", "$answer", "$taps");
        _rest = Command(connection, "INSERT INTO rests (profile_id, session_id, day, at, scene) VALUES ($profile, $session, $day, $at, $scene)",
            "$profile", "$session", "$day", "$at", "$scene");
        _all = [_session, _sessionFigures, _visit, _visitSeconds, _heard, _run, _quiz, _question, _rest];
    }

    /// <summary>Time stamps in the record: UTC, to the millisecond, ISO 8601.</summary>
    public static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The local day of a moment, as the record's day columns hold it.</summary>
    public static string Day(DateTimeOffset at) => at.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Writes the rows of one record in <paramref name="transaction"/>.</summary>
    public void Write(in PlayEvent e, SqliteTransaction transaction)
    {
        // Microsoft.Data.Sqlite refuses a command whose transaction is not the one open on its
        // connection, and each batch opens a new one.
        foreach (var c in _all)
        {
            c.Transaction = transaction;
        }

        // The day follows the event's own offset while the stamp is turned into UTC: 00:30 on the
        // 2nd at +07:00 has the 2nd as its day and 17:30 on the 1st as its stamp.
        var day = Day(e.At);
        var at = Stamp(e.At);
        switch (e.Kind)
        {
            case PlayEventKind.SessionStarted:
                _sessionId = (long)Run(_session, true, e.Profile, day, at)!;
                _visitId = null;
                _quizId = null;
                break;
            case PlayEventKind.SessionGoesOn:
            case PlayEventKind.SessionEnded:
                // Without a session row, as after a recovery in mid-session, there is nothing to
                // bring up to date and the figures are dropped.
                if (_sessionId is { } session)
                {
                    Run(_sessionFigures, false, at, e.Shown, e.Focused, session);
                }

                UpdateVisit(e.Lasted);
                // The ids go only after the last figures are written. Events that come before the
                // next session starts are stored with a null session.
                if (e.Kind == PlayEventKind.SessionEnded)
                {
                    _sessionId = null;
                    _visitId = null;
                }

                break;
            case PlayEventKind.SceneEntered:
                // Must run before _visitId changes, since Lasted belongs to the scene being left:
                // entering B with Lasted 42 puts 42 seconds on A's row.
                UpdateVisit(e.Lasted);
                _visitId = (long)Run(_visit, true, e.Profile, _sessionId, day, at, e.Scene ?? string.Empty)!;
                break;
            case PlayEventKind.ItemHeard:
                Run(_heard, false, e.Profile, _sessionId, day, at, e.Scene ?? string.Empty, e.Name ?? string.Empty, e.Item ?? string.Empty, e.Language ?? string.Empty);
                break;
            case PlayEventKind.RunFinished:
                // First, Second and Third land in the columns first, second and result. A missing
                // item stays NULL here, while the texts before it become empty.
                Run(_run, false, e.Profile, _sessionId, day, at, e.Scene ?? string.Empty, e.Name ?? string.Empty, e.Language ?? string.Empty, e.First, e.Second, e.Third, e.Item);
                break;
            case PlayEventKind.QuizFinished:
                _quizId = (long)Run(_quiz, true, e.Profile, _sessionId, day, at, e.Scene ?? string.Empty, e.Language ?? string.Empty, e.First, e.Second, e.Third, e.Fourth)!;
                break;
            case PlayEventKind.QuizQuestion:
                // A question is kept only when a quiz row came before it in this session. First is
                // its position, Second the question and Third the wrong taps.
                if (_quizId is { } quiz)
                {
                    Run(_question, false, e.Profile, quiz, e.First, e.Second, e.Item ?? string.Empty, e.Third);
                }

                break;
            case PlayEventKind.RestReached:
                Run(_rest, false, e.Profile, _sessionId, day, at, e.Scene ?? string.Empty);
                break;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var c in _all)
        {
            c.Dispose();
        }
    }

    /// <summary>
    /// Overwrites the visit's seconds: 5 and then 6 leaves 6, not 11. Does nothing while no scene
    /// has been entered.
    /// </summary>
    private void UpdateVisit(double seconds)
    {
        if (_visitId is { } visit)
        {
            Run(_visitSeconds, false, seconds, visit);
        }
    }

    /// <summary>
    /// Adds the parameters without values, in the order of the names; Run must fill them before the
    /// command can execute.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in names)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }

    /// <summary>
    /// Values match parameters by index. The commands are reused, so a value left out would
    /// silently keep that of the event before. With scalar it returns the new row's id from
    /// RETURNING, as a boxed long, otherwise the number of rows changed.
    /// </summary>
    private static object? Run(SqliteCommand command, bool scalar, params object?[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i] ?? DBNull.Value;
        }

        return scalar ? command.ExecuteScalar() : command.ExecuteNonQuery();
    }
}
