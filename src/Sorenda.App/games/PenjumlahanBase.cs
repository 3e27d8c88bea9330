using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The addition animation behind <see cref="Penjumlahan"/> and <see cref="GamePenjumlahan"/>: at
/// the first frame tick after its object becomes active a run is set up; the fruits of the
/// groups "angka_1", "angka_2" (and, for <see cref="Penjumlahan"/>, "jawaban") pop up one by one
/// in whole-second windows, each counted on its group's counter on its second growth frame, with
/// the plus word between the first two groups and the equals word before the answer. The two
/// components differ only where <see cref="AnimatesAnswer"/> says.
/// </summary>
public abstract class PenjumlahanBase : ArithmeticRun
{
    /// <summary>One fruit picture of a group.</summary>
    public sealed class Fruit
    {
        /// <summary>Name of the fruit under its group; set at the first run to its number in decimal.</summary>
        public string spriteName = string.Empty;

        /// <summary>The fruit's object, looked up at the first run.</summary>
        public SceneObject? sprites;

        /// <summary>Start second of its move window.</summary>
        public float startMoving;

        /// <summary>The fruit's full local scale.</summary>
        public Vector3 originalScale;
    }

    private static readonly string[] GroupCounters = ["counter_angka_1", "counter_angka_2"];

    /// <summary>The parent of the first group, "angka_1".</summary>
    public SceneObject? gameobjectAngka1;

    /// <summary>The parent of the second group, "angka_2".</summary>
    public SceneObject? gameobjectAngka2;

    /// <summary>The parent of the answer group, "jawaban".</summary>
    public SceneObject? gameobjectJawaban;

    /// <summary>The group being animated.</summary>
    public Fruit[] currentGameobjectFruit = [];

    /// <summary>English number words.</summary>
    public AudioClip[] audioNumberEnglish = [];

    /// <summary>The first group.</summary>
    public Fruit[] fruit_1 = [];

    /// <summary>The second group.</summary>
    public Fruit[] fruit_2 = [];

    /// <summary>The answer group.</summary>
    public Fruit[] fruit_jawaban = [];

    /// <summary>The plus word; the English one once English applies.</summary>
    public AudioClip? audioClipPlus;

    /// <summary>The English plus word.</summary>
    public AudioClip? audioClipPlusEnglish;

    /// <summary>Start seconds of the current run.</summary>
    internal int fruit1_start, plus_start, fruit2_start, equals_start, fruit_jawaban_start;

    /// <summary>
    /// True for the addition animation, false for the addition game: the game neither clears,
    /// shrinks nor counts the answer group (its counter keeps the scene's picture), stops
    /// growing a fruit when x or y reaches the full scale, and opens the answer one second
    /// after the equals word instead of two.
    /// </summary>
    private protected abstract bool AnimatesAnswer { get; }

    private protected override void useEnglish()
    {
        audioNumberList = audioNumberEnglish;
        audioClipPlus = audioClipPlusEnglish;
    }

    protected override void Update()
    {
        if (!startOrGoOn())
        {
            return;
        }

        var s = GameClock.WholeSecond(Game);
        if (s == fruit1_start)
        {
            currentGameobjectFruit = fruit_1;
        }
        else if (s == fruit2_start)
        {
            currentGameobjectFruit = fruit_2;
            gameobjectCounter = Game.Scene!.Find("counter_angka_2");
        }
        else if (s == fruit_jawaban_start)
        {
            currentGameobjectFruit = fruit_jawaban;
            gameobjectCounter = Game.Scene!.Find("counter_jawaban");
        }
        else if (s == plus_start && !plus_sound_completed)
        {
            speak(audioClipPlus);
            plus_sound_completed = true;
        }
        else if (s == equals_start && !equals_sound_completed)
        {
            speak(audioClipEquals);
            equals_sound_completed = true;

            // Without an answer group the run ends with the equals word.
            if (!AnimatesAnswer || fruit_jawaban.Length == 0)
            {
                finishedRun();
            }
        }

        var group = currentGameobjectFruit;
        for (var k = 0; k < group.Length; k++)
        {
            var f = group[k];
            if (f.sprites is not { } o || !GameClock.InWindow(f.startMoving, s))
            {
                continue;
            }

            var scale = o.LocalScale;
            var grows = AnimatesAnswer
                ? scale.X < f.originalScale.X
                : scale.X < f.originalScale.X && scale.Y < f.originalScale.Y;
            if (grows)
            {
                o.LocalScale = scale + GameClock.GrowthStep;
            }

            if (GameClock.IsSecondGrowthFrame(o.LocalScale.X))
            {
                if (k < audioNumberList.Length)
                {
                    speak(audioNumberList[k]);
                }

                actionCounter("counting", k + 1);
                if (AnimatesAnswer && ReferenceEquals(group, fruit_jawaban) && k == group.Length - 1)
                {
                    finishedRun();
                }
            }
        }
    }

    /// <summary>The run's last step: the sum is recorded as shown (without an answer group, as the two groups make it).</summary>
    private void finishedRun() => finished(AnimatesAnswer ? Runs.Addition : Runs.AdditionGame, fruit_1.Length, fruit_2.Length,
        AnimatesAnswer ? fruit_jawaban.Length : fruit_1.Length + fruit_2.Length);

    /// <summary>The first run's lookups: the groups, their fruits and full scales.</summary>
    public override void initiateGameobject()
    {
        var scene = Game.Scene!;
        gameobjectAngka1 = scene.Find("angka_1");
        gameobjectAngka2 = scene.Find("angka_2");
        gameobjectJawaban = scene.Find("jawaban");
        actionCounter("reset", 0);
        currentGameobjectFruit = fruit_1;
        lookUp(fruit_1, gameobjectAngka1);
        lookUp(fruit_2, gameobjectAngka2);
        if (AnimatesAnswer)
        {
            lookUp(fruit_jawaban, gameobjectJawaban);
        }
    }

    /// <summary>Hands out the start seconds of a run and shrinks every fruit to nothing.</summary>
    public override void initiateFruitTimePosition()
    {
        tempTime = GameClock.WholeSecond(Game) + 2;
        fruit1_start = tempTime;
        handOut(fruit_1);
        plus_start = tempTime;
        fruit2_start = tempTime + 1;
        tempTime += 1;
        handOut(fruit_2);
        equals_start = tempTime;
        var gap = AnimatesAnswer ? 2 : 1;
        fruit_jawaban_start = tempTime + gap;
        tempTime += gap;
        if (AnimatesAnswer)
        {
            handOut(fruit_jawaban);
        }
    }

    private protected override string[] clearedCounters => AnimatesAnswer ? AllCounters : GroupCounters;

    private static void lookUp(Fruit[] group, SceneObject? parent)
    {
        for (var k = 0; k < group.Length; k++)
        {
            var f = group[k];
            f.spriteName = GameClock.Name(k + 1);
            f.sprites = parent?.FindChild(f.spriteName);
            if (f.sprites is not null)
            {
                f.originalScale = f.sprites.LocalScale;
            }
        }
    }

    private void handOut(Fruit[] group)
    {
        for (var k = 0; k < group.Length; k++)
        {
            var f = group[k];
            f.startMoving = tempTime;
            if (f.sprites is not null)
            {
                f.sprites.LocalScale = new Vector3(0f, 0f, GameClock.ShrunkZ);
            }

            tempTime += GameClock.Step(k, group.Length);
        }
    }

    private protected override int checkGroups(ContentNeeds needs)
    {
        needGroup(needs, "fruit_1", "angka_1", fruit_1, true);
        needGroup(needs, "fruit_2", "angka_2", fruit_2, true);
        needGroup(needs, "fruit_jawaban", "jawaban", fruit_jawaban, AnimatesAnswer);
        var largest = Math.Max(fruit_1.Length, fruit_2.Length);
        if (AnimatesAnswer)
        {
            largest = Math.Max(largest, fruit_jawaban.Length);
        }

        GameClock.NeedNumberWords(needs, "audioNumberEnglish", audioNumberEnglish, largest);
        needs.NeedClip("audioClipPlus", audioClipPlus);
        needs.NeedClip("audioClipPlusEnglish", audioClipPlusEnglish);
        return largest;
    }

    private static void needGroup(ContentNeeds needs, string field, string parentName, Fruit[] group, bool children)
    {
        var parent = GameClock.NeedNear(needs, field, parentName);
        if (parent is null || !children)
        {
            return;
        }

        for (var k = 0; k < group.Length; k++)
        {
            var name = GameClock.Name(k + 1);
            needs.Need(parent.FindChild(name) is not null, $"{field}[{k}]", $"\"{parentName}\" has no child \"{name}\"");
        }
    }
}
