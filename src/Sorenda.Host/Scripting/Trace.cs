using System.Text;
using System.Text.Json;

namespace Sorenda.Host.Scripting;

/// <summary>
/// Writes the trace of a run as JSON lines: each event an object with frame, time and event.
/// Every line ends in "\n" whatever the writer's own line end, so the traces of one run on two
/// systems are the same bytes.
/// </summary>
public sealed class TraceWriter : IGameObserver, IDisposable
{
    private readonly TextWriter _out;
    /// <summary>
    /// False leaves the output open for the caller after Dispose, which still flushes it.
    /// </summary>
    private readonly bool _ownsWriter;
    /// <summary>
    /// Holds the bytes of the current line only.
    /// </summary>
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;

    /// <summary>Writes to the given writer.</summary>
    public TraceWriter(TextWriter output, bool ownsWriter = false)
    {
        _out = output;
        _ownsWriter = ownsWriter;
        // The relaxed encoder keeps characters such as "é" and '&' readable. Line breaks inside a
        // text are still escaped, which keeps each event on one line.
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>Writes the seed of the run's random numbers (a run is repeated by giving it again).</summary>
    public void Seed(Game game) => Write(game, "seed", w => w.WriteNumber("seed", game.Seed));

    /// <inheritdoc/>
    public void SceneLoaded(Game game, string name) => Write(game, "scene", w => w.WriteString("name", name));

    /// <inheritdoc/>
    public void SceneShown(Game game, string name, double ms) => Write(game, "shown", w =>
    {
        w.WriteString("name", name);
        w.WriteNumber("ms", Math.Round(ms, 1));
    });

    /// <inheritdoc/>
    public void Logged(Game game, string text) => Write(game, "log", w => w.WriteString("text", text));

    /// <inheritdoc/>
    public void Played(Game game, AudioSource source, AudioClip clip) => Write(game, "play", w =>
    {
        w.WriteString("object", source.Owner.Name);
        w.WriteString("clip", clip.Name);
        w.WriteNumber("volume", Math.Round(source.VolumeFor(clip), 2));
        if (clip.IsFamilyVoice)
        {
            w.WriteString("voice", "family");
        }
    });

    /// <inheritdoc/>
    public void Gate(Game game, string action, string? task, string? answer) => Write(game, "gate", w =>
    {
        w.WriteString("action", action);
        if (task is not null)
        {
            w.WriteString("task", task);
        }

        if (answer is not null)
        {
            w.WriteString("answer", answer);
        }
    });

    /// <inheritdoc/>
    public void UrlOpened(Game game, string url) => Write(game, "url", w => w.WriteString("url", url));

    /// <inheritdoc/>
    public void StoreWritten(Game game, string key, string value) => Write(game, "store", w =>
    {
        w.WriteString("key", key);
        w.WriteString("value", value);
    });

    /// <inheritdoc/>
    public void Ad(Game game, string kind, string action) => Write(game, "ad", w =>
    {
        w.WriteString("kind", kind);
        w.WriteString("action", action);
    });

    /// <inheritdoc/>
    public void FrameRateSet(Game game, int fps) => Write(game, "frame-rate", w => w.WriteNumber("fps", fps));

    /// <inheritdoc/>
    public void QuitRequested(Game game) => Write(game, "quit", _ => { });

    /// <summary>Writes a snapshot: every object (name, active, position, scale, sprite) and every label of the last GUI pass.</summary>
    public void Snapshot(Game game) => Write(game, "snapshot", w =>
    {
        w.WriteStartArray("objects");
        // With no scene loaded the loop runs over nothing, and the snapshot still has an empty
        // "objects" array.
        foreach (var o in game.Scene?.AllObjects ?? [])
        {
            w.WriteStartObject();
            w.WriteString("name", o.Name);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            WriteNumbers(w, "position", o.Position.X, o.Position.Y, o.Position.Z);
            WriteNumbers(w, "scale", o.LocalScale.X, o.LocalScale.Y, o.LocalScale.Z);
            if (o.Renderer?.Sprite is { } sprite)
            {
                w.WriteString("sprite", sprite.Name);
            }
            else
            {
                // Written as null rather than left out, so each object in a snapshot has the same
                // fields.
                w.WriteNull("sprite");
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("labels");
        foreach (var l in game.Gui.Labels)
        {
            w.WriteStartObject();
            w.WriteString("text", l.Text);
            WriteNumbers(w, "rect", l.Rect.X, l.Rect.Y, l.Rect.Width, l.Rect.Height);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    });

    /// <summary>Writes the focused object (null while no focus ring shows) and the ring's box in screen pixels.</summary>
    public void Focus(Game game) => Write(game, "focus", w =>
    {
        if (game.Overlay.Focus is { } ring)
        {
            w.WriteString("object", ring.Object?.Name ?? "ad_close");
            WriteNumbers(w, "rect", ring.Box.X, ring.Box.Y, ring.Box.Width, ring.Box.Height);
        }
        else
        {
            w.WriteNull("object");
        }
    });

    private static void WriteNumbers(Utf8JsonWriter w, string name, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            if (float.IsFinite(v))
            {
                w.WriteNumberValue(Math.Round(v, 4));
            }
            else
            {
                // JSON has no such number; the trace says what it was rather than fail.
                w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        w.WriteEndArray();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // This writer ends in the memory buffer, not in the output, so the output needs its own
        // flush next.
        _json.Dispose();
        _out.Flush();
        if (_ownsWriter)
        {
            _out.Dispose();
        }
    }

    private void Write(Game game, string kind, Action<Utf8JsonWriter> body)
    {
        _buffer.SetLength(0);
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("frame", game.Time.Frame);
        _json.WriteNumber("time", Math.Round(game.Time.TimeExact, 4));
        _json.WriteString("event", kind);
        body(_json);
        _json.WriteEndObject();
        _json.Flush();
        _out.Write(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
        _out.Write('\n');
    }
}
