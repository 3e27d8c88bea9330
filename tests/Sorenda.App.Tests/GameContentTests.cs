/*
 * Tests what the game components state about their content, using scenes built in code by the
 * fixtures of the games' own test classes. A fault test builds a sound scene, breaks one thing in
 * the scene or in the game's fields, runs ContentNeeds over it and looks for the expected text
 * among the problems. The order matters: the break has to come after the build, because it cuts
 * down or replaces what the finished scene holds. Two further tests guard the other side, that
 * sound scenes report nothing and that the addition game does not ask for more than it uses.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>The games' statements of what they need: one broken fixture scene per kind of fault, each named with scene, component, object and field.</summary>
public sealed class GameContentTests : AppTest
{
    /// <summary>
    /// Runs the components' own checks and returns the messages they collected. The return value of
    /// CheckAll, the components that state no needs, is dropped, and the camera and collider checks
    /// of ContentCheck.Check do not run here, so the result holds only what the components
    /// themselves report.
    /// </summary>
    private static List<string> Problems(Scene scene)
    {
        var needs = new ContentNeeds(scene, BuildConfig.Load(Repo.Content), ConfigValues.Load(Repo.Content));
        needs.CheckAll();
        return [.. needs.Problems];
    }

    /// <summary>
    /// Switches the object off instead of taking it out of the scene. That is enough, because the
    /// checks ask for active objects, and it leaves the name free for a replacement. The name has
    /// to exist, otherwise the call on null throws.
    /// </summary>
    private static void Remove(Scene scene, string name)
    {
        var o = scene.FindAny(name)!;
        o.SetActive(false);
    }

    /// <summary>
    /// Pairs a fault with part of the message it must cause. Fields are counted from 0 and objects
    /// are named from 1, so object "2" is reported as benda[1].
    /// </summary>
    public static TheoryData<string, string> CountingFaults => new()
    {
        { "no counter", "counting: Berhitung on \"Berhitung\": gameobjectCounter: needs an active object \"counter\" with a sprite renderer" },
        { "no object 2", "counting: Berhitung on \"Berhitung\": benda[1]: needs an active object \"2\"" },
        { "object right of the mirror line", "benda[2]: \"3\" starts at x = 0.5, not left of x = -0.1: it never moves" },
        { "short counter pictures", "spritesCounter: has 3 pictures, needs 4 (entry 0 empty, then 1 to 3)" },
        { "short English words", "audioNumberListEnglish: has 2 clips, needs 3" },
        { "a word without a clip", "audioNumberList[1]: no clip" },
        { "no play button", "buttonPlay: needs an active object \"button_play\" with a collider" },
        { "no narration", "its object has no clip, the play button has no narration to play" },
    };

    [Theory]
    [MemberData(nameof(CountingFaults))]
    public void The_counting_check_names_each_fault(string fault, string message)
    {
        var game = new Berhitung();
        // The last argument is the start of the third object. At -4 it lies left of the mirror
        // line at -0.1, at 0.5 it lies right of it. Calling Item2 builds the scene, so the game's
        // arrays are ready to be cut below.
        var scene = BerhitungTests.Counting(game, -6, -5, fault == "object right of the mirror line" ? 0.5f : -4).Item2();
        switch (fault)
        {
            case "no counter": Remove(scene, "counter"); break;
            case "no object 2": Remove(scene, "2"); break;
            // Three objects need four pictures, the empty one and 1 to 3. The cut keeps entries 0
            // to 2, one too few.
            case "short counter pictures": game.spritesCounter = game.spritesCounter[..3]; break;
            case "short English words": game.audioNumberListEnglish = game.audioNumberListEnglish[..2]; break;
            // The array keeps its length, so this fault is found by looking at the entry and not
            // by the count.
            case "a word without a clip": game.audioNumberList[1] = null!; break;
            case "no play button": Remove(scene, "button_play"); break;
            // The narration is the clip of the game object's own audio source, not a field of the
            // component, so it is cleared there.
            case "no narration": scene.FindAny("Berhitung")!.Audio!.Clip = null; break;
        }

        // The problems are joined into one text, so the expected part may stand in any message and
        // further problems do not fail the test.
        Assert.Contains(message, string.Join("\n", Problems(scene)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks the component, since the two addition games share a base class but not
    /// all needs. For 2 + 3 = 5, Penjumlahan needs five number words, up to the answer, while
    /// GamePenjumlahan needs only four counter pictures, 0 to the larger addend 3.
    /// </summary>
    public static TheoryData<string, string, string> AdditionFaults => new()
    {
        { "Penjumlahan", "child missing", "sum: Penjumlahan on \"Sum\": fruit_2[2]: \"angka_2\" has no child \"3\"" },
        { "Penjumlahan", "no answer group", "fruit_jawaban: needs an active object \"jawaban\"" },
        { "GamePenjumlahan", "no answer group", "sum: GamePenjumlahan on \"Sum\": fruit_jawaban: needs an active object \"jawaban\"" },
        { "Penjumlahan", "no answer counter", "gameobjectCounter: needs an active object \"counter_jawaban\" with a sprite renderer" },
        { "GamePenjumlahan", "no answer counter", "gameobjectCounter: needs an active object \"counter_jawaban\" with a sprite renderer" },
        { "Penjumlahan", "short words", "audioNumberList: has 4 clips, needs 5" },
        { "GamePenjumlahan", "short counter pictures", "spritesCounter: has 3 pictures, needs 4" },
        { "Penjumlahan", "no plus word", "audioClipPlusEnglish: no clip" },
    };

    [Theory]
    [MemberData(nameof(AdditionFaults))]
    public void The_addition_check_names_each_fault(string kind, string fault, string message)
    {
        PenjumlahanBase game = kind == "Penjumlahan" ? new Penjumlahan() : new GamePenjumlahan();
        var scene = PenjumlahanTests.Sum(game, 2, 3, 5).Item2();
        switch (fault)
        {
            case "child missing":
                // The old group is switched off first, so that the lookup finds the new one of the
                // same name. That one has the children "1" and "2" only, which makes the third
                // entry, fruit_2[2], fail.
                Remove(scene, "angka_2");
                var two = scene.Add(new SceneObject("angka_2"));
                two.AddChild(new SceneObject("1"));
                two.AddChild(new SceneObject("2"));
                break;
            case "no answer group": Remove(scene, "jawaban"); break;
            case "no answer counter": Remove(scene, "counter_jawaban"); break;
            case "short words": game.audioNumberList = game.audioNumberList[..4]; break;
            case "short counter pictures": game.spritesCounter = game.spritesCounter[..3]; break;
            case "no plus word": game.audioClipPlusEnglish = null; break;
        }

        Assert.Contains(message, string.Join("\n", Problems(scene)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Guards against asking too much. The arrays are cut to exactly what the addends 2 and 3 need:
    /// pictures 0 to 3 and the words 1 to 3. A check that also counted the answer 5 would report
    /// them as too short.
    /// </summary>
    [Fact]
    public void The_addition_game_needs_no_answer_fruits_nor_counter_pictures_for_them()
    {
        var game = new GamePenjumlahan();
        var scene = PenjumlahanTests.Sum(game, 2, 3, 0).Item2();
        game.fruit_jawaban = [new PenjumlahanBase.Fruit(), new PenjumlahanBase.Fruit()];
        game.spritesCounter = game.spritesCounter[..4];
        game.audioNumberList = game.audioNumberList[..3];
        game.audioNumberEnglish = game.audioNumberEnglish[..3];
        Assert.Empty(Problems(scene));
    }

    /// <summary>
    /// The two "take" rows go beyond either end of the allowed range, which runs from 0 to the
    /// length of the row, 5.
    /// </summary>
    public static TheoryData<string, string> SubtractionFaults => new()
    {
        { "take seven", "row: Pengurangan on \"Sub\": pengurangan: takes 7 fruits away from a row of 5; it must lie between 0 and 5" },
        { "take minus one", "pengurangan: takes -1 fruits away from a row of 5; it must lie between 0 and 5" },
        { "no row", "row: Pengurangan on \"Sub\": gameobjectFruit: needs an active object \"buah\"" },
        { "fruit missing", "fruit[4]: \"buah\" has no child \"5\"" },
        { "name taken", "fruit[1]: another active object is named \"2\"" },
        { "short counter pictures", "spritesCounter: has 5 pictures, needs 6" },
        { "no first counter", "gameobjectCounter: needs an active object \"counter_angka_1\" with a sprite renderer" },
        { "no minus word", "audioClipSubstract: no clip" },
    };

    [Theory]
    [MemberData(nameof(SubtractionFaults))]
    public void The_subtraction_check_names_each_fault(string fault, string message)
    {
        var game = new Pengurangan();
        var scene = PenguranganTests.Row(game, 5, 2).Item2();
        switch (fault)
        {
            case "take seven": game.pengurangan = 7; break;
            case "take minus one": game.pengurangan = -1; break;
            case "no row": Remove(scene, "buah"); break;
            // Renaming keeps five children in the row, so the fault is found by name and not by
            // counting children.
            case "fruit missing": scene.FindPath("buah/5")!.Name = "lima"; break;
            // Adds a second active object called "2" outside the row, which makes a lookup by that
            // name ambiguous.
            case "name taken": scene.Add(new SceneObject("2")); break;
            // Keeps the pictures 0 to 4, while a row of five needs 0 to 5, six in all.
            case "short counter pictures": game.spritesCounter = game.spritesCounter[..5]; break;
            case "no first counter": Remove(scene, "counter_angka_1"); break;
            case "no minus word": game.audioClipSubstract = null; break;
        }

        Assert.Contains(message, string.Join("\n", Problems(scene)), StringComparison.Ordinal);
    }

    public static TheoryData<string, string> AnimalFaults => new()
    {
        { "no animals", "animals: HitungBinatang on \"Hitung\": namaHewan: no active object \"kuda\" to count" },
        { "no name", "namaHewan: no animal name: every touched object would be counted" },
        { "few numbers", "angka: has 3 numbers for 5 animals" },
        { "number without picture", "angka[1].sprite: no picture" },
        { "animal without collider", "namaHewan: an object \"kucing\" lacks a collider or a sprite renderer" },
        { "no picture to give back", "tempSpriteHewan: no picture to give the animals back" },
    };

    [Theory]
    [MemberData(nameof(AnimalFaults))]
    public void The_animal_check_names_each_fault(string fault, string message)
    {
        // The fixture fills the game's fields while it builds the scene, so a field changed before
        // the build would be overwritten. Only the count of numbers is passed in, because it
        // decides how many entries are made.
        var game = new HitungBinatang();
        var scene = HitungBinatangTests.Animals(game, numbers: fault == "few numbers" ? 3 : 10).Item2();
        switch (fault)
        {
            case "no animals": game.namaHewan = "kuda"; break;
            case "no name": game.namaHewan = string.Empty; break;
            case "number without picture": game.angka[1].sprite = null; break;
            case "animal without collider":
                // A sixth animal with a picture but no collider, added beside five complete ones,
                // so the check has to look at all objects of that name and not just at the first.
                var bare = new SceneObject("kucing") { LocalPosition = new Vector3(0, 3, 0) };
                bare.AddRenderer(Fixture.Picture("kucing"));
                scene.Add(bare);
                break;
            case "no picture to give back": game.tempSpriteHewan = null; break;
        }

        Assert.Contains(message, string.Join("\n", Problems(scene)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the fault tests their meaning. They accept further problems, so a message that the
    /// unbroken fixture already caused would let them pass without the break; here the same
    /// fixtures must report nothing.
    /// </summary>
    [Fact]
    public void The_fixture_scenes_themselves_are_sound()
    {
        Assert.Empty(Problems(BerhitungTests.Counting(new Berhitung(), -6, -5, -4).Item2()));
        Assert.Empty(Problems(PenjumlahanTests.Sum(new Penjumlahan(), 2, 3, 5).Item2()));
        Assert.Empty(Problems(PenguranganTests.Row(new Pengurangan(), 5, 2).Item2()));
        Assert.Empty(Problems(HitungBinatangTests.Animals(new HitungBinatang()).Item2()));
    }
}
