using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sorenda.ContentBuilder;

/// <summary>Writes every generated file under content/: sprites, clips, advertisements, fonts, catalogue.</summary>
internal sealed class Builder(string root, TextWriter log)
{
    public static readonly string[] GeneratedFolders = ["content/sprites", "content/audio", "content/ads", "content/fonts"];

    private static readonly string[] Programs = ["espeak-ng", "sox", "soxi", "oggenc"];

    private static readonly (string Source, string Target)[] Fonts =
    [
        (Draw.AndikaRegularPath, "Andika-Regular.ttf"),
        (Draw.AndikaBoldPath, "Andika-Bold.ttf"),
        (Draw.AmiriRegularPath, "Amiri-Regular.ttf"),
        (Draw.AmiriBoldPath, "Amiri-Bold.ttf"),
    ];

    private static readonly (string Copyright, string Target, string Family)[] FontLicences =
    [
        ("/usr/share/doc/fonts-sil-andika/copyright", "Andika-OFL.txt", "Andika"),
        ("/usr/share/doc/fonts-hosny-amiri/copyright", "Amiri-OFL.txt", "Amiri"),
    ];

    public string Full(string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));

    public int Build()
    {
        CheckTools();
        var sprites = Sprites.All().ToList();
        var clips = Audio.All().ToList();
        var ads = Promo.Ads().ToList();
        CheckUnique(sprites.Select(s => s.Name), "sprite");
        CheckUnique(clips.Select(c => c.Name), "clip");

        foreach (var folder in GeneratedFolders)
        {
            var full = Full(folder);
            if (Directory.Exists(full))
            {
                Directory.Delete(full, recursive: true);
            }
        }

        var watch = Stopwatch.StartNew();
        BuildSprites(sprites);
        log.WriteLine($"sprites: {sprites.Count} in {watch.Elapsed.TotalSeconds:F1} s");
        foreach (var ad in ads)
        {
            using var bmp = Draw.Render(ad.Width, ad.Height, ad.Paint);
            Draw.SavePng(bmp, Full(ad.RelativePath));
        }

        log.WriteLine($"ads: {ads.Count}");
        watch.Restart();
        var lengths = BuildClips(clips);
        log.WriteLine($"clips: {clips.Count} in {watch.Elapsed.TotalSeconds:F1} s");
        CopyFonts();
        log.WriteLine($"fonts: {Fonts.Length} and {FontLicences.Length} licences");
        File.WriteAllText(Full("content/CATALOG.md"), CatalogWriter.Markdown(sprites, clips, ads, lengths), new UTF8Encoding(false));
        File.WriteAllText(Full("content/words.json"), CatalogWriter.WordsJson(), new UTF8Encoding(false));
        log.WriteLine("wrote content/CATALOG.md and content/words.json");
        var total = Directory.EnumerateFiles(Full("content"), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        log.WriteLine($"content/ holds {total / 1024.0 / 1024.0:F1} MB");
        return 0;
    }

    /// <summary>
    /// Writes only the named sprites and clips, leaving every other file as it is, and rewrites the
    /// catalogue (the lengths of the clips not rebuilt are read from their files). For adding a
    /// few assets without regenerating the rest; a full build writes the same bytes for them.
    /// </summary>
    public int BuildOnly(IReadOnlyCollection<string> names)
    {
        CheckTools();
        var sprites = Sprites.All().ToList();
        var clips = Audio.All().ToList();
        var ads = Promo.Ads().ToList();
        var wanted = names.ToHashSet(StringComparer.Ordinal);
        var unknown = wanted.Where(n => !sprites.Any(s => s.Name == n) && !clips.Any(c => c.Name == n)).ToList();
        if (unknown.Count > 0)
        {
            throw new BuildException("no sprite or clip named: " + string.Join(", ", unknown));
        }

        var someSprites = sprites.Where(s => wanted.Contains(s.Name)).ToList();
        BuildSprites(someSprites);
        var lengths = new Dictionary<string, double>(BuildClips(clips.Where(c => wanted.Contains(c.Name)).ToList()), StringComparer.Ordinal);
        foreach (var c in clips.Where(c => !lengths.ContainsKey(c.Name)))
        {
            var file = Full(c.RelativePath);
            if (!File.Exists(file))
            {
                throw new BuildException($"{c.RelativePath} is missing: name it too, or run the full build");
            }

            lengths[c.Name] = double.Parse(Run("soxi", "-D", file).Trim(), CultureInfo.InvariantCulture);
        }

        File.WriteAllText(Full("content/CATALOG.md"), CatalogWriter.Markdown(sprites, clips, ads, lengths), new UTF8Encoding(false));
        foreach (var s in someSprites)
        {
            log.WriteLine(s.RelativePath);
        }

        foreach (var c in clips.Where(c => wanted.Contains(c.Name)))
        {
            log.WriteLine(c.RelativePath);
        }

        log.WriteLine("wrote content/CATALOG.md");
        return 0;
    }

    private static void CheckTools()
    {
        var missing = Programs.Where(p => FindOnPath(p) is null).ToList();
        missing.AddRange(new[] { Draw.AndikaBoldPath, Draw.AmiriBoldPath, Draw.EmojiPath }.Where(f => !File.Exists(f)));
        if (missing.Count > 0)
        {
            throw new BuildException("missing: " + string.Join(", ", missing) +
                                     "\ninstall with: apt-get install espeak-ng sox vorbis-tools fonts-noto-color-emoji fonts-sil-andika fonts-hosny-amiri");
        }
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    private static void CheckUnique(IEnumerable<string> names, string kind)
    {
        var dup = names.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dup.Count > 0)
        {
            throw new BuildException($"{kind} names used twice: {string.Join(", ", dup)}");
        }
    }

    private void BuildSprites(List<SpriteDef> sprites)
    {
        // Emoji are rendered once and shared, so warm the cache before the parallel loop.
        Parallel.ForEach(sprites, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, s =>
        {
            using var bmp = Draw.Render(s.Width, s.Height, s.Paint);
            Draw.SavePng(bmp, Full(s.RelativePath));
        });
    }

    private IReadOnlyDictionary<string, double> BuildClips(List<ClipDef> clips)
    {
        var temp = Path.Combine(Path.GetTempPath(), $"sorenda-content-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);
        var lengths = new ConcurrentDictionary<string, double>();
        try
        {
            Parallel.ForEach(clips, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, clip =>
            {
                var dir = Path.Combine(temp, clip.Group + "_" + clip.Name);
                Directory.CreateDirectory(dir);
                var wav = Path.Combine(dir, "out.wav");
                int quality;
                switch (clip.Source)
                {
                    case Speech s:
                        Speak(s, dir, "part", wav);
                        quality = 3;
                        break;
                    case SpeechSequence seq:
                        var parts = new List<string>();
                        for (var i = 0; i < seq.Parts.Count; i++)
                        {
                            var part = Path.Combine(dir, $"part{i}.wav");
                            Speak(seq.Parts[i], dir, $"p{i}", part);
                            parts.Add(part);
                        }

                        // A pause after every part but the last, then one normalisation over the whole.
                        var joined = Path.Combine(dir, "joined.wav");
                        var padded = parts.Take(parts.Count - 1).Select((p, i) =>
                        {
                            var o = Path.Combine(dir, $"padded{i}.wav");
                            Run("sox", "-R", "-D", p, o, "pad", "0", seq.PauseSeconds.ToString(CultureInfo.InvariantCulture));
                            return o;
                        }).Append(parts[^1]).ToList();
                        Run("sox", ["-R", "-D", .. padded, joined]);
                        Run("sox", "-R", "-D", joined, wav, "norm", "-3");
                        quality = 3;
                        break;
                    case Synth synth:
                        foreach (var step in synth.Steps(dir))
                        {
                            Run(step[0], step[1..]);
                        }

                        quality = 4;
                        break;
                    default:
                        throw new BuildException($"unknown clip source for {clip.Name}");
                }

                lengths[clip.Name] = double.Parse(Run("soxi", "-D", wav).Trim(), CultureInfo.InvariantCulture);
                var ogg = Full(clip.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(ogg)!);
                // A fixed stream serial per clip keeps the Ogg bytes the same from build to build.
                Run("oggenc", "-Q", "-q", quality.ToString(CultureInfo.InvariantCulture), "-s", Serial(clip.Name).ToString(CultureInfo.InvariantCulture), "-o", ogg, wav);
            });
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }

        return lengths;
    }

    /// <summary>Speaks a text and writes it trimmed at both ends, faded by 5 ms and peaking at -3 dBFS.</summary>
    private static void Speak(Speech s, string dir, string stem, string output)
    {
        var raw = Path.Combine(dir, stem + "_raw.wav");
        var trimmed = Path.Combine(dir, stem + "_trimmed.wav");
        Run("espeak-ng", "-v", s.Voice, "-s", s.WordsPerMinute.ToString(CultureInfo.InvariantCulture), "-p", "55", "-w", raw, s.Text);
        // What lies below -54 dBFS at either end goes.
        Run("sox", "-R", "-D", raw, "-r", Audio.SpeechRate.ToString(CultureInfo.InvariantCulture), "-c", "1", "-b", "16", trimmed,
            "silence", "1", "0.005", "0.2%", "reverse", "silence", "1", "0.005", "0.2%", "reverse");
        Run("sox", "-R", "-D", trimmed, output, "fade", "q", "0.005", "-0", "0.005", "norm", "-3");
    }

    private static uint Serial(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return h & 0x7FFFFFFF;
    }

    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["LC_ALL"] = "C.UTF-8";
        using var p = Process.Start(psi) ?? throw new BuildException($"could not start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new BuildException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        }

        return stdout.Result;
    }

    private void CopyFonts()
    {
        var dir = Full("content/fonts");
        Directory.CreateDirectory(dir);
        foreach (var (source, target) in Fonts)
        {
            File.Copy(source, Path.Combine(dir, target), overwrite: true);
        }

        foreach (var (copyright, target, family) in FontLicences)
        {
            File.WriteAllText(Path.Combine(dir, target), LicenceText(copyright, family), new UTF8Encoding(false));
        }
    }

    /// <summary>The font's copyright lines and the full licence text, taken from the package's copyright file.</summary>
    private static string LicenceText(string copyrightFile, string family)
    {
        var lines = File.ReadAllLines(copyrightFile);
        var sb = new StringBuilder();
        var copyright = lines.SkipWhile(l => !l.StartsWith("Files: *", StringComparison.Ordinal))
            .Skip(1).TakeWhile(l => !l.StartsWith("License:", StringComparison.Ordinal)).ToList();
        sb.AppendLine($"{family} font: licence");
        sb.AppendLine();
        foreach (var l in copyright)
        {
            sb.AppendLine(l.Trim());
        }

        sb.AppendLine();
        // The last stand-alone "License:" paragraph of the file holds the licence text, indented by one blank.
        var start = -1;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].StartsWith("License:", StringComparison.Ordinal) && i + 1 < lines.Length && lines[i + 1].StartsWith(' ') &&
                (i == 0 || lines[i - 1].Trim().Length == 0))
            {
                start = i;
            }
        }

        if (start < 0)
        {
            throw new BuildException($"no licence text in {copyrightFile}");
        }

        for (var i = start + 1; i < lines.Length && lines[i].StartsWith(' '); i++)
        {
            var text = lines[i][1..];
            sb.AppendLine(text == "." ? "" : text.TrimEnd());
        }

        return sb.ToString();
    }
}
