using System.Globalization;
using Sorenda.App;

namespace Sorenda.ContentBuilder.Scenes;

/// <summary>
/// The counting and arithmetic scenes: "berhitung", the picture books "penjumlahan", "game
/// penjumlahan" and "pengurangan" (one sum or difference a page) and "hitung binatang" (one kind
/// of animal a page). Each has the back button to the game menu, the banner (through the
/// navigation component) and drifting clouds over the meadow. Positions are world units of the
/// 16:9 view, x from -8.9 to 8.9 and y from -5 to 5; the banner covers the bottom edge.
/// </summary>
internal static class GameScenes
{
    /// <summary>Sums of the addition book: first group, second group (answers up to 10).</summary>
    public static readonly (int A, int B)[] Sums = [(1, 1), (2, 1), (2, 3), (3, 4), (4, 5), (5, 5)];

    /// <summary>Sums of the addition game's book.</summary>
    public static readonly (int A, int B)[] GameSums = [(1, 2), (3, 1), (2, 2), (4, 3), (3, 5), (5, 4)];

    /// <summary>
    /// Differences: the row, the fruits taken away, the fruits' x scale (its two-decimal text is
    /// the scale class that sets the targets), the first fruit's x and the spacing of the row.
    /// </summary>
    public static readonly (int N, int Taken, float Scale, float FirstX, float Spacing)[] Differences =
    [
        (5, 2, 0.69f, -8f, 1f),
        (4, 1, 0.84f, -7.6f, 1.3f),
        (5, 2, 0.55f, -7.8f, 0.9f),
        (4, 2, 0.69f, -7.5f, 1f),
    ];

    /// <summary>The animal of each page of "hitung binatang" and how many of it stand about.</summary>
    public static readonly (string Animal, int Count)[] AnimalPages = [("kucing", 5), ("ayam", 7), ("ikan", 9)];

    /// <summary>The counting game's row: its fruit and how many.</summary>
    public const string CountingFruit = "apel";

    public const int CountingObjects = 5;

    private const float FruitScale = 0.42f;
    private const int SubtractionPixelsPerUnit = 240;
    private const float GroupSpacing = 0.8f;
    private static readonly float[] BookButtonScale = [0.496836f, 0.496836f, 0f];

    public static IEnumerable<GeneratedScene> All()
    {
        yield return Counting();
        yield return AdditionBook("penjumlahan", "penjumlahan.json", nameof(Penjumlahan), Sums, animatesAnswer: true);
        yield return AdditionBook("game penjumlahan", "game-penjumlahan.json", nameof(GamePenjumlahan), GameSums, animatesAnswer: false);
        yield return SubtractionBook();
        yield return AnimalBook();
    }

    // ---- the counting game ----------------------------------------------------------------

    private static GeneratedScene Counting()
    {
        var objects = Common();
        for (var i = 0; i < CountingObjects; i++)
        {
            // Left of x = -0.1, so that each slides to its mirror place on the right.
            // 0.8 units wide, 1.1 apart: a gap that takes a frame's overshoot past the end x.
            objects.Add(Sprite(Name(i + 1), $"sprites/fruits/{CountingFruit}.png", -7.6f + (1.1f * i), 0f, 0.5f, 2));
        }

        objects.Add(Sprite("counter", "sprites/counters/counter_0.png", 0f, 2.4f, 1.2f, 3));
        var play = Sprite("button_play", "sprites/ui/button_play.png", 0f, -2.5f, 0.8f, 5);
        play.Collider = true;
        objects.Add(play);
        objects.Add(new Obj("Berhitung") { Clip = "audio/narration/narasi_berhitung.ogg" }.With(new Comp(nameof(Berhitung), new Dictionary<string, object?>
        {
            [nameof(Berhitung.benda)] = Enumerable.Range(0, CountingObjects).Select(_ => new Dictionary<string, object?>()).ToList(),
            [nameof(Berhitung.audioNumberList)] = NumberWords("id", CountingObjects),
            [nameof(Berhitung.audioNumberListEnglish)] = NumberWords("en", CountingObjects),
            [nameof(Berhitung.spritesCounter)] = Counters(CountingObjects),
            [nameof(Berhitung.buttonPlay)] = "sprites/ui/button_play.png",
            [nameof(Berhitung.audioClipDefault)] = "audio/sfx/silence.ogg",
        })));
        return new GeneratedScene("berhitung", "berhitung.json", objects);
    }

    // ---- addition books -------------------------------------------------------------------

    private static GeneratedScene AdditionBook(string name, string file, string component, (int A, int B)[] sums, bool animatesAnswer)
    {
        var objects = Common();
        for (var p = 0; p < sums.Length; p++)
        {
            var (a, b) = sums[p];
            var fruit = $"sprites/fruits/{Fruits[p % Fruits.Length]}.png";
            var page = new Obj(PageName(p + 1));
            page.Add(
                Group("angka_1", fruit, a, -6f, 0.7f),
                Sprite("tanda_tambah", "sprites/signs/tanda_tambah.png", -3.75f, 0.7f, 0.6f, 1),
                Group("angka_2", fruit, b, -1.5f, 0.7f),
                Sprite("tanda_sama_dengan", "sprites/signs/tanda_sama_dengan.png", 0.95f, 0.7f, 0.6f, 1),
                // The game leaves the answer group as placed here; the animation shrinks it at every run.
                Group("jawaban", fruit, a + b, 4.6f, 0.7f),
                Sprite("counter_angka_1", "sprites/counters/counter_0.png", -6f, -1.6f, 1f, 3),
                Sprite("counter_angka_2", "sprites/counters/counter_0.png", -1.5f, -1.6f, 1f, 3),
                Sprite("counter_jawaban", animatesAnswer ? "sprites/counters/counter_0.png" : "sprites/counters/counter_tanya.png", 4.6f, -1.6f, 1f, 3),
                new Obj(component) { Clip = "audio/sfx/silence.ogg" }.With(new Comp(component, new Dictionary<string, object?>
                {
                    [nameof(PenjumlahanBase.spritesCounter)] = Counters(animatesAnswer ? a + b : Math.Max(a, b)),
                    [nameof(PenjumlahanBase.audioNumberList)] = NumberWords("id", a + b),
                    [nameof(PenjumlahanBase.audioNumberEnglish)] = NumberWords("en", a + b),
                    [nameof(PenjumlahanBase.fruit_1)] = Records(a),
                    [nameof(PenjumlahanBase.fruit_2)] = Records(b),
                    [nameof(PenjumlahanBase.fruit_jawaban)] = Records(a + b),
                    [nameof(PenjumlahanBase.audioClipPlus)] = "audio/words/id_plus.ogg",
                    [nameof(PenjumlahanBase.audioClipPlusEnglish)] = "audio/words/en_plus.ogg",
                    [nameof(PenjumlahanBase.audioClipEquals)] = "audio/words/id_equals.ogg",
                    [nameof(PenjumlahanBase.audioClipEqualsEnglish)] = "audio/words/en_equals.ogg",
                    [nameof(PenjumlahanBase.audioClipDefault)] = "audio/sfx/silence.ogg",
                })));
            objects.Add(page);
        }

        AddBook(objects, sums.Length);
        return new GeneratedScene(name, file, objects);
    }

    /// <summary>A group of <paramref name="n"/> fruits named 1..n, at their full size, in up to two rows centred on (x, y).</summary>
    private static Obj Group(string name, string fruit, int n, float x, float y)
    {
        var group = new Obj(name).At(x, y);
        var cols = n <= 3 ? n : (n + 1) / 2;
        var rows = (n + cols - 1) / Math.Max(1, cols);
        for (var k = 0; k < n; k++)
        {
            var col = k % cols;
            var row = k / cols;
            var inRow = row == rows - 1 ? n - (row * cols) : cols;
            var fx = (col - ((inRow - 1) / 2f)) * GroupSpacing;
            var fy = (((rows - 1) / 2f) - row) * GroupSpacing;
            group.Add(Sprite(Name(k + 1), fruit, fx, fy, FruitScale, 2));
        }

        return group;
    }

    // ---- the subtraction book -------------------------------------------------------------

    private static GeneratedScene SubtractionBook()
    {
        var objects = Common();
        for (var p = 0; p < Differences.Length; p++)
        {
            var (n, taken, scale, firstX, spacing) = Differences[p];
            var fruit = $"sprites/fruits/{Fruits[(p + 2) % Fruits.Length]}.png";
            var xs = Enumerable.Range(0, n).Select(k => firstX + (k * spacing)).ToArray();
            // The scale class fixes the fruits' scale and the targets' distances; a denser picture
            // (240 pixels a unit instead of 160) keeps neighbours 1 unit apart from overlapping.
            var half = 0.8f * scale * (160f / SubtractionPixelsPerUnit);
            var (takeAway, result) = Moves(scale);
            // Where the fruits end: the taken ones (all at 0 for the large class), the others at the answer place.
            var takenX = xs[(n - taken)..].Select(x => takeAway is { } d ? x + d : 0f).ToArray();
            var resultX = xs[..(n - taken)].Select(x => x + result).ToArray();
            var rowRight = xs[^1] + half;
            var takenLeft = takenX.Min() - half;
            var takenRight = takenX.Max() + half;
            var resultLeft = resultX.Length > 0 ? resultX.Min() - half : takenRight + 1.2f;
            const float y = 0.4f;
            var row = new Obj("buah");
            for (var k = 0; k < n; k++)
            {
                row.Add(new Obj(Name(k + 1))
                {
                    Sprite = new Dictionary<string, object?> { ["path"] = fruit, ["pixelsPerUnit"] = SubtractionPixelsPerUnit },
                    SortingOrder = 2,
                }.At(xs[k], y).Scaled(scale, scale));
            }

            var page = new Obj(PageName(p + 1));
            page.Add(
                row,
                Sprite("tanda_kurang", "sprites/signs/tanda_kurang.png", (rowRight + takenLeft) / 2f, y, 0.45f, 1),
                Sprite("tanda_sama_dengan", "sprites/signs/tanda_sama_dengan.png", (takenRight + resultLeft) / 2f, y, 0.45f, 1),
                Sprite("counter_angka_1", "sprites/counters/counter_0.png", (xs[0] + xs[^1]) / 2f, -1.6f, 1f, 3),
                Sprite("counter_angka_2", "sprites/counters/counter_0.png", (takenLeft + takenRight) / 2f, -1.6f, 1f, 3),
                Sprite("counter_jawaban", "sprites/counters/counter_0.png", resultX.Length > 0 ? (resultX.Min() + resultX.Max()) / 2f : resultLeft, -1.6f, 1f, 3),
                new Obj("Pengurangan") { Clip = "audio/sfx/silence.ogg" }.With(new Comp(nameof(Pengurangan), new Dictionary<string, object?>
                {
                    [nameof(Pengurangan.spritesCounter)] = Counters(n),
                    [nameof(Pengurangan.audioNumberList)] = NumberWords("id", n),
                    [nameof(Pengurangan.audioNumberListEnglish)] = NumberWords("en", n),
                    [nameof(Pengurangan.fruit)] = Records(n),
                    [nameof(Pengurangan.pengurangan)] = taken,
                    [nameof(Pengurangan.audioClipSubstract)] = "audio/words/id_minus.ogg",
                    [nameof(Pengurangan.audioClipSubstractEnglish)] = "audio/words/en_minus.ogg",
                    [nameof(Pengurangan.audioClipEquals)] = "audio/words/id_equals.ogg",
                    [nameof(Pengurangan.audioClipEqualsEnglish)] = "audio/words/en_equals.ogg",
                    [nameof(Pengurangan.audioClipDefault)] = "audio/sfx/silence.ogg",
                })));
            objects.Add(page);
        }

        AddBook(objects, Differences.Length);
        return new GeneratedScene("pengurangan", "pengurangan.json", objects);
    }

    /// <summary>The moves of the scale classes: the take-away move (null: to x = 0) and the move to the answer place.</summary>
    public static (float? TakeAway, float Result) Moves(float scale) => scale.ToString("F2", CultureInfo.InvariantCulture) switch
    {
        "0.84" => (null, 11.54f),
        "0.69" => (5.73f, 11.56f),
        "0.55" => (5.57f, 11.3f),
        var c => throw new BuildException($"no moves for the scale class {c}"),
    };

    // ---- animal counting ------------------------------------------------------------------

    /// <summary>Places for the animals: far enough apart that a counted animal (a number tile of 2.1 units) covers no neighbour.</summary>
    public static readonly (float X, float Y)[] AnimalSlots =
    [
        (-5.7f, 2.1f), (1.9f, -0.1f), (5.7f, 2.3f), (-1.9f, -2.3f), (-1.9f, 2.2f), (5.7f, -2.1f),
        (-5.7f, -0.2f), (1.9f, 2.1f), (-5.7f, -2.4f), (5.7f, 0.1f), (1.9f, -2.3f), (-1.9f, 0f),
    ];

    private static GeneratedScene AnimalBook()
    {
        var objects = Common();
        for (var p = 0; p < AnimalPages.Length; p++)
        {
            var (animal, count) = AnimalPages[p];
            var page = new Obj(PageName(p + 1));
            for (var i = 0; i < count; i++)
            {
                var (x, y) = AnimalSlots[i];
                var o = Sprite(animal, $"sprites/animals/{animal}.png", x, y, 1f, 2);
                o.Collider = true;
                page.Add(o);
            }

            page.Add(new Obj("HitungBinatang") { Clip = "audio/sfx/silence.ogg" }.With(new Comp(nameof(HitungBinatang), new Dictionary<string, object?>
            {
                [nameof(HitungBinatang.angka)] = Enumerable.Range(1, 10).Select(n => new Dictionary<string, object?>
                {
                    [nameof(HitungBinatang.Angka.sprite)] = $"sprites/numbers/{n}.png",
                    [nameof(HitungBinatang.Angka.audioIndo)] = $"audio/numbers/id_{n}.ogg",
                    [nameof(HitungBinatang.Angka.audioEnglish)] = $"audio/numbers/en_{n}.ogg",
                }).ToList(),
                [nameof(HitungBinatang.namaHewan)] = animal,
                [nameof(HitungBinatang.audioClipDefault)] = "audio/sfx/silence.ogg",
                [nameof(HitungBinatang.tempSpriteHewan)] = $"sprites/animals/{animal}.png",
            })));
            objects.Add(page);
        }

        AddBook(objects, AnimalPages.Length);
        return new GeneratedScene("hitung binatang", "hitung-binatang.json", objects);
    }

    // ---- shared parts ---------------------------------------------------------------------

    private static readonly string[] Fruits = ["apel", "jeruk", "pisang", "stroberi", "pir", "mangga"];

    public static string PageName(int n) => "halaman_" + Name(n);

    private static string Name(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Camera, meadow, clouds, the back button to the game menu and the navigation component.</summary>
    private static List<Obj> Common() =>
    [
        new Obj("Main Camera")
        {
            Position = [0, 0, -10],
            Camera = new Dictionary<string, object?> { ["orthographicSize"] = 5, ["near"] = 0.3f, ["background"] = "#8FD3FF" },
        }.With(new Comp(nameof(CameraAspectRatio))),
        new Obj("background") { Position = [0, 0, 10], Scale = [1.12f, 1.12f, 1], Sprite = "sprites/backgrounds/bg_game.png", SortingOrder = -100 },
        CloudObject("cloud_1", -9.5f, 4.2f, 0.8f, Cloud.Direction.Right, 0.4f),
        CloudObject("cloud_2", 9.5f, 3.7f, 0.7f, Cloud.Direction.Left, 0.3f),
        new Obj("button_corner_back") { Sprite = "sprites/ui/button_corner_back.png", SortingOrder = 10, Collider = true }
            .With(new Comp(nameof(ButtonCornerTopLeft), new Dictionary<string, object?> { [nameof(ButtonCornerTopLeft.camera)] = "Main Camera" })),
        new Obj("ButtonClick") { Clip = "audio/sfx/click.ogg" }.With(new Comp(nameof(ButtonClick), new Dictionary<string, object?>
        {
            [nameof(ButtonClick.mainCamera)] = "Main Camera",
            [nameof(ButtonClick.previousScene)] = "select game quvela",
        })),
    ];

    private static Obj CloudObject(string name, float x, float y, float scale, Cloud.Direction direction, float speed) =>
        new Obj(name) { Position = [x, y, 5], Scale = [scale, scale, 1], Sprite = $"sprites/clouds/{name}.png", SortingOrder = -50 }
            .With(new Comp(nameof(Cloud), new Dictionary<string, object?>
            {
                [nameof(Cloud.direction)] = direction.ToString(),
                [nameof(Cloud.speed)] = speed,
                [nameof(Cloud.leftMax)] = -10.8f,
                [nameof(Cloud.rightMax)] = 10.8f,
            }));

    /// <summary>The book: "buttonPrev" and "buttonNext" at the bottom corners and the paging component with its click.</summary>
    private static void AddBook(List<Obj> objects, int pages)
    {
        objects.Add(new Obj("buttonPrev") { Position = [-7.7f, -3.3f, 0], Scale = BookButtonScale, Sprite = "sprites/ui/buttonPrev.png", SortingOrder = 10, Collider = true });
        objects.Add(new Obj("buttonNext") { Position = [7.7f, -3.3f, 0], Scale = BookButtonScale, Sprite = "sprites/ui/buttonNext.png", SortingOrder = 10, Collider = true });
        objects.Add(new Obj("ButtonNextPrev") { Clip = "audio/sfx/click.ogg" }.With(new Comp(nameof(ButtonNextPrev), new Dictionary<string, object?>
        {
            [nameof(ButtonNextPrev.button)] = new List<object?>
            {
                new Dictionary<string, object?> { [nameof(ButtonNextPrev.Buttons.sprite)] = "sprites/ui/buttonNext.png" },
                new Dictionary<string, object?> { [nameof(ButtonNextPrev.Buttons.sprite)] = "sprites/ui/buttonPrev.png" },
            },
            [nameof(ButtonNextPrev.mainCamera)] = "Main Camera",
            [nameof(ButtonNextPrev.maximumPage)] = pages,
            [nameof(ButtonNextPrev.gameobjectNamePrefix)] = "halaman_",
        })));
    }

    private static Obj Sprite(string name, string sprite, float x, float y, float scale, int order) =>
        new Obj(name) { Sprite = sprite, SortingOrder = order }.At(x, y).Scaled(scale, scale);

    private static List<object?> NumberWords(string language, int count) =>
        Enumerable.Range(1, count).Select(n => (object?)$"audio/numbers/{language}_{n}.ogg").ToList();

    private static List<object?> Counters(int largest) =>
        Enumerable.Range(0, largest + 1).Select(n => (object?)$"sprites/counters/counter_{n}.png").ToList();

    private static List<object?> Records(int count) =>
        Enumerable.Range(0, count).Select(_ => (object?)new Dictionary<string, object?>()).ToList();
}
