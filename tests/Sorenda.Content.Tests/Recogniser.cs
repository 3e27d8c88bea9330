using System.Diagnostics;
using System.Text;
using NVorbis;

namespace Sorenda.Content.Tests;

/// <summary>Debian's pocketsphinx with its US English model, asked to choose one of a few texts for a clip:
/// a stand-in for a listener who knows which words could come.</summary>
internal static class Recogniser
{
    public const string Program = "pocketsphinx_continuous";

    private const string ModelRoot = "/usr/share/pocketsphinx/model/en-us";

    private static string Model => Path.Combine(ModelRoot, "en-us");

    private static string Dictionary => Path.Combine(ModelRoot, "cmudict-en-us.dict");

    // The model is trained on 16 kHz speech.
    private const int Rate = 16000;

    // Pronunciations, in the model's phone set, of words of the clips that its dictionary lacks or reads
    // otherwise: letter names. "A" is the letter's name; the dictionary's other reading, the article's
    // schwa, is no clip's word, and it would match any weak vowel.
    private static readonly Dictionary<string, string> OwnWords = new(StringComparer.Ordinal)
    {
        ["a"] = "EY",
        ["eff"] = "EH F",
        ["aitch"] = "EY CH",
    };

    public static string? Missing =>
        FindOnPath(Program) is null || !Directory.Exists(Model) || !File.Exists(Dictionary)
            ? "needs pocketsphinx and its US English model (apt-get install pocketsphinx pocketsphinx-en-us)"
            : null;

    /// <summary>The words a text is made of, as the recogniser spells them: lower case, without punctuation but apostrophes.</summary>
    public static string Words(string text)
    {
        var sb = new StringBuilder();
        foreach (var ch in text.ToLowerInvariant())
        {
            sb.Append(char.IsLetterOrDigit(ch) || ch == '\'' ? ch : ' ');
        }

        return string.Join(' ', sb.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>A recogniser that can hear exactly one of <paramref name="choices"/> (texts as <see cref="Words"/> gives them).</summary>
    public static Session Choosing(IReadOnlyCollection<string> choices) => new(choices);

    internal sealed class Session : IDisposable
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "sorenda-recogniser-" + Guid.NewGuid().ToString("N"));
        private readonly string _grammar;
        private readonly string _dictionary;

        public Session(IReadOnlyCollection<string> choices)
        {
            Directory.CreateDirectory(_dir);
            var words = choices.SelectMany(c => c.Split(' ')).Distinct(StringComparer.Ordinal).ToList();
            var lines = PronunciationsOf(words);
            var unknown = words.Where(w => !lines.ContainsKey(w)).ToList();
            if (unknown.Count > 0)
            {
                throw new InvalidOperationException("the recogniser's dictionary has no pronunciation for: " + string.Join(", ", unknown));
            }

            _dictionary = Path.Combine(_dir, "words.dict");
            File.WriteAllLines(_dictionary, words.SelectMany(w => lines[w]));
            _grammar = Path.Combine(_dir, "choices.gram");
            File.WriteAllText(_grammar, "#JSGF V1.0;\ngrammar choices;\npublic <choice> = " + string.Join(" | ", choices) + ";\n");
        }

        /// <summary>What the recogniser hears in an Ogg clip, as words; empty when it hears none of the choices.</summary>
        public string Hear(string oggFile)
        {
            var wav = Path.Combine(_dir, Path.GetFileNameWithoutExtension(oggFile) + ".wav");
            WriteWav(wav, InARoom(Resample(Decode(oggFile, out var rate), rate, Rate)));
            var psi = new ProcessStartInfo(Program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // One clip is one utterance: the voice detector must not end it at a pause between sentences.
            foreach (var a in new[] { "-hmm", Model, "-dict", _dictionary, "-jsgf", _grammar, "-vad_postspeech", "300", "-infile", wav })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {Program}");
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException($"{Program} failed on {oggFile} ({p.ExitCode}): {Tail(stderr.Result)}");
            }

            return Words(stdout.Result);
        }

        public void Dispose() => Directory.Delete(_dir, recursive: true);

        private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];
    }

    private static Dictionary<string, List<string>> PronunciationsOf(IReadOnlyCollection<string> words)
    {
        var wanted = words.ToHashSet(StringComparer.Ordinal);
        var lines = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Dictionary))
        {
            var space = line.IndexOf(' ');
            if (space <= 0)
            {
                continue;
            }

            var head = line[..space];
            var paren = head.IndexOf('(');
            var word = paren > 0 ? head[..paren] : head;
            if (wanted.Contains(word) && !OwnWords.ContainsKey(word))
            {
                (lines.TryGetValue(word, out var l) ? l : lines[word] = []).Add(line);
            }
        }

        foreach (var (word, phones) in OwnWords)
        {
            if (wanted.Contains(word))
            {
                lines[word] = [$"{word} {phones}"];
            }
        }

        return lines;
    }

    private static float[] Decode(string file, out int rate)
    {
        using var reader = new VorbisReader(file);
        rate = reader.SampleRate;
        var all = new List<float>();
        var buffer = new float[8192];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            all.AddRange(buffer.AsSpan(0, n).ToArray());
        }

        return [.. all];
    }

    /// <summary>Windowed-sinc resampling, low-passed just below the new Nyquist frequency.</summary>
    internal static float[] Resample(float[] input, int from, int to)
    {
        if (from == to)
        {
            return input;
        }

        const int half = 32;
        var cutoff = 0.45 * Math.Min(from, to) / from; // cycles per input sample
        var output = new float[(int)((long)input.Length * to / from)];
        for (var n = 0; n < output.Length; n++)
        {
            var centre = n * (double)from / to;
            var first = Math.Max(0, (int)Math.Ceiling(centre - half));
            var last = Math.Min(input.Length - 1, (int)Math.Floor(centre + half));
            double sum = 0;
            for (var k = first; k <= last; k++)
            {
                var x = k - centre;
                var sinc = x == 0 ? 2 * cutoff : Math.Sin(2 * Math.PI * cutoff * x) / (Math.PI * x);
                var window = 0.5 + (0.5 * Math.Cos(Math.PI * x / half));
                sum += input[k] * sinc * window;
            }

            output[n] = (float)sum;
        }

        return output;
    }

    /// <summary>The clip as a listener hears it: a quarter of a second of quiet before and after (the clips are
    /// trimmed to the voice), over a faint hiss at -70 dBFS, the same every run. The recogniser mishears
    /// onsets that rise out of exact digital silence.</summary>
    internal static float[] InARoom(float[] samples)
    {
        const int pad = Rate / 4;
        const float hiss = 3.2e-4f;
        var output = new float[samples.Length + (2 * pad)];
        samples.CopyTo(output, pad);
        var state = 0x9E3779B9u;
        for (var i = 0; i < output.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            output[i] += hiss * ((state / (float)uint.MaxValue * 2) - 1);
        }

        return output;
    }

    private static void WriteWav(string file, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(file));
        w.Write("RIFF"u8);
        w.Write(36 + (samples.Length * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        }
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
}

/// <summary>A test that needs the recogniser: skipped, with the reason, where pocketsphinx or its model is not installed.</summary>
public sealed class RecogniserTheoryAttribute : TheoryAttribute
{
    public RecogniserTheoryAttribute()
    {
        if (Recogniser.Missing is { } reason)
        {
            Skip = reason;
        }
    }
}
