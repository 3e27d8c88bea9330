using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The subtraction animation: the fruits of the row "buah" pop up and are counted on
/// "counter_angka_1"; after the minus word the last <see cref="pengurangan"/> fruits slide away
/// to the right and are counted on "counter_angka_2"; after the equals word the fruits left
/// slide to the answer place and are counted on "counter_jawaban". Targets depend on the
/// fruits' scale class (their x scale written with two decimals). A run starts at the first
/// frame tick after the object becomes active.
/// </summary>
public sealed class Pengurangan : ArithmeticRun
{
    /// <summary>The phase being animated.</summary>
    public enum State
    {
        hitung_awal = 0,
        pengurangan = 1,
        hitung_hasil = 2,
    }

    /// <summary>One fruit of the row.</summary>
    public sealed class Fruit
    {
        /// <summary>Name of the fruit's object; set at the first run to its place in the row in decimal.</summary>
        public string spriteName = string.Empty;

        /// <summary>The fruit's object, the child of "buah" of that name.</summary>
        public SceneObject? sprites;

        /// <summary>The fruit's full local scale.</summary>
        public Vector3 originalScale;

        /// <summary>Where every run starts it.</summary>
        public Vector3 originalPosition;

        /// <summary>Start second of its window in the first phase.</summary>
        public float timeHitungAwal;

        /// <summary>Start second of its window when it is taken away.</summary>
        public float timeProsesPengurangan;

        /// <summary>Start second of its window when it moves to the answer.</summary>
        public float timeProsesHitungHasil;

        /// <summary>Target x when it is taken away.</summary>
        public float penguranganPosition;

        /// <summary>Target x at the answer place.</summary>
        public float hasilPosition;

        /// <summary>Its x as last read.</summary>
        public float currentPosition;
    }

    /// <summary>
    /// The moves of a scale class (the x scale written with two decimals): how far a taken fruit
    /// moves (none: it goes to x = 0 itself) and how far a remaining one moves to the answer
    /// place. Any other class keeps the targets the fruit already has.
    /// </summary>
    public static (float? TakeAway, float Result)? Targets(string scaleClass) => scaleClass switch
    {
        "0.84" => (null, 11.54f),
        "0.69" => (5.73f, 11.56f),
        "0.55" => (5.57f, 11.3f),
        _ => null,
    };

    /// <summary>The parent of the fruits, "buah".</summary>
    public SceneObject? gameobjectFruit;

    /// <summary>Not read by the game.</summary>
    public SceneObject? gameobjectAngka2;

    /// <summary>Not read by the game.</summary>
    public SceneObject? gameobjectJawaban;

    /// <summary>The fruits grown in the first phase.</summary>
    public Fruit[] currentGameobjectFruit = [];

    /// <summary>English number words.</summary>
    public AudioClip[] audioNumberListEnglish = [];

    /// <summary>The row.</summary>
    public Fruit[] fruit = [];

    /// <summary>How many fruits are taken away: the last ones of the row.</summary>
    public int pengurangan;

    /// <summary>Set on creation to the number of fruits left; not read by the game.</summary>
    public int hasil;

    /// <summary>The phase being animated.</summary>
    public State currentState = State.hitung_awal;

    /// <summary>The minus word; the English one once English applies.</summary>
    public AudioClip? audioClipSubstract;

    /// <summary>The English minus word.</summary>
    public AudioClip? audioClipSubstractEnglish;

    /// <summary>Start seconds of the current run.</summary>
    internal int time_hitung_awal_start, substract_start, time_pengurangan_start, equals_start, time_hitung_jawaban_start;

    /// <summary>How many fruits are taken, kept within the row: a count outside 0 to N would index past it.</summary>
    private int taken => Math.Clamp(pengurangan, 0, fruit.Length);

    protected override void Awake()
    {
        base.Awake();
        hasil = fruit.Length - pengurangan;
    }

    private protected override void useEnglish()
    {
        audioNumberList = audioNumberListEnglish;
        audioClipSubstract = audioClipSubstractEnglish;
    }

    protected override void Update()
    {
        if (!startOrGoOn())
        {
            return;
        }

        var s = GameClock.WholeSecond(Game);
        var scene = Game.Scene!;
        if (s == time_hitung_awal_start)
        {
            currentState = State.hitung_awal;
            currentGameobjectFruit = fruit;
            gameobjectCounter = scene.Find("counter_angka_1");
        }
        else if (s == time_pengurangan_start)
        {
            currentState = State.pengurangan;
            gameobjectCounter = scene.Find("counter_angka_2");
        }
        else if (s == time_hitung_jawaban_start)
        {
            gameobjectCounter = scene.Find("counter_jawaban");
            currentState = State.hitung_hasil;
        }
        else if (s == substract_start && !plus_sound_completed)
        {
            speak(audioClipSubstract);
            plus_sound_completed = true;
        }
        else if (s == equals_start && !equals_sound_completed)
        {
            speak(audioClipEquals);
            equals_sound_completed = true;

            // Nothing left to count: the run ends with the equals word.
            if (fruit.Length - taken == 0)
            {
                finished(Runs.Subtraction, fruit.Length, taken, 0);
            }
        }

        var n = fruit.Length;
        switch (currentState)
        {
            case State.hitung_awal:
                grow(s);
                break;
            case State.pengurangan:
                var number = 1;
                for (var k = n - 1; k >= n - taken; k--, number++)
                {
                    var f = fruit[k];
                    if (GameClock.InWindow(f.timeProsesPengurangan, s) && slide(scene, f, f.penguranganPosition))
                    {
                        count(number, number - 1);
                    }
                }

                break;
            case State.hitung_hasil:
                for (var k = 0; k < n - taken; k++)
                {
                    var f = fruit[k];
                    if (GameClock.InWindow(f.timeProsesHitungHasil, s) && slide(scene, f, f.hasilPosition))
                    {
                        count(k + 1, k);
                        if (k == n - taken - 1)
                        {
                            finished(Runs.Subtraction, n, taken, n - taken);
                        }
                    }
                }

                break;
        }
    }

    private void grow(int s)
    {
        var group = currentGameobjectFruit;
        for (var k = 0; k < group.Length; k++)
        {
            var f = group[k];
            if (f.sprites is not { } o || !GameClock.InWindow(f.timeHitungAwal, s))
            {
                continue;
            }

            var scale = o.LocalScale;
            if (scale.X < f.originalScale.X && scale.Y < f.originalScale.Y)
            {
                o.LocalScale = scale + GameClock.GrowthStep;
            }

            if (GameClock.IsSecondGrowthFrame(o.LocalScale.X))
            {
                count(k + 1, k);
            }
        }
    }

    /// <summary>Moves a fruit towards its target at 15 units a second; true when its x before the step lies in the count band.</summary>
    private bool slide(Scene scene, Fruit f, float target)
    {
        var o = scene.Find(f.spriteName);
        if (o is null)
        {
            return false;
        }

        f.currentPosition = o.Position.X;
        if (f.currentPosition <= target)
        {
            o.Translate(new Vector3(15f * Game.Time.DeltaTime, 0f, 0f));
        }

        return (int)f.currentPosition == (int)(target - 2f);
    }

    private void count(int number, int word)
    {
        actionCounter("counting", number);
        if (word < audioNumberList.Length)
        {
            speak(audioNumberList[word]);
        }
    }

    /// <summary>The first run's lookups: the row, its fruits, their full scales and start places.</summary>
    public override void initiateGameobject()
    {
        gameobjectFruit = Game.Scene!.Find("buah");
        actionCounter("reset", 0);
        currentGameobjectFruit = fruit;
        for (var k = 0; k < fruit.Length; k++)
        {
            var f = fruit[k];
            f.spriteName = GameClock.Name(k + 1);
            f.sprites = gameobjectFruit?.FindChild(f.spriteName);
            if (f.sprites is { } o)
            {
                f.originalScale = o.LocalScale;
                f.originalPosition = o.Position;
                f.currentPosition = f.originalPosition.X;
            }
        }
    }

    /// <summary>Hands out the start seconds and targets of a run; every fruit shrinks and goes back to its start.</summary>
    public override void initiateFruitTimePosition()
    {
        var n = fruit.Length;
        tempTime = GameClock.WholeSecond(Game) + 2;
        time_hitung_awal_start = tempTime;
        for (var k = 0; k < n; k++)
        {
            var f = fruit[k];
            f.timeHitungAwal = tempTime;
            if (f.sprites is { } o)
            {
                o.LocalScale = new Vector3(0f, 0f, GameClock.ShrunkZ);
                o.Position = f.originalPosition;
            }

            tempTime += GameClock.Step(k, n);
        }

        substract_start = tempTime;
        time_pengurangan_start = tempTime + 1;
        tempTime += 1;
        for (var k = n - 1; k >= n - taken; k--)
        {
            var f = fruit[k];
            f.timeProsesPengurangan = tempTime;
            if (f.sprites is { } o)
            {
                o.Position = f.originalPosition;
            }

            var scaleClass = scaleClassOf(k);
            if (Targets(scaleClass) is { } moves)
            {
                f.penguranganPosition = moves.TakeAway is { } d ? f.originalPosition.X + d : 0f;
            }

            Game.Log(_scaleLines[k]!);
            tempTime += 2;
        }

        equals_start = tempTime;
        time_hitung_jawaban_start = tempTime + 1;
        tempTime += 1;
        for (var k = 0; k < n - taken; k++)
        {
            var f = fruit[k];
            f.timeProsesHitungHasil = tempTime;
            if (Targets(scaleClassOf(k)) is { } moves)
            {
                f.hasilPosition = f.originalPosition.X + moves.Result;
            }

            tempTime += 2;
        }
    }

    // The scale class of each fruit and its log line, written again only when the fruit's full scale changes.
    private float[] _scaleOf = [];
    private string?[] _scaleClasses = [];
    private string?[] _scaleLines = [];

    /// <summary>The "F2" scale class of fruit <paramref name="k"/>'s full scale, and its "scale buah ke-" line made ready.</summary>
    private string scaleClassOf(int k)
    {
        if (_scaleClasses.Length != fruit.Length)
        {
            _scaleOf = new float[fruit.Length];
            _scaleClasses = new string?[fruit.Length];
            _scaleLines = new string?[fruit.Length];
        }

        var x = fruit[k].originalScale.X;
        if (_scaleClasses[k] is not { } scaleClass || BitConverter.SingleToInt32Bits(_scaleOf[k]) != BitConverter.SingleToInt32Bits(x))
        {
            scaleClass = GameClock.F2(x);
            _scaleOf[k] = x;
            _scaleClasses[k] = scaleClass;
            _scaleLines[k] = "scale buah ke-" + GameClock.Name(k) + " : " + scaleClass;
        }

        return scaleClass;
    }

    private protected override int checkGroups(ContentNeeds needs)
    {
        var n = fruit.Length;
        needs.Need(n > 0, "fruit", "no fruits in the row");
        needs.Need(pengurangan >= 0 && pengurangan <= n, "pengurangan", $"takes {pengurangan} fruits away from a row of {n}; it must lie between 0 and {n}");
        if (GameClock.NeedNear(needs, "gameobjectFruit", "buah") is { } row)
        {
            for (var k = 0; k < n; k++)
            {
                var name = GameClock.Name(k + 1);
                if (!needs.Need(row.FindChild(name) is not null, $"fruit[{k}]", $"\"buah\" has no child \"{name}\""))
                {
                    continue;
                }

                // The moving phases look the fruit up by name across the scene: nothing else on
                // show may carry its name (other pages' rows are hidden while this one shows).
                var other = needs.Scene.ActiveObjects().FirstOrDefault(o => o.Name == name && o.Parent?.Name != "buah");
                needs.Need(other is null, $"fruit[{k}]", $"another active object is named \"{name}\": the moving fruit could be confused with it");
            }
        }

        GameClock.NeedNumberWords(needs, "audioNumberListEnglish", audioNumberListEnglish, n);
        needs.NeedClip("audioClipSubstract", audioClipSubstract);
        needs.NeedClip("audioClipSubstractEnglish", audioClipSubstractEnglish);
        return n;
    }
}
