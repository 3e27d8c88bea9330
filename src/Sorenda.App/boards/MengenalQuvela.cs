using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The Arabic-letters board: touching a letter plays its name on this object's audio source. The
/// name table is built on creation from the clips, whose names are the names of the letter objects.
/// </summary>
public sealed class MengenalQuvela : Component, IContentNeeds, IHeardBoard
{
    /// <summary>An entry: the object name that plays it and its clip.</summary>
    public sealed class AudioList
    {
        /// <summary>The name of the picture object that plays this entry.</summary>
        public string name = string.Empty;

        /// <summary>The spoken name.</summary>
        public AudioClip? audio;
    }

    /// <summary>Not read: the hit test uses the scene's main camera.</summary>
    public Camera? mainCamera;

    /// <summary>The clip the board's source holds between names.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>One clip per letter; each clip's name is the name of the picture that plays it.</summary>
    public AudioClip?[] audioIndo = [];

    /// <summary>The entries; the first ones are named and given their clips on creation.</summary>
    public AudioList?[] audioList = [];

    protected override void Awake()
    {
        for (var k = 0; k < audioIndo.Length && k < audioList.Length; k++)
        {
            var entry = audioList[k] ??= new AudioList();
            var clip = audioIndo[k];
            entry.name = clip?.Name ?? string.Empty;
            entry.audio = clip;
        }
    }

    protected override void Update()
    {
        var name = TouchBoard.ReleasedName(Game);
        if (name is null)
        {
            return;
        }

        TouchBoard.Answer(this, name, audioList, static e => e.name, static e => e.audio, playSoundThenSetDefault, Boards.ArabicLetters, Boards.Arabic);
    }

    /// <summary>Plays the name now on the board's source, waits for its length and puts the default clip back.</summary>
    private IEnumerator playSoundThenSetDefault() => TouchBoard.PlayThenSetDefault(Owner.Audio!, audioClipDefault);

    string IHeardBoard.Board => Boards.ArabicLetters;

    void IHeardBoard.ListItems(Scene scene, List<BoardItem> items)
    {
        foreach (var clip in audioIndo.Take(audioList.Length))
        {
            if (clip is not null)
            {
                items.Add(BoardCatalog.Item(scene, clip.Name));
            }
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        TouchBoard.NeedSource(needs, audioClipDefault);
        needs.Need(audioIndo.Length > 0, nameof(audioIndo), "no clips: the board never speaks");
        needs.Need(audioList.Length >= audioIndo.Length, nameof(audioList), $"{audioList.Length} entries for {audioIndo.Length} clips: the clips beyond are never played");
        for (var k = 0; k < audioIndo.Length; k++)
        {
            TouchBoard.NeedEntry(needs, $"{nameof(audioIndo)}[{k}]", audioIndo[k]?.Name, audioIndo[k]);
        }
    }
}
