/*
 * Turns the program's arguments into a DesktopOptions record, or into one message saying why they
 * cannot be used. Parse walks the arguments once from left to right: it splits off an inline
 * value, looks the name up in Flags or Valued, refuses repeats, then converts the value and copies
 * it into the options. Rules between options wait for Check, which runs after the loop, so the
 * order of options does not matter. The first problem found ends the parse. Nothing here prints,
 * exits or touches the file system; the caller acts on the ParseResult.
 */
using System.Globalization;

namespace Sorenda.Desktop;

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

    /// <summary>Run without a window (scripted runs only).</summary>
    public bool Headless { get; init; }

    /// <summary>Folder of the settings file, instead of the user's configuration folder.</summary>
    public string? DataDir { get; init; }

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
}

/// <summary>The result of parsing: options, or a message for a command line that cannot be used.</summary>
internal readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Ok and Fail each fill one side and leave the other null, so a caller can test either one. A
    /// default ParseResult has both null.
    /// </summary>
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

    /// <summary>
    /// Plain text that nothing ties to the parser: a new option needs its line here, its name in
    /// Flags or Valued, and a case in Parse.
    /// </summary>
    public const string Usage = """
        Usage: sorenda [options]

        Runs Sorenda, the bilingual learning game, in a window.

        Options:
          --help                  Show this text and exit.
          --version               Show the version and exit.
          --fullscreen            Start in fullscreen (F11 switches at any time).
          --mute                  Play no sound; the game runs as it would without a sound device.
          --data-dir DIR          Keep the settings file in DIR instead of the user's configuration folder.
          --content DIR           Read the game's content from DIR instead of the folder beside the program.
          --device-language CODE  Report CODE as the device language ("en", "in" for Indonesian).
          --scene NAME            Start at the scene NAME instead of the first scene.
          --screen WxH            Start with a window of W x H pixels (headless: the screen size).
          --screenshot FILE       Run for --after SECONDS, save a PNG of the window to FILE, exit.
          --after SECONDS         Seconds of game time before --screenshot.
          --script FILE           Drive the game with the commands in FILE, then exit.
          --trace FILE            Write the trace of --script to FILE (standard output without it).
          --headless              Run --script without a window, on a fixed frame step.

        Exit codes: 0 done, 1 failure, 2 script error or unusable command line.
        """;

    /// <summary>
    /// Names that take no value, compared by exact case, so --Mute is unknown. A name added here
    /// without a case in Parse would be accepted and do nothing.
    /// </summary>
    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal)
    {
        "--help", "-h", "--version", "--fullscreen", "--mute", "--headless",
    };

    /// <summary>
    /// Names that must have a value, inline after = or as the next argument. No name may be in both
    /// sets, because Flags is looked up first and would refuse the value.
    /// </summary>
    private static readonly HashSet<string> Valued = new(StringComparer.Ordinal)
    {
        "--data-dir", "--content", "--device-language", "--scene", "--screenshot", "--after",
        "--script", "--trace", "--screen",
    };

    /// <summary>Parses the arguments; options may also be written --name=value.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // The properties are init-only, so each option replaces o with a changed copy. An option
        // not given keeps false or null, which is how Check tells absent from given.
        var o = new DesktopOptions();
        // Holds the names already met, to refuse a repeat rather than let the last one win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? value = null;
            // Only the first = splits, so --data-dir=a=b gives the value a=b. The test eq > 2 asks
            // for at least one character after the dashes: --=x stays whole and ends as an unknown
            // option, as does -h=1, which has a single dash.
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

            if (Flags.Contains(name))
            {
                // Tests for null, not for empty: --mute= has an empty value and is refused too.
                if (value is not null)
                {
                    return ParseResult.Fail($"option {name} takes no value");
                }
            }
            else if (Valued.Contains(name))
            {
                if (value is null)
                {
                    if (i + 1 >= args.Count)
                    {
                        return ParseResult.Fail($"option {name} needs a value");
                    }

                    // Moving i on keeps the loop from reading the value as an option of its own.
                    // The value is taken whatever it looks like, so --scene --mute asks for a
                    // scene called --mute.
                    value = args[++i];
                }
            }
            else
            {
                return ParseResult.Fail(name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{arg}\"");
            }

            // The short form is stored under the long name, so -h --help counts as a repeat. The
            // message still shows the name as typed.
            if (!seen.Add(name == "-h" ? "--help" : name))
            {
                return ParseResult.Fail($"option {name} is given twice");
            }

            // Needs no default case: a name in neither set has already returned above.
            switch (name)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--data-dir":
                    // On an empty value o already holds it, but the return drops o. The error
                    // variables are numbered because all sections of a switch share one scope.
                    o = o with { DataDir = NonEmpty(name, value!, out var e1) };
                    if (e1 is not null)
                    {
                        return ParseResult.Fail(e1);
                    }

                    break;
                case "--content":
                    o = o with { ContentDir = NonEmpty(name, value!, out var e2) };
                    if (e2 is not null)
                    {
                        return ParseResult.Fail(e2);
                    }

                    break;
                case "--device-language":
                    if (!LocaleLanguage.IsLanguageCode(value!))
                    {
                        return ParseResult.Fail($"option --device-language: \"{value}\" is not a language code (two or three letters, like en or in)");
                    }

                    // Kept as typed, with no change of case.
                    o = o with { DeviceLanguage = value };
                    break;
                case "--scene":
                    o = o with { Scene = NonEmpty(name, value!, out var e3) };
                    if (e3 is not null)
                    {
                        return ParseResult.Fail(e3);
                    }

                    break;
                case "--screenshot":
                    o = o with { Screenshot = NonEmpty(name, value!, out var e4) };
                    if (e4 is not null)
                    {
                        return ParseResult.Fail(e4);
                    }

                    break;
                case "--after":
                    // The invariant culture makes 1.5 read the same under every system locale, and
                    // 1,5 fail. TryParse also accepts NaN, Infinity and overflowing numbers such
                    // as 1e400, hence the IsFinite test. Zero passes.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var after)
                        || !double.IsFinite(after) || after < 0)
                    {
                        return ParseResult.Fail($"option --after: \"{value}\" is not a number of seconds (0 or more)");
                    }

                    o = o with { After = after };
                    break;
                case "--script":
                    o = o with { Script = NonEmpty(name, value!, out var e5) };
                    if (e5 is not null)
                    {
                        return ParseResult.Fail(e5);
                    }

                    break;
                case "--trace":
                    o = o with { Trace = NonEmpty(name, value!, out var e6) };
                    if (e6 is not null)
                    {
                        return ParseResult.Fail(e6);
                    }

                    break;
                case "--screen":
                    if (ParseSize(value!) is not { } size)
                    {
                        return ParseResult.Fail($"option --screen: \"{value}\" is not a size like 1280x800");
                    }

                    o = o with { Screen = size };
                    break;
            }
        }

        // Pairs can be judged only now, when every argument has been read: --after 2 may come
        // before its --screenshot.
        return Check(o);
    }

    /// <summary>"1280x800" to (1280, 800); null unless both are whole numbers from 1 to <see cref="MaxScreenEdge"/>.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        // Zero or less covers both no separator (-1) and a missing width, as in x800.
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0)
        {
            return null;
        }

        // NumberStyles.None takes digits only, so signs and spaces fail, as does a number too big
        // for int. With 1x2x3 the height text is 2x3 and fails; 1280x leaves it empty and fails.
        // 16384 passes, 16385 does not.
        if (int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 1 and <= MaxScreenEdge && h is >= 1 and <= MaxScreenEdge)
        {
            return (w, h);
        }

        return null;
    }

    /// <summary>
    /// Applies the rules between options and reports the first one broken, so the order of the
    /// tests decides which message a command line with several faults gets.
    /// </summary>
    private static ParseResult Check(DesktopOptions o)
    {
        // Help and version skip the rules below, so --help --trace t.txt is accepted. Errors found
        // in the loop, such as an unknown option, still win over them.
        if (o.Help || o.Version)
        {
            return ParseResult.Ok(o);
        }

        // Tests for null rather than zero, so --after 0 counts as given.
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

        if (o.Headless && (o.Screenshot is not null || o.Fullscreen))
        {
            return ParseResult.Fail("option --headless has no window for --screenshot or --fullscreen");
        }

        return ParseResult.Ok(o);
    }

    /// <summary>
    /// Only the length is tested: a value of spaces passes, and whether a path exists is not looked
    /// at. The value is returned even on failure, so the caller must test error.
    /// </summary>
    private static string? NonEmpty(string name, string value, out string? error)
    {
        error = value.Length == 0 ? $"option {name} needs a non-empty value" : null;
        return value;
    }
}
