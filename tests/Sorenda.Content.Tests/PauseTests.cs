namespace Sorenda.Content.Tests;

/// <summary>The longer Indonesian clips (family names, praise, narration, "sama dengan") leave a pause a young
/// listener can hear between every two words.</summary>
public class PauseTests
{
    private static readonly string[] GroupsWithPauses = ["family", "words", "praise", "narration"];

    // A pause is at least this long and stays below -40 dBFS (10 ms windows); pauses inside a word
    // (the closure before "t" or "k") last 40 to 60 ms.
    private const double MinPause = 0.1;
    private const double Quiet = 0.01;

    [Fact]
    public void Every_two_words_of_a_longer_indonesian_clip_have_a_pause_between_them()
    {
        var clips = CatalogueClips.Read()
            .Where(c => c.Language == "id" && c.Text is not null && GroupsWithPauses.Contains(c.Group) && WordCount(c.Text) > 1)
            .ToList();
        Assert.NotEmpty(clips);
        var faults = new List<string>();
        foreach (var c in clips)
        {
            var pauses = Pauses(ContentFiles.Path_("audio", c.Group, c.Name + ".ogg"));
            if (pauses < WordCount(c.Text!) - 1)
            {
                faults.Add($"{c.Name}: \"{c.Text}\" has {WordCount(c.Text!)} words but {pauses} pauses of {MinPause * 1000:F0} ms or more");
            }
        }

        Assert.Empty(faults);
    }

    private static int WordCount(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;

    private static int Pauses(string file)
    {
        var (samples, rate) = ClipTests.Read(file);
        var window = rate / 100;
        int pauses = 0, quietWindows = 0;
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            double sum = 0;
            for (var i = start; i < start + window; i++)
            {
                sum += samples[i] * samples[i];
            }

            if (Math.Sqrt(sum / window) < Quiet)
            {
                quietWindows++;
                continue;
            }

            if (quietWindows * 0.01 >= MinPause - 1e-9)
            {
                pauses++;
            }

            quietWindows = 0;
        }

        return pauses;
    }
}
