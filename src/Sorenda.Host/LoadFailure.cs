namespace Sorenda.Host;

/// <summary>A scene that could not be loaded during play, as the window shows it until the player goes on.</summary>
/// <param name="Scene">The scene asked for.</param>
/// <param name="Reason">What is wrong with it (file, object, field and asset).</param>
/// <param name="Stuck">The game is in its first scene, from which nothing else leads on: going on closes the game.</param>
public sealed record LoadFailure(string Scene, string Reason, bool Stuck);

/// <summary>What the game does when a scene fails to load during play.</summary>
public sealed partial class Game
{
    /// <summary>A scene that failed to load during play and is still on screen as a message, or null.</summary>
    public LoadFailure? LoadFailure { get; private set; }

    /// <summary>
    /// A load asked for during play failed; the game stays in the last good scene. Tests and
    /// scripted runs stop with the error (it names the scene and the asset). In the window the
    /// failure is kept for the message on screen, which takes the input until the player taps
    /// or presses back (<see cref="HoldInputForLoadFailure"/>).
    /// </summary>
    private void SceneLoadFailed(string scene, SceneLoadException e)
    {
        Log($"Cannot load scene \"{scene}\": {e.Message}");
        if (!Setup.CatchComponentErrors)
        {
            throw new SceneLoadException($"cannot load scene \"{scene}\": {e.Message}");
        }

        LoadFailure = new LoadFailure(scene, e.Message, Stuck: Scene is null || SceneName == (Build.FirstScene ?? _sceneFactories.Keys.FirstOrDefault()));
    }

    /// <summary>While the message is on screen, the scene gets no input; a tap, back, Enter or Space goes on (or closes a stuck game).</summary>
    private void HoldInputForLoadFailure()
    {
        if (LoadFailure is not { } failure)
        {
            return;
        }

        var goOn = Input.PointerReleased || Input.BackPressed || Input.KeyPressed(Key.Enter) || Input.KeyPressed(Key.Space);
        Input.Swallow();
        if (goOn)
        {
            LoadFailure = null;
            if (failure.Stuck)
            {
                Quit();
            }
        }
    }
}
