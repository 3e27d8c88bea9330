namespace Sorenda.Host;

/// <summary>A persistent store of strings.</summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or null when the key is absent.</summary>
    string? Get(string key);

    /// <summary>Stores a value; it outlives the process.</summary>
    void Set(string key, string value);
}

/// <summary>Hands a link to the system (browser, mail program).</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link; only called with links the host accepts.</summary>
    void Open(string url);
}

/// <summary>The device's language.</summary>
public interface IDeviceLanguage
{
    /// <summary>The two-letter language code as the device locale reports it ("en"; "in" for Indonesian). May throw.</summary>
    string GetLanguage();

    /// <summary>The three-letter language code. May throw.</summary>
    string GetIso3Language();
}

/// <summary>Where debug log lines go besides the trace.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(string line);
}

/// <summary>Everything the host reaches outside itself.</summary>
public sealed class Platform
{
    /// <summary>The settings store.</summary>
    public IKeyValueStore Store { get; init; } = new MemoryStore();

    /// <summary>The link opener.</summary>
    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();

    /// <summary>The device language.</summary>
    public IDeviceLanguage DeviceLanguage { get; init; } = new FixedDeviceLanguage("en");

    /// <summary>The log sink.</summary>
    public ILogSink Log { get; init; } = new NullLog();

    /// <summary>The advertising network.</summary>
    public IAdNetwork Ads { get; init; } = new RecordingAdNetwork();

    /// <summary>The local clock (the system's in the window; a fixed one running with the game's clock elsewhere).</summary>
    public ILocalClock LocalClock { get; init; } = new FixedLocalClock();

    /// <summary>The family's recordings of the game's clips; none unless a data folder keeps them.</summary>
    public IFamilyVoices Voices { get; init; } = NoFamilyVoices.Instance;

    /// <summary>Where work longer than a frame runs: at once unless the window puts it on the thread pool.</summary>
    public IBackgroundWork Work { get; init; } = InlineWork.Instance;

    /// <summary>Where the records of play go (stamped with the <see cref="LocalClock"/>'s time).</summary>
    public IPlayRecord Progress { get; init; } = new MemoryPlayRecord();
}

/// <summary>A store in memory (tests and runs without a settings folder).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    /// <summary>The stored values.</summary>
    public Dictionary<string, string> Values { get; } = new();

    /// <inheritdoc/>
    public string? Get(string key) => Values.TryGetValue(key, out var v) ? v : null;

    /// <inheritdoc/>
    public void Set(string key, string value) => Values[key] = value;
}

/// <summary>Records opened links instead of opening them.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    /// <summary>Links opened so far.</summary>
    public List<string> Opened { get; } = new();

    /// <inheritdoc/>
    public void Open(string url) => Opened.Add(url);
}

/// <summary>A device language fixed in advance; a null code makes the query fail.</summary>
public sealed class FixedDeviceLanguage(string? code, string? iso3 = null) : IDeviceLanguage
{
    /// <summary>Number of queries so far.</summary>
    public int Queries { get; private set; }

    /// <inheritdoc/>
    public string GetLanguage()
    {
        Queries++;
        return code ?? throw new InvalidOperationException("the device locale is not available");
    }

    /// <inheritdoc/>
    public string GetIso3Language() => iso3 ?? throw new InvalidOperationException("the device locale is not available");
}

/// <summary>Drops log lines.</summary>
public sealed class NullLog : ILogSink
{
    /// <inheritdoc/>
    public void Write(string line)
    {
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLog : ILogSink
{
    /// <inheritdoc/>
    public void Write(string line) => Console.Error.WriteLine(line);
}
