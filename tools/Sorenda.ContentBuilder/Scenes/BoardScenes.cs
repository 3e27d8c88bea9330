/*
 * Builds the seven learning scenes in memory as lists of objects with their components; nothing is
 * written to disk here. Each scene method starts from Frame, adds its tiles or pages from the data
 * tables, and ends with the component that runs the scene. Component and field names come from the
 * game's own classes through nameof, so a rename there breaks this build instead of leaving stale
 * names in the data. Objects are tied together by plain strings such as "Main Camera" or a page
 * prefix, which the compiler does not check. Tiles, titles and clips are drawn from the same table
 * in the same order and must stay in step.
 */
using System.Globalization;
using Sorenda.App;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder.Scenes;

/// <summary>
/// The learning scenes: the Arabic letters as a board and as a picture book, numbers 1 to 10 and
/// 11 to 20, the alphabet, the Arabic words as a picture book and the family board. Each has the
/// back corner button to the learning menu, drifting clouds, and the banner through its ButtonClick.
/// </summary>
internal static class BoardScenes
{
    /// <summary>
    /// The scene name each frame's ButtonClick gets as its previous scene.
    /// </summary>
    private const string Menu = "select menu quvela";
    /// <summary>
    /// Given both as the clip of a speaking object and as its component's default clip, so a board
    /// has a valid clip before anything is touched.
    /// </summary>
    private const string Silence = "audio/sfx/silence.ogg";
    private const string Click = "audio/sfx/click.ogg";

    // The camera shows 17.8 x 10 units (16:9 at orthographic size 5); the banner covers the
    // bottom ~0.95 units in the middle, the back button the top-left corner.
    private const float BoardTile = 0.95f;
    /// <summary>
    /// Seven columns span six steps, 11.4 units between the outer centres, which fits the 17.8
    /// units in view.
    /// </summary>
    private const float BoardStepX = 1.9f;
    /// <summary>
    /// Four rows, as the 26 letters need, span three steps or 5.25 units; with the centre at -0.1
    /// they run from 2.525 down to -2.725, clear of the banner.
    /// </summary>
    private const float BoardStepY = 1.75f;

    // Title and subtitle rectangles (100 x 250 design units, text centred in them).
    private const int TitleX = 590;
    private const int TitleY = 70;
    /// <summary>
    /// The subtitle uses TitleX for its horizontal place, so the two lines stay aligned.
    /// </summary>
    private const int SubtitleY = 450;

    /// <summary>
    /// Scenes are built one at a time as the caller enumerates. The two number scenes share one
    /// method; the first number, file name and mode button passed to it have to belong together.
    /// </summary>
    public static IEnumerable<GeneratedScene> All()
    {
        yield return QuvelaBoard();
        yield return QuvelaBook();
        yield return Numbers("belajar angka 1", "belajar-angka-1.json", 1, "button_angka_mode_1");
        yield return Numbers("belajar angka 2", "belajar-angka-2.json", 11, "button_angka_mode_2");
        yield return Alphabet();
        yield return ArabicWordsBook();
        yield return FamilyBoard();
    }

    /// <summary>
    /// The invariant culture keeps object names the same whatever the locale of the machine that
    /// runs the tool.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns pairs into the field table of a component or of a record nested in one. A key given
    /// twice throws, and a call without arguments gives an empty record, which the audio lists use.
    /// </summary>
    private static Dictionary<string, object?> F(params (string Key, object? Value)[] fields) =>
        fields.ToDictionary(f => f.Key, f => f.Value);

    /// <summary>Camera, background, clouds, the back button and the navigation component.</summary>
    private static List<Obj> Frame(string background)
    {
        // An orthographic size of 5 is half the visible height, hence the 10 units in view. The
        // object's name is the string that other components use to refer to the camera.
        var camera = new Obj("Main Camera")
        {
            Camera = F(("orthographicSize", 5), ("near", 0.3f), ("background", "#8FD3FF")),
        }.At(0, 0, -10).With(new Comp(nameof(CameraAspectRatio)));
        // Sorting orders set the layers: background -100, clouds -50, board tiles and pictures
        // from 0 to 2, buttons 10. Something new between them needs a number in the matching gap.
        var bg = new Obj("background") { Sprite = $"sprites/backgrounds/{background}.png", SortingOrder = -100 }.At(0, 0, 10).Scaled(1.12f, 1.12f);
        // Starts at the left and drifts right, while the second cloud does the opposite at another
        // speed. The limits of 10.8 lie 1.9 units past the visible half width of 8.9.
        var cloud1 = new Obj("cloud_1") { Sprite = "sprites/clouds/cloud_1.png", SortingOrder = -50 }.At(-9.5f, 4.3f, 5).Scaled(0.7f, 0.7f)
            .With(new Comp(nameof(Cloud), F((nameof(Cloud.direction), nameof(Cloud.Direction.Right)), (nameof(Cloud.speed), 0.35f), (nameof(Cloud.leftMax), -10.8f), (nameof(Cloud.rightMax), 10.8f))));
        var cloud2 = new Obj("cloud_2") { Sprite = "sprites/clouds/cloud_2.png", SortingOrder = -50 }.At(9.5f, 3.9f, 5).Scaled(0.6f, 0.6f)
            .With(new Comp(nameof(Cloud), F((nameof(Cloud.direction), nameof(Cloud.Direction.Left)), (nameof(Cloud.speed), 0.25f), (nameof(Cloud.leftMax), -10.8f), (nameof(Cloud.rightMax), 10.8f))));
        // Placed by no At call, unlike its neighbours: ButtonCornerTopLeft gets the camera, since
        // where the corner lies depends on the view.
        var back = new Obj("button_corner_back") { Sprite = "sprites/ui/button_corner_back.png", SortingOrder = 10, Collider = true }
            .With(new Comp(nameof(ButtonCornerTopLeft), F((nameof(ButtonCornerTopLeft.camera), "Main Camera"))));
        var nav = new Obj("ButtonClick") { Clip = Click }
            .With(new Comp(nameof(ButtonClick), F((nameof(ButtonClick.mainCamera), "Main Camera"), (nameof(ButtonClick.button), new List<object?>()), (nameof(ButtonClick.previousScene), Menu))));
        // A new list with new objects on every call, so the scene methods can add to it without
        // touching each other's scenes.
        return [camera, bg, cloud1, cloud2, back, nav];
    }

    /// <summary>A mode button in the top-right corner; the navigation component knows its name.</summary>
    private static Obj ModeButton(string name) =>
        new Obj(name) { Sprite = $"sprites/ui/{name}.png", SortingOrder = 10, Collider = true }.At(8.0f, 4.2f).Scaled(0.8f, 0.8f);

    /// <summary>Positions of <paramref name="count"/> tiles in rows of <paramref name="columns"/>, a short last row centred.</summary>
    private static IEnumerable<(float X, float Y)> Grid(int count, int columns, float stepX, float stepY, float centreY, bool rightToLeft = false)
    {
        // Integer division rounded up: 26 tiles in rows of 7 give (26 + 6) / 7 = 4 rows. A count
        // of 0 yields no positions, and columns must be at least 1.
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            // The tiles in this row: full rows hold the column count and the last one the
            // remainder, here 26 - 21 = 5. Centring on this number is what puts a short row in the
            // middle.
            var inRow = Math.Min(columns, count - (row * columns));
            var col = i % columns;
            // The middle of the row is x = 0: five tiles at a step of 1.9 stand at -3.8, -1.9, 0,
            // 1.9 and 3.8.
            var x = (col - ((inRow - 1) / 2f)) * stepX;
            // Row 0 is the highest because y grows upwards; with four rows it lies one and a half
            // steps above the centre.
            var y = centreY + ((((rows - 1) / 2f) - row) * stepY);
            // Rows are centred on 0, so changing the sign mirrors them in place and puts the first
            // item at the right end.
            yield return (rightToLeft ? -x : x, y);
        }
    }

    /// <summary>
    /// A tile that can be touched: it carries a collider, and its name is what tells it apart from
    /// the other tiles, so the name is part of the data and not a mere label.
    /// </summary>
    private static Obj Tile(string name, string sprite, (float X, float Y) at, float scale) =>
        new Obj(name) { Sprite = sprite, SortingOrder = 1, Collider = true }.At(at.X, at.Y).Scaled(scale, scale);

    private static GeneratedScene QuvelaBoard()
    {
        var objects = Frame("bg_learn");
        objects.Add(ModeButton("button_quvela_mode_1"));
        // Arabic reads from right to left: alif at the top right.
        var at = Grid(ArabicLetters.Length, 7, BoardStepX, BoardStepY, -0.1f, rightToLeft: true).ToList();
        // Letter i takes position i, so the order of the table is the reading order on the board.
        // The letter's name serves as object name, picture file and clip file alike.
        for (var i = 0; i < ArabicLetters.Length; i++)
        {
            var l = ArabicLetters[i];
            objects.Add(Tile(l.Name, $"sprites/arabic_letters/{l.Name}.png", at[i], BoardTile));
        }

        // The clip list follows the table, and audioList gets one empty record for each clip, so
        // the two have equal length.
        objects.Add(new Obj("MengenalQuvela") { Clip = Silence }.With(new Comp(nameof(MengenalQuvela), F(
            (nameof(MengenalQuvela.mainCamera), "Main Camera"),
            (nameof(MengenalQuvela.audioClipDefault), Silence),
            (nameof(MengenalQuvela.audioIndo), ArabicLetters.Select(l => (object?)$"audio/arabic_letters/{l.Name}.ogg").ToList()),
            (nameof(MengenalQuvela.audioList), ArabicLetters.Select(_ => (object?)F()).ToList())))));
        return new GeneratedScene("belajar quvela 1", "belajar-quvela-1.json", objects);
    }

    /// <summary>The paging buttons on both sides of the page; the book shows and hides them by their scale.</summary>
    private static IEnumerable<Obj> PagingButtons(float y) =>
    [
        new Obj("buttonPrev") { Sprite = "sprites/ui/buttonPrev.png", SortingOrder = 10, Collider = true }.At(-6.3f, y).Scaled(0.496836f, 0.496836f, 0),
        new Obj("buttonNext") { Sprite = "sprites/ui/buttonNext.png", SortingOrder = 10, Collider = true }.At(6.3f, y).Scaled(0.496836f, 0.496836f, 0),
    ];

    /// <summary>
    /// These paths repeat the two sprites of PagingButtons, here with next first; renaming a
    /// picture means changing it in both places.
    /// </summary>
    private static List<object?> PagingRecords() =>
    [
        F((nameof(ButtonNextPrev.Buttons.sprite), "sprites/ui/buttonNext.png")),
        F((nameof(ButtonNextPrev.Buttons.sprite), "sprites/ui/buttonPrev.png")),
    ];

    /// <summary>
    /// Field values are lists of object, and a list of strings cannot be passed as one, so each
    /// item is cast into a new list.
    /// </summary>
    private static List<object?> Strings(IEnumerable<string> items) => items.Select(s => (object?)s).ToList();

    /// <summary>
    /// A book with one page object for each letter, all placed in the same spot. ButtonNextPrev
    /// turns the pages, and the letter board's component speaks the letter on them.
    /// </summary>
    private static GeneratedScene QuvelaBook()
    {
        var objects = Frame("bg_book");
        objects.Add(ModeButton("button_quvela_mode_2"));
        objects.AddRange(PagingButtons(-0.1f));
        // Pages count from 1: index 0 becomes huruf_1 and the last page number equals maximumPage
        // below. The prefix must match gameobjectNamePrefix.
        for (var i = 0; i < ArabicLetters.Length; i++)
        {
            var l = ArabicLetters[i];
            // The page holds the large letter, named like its clip so that the letter board speaks it.
            objects.Add(new Obj($"huruf_{i + 1}").Add(Tile(l.Name, $"sprites/arabic_letters_big/{l.Name}_big.png", (0, -0.1f), 0.85f)));
        }

        // One list object goes into both language fields below, so changing it in place would
        // change both.
        var titles = Strings(ArabicLetters.Select(l => l.Latin));
        // There are no jump modes and no subtitle here, so modes and the Latin titles are empty
        // lists; the font fields for the subtitle are filled in all the same.
        objects.Add(new Obj("ButtonNextPrev") { Clip = Click }.With(new Comp(nameof(ButtonNextPrev), F(
            (nameof(ButtonNextPrev.button), PagingRecords()),
            (nameof(ButtonNextPrev.modes), new List<object?>()),
            (nameof(ButtonNextPrev.mainCamera), "Main Camera"),
            (nameof(ButtonNextPrev.maximumPage), ArabicLetters.Length),
            (nameof(ButtonNextPrev.gameobjectNamePrefix), "huruf_"),
            (nameof(ButtonNextPrev.useStringPagination), true),
            // The letters' Latin names, the same in both languages (this scene keeps them in English too).
            (nameof(ButtonNextPrev.stringTitleIndo), titles),
            (nameof(ButtonNextPrev.stringTitleEnglish), titles),
            (nameof(ButtonNextPrev.stringTitleLatin), new List<object?>()),
            (nameof(ButtonNextPrev.fontSize), 72),
            (nameof(ButtonNextPrev.fontXposition), TitleX),
            (nameof(ButtonNextPrev.fontYposition), TitleY),
            (nameof(ButtonNextPrev.fontLatinSize), 36),
            (nameof(ButtonNextPrev.fontXLatinposition), TitleX),
            (nameof(ButtonNextPrev.fontYLatinposition), SubtitleY),
            (nameof(ButtonNextPrev.useSubTitle), false)))));
        // The same component and clips as on the letter board, which works because the large
        // letters carry the same object names as the small tiles.
        objects.Add(new Obj("MengenalQuvela") { Clip = Silence }.With(new Comp(nameof(MengenalQuvela), F(
            (nameof(MengenalQuvela.mainCamera), "Main Camera"),
            (nameof(MengenalQuvela.audioClipDefault), Silence),
            (nameof(MengenalQuvela.audioIndo), ArabicLetters.Select(l => (object?)$"audio/arabic_letters/{l.Name}.ogg").ToList()),
            (nameof(MengenalQuvela.audioList), ArabicLetters.Select(_ => (object?)F()).ToList())))));
        return new GeneratedScene("belajar quvela 2", "belajar-quvela-2.json", objects);
    }

    /// <summary>Ten number tiles from <paramref name="first"/>; the board names its entries 1, 2, ... so it holds every clip up to the last.</summary>
    private static GeneratedScene Numbers(string name, string file, int first, string mode)
    {
        var objects = Frame("bg_learn");
        objects.Add(ModeButton(mode));
        // Two rows of five: x runs from -5 to 5 and the rows lie at 1.2 and -1.3.
        var at = Grid(10, 5, 2.5f, 2.5f, -0.05f).ToList();
        for (var i = 0; i < 10; i++)
        {
            var n = first + i;
            // The object's name is the bare number, such as "11", and not a name with a prefix as
            // on the alphabet board.
            objects.Add(Tile(Num(n), $"sprites/numbers/{n}.png", at[i], 1.2f));
        }

        // For the second board first is 11 and last is 20, so the lists hold 20 clips for 10
        // tiles, and the clip of number 11 sits at index 10. Starting the lists at 11 would shift
        // every entry by ten.
        var last = first + 9;
        objects.Add(new Obj("MengenalAngka") { Clip = Silence }.With(new Comp(nameof(MengenalAngka), F(
            (nameof(MengenalAngka.mainCamera), "Main Camera"),
            (nameof(MengenalAngka.audioClipDefault), Silence),
            (nameof(MengenalAngka.audioIndo), Enumerable.Range(1, last).Select(n => (object?)$"audio/numbers/id_{n}.ogg").ToList()),
            (nameof(MengenalAngka.audioEnglish), Enumerable.Range(1, last).Select(n => (object?)$"audio/numbers/en_{n}.ogg").ToList()),
            (nameof(MengenalAngka.audioList), Enumerable.Range(1, last).Select(_ => (object?)F()).ToList())))));
        return new GeneratedScene(name, file, objects);
    }

    /// <summary>
    /// The 26 letters in rows of seven, read from left to right, with v to z centred in the last
    /// row. The string sets the order of both the tiles and the clips, and the "letter_" in the
    /// tile names has to equal the front_prefix given to the component.
    /// </summary>
    private static GeneratedScene Alphabet()
    {
        const string abc = "abcdefghijklmnopqrstuvwxyz";
        var objects = Frame("bg_learn");
        var at = Grid(abc.Length, 7, BoardStepX, BoardStepY, -0.1f).ToList();
        for (var i = 0; i < abc.Length; i++)
        {
            objects.Add(Tile($"letter_{abc[i]}", $"sprites/letters/letter_{abc[i]}.png", at[i], BoardTile));
        }

        // The board does not read the language: the tiles show only the letter, the voice says its Indonesian name.
        objects.Add(new Obj("ButtonAlphabet") { Clip = Silence }.With(new Comp(nameof(ButtonAlphabet), F(
            (nameof(ButtonAlphabet.mainCamera), "Main Camera"),
            (nameof(ButtonAlphabet.audioClipDefault), Silence),
            (nameof(ButtonAlphabet.audioList), abc.Select(ch => (object?)F((nameof(ButtonAlphabet.AudioList.name), ""), (nameof(ButtonAlphabet.AudioList.audioName), $"audio/alphabet/id_letter_{ch}.ogg"))).ToList()),
            (nameof(ButtonAlphabet.front_prefix), "letter_"),
            (nameof(ButtonAlphabet.back_prefix), "")))));
        return new GeneratedScene("belajar alfabet", "belajar-alfabet.json", objects);
    }

    private static GeneratedScene ArabicWordsBook()
    {
        var objects = Frame("bg_book");
        objects.AddRange(PagingButtons(0));
        // Added to the scene itself and not to a page, so one button serves all the words.
        objects.Add(new Obj("buttonSoundPlay") { Sprite = "sprites/ui/buttonSoundPlay.png", SortingOrder = 10, Collider = true }.At(3.2f, 0).Scaled(0.8f, 0.8f));
        // Jump buttons down the left side: number tiles for the first page, a few in between and the last.
        int[] jumps = [1, 5, 10, ArabicWords.Length];
        // Runs down from 2.4 in steps of 1.2 to -1.2. The last jump is the number of words, so a
        // number picture for that count must exist, which matters when words are added.
        for (var i = 0; i < jumps.Length; i++)
        {
            objects.Add(Tile(Num(jumps[i]), $"sprites/numbers/{jumps[i]}.png", (-8.1f, 2.4f - (i * 1.2f)), 0.5f));
        }

        // Page i + 1 holds word i. Titles, subtitles and clips below are taken from the table in
        // the same order, so the page number leads to all of them.
        for (var i = 0; i < ArabicWords.Length; i++)
        {
            var w = ArabicWords[i];
            // Only the play button speaks; the picture itself takes no touch.
            objects.Add(new Obj($"halaman_{i + 1}").Add(
                new Obj($"kata_{w.Name}") { Sprite = $"sprites/arabic_words/kata_{w.Name}.png", SortingOrder = 1 }.At(0, 0).Scaled(0.75f, 0.75f)));
        }

        // Each jump pairs the path of a number picture with its page, and the path must equal that
        // of the tile made above. Unlike the letter book, this one shows the Latin spelling as a
        // subtitle.
        objects.Add(new Obj("ButtonNextPrev") { Clip = Click }.With(new Comp(nameof(ButtonNextPrev), F(
            (nameof(ButtonNextPrev.button), PagingRecords()),
            (nameof(ButtonNextPrev.modes), jumps.Select(p => (object?)F((nameof(ButtonNextPrev.Modes.mode), $"sprites/numbers/{p}.png"), (nameof(ButtonNextPrev.Modes.page), p))).ToList()),
            (nameof(ButtonNextPrev.mainCamera), "Main Camera"),
            (nameof(ButtonNextPrev.maximumPage), ArabicWords.Length),
            (nameof(ButtonNextPrev.gameobjectNamePrefix), "halaman_"),
            (nameof(ButtonNextPrev.useStringPagination), true),
            (nameof(ButtonNextPrev.stringTitleIndo), Strings(ArabicWords.Select(w => w.Indonesian))),
            (nameof(ButtonNextPrev.stringTitleEnglish), Strings(ArabicWords.Select(w => w.English))),
            (nameof(ButtonNextPrev.stringTitleLatin), Strings(ArabicWords.Select(w => w.Latin))),
            (nameof(ButtonNextPrev.fontSize), 72),
            (nameof(ButtonNextPrev.fontXposition), TitleX),
            (nameof(ButtonNextPrev.fontYposition), TitleY),
            (nameof(ButtonNextPrev.fontLatinSize), 44),
            (nameof(ButtonNextPrev.fontXLatinposition), TitleX),
            (nameof(ButtonNextPrev.fontYLatinposition), SubtitleY),
            (nameof(ButtonNextPrev.useSubTitle), true)))));
        // One clip for each page in page order; reordering this list alone would make the button
        // speak another page's word.
        objects.Add(new Obj("SoundBahasaArab") { Clip = Silence }.With(new Comp(nameof(SoundBahasaArab), F(
            (nameof(SoundBahasaArab.audioList), ArabicWords.Select(w => (object?)$"audio/arabic_words/ar_{w.Name}.ogg").ToList()),
            (nameof(SoundBahasaArab.audioClipDefault), Silence),
            (nameof(SoundBahasaArab.mainCamera), "Main Camera")))));
        return new GeneratedScene("belajar bahasa arab", "belajar-bahasa-arab.json", objects);
    }

    /// <summary>
    /// Lays the family out in two rows by hand and not with Grid, since the upper row takes the odd
    /// member and each place needs three objects.
    /// </summary>
    private static GeneratedScene FamilyBoard()
    {
        var objects = Frame("bg_learn");
        // Four members above, three below; each with its highlight behind and its name plate under it.
        var top = Family.Length - (Family.Length / 2);
        for (var i = 0; i < Family.Length; i++)
        {
            var m = Family[i];
            var row = i < top ? 0 : 1;
            // Seven members split into 4 and 3: the upper row stands at x = -4.5, -1.5, 1.5 and
            // 4.5, the lower one at -3, 0 and 3.
            var inRow = row == 0 ? top : Family.Length - top;
            var col = row == 0 ? i : i - top;
            var x = (col - ((inRow - 1) / 2f)) * 3f;
            var y = row == 0 ? 1.75f : -1.75f;
            // The highlight is numbered by its place in the table, while the portrait and plate go
            // by the member's name; reordering Family therefore gives members other highlight
            // pictures.
            objects.Add(new Obj($"keluarga_{i + 1}") { Sprite = $"sprites/family/keluarga_{i + 1}.png", SortingOrder = 0 }.At(x, y, 1));
            // Only the portrait has a collider, so neither the highlight nor the plate takes a
            // touch. Its name is the one listed for the member in anggotaKeluarga below.
            objects.Add(new Obj(m.Name) { Sprite = $"sprites/family/{m.Name}.png", SortingOrder = 1, Collider = true }.At(x, y));
            // The plate hangs 1.4 units below the portrait's centre, at 0.35 and -3.15, and is
            // sorted above it so that an overlap does not hide the name.
            objects.Add(new Obj($"label_{m.Name}") { Sprite = $"sprites/family_names/label_{m.Name}.png", SortingOrder = 2 }.At(x, y - 1.4f));
        }

        // Each clip says the Indonesian word and then the English one: the board does not read the language.
        objects.Add(new Obj("PilihKeluarga") { Clip = Silence }.With(new Comp(nameof(PilihKeluarga), F(
            (nameof(PilihKeluarga.anggotaKeluarga), Family.Select(m => (object?)F((nameof(PilihKeluarga.Anggota.name), m.Name), (nameof(PilihKeluarga.Anggota.audioName), $"audio/family/nama_{m.Name}.ogg"))).ToList()),
            (nameof(PilihKeluarga.mainCamera), "Main Camera")))));
        return new GeneratedScene("mengenal keluarga", "mengenal-keluarga.json", objects);
    }
}
