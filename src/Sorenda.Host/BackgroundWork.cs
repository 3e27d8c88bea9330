using System.Runtime.ExceptionServices;

namespace Sorenda.Host;

/// <summary>
/// Runs work that may take longer than a frame (decoding a sound file, writing a zip, opening a
/// microphone) away from the frame loop, so that no frame waits for it. The window runs it on the
/// thread pool (<see cref="ThreadPoolWork"/>); headless runs and tests run it at once where it is
/// started (<see cref="InlineWork"/>), so it ends in the frame it began in and two runs of one
/// script give the same trace. Whoever starts work looks at its job once a frame and takes the
/// outcome on the game's thread; the work itself touches nothing of the game.
/// </summary>
public interface IBackgroundWork
{
    /// <summary>Starts <paramref name="work"/>; its outcome is read from the job once it is done.</summary>
    BackgroundJob<T> Start<T>(Func<T> work);
}

/// <summary>Work started in the background: done or not, and then its outcome.</summary>
public sealed class BackgroundJob<T>
{
    private volatile bool _done;
    private T? _result;
    private ExceptionDispatchInfo? _error;

    /// <summary>Whether the work has ended.</summary>
    public bool Done => _done;

    /// <summary>What the work returned; an exception it threw is thrown here. Only once it is done.</summary>
    public T Result
    {
        get
        {
            if (!_done)
            {
                throw new InvalidOperationException("the work has not ended yet");
            }

            _error?.Throw();
            return _result!;
        }
    }

    /// <summary>Runs the work on the calling thread and keeps its outcome.</summary>
    internal void Run(Func<T> work)
    {
        try
        {
            _result = work();
        }
        catch (Exception e)
        {
            _error = ExceptionDispatchInfo.Capture(e);
        }

        // The outcome is written before the flag that publishes it.
        _done = true;
    }
}

/// <summary>Work run at once on the thread that starts it (headless runs, tests): the job is done when it is returned.</summary>
public sealed class InlineWork : IBackgroundWork
{
    /// <summary>The one instance.</summary>
    public static InlineWork Instance { get; } = new();

    /// <inheritdoc/>
    public BackgroundJob<T> Start<T>(Func<T> work)
    {
        var job = new BackgroundJob<T>();
        job.Run(work);
        return job;
    }
}

/// <summary>Work run on the thread pool (the window): the frame goes on while it runs.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    /// <inheritdoc/>
    public BackgroundJob<T> Start<T>(Func<T> work)
    {
        var job = new BackgroundJob<T>();
        ThreadPool.UnsafeQueueUserWorkItem(_ => job.Run(work), null);
        return job;
    }
}
