using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace Sorenda.Content.Tests;

/// <summary>Every English clip whose words the catalogue knows is understood as those words by a recogniser
/// that has to choose among the English texts of the clip's group (numbers among numbers, praise among praise).</summary>
public class SpeechUnderstoodTests(ITestOutputHelper output)
{
    // English letter names this recogniser does not tell apart in Festival's HTS voice, with what it hears
    // instead. The voice says them right (its lexicon gives s iy, d iy, iy, jh iy, ow, p iy, eh s), but the
    // model's features stop at 6.8 kHz, below most of the voice's /s/, it hears the voice's /iy/ as /ey/, and
    // the voice's fronted "oh" as "ell". They are heard like every other clip and reported; each must still be
    // heard exactly as listed, so a new confusion fails, and so does one that is gone (take it off the list).
    private static readonly Dictionary<string, string> KnownConfusions = new(StringComparer.Ordinal)
    {
        ["en_letter_a"] = "kay",
        ["en_letter_c"] = "tee",
        ["en_letter_d"] = "jay",
        ["en_letter_e"] = "a",
        ["en_letter_g"] = "jay",
        ["en_letter_o"] = "ell",
        ["en_letter_p"] = "a",
        ["en_letter_s"] = "ex",
    };

    /// <summary>The groups of the catalogue holding English clips whose words it quotes.</summary>
    private static List<string> EnglishGroupNames() =>
        CatalogueClips.Read().Where(IsEnglishSpeech).Select(c => c.Group).Distinct(StringComparer.Ordinal).ToList();

    public static TheoryData<string> EnglishGroups() => new(EnglishGroupNames());

    [Fact]
    public void The_catalogue_names_the_words_of_english_clips_in_every_group_of_speech() =>
        Assert.Superset(new HashSet<string> { "numbers", "alphabet", "family", "words", "praise", "narration" }, EnglishGroupNames().ToHashSet());

    [RecogniserTheory]
    [MemberData(nameof(EnglishGroups))]
    public void Every_english_clip_is_understood_among_the_texts_of_its_group(string group)
    {
        var clips = CatalogueClips.Read().Where(c => c.Group == group && IsEnglishSpeech(c)).ToList();
        // A group with one text (the narration) is heard among every English text of the catalogue.
        var choices = Texts(clips);
        if (choices.Count < 2)
        {
            choices = Texts(CatalogueClips.Read().Where(IsEnglishSpeech));
        }

        var heard = new ConcurrentDictionary<string, string>();
        using (var recogniser = Recogniser.Choosing(choices))
        {
            Parallel.ForEach(clips, c => heard[c.Name] = recogniser.Hear(ContentFiles.Path_("audio", group, c.Name + ".ogg")));
        }

        string Heard(CatalogueClips.Clip c) => heard[c.Name].Length == 0 ? "nothing" : $"\"{heard[c.Name]}\"";
        var understood = clips.Where(c => heard[c.Name] == Recogniser.Words(c.Text!)).ToList();
        var faults = new List<string>();
        foreach (var c in clips)
        {
            var known = KnownConfusions.GetValueOrDefault(c.Name);
            if (known is null && !understood.Contains(c))
            {
                faults.Add($"{c.Name}: \"{c.Text}\" heard as {Heard(c)}");
            }
            else if (known is not null && heard[c.Name] != known)
            {
                faults.Add($"{c.Name}: \"{c.Text}\" heard as {Heard(c)}, where the list of known confusions has \"{known}\"" +
                           (understood.Contains(c) ? " (understood now: take it off the list)" : ""));
            }
            else if (known is not null)
            {
                output.WriteLine($"  known confusion: {c.Name}: \"{c.Text}\" heard as {Heard(c)}");
            }
        }

        output.WriteLine($"{group}: {understood.Count} of {clips.Count} understood among {choices.Count} texts");
        Assert.True(faults.Count == 0, $"{group}: English clips not heard as expected:\n" + string.Join("\n", faults));
    }

    private static List<string> Texts(IEnumerable<CatalogueClips.Clip> clips) =>
        clips.Select(c => Recogniser.Words(c.Text!)).Distinct(StringComparer.Ordinal).ToList();

    private static bool IsEnglishSpeech(CatalogueClips.Clip c) => c.Language == "en" && c.Text is not null;
}

/// <summary>The clip tables of content/CATALOG.md.</summary>
internal static class CatalogueClips
{
    /// <summary>One row: the clip's group (its folder under content/audio), name, what it says, its language
    /// and the words it speaks where the description quotes them ("\"seven\" (7)" speaks "seven").</summary>
    public sealed record Clip(string Group, string Name, string Says, string Language, string? Text);

    public static IReadOnlyList<Clip> Read()
    {
        var clips = new List<Clip>();
        string? group = null;
        var inClips = false;
        foreach (var line in File.ReadLines(ContentFiles.Path_("CATALOG.md")))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                inClips = line == "## Clips";
                group = null;
            }
            else if (inClips && line.StartsWith("### audio/", StringComparison.Ordinal))
            {
                group = line["### audio/".Length..].Trim();
            }
            else if (group is not null && line.StartsWith("| `", StringComparison.Ordinal))
            {
                var cells = line.Trim('|').Split(" | ");
                var says = cells[1].Replace("\\|", "|", StringComparison.Ordinal).Trim();
                clips.Add(new Clip(group, cells[0].Trim().Trim('`'), says, cells[2].Trim(), Quoted(says)));
            }
        }

        return clips;
    }

    private static string? Quoted(string says)
    {
        var start = says.IndexOf('"');
        var end = start < 0 ? -1 : says.IndexOf('"', start + 1);
        return end > start + 1 ? says[(start + 1)..end] : null;
    }
}
