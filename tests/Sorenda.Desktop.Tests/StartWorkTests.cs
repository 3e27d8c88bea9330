/*
 * Tests two helpers for starting up: `DeferredWriter`, which puts off making its inner writer
 * until something is written, and `StartThread`, which runs work away from the calling thread and
 * hands back its result or exception.
 */
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

public class StartWorkTests
{
    [Fact]
    public void A_deferred_writer_makes_its_writer_only_when_written_to_and_passes_everything_on()
    {
        var made = 0;
        var inner = new StringWriter();
        var writer = new DeferredWriter(() =>
        {
            made++;
            return inner;
        });
        // A flush with nothing written must not make the writer.
        writer.Flush();
        Assert.False(writer.Made);
        Assert.Equal(0, made);

        writer.Write('a');
        writer.Write("bc");
        // Start 1 and count 1 pass on only the `e`.
        writer.Write(['d', 'e', 'f'], 1, 1);
        writer.Write("gh".AsSpan());
        writer.WriteLine(" line");
        writer.WriteLine($"n={1}");
        writer.WriteLine();
        writer.Flush();
        Assert.True(writer.Made);
        Assert.Equal(1, made);
        Assert.Equal($"abcegh line{Environment.NewLine}n=1{Environment.NewLine}{Environment.NewLine}", inner.ToString());
    }

    [Fact]
    public void A_deferred_writer_written_from_many_threads_makes_one_writer()
    {
        var made = 0;
        var text = new StringWriter();
        // `StringWriter` is not thread-safe, so the wrapper keeps parallel lines whole for the
        // count below.
        var inner = TextWriter.Synchronized(text);
        var writer = new DeferredWriter(() =>
        {
            // An atomic count, so two factory calls at once could not be counted as one.
            Interlocked.Increment(ref made);
            return inner;
        });
        Parallel.For(0, 64, i => writer.WriteLine("x"));
        Assert.Equal(1, made);
        Assert.Equal(64, text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public async Task Start_work_on_its_own_thread_ends_with_its_result_or_its_own_exception()
    {
        var caller = Environment.CurrentManagedThreadId;
        Assert.NotEqual(caller, await StartThread.Run(() => Environment.CurrentManagedThreadId));

        // `ThrowsAsync` wants this exact type, so an exception wrapped in an `AggregateException`
        // would fail.
        var e = await Assert.ThrowsAsync<UnreadableContentException>(() => StartThread.Run<int>(() => throw new UnreadableContentException("content/x.png")));
        Assert.Equal("content/x.png", e.File);
    }
}
