/*
 * Tests the game in which touching an animal replaces its picture with the next number and speaks
 * it. Animals supplies the scene: a row of five cats and the game component on an object of its
 * own, which a test can extend through a callback before the game is added. The tests start it
 * through Run, let one frame pass, touch world points and then read sprites, scales, played clips,
 * logs and the game's public state. Switching the "Hitung" object off serves as the reset, which
 * gives counted animals their look back and starts the numbers again.
 */
using System.Numerics;
using Sorenda.Host;
using static Sorenda.App.Tests.GameFixtures;

namespace Sorenda.App.Tests;

/// <summary>Counting animals by touch.</summary>
public sealed class HitungBinatangTests : AppTest
{
    /// <summary>Cats at x = -6, -3, 0, 3, 6 (y = 0), each scale 0.8; the game with the given numbers on its own object.</summary>
    internal static (string, Func<Scene>) Animals(HitungBinatang game, int numbers = 10, Action<Scene>? more = null, string language = "Indonesia") => ("animals", () =>
    {
        // The language is static and shared between tests, so it is set on each build of the
        // scene; otherwise a value left by an earlier test would decide which clips are played.
        LanguageSetting.language = language;
        var scene = Fixture.WithCamera("animals");
        // The cats share one name and differ only in x, which is how CatAt tells them apart.
        foreach (var x in new[] { -6f, -3f, 0f, 3f, 6f })
        {
            var cat = Thing("kucing", x, 0, 0.8f, "kucing");
            cat.AddCollider(new Vector2(1.6f, 1.6f));
            scene.Add(cat);
        }

        // Runs after the cats are added, so that a callback can find and change them, and before
        // the game's fields are set, so that changes to those fields made here would be lost.
        more?.Invoke(scene);
        // Entry n - 1 carries the picture named n and the clips id_n and en_n, so the sprite or
        // clip name tells a test which number was used.
        game.angka = Enumerable.Range(1, numbers).Select(n => new HitungBinatang.Angka
        {
            sprite = Fixture.Picture(n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            audioIndo = Clip($"id_{n}", 0.5f),
            audioEnglish = Clip($"en_{n}", 0.5f),
        }).ToArray();
        game.namaHewan = "kucing";
        game.tempSpriteHewan = Fixture.Picture("kucing");
        game.audioClipDefault = Clip("silence", 0.2f);
        scene.Add(Fixture.With("Hitung", game, Clip("silence", 0.2f)));
        return scene;
    });

    /// <summary>
    /// Compares x exactly, which works because the cats stay at the whole numbers they were given.
    /// Single throws when no active cat or more than one stands there.
    /// </summary>
    private static SceneObject CatAt(Run run, float x) => run.Game.Scene!.ActiveObjects().Single(o => o.Name == "kucing" && o.Position.X == x);

    [Fact]
    public void Each_first_touch_shows_the_next_number_at_a_fixed_size_and_speaks_it()
    {
        var game = new HitungBinatang();
        using var run = Run.Start("animals", fixtures: Animals(game));
        run.Do("frames 1");
        // The right-hand cat is touched before the leftmost one, so the numbers 1 and 2 must
        // follow the order of touch and not the place in the row.
        TapWorld(run, 3, 0);
        TapWorld(run, -6, 0);
        Assert.Equal("1", CatAt(run, 3).Renderer!.Sprite!.Name);
        Assert.Equal("2", CatAt(run, -6).Renderer!.Sprite!.Name);
        Assert.Equal(HitungBinatang.NumberScale, CatAt(run, 3).LocalScale);
        Assert.Equal(["id_1", "id_2"], Plays(run, "id_", "en_").Select(p => p.Clip));
        // Each count logs two lines, the animal's name and a value that is 0 for an unturned cat;
        // the cat turned half round in a later test gives 1.
        Assert.Equal(["kucing", "0", "kucing", "0"], run.Logs);
        // The number clips last half a second, so after one second speech has ended and the source
        // must hold the default clip again.
        run.Do("wait 1");
        Assert.Equal("silence", run.Find("Hitung").Audio!.Clip!.Name);
    }

    [Fact]
    public void A_second_touch_on_a_counted_animal_changes_nothing()
    {
        var game = new HitungBinatang();
        using var run = Run.Start("animals", fixtures: Animals(game));
        run.Do("frames 1");
        TapWorld(run, 0, 0);
        TapWorld(run, 0, 0);
        Assert.Equal(1, game.index);
        Assert.Single(Plays(run, "id_"));
        // The next animal gets 2 and not 3, so the repeated touch did not use up a number.
        TapWorld(run, 6, 0);
        Assert.Equal("2", CatAt(run, 6).Renderer!.Sprite!.Name);
    }

    [Fact]
    public void Touches_on_buttons_are_ignored_and_leave_the_disable_without_effect_other_colliders_count_as_launched()
    {
        var game = new HitungBinatang();
        using var run = Run.Start("animals", fixtures: Animals(game, more: s =>
        {
            // The button's name contains the animal's name, so it shows that buttons are left out
            // even when the name would match.
            s.Add(Fixture.Button("button_kucing", 0, 3));
            s.Add(Fixture.Button("tree", 0, -3));
        }));
        run.Do("frames 1");
        TapWorld(run, 0, 3);
        Assert.False(game.hasLaunched);
        Assert.Equal(0, game.index);
        // A disable now restores nothing: a picture changed by hand stays.
        CatAt(run, 0).Renderer!.Sprite = Fixture.Picture("odd");
        run.Find("Hitung").SetActive(false);
        Assert.Equal("odd", CatAt(run, 0).Renderer!.Sprite!.Name);
        // The object is switched off at this point, so it is looked up with FindAny, which also
        // finds inactive objects.
        run.FindAny("Hitung").SetActive(true);
        // The tree is not counted, but touching it sets hasLaunched. That alone makes the next
        // disable restore the pictures, so the "odd" one set by hand becomes "kucing" again.
        TapWorld(run, 0, -3);
        Assert.True(game.hasLaunched);
        Assert.Equal(0, game.index);
        run.Find("Hitung").SetActive(false);
        Assert.Equal("kucing", CatAt(run, 0).Renderer!.Sprite!.Name);
    }

    [Fact]
    public void An_animal_turned_half_round_about_y_turns_back_when_counted_and_gets_its_turn_back_on_disable()
    {
        var game = new HitungBinatang();
        using var run = Run.Start("animals", fixtures: Animals(game, more: s =>
        {
            var cat = s.AllObjects.First(o => o.Name == "kucing" && o.Position.X == 3);
            // This quaternion is a half turn about y: the y part is sin(90°) = 1 and w is cos(90°)
            // = 0.
            cat.LocalRotation = new Quaternion(0, 1, 0, 0);
        }));
        run.Do("frames 1");
        TapWorld(run, 3, 0);
        var cat = CatAt(run, 3);
        Assert.Equal(["kucing", "1"], run.Logs);
        // The turn is a computed rotation, so a small rounding error is allowed. The restored
        // rotation further down is compared exactly.
        Assert.Equal(0f, MathF.Abs(cat.Rotation.Y), 1e-6f);
        Assert.Equal("1", cat.Renderer!.Sprite!.Name);
        run.Find("Hitung").SetActive(false);
        Assert.Equal(new Quaternion(0, 1, 0, 0), cat.LocalRotation);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), cat.LocalScale);
        Assert.Equal("kucing", cat.Renderer!.Sprite!.Name);
        Assert.Equal(0, game.index);
        Assert.Empty(game.listNumberCollider);
    }

    [Fact]
    public void An_object_whose_name_only_contains_the_animal_is_counted_but_not_given_its_look_back()
    {
        var game = new HitungBinatang();
        using var run = Run.Start("animals", fixtures: Animals(game, more: s =>
        {
            // Starts at scale 0.5, so a restore would be seen in its size as well as in its
            // picture.
            var kitten = Thing("kucing_kecil", 0, 3, 0.5f, "kucing");
            kitten.AddCollider(new Vector2(1.6f, 1.6f));
            s.Add(kitten);
        }));
        run.Do("frames 1");
        TapWorld(run, 0, 3);
        var kitten = run.Find("kucing_kecil");
        Assert.Equal("1", kitten.Renderer!.Sprite!.Name);
        run.Find("Hitung").SetActive(false);
        Assert.Equal("1", kitten.Renderer!.Sprite!.Name);
        Assert.Equal(HitungBinatang.NumberScale, kitten.LocalScale);
    }

    [Fact]
    public void Once_every_number_is_used_a_new_animal_stays_as_it_is_and_silent()
    {
        var game = new HitungBinatang();
        using var run = Run.Start("animals", fixtures: Animals(game, numbers: 2));
        run.Do("frames 1");
        TapWorld(run, -6, 0);
        TapWorld(run, -3, 0);
        // With only two numbers, the third touch goes past the end of the list: picture and scale
        // stay, nothing is spoken and the index stays at 2.
        TapWorld(run, 0, 0);
        var third = CatAt(run, 0);
        Assert.Equal("kucing", third.Renderer!.Sprite!.Name);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), third.LocalScale);
        Assert.Equal(2, Plays(run, "id_").Count);
        Assert.Equal(2, game.index);
        // A reset makes the numbers usable again.
        run.Find("Hitung").SetActive(false);
        run.FindAny("Hitung").SetActive(true);
        TapWorld(run, 0, 0);
        Assert.Equal("1", third.Renderer!.Sprite!.Name);
    }

    [Theory]
    [InlineData("Indonesia")]
    [InlineData("English")]
    public void A_number_without_an_Indonesian_clip_is_shown_but_not_spoken_in_either_language(string language)
    {
        var game = new HitungBinatang();
        using var run = Run.Start("animals", fixtures: Animals(game, language: language));
        // Changed after the start, because building the scene fills the array anew. The English
        // clip of the same entry is kept, so the English run shows that the missing Indonesian
        // clip silences both languages.
        game.angka[0].audioIndo = null;
        run.Do("frames 1");
        TapWorld(run, -6, 0);
        TapWorld(run, -3, 0);
        Assert.Equal("1", CatAt(run, -6).Renderer!.Sprite!.Name);
        Assert.Equal([language == "Indonesia" ? "id_2" : "en_2"], Plays(run, "id_", "en_").Select(p => p.Clip));
        // The silent number is used up all the same: the index reaches 2 and the second cat speaks
        // the second clip.
        Assert.Equal(2, game.index);
    }
}
