/*
 * Turns script text into a list of ScriptCommand values, one for each line that holds a command.
 * ScriptParser.Parse cuts the comment, splits off the verb, looks up its argument limits, splits
 * the rest in the way that verb needs and checks numbers and key names. The first bad line ends
 * parsing with a ScriptException, so no command runs from a script that fails to parse.
 * ScriptRunner relies on these checks: it converts the same argument strings again without testing
 * the results, and shares KeyNames and TryNumber.
 */
using System.Globalization;

namespace Sorenda.Host.Scripting;

/// <summary>One command of a script, with its line number.</summary>
public sealed record ScriptCommand(int Line, string Verb, string[] Args);

/// <summary>A script that cannot be parsed or run; names the line.</summary>
public sealed class ScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    /// <summary>The script line at fault.</summary>
    public int Line { get; } = line;
}

/// <summary>Reads scripts: one command a line, '#' starts a comment.</summary>
public static class ScriptParser
{
    /// <summary>
    /// Verbs match by exact case, so "Wait" is unknown. int.MaxValue stands for no upper limit. A
    /// new verb needs an entry here and a case in ScriptRunner.Execute.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1),
        ["frames"] = (1, 1),
        ["tap"] = (1, int.MaxValue),
        ["touch"] = (1, int.MaxValue),
        ["tap-at"] = (2, 2),
        ["back"] = (0, 0),
        ["snapshot"] = (0, 0),
        ["screenshot"] = (1, 1),
        ["close-ad"] = (0, 0),
        ["key"] = (1, 2),
        ["focus"] = (0, 0),
        ["hold"] = (2, 2),
        ["type"] = (1, 1),
        ["drop"] = (1, 1),
    };

    /// <summary>The key names of the "key" command (case does not matter), with the key and whether shift is held.</summary>
    public static readonly IReadOnlyDictionary<string, (Key Key, bool Shift)> KeyNames = BuildKeyNames();

    private static Dictionary<string, (Key, bool)> BuildKeyNames()
    {
        var names = new Dictionary<string, (Key, bool)>(StringComparer.OrdinalIgnoreCase)
        {
            ["Tab"] = (Key.Tab, false),
            ["Shift+Tab"] = (Key.Tab, true),
            ["Enter"] = (Key.Enter, false),
            ["Space"] = (Key.Space, false),
            ["Up"] = (Key.Up, false),
            ["Down"] = (Key.Down, false),
            ["Left"] = (Key.Left, false),
            ["Right"] = (Key.Right, false),
            ["Escape"] = (Key.Escape, false),
            ["F11"] = (Key.F11, false),
            ["Backspace"] = (Key.Backspace, false),
        };
        // Counts on Digit0 to Digit9 being consecutive in Key: "7" maps to Key.Digit0 + 7.
        for (var d = 0; d <= 9; d++)
        {
            names[d.ToString(CultureInfo.InvariantCulture)] = (Key.Digit0 + d, false);
        }

        return names;
    }

    /// <summary>Parses the text of a script; throws <see cref="ScriptException"/> on the first bad line.</summary>
    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        // Splitting on '\n' alone leaves a '\r' on lines from Windows files; the Trim below
        // removes it.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i];
            // A '#' cuts the line wherever it stands, even inside a name or typed text: "type a#b"
            // types "a".
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var space = line.IndexOfAny([' ', '\t']);
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            if (!Arity.TryGetValue(verb, out var arity))
            {
                throw new ScriptException(lineNo, $"unknown command \"{verb}\"");
            }

            // Object names, typed text and file names may hold spaces: these take the rest of the line.
            string[] args = verb is "tap" or "touch" or "screenshot" or "type" or "drop"
                ? (rest.Length == 0 ? [] : [rest])
                : verb is "hold" ? NameThenNumber(rest)
                : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            // Must come before the switch, which indexes args without looking at its length. A
            // bare "wait" has no arguments and stops here.
            if (args.Length < arity.Min || args.Length > arity.Max)
            {
                throw new ScriptException(lineNo, $"\"{verb}\" takes {ArgumentCount(arity.Min, arity.Max)} argument(s)");
            }

            switch (verb)
            {
                case "wait":
                    if (!TryNumber(args[0], out var secs) || secs < 0)
                    {
                        throw new ScriptException(lineNo, $"\"wait\" needs a number of seconds, not \"{args[0]}\"");
                    }

                    break;
                case "frames":
                    // A leading sign parses, so "-1" is turned away by the range test; "1.5" and
                    // values beyond int fail to parse. Zero is accepted.
                    if (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    {
                        throw new ScriptException(lineNo, $"\"frames\" needs a whole number, not \"{args[0]}\"");
                    }

                    break;
                case "key":
                    // The message lists the keys by hand, so a key added to BuildKeyNames has to
                    // be added here too.
                    if (!KeyNames.ContainsKey(args[0]))
                    {
                        throw new ScriptException(lineNo, $"\"key\" knows Tab, Shift+Tab, Enter, Space, Up, Down, Left, Right, 0 to 9, Backspace, Escape and F11, not \"{args[0]}\"");
                    }

                    if (args.Length == 2 && (!TryNumber(args[1], out var down) || down < 0))
                    {
                        throw new ScriptException(lineNo, $"\"key\" holds its key for a number of seconds, not \"{args[1]}\"");
                    }

                    break;
                case "hold":
                    // "hold Big Button" without a number splits into "Big" and "Button", passes
                    // the count check and is caught here.
                    if (!TryNumber(args[1], out var held) || held < 0)
                    {
                        throw new ScriptException(lineNo, $"\"hold\" needs an object's name and a number of seconds, not \"{args[1]}\"");
                    }

                    break;
                case "tap-at":
                    if (!TryNumber(args[0], out _) || !TryNumber(args[1], out _))
                    {
                        throw new ScriptException(lineNo, "\"tap-at\" needs two numbers: X Y");
                    }

                    break;
            }

            // Arguments stay text, already checked; the line number goes along for errors found
            // while running.
            commands.Add(new ScriptCommand(lineNo, verb, args));
        }

        return commands;
    }

    /// <summary>"NAME SECONDS" with a name that may hold spaces: the last word is the number.</summary>
    private static string[] NameThenNumber(string rest)
    {
        // "Big Button 1.5" gives "Big Button" and "1.5". A single word comes back alone, so the
        // count check reports the missing argument.
        var last = rest.LastIndexOfAny([' ', '\t']);
        return last < 0 ? (rest.Length == 0 ? [] : [rest]) : [rest[..last].TrimEnd(), rest[(last + 1)..]];
    }

    /// <summary>The number of arguments a command takes, in words: "1", "1 or 2", "1 or more".</summary>
    private static string ArgumentCount(int min, int max) => string.Create(CultureInfo.InvariantCulture,
        $"{min}{(max == min ? "" : max == int.MaxValue ? " or more" : $" or {max}")}");

    /// <summary>
    /// Reads the same on every machine: "1e3" is 1000 and "1,5" fails whatever the local culture.
    /// NaN and infinities are refused, since a wait for either could not have a sensible end.
    /// </summary>
    internal static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
