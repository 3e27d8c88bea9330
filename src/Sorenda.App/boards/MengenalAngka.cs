using System.Collections;
using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The numbers board: the objects "1", "2", ... speak their number, in Indonesian when the
/// language is "Indonesia" on creation and in English otherwise.
/// </summary>
public sealed class MengenalAngka : Component, IContentNeeds, IHeardBoard
{
    /// <summary>An entry: the object name that plays it and its clip.</summary>
    public sealed class AudioList
    {
        /// <summary>The name of the picture object: the number in decimal.</summary>
        public string name = string.Empty;

        /// <summary>The spoken number.</summary>
        public AudioClip? audio;
    }

    /// <summary>Not read: the hit test uses the scene's main camera.</summary>
    public Camera? mainCamera;

    /// <summary>The clip the board's source holds between names.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>Indonesian number names, entry k speaking k + 1; on creation the clips in use.</summary>
    public AudioClip?[] audioIndo = [];

    /// <summary>English number names in the same order.</summary>
    public AudioClip?[] audioEnglish = [];

    /// <summary>The entries, named and given their clips on creation.</summary>
    public AudioList?[] audioList = [];

    /// <summary>Not used.</summary>
    internal char[] listAlphabet = [];

    protected override void Awake()
    {
        if (LanguageSetting.language != "Indonesia")
        {
            audioIndo = audioEnglish;
        }

        for (var k = 0; k < audioIndo.Length && k < audioList.Length; k++)
        {
            var entry = audioList[k] ??= new AudioList();
            entry.name = (k + 1).ToString(CultureInfo.InvariantCulture);
            entry.audio = audioIndo[k];
        }
    }

    protected override void Update()
    {
        var name = TouchBoard.ReleasedName(Game);
        if (name is null)
        {
            return;
        }

        TouchBoard.Answer(this, name, audioList, static e => e.name, static e => e.audio, playSoundThenSetDefault, Boards.Numbers, Boards.OfLanguageValue(LanguageSetting.language));
    }

    /// <summary>Plays the number now on the board's source, waits for its length and puts the default clip back.</summary>
    private IEnumerator playSoundThenSetDefault() => TouchBoard.PlayThenSetDefault(Owner.Audio!, audioClipDefault);

    string IHeardBoard.Board => Boards.Numbers;

    void IHeardBoard.ListItems(Scene scene, List<BoardItem> items)
    {
        // The numbers the scene shows: a board may hold the clips of more (11 to 20 only).
        var count = Math.Min(Math.Max(audioIndo.Length, audioEnglish.Length), audioList.Length);
        for (var k = 0; k < count; k++)
        {
            var name = (k + 1).ToString(CultureInfo.InvariantCulture);
            if (scene.FindAny(name) is not null)
            {
                items.Add(BoardCatalog.Item(scene, name));
            }
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        TouchBoard.NeedSource(needs, audioClipDefault);
        needs.Need(audioIndo.Length == audioEnglish.Length, nameof(audioEnglish), $"{audioEnglish.Length} English clips for {audioIndo.Length} Indonesian ones");
        var count = Math.Max(audioIndo.Length, audioEnglish.Length);
        needs.Need(audioList.Length >= count, nameof(audioList), $"{audioList.Length} entries for {count} clips: the numbers beyond are never played");

        // A board may show only part of its numbers (11 to 20); each number shown must speak in both languages.
        var shown = 0;
        for (var k = 0; k < count; k++)
        {
            var name = (k + 1).ToString(CultureInfo.InvariantCulture);
            var indo = k < audioIndo.Length ? audioIndo[k] : null;
            var english = k < audioEnglish.Length ? audioEnglish[k] : null;
            if (TouchBoard.NeedEntry(needs, $"{nameof(audioIndo)}[{k}]", name, indo, mustExist: false))
            {
                needs.NeedClip($"{nameof(audioEnglish)}[{k}]", english);
                shown++;
            }
        }

        needs.Need(shown > 0, nameof(audioList), "no object \"1\", \"2\", ... in the scene: the board never speaks");
    }
}
