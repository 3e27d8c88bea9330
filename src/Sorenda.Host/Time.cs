using System.Diagnostics;

namespace Sorenda.Host;

/// <summary>The game clock: time since start and the frame's delta, as components read them.</summary>
public sealed class GameTime
{
    // Clock times and sums of waits may differ in their last bits (a wait of 0.1 s after 7
    // frames of 1/60 s): a moment within this of the clock counts as reached.
    private const double Tolerance = 1e-9;

    /// <summary>Seconds since the game started, in double precision for exact task timing.</summary>
    public double TimeExact { get; private set; }

    /// <summary>Seconds since the game started.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Seconds between the previous frame and this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Whether the clock stands at or past <paramref name="moment"/> (seconds since start).</summary>
    public bool Reached(double moment) => TimeExact >= moment - Tolerance;

    internal void AdvanceTo(double time, double delta)
    {
        Frame++;
        DeltaTime = (float)delta;
        TimeExact = time;
    }
}

/// <summary>Where the time of each frame comes from.</summary>
public interface IFrameClock
{
    /// <summary>The clock time, in seconds since start, at which the next frame ends, given the game's time now.</summary>
    double NextFrame(double now);

    /// <summary>Starts counting afresh: the next frame's delta counts from now.</summary>
    void Restart();
}

/// <summary>A fixed step: frame n ends at n / rate seconds, exactly (whole seconds land on whole frames).</summary>
public sealed class FixedStepClock(int framesPerSecond = FixedStepClock.DefaultRate) : IFrameClock
{
    /// <summary>The step of a headless run: 60 frames a second.</summary>
    public const int DefaultRate = 60;

    private long _frames;

    /// <summary>Frames a second.</summary>
    public int FramesPerSecond { get; } = framesPerSecond > 0 ? framesPerSecond : throw new ArgumentOutOfRangeException(nameof(framesPerSecond));

    /// <inheritdoc/>
    public double NextFrame(double now)
    {
        // Counted in frames, not summed in seconds, so that no error builds up.
        _frames++;
        return _frames / (double)FramesPerSecond;
    }

    /// <inheritdoc/>
    public void Restart()
    {
    }
}

/// <summary>
/// Paces fixed steps to the wall clock, as a window runs them: it sleeps until the clock owes
/// the steps of one drawn frame, then tells how many fixed steps the clock owes, so that the
/// game plays on the same fixed step as a headless run whatever the drawing costs. After a
/// stall (a dragged or suspended window, a slow scene load) at most
/// <see cref="MaxStepsPerFrame"/> are owed and the rest is dropped: the game falls behind the
/// wall clock for a moment instead of rushing through the time it missed.
/// </summary>
public sealed class StepPacer
{
    /// <summary>The most fixed steps run before one draw.</summary>
    public const int MaxStepsPerFrame = 4;

    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _origin;
    private long _steps;

    /// <summary>
    /// Paces <paramref name="stepsPerSecond"/> steps a second by the wall clock, or by the given
    /// clock (<paramref name="now"/> in seconds) and sleep (<paramref name="sleep"/> for seconds).
    /// </summary>
    public StepPacer(int stepsPerSecond = FixedStepClock.DefaultRate, Func<double>? now = null, Action<double>? sleep = null)
    {
        StepsPerSecond = stepsPerSecond > 0 ? stepsPerSecond : throw new ArgumentOutOfRangeException(nameof(stepsPerSecond));
        if (now is null)
        {
            var watch = Stopwatch.StartNew();
            now = () => watch.Elapsed.TotalSeconds;
        }

        _now = now;
        _sleep = sleep ?? (s => Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(s * 1000))));
        _origin = _now();
    }

    /// <summary>Steps a second.</summary>
    public int StepsPerSecond { get; }

    /// <summary>Steps run since the last restart.</summary>
    public long Steps => _steps;

    /// <summary>
    /// Never waits: each frame is owed just the steps of one frame, as if the clock had reached
    /// them that moment, so the steps run as fast as the frames are drawn. The game plays the same
    /// steps; only the wall clock no longer holds them back (scripted runs in tests).
    /// </summary>
    public bool Unpaced { get; set; }

    /// <summary>Counts afresh from now: the first step is owed one step from now.</summary>
    public void Restart()
    {
        _origin = _now();
        _steps = 0;
    }

    /// <summary>Counts afresh with the first step owed now (a start: its first frame waits for nothing).</summary>
    public void RestartOwing()
    {
        _origin = _now() - (1.0 / StepsPerSecond);
        _steps = 0;
    }

    /// <summary>
    /// Sleeps until the clock owes the steps of one frame drawn at <paramref name="framesPerSecond"/>
    /// (one step at the step rate, two at half of it; 0 or less: the step rate), then returns the
    /// steps owed: at least that many, at most <see cref="MaxStepsPerFrame"/>. The caller runs them
    /// and draws once.
    /// </summary>
    public int WaitForSteps(int framesPerSecond)
    {
        var perFrame = framesPerSecond <= 0 ? 1
            : (int)Math.Clamp(Math.Round(StepsPerSecond / (double)framesPerSecond), 1, MaxStepsPerFrame);
        if (Unpaced)
        {
            _steps += perFrame;
            return perFrame;
        }

        // Step n is owed once the clock reaches n steps from the origin; counted in steps, not
        // summed in seconds, so no error builds up.
        var dueAt = _origin + ((_steps + perFrame) / (double)StepsPerSecond);
        double now;
        while ((now = _now()) < dueAt)
        {
            _sleep(dueAt - now);
        }

        var owed = (long)Math.Floor(((now - _origin) * StepsPerSecond) + 1e-9) - _steps;
        owed = Math.Max(owed, perFrame);
        if (owed > MaxStepsPerFrame)
        {
            // The time beyond the last few steps is dropped: the origin moves up to make it so.
            owed = MaxStepsPerFrame;
            _origin = now - ((_steps + owed) / (double)StepsPerSecond);
        }

        _steps += owed;
        return (int)owed;
    }
}
