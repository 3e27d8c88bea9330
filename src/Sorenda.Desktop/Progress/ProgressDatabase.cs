using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sorenda.Desktop.Progress;

/// <summary>
/// The connection to progress.db, opened so that a killed game never damages it: write-ahead
/// logging (a write is either in the file or not), and synchronous NORMAL, which loses nothing a
/// committed transaction wrote when the process dies (only a power cut may take the last ones).
/// Deleted rows are overwritten (secure delete), so forgetting a child leaves nothing behind. A
/// file that cannot be read as the game's record is renamed aside with a log line and a new one
/// started, as the settings file is; a file of a newer game is left alone and the record kept in
/// memory for the run.
/// </summary>
internal sealed class ProgressDatabase : IDisposable
{
    /// <summary>The record's file name in the data folder.</summary>
    public const string FileName = "progress.db";

    // SQLite's primary result codes that a file can give when it cannot be used as it is.
    private const int Busy = 5;
    private const int Locked = 6;

    private readonly Func<DateTime> _utcNow;
    private readonly Action<string> _notice;

    private ProgressDatabase(string? path, Func<DateTime> utcNow, Action<string> notice)
    {
        FilePath = path;
        _utcNow = utcNow;
        _notice = notice;
        Connection = null!;
    }

    /// <summary>The open connection.</summary>
    public SqliteConnection Connection { get; private set; }

    /// <summary>The file, or null when the record is kept in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Where a damaged file was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Opens progress.db in <paramref name="folder"/> (made if missing), or a record in memory when
    /// <paramref name="folder"/> is null or the file cannot be used. What went wrong goes to
    /// <paramref name="notice"/>, a line each, for the game's log (from any thread).
    /// </summary>
    public static ProgressDatabase Open(string? folder, Action<string> notice, Func<DateTime>? utcNow = null)
    {
        var db = new ProgressDatabase(folder is null ? null : Path.Combine(folder, FileName), utcNow ?? (() => DateTime.UtcNow), notice);
        db.OpenFileOrMemory(folder);
        return db;
    }

    /// <summary>
    /// After a write found the file damaged: closes it, sets it aside and starts a new one (in
    /// memory if that fails too).
    /// </summary>
    public void Recover(string problem)
    {
        var path = FilePath;
        Connection.Dispose();
        if (path is null)
        {
            Connection = Memory();
            return;
        }

        if (SetAside(path, problem) && TryOpen(path, out _) is { } fresh)
        {
            Connection = fresh;
            return;
        }

        Notice("The progress record stays in memory for this run.");
        FilePath = null;
        Connection = Memory();
    }

    /// <inheritdoc/>
    public void Dispose() => Connection.Dispose();

    /// <summary>Whether an exception says the file itself cannot be used (rather than a busy lock).</summary>
    public static bool MeansDamaged(SqliteException e) => e.SqliteErrorCode is not (Busy or Locked);

    private void OpenFileOrMemory(string? folder)
    {
        if (folder is null || FilePath is not { } path)
        {
            Connection = Memory();
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notice($"Cannot make the data folder {folder} ({e.Message}); the progress record stays in memory for this run.");
            FilePath = null;
            Connection = Memory();
            return;
        }

        var opened = TryOpen(path, out var problem);
        if (opened is null && problem is { Damaged: true } && SetAside(path, problem.Value.Text))
        {
            opened = TryOpen(path, out problem);
        }

        if (opened is not null)
        {
            Connection = opened;
            return;
        }

        Notice($"The progress record {path} cannot be used ({problem?.Text}); it stays as it is, and this run's record is kept in memory.");
        FilePath = null;
        Connection = Memory();
    }

    /// <summary>The file opened, checked and migrated; or null and what is wrong with it.</summary>
    private static SqliteConnection? TryOpen(string path, out (string Text, bool Damaged)? problem)
    {
        problem = null;
        if (NotARegularFile(path))
        {
            problem = ("a folder, not a file", true);
            return null;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // Closing must close the file: it may be renamed aside right after.
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString());
        try
        {
            connection.Open();

            // Checked before anything is set: a file that is not the game's is left as it was found.
            problem = Check(connection);
            if (problem is null)
            {
                Run(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA secure_delete = ON;");
                Migrate(connection);
                return connection;
            }
        }
        catch (SqliteException e)
        {
            problem = (e.Message, MeansDamaged(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = (e.Message, true);
        }

        connection.Dispose();
        return null;
    }

    /// <summary>What is wrong with an opened file, or null for a record of this game's version or older (or a new, empty file).</summary>
    private static (string Text, bool Damaged)? Check(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
        {
            return ($"its check says: {check}", true);
        }

        var id = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (id == 0 && version == 0 && tables == 0)
        {
            return null;
        }

        if (id != ProgressSchema.ApplicationId)
        {
            return ("it is a database, but not the game's record", true);
        }

        if (version > ProgressSchema.Version)
        {
            // A later game wrote it: setting it aside would hide a family's record from that game.
            return ($"it was written by a newer Sorenda (record version {version}; this one knows {ProgressSchema.Version})", false);
        }

        return null;
    }

    /// <summary>Runs the migrations above the file's version, each with the version it brings in one transaction.</summary>
    public static void Migrate(SqliteConnection connection)
    {
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        for (var v = version + 1; v <= ProgressSchema.Version; v++)
        {
            using var transaction = connection.BeginTransaction();
            Run(connection, ProgressSchema.Migrations[v - 1] + FormattableString.Invariant($"\nPRAGMA user_version = {v};"), transaction);
            transaction.Commit();
        }

        if (version >= ProgressSchema.Version)
        {
            // Nothing to migrate: still find out now whether the file can be written.
            using var transaction = connection.BeginTransaction();
            transaction.Rollback();
        }
    }

    private static SqliteConnection Memory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Run(connection, "PRAGMA secure_delete = ON;");
        Migrate(connection);
        return connection;
    }

    /// <summary>
    /// A path that holds a folder. Anything else SQLite opens itself: a pipe or a device that is
    /// no database fails its first read, and is set aside like any unreadable file.
    /// </summary>
    private static bool NotARegularFile(string path) => Directory.Exists(path);

    /// <summary>Moves the file (and its write-ahead log) aside under a name with the time; true when it was moved.</summary>
    private bool SetAside(string path, string problem)
    {
        var stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; (File.Exists(aside) || Directory.Exists(aside)) && n < 100; n++)
        {
            aside = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            // The log belongs to the file it was written for; the shared-memory index is rebuilt from them.
            foreach (var suffix in new[] { "-wal", "-journal" })
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }

            if (File.Exists(path + "-shm"))
            {
                File.Delete(path + "-shm");
            }

            SetAsidePath = aside;
            Notice($"The progress record {path} could not be read ({problem}); it was moved to {aside} and a new record starts.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notice($"The progress record {path} could not be read ({problem}) nor moved aside ({e.Message}).");
            return false;
        }
    }

    private void Notice(string line) => _notice(line);

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Run(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
