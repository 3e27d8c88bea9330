using System.Text;

namespace Sorenda.Host.Scripting;

/// <summary>
/// The trace's output, guarded: the first write that fails (a full disk, /dev/full, a closed
/// pipe) is remembered and every later write is dropped, so a trace that cannot be written ends
/// the run with a message instead of an unhandled error in the middle of a frame.
/// </summary>
public sealed class GuardedTraceOutput(TextWriter inner) : TextWriter
{
    /// <summary>Why the trace could not be written, or null while it can.</summary>
    public string? Failure { get; private set; }

    /// <inheritdoc/>
    public override Encoding Encoding => inner.Encoding;

    /// <inheritdoc/>
    public override void Write(char value) => Guard(value, static (w, v) => w.Write(v));

    /// <inheritdoc/>
    public override void Write(string? value) => Guard(value, static (w, v) => w.Write(v));

    /// <inheritdoc/>
    public override void WriteLine(string? value) => Guard(value, static (w, v) => w.WriteLine(v));

    /// <inheritdoc/>
    public override void Flush() => Guard(0, static (w, _) => w.Flush());

    /// <summary>Flushes and closes the inner writer (unless it is one the caller keeps, like standard output).</summary>
    public void Finish(bool close)
    {
        Flush();
        if (close)
        {
            Guard(0, static (w, _) => w.Dispose());
        }
    }

    // Static lambdas with the value passed in: no closure is allocated per trace line.
    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        if (Failure is not null)
        {
            return;
        }

        try
        {
            write(inner, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e.Message;
        }
    }
}
