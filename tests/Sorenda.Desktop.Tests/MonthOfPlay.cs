using System.Text.Json;
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// A month of play by two children written into a data folder's progress.db, on a clock set by
/// hand in the computer's own time zone, ending on the day given: the default child "Ana" (a cat)
/// plays most days, hears most of every board and finishes a quiz every other session or so; "Budi" (a
/// panda) plays now and then. Seeded, so the same day gives the same rows. The items are the
/// boards' own, read from the content's clip table.
/// </summary>
internal static class MonthOfPlay
{
    /// <summary>The profiles written: the default one and the second child.</summary>
    public sealed record Children(int Ana, int Budi);

    /// <summary>The boards' items as the game names them, from content/clips.json.</summary>
    public static IReadOnlyDictionary<string, List<string>> Items(string content)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "clips.json")));
        var items = new Dictionary<string, List<string>>
        {
            [Boards.ArabicLetters] = [], [Boards.Numbers] = [], [Boards.Letters] = [], [Boards.ArabicWords] = [], [Boards.Family] = [],
        };
        foreach (var clip in doc.RootElement.GetProperty("clips").EnumerateArray())
        {
            var name = clip.GetProperty("name").GetString()!;
            var picture = clip.TryGetProperty("picture", out var p) ? p.GetString() : null;
            var (board, item) = clip.GetProperty("group").GetString() switch
            {
                "arabic_letters" => (Boards.ArabicLetters, name),
                "numbers" when name.StartsWith("id_", StringComparison.Ordinal) => (Boards.Numbers, picture),
                "alphabet" when name.StartsWith("id_", StringComparison.Ordinal) => (Boards.Letters, picture),
                "arabic_words" => (Boards.ArabicWords, name),
                "family" when name.StartsWith("id_", StringComparison.Ordinal) => (Boards.Family, picture),
                _ => (null, null),
            };
            if (board is not null && item is not null && !items[board].Contains(item))
            {
                items[board].Add(item);
            }
        }

        return items;
    }

    /// <summary>Writes the month ending on <paramref name="lastDay"/> (play on it too, in the morning) into <paramref name="dataFolder"/>.</summary>
    public static Children Write(string dataFolder, string content, DateOnly lastDay, int seed = 22)
    {
        var start = lastDay.AddDays(-30).ToDateTime(new TimeOnly(8, 0));
        var clock = new ManualClock(new DateTimeOffset(start, TimeZoneInfo.Local.GetUtcOffset(start)), TimeZoneInfo.Local.GetUtcOffset(start));
        using var record = ProgressRecord.Open(dataFolder, clock);
        var ana = record.DefaultProfile();
        record.ChangeProfile(ana.Id, ana.Animal, "Ana");
        var budi = record.CreateProfile("panda", "Budi");
        var items = Items(content);
        var random = new Random(seed);
        var anaFeeds = new RecordFeeder(record, clock, ana.Id);
        var budiFeeds = new RecordFeeder(record, clock, budi.Id);

        // Ana leaves a few items of each board unheard, so that there is something to try together.
        var skipped = new HashSet<string>(StringComparer.Ordinal) { "tsa", "dzal", "zho", "ghoin", "17", "19", "letter_q", "letter_x", "ar_qamar", "ar_kitab" };
        for (var d = 0; d <= 30; d++)
        {
            var day = lastDay.AddDays(d - 30);
            clock.UtcNow = new DateTimeOffset(day.ToDateTime(new TimeOnly(8, 30)), TimeZoneInfo.Local.GetUtcOffset(day.ToDateTime(new TimeOnly(8, 30))));
            var sessions = d == 30 ? 1 : random.Next(0, 10) < 2 ? 0 : random.Next(1, 3);
            for (var s = 0; s < sessions; s++)
            {
                var minutes = 4 + random.Next(0, 22) + (random.NextDouble() * 0.9);
                anaFeeds.Session(minutes, "belajar alfabet", () =>
                {
                    foreach (var (board, list) in items)
                    {
                        for (var k = 0; k < 3; k++)
                        {
                            var item = list[random.Next(list.Count)];
                            if (!skipped.Contains(item))
                            {
                                anaFeeds.Heard(board, item, times: 1 + random.Next(0, 3), language: board == Boards.ArabicLetters || board == Boards.ArabicWords ? "ar" : "id");
                            }
                        }
                    }

                    if (random.Next(0, 2) == 0)
                    {
                        var taps = Enumerable.Range(0, 12).Select(_ => random.Next(0, 10) < 7 ? 0 : random.Next(1, 4)).ToArray();
                        var wrong = taps.Sum();
                        var right = 12 - taps.Count(t => t > 0);
                        anaFeeds.Quiz(right, wrong, right >= 10 ? 3 : right >= 6 ? 2 : 1, taps);
                    }
                });
                clock.Advance(TimeSpan.FromMinutes(random.Next(30, 120)));
            }

            if (d % 4 == 1)
            {
                budiFeeds.Session(6 + random.Next(0, 10), "mengenal keluarga", () => budiFeeds.Heard(Boards.Family, items[Boards.Family][random.Next(7)], times: 2, language: "id+en"));
            }
        }

        return new Children(ana.Id, budi.Id);
    }
}
