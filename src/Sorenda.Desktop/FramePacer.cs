using System.Diagnostics;

namespace Sorenda.Desktop;

/// <summary>
/// Keeps the window's frames at their rate whether or not a frame was drawn: it sleeps until
/// the next frame is due instead of spinning. Frames are due at fixed steps from the first, so
/// the rate holds on average though a sleep may end a little late; a frame that ran long
/// (a stalled window) starts the steps afresh instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _due;
    private int _framesPerSecond = GameWindow.DefaultFrameRate;

    /// <summary>Frames a second; 0 or less sets the window's default rate.</summary>
    public int FramesPerSecond
    {
        get => _framesPerSecond;
        set => _framesPerSecond = value > 0 ? value : GameWindow.DefaultFrameRate;
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait()
    {
        var step = 1.0 / _framesPerSecond;
        var now = _watch.Elapsed.TotalSeconds;
        _due += step;
        if (_due < now - step)
        {
            _due = now;
            return;
        }

        var ms = (int)Math.Round((_due - now) * 1000);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
    }

    /// <summary>The next frame is due one step from now.</summary>
    public void Restart() => _due = _watch.Elapsed.TotalSeconds;
}
