using System.Numerics;
using System.Text;
using System.Text.Json;
using Sorenda.App;
using Sorenda.Desktop.Ads;
using Sorenda.Desktop.Startup;
using Sorenda.Host;
using Sorenda.Host.Scripting;
using RlColor = Raylib_cs.Color;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// Writes the script of a whole quiz for one seed: it plays the quiz headless in this process with
/// that seed, from the main menu, and writes down each tap as it goes (the page on show tells the
/// right choice). A run of the program with the same seed and the same script sees the same pages.
/// </summary>
internal static class QuizPlan
{
    public static string Content { get; } = Path.Combine(TestContent.RepoRoot, "content");

    /// <summary>A game on the repository's content, as the program makes it, with a fixed seed.</summary>
    public static Game NewGame(int seed, string device, (int W, int H) screen, IAdNetwork? ads = null)
    {
        var game = new Game(new GameSetup
        {
            ContentRoot = Content,
            App = Program.CreateApp(),
            Platform = new Platform { DeviceLanguage = new FixedDeviceLanguage(device), Ads = ads ?? new RecordingAdNetwork() },
            Seed = seed,
        });
        (game.Screen.Width, game.Screen.Height) = screen;
        return game;
    }

    /// <summary>
    /// The script: into the quiz, <paramref name="wrongFirst"/>[k] wrong taps on the k-th question
    /// before its right one, the replay and the back button. <paramref name="mark"/> gives the line
    /// for a named moment ("question", "result", "replay"): a snapshot or a screenshot.
    /// </summary>
    public static string Make(int seed, string device, int[] wrongFirst, Func<string, string> mark)
    {
        var game = NewGame(seed, device, (1280, 800));
        game.Start("main menu quvela");
        var runner = new ScriptRunner(new HeadlessDriver(game), null, TextWriter.Null);
        var script = new StringBuilder();
        void Do(string lines)
        {
            script.Append(lines).Append('\n');
            Assert.Equal(0, runner.Run(ScriptParser.Parse(lines)));
        }

        Do("frames 2\ntap button_kuis\nwait 0.3");
        script.Append(mark("question")).Append('\n');
        var quiz = game.Scene!.Find("GameSystemQuiz")!.GetComponent<GameSystemQuiz>()!;
        for (var k = 0; k < 12; k++)
        {
            var page = Enumerable.Range(1, 12).Single(n => game.Scene.Find($"soal_{n}") is not null);
            var right = quiz.listJawaban[page - 1];
            var wrong = "abcd".Replace(right, string.Empty, StringComparison.Ordinal);
            for (var w = 0; w < (k < wrongFirst.Length ? wrongFirst[k] : 0); w++)
            {
                Do($"tap {wrong[w % 3]}\nwait 0.6");
            }

            // The next question follows the praise by its length and half a second.
            Do($"tap {right}");
            Do(FormattableString.Invariant($"wait {quiz.Owner.Audio!.Clip!.Length + 0.6f}"));
        }

        Assert.Equal("Scoreboard", game.SceneName);
        script.Append(mark("result")).Append('\n');
        Do("tap buttonReload\nwait 0.3");
        script.Append(mark("replay")).Append('\n');
        Do("tap button_corner_back\nwait 0.3");
        Assert.Equal("main menu quvela", game.SceneName);
        return script.ToString();
    }
}

/// <summary>The quiz through the program and its window: a whole seeded quiz, the result screen, the replay, the way back.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuizRunTests : IDisposable
{
    private static readonly RlColor ScoreBrown = new(189, 117, 13, 255);

    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-quiz-").FullName;

    public void Dispose()
    {
        KeptShots.CopyFrom(_dir);

        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_program_plays_a_whole_seeded_quiz_headless()
    {
        var script = Path.Combine(_dir, "quiz.txt");
        File.WriteAllText(script, QuizPlan.Make(5, "en", [2, 2, 2, 2], _ => "snapshot"));
        var trace = Path.Combine(_dir, "trace.jsonl");
        var errors = new StringWriter();

        var code = Program.Run(["--headless", "--seed", "5", "--device-language", "en", "--scene", "main menu quvela", "--script", script, "--trace", trace, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), errors);

        Assert.True(code == 0, errors.ToString());
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["main menu quvela", "kuis", "Scoreboard", "kuis", "main menu quvela"], Names(events, "scene", "name"));
        Assert.Contains("Skor Benar: 12 Skor salah: 8", Names(events, "log", "text"));
        var result = events.Where(e => e.GetProperty("event").GetString() == "snapshot").ElementAt(1);
        Assert.Equal(2, StarsShown(result));
    }

    [WindowFact]
    [Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
    public void The_window_plays_a_whole_seeded_quiz_to_two_stars_and_back()
    {
        var script = Path.Combine(_dir, "quiz.txt");
        File.WriteAllText(script, QuizPlan.Make(5, "en", [2, 2, 2, 2], m => $"snapshot\nscreenshot {Path.Combine(_dir, $"run_{m}.png")}"));
        var game = QuizPlan.NewGame(5, "en", (1280, 800));
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        var trace = new StringWriter();
        var errors = new StringWriter();

        var code = ScriptedRun.Run(game, _ => new WindowScriptDriver(window), script, trace, errors, "main menu quvela");

        Assert.True(code == 0, errors.ToString());
        var events = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["main menu quvela", "kuis", "Scoreboard", "kuis", "main menu quvela"], Names(events, "scene", "name"));
        Assert.Contains("Skor Benar: 12 Skor salah: 8", Names(events, "log", "text"));
        Assert.Equal(2, StarsShown(events.Where(e => e.GetProperty("event").GetString() == "snapshot").ElementAt(1)));
        using var result = new Picture(Path.Combine(_dir, "run_result.png"));
        AssertScoreLines(result, 1280, 800);
    }

    public static TheoryData<int, int, string, int> ResultScreens
    {
        get
        {
            var data = new TheoryData<int, int, string, int>();
            foreach (var (w, h) in new[] { (1280, 800), (1920, 1080) })
            {
                foreach (var device in new[] { "in", "en" })
                {
                    foreach (var stars in new[] { 1, 2, 3 })
                    {
                        data.Add(w, h, device, stars);
                    }
                }
            }

            return data;
        }
    }

    [WindowTheory]
    [Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
    [MemberData(nameof(ResultScreens))]
    public void The_result_screen_shows_its_stars_and_the_outlined_lines_centred(int w, int h, string device, int stars)
    {
        var game = QuizPlan.NewGame(1, device, (w, h));
        using var window = GameWindow.Open(game, new WindowSettings { Width = w, Height = h, Unpaced = true, Mute = true });
        window.Start("main menu quvela");
        Steps(window, 2);
        (Scoreboard.scoreBenar, Scoreboard.scoreSalah, Scoreboard.totalSoal) = (12, stars switch { 3 => 2, 2 => 9, _ => 15 }, 12);
        game.LoadScene("Scoreboard");
        Steps(window, 5);
        var file = Path.Combine(_dir, $"result_{w}x{h}_{device}_{stars}.png");

        window.Screenshot(file);

        using var shot = new Picture(file);
        Assert.Equal((w, h), (shot.Width, shot.Height));
        AssertScoreLines(shot, w, h);
        var camera = game.Scene!.MainCamera!;
        for (var n = 1; n <= 3; n++)
        {
            // A star's middle: gold where it is earned, the grey slot where it is not.
            var p = camera.WorldToScreenPoint(QuizStarPlace(n));
            var c = shot.At(p.X, p.Y);
            var gold = c.R > 200 && c.R - c.B > 60;
            Assert.True(gold == (n <= stars), $"star {n} of {stars} at {p} is {Picture.Describe(c)}");
        }
    }

    [WindowTheory]
    [Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void A_question_page_shows_the_counts_in_the_bottom_corners(int w, int h)
    {
        // From the splash, so that the house banner is on screen as in a real run.
        var game = QuizPlan.NewGame(1, "en", (w, h), new HouseAdNetwork(QuizPlan.Content));
        using var window = GameWindow.Open(game, new WindowSettings { Width = w, Height = h, Unpaced = true, Mute = true });
        window.Start("splash");
        while (game.SceneName != "main menu quvela")
        {
            window.Step();
        }

        game.LoadScene("kuis");
        Steps(window, 5);
        var file = Path.Combine(_dir, $"question_{w}x{h}.png");

        window.Screenshot(file);

        using var shot = new Picture(file);
        var (sx, sy) = (w / 1280f, h / 800f);
        foreach (var centreX in new[] { 163f, 1125f })
        {
            // Above the band below a letterboxed view.
            var box = shot.DarkBox((int)((centreX - 60) * sx), (int)(700 * sy), (int)((centreX + 60) * sx), (int)(758 * sy), threshold: 60);
            Assert.NotNull(box);
            var (l, t, r, b) = box.Value;
            Assert.InRange((l + r) / 2.0, (centreX * sx) - 6, (centreX * sx) + 6);
            Assert.InRange((t + b) / 2.0, (745 * sy) - 8, (745 * sy) + 8);
        }
    }

    private static Vector3 QuizStarPlace(int n)
    {
        var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(QuizPlan.Content, "scenes", "scoreboard.json"))).RootElement;
        var star = scene.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == $"star_{n}");
        var p = star.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>Both score lines: brown text centred at (W/2 + 5, H/2 + 60) and (W/2 + 5, H/2 + 95), outlined in white.</summary>
    private static void AssertScoreLines(Picture shot, int w, int h)
    {
        foreach (var dy in new[] { 60, 95 })
        {
            var (cx, cy) = ((w / 2) + 5, (h / 2) + dy);
            var box = shot.Box(cx - 200, cy - 16, cx + 200, cy + 16, c => Picture.Near(c, ScoreBrown, 40));
            Assert.NotNull(box);
            var (l, t, r, b) = box.Value;
            Assert.InRange((l + r) / 2.0, cx - 4, cx + 4);
            Assert.InRange((t + b) / 2.0, cy - 5, cy + 5);
            Assert.InRange(r - l, 100, 300);
            // The white outline shows as pixels whiter than the cream board (255, 248, 232) at the letters' edges.
            Assert.True(shot.Count(l - 1, t - 1, r + 2, b + 2, c => c.R >= 250 && c.G >= 250 && c.B >= 238) > 30, $"no white outline about the line at {cy}");
        }
    }

    private static void Steps(GameWindow window, int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.Step();
        }
    }

    private static List<string?> Names(List<JsonElement> events, string kind, string key) =>
        events.Where(e => e.GetProperty("event").GetString() == kind).Select(e => e.GetProperty(key).GetString()).ToList();

    private static int StarsShown(JsonElement snapshot) =>
        snapshot.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString() is "star_1" or "star_2" or "star_3")
            .Count(o => o.GetProperty("position")[0].GetDouble() != -200);
}
