using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The navigation component: turns a release over a button object into an action (load a scene,
/// go back, quit, open the settings panel, open a link, write a support mail), each announced by
/// the click clip of this object's audio source and carried out when the click has ended. It also
/// applies the banner rule of the scene and shows the interstitial on backward moves to the
/// selection menus.
/// </summary>
public sealed class ButtonClick : Component, IContentNeeds
{
    /// <summary>A configured button: the object named like <see cref="sprite"/> loads <see cref="scene"/>.</summary>
    public sealed class Buttons
    {
        /// <summary>Only its name is used: the name of the button object.</summary>
        public Sprite? sprite;

        /// <summary>The scene the button loads.</summary>
        public string scene = string.Empty;
    }

    /// <summary>Config keys of the links the fixed buttons open.</summary>
    public const string DeveloperPageKey = "links.developerPage";

    /// <summary>This app's store page.</summary>
    public const string StorePageKey = "links.storePage";

    /// <summary>The store page of the app the promotion scene advertises.</summary>
    public const string PromoPageKey = "links.promoPage";

    /// <summary>The maker's Facebook page.</summary>
    public const string FacebookPageKey = "links.facebookPage";

    /// <summary>The maker's Twitter page.</summary>
    public const string TwitterPageKey = "links.twitterPage";

    /// <summary>The maker's support mail address.</summary>
    public const string SupportAddressKey = "links.supportAddress";

    /// <summary>The subject of the support mail.</summary>
    public const string MailSubject = "Review Aplikasi Sorenda";

    /// <summary>
    /// A button this component acts on by its fixed name: the config key of the link it opens, if
    /// any, and what it does once its click has ended (the iterator is made at the release, so a
    /// link or a scene it names is read then).
    /// </summary>
    public sealed record FixedButton(string? LinkKey, Func<ButtonClick, IEnumerator> Act);

    /// <summary>The objects this component acts on by their fixed names, when no configured button of that name was hit.</summary>
    public static readonly IReadOnlyDictionary<string, FixedButton> FixedButtons = new Dictionary<string, FixedButton>(StringComparer.Ordinal)
    {
        ["button_corner_exit"] = new(null, b => b.playSoundThenExit()),
        ["button_corner_back"] = new(null, b => b.playSoundThenBack()),
        ["button_corner_setting"] = new(null, b => b.playSoundThenLoadSetting()),
        ["button_corner_googleplay"] = Link(DeveloperPageKey),
        ["button_corner_rate"] = Link(StorePageKey),
        ["button_close_promo"] = Load("main menu quvela"),
        ["cross-promo"] = Link(PromoPageKey),
        ["buttonReload"] = new(null, b => b.playSoundThenLoad(Scoreboard.previousScene)),
        ["ic_facebook"] = Link(FacebookPageKey),
        ["ic_twitter"] = Link(TwitterPageKey),
        ["ic_mail"] = new(SupportAddressKey, b => b.playSoundThenSendMail(MailSubject)),
        ["button_angka_mode_1"] = Load("belajar angka 2"),
        ["button_angka_mode_2"] = Load("belajar angka 1"),
        ["button_quvela_mode_1"] = Load("belajar quvela 2"),
        ["button_quvela_mode_2"] = Load("belajar quvela 1"),
    };

    /// <summary>Not read: the hit test uses the scene's main camera.</summary>
    public Camera? mainCamera;

    /// <summary>The configured buttons, in the order they are tested.</summary>
    public Buttons[] button = [];

    /// <summary>The back target of this scene, for the back button and the back key.</summary>
    public string previousScene = string.Empty;

    /// <summary>The configured button found under the pointer most recently; nothing reads it.</summary>
    internal string clickPosition = string.Empty;

    /// <summary>A declared flag that no operation reads or writes.</summary>
    public static bool promoHasLoaded;

    /// <summary>No operation sets or reads it.</summary>
    internal Admob? admob = null;

    /// <summary>Whether this scene applies the advertising rules.</summary>
    public bool useAdmobOnThisScene = true;

    protected override void Update()
    {
        bannerRule();

        var input = Game.Input;
        var hit = Game.HitTestPointer();

        // The back key loads the back target at once, unless the same frame presses or releases
        // on a picture: a touch on a button wins over a back key that comes with it. Only a
        // press or release counts, not where the pointer rests: on a desktop the pointer always
        // rests somewhere, and a back key that worked only beside the pictures would look random.
        if (input.BackPressed && !(hit is not null && (input.PointerPressed || input.PointerReleased)))
        {
            Game.LoadScene(previousScene);
        }

        if (hit is null)
        {
            return;
        }

        var name = hit.Name;
        var released = input.PointerReleased;
        var matched = false;
        foreach (var record in button)
        {
            if (record.sprite is not null && record.sprite.Name == name)
            {
                matched = true;
                clickPosition = name;
                if (released && click())
                {
                    StartTask(playSoundThenLoad(record.scene));
                }
            }
        }

        if (matched || !released)
        {
            return;
        }

        if (FixedButtons.TryGetValue(name, out var fixedButton) && click())
        {
            StartTask(fixedButton.Act(this));
        }
    }

    protected override void OnGUI() => bannerRule();

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(Owner.Audio?.Clip is { Length: > 0 }, string.Empty, "its object has no click clip, every button is dead");
        needs.Need(previousScene == string.Empty || needs.IsScene(previousScene), nameof(previousScene), $"\"{previousScene}\" is no scene");
        for (var i = 0; i < button.Length; i++)
        {
            var field = $"{nameof(button)}[{i}]";
            if (button[i]?.sprite is not { } sprite)
            {
                needs.Need(false, field, "has no sprite");
                continue;
            }

            needs.Need(needs.IsScene(button[i].scene), field, $"loads \"{button[i].scene}\", no scene");
            needs.NeedActive(field, sprite.Name, collider: true);
        }

        // The fixed buttons are optional; those the scene holds need their links.
        foreach (var (name, (key, _)) in FixedButtons)
        {
            if (needs.Scene.FindAny(name) is null)
            {
                continue;
            }

            needs.Handles(name);
            if (key is not null)
            {
                var value = needs.Config.GetString(key);
                needs.Need(
                    key == SupportAddressKey
                        ? value.Contains('@', StringComparison.Ordinal) && LinkPolicy.IsAllowed(MailLink(value, MailSubject))
                        : LinkPolicy.IsAllowed(value),
                    string.Empty,
                    $"\"{name}\" needs the link {key} in the config");
            }
        }
    }

    /// <summary>The banner is away in the main menu and the cross-promotion scene and on screen elsewhere.</summary>
    private void bannerRule()
    {
        if (!useAdmobOnThisScene)
        {
            return;
        }

        var scene = Game.SceneName;
        if (scene == "main menu quvela" || scene == "cross-promo quvela")
        {
            if (!Admob.admobBannerHidden)
            {
                Admob.hideBanner();
                Admob.admobBannerHidden = true;
            }
        }
        else if (Admob.admobBannerHidden)
        {
            Admob.showBanner();
            Admob.admobBannerHidden = false;
        }
    }

    private static FixedButton Link(string key) => new(key, b => b.playSoundThenLoadURL(b.link(key)));

    private static FixedButton Load(string scene) => new(null, b => b.playSoundThenLoad(scene));

    private bool click() => ClickSound.Play(Owner);

    private string link(string key) => Game.Config.GetString(key);

    private WaitForSeconds replayClick() => ClickSound.Replay(Owner);

    private IEnumerator playSoundThenLoad(string level)
    {
        Game.PrepareScene(level);
        yield return replayClick();
        Game.LoadScene(level);
    }

    private IEnumerator playSoundThenExit()
    {
        yield return replayClick();
        Game.Quit();
    }

    private IEnumerator playSoundThenBack()
    {
        Game.PrepareScene(previousScene);
        yield return replayClick();
        if (previousScene == "select menu quvela" || previousScene == "select game quvela")
        {
            if (useAdmobOnThisScene)
            {
                Admob.ShowInterstitial();
            }
        }
        else if (previousScene == "main menu quvela" && useAdmobOnThisScene)
        {
            // The flag stays: the main menu's own banner rule hides once more and sets it.
            Admob.hideBanner();
        }

        Game.LoadScene(previousScene);
    }

    private IEnumerator playSoundThenLoadSetting()
    {
        yield return replayClick();
        Setting.settingState = Setting.SettingState.appear;
    }

    private IEnumerator playSoundThenLoadURL(string url)
    {
        yield return replayClick();
        Game.OpenUrl(url);
    }

    private IEnumerator playSoundThenSendMail(string subject)
    {
        yield return replayClick();
        Game.OpenUrl(MailLink(link(SupportAddressKey), subject));
    }

    /// <summary>
    /// The support mail link. The subject is percent-encoded (spaces as %20): a mailto link with
    /// bare spaces is malformed, and mail programs cut or refuse it.
    /// </summary>
    public static string MailLink(string address, string subject) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject);
}
