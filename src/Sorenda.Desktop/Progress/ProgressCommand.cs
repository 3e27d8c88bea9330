/*
 * Turns the command line of the progress export into a call on the record of play, and its outcome
 * into messages and an exit code. Run parses all arguments before touching the disk, then finds
 * the data folder, opens the record, checks the profile and exports. Usage errors go through
 * Refuse, which gives the exit code Run returns. Results go to stdout and problems to stderr.
 */
using System.Globalization;
using Sorenda.Desktop.Storage;

namespace Sorenda.Desktop.Progress;

/// <summary><c>sorenda progress export DIR</c>: the record of play as CSV files, for grown-ups and tests.</summary>
internal static class ProgressCommand
{
    /// <summary>The command's first word.</summary>
    public const string Name = "progress";

    public const string Usage = """
        Usage: sorenda progress export DIR [--data-dir DIR] [--profile ID]

        Writes the record of play (progress.db in the data folder) as one CSV file per table
        into DIR, made if missing: profiles, sessions, scene_visits, items_heard, runs,
        quizzes, quiz_questions, rests. Files of those names in DIR are replaced.

        Options:
          --data-dir DIR  The data folder of progress.db instead of the user's configuration folder.
          --profile ID    Only the records of the profile ID (profiles.csv lists them).
          --help          Show this text and exit.

        Exit codes: 0 written, 1 failure, 2 unusable command line.
        """;

    /// <summary>Runs the command on the arguments after "progress"; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Looked for before any parsing, so help wins wherever it stands: "export --profile
        // --help" prints the usage instead of taking "--help" as the value.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            stdout.WriteLine(Usage);
            return 0;
        }

        string? folder = null, dataDir = null;
        int? profile = null;
        if (args.Count == 0 || args[0] != "export")
        {
            return Refuse(stderr, args.Count == 0 ? "progress needs a command: export DIR" : $"unknown progress command \"{args[0]}\"");
        }

        for (var i = 1; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--data-dir" or "--profile")
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                {
                    return Refuse(stderr, $"option {arg} needs a value");
                }

                // Advancing i here keeps the loop from reading the value again as a folder. When
                // an option is repeated, the last value counts.
                var value = args[++i];
                if (arg == "--data-dir")
                {
                    dataDir = value;
                }
                else if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                {
                    // NumberStyles.None admits digits only: "007" gives 7, while "-1", "+1", " 7"
                    // and the overflowing "2147483648" are refused.
                    profile = id;
                }
                else
                {
                    return Refuse(stderr, $"option --profile: \"{value}\" is not a profile number");
                }
            }
            else if (arg.StartsWith('-') || folder is not null)
            {
                // A folder whose name starts with a dash has to be written as a path, such as
                // "./-out".
                return Refuse(stderr, arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument \"{arg}\"");
            }
            else
            {
                folder = arg;
            }
        }

        // Catches an empty argument too, which the loop accepts as the folder.
        if (string.IsNullOrEmpty(folder))
        {
            return Refuse(stderr, "progress export needs the folder to write to");
        }

        var data = dataDir ?? SettingsFolder.Default(Environment.GetEnvironmentVariable, SettingsFolder.CurrentOs);
        var file = Path.Combine(data, ProgressDatabase.FileName);
        // Checked before opening because ProgressDatabase creates a missing file, and an export
        // should not leave an empty record behind.
        if (!File.Exists(file))
        {
            stderr.WriteLine($"sorenda: no record of play in {data} (no {ProgressDatabase.FileName})");
            return 1;
        }

        try
        {
            using var record = ProgressRecord.Open(data);
            while (record.TakeNotice() is { } notice)
            {
                stderr.WriteLine($"sorenda: {notice}");
            }

            // An unknown id would merely match no rows in the export's filter and leave files
            // holding only headers.
            if (profile is { } p && record.Profiles().All(x => x.Id != p))
            {
                stderr.WriteLine($"sorenda: the record has no profile {p.ToString(CultureInfo.InvariantCulture)}");
                return 1;
            }

            // Tables are replaced one by one, so a failure midway leaves the earlier files new and
            // the later ones untouched.
            var result = record.Export(folder, profile);
            stdout.WriteLine($"Wrote {result.Rows.ToString(CultureInfo.InvariantCulture)} rows in {result.Files.Count.ToString(CultureInfo.InvariantCulture)} files to {result.Folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"sorenda: cannot export to {folder}: {e.Message}");
            return 1;
        }
    }

    private static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine($"sorenda: {message}");
        stderr.WriteLine("Try 'sorenda progress --help'.");
        return 2;
    }
}
