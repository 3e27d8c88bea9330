using System.Globalization;

namespace Sorenda.Desktop.Startup;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Start in fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>No sound device at all.</summary>
    public bool Mute { get; init; }

    /// <summary>Check the content folder and exit, without a window.</summary>
    public bool Check { get; init; }

    /// <summary>Run without a window (scripted runs only).</summary>
    public bool Headless { get; init; }

    /// <summary>Folder of the settings file, instead of the user's configuration folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Where the corner's exports go, instead of the user's documents folder (a headless run has none without it).</summary>
    public string? ExportDir { get; init; }

    /// <summary>The content folder, instead of the one found beside the program.</summary>
    public string? ContentDir { get; init; }

    /// <summary>The device language code to report instead of the system locale's.</summary>
    public string? DeviceLanguage { get; init; }

    /// <summary>The scene to start at instead of the build's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Save a PNG of the window to this file after <see cref="After"/> seconds, then exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Seconds of game time before the screenshot.</summary>
    public double? After { get; init; }

    /// <summary>Script to run.</summary>
    public string? Script { get; init; }

    /// <summary>Where the trace of a scripted run goes (standard output without it).</summary>
    public string? Trace { get; init; }

    /// <summary>Screen size: the headless screen, or the window's starting size.</summary>
    public (int Width, int Height)? Screen { get; init; }

    /// <summary>Seed of the game's random numbers; a headless run without one uses a fixed seed.</summary>
    public int? Seed { get; init; }

    /// <summary>One-switch scanning for this run, a step of this many seconds (1 to 5); null keeps the stored setting.</summary>
    public int? SwitchScan { get; init; }

    /// <summary>The local date and time a headless run starts at (its local clock then runs with the game's).</summary>
    public DateTime? LocalTime { get; init; }
}

/// <summary>The result of parsing: options, or a message for a command line that cannot be used.</summary>
internal readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    public static ParseResult Ok(DesktopOptions options) => new(options, null);

    public static ParseResult Fail(string error) => new(null, error);
}

/// <summary>
/// The command line of the sorenda executable. Hand-written rather than a parsing library: the
/// options are few and flat, and the program starts faster without one.
/// </summary>
internal static class CommandLine
{
    /// <summary>Largest screen edge accepted by --screen.</summary>
    public const int MaxScreenEdge = 16384;

    public const string Usage = """
        Usage: sorenda [options]
               sorenda voices COMMAND [options]   (family voices: sorenda voices --help)
               sorenda progress export DIR [--data-dir DIR] [--profile ID]   (the record of play as CSV files: sorenda progress --help)

        Runs Sorenda, the bilingual learning game, in a window.

        Options:
          --help                  Show this text and exit.
          --version               Show the version and exit.
          --fullscreen            Start in fullscreen (F11 switches at any time).
          --mute                  Play no sound; the game runs as it would without a sound device.
          --data-dir DIR          Keep the settings file, the record of play and family voices in DIR instead of the user's configuration folder.
          --export-dir DIR        Save what the grown-ups' corner exports (the record as CSV files) in DIR instead
                                  of the user's documents folder (a headless run exports only with it).
          --content DIR           Read the game's content from DIR instead of the folder beside the program.
          --device-language CODE  Report CODE as the device language ("en", "in" for Indonesian).
          --scene NAME            Start at the scene NAME instead of the first scene.
          --screen WxH            Start with a window of W x H pixels (headless: the screen size).
          --screenshot FILE       Run for --after SECONDS, save a PNG of the window to FILE, exit.
          --after SECONDS         Seconds of game time before --screenshot.
          --script FILE           Drive the game with the commands in FILE, then exit.
          --trace FILE            Write the trace of --script to FILE (standard output without it).
          --headless              Run --script without a window, on a fixed frame step.
          --seed N                Seed the game's random numbers with N (headless default: a fixed seed).
          --switch-scan SECONDS   One-switch play for this run: the focus moves on every SECONDS (1 to 5)
                                  and any key or click selects (the stored setting stays as it is).
          --local-time TIME       Headless: start the local clock at TIME (2025-01-06T09:00, the default);
                                  it runs with the game's clock, so play time and midnight can be tested.
          --check                 Check the content (or --content DIR) without a window: every scene, field,
                                  asset and component's needs; list every fault, exit 1 if there is one.

        Exit codes: 0 done, 1 failure, 2 script error or unusable command line.
        """;

    // Flags, and what each sets.
    private static readonly Dictionary<string, Func<DesktopOptions, DesktopOptions>> Flags = new(StringComparer.Ordinal)
    {
        ["--help"] = o => o with { Help = true },
        ["-h"] = o => o with { Help = true },
        ["--version"] = o => o with { Version = true },
        ["--fullscreen"] = o => o with { Fullscreen = true },
        ["--mute"] = o => o with { Mute = true },
        ["--headless"] = o => o with { Headless = true },
        ["--check"] = o => o with { Check = true },
    };

    // Options with a value, and what each sets; a value that cannot be used throws a FormatException with the message.
    private static readonly Dictionary<string, Func<DesktopOptions, string, DesktopOptions>> Valued = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = (o, v) => o with { DataDir = NonEmpty("--data-dir", v) },
        ["--export-dir"] = (o, v) => o with { ExportDir = NonEmpty("--export-dir", v) },
        ["--content"] = (o, v) => o with { ContentDir = NonEmpty("--content", v) },
        ["--device-language"] = (o, v) => o with
        {
            DeviceLanguage = LocaleLanguage.IsLanguageCode(v) ? v
                : throw new FormatException($"option --device-language: \"{v}\" is not a language code (two or three letters, like en or in)"),
        },
        ["--scene"] = (o, v) => o with { Scene = NonEmpty("--scene", v) },
        ["--screenshot"] = (o, v) => o with { Screenshot = NonEmpty("--screenshot", v) },
        ["--after"] = (o, v) => o with
        {
            After = double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var after) && double.IsFinite(after) && after >= 0 ? after
                : throw new FormatException($"option --after: \"{v}\" is not a number of seconds (0 or more)"),
        },
        ["--script"] = (o, v) => o with { Script = NonEmpty("--script", v) },
        ["--trace"] = (o, v) => o with { Trace = NonEmpty("--trace", v) },
        ["--screen"] = (o, v) => o with
        {
            Screen = ParseSize(v) ?? throw new FormatException($"option --screen: \"{v}\" is not a size like 1280x800"),
        },
        ["--switch-scan"] = (o, v) => o with
        {
            SwitchScan = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var scan) && scan is >= 1 and <= 5 ? scan
                : throw new FormatException($"option --switch-scan: \"{v}\" is not a whole number of seconds from 1 to 5"),
        },
        ["--local-time"] = (o, v) => o with
        {
            LocalTime = DateTime.TryParseExact(v, ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t)
                ? DateTime.SpecifyKind(t, DateTimeKind.Local)
                : throw new FormatException($"option --local-time: \"{v}\" is not a local time like 2025-01-06T09:00"),
        },
        ["--seed"] = (o, v) => o with
        {
            Seed = int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed
                : throw new FormatException($"option --seed: \"{v}\" is not a whole number"),
        },
    };

    /// <summary>Parses the arguments; options may also be written --name=value.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? value = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            var isFlag = Flags.TryGetValue(name, out var flag);
            Func<DesktopOptions, string, DesktopOptions>? set = null;
            if (!isFlag && !Valued.TryGetValue(name, out set))
            {
                return ParseResult.Fail(name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{arg}\"");
            }

            if (isFlag && value is not null)
            {
                return ParseResult.Fail($"option {name} takes no value");
            }

            if (!isFlag && value is null)
            {
                if (i + 1 >= args.Count)
                {
                    return ParseResult.Fail($"option {name} needs a value");
                }

                value = args[++i];
            }

            if (!seen.Add(name == "-h" ? "--help" : name))
            {
                return ParseResult.Fail($"option {name} is given twice");
            }

            try
            {
                o = isFlag ? flag!(o) : set!(o, value!);
            }
            catch (FormatException e)
            {
                return ParseResult.Fail(e.Message);
            }
        }

        return Check(o);
    }

    /// <summary>"1280x800" to (1280, 800); null unless both are whole numbers from 1 to <see cref="MaxScreenEdge"/>.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0)
        {
            return null;
        }

        if (int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 1 and <= MaxScreenEdge && h is >= 1 and <= MaxScreenEdge)
        {
            return (w, h);
        }

        return null;
    }

    private static ParseResult Check(DesktopOptions o)
    {
        if (o.Help || o.Version)
        {
            return ParseResult.Ok(o);
        }

        if (o.Check && o != new DesktopOptions { Check = true, ContentDir = o.ContentDir })
        {
            return ParseResult.Fail("option --check goes only with --content DIR");
        }

        if (o.Screenshot is not null && o.After is null)
        {
            return ParseResult.Fail("option --screenshot needs --after SECONDS");
        }

        if (o.After is not null && o.Screenshot is null)
        {
            return ParseResult.Fail("option --after goes with --screenshot FILE");
        }

        if (o.Screenshot is not null && o.Script is not null)
        {
            return ParseResult.Fail("options --screenshot and --script cannot be combined (a script takes screenshots with its screenshot command)");
        }

        if (o.Trace is not null && o.Script is null)
        {
            return ParseResult.Fail("option --trace goes with --script FILE");
        }

        if (o.Headless && o.Script is null)
        {
            return ParseResult.Fail("option --headless needs --script FILE");
        }

        if (o.LocalTime is not null && !o.Headless)
        {
            return ParseResult.Fail("option --local-time goes with --headless (a window keeps the system's clock)");
        }

        if (o.Headless && (o.Screenshot is not null || o.Fullscreen))
        {
            return ParseResult.Fail("option --headless has no window for --screenshot or --fullscreen");
        }

        return ParseResult.Ok(o);
    }

    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new FormatException($"option {name} needs a non-empty value");
}
