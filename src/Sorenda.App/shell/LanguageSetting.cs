using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The language: re-derives <see cref="language"/> in every frame tick from the stored setting
/// "language" or, while nothing is stored, from the device language; lets the child switch it
/// with the objects "lang_indo" and "lang_eng"; and swaps the pictures of the buttons that carry
/// words while the settings panel is away.
/// </summary>
public sealed class LanguageSetting : Component, IContentNeeds
{
    /// <summary>An object whose picture depends on the language.</summary>
    public sealed class SpritesMultilanguage
    {
        /// <summary>The Indonesian picture; its name is also the name of the object switched.</summary>
        public Sprite? spriteIndo;

        /// <summary>The English picture of the same object.</summary>
        public Sprite? spriteEng;
    }

    /// <summary>The key of the stored setting.</summary>
    public const string StoreKey = "language";

    /// <summary>The current language value, "Indonesia" or "English".</summary>
    public static string language = "Indonesia";

    /// <summary>Nothing reads it.</summary>
    public string localLanguage = string.Empty;

    /// <summary>The objects whose picture depends on the language.</summary>
    public SpritesMultilanguage[] spriteMultilanguage = [];

    /// <summary>On creation this object's own renderer; afterwards the one switched last.</summary>
    internal SpriteRenderer? spriteRenderer;

    protected override void Awake() => spriteRenderer = Owner.Renderer;

    protected override void Update()
    {
        var hit = Game.HitTestPointer();
        if (hit is not null && Game.Input.PointerReleased)
        {
            if (hit.Name == "lang_indo")
            {
                if (click()) StartTask(playSoundThenChangeLanguage("Indonesia"));
            }
            else if (hit.Name == "lang_eng")
            {
                if (click()) StartTask(playSoundThenChangeLanguage("English"));
            }
        }

        // Each child has a language of its own (the default profile's under the plain key).
        var stored = Game.GetStoredString(Profiles.Key(Game, StoreKey));
        if (stored.Length == 0)
        {
            checkSystemLanguage();
        }
        else
        {
            language = stored;
        }

        if (Setting.isActived)
        {
            changeSprites();
        }
    }

    /// <summary>Sets the pictures of the <see cref="spriteMultilanguage"/> objects for the current language.</summary>
    public void changeSprites()
    {
        if (language == "Indonesia")
        {
            foreach (var record in spriteMultilanguage)
            {
                switchPicture(record, record.spriteIndo);
            }
        }

        if (language == "English")
        {
            foreach (var record in spriteMultilanguage)
            {
                switchPicture(record, record.spriteEng);
            }
        }
    }

    private void switchPicture(SpritesMultilanguage record, Sprite? picture)
    {
        // Found by the Indonesian picture's name in both languages: the objects keep their names.
        var name = record.spriteIndo?.Name ?? throw new InvalidOperationException("LanguageSetting: a record has no spriteIndo");
        var target = Owner.Scene!.Find(name)
            ?? throw new InvalidOperationException($"LanguageSetting: no active object \"{name}\"");
        spriteRenderer = target.Renderer ?? throw new InvalidOperationException($"LanguageSetting: object \"{name}\" has no sprite renderer");
        spriteRenderer.Sprite = picture;
    }

    /// <summary>Sets the language from the device language where that is English or Indonesian.</summary>
    public void checkSystemLanguage()
    {
        if (GetLanguage() == "en")
        {
            language = "English";
        }
        else if (GetLanguage() == "in")
        {
            // The device locale reports Indonesian as "in", not "id".
            language = "Indonesia";
        }
    }

    /// <summary>The device's two-letter language code, or the failure's text when the query fails.</summary>
    public static string GetLanguage()
    {
        try
        {
            var game = Game.Current ?? throw new InvalidOperationException("no game is running");
            return game.GetDeviceLanguage();
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>The device's three-letter language code, or "Error" when the query fails. Nothing in the app calls it.</summary>
    public static string GetISO3Language()
    {
        try
        {
            var game = Game.Current ?? throw new InvalidOperationException("no game is running");
            return game.GetDeviceIso3Language();
        }
        catch (Exception)
        {
            return "Error";
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(Owner.Audio?.Clip is { Length: > 0 }, string.Empty, "its object has no click clip, the language buttons are dead");
        for (var i = 0; i < spriteMultilanguage.Length; i++)
        {
            var field = $"{nameof(spriteMultilanguage)}[{i}]";
            var r = spriteMultilanguage[i];
            needs.Need(r?.spriteIndo is not null && r.spriteEng is not null, field, "needs both pictures");
            if (r?.spriteIndo is { } indo)
            {
                needs.NeedActive(field, indo.Name, renderer: true);
            }
        }

        // The language buttons are optional (a scene may only swap pictures); those present need colliders.
        foreach (var name in new[] { "lang_indo", "lang_eng" })
        {
            if (needs.Scene.FindAny(name) is { } b)
            {
                needs.Need(b.Collider is not null, string.Empty, $"\"{name}\" has no collider");
                needs.Handles(name);
            }
        }
    }

    private bool click() => ClickSound.Play(Owner);

    private IEnumerator playSoundThenChangeLanguage(string lang)
    {
        yield return ClickSound.Replay(Owner);
        language = lang;
        Game.SetStoredString(Profiles.Key(Game, StoreKey), language);
    }
}
