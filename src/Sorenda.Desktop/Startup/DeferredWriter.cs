using System.Text;

namespace Sorenda.Desktop.Startup;

/// <summary>
/// A writer that makes the writer it writes to only when it is first used. The console's writers
/// take some milliseconds to set up (the console's encoding, its stream), and a window run that
/// has nothing to say never needs them: the program's standard output and error are these, so that
/// setting them up no longer delays the window's opening.
/// </summary>
internal sealed class DeferredWriter(Func<TextWriter> make) : TextWriter
{
    private readonly Lazy<TextWriter> _target = new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Standard output, made when first written to.</summary>
    public static DeferredWriter StandardOutput() => new(() => Console.Out);

    /// <summary>Standard error, made when first written to.</summary>
    public static DeferredWriter StandardError() => new(() => Console.Error);

    /// <summary>Whether the writer written to has been made.</summary>
    public bool Made => _target.IsValueCreated;

    /// <inheritdoc/>
    public override Encoding Encoding => _target.Value.Encoding;

    /// <inheritdoc/>
    public override IFormatProvider FormatProvider => _target.Value.FormatProvider;

    /// <inheritdoc/>
    public override void Write(char value) => _target.Value.Write(value);

    /// <inheritdoc/>
    public override void Write(string? value) => _target.Value.Write(value);

    /// <inheritdoc/>
    public override void Write(char[] buffer, int index, int count) => _target.Value.Write(buffer, index, count);

    /// <inheritdoc/>
    public override void Write(ReadOnlySpan<char> buffer) => _target.Value.Write(buffer);

    /// <inheritdoc/>
    public override void WriteLine() => _target.Value.WriteLine();

    /// <inheritdoc/>
    public override void WriteLine(string? value) => _target.Value.WriteLine(value);

    /// <inheritdoc/>
    public override void WriteLine(ReadOnlySpan<char> buffer) => _target.Value.WriteLine(buffer);

    /// <inheritdoc/>
    public override void Flush()
    {
        if (Made)
        {
            _target.Value.Flush();
        }
    }

    /// <inheritdoc/>
    public override Task FlushAsync() => Made ? _target.Value.FlushAsync() : Task.CompletedTask;
}
