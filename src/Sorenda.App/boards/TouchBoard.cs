using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// What the touch-to-hear boards share: the touched picture's name, the busy guard on the board's
/// own audio source, the task that plays a name and puts the default clip back, and the content
/// needs of a table of names and clips.
/// </summary>
internal static class TouchBoard
{
    /// <summary>Objects whose name holds this (ordinal, so "Button" does not count) are buttons and never play.</summary>
    public const string ButtonMark = "button";

    /// <summary>The name of the object hit at a pointer release, or null: nothing hit, no release, or a button.</summary>
    public static string? ReleasedName(Game game)
    {
        var hit = game.HitTestPointer();
        if (hit is null || !game.Input.PointerReleased)
        {
            return null;
        }

        var name = hit.Name;
        return name.Contains(ButtonMark, StringComparison.Ordinal) ? null : name;
    }

    /// <summary>True when <paramref name="clip"/> is set and the board's source is there and quiet: a touch while it plays is dropped.</summary>
    public static bool CanPlay(AudioSource? source, AudioClip? clip) => clip is not null && source is not null && !source.IsPlaying;

    /// <summary>
    /// Answers a touch of <paramref name="name"/>: every entry of that name logs the name and, when
    /// the board's source is quiet, puts its clip on the source, starts <paramref name="task"/>
    /// and records the item heard on <paramref name="boardName"/> (in the clip's language, else
    /// <paramref name="language"/>).
    /// </summary>
    public static void Answer<T>(Component board, string name, T?[] entries, Func<T, string?> nameOf, Func<T, AudioClip?> clipOf, Func<IEnumerator> task, string boardName, string language)
        where T : class
    {
        var source = board.Owner.Audio;
        foreach (var entry in entries)
        {
            if (entry is null || nameOf(entry) != name)
            {
                continue;
            }

            board.Game.Log(name);
            var clip = clipOf(entry);
            if (CanPlay(source, clip))
            {
                source!.Clip = clip;
                board.StartTask(task());
                board.Game.Progress.Heard(boardName, name, Boards.LanguageOf(clip, language));
            }
        }
    }

    /// <summary>Plays the source's clip, waits for its length, then sets <paramref name="clipDefault"/> without playing it.</summary>
    public static IEnumerator PlayThenSetDefault(AudioSource source, AudioClip? clipDefault)
    {
        source.Play();
        yield return WaitForSeconds.ForClip(source.Clip);
        source.Clip = clipDefault;
    }

    /// <summary>The board's object needs an audio source; the default clip must be set.</summary>
    public static void NeedSource(ContentNeeds needs, AudioClip? clipDefault, bool withDefault = true)
    {
        needs.Need(needs.Current.Owner.Audio is not null, string.Empty, "its object has no audio source, no name is ever played");
        if (withDefault)
        {
            needs.NeedClip("audioClipDefault", clipDefault);
        }
    }

    /// <summary>
    /// Needs a playable entry: a name that no button mark hides, a clip with a length, and an
    /// active picture object of that name with a collider (when <paramref name="mustExist"/>;
    /// otherwise only a picture that is there must be touchable).
    /// </summary>
    public static bool NeedEntry(ContentNeeds needs, string field, string? name, AudioClip? clip, bool mustExist = true)
    {
        if (!needs.Need(!string.IsNullOrEmpty(name), field, "no name"))
        {
            return false;
        }

        needs.Need(!name!.Contains(ButtonMark, StringComparison.Ordinal), field, $"\"{name}\" holds \"{ButtonMark}\" and is never played");
        needs.NeedClip(field, clip);
        if (mustExist)
        {
            needs.NeedActive(field, name, collider: true);
            return true;
        }

        if (needs.Scene.Find(name) is null)
        {
            return false;
        }

        needs.NeedActive(field, name, collider: true);
        return true;
    }
}
