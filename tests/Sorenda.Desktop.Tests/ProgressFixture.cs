using Microsoft.Data.Sqlite;
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>A wall clock set by hand, in a time zone of its own (UTC+7 unless told).</summary>
internal sealed class ManualClock(DateTimeOffset start, TimeSpan? offset = null) : TimeProvider
{
    private readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("test", offset ?? TimeSpan.FromHours(7), "test", "test");

    public DateTimeOffset UtcNow { get; set; } = start.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    /// <summary>The local time now, as the game stamps its records.</summary>
    public DateTimeOffset LocalNow => TimeZoneInfo.ConvertTime(UtcNow, _zone);

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>Records written straight into a record, as the host would hand them over, on a clock set by hand.</summary>
internal sealed class RecordFeeder(ProgressRecord record, ManualClock clock, int profile)
{
    public int Profile { get; set; } = profile;

    private DateTimeOffset Now => clock.LocalNow;

    /// <summary>A session of <paramref name="minutes"/> played in <paramref name="scene"/>, starting now; the clock moves on by it.</summary>
    public void Session(double minutes, string scene = "belajar alfabet", Action? during = null)
    {
        Add(new PlayEvent { Kind = PlayEventKind.SessionStarted, At = Now });
        Add(new PlayEvent { Kind = PlayEventKind.SceneEntered, At = Now, Scene = scene });
        during?.Invoke();
        clock.Advance(TimeSpan.FromMinutes(minutes));
        var seconds = minutes * 60;
        Add(new PlayEvent { Kind = PlayEventKind.SessionEnded, At = Now, Scene = scene, Shown = seconds + 30, Focused = seconds, Lasted = seconds });
    }

    public void Heard(string board, string item, int times = 1, string language = "id", string scene = "belajar alfabet")
    {
        for (var i = 0; i < times; i++)
        {
            Add(new PlayEvent { Kind = PlayEventKind.ItemHeard, At = Now, Scene = scene, Name = board, Item = item, Language = language });
        }
    }

    /// <summary>A quiz of the wrong taps given per question (questions numbered from 1 in the order asked, answers "a").</summary>
    public void Quiz(int right, int wrong, int stars, params int[] wrongTaps)
    {
        Add(new PlayEvent { Kind = PlayEventKind.QuizFinished, At = Now, Scene = "kuis", Language = "id", First = wrongTaps.Length, Second = right, Third = wrong, Fourth = stars });
        for (var i = 0; i < wrongTaps.Length; i++)
        {
            Add(new PlayEvent { Kind = PlayEventKind.QuizQuestion, At = Now, Scene = "kuis", Item = "a", First = i + 1, Second = i + 1, Third = wrongTaps[i] });
        }
    }

    public void Add(PlayEvent e) => Assert.True(record.Add(e with { Profile = Profile, At = e.At == default ? Now : e.At }), "the ring refused a record");
}

/// <summary>Opens records in a test's folder and reads their file.</summary>
internal static class RecordFiles
{
    /// <summary>A new connection to a record's file, read only, as another program would open it.</summary>
    public static SqliteConnection ReadOnly(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static long Count(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    public static string Text(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!;
    }

    /// <summary>Every row of a query, each as its fields joined by "|".</summary>
    public static List<string> Rows(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            var fields = new string[reader.FieldCount];
            for (var i = 0; i < fields.Length; i++)
            {
                fields[i] = reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!;
            }

            rows.Add(string.Join('|', fields));
        }

        return rows;
    }
}
