/*
 * Compares the caption pictures on disk with the Arabic entries of the clip table as two sets of
 * names, so a missing picture and a leftover one both fail, and reads the pictures' heights
 * straight from their PNG headers.
 */
using System.Text.Json;

namespace Sorenda.Content.Tests;

/// <summary>The captions' pictures of Arabic words: one for each Arabic clip of content/clips.json, and no other.</summary>
public class CaptionPictureTests
{
    [Fact]
    public void Every_Arabic_clip_has_a_picture_of_its_words_and_every_picture_a_clip()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentFiles.Path_("clips.json")));
        var arabic = doc.RootElement.GetProperty("clips").EnumerateArray()
            .Where(c => c.GetProperty("language").GetString() == "ar")
            .Select(c => c.GetProperty("name").GetString()!)
            .ToHashSet();
        var pictures = ContentFiles.Files(Path.Combine("sprites", "captions"), "*.png").Select(ContentFiles.Name).ToHashSet();

        // Adding or removing an Arabic clip means changing this count too.
        Assert.Equal(42, arabic.Count);
        Assert.Equal(arabic.Select(n => "caption_" + n).ToHashSet(), pictures);
    }

    [Fact]
    public void The_pictures_of_words_share_one_height_so_their_words_stand_on_one_line()
    {
        var heights = ContentFiles.Files(Path.Combine("sprites", "captions"), "*.png").Select(f => PngHeight(f)).Distinct().ToList();

        Assert.Single(heights);
    }

    private static int PngHeight(string file)
    {
        // Bytes 16 to 23 follow the PNG signature and the IHDR chunk's length and type: width
        // first, then height, both big-endian.
        var header = File.ReadAllBytes(file).AsSpan(16, 8);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]);
    }
}
