using System.Buffers.Binary;

namespace Sorenda.Host;

/// <summary>
/// A sound: its name (the file name without extension), asset path and length in seconds; for a
/// family recording that replaces the clip, also the recording's file, whose length it has. A clip
/// of the content follows the family's recordings as they change (<see cref="AssetStore.Clip"/>):
/// the next play and every wait on its length use the recording kept last, even in a scene that
/// was loaded before it was made.
/// </summary>
public sealed class AudioClip
{
    private readonly IFamilyVoices? _voices;
    private readonly float _ownLength;
    private float _length;
    private string? _familyFile;
    private int _voicesSeen;

    /// <summary>Creates a clip description whose sound never changes; the samples are decoded by the backend.</summary>
    public AudioClip(string name, string path, float length, string? familyFile = null)
    {
        Name = name;
        Path = path;
        _ownLength = length;
        _length = length;
        _familyFile = familyFile;
    }

    /// <summary>A clip of the content of <paramref name="length"/> seconds that a family recording of its name replaces whenever there is one.</summary>
    internal AudioClip(string name, string path, float length, IFamilyVoices voices)
        : this(name, path, length)
    {
        _voices = voices;
        _voicesSeen = voices.Generation - 1;
        Follow();
    }

    /// <summary>The folder of the content's effects (clicks, jingles); every other clip is speech.</summary>
    public const string EffectsFolder = "audio/sfx/";

    /// <summary>Whether the clip is an effect rather than speech (its volume is the effects volume).</summary>
    public bool IsEffect => Path.StartsWith(EffectsFolder, StringComparison.Ordinal);

    /// <summary>The clip's name; boards match it against object names.</summary>
    public string Name { get; }

    /// <summary>The asset path below the content folder.</summary>
    public string Path { get; }

    /// <summary>Length in seconds: the family recording's where one replaces the clip, else read from the file.</summary>
    public float Length
    {
        get
        {
            Follow();
            return _length;
        }
    }

    /// <summary>The family recording that plays instead of the content's file, or null for the game's own voice.</summary>
    public string? FamilyFile
    {
        get
        {
            Follow();
            return _familyFile;
        }
    }

    /// <summary>Whether a family recording plays for this clip.</summary>
    public bool IsFamilyVoice => FamilyFile is not null;

    /// <summary>
    /// Changes whenever the sound the clip plays may have changed (a recording of its name made,
    /// replaced or removed), so that whatever holds its samples loads them again.
    /// </summary>
    public int Revision
    {
        get
        {
            Follow();
            return _revision;
        }
    }

    private int _revision;

    /// <summary>A wait of the clip's length.</summary>
    internal WaitForSeconds LengthWait
    {
        get
        {
            Follow();
            return _lengthWait ??= new WaitForSeconds(_length);
        }
    }

    private WaitForSeconds? _lengthWait;

    /// <summary>Takes the family's recording of the clip's name after the recordings changed.</summary>
    private void Follow()
    {
        if (_voices is not { } voices || voices.Generation == _voicesSeen)
        {
            return;
        }

        _voicesSeen = voices.Generation;
        var family = voices.Find(Name);
        if (family is not null || _familyFile is not null)
        {
            // Even the same file may hold another recording now.
            _revision++;
        }

        _familyFile = family?.File;
        var length = family?.Length ?? _ownLength;
        if (length != _length)
        {
            _length = length;
            _lengthWait = null;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    /// <summary>The lowest sample rate of a clip.</summary>
    public const int MinRate = 8000;

    /// <summary>The highest sample rate of a clip.</summary>
    public const int MaxRate = 192000;

    /// <summary>The longest clip: the game's are a few seconds; one of several minutes would hold up the scene it plays in.</summary>
    public const float MaxSeconds = 180f;

    /// <summary>The largest clip file read.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>
    /// Reads the length of a WAV or Ogg Vorbis file, refusing one whose rate, channels or length
    /// lie outside what a clip of the game may have (a damaged header can claim 1 Hz, and so a
    /// length of hours).
    /// </summary>
    public static float ReadLength(string file)
    {
        var ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
        var (rate, channels, seconds) = ext switch
        {
            ".wav" => ReadWavLength(file),
            ".ogg" => ReadOggLength(file),
            _ => throw new InvalidDataException($"{file}: only .wav and .ogg clips are supported"),
        };
        if (rate is < MinRate or > MaxRate)
        {
            throw new InvalidDataException($"{file}: a sample rate of {rate} Hz; clips run at {MinRate} to {MaxRate} Hz");
        }

        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{file}: {channels} channels; clips have one or two");
        }

        if (!double.IsFinite(seconds) || seconds <= 0 || seconds > MaxSeconds)
        {
            throw new InvalidDataException(FormattableString.Invariant($"{file}: a length of {seconds:0.###} s; clips last more than nothing and at most {MaxSeconds} s"));
        }

        return (float)seconds;
    }

    private static (long Rate, int Channels, double Seconds) ReadOggLength(string file)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(file);
            return (reader.SampleRate, reader.Channels, reader.TotalTime.TotalSeconds);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"{file}: not a readable Ogg Vorbis file ({e.Message})", e);
        }
    }

    private static (long Rate, int Channels, double Seconds) ReadWavLength(string file)
    {
        using var stream = File.OpenRead(file);
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{file}: not a RIFF WAVE file");
        }

        var byteRate = 0u;
        var rate = 0u;
        var channels = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.Read(fmt) != 16)
                {
                    throw new InvalidDataException($"{file}: short fmt chunk");
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (byteRate == 0 || byteRate != (ulong)rate * (ulong)channels * ((bits + 7u) / 8))
                {
                    throw new InvalidDataException($"{file}: a byte rate of {byteRate} for {rate} Hz, {channels} channels of {bits} bits");
                }

                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    throw new InvalidDataException($"{file}: data chunk before fmt chunk");
                }

                var available = stream.Length - stream.Position;
                var bytes = Math.Min(size, (ulong)Math.Max(0, available));
                return (rate, channels, (double)bytes / byteRate);
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw new InvalidDataException($"{file}: no data chunk");
    }
}

/// <summary>
/// Plays clips on a scene object. The playing state comes from the clip's length and the game
/// clock, so it is exact with or without a sound device; the backend mirrors each play.
/// </summary>
public sealed class AudioSource
{
    private double _startedAt;
    private bool _playing;

    internal AudioSource(SceneObject owner) => Owner = owner;

    /// <summary>The object carrying the source.</summary>
    public SceneObject Owner { get; }

    /// <summary>The current clip.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>A switched-off source plays nothing and never reports playing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The volume this source plays <paramref name="clip"/> at: its own volume times the game's volume of the clip's kind.</summary>
    public float VolumeFor(AudioClip clip)
    {
        var own = float.IsNaN(Volume) ? 1f : Math.Clamp(Volume, 0f, 1f);
        return Owner.Scene?.Game is { } game ? own * game.Volumes.For(clip) : own;
    }

    /// <summary>Starts the current clip from its beginning.</summary>
    public void Play()
    {
        var game = Owner.Scene?.Game;
        if (Clip is null || !Enabled || !Owner.ActiveInHierarchy || game is null)
        {
            _playing = false;
            return;
        }

        _playing = true;
        _startedAt = game.Time.TimeExact;
        game.NotifyPlay(this, Clip);
    }

    /// <summary>Stops playing.</summary>
    public void Stop()
    {
        if (_playing)
        {
            _playing = false;
            Owner.Scene?.Game?.NotifyStop(this);
        }
    }

    /// <summary>Whether the clip is still sounding now.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null || !Enabled || !Owner.ActiveInHierarchy)
            {
                return false;
            }

            var game = Owner.Scene?.Game;
            return game is not null && game.Time.TimeExact - _startedAt < Clip.Length;
        }
    }

    /// <summary>Seconds since the current play started.</summary>
    public float PlayTime => _playing && Owner.Scene?.Game is { } g ? (float)(g.Time.TimeExact - _startedAt) : 0f;
}

/// <summary>A clip sounding on a source since a moment of the game's clock.</summary>
public readonly record struct Sounding(AudioSource Source, AudioClip Clip, double StartedAt)
{
    /// <summary>Seconds of the clip left at the game's time <paramref name="now"/>.</summary>
    public double Left(double now) => StartedAt + Clip.Length - now;
}
