/*
 * Turns the definitions in Sprites, Audio and Promo into the files under content/. Build empties
 * the generated folders and writes everything, BuildClips replaces only the audio, and BuildOnly
 * rewrites chosen names in place. Each of them checks the tools first and finishes with the
 * catalogue and the two clip tables. The order matters: checks come before deletion, and the
 * length table comes after the clips because it is read from the files on disk. Problems found by
 * the checks here are raised as BuildException.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sorenda.ContentBuilder;

/// <summary>Writes every generated file under content/: sprites, clips, advertisements, fonts, catalogue.</summary>
internal sealed class Builder(string root, TextWriter log)
{
    /// <summary>
    /// Build deletes these folders with all they hold, so a file kept by hand must live elsewhere.
    /// The catalogue and JSON files sit directly in content/ and are overwritten instead.
    /// </summary>
    public static readonly string[] GeneratedFolders = ["content/sprites", "content/audio", "content/ads", "content/fonts"];

    /// <summary>
    /// Target is the file name under content/fonts. AppIcon loads Andika-Bold.ttf by that name, so
    /// renaming it here means changing it there too.
    /// </summary>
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

    /// <summary>
    /// Turns a path relative to the repository, written with forward slashes, into a full one for
    /// this system. It is also handed to ClipWriter as the way to place its files.
    /// </summary>
    public string Full(string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));

    public int Build()
    {
        CheckTools();
        // Fetched before the generated folders are emptied, so that a failed fetch leaves them as they were.
        EmojiSet.Fetch();
        // ToList runs the definition code now, so an error in a table shows up before any folder
        // is deleted, and the later passes and counts use one fixed list.
        var sprites = Sprites.All().ToList();
        var clips = Audio.All().ToList();
        var ads = Promo.Ads().ToList();
        CheckUnique(sprites.Select(s => s.Name), "sprite");
        CheckUnique(clips.Select(c => c.Name), "clip");

        // Emptying the folders first removes the files of assets that are no longer defined. From
        // here on a failure leaves content/ partly built, and a new full run is needed.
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
        // Written after the folders are emptied, so that the deletion cannot take it away.
        // UTF8Encoding(false) leaves out the byte order mark, here and in the other text files.
        File.WriteAllText(Full(EmojiSet.LicenceTarget), EmojiSet.LicenceText(), new UTF8Encoding(false));
        log.WriteLine($"sprites: {sprites.Count} in {watch.Elapsed.TotalSeconds:F1} s");
        foreach (var ad in ads)
        {
            using var bmp = Draw.Render(ad.Width, ad.Height, ad.Paint);
            Draw.SavePng(bmp, Full(ad.RelativePath));
        }

        log.WriteLine($"ads: {ads.Count}");
        watch.Restart();
        // The result maps each clip's name to its length, which the catalogue needs, so the clips
        // have to be made before the catalogue is written.
        var lengths = ClipWriter.Write(clips, Full);
        log.WriteLine($"clips: {clips.Count} in {watch.Elapsed.TotalSeconds:F1} s");
        CopyFonts();
        log.WriteLine($"fonts: {Fonts.Length} and {FontLicences.Length} licences");
        File.WriteAllText(Full("content/CATALOG.md"), CatalogWriter.Markdown(sprites, clips, ads, lengths), new UTF8Encoding(false));
        File.WriteAllText(Full("content/words.json"), CatalogWriter.WordsJson(), new UTF8Encoding(false));
        WriteClipTable(clips);
        // Has to follow ClipWriter.Write, because the table is computed from the audio files found
        // on disk and not from the lengths above.
        WriteClipLengths();
        log.WriteLine("wrote content/CATALOG.md, content/words.json, content/clips.json and content/clip-lengths.json");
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
        // Names match exactly, including case, and repeated ones count once. A name borne by both
        // a sprite and a clip selects both.
        var wanted = names.ToHashSet(StringComparer.Ordinal);
        // The unknown names are gathered and reported together, before anything is written, so a
        // typing error changes no file.
        var unknown = wanted.Where(n => !sprites.Any(s => s.Name == n) && !clips.Any(c => c.Name == n)).ToList();
        if (unknown.Count > 0)
        {
            throw new BuildException("no sprite or clip named: " + string.Join(", ", unknown));
        }

        var someSprites = sprites.Where(s => wanted.Contains(s.Name)).ToList();
        BuildSprites(someSprites);
        // Copied into a dictionary of its own so that the lengths of the clips not rebuilt can be
        // added below.
        var lengths = new Dictionary<string, double>(ClipWriter.Write(clips.Where(c => wanted.Contains(c.Name)).ToList(), Full), StringComparer.Ordinal);
        // The filter is evaluated as the loop advances, while the body adds to lengths. That works
        // because the loop enumerates clips, not the dictionary being changed.
        foreach (var c in clips.Where(c => !lengths.ContainsKey(c.Name)))
        {
            var file = Full(c.RelativePath);
            // The catalogue covers all clips, so one with no file stops the run. The requested
            // assets are already written by then, but the catalogue and tables are still the old
            // ones.
            if (!File.Exists(file))
            {
                throw new BuildException($"{c.RelativePath} is missing: name it too, or run the full build");
            }

            // soxi -D prints the length in seconds and a line end; Trim removes the latter, and
            // the invariant culture reads the decimal point on any machine.
            lengths[c.Name] = double.Parse(Run("soxi", "-D", file).Trim(), CultureInfo.InvariantCulture);
        }

        File.WriteAllText(Full("content/CATALOG.md"), CatalogWriter.Markdown(sprites, clips, ads, lengths), new UTF8Encoding(false));
        WriteClipTable(clips);
        WriteClipLengths();
        foreach (var s in someSprites)
        {
            log.WriteLine(s.RelativePath);
        }

        foreach (var c in clips.Where(c => wanted.Contains(c.Name)))
        {
            log.WriteLine(c.RelativePath);
        }

        log.WriteLine("wrote content/CATALOG.md, content/clips.json and content/clip-lengths.json");
        return 0;
    }

    /// <summary>Regenerates content/audio and content/CATALOG.md only: pictures, advertisements and fonts stay as they are.</summary>
    public int BuildClips()
    {
        // No picture is painted here, so the fonts and the picture packages are not asked for. The
        // sprite and advertisement definitions are still listed below, because the catalogue
        // describes them.
        CheckTools(pictures: false);
        var clips = Audio.All().ToList();
        // Done before the audio folder is deleted, so a duplicate name leaves the existing clips
        // untouched.
        CheckUnique(clips.Select(c => c.Name), "clip");
        var audio = Full("content/audio");
        if (Directory.Exists(audio))
        {
            Directory.Delete(audio, recursive: true);
        }

        var watch = Stopwatch.StartNew();
        var lengths = ClipWriter.Write(clips, Full);
        log.WriteLine($"clips: {clips.Count} in {watch.Elapsed.TotalSeconds:F1} s");
        File.WriteAllText(Full("content/CATALOG.md"), CatalogWriter.Markdown(Sprites.All().ToList(), clips, Promo.Ads().ToList(), lengths), new UTF8Encoding(false));
        WriteClipTable(clips);
        WriteClipLengths();
        log.WriteLine("wrote content/CATALOG.md, content/clips.json and content/clip-lengths.json");
        return 0;
    }

    /// <summary>The committed path of the table of clip lengths.</summary>
    public const string ClipLengthsPath = "content/" + Sorenda.Host.ClipLengths.FileName;

    /// <summary>content/clip-lengths.json for the clip files under content/audio as they are: each one's size and length.</summary>
    public string ClipLengthsJson()
    {
        // Paths are made relative to content/ with forward slashes and sorted by ordinal value, so
        // the same files give the same text on any system and ClipLengthsAreCurrent can compare it
        // as a string. For example, content/audio/x/y.ogg is listed as audio/x/y.ogg. A missing
        // content/audio folder throws.
        var content = Full("content");
        var files = Directory.EnumerateFiles(Full("content/audio"), "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        return Sorenda.Host.ClipLengths.Write(content, files);
    }

    /// <summary>Writes content/clip-lengths.json from the clip files (no outside tool needed).</summary>
    public void WriteClipLengths() => File.WriteAllText(Full(ClipLengthsPath), ClipLengthsJson(), new UTF8Encoding(false));

    /// <summary>Whether the committed content/clip-lengths.json is what the clip files give today.</summary>
    public bool ClipLengthsAreCurrent() =>
        File.Exists(Full(ClipLengthsPath)) && File.ReadAllText(Full(ClipLengthsPath)) == ClipLengthsJson();

    /// <summary>The committed path of the table of spoken clips.</summary>
    public const string ClipTablePath = "content/clips.json";

    /// <summary>Writes content/clips.json from the clip table alone (no outside tool needed).</summary>
    public void WriteClipTable(IReadOnlyList<ClipDef>? clips = null) =>
        File.WriteAllText(Full(ClipTablePath), CatalogWriter.ClipsJson(clips ?? Audio.All().ToList(), Sprites.All().ToList()), new UTF8Encoding(false));

    /// <summary>Whether the committed content/clips.json is what the clip table gives today.</summary>
    public bool ClipTableIsCurrent() =>
        File.Exists(Full(ClipTablePath)) && File.ReadAllText(Full(ClipTablePath)) == CatalogWriter.ClipsJson(Audio.All().ToList(), Sprites.All().ToList());

    /// <summary>
    /// Collects what is missing before throwing, so one message names it all together with the
    /// packages to install. With pictures false only the voice programs are looked for.
    /// </summary>
    private static void CheckTools(bool pictures = true)
    {
        var missing = Voices.Programs.Where(p => FindOnPath(p) is null).ToList();
        if (pictures)
        {
            missing.AddRange(new[] { Draw.AndikaBoldPath, Draw.AmiriBoldPath }.Where(f => !File.Exists(f)));
        }

        if (missing.Count > 0)
        {
            throw new BuildException("missing: " + string.Join(", ", missing) +
                                     $"\ninstall with: apt-get install {Voices.Packages}" + (pictures ? " fonts-sil-andika fonts-hosny-amiri npm" : ""));
        }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder holds the program. An unset
    /// PATH is treated as an empty one.
    /// </summary>
    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Compares by ordinal value, so "Click" and "click" count as two names. The folder plays no
    /// part: two clips in different folders still may not share a name, since lengths and
    /// BuildOnly's selection go by name alone.
    /// </summary>
    private static void CheckUnique(IEnumerable<string> names, string kind)
    {
        var dup = names.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dup.Count > 0)
        {
            throw new BuildException($"{kind} names used twice: {string.Join(", ", dup)}");
        }
    }

    /// <summary>
    /// Paint runs on several threads at once, so a sprite's painting code must not change shared
    /// state without a lock. Each sprite has its own bitmap and needs its own path. An exception in
    /// one surfaces from Parallel.ForEach inside an AggregateException.
    /// </summary>
    private void BuildSprites(List<SpriteDef> sprites)
    {
        // Emoji are rendered once and shared: the set's cache is filled under its lock.
        Parallel.ForEach(sprites, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, s =>
        {
            using var bmp = Draw.Render(s.Width, s.Height, s.Paint);
            Draw.SavePng(bmp, Full(s.RelativePath));
        });
    }

    /// <summary>Runs a program in the C.UTF-8 locale and returns what it printed; a failure is a <see cref="BuildException"/>.</summary>
    internal static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument whole, so blanks and quotes in a text or path need no
        // escaping.
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // LC_ALL overrides the other locale variables, so the programs take UTF-8 text and print
        // numbers with a decimal point, as the parsing in BuildOnly expects.
        psi.Environment["LC_ALL"] = "C.UTF-8";
        using var p = Process.Start(psi) ?? throw new BuildException($"could not start {program}");
        // Both streams are read while the program runs. Waiting for the exit first could hang: a
        // program that fills one pipe blocks until someone reads it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        // Any exit code but 0 counts as failure, and the message carries the program's error
        // output. On success that output is dropped.
        if (p.ExitCode != 0)
        {
            throw new BuildException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        }

        return stdout.Result;
    }

    private void CopyFonts()
    {
        // Build has deleted this folder by now, and File.Copy does not create one; where the
        // folder exists the call does nothing.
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

        // Copies the indented lines after the heading and stops at the first line without a
        // leading blank, an empty one included. One blank is cut from each, and a lone dot, this
        // format's mark for an empty line, becomes one: " ." gives "" and "  text" gives " text".
        for (var i = start + 1; i < lines.Length && lines[i].StartsWith(' '); i++)
        {
            var text = lines[i][1..];
            sb.AppendLine(text == "." ? "" : text.TrimEnd());
        }

        return sb.ToString();
    }
}
