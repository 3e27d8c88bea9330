using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The quiz result screen: the counts of correct and wrong answers as two outlined lines in the
/// middle of the screen, one to three stars by the number of wrong answers, a title on the board
/// that fits the stars, and a cheer. The class
/// also holds the score hand-off that the quiz writes before it loads this scene and that the
/// replay button of <see cref="ButtonClick"/> reads.
/// </summary>
public sealed class Scoreboard : Component, IContentNeeds
{
    /// <summary>Correct answers of the last quiz.</summary>
    public static int scoreBenar;

    /// <summary>Wrong answers of the last quiz.</summary>
    public static int scoreSalah;

    /// <summary>Number of questions of the last quiz.</summary>
    public static int totalSoal;

    /// <summary>The scene of the last quiz, loaded again by the replay button; empty before any quiz has ended.</summary>
    public static string previousScene = string.Empty;

    /// <summary>Where unearned stars are parked, far outside the view.</summary>
    public static readonly Vector3 ParkedStar = new(-200, 0, 0);

    /// <summary>Stars earned, 1 to 3.</summary>
    internal int gotStar;

    /// <summary>The positions of the three stars as the scene placed them, in star order.</summary>
    internal List<Vector3> starPosition = new();

    /// <summary>Font of the score lines; the host's default font when not set.</summary>
    public Font? font;

    /// <summary>The cheer played on creation.</summary>
    public AudioClip? audioCheers;

    /// <summary>Put back on the audio source after the cheer.</summary>
    public AudioClip? audioDefault;

    /// <summary>Caption of the correct-answers line in the current language.</summary>
    internal string scoreBenarLang = string.Empty;

    /// <summary>Caption of the wrong-answers line in the current language.</summary>
    internal string scoreSalahLang = string.Empty;

    /// <summary>The board's title for one, two and three stars, in Indonesian: each one glad, none that shames.</summary>
    public static readonly string[] TitleIndo = ["Hore, selesai!", "Hebat sekali!", "Luar biasa!"];

    /// <summary>The same titles in English.</summary>
    public static readonly string[] TitleEnglish = ["Hooray, all done!", "Great job!", "Amazing!"];

    /// <summary>Where the title stands in the world: on the board, under its trophy.</summary>
    public static readonly Vector3 TitlePosition = new(0, 0.4f, 0);

    /// <summary>The title's font size on a view 800 pixels high; it follows the view's size, as the board does.</summary>
    public const int TitleFontSize = 56;

    private readonly ScoreLine _benarLine = new();
    private readonly ScoreLine _salahLine = new();

    protected override void Awake()
    {
        Game.Log("Skor Benar: " + scoreBenar.ToString(CultureInfo.InvariantCulture) + " Skor salah: " + scoreSalah.ToString(CultureInfo.InvariantCulture));
        gotStar = StarsFor(scoreSalah, totalSoal);

        getStarPosition();
        ShowStar(gotStar);
        StartTask(playSoundThenSetDefault());
    }

    /// <summary>Records where the scene placed the three stars.</summary>
    internal void getStarPosition()
    {
        for (var n = 1; n <= 3; n++)
        {
            starPosition.Add(Star(n).Position);
        }
    }

    /// <summary>
    /// The stars of a result: 1 when the wrong answers reach the number of questions, 3 when they
    /// are at most half of it (integer half), else 2.
    /// </summary>
    public static int StarsFor(int salah, int total) => salah >= total ? 1 : salah <= total / 2 ? 3 : 2;

    /// <summary>Shows the first <paramref name="nStar"/> stars where the scene placed them and parks the others.</summary>
    public void ShowStar(int nStar)
    {
        for (var n = 1; n <= 3; n++)
        {
            Star(n).Position = ParkedStar;
        }

        for (var n = 1; n <= nStar; n++)
        {
            Star(n).Position = starPosition[n - 1];
        }
    }

    private SceneObject Star(int n) => Owner.Scene!.Find(StarName(n))!;

    private static string StarName(int n) => "star_" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A colour from 0-255 components, each divided by 255 in single precision; no clamping.</summary>
    public static Color ConvertColor(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Draws <paramref name="text"/> with a one-pixel outline: four copies in <paramref name="outColor"/>
    /// one pixel left, right, up and down, then the text in <paramref name="inColor"/> over them.
    /// Leaves the style's text colour at <paramref name="inColor"/>.
    /// </summary>
    public static void DrawOutline(RectF position, string text, ref GuiStyle style, Color outColor, Color inColor)
    {
        if (Game.Current is not { } game)
        {
            return;
        }

        var gui = game.Gui;
        style.TextColor = outColor;
        gui.Label(position with { X = position.X - 1 }, text, style);
        gui.Label(position with { X = position.X + 1 }, text, style);
        gui.Label(position with { Y = position.Y - 1 }, text, style);
        gui.Label(position with { Y = position.Y + 1 }, text, style);
        style.TextColor = inColor;
        gui.Label(position, text, style);
    }

    /// <summary>The rectangle of the correct-answers line on a screen of this many pixels.</summary>
    public static RectF ScoreBenarRect(int screenWidth, int screenHeight) => new((screenWidth / 2) - 45, (screenHeight / 2) - 40, 100, 200);

    /// <summary>The rectangle of the wrong-answers line: 35 pixels below the first.</summary>
    public static RectF ScoreSalahRect(int screenWidth, int screenHeight) => new((screenWidth / 2) - 45, (screenHeight / 2) - 5, 100, 200);

    protected override void OnGUI()
    {
        if (LanguageSetting.language == "Indonesia")
        {
            scoreBenarLang = "Jawaban Benar: ";
            scoreSalahLang = "Jawaban Salah: ";
        }
        else
        {
            scoreBenarLang = "Correct Answer: ";
            scoreSalahLang = "Wrong Answer  : ";
        }

        var textColor = ConvertColor(189, 117, 13, 255);
        var style = new GuiStyle(font?.File, 25, TextAlignment.MiddleCenter, textColor);
        var w = Game.Screen.Width;
        var h = Game.Screen.Height;
        DrawOutline(ScoreBenarRect(w, h), _benarLine.Text(scoreBenarLang, scoreBenar), ref style, Color.White, textColor);
        DrawOutline(ScoreSalahRect(w, h), _salahLine.Text(scoreSalahLang, scoreSalah), ref style, Color.White, textColor);
        DrawTitle(textColor);
    }

    /// <summary>The title for the stars earned in the current language.</summary>
    public string Title() => (LanguageSetting.language == "Indonesia" ? TitleIndo : TitleEnglish)[Math.Clamp(gotStar, 1, 3) - 1];

    /// <summary>Draws the title on the board, outlined like the score lines, sized with the camera's view.</summary>
    private void DrawTitle(Color textColor)
    {
        if (Owner.Scene?.MainCamera is not { } camera)
        {
            return;
        }

        var at = camera.WorldToScreenPoint(TitlePosition);
        var size = Math.Max(1, (int)MathF.Round(TitleFontSize * camera.PixelRect.Height / 800f));
        var style = new GuiStyle(font?.File, size, TextAlignment.MiddleCenter, textColor);
        DrawOutline(new RectF(at.X - (size * 5), at.Y - size, size * 10, size * 2), Title(), ref style, Color.White, textColor);
    }

    private IEnumerator playSoundThenSetDefault()
    {
        var source = Owner.Audio!;
        source.Clip = audioCheers;
        source.Play();
        yield return WaitForSeconds.ForClip(audioCheers!);
        source.Clip = audioDefault;
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        for (var n = 1; n <= 3; n++)
        {
            needs.NeedActive(string.Empty, StarName(n), renderer: true);
        }

        needs.NeedClip(nameof(audioCheers), audioCheers);
        needs.Need(audioDefault is not null, nameof(audioDefault), "no clip");
        needs.Need(Owner.Audio is not null, string.Empty, "its object has no audio source for the cheer");
    }

    /// <summary>A caption and a count as one text, made again only when either changes.</summary>
    private sealed class ScoreLine
    {
        private string? _caption;
        private int _count;
        private string _text = string.Empty;

        public string Text(string caption, int count)
        {
            if (!ReferenceEquals(caption, _caption) || count != _count)
            {
                (_caption, _count) = (caption, count);
                _text = caption + count.ToString(CultureInfo.InvariantCulture);
            }

            return _text;
        }
    }
}
