using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The counting game: a press of the play button plays the narration, then the objects named 1
/// to N slide one after another from the left to their mirror places on the right, each in its
/// own whole-second window; as an object passes the middle the counter display "counter" shows
/// its number and the number is spoken. The first run and the later runs are set up differently
/// (windows 2 or 3 seconds apart, end x −0.2 or −0.3 minus the start x).
/// </summary>
public sealed class Berhitung : Component, IContentNeeds
{
    /// <summary>One object to count.</summary>
    public sealed class Benda
    {
        /// <summary>The object's name; set at the first run to its number in decimal.</summary>
        public string spriteName = string.Empty;

        /// <summary>Where the first run found the object; every later run puts it back here.</summary>
        public Vector3 startPosition;

        /// <summary>End x: the object moves while its x is at most this.</summary>
        public float lastPosition;

        /// <summary>The object's x as last read.</summary>
        public float currentPosition;

        /// <summary>Start second of its move window.</summary>
        public float startMoving;
    }

    /// <summary>
    /// The texts of x, one decimal, at which a passing object is counted: x from 0 up to below
    /// 0.35. An x just below zero writes "-0.0" and is not counted there.
    /// </summary>
    internal static readonly string[] CountBand = ["0.0", "0.1", "0.2", "0.3"];

    /// <summary>The objects to count, in counting order.</summary>
    public Benda[] benda = [];

    /// <summary>Number words, entry k speaking k + 1; the English list once English applies.</summary>
    public AudioClip[] audioNumberList = [];

    /// <summary>English number words.</summary>
    public AudioClip[] audioNumberListEnglish = [];

    /// <summary>Entry 0 the empty counter, entry n the number n.</summary>
    public Sprite[] spritesCounter = [];

    /// <summary>Replaced at the first run by the objects of <see cref="benda"/>.</summary>
    public SceneObject?[] gameobjectBenda = [];

    /// <summary>The counter display's renderer as last looked up.</summary>
    internal SpriteRenderer? spriteRenderer;

    /// <summary>The object moved in the current step.</summary>
    internal SceneObject? temp;

    /// <summary>The counter display "counter".</summary>
    internal SceneObject? gameobjectCounter;

    /// <summary>Not read by the game.</summary>
    internal int[] index = [1, 2, 3];

    /// <summary>Not read by the game.</summary>
    internal float iterasi = 0.01f;

    /// <summary>Running start second while windows are handed out.</summary>
    internal int timeStartTranslation;

    /// <summary>The play button is the object named like this sprite.</summary>
    public Sprite? buttonPlay;

    /// <summary>What the audio source gets back after each number word.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>A run is animating.</summary>
    internal bool animateStart;

    /// <summary>Not read by the game.</summary>
    internal bool animateStillPlaying;

    /// <summary>No run has been set up yet.</summary>
    internal bool firstLaunch = true;

    // "count: N" for each object, made once so that a counting frame writes its line without allocating.
    private string[] _countLines = [];

    // The language the run speaks, for the record of play.
    private string _language = Boards.Indonesian;

    protected override void Awake()
    {
        Game.TargetFrameRate = 60;
        if (LanguageSetting.language != "Indonesia")
        {
            audioNumberList = audioNumberListEnglish;
        }

        gameobjectCounter = Game.Scene?.Find("counter");
        _language = Boards.OfLanguageValue(LanguageSetting.language);
        _countLines = new string[benda.Length];
        for (var i = 0; i < benda.Length; i++)
        {
            _countLines[i] = "count: " + GameClock.Name(i + 1);
        }
    }

    protected override void OnEnable() => gameobjectCounter = Game.Scene?.Find("counter");

    protected override void OnDisable()
    {
        if (firstLaunch)
        {
            return;
        }

        actionCounter("reset", 0);
        resetObjectPositionAndTimeAnimation();
        animateStart = false;
    }

    protected override void Update()
    {
        var hit = Game.HitTestPointer();
        if (hit is not null && buttonPlay is not null && hit.Name == buttonPlay.Name && Game.Input.PointerReleased)
        {
            StartTask(playSoundThenReplay());
        }

        if (!animateStart)
        {
            return;
        }

        var s = GameClock.WholeSecond(Game);
        var scene = Game.Scene!;
        for (var i = 0; i < benda.Length; i++)
        {
            var b = benda[i];
            if (!GameClock.InWindow(b.startMoving, s))
            {
                continue;
            }

            temp = scene.Find(b.spriteName);
            if (temp is null)
            {
                continue;
            }

            b.currentPosition = temp.Position.X;
            if (b.currentPosition <= b.lastPosition)
            {
                temp.Translate(new Vector3(10f * Game.Time.DeltaTime, 0f, 0f));
                if (GameClock.F1Is(b.currentPosition, CountBand))
                {
                    gameobjectCounter = scene.Find("counter");
                    actionCounter("counting", i + 1);
                    if (Owner.Audio is { } source && i < audioNumberList.Length)
                    {
                        source.Clip = audioNumberList[i];
                        StartTask(playSoundThenSetDefault());
                    }

                    Game.Log(_countLines[i]);
                }
            }
            else if (i == benda.Length - 1)
            {
                animateStart = false;
                Game.Progress.RunFinished(Runs.Counting, _language, benda.Length, 0, benda.Length);
            }
        }
    }

    /// <summary>"reset" shows the empty counter, "counting" the picture of <paramref name="number"/>; anything else does nothing.</summary>
    public void actionCounter(string action, int number)
    {
        if (action == "reset")
        {
            spriteRenderer = GameClock.ShowCounter(gameobjectCounter, spritesCounter, 0);
        }
        else if (action == "counting")
        {
            spriteRenderer = GameClock.ShowCounter(gameobjectCounter, spritesCounter, number);
        }
    }

    /// <summary>The first run: names the objects, captures their start places and hands out windows 2 seconds apart.</summary>
    public void initiateObjectPositionAndTimeAnimation()
    {
        timeStartTranslation = GameClock.WholeSecond(Game) + 2;
        gameobjectBenda = new SceneObject?[benda.Length];
        for (var i = 0; i < benda.Length; i++)
        {
            var b = benda[i];
            b.spriteName = GameClock.Name(i + 1);
            temp = Game.Scene?.Find(b.spriteName);
            gameobjectBenda[i] = temp;
            if (b.currentPosition <= b.lastPosition && temp is not null)
            {
                b.startPosition = temp.Position;
                b.currentPosition = b.startPosition.X;
                b.lastPosition = -0.2f - b.currentPosition;
                b.startMoving = timeStartTranslation;
            }

            timeStartTranslation += 2;
        }
    }

    /// <summary>Every later run (and a disable): the objects go back to their start places, windows 3 seconds apart.</summary>
    public void resetObjectPositionAndTimeAnimation()
    {
        timeStartTranslation = GameClock.WholeSecond(Game) + 2;
        for (var i = 0; i < benda.Length; i++)
        {
            var b = benda[i];
            b.currentPosition = b.startPosition.X;
            b.lastPosition = -0.3f - b.currentPosition;
            b.startMoving = timeStartTranslation;
            if (i < gameobjectBenda.Length && gameobjectBenda[i] is { } o)
            {
                o.Position = b.startPosition;
            }

            timeStartTranslation += 3;
        }
    }

    private IEnumerator playSoundThenReplay()
    {
        var source = Owner.Audio;
        source?.Play();
        yield return WaitForSeconds.ForClip(source?.Clip);
        actionCounter("reset", 0);
        if (firstLaunch)
        {
            initiateObjectPositionAndTimeAnimation();
            firstLaunch = false;
        }
        else
        {
            resetObjectPositionAndTimeAnimation();
        }

        animateStart = true;
    }

    private IEnumerator playSoundThenSetDefault() => GameClock.PlayThenSetDefault(Owner.Audio, audioClipDefault);

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        GameClock.NeedNear(needs, "gameobjectCounter", "counter", renderer: true);
        for (var i = 0; i < benda.Length; i++)
        {
            var name = GameClock.Name(i + 1);
            if (needs.NeedActive($"benda[{i}]", name) is { } o)
            {
                needs.Need(o.Position.X < -0.1f, $"benda[{i}]", string.Create(CultureInfo.InvariantCulture, $"\"{name}\" starts at x = {o.Position.X:0.##}, not left of x = -0.1: it never moves"));
            }
        }

        needs.Need(benda.Length > 0, "benda", "no objects to count");
        GameClock.NeedCounterSprites(needs, spritesCounter, benda.Length);
        GameClock.NeedNumberWords(needs, "audioNumberList", audioNumberList, benda.Length);
        GameClock.NeedNumberWords(needs, "audioNumberListEnglish", audioNumberListEnglish, benda.Length);
        if (needs.Need(buttonPlay is not null, "buttonPlay", "no sprite: the game cannot be started"))
        {
            needs.NeedActive("buttonPlay", buttonPlay!.Name, collider: true);
        }

        needs.NeedOwnClip("the play button has no narration to play");
        needs.NeedClip("audioClipDefault", audioClipDefault);
    }
}
