using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The family board: touching a member plays its name on this object's audio source and moves
/// the highlight ("keluarga_1", "keluarga_2", ...) to it; member 1 is highlighted from creation on.
/// </summary>
public sealed class PilihKeluarga : Component, IContentNeeds, IHeardBoard
{
    /// <summary>A member: the name of its picture object and its spoken name.</summary>
    public sealed class Anggota
    {
        /// <summary>The name of the member's picture object.</summary>
        public string name = string.Empty;

        /// <summary>The member's spoken name.</summary>
        public AudioClip? audioName;
    }

    /// <summary>Highlight n is the object of this prefix followed by n.</summary>
    public const string HighlightPrefix = "keluarga_";

    /// <summary>The local scale of the highlight on show; the others are at a zero scale.</summary>
    public static readonly System.Numerics.Vector3 HighlightScale = new(1f, 1f, 0f);

    /// <summary>Member n is entry n - 1.</summary>
    public Anggota?[] anggotaKeluarga = [];

    /// <summary>Not read: the hit test uses the scene's main camera.</summary>
    public Camera? mainCamera;

    protected override void Awake() => selectAnggota(1);

    protected override void Update()
    {
        var hit = Game.HitTestPointer();
        if (hit is null)
        {
            return;
        }

        var released = Game.Input.PointerReleased;
        var source = Owner.Audio;
        for (var n = 1; n <= anggotaKeluarga.Length; n++)
        {
            var member = anggotaKeluarga[n - 1];
            if (member is null || member.name != hit.Name || !released || source is null || source.IsPlaying)
            {
                continue;
            }

            source.Clip = member.audioName;
            source.Play();
            selectAnggota(n);
            if (member.audioName is { } clip)
            {
                Game.Progress.Heard(Boards.Family, member.name, Boards.LanguageOf(clip, Boards.IndonesianThenEnglish));
            }
        }
    }

    /// <summary>Shows the highlight of member <paramref name="anggota"/> (1-based) and hides the others; a missing highlight is skipped.</summary>
    public void selectAnggota(int anggota)
    {
        var scene = Owner.Scene!;
        for (var n = 1; n <= anggotaKeluarga.Length; n++)
        {
            if (scene.Find(HighlightName(n)) is { } highlight)
            {
                highlight.LocalScale = n == anggota ? HighlightScale : System.Numerics.Vector3.Zero;
            }
        }
    }

    private static string HighlightName(int n) => HighlightPrefix + n.ToString(CultureInfo.InvariantCulture);

    string IHeardBoard.Board => Boards.Family;

    void IHeardBoard.ListItems(Scene scene, List<BoardItem> items)
    {
        foreach (var member in anggotaKeluarga)
        {
            if (member is { name.Length: > 0, audioName: not null })
            {
                items.Add(BoardCatalog.Item(scene, member.name));
            }
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        TouchBoard.NeedSource(needs, null, withDefault: false);
        needs.Need(anggotaKeluarga.Length > 0, nameof(anggotaKeluarga), "no members: the board never speaks");
        for (var n = 1; n <= anggotaKeluarga.Length; n++)
        {
            var field = $"{nameof(anggotaKeluarga)}[{n - 1}]";
            var member = anggotaKeluarga[n - 1];
            if (needs.Need(member is not null && member.name != string.Empty, field, "no name"))
            {
                needs.NeedClip(field, member!.audioName);
                needs.NeedActive(field, member.name, collider: true);
            }

            needs.NeedActive(field, HighlightName(n), renderer: true);
        }
    }
}
