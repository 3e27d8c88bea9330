/*
 * Exercises SoundDecoder.Decode, which takes a path and returns a sound with a result: usable
 * files must give samples with the right rate and channel count, others a null sound and a set
 * VoiceProblem. Inputs made here are written to a VoiceFolder, a temporary directory. xUnit builds
 * a new instance of the class for each case, so the cases share no files, and Dispose deletes the
 * directory afterwards.
 */
using Sorenda.Desktop.Voices;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>Sound files a family brings: what is read, and what is refused before it is decoded.</summary>
public sealed class SoundDecoderTests : IDisposable
{
    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A 0.6 s stereo 44.1 kHz tone made with sox and encoded with lame, for the MP3 decoder.</summary>
    private static string Mp3Fixture => Path.Combine(TestContent.RepoRoot, "tests", "Sorenda.Desktop.Tests", "fixtures", "voices", "tone.mp3");

    [Fact]
    public void A_wav_of_any_rate_and_channels_decodes_to_its_samples()
    {
        var tone = Sounds.Tone(0.4, 48000, 440, 0.5, channels: 2);
        var (sound, result) = SoundDecoder.Decode(_folder.Write("a.wav", Sounds.Wav(tone, 48000, 2)));
        Assert.True(sound is not null, result.Message);
        // 0.4 s at 48000 Hz is 19200 frames, so two interleaved channels give 38400 samples;
        // Samples counts both channels, not frames.
        Assert.Equal((2, 48000, tone.Length), (sound.Channels, sound.Rate, sound.Samples.Length));
        // Index 1001 is the second channel of frame 500, where the sine stands at -0.25. Three
        // decimals leave room for the rounding to 16 bits.
        Assert.Equal(tone[1001], sound.Samples[1001], 3);
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_even_when_its_name_says_wav()
    {
        // The bytes are Ogg under a .wav name, so this passes only if the format is taken from the
        // content.
        var (sound, result) = SoundDecoder.Decode(_folder.Write("clip.wav", File.ReadAllBytes(Path.Combine(TestContent.RepoRoot, "content", "audio", "numbers", "id_7.ogg"))));
        Assert.True(sound is not null, result.Message);
        Assert.Equal((1, 22050), (sound.Channels, sound.Rate));
        Assert.InRange(sound.Seconds, 0.3, 2);
    }

    [Fact]
    public void An_mp3_file_decodes_with_its_rate_and_channels()
    {
        var (sound, result) = SoundDecoder.Decode(Mp3Fixture);
        Assert.True(sound is not null, result.Message);
        Assert.Equal((2, 44100), (sound.Channels, sound.Rate));
        // MP3 holds whole frames of 1152 samples, about 26 ms each at 44.1 kHz, so the decoded
        // sound may run a little past 0.6 s.
        Assert.InRange(sound.Seconds, 0.6, 0.7);
        Assert.InRange(sound.Samples.Max(), 0.3f, 0.5f);
    }

    /// <summary>
    /// Each case is a label, the bytes of the file and the problem expected. The cut WAV keeps 5000
    /// of its 44144 bytes while its header still promises them all; the last case is a good MP3
    /// followed by 100,000 zero bytes.
    /// </summary>
    public static TheoryData<string, byte[], VoiceProblem> Refused => new()
    {
        { "FLAC without a stream", [.. "fLaC"u8, 0x80, 0, 0, 34, .. new byte[64]], VoiceProblem.Damaged },
        { "text", "not a sound at all, just some words"u8.ToArray(), VoiceProblem.UnsupportedFormat },
        { "Ogg that is not Vorbis", [.. "OggS"u8, 0, 2, .. new byte[22], 1, 19, .. "OpusHead"u8, 1, 1, .. new byte[64]], VoiceProblem.UnsupportedFormat },
        { "WAV cut short", Sounds.Wav(Sounds.Tone(1, 22050), 22050)[..5000], VoiceProblem.Damaged },
        { "WAV of 31 s", Sounds.Wav(Sounds.Tone(31, 8000, 440, 0.5), 8000), VoiceProblem.TooLong },
        { "empty", [], VoiceProblem.Damaged },
        { "MP3 frames among much else", [.. File.ReadAllBytes(Mp3Fixture), .. new byte[100_000]], VoiceProblem.Damaged },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_usable_sound_is_refused_with_the_reason(string what, byte[] bytes, VoiceProblem problem)
    {
        // The name has no extension, so only the bytes can decide the outcome.
        var (sound, result) = SoundDecoder.Decode(_folder.Write("input", bytes));
        Assert.Null(sound);
        Assert.True(result.Problem == problem, $"{what}: {result.Problem}, {result.Message}");
        Assert.StartsWith(_folder.File("input") + ": ", result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_mp3_longer_than_a_recording_is_refused_by_counting_its_frames()
    {
        // Sixty copies of a tone of at least 0.6 s make 36 s or more, beyond the 31 s that is
        // already refused as a WAV.
        var frames = File.ReadAllBytes(Mp3Fixture);
        var (sound, result) = SoundDecoder.Decode(_folder.Write("long.mp3", Enumerable.Repeat(frames, 60).SelectMany(b => b).ToArray()));
        Assert.Null(sound);
        Assert.Equal(VoiceProblem.TooLong, result.Problem);
    }

    [Fact]
    public void A_file_larger_than_a_recording_can_be_is_refused_unread()
    {
        var path = _folder.File("huge.wav");
        // The block closes the file before Decode opens it; File.Create shares its handle with no
        // other reader.
        using (var s = File.Create(path))
        {
            s.Write(Sounds.Wav(Sounds.Tone(0.1, 22050), 22050));
            // SetLength grows the file to one byte over the limit. The WAV at its start is well
            // formed, so the size is what must cause the refusal.
            s.SetLength(SoundDecoder.MaxFileBytes + 1);
        }

        Assert.Equal(VoiceProblem.TooLarge, SoundDecoder.Decode(path).Result.Problem);
        Assert.Equal(VoiceProblem.FileUnreadable, SoundDecoder.Decode(_folder.File("missing.wav")).Result.Problem);
    }
}
