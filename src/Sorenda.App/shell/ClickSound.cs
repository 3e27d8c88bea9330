using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// Click then act: a button plays the click clip of its own object's audio source on a release,
/// and acts only if the source then reports playing; its delayed task replays the click and
/// waits for the clip's length before the action.
/// </summary>
internal static class ClickSound
{
    /// <summary>Plays the click; true when the source then reports that it is playing.</summary>
    public static bool Play(SceneObject owner)
    {
        var source = owner.Audio;
        if (source is null)
        {
            return false;
        }

        source.Play();
        return source.IsPlaying;
    }

    /// <summary>Replays the click from its start; the wait lasts the clip's length.</summary>
    public static WaitForSeconds Replay(SceneObject owner)
    {
        var source = owner.Audio!;
        source.Play();
        return WaitForSeconds.ForClip(source.Clip);
    }
}
