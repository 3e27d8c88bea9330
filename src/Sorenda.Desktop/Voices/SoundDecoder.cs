using System.Buffers.Binary;
using Raylib_cs;
using Sorenda.Host;

namespace Sorenda.Desktop.Voices;

/// <summary>A decoded sound: interleaved samples from −1 to 1.</summary>
internal sealed record DecodedSound(float[] Samples, int Channels, int Rate)
{
    /// <summary>Its length in seconds.</summary>
    public double Seconds => Samples.Length / (double)Channels / Rate;
}

/// <summary>
/// Reads a sound file a family brings (WAV, Ogg Vorbis, MP3 through the window library's
/// decoders; FLAC, which its build lacks, through <see cref="FlacDecoder"/>), needing no window
/// and no sound device. The kind is told by the file's first bytes, not its name. Its size and its
/// length (from its header, or for MP3 by counting its frames) are checked before anything is
/// decoded, so a small file that would decode to hours of sound is refused.
/// </summary>
internal static class SoundDecoder
{
    /// <summary>The largest sound file read.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>The longest sound read, in seconds (what is kept after trimming is at most as long).</summary>
    public const double MaxSeconds = VoiceWav.MaxSeconds;

    /// <summary>The most samples (frames times channels) decoded: 30 s of stereo at 96 kHz.</summary>
    public const long MaxSamples = 30L * 96000 * 2;

    private enum Kind
    {
        Wav,
        Ogg,
        Mp3,
        Flac,
        Unknown,
    }

    /// <summary>Decodes a file; a file that cannot be used gives the reason instead.</summary>
    public static (DecodedSound? Sound, VoiceResult Result) Decode(string file)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                return Fail(VoiceProblem.FileUnreadable, $"{file}: no such file");
            }

            if (info.Length > MaxFileBytes)
            {
                return Fail(VoiceProblem.TooLarge, $"{file}: {info.Length / (1 << 20)} MB is larger than a recording can be ({MaxFileBytes >> 20} MB)");
            }

            if (info.Length == 0)
            {
                return Fail(VoiceProblem.Damaged, $"{file}: empty, or not a regular file");
            }

            bytes = VoiceWav.ReadAtMost(file, (int)MaxFileBytes + 1);
            if (bytes.Length > MaxFileBytes)
            {
                return Fail(VoiceProblem.TooLarge, $"{file}: larger than a recording can be ({MaxFileBytes >> 20} MB)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(VoiceProblem.FileUnreadable, $"{file}: {e.Message}");
        }

        return Decode(bytes, file);
    }

    /// <summary>Decodes the bytes of a sound file; <paramref name="name"/> names it in messages.</summary>
    public static (DecodedSound? Sound, VoiceResult Result) Decode(byte[] bytes, string name)
    {
        var kind = KindOf(bytes);
        (double Seconds, long Samples)? size;
        try
        {
            size = kind switch
            {
                Kind.Wav => WavSize(bytes),
                Kind.Ogg => OggSize(bytes),
                Kind.Mp3 => Mp3Size(bytes),
                Kind.Flac => FlacSize(bytes),
                _ => null,
            };
        }
        catch (InvalidDataException e)
        {
            return Fail(VoiceProblem.Damaged, $"{name}: {e.Message}");
        }

        if (size is not { } s)
        {
            return Fail(VoiceProblem.UnsupportedFormat, $"{name}: not a sound the game reads (WAV, Ogg Vorbis, MP3 or FLAC)");
        }

        if (s.Seconds > MaxSeconds || s.Samples > MaxSamples)
        {
            return Fail(VoiceProblem.TooLong, $"{name}: {s.Seconds:0.#} s is longer than a recording can be ({MaxSeconds:0} s)");
        }

        if (kind == Kind.Flac)
        {
            return DecodeFlac(bytes, name);
        }

        var sound = RaylibDecode(bytes, kind);
        return sound is null
            ? Fail(VoiceProblem.Damaged, $"{name}: the sound cannot be decoded")
            : (sound, VoiceResult.Done($"{name}: {sound.Seconds:0.##} s"));
    }

    private static (DecodedSound?, VoiceResult) Fail(VoiceProblem problem, string message) => (null, VoiceResult.Fail(problem, message));

    /// <summary>Seconds and samples of a FLAC stream from its STREAMINFO (nothing when it does not say: decoding is capped then).</summary>
    private static (double, long) FlacSize(byte[] bytes)
    {
        var info = FlacDecoder.ReadInfo(bytes);
        if (info.Channels > 8 || info.BitsPerSample > 32)
        {
            throw new InvalidDataException($"a format the game does not read ({info.Channels} channels of {info.BitsPerSample} bits)");
        }

        return (info.Seconds, info.TotalFrames * info.Channels);
    }

    private static (DecodedSound?, VoiceResult) DecodeFlac(byte[] bytes, string name)
    {
        try
        {
            var sound = FlacDecoder.Decode(bytes, MaxSamples, MaxSeconds);
            return (sound, VoiceResult.Done($"{name}: {sound.Seconds:0.##} s"));
        }
        catch (FlacTooLongException e)
        {
            return Fail(VoiceProblem.TooLong, $"{name}: {e.Message} is longer than a recording can be ({MaxSeconds:0} s)");
        }
        catch (InvalidDataException e)
        {
            return Fail(VoiceProblem.Damaged, $"{name}: {e.Message}");
        }
    }

    private static Kind KindOf(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8))
        {
            return Kind.Wav;
        }

        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8))
        {
            return Kind.Ogg;
        }

        if (FlacDecoder.IsFlac(b))
        {
            return Kind.Flac;
        }

        if ((b.Length >= 10 && b[..3].SequenceEqual("ID3"u8)) || (b.Length >= 4 && Mp3Frame(BinaryPrimitives.ReadUInt32BigEndian(b)) is not null))
        {
            return Kind.Mp3;
        }

        return Kind.Unknown;
    }

    /// <summary>Seconds and samples of a WAV file from its header; the data must be there whole.</summary>
    private static (double, long) WavSize(ReadOnlySpan<byte> b)
    {
        var at = 12;
        uint byteRate = 0, rate = 0;
        var channels = 0;
        var blockAlign = 0;
        while (at + 8 <= b.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            var body = at + 8;
            if (b.Slice(at, 4).SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > b.Length)
                {
                    throw new InvalidDataException("its format chunk is cut short");
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(b[(body + 4)..]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(b[(body + 8)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 12)..]);
                if (channels is < 1 or > 8 || rate is < 4000 or > 384000 || byteRate == 0 || blockAlign == 0)
                {
                    throw new InvalidDataException($"a format the game does not read ({channels} channels at {rate} Hz)");
                }
            }
            else if (b.Slice(at, 4).SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    throw new InvalidDataException("its samples come before their format");
                }

                if (size > (uint)(b.Length - body))
                {
                    throw new InvalidDataException("the file is cut short");
                }

                return (size / (double)byteRate, size / blockAlign * (long)channels);
            }

            if (size > (uint)(b.Length - body))
            {
                throw new InvalidDataException("the file is cut short");
            }

            at = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException("it holds no samples");
    }

    /// <summary>Seconds and samples of an Ogg Vorbis file, from its headers and its last page.</summary>
    private static (double, long)? OggSize(byte[] bytes)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (reader.SampleRate <= 0 || reader.Channels is < 1 or > 8)
            {
                throw new InvalidDataException("its stream has no sound");
            }

            return (reader.TotalSamples / (double)reader.SampleRate, reader.TotalSamples * reader.Channels);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            // Ogg that is not Vorbis (Opus, FLAC in Ogg).
            return null;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"not a readable Ogg Vorbis file ({e.Message})", e);
        }
    }

    /// <summary>Seconds and samples of an MP3 file, by walking its frame headers (MP3 has no length in a header).</summary>
    private static (double, long) Mp3Size(ReadOnlySpan<byte> b)
    {
        var at = 0;
        if (b.Length >= 10 && b[..3].SequenceEqual("ID3"u8))
        {
            // A tag before the frames: its size is four 7-bit bytes, and a footer adds ten.
            var tag = (b[6] << 21) | (b[7] << 14) | (b[8] << 7) | b[9];
            at = 10 + tag + ((b[5] & 0x10) != 0 ? 10 : 0);
        }

        long frames = 0, samples = 0, skipped = 0;
        var rate = 0;
        var channels = 1;
        while (at + 4 <= b.Length)
        {
            if (Mp3Frame(BinaryPrimitives.ReadUInt32BigEndian(b[at..])) is not { } f)
            {
                at++;
                skipped++;
                continue;
            }

            frames++;
            samples += f.Samples;
            rate = f.Rate;
            channels = f.Channels;
            at += f.Bytes;
            if (samples / (double)rate > MaxSeconds * 2)
            {
                break;
            }
        }

        if (frames == 0)
        {
            throw new InvalidDataException("no MP3 frames");
        }

        // Bytes between the frames are tags or damage; frames this walk cannot read (free-format
        // ones) would be decoded without being counted, so a file made mostly of them is refused.
        if (skipped > MaxSkippedMp3Bytes + (b.Length / 20))
        {
            throw new InvalidDataException($"{skipped} of its {b.Length} bytes are no MP3 frames this game reads");
        }

        return (samples / (double)rate, samples * channels);
    }

    /// <summary>Bytes between MP3 frames allowed besides a twentieth of the file: tags at the end and a little damage.</summary>
    private const int MaxSkippedMp3Bytes = 8192;

    private static readonly int[][] Mp3Bitrates =
    [
        [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448], // MPEG-1 layer I
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384], // MPEG-1 layer II
        [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320], // MPEG-1 layer III
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256], // MPEG-2 and 2.5 layer I
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160], // MPEG-2 and 2.5 layers II and III
    ];

    private static readonly int[][] Mp3Rates = [[11025, 12000, 8000], [], [22050, 24000, 16000], [44100, 48000, 32000]];

    /// <summary>The size, samples, rate and channels of the MP3 frame whose header this is, or null when it is none.</summary>
    private static (int Bytes, int Samples, int Rate, int Channels)? Mp3Frame(uint h)
    {
        if ((h & 0xFFE00000) != 0xFFE00000)
        {
            return null;
        }

        var version = (int)((h >> 19) & 3); // 0 MPEG-2.5, 2 MPEG-2, 3 MPEG-1
        var layer = (int)((h >> 17) & 3); // 1 III, 2 II, 3 I
        var bitrateIndex = (int)((h >> 12) & 15);
        var rateIndex = (int)((h >> 10) & 3);
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return null;
        }

        var mpeg1 = version == 3;
        var table = mpeg1 ? 3 - layer : layer == 3 ? 3 : 4;
        var bitrate = Mp3Bitrates[table][bitrateIndex] * 1000;
        var rate = Mp3Rates[version][rateIndex];
        var padding = (int)((h >> 9) & 1);
        var channels = ((h >> 6) & 3) == 3 ? 1 : 2;
        return layer switch
        {
            3 => (((12 * bitrate / rate) + padding) * 4, 384, rate, channels),
            2 => ((144 * bitrate / rate) + padding, 1152, rate, channels),
            _ => (((mpeg1 ? 144 : 72) * bitrate / rate) + padding, mpeg1 ? 1152 : 576, rate, channels),
        };
    }

    /// <summary>The window library's decoders, which need no window and no device.</summary>
    private static unsafe DecodedSound? RaylibDecode(byte[] bytes, Kind kind)
    {
        // The library reports each load on standard output unless told otherwise.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var wave = Raylib.LoadWaveFromMemory(kind switch { Kind.Wav => ".wav", Kind.Ogg => ".ogg", _ => ".mp3" }, bytes);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.Channels == 0 || wave.SampleRate == 0)
            {
                return null;
            }

            var count = checked((int)(wave.SampleCount * wave.Channels));
            if (count > MaxSamples)
            {
                return null;
            }

            var samples = Raylib.LoadWaveSamples(wave);
            try
            {
                return new DecodedSound(new ReadOnlySpan<float>(samples, count).ToArray(), (int)wave.Channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
