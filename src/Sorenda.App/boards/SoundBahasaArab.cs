using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The Arabic-words board: "buttonSoundPlay" speaks the word of the picture book's current page,
/// as the book counts it at the moment of the touch.
/// </summary>
public sealed class SoundBahasaArab : Component, IContentNeeds, IHeardBoard
{
    /// <summary>The play button's object name.</summary>
    public const string PlayButton = "buttonSoundPlay";

    /// <summary>Entry n - 1 is the spoken word of page n.</summary>
    public AudioClip?[] audioList = [];

    /// <summary>The clip the board's source holds between words.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>Not read: the hit test uses the scene's main camera.</summary>
    public Camera? mainCamera;

    protected override void Update()
    {
        var hit = Game.HitTestPointer();
        if (hit is null || !Game.Input.PointerReleased || hit.Name != PlayButton)
        {
            return;
        }

        Game.Log(hit.Name);
        var index = ButtonNextPrev.currentPage - 1;
        var clip = (uint)index < (uint)audioList.Length ? audioList[index] : null;
        var source = Owner.Audio;
        if (TouchBoard.CanPlay(source, clip))
        {
            source!.Clip = clip;
            StartTask(playSoundThenSetDefault());

            // The word is named by its clip: the page's picture is not known to the board.
            Game.Progress.Heard(Boards.ArabicWords, clip!.Name, Boards.LanguageOf(clip, Boards.Arabic));
        }
    }

    /// <summary>Plays the word now on the board's source, waits for its length and puts the default clip back.</summary>
    private IEnumerator playSoundThenSetDefault() => TouchBoard.PlayThenSetDefault(Owner.Audio!, audioClipDefault);

    string IHeardBoard.Board => Boards.ArabicWords;

    void IHeardBoard.ListItems(Scene scene, List<BoardItem> items)
    {
        // The picture of word n is the one on page n of the book.
        var book = scene.AllObjects.SelectMany(o => o.Components).OfType<ButtonNextPrev>().FirstOrDefault();
        for (var k = 0; k < audioList.Length; k++)
        {
            if (audioList[k] is not { } clip)
            {
                continue;
            }

            var page = book is null ? null : scene.FindAny(book.gameobjectNamePrefix + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var picture = page?.SelfAndDescendants().Select(o => o.Renderer?.Sprite?.Path).FirstOrDefault(p => p is not null);
            items.Add(new BoardItem(clip.Name, picture));
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        TouchBoard.NeedSource(needs, audioClipDefault);
        needs.NeedActive(string.Empty, PlayButton, collider: true);
        for (var k = 0; k < audioList.Length; k++)
        {
            needs.NeedClip($"{nameof(audioList)}[{k}]", audioList[k]);
        }

        var book = needs.Scene.AllObjects.SelectMany(o => o.Components).OfType<ButtonNextPrev>().FirstOrDefault();
        if (needs.Need(book is not null, string.Empty, "no ButtonNextPrev in the scene: the page is always 1"))
        {
            needs.Need(audioList.Length == book!.maximumPage, nameof(audioList), $"{audioList.Length} words for {book.maximumPage} pages");
        }
    }
}
