using System.Collections;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>The first scene's timer: waits <see cref="delayTime"/> seconds, then loads <see cref="nextLevel"/>.</summary>
public sealed class Splashscreen : Component, IContentNeeds
{
    /// <summary>Seconds to stay on the first scene.</summary>
    public int delayTime;

    /// <summary>The scene to load after the wait; empty loads nothing.</summary>
    public string nextLevel = string.Empty;

    protected override void Awake() => StartTask(loadNextScene());

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(delayTime >= 0, nameof(delayTime), "is negative");
        needs.Need(nextLevel == string.Empty || needs.Build.Contains(nextLevel), nameof(nextLevel), $"\"{nextLevel}\" is not in the build");
    }

    /// <summary>Waits, then loads the next scene unless its name is empty.</summary>
    public IEnumerator loadNextScene()
    {
        Game.PrepareScene(nextLevel);
        yield return new WaitForSeconds(delayTime);
        if (nextLevel != string.Empty)
        {
            Game.LoadScene(nextLevel);
        }
    }
}
