using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The "who is playing" screen, after the splash when a family has two or more profiles
/// (<see cref="Profiles"/>): "Siapa yang bermain?" / "Who's playing?", written and spoken, over
/// the children's pictures "player_1" .. "player_4" in a row, each with its name. A touch on
/// one (or Enter on it, through the focus) makes that child the one playing and goes on to
/// <see cref="nextScene"/>. The pictures of profiles the family does not have are switched off.
/// </summary>
public sealed class WhoIsPlaying : Component, IContentNeeds
{
    /// <summary>The prefix of a child's picture ("player_1").</summary>
    public const string PlayerPrefix = "player_";

    /// <summary>From one picture's middle to the next, in world units.</summary>
    public const float Pitch = 3.7f;

    /// <summary>The height of the pictures' middles.</summary>
    public const float PictureY = 0.1f;

    /// <summary>The pictures' size in world units.</summary>
    public const float PictureSize = 2.6f;

    /// <summary>The scene after a child is chosen.</summary>
    public string nextScene = Profiles.MainMenuScene;

    /// <summary>The pictures of the animals a profile can have ("profile_kucing", ...).</summary>
    public Sprite[] animals = [];

    /// <summary>The question in Indonesian.</summary>
    public AudioClip? questionIndonesia;

    /// <summary>The question in English.</summary>
    public AudioClip? questionEnglish;

    private readonly List<(SceneObject Picture, ChildProfile? Profile, string Name)> _players = new();
    private bool _chosen;
    private bool _asked;

    /// <summary>The pictures shown, in order, with the profile each stands for (null in a game that keeps no record).</summary>
    public IReadOnlyList<(SceneObject Picture, ChildProfile? Profile, string Name)> Players => _players;

    protected override void Awake()
    {
        var profiles = Profiles.All(Game);
        var count = Math.Clamp(profiles.Count, 1, IProgressBook.MaxProfiles);
        for (var i = 0; i < IProgressBook.MaxProfiles; i++)
        {
            if (Owner.Scene!.FindAny(PlayerPrefix + (i + 1).ToString(CultureInfo.InvariantCulture)) is not { } picture)
            {
                continue;
            }

            picture.SetActive(i < count);
            if (i >= count)
            {
                continue;
            }

            var profile = i < profiles.Count ? profiles[i] : null;
            if (Profiles.Picture(animals, profile?.Animal ?? Profiles.Animals[0].Animal) is not { } sprite)
            {
                continue;
            }

            if (picture.Renderer is { } r)
            {
                r.Sprite = sprite;
            }

            var s = PictureSize / MathF.Max(sprite.Size.X, sprite.Size.Y);
            picture.LocalScale = new Vector3(s, s, 1);
            picture.Position = new Vector3((i - ((count - 1) / 2f)) * Pitch, PictureY, picture.Position.Z);
            if (picture.Collider is { } c)
            {
                c.Size = sprite.Size;
            }

            _players.Add((picture, profile, profile is null ? string.Empty : Profiles.DisplayName(profile)));
        }
    }

    protected override void Update()
    {
        if (!_asked)
        {
            // On the first frame, once the scene's language setting has read the language.
            _asked = true;
            if (Owner.Audio is { } voice)
            {
                voice.Clip = WorldText.English ? questionEnglish : questionIndonesia;
                voice.Play();
            }
        }

        if (_chosen || !Game.Input.PointerReleased || Game.HitTestPointer() is not { } hit)
        {
            return;
        }

        foreach (var (picture, profile, _) in _players)
        {
            if (picture != hit)
            {
                continue;
            }

            _chosen = true;
            hit.Audio?.Play();
            if (profile is not null)
            {
                Profiles.Choose(Game, profile.Id);
            }

            Game.LoadScene(nextScene);
            return;
        }
    }

    protected override void OnGUI()
    {
        WorldText.Label(Game, new Vector2(0, 3.3f), new Vector2(14, 1.4f), WorldText.Say("Siapa yang bermain?", "Who's playing?"), 0.85f,
            TextAlignment.MiddleCenter, WorldText.Ink, bold: true);
        foreach (var (picture, _, name) in _players)
        {
            var p = picture.Position;
            WorldText.Label(Game, new Vector2(p.X, PictureY - (PictureSize / 2f) - 0.5f), new Vector2(Pitch, 0.9f), name, 0.5f,
                TextAlignment.MiddleCenter, WorldText.Ink, bold: true);
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(needs.IsScene(nextScene), nameof(nextScene), $"\"{nextScene}\" is not in the build");
        needs.NeedClip(nameof(questionIndonesia), questionIndonesia);
        needs.NeedClip(nameof(questionEnglish), questionEnglish);
        needs.Need(Owner.Audio is not null, string.Empty, "its object has no audio source for the question");
        for (var i = 1; i <= IProgressBook.MaxProfiles; i++)
        {
            var name = PlayerPrefix + i.ToString(CultureInfo.InvariantCulture);
            needs.NeedActive(string.Empty, name, collider: true, renderer: true);
            needs.Handles(name);
        }

        Profiles.NeedPictures(needs, nameof(animals), animals);
    }
}
