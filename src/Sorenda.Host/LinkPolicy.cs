using System.Globalization;
using System.Text;

namespace Sorenda.Host;

/// <summary>
/// Which links the host hands to the system, and in what form. A link is checked and handed
/// over as one canonical string, so what was checked is exactly what the opener receives.
/// </summary>
public static class LinkPolicy
{
    /// <summary>Longer links are refused: no store or mail link comes near it, and openers fail on huge arguments.</summary>
    public const int MaxLength = 2000;

    /// <summary>How much of a refused link its log line shows.</summary>
    public const int LoggedLength = 200;

    private const string MailScheme = "mailto:";

    /// <summary>
    /// The link to hand over: <paramref name="url"/> without surrounding white space, if it is an
    /// absolute http or https link with a host or a mailto link with an address, at most
    /// <see cref="MaxLength"/> characters, with no control character and no line or paragraph
    /// separator. Null when it is refused.
    /// </summary>
    public static string? Canonical(string? url)
    {
        if (url is null)
        {
            return null;
        }

        var link = url.Trim();
        if (link.Length == 0 || link.Length > MaxLength || link.Any(BreaksALine))
        {
            return null;
        }

        if (link.StartsWith(MailScheme, StringComparison.OrdinalIgnoreCase))
        {
            return link.Length > MailScheme.Length ? link : null;
        }

        return Uri.TryCreate(link, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host)
            ? link
            : null;
    }

    /// <summary>Whether the link is handed to the system (in its canonical form).</summary>
    public static bool IsAllowed(string? url) => Canonical(url) is not null;

    /// <summary>The log line for a refused link: the link escaped onto one line and shortened.</summary>
    public static string RefusalLine(string? url)
    {
        var link = url?.Trim() ?? string.Empty;
        var reason = link.Length > MaxLength ? $"links longer than {MaxLength} characters are not opened"
            : link.Any(BreaksALine) ? "links with control characters or line breaks are not opened"
            : "only http, https and mailto links are opened";
        return $"Refused to open link \"{Escape(url ?? string.Empty)}\": {reason}.";
    }

    /// <summary>
    /// A link as it may stand inside a log line: control characters, separators, quotes and
    /// backslashes escaped as in C#, and cut after <see cref="LoggedLength"/> characters.
    /// </summary>
    public static string Escape(string url)
    {
        var b = new StringBuilder();
        var shown = Math.Min(url.Length, LoggedLength);
        if (shown < url.Length && char.IsHighSurrogate(url[shown - 1]))
        {
            shown--;
        }

        foreach (var c in url.AsSpan(0, shown))
        {
            switch (c)
            {
                case '"' or '\\':
                    b.Append('\\').Append(c);
                    break;
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                default:
                    if (BreaksALine(c))
                    {
                        b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    }
                    else
                    {
                        b.Append(c);
                    }

                    break;
            }
        }

        if (url.Length > LoggedLength)
        {
            b.Append(CultureInfo.InvariantCulture, $"... ({url.Length} characters)");
        }

        return b.ToString();
    }

    /// <summary>Control characters and every Unicode line or paragraph separator (U+2028, U+2029).</summary>
    private static bool BreaksALine(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
