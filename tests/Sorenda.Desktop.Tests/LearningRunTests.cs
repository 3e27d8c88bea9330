using System.Diagnostics;
using System.Text.Json;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The scripted run tests/scripts/learning-boards.txt through the sorenda program, headless: it
/// enters every learning scene from the menus, touches every picture once and pages both books.
/// Each "touch" of the script must make its board play exactly one clip, the right one.
/// </summary>
public sealed class LearningRunTests : IDisposable
{
    private static readonly string[] LearningScenes =
        ["belajar quvela 1", "belajar quvela 2", "belajar angka 1", "belajar angka 2", "belajar alfabet", "belajar bahasa arab", "mengenal keluarga"];

    // The objects that carry the boards in the learning scenes; every other source plays clicks.
    private static readonly HashSet<string> Boards = ["MengenalQuvela", "MengenalAngka", "ButtonAlphabet", "SoundBahasaArab", "PilihKeluarga"];

    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-learning-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Script => Path.Combine(TestContent.RepoRoot, "tests", "scripts", "learning-boards.txt");

    [Theory]
    [InlineData("in", "Indonesia")]
    [InlineData("en", "English")]
    public void Every_touched_picture_speaks_its_own_clip_once(string device, string language)
    {
        var trace = Path.Combine(_dir, "trace.jsonl");
        var (code, stderr) = RunProgram("--headless", "--script", Script, "--trace", trace, "--data-dir", Path.Combine(_dir, "data"), "--device-language", device);
        Assert.True(code == 0, stderr);
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        // Every learning scene is entered from the learning menu or from its other mode, and the run ends in the menu.
        var scenes = events.Where(e => Kind(e) == "scene").Select(e => Text(e, "name")).ToList();
        foreach (var s in LearningScenes)
        {
            var i = scenes.IndexOf(s);
            Assert.True(i > 0, $"\"{s}\" never entered: {string.Join(", ", scenes)}");
            Assert.Contains(scenes[i - 1], new[] { "select menu quvela", s[..^1] + (s.EndsWith('1') ? "2" : "1") });
        }

        Assert.Equal("select menu quvela", scenes[^1]);

        var touched = File.ReadAllLines(Script).Where(l => l.StartsWith("touch ", StringComparison.Ordinal)).Select(l => l[6..].Trim()).ToList();
        var plays = new List<(string Scene, string Clip, long Frame, int Index)>();
        var scene = string.Empty;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (Kind(e) == "scene")
            {
                scene = Text(e, "name");
            }
            else if (Kind(e) == "play" && Boards.Contains(Text(e, "object")))
            {
                plays.Add((scene, Text(e, "clip"), e.GetProperty("frame").GetInt64(), i));
            }
        }

        Assert.Equal(touched.Count, plays.Count);
        var words = Words();
        var clipOf = words.SelectMany(w => new[] { (w.Indonesian, w.Clip), (w.English, w.Clip) }).ToDictionary(p => p.Item1, p => p.Item2);
        for (var k = 0; k < touched.Count; k++)
        {
            var (where, clip, frame, index) = plays[k];
            var name = touched[k];
            var expected = where switch
            {
                "belajar quvela 1" or "belajar quvela 2" => name,
                "belajar angka 1" or "belajar angka 2" => (language == "Indonesia" ? "id_" : "en_") + name,
                "belajar alfabet" => "id_" + name,
                "mengenal keluarga" => "nama_" + name,
                // The word of the page whose title is on screen at the touch.
                "belajar bahasa arab" => clipOf.GetValueOrDefault(Title(events, index), "a word"),
                _ => $"no board in \"{where}\"",
            };
            Assert.True(expected == clip, $"touch {k + 1} of the script, \"{name}\" in \"{where}\": played \"{clip}\", expected \"{expected}\"");
            if (where != "mengenal keluarga")
            {
                // The boards log the touched name in the frame they play it.
                Assert.Contains(events, e => Kind(e) == "log" && Text(e, "text") == name && e.GetProperty("frame").GetInt64() == frame);
            }
        }

        // Each book was paged back to its first page.
        var snapshots = events.Where(e => Kind(e) == "snapshot").ToList();
        Assert.Contains(snapshots, s => ActivePages(s, "huruf_").SequenceEqual(["huruf_1"]));
        Assert.Contains(snapshots, s => ActivePages(s, "halaman_").SequenceEqual(["halaman_1"]));
        // Every page's word was spoken, under its title in the run's language.
        var arabicTitles = plays.Where(p => p.Scene == "belajar bahasa arab").Select(p => Title(events, p.Index)).ToList();
        var titles = words.Select(w => language == "Indonesia" ? w.Indonesian : w.English).ToList();
        Assert.Equal(titles.ToHashSet(), arabicTitles.ToHashSet());
        Assert.Equal(titles.Count, arabicTitles.Distinct().Count());
    }

    /// <summary>
    /// The script waits out each clip it starts, so that no touch falls on a board still busy with
    /// the last one: a regenerated, longer clip shows up here by name instead of as a lost touch.
    /// </summary>
    [Fact]
    public void The_script_waits_out_every_clip_it_starts()
    {
        var clips = Directory.EnumerateFiles(Path.Combine(TestContent.RepoRoot, "content", "audio"), "*.ogg", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => Sorenda.Host.AudioClip.ReadLength(f));
        var words = Words().Select(w => w.Clip).ToList();
        var lines = File.ReadAllLines(Script).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        for (var i = 0; i < lines.Count; i++)
        {
            if (!lines[i].StartsWith("touch ", StringComparison.Ordinal))
            {
                continue;
            }

            var name = lines[i][6..].Trim();
            var candidates = new[] { name, "id_" + name, "en_" + name, "nama_" + name }.Where(clips.ContainsKey).ToList();
            if (candidates.Count == 0)
            {
                candidates = words;
            }

            var longest = candidates.Max(c => clips[c]);
            var next = i + 1;
            while (next < lines.Count && lines[next] == "snapshot")
            {
                next++;
            }

            var wait = next < lines.Count && lines[next].StartsWith("wait ", StringComparison.Ordinal)
                ? float.Parse(lines[next][5..], System.Globalization.CultureInfo.InvariantCulture)
                : 0f;
            Assert.True(wait >= longest + 0.1f, $"\"touch {name}\" is followed by a wait of {wait} s, but its clip lasts up to {longest:F2} s");
        }
    }

    private static string Kind(JsonElement e) => e.GetProperty("event").GetString()!;

    private static string Text(JsonElement e, string key) => e.GetProperty(key).GetString()!;

    /// <summary>The first GUI label of the first snapshot after event <paramref name="index"/>: the page title.</summary>
    private static string Title(List<JsonElement> events, int index)
    {
        var snapshot = events.Skip(index).First(e => Kind(e) == "snapshot");
        return snapshot.GetProperty("labels")[0].GetProperty("text").GetString()!;
    }

    private static List<string> ActivePages(JsonElement snapshot, string prefix) =>
        snapshot.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString()!.StartsWith(prefix, StringComparison.Ordinal) && o.GetProperty("active").GetBoolean())
            .Select(o => o.GetProperty("name").GetString()!).ToList();

    /// <summary>The Arabic words of content/words.json in page order: titles in both languages and the clip's name.</summary>
    private static List<(string Indonesian, string English, string Clip)> Words()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestContent.RepoRoot, "content", "words.json")));
        return doc.RootElement.GetProperty("words").EnumerateArray()
            .Select(w => (w.GetProperty("indonesian").GetString()!, w.GetProperty("english").GetString()!, Path.GetFileNameWithoutExtension(w.GetProperty("clip").GetString()!)))
            .ToList();
    }

    private (int Code, string Stderr) RunProgram(params string[] args) =>
        ProgramProcess.Run(_dir, new Dictionary<string, string?>(), TimeSpan.FromMinutes(2), args);
}
