/*
 * Checks how SystemLinkOpener hands a web or mail link to the platform's opener program, and which
 * links it turns away. The start information is examined without running anything, then a fake
 * opener script records what a real process receives. Refusals and failed starts must end as one
 * log line, collected by ListLog, and not as an exception.
 */
using System.Runtime.InteropServices;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

public sealed class LinkOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-links-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Spaces, ampersands, quotes, backticks and $( ) would be split or run if a shell ever read
    /// the link.
    /// </summary>
    public static TheoryData<string> Links => new()
    {
        "https://example.org/app?id=1&ref=menu",
        "http://example.org/a b",
        "mailto:help@example.org?subject=Sorenda question",
        "https://example.org/$(touch pwned);echo `id`|cat>x'\"",
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_link_is_the_openers_only_argument_and_no_shell_is_used(string url)
    {
        // The platform is a parameter, so all three openers are checked whatever system runs the
        // test.
        foreach (var os in new[] { OSPlatform.Linux, OSPlatform.OSX, OSPlatform.Windows })
        {
            var opener = SystemLinkOpener.OpenerFor(os);
            var info = SystemLinkOpener.StartInfo(opener, url);
            Assert.Equal(opener, info.FileName);
            Assert.Equal([url], info.ArgumentList);
            // The link goes through ArgumentList, which does its own quoting; ProcessStartInfo
            // accepts only one of the two forms at a start.
            Assert.Equal(string.Empty, info.Arguments);
            Assert.False(info.UseShellExecute);
        }

        Assert.Equal(("xdg-open", "open", "explorer.exe"), (SystemLinkOpener.OpenerFor(OSPlatform.Linux), SystemLinkOpener.OpenerFor(OSPlatform.OSX), SystemLinkOpener.OpenerFor(OSPlatform.Windows)));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_started_opener_receives_the_link_untouched()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "the fake opener is a shell script");
        var record = Path.Combine(_dir, "args.txt");
        var fake = Path.Combine(_dir, "fake-opener");
        // The script writes its argument count and then its first argument, one per line, so a
        // link split at its space would show a count above 1.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        // Without the execute bit the script could not be started directly.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var url = "https://example.org/$(touch pwned);a b&c=`id`";
        var log = new ListLog();
        var exited = false;

        // The callback waits up to 30 seconds for the process, since the record can be read only
        // after the script has written it. If the callback never ran, exited would stay false.
        new SystemLinkOpener(fake, log, p => exited = p.WaitForExit(30_000)).Open(url);
        Assert.True(exited, "the opener did not finish");
        Assert.Equal(["1", url], File.ReadAllLines(record));
        // Had a shell expanded the link, its touch command would have left this file in the
        // working directory, so both likely places are checked.
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
        Assert.False(File.Exists("pwned"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Refused are other schemes, a leading dash, which an opener could take for an option, and
    /// line breaks, including the Unicode separator U+2028.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-https://example.org")]
    [InlineData("https://example.org/\nsecond-line")]
    [InlineData("https://example.org/\u2028second-line")]
    public void Other_links_are_refused_with_a_log_line(string url)
    {
        var record = Path.Combine(_dir, "started");
        var log = new ListLog();
        new SystemLinkOpener("/bin/touch", log).Open(url);
        var line = Assert.Single(log.Lines);
        Assert.Contains("Refused", line, StringComparison.Ordinal);
        // The refused link must not carry its line break into the log, where it would look like a
        // second entry.
        Assert.DoesNotContain(line, c => c is '\n' or '\u2028');
        Assert.False(File.Exists(record));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged()
    {
        var log = new ListLog();
        // Open must catch the failed start itself; an exception here would fail the test.
        new SystemLinkOpener(Path.Combine(_dir, "no-such-opener"), log).Open("https://example.org/");
        Assert.Contains("could not be started", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    private sealed class ListLog : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(string line) => Lines.Add(line);
    }
}
