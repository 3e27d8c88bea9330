/*
 * Checks the table of clip lengths against the clip files themselves: the paths must match, and
 * each entry's size, hash and decoded duration must agree with its file. A second test has the
 * content tool compare the committed table with what it would write. A clip that is replaced
 * therefore needs its entry regenerated.
 */
using System.Text.Json;

namespace Sorenda.Content.Tests;

/// <summary>content/clip-lengths.json, the lengths the game takes instead of opening each clip, is true to the clip files.</summary>
public class ClipLengthTests
{
    [Fact]
    public void Each_clip_file_is_listed_once_with_its_size_and_the_length_its_file_has()
    {
        var entries = JsonDocument.Parse(File.ReadAllBytes(ContentFiles.Path_("clip-lengths.json"))).RootElement.GetProperty("clips")
            .EnumerateArray().ToList();
        var paths = entries.Select(e => e.GetProperty("path").GetString()!).ToList();
        var files = ContentFiles.Clips.Select(f => Path.GetRelativePath(ContentFiles.Content, f).Replace('\\', '/')).ToList();
        // Sorted lists are compared rather than sets, so a path listed twice fails as well as a
        // missing or extra one.
        Assert.Equal(files.Order(StringComparer.Ordinal), paths.Order(StringComparer.Ordinal));
        foreach (var e in entries)
        {
            var path = e.GetProperty("path").GetString()!;
            var file = ContentFiles.Path_(path.Split('/'));
            Assert.True(new FileInfo(file).Length == e.GetProperty("bytes").GetInt64(), $"{path}: the table's size is not the file's");
            Assert.True(Fnv1a64(File.ReadAllBytes(file)) == e.GetProperty("fnv1a64").GetString(), $"{path}: the table's hash is not the file's");
            using var reader = new NVorbis.VorbisReader(file);
            var seconds = e.GetProperty("seconds").GetDouble();
            // The decoder's duration is a fraction of a second, so the table may differ from it by
            // less than 10 microseconds.
            Assert.True(Math.Abs(reader.TotalTime.TotalSeconds - seconds) < 1e-5, $"{path}: the table says {seconds} s, the file lasts {reader.TotalTime.TotalSeconds} s");
        }
    }

    // 64-bit FNV-1a, written out here from its definition rather than taken from the game.
    private static string Fnv1a64(byte[] bytes)
    {
        var hash = 0xcbf29ce484222325;
        foreach (var b in bytes)
        {
            // The XOR comes before the multiplication, which is what makes this the 1a variant;
            // the product must wrap at 64 bits.
            hash = (hash ^ b) * 0x100000001b3UL;
        }

        // Padded to 16 lowercase digits, the form the table's string must have to compare equal.
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task The_committed_lengths_table_is_what_the_content_tools_write()
    {
        var (code, output) = await ContentTool.Run("clip-lengths", "--check");
        Assert.True(code == 0, $"content/clip-lengths.json differs from the clip files; run `dotnet run --project tools/Sorenda.ContentBuilder -- clip-lengths`\n{output}");
    }
}
