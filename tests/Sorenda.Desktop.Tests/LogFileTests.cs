/*
 * Checks the desktop log against real files in a temporary folder made for the test and deleted by
 * Dispose. The typical test opens a log through LogFile.Open with a clock that stands still,
 * writes to it, closes it and reads the files back from disk. Because the clock is fixed, time
 * stamps can be compared as exact text. The files are found through Current and Older, which take
 * their names from LogFile. The choice of folder is tested without files, and the standard error
 * test writes through LoggedErrorWriter instead of straight to the log.
 */
using System.Runtime.InteropServices;
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

/// <summary>The Windows program's log file: where it goes, the time on each line, the files moved up at each start and past the size cap.</summary>
public sealed class LogFileTests : IDisposable
{
    private static readonly DateTime Noon = new(2025, 3, 4, 12, 30, 15, 250);

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no test finds log files
    /// left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Age 1 is the log moved up last; a higher age is an older log.
    /// </summary>
    private string Older(int age) => LogFile.OlderPath(_dir, age);

    private string Current => Path.Combine(_dir, LogFile.FileName);

    /// <summary>
    /// One start of the program in small: open, write one entry, close. Calling it again is what
    /// makes the file already there move up.
    /// </summary>
    private void Run(string text, int keep = 3, long maxBytes = LogFile.DefaultMaxBytes)
    {
        using var log = LogFile.Open(_dir, keep, maxBytes, () => Noon);
        Assert.NotNull(log);
        log.WriteLine(text);
    }

    [Theory]
    [InlineData("windows", false, null, "LOCALAPPDATA/Sorenda")]
    [InlineData("windows", false, "D:/family", "D:/family")]
    [InlineData("windows", true, null, null)]
    [InlineData("linux", false, null, null)]
    [InlineData("osx", false, "/tmp/x", null)]
    public void The_log_is_kept_by_a_window_run_on_windows_in_the_local_data_folder_or_the_data_dir(string system, bool headless, string? dataDir, string? expected)
    {
        // OSPlatform values are not constants and cannot stand in an attribute, so the rows carry
        // names that are turned into platforms here.
        var os = system switch { "windows" => OSPlatform.Windows, "osx" => OSPlatform.OSX, _ => OSPlatform.Linux };
        const string local = @"C:\Users\ana\AppData\Local";
        // The environment is handed in as a lookup, so the result does not depend on the machine.
        // APPDATA is there so that choosing the roaming folder would show as a wrong answer.
        var env = new Dictionary<string, string?> { ["LOCALAPPDATA"] = local, ["APPDATA"] = @"C:\Users\ana\AppData\Roaming" };
        var folder = LogFile.FolderFor(new DesktopOptions { Headless = headless, DataDir = dataDir }, k => env.GetValueOrDefault(k), os);

        // Path.Combine uses the separator of the system running the tests, so the row holds a
        // marker that is exchanged here for the combined path.
        Assert.Equal(expected == "LOCALAPPDATA/Sorenda" ? Path.Combine(local, "Sorenda") : expected, folder);
    }

    [Fact]
    public void Each_line_carries_its_local_time_and_a_message_of_several_lines_stays_one_entry()
    {
        Run("cannot open a window\nsecond line");

        var lines = File.ReadAllLines(Current);
        // The second line gets four spaces in place of a time, which shows that it belongs to the
        // entry above.
        Assert.Equal(["2025-03-04 12:30:15.250 cannot open a window", "    second line"], lines);
    }

    [Fact]
    public void Each_start_moves_the_older_logs_up_and_keeps_only_the_last_few()
    {
        // After six starts, run 6 is current, runs 5, 4 and 3 have ages 1 to 3, and runs 1 and 2
        // are gone. The keep count covers the older files only, hence 3 + 1 = 4 files.
        for (var run = 1; run <= 6; run++)
        {
            Run($"run {run}", keep: 3);
        }

        Assert.Contains("run 6", File.ReadAllText(Current), StringComparison.Ordinal);
        Assert.Contains("run 5", File.ReadAllText(Older(1)), StringComparison.Ordinal);
        Assert.Contains("run 4", File.ReadAllText(Older(2)), StringComparison.Ordinal);
        Assert.Contains("run 3", File.ReadAllText(Older(3)), StringComparison.Ordinal);
        Assert.Equal(4, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void An_empty_log_of_an_earlier_start_is_written_on_instead_of_moved_up()
    {
        // Moving an empty file up would spend one of the kept places on a start that logged
        // nothing.
        File.WriteAllText(Current, string.Empty);

        Run("only run");

        Assert.False(File.Exists(Older(1)));
        Assert.Contains("only run", File.ReadAllText(Current), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_grows_past_its_cap_moves_up_and_the_files_stay_within_it()
    {
        const long cap = 1000;
        using (var log = LogFile.Open(_dir, keep: 2, maxBytes: cap, clock: () => Noon))
        {
            Assert.NotNull(log);
            for (var i = 0; i < 100; i++)
            {
                log.WriteLine($"line {i:D3} " + new string('x', 60));
            }
        }

        var files = Directory.GetFiles(_dir).Order(StringComparer.Ordinal).ToList();
        Assert.Equal([Older(1), Older(2), Current], files);
        // The lower bound of 1 also rules out an empty file left behind by a move.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, cap));
        // The newest lines are in the current file, the ones before them one file up, none lost in between.
        var current = File.ReadAllLines(Current);
        Assert.EndsWith("line 099 " + new string('x', 60), current[^1], StringComparison.Ordinal);
        // Split at spaces, an entry is date, time, "line", number and x's, so index 3 is the
        // number. If the current file starts at 090, the file before it must end with 089.
        var first = int.Parse(current[0].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"line {first - 1:D3} " + new string('x', 60), File.ReadAllLines(Older(1))[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_game_started_while_the_first_writes_moves_its_log_up_and_the_first_writes_on_there()
    {
        using var first = LogFile.Open(_dir, clock: () => Noon);
        Assert.NotNull(first);
        first.WriteLine("first starts");
        // This opening moves up a file the first log still holds open. From here the first log's
        // lines land in Older(1), and the name Current belongs to the second.
        using var second = LogFile.Open(_dir, clock: () => Noon);
        Assert.NotNull(second);

        first.WriteLine("first goes on");
        second.WriteLine("second starts");

        Assert.Equal(2, File.ReadAllLines(Older(1)).Length);
        Assert.Contains("first goes on", File.ReadAllText(Older(1)), StringComparison.Ordinal);
        Assert.Contains("second starts", File.ReadAllText(Current), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_log_instead_of_an_error()
    {
        // No folder can be made below an ordinary file, whatever the user's rights, so the failure
        // needs no change of permissions.
        var file = Path.Combine(_dir, "a file");
        File.WriteAllText(file, "not a folder");

        Assert.Null(LogFile.Open(Path.Combine(file, "logs")));
    }

    [Fact]
    public void What_the_program_says_on_standard_error_reaches_the_log_line_by_line()
    {
        var console = new StringWriter();
        using (var log = LogFile.Open(_dir, clock: () => Noon))
        {
            Assert.NotNull(log);
            var errors = new LoggedErrorWriter(console, log);
            errors.WriteLine("sorenda: cannot open a window");
            // An entry is finished by a line feed, not by a call: these two writes join into one
            // entry, and "half" waits for the single '\n' that follows.
            errors.Write("No sound device; ");
            errors.Write("the game runs silent.\r\nhalf");
            errors.Write('\n');
        }

        // The console gets the text exactly as written, mixed line ends included; only the log
        // divides it into entries.
        Assert.Equal($"sorenda: cannot open a window{Environment.NewLine}No sound device; the game runs silent.\r\nhalf\n", console.ToString());
        Assert.Equal(
            ["sorenda: cannot open a window", "No sound device; the game runs silent.", "half"],
            File.ReadAllLines(Current).Select(l => l["2025-03-04 12:30:15.250 ".Length..]));
    }
}
