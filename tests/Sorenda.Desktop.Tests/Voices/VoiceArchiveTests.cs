/*
 * Carries family recordings between two VoiceLibrary instances through a zip, and checks that a
 * faulty zip is refused as a whole. Exported fills the library of one temporary folder and writes
 * its zip; Altered copies that zip with its entries changed; the tests then import the result into
 * a library over a second, empty folder. The good path compares files byte for byte, while the
 * faulty path checks the message and that the second folder gained nothing. Libraries must be
 * disposed by the tests, the folders by Dispose.
 */
using System.IO.Compression;
using System.Text.Json;
using Sorenda.Desktop.Voices;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>Family voices carried to another computer as one zip, and zips that must change nothing.</summary>
public sealed class VoiceArchiveTests : IDisposable
{
    /// <summary>
    /// Not in ordinal order, so the tests can tell sorted output from the order of import: sorted,
    /// it is ar_kitab, en_praise_2, id_1.
    /// </summary>
    private static readonly string[] Clips = ["id_1", "ar_kitab", "en_praise_2"];

    /// <summary>
    /// The two folders stand for two computers: recordings are exported from the first and imported
    /// into the second.
    /// </summary>
    private readonly VoiceFolder _here = new();
    private readonly VoiceFolder _there = new();

    public void Dispose()
    {
        _here.Dispose();
        _there.Dispose();
    }

    /// <summary>A library here holding three recordings, and its export.</summary>
    private (VoiceLibrary Library, string Zip) Exported()
    {
        // Left open on success because it is returned: the caller has to dispose it.
        var library = _here.Library();
        // Paired with Clips by index. The sounds belong to other clips of the game, which is fine
        // because Import takes the clip's name from its first argument.
        var sounds = new[] { "audio/numbers/id_9.ogg", "audio/numbers/en_4.ogg", "audio/praise/id_praise_2.ogg" };
        for (var i = 0; i < Clips.Length; i++)
        {
            Assert.True(library.Import(Clips[i], Path.Combine(TestContent.RepoRoot, "content", sounds[i])).Ok);
        }

        var zip = _here.File("voices.zip");
        var exported = library.Export(zip);
        Assert.True(exported.Ok, exported.Message);
        Assert.Equal($"3 family recordings written to {zip}", exported.Message);
        return (library, zip);
    }

    [Fact]
    public void Export_then_import_on_another_computer_gives_the_same_bytes()
    {
        var (here, zip) = Exported();
        using var there = _there.Library();
        var imported = there.ImportArchive(zip);
        Assert.True(imported.Ok, imported.Message);
        // Both sides are sorted, so the order in which Recorded lists the clips does not matter
        // here.
        Assert.Equal(Clips.Order(StringComparer.Ordinal), there.Recorded.Order(StringComparer.Ordinal));
        foreach (var clip in Clips)
        {
            Assert.Equal(File.ReadAllBytes(here.FileOf(clip)), File.ReadAllBytes(there.FileOf(clip)));
        }

        // The same recordings export to the same zip.
        var again = _there.File("again.zip");
        // Whole zips can only match if entry order, stored times and compression agree, so the
        // export must not let the order of import or the moment of writing show in the file.
        Assert.True(there.Export(again).Ok);
        Assert.Equal(File.ReadAllBytes(zip), File.ReadAllBytes(again));
        here.Dispose();
    }

    [Fact]
    public void The_manifest_names_each_recording_with_its_language_text_length_samples_and_checksum()
    {
        var (here, zip) = Exported();
        using var archive = ZipFile.OpenRead(zip);
        // The manifest comes first and the recordings follow in ordinal order of name, although
        // id_1 was imported first.
        Assert.Equal(["manifest.json", "ar_kitab.wav", "en_praise_2.wav", "id_1.wav"], archive.Entries.Select(e => e.FullName));
        using var manifest = JsonDocument.Parse(archive.GetEntry("manifest.json")!.Open());
        Assert.Equal("sorenda-family-voices", manifest.RootElement.GetProperty("format").GetString());
        // The first voice is ar_kitab because the manifest lists the recordings in the same sorted
        // order as the zip.
        var kitab = manifest.RootElement.GetProperty("voices").EnumerateArray().First();
        var bytes = File.ReadAllBytes(here.FileOf("ar_kitab"));
        // A recording is a 44-byte header and two bytes per mono sample: 44144 bytes would be
        // (44144 - 44) / 2 = 22050 samples, one second.
        var samples = (bytes.Length - 44) / 2;
        Assert.Equal("ar_kitab", kitab.GetProperty("clip").GetString());
        Assert.Equal("ar", kitab.GetProperty("language").GetString());
        Assert.Equal("كِتَاب", kitab.GetProperty("text").GetString());
        Assert.Equal(samples, kitab.GetProperty("samples").GetInt32());
        Assert.Equal(Math.Round(samples / 22050.0, 4), kitab.GetProperty("seconds").GetDouble());
        // The checksum covers the whole file, header included, in lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), kitab.GetProperty("sha256").GetString());
        here.Dispose();
    }

    /// <summary>A copy of the good export with its entries changed: (entry name, bytes), null bytes to leave one out.</summary>
    private string Altered(string zip, Func<List<(string Name, byte[] Bytes)>, List<(string Name, byte[] Bytes)>> change)
    {
        List<(string, byte[])> entries;
        using (var archive = ZipFile.OpenRead(zip))
        {
            // ToList reads every entry into memory while the archive is still open; left lazy, the
            // query would run after it was closed.
            entries = archive.Entries.Select(e =>
            {
                using var s = e.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                return (e.FullName, m.ToArray());
            }).ToList();
        }

        var altered = _here.File("altered.zip");
        using (var archive = ZipFile.Open(altered, ZipArchiveMode.Create))
        {
            // The list returned by the change is written as it stands: an entry missing from it is
            // left out, and one listed twice is written twice. Each stream is closed before the
            // next entry is created, as a zip in Create mode requires.
            foreach (var (name, bytes) in change(entries))
            {
                using var s = archive.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        return altered;
    }

    /// <summary>
    /// Changes the entry's name only; the manifest inside the zip still lists the old one.
    /// </summary>
    private static List<(string, byte[])> Rename(List<(string Name, byte[] Bytes)> e, string from, string to) =>
        e.Select(x => x.Name == from ? (to, x.Bytes) : (x.Name, x.Bytes)).ToList();

    /// <summary>
    /// Each case pairs a fault with a part of the message it must give. A fault without an arm of
    /// its own in the test's switch is itself the new name for id_1.wav, which is how the path-like
    /// names and click.wav get into the zip.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "../id_1.wav", "\"../id_1.wav\" is not a recording of a clip of the game" },
        { "voices/id_1.wav", "\"voices/id_1.wav\" is not a recording of a clip of the game" },
        { "/id_1.wav", "\"/id_1.wav\" is not a recording of a clip of the game" },
        { "click.wav", "\"click.wav\" is not a recording of a clip of the game" },
        { "flipped byte", "id_1.wav does not match the manifest" },
        { "no manifest", "no manifest.json" },
        { "stereo", "id_1.wav: not 16-bit mono PCM at 22050 Hz" },
        { "not listed", "alif.wav is not in the manifest" },
        { "missing", "the manifest names id_1.wav, which is not in the zip" },
        { "twice", "id_1.wav is there twice" },
        { "too long", "bytes is longer than a recording" },
        { "other manifest", "manifest.json: not a manifest of family voices" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_zip_with_any_faulty_entry_is_refused_whole_and_changes_nothing(string fault, string said)
    {
        var (here, zip) = Exported();
        // The manifest keeps its old checksum in the stereo and too long cases, yet they must be
        // refused for format and length, so those checks have to come before the checksum. The
        // flipped byte lies past the 44-byte header, in sample (500 - 44) / 2 = 228, so the WAV
        // stays well formed and only the checksum can tell. Too long is 31 * 22050 = 683550
        // samples.
        var altered = Altered(zip, e => fault switch
        {
            "flipped byte" => e.Select(x => x.Name == "id_1.wav" ? (x.Name, x.Bytes.Select((b, i) => i == 500 ? (byte)(b ^ 1) : b).ToArray()) : x).ToList(),
            "no manifest" => e.Where(x => x.Name != "manifest.json").ToList(),
            "stereo" => e.Select(x => x.Name == "id_1.wav" ? (x.Name, Sounds.Wav(Sounds.Tone(0.3, 22050, channels: 2), 22050, 2)) : x).ToList(),
            "not listed" => [.. e, ("alif.wav", e.Single(x => x.Name == "id_1.wav").Bytes)],
            "missing" => e.Where(x => x.Name != "id_1.wav").ToList(),
            "twice" => [.. e, e.Single(x => x.Name == "id_1.wav")],
            "too long" => e.Select(x => x.Name == "id_1.wav" ? (x.Name, VoiceWav.Bytes(new short[(int)(31 * 22050.0)])) : x).ToList(),
            "other manifest" => e.Select(x => x.Name == "manifest.json" ? (x.Name, """{"format": "something-else", "voices": []}"""u8.ToArray()) : x).ToList(),
            _ => Rename(e, "id_1.wav", fault),
        });

        using var there = _there.Library();
        var result = there.ImportArchive(altered);
        Assert.Equal(VoiceProblem.BadArchive, result.Problem);
        Assert.Contains(said, result.Message, StringComparison.Ordinal);
        Assert.EndsWith("nothing was imported", result.Message, StringComparison.Ordinal);
        Assert.Empty(there.Recorded);
        // The voices folder may be absent or empty; both count as unchanged.
        Assert.False(Directory.Exists(_there.VoicesFolder) && Directory.EnumerateFileSystemEntries(_there.VoicesFolder).Any(), "nothing was written");
        // Where "../id_1.wav" would land if it were unpacked relative to the data folder.
        Assert.False(File.Exists(Path.Combine(_there.Root, "id_1.wav")));
        here.Dispose();
    }

    [Fact]
    public void A_file_that_is_no_zip_and_a_library_with_nothing_to_export_say_so()
    {
        using var library = _there.Library();
        // The text begins with the letters PK, as a zip does, so looking at the first two bytes
        // would not be enough to refuse it.
        Assert.Equal(VoiceProblem.BadArchive, library.ImportArchive(_there.Write("fake.zip", "PK no zip at all"u8.ToArray())).Problem);
        Assert.Equal(VoiceProblem.FileUnreadable, library.ImportArchive(_there.File("missing.zip")).Problem);
        Assert.Equal(VoiceProblem.NoRecordings, library.Export(_there.File("empty.zip")).Problem);
        // A refused export must not leave an empty file behind.
        Assert.False(File.Exists(_there.File("empty.zip")));
    }
}
