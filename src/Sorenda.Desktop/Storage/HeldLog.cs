using Sorenda.Host;

namespace Sorenda.Desktop.Storage;

/// <summary>
/// A log that holds its lines until it has somewhere to write them: a store opened before the
/// game's log exists (a damaged file found at start) still reaches that log and the trace.
/// </summary>
public sealed class HeldLog
{
    private readonly List<string> _held = new();
    private ILogSink? _sink;

    /// <summary>Where lines go; lines written before it was set are written as soon as it is.</summary>
    public ILogSink? Sink
    {
        get => _sink;
        set
        {
            _sink = value;
            if (value is not null)
            {
                foreach (var line in _held)
                {
                    value.Write(line);
                }

                _held.Clear();
            }
        }
    }

    /// <summary>Writes a line, or holds it until there is a sink.</summary>
    public void Write(string line)
    {
        if (_sink is { } sink)
        {
            sink.Write(line);
        }
        else
        {
            _held.Add(line);
        }
    }
}
