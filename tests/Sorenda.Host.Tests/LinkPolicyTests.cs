/*
 * Feeds links to Game.OpenUrl and compares what the opener, the trace and the log receive.
 * Accepted rows pair the configured text with the string handed on; Refused rows pair it with a
 * piece of the log line it must produce. NewGame builds a fresh game for each row and sets no
 * gate, so an accepted link goes straight to the opener.
 */
using Sorenda.Host.Scripting;

namespace Sorenda.Host.Tests;

/// <summary>Links from the content reach the trace and the opener as one checked string, and refusals stay on one log line.</summary>
public sealed class LinkPolicyTests
{
    public static TheoryData<string, string> Accepted => new()
    {
        { "https://example.org/app?id=1", "https://example.org/app?id=1" },
        { " https://example.org/app?id=1\t", "https://example.org/app?id=1" },
        { "mailto:help@example.org?subject=Review%20Aplikasi", "mailto:help@example.org?subject=Review%20Aplikasi" },
        { "https://example.org/" + new string('a', LinkPolicy.MaxLength - 20), "https://example.org/" + new string('a', LinkPolicy.MaxLength - 20) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void The_checked_string_is_the_one_traced_and_handed_over(string configured, string handedOver)
    {
        var (game, opener, trace) = NewGame();
        game.OpenUrl(configured);

        Assert.Equal([handedOver], opener.Opened);
        Assert.Contains($"\"url\":\"{handedOver}\"", trace.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// MaxLength - 19 letters make a link one character too long, and 200,000 letters check that
    /// the log line stays short as well. U+2028, U+2029 and U+0085 count as line breaks just as \n
    /// does, so they must come out as escapes.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "https://example.org/" + new string('a', 200_000), "longer than 2000 characters" },
        { "https://example.org/" + new string('a', LinkPolicy.MaxLength - 19), "longer than 2000 characters" },
        { "https://example.org/a\u2028b", "\"https://example.org/a\\u2028b\": links with control characters or line breaks are not opened." },
        { "https://example.org/a\u2029b", "\\u2029" },
        { "https://example.org/a\u0085b", "\\u0085" },
        { "https://example.org/\nsecond line", "\\nsecond line" },
        { "https://example.org/\r\nGET / HTTP/1.1", "\\r\\nGET" },
        { "file:///etc/passwd", "only http, https and mailto" },
        { "   ", "only http, https and mailto" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_link_is_neither_traced_nor_opened_and_logged_escaped_on_one_line(string configured, string inLine)
    {
        var (game, opener, trace) = NewGame();
        var log = new List<string>();
        game.Observe(new LogCollector(log));
        game.OpenUrl(configured);

        Assert.Empty(opener.Opened);
        Assert.DoesNotContain("\"event\":\"url\"", trace.ToString(), StringComparison.Ordinal);
        var line = Assert.Single(log);
        Assert.StartsWith("Refused to open link", line, StringComparison.Ordinal);
        Assert.Contains(inLine, line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, c => c is '\n' or '\r' or '\u2028' or '\u2029' or '\u0085');
        // The bound rests on LoggedLength and not on the link's own length, with 200 characters
        // left for the wording around the quoted link.
        Assert.True(line.Length < LinkPolicy.LoggedLength + 200, $"a log line of {line.Length} characters");
    }

    private static (Game Game, RecordingLinkOpener Opener, StringWriter Trace) NewGame()
    {
        var opener = new RecordingLinkOpener();
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { Links = opener } });
        var trace = new StringWriter();
        game.Observe(new TraceWriter(trace));
        return (game, opener, trace);
    }

    private sealed class LogCollector(List<string> lines) : IGameObserver
    {
        public void Logged(Game game, string text) => lines.Add(text);
    }
}
