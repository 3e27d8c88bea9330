using System.Buffers.Binary;
using Sorenda.Desktop.Voices;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The game's own FLAC decoder, on streams made with Debian's flac 1.4 (tests/Sorenda.Desktop.Tests/fixtures/flac/):
/// between them every kind of subframe (constant, verbatim, fixed of orders 0 to 3, linear
/// prediction up to order 32), the three kinds of stereo decorrelation, wasted bits, 8, 16 and
/// 24-bit samples, block sizes from 129 to 4410 and metadata before the frames. FLAC is lossless,
/// so each decodes exactly: the decoder checks the MD5 of its samples against the stream's own,
/// and where flac is installed the samples are compared with its decoding, one by one.
/// </summary>
public sealed class FlacDecoderTests : IDisposable
{
    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string Fixture(string name) => Path.Combine(TestContent.RepoRoot, "tests", "Sorenda.Desktop.Tests", "fixtures", "flac", name);

    public static TheoryData<string, int, int, int, int> Streams => new()
    {
        // file, channels, rate, bits, samples per channel
        { "mono22_lpc.flac", 1, 22050, 16, 12877 },
        { "lpc32.flac", 1, 22050, 16, 12877 },
        { "mono8k_8bit.flac", 1, 8000, 8, 3585 },
        { "noise_verbatim.flac", 1, 44100, 16, 6615 },
        { "rate11025_nomd5.flac", 1, 11025, 16, 6044 },
        { "stereo11_exhaustive.flac", 2, 11025, 16, 17640 },
        { "stereo11_fixed.flac", 2, 11025, 16, 17640 },
        { "stereo11_mid.flac", 2, 11025, 16, 4410 },
        { "tone24_48k.flac", 1, 48000, 24, 19200 },
        { "wasted_bits.flac", 1, 11025, 16, 6044 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_flac_stream_decodes_to_every_sample_of_its_stated_format(string file, int channels, int rate, int bits, int frames)
    {
        var bytes = File.ReadAllBytes(Fixture(file));
        Assert.Equal((rate, channels, bits, (long)frames), (FlacDecoder.ReadInfo(bytes).Rate, FlacDecoder.ReadInfo(bytes).Channels, FlacDecoder.ReadInfo(bytes).BitsPerSample, FlacDecoder.ReadInfo(bytes).TotalFrames));

        var sound = FlacDecoder.Decode(bytes, SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds);
        Assert.Equal((channels, rate, frames * channels), (sound.Channels, sound.Rate, sound.Samples.Length));
        Assert.InRange(sound.Samples.Max(Math.Abs), 0.05f, 1f);
    }

    [ToolTheory("flac")]
    [MemberData(nameof(Streams))]
    public void Every_sample_is_the_one_flac_itself_decodes(string file, int channels, int rate, int bits, int frames)
    {
        var raw = _folder.File(file + ".raw");
        Tools.Run("flac", "-s", "-d", "-f", "--force-raw-format", "--endian=little", "--sign=signed", "-o", raw, Fixture(file));
        var expected = File.ReadAllBytes(raw);
        var bytesPerSample = (bits + 7) / 8;
        Assert.Equal(frames * channels * bytesPerSample, expected.Length);

        var sound = FlacDecoder.Decode(File.ReadAllBytes(Fixture(file)), SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds);
        Assert.Equal(rate, sound.Rate);
        var scale = 1L << (bits - 1);
        for (var i = 0; i < sound.Samples.Length; i++)
        {
            long v = 0;
            for (var k = bytesPerSample - 1; k >= 0; k--)
            {
                v = (v << 8) | expected[(i * bytesPerSample) + k];
            }

            // Sign-extend from the sample's width.
            var width = bytesPerSample * 8;
            v = (v << (64 - width)) >> (64 - width);
            if (v != (long)Math.Round(sound.Samples[i] * scale))
            {
                Assert.Fail($"{file}: sample {i} is {sound.Samples[i] * scale}, flac decodes {v}");
            }
        }
    }

    /// <summary>Where to damage a stream: counted from its first frame.</summary>
    public static TheoryData<string, int, string> Damage => new()
    {
        { "a bit of a frame's samples", 400, "CRC-16" },
        { "its first frame's block size", 2, "CRC-8" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_flipped_bit_anywhere_in_a_frame_is_found_by_its_checksum(string what, int offset, string check)
    {
        var bytes = File.ReadAllBytes(Fixture("mono22_lpc.flac"));
        bytes[FirstFrame(bytes) + offset] ^= 0x10;
        var e = Assert.Throws<InvalidDataException>(() => FlacDecoder.Decode(bytes, SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds));
        Assert.True(e.Message.Contains(check, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_stream_cut_short_or_with_samples_that_do_not_match_its_checksum_is_damaged()
    {
        var bytes = File.ReadAllBytes(Fixture("mono22_lpc.flac"));
        Assert.Contains("cut short", Assert.Throws<InvalidDataException>(() => FlacDecoder.Decode(bytes[..^3000], SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds)).Message);

        // Another stream's checksum in its STREAMINFO: every frame is sound, the whole is not what was encoded.
        File.ReadAllBytes(Fixture("tone24_48k.flac")).AsSpan(8 + 18, 16).CopyTo(bytes.AsSpan(8 + 18));
        Assert.Contains("checksum", Assert.Throws<InvalidDataException>(() => FlacDecoder.Decode(bytes, SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds)).Message);
    }

    [Fact]
    public void Forty_seconds_of_flac_are_refused_before_decoding_and_while_decoding_when_the_stream_does_not_say_its_length()
    {
        var path = Fixture("long_silence.flac");
        Assert.True(new FileInfo(path).Length < 16 << 10, "forty seconds of silence take a few kilobytes");
        var (sound, result) = SoundDecoder.Decode(path);
        Assert.Null(sound);
        Assert.Equal(VoiceProblem.TooLong, result.Problem);
        Assert.Contains("40 s", result.Message);

        // No total length and no checksum in STREAMINFO: the cap stops the decoding.
        var bytes = File.ReadAllBytes(path);
        bytes[8 + 13] &= 0xF0;
        bytes.AsSpan(8 + 14, 20).Clear();
        Assert.Equal(0, FlacDecoder.ReadInfo(bytes).TotalFrames);
        Assert.Throws<FlacTooLongException>(() => FlacDecoder.Decode(bytes, SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds));
        (sound, result) = SoundDecoder.Decode(_folder.Write("unsized.flac", bytes));
        Assert.Equal(VoiceProblem.TooLong, result.Problem);
    }

    [Fact]
    public void Residual_partitions_of_raw_samples_decode_in_a_stream_that_does_not_say_its_length()
    {
        // flac's encoder never writes escaped partitions; this stream is built by hand: one frame
        // of 20 samples, a fixed subframe of order 2 whose two partitions are raw 10-bit numbers.
        short[] samples = [0, 3, -5, 10, 2, -7, 40, -40, 63, -64, 1, 0, 5, 9, -20, 17, 30, -2, -33, 4];
        var bytes = HandMadeStream(samples);
        Assert.Equal(0, FlacDecoder.ReadInfo(bytes).TotalFrames);
        var sound = FlacDecoder.Decode(bytes, SoundDecoder.MaxSamples, SoundDecoder.MaxSeconds);
        Assert.Equal(samples, sound.Samples.Select(v => (short)Math.Round(v * 32768)));
    }

    [Fact]
    public void A_flac_file_becomes_a_clips_family_recording_like_any_other_sound()
    {
        using var library = _folder.Library();
        var result = library.Import("id_1", Fixture("stereo11_exhaustive.flac"));
        Assert.True(result.Ok, result.Message);
        var recording = library.Find("id_1");
        Assert.NotNull(recording);
        Assert.InRange(recording.Length, 0.5f, 1.6f);
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(File.ReadAllBytes(recording.File).AsSpan(24)));
    }

    /// <summary>The first byte after the metadata blocks.</summary>
    private static int FirstFrame(byte[] b)
    {
        var at = 4;
        while (true)
        {
            var last = (b[at] & 0x80) != 0;
            at += 4 + ((b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3]);
            if (last)
            {
                return at;
            }
        }
    }

    /// <summary>A mono 16-bit 8 kHz FLAC stream of one frame: a fixed order-2 subframe with two escaped partitions of 10-bit raw residuals.</summary>
    private static byte[] HandMadeStream(short[] samples)
    {
        var info = new Bits();
        info.Put(16, 16).Put(16, 4096).Put(24, 0).Put(24, 0).Put(20, 8000).Put(3, 0).Put(5, 15).Put(36, 0);
        for (var i = 0; i < 16; i++)
        {
            info.Put(8, 0);
        }

        var frame = new Bits();
        // Sync, fixed blocking; block size "16 bits follow", the stream's rate; mono, the stream's sample size.
        frame.Put(14, 0x3FFE).Put(1, 0).Put(1, 0).Put(4, 7).Put(4, 0).Put(4, 0).Put(3, 0).Put(1, 0);
        frame.Put(8, 0).Put(16, samples.Length - 1);
        frame.Put(8, Crc8(frame.Bytes()));
        frame.Put(1, 0).Put(6, 8 + 2).Put(1, 0).PutSigned(16, samples[0]).PutSigned(16, samples[1]);
        frame.Put(2, 0).Put(4, 1);
        for (var p = 0; p < 2; p++)
        {
            frame.Put(4, 15).Put(5, 10);
            for (var i = p == 0 ? 2 : 10; i < (p == 0 ? 10 : 20); i++)
            {
                frame.PutSigned(10, samples[i] - (2 * samples[i - 1]) + samples[i - 2]);
            }
        }

        frame.Align();
        frame.Put(16, Crc16(frame.Bytes()));
        return [.. "fLaC"u8, 0x80, 0, 0, 34, .. info.Bytes(), .. frame.Bytes()];
    }

    private static int Crc8(byte[] data)
    {
        var crc = 0;
        foreach (var x in data)
        {
            crc ^= x;
            for (var k = 0; k < 8; k++)
            {
                crc = ((crc & 0x80) != 0 ? (crc << 1) ^ 0x07 : crc << 1) & 0xFF;
            }
        }

        return crc;
    }

    private static int Crc16(byte[] data)
    {
        var crc = 0;
        foreach (var x in data)
        {
            crc ^= x << 8;
            for (var k = 0; k < 8; k++)
            {
                crc = ((crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1) & 0xFFFF;
            }
        }

        return crc;
    }

    /// <summary>Writes bits most significant first.</summary>
    private sealed class Bits
    {
        private readonly List<bool> _bits = new();

        public Bits Put(int count, long value)
        {
            for (var i = count - 1; i >= 0; i--)
            {
                _bits.Add(((value >> i) & 1) != 0);
            }

            return this;
        }

        public Bits PutSigned(int count, long value) => Put(count, value & ((1L << count) - 1));

        public void Align()
        {
            while (_bits.Count % 8 != 0)
            {
                _bits.Add(false);
            }
        }

        public byte[] Bytes()
        {
            var b = new byte[(_bits.Count + 7) / 8];
            for (var i = 0; i < _bits.Count; i++)
            {
                if (_bits[i])
                {
                    b[i / 8] |= (byte)(0x80 >> (i % 8));
                }
            }

            return b;
        }
    }
}
