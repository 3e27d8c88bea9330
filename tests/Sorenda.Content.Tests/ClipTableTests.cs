using System.Text.Json;

namespace Sorenda.Content.Tests;

/// <summary>content/clips.json, the captions' table: one entry for every clip that speaks, each true to the files.</summary>
public class ClipTableTests
{
    private static List<JsonElement> Entries()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentFiles.Path_("clips.json")));
        return doc.RootElement.GetProperty("clips").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    private static string? Text(JsonElement e, string key) => e.GetProperty(key).ValueKind == JsonValueKind.String ? e.GetProperty(key).GetString() : null;

    [Fact]
    public void Every_clip_but_the_sound_effects_has_its_words_and_every_entry_its_clip()
    {
        var entries = Entries();
        var clips = ContentFiles.Clips.Where(f => ContentFiles.Group(f) != "sfx").Select(f => (ContentFiles.Group(f), ContentFiles.Name(f))).ToHashSet();

        Assert.Equal(clips, entries.Select(e => (Text(e, "group")!, Text(e, "name")!)).ToHashSet());
        Assert.All(entries, e => Assert.False(string.IsNullOrWhiteSpace(Text(e, "text")), Text(e, "name")));
        Assert.All(entries, e => Assert.Contains(Text(e, "language"), new[] { "id", "en", "ar", "id+en" }));
    }

    [Fact]
    public void Arabic_words_have_a_transliteration_and_a_picture_of_the_words_and_latin_ones_neither()
    {
        foreach (var e in Entries())
        {
            var name = Text(e, "name");
            var arabic = Text(e, "language") == "ar";
            Assert.True(arabic == (Text(e, "transliteration") is not null), $"{name}: transliteration");
            Assert.True(arabic == (Text(e, "textPicture") is { } p && File.Exists(ContentFiles.Path_(p))), $"{name}: picture of its words");
            if (Text(e, "picture") is { } picture)
            {
                Assert.True(File.Exists(ContentFiles.Path_(picture)), $"{name}: {picture}");
            }
        }
    }
}
