using Sorenda.Desktop.Voices;

namespace Sorenda.Desktop.Tests;

/// <summary>A family recording is cleaned as the content tools clean the game's speech with sox.</summary>
public sealed class SpeechProcessingTests : IDisposable
{
    private const int Rate = 22050;
    private const short Peak = 23198; // -3 dBFS in 16 bits
    private const int FadeSamples = 110; // 5 ms

    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// One of the game's clips, with half a second of quiet hum (-60 dBFS, below the trim level)
    /// before and after it, converted by sox to another rate and channel count: the content
    /// tools' sox commands and the game's processing both clean it.
    /// </summary>
    [ToolTheory("sox")]
    [InlineData(22050, 1)]
    [InlineData(44100, 2)]
    [InlineData(48000, 1)]
    [InlineData(16000, 1)]
    public void The_game_processes_a_sound_as_the_content_tools_sox_commands_do_in_peak_trim_and_fades(int rate, int channels)
    {
        var word = Sounds.GameClip("audio/family/nama_ibu.ogg");
        var padded = Sounds.Join(Sounds.Silence(0.5, Rate), word, Sounds.Silence(0.5, Rate));
        var hum = Sounds.Tone(padded.Length / (double)Rate, Rate, 50, 0.001);
        var source = _folder.Write("source.wav", Sounds.Wav(padded.Select((v, i) => v + hum[i]).ToArray(), Rate));
        var input = _folder.File("input.wav");
        Tools.Run("sox", "-R", "-D", source, "-r", $"{rate}", "-c", $"{channels}", "-b", "16", input);

        // The content tools' commands (tools/Sorenda.ContentBuilder/Voices.cs).
        var trimmed = _folder.File("trimmed.wav");
        var bySox = _folder.File("sox.wav");
        Tools.Run("sox", "-R", "-D", input, "-r", "22050", "-c", "1", "-b", "16", trimmed,
            "silence", "1", "0.005", "0.2%", "reverse", "silence", "1", "0.005", "0.2%", "reverse");
        Tools.Run("sox", "-R", "-D", trimmed, bySox, "fade", "q", "0.005", "-0", "0.005", "norm", "-3");
        var sox = Sounds.Recording(bySox);

        var (sound, decoded) = SoundDecoder.Decode(input);
        Assert.True(sound is not null, decoded.Message);
        var game = SpeechProcessing.Process(sound.Samples, sound.Channels, sound.Rate)!;

        // Peaks: both at -3 dBFS.
        Assert.Equal(Peak, sox.Max(v => Math.Abs((int)v)));
        Assert.Equal(Peak, game.Max(v => Math.Abs((int)v)));

        // Trim: the same length within a millisecond, and the sound found at the same place within one.
        Assert.InRange(game.Length - sox.Length, -22, 22);
        var lag = BestLag(sox, game, 30);
        Assert.InRange(lag, -22, 22);
        Assert.InRange(game.Length, word.Length - 200, word.Length + 200);

        // The sound itself: the same loudness, a hundredth of a second at a time (sox may trim at
        // the input's rate, half an output sample from where the game trims, so samples differ).
        const int block = Rate / 100;
        for (var start = Math.Max(0, -lag); start + block <= Math.Min(sox.Length, game.Length - lag); start += block)
        {
            var a = Rms(sox.AsSpan(start, block));
            var b = Rms(game.AsSpan(start + lag, block));
            Assert.True(Math.Abs(a - b) <= (Peak * 0.01) + (a * 0.05), $"at {start / (double)Rate:F2} s: {a:F0} by sox, {b:F0} by the game");
        }

        // Fades: quarter sines over 5 ms at both ends, the first sample silent.
        foreach (var x in new[] { sox, game })
        {
            Assert.Equal(0, x[0]);
            for (var k = 0; k < FadeSamples; k++)
            {
                var envelope = (Peak * Math.Sin(Math.PI / 2 * k / FadeSamples)) + 1;
                Assert.True(Math.Abs((int)x[k]) <= envelope, $"sample {k} of the start: {x[k]} above the fade's {envelope:F0}");
                Assert.True(Math.Abs((int)x[^(k + 1)]) <= (Peak * Math.Sin(Math.PI / 2 * (k + 1) / FadeSamples)) + 1, $"sample {k} from the end");
            }
        }
    }

    [Fact]
    public void A_tone_between_silences_keeps_its_length_peaks_at_minus_three_decibels_and_fades_in_and_out()
    {
        var tone = Sounds.Tone(0.5, 44100, 440, 0.25, channels: 2);
        var x = SpeechProcessing.Process(Sounds.Join(Sounds.Silence(0.3, 44100, 2), tone, Sounds.Silence(0.3, 44100, 2)), 2, 44100)!;
        Assert.InRange(x.Length, (0.5 * Rate) - 10, 0.5 * Rate);
        Assert.InRange(x.Max(v => Math.Abs((int)v)), Peak - 1, Peak);
        Assert.Equal(0, x[0]);
        Assert.True(Math.Abs((int)x[^1]) < Peak * 0.02);
        Assert.True(x.Skip(FadeSamples).Take(1000).Max(v => Math.Abs((int)v)) > Peak * 0.99, "the tone at full level after the fade");
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0015)]
    public void A_sound_that_never_reaches_minus_fifty_four_decibels_gives_nothing_to_keep(double amplitude)
    {
        Assert.Null(SpeechProcessing.Process(Sounds.Tone(1, Rate, 440, amplitude), 1, Rate));
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    [InlineData(8000)]
    public void Resampling_keeps_the_pitch_and_the_length(int from)
    {
        var y = SpeechProcessing.Resample(Sounds.Tone(1, from, 1000, 0.5), from, Rate);
        Assert.Equal(Rate, y.Length);
        var crossings = Enumerable.Range(1000, 20000).Count(i => y[i - 1] < 0 && y[i] >= 0);
        Assert.InRange(crossings, 905, 909);
        Assert.InRange(y.Skip(1000).Take(20000).Max(), 0.49f, 0.51f);
    }

    private static double Rms(ReadOnlySpan<short> x)
    {
        var sum = 0.0;
        foreach (var v in x)
        {
            sum += (double)v * v;
        }

        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>The shift of <paramref name="b"/> against <paramref name="a"/> at which they differ least.</summary>
    private static int BestLag(short[] a, short[] b, int reach) =>
        Enumerable.Range(-reach, (2 * reach) + 1).MinBy(lag =>
            Enumerable.Range(0, a.Length).Where(i => i + lag >= 0 && i + lag < b.Length).Sum(i => Math.Abs(a[i] - b[i + lag]) / 64.0));
}
