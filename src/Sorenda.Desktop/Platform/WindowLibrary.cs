using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sorenda.Desktop;

/// <summary>
/// Opens the window through the window library (Raylib over GLFW) and takes its messages. Its
/// warnings go to standard error with the program's name. When the library cannot make the
/// window or its OpenGL context (no OpenGL on the display, a driver without OpenGL 3.3, a
/// display of 8-bit colour), it goes on to use the window it did not make and crashes the
/// process, on every system; so an error of that kind, reported while the window is being
/// opened, ends the program at once with the reason and exit code 1, before the crash.
/// </summary>
internal static unsafe class WindowLibrary
{
    // GLFW's error codes.
    private const int ApiUnavailable = 0x10006;
    private const int VersionUnavailable = 0x10007;
    private const int PlatformError = 0x10008;
    private const int FormatUnavailable = 0x10009;
    private const int NoWindowContext = 0x1000A;

    private const string GlfwError = "GLFW: Error: ";
    private const string Created = "DISPLAY: Device initialized successfully";

    private static bool _installed;
    private static bool _opening;
    private static bool _created;
    private static string? _lastError;
    private static readonly List<string> HeldLines = new();

    [ThreadStatic]
    private static bool _quiet;

    private static TextWriter? _errors;

    /// <summary>Where the library's warnings and the start-up failure go (standard error).</summary>
    public static TextWriter Errors
    {
        get => _errors ?? Console.Error;
        set => _errors = value;
    }

    /// <summary>
    /// Opens the window; throws <see cref="WindowException"/> when the library reports it could
    /// not (it failed before making one, which it survives). A failure it would not survive ends
    /// the process with exit code 1 (see the class).
    /// </summary>
    public static void OpenWindow(int width, int height, string title)
    {
        Listen();

        // Every message reaches the callback, which keeps warnings and errors only.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        lock (HeldLines)
        {
            HeldLines.Clear();
        }

        _lastError = null;
        _created = false;
        _opening = true;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            _opening = false;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsWindowReady())
        {
            throw new WindowException(_lastError is null ? "cannot open a window (the window library did not start)" : $"cannot open a window: {_lastError}");
        }

        lock (HeldLines)
        {
            foreach (var line in HeldLines)
            {
                Errors.WriteLine($"sorenda: window library: {line}");
            }

            HeldLines.Clear();
        }
    }

    /// <summary>The library's messages come here from now on (once the window opens at the latest).</summary>
    public static void Listen()
    {
        lock (HeldLines)
        {
            if (!_installed)
            {
                _installed = true;
                Raylib.SetTraceLogCallback(&OnMessage);
            }
        }
    }

    /// <summary>
    /// Until disposed, the library's messages from this thread are kept only from errors on (the
    /// sound device's warnings when there is none, which the game reports in its own words).
    /// </summary>
    public static IDisposable QuietOnThisThread()
    {
        Listen();
        _quiet = true;
        return new QuietScope();
    }

    /// <summary>Whether a window-library error means that the window or its OpenGL context was not made.</summary>
    public static bool MeansNoWindow(int code, string description) => code switch
    {
        ApiUnavailable or VersionUnavailable or FormatUnavailable or NoWindowContext => true,
        PlatformError => description.StartsWith("WGL:", StringComparison.Ordinal) || description.StartsWith("GLX:", StringComparison.Ordinal)
            || description.StartsWith("EGL:", StringComparison.Ordinal) || description.StartsWith("NSGL:", StringComparison.Ordinal)
            || description.Contains("Failed to create", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>The code and description of a GLFW error as the library words its message; false for any other message.</summary>
    public static bool TryParseError(string message, out int code, out string description)
    {
        code = 0;
        description = string.Empty;
        if (!message.StartsWith(GlfwError, StringComparison.Ordinal))
        {
            return false;
        }

        var rest = message[GlfwError.Length..];
        var space = rest.IndexOf(' ');
        if (space < 0 || !int.TryParse(rest[..space], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out code))
        {
            return false;
        }

        const string label = "Description: ";
        var at = rest.IndexOf(label, StringComparison.Ordinal);
        description = at < 0 ? rest[(space + 1)..] : rest[(at + label.Length)..];
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // The library's notes are not kept, nor filled in (they are many while the window opens):
        // only the one that says the window was made is looked at, and it has nothing to fill in.
        if (level < (int)TraceLogLevel.Warning)
        {
            if (_opening && !_created && Marshal.PtrToStringUTF8((nint)text) == Created)
            {
                _created = true;
            }

            return;
        }

        if (_quiet && level < (int)TraceLogLevel.Error)
        {
            return;
        }

        string message;
        try
        {
            message = Logging.GetLogMessage((nint)text, (nint)args);
        }
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
        }

        if (_opening && !_created)
        {
            if (TryParseError(message, out var code, out var description))
            {
                _lastError = description;
                if (MeansNoWindow(code, description))
                {
                    Exit($"sorenda: cannot open a window: the system's OpenGL cannot draw it ({description})");
                }
            }
        }

        if (level >= (int)TraceLogLevel.Fatal)
        {
            // The library gives up; with a message handler of its own it would go on regardless.
            Exit(_opening ? $"sorenda: cannot open a window: {message}" : $"sorenda: the window library failed: {message}");
        }

        // While the window is opening, a failure's reason goes into the one line that reports it.
        // (The sound device may be opening on another thread meanwhile.)
        if (_opening)
        {
            lock (HeldLines)
            {
                HeldLines.Add(message);
            }
        }
        else
        {
            Errors.WriteLine($"sorenda: window library: {message}");
        }
    }

    private sealed class QuietScope : IDisposable
    {
        public void Dispose() => _quiet = false;
    }

    private static void Exit(string line)
    {
        Errors.WriteLine(line);
        Errors.Flush();
        Environment.Exit(1);
    }
}
