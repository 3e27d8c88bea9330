using Sorenda.Desktop.Voices;
using Sorenda.Host;

namespace Sorenda.Desktop.Capture;

/// <summary>
/// The recorder the grown-ups' page drives, one frame at a time on the game's thread: it opens
/// the microphone as the countdown starts (so a missing one is said at once), counts down 3, 2, 1
/// on the game's clock, then takes what the device has heard each frame, never waiting for it. It
/// stops after <see cref="RecordingTimes.MaxSeconds"/> or once
/// <see cref="RecordingTimes.SilenceSeconds"/> of silence follows the voice; when it stops is
/// decided by the samples, not by the clock, so a device that delivers faster or slower than real
/// time records the same take. The take is processed like the game's speech and written
/// (atomically) to a hidden file of the voices folder to be heard; keeping it moves that file into
/// place. Opening the device (a sound server may take a while to answer) and processing the take
/// are background work (<see cref="IBackgroundWork"/>): in the window they run on the thread pool
/// while the frames go on; what they hand over is taken on the game's thread, or released by the
/// worker itself when the recorder has stopped waiting for it.
/// </summary>
internal sealed class Recorder : IVoiceRecorder, IDisposable
{
    /// <summary>Below −40 dBFS (the level over a twentieth of a second) is silence, for stopping; the trim afterwards cuts at −54 dBFS.</summary>
    public const double VoiceLevel = 0.01;

    /// <summary>The span of each level measure (the meter and the silence count).</summary>
    public const double BlockSeconds = 0.05;

    /// <summary>What the meter shows as nothing: −60 dBFS and below.</summary>
    public const double MeterFloorDb = -60;

    private const double Epsilon = 1e-6;

    private readonly VoiceLibrary _library;
    private readonly ICaptureSource _source;
    private readonly IBackgroundWork _work;
    private readonly short[] _buffer = new short[4096];
    private ICaptureStream? _stream;
    private (BackgroundJob<VoiceResult> Job, Handover<ICaptureStream> Stream)? _opening;
    private (BackgroundJob<(VoiceResult Result, int Samples)> Job, Handover<string> File)? _processing;
    private double _countdownElapsed;
    private float[] _heard = [];
    private int _heardCount;
    private int _blockLength;
    private int _blockFill;
    private double _blockSquares;
    private float _blockPeak;
    private bool _voiceHeard;
    private int _silentSamples;
    private string? _takeFile;

    public Recorder(VoiceLibrary library, ICaptureSource source, IBackgroundWork? work = null)
    {
        _library = library;
        _source = source;
        _work = work ?? InlineWork.Instance;
    }

    /// <inheritdoc/>
    public VoiceResult? Unsupported => _source.Unsupported;

    /// <inheritdoc/>
    public RecorderPhase Phase { get; private set; }

    /// <inheritdoc/>
    public string? Clip { get; private set; }

    /// <inheritdoc/>
    public int Countdown { get; private set; }

    /// <inheritdoc/>
    public float Level { get; private set; }

    /// <inheritdoc/>
    public float Seconds { get; private set; }

    /// <inheritdoc/>
    public AudioClip? Take { get; private set; }

    /// <inheritdoc/>
    public VoiceResult Result { get; private set; } = VoiceResult.Done("");

    /// <inheritdoc/>
    public void Start(string clip)
    {
        Reset();
        Clip = clip;
        if (!_library.Catalog.Contains(clip))
        {
            Fail(VoiceLibrary.UnknownClip(clip));
            return;
        }

        if (_source.Unsupported is { } unsupported)
        {
            Fail(unsupported);
            return;
        }

        _countdownElapsed = 0;
        Countdown = RecordingTimes.CountdownSeconds;
        Phase = RecorderPhase.Countdown;
        Result = VoiceResult.Done("counting down");
        var handover = new Handover<ICaptureStream>(s => s.Dispose());
        var source = _source;
        var job = _work.Start(() =>
        {
            try
            {
                handover.Offer(source.Open());
                return VoiceResult.Done("open");
            }
            catch (CaptureException e)
            {
                return VoiceResult.Fail(e.Problem, e.Message);
            }
        });
        _opening = (job, handover);
        Opened();
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        switch (Phase)
        {
            case RecorderPhase.Countdown:
                if (!Opened())
                {
                    break;
                }

                _countdownElapsed += deltaSeconds;
                if (_countdownElapsed + Epsilon >= RecordingTimes.CountdownSeconds)
                {
                    // A device still opening holds the countdown at its last second.
                    if (_stream is not null)
                    {
                        BeginRecording();
                    }
                }
                else
                {
                    Countdown = RecordingTimes.CountdownSeconds - (int)Math.Floor(_countdownElapsed + Epsilon);
                }

                break;
            case RecorderPhase.Recording:
                Pull();
                break;
            case RecorderPhase.Processing:
                Processed();
                break;
        }
    }

    /// <inheritdoc/>
    public void Stop()
    {
        switch (Phase)
        {
            case RecorderPhase.Countdown:
                Reset();
                break;
            case RecorderPhase.Recording:
                if (Pull())
                {
                    Finish();
                }

                break;
        }
    }

    /// <inheritdoc/>
    public VoiceResult Keep()
    {
        if (Phase != RecorderPhase.Take || _takeFile is null || Clip is null)
        {
            return VoiceResult.Fail(VoiceProblem.FileUnreadable, "there is no take to keep");
        }

        var kept = _library.StoreFile(Clip, _takeFile);
        if (kept.Ok)
        {
            _takeFile = null;
            Take = null;
            Phase = RecorderPhase.Idle;
        }

        Result = kept;
        return kept;
    }

    /// <inheritdoc/>
    public void Discard()
    {
        Reset();
        Result = VoiceResult.Done("");
    }

    /// <inheritdoc/>
    public void Dispose() => Reset();

    /// <summary>Takes the opened device once its opening is done; false while it is not, or when it failed (the recorder has then failed).</summary>
    private bool Opened()
    {
        if (_opening is not { } opening)
        {
            return true;
        }

        if (!opening.Job.Done)
        {
            // The countdown goes on while the device opens.
            return true;
        }

        _opening = null;
        var result = opening.Job.Result;
        if (!result.Ok || opening.Stream.Take() is not { } stream)
        {
            Fail(result.Ok ? VoiceResult.Fail(VoiceProblem.NoCaptureDevice, "no microphone") : result);
            return false;
        }

        _stream = stream;
        return true;
    }

    private void BeginRecording()
    {
        var stream = _stream!;
        Countdown = 0;
        Phase = RecorderPhase.Recording;
        Result = VoiceResult.Done("recording");
        _heard = new float[(int)(RecordingTimes.MaxSeconds * stream.Rate)];
        _heardCount = 0;
        _blockLength = Math.Max(1, (int)(stream.Rate * BlockSeconds));
        _blockFill = 0;
        _blockSquares = 0;
        _blockPeak = 0;
        _voiceHeard = false;
        _silentSamples = 0;
        Pull();
    }

    /// <summary>Takes what the device has heard; returns false when the recording failed or ended here.</summary>
    private bool Pull()
    {
        var stream = _stream!;
        while (true)
        {
            int frames;
            try
            {
                frames = stream.Read(_buffer);
            }
            catch (CaptureException e)
            {
                Fail(VoiceResult.Fail(e.Problem, e.Message));
                return false;
            }

            if (frames == 0)
            {
                return true;
            }

            var channels = stream.Channels;
            for (var f = 0; f < frames; f++)
            {
                var sum = 0;
                for (var c = 0; c < channels; c++)
                {
                    sum += _buffer[(f * channels) + c];
                }

                if (Heard(sum / (channels * 32768f)))
                {
                    Finish();
                    return false;
                }
            }

            Seconds = _heardCount / (float)stream.Rate;
        }
    }

    /// <summary>Keeps one sample; returns true when the recording is over.</summary>
    private bool Heard(float v)
    {
        var rate = _stream!.Rate;
        _heard[_heardCount++] = v;
        _blockSquares += v * v;
        _blockPeak = Math.Max(_blockPeak, Math.Abs(v));
        if (++_blockFill == _blockLength)
        {
            var rms = Math.Sqrt(_blockSquares / _blockLength);
            Level = _blockPeak <= 0 ? 0 : (float)Math.Clamp((20 * Math.Log10(_blockPeak) - MeterFloorDb) / -MeterFloorDb, 0, 1);
            if (rms > VoiceLevel)
            {
                _voiceHeard = true;
                _silentSamples = 0;
            }
            else if (_voiceHeard)
            {
                _silentSamples += _blockLength;
            }

            _blockFill = 0;
            _blockSquares = 0;
            _blockPeak = 0;
        }

        Seconds = _heardCount / (float)rate;
        return _heardCount >= _heard.Length || (_voiceHeard && _silentSamples >= RecordingTimes.SilenceSeconds * rate);
    }

    /// <summary>Ends the recording: the device is closed and what was heard is processed into a take, away from the frame.</summary>
    private void Finish()
    {
        var rate = _stream!.Rate;
        CloseStream();
        Level = 0;
        var heard = _heard;
        var count = _heardCount;
        _heard = [];
        Phase = RecorderPhase.Processing;
        Result = VoiceResult.Done("processing");
        var folder = _library.Folder;
        var file = new Handover<string>(DeleteQuietly);
        var job = _work.Start<(VoiceResult, int)>(() =>
        {
            var processed = SpeechProcessing.Process(heard.AsSpan(0, count), 1, rate);
            if (processed is null)
            {
                return (VoiceResult.Fail(VoiceProblem.Silent, "nothing was heard: the recording is silent (is the microphone on?)"), 0);
            }

            var path = AtomicFile.WorkingPath(folder, "take", VoiceLibrary.Extension);
            try
            {
                AtomicFile.Write(path, VoiceWav.Bytes(processed));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (VoiceResult.Fail(VoiceProblem.WriteFailed, $"cannot write the take to {folder}: {e.Message}"), 0);
            }

            file.Offer(path);
            return (VoiceResult.Done("a take"), processed.Length);
        });
        _processing = (job, file);
        Processed();
    }

    /// <summary>Takes the processed take once it is done.</summary>
    private void Processed()
    {
        if (_processing is not { } processing || !processing.Job.Done)
        {
            return;
        }

        _processing = null;
        var (result, samples) = processing.Job.Result;
        if (!result.Ok || processing.File.Take() is not { } file)
        {
            Fail(result.Ok ? VoiceResult.Fail(VoiceProblem.WriteFailed, "the take was not written") : result);
            return;
        }

        _takeFile = file;
        var path = _library.Catalog.Find(Clip!)?.Path ?? Clip!;
        Take = new AudioClip(Clip!, path, samples / (float)VoiceWav.Rate, file);
        Phase = RecorderPhase.Take;
        Result = VoiceResult.Done($"a take of {Take.Length:0.00} s");
    }

    private void Fail(VoiceResult result)
    {
        Abandon();
        CloseStream();
        _heard = [];
        Countdown = 0;
        Level = 0;
        Phase = RecorderPhase.Failed;
        Result = result;
    }

    private void Reset()
    {
        Abandon();
        CloseStream();
        if (_takeFile is not null)
        {
            try
            {
                File.Delete(_takeFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _library.Write($"Cannot delete the take {_takeFile}: {e.Message}");
            }

            _takeFile = null;
        }

        _heard = [];
        Take = null;
        Countdown = 0;
        Level = 0;
        Seconds = 0;
        Phase = RecorderPhase.Idle;
    }

    /// <summary>Stops waiting for a device still opening or a take still processing: the worker lets go of what it makes.</summary>
    private void Abandon()
    {
        _opening?.Stream.Abandon();
        _opening = null;
        _processing?.File.Abandon();
        _processing = null;
    }

    private void CloseStream()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>A take no one waits for any more; a file left behind is removed with the stale ones at the next start.</summary>
    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// What a worker makes for the game's thread (an open device, a take's file): taken there, or,
    /// once the recorder has stopped waiting, released (closed, deleted) by whichever side comes last.
    /// </summary>
    private sealed class Handover<T>(Action<T> release)
        where T : class
    {
        private readonly Lock _lock = new();
        private T? _value;
        private bool _abandoned;

        /// <summary>The worker offers what it made.</summary>
        public void Offer(T value)
        {
            lock (_lock)
            {
                if (!_abandoned)
                {
                    _value = value;
                    return;
                }
            }

            release(value);
        }

        /// <summary>The game's thread takes it (null if nothing was offered).</summary>
        public T? Take()
        {
            lock (_lock)
            {
                var v = _value;
                _value = null;
                return v;
            }
        }

        /// <summary>No one will take it: what was offered is released now, what is offered later at once.</summary>
        public void Abandon()
        {
            T? v;
            lock (_lock)
            {
                _abandoned = true;
                v = _value;
                _value = null;
            }

            if (v is not null)
            {
                release(v);
            }
        }
    }
}
