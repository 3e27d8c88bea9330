namespace Sorenda.Host;

/// <summary>The game clock: time since start and the frame's delta, as components read them.</summary>
public sealed class GameTime
{
    /// <summary>Seconds since the game started, in double precision for exact task timing.</summary>
    public double TimeExact { get; private set; }

    /// <summary>Seconds since the game started.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Seconds between the previous frame and this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long Frame { get; private set; }

    internal void Advance(double delta)
    {
        Frame++;
        DeltaTime = (float)delta;
        TimeExact += delta;
    }

    internal void AdvanceTo(double time, double delta)
    {
        Frame++;
        DeltaTime = (float)delta;
        TimeExact = time;
    }
}
