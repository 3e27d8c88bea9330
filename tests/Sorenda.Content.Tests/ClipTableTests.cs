/*
 * Holds the clip table to the files it describes, in both directions: each spoken clip needs
 * exactly one entry, and each entry must point at its clip's path and group. A further test checks
 * what the entries say, namely language, text, the extra fields some languages need, and the
 * picture if one is given. The content tool's own check covers the rest of the table by comparing
 * it with what would be generated.
 */
using System.Text.Json;

namespace Sorenda.Content.Tests;

/// <summary>content/clips.json, the table of spoken clips the game reads, stays in step with the clips and pictures.</summary>
public class ClipTableTests
{
    /// <summary>
    /// A clip that speaks both Indonesian and English has the combined value "id+en", which is
    /// matched whole and not split.
    /// </summary>
    private static readonly string[] Languages = ["id", "en", "ar", "id+en"];

    private static JsonElement Table() => JsonDocument.Parse(File.ReadAllBytes(ContentFiles.Path_("clips.json"))).RootElement;

    [Fact]
    public async Task The_committed_clip_table_is_what_the_content_tools_write()
    {
        var (code, output) = await ContentTool.Run("clip-table", "--check");
        Assert.True(code == 0, $"content/clips.json differs from what the content tools write; run `dotnet run --project tools/Sorenda.ContentBuilder -- clip-table`\n{output}");
    }

    [Fact]
    public void Every_spoken_clip_has_one_entry_and_every_entry_names_its_clip_file()
    {
        var entries = Table().GetProperty("clips").EnumerateArray().ToList();
        var names = entries.Select(e => e.GetProperty("name").GetString()!).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());

        // Clips are keyed by bare name, so two spoken files with the same name in different groups
        // make ToDictionary throw and fail the test. Sound effects are left out, so an entry for
        // one fails the comparison below.
        var spoken = ContentFiles.Clips.Where(f => ContentFiles.Group(f) != "sfx").ToDictionary(ContentFiles.Name, f => f, StringComparer.Ordinal);
        Assert.Equal(spoken.Keys.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        foreach (var e in entries)
        {
            var name = e.GetProperty("name").GetString()!;
            var path = e.GetProperty("path").GetString()!;
            // The table stores paths relative to the content folder with forward slashes, so the
            // separators are changed to match on Windows too.
            Assert.Equal(Path.GetRelativePath(ContentFiles.Content, spoken[name]).Replace('\\', '/'), path);
            Assert.Equal(ContentFiles.Group(spoken[name]), e.GetProperty("group").GetString());
        }
    }

    [Fact]
    public void Every_entry_has_its_words_in_a_known_language_a_known_group_and_a_picture_that_exists()
    {
        var table = Table();
        var groups = table.GetProperty("groups").EnumerateArray().Select(g => g.GetProperty("name").GetString()!).ToHashSet(StringComparer.Ordinal);
        var sprites = ContentFiles.SpritesByName();
        // Faults are gathered and asserted once at the end, so a single run names all the bad
        // entries it finds instead of stopping at the first.
        var faults = new List<string>();
        foreach (var e in table.GetProperty("clips").EnumerateArray())
        {
            var name = e.GetProperty("name").GetString()!;
            var language = e.GetProperty("language").GetString()!;
            if (!groups.Contains(e.GetProperty("group").GetString()!))
            {
                faults.Add($"{name}: group not listed");
            }

            if (!Languages.Contains(language))
            {
                faults.Add($"{name}: language {language}");
            }

            if (string.IsNullOrWhiteSpace(e.GetProperty("text").GetString()))
            {
                faults.Add($"{name}: no text");
            }

            if (language == "ar" && !e.TryGetProperty("transliteration", out _))
            {
                faults.Add($"{name}: Arabic without a transliteration");
            }

            // The missing-property test comes first, so the array length is read only when "parts"
            // exists.
            if (language == "id+en" && (!e.TryGetProperty("parts", out var parts) || parts.GetArrayLength() != 2))
            {
                faults.Add($"{name}: both languages without the two parts");
            }

            // A picture is optional, and an entry without one passes. With one, the sprite must
            // exist under that name and lie at "picturePath"; the path is looked up only once the
            // sprite is found, and leaving it out then throws.
            if (e.TryGetProperty("picture", out var picture) && (!sprites.TryGetValue(picture.GetString()!, out var file)
                || Path.GetRelativePath(ContentFiles.Content, file).Replace('\\', '/') != e.GetProperty("picturePath").GetString()))
            {
                faults.Add($"{name}: no sprite {picture.GetString()} at its path");
            }
        }

        Assert.Empty(faults);
    }
}
