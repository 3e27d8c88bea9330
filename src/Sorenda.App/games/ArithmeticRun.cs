using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// What the addition and subtraction animations share: a run set up at the first frame tick
/// after the object becomes active (the first one also does the lookups), three counter
/// displays "counter_angka_1", "counter_angka_2" and "counter_jawaban", the words spoken on the
/// object's own audio source, and the flags that on disable lets the next enable start afresh.
/// </summary>
public abstract class ArithmeticRun : Component, IContentNeeds
{
    private protected static readonly string[] AllCounters = ["counter_angka_1", "counter_angka_2", "counter_jawaban"];

    /// <summary>The counter display counts go to.</summary>
    internal SceneObject? gameobjectCounter;

    /// <summary>Entry 0 the empty counter, entry n the number n.</summary>
    public Sprite[] spritesCounter = [];

    /// <summary>Number words, entry k speaking k + 1; the English list once English applies.</summary>
    public AudioClip[] audioNumberList = [];

    /// <summary>The equals word; the English one once English applies.</summary>
    public AudioClip? audioClipEquals;

    /// <summary>The English equals word.</summary>
    public AudioClip? audioClipEqualsEnglish;

    /// <summary>What the audio source gets back after every spoken clip.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>Not read by the game.</summary>
    internal float x, y, z;

    /// <summary>The renderer of the counter last changed.</summary>
    internal SpriteRenderer? spriteRenderer;

    /// <summary>Running start second while start seconds are handed out.</summary>
    internal int tempTime;

    /// <summary>Not read by the game.</summary>
    internal bool isFirstLaunch = true;

    /// <summary>A run is animating.</summary>
    internal bool animateStart;

    /// <summary>A run has been started since the last enable.</summary>
    internal bool gameobjectHasStarted;

    /// <summary>The first-run lookups are done.</summary>
    internal bool gameobjectHasLoaded;

    /// <summary>The first word (plus or minus) has been started in this run.</summary>
    internal bool plus_sound_completed;

    /// <summary>The equals word has been started in this run.</summary>
    internal bool equals_sound_completed;

    // The language the run speaks, and whether the run's end was recorded, for the record of play.
    private string _language = Boards.Indonesian;
    private bool _finishedRecorded;

    protected override void Awake()
    {
        Game.TargetFrameRate = 60;
        _language = Boards.OfLanguageValue(LanguageSetting.language);
        if (LanguageSetting.language != "Indonesia")
        {
            audioClipEquals = audioClipEqualsEnglish;
            useEnglish();
        }
    }

    /// <summary>Puts the English number words and first word in place of the Indonesian ones.</summary>
    private protected abstract void useEnglish();

    protected override void OnDisable()
    {
        animateStart = false;
        gameobjectHasStarted = false;
        plus_sound_completed = false;
        equals_sound_completed = false;
    }

    /// <summary>Frame tick, step 1: a run starts at the first tick after an enable. False while no run is animating.</summary>
    private protected bool startOrGoOn()
    {
        if (Owner.ActiveInHierarchy && !gameobjectHasStarted)
        {
            playAnimation();
        }

        return animateStart;
    }

    /// <summary>Sets up and starts a run.</summary>
    public void playAnimation()
    {
        if (gameobjectHasLoaded)
        {
            actionCounter("reset", 0);
        }
        else
        {
            initiateGameobject();
            gameobjectHasLoaded = true;
        }

        initiateFruitTimePosition();
        _finishedRecorded = false;
        animateStart = true;
        gameobjectHasStarted = true;
    }

    /// <summary>The first run's lookups.</summary>
    public abstract void initiateGameobject();

    /// <summary>Hands out the start seconds of a run and shrinks every fruit.</summary>
    public abstract void initiateFruitTimePosition();

    /// <summary>"reset" clears the counters and makes the first current; "counting" shows <paramref name="number"/>; anything else does nothing.</summary>
    public void actionCounter(string action, int number)
    {
        if (action == "reset")
        {
            var scene = Game.Scene!;
            foreach (var name in clearedCounters)
            {
                gameobjectCounter = scene.Find(name);
                spriteRenderer = GameClock.ShowCounter(gameobjectCounter, spritesCounter, 0);
            }

            gameobjectCounter = scene.Find("counter_angka_1");
        }
        else if (action == "counting")
        {
            spriteRenderer = GameClock.ShowCounter(gameobjectCounter, spritesCounter, number);
        }
    }

    /// <summary>The counters a reset clears, in order.</summary>
    private protected virtual string[] clearedCounters => AllCounters;

    /// <summary>Sets the clip on the object's own source and starts the task that plays it and hands back the default.</summary>
    private protected void speak(AudioClip? clip)
    {
        if (Owner.Audio is not { } source)
        {
            return;
        }

        source.Clip = clip;
        StartTask(playSoundThenSetDefault());
    }

    /// <summary>
    /// The run played to its end: recorded with its numbers, once a run (a fruit is counted on
    /// every frame it spends in its counting band).
    /// </summary>
    private protected void finished(string run, int first, int second, int result)
    {
        if (_finishedRecorded)
        {
            return;
        }

        _finishedRecorded = true;
        Game.Progress.RunFinished(run, _language, first, second, result);
    }

    private IEnumerator playSoundThenSetDefault() => GameClock.PlayThenSetDefault(Owner.Audio, audioClipDefault);

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        foreach (var name in AllCounters)
        {
            GameClock.NeedNear(needs, "gameobjectCounter", name, renderer: true);
        }

        var largest = checkGroups(needs);
        GameClock.NeedCounterSprites(needs, spritesCounter, largest);
        GameClock.NeedNumberWords(needs, "audioNumberList", audioNumberList, largest);
        needs.NeedClip("audioClipEquals", audioClipEquals);
        needs.NeedClip("audioClipEqualsEnglish", audioClipEqualsEnglish);
        needs.NeedClip("audioClipDefault", audioClipDefault);
        needs.Need(needs.Current.Owner.Audio is not null, string.Empty, "its object has no audio source: nothing is spoken");
    }

    /// <summary>Checks the component's own groups, English number words and first word; returns the largest number it counts.</summary>
    private protected abstract int checkGroups(ContentNeeds needs);
}
