using System.Collections;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The rest screen the play-time limit leads to: a calm picture, and "Waktunya istirahat!" /
/// "Time for a break!" written and spoken, with no countdown, no advertising and no way on for a child. The back
/// key does nothing here. A tap on the grown-ups' button "button_rest_grownups" asks the parental
/// gate; past it, the two choices "rest_more" (ten more minutes) and "rest_today" (no limit for
/// the rest of today) appear, and either leads on to the scene the child was going to (or was in).
/// The choices go away again after <see cref="ChoiceSeconds"/> untouched.
/// </summary>
public sealed class RestScreen : Component, IContentNeeds
{
    /// <summary>How long the choices stay without a choice.</summary>
    public const float ChoiceSeconds = 60f;

    /// <summary>Where the rest screen leads when no scene was asked for (a started game, a scene started alone).</summary>
    public string fallbackScene = "main menu quvela";

    /// <summary>The line in Indonesian.</summary>
    public AudioClip? lineIndonesia;

    /// <summary>The line in English.</summary>
    public AudioClip? lineEnglish;

    private SceneObject? _more;
    private SceneObject? _today;
    private float _choicesFor;

    /// <summary>Whether the grown-up's choices are on screen.</summary>
    public bool ChoicesShown => _more?.ActiveSelf == true;

    protected override void Awake()
    {
        // A break shows no advertising: the banner goes, and the banner rule of the next scene brings it back.
        if (!Admob.admobBannerHidden)
        {
            Admob.hideBanner();
            Admob.admobBannerHidden = true;
        }

        Game.Progress.RestReached();
        var scene = Owner.Scene!;
        _more = scene.FindAny("rest_more");
        _today = scene.FindAny("rest_today");
        showChoices(false);
    }

    protected override void Start() => StartTask(speak());

    protected override void Update()
    {
        var released = Game.Input.PointerReleased ? Game.HitTestPointer()?.Name : null;
        if (ChoicesShown)
        {
            _choicesFor += Game.Time.DeltaTime;
            if (released == "rest_more")
            {
                Game.Service<PlayTimeLimit>()?.GiveMoreTime(Game);
                leave();
            }
            else if (released == "rest_today")
            {
                Game.Service<PlayTimeLimit>()?.FreeForToday(Game);
                leave();
            }
            else if (_choicesFor >= ChoiceSeconds)
            {
                showChoices(false);
            }

            return;
        }

        if (released == "button_rest_grownups")
        {
            Game.AskGrownUp(GateUse.GrownUpsOnly, () => showChoices(true));
        }
    }

    protected override void OnGUI()
    {
        WorldText.Label(Game, new Vector2(0, -2.35f), new Vector2(14, 1.2f), WorldText.Say("Waktunya istirahat!", "Time for a break!"), 0.85f,
            TextAlignment.MiddleCenter, Color.White, bold: true);
        foreach (var (choice, indonesian, english) in new[] { (_more, "10 menit lagi", "10 more minutes"), (_today, "Tanpa batas hari ini", "No limit today") })
        {
            if (choice is { ActiveInHierarchy: true } c)
            {
                WorldText.Label(Game, new Vector2(c.Position.X, c.Position.Y + 0.04f), new Vector2(4.8f, 1f), WorldText.Say(indonesian, english), 0.4f,
                    TextAlignment.MiddleCenter, Color.White, bold: true);
            }
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.NeedClip(nameof(lineIndonesia), lineIndonesia);
        needs.NeedClip(nameof(lineEnglish), lineEnglish);
        needs.Need(Owner.Audio is not null, string.Empty, "its object has no audio source for the line");
        needs.Need(needs.IsScene(fallbackScene), nameof(fallbackScene), $"\"{fallbackScene}\" is no scene");
        needs.NeedActive(string.Empty, "button_rest_grownups", collider: true);
        foreach (var name in new[] { "rest_more", "rest_today" })
        {
            needs.Need(needs.Scene.FindAny(name)?.Collider is not null, string.Empty, $"no choice \"{name}\" with a collider");
            needs.Handles(name);
        }
    }

    private IEnumerator speak()
    {
        // A moment of quiet first: the scene has just changed.
        yield return new WaitForSeconds(0.5f);
        if (Owner.Audio is { } source)
        {
            source.Clip = WorldText.English ? lineEnglish : lineIndonesia;
            source.Play();
        }
    }

    private void showChoices(bool on)
    {
        _choicesFor = 0;
        _more?.SetActive(on);
        _today?.SetActive(on);
    }

    private void leave()
    {
        showChoices(false);
        Game.LoadScene(Game.Service<PlayTimeLimit>()?.TakeAfter(fallbackScene) ?? fallbackScene);
    }
}
