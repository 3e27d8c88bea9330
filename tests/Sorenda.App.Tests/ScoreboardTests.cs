/*
 * Opens the result screen with chosen counts and checks its stars, texts and sound, then tests its
 * colour and outline helpers directly. The counts travel in static fields of Scoreboard, so most
 * tests go through one helper that starts an empty scene, fills those fields and only then loads
 * the screen. The text checks rely on drawing order: labels 0 to 4 are the first score line, 5 to
 * 9 the second and 10 to 14 the title, with the coloured pass last in each five.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The result screen "Scoreboard" of the build, opened with a score hand-off set by the test.</summary>
public sealed class ScoreboardTests : AppTest
{
    /// <summary>Loads the result scene after setting the hand-off (a start would reset it).</summary>
    private static Run Result(int benar, int salah, int total, string language = "Indonesia", (int W, int H)? screen = null)
    {
        // The caller owns the returned run and must dispose it.
        var run = Run.Start("empty", screen: screen, fixtures: ("empty", () => Fixture.WithCamera("empty")));
        (Scoreboard.scoreBenar, Scoreboard.scoreSalah, Scoreboard.totalSoal) = (benar, salah, total);
        LanguageSetting.language = language;
        // This only asks for the scene; the frame below carries out the change and draws the
        // labels the tests read.
        run.Game.LoadScene("Scoreboard");
        run.Do("frames 1");
        return run;
    }

    /// <summary>
    /// Read from a separately loaded copy of the scene, so the expected place follows the content
    /// when a star is moved there.
    /// </summary>
    private static Vector3 Placed(string star) => ContentCheck.Load("Scoreboard").Find(star)!.Position;

    /// <summary>
    /// Wrong answers up to half the total give three stars, more than half give two, and the total
    /// or more gives one: of 12, that is 0 to 6, 7 to 11, and 12 upwards. With 0 of 0 both the
    /// first and the last rule would fit, and one star must win.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 3)]
    [InlineData(12, 6, 3)]
    [InlineData(12, 7, 2)]
    [InlineData(12, 11, 2)]
    [InlineData(12, 12, 1)]
    [InlineData(12, 30, 1)]
    [InlineData(10, 5, 3)]
    [InlineData(10, 6, 2)]
    [InlineData(10, 9, 2)]
    [InlineData(10, 10, 1)]
    [InlineData(0, 0, 1)]
    public void Stars_follow_the_wrong_answers_and_the_unearned_ones_are_parked(int total, int salah, int stars)
    {
        // The right answers are passed as the full total in each case, so the stars can depend
        // only on the wrong ones.
        using var run = Result(total, salah, total);
        var board = run.Find("Scoreboard").GetComponent<Scoreboard>()!;

        Assert.Equal(stars, board.gotStar);
        for (var n = 1; n <= 3; n++)
        {
            // With two stars earned, star_1 and star_2 stay where the content puts them and star_3
            // must be at the parking place.
            Assert.Equal(n <= stars ? Placed($"star_{n}") : Scoreboard.ParkedStar, run.Find($"star_{n}").Position);
        }

        Assert.Contains($"Skor Benar: {total} Skor salah: {salah}", run.Logs);
    }

    /// <summary>
    /// x is half the width less 45, and the lines lie 40 and 5 above half the height: 1280 x 800
    /// gives 640 - 45 = 595, 400 - 40 = 360 and 400 - 5 = 395. Width 1281 expects the same 595, so
    /// the half is cut to a whole pixel.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 595, 360, 395)]
    [InlineData(1281, 800, 595, 360, 395)]
    [InlineData(1920, 1080, 915, 500, 535)]
    public void The_score_lines_are_outlined_in_screen_pixels_around_the_middle(int w, int h, float x, float y1, float y2)
    {
        using var run = Result(12, 3, 12, screen: (w, h));
        var labels = run.Game.Gui.Labels;

        // The two score lines, then the board's title.
        Assert.Equal(15, labels.Count);
        var brown = Scoreboard.ConvertColor(189, 117, 13, 255);
        // The first number is the index of the line's first label; each line takes five.
        foreach (var (first, y, text) in new[] { (0, y1, "Jawaban Benar: 12"), (5, y2, "Jawaban Salah: 3") })
        {
            var line = labels.Skip(first).Take(5).ToList();
            Assert.All(line, l => Assert.Equal((text, 25, TextAlignment.MiddleCenter, "Andika-Bold.ttf", Matrix4x4.Identity), (l.Text, l.Style.FontSize, l.Style.Alignment, l.Style.Font, l.Matrix)));
            // Four white copies, one pixel left, right, up and down, form the outline. The brown
            // one must come last to lie on top of them.
            Assert.Equal(
                [(x - 1, y, Color.White), (x + 1, y, Color.White), (x, y - 1, Color.White), (x, y + 1, Color.White), (x, y, brown)],
                line.Select(l => (l.Rect.X, l.Rect.Y, l.Style.TextColor)));
            Assert.All(line, l => Assert.Equal((100f, 200f), (l.Rect.Width, l.Rect.Height)));
        }
    }

    [Theory]
    [InlineData("Indonesia", "Jawaban Benar: 12", "Jawaban Salah: 3")]
    [InlineData("English", "Correct Answer: 12", "Wrong Answer  : 3")]
    [InlineData("Jawa", "Correct Answer: 12", "Wrong Answer  : 3")]
    public void The_captions_follow_the_language_in_every_pass(string language, string first, string second)
    {
        // The screen is opened in the other language and switched afterwards, so captions fixed at
        // creation would fail here.
        using var run = Result(12, 3, 12, language: language == "Indonesia" ? "English" : "Indonesia");
        LanguageSetting.language = language;
        run.Do("frames 1");

        Assert.Equal((first, second), (run.Game.Gui.Labels[4].Text, run.Game.Gui.Labels[9].Text));
    }

    [Theory]
    [InlineData(0, "Indonesia", "Luar biasa!")]
    [InlineData(7, "Indonesia", "Hebat sekali!")]
    [InlineData(12, "Indonesia", "Hore, selesai!")]
    [InlineData(0, "English", "Amazing!")]
    [InlineData(7, "English", "Great job!")]
    [InlineData(12, "English", "Hooray, all done!")]
    public void The_board_title_fits_the_stars_in_the_language_outlined_under_the_trophy(int salah, string language, string title)
    {
        // The right answers are what is left of 12, never below 0. Wrong counts of 0, 7 and 12
        // give three, two and one stars, and each star count has its own title.
        using var run = Result(12 - Math.Min(salah, 12), salah, 12, language: language);
        var labels = run.Game.Gui.Labels;
        var line = labels.Skip(10).ToList();

        Assert.Equal(5, line.Count);
        Assert.All(line, l => Assert.Equal(title, l.Text));
        Assert.Equal([Color.White, Color.White, Color.White, Color.White, Scoreboard.ConvertColor(189, 117, 13, 255)], line.Select(l => l.Style.TextColor));

        // On the board, above the score lines, where the camera shows the title's place.
        var at = run.Game.Scene!.MainCamera!.WorldToScreenPoint(Scoreboard.TitlePosition);
        var rect = line[^1].Rect;
        // The title's rectangle is centred on the projected point, so its middle is compared and
        // not its corner.
        Assert.Equal((at.X, at.Y), (rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        // Screen y grows downwards, so a smaller y is higher. On a 1280 x 800 screen the first
        // score line has its middle at 360 + 100 = 460, and the title's must be above 420.
        Assert.True(at.Y < labels[0].Rect.Y + (labels[0].Rect.Height / 2) - 40, $"title at {at.Y}, first score line at {labels[0].Rect.Y + (labels[0].Rect.Height / 2)}");
    }

    [Fact]
    public void With_no_finished_quiz_the_screen_shows_one_star_and_zero_counts()
    {
        // Started directly in the scene, with no hand-off set, so the counts are those a fresh
        // start leaves.
        using var run = Run.Script("frames 1", "Scoreboard");
        Assert.Equal(1, run.Find("Scoreboard").GetComponent<Scoreboard>()!.gotStar);
        Assert.Equal(("Jawaban Benar: 0", "Jawaban Salah: 0"), (run.Game.Gui.Labels[4].Text, run.Game.Gui.Labels[9].Text));
    }

    [Fact]
    public void The_cheer_plays_on_creation_and_the_default_clip_is_put_back_when_it_ends()
    {
        using var run = Result(12, 0, 12);
        var source = run.Find("Scoreboard").Audio!;
        // Taken before the wait, because the source holds another clip afterwards.
        var cheer = source.Clip!;
        Assert.Equal("cheer", Assert.Single(run.Of("play"), e => e["object"] == "Scoreboard")["clip"]);

        // The invariant format keeps the decimal point in the script whatever the locale; the
        // extra 0.05 s carries the run past the clip's end.
        run.Do(FormattableString.Invariant($"wait {cheer.Length + 0.05}"));

        Assert.Equal("silence", source.Clip!.Name);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The last case leaves the range on purpose: 510 / 255 = 2 and -255 / 255 = -1 must come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 255, 1f, 0f, 0f, 1f)]
    [InlineData(189, 117, 13, 255, 0.7411765f, 0.45882353f, 0.050980393f, 1f)]
    [InlineData(510, -255, 0, 0, 2f, -1f, 0f, 0f)]
    public void ConvertColor_divides_each_component_by_255_without_clamping(int r, int g, int b, int a, float er, float eg, float eb, float ea) =>
        Assert.Equal(new Color(er, eg, eb, ea), Scoreboard.ConvertColor(r, g, b, a));

    [Fact]
    public void DrawOutline_leaves_the_style_at_the_text_colour()
    {
        using var run = Run.Start("empty", fixtures: ("empty", () => Fixture.WithCamera("empty")));
        // Black is neither the outline nor the text colour, so red at the end can only have been
        // set by the call.
        var style = new GuiStyle(null, 25, TextAlignment.MiddleCenter, Color.Black);
        var red = new Color(1, 0, 0);

        Scoreboard.DrawOutline(new RectF(10, 20, 100, 200), "x", ref style, Color.White, red);

        Assert.Equal(red, style.TextColor);
    }

    [Fact]
    public void The_check_names_a_missing_star()
    {
        var scene = ContentCheck.Load("Scoreboard");
        // Renaming keeps the object and its renderer in the scene, so the lookup by name is all
        // that fails.
        scene.FindAny("star_2")!.Name = "star_two";

        var problems = ContentCheck.Check(scene, BuildConfig.Load(Repo.Content), ConfigValues.Load(Repo.Content));

        // Contains allows other problems in the list but needs this message word for word.
        Assert.Contains("Scoreboard: Scoreboard on \"Scoreboard\": needs an active object \"star_2\" with a sprite renderer", problems);
    }
}
