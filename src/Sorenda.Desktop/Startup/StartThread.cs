namespace Sorenda.Desktop.Startup;

/// <summary>
/// Work begun while the window opens, each on a thread of its own rather than the thread pool's:
/// the pool's first use sets the pool up, some milliseconds the window's opening would otherwise
/// wait for on the main thread; on a thread of its own that happens beside it.
/// </summary>
internal static class StartThread
{
    /// <summary>Runs <paramref name="work"/> on a new background thread; the task ends as it does (its exception included).</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "start",
        };
        thread.Start();
        return done.Task;
    }
}
