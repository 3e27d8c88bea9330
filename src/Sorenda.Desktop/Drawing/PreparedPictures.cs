using System.Collections.Concurrent;
using System.Text.Json;

namespace Sorenda.Desktop.Drawing;

/// <summary>A picture decoded to the size its texture keeps: RGBA pixels outside the managed heap, freed once.</summary>
internal sealed unsafe class DecodedPicture
{
    private byte* _pixels;

    public DecodedPicture(byte* pixels, int width, int height, float scale = 1f, bool opaque = false)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
        Scale = scale;
        Opaque = opaque;
    }

    /// <summary>Every pixel is fully opaque (false when not known).</summary>
    public bool Opaque { get; }

    /// <summary>The share of the picture's size it was decoded at.</summary>
    public float Scale { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels (null once freed).</summary>
    public byte* Pixels => _pixels;

    /// <summary>Bytes the pixels take.</summary>
    public long Bytes => (long)Width * Height * 4;

    public void Free()
    {
        System.Runtime.InteropServices.NativeMemory.Free(_pixels);
        _pixels = null;
    }
}

/// <summary>
/// Gets the pictures of a scene that is about to be shown ready off the frame loop: while a button
/// waits for its click sound, the scene's file is read on a worker, every picture it names that the
/// window has no texture of yet is decoded to its texture's size, and the frame loop, loading the
/// scene, only hands the pixels to the graphics driver. A picture whose decoding has not started
/// when the frame loop needs it is decoded there (as without preparing); one being decoded is waited for.
/// All calls but the workers' own come from the frame loop.
/// </summary>
internal sealed class PreparedPictures : IDisposable
{
    /// <summary>
    /// The most decoded pixels a preparation holds at once, those being decoded counted too: a
    /// picture past it waits for the load to take others (their pixels go to the graphics driver),
    /// or is decoded when drawn.
    /// </summary>
    public const long BudgetBytes = 48L << 20;

    /// <summary>Workers decoding at once: enough to be done within a click sound, few enough to leave the frame loop its core.</summary>
    public const int Workers = 3;

    /// <summary>The largest scene file read.</summary>
    private const long MaxSceneFileBytes = 8L << 20;

    private readonly Func<string, float, DecodedPicture?> _decode;
    private readonly Func<string, float, long>? _bytesOf;
    private readonly Func<string, string> _fullPath;
    private ConcurrentDictionary<string, Job> _jobs = new(StringComparer.Ordinal);
    private CancellationTokenSource? _cancel;
    private Task<IReadOnlySet<string>> _held = Task.FromResult(NoPictures);
    private Room _room = new(CancellationToken.None);

    private static readonly IReadOnlySet<string> NoPictures = new HashSet<string>();

    /// <summary>
    /// Prepares pictures with <paramref name="decode"/> (given a file and the share of its size to
    /// decode it at; null when it cannot or should not be decoded ahead: it is then loaded the usual
    /// way), asset paths made files by <paramref name="fullPath"/>. <paramref name="bytesOf"/>
    /// tells, before a picture is decoded, the bytes its decoding will hold (from the file's
    /// header), so that the workers at once never go past <see cref="BudgetBytes"/>; without it a
    /// picture counts once decoded. All three run on workers.
    /// </summary>
    public PreparedPictures(Func<string, float, DecodedPicture?> decode, Func<string, string> fullPath, Func<string, float, long>? bytesOf = null)
    {
        _decode = decode;
        _fullPath = fullPath;
        _bytesOf = bytesOf;
    }

    /// <summary>The scene whose pictures are being prepared (null: none).</summary>
    public string? Scene { get; private set; }

    /// <summary>The task of the latest preparation (tests wait for it).</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// The pictures of the scene being prepared that were left out because the window held them:
    /// it keeps them for the scene's load. Waits for the scene file to be read; none once dropped.
    /// </summary>
    public IReadOnlySet<string> Held => _held.GetAwaiter().GetResult();

    /// <summary>
    /// Starts preparing the pictures of the scene file <paramref name="sceneFile"/> (a full path),
    /// leaving out those in <paramref name="have"/> (the window holds them), each decoded at
    /// <paramref name="scale"/> of its size. What an earlier call prepared and nobody took is let
    /// go. The file is read on a worker too.
    /// </summary>
    public void Prepare(string scene, string sceneFile, IReadOnlySet<string> have, float scale)
    {
        if (Scene == scene)
        {
            return;
        }

        Start(scene, () =>
        {
            var named = PicturesOf(sceneFile);
            return (named.Where(have.Contains).ToHashSet(StringComparer.Ordinal), named.Where(p => !have.Contains(p)).ToList());
        }, _ => scale);
    }

    /// <summary>
    /// Starts decoding <paramref name="pictures"/>, in that order, each at its share of its size,
    /// under the name <paramref name="scene"/> (the window's copies of pictures it holds, at the
    /// size it now shows them); what an earlier call prepared and nobody took is let go.
    /// </summary>
    public void Prepare(string scene, IReadOnlyList<(string Path, float Scale)> pictures)
    {
        var scales = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (path, scale) in pictures)
        {
            scales.TryAdd(path, scale);
        }

        var list = scales.Keys.ToList();
        Start(scene, () => (NoPictures, list), p => scales[p], list);
    }

    // Pictures known before the workers start (known) are listed at once, so that TryTake tells
    // them from pictures never asked for.
    private void Start(string scene, Func<(IReadOnlySet<string> Held, List<string> Paths)> list, Func<string, float> scaleOf, List<string>? known = null)
    {
        Drop();
        Scene = scene;
        var cancel = _cancel = new CancellationTokenSource();
        var jobs = _jobs;
        foreach (var p in known ?? [])
        {
            jobs.TryAdd(p, new Job());
        }

        var room = _room = new Room(cancel.Token);
        var kept = new TaskCompletionSource<IReadOnlySet<string>>(TaskCreationOptions.RunContinuationsAsynchronously);
        _held = kept.Task;
        Running = Task.Run(() =>
        {
            List<string> paths;
            try
            {
                (var held, paths) = list();
                kept.TrySetResult(held);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                // The load itself will say what is wrong with the file.
                return;
            }

            foreach (var p in paths)
            {
                jobs.TryAdd(p, new Job());
            }

            // The workers take the pictures one at a time in the order the file names them (a list
            // would be cut into a range for each): the background and what the scene shows first
            // come first. One that does not fit waits for room.
            Parallel.ForEach(Partitioner.Create(paths, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Workers, CancellationToken = cancel.Token }, path =>
            {
                if (!jobs.TryGetValue(path, out var job))
                {
                    return;
                }

                var scale = scaleOf(path);
                var reserved = BytesOf(path, scale);
                if (!room.Reserve(reserved, () => job.IsPending))
                {
                    return;
                }

                job.Run(() => Decode(path, scale), bytes => room.Add(bytes - reserved), cancel.Token);
            });
        }, cancel.Token).ContinueWith(_ => kept.TrySetResult(NoPictures), TaskScheduler.Default);
    }

    /// <summary>
    /// The prepared picture of an asset path, waiting for its decoding if it is under way; null when
    /// it was not prepared (or could not be), and the caller loads it the usual way.
    /// </summary>
    public DecodedPicture? Take(string path)
    {
        var picture = _jobs.TryRemove(path, out var job) ? job.Take() : null;
        if (picture is not null)
        {
            _room.Add(-picture.Bytes);
        }

        return picture;
    }

    /// <summary>
    /// Without waiting: true, with the prepared picture of an asset path (null when it could not be
    /// decoded, or was never asked for), once its decoding is over; false while it is still to come.
    /// </summary>
    public bool TryTake(string path, out DecodedPicture? picture)
    {
        picture = null;
        // A job the workers left (a picture past the budget) is never decoded.
        if (_jobs.TryGetValue(path, out var job) && !job.IsOver && !Running.IsCompleted)
        {
            return false;
        }

        picture = Take(path);
        return true;
    }

    /// <summary>Lets go of every prepared picture nobody took and stops the workers.</summary>
    public void Drop()
    {
        _cancel?.Cancel();
        _cancel = null;
        _held = Task.FromResult(NoPictures);
        var jobs = _jobs;
        _jobs = new ConcurrentDictionary<string, Job>(StringComparer.Ordinal);
        foreach (var job in jobs.Values)
        {
            job.Drop();
        }

        Scene = null;
    }

    /// <inheritdoc/>
    public void Dispose() => Drop();

    /// <summary>The asset paths of the pictures a scene file names, in the order it names them, each once.</summary>
    public static IReadOnlyList<string> PicturesOf(string sceneFile)
    {
        using (var handle = File.OpenHandle(sceneFile))
        {
            if (RandomAccess.GetLength(handle) > MaxSceneFileBytes)
            {
                return [];
            }
        }

        var bytes = File.ReadAllBytes(sceneFile);
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } s
                && s.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && seen.Add(s))
            {
                found.Add(s);
            }
        }

        return found;
    }

    private long BytesOf(string path, float scale)
    {
        try
        {
            return _bytesOf is null ? 0 : Math.Max(0, _bytesOf(_fullPath(path), scale));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return 0;
        }
    }

    private DecodedPicture? Decode(string path, float scale)
    {
        try
        {
            return _decode(_fullPath(path), scale);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Not a picture of the content after all: the frame loop loads it when it is drawn, and
            // says why it cannot (a worker writes to no log: the trace is the frame loop's).
            return null;
        }
    }

    /// <summary>The bytes one preparation holds, decoded and being decoded, kept within the budget.</summary>
    private sealed class Room(CancellationToken dropped)
    {
        private readonly object _gate = new();
        private long _held;

        /// <summary>
        /// Counts <paramref name="bytes"/> in once they fit, waiting for pictures to be taken;
        /// false when they never will (more than the budget), once the preparation is dropped, or
        /// once <paramref name="wanted"/> says the picture is no longer to be decoded here.
        /// </summary>
        public bool Reserve(long bytes, Func<bool> wanted)
        {
            if (bytes > BudgetBytes)
            {
                return false;
            }

            lock (_gate)
            {
                while (_held + bytes > BudgetBytes)
                {
                    if (dropped.IsCancellationRequested || !wanted())
                    {
                        return false;
                    }

                    // Woken when a picture is taken; looks again now and then for a drop.
                    Monitor.Wait(_gate, 20);
                }

                _held += bytes;
                return true;
            }
        }

        /// <summary>Counts bytes in (or out, negative).</summary>
        public void Add(long bytes)
        {
            lock (_gate)
            {
                _held += bytes;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>One picture's preparation: pending, being decoded, decoded, or taken/dropped.</summary>
    private sealed class Job
    {
        private const int Pending = 0, Running = 1, Done = 2, Gone = 3;
        private readonly object _gate = new();
        private int _state;
        private DecodedPicture? _picture;

        /// <summary>Whether its decoding has ended (or will never run).</summary>
        public bool IsOver
        {
            get
            {
                lock (_gate)
                {
                    return _state is Done or Gone;
                }
            }
        }

        /// <summary>Whether its decoding is still to start.</summary>
        public bool IsPending
        {
            get
            {
                lock (_gate)
                {
                    return _state == Pending;
                }
            }
        }

        // A job of a preparation that was dropped frees what it decodes: the dropping may have
        // looked at the jobs before this one was listed. Told the bytes it holds in the end
        // (none when it did not run), outside its lock.
        public void Run(Func<DecodedPicture?> decode, Action<long> held, CancellationToken dropped)
        {
            bool start;
            lock (_gate)
            {
                start = _state == Pending && !dropped.IsCancellationRequested;
                if (start)
                {
                    _state = Running;
                }
            }

            if (!start)
            {
                held(0);
                return;
            }

            DecodedPicture? picture = null;
            long kept = 0;
            try
            {
                picture = decode();
            }
            finally
            {
                lock (_gate)
                {
                    if (_state == Gone || dropped.IsCancellationRequested)
                    {
                        picture?.Free();
                        _state = Gone;
                    }
                    else
                    {
                        _picture = picture;
                        _state = Done;
                        kept = picture?.Bytes ?? 0;
                    }

                    Monitor.PulseAll(_gate);
                }

                held(kept);
            }
        }

        public DecodedPicture? Take()
        {
            lock (_gate)
            {
                while (_state == Running)
                {
                    Monitor.Wait(_gate);
                }

                var picture = _picture;
                _picture = null;
                _state = Gone;
                return picture;
            }
        }

        public void Drop()
        {
            lock (_gate)
            {
                _picture?.Free();
                _picture = null;
                _state = Gone;
            }
        }
    }
}
