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

/// <summary>Where the time of each frame comes from: a fixed step, or the wall clock with a clamp.</summary>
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

/// <summary>The wall clock, with each frame's delta clamped so that a stalled window (dragged, suspended) does not make time jump.</summary>
public sealed class WallClock(double maxDelta = WallClock.DefaultMaxDelta) : IFrameClock
{
    /// <summary>The longest frame delta the game sees.</summary>
    public const double DefaultMaxDelta = 0.1;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    /// <summary>The longest frame delta the game sees.</summary>
    public double MaxDelta { get; } = maxDelta;

    /// <inheritdoc/>
    public double NextFrame(double now)
    {
        var elapsed = _watch.Elapsed.TotalSeconds;
        var delta = Math.Clamp(elapsed - _last, 0, MaxDelta);
        _last = elapsed;
        return now + delta;
    }

    /// <inheritdoc/>
    public void Restart()
    {
        _watch.Restart();
        _last = 0;
    }
}
