using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The alphabet board: a to z. With at least 26 entries, entry k is named on creation by the
/// front prefix, the k-th letter and the back prefix; with fewer the configured names stay.
/// </summary>
public sealed class ButtonAlphabet : Component, IContentNeeds, IHeardBoard
{
    /// <summary>An entry: the object name that plays it and its clip.</summary>
    public sealed class AudioList
    {
        /// <summary>The name of the picture object that plays this entry.</summary>
        public string name = string.Empty;

        /// <summary>The spoken letter name.</summary>
        public AudioClip? audioName;
    }

    /// <summary>Not read: the hit test uses the scene's main camera.</summary>
    public Camera? mainCamera;

    /// <summary>The clip the board's source holds between names.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>The entries: entry k has the clip of the k-th letter.</summary>
    public AudioList?[] audioList = [];

    private string alphabet = "abcdefghijklmnopqrstuvwxyz";

    private char[] listAlphabet = [];

    /// <summary>Text put before the letter in an entry's name.</summary>
    public string front_prefix = string.Empty;

    /// <summary>Text put after the letter.</summary>
    public string back_prefix = string.Empty;

    /// <summary>The number of letters named.</summary>
    public const int Letters = 26;

    protected override void Awake()
    {
        listAlphabet = alphabet.ToCharArray();
        if (audioList.Length < Letters)
        {
            return;
        }

        for (var k = 0; k < Letters; k++)
        {
            var entry = audioList[k] ??= new AudioList();
            entry.name = EntryName(k);
        }
    }

    private string EntryName(int k) => front_prefix + listAlphabet[k] + back_prefix;

    protected override void Update()
    {
        var name = TouchBoard.ReleasedName(Game);
        if (name is null)
        {
            return;
        }

        TouchBoard.Answer(this, name, audioList, static e => e.name, static e => e.audioName, playSoundThenSetDefault, Boards.Letters, Boards.Indonesian);
    }

    /// <summary>Plays the letter name now on the board's source, waits for its length and puts the default clip back.</summary>
    private IEnumerator playSoundThenSetDefault() => TouchBoard.PlayThenSetDefault(Owner.Audio!, audioClipDefault);

    string IHeardBoard.Board => Boards.Letters;

    void IHeardBoard.ListItems(Scene scene, List<BoardItem> items)
    {
        for (var k = 0; k < audioList.Length; k++)
        {
            var name = NameOnCreation(k);
            if (!string.IsNullOrEmpty(name) && audioList[k]?.audioName is not null)
            {
                items.Add(BoardCatalog.Item(scene, name));
            }
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        TouchBoard.NeedSource(needs, audioClipDefault);
        needs.Need(audioList.Length > 0, nameof(audioList), "no entries: the board never speaks");
        for (var k = 0; k < audioList.Length; k++)
        {
            TouchBoard.NeedEntry(needs, $"{nameof(audioList)}[{k}]", NameOnCreation(k), audioList[k]?.audioName);
        }
    }

    /// <summary>The name entry <paramref name="k"/> has once the board is created, read from the configured fields.</summary>
    private string? NameOnCreation(int k) => audioList.Length >= Letters && k < Letters ? front_prefix + alphabet[k] + back_prefix : audioList[k]?.name;
}
