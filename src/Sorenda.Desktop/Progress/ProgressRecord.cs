using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;
using Sorenda.Host;

namespace Sorenda.Desktop.Progress;

/// <summary>
/// The record of play in progress.db (or in memory): the game thread queues records on a fixed
/// ring and returns at once; a writer thread, woken by the first record of a batch, takes what
/// came within <see cref="WriteInterval"/> and writes it in one transaction, so a killed game
/// loses at most the last fraction of a second of records and the file stays whole. With nothing
/// to write the writer sleeps (a game at rest records its running figures only every few
/// seconds). The grown-ups' corner reads and manages it as an <see cref="IProgressBook"/>: each of
/// its calls first writes what waits.
/// </summary>
internal sealed class ProgressRecord : IPlayRecord, IProgressBook, IDisposable
{
    /// <summary>How long records wait at most before they are written.</summary>
    public static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(250);

    private readonly PlayEventRing _ring;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private readonly List<PlayEvent> _batch = new(PlayEventRing.DefaultCapacity);
    private readonly ConcurrentQueue<string> _notices;
    // Neither event spins before it sleeps: the writer is woken a few times a minute at rest.
    private readonly ManualResetEventSlim _stop = new(false, spinCount: 0);
    private readonly ManualResetEventSlim _waiting = new(false, spinCount: 0);
    private readonly Thread _writer;
    private readonly ManualResetEventSlim _opened = new();
    private readonly Func<ProgressDatabase>? _open;
    private ExceptionDispatchInfo? _openFailure;
    private ProgressDatabase _database = null!;
    private ProgressRows _rows = null!;
    private bool _writeFailureNoticed;
    private bool _disposed;

    // With beside, the file is opened by the writer thread before its first write, and whatever
    // needs the file waits for it there; records are queued meanwhile.
    private ProgressRecord(Func<ProgressDatabase> open, TimeProvider clock, ConcurrentQueue<string> notices, int capacity, bool beside)
    {
        _clock = clock;
        _notices = notices;
        _ring = new PlayEventRing(capacity);
        if (beside)
        {
            _open = open;
        }
        else
        {
            Opening(open);
            _opened.Set();
        }

        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "progress writer" };
        _writer.Start();
    }

    private void Opening(Func<ProgressDatabase> open)
    {
        var database = open();
        ProgressProfiles.EnsureOne(database.Connection, _clock.GetLocalNow());
        _rows = new ProgressRows(database.Connection);
        _database = database;
    }

    /// <summary>Waits until the file is open; what the opening threw, it throws here (to each caller).</summary>
    private void WaitOpened()
    {
        _opened.Wait();
        _openFailure?.Throw();
    }

    /// <summary>
    /// Opens the record in <paramref name="folder"/>'s progress.db, or in memory when it is null (or
    /// the file cannot be used: <see cref="IPlayRecord.TakeNotice"/> then says why).
    /// </summary>
    public static ProgressRecord Open(string? folder, TimeProvider? clock = null, int capacity = PlayEventRing.DefaultCapacity) =>
        Open(folder, beside: false, clock, capacity);

    /// <summary>
    /// As <see cref="Open(string?, TimeProvider?, int)"/>, and with <paramref name="beside"/> the
    /// file is opened on the record's writer thread while the caller goes on (the window opens
    /// meanwhile): records are queued at once, and anything that needs the file (the profiles, the
    /// corner's pages, <see cref="FilePath"/>) waits for the opening. Its notices come once it is done.
    /// </summary>
    public static ProgressRecord Open(string? folder, bool beside, TimeProvider? clock = null, int capacity = PlayEventRing.DefaultCapacity)
    {
        clock ??= TimeProvider.System;
        var notices = new ConcurrentQueue<string>();
        return new ProgressRecord(() => ProgressDatabase.Open(folder, notices.Enqueue, () => clock.GetUtcNow().UtcDateTime), clock, notices, capacity, beside);
    }

    /// <summary>The file written, or null when the record is in memory.</summary>
    public string? FilePath
    {
        get
        {
            WaitOpened();
            return _database.FilePath;
        }
    }

    /// <summary>Where a damaged file was moved at start, if one was.</summary>
    public string? SetAsidePath
    {
        get
        {
            WaitOpened();
            return _database.SetAsidePath;
        }
    }

    /// <inheritdoc/>
    public bool Add(in PlayEvent record)
    {
        if (!_ring.Add(record))
        {
            return false;
        }

        // The first record of a batch wakes the writer; the rest find it awake.
        if (!_waiting.IsSet)
        {
            _waiting.Set();
        }

        return true;
    }

    /// <inheritdoc/>
    public string? TakeNotice() => _notices.TryDequeue(out var line) ? line : null;

    /// <summary>Writes every record queued so far, now, on the calling thread.</summary>
    public void Flush()
    {
        WaitOpened();
        lock (_gate)
        {
            WriteWaiting();
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<ChildProfile> Profiles() => Read(ProgressProfiles.All);

    /// <inheritdoc/>
    public ChildProfile DefaultProfile() => Read(c => ProgressProfiles.All(c)[0]);

    /// <inheritdoc/>
    public ChildProfile CreateProfile(string animal, string? name) => Read(c => ProgressProfiles.Create(c, animal, name, _clock.GetLocalNow()));

    /// <inheritdoc/>
    public ChildProfile ChangeProfile(int id, string animal, string? name) => Read(c => ProgressProfiles.Change(c, id, animal, name));

    /// <inheritdoc/>
    public void RemoveProfile(int id) => Read(c =>
    {
        ProgressProfiles.Remove(c, id);
        return Checkpoint(c);
    });

    /// <inheritdoc/>
    public IReadOnlyList<DayMinutes> MinutesPerDay(int profile, DateOnly lastDay, int days = 14) =>
        Read(c => ProgressQueries.MinutesPerDay(c, profile, lastDay, days));

    /// <inheritdoc/>
    public IReadOnlyList<QuizSummary> LastQuizzes(int profile, int count = 10) => Read(c => ProgressQueries.LastQuizzes(c, profile, count));

    /// <inheritdoc/>
    public IReadOnlyList<BoardHeard> HeardPerBoard(int profile, IReadOnlyList<BoardItems> boards) =>
        Read(c => ProgressQueries.HeardPerBoard(c, profile, boards));

    /// <inheritdoc/>
    public IReadOnlyList<MissedQuestion> MissedQuestions(int profile, int count = 5) => Read(c => ProgressQueries.MissedQuestions(c, profile, count));

    /// <inheritdoc/>
    public IReadOnlyList<TryItem> TryTogether(int profile, IReadOnlyList<BoardItems> boards, int count = 3) =>
        Read(c => ProgressQueries.TryTogether(c, profile, boards, count));

    /// <inheritdoc/>
    public string? ExportFolder { get; set; }

    /// <inheritdoc/>
    public ExportResult Export(string folder, int? profile = null) => Read(c => ProgressExport.Write(c, folder, profile));

    /// <inheritdoc/>
    public void Forget(int profile) => Read(c =>
    {
        ProgressProfiles.Forget(c, profile);
        return Checkpoint(c);
    });

    /// <summary>Writes what waits, stops the writer and closes the file (its log folded into it).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stop.Set();
        _waiting.Set();
        _writer.Join();
        if (_openFailure is null)
        {
            lock (_gate)
            {
                WriteWaiting();
                _rows.Dispose();
                _database.Dispose();
            }
        }

        // _waiting is left as it is: a record added after closing still only sets it (and is
        // written by nobody, as before), and it holds no system handle.
        _stop.Dispose();
        _opened.Dispose();
    }

    private T Read<T>(Func<SqliteConnection, T> read)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WaitOpened();
        lock (_gate)
        {
            WriteWaiting();
            return read(_database.Connection);
        }
    }

    /// <summary>After forgetting: the deleted rows leave the write-ahead log too, not only the file.</summary>
    private static bool Checkpoint(SqliteConnection connection)
    {
        using var command = ProgressQueries.Command(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        command.ExecuteNonQuery();
        return true;
    }

    private void WriteLoop()
    {
        if (_open is { } open)
        {
            try
            {
                Opening(open);
            }
            catch (Exception e)
            {
                _openFailure = ExceptionDispatchInfo.Capture(e);
                return;
            }
            finally
            {
                _opened.Set();
            }
        }

        while (true)
        {
            // Records came (or the record closes): what comes meanwhile goes in the same transaction.
            _waiting.Wait();
            if (_stop.Wait(WriteInterval))
            {
                return;
            }

            // Taken after the reset: a record added from here on wakes the next round.
            _waiting.Reset();
            lock (_gate)
            {
                WriteWaiting();
            }
        }
    }

    /// <summary>Writes the waiting records in one transaction; a damaged file is set aside and a new one started. Holds the gate.</summary>
    private void WriteWaiting()
    {
        _batch.Clear();
        if (_ring.TakeInto(_batch) == 0)
        {
            return;
        }

        try
        {
            using var transaction = _database.Connection.BeginTransaction();
            foreach (var e in _batch)
            {
                _rows.Write(e, transaction);
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            if (ProgressDatabase.MeansDamaged(e) && _database.FilePath is not null && e.SqliteErrorCode is 11 or 26)
            {
                // The file broke under the game (a disk fault, another program): start again beside it.
                _rows.Dispose();
                _database.Recover(e.Message);
                ProgressProfiles.EnsureOne(_database.Connection, _clock.GetLocalNow());
                _rows = new ProgressRows(_database.Connection);
            }
            else if (!_writeFailureNoticed)
            {
                _writeFailureNoticed = true;
                _notices.Enqueue($"Cannot write the progress record {_database.FilePath ?? "in memory"}: {e.Message}; the records of this moment are not kept.");
            }
        }
    }
}
