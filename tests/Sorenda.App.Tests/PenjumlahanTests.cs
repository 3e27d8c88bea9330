using System.Numerics;
using Sorenda.Host;
using static Sorenda.App.Tests.GameFixtures;

namespace Sorenda.App.Tests;

/// <summary>The addition animation and the addition game on their own timelines.</summary>
public sealed class PenjumlahanTests : AppTest
{
    /// <summary>
    /// A sum scene: groups "angka_1", "angka_2", "jawaban" with fruits of the given full scale,
    /// the three counters, and the component on its own object, which starts inactive so that
    /// a test switches it on just before the frame it wants the run set up in.
    /// </summary>
    internal static (string, Func<Scene>) Sum(PenjumlahanBase game, int n1, int n2, int n3, float scale = 0.45f, float scaleY = float.NaN, string language = "Indonesia") => ("sum", () =>
    {
        LanguageSetting.language = language;
        var scene = Fixture.WithCamera("sum", 10);
        var y = float.IsNaN(scaleY) ? scale : scaleY;
        foreach (var (name, n, x) in new[] { ("angka_1", n1, -6f), ("angka_2", n2, -1f), ("jawaban", n3, 5f) })
        {
            var group = new SceneObject(name) { LocalPosition = new Vector3(x, 0, 0) };
            for (var k = 0; k < n; k++)
            {
                var fruit = Thing((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), k * 0.8f, 0);
                fruit.LocalScale = new Vector3(scale, y, 1);
                group.AddChild(fruit);
            }

            scene.Add(group);
            scene.Add(Counter("counter_" + (name == "jawaban" ? "jawaban" : name), x, -3));
        }

        scene.Find("counter_jawaban")!.Renderer!.Sprite = Fixture.Picture("counter_tanya");
        game.spritesCounter = Counters();
        game.audioNumberList = Numbers("id");
        game.audioNumberEnglish = Numbers("en");
        game.fruit_1 = Records(n1);
        game.fruit_2 = Records(n2);
        game.fruit_jawaban = Records(n3);
        game.audioClipPlus = Clip("id_plus", 0.6f);
        game.audioClipPlusEnglish = Clip("en_plus", 0.5f);
        game.audioClipEquals = Clip("id_equals", 1f);
        game.audioClipEqualsEnglish = Clip("en_equals", 0.6f);
        game.audioClipDefault = Clip("silence", 0.2f);
        var self = Fixture.With("Sum", game, Clip("silence", 0.2f));
        self.SetActive(false);
        scene.Add(self);
        return scene;
    });

    private static PenjumlahanBase.Fruit[] Records(int n) => Enumerable.Range(0, n).Select(_ => new PenjumlahanBase.Fruit()).ToArray();

    /// <summary>Switches the component on so that its run is set up on the frame of <paramref name="seconds"/>.</summary>
    private static void StartAt(Run run, double seconds)
    {
        RunTo(run, seconds - (1.0 / Rate));
        run.FindAny("Sum").SetActive(true);
        RunTo(run, seconds);
    }

    /// <summary>Whole seconds of the number words, plus and equals words from a frame on.</summary>
    private static List<string> Spoken(Run run, long from) =>
        Plays(run, "id_", "en_").Where(p => p.Frame >= from).Select(p => $"{p.Frame / Rate}:{p.Clip}").ToList();

    public static TheoryData<string> Kinds => new() { "Penjumlahan", "GamePenjumlahan" };

    private static PenjumlahanBase New(string kind) => kind == "Penjumlahan" ? new Penjumlahan() : new GamePenjumlahan();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Two_plus_three_makes_five_at_the_seconds_of_the_timeline(string kind)
    {
        var game = New(kind);
        using var run = Run.Start("sum", fixtures: Sum(game, 2, 3, 5));
        StartAt(run, 10.4);
        RunTo(run, 30);
        var answer = kind == "Penjumlahan" ? new[] { "22:id_1", "23:id_2", "24:id_3", "25:id_4", "26:id_5" } : [];
        Assert.Equal(["11:id_1", "13:id_2", "15:id_plus", "16:id_1", "17:id_2", "18:id_3", "20:id_equals", .. answer], Spoken(run, 0));
        // Each count on the second growth frame: one frame after the second begins.
        Assert.Equal(FrameAt(11) + 1, Plays(run, "id_1")[0].Frame);
        Assert.Equal("counter_2", run.Find("counter_angka_1").Renderer!.Sprite!.Name);
        Assert.Equal("counter_3", run.Find("counter_angka_2").Renderer!.Sprite!.Name);
        Assert.Equal(kind == "Penjumlahan" ? "counter_5" : "counter_tanya", run.Find("counter_jawaban").Renderer!.Sprite!.Name);
        Assert.Equal(kind == "Penjumlahan" ? 22 : 21, game.fruit_jawaban_start);
        Assert.Equal(60, run.Game.TargetFrameRate);

        // A later run, set up at 40.4: the first group from its start second on, one second apart.
        run.FindAny("Sum").SetActive(false);
        var from = run.Game.Time.Frame;
        StartAt(run, 40.4);
        Assert.Equal("counter_0", run.Find("counter_angka_1").Renderer!.Sprite!.Name);
        RunTo(run, 60);
        answer = kind == "Penjumlahan" ? ["52:id_1", "53:id_2", "54:id_3", "55:id_4", "56:id_5"] : [];
        Assert.Equal(["42:id_1", "43:id_2", "45:id_plus", "46:id_1", "47:id_2", "48:id_3", "50:id_equals", .. answer], Spoken(run, from));
    }

    [Fact]
    public void The_game_never_shrinks_or_counts_its_answer_group()
    {
        var game = new GamePenjumlahan();
        using var run = Run.Start("sum", fixtures: Sum(game, 2, 3, 5));
        StartAt(run, 10.4);
        RunTo(run, 30);
        var answer = run.Find("jawaban");
        Assert.All(answer.Children, f => Assert.Equal(new Vector3(0.45f, 0.45f, 1), f.LocalScale));
        Assert.Equal("counter_tanya", run.Find("counter_jawaban").Renderer!.Sprite!.Name);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Re_enabling_mid_run_starts_a_new_run_with_every_fruit_shrunk_and_both_words_again(string kind)
    {
        var game = New(kind);
        using var run = Run.Start("sum", fixtures: Sum(game, 2, 3, 5));
        StartAt(run, 10.4);
        RunTo(run, 17.5);
        Assert.NotEqual(0f, run.Find("angka_2").Children[0].LocalScale.X);
        run.FindAny("Sum").SetActive(false);
        run.FindAny("Sum").SetActive(true);
        var from = run.Game.Time.Frame;
        run.Do("frames 1");
        Assert.All(run.Find("angka_1").Children.Concat(run.Find("angka_2").Children), f => Assert.Equal(new Vector3(0, 0, 0.8898027f), f.LocalScale));
        Assert.Equal("counter_0", run.Find("counter_angka_2").Renderer!.Sprite!.Name);
        // Set up in second 17: the first group at 19 and 20, plus at 22, equals at 27.
        RunTo(run, 30);
        var spoken = Spoken(run, from);
        Assert.Equal(["19:id_1", "20:id_2", "22:id_plus", "23:id_1", "24:id_2", "25:id_3", "27:id_equals"], spoken.Take(7));
    }

    [Fact]
    public void Groups_of_none_and_one_move_the_words_and_a_group_of_none_silences_its_word()
    {
        var game = new Penjumlahan();
        using var run = Run.Start("sum", fixtures: Sum(game, 0, 1, 1));
        StartAt(run, 10.4);
        RunTo(run, 20);
        // fruit1_start = plus_start = 12: the group's test wins, the plus word never comes.
        // Second group of one at 13, equals one second later at 14, answer at 16.
        Assert.Equal(["13:id_1", "14:id_equals", "16:id_1"], Spoken(run, 0));
    }

    [Theory]
    [InlineData(0.015f, 0, 0.015f)]
    [InlineData(0.45f, 1, 0.465f)] // 0.015 x 30 falls a hair short of 0.45 in single precision: one more step
    public void A_fruit_of_full_scale_0_015_or_less_grows_one_frame_and_is_never_counted(float scale, int counts, float end)
    {
        var game = new Penjumlahan();
        using var run = Run.Start("sum", fixtures: Sum(game, 1, 0, 0, scale));
        StartAt(run, 10.4);
        RunTo(run, 14);
        Assert.Equal(counts, Plays(run, "id_1").Count);
        Assert.Equal(end, run.Find("angka_1").Children[0].LocalScale.X, 1e-5f);
    }

    [Theory]
    [InlineData("Penjumlahan", 0.45f)]
    [InlineData("GamePenjumlahan", 0.3f)]
    public void The_game_stops_growing_when_y_reaches_its_full_scale_the_animation_only_when_x_does(string kind, float expectedX)
    {
        var game = New(kind);
        using var run = Run.Start("sum", fixtures: Sum(game, 1, 0, 0, 0.45f, scaleY: 0.3f));
        StartAt(run, 10.4);
        RunTo(run, 14);
        Assert.Equal(expectedX, run.Find("angka_1").Children[0].LocalScale.X, 0.0151f);
    }

    [Theory]
    [InlineData("Indonesia", "id_")]
    [InlineData("English", "en_")]
    [InlineData("", "en_")]
    public void Any_language_but_Indonesia_speaks_English(string language, string prefix)
    {
        var game = new Penjumlahan();
        using var run = Run.Start("sum", fixtures: Sum(game, 1, 1, 2, language: language));
        StartAt(run, 10.4);
        RunTo(run, 22);
        Assert.Equal([prefix + "1", prefix + "plus", prefix + "1", prefix + "equals", prefix + "1", prefix + "2"], Plays(run, "id_", "en_").Select(p => p.Clip));
    }

    [CultureTheory]
    [InlineData("de-DE")]
    [InlineData("ar-EG")]
    public void A_locale_with_another_decimal_sign_counts_the_same(string culture)
    {
        List<string> Words()
        {
            SharedState.Reset();
            var game = new Penjumlahan();
            using var run = Run.Start("sum", fixtures: Sum(game, 2, 3, 5));
            StartAt(run, 10.4);
            RunTo(run, 30);
            return Spoken(run, 0);
        }

        Assert.Equal(Words(), InCulture(culture, Words));
    }
}
