/*
 * Turns clip definitions into Ogg files and measures their lengths. Clips are processed in
 * parallel, each in its own scratch folder: speech, joined speech or synthesis steps leave an
 * out.wav there, which soxi measures and oggenc encodes to the final path. External programs are
 * started through Builder.Run, and an exception inside the parallel loop reaches the caller
 * wrapped in an AggregateException.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace Sorenda.ContentBuilder;

/// <summary>Makes every clip and encodes it as Ogg Vorbis under content/audio.</summary>
internal static class ClipWriter
{
    /// <summary>Writes the clips to the paths <paramref name="full"/> gives their relative paths; returns each clip's length in seconds.</summary>
    public static IReadOnlyDictionary<string, double> Write(IReadOnlyList<ClipDef> clips, Func<string, string> full)
    {
        // The process id keeps two builds running at once out of each other's scratch files.
        var temp = Path.Combine(Path.GetTempPath(), $"sorenda-content-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);
        var lengths = new ConcurrentDictionary<string, double>();
        try
        {
            Parallel.ForEach(clips, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, clip =>
            {
                // One folder per clip lets parallel clips use the same file names, such as out.wav
                // and part0.wav.
                var dir = Path.Combine(temp, clip.Group + "_" + clip.Name);
                Directory.CreateDirectory(dir);
                var wav = Path.Combine(dir, "out.wav");
                int quality;
                switch (clip.Source)
                {
                    case Speech s:
                        Voices.Speak(s, dir, "part", wav);
                        quality = 3;
                        break;
                    case SpeechSequence seq:
                        Join(seq, dir, wav);
                        quality = 3;
                        break;
                    case Synth synth:
                        // Steps run in order, the first element being the program and the rest its
                        // arguments. They are given only the folder, so one of them must write
                        // out.wav there.
                        foreach (var step in synth.Steps(dir))
                        {
                            Builder.Run(step[0], step[1..]);
                        }

                        quality = 4;
                        break;
                    default:
                        throw new BuildException($"unknown clip source for {clip.Name}");
                }

                // Read from the WAV before encoding; a missing or unreadable out.wav therefore
                // fails here.
                lengths[clip.Name] = double.Parse(Builder.Run("soxi", "-D", wav).Trim(), CultureInfo.InvariantCulture);
                var ogg = full(clip.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(ogg)!);
                // A fixed stream serial per clip keeps the Ogg bytes the same from build to build.
                Builder.Run("oggenc", "-Q", "-q", quality.ToString(CultureInfo.InvariantCulture), "-s", Serial(clip.Name).ToString(CultureInfo.InvariantCulture), "-o", ogg, wav);
            });
        }
        finally
        {
            // Runs on failure too, so no intermediate WAV is left to inspect.
            Directory.Delete(temp, recursive: true);
        }

        return lengths;
    }

    /// <summary>Speaks every part, puts a pause after every part but the last, then normalises the whole once.</summary>
    private static void Join(SpeechSequence seq, string dir, string output)
    {
        var parts = new List<string>();
        for (var i = 0; i < seq.Parts.Count; i++)
        {
            var part = Path.Combine(dir, $"part{i}.wav");
            Voices.Speak(seq.Parts[i], dir, $"p{i}", part);
            parts.Add(part);
        }

        var joined = Path.Combine(dir, "joined.wav");
        // Three parts with a pause of 0.5 give part0 and part1 each followed by 0.5 s of silence,
        // then part2 unchanged. A single part gets no padding; an empty sequence throws at
        // parts[^1].
        var padded = parts.Take(parts.Count - 1).Select((p, i) =>
        {
            var o = Path.Combine(dir, $"padded{i}.wav");
            // "pad 0 N" adds nothing in front and N seconds behind. -R and -D fix sox's random
            // numbers and turn dithering off, which keeps the output repeatable.
            Builder.Run("sox", "-R", "-D", p, o, "pad", "0", seq.PauseSeconds.ToString(CultureInfo.InvariantCulture));
            return o;
        }).Append(parts[^1]).ToList();
        Builder.Run("sox", ["-R", "-D", .. padded, joined]);
        // Normalising the joined file to a -3 dB peak applies one gain to all parts, so their
        // loudness relative to each other is kept.
        Builder.Run("sox", "-R", "-D", joined, output, "norm", "-3");
    }

    /// <summary>
    /// An FNV-1a style hash over the name's characters that relies on uint multiplication wrapping.
    /// The mask clears the top bit, so the result fits a signed 32-bit number: "a" hashes to
    /// 0xE40C292C and returns 0x640C292C. Renaming a clip changes its serial and so its Ogg bytes.
    /// </summary>
    private static uint Serial(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return h & 0x7FFFFFFF;
    }
}
