using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Sorenda.Host;

namespace Sorenda.Desktop.Storage;

/// <summary>Where the settings file lives.</summary>
internal static class SettingsFolder
{
    /// <summary>The folder's name below the user's configuration folder.</summary>
    public const string AppFolder = "sorenda";

    /// <summary>
    /// The settings folder: $XDG_CONFIG_HOME/sorenda when that is an absolute path, else
    /// ~/.config/sorenda on Linux and the BSDs; ~/Library/Application Support/Sorenda on macOS;
    /// %APPDATA%\Sorenda on Windows.
    /// </summary>
    public static string Default(Func<string, string?> env, OSPlatform os)
    {
        if (os == OSPlatform.Windows)
        {
            var appData = env("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(appData)
                ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : appData, "Sorenda");
        }

        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (os == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", "Sorenda");
        }

        // A relative XDG_CONFIG_HOME is invalid and must be ignored.
        var xdg = env("XDG_CONFIG_HOME");
        var config = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(config, AppFolder);
    }

    /// <summary>The operating system this process runs on.</summary>
    public static OSPlatform CurrentOs =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}

/// <summary>
/// The persistent settings: one JSON object in settings.json, whose text values are the game's
/// settings. Read once at start and kept in memory (the game reads a setting every frame);
/// every write replaces the file atomically (a temporary file in the same folder, flushed, then
/// renamed over the old one), so a crash leaves either the old or the new file, never half of
/// one. Every key of the file is written back, also those this game does not know and those
/// whose values are not text (a newer version's), which are kept as they stand. A file that
/// cannot be read as a JSON object is renamed aside and the game starts with defaults.
/// </summary>
internal sealed class SettingsStore : IKeyValueStore
{
    /// <summary>The settings file's name.</summary>
    public const string FileName = "settings.json";

    /// <summary>Settings files larger than this are not settings; they are set aside unread.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>A temporary file of a write older than this is left from a killed game, whoever wrote it.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    // Values that are not text, as their JSON: not settings of this game, kept for the one that wrote them.
    private readonly Dictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clock;
    private readonly HeldLog _log = new();

    /// <summary>Opens the store in <paramref name="folder"/>; the folder is made on the first write.</summary>
    public SettingsStore(string folder, Func<DateTime>? clock = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _clock = clock ?? (() => DateTime.UtcNow);
        RemoveStaleTemporaryFiles();
        Load();
    }

    /// <summary>The folder of the settings file.</summary>
    public string Folder { get; }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at start, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Where log lines go. Lines from before it was set (a damaged file found at start) are
    /// written as soon as it is, so they reach the game's log and trace.
    /// </summary>
    public ILogSink? Log
    {
        get => _log.Sink;
        set => _log.Sink = value;
    }

    /// <summary>Every stored value.</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    /// <inheritdoc/>
    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <inheritdoc/>
    public void Set(string key, string value)
    {
        _values[key] = value;
        _kept.Remove(key);
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; losing the write must not stop the game.
            Write($"Cannot write the settings file {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        string? problem;
        try
        {
            problem = TryRead();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (problem is null)
        {
            return;
        }

        _values.Clear();
        _kept.Clear();
        var aside = FilePath + ".damaged-" + _clock().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 2; File.Exists(aside) && n < 100; n++)
        {
            aside = FilePath + ".damaged-" + _clock().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Write($"The settings file {FilePath} could not be read ({problem}); it was moved to {aside} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"The settings file {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); the game starts with default settings.");
        }
    }

    /// <summary>Reads the file into the values; returns what is wrong with it, or null.</summary>
    private string? TryRead()
    {
        // Only a regular file is read: a pipe would block the start for ever and a device (a
        // link to /dev/zero) never ends. Both report no length, and neither does an empty file,
        // which holds no settings either; so nothing of length 0 is opened.
        var info = new FileInfo(FilePath);
        var target = info.LinkTarget is null ? info : File.ResolveLinkTarget(FilePath, returnFinalTarget: true) as FileInfo;
        if (target is null || !target.Exists || target.Length == 0)
        {
            return "empty, or not a regular file";
        }

        if (target.Length > MaxFileBytes)
        {
            return $"{target.Length} bytes is too large for a settings file";
        }

        var bytes = ReadAtMost(FilePath, MaxFileBytes);
        if (bytes is null)
        {
            return $"more than {MaxFileBytes} bytes is too large for a settings file";
        }

        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return "not UTF-8 text";
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    _values[p.Name] = p.Value.GetString()!;
                    _kept.Remove(p.Name);
                }
                else
                {
                    _kept[p.Name] = p.Value.GetRawText();
                    _values.Remove(p.Name);
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="limit"/> bytes (its length may not tell).</summary>
    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            copy.Write(buffer, 0, n);
            if (copy.Length > limit)
            {
                return null;
            }
        }

        return copy.ToArray();
    }

    /// <summary>
    /// Deletes temporary files of writes that never finished (the game was killed while
    /// writing). A temporary file is stale when the process named in it is gone or is this one
    /// (a reused process id), or when it is older than <see cref="StaleTemporaryAge"/>: a live
    /// write takes milliseconds, so another running game's file is left alone.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        string[] temps;
        try
        {
            temps = Directory.Exists(Folder) ? Directory.GetFiles(Folder, $".{FileName}.*.tmp") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var temp in temps)
        {
            var id = Path.GetFileName(temp)[(FileName.Length + 2)..^".tmp".Length];
            if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            try
            {
                var old = _clock() - File.GetLastWriteTimeUtc(temp) > StaleTemporaryAge;
                if (old || pid == Environment.ProcessId || !Processes.IsRunning(pid))
                {
                    File.Delete(temp);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Write($"Cannot remove the stale temporary file {temp}: {e.Message}");
            }
        }
    }

    private void Save()
    {
        Directory.CreateDirectory(Folder);
        var temp = Path.Combine(Folder, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, WriterOptions))
                {
                    json.WriteStartObject();
                    foreach (var k in _values.Keys.Concat(_kept.Keys).Order(StringComparer.Ordinal))
                    {
                        if (_values.TryGetValue(k, out var v))
                        {
                            json.WriteString(k, v);
                        }
                        else
                        {
                            json.WritePropertyName(k);
                            json.WriteRawValue(_kept[k], skipInputValidation: true);
                        }
                    }

                    json.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private void Write(string line)
    {
        _log.Write(line);
    }
}
