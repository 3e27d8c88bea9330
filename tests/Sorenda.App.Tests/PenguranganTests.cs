/*
 * Runs a subtraction animation on the host's clock and checks when words are spoken, where the
 * fruits go and which counter pictures show. Row builds the scene with the component on an
 * inactive object, and StartAt switches it on just before the wanted second, because the timeline
 * is laid out from the moment of its set-up. Spoken turns the logged sounds into "second:clip"
 * texts to compare with an expected timeline, while XsWhenSpoken steps frame by frame to tie a
 * word to a fruit's position. The test creates the component and hands it to Row, so it can read
 * the targets and the phase directly.
 */
using System.Globalization;
using System.Numerics;
using Sorenda.Host;
using static Sorenda.App.Tests.GameFixtures;

namespace Sorenda.App.Tests;

/// <summary>The subtraction animation on its own timeline.</summary>
public sealed class PenguranganTests : AppTest
{
    /// <summary>
    /// A row "buah" of fruits at x = first, first + 1, ... of one x scale, the three counters and
    /// the component on its own object, inactive until the test switches it on.
    /// </summary>
    internal static (string, Func<Scene>) Row(Pengurangan game, int n, int taken, float scale = 0.69f, float first = -8f, string language = "Indonesia") => ("row", () =>
    {
        // Set inside the scene factory, because the start of a run resets the language.
        LanguageSetting.language = language;
        var scene = Fixture.WithCamera("row", 10);
        var row = new SceneObject("buah");
        // Names count from 1 and records from 0: fruit "5" is fruit[4] and is logged as "ke-4".
        // With first = -8 it starts at x = -4.
        for (var k = 0; k < n; k++)
        {
            var fruit = Thing((k + 1).ToString(CultureInfo.InvariantCulture), first + k, 0);
            fruit.LocalScale = new Vector3(scale, scale, 1);
            row.AddChild(fruit);
        }

        scene.Add(row);
        scene.Add(Counter("counter_angka_1", -6, -3));
        scene.Add(Counter("counter_angka_2", 1, -3));
        scene.Add(Counter("counter_jawaban", 5, -3));
        game.spritesCounter = Counters();
        game.audioNumberList = Numbers("id");
        game.audioNumberListEnglish = Numbers("en");
        // The records are empty; the component fills in the targets at its set-up, from the scale
        // and start place of the fruits.
        game.fruit = Enumerable.Range(0, n).Select(_ => new Pengurangan.Fruit()).ToArray();
        // Fruits are taken from the right end of the row: 2 of 5 means fruits 5 and 4.
        game.pengurangan = taken;
        game.audioClipSubstract = Clip("id_minus", 0.6f);
        game.audioClipSubstractEnglish = Clip("en_minus", 0.6f);
        game.audioClipEquals = Clip("id_equals", 1f);
        game.audioClipEqualsEnglish = Clip("en_equals", 0.6f);
        game.audioClipDefault = Clip("silence", 0.2f);
        var self = Fixture.With("Sub", game, Clip("silence", 0.2f));
        self.SetActive(false);
        scene.Add(self);
        return scene;
    });

    private static void StartAt(Run run, double seconds)
    {
        // Stops one frame short, so that the frame reaching the given second is the one the
        // component is set up in. Set up at 10.4, it speaks its first word in second 11.
        RunTo(run, seconds - (1.0 / Rate));
        run.FindAny("Sub").SetActive(true);
        RunTo(run, seconds);
    }

    /// <summary>Each spoken clip with the second it starts in and the counter that changed with it, in order; repeats of a word on following frames folded.</summary>
    private static List<string> Spoken(Run run) =>
        Plays(run, "id_", "en_").Select(p => $"{p.Frame / Rate}:{p.Clip}").Distinct().ToList();

    /// <summary>Runs frame by frame; records the x (before the frame's step) of a fruit on each frame a given number word starts.</summary>
    private static List<float> XsWhenSpoken(Run run, string fruit, string clip, double until)
    {
        var xs = new List<float>();
        // The small margin keeps a rounding error in the clock from adding a frame.
        while (run.Game.Time.TimeExact < until - 1e-9)
        {
            var x = run.Find(fruit).Position.X;
            // The sounds so far are counted so that Skip leaves just those of the coming frame.
            var before = run.Of("play").Count();
            run.Do("frames 1");
            // The fruit must also have moved in this frame. The same word is spoken in several
            // phases, such as "id_1" at 11 for the row and at 19 for fruit 5, and the row's count
            // must not be taken for it.
            if (run.Of("play").Skip(before).Any(e => e["clip"] == clip) && run.Find(fruit).Position.X != x)
            {
                xs.Add(x);
            }
        }

        return xs;
    }

    [Fact]
    public void Five_take_away_two_at_the_seconds_and_in_the_bands_of_the_timeline()
    {
        var game = new Pengurangan();
        using var run = Run.Start("row", fixtures: Row(game, 5, 2));
        StartAt(run, 10.4);
        Assert.Equal(["scale buah ke-4 : 0.69", "scale buah ke-3 : 0.69"], run.Logs);
        Assert.Equal(3, game.hasil);
        // At scale 0.69 a taken fruit moves 5.73 to the right: fruit 5 from -4 to 1.73, fruit 4
        // from -5 to 0.73.
        Assert.Equal(1.73f, game.fruit[4].penguranganPosition, 1e-5f);
        Assert.Equal(0.73f, game.fruit[3].penguranganPosition, 1e-5f);
        // The fruits that remain move 11.56: from -8, -7 and -6 to 3.56, 4.56 and 5.56.
        Assert.Equal([3.56f, 4.56f, 5.56f], game.fruit[..3].Select(f => MathF.Round(f.hasilPosition, 2)));

        // Fruit 5 is counted as 1 while its x is in (-1, 1), fruit 4 as 2 in (-2, -1].
        var five = XsWhenSpoken(run, "5", "id_1", 20);
        // Assert.All passes on an empty list, so the word must first be shown to have been spoken.
        Assert.NotEmpty(five);
        // InRange includes its ends, so they are drawn in slightly to stand for the open band.
        Assert.All(five, x => Assert.InRange(x, -0.9999f, 0.9999f));
        Assert.Equal("counter_1", run.Find("counter_angka_2").Renderer!.Sprite!.Name);
        // The helper only runs forward, so these calls have to follow the order of the timeline,
        // each going on where the last one stopped.
        var four = XsWhenSpoken(run, "4", "id_2", 23);
        Assert.NotEmpty(four);
        Assert.All(four, x => Assert.True(x > -2f && x <= -1f, $"{x}"));
        // Fruits 1, 2 and 3 are counted as 1, 2, 3 while their x is in [1, 2), [2, 3), [3, 4).
        var one = XsWhenSpoken(run, "1", "id_1", 26);
        Assert.All(one, x => Assert.InRange(x, 1f, 1.9999f));
        RunTo(run, 30);
        // The row is counted at 11 and from 13 to 16, the two taken fruits at 19 and 20 after the
        // minus word, and the three left at 24, 25 and 27 after the equals word.
        Assert.Equal(
            ["11:id_1", "13:id_2", "14:id_3", "15:id_4", "16:id_5", "18:id_minus", "19:id_1", "20:id_2", "23:id_equals", "24:id_1", "25:id_2", "27:id_3"],
            Spoken(run));
        Assert.Equal(("counter_5", "counter_2", "counter_3"), (run.Find("counter_angka_1").Renderer!.Sprite!.Name, run.Find("counter_angka_2").Renderer!.Sprite!.Name, run.Find("counter_jawaban").Renderer!.Sprite!.Name));
        // Each stops at most one step (a quarter unit) past its target.
        Assert.InRange(run.Find("5").Position.X, 1.73f, 1.73f + 0.2501f);
        Assert.InRange(run.Find("3").Position.X, 5.56f, 5.56f + 0.2501f);
        // The result phase is the last one; the component stays in it after the counting ends.
        Assert.Equal(Pengurangan.State.hitung_hasil, game.currentState);
    }

    [Theory]
    [InlineData(0.84f, "0.84", 0f, 0f, 11.54f)]
    [InlineData(0.55f, "0.55", 5.57f, 5.57f, 11.3f)]
    public void The_scale_class_sets_the_targets(float scale, string scaleClass, float takeMove, float takeMoveOfFourth, float resultMove)
    {
        var game = new Pengurangan();
        using var run = Run.Start("row", fixtures: Row(game, 5, 2, scale));
        StartAt(run, 10.4);
        Assert.Equal([$"scale buah ke-4 : {scaleClass}", $"scale buah ke-3 : {scaleClass}"], run.Logs);
        // The large class sends every taken fruit to x = 0 itself; the others move a fixed distance.
        Assert.Equal(scale == 0.84f ? 0f : -4f + takeMove, game.fruit[4].penguranganPosition, 1e-5f);
        Assert.Equal(scale == 0.84f ? 0f : -5f + takeMoveOfFourth, game.fruit[3].penguranganPosition, 1e-5f);
        // The result target is a distance from the fruit's start in both classes: 3.54 for 0.84
        // and 3.3 for 0.55.
        Assert.Equal(-8f + resultMove, game.fruit[0].hasilPosition, 1e-5f);
    }

    [Fact]
    public void An_unknown_scale_class_keeps_the_configured_targets()
    {
        var game = new Pengurangan();
        using var run = Run.Start("row", fixtures: Row(game, 3, 1, 0.5f));
        // Must stand between Run.Start and StartAt: Row replaces the records while it builds the
        // scene, and the set-up reads the targets afterwards.
        game.fruit[2].penguranganPosition = 2.5f;
        game.fruit[0].hasilPosition = 6f;
        StartAt(run, 10.4);
        // The scale is written with two decimals, so 0.5 becomes "0.50", which matches no class.
        Assert.Contains("scale buah ke-2 : 0.50", run.Logs);
        Assert.Equal(2.5f, game.fruit[2].penguranganPosition);
        Assert.Equal(6f, game.fruit[0].hasilPosition);
    }

    [Fact]
    public void A_fruit_whose_band_lies_left_of_its_start_moves_but_is_never_counted()
    {
        // The large class takes the fruit to x = 0; its band is (-3, -2], left of its start at -1.
        var game = new Pengurangan();
        using var run = Run.Start("row", fixtures: Row(game, 2, 1, 0.84f, first: -2));
        StartAt(run, 10.4);
        RunTo(run, 19);
        Assert.InRange(run.Find("2").Position.X, 0f, 0.2501f);
        // The counter follows the fruits counted, not the number taken: one is taken, yet it still
        // shows 0.
        Assert.Equal("counter_0", run.Find("counter_angka_2").Renderer!.Sprite!.Name);
        // No number between the minus word (15) and the equals word (18).
        Assert.Equal(["11:id_1", "13:id_2", "15:id_minus", "18:id_equals"], Spoken(run));
    }

    [Fact]
    public void Taking_none_away_silences_the_equals_word_and_counts_every_fruit_in_the_result()
    {
        var game = new Pengurangan();
        using var run = Run.Start("row", fixtures: Row(game, 3, 0));
        StartAt(run, 10.4);
        RunTo(run, 25);
        // Row at 11, 13, 14; minus at 16; take-away phase and equals both at 17: the phase wins.
        Assert.Equal(["11:id_1", "13:id_2", "14:id_3", "16:id_minus", "18:id_1", "19:id_2", "21:id_3"], Spoken(run));
        Assert.Equal("counter_3", run.Find("counter_jawaban").Renderer!.Sprite!.Name);
    }

    [Fact]
    public void Taking_all_away_moves_nothing_in_the_result()
    {
        var game = new Pengurangan();
        // Starting at -6 lets both fruits cross their bands: fruit 2 goes from -5 to 0.73 through
        // (-1, 1), fruit 1 from -6 to -0.27 through (-2, -1].
        using var run = Run.Start("row", fixtures: Row(game, 2, 2, first: -6));
        StartAt(run, 10.4);
        RunTo(run, 25);
        // The list ends with the equals word because no fruit is left for the result.
        Assert.Equal(["11:id_1", "13:id_2", "15:id_minus", "16:id_1", "17:id_2", "20:id_equals"], Spoken(run));
        Assert.Equal("counter_0", run.Find("counter_jawaban").Renderer!.Sprite!.Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_count_outside_the_row_never_fails_the_run(int taken)
    {
        var game = new Pengurangan();
        // Going back 7 fruits from the end of a row of 3 would reach index -4, and -1 is no count
        // at all.
        using var run = Run.Start("row", fixtures: Row(game, 3, taken));
        StartAt(run, 10.4);
        RunTo(run, 30);
        // Only the start of the row's count is checked; what such a number does to the later
        // phases is left open.
        Assert.Contains("11:id_1", Spoken(run));
    }

    [Fact]
    public void Re_enabling_mid_run_starts_again_from_the_start_places_with_every_fruit_shrunk()
    {
        var game = new Pengurangan();
        using var run = Run.Start("row", fixtures: Row(game, 5, 2));
        StartAt(run, 10.4);
        RunTo(run, 25.5);
        // Makes sure that fruit 1 has left its start, or the check for its return below would
        // prove nothing.
        Assert.NotEqual(-8f, run.Find("1").Position.X);
        // Off and on with no frame between; the next frame sets up the new run.
        run.FindAny("Sub").SetActive(false);
        run.FindAny("Sub").SetActive(true);
        run.Do("frames 1");
        for (var k = 1; k <= 5; k++)
        {
            var fruit = run.Find(k.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(new Vector3(-9 + k, 0, 0), fruit.Position);
            // Shrinking takes x and y to zero, but z keeps a size.
            Assert.Equal(new Vector3(0, 0, 0.8898027f), fruit.LocalScale);
        }

        Assert.Equal("counter_0", run.Find("counter_jawaban").Renderer!.Sprite!.Name);
        // The phase stays "hitung_hasil" until the new first phase begins at 27.
        Assert.Equal(Pengurangan.State.hitung_hasil, game.currentState);
        // Remembers how many words the first run spoke, so that Skip leaves those of the second.
        var before = Spoken(run).Count;
        RunTo(run, 45);
        // Set up at 25.5, the new run starts at 27 and this time counts the row without a gap.
        // From minus to equals it is five seconds in both runs: 18 to 23 before, 33 to 38 now.
        Assert.Equal(["27:id_1", "28:id_2", "29:id_3", "30:id_4", "31:id_5", "33:id_minus"], Spoken(run).Skip(before).Take(6));
        Assert.Contains("38:id_equals", Spoken(run));
    }

    /// <summary>
    /// The fallback is the reverse of the paged book's: here "Indonesia" is the word that counts,
    /// and another language such as "Sunda" gets English.
    /// </summary>
    [Theory]
    [InlineData("English", "en_")]
    [InlineData("Sunda", "en_")]
    public void Any_language_but_Indonesia_speaks_English(string language, string prefix)
    {
        var game = new Pengurangan();
        using var run = Run.Start("row", fixtures: Row(game, 2, 1, first: -6, language: language));
        StartAt(run, 10.4);
        RunTo(run, 25);
        Assert.All(Plays(run, "id_", "en_"), p => Assert.StartsWith(prefix, p.Clip, StringComparison.Ordinal));
        // This check and the next also show that the list tested above is not empty.
        Assert.Contains(prefix + "minus", Plays(run, prefix).Select(p => p.Clip));
        Assert.Contains(prefix + "equals", Plays(run, prefix).Select(p => p.Clip));
    }

    [CultureTheory]
    [InlineData("de-DE")]
    [InlineData("ar-EG")]
    public void A_locale_with_another_decimal_sign_finds_the_same_scale_classes(string culture)
    {
        List<string> Words()
        {
            // Words runs twice in one test, so the static state of the first run has to be cleared
            // before the second.
            SharedState.Reset();
            var game = new Pengurangan();
            using var run = Run.Start("row", fixtures: Row(game, 5, 2));
            StartAt(run, 10.4);
            RunTo(run, 30);
            // Logs and words go into one list, so a single comparison covers both the scale class
            // and the timeline.
            return [.. run.Logs, .. Spoken(run)];
        }

        var invariant = Words();
        // Two runs that went wrong in the same way would still be equal, so the expected class is
        // checked by itself. A text that followed the locale would read 0,69 in de-DE.
        Assert.Contains("scale buah ke-4 : 0.69", invariant);
        Assert.Equal(invariant, InCulture(culture, Words));
    }
}
