using System.Globalization;
using Sorenda.Desktop.Capture;
using Sorenda.Desktop.Storage;
using Sorenda.Host;

namespace Sorenda.Desktop.Voices;

/// <summary>
/// The family's recordings in the data folder's voices/: one 16-bit mono 22.05 kHz WAV a clip,
/// named like the clip ("id_1.wav"), each written atomically. The folder is listed once when the
/// game starts and kept in step by the operations here; a recording is checked when the game
/// first asks for it, and a damaged one is logged and left alone while the game's voice speaks.
/// Only the spoken clips of the catalogue can be recorded; other files in the folder are ignored.
/// Its operations may run on a worker thread (the corner's page runs the long ones there) while
/// the game asks for recordings on its own: the set of recorded clips is replaced whole on each
/// change, never changed in place, and what was checked is kept under a lock.
/// </summary>
internal sealed class VoiceLibrary : IFamilyVoices, IDisposable
{
    /// <summary>The folder below the data folder.</summary>
    public const string FolderName = "voices";

    /// <summary>A recording's file ending.</summary>
    public const string Extension = ".wav";

    private readonly Dictionary<string, FamilyRecording?> _checked = new(StringComparer.Ordinal);
    private readonly HeldLog _log = new();
    private readonly Lock _lock = new();
    private volatile SortedSet<string> _recorded = new(StringComparer.Ordinal);
    private int _generation = 1;
    private Recorder? _recorder;

    /// <summary>Opens the recordings of <paramref name="dataFolder"/>; the folder is made on the first write.</summary>
    public VoiceLibrary(string dataFolder, ClipCatalog catalog, ICaptureSource? capture = null)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        Catalog = catalog;
        Capture = capture ?? CaptureSources.ForThisSystem();
        foreach (var stuck in AtomicFile.RemoveStale(Folder, DateTime.UtcNow))
        {
            Write($"Cannot remove the stale temporary file {stuck}.");
        }

        try
        {
            if (Directory.Exists(Folder))
            {
                var recorded = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
                {
                    var name = Path.GetFileNameWithoutExtension(file);
                    if (catalog.Contains(name))
                    {
                        recorded.Add(name);
                    }
                }

                _recorded = recorded;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"The family voices in {Folder} cannot be listed ({e.Message}); the game's own voice speaks.");
        }
    }

    /// <summary>The recordings of a data folder, for the clips of the content's table (a table that cannot be read is logged and no clip can be recorded).</summary>
    public static VoiceLibrary Open(string dataFolder, string contentRoot)
    {
        string? problem = null;
        ClipCatalog catalog;
        try
        {
            catalog = ClipCatalog.Load(contentRoot);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = $"The table of spoken clips cannot be read ({e.Message}); no family voice plays.";
            catalog = ClipCatalog.Empty;
        }

        var library = new VoiceLibrary(dataFolder, catalog);
        if (problem is not null)
        {
            library.Write(problem);
        }

        return library;
    }

    /// <summary>The voices folder.</summary>
    public string Folder { get; }

    /// <summary>The spoken clips that can be recorded.</summary>
    public ClipCatalog Catalog { get; }

    /// <summary>Where recordings come from.</summary>
    public ICaptureSource Capture { get; }

    /// <summary>Where log lines go (on the game's thread); lines from before it was set are written as soon as it is.</summary>
    public ILogSink? Log
    {
        get => _log.Sink;
        set => _log.Sink = value;
    }

    /// <summary>Where the recorder opens the microphone and processes a take (at once unless the window sets the thread pool).</summary>
    public IBackgroundWork Work { get; set; } = InlineWork.Instance;

    /// <summary>Where the corner's page writes an export; null: the data folder.</summary>
    public string? ExportFolder { get; set; }

    /// <inheritdoc/>
    public bool Available => true;

    /// <inheritdoc/>
    public int Generation => Volatile.Read(ref _generation);

    /// <inheritdoc/>
    public IReadOnlySet<string> Recorded => _recorded;

    /// <inheritdoc/>
    public IVoiceRecorder Recorder => _recorder ??= new Recorder(this, Capture, Work);

    /// <inheritdoc/>
    string IFamilyVoices.ExportFolder => ExportFolder ?? Path.GetDirectoryName(Folder)!;

    /// <summary>The file of a clip's recording.</summary>
    public string FileOf(string clip) => Path.Combine(Folder, clip + Extension);

    /// <inheritdoc/>
    public FamilyRecording? Find(string clip)
    {
        if (!_recorded.Contains(clip))
        {
            return null;
        }

        int generation;
        lock (_lock)
        {
            if (_checked.TryGetValue(clip, out var known))
            {
                return known;
            }

            generation = _generation;
        }

        var file = FileOf(clip);
        FamilyRecording? recording = null;
        try
        {
            var samples = VoiceWav.CheckFile(file);
            recording = new FamilyRecording(clip, file, samples / (float)VoiceWav.Rate, samples);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "it is missing" : e.Message;
            Write($"The family recording {FolderName}/{clip}{Extension} cannot be played ({why}); the game's own voice speaks \"{clip}\".");
        }

        lock (_lock)
        {
            // A change made meanwhile (on another thread) makes what was read here old news.
            if (_generation == generation)
            {
                _checked[clip] = recording;
            }
        }

        return recording;
    }

    /// <inheritdoc/>
    public VoiceResult Import(string clip, string soundFile)
    {
        if (!Catalog.Contains(clip))
        {
            return UnknownClip(clip);
        }

        var (sound, decoded) = SoundDecoder.Decode(soundFile);
        if (sound is null)
        {
            return decoded;
        }

        return Keep(clip, sound, soundFile);
    }

    /// <summary>Processes a decoded sound and keeps it as the clip's recording.</summary>
    public VoiceResult Keep(string clip, DecodedSound sound, string from)
    {
        var samples = SpeechProcessing.Process(sound.Samples, sound.Channels, sound.Rate);
        if (samples is null)
        {
            return VoiceResult.Fail(VoiceProblem.Silent, $"{from}: nothing in it is louder than -54 dBFS");
        }

        return Store(clip, VoiceWav.Bytes(samples));
    }

    /// <summary>Writes a checked recording's bytes as the clip's recording, atomically.</summary>
    public VoiceResult Store(string clip, byte[] wav)
    {
        try
        {
            AtomicFile.Write(FileOf(clip), wav);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return VoiceResult.Fail(VoiceProblem.WriteFailed, $"cannot write {FileOf(clip)}: {e.Message}");
        }

        Changed(clip, recorded: true);
        var seconds = (wav.Length - VoiceWav.HeaderBytes) / 2.0 / VoiceWav.Rate;
        return VoiceResult.Done(string.Create(CultureInfo.InvariantCulture, $"{clip}: {seconds:0.00} s in the family's voice"));
    }

    /// <summary>Moves a take's file (already a checked recording) into place as the clip's recording.</summary>
    public VoiceResult StoreFile(string clip, string takeFile)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            File.Move(takeFile, FileOf(clip), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return VoiceResult.Fail(VoiceProblem.WriteFailed, $"cannot write {FileOf(clip)}: {e.Message}");
        }

        Changed(clip, recorded: true);
        return VoiceResult.Done($"{clip}: kept in the family's voice");
    }

    /// <inheritdoc/>
    public VoiceResult Remove(string clip)
    {
        if (!Catalog.Contains(clip))
        {
            return UnknownClip(clip);
        }

        try
        {
            File.Delete(FileOf(clip));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return VoiceResult.Fail(VoiceProblem.WriteFailed, $"cannot delete {FileOf(clip)}: {e.Message}");
        }

        var had = _recorded.Contains(clip);
        Changed(clip, recorded: false);
        return VoiceResult.Done(had ? $"{clip}: the game's voice again" : $"{clip}: had no family recording");
    }

    /// <inheritdoc/>
    public VoiceResult RemoveAll()
    {
        var faults = new List<string>();
        var removed = 0;
        foreach (var clip in _recorded.ToList())
        {
            var r = Remove(clip);
            if (r.Ok)
            {
                removed++;
            }
            else
            {
                faults.Add(r.Message);
            }
        }

        return faults.Count == 0
            ? VoiceResult.Done($"{removed} family recordings deleted")
            : VoiceResult.Fail(VoiceProblem.WriteFailed, string.Join("; ", faults));
    }

    /// <inheritdoc/>
    public VoiceResult Export(string zipFile) => VoiceArchive.Export(this, zipFile);

    /// <inheritdoc/>
    public VoiceResult ImportArchive(string zipFile) => VoiceArchive.Import(this, zipFile);

    /// <inheritdoc/>
    public void Dispose() => _recorder?.Dispose();

    internal static VoiceResult UnknownClip(string clip) =>
        VoiceResult.Fail(VoiceProblem.UnknownClip, $"\"{clip}\" is not a spoken clip of the game (sorenda voices list names them)");

    private void Changed(string clip, bool recorded)
    {
        lock (_lock)
        {
            var next = new SortedSet<string>(_recorded, StringComparer.Ordinal);
            if (recorded)
            {
                next.Add(clip);
            }
            else
            {
                next.Remove(clip);
            }

            _recorded = next;
            _checked.Clear();
            Interlocked.Increment(ref _generation);
        }
    }

    internal void Write(string line)
    {
        _log.Write(line);
    }
}
