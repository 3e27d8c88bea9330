using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Sorenda.ContentBuilder;

/// <summary>
/// The vector emoji every picture of a fruit, an animal, a person or a thing is drawn from:
/// Fluent Emoji in its "modern" style, as packed on the npm registry, rendered with Svg.Skia at
/// the size of the picture that shows it.
/// </summary>
internal static class EmojiSet
{
    public const string Package = "fluentui-emoji";
    public const string Version = "1.3.0";
    public const string Licence = "MIT";

    /// <summary>The registry's integrity value of the tarball: a different file stops the build.</summary>
    public const string Integrity = "sha512-JTXXwqIie2rWTgOkIJDJxr0WtwTz2WU4kdOq8buLVThYwQ264aFR2jdTyuon2oEbLqqGMT64zI4btyn1saB2xw==";

    public const string Style = "modern";

    /// <summary>The file the package's licence is copied to, beside the pictures it applies to.</summary>
    public const string LicenceTarget = "content/sprites/LICENSE-fluentui-emoji.txt";

    // Silhouettes are drawn from the set's flat style: the soft glows of the modern style would
    // turn into white smears.
    private const string SilhouetteStyle = "flat";

    private static string IconFolder(string style) => $"package/icons/{style}/";

    /// <summary>Every emoji a picture uses, by the file stem of its SVG in the set (people in the default skin tone).</summary>
    public static readonly IReadOnlyDictionary<string, string> Files = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["🍎"] = "red-apple", ["🍊"] = "tangerine", ["🍌"] = "banana", ["🍇"] = "grapes", ["🍓"] = "strawberry",
        ["🍉"] = "watermelon", ["🍐"] = "pear", ["🍒"] = "cherries", ["🍍"] = "pineapple", ["🥭"] = "mango",
        ["🐈"] = "cat", ["🐱"] = "cat-face", ["🐕"] = "dog", ["🐶"] = "dog-face", ["🐓"] = "rooster", ["🦆"] = "duck",
        ["🐄"] = "cow", ["🐐"] = "goat", ["🐇"] = "rabbit", ["🐟"] = "fish", ["🐦"] = "bird", ["🐘"] = "elephant",
        ["🐎"] = "horse", ["🐑"] = "ewe", ["🐢"] = "turtle", ["🦋"] = "butterfly", ["🦁"] = "lion",
        ["👨"] = "man-default", ["👩"] = "woman-default", ["👦"] = "boy-default", ["👧"] = "girl-default",
        ["👶"] = "baby-default", ["👴"] = "old-man-default", ["👵"] = "old-woman-default",
        ["📖"] = "open-book", ["🖊"] = "pen", ["🏠"] = "house", ["☀"] = "sun", ["🌙"] = "crescent-moon",
        ["💧"] = "droplet", ["🚗"] = "automobile", ["🎈"] = "balloon", ["❓"] = "red-question-mark",
        ["💬"] = "speech-balloon", ["📚"] = "books", ["🧮"] = "abacus", ["⭐"] = "star", ["🤔"] = "thinking-face", ["🏆"] = "trophy",
        ["🎨"] = "artist-palette", ["🖍"] = "crayon", ["🌈"] = "rainbow", ["🌻"] = "sunflower",
        ["🧸"] = "teddy-bear",
        ["🐰"] = "rabbit-face", ["🐻"] = "bear", ["🐼"] = "panda", ["🦊"] = "fox", ["🐯"] = "tiger-face",
        ["🐵"] = "monkey-face", ["🐸"] = "frog", ["🐧"] = "penguin", ["🐨"] = "koala",
    };

    /// <summary>A part of a composed picture: one SVG of the set placed in a 32 x 32 frame.</summary>
    private sealed record Part(string File, float Left, float Top, float Size);

    // The set has no family emoji: the family is composed of its man, woman and girl, the girl in front.
    private static readonly Dictionary<string, Part[]> Composed = new(StringComparer.Ordinal)
    {
        ["👨‍👩‍👧"] = [new("man-default", 0, 0, 18), new("woman-default", 14, 0, 18), new("girl-default", 7.5f, 12.5f, 17)],
    };

    // Pixels per SVG unit of the bitmap the ink bounds are measured on.
    private const int MeasureScale = 16;

    private static readonly Lazy<Dictionary<string, string>> Svgs = new(LoadPackage);
    private static readonly Dictionary<(string, string), Emoji> Cache = new();
    private static readonly object CacheLock = new();

    /// <summary>A rendered emoji: its picture in SVG units and the box its ink fills.</summary>
    /// <param name="Sources">the loaded SVGs, kept alive because the picture draws their pictures</param>
    private sealed record Emoji(SKPicture Picture, SKRect Ink, IReadOnlyList<SKSvg> Sources);

    /// <summary>The folder the tarball is kept in between builds, outside the repository.</summary>
    public static string CacheFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(root, "sorenda-content");
        }
    }

    public static string TarballPath => Path.Combine(CacheFolder, $"{Package}-{Version}.tgz");

    /// <summary>Draws an emoji fitted into a box by its ink, centred, keeping its proportions.</summary>
    public static void Draw(SKCanvas c, string emoji, SKRect box) => Draw(c, Get(emoji, Style), box, null);

    /// <summary>Draws the outline of an emoji filled with one colour, fitted into a box like <see cref="Draw(SKCanvas, string, SKRect)"/>.</summary>
    public static void Silhouette(SKCanvas c, string emoji, SKRect box, SKColor color)
    {
        using var filter = SKColorFilter.CreateBlendMode(color, SKBlendMode.SrcIn);
        using var paint = new SKPaint { IsAntialias = true, ColorFilter = filter };
        Draw(c, Get(emoji, SilhouetteStyle), box, paint);
    }

    private static void Draw(SKCanvas c, Emoji e, SKRect box, SKPaint? paint)
    {
        var s = Math.Min(box.Width / e.Ink.Width, box.Height / e.Ink.Height);
        var m = SKMatrix.CreateTranslation(-e.Ink.MidX, -e.Ink.MidY)
            .PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        c.DrawPicture(e.Picture, in m, paint);
    }

    /// <summary>What the pictures come from, then the package's licence text as it ships in the tarball.</summary>
    public static string LicenceText()
    {
        if (!Svgs.Value.TryGetValue("package/LICENSE", out var text))
        {
            throw new BuildException($"{Package} {Version}: no LICENSE in the package");
        }

        return $"""
            Emoji pictures: Fluent Emoji, style "{Style}"

            The fruits, animals, people and things on the pictures under content/sprites/ and
            content/ads/ are rendered from the SVGs of the npm package {Package} {Version}, which
            packs Microsoft's Fluent Emoji (MIT License, Copyright (c) Microsoft Corporation).
            The package's licence follows.

            {text.TrimEnd()}

            """;
    }

    private static Emoji Get(string emoji, string style)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((emoji, style), out var cached))
            {
                return cached;
            }

            var e = Render(emoji, style);
            Cache[(emoji, style)] = e;
            return e;
        }
    }

    private static Emoji Render(string emoji, string style)
    {
        var key = emoji.Replace("\uFE0F", "", StringComparison.Ordinal);
        Part[] parts;
        if (Composed.TryGetValue(key, out var composed))
        {
            parts = composed;
        }
        else if (Files.TryGetValue(key, out var file))
        {
            parts = [new Part(file, 0, 0, 32)];
        }
        else
        {
            throw new BuildException($"emoji {emoji} (U+{string.Join(" U+", key.EnumerateRunes().Select(r => r.Value.ToString("X4", CultureInfo.InvariantCulture)))}) " +
                                     $"has no picture in {nameof(EmojiSet)}.{nameof(Files)}: add the name of its SVG in {Package} icons/{Style}");
        }

        var sources = new List<SKSvg>();
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, 32, 32));
        foreach (var part in parts)
        {
            var svg = Load(style, part.File);
            sources.Add(svg);
            var picture = svg.Picture ?? throw new BuildException($"{Package}: {part.File}.svg drew nothing");
            var cull = picture.CullRect;
            var s = part.Size / Math.Max(cull.Width, cull.Height);
            var m = SKMatrix.CreateTranslation(-cull.Left, -cull.Top)
                .PostConcat(SKMatrix.CreateScale(s, s))
                .PostConcat(SKMatrix.CreateTranslation(part.Left, part.Top));
            canvas.DrawPicture(picture, in m);
        }

        var result = recorder.EndRecording();
        return new Emoji(result, InkBounds(result, emoji), sources);
    }

    private static SKSvg Load(string style, string file) => SKSvg.CreateFromSvg(MendColourMatrices(SvgText(style, file)));

    /// <summary>The SVG of a file of the set as the package ships it.</summary>
    public static string SvgText(string style, string file) =>
        Svgs.Value.TryGetValue(IconFolder(style) + file + ".svg", out var text)
            ? text
            : throw new BuildException($"{Package} {Version} has no icons/{style}/{file}.svg");

    /// <summary>One file of the set rendered as the pictures render it, its view box fitted into a square, centred.</summary>
    public static SKBitmap RenderFile(string file, int size)
    {
        using var svg = Load(Style, file);
        var picture = svg.Picture ?? throw new BuildException($"{Package}: {file}.svg drew nothing");
        var cull = picture.CullRect;
        var s = size / Math.Max(cull.Width, cull.Height);
        return ContentBuilder.Draw.Render(size, size, c =>
        {
            var m = SKMatrix.CreateTranslation(-cull.MidX, -cull.MidY)
                .PostConcat(SKMatrix.CreateScale(s, s))
                .PostConcat(SKMatrix.CreateTranslation(size / 2f, size / 2f));
            c.DrawPicture(picture, in m);
        });
    }

    /// <summary>
    /// Svg.Skia scales the offset column of a colour matrix by 255, so the inner shadows of the set
    /// (a colour matrix that sets a flat colour) came out white. The offsets are divided by 255
    /// before rendering, which gives the colours other renderers show.
    /// </summary>
    public static string MendColourMatrices(string svg)
    {
        var doc = XDocument.Parse(svg);
        var changed = false;
        foreach (var e in doc.Descendants().Where(e => e.Name.LocalName == "feColorMatrix"))
        {
            var type = (string?)e.Attribute("type") ?? "matrix";
            var values = (string?)e.Attribute("values");
            if (type != "matrix" || values is null)
            {
                continue;
            }

            var v = values.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
                .Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            if (v.Length != 20)
            {
                continue;
            }

            for (var row = 0; row < 4; row++)
            {
                v[row * 5 + 4] /= 255.0;
            }

            e.SetAttributeValue("values", string.Join(' ', v.Select(x => x.ToString("R", CultureInfo.InvariantCulture))));
            changed = true;
        }

        return changed ? doc.ToString(SaveOptions.DisableFormatting) : svg;
    }

    // The box of the pixels a picture covers, measured on a bitmap of 16 pixels per unit.
    private static SKRect InkBounds(SKPicture picture, string emoji)
    {
        const int size = 32 * MeasureScale;
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(MeasureScale);
            canvas.DrawPicture(picture);
        }

        var ink = ContentBuilder.Draw.AlphaBounds(bmp);
        if (ink.IsEmpty)
        {
            throw new BuildException($"emoji drew nothing: {emoji}");
        }

        return new SKRect(ink.Left / (float)MeasureScale, ink.Top / (float)MeasureScale, ink.Right / (float)MeasureScale, ink.Bottom / (float)MeasureScale);
    }

    /// <summary>The package's SVGs of the two styles used and its licence, read straight from the tarball.</summary>
    private static Dictionary<string, string> LoadPackage()
    {
        var tarball = Fetch();
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        using var file = File.OpenRead(tarball);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            var name = entry.Name;
            var wanted = name == "package/LICENSE" ||
                         (name.EndsWith(".svg", StringComparison.Ordinal) &&
                          (name.StartsWith(IconFolder(Style), StringComparison.Ordinal) || name.StartsWith(IconFolder(SilhouetteStyle), StringComparison.Ordinal)));
            if (wanted && entry.DataStream is { } data)
            {
                using var reader = new StreamReader(data);
                files[name] = reader.ReadToEnd();
            }
        }

        return files;
    }

    /// <summary>The pinned tarball: from the cache, or packed by npm once and checked against its integrity value.</summary>
    public static string Fetch()
    {
        var path = TarballPath;
        if (File.Exists(path) && IntegrityOf(path) == Integrity)
        {
            return path;
        }

        Directory.CreateDirectory(CacheFolder);
        var temp = Path.Combine(CacheFolder, $"pack-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);
        try
        {
            var psi = new ProcessStartInfo("npm")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = temp,
            };
            foreach (var a in new[] { "pack", $"{Package}@{Version}", "--silent", "--pack-destination", temp })
            {
                psi.ArgumentList.Add(a);
            }

            Process p;
            try
            {
                p = Process.Start(psi) ?? throw new BuildException("could not start npm");
            }
            catch (System.ComponentModel.Win32Exception)
            {
                throw new BuildException($"npm is needed once to fetch {Package}@{Version} into {CacheFolder} (apt-get install npm)");
            }

            using (p)
            {
                var stderr = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0)
                {
                    throw new BuildException($"npm pack {Package}@{Version} failed ({p.ExitCode}): {stderr.Result}");
                }
            }

            var packed = Path.Combine(temp, $"{Package}-{Version}.tgz");
            if (!File.Exists(packed))
            {
                throw new BuildException($"npm pack {Package}@{Version} wrote no {Path.GetFileName(packed)}");
            }

            var got = IntegrityOf(packed);
            if (got != Integrity)
            {
                throw new BuildException($"{Package}@{Version}: the tarball's integrity is {got}, expected {Integrity}");
            }

            File.Move(packed, path, overwrite: true);
            return path;
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private static string IntegrityOf(string file)
    {
        using var stream = File.OpenRead(file);
        return "sha512-" + Convert.ToBase64String(SHA512.HashData(stream));
    }
}
