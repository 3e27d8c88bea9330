/*
 * Runs the whole program headless inside the test process and compares two accounts of the same
 * play: the trace it writes and the rows in progress.db. Run starts the program with the shared
 * data folder and returns the trace as JSON events; the tests turn these, or the scene's own
 * objects, into expected rows and read the real ones over a read-only connection. HeardFrom and
 * Pages do that translation, and AssertVisitsAndSession checks scene times against the newest
 * session. Because the runs share the process, the class belongs to an xUnit collection, whose
 * classes do not run in parallel. Runs within one test add to the same database.
 */
using System.Globalization;
using System.Text.Json;
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Desktop.Startup;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// Seeded headless runs of the program with a data folder write exactly the record their trace
/// shows: every name a board speaks is an item heard (clip by clip, in order), every scene entered
/// a visit that lasts until the next, every game page played to its end a run with its numbers,
/// the quiz its result and each question's wrong taps; each run of the program is one session.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class ProgressRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-progress-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Below the temporary folder, so scripts and traces lie outside what the program is told to
    /// use as its data folder.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void The_learning_boards_write_an_item_heard_for_every_name_they_speak_and_a_visit_for_every_scene()
    {
        var events = Run("learning", "--device-language", "en", "--script", Path.Combine(TestContent.RepoRoot, "tests", "scripts", "learning-boards.txt"));

        var expected = new List<string>();
        // Holds the scene entered last while the trace is walked in order, as a play event does
        // not say which scene it belongs to.
        var scene = string.Empty;
        foreach (var e in events)
        {
            if (Kind(e) == "scene")
            {
                scene = Text(e, "name");
            }
            else if (Kind(e) == "play" && HeardFrom(Text(e, "object"), Text(e, "clip")) is { } heard)
            {
                // For boards with a two-letter prefix the clip is cut in two: "en_x" becomes item
                // "x" in language "en". Clips from other sources give null and are skipped.
                expected.Add($"{scene}|{heard}");
            }
        }

        using var db = RecordFiles.ReadOnly(Path.Combine(Data, ProgressDatabase.FileName));
        // Guards against a script that stops speaking: two empty lists would be equal and prove
        // nothing.
        Assert.True(expected.Count > 100, $"the script spoke only {expected.Count} names");
        // Rows come back with their columns joined by "|", in order of insertion, so the
        // comparison covers the order of speaking as well as the content.
        Assert.Equal(expected, RecordFiles.Rows(db, "SELECT scene, board, item, language FROM items_heard ORDER BY id"));
        AssertVisitsAndSession(db, events);
    }

    [Fact]
    public void Every_game_page_played_to_its_end_is_one_run_with_its_numbers()
    {
        var expected = new List<string>();
        var sessions = 0;
        // The five runs go into one database, so the rows expected of each are appended in the
        // same order as they are played.
        foreach (var name in new[] { "berhitung", "penjumlahan", "game penjumlahan", "pengurangan", "hitung binatang" })
        {
            var scene = GameScenesRunTests.LoadScene(name);
            var (script, _, _) = GameScenesRunTests.Plan(scene, name, "en_");
            var file = Path.Combine(_dir, "game.txt");
            // Goes through the splash and the menu as a child would. Buttons are named after the
            // scene with underscores, so "game penjumlahan" is reached by button_game_penjumlahan.
            File.WriteAllText(file, $"wait 3.2\ntap button_bermain\nwait 0.5\ntap button_{name.Replace(' ', '_')}\nwait 0.1\n{script}");
            var events = Run(name, "--device-language", "en", "--script", file);
            sessions++;
            // Makes sure that the taps led to the intended game; a missed button would otherwise
            // only show up as missing runs.
            Assert.Equal(["splash", "main menu quvela", "select game quvela", name], events.Where(e => Kind(e) == "scene").Select(e => Text(e, "name")));
            expected.AddRange(Pages(scene).Select(p => $"{name}|{p}|en"));
        }

        using var db = RecordFiles.ReadOnly(Path.Combine(Data, ProgressDatabase.FileName));
        // Games without an item store null, which coalesce turns into an empty text to match the
        // empty last field that Pages writes.
        Assert.Equal(expected, RecordFiles.Rows(db, "SELECT scene, game, first, second, result, coalesce(item, ''), language FROM runs ORDER BY id"));
        Assert.Equal(sessions, RecordFiles.Count(db, "SELECT count(*) FROM sessions"));
        // Together with the count above, this shows that each of the five sessions has runs of its
        // own: rows filed under a wrong session would lower the distinct count.
        Assert.Equal(sessions, RecordFiles.Count(db, "SELECT count(DISTINCT session_id) FROM runs"));
    }

    [Fact]
    public void A_whole_quiz_is_one_quiz_with_its_stars_and_each_question_with_its_wrong_taps()
    {
        // Wrong taps to make on the first four questions before the right one: 2 + 0 + 1 + 3 = 6
        // in all. The other eight are answered at once.
        var wrongFirst = new[] { 2, 0, 1, 3 };
        var file = Path.Combine(_dir, "quiz.txt");
        // The plan is made for seed 5 and the program is started with the same seed; with
        // different ones the script would tap answers to other questions.
        File.WriteAllText(file, QuizPlan.Make(5, "en", wrongFirst, _ => "snapshot"));
        var events = Run("quiz", "--seed", "5", "--device-language", "en", "--scene", "main menu quvela", "--script", file);

        // The result screen's line tells what the child saw.
        var result = events.Where(e => Kind(e) == "log").Select(e => Text(e, "text")).Single(t => t.StartsWith("Skor Benar", StringComparison.Ordinal));
        Assert.Equal("Skor Benar: 12 Skor salah: 6", result);
        var wrongPlays = events.Count(e => Kind(e) == "play" && Text(e, "clip") == "wrong");
        // Counts the wrong sounds as a second witness, independent of the score line: 6 again.
        Assert.Equal(wrongFirst.Sum(), wrongPlays);

        using var db = RecordFiles.ReadOnly(Path.Combine(Data, ProgressDatabase.FileName));
        Assert.Equal(["kuis|en|12|12|6|3"], RecordFiles.Rows(db, "SELECT scene, language, questions, right_answers, wrong_answers, stars FROM quizzes"));
        var questions = RecordFiles.Rows(db, "SELECT position, question, answer, wrong_taps FROM quiz_questions ORDER BY position")
            .Select(r => r.Split('|')).ToList();
        Assert.Equal(Enumerable.Range(1, 12).Select(p => p.ToString(CultureInfo.InvariantCulture)), questions.Select(q => q[0]));
        // Sorted, the question numbers must be exactly 1 to 12, so none is asked twice or left
        // out.
        Assert.Equal(Enumerable.Range(1, 12), questions.Select(q => int.Parse(q[1], CultureInfo.InvariantCulture)).Order());
        // In order of asking: 2, 0, 1, 3 and then eight zeros.
        Assert.Equal(wrongFirst.Concat(Enumerable.Repeat(0, 8)).Select(n => n.ToString(CultureInfo.InvariantCulture)), questions.Select(q => q[3]));

        // Each question's answer is the one the quiz scene gives it; the first one is the page the
        // script saw first, and the questions come block by block, as the quiz asks them.
        var quiz = GameScenesRunTests.LoadScene("kuis").AllObjects.Select(o => o.GetComponent<GameSystemQuiz>()).OfType<GameSystemQuiz>().Single();
        var numbers = questions.Select(q => int.Parse(q[1], CultureInfo.InvariantCulture)).ToList();
        // Questions count from 1 and listJawaban from 0, so the answer to question 7 is at index
        // 6.
        Assert.All(questions, q => Assert.Equal(quiz.listJawaban[int.Parse(q[1], CultureInfo.InvariantCulture) - 1], q[2]));
        // Comes from the object names in the first snapshot: an active "soal_7" would mean
        // question 7.
        Assert.Equal(FirstQuestionShown(events), numbers[0]);
        // The size of a block follows from the scene's own setting: a value of 1 would give 12 /
        // (1 + 2) = 4 questions.
        var block = 12 / ((int)quiz.ketJumlahSoal + 2);
        // Integer division gives the block of a position and of a question number, and the two
        // must agree. With blocks of 4, positions 0 to 3 hold questions 1 to 4 in any order.
        Assert.All(numbers.Select((n, i) => (n, i)), p => Assert.Equal(p.i / block, (p.n - 1) / block));
        AssertVisitsAndSession(db, events);
    }

    [Fact]
    public void Two_runs_into_one_folder_are_two_sessions_of_the_default_profile()
    {
        var file = Path.Combine(_dir, "short.txt");
        File.WriteAllText(file, "touch letter_a\nwait 2\n");
        Run("one", "--scene", "belajar alfabet", "--script", file);
        Run("two", "--scene", "belajar alfabet", "--script", file);

        // Opened only after both runs have ended, and read through the record's own queries
        // instead of SQL.
        using var record = ProgressRecord.Open(Data);
        var profile = Assert.Single(record.Profiles());
        // Headless runs date their records by their local clock: the same morning for both.
        var day = DateOnly.FromDateTime(FixedLocalClock.DefaultStart);
        // Two runs of 2 seconds are 4 / 60 = 0.067 minutes. Rounding to two decimals accepts about
        // 3.9 to 4.5 seconds, which leaves room for a few extra frames.
        Assert.Equal(2 * 2.0 / 60, record.MinutesPerDay(profile.Id, day, days: 1).Single().Minutes, 2);
        // One touch in each run, so 2 shows that the second run added to the first one's record.
        Assert.Equal(2, record.HeardPerBoard(profile.Id, [new BoardItems(Boards.Letters, [new BoardItem("letter_a", null)])]).Single().Items.Single().Times);
    }

    [Fact]
    public void A_damaged_record_found_through_the_program_is_logged_in_the_trace()
    {
        // The program has not run yet, so the folder must be made here before a broken file can be
        // put into it.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, ProgressDatabase.FileName), "this is no database\n");
        var script = Path.Combine(_dir, "frames.txt");
        // Two frames are enough to show that the notice reaches the trace early in a run and does
        // not wait for play to be recorded.
        File.WriteAllText(script, "frames 2\n");
        var trace = Path.Combine(_dir, "trace.jsonl");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "belajar alfabet", "--script", script, "--data-dir", Data, "--trace", trace], new StringWriter(), errors);
        Assert.True(code == 0, errors.ToString());
        Assert.Contains(File.ReadLines(trace), l => l.Contains("\"log\"", StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal) && l.Contains(".damaged-", StringComparison.Ordinal));
    }

    /// <summary>What a board's play means in the record: board, item and language; null for a clip that is no item (a click).</summary>
    private static string? HeardFrom(string source, string clip) => source switch
    {
        "MengenalQuvela" => $"{Boards.ArabicLetters}|{clip}|ar",
        "MengenalAngka" => $"{Boards.Numbers}|{clip[3..]}|{clip[..2]}",
        "ButtonAlphabet" => $"{Boards.Letters}|{clip[3..]}|{clip[..2]}",
        "SoundBahasaArab" => $"{Boards.ArabicWords}|{clip}|ar",
        "PilihKeluarga" => $"{Boards.Family}|{clip["nama_".Length..]}|id+en",
        _ => null,
    };

    /// <summary>Each page's run as the record writes it: game, first, second, result, item.</summary>
    private static IEnumerable<string> Pages(Scene scene)
    {
        // Yields in the order of the scene's objects, which must be the order in which the plan
        // plays the pages, since the rows are compared in sequence.
        foreach (var c in scene.AllObjects.SelectMany(o => o.Components))
        {
            switch (c)
            {
                case Berhitung b:
                    // Counting has one number only, so second is 0 and the result repeats the
                    // first: five things give 5, 0, 5.
                    yield return $"{Runs.Counting}|{b.benda.Length}|0|{b.benda.Length}|";
                    break;
                case Penjumlahan p:
                    yield return $"{Runs.Addition}|{p.fruit_1.Length}|{p.fruit_2.Length}|{p.fruit_jawaban.Length}|";
                    break;
                case GamePenjumlahan g:
                    // The sum is worked out from the two groups here, unlike in the addition pages
                    // above, which have answer pictures to count.
                    yield return $"{Runs.AdditionGame}|{g.fruit_1.Length}|{g.fruit_2.Length}|{g.fruit_1.Length + g.fruit_2.Length}|";
                    break;
                case Pengurangan s:
                    // With 5 fruits and 2 taken away the fields are 5, 2 and 3.
                    yield return $"{Runs.Subtraction}|{s.fruit.Length}|{s.pengurangan}|{s.fruit.Length - s.pengurangan}|";
                    break;
                case HitungBinatang h:
                    // The number of animals is stored nowhere on the component: it is the count of
                    // siblings, under the same parent, that bear the animal's name.
                    var n = h.Owner.Parent!.Children.Count(o => o.Name == h.namaHewan);
                    yield return $"{Runs.Animals}|{n}|0|{n}|{h.namaHewan}";
                    break;
            }
        }
    }

    /// <summary>The quiz page on show in the first snapshot.</summary>
    private static int FirstQuestionShown(List<JsonElement> events) =>
        events.Where(e => Kind(e) == "snapshot").First().GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("active").GetBoolean() && o.GetProperty("name").GetString()!.StartsWith("soal_", StringComparison.Ordinal))
            .Select(o => int.Parse(o.GetProperty("name").GetString()!["soal_".Length..], CultureInfo.InvariantCulture))
            .Single();

    /// <summary>This run's visits are the trace's scenes, each lasting until the next; its session's time is theirs.</summary>
    private static void AssertVisitsAndSession(Microsoft.Data.Sqlite.SqliteConnection db, List<JsonElement> events)
    {
        // Session ids grow, so the highest one belongs to the run that has just ended, even when
        // earlier runs share the file.
        var session = RecordFiles.Count(db, "SELECT max(id) FROM sessions");
        var scenes = events.Where(e => Kind(e) == "scene").Select(e => (Name: Text(e, "name"), Time: e.GetProperty("time").GetDouble())).ToList();
        var visits = RecordFiles.Rows(db, $"SELECT scene, seconds FROM scene_visits WHERE session_id = {session} ORDER BY id")
            .Select(r => r.Split('|')).Select(r => (Name: r[0], Seconds: double.Parse(r[1], CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(scenes.Select(s => s.Name), visits.Select(v => v.Name));
        // Stops one short, because the last scene has no successor in the trace to mark its end;
        // that visit is only checked to be longer than 0.
        for (var i = 0; i + 1 < scenes.Count; i++)
        {
            // The trace writes times to 4 decimals.
            Assert.Equal(scenes[i + 1].Time - scenes[i].Time, visits[i].Seconds, 3);
        }

        Assert.True(visits[^1].Seconds > 0);
        var figures = RecordFiles.Rows(db, $"SELECT seconds_shown, seconds_focused FROM sessions WHERE id = {session}").Single().Split('|');
        // The visits must cover the session without gap or overlap, so their seconds add up to its
        // focused time.
        Assert.Equal(visits.Sum(v => v.Seconds), double.Parse(figures[1], CultureInfo.InvariantCulture), 6);
        // A headless run has no window that could lose focus, so the time shown and the time
        // focused are the same and can be compared as text.
        Assert.Equal(figures[0], figures[1]);
    }

    private List<JsonElement> Run(string name, params string[] args)
    {
        // The trace is named after the run, so several runs in one test do not overwrite each
        // other's.
        var trace = Path.Combine(_dir, name + ".jsonl");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--data-dir", Data, "--trace", trace, .. args], new StringWriter(), errors);
        // Stops at a failed run with the program's own error text, before a missing or
        // half-written trace confuses the checks.
        Assert.True(code == 0, errors.ToString());
        // One JSON object per line. The documents are not disposed, because the elements handed
        // back still read from them; ToList parses them just once.
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    /// <summary>
    /// GetProperty throws when the name is missing, so a trace line without an event kind fails the
    /// test instead of being passed over.
    /// </summary>
    private static string Kind(JsonElement e) => e.GetProperty("event").GetString()!;

    private static string Text(JsonElement e, string property) => e.GetProperty(property).GetString()!;
}
