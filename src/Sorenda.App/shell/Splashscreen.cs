using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>The first scene's timer: waits <see cref="delayTime"/> seconds, then loads <see cref="nextLevel"/>.</summary>
public sealed class Splashscreen : Component
{
    /// <summary>Seconds to stay on the first scene.</summary>
    public int delayTime;

    /// <summary>The scene to load after the wait; empty loads nothing.</summary>
    public string nextLevel = string.Empty;

    protected override void Awake() => StartTask(loadNextScene());

    /// <summary>Waits, then loads the next scene unless its name is empty.</summary>
    public IEnumerator loadNextScene()
    {
        yield return new WaitForSeconds(delayTime);
        if (nextLevel != string.Empty)
        {
            Game.LoadScene(nextLevel);
        }
    }
}
