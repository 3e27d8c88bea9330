/*
 * Checks the command line at two levels: CommandLine.Parse by itself, and Program.Run with its
 * exit code and output. The parse tests write a command line as one string, which Split turns into
 * arguments. Parse answers with Options or with an Error message; accepted lines must give the
 * first and refused lines the second.
 */
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs a line with the complete options it must give, so a value put in the wrong
    /// property fails as well as a missing one. The rows cover both ways to give a value (--seed 42
    /// and --seed=-3), sizes with x or X, and times with or without seconds.
    /// </summary>
    public static TheoryData<string, DesktopOptions> Accepted => new()
    {
        { "", new DesktopOptions() },
        { "--help", new DesktopOptions { Help = true } },
        { "-h", new DesktopOptions { Help = true } },
        { "--version", new DesktopOptions { Version = true } },
        { "--fullscreen --mute", new DesktopOptions { Fullscreen = true, Mute = true } },
        { "--data-dir /tmp/a --device-language in", new DesktopOptions { DataDir = "/tmp/a", DeviceLanguage = "in" } },
        { "--scene=main|menu|quvela", new DesktopOptions { Scene = "main menu quvela" } },
        { "--screenshot out.png --after 3.5", new DesktopOptions { Screenshot = "out.png", After = 3.5 } },
        { "--screen 1920x1080", new DesktopOptions { Screen = (1920, 1080) } },
        { "--headless --script s.txt --trace t.jsonl --screen=800X1280", new DesktopOptions { Headless = true, Script = "s.txt", Trace = "t.jsonl", Screen = (800, 1280) } },
        { "--script s.txt --content c", new DesktopOptions { Script = "s.txt", ContentDir = "c" } },
        { "--seed 42 --headless --script s.txt", new DesktopOptions { Seed = 42, Headless = true, Script = "s.txt" } },
        { "--seed=-3", new DesktopOptions { Seed = -3 } },
        { "--switch-scan 3", new DesktopOptions { SwitchScan = 3 } },
        { "--headless --script s.txt --local-time 2025-01-06T23:55", new DesktopOptions { Headless = true, Script = "s.txt", LocalTime = new DateTime(2025, 1, 6, 23, 55, 0, DateTimeKind.Local) } },
        { "--local-time=2024-02-29T00:00:30 --headless --script s.txt", new DesktopOptions { Headless = true, Script = "s.txt", LocalTime = new DateTime(2024, 2, 29, 0, 0, 30, DateTimeKind.Local) } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts_the_options(string line, DesktopOptions expected)
    {
        var result = CommandLine.Parse(Split(line));
        // The parser's own message is the assert's text, so a failing row says why the line was
        // refused.
        Assert.True(result.Options is not null, result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Each message is a fragment of the error, enough to tell which rule refused the line. "--help
    /// --bogus" shows that --help does not end the checking of the rest, and "--screen -5x800" that
    /// a word starting with a dash is still read as the option's value. 99999999999 is refused
    /// because an int ends at 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--help --bogus", "unknown option --bogus")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene a --scene b", "given twice")]
    [InlineData("--mute=yes", "takes no value")]
    [InlineData("--screenshot x.png", "needs --after")]
    [InlineData("--after 2", "goes with --screenshot")]
    [InlineData("--screenshot x.png --after -1", "not a number of seconds")]
    [InlineData("--screenshot x.png --after NaN", "not a number of seconds")]
    [InlineData("--screen 1920", "not a size")]
    [InlineData("--screen 0x800", "not a size")]
    [InlineData("--screen -5x800", "not a size")]
    [InlineData("--screen 99999x800", "not a size")]
    [InlineData("--headless", "needs --script")]
    [InlineData("--headless --script s --fullscreen", "no window")]
    [InlineData("--trace t.jsonl", "goes with --script")]
    [InlineData("--script s --screenshot x --after 1", "cannot be combined")]
    [InlineData("--device-language english", "not a language code")]
    [InlineData("--device-language e1", "not a language code")]
    [InlineData("--data-dir=", "non-empty")]
    [InlineData("--seed 1.5", "not a whole number")]
    [InlineData("--seed 99999999999", "not a whole number")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--switch-scan 0", "from 1 to 5")]
    [InlineData("--switch-scan 6", "from 1 to 5")]
    [InlineData("--switch-scan 1.5", "from 1 to 5")]
    [InlineData("--headless --script s --local-time 2025-13-01T10:00", "not a local time")]
    [InlineData("--headless --script s --local-time tomorrow", "not a local time")]
    [InlineData("--headless --script s --local-time 2025-01-06", "not a local time")]
    [InlineData("--script s --local-time 2025-01-06T10:00", "goes with --headless")]
    public void Refuses_what_cannot_be_used(string line, string message)
    {
        var result = CommandLine.Parse(Split(line));
        // A refusal gives no options at all, not even those read before the fault.
        Assert.Null(result.Options);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Three exit codes are told apart: 0 for a request that was answered, 2 for a line the parser
    /// refuses, and 1 for a start that fails, here because the content folder holds no build.json.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage: sorenda", "")]
    [InlineData(new[] { "--version" }, 0, "sorenda 0.1.0", "")]
    [InlineData(new[] { "--nope" }, 2, "", "unknown option --nope")]
    [InlineData(new[] { "--content", "/nonexistent/sorenda-content" }, 1, "", "holds no build.json")]
    public void Program_exits_with_the_right_code_and_message(string[] args, int code, string stdout, string stderr)
    {
        // Run writes to the writers it is given, so the test reads both streams without
        // redirecting the console.
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(code, Program.Run(args, o, e));
        Assert.Contains(stdout, o.ToString(), StringComparison.Ordinal);
        Assert.Contains(stderr, e.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_every_option()
    {
        // The list is kept by hand: a new option is checked against the usage text only when it is
        // added here as well.
        foreach (var option in new[] { "--help", "--version", "--fullscreen", "--mute", "--data-dir", "--content", "--device-language", "--scene", "--screen", "--screenshot", "--after", "--script", "--trace", "--headless", "--seed", "--local-time" })
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    // Words are split on spaces; '|' stands for a space inside one argument.
    private static string[] Split(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace('|', ' ')).ToArray();
}
