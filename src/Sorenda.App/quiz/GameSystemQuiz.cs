using System.Collections;
using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The quiz: one page per question, each holding its choices "a" to "d" as parts of the page.
/// Questions are drawn at random without repeats, block by block; a correct choice plays a praise
/// clip and then shows the next question, a wrong one plays the wrong-answer clip and leaves the
/// question on show. After the last question the counts go to <see cref="Scoreboard"/> and the
/// result scene "Scoreboard" is loaded. The running counts are drawn near the bottom corners.
/// </summary>
public sealed class GameSystemQuiz : Component, IContentNeeds
{
    /// <summary>One question: its label and the name of its correct choice, both set on creation.</summary>
    public sealed class SoalElements
    {
        /// <summary>"Nomor " and the 1-based number; nothing displays it.</summary>
        public string nomorCurrentSoal = string.Empty;

        /// <summary>The name of the correct choice, copied from <see cref="listJawaban"/>.</summary>
        public string jawaban = string.Empty;
    }

    /// <summary>Into how many equal blocks the question set is cut: the member's value plus 2.</summary>
    public enum KetJumlahSoal
    {
        /// <summary>Two blocks.</summary>
        kelipatanDua = 0,

        /// <summary>Three blocks.</summary>
        kelipatanTiga = 1,

        /// <summary>Four blocks.</summary>
        kelipatanEmpat = 2,
    }

    /// <summary>The name of the scene the end of the quiz loads.</summary>
    public const string ResultScene = "Scoreboard";

    /// <summary>Seconds between the end of the praise and the next question.</summary>
    public const float NextQuestionPause = 0.5f;

    /// <summary>The GUI rectangle of the correct-answers count, in design units.</summary>
    public static readonly RectF ScoreBenarRect = new(113, 645, 100, 200);

    /// <summary>The GUI rectangle of the wrong-answers count, in design units.</summary>
    public static readonly RectF ScoreSalahRect = new(1075, 645, 100, 200);

    /// <summary>Into how many blocks the question set is cut.</summary>
    public KetJumlahSoal ketJumlahSoal;

    /// <summary>For each question, in page order, the name of its correct choice.</summary>
    public string[] listJawaban = [];

    /// <summary>One record per question; filled on creation.</summary>
    public SoalElements[] soal = [];

    /// <summary>The names that count as answer choices (any piece of it).</summary>
    internal string availableAnswer = "abcd";

    /// <summary>0-based index of the question on show.</summary>
    internal int nomorCurrentSoal;

    /// <summary>Indices of the questions shown so far, in order.</summary>
    internal List<int> latestSoal = new();

    /// <summary>Count of correct answers; starts at its configured value.</summary>
    public int scoreBenar;

    /// <summary>Count of wrong answers: every wrong choice released counts.</summary>
    internal int scoreSalah;

    /// <summary>How many questions have been drawn: the 1-based number of the one on show.</summary>
    internal int nomorSoal;

    /// <summary>The name of the correct choice of the question on show.</summary>
    internal string jawabanBenar = string.Empty;

    /// <summary>The number of questions: its configured value sizes the blocks, then it is set to the real count.</summary>
    public int totalSoal;

    /// <summary>Page names are this prefix and the question's 1-based number.</summary>
    public string soalPageNamePrefix = string.Empty;

    /// <summary>Put back on the audio source after every reply.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>The praise clips of the language chosen on creation.</summary>
    internal AudioClip[] audioJawabanBenar = [];

    /// <summary>Indonesian praise clips.</summary>
    public AudioClip[] audioJawabanBenarIndo = [];

    /// <summary>English praise clips.</summary>
    public AudioClip[] audioJawabanBenarEnglish = [];

    /// <summary>The wrong-answer clip.</summary>
    public AudioClip? audioJawabanSalah;

    /// <summary>Entry i is the page of question index i.</summary>
    internal SceneObject[] gameobjectSoalPages = [];

    /// <summary>Questions per block.</summary>
    internal int pecahSoal;

    /// <summary>1-based number of the block the next draw comes from.</summary>
    internal int indexPecahSoal = 1;

    /// <summary>Lower bound (included) of the last draw.</summary>
    internal int minRange;

    /// <summary>Upper bound (excluded) of the last draw.</summary>
    internal int maxRange;

    /// <summary>The block count.</summary>
    internal int loop;

    /// <summary>
    /// A correct choice of the question on show has been released: its choices take no more
    /// releases until the next question is on show, so a double tap cannot count twice and skip
    /// a question nobody saw.
    /// </summary>
    internal bool soalTerjawab;

    // For the record of play: the wrong taps on each question before its right answer, the
    // questions in the order asked (filled at the end), and the language.
    private int[] _wrongTaps = [];
    private QuizAnswer[] _answers = [];
    private string _language = Boards.Indonesian;

    // The count labels, made when a count changes rather than in every GUI pass.
    private string _benarText = "0";
    private int _benarShown;
    private string _salahText = "0";
    private int _salahShown;

    protected override void Awake()
    {
        if (ketJumlahSoal is KetJumlahSoal.kelipatanDua or KetJumlahSoal.kelipatanTiga or KetJumlahSoal.kelipatanEmpat)
        {
            loop = (int)ketJumlahSoal + 2;
        }

        pecahSoal = totalSoal / loop;
        audioJawabanBenar = LanguageSetting.language == "Indonesia" ? audioJawabanBenarIndo : audioJawabanBenarEnglish;
        for (var i = 0; i < soal.Length; i++)
        {
            soal[i].nomorCurrentSoal = "Nomor " + (i + 1).ToString(CultureInfo.InvariantCulture);
            soal[i].jawaban = listJawaban[i];
        }

        totalSoal = listJawaban.Length;
        _wrongTaps = new int[soal.Length];
        _answers = new QuizAnswer[totalSoal];
        _language = Boards.OfLanguageValue(LanguageSetting.language);
        gameobjectSoalPages = new SceneObject[totalSoal];
        initiateGameobjectSoal();
        (_benarShown, _benarText) = (scoreBenar, Text(scoreBenar));
        generateSoal();
    }

    /// <summary>Finds the page of every question by its name.</summary>
    internal void initiateGameobjectSoal()
    {
        var scene = Owner.Scene!;
        for (var i = 0; i < gameobjectSoalPages.Length; i++)
        {
            gameobjectSoalPages[i] = scene.Find(PageName(i + 1))!;
        }
    }

    /// <summary>Shows the next question, or hands the counts on and loads the result scene after the last one.</summary>
    internal void generateSoal()
    {
        nomorSoal += 1;
        if (nomorSoal > totalSoal)
        {
            Scoreboard.scoreBenar = scoreBenar;
            Scoreboard.scoreSalah = scoreSalah;
            Scoreboard.totalSoal = totalSoal;
            Scoreboard.previousScene = Game.SceneName;
            recordQuiz();
            Game.LoadScene(ResultScene);
            return;
        }

        var a = getRandomSoal();
        nomorCurrentSoal = a;
        latestSoal.Add(a);
        jawabanBenar = soal[a].jawaban;
        openPage(a + 1);
        soalTerjawab = false;
        if (nomorSoal == totalSoal)
        {
            // The result screen comes after this question: its pictures can be got ready now.
            Game.PrepareScene(ResultScene);
        }

        if (nomorSoal % pecahSoal == 0)
        {
            indexPecahSoal += 1;
        }
    }

    /// <summary>Draws a question index of the current block that has not been shown yet.</summary>
    internal int getRandomSoal()
    {
        while (true)
        {
            maxRange = totalSoal / loop * indexPecahSoal;
            minRange = maxRange - pecahSoal;
            var candidate = Game.RandomRange(minRange, maxRange);
            Game.Log("min: " + minRange.ToString(CultureInfo.InvariantCulture)
                + " , max: " + maxRange.ToString(CultureInfo.InvariantCulture)
                + " , index: " + indexPecahSoal.ToString(CultureInfo.InvariantCulture));
            if (candidate != nomorCurrentSoal && !latestSoal.Contains(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>Shows the page of question number <paramref name="nomorCurrentSoal"/> (1-based) and hides the others.</summary>
    internal void openPage(int nomorCurrentSoal)
    {
        // A page the scene lacks is skipped (its check refuses such content on load).
        for (var i = 1; i <= Math.Min(soal.Length, gameobjectSoalPages.Length); i++)
        {
            gameobjectSoalPages[i - 1]?.SetActive(i == nomorCurrentSoal);
        }
    }

    protected override void Update()
    {
        var hit = Game.HitTestPointer();
        if (hit is null)
        {
            return;
        }

        var name = hit.Name;
        if (!availableAnswer.Contains(name, StringComparison.Ordinal) || !Game.Input.PointerReleased || soalTerjawab)
        {
            return;
        }

        if (name == jawabanBenar)
        {
            soalTerjawab = true;
            StartTask(playSoundThenGenerateSoal());
            TouchAnswers.MarkAnswer(Game, hit, right: true, (Owner.Audio?.Clip?.Length ?? 0f) + NextQuestionPause);
        }
        else
        {
            _wrongTaps[nomorCurrentSoal]++;
            StartTask(playWrongAnswerSoundThenSetDefault());
            TouchAnswers.MarkAnswer(Game, hit, right: false, audioJawabanSalah?.Length ?? 0f);
        }
    }

    /// <summary>The quiz as the result screen will show it, with each question asked and its wrong taps.</summary>
    private void recordQuiz()
    {
        var asked = Math.Min(latestSoal.Count, _answers.Length);
        for (var i = 0; i < asked; i++)
        {
            var a = latestSoal[i];
            _answers[i] = new QuizAnswer(a + 1, soal[a].jawaban, _wrongTaps[a]);
        }

        Game.Progress.QuizFinished(_language, scoreBenar, scoreSalah, Scoreboard.StarsFor(scoreSalah, totalSoal), _answers.AsSpan(0, asked));
    }

    private IEnumerator playSoundThenGenerateSoal()
    {
        var source = Owner.Audio!;
        var clip = audioJawabanBenar[Game.RandomRange(0, audioJawabanBenar.Length)];
        source.Clip = clip;
        source.Play();
        yield return new WaitForSeconds(clip.Length + NextQuestionPause);
        scoreBenar += 1;
        source.Clip = audioClipDefault;
        generateSoal();
    }

    private IEnumerator playWrongAnswerSoundThenSetDefault()
    {
        var source = Owner.Audio!;
        source.Clip = audioJawabanSalah;
        source.Play();
        yield return WaitForSeconds.ForClip(audioJawabanSalah!);
        source.Clip = audioClipDefault;
        scoreSalah += 1;
    }

    protected override void OnGUI()
    {
        GUIScale.ResizeGUI();
        var style = new GuiStyle(null, 40, TextAlignment.MiddleCenter, Color.Black);
        if (_benarShown != scoreBenar)
        {
            (_benarShown, _benarText) = (scoreBenar, Text(scoreBenar));
        }

        if (_salahShown != scoreSalah)
        {
            (_salahShown, _salahText) = (scoreSalah, Text(scoreSalah));
        }

        Game.Gui.Label(ScoreBenarRect, _benarText, style);
        Game.Gui.Label(ScoreSalahRect, _salahText, style);
    }

    private string PageName(int number) => soalPageNamePrefix + number.ToString(CultureInfo.InvariantCulture);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Content this quiz cannot run on is refused when its scene loads, not found out by a hang.</summary>
    bool IContentNeeds.CheckedOnLoad => true;

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        var n = listJawaban.Length;
        var blocks = (int)ketJumlahSoal + 2;
        var blockChoice = needs.Need(ketJumlahSoal is KetJumlahSoal.kelipatanDua or KetJumlahSoal.kelipatanTiga or KetJumlahSoal.kelipatanEmpat,
            nameof(ketJumlahSoal), $"block choice {(int)ketJumlahSoal} is none of kelipatanDua, kelipatanTiga, kelipatanEmpat");
        needs.Need(n > 0, nameof(listJawaban), "no questions");
        needs.Need(soal.Length == n && soal.All(r => r is not null), nameof(soal), $"needs {n} records, one per entry of listJawaban, has {soal.Length}");
        needs.Need(totalSoal == n, nameof(totalSoal), $"is {totalSoal}, the number of questions is {n}");
        if (blockChoice && n > 0)
        {
            needs.Need(n % blocks == 0, nameof(listJawaban), $"{n} questions cannot be cut into {blocks} equal blocks");
            needs.Need(n / blocks >= 2, nameof(listJawaban), $"{n} questions in {blocks} blocks leave fewer than 2 questions a block");
        }

        needs.Need(audioJawabanBenarIndo.Length > 0, nameof(audioJawabanBenarIndo), "no praise clips");
        needs.Need(audioJawabanBenarEnglish.Length > 0, nameof(audioJawabanBenarEnglish), "no praise clips");
        for (var i = 0; i < audioJawabanBenarIndo.Length; i++)
        {
            needs.NeedClip($"{nameof(audioJawabanBenarIndo)}[{i}]", audioJawabanBenarIndo[i]);
        }

        for (var i = 0; i < audioJawabanBenarEnglish.Length; i++)
        {
            needs.NeedClip($"{nameof(audioJawabanBenarEnglish)}[{i}]", audioJawabanBenarEnglish[i]);
        }

        needs.NeedClip(nameof(audioJawabanSalah), audioJawabanSalah);
        needs.Need(audioClipDefault is not null, nameof(audioClipDefault), "no clip");
        needs.Need(Owner.Audio is not null, string.Empty, "its object has no audio source for the replies");
        foreach (var choice in new[] { "a", "b", "c", "d" })
        {
            needs.Handles(choice);
        }

        for (var i = 0; i < n; i++)
        {
            var page = needs.NeedActive(nameof(soalPageNamePrefix), PageName(i + 1));
            var answer = listJawaban[i] ?? string.Empty;
            if (!needs.Need(answer.Length > 0 && availableAnswer.Contains(answer, StringComparison.Ordinal), $"{nameof(listJawaban)}[{i}]", $"\"{answer}\" is no choice name (a piece of \"{availableAnswer}\")"))
            {
                continue;
            }

            needs.Handles(answer);
            if (page is not null)
            {
                needs.Need(page.SelfAndDescendants().Any(o => o != page && o.Name == answer && o.Collider is not null), $"{nameof(listJawaban)}[{i}]",
                    $"page \"{page.Name}\" holds no choice \"{answer}\" with a collider, the question cannot be answered");
            }
        }
    }
}
