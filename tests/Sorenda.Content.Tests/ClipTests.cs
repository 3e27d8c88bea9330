/*
 * Decodes the audio clips to show that they can be played and that the speech among them is evenly
 * prepared. The first test goes through all clips by file extension, using the Vorbis decoder for
 * .ogg and a small chunk reader for .wav. The second measures the loudest sample and the quiet
 * stretches at both ends of each spoken .ogg, leaving out the effect groups.
 */
using NVorbis;

namespace Sorenda.Content.Tests;

public class ClipTests
{
    // Groups of clips made with sox rather than spoken.
    private static readonly HashSet<string> EffectGroups = ["sfx"];

    [Fact]
    public void Every_clip_decodes_with_a_length_above_zero()
    {
        var clips = ContentFiles.Clips;
        Assert.NotEmpty(clips);
        foreach (var f in clips)
        {
            switch (Path.GetExtension(f))
            {
                case ".ogg":
                    using (var reader = new VorbisReader(f))
                    {
                        Assert.True(reader.TotalTime > TimeSpan.Zero, $"{f} is empty");
                        Assert.Equal(1, reader.Channels);
                        Assert.True(reader.SampleRate >= 22050, $"{f}: {reader.SampleRate} Hz");
                        var buffer = new float[4096];
                        Assert.True(reader.ReadSamples(buffer, 0, buffer.Length) > 0, $"{f} yields no samples");
                    }

                    break;
                case ".wav":
                    Assert.True(WavSeconds(f) > 0, $"{f} is empty");
                    break;
                default:
                    Assert.Fail($"unexpected file among the clips: {f}");
                    break;
            }
        }
    }

    [Fact]
    public void Speech_is_trimmed_and_peaks_near_minus_three_decibels()
    {
        var faults = new List<string>();
        foreach (var f in ContentFiles.Files("audio", "*.ogg").Where(f => !EffectGroups.Contains(ContentFiles.Group(f))))
        {
            var (samples, rate) = Read(f);
            var peak = samples.Max(Math.Abs);
            var db = 20 * Math.Log10(peak);
            // Full scale is 1.0, so a peak of 0.708 gives about -3 dB; the accepted range is
            // roughly 0.6 to 0.84.
            if (db is < -4.5 or > -1.5)
            {
                faults.Add($"{ContentFiles.Name(f)}: peak {db:F1} dBFS");
            }

            // Quiet means below -54 dBFS, the level the build trims at.
            const float quiet = 0.002f;
            // Dividing an index by the rate gives seconds only for one channel, which the decoding
            // test requires. In a clip with no sample above the threshold both searches return -1,
            // so the tail becomes the whole clip's length.
            var lead = Array.FindIndex(samples, s => Math.Abs(s) >= quiet) / (double)rate;
            var tail = (samples.Length - 1 - Array.FindLastIndex(samples, s => Math.Abs(s) >= quiet)) / (double)rate;
            if (lead >= 0.05 || tail >= 0.05)
            {
                faults.Add($"{ContentFiles.Name(f)}: {lead * 1000:F0} ms quiet at the start, {tail * 1000:F0} ms at the end");
            }
        }

        Assert.Empty(faults);
    }

    internal static (float[] Samples, int Rate) Read(string file)
    {
        using var reader = new VorbisReader(file);
        var all = new List<float>();
        var buffer = new float[8192];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            // A read may fill only part of the buffer, so just the first n samples are kept; the
            // rest are left from an earlier read.
            all.AddRange(buffer.AsSpan(0, n).ToArray());
        }

        return (all.ToArray(), reader.SampleRate);
    }

    private static double WavSeconds(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        int byteRate = 0, dataLength = 0;
        // Chunks start after the 12-byte RIFF header, each with a 4-byte id and a 4-byte size.
        for (var i = 12; i + 8 <= bytes.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, i, 4);
            var size = BitConverter.ToInt32(bytes, i + 4);
            if (id == "fmt ")
            {
                // The byte rate lies 8 bytes into the chunk's body, hence 16 from its start.
                byteRate = BitConverter.ToInt32(bytes, i + 16);
            }
            else if (id == "data")
            {
                dataLength = size;
            }

            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            i += 8 + size + (size & 1);
        }

        // Without a format chunk the result is 0, which the caller reports as an empty clip.
        return byteRate > 0 ? dataLength / (double)byteRate : 0;
    }
}
