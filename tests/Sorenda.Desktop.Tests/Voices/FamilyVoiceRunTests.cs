using System.Globalization;
using System.Text.Json;
using Sorenda.App;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// Family recordings in the game, through the program as a separate process: recordings made
/// with "sorenda voices import" in a data folder, then headless runs with that --data-dir. The
/// trace shows the family's clips where the game's played, and every wait on a clip (the board's
/// busy guard, the counting game's start, the quiz's reply) follows the recording's length.
/// </summary>
public sealed class FamilyVoiceRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-family-runs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    /// <summary>Keeps a tone of <paramref name="seconds"/> as the family's recording of each clip.</summary>
    private void Record(double seconds, params string[] clips)
    {
        var tone = Path.Combine(_dir, $"tone-{seconds.ToString(CultureInfo.InvariantCulture)}.wav");
        File.WriteAllBytes(tone, Sounds.Wav(Sounds.Tone(seconds, 44100, 523, 0.4, channels: 2), 44100, 2));
        foreach (var clip in clips)
        {
            var (code, stderr) = Run("voices", "import", clip, tone, "--data-dir", Data);
            Assert.True(code == 0, stderr);
        }
    }

    /// <summary>A headless run of <paramref name="script"/>; with <paramref name="family"/> it reads the family voices of the data folder.</summary>
    private List<JsonElement> Play(string scene, string script, bool family = true, string device = "in", int seed = 1)
    {
        var file = Path.Combine(_dir, "run.txt");
        File.WriteAllText(file, script);
        var trace = Path.Combine(_dir, "trace.jsonl");
        var data = family ? Data : Path.Combine(_dir, "no-voices");
        var (code, stderr) = Run("--headless", "--scene", scene, "--device-language", device, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--script", file, "--trace", trace, "--data-dir", data);
        Assert.True(code == 0, stderr);
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    private (int Code, string Stderr) Run(params string[] args) => ProgramProcess.Run(_dir, new Dictionary<string, string?>(), TimeSpan.FromMinutes(2), args);

    private static IEnumerable<JsonElement> Events(List<JsonElement> trace, string kind) => trace.Where(e => e.GetProperty("event").GetString() == kind);

    private static List<(int Frame, string Clip, string? Voice)> Plays(List<JsonElement> trace) =>
        Events(trace, "play").Select(e => (e.GetProperty("frame").GetInt32(), e.GetProperty("clip").GetString()!,
            e.TryGetProperty("voice", out var v) ? v.GetString() : null)).ToList();

    private static List<(int Frame, string Text)> Logs(List<JsonElement> trace) =>
        Events(trace, "log").Select(e => (e.GetProperty("frame").GetInt32(), e.GetProperty("text").GetString()!)).ToList();

    /// <summary>The frame at which a wait of <paramref name="seconds"/> started at <paramref name="frame"/> is over, on the 60 a second headless clock.</summary>
    private static int After(int frame, double seconds) => (int)Math.Ceiling(((frame / 60.0) + seconds) * 60 - 1e-4);

    [Fact]
    public void On_the_numbers_board_the_family_word_plays_and_the_board_stays_busy_for_its_length()
    {
        Record(2.0, "id_1");
        const string script = "frames 2\ntouch 1\nwait 1.0\ntouch 2\nwait 1.2\ntouch 2\nwait 0.5\n";

        var family = Play("belajar angka 1", script);
        var plays = Plays(family);
        Assert.Equal([("id_1", "family"), ("id_2", null)], plays.Select(p => (p.Clip, p.Voice)));
        // The touch of 2 during the family's two seconds is heard by the board (logged) but plays nothing.
        Assert.Equal(["1", "2", "2"], Logs(family).Select(l => l.Text).Where(t => t is "1" or "2"));
        var secondTouch = Logs(family).Where(l => l.Text == "2").Last().Frame;
        Assert.Equal(secondTouch, plays[1].Frame);
        Assert.True(plays[1].Frame >= After(plays[0].Frame, 2.0));

        // With the game's own, shorter "satu" the same touches play three words.
        var game = Plays(Play("belajar angka 1", script, family: false));
        Assert.Equal([("id_1", null), ("id_2", null), ("id_2", null)], game.Select(p => (p.Clip, p.Voice)));
    }

    [Fact]
    public void In_the_counting_game_the_family_narration_starts_the_count_after_its_own_length_and_family_numbers_are_spoken()
    {
        Record(1.0, "narasi_berhitung", "id_3");
        const string script = "frames 2\ntap button_play\nwait 14\n";

        var family = Play("berhitung", script);
        var game = Play("berhitung", script, family: false);
        var familyPlays = Plays(family);
        Assert.Equal(("narasi_berhitung", "family"), (familyPlays[0].Clip, familyPlays[0].Voice));
        // Each number is spoken as its object passes the middle (over a few frames: folded here).
        var numbers = familyPlays.Skip(1).Where(p => p.Clip.StartsWith("id_", StringComparison.Ordinal)).Select(p => p.Voice is null ? p.Clip : $"{p.Clip} {p.Voice}").ToList();
        Assert.Equal(["id_1", "id_2", "id_3 family", "id_4", "id_5"], numbers.Where((n, i) => i == 0 || numbers[i - 1] != n));

        // The count starts in the whole-second window after the narration: the family's 1 s
        // narration starts it as many whole seconds earlier as it is shorter than the game's.
        var gameNarration = Plays(game)[0];
        Assert.Equal(("narasi_berhitung", null), (gameNarration.Clip, gameNarration.Voice));
        int FirstCount(List<JsonElement> t) => Logs(t).First(l => l.Text == "count: 1").Frame;
        var gameLength = Sorenda.Host.AudioClip.ReadLength(Path.Combine(TestContent.RepoRoot, "content", "audio", "narration", "narasi_berhitung.ogg"));
        var earlier = (FirstCount(game) - FirstCount(family)) / 60.0;
        Assert.InRange(earlier, Math.Floor(gameLength - 1.0), Math.Ceiling(gameLength - 1.0));
        Assert.True(FirstCount(family) >= After(familyPlays[0].Frame, 1.0));
    }

    [Fact]
    public void In_the_quiz_the_family_praise_plays_and_the_next_question_comes_half_a_second_after_its_length()
    {
        const double praise = 2.5;
        Record(praise, "id_praise_1", "id_praise_2", "id_praise_3", "id_praise_4");
        var right = FirstRightAnswer(seed: 7);

        var trace = Play("kuis", $"frames 2\ntap {right}\nwait 4\n", seed: 7);
        var play = Assert.Single(Plays(trace));
        Assert.StartsWith("id_praise_", play.Clip, StringComparison.Ordinal);
        Assert.Equal("family", play.Voice);

        // The quiz logs its draw bounds as it draws a question: once on entry, once after the reply.
        var draws = Logs(trace).Where(l => l.Text.StartsWith("min: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, draws.Count);
        Assert.Equal(After(play.Frame, praise + 0.5), draws[1].Frame);
    }

    [Fact]
    public void A_damaged_family_recording_is_logged_and_the_games_voice_plays_instead()
    {
        Record(2.0, "id_1");
        var file = Path.Combine(Data, "voices", "id_1.wav");
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..30]);

        var trace = Play("belajar angka 1", "frames 2\ntouch 1\nwait 1.0\ntouch 2\nwait 1\n");
        Assert.Contains(Logs(trace), l => l.Text.StartsWith("The family recording voices/id_1.wav cannot be played (", StringComparison.Ordinal));
        Assert.Equal([("id_1", null), ("id_2", null)], Plays(trace).Select(p => (p.Clip, p.Voice)));
    }

    /// <summary>
    /// Records a clip with "sorenda voices record" from ALSA's default device, here a test device
    /// that plays <paramref name="heard"/> (a file PCM with an infile), and gives the length kept.
    /// </summary>
    private double RecordFromDevice(string clip, float[] heard)
    {
        var infile = Path.Combine(_dir, clip + ".raw");
        File.WriteAllBytes(infile, Sounds.Raw(heard));
        var config = Path.Combine(_dir, clip + ".asound.conf");
        File.WriteAllText(config, $$"""pcm.!default { type file slave.pcm { type null } file "/dev/null" infile "{{infile}}" format "raw" }""" + "\n");
        var (code, stderr) = ProgramProcess.Run(_dir, new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config }, TimeSpan.FromMinutes(1),
            "voices", "record", clip, "--data-dir", Data);
        Assert.True(code == 0, stderr);
        return Sounds.Recording(Path.Combine(Data, "voices", clip + ".wav")).Length / 22050.0;
    }

    [AlsaFact]
    public void A_word_recorded_from_the_test_device_is_spoken_on_the_numbers_board_and_in_the_counting_game_with_the_waits_following_its_length()
    {
        // A 2 s "word" after a little silence, then silence: the recording stops a second after it.
        var satu = RecordFromDevice("id_1", Sounds.Join(Sounds.Silence(0.3, 22050), Sounds.Tone(2.0, 22050, 392, 0.5), Sounds.Silence(8, 22050)));
        Assert.InRange(satu, 1.95, 2.0);
        var narration = RecordFromDevice("narasi_berhitung", Sounds.Join(Sounds.Silence(0.3, 22050), Sounds.Tone(1.2, 22050, 262, 0.5), Sounds.Silence(8, 22050)));
        Assert.InRange(narration, 1.15, 1.2);

        // The board: the family's "satu" plays, and a touch of 2 a second later is within its length.
        var board = Plays(Play("belajar angka 1", "frames 2\ntouch 1\nwait 1.0\ntouch 2\nwait 1.2\ntouch 2\nwait 0.5\n"));
        Assert.Equal([("id_1", "family"), ("id_2", null)], board.Select(p => (p.Clip, p.Voice)));
        Assert.True(board[1].Frame >= After(board[0].Frame, satu));

        // The counting game: the family's narration, then the count in the whole-second window after
        // its length, and the family's "satu" for the first object.
        var counting = Play("berhitung", "frames 2\ntap button_play\nwait 8\n");
        var plays = Plays(counting);
        Assert.Equal(("narasi_berhitung", "family"), (plays[0].Clip, plays[0].Voice));
        var first = Logs(counting).First(l => l.Text == "count: 1").Frame;
        Assert.InRange(first, After(plays[0].Frame, narration), After(plays[0].Frame, Math.Ceiling(narration) + 1));
        Assert.Contains(("id_1", "family"), plays.Select(p => (p.Clip, p.Voice)));
    }

    /// <summary>The choice that answers the first question the quiz draws with this seed.</summary>
    private static string FirstRightAnswer(int seed)
    {
        var game = QuizPlan.NewGame(seed, "in", (1280, 800));
        game.Start("kuis");
        var quiz = game.Scene!.Find("GameSystemQuiz")!.GetComponent<GameSystemQuiz>()!;
        var page = Enumerable.Range(1, 12).Single(n => game.Scene.Find($"soal_{n}") is not null);
        return quiz.listJawaban[page - 1];
    }
}
