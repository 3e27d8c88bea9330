using System.Globalization;
using System.Text;
using System.Text.Json;
using Sorenda.App;
using Sorenda.Desktop.Startup;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The five game scenes played to their end by the sorenda program, as a separate process, from
/// the splash through the main menu and the game menu (so that the language comes from the
/// device as a child's run would), under a German locale: the trace shows every number word,
/// the plus, minus and equals words and every counter picture in the order the content asks for.
/// </summary>
public sealed class GameScenesRunTests : IDisposable
{
    /// <summary>
    /// Passed to the program and also used by Screen to place taps, so the two agree. At 1.6 to 1
    /// the screen is narrower than 16:9, which leaves bands above and below the view.
    /// </summary>
    private const int ScreenW = 1280, ScreenH = 800;

    /// <summary>Stands for the pictures of the animals on show instead of a counter's.</summary>
    private const string AnimalsOnShow = "animals on show";

    /// <summary>
    /// xUnit makes a new instance for each case, so every run starts with its own script, trace and
    /// data folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-games-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Five scenes in two device languages make ten runs. "in" is the older code for Indonesian,
    /// and its clips start with "id_".
    /// </summary>
    public static TheoryData<string, string> Runs
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var scene in new[] { "berhitung", "penjumlahan", "game penjumlahan", "pengurangan", "hitung binatang" })
            {
                data.Add(scene, "in");
                data.Add(scene, "en");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_game_scene_plays_every_page_to_its_end_with_its_words_and_counters_in_order(string sceneName, string device)
    {
        var prefix = device == "in" ? "id_" : "en_";
        var scene = LoadScene(sceneName);
        var (script, words, counters) = Plan(scene, sceneName, prefix);
        var menuButton = "button_" + sceneName.Replace(' ', '_');
        var file = Path.Combine(_dir, "run.txt");
        // The first wait lets the splash pass before the main menu button is tapped, and the
        // shorter ones give the next scene time to open. Plan's script assumes that the game scene
        // is already showing.
        File.WriteAllText(file, $"wait 3.2\ntap button_bermain\nwait 0.5\ntap {menuButton}\nwait 0.1\n{script}");
        var trace = Path.Combine(_dir, "trace.jsonl");
        var (code, stderr) = RunProgram("--headless", "--device-language", device, "--screen", $"{ScreenW}x{ScreenH}", "--script", file, "--trace", trace, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, stderr);

        // Names are taken from the components, and objects without one are dropped. In scenes
        // without animal pages the set is empty and goes unused.
        var animalNames = scene.AllObjects.Select(o => o.GetComponent<HitungBinatang>()?.namaHewan).OfType<string>().ToHashSet();
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The whole list is compared, so a scene that is skipped, repeated or opened in addition
        // fails here, before the words are looked at.
        Assert.Equal(["splash", "main menu quvela", "select game quvela", sceneName], events.Where(e => Kind(e) == "scene").Select(e => e.GetProperty("name").GetString()));
        // Clips of both languages are kept, so a word spoken in the wrong language shows up as a
        // mismatch instead of being filtered out. Other sounds are ignored.
        var spoken = Folded(events.Where(e => Kind(e) == "play").Select(e => e.GetProperty("clip").GetString()!).Where(c => c.StartsWith("id_", StringComparison.Ordinal) || c.StartsWith("en_", StringComparison.Ordinal)));
        Assert.Equal(words, spoken);
        foreach (var (counter, expected) in counters)
        {
            // A snapshot in which the counter is not on show gives null, which OfType drops before
            // folding, so gaps between pages do not count as a picture.
            var seen = Folded(events.Where(e => Kind(e) == "snapshot").Select(e => counter == AnimalsOnShow ? Animals(e, animalNames) : ActiveSprite(e, counter)).OfType<string>());
            Assert.True(expected.SequenceEqual(seen), $"{counter}: expected {string.Join(" ", expected)}, saw {string.Join(" ", seen)}");
        }

        if (sceneName == "berhitung")
        {
            // The length is fixed at five here, while the expected words follow the number of
            // objects in the scene; changing that number in the content means changing this line
            // too.
            Assert.Equal(Enumerable.Range(1, 5).Select(n => $"count: {n}"), Folded(events.Where(e => Kind(e) == "log").Select(e => e.GetProperty("text").GetString()!).Where(t => t.StartsWith("count: ", StringComparison.Ordinal))));
        }
    }

    // The window runs the game on the fixed step of a headless run: the counting game, which
    // counts while an object is inside a band, counts and speaks at the same frames in both (a
    // wall-clock step counted an object on two frames, or skipped it). The window run is unpaced:
    // its steps are the same, sooner.
    [SkippableFact]
    [Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
    public void The_counting_game_in_the_window_counts_and_speaks_on_the_frames_of_the_headless_run()
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        var script = Path.Combine(_dir, "count.txt");
        File.WriteAllText(script, "frames 2\ntap button_play\nwait 24\n");
        List<string> Lines(bool headless)
        {
            var trace = Path.Combine(_dir, headless ? "headless.jsonl" : "window.jsonl");
            string[] mode = headless ? ["--headless"] : ["--mute"];
            var (code, stderr) = RunProgram([.. mode, "--scene", "berhitung", "--seed", "7", "--device-language", "en", "--screen", $"{ScreenW}x{ScreenH}",
                "--script", script, "--trace", trace, "--data-dir", Path.Combine(_dir, headless ? "h" : "w")]);
            Assert.True(code == 0, stderr);
            return File.ReadLines(trace).Where(l =>
            {
                var e = JsonDocument.Parse(l).RootElement;
                return Kind(e) == "play" || (Kind(e) == "log" && e.GetProperty("text").GetString()!.StartsWith("count: ", StringComparison.Ordinal));
            }).ToList();
        }

        var headless = Lines(headless: true);
        var window = Lines(headless: false);
        var counts = headless.Select(l => JsonDocument.Parse(l).RootElement).Where(e => Kind(e) == "log").Select(e => e.GetProperty("text").GetString()!);
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"count: {n}"), Folded(counts));
        Assert.Equal(headless, window);
    }

    /// <summary>The script after the game scene is open, the words expected and, per counter object, the pictures expected.</summary>
    internal static (string Script, List<string> Words, List<(string Counter, List<string> Pictures)> Counters) Plan(Scene scene, string name, string p)
    {
        var sb = new StringBuilder();
        var words = new List<string>();
        var c1 = new List<string>();
        var c2 = new List<string>();
        var c3 = new List<string>();
        static IEnumerable<string> Count(string prefix, int n) => Enumerable.Range(1, n).Select(k => prefix + k.ToString(CultureInfo.InvariantCulture));
        void Watch(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 0.5)
            {
                sb.Append("wait 0.5\nsnapshot\n");
            }
        }

        var pages = scene.AllObjects.Where(o => o.Name.StartsWith("halaman_", StringComparison.Ordinal)).ToList();
        void NextPage(SceneObject page)
        {
            // The next button is hidden on the last page.
            if (page != pages[^1])
            {
                sb.Append("tap buttonNext\nwait 0.3\n");
            }
        }

        switch (name)
        {
            case "berhitung":
                var n = scene.AllObjects.Single(o => o.Name == "Berhitung").GetComponent<Berhitung>()!.benda.Length;
                sb.Append("snapshot\ntap button_play\n");
                Watch(9.4 + 14);
                words.AddRange(Count(p, n));
                c1.AddRange(["counter_0", .. Count("counter_", n)]);
                return (sb.ToString(), words, [("counter", c1)]);
            case "hitung binatang":
                // The pictures of the animals on show, in scene order: the animal's own, then numbers as they are touched.
                var states = new List<string>();
                foreach (var page in pages)
                {
                    var game = page.Children.Select(c => c.GetComponent<HitungBinatang>()).OfType<HitungBinatang>().Single();
                    var animals = page.Children.Where(c => c.Name == game.namaHewan).ToList();
                    sb.Append("snapshot\n");
                    states.Add(string.Join(" ", animals.Select(_ => game.namaHewan)));
                    for (var k = 0; k < animals.Count; k++)
                    {
                        var (x, y) = Screen(animals[k].LocalPosition.X, animals[k].LocalPosition.Y);
                        sb.Append(CultureInfo.InvariantCulture, $"tap-at {x:0.#} {y:0.#}\nwait 0.3\nsnapshot\n");
                        states.Add(string.Join(" ", Count(string.Empty, k + 1).Concat(animals.Skip(k + 1).Select(_ => game.namaHewan))));
                    }

                    words.AddRange(Count(p, animals.Count));
                    NextPage(page);
                }

                return (sb.ToString(), words, [(AnimalsOnShow, states)]);
        }

        foreach (var page in pages)
        {
            sb.Append("snapshot\n");
            if (page.Children.Select(c => c.GetComponent<Pengurangan>()).OfType<Pengurangan>().SingleOrDefault() is { } sub)
            {
                var (all, taken) = (sub.fruit.Length, sub.pengurangan);
                Watch(21);
                words.AddRange([.. Count(p, all), p + "minus", .. Count(p, taken)]);
                words.AddRange(taken == 0 ? Count(p, all) : [p + "equals", .. Count(p, all - taken)]);
                c1.AddRange(["counter_0", .. Count("counter_", all)]);
                c2.AddRange(["counter_0", .. Count("counter_", taken)]);
                c3.AddRange(["counter_0", .. Count("counter_", all - taken)]);
            }
            else
            {
                var sum = page.Children.Select(c => c.GetComponent<PenjumlahanBase>()).OfType<PenjumlahanBase>().Single();
                var (a, b, answer) = (sum.fruit_1.Length, sum.fruit_2.Length, sum.fruit_jawaban.Length);
                var animated = sum is Penjumlahan;
                Watch(animated ? 28 : 16);
                words.AddRange([.. Count(p, a), p + "plus", .. Count(p, b), p + "equals"]);
                c1.AddRange(["counter_0", .. Count("counter_", a)]);
                c2.AddRange(["counter_0", .. Count("counter_", b)]);
                if (animated)
                {
                    words.AddRange(Count(p, answer));
                    c3.AddRange(["counter_0", .. Count("counter_", answer)]);
                }
                else
                {
                    c3.Add("counter_tanya");
                }
            }

            NextPage(page);
        }

        return (sb.ToString(), words, [("counter_angka_1", Folded(c1)), ("counter_angka_2", Folded(c2)), ("counter_jawaban", Folded(c3))]);
    }

    /// <summary>A world point of the 16:9 view, 10 units high, letterboxed into the screen, in pixels from the top left.</summary>
    private static (float X, float Y) Screen(float x, float y)
    {
        // On 1280x800 the view is 1280 * 9 / 16 = 720 pixels high, so a unit is 72 pixels. The
        // point (5, 2.5) lands at (1000, 220); y is subtracted because it grows upwards in the
        // world and downwards on the screen.
        var vh = ScreenW / (float)ScreenH < 16f / 9 ? ScreenW * 9f / 16 : ScreenH;
        var ppu = vh / 10;
        return ((ScreenW / 2f) + (x * ppu), (ScreenH / 2f) - (y * ppu));
    }

    /// <summary>Repeats in a row folded into one (a number word restarts on consecutive frames).</summary>
    private static List<string> Folded(IEnumerable<string> items)
    {
        // Only neighbours are merged: a, a, b, a becomes a, b, a, so a count that starts over
        // later is still seen.
        var list = new List<string>();
        foreach (var i in items)
        {
            if (list.Count == 0 || list[^1] != i)
            {
                list.Add(i);
            }
        }

        return list;
    }

    private static string Kind(JsonElement e) => e.GetProperty("event").GetString()!;

    /// <summary>
    /// Objects on different pages may share a counter's name, so the active flag picks the one on
    /// show; the result is null if there is none.
    /// </summary>
    private static string? ActiveSprite(JsonElement snapshot, string name) =>
        snapshot.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString() == name && o.GetProperty("active").GetBoolean())
            .Select(o => o.GetProperty("sprite").GetString())
            .FirstOrDefault();

    /// <summary>The sprites of the active objects named like an animal of the animal pages, in scene order.</summary>
    private static string? Animals(JsonElement snapshot, HashSet<string> names)
    {
        var sprites = snapshot.GetProperty("objects").EnumerateArray()
            .Where(o => names.Contains(o.GetProperty("name").GetString()!) && o.GetProperty("active").GetBoolean())
            .Select(o => o.GetProperty("sprite").GetString()).ToList();
        // Null rather than an empty string, so that the caller drops a snapshot without animals
        // instead of taking it for a state.
        return sprites.Count == 0 ? null : string.Join(" ", sprites);
    }

    internal static Scene LoadScene(string name)
    {
        var content = Path.Combine(TestContent.RepoRoot, "content");
        var build = BuildConfig.Load(content);
        return new SceneLoader(new AssetStore(content), ComponentRegistry.From(new SorendaApp().ComponentTypes)).Load(build.FileOf(name)!, name);
    }

    // A locale that writes 1,5: the games must count the same under it. A window run goes as fast as it draws.
    private (int Code, string Stderr) RunProgram(params string[] args) =>
        ProgramProcess.Run(_dir, new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8", ["LIBGL_ALWAYS_SOFTWARE"] = "1", [Program.UnpacedVariable] = "1" }, TimeSpan.FromMinutes(2), args);
}
