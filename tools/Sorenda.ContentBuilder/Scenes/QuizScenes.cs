using Sorenda.App;

namespace Sorenda.ContentBuilder.Scenes;

/// <summary>
/// The quiz "kuis" (one page per question of <see cref="Data.Quiz"/>, its choices a to d as
/// children of the page) and its result screen "Scoreboard".
/// </summary>
internal static class QuizScenes
{
    /// <summary>The block choice of the quiz component for <see cref="Data.QuizBlocks"/> blocks.</summary>
    private static readonly Dictionary<int, string> BlockChoice = new()
    {
        [2] = nameof(GameSystemQuiz.KetJumlahSoal.kelipatanDua),
        [3] = nameof(GameSystemQuiz.KetJumlahSoal.kelipatanTiga),
        [4] = nameof(GameSystemQuiz.KetJumlahSoal.kelipatanEmpat),
    };

    // World layout (the camera shows 16 x 10 units): the question card in the upper half, the
    // choices in a row below it, clear of the counts the quiz draws in the bottom corners.
    private const float PageY = 1.6f;
    private const float ChoiceY = -2.7f;
    private static readonly float[] ChoiceX = [-4.8f, -1.6f, 1.6f, 4.8f];

    public static IEnumerable<GeneratedScene> All()
    {
        yield return Quiz();
        yield return Result();
    }

    private static GeneratedScene Quiz()
    {
        var questions = Data.Quiz;
        if (questions.Length % Data.QuizBlocks != 0 || !BlockChoice.TryGetValue(Data.QuizBlocks, out var blocks))
        {
            throw new BuildException($"quiz: {questions.Length} questions cannot be cut into {Data.QuizBlocks} blocks");
        }

        var (sprite, clip, clips) = Common.Assets("quiz");

        var objects = new List<Obj>(Common.Frame("bg_quiz", "#C9B8F0", sprite));
        for (var i = 0; i < questions.Length; i++)
        {
            var q = questions[i];
            if (q.Number != i + 1 || q.Choices.Length != 4 || q.Answer is < 'a' or > 'd')
            {
                throw new BuildException($"quiz: question {i + 1} needs number {i + 1}, four choices and an answer a to d");
            }

            var page = new Obj($"soal_{q.Number}") { Sprite = sprite($"soal_{q.Number}"), SortingOrder = 0 }.At(0, PageY);
            for (var c = 0; c < 4; c++)
            {
                page.Add(new Obj(((char)('a' + c)).ToString()) { Sprite = sprite(q.Choices[c]), SortingOrder = 1, Collider = true }.At(ChoiceX[c], ChoiceY - PageY));
            }

            objects.Add(page);
        }

        objects.AddRange(CountMarks(sprite));

        var praiseId = clips.Where(k => k.StartsWith("id_praise_", StringComparison.Ordinal)).Order(StringComparer.Ordinal).Select(clip).ToList();
        var praiseEn = clips.Where(k => k.StartsWith("en_praise_", StringComparison.Ordinal)).Order(StringComparer.Ordinal).Select(clip).ToList();
        objects.Add(new Obj("GameSystemQuiz") { Clip = clip("silence") }.With(new Comp(nameof(GameSystemQuiz), new Dictionary<string, object?>
        {
            [nameof(GameSystemQuiz.ketJumlahSoal)] = blocks,
            [nameof(GameSystemQuiz.listJawaban)] = questions.Select(q => q.Answer.ToString()).ToList(),
            [nameof(GameSystemQuiz.soal)] = questions.Select(q => (object?)new Dictionary<string, object?>
            {
                [nameof(GameSystemQuiz.SoalElements.nomorCurrentSoal)] = $"Nomor {q.Number}",
                [nameof(GameSystemQuiz.SoalElements.jawaban)] = q.Answer.ToString(),
            }).ToList(),
            [nameof(GameSystemQuiz.scoreBenar)] = 0,
            [nameof(GameSystemQuiz.totalSoal)] = questions.Length,
            [nameof(GameSystemQuiz.soalPageNamePrefix)] = "soal_",
            [nameof(GameSystemQuiz.audioClipDefault)] = clip("silence"),
            [nameof(GameSystemQuiz.audioJawabanBenarIndo)] = praiseId,
            [nameof(GameSystemQuiz.audioJawabanBenarEnglish)] = praiseEn,
            [nameof(GameSystemQuiz.audioJawabanSalah)] = clip("wrong"),
        })));
        objects.AddRange(Common.BackAndClick("main menu quvela", clip));
        return new GeneratedScene("kuis", "kuis.json", objects);
    }

    // The running counts are GUI labels centred 163 and 1125 design units from the left (of 1280)
    // and 55 above the bottom (of 800), stretched to the screen; the camera's 16:9 view is
    // 17.78 units wide and spans the screen's width on 16:10 and 16:9 alike. So the centres of
    // the counts are 2.26 units inside the left edge and 2.15 units inside the right edge of
    // the view. The tick sits 0.65 units left of the right answers' count, the cross 0.65 units
    // right of the wrong answers' count, both outward, clear of the banner between them. The
    // GUI's height follows the screen's and the view's is letterboxed, so the counts stand 0.2
    // (16:10) to 0.7 (16:9) units above the view's bottom: the marks take the middle.
    private const float TickX = 2.26f - 0.65f, CrossX = -(2.15f - 0.65f), MarkY = 0.45f;

    /// <summary>The tick and the cross beside the running counts, anchored to the view's bottom corners.</summary>
    private static IEnumerable<Obj> CountMarks(Func<string, string> sprite)
    {
        yield return Mark("tanda_benar", nameof(ScoreQuizPosition.Positioning.BOTTOM_LEFT), MathF.Round(TickX, 2));
        yield return Mark("tanda_salah", nameof(ScoreQuizPosition.Positioning.BOTTOM_RIGHT), MathF.Round(CrossX, 2));

        Obj Mark(string name, string corner, float x) =>
            new Obj(name) { Sprite = sprite(name), SortingOrder = 5 }.With(new Comp(nameof(ScoreQuizPosition), new Dictionary<string, object?>
            {
                [nameof(ScoreQuizPosition.x_margin)] = x,
                [nameof(ScoreQuizPosition.y_margin)] = MarkY,
                [nameof(ScoreQuizPosition.position)] = corner,
                [nameof(ScoreQuizPosition.camera)] = "Main Camera",
            }));
    }

    private static GeneratedScene Result()
    {
        var (sprite, clip, _) = Common.Assets("result screen");

        var objects = new List<Obj>(Common.Frame("bg_score", "#FFB54A", sprite))
        {
            // The score lines are GUI text in screen pixels just below the middle of the screen
            // (60 and 95 pixels below it on every screen size): the board's title ends above
            // them on 1280 x 800 and 1920 x 1080 alike, its empty lower half holds them.
            new Obj("papan_skor") { Sprite = sprite("papan_skor"), SortingOrder = 0 }.At(0, -0.3f),
        };
        (float X, float Y)[] stars = [(-2.3f, 3.5f), (0f, 3.75f), (2.3f, 3.5f)];
        for (var n = 1; n <= 3; n++)
        {
            objects.Add(new Obj("star_slot") { Sprite = sprite("star_slot"), SortingOrder = 1 }.At(stars[n - 1].X, stars[n - 1].Y));
            objects.Add(new Obj($"star_{n}") { Sprite = sprite($"star_{n}"), SortingOrder = 2 }.At(stars[n - 1].X, stars[n - 1].Y));
        }

        objects.Add(new Obj("buttonReload") { Sprite = sprite("buttonReload"), SortingOrder = 3, Collider = true }.At(5.9f, -1.6f));
        objects.Add(new Obj("Scoreboard") { Clip = clip("silence") }.With(new Comp(nameof(Scoreboard), new Dictionary<string, object?>
        {
            [nameof(Scoreboard.font)] = "fonts/Andika-Bold.ttf",
            [nameof(Scoreboard.audioCheers)] = clip("cheer"),
            [nameof(Scoreboard.audioDefault)] = clip("silence"),
        })));
        objects.AddRange(Common.BackAndClick("main menu quvela", clip));
        return new GeneratedScene("Scoreboard", "scoreboard.json", objects);
    }

    /// <summary>What the quiz and the result screen share with the hand-written menus.</summary>
    internal static class Common
    {
        /// <summary>Paths of pictures and clips by asset name; a missing one stops the build, naming it.</summary>
        public static (Func<string, string> Sprite, Func<string, string> Clip, IReadOnlyCollection<string> ClipNames) Assets(string scene)
        {
            var sprites = Sprites.All().ToDictionary(s => s.Name, s => $"sprites/{s.Group}/{s.Name}.png", StringComparer.Ordinal);
            var clips = Audio.All().ToDictionary(c => c.Name, c => $"audio/{c.Group}/{c.Name}.ogg", StringComparer.Ordinal);
            return (
                name => sprites.TryGetValue(name, out var p) ? p : throw new BuildException($"{scene}: no picture \"{name}\""),
                name => clips.TryGetValue(name, out var p) ? p : throw new BuildException($"{scene}: no clip \"{name}\""),
                clips.Keys);
        }

        /// <summary>The letterboxed camera and a background that covers every screen shape.</summary>
        public static IEnumerable<Obj> Frame(string background, string clearColor, Func<string, string> sprite)
        {
            yield return new Obj("Main Camera")
            {
                Camera = new Dictionary<string, object?> { ["orthographicSize"] = 5, ["near"] = 0.3f, ["background"] = clearColor },
            }.At(0, 0, -10).With(new Comp(nameof(CameraAspectRatio)));
            yield return new Obj("background") { Sprite = sprite(background), SortingOrder = -100 }.At(0, 0, 10).Scaled(1.12f, 1.12f);
        }

        /// <summary>The back corner button and the navigation component with its click.</summary>
        public static IEnumerable<Obj> BackAndClick(string back, Func<string, string> clip)
        {
            yield return new Obj("button_corner_back") { Sprite = "sprites/ui/button_corner_back.png", SortingOrder = 10, Collider = true }
                .With(new Comp(nameof(ButtonCornerTopLeft), new Dictionary<string, object?> { [nameof(ButtonCornerTopLeft.camera)] = "Main Camera" }));
            yield return new Obj("ButtonClick") { Clip = clip("click") }.With(new Comp(nameof(ButtonClick), new Dictionary<string, object?>
            {
                [nameof(ButtonClick.mainCamera)] = "Main Camera",
                [nameof(ButtonClick.previousScene)] = back,
            }));
        }
    }
}
