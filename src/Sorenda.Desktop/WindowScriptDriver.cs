using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop;

/// <summary>
/// Runs a script in the real window: each scripted frame is one fixed step of the window,
/// paced as the window paces its steps (by the wall clock, or as fast as it draws when
/// <see cref="WindowSettings.Unpaced"/>), so a window run plays what a headless run of the
/// script plays; its input goes in through the window's input, and
/// screenshots are of the window.
/// </summary>
internal sealed class WindowScriptDriver : IScriptDriver
{
    private readonly GameWindow _window;

    /// <summary>Drives this window; the person's mouse and keys are ignored from now on.</summary>
    public WindowScriptDriver(GameWindow window)
    {
        _window = window;
        window.Input.Scripted = true;
        window.RestartClock();
    }

    /// <inheritdoc/>
    public Game Game => _window.Game;

    /// <inheritdoc/>
    public bool CanScreenshot => true;

    /// <inheritdoc/>
    public bool Stopped => _window.ShouldClose;

    /// <inheritdoc/>
    public void RunFrame(ScriptInput input) => _window.ScriptStep(input);

    /// <inheritdoc/>
    public void Screenshot(string file) => _window.Screenshot(file);
}
