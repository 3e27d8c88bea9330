/*
 * Plays a quiz component through scripted taps and waits and checks how it draws questions, counts
 * answers, plays clips and refuses bad content. The fixture builds a scene of numbered pages plus
 * the quiz object, and a tweak can alter either before the game takes the scene. Tests start a run
 * from such a scene, read the right answer from the live quiz, tap it or a wrong letter, then wait
 * out the clip before looking at counts, pages, logs and play events. The counts reach the result
 * screen through static fields of Scoreboard, so they are read there once the quiz scene has gone.
 * The last class plays the quiz from the real content instead of a fixture.
 */
using Sorenda.Host;
using KetJumlahSoal = Sorenda.App.GameSystemQuiz.KetJumlahSoal;

namespace Sorenda.App.Tests;

/// <summary>Quiz scenes built in code: N pages "soal_1" .. "soal_N", each with its choices a to d, and clips of known lengths.</summary>
internal static class QuizFixture
{
    /// <summary>Indonesian praise: the next question follows 0.5 + 0.5 s = 60 frames after the release.</summary>
    public static readonly AudioClip PraiseId = new("id_praise", "audio/id_praise.ogg", 0.5f);

    /// <summary>English praise: 0.75 + 0.5 s = 75 frames.</summary>
    public static readonly AudioClip PraiseEn = new("en_praise", "audio/en_praise.ogg", 0.75f);

    /// <summary>The wrong-answer clip: 15 frames.</summary>
    public static readonly AudioClip Wrong = new("wrong", "audio/wrong.ogg", 0.25f);

    /// <summary>
    /// The clip the quiz must hold again once a wrong or praise clip is over; tests compare it by
    /// reference, so the quiz and the assertions have to share this one instance.
    /// </summary>
    public static readonly AudioClip Silence = new("silence", "audio/silence.ogg", 0.2f);

    /// <summary>Answers that use every letter: b, a, d, c, b, a, ...</summary>
    public static string[] Answers(int n) => Enumerable.Range(0, n).Select(i => "badc"[i % 4].ToString()).ToArray();

    /// <summary>
    /// Makes a fresh scene and a fresh answer array on each call, so a tweak that writes into them
    /// cannot leak into another run. The object name "GameSystemQuiz" is what the lookups and the
    /// play-event filters search for.
    /// </summary>
    public static Scene Build(string name, int n, KetJumlahSoal blocks, Action<Scene, GameSystemQuiz>? tweak = null)
    {
        var scene = Fixture.WithCamera(name);
        for (var i = 1; i <= n; i++)
        {
            // Page names count from 1 while the quiz's indexes count from 0: index 2 is page
            // "soal_3".
            var page = new SceneObject($"soal_{i}");
            for (var c = 0; c < 4; c++)
            {
                // The choices stand at x = -4.5, -1.5, 1.5 and 4.5 with y = -2, the same on each
                // page, which leaves y = 3 free for a test's extra button.
                page.AddChild(Fixture.Button(((char)('a' + c)).ToString(), -4.5f + (c * 3), -2));
            }

            scene.Add(page);
        }

        var answers = Answers(n);
        // A consistent set of fields: one record and one answer per page, and totalSoal equal to
        // both. Tests of refused content start from this and break one thing at a time.
        var quiz = new GameSystemQuiz
        {
            ketJumlahSoal = blocks,
            listJawaban = answers,
            soal = answers.Select(_ => new GameSystemQuiz.SoalElements()).ToArray(),
            totalSoal = n,
            soalPageNamePrefix = "soal_",
            audioClipDefault = Silence,
            audioJawabanBenarIndo = [PraiseId],
            audioJawabanBenarEnglish = [PraiseEn],
            audioJawabanSalah = Wrong,
        };
        scene.Add(Fixture.With("GameSystemQuiz", quiz, Silence));
        // Runs last, when pages and quiz are both in place, so a tweak can reach either; it still
        // comes before the game gets the scene.
        tweak?.Invoke(scene, quiz);
        return scene;
    }

    /// <summary>
    /// Looks the component up in the scene now running. Call it again after a scene change, because
    /// a reference taken earlier still points at the old quiz.
    /// </summary>
    public static GameSystemQuiz Quiz(Run run) => run.Find("GameSystemQuiz").GetComponent<GameSystemQuiz>()!;

    /// <summary>The 0-based index of the one page on show; fails unless exactly one is.</summary>
    public static int PageOnShow(GameSystemQuiz quiz) =>
        Assert.Single(Enumerable.Range(0, quiz.gameobjectSoalPages.Length), i => quiz.gameobjectSoalPages[i].ActiveSelf);

    /// <summary>A letter of "abcd" that is not the answer of the question on show.</summary>
    public static string WrongChoice(GameSystemQuiz quiz, int k = 0) => "abcd".Replace(quiz.jawabanBenar, string.Empty, StringComparison.Ordinal)[k % 3].ToString();
}

/// <summary>
/// Covers the quiz against fixture scenes: the draw, the timing of both kinds of answer, the
/// hand-off at the end and the content that is refused.
/// </summary>
public sealed class QuizTests : AppTest
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Pairs the scene name with a factory rather than a finished scene, so the scene and its tweak
    /// are made anew whenever the factory is called.
    /// </summary>
    private static (string, Func<Scene>) Quiz(int n, KetJumlahSoal blocks, Action<Scene, GameSystemQuiz>? tweak = null) =>
        ("quiz", () => QuizFixture.Build("quiz", n, blocks, tweak));

    /// <summary>
    /// A scene with just a camera, for tests that must do something before the quiz loads or that
    /// need a good scene to fall back on.
    /// </summary>
    private static (string, Func<Scene>) Empty => ("empty", () => Fixture.WithCamera("empty"));

    /// <summary>Answers every question at once, recording the question index on show before each answer.</summary>
    private static List<int> AnswerAll(Run run, GameSystemQuiz quiz, Action<int>? afterDraw = null)
    {
        var order = new List<int>();
        for (var k = 0; k < quiz.totalSoal; k++)
        {
            // Checks at each step that the index the quiz reports is the page really shown, so the
            // recorded order can be trusted as what a player saw.
            Assert.Equal(quiz.nomorCurrentSoal, QuizFixture.PageOnShow(quiz));
            order.Add(quiz.nomorCurrentSoal);
            afterDraw?.Invoke(k + 1);
            // The index has to be recorded before this tap, since the wait moves the quiz on. 1.05
            // s is 63 frames, just past the 60 of the Indonesian praise; with the English clip's
            // 75 frames the next question would not be up yet. After the last answer the wait ends
            // in the result scene.
            run.Do($"tap {quiz.jawabanBenar}\nwait 1.05");
        }

        return order;
    }

    /// <summary>
    /// Several seeds, because the order inside a block is random: the slices are sorted before
    /// comparing, so only membership of the block and the absence of repeats are pinned, not the
    /// order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(99)]
    public void Twelve_questions_in_three_blocks_are_asked_block_by_block_without_repeats(int seed)
    {
        using var run = Run.Start("quiz", seed: seed, fixtures: Quiz(12, KetJumlahSoal.kelipatanTiga));
        var quiz = QuizFixture.Quiz(run);
        // Three blocks of 12 / 3 = 4 questions, hence the slices of four below.
        Assert.Equal((3, 4), (quiz.loop, quiz.pecahSoal));

        var order = AnswerAll(run, quiz);

        // Index 0 is never the opening question, though it must still turn up later in the first
        // block.
        Assert.NotEqual(0, order[0]);
        Assert.Equal([0, 1, 2, 3], order[..4].Order());
        Assert.Equal([4, 5, 6, 7], order[4..8].Order());
        Assert.Equal([8, 9, 10, 11], order[8..].Order());
        Assert.Equal("Scoreboard", run.Game.SceneName);
    }

    /// <summary>
    /// Pins when the block index moves: with 10 / 2 = 5 questions a block, it is already 2 while
    /// the fifth question is on show, so the draw that uses up a block advances it. The tenth draw
    /// leaves it at 3, one past the last block.
    /// </summary>
    [Fact]
    public void Ten_questions_in_two_blocks_switch_block_after_the_fifth_and_the_tenth_draw()
    {
        using var run = Run.Start("quiz", seed: 4, fixtures: Quiz(10, KetJumlahSoal.kelipatanDua));
        var quiz = QuizFixture.Quiz(run);
        var blockAfterDraw = new List<int>();

        var order = AnswerAll(run, quiz, _ => blockAfterDraw.Add(quiz.indexPecahSoal));

        Assert.Equal([1, 1, 1, 1, 2, 2, 2, 2, 2, 3], blockAfterDraw);
        Assert.Equal([0, 1, 2, 3, 4], order[..5].Order());
        Assert.Equal([5, 6, 7, 8, 9], order[5..].Order());
    }

    /// <summary>
    /// Replays the game's random draws with a second generator of the same seed, so the number of
    /// attempts is known beforehand. If the first draws are 0 and then 2, there are two attempts,
    /// two equal log lines, and the page at index 2 is shown.
    /// </summary>
    [Fact]
    public void Every_draw_attempt_writes_its_bounds_to_the_log_rejected_ones_too()
    {
        // A seed whose first draw is index 0, which the first question never takes: at least one rejection.
        var seed = Enumerable.Range(1, 1000).First(s => new Random(s).Next(0, 4) == 0);
        var replica = new Random(seed);
        var attempts = 0;
        int first;
        do
        {
            // Must ask for the same range as the game, upper bound excluded, or the two sequences
            // part ways.
            first = replica.Next(0, 4);
            attempts++;
        }
        while (first == 0);

        using var run = Run.Start("quiz", seed: seed, fixtures: Quiz(12, KetJumlahSoal.kelipatanTiga));

        // Nothing has been answered yet, so the lines found here belong to the first question's
        // draw alone.
        var lines = run.Logs.Where(l => l.StartsWith("min: ", StringComparison.Ordinal)).ToList();
        Assert.True(attempts >= 2);
        Assert.Equal(Enumerable.Repeat("min: 0 , max: 4 , index: 1", attempts), lines);
        Assert.Equal(first, QuizFixture.PageOnShow(QuizFixture.Quiz(run)));
    }

    /// <summary>
    /// The count waits for the end of the clip: 0.25 s is 15 frames, so it is still 0 after 14 and
    /// becomes 1 on the next. The label is read as well as the field, to show that the screen
    /// follows.
    /// </summary>
    [Fact]
    public void A_wrong_release_plays_the_wrong_clip_keeps_the_page_and_counts_when_the_clip_ends()
    {
        using var run = Run.Start("quiz", fixtures: Quiz(12, KetJumlahSoal.kelipatanTiga));
        var quiz = QuizFixture.Quiz(run);
        var page = QuizFixture.PageOnShow(quiz);

        run.Do($"tap {QuizFixture.WrongChoice(quiz)}");
        var play = Assert.Single(run.Of("play"), e => e["object"] == "GameSystemQuiz");
        Assert.Equal("wrong", play["clip"]);
        run.Do("frames 14");
        Assert.Equal(0, quiz.scoreSalah);
        Assert.Equal("0", run.Game.Gui.Labels[1].Text);
        run.Do("frames 1");

        Assert.Equal(1, quiz.scoreSalah);
        Assert.Equal(page, QuizFixture.PageOnShow(quiz));
        Assert.Same(QuizFixture.Silence, run.Find("GameSystemQuiz").Audio!.Clip);
        // Labels[1] is the wrong count and Labels[0] the correct one; the tests depend on that
        // drawing order.
        var label = run.Game.Gui.Labels[1];
        Assert.Equal(("1", GameSystemQuiz.ScoreSalahRect, 40, TextAlignment.MiddleCenter, Color.Black), (label.Text, label.Rect, label.Style.FontSize, label.Style.Alignment, label.Style.TextColor));
    }

    /// <summary>
    /// Count and page change together, on frame 60 and not on 59: 0.5 s of praise plus 0.5 s of
    /// pause. nomorSoal counts questions from 1, so it goes from 1 to 2.
    /// </summary>
    [Fact]
    public void A_correct_release_counts_and_shows_another_page_when_the_praise_and_half_a_second_are_over()
    {
        using var run = Run.Start("quiz", screen: (1920, 1080), fixtures: Quiz(12, KetJumlahSoal.kelipatanTiga));
        var quiz = QuizFixture.Quiz(run);
        var page = QuizFixture.PageOnShow(quiz);

        run.Do($"tap {quiz.jawabanBenar}");
        Assert.Equal("id_praise", Assert.Single(run.Of("play"), e => e["object"] == "GameSystemQuiz")["clip"]);
        run.Do("frames 59");
        Assert.Equal((0, 1, page), (quiz.scoreBenar, quiz.nomorSoal, QuizFixture.PageOnShow(quiz)));
        run.Do("frames 1");

        Assert.Equal((1, 2), (quiz.scoreBenar, quiz.nomorSoal));
        Assert.NotEqual(page, QuizFixture.PageOnShow(quiz));
        Assert.Same(QuizFixture.Silence, run.Find("GameSystemQuiz").Audio!.Clip);
        var label = run.Game.Gui.Labels[0];
        Assert.Equal(("1", GameSystemQuiz.ScoreBenarRect), (label.Text, label.Rect));
        // The labels are placed in design units and scaled by this matrix, so the test runs on a
        // stated screen size to have a definite value to compare with.
        Assert.Equal(GUIScale.ScaleFor(1920, 1080), label.Matrix);
    }

    /// <summary>
    /// Sends a second right tap and a wrong one during the praise. Neither may count, and neither
    /// may start a clip, hence the single play event.
    /// </summary>
    [Fact]
    public void After_a_correct_release_the_question_takes_no_more_releases_until_the_next_is_on_show()
    {
        using var run = Run.Start("quiz", fixtures: Quiz(12, KetJumlahSoal.kelipatanTiga));
        var quiz = QuizFixture.Quiz(run);
        var right = quiz.jawabanBenar;

        run.Do($"tap {right}\ntap {right}\ntap {QuizFixture.WrongChoice(quiz)}\nwait 1.1");

        Assert.Equal((1, 0, 2), (quiz.scoreBenar, quiz.scoreSalah, quiz.nomorSoal));
        Assert.Single(run.Of("play"), e => e["object"] == "GameSystemQuiz");

        // The next question takes releases again.
        run.Do($"tap {quiz.jawabanBenar}\nwait 1.1");
        Assert.Equal((2, 3), (quiz.scoreBenar, quiz.nomorSoal));
    }

    /// <summary>
    /// Unlike a correct answer, a wrong one does not lock the question: two different wrong letters
    /// tapped within the 15-frame clip give 2, and the question stays the first. The wait of 0.3 s
    /// is 18 frames, past the end of the clip.
    /// </summary>
    [Fact]
    public void Wrong_releases_while_the_wrong_clip_plays_each_count()
    {
        using var run = Run.Start("quiz", fixtures: Quiz(12, KetJumlahSoal.kelipatanTiga));
        var quiz = QuizFixture.Quiz(run);

        run.Do($"tap {QuizFixture.WrongChoice(quiz, 0)}\ntap {QuizFixture.WrongChoice(quiz, 1)}\nwait 0.3");

        Assert.Equal((2, 0, 1), (quiz.scoreSalah, quiz.scoreBenar, quiz.nomorSoal));
    }

    /// <summary>
    /// A name counts as a choice if it is a contiguous part of "abcd": "ac" skips a letter and is
    /// ignored, while "bc" is taken. As the answers here are single letters, "bc" can only be
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData("e", null)]
    [InlineData("ac", null)]
    [InlineData("bc", "wrong")]
    public void Only_a_name_that_is_a_piece_of_abcd_is_taken_as_a_choice(string name, string? clip)
    {
        using var run = Run.Start("quiz", fixtures: Quiz(12, KetJumlahSoal.kelipatanTiga, (s, _) => s.Add(Fixture.Button(name, 0, 3))));
        var quiz = QuizFixture.Quiz(run);

        run.Do($"tap {name}\nwait 0.3");

        // No play event gives null here, which is the expected clip for an ignored name; two
        // events would make SingleOrDefault throw.
        Assert.Equal(clip, run.Of("play").SingleOrDefault(e => e["object"] == "GameSystemQuiz")?["clip"]);
        Assert.Equal(clip is null ? 0 : 1, quiz.scoreSalah);
    }

    /// <summary>
    /// The quiz adds to the count it starts with instead of clearing it: a start of 3 and four
    /// right answers hand on 7. The wrong tap comes first so that the two counts differ.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_end_of_the_run_hands_the_counts_on_and_loads_the_result_scene(int startingCount)
    {
        using var run = Run.Start("quiz", fixtures: Quiz(4, KetJumlahSoal.kelipatanDua, (_, q) => q.scoreBenar = startingCount));
        var quiz = QuizFixture.Quiz(run);
        run.Do($"tap {QuizFixture.WrongChoice(quiz)}\nwait 0.3");

        AnswerAll(run, quiz);

        Assert.Equal(["quiz", "Scoreboard"], run.Scenes);
        Assert.Equal((startingCount + 4, 1, 4, "quiz"), (Scoreboard.scoreBenar, Scoreboard.scoreSalah, Scoreboard.totalSoal, Scoreboard.previousScene));
        Assert.Contains($"Skor Benar: {startingCount + 4} Skor salah: 1", run.Logs);
    }

    /// <summary>
    /// The comparison is exact, case included: "indonesia" already gets the English clip.
    /// </summary>
    [Theory]
    [InlineData("Indonesia", "id_praise")]
    [InlineData("English", "en_praise")]
    [InlineData("indonesia", "en_praise")]
    [InlineData("", "en_praise")]
    public void The_praise_is_Indonesian_only_for_the_value_Indonesia(string language, string clip)
    {
        // Starts in the empty scene so that the language can be set after the start and before the
        // quiz exists.
        using var run = Run.Start("empty", fixtures: [Empty, Quiz(12, KetJumlahSoal.kelipatanTiga)]);
        LanguageSetting.language = language;
        run.Game.LoadScene("quiz");
        // LoadScene only asks for the change; a frame has to run before the quiz can be found.
        run.Do("frames 1");

        run.Do($"tap {QuizFixture.Quiz(run).jawabanBenar}");

        Assert.Equal(clip, run.Of("play").Last(e => e["object"] == "GameSystemQuiz")["clip"]);
    }

    /// <summary>Quiz content the draw cannot run on, and the message that refuses it.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "not-a-multiple", "listJawaban: 10 questions cannot be cut into 3 equal blocks" },
        { "total-differs", "totalSoal: is 11, the number of questions is 12" },
        { "blocks-of-one", "listJawaban: 4 questions in 4 blocks leave fewer than 2 questions a block" },
        { "block-choice", "ketJumlahSoal: block choice 7 is none of kelipatanDua, kelipatanTiga, kelipatanEmpat" },
        { "no-praise", "audioJawabanBenarEnglish: no praise clips" },
        { "missing-page", "soalPageNamePrefix: needs an active object \"soal_5\"" },
        { "inactive-page", "soalPageNamePrefix: needs an active object \"soal_2\"" },
        { "records", "soal: needs 12 records, one per entry of listJawaban, has 11" },
        { "answer-not-a-choice", "listJawaban[0]: \"x\" is no choice name (a piece of \"abcd\")" },
        { "answer-not-on-page", "listJawaban[2]: page \"soal_3\" holds no choice \"d\" with a collider" },
    };

    /// <summary>
    /// Builds the scene for one key of Faults, so a key added there needs an arm here or the test
    /// ends in the ArgumentException. The scene is named after the fault, which is why messages
    /// start with it. For "answer-not-on-page", the answers run b, a, d, so page "soal_3" needs
    /// "d", and renaming that button breaks it. With "blocks-of-one", the first block would hold
    /// index 0 alone, which the opening draw rejects every time.
    /// </summary>
    private static Scene Broken(string fault) => fault switch
    {
        "not-a-multiple" => QuizFixture.Build(fault, 10, KetJumlahSoal.kelipatanTiga),
        "total-differs" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (_, q) => q.totalSoal = 11),
        "blocks-of-one" => QuizFixture.Build(fault, 4, KetJumlahSoal.kelipatanEmpat),
        "block-choice" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (_, q) => q.ketJumlahSoal = (KetJumlahSoal)7),
        "no-praise" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (_, q) => q.audioJawabanBenarEnglish = []),
        "missing-page" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (s, _) => s.FindAny("soal_5")!.Name = "soal_05"),
        "inactive-page" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (s, _) => s.FindAny("soal_2")!.SetActive(false)),
        "records" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (_, q) => q.soal = q.soal[..11]),
        "answer-not-a-choice" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (_, q) => q.listJawaban[0] = "x"),
        "answer-not-on-page" => QuizFixture.Build(fault, 12, KetJumlahSoal.kelipatanTiga, (s, _) => s.FindAny("soal_3")!.FindChild("d")!.Name = "e"),
        _ => throw new ArgumentException(fault),
    };

    /// <summary>
    /// The static check must report the fault without starting a game. Other problems may stand in
    /// the list too, so the test looks for one that begins with the expected text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_content_check_names_the_scene_the_object_and_the_field(string fault, string message)
    {
        var problems = ContentCheck.Check(Broken(fault), BuildConfig.Load(Repo.Content), ConfigValues.Load(Repo.Content));
        Assert.Contains(problems, p => p.StartsWith($"{fault}: GameSystemQuiz on \"GameSystemQuiz\": {message}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries both ways into a refused scene: a load from a running game, which must leave the old
    /// scene on show, and a start straight into it, which must throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Loading_refused_content_stops_with_the_message_and_the_game_stays(string fault, string message)
    {
        // On a thread of its own: a quiz that took such content would never finish drawing.
        var attempt = Task.Run(() =>
        {
            using var run = Run.Start("empty", fixtures: [Empty, (fault, () => Broken(fault))]);
            run.Game.LoadScene(fault);

            // Tests and scripted runs stop on a failed load; the scene on show is still the last good one.
            var during = Record.Exception(() => run.Do("frames 2"));
            return (run.Game.SceneName, run.Logs.ToList(), during?.Message ?? "(the run went on)", Assert.Throws<SceneLoadException>(() => Run.Start(fault, fixtures: (fault, () => Broken(fault)))).Message);
        });
        // Turns an endless draw into a failed test after 20 seconds, where a direct call would
        // hang the whole test run.
        var (scene, logs, duringError, startError) = await attempt.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("empty", scene);
        Assert.Contains(logs, l => l.StartsWith($"Cannot load scene \"{fault}\": ", StringComparison.Ordinal) && l.Contains($"GameSystemQuiz on \"GameSystemQuiz\": {message}", StringComparison.Ordinal));
        Assert.Contains($"SceneLoadException: cannot load scene \"{fault}\": ", duringError, StringComparison.Ordinal);
        Assert.Contains($"GameSystemQuiz on \"GameSystemQuiz\": {message}", duringError, StringComparison.Ordinal);
        Assert.Contains(message, startError, StringComparison.Ordinal);
    }
}

/// <summary>The quiz of the build played from the main menu to the result screen, the replay and the way back.</summary>
public sealed class QuizRunTests : AppTest
{
    /// <summary>
    /// wrongFirst gives the wrong taps to make before each question's right one; questions past its
    /// end get none. The sums 0, 8 and 13 lead to 3, 2 and 1 stars.
    /// </summary>
    [Theory]
    [InlineData(3, "en", new[] { 0 }, 3)]
    [InlineData(8, "in", new[] { 2, 2, 2, 2 }, 2)]
    [InlineData(21, "en", new[] { 3, 3, 3, 3, 1 }, 1)]
    public void A_whole_quiz_ends_on_the_result_screen_whose_replay_starts_afresh(int seed, string device, int[] wrongFirst, int stars)
    {
        using var run = Run.Start("main menu quvela", deviceLanguage: device, seed: seed);
        run.Do("frames 2\ntap button_kuis\nwait 0.3");
        Assert.Equal("kuis", run.Game.SceneName);
        var quiz = QuizFixture.Quiz(run);
        var praise = device == "en" ? "en_praise_" : "id_praise_";

        for (var k = 0; k < 12; k++)
        {
            for (var w = 0; w < (k < wrongFirst.Length ? wrongFirst[k] : 0); w++)
            {
                // At most three wrong taps fall on one question, so w picks a different wrong
                // letter each time. The wait lets each clip end before the next tap.
                run.Do($"tap {QuizFixture.WrongChoice(quiz, w)}\nwait 0.6");
            }

            run.Do($"tap {quiz.jawabanBenar}");
            Assert.StartsWith(praise, run.Of("play").Last(e => e["object"] == "GameSystemQuiz")["clip"], StringComparison.Ordinal);

            // The next question follows the praise by its length and half a second.
            var praiseLength = run.Find("GameSystemQuiz").Audio!.Clip!.Length;
            // Formatted invariantly because a decimal comma from the machine's culture would
            // change the script's text. The extra 0.1 s is a margin of 6 frames.
            run.Do(FormattableString.Invariant($"wait {praiseLength + 0.5f + 0.1f}"));
        }

        var wrong = wrongFirst.Sum();
        Assert.Equal("Scoreboard", run.Game.SceneName);
        Assert.Equal((12, wrong, 12, "kuis"), (Scoreboard.scoreBenar, Scoreboard.scoreSalah, Scoreboard.totalSoal, Scoreboard.previousScene));
        Assert.Contains($"Skor Benar: 12 Skor salah: {wrong}", run.Logs);
        // A star that was not earned stays at the parked position, so the stars found elsewhere
        // are the ones awarded.
        Assert.Equal(stars, Enumerable.Range(1, 3).Count(n => run.Find($"star_{n}").Position != Scoreboard.ParkedStar));

        run.Do("tap buttonReload\nwait 0.3");
        Assert.Equal("kuis", run.Game.SceneName);
        // The replay loads the scene again with a new quiz; the earlier reference would still show
        // the finished counts.
        var again = QuizFixture.Quiz(run);
        Assert.Equal((1, 0, 0), (again.nomorSoal, again.scoreBenar, again.scoreSalah));
        Assert.Equal(("0", "0"), (run.Game.Gui.Labels[0].Text, run.Game.Gui.Labels[1].Text));
        // The hand-off outlives the replay until another quiz ends.
        Assert.Equal(wrong, Scoreboard.scoreSalah);

        run.Do("tap button_corner_back\nwait 0.3");
        Assert.Equal("main menu quvela", run.Game.SceneName);
    }

    /// <summary>
    /// The tick and the cross of the generated quiz stand beside their counts: on the same side of
    /// the count on every screen shape the view fills in width, the mark's centre within a count's
    /// height of the count's centre and within a short gap of it sideways.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1440, 900)]
    public void The_quiz_marks_stand_beside_their_counts(int width, int height)
    {
        using var run = Run.Start("kuis", screen: (width, height));
        run.Do("frames 2");
        var camera = run.Find("Main Camera").Camera!;
        // The count rectangles are in design units and the marks in world units, so both are
        // brought to screen pixels before they are compared.
        var scaleX = width / GUIScale.DesignWidth;
        var scaleY = height / GUIScale.DesignHeight;

        foreach (var (mark, rect, side) in new[] { ("tanda_benar", GameSystemQuiz.ScoreBenarRect, -1), ("tanda_salah", GameSystemQuiz.ScoreSalahRect, +1) })
        {
            var at = camera.ViewportToScreenPoint(camera.WorldToViewportPoint(run.Find(mark).Position));
            var countX = (rect.X + (rect.Width / 2)) * scaleX;
            var countY = (rect.Y + (rect.Height / 2)) * scaleY;
            // Multiplying by side makes the distance positive when the mark is on its expected
            // side: a tick 40 px left of its count gives -40 * -1 = 40 and passes, while one 40 px
            // to the right gives -40 and fails.
            var apart = (at.X - countX) * side;
            Assert.True(apart is > 20 and < 80, $"{mark} on {width}x{height}: {apart} px to the {(side < 0 ? "left" : "right")} of its count");
            Assert.True(MathF.Abs(at.Y - countY) < 40 * scaleY, $"{mark} on {width}x{height}: {at.Y - countY} px below its count");
        }
    }

}
