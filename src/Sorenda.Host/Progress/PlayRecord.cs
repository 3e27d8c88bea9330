namespace Sorenda.Host;

/// <summary>Where records of play go: a database written off the frame loop, or memory.</summary>
public interface IPlayRecord
{
    /// <summary>
    /// Takes one record. Called on the game thread, inside a frame: it must neither block nor
    /// allocate. False when the record could not be kept (a full queue).
    /// </summary>
    bool Add(in PlayEvent record);

    /// <summary>
    /// A line for the game's log from the record (a write that failed on another thread), or null:
    /// the host asks once a second, on the game thread, and logs what it gets.
    /// </summary>
    string? TakeNotice() => null;
}

/// <summary>
/// Keeps the records in a list (tests, and games made without a record of their own). A session's
/// running figures replace the ones just before them when nothing came between, as the database
/// brings one row up to date: a game left running does not grow the list by a record a second.
/// </summary>
public sealed class MemoryPlayRecord : IPlayRecord
{
    private readonly List<PlayEvent> _records = new(capacity: 256);

    /// <summary>The records so far, oldest first.</summary>
    public IReadOnlyList<PlayEvent> Records => _records;

    /// <inheritdoc/>
    public bool Add(in PlayEvent record)
    {
        if (record.Kind == PlayEventKind.SessionGoesOn && _records.Count > 0 && _records[^1].Kind == PlayEventKind.SessionGoesOn)
        {
            _records[^1] = record;
        }
        else
        {
            _records.Add(record);
        }

        return true;
    }
}

/// <summary>
/// A fixed ring of records between one producer (the game thread) and one consumer at a time (a
/// writer thread): adding copies a struct into a slot made at start and publishes it with one
/// ordered write, so the game thread never allocates, locks or waits. A full ring refuses.
/// </summary>
public sealed class PlayEventRing : IPlayRecord
{
    /// <summary>Slots of a ring made without a size: minutes of play even if nothing is taken out for a while.</summary>
    public const int DefaultCapacity = 4096;

    private readonly PlayEvent[] _slots;
    private readonly int _mask;

    // Written only by the producer (_head) and only by the consumer (_tail); each read by the other side.
    private long _head;
    private long _tail;
    private long _refused;

    /// <summary>Makes a ring of <paramref name="capacity"/> slots, rounded up to a power of two.</summary>
    public PlayEventRing(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity);
        _slots = new PlayEvent[size];
        _mask = size - 1;
    }

    /// <summary>Slots in the ring.</summary>
    public int Capacity => _slots.Length;

    /// <summary>Records waiting to be taken out.</summary>
    public int Count => (int)(Volatile.Read(ref _head) - Volatile.Read(ref _tail));

    /// <summary>Records refused so far because the ring was full.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <inheritdoc/>
    public bool Add(in PlayEvent record)
    {
        var head = _head;
        if (head - Volatile.Read(ref _tail) >= _slots.Length)
        {
            Interlocked.Increment(ref _refused);
            return false;
        }

        _slots[head & _mask] = record;

        // The slot is written before the new head is seen.
        Volatile.Write(ref _head, head + 1);
        return true;
    }

    /// <summary>
    /// Moves waiting records, oldest first, into <paramref name="into"/>; returns how many. Only one
    /// thread may take out at a time (the caller's lock sees to it).
    /// </summary>
    public int TakeInto(List<PlayEvent> into, int max = int.MaxValue)
    {
        var tail = _tail;
        var head = Volatile.Read(ref _head);
        var n = (int)Math.Min(head - tail, max);
        for (var i = 0; i < n; i++)
        {
            ref var slot = ref _slots[(tail + i) & _mask];
            into.Add(slot);

            // Let go of the strings the record pointed at.
            slot = default;
        }

        // The slots are read before the producer may reuse them.
        Volatile.Write(ref _tail, tail + n);
        return n;
    }
}
