/*
 * Drives the program's entry in process with `progress` command lines and judges each run by its
 * exit code, its two output writers and the files it leaves. Exit code 0 is a finished export or
 * help, 1 an export with no record to read, 2 a command line that can't be used. The export test
 * first plays a short headless script into the same data folder, because the command only reads a
 * record that exists. Each test has its own temporary folder, deleted afterwards.
 */
using Sorenda.Desktop.Progress;
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

/// <summary><c>sorenda progress export DIR</c> through the program's entry.</summary>
[Collection(AppStateCollection.Name)]
public sealed class ProgressCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-progress-command-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void Export_writes_the_csv_files_of_a_record_into_the_folder()
    {
        var script = Path.Combine(_dir, "s.txt");
        // Two touches give two heard items, which the line count at the end of the test relies on.
        File.WriteAllText(script, "touch letter_a\nwait 1\ntouch letter_b\nwait 1\n");
        Assert.Equal(0, Program.Run(["--headless", "--scene", "belajar alfabet", "--script", script, "--data-dir", Data], new StringWriter(), new StringWriter()));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Program.Run(["progress", "export", Path.Combine(_dir, "out"), "--data-dir", Data, "--profile", "1"], stdout, stderr);

        // Assert.True carries stderr as its message, so a failing export shows its own explanation
        // and not just a wrong code.
        Assert.True(code == 0, stderr.ToString());
        Assert.StartsWith("Wrote ", stdout.ToString(), StringComparison.Ordinal);
        // Both sides are sorted because the order of Directory.GetFiles isn't guaranteed. Equality
        // also catches a file too many.
        Assert.Equal(ProgressSchema.Tables.Select(t => t + ".csv").Order(), Directory.GetFiles(Path.Combine(_dir, "out")).Select(Path.GetFileName).Order());
        // One header line and one row for each of the two touches.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_dir, "out", "items_heard.csv")).Length);
    }

    [Fact]
    public void Export_without_a_record_says_so_and_makes_none()
    {
        var stderr = new StringWriter();
        Assert.Equal(1, Program.Run(["progress", "export", Path.Combine(_dir, "out"), "--data-dir", Data], new StringWriter(), stderr));
        Assert.Contains("no record of play", stderr.ToString(), StringComparison.Ordinal);
        // Asking for an export must not create an empty record or an empty output folder as a side
        // effect.
        Assert.False(Directory.Exists(Data));
        Assert.False(Directory.Exists(Path.Combine(_dir, "out")));
    }

    [Theory]
    [InlineData(new[] { "progress" }, "needs a command")]
    [InlineData(new[] { "progress", "import", "x" }, "unknown progress command")]
    [InlineData(new[] { "progress", "export" }, "needs the folder")]
    [InlineData(new[] { "progress", "export", "a", "b" }, "unexpected argument")]
    [InlineData(new[] { "progress", "export", "a", "--profile", "one" }, "not a profile number")]
    [InlineData(new[] { "progress", "export", "a", "--data-dir" }, "needs a value")]
    [InlineData(new[] { "progress", "export", "a", "--fast" }, "unknown option --fast")]
    public void An_unusable_command_line_exits_2_with_its_fault(string[] args, string message)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args, new StringWriter(), stderr));
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_tells_the_command_and_the_program_s_help_names_it()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["progress", "--help"], stdout, new StringWriter()));
        Assert.Contains("sorenda progress export DIR", stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains("sorenda progress export DIR", CommandLine.Usage, StringComparison.Ordinal);
    }
}
