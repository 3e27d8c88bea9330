/*
 * Copies the content folder, puts one fault into the copy and runs the program on it inside the
 * test process, matching exit code and output against a regular expression. An edit case looks up
 * its Edit by name, applies it, has Where work out the expected position from the edited file,
 * then runs a headless scene load and the check on that same folder. Asset cases damage the bytes
 * of a picture or clip and run the check alone. Scene edits go through EditScene or EditText,
 * while the PNG and Ogg helpers patch or build bytes at fixed offsets. What a case writes lies
 * under one temporary folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// A copy of the shipped content, edited or damaged as a teacher, a translator or a broken disk
/// might, each fault named with its file, line, object and field, both when its scene loads and
/// by <c>sorenda --check</c>; and the shipped content itself without a fault.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class DamagedContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case starts from an empty
    /// folder and no edit can leak into the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-damaged-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One edit of a copy of the content. <c>Point</c> is text of the edited file with a <c>|</c>
    /// where the message's line and column must point; null where the fault is of a field the
    /// file leaves out (the message then points at the component).
    /// </summary>
    private sealed record Edit(string Scene, string File, Action<string> Apply, string Expected, string? Point = null);

    /// <summary>
    /// Keyed by the case name that the theory receives. Expected is a regular expression, not plain
    /// text, so brackets in it are escaped; it is appended to the position that Where returns.
    /// Where a picture or clip is damaged, File still names the scene that refers to it, because
    /// the message is expected to start with that scene's file.
    /// </summary>
    private static readonly Dictionary<string, Edit> Edits = new()
    {
        ["subtraction takes 6 of its 5 fruits"] = new("pengurangan", "scenes/pengurangan.json",
            root => EditScene(root, "scenes/pengurangan.json", s => Fields(s, "halaman_1/Pengurangan", "Pengurangan")["pengurangan"] = 6),
            """object "halaman_1/Pengurangan": field "Pengurangan.pengurangan": takes 6 fruits away from a row of 5""", "\"pengurangan\": |6"),
        ["subtraction takes -1"] = new("pengurangan", "scenes/pengurangan.json",
            root => EditScene(root, "scenes/pengurangan.json", s => Fields(s, "halaman_1/Pengurangan", "Pengurangan")["pengurangan"] = -1),
            """object "halaman_1/Pengurangan": field "Pengurangan.pengurangan": takes -1 fruits away from a row of 5""", "\"pengurangan\": |-1"),
        ["counting words two short"] = new("berhitung", "scenes/berhitung.json",
            root => EditScene(root, "scenes/berhitung.json", s => Shorten(Fields(s, "Berhitung", "Berhitung")["audioNumberList"]!, 2)),
            """object "Berhitung": field "Berhitung.audioNumberList": has 3 clips, needs 5""", "\"audioNumberList\": |["),
        ["counter pictures short"] = new("berhitung", "scenes/berhitung.json",
            root => EditScene(root, "scenes/berhitung.json", s => Shorten(Fields(s, "Berhitung", "Berhitung")["spritesCounter"]!, 2)),
            """object "Berhitung": field "Berhitung.spritesCounter": has 4 pictures, needs 6""", "\"spritesCounter\": |["),
        ["no counter"] = new("berhitung", "scenes/berhitung.json",
            root => EditScene(root, "scenes/berhitung.json", s => Object(s, "counter")["name"] = "counter_lost"),
            """object "Berhitung": field "Berhitung.gameobjectCounter": needs an active object "counter" with a sprite renderer"""),
        ["no second counter on a subtraction page"] = new("pengurangan", "scenes/pengurangan.json",
            root => EditScene(root, "scenes/pengurangan.json", s => Object(s, "halaman_1/counter_angka_2")["name"] = "counter_dua"),
            """object "halaman_1/Pengurangan": field "Pengurangan.gameobjectCounter": needs an active object "counter_angka_2" with a sprite renderer"""),
        ["no answer group on an addition page"] = new("penjumlahan", "scenes/penjumlahan.json",
            root => EditScene(root, "scenes/penjumlahan.json", s => Object(s, "halaman_2/jawaban")["name"] = "hasil"),
            "object \"halaman_2/Penjumlahan\": field \"Penjumlahan.fruit_jawaban\": needs an active object \"jawaban\""),
        ["no row of fruits on a subtraction page"] = new("pengurangan", "scenes/pengurangan.json",
            root => EditScene(root, "scenes/pengurangan.json", s => Object(s, "halaman_3/buah")["name"] = "buahan"),
            "object \"halaman_3/Pengurangan\": field \"Pengurangan.gameobjectFruit\": needs an active object \"buah\""),
        ["more things to count than objects"] = new("berhitung", "scenes/berhitung.json",
            root => EditScene(root, "scenes/berhitung.json", s => Fields(s, "Berhitung", "Berhitung")["benda"]!.AsArray().Add(new JsonObject())),
            "object \"Berhitung\": field \"Berhitung.benda\\[5\\]\": needs an active object \"6\""),
        ["fewer numbers than animals"] = new("hitung binatang", "scenes/hitung-binatang.json",
            root => EditScene(root, "scenes/hitung-binatang.json", s => Shorten(Fields(s, "halaman_1/HitungBinatang", "HitungBinatang")["angka"]!, 9)),
            """object "halaman_1/HitungBinatang": field "HitungBinatang.angka": has 1 numbers for [0-9]+ animals""", "\"angka\": |["),
        ["a NUL in a clip's path"] = new("mengenal keluarga", "scenes/mengenal-keluarga.json",
            root => EditText(root, "scenes/mengenal-keluarga.json", "nama_ibu.ogg\"", "nama_ibu.ogg\\u0000\""),
            """object "PilihKeluarga": field "PilihKeluarga.anggotaKeluarga\[[0-9]\].audioName": "audio/family/nama_ibu.ogg\\u0000" is not a path inside the content folder""",
            "|\"audio/family/nama_ibu.ogg\\u0000\""),
        ["a null fruit record"] = new("penjumlahan", "scenes/penjumlahan.json",
            root => EditScene(root, "scenes/penjumlahan.json", s => Fields(s, "halaman_1/Penjumlahan", "Penjumlahan")["fruit_1"]![0] = null),
            """object "halaman_1/Penjumlahan": field "Penjumlahan.fruit_1\[0\]": expected an object of Fruit, got null""", "\"fruit_1\": [\n|null"),
        ["a null entry of a board's list"] = new("belajar alfabet", "scenes/belajar-alfabet.json",
            root => EditScene(root, "scenes/belajar-alfabet.json", s => Fields(s, "ButtonAlphabet", "ButtonAlphabet")["audioList"]![3] = null),
            """object "ButtonAlphabet": field "ButtonAlphabet.audioList\[3\]": expected an object of AudioList, got null"""),
        ["an empty entry of a board's list"] = new("belajar alfabet", "scenes/belajar-alfabet.json",
            root => EditScene(root, "scenes/belajar-alfabet.json", s => Fields(s, "ButtonAlphabet", "ButtonAlphabet")["audioList"]![0] = new JsonObject()),
            """object "ButtonAlphabet": field "ButtonAlphabet.audioList\[0\]": no clip""", "\"audioList\": [\n|{}"),
        ["a speed of 1e39"] = new("main menu quvela", "scenes/main-menu.json",
            root => EditText(root, "scenes/main-menu.json", "\"speed\": 0.45", "\"speed\": 1e39"),
            """object "cloud_1": field "Cloud.speed": 1e39 is out of range""", "\"speed\": |1e39"),
        ["a place of -1e39"] = new("main menu quvela", "scenes/main-menu.json",
            root => EditText(root, "scenes/main-menu.json", "\"position\": [0, 0, 10]", "\"position\": [0, -1e39, 10]"),
            """object "background": field "position": -1e39 is out of range""", "\"position\": |[0, -1e39"),
        ["a corner button without its camera"] = new("berhitung", "scenes/berhitung.json",
            root => EditScene(root, "scenes/berhitung.json", s => Fields(s, "button_corner_back", "ButtonCornerTopLeft").Remove("camera")),
            """object "button_corner_back": field "ButtonCornerTopLeft.camera": no camera"""),
        ["a click clip whose header says 1 Hz"] = new("main menu quvela", "scenes/main-menu.json",
            root => SetOggRate(Path.Combine(root, "audio", "sfx", "click.ogg"), 1),
            """object "[^"]+": field "audio.clip": clip "audio/sfx/click.ogg" cannot be read: audio/sfx/click.ogg: a sample rate of 1 Hz; clips run at 8000 to 192000 Hz"""),
        ["a logo whose header says 32768 x 32768"] = new("splash", "scenes/splash.json",
            root => SetPngSize(Path.Combine(root, "sprites", "logo", "logo.png"), 32768, 32768),
            """object "logo": field "sprite": picture "sprites/logo/logo.png" is 32768 x 32768 pixels; a picture's sides may be at most 8192"""),
        ["a logo of 30000 x 30000 pixels of nothing"] = new("splash", "scenes/splash.json",
            root => File.WriteAllBytes(Path.Combine(root, "sprites", "logo", "logo.png"), Bomb(30000)),
            """object "logo": field "sprite": picture "sprites/logo/logo.png" is 30000 x 30000 pixels; a picture's sides may be at most 8192"""),
        ["a logo of 8000 x 8000 pixels"] = new("splash", "scenes/splash.json",
            root => SetPngSize(Path.Combine(root, "sprites", "logo", "logo.png"), 8000, 8000),
            """object "logo": field "sprite": picture "sprites/logo/logo.png" is 8000 x 8000 pixels, more than the 16777216 a picture may have"""),
        ["a pipe for a logo"] = new("splash", "scenes/splash.json",
            root => MakePipe(Path.Combine(root, "sprites", "logo", "logo.png")),
            """object "logo": field "sprite": "sprites/logo/logo.png" is empty or not a regular file"""),
    };

    /// <summary>
    /// Only the names are handed to xUnit, as an Edit is private and holds a delegate; the test
    /// finds the rest in Edits. A new entry there becomes a case by itself.
    /// </summary>
    public static TheoryData<string> EditNames => [.. Edits.Keys];

    [SkippableTheory]
    [MemberData(nameof(EditNames))]
    public void Each_edit_is_named_with_its_file_line_and_field_when_its_scene_loads_and_by_the_check(string name)
    {
        var edit = Edits[name];
        // Skipping comes before the content is copied, since MakePipe starts an external program
        // that the other systems may lack.
        Skip.If(name == "a pipe for a logo" && !OperatingSystem.IsLinux(), "pipes in the file system are made with mkfifo");

        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        edit.Apply(content);
        // Where reads the edited file, so this must come after Apply: EditScene lays the whole
        // file out anew, and a position taken earlier would be out of date.
        var expected = new Regex(Where(content, edit) + edit.Expected);

        var script = Path.Combine(_dir, "run.txt");
        File.WriteAllText(script, "frames 2\n");
        // A scene load reports the fault on standard error and exits with 1. The data folder is
        // also under the temporary one, so the run doesn't use the data of whoever runs the tests.
        var (code, _, stderr) = Run("--headless", "--scene", edit.Scene, "--script", script, "--content", content, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Matches(expected, stderr);

        // The check runs on the same damaged folder and must give the same message, this time on
        // standard output, with just the summary on standard error. The summary's count is left
        // open, so an edit that causes several faults passes as long as the expected one is among
        // them.
        var (checkCode, stdout, checkErrors) = Run("--check", "--content", content);
        Assert.Equal(1, checkCode);
        Assert.Matches(expected, stdout);
        Assert.Matches("^sorenda: [0-9]+ faults? in ", checkErrors);
    }

    [Fact]
    public void The_shipped_content_has_no_fault()
    {
        // This reads the repository's own content folder, not a copy, so a fault introduced into
        // the shipped files fails here.
        var (code, stdout, stderr) = Run("--check", "--content", Path.Combine(TestContent.RepoRoot, "content"));
        Assert.True(code == 0, stdout + stderr);
        // Without the multiline option the anchors hold for the whole output, and the dot doesn't
        // match a line feed, so exactly one line may be printed: any fault line before the summary
        // breaks the match.
        Assert.Matches(@"^sorenda: .*content: [0-9]+ scenes, [0-9]+ pictures, [0-9]+ clips and [0-9]+ fonts? checked, no fault\r?\n$", stdout);
        Assert.Equal(string.Empty, stderr);
    }

    /// <summary>
    /// The first value must equal a case label of the switch in the test below; a name without a
    /// label would leave the copy undamaged. A shortened clip has two accepted messages, because
    /// the cut may fall between two pages or inside one.
    /// </summary>
    public static TheoryData<string, string> AssetDamage => new()
    {
        { "a picture cut short", "sprites/logo/logo.png: the chunk at byte [0-9]+ runs past the end of the file" },
        { "a picture with a wrong checksum", "sprites/logo/logo.png: the checksum of its IDAT chunk at byte [0-9]+ is wrong" },
        { "a clip damaged in the middle", "audio/narration/narasi_berhitung.ogg: the checksum of its page at byte [0-9]+ is wrong" },
        { "a clip cut short", "audio/narration/narasi_berhitung.ogg: (ends without its last page|the page at byte [0-9]+ runs past the end of the file)" },
    };

    [Theory]
    [MemberData(nameof(AssetDamage))]
    public void The_check_reads_every_asset_to_its_end(string damage, string expected)
    {
        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        var logo = Path.Combine(content, "sprites", "logo", "logo.png");
        var clip = Path.Combine(content, "audio", "narration", "narasi_berhitung.ogg");
        switch (damage)
        {
            case "a picture cut short":
                // A PNG ends with an IEND chunk of 12 bytes, so dropping 40 takes that chunk and
                // 28 bytes before it, leaving a chunk whose stated length is more than what
                // remains.
                File.WriteAllBytes(logo, File.ReadAllBytes(logo)[..^40]);
                break;
            case "a picture with a wrong checksum":
                var png = File.ReadAllBytes(logo);
                // XOR with a value other than zero is certain to change the byte, and a CRC-32
                // detects any change confined to one byte. The expected message requires this
                // position, 100 bytes from the end, to lie in an IDAT chunk.
                png[^100] ^= 0x55;
                File.WriteAllBytes(logo, png);
                break;
            case "a clip damaged in the middle":
                var damaged = File.ReadAllBytes(clip);
                // The length of the file stays the same, so only a reader that verifies page
                // checksums beyond the start of the clip can notice this.
                damaged[damaged.Length / 2] ^= 0x55;
                File.WriteAllBytes(clip, damaged);
                break;
            case "a clip cut short":
                var ogg = File.ReadAllBytes(clip);
                // Multiplying before dividing keeps the integer arithmetic close to two thirds:
                // 100 bytes become 66, whereas dividing first would give none for 2 / 3.
                File.WriteAllBytes(clip, ogg[..(ogg.Length * 2 / 3)]);
                break;
        }

        var (code, stdout, _) = Run("--check", "--content", content);
        Assert.Equal(1, code);
        Assert.Matches("(?m)^" + expected, stdout);
    }

    [Theory]
    [InlineData("--check", "--headless")]
    [InlineData("--check", "--scene", "splash")]
    public void The_check_takes_only_a_content_folder(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        // Exit code 2 stands for a refused command line, apart from the 1 that a fault in the
        // content gives.
        Assert.Equal(2, code);
        Assert.Contains("option --check goes only with --content DIR", stderr, StringComparison.Ordinal);
    }

    /// <summary>The start of the message: the file, then its line and column where the edit points at one.</summary>
    private static string Where(string content, Edit edit)
    {
        // With no text to point at, any line and column are accepted, but the file name must still
        // match exactly.
        if (edit.Point is not { } point || !edit.File.EndsWith(".json", StringComparison.Ordinal))
        {
            return Regex.Escape(edit.File) + ":[0-9]+:[0-9]+: ";
        }

        // The point's text with any run of white space matching any other (the edited file is written anew).
        var text = File.ReadAllText(Path.Combine(content, edit.File));
        // Point must contain a bar: without one the index is -1 and the slices below throw.
        var bar = point.IndexOf('|', StringComparison.Ordinal);
        // Regex.Escape has already turned a space into a backslash and a space, and a line feed
        // into \n, so the pattern looks for those escaped forms. For example, the part before the
        // bar in "pengurangan": |6 ends in \s* after the colon, and matches whatever indentation
        // or line break the file has there.
        string Loose(string part) => Regex.Replace(Regex.Escape(part), @"(\\ |\\n|\\r|\\t)+", @"\s*");
        // Group 1 holds the text before the bar, so its end is the position wanted. The first
        // match in the file counts, which means Point must be specific enough not to occur
        // earlier.
        var match = Regex.Match(text, $"({Loose(point[..bar])}){Loose(point[(bar + 1)..])}");
        Assert.True(match.Success, $"no {point} in the edited {edit.File}");
        var at = match.Index + match.Groups[1].Length;
        var line = 1 + text[..at].Count(c => c == '\n');
        // LastIndexOf gives the line feed before the position, or -1 on the first line, so adding
        // 1 gives the start of the line in both cases; the last 1 makes the column count from one.
        // With a line feed at index 1 and the value at index 9, the line starts at 2 and the
        // column is 8.
        var column = at - (text.LastIndexOf('\n', at - 1) + 1) + 1;
        return Regex.Escape($"{edit.File}:{line}:{column}: ");
    }

    /// <summary>
    /// Calls the program's entry in this process, so an exception it throws surfaces from Wait and
    /// fails the test instead of turning into an exit code.
    /// </summary>
    private (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        // The writers are read only after the task has ended, except that a timeout fails the test
        // without reading them, so the two threads don't use them at once.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A damaged file must never hold the program up: a run that does not end is a fault.
        var run = Task.Run(() => Program.Run(args, stdout, stderr));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), $"sorenda {string.Join(' ', args)} did not end");
        return (run.Result, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Replaces the first occurrence and leaves the rest of the text as it was. It serves edits
    /// whose exact spelling matters: 1e39, beyond the largest float of about 3.4e38, must reach the
    /// program written just so, as the message quotes it.
    /// </summary>
    private static void EditText(string root, string file, string find, string replace)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // If the shipped scene changes and the text is gone, the case stops here instead of
        // running on an unedited file.
        Assert.True(at >= 0, $"no {find} in {file}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
    }

    private static void EditScene(string root, string file, Action<JsonNode> edit)
    {
        var path = Path.Combine(root, file);
        var scene = JsonNode.Parse(File.ReadAllText(path))!;
        edit(scene);
        // Indented output uses the platform's line ending; turning it into a bare line feed makes
        // the edited file the same on every system.
        File.WriteAllText(path, scene.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>The object at a path of names ("halaman_1/buah").</summary>
    private static JsonObject Object(JsonNode scene, string path)
    {
        // Each name is looked up only among the children of the one before: "halaman_1/buah" finds
        // halaman_1 at the top level, then buah in its children.
        var objects = scene["objects"]!.AsArray();
        JsonObject? found = null;
        foreach (var name in path.Split('/'))
        {
            // Single throws when a name is missing or occurs twice among siblings, so an edit
            // can't land on the wrong object.
            found = objects.Single(o => (string?)o!["name"] == name)!.AsObject();
            // An object without children gives an empty list, and a further name in the path then
            // fails in Single.
            objects = found["children"]?.AsArray() ?? [];
        }

        return found!;
    }

    /// <summary>The fields of the component of that type on the object at the path.</summary>
    private static JsonObject Fields(JsonNode scene, string path, string type) =>
        Object(scene, path)["components"]!.AsArray().Single(c => (string?)c!["type"] == type)!["fields"]!.AsObject();

    /// <summary>
    /// Takes entries off the end, so the remaining ones keep their index. Removing 2 from a list of
    /// 5 gives the "has 3 clips, needs 5" case; asking for more than the list holds throws.
    /// </summary>
    private static void Shorten(JsonNode list, int by)
    {
        var array = list.AsArray();
        for (var i = 0; i < by; i++)
        {
            array.RemoveAt(array.Count - 1);
        }
    }

    /// <summary>Writes another size into a PNG's header (its checksum left as it was: the size is what is read first).</summary>
    private static void SetPngSize(string file, int width, int height)
    {
        var png = File.ReadAllBytes(file);
        // Width follows the 8-byte signature and the IHDR chunk's 4-byte length and 4-byte type,
        // hence offset 16, with height at 20, both big-endian. A size of 8000 x 8000 passes the
        // limit of 8192 a side but makes 64,000,000 pixels, over the 16,777,216 allowed, so it
        // tests the second limit alone.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        File.WriteAllBytes(file, png);
    }

    /// <summary>A small PNG whose image data would inflate to a square picture of <paramref name="side"/> pixels of nothing.</summary>
    private static byte[] Bomb(int side)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        // Bit depth 8 and, in the next byte, colour type 6 mean RGBA at four bytes a pixel, which
        // the row size below relies on. The remaining header bytes stay zero: standard compression
        // and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // A few rows stand for the rest: the picture is refused before a byte of it is inflated.
            using (var z = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // Each row is one filter byte plus four bytes a pixel: for a side of 30000 that is
                // 120,001 bytes, or 960,008 for the eight rows, all zero and so compressed to very
                // little.
                z.Write(new byte[(1 + (side * 4)) * 8]);
            }

            // The compressor has been disposed by now, which writes out its final block; taking
            // the bytes any earlier would give an incomplete stream.
            Chunk(png, "IDAT", data.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, not the type or checksum, so an empty IEND takes 12 bytes.
    /// The checksum is written as four zero bytes, not computed, so use this only for pictures that
    /// are refused by their size.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(data);
        png.Write(new byte[4]);
    }

    /// <summary>Writes another sample rate into an Ogg Vorbis file's first header, with its page's checksum made right again.</summary>
    private static void SetOggRate(string file, int rate)
    {
        var ogg = File.ReadAllBytes(file);
        var segments = ogg[26];
        // A page header has 27 fixed bytes, the last of them the number of segments, followed by
        // one length byte per segment; the packet starts after those.
        var packet = 27 + segments;
        Assert.Equal("\u0001vorbis", System.Text.Encoding.ASCII.GetString(ogg, packet, 7));
        // The rate comes after 7 bytes of packet type and name, 4 of version and 1 of channel
        // count, stored little-endian.
        BinaryPrimitives.WriteInt32LittleEndian(ogg.AsSpan(packet + 12), rate);
        // The segment lengths add up to the page's body. A first page with one segment of 30 bytes
        // is 27 + 1 + 30 = 58 bytes long.
        var pageLength = packet + ogg.AsSpan(27, segments).ToArray().Sum(b => b);
        // The Ogg checksum is computed with its own field set to zero, so clearing must come
        // first. A wrong checksum could be reported in place of the sample rate this case is
        // about.
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(22), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(22), OggCrc(ogg.AsSpan(0, pageLength)));
        File.WriteAllBytes(file, ogg);
    }

    /// <summary>The checksum of an Ogg page: CRC-32 of polynomial 0x04C11DB7, most significant bit first, from zero.</summary>
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var k = 0; k < 8; k++)
            {
                // A bit shifted out at the top brings in the polynomial. For the single byte 0x01,
                // seven shifts bring its bit to the top and the eighth gives 0x04C11DB7. Nothing
                // is inverted at the end, unlike in the CRC-32 of PNG.
                crc = (crc & 0x80000000u) != 0 ? (crc << 1) ^ 0x04C11DB7u : crc << 1;
            }
        }

        return crc;
    }

    private static void MakePipe(string file)
    {
        // mkfifo refuses a path that exists, so the picture has to go first. Nothing ever writes
        // to the pipe, so a program that simply opened it for reading would block until the time
        // limit in Run.
        File.Delete(file);
        using var mkfifo = Process.Start("mkfifo", [file])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
