using System.Globalization;
using System.Text;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The children's profiles as the game uses them: up to four, each with its own record of play
/// (<see cref="Game.Progress"/>), an animal as its picture, a name if the family gave one, and
/// its own language and play-time limit. A family with one child sees nothing of them; with two
/// or more, the "who is playing" screen comes after the splash, before the main menu.
/// </summary>
/// <remarks>
/// <para>
/// Each child's own settings (<see cref="OwnKeys"/>: the language, the two limits and the play
/// time counted) live in the one settings store. The default profile keeps them under their
/// plain keys ("language", "limit.session", ...), as every settings file from before profiles
/// holds them, so such a file loads as the first child's and a family with one child writes the
/// same file as before; every other profile keeps them under "profile.ID.KEY"
/// ("profile.2.language"). A new profile starts with the default's language and limits. When
/// the default profile is removed, the profile that becomes the default takes its settings
/// over to the plain keys.
/// </para>
/// <para>
/// A service, so that it lives as long as the game: it keeps which profile is the default (the
/// keys are looked up every frame) and sends the splash on to the "who is playing" screen.
/// </para>
/// </remarks>
public sealed class Profiles : IGameService
{
    /// <summary>The screen of the children's pictures.</summary>
    public const string WhoIsPlayingScene = "who is playing";

    /// <summary>The scene after which the screen comes.</summary>
    public const string SplashScene = "splash";

    /// <summary>The scene the splash leads to, and the screen after a child is chosen.</summary>
    public const string MainMenuScene = "main menu quvela";

    /// <summary>The prefix of another profile's own settings: "profile.ID.KEY".</summary>
    public const string KeyPrefix = "profile.";

    /// <summary>Most characters of a name typed in the corner (the record keeps up to 40, from elsewhere).</summary>
    public const int MaxNameLength = 16;

    /// <summary>The settings each child has of its own.</summary>
    public static readonly IReadOnlyList<string> OwnKeys =
        [LanguageSetting.StoreKey, GrownUpSettings.SessionLimitKey, GrownUpSettings.DailyLimitKey, PlayTimeLimit.StoreKey];

    /// <summary>The animals a profile can have as its picture, in the order a grown-up steps through them, with their names.</summary>
    public static readonly IReadOnlyList<(string Animal, string Indonesian, string English)> Animals =
    [
        ("kucing", "Kucing", "Cat"), ("anjing", "Anjing", "Dog"), ("kelinci", "Kelinci", "Rabbit"), ("beruang", "Beruang", "Bear"),
        ("panda", "Panda", "Panda"), ("rubah", "Rubah", "Fox"), ("singa", "Singa", "Lion"), ("harimau", "Harimau", "Tiger"),
        ("monyet", "Monyet", "Monkey"), ("katak", "Katak", "Frog"), ("penguin", "Penguin", "Penguin"), ("koala", "Koala", "Koala"),
    ];

    private readonly Dictionary<(int Profile, string Key), string> _keys = new();
    private int? _defaultId;
    private bool _splashLeft;

    /// <summary>The store key of a setting of the child playing.</summary>
    public static string Key(Game game, string key) => Key(game, game.Progress.Profile, key);

    /// <summary>The store key of a setting of a profile (the plain key for the default profile, and in a game without profiles).</summary>
    public static string Key(Game game, int profile, string key) => game.Service<Profiles>() is { } p ? p.KeyFor(game, profile, key) : key;

    /// <summary>The profiles, the default one first; none in a game that keeps no record.</summary>
    public static IReadOnlyList<ChildProfile> All(Game game) => game.Progress.Book?.Profiles() ?? [];

    /// <summary>The name of an animal's picture ("profile_kucing").</summary>
    public static string PictureName(string animal) => "profile_" + animal;

    /// <summary>A profile's picture among <paramref name="pictures"/> (by its name), or the first of them when the animal has none.</summary>
    public static Sprite? Picture(IReadOnlyList<Sprite> pictures, string animal)
    {
        var name = PictureName(animal);
        foreach (var p in pictures)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return pictures.Count > 0 ? pictures[0] : null;
    }

    /// <summary>Needs a picture of every animal in a component's list of them.</summary>
    public static void NeedPictures(ContentNeeds needs, string field, IReadOnlyList<Sprite> pictures)
    {
        foreach (var (animal, _, _) in Animals)
        {
            needs.Need(pictures.Any(p => p.Name == PictureName(animal)), field, $"no picture \"{PictureName(animal)}\" of the animal \"{animal}\"");
        }
    }

    /// <summary>What a profile is called: its name, or its animal's in the game's language.</summary>
    public static string DisplayName(ChildProfile profile)
    {
        if (profile.Name is { Length: > 0 } name)
        {
            return name;
        }

        foreach (var (animal, indonesian, english) in Animals)
        {
            if (animal == profile.Animal)
            {
                return WorldText.Say(indonesian, english);
            }
        }

        return profile.Animal;
    }

    /// <summary>The animal after <paramref name="animal"/> in <see cref="Animals"/> that no other profile has (round the end), or the next one when all are taken.</summary>
    public static string NextAnimal(string animal, IEnumerable<string> taken)
    {
        var used = new HashSet<string>(taken, StringComparer.Ordinal);
        var start = IndexOf(animal);
        for (var step = 1; step <= Animals.Count; step++)
        {
            var next = Animals[(start + step) % Animals.Count].Animal;
            if (!used.Contains(next) || step == Animals.Count)
            {
                return next;
            }
        }

        return Animals[(start + 1) % Animals.Count].Animal;
    }

    /// <summary>
    /// Makes a profile with the first animal no other has, no name, and the default profile's
    /// language and limits; <see cref="ProfileException"/> when there are four already.
    /// </summary>
    public static ChildProfile Create(Game game)
    {
        var book = game.Progress.Book ?? throw new ProfileException("this game keeps no record of play");
        var all = book.Profiles();
        var animal = NextAnimal(Animals[^1].Animal, all.Select(p => p.Animal));
        var made = book.CreateProfile(animal, null);
        var service = game.Service<Profiles>();
        service?.Forget();
        var from = book.DefaultProfile().Id;
        foreach (var key in OwnKeys)
        {
            // A new child starts with the family's language and limits, and no play time counted.
            var value = key == PlayTimeLimit.StoreKey ? string.Empty : game.GetStoredString(Key(game, from, key));
            Write(game, Key(game, made.Id, key), value);
        }

        return made;
    }

    /// <summary>Gives a profile another animal or name (null or blank: none).</summary>
    public static ChildProfile Change(Game game, int id, string animal, string? name)
    {
        var book = game.Progress.Book ?? throw new ProfileException("this game keeps no record of play");
        return book.ChangeProfile(id, animal, name);
    }

    /// <summary>
    /// Removes a profile with its record and its own settings; when the child was playing, the
    /// default profile plays on. <see cref="ProfileException"/> for the last profile.
    /// </summary>
    public static void Remove(Game game, int id)
    {
        var wasDefault = id == DefaultOf(game);
        var keys = OwnKeys.Select(k => Key(game, id, k)).ToList();
        game.Service<PlayTimeLimit>()?.Save(game);
        game.Progress.RemoveProfile(id);
        game.Service<Profiles>()?.Forget();
        if (wasDefault)
        {
            // The new default takes its settings over to the plain keys.
            var heir = DefaultOf(game);
            foreach (var key in OwnKeys)
            {
                var own = KeyPrefix + heir.ToString(CultureInfo.InvariantCulture) + "." + key;
                Write(game, key, game.GetStoredString(own));
                Write(game, own, string.Empty);
            }
        }
        else
        {
            foreach (var key in keys)
            {
                Write(game, key, string.Empty);
            }
        }
    }

    /// <summary>Another child plays from now on: the session so far ends, its play time is kept, and the child's own settings apply.</summary>
    public static void Choose(Game game, int id)
    {
        game.Service<PlayTimeLimit>()?.Save(game);
        game.Progress.ChangeProfile(id);
    }

    /// <summary>
    /// The characters of <paramref name="typed"/> a name may take, added to <paramref name="name"/>
    /// up to <see cref="MaxNameLength"/>: letters and digits the game's font draws, spaces,
    /// hyphens, apostrophes and full stops. Anything else is left out.
    /// </summary>
    public static void TypeInto(StringBuilder name, ReadOnlySpan<char> typed)
    {
        foreach (var c in typed)
        {
            if (name.Length >= MaxNameLength)
            {
                return;
            }

            var drawn = c is >= ' ' and <= '~' or >= '\u00C0' and <= '\u017F';
            if (drawn && (char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'' or '.') && !(c == ' ' && (name.Length == 0 || name[^1] == ' ')))
            {
                name.Append(c);
            }
        }
    }

    /// <inheritdoc/>
    public string SceneRequested(Game game, string name)
    {
        if (_splashLeft || name != MainMenuScene || game.SceneName != SplashScene)
        {
            return name;
        }

        // Once a run: the splash's way on goes by the children's pictures when there are two or more.
        _splashLeft = true;
        return game.HasScene(WhoIsPlayingScene) && All(game).Count >= 2 ? WhoIsPlayingScene : name;
    }

    /// <summary>The default profile's id, asked of the record once and kept until the profiles change.</summary>
    public int DefaultId(Game game) => _defaultId ??= game.Progress.Book?.DefaultProfile().Id ?? game.Progress.Profile;

    /// <summary>The profiles changed: the default is asked for again.</summary>
    public void Forget() => _defaultId = null;

    private static int DefaultOf(Game game) => game.Service<Profiles>()?.DefaultId(game) ?? game.Progress.Book?.DefaultProfile().Id ?? game.Progress.Profile;

    private static int IndexOf(string animal)
    {
        for (var i = 0; i < Animals.Count; i++)
        {
            if (Animals[i].Animal == animal)
            {
                return i;
            }
        }

        return Animals.Count - 1;
    }

    private static void Write(Game game, string key, string value)
    {
        if (game.GetStoredString(key) != value)
        {
            game.SetStoredString(key, value);
        }
    }

    private string KeyFor(Game game, int profile, string key)
    {
        if (profile == DefaultId(game))
        {
            return key;
        }

        if (!_keys.TryGetValue((profile, key), out var own))
        {
            own = KeyPrefix + profile.ToString(CultureInfo.InvariantCulture) + "." + key;
            _keys[(profile, key)] = own;
        }

        return own;
    }
}
