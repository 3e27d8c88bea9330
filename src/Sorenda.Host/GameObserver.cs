namespace Sorenda.Host;

/// <summary>Hears what happens in the game: the trace, the sound mirror and the ad overlay listen here.</summary>
public interface IGameObserver
{
    /// <summary>A scene has been loaded.</summary>
    void SceneLoaded(Game game, string name)
    {
    }

    /// <summary>
    /// A scene is about to be asked for (a button waits for its click sound first): what draws it
    /// may prepare its pictures meanwhile. Nothing of the game depends on it; the trace leaves it out.
    /// </summary>
    void SceneComing(Game game, string name)
    {
    }

    /// <summary>A scene load was asked for (it takes effect at the start of the next frame).</summary>
    void LoadAsked(Game game, string name)
    {
    }

    /// <summary>The window presented the first frame of a scene, <paramref name="ms"/> milliseconds of wall time after its load was asked for.</summary>
    void SceneShown(Game game, string name, double ms)
    {
    }

    /// <summary>A debug log line.</summary>
    void Logged(Game game, string text)
    {
    }

    /// <summary>An audio source started a clip.</summary>
    void Played(Game game, AudioSource source, AudioClip clip)
    {
    }

    /// <summary>An audio source stopped.</summary>
    void Stopped(Game game, AudioSource source)
    {
    }

    /// <summary>A link was handed to the system.</summary>
    void UrlOpened(Game game, string url)
    {
    }

    /// <summary>A stored setting was written.</summary>
    void StoreWritten(Game game, string key, string value)
    {
    }

    /// <summary>An advertising call: kind "banner" or "interstitial", action create, load, hide, show, destroy or not-ready.</summary>
    void Ad(Game game, string kind, string action)
    {
    }

    /// <summary>The parental gate: action open (with the task shown and its answer), solved, wrong, locked or cancel.</summary>
    void Gate(Game game, string action, string? task, string? answer)
    {
    }

    /// <summary>The speech or effects volume changed; sounds already playing follow at once.</summary>
    void VolumesChanged(Game game)
    {
    }

    /// <summary>The target frame rate was set.</summary>
    void FrameRateSet(Game game, int fps)
    {
    }

    /// <summary>The app asked to quit.</summary>
    void QuitRequested(Game game)
    {
    }
}
