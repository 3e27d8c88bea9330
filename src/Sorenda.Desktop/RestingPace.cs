namespace Sorenda.Desktop;

/// <summary>
/// How often the window draws while nobody plays: the game's steps go on at their own rate
/// whatever it is, but once no input or window event has come for <see cref="RestAfterSeconds"/>
/// the window wakes for fewer drawn frames, each running more steps (the same steps, drawn less
/// often): <see cref="MovingRate"/> a second while the picture still changes (drifting clouds move
/// a pixel at about that rate), <see cref="StillRate"/> when nothing was presented for as long. The
/// first input is read at the next drawn frame, and the window is back at its full rate from then
/// on. A scene that asked for its own frame rate (a counting animation) keeps it, and so do
/// scripted, unpaced and timed runs (a screenshot's), whose frames must end on an exact step.
/// </summary>
internal sealed class RestingPace
{
    /// <summary>Seconds without input or change before the window rests.</summary>
    public const double RestAfterSeconds = 1.0;

    /// <summary>Drawn frames a second at rest while the picture changes.</summary>
    public const int MovingRate = 30;

    /// <summary>Drawn frames a second at rest while the picture stands still.</summary>
    public const int StillRate = 15;

    private double _activeAt;
    private double _changedAt;

    /// <summary>The scene asked for a frame rate of its own (it is kept, resting or not).</summary>
    public bool SceneRate { get; set; }

    /// <summary>Someone did something, or the window or the scene changed, at this time (seconds).</summary>
    public void Active(double now) => _activeAt = _changedAt = now;

    /// <summary>A frame was presented at this time (seconds): the picture changes.</summary>
    public void Presented(double now) => _changedAt = now;

    /// <summary>
    /// The drawn frames a second for the next frame, given the rate asked for (the app's or the
    /// default); with <paramref name="ownFrames"/> (a scripted, unpaced or timed run) always that.
    /// </summary>
    public int FrameRate(int asked, double now, bool ownFrames)
    {
        if (ownFrames || SceneRate || now - _activeAt < RestAfterSeconds)
        {
            return asked;
        }

        return Math.Min(asked, now - _changedAt < RestAfterSeconds ? MovingRate : StillRate);
    }
}
