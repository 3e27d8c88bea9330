using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Sorenda.Desktop.Storage;

namespace Sorenda.Desktop.Startup;

/// <summary>
/// The program's log file, for a window program on Windows, which has no console: everything it
/// would say on standard error, each line with its local time, in sorenda.log in its data
/// folder, so that a parent can send it when something goes wrong. The older files are moved up
/// one name (sorenda.log to sorenda.1.log, sorenda.1.log to sorenda.2.log, ...) at every start and
/// whenever the file grows past <see cref="MaxBytes"/>, and only the last <see cref="Keep"/>
/// older files are kept, so the log never takes much more than (Keep + 1) x MaxBytes. Writing
/// it never stops the game: a log that cannot be written is given up.
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>The current file's name.</summary>
    public const string FileName = "sorenda.log";

    /// <summary>How many older files are kept beside the current one.</summary>
    public const int DefaultKeep = 3;

    /// <summary>The size past which a file is moved up and a new one started.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly Func<DateTime> _clock;
    private FileStream? _stream;
    private UnhandledExceptionEventHandler? _unhandled;

    private LogFile(string folder, int keep, long maxBytes, Func<DateTime> clock)
    {
        Folder = folder;
        Keep = keep;
        MaxBytes = maxBytes;
        _clock = clock;
    }

    /// <summary>The folder of the log files.</summary>
    public string Folder { get; }

    /// <summary>How many older files are kept.</summary>
    public int Keep { get; }

    /// <summary>The size past which a new file is started.</summary>
    public long MaxBytes { get; }

    /// <summary>The current file's path.</summary>
    public string Path => System.IO.Path.Combine(Folder, FileName);

    /// <summary>The path of the <paramref name="age"/>-th older file (sorenda.1.log is the newest of them).</summary>
    public static string OlderPath(string folder, int age) => System.IO.Path.Combine(folder, $"sorenda.{age}.log");

    /// <summary>
    /// The folder of the log: %LOCALAPPDATA%\Sorenda on Windows (a log stays on its computer,
    /// unlike the roaming settings), or the folder --data-dir names; null where the program has
    /// a console (Linux, macOS) and for headless runs, whose log is in their trace.
    /// </summary>
    public static string? FolderFor(DesktopOptions o, Func<string, string?> env, OSPlatform os)
    {
        if (os != OSPlatform.Windows || o.Headless)
        {
            return null;
        }

        if (o.DataDir is { } dir)
        {
            return dir;
        }

        var local = env("LOCALAPPDATA");
        return System.IO.Path.Combine(string.IsNullOrEmpty(local)
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : local, "Sorenda");
    }

    /// <summary>
    /// Opens a new log in <paramref name="folder"/> (made if missing), moving the older files up
    /// first; null when the folder cannot be written, as the game runs without a log then.
    /// </summary>
    public static LogFile? Open(string folder, int keep = DefaultKeep, long maxBytes = DefaultMaxBytes, Func<DateTime>? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var log = new LogFile(folder, keep, maxBytes, clock ?? (() => DateTime.Now));
        try
        {
            Directory.CreateDirectory(folder);
            log.Start(moveUp: File.Exists(log.Path) && new FileInfo(log.Path).Length > 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return log;
    }

    /// <summary>
    /// The log of one run of the program where it keeps one (<see cref="FolderFor"/>), opened
    /// with a first line naming the program, the system and the command line; an exception
    /// nothing caught is written to it before the process ends. Null where there is none.
    /// </summary>
    public static LogFile? ForRun(DesktopOptions o, IReadOnlyList<string> args)
    {
        if (FolderFor(o, Environment.GetEnvironmentVariable, SettingsFolder.CurrentOs) is not { } folder || Open(folder) is not { } log)
        {
            return null;
        }

        log.WriteLine($"sorenda {Program.Version} on {RuntimeInformation.OSDescription}: sorenda {string.Join(' ', args)}");
        log._unhandled = (_, e) => log.WriteLine($"sorenda: the game failed: {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += log._unhandled;
        return log;
    }

    /// <summary>Writes one line (or a message of several lines) with the time before it.</summary>
    public void WriteLine(string text)
    {
        var stamp = _clock().ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        var bytes = Utf8.GetBytes(stamp + text.ReplaceLineEndings(Environment.NewLine + "    ") + Environment.NewLine);
        lock (_gate)
        {
            if (_stream is null)
            {
                return;
            }

            try
            {
                if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes)
                {
                    _stream.Dispose();
                    _stream = null;
                    Start(moveUp: true);
                }

                _stream!.Write(bytes);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_unhandled is not null)
        {
            AppDomain.CurrentDomain.UnhandledException -= _unhandled;
            _unhandled = null;
        }

        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    // Moves the files up one name when asked (dropping the oldest) and opens a new current file.
    // The file is shared for reading, so it can be opened while the game runs, and for deleting,
    // so that a second game started meanwhile can move it up (on Windows an open file can be
    // renamed only then). A file that cannot be moved (another program holds it) is written on.
    private void Start(bool moveUp)
    {
        if (moveUp)
        {
            try
            {
                MoveUp();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void MoveUp()
    {
        if (Keep == 0)
        {
            File.Delete(Path);
            return;
        }

        File.Delete(OlderPath(Folder, Keep));
        for (var age = Keep - 1; age >= 1; age--)
        {
            var from = OlderPath(Folder, age);
            if (File.Exists(from))
            {
                File.Move(from, OlderPath(Folder, age + 1), overwrite: true);
            }
        }

        File.Move(Path, OlderPath(Folder, 1), overwrite: true);
    }
}

/// <summary>Standard error that also goes to the log file, line by line.</summary>
internal sealed class LoggedErrorWriter(TextWriter inner, LogFile log) : TextWriter
{
    private readonly StringBuilder _line = new();

    /// <inheritdoc/>
    public override Encoding Encoding => inner.Encoding;

    /// <inheritdoc/>
    public override void Write(char value)
    {
        inner.Write(value);
        lock (_line)
        {
            if (value == '\n')
            {
                FlushLine();
            }
            else if (value != '\r')
            {
                _line.Append(value);
            }
        }
    }

    /// <inheritdoc/>
    public override void Write(string? value)
    {
        if (value is null)
        {
            return;
        }

        inner.Write(value);
        lock (_line)
        {
            var rest = value.AsSpan();
            for (var end = rest.IndexOf('\n'); end >= 0; end = rest.IndexOf('\n'))
            {
                _line.Append(rest[..end].TrimEnd('\r'));
                FlushLine();
                rest = rest[(end + 1)..];
            }

            _line.Append(rest);
        }
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value)
    {
        inner.WriteLine(value);
        lock (_line)
        {
            _line.Append(value);
            FlushLine();
        }
    }

    /// <inheritdoc/>
    public override void Flush() => inner.Flush();

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            lock (_line)
            {
                if (_line.Length > 0)
                {
                    FlushLine();
                }
            }
        }

        base.Dispose(disposing);
    }

    private void FlushLine()
    {
        log.WriteLine(_line.ToString());
        _line.Clear();
    }
}
