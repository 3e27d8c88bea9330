using System.Globalization;
using System.Runtime.InteropServices;
using Sorenda.Host;

namespace Sorenda.Desktop.Startup;

/// <summary>
/// Turns a system locale into the language code the game asks for, the way a phone's locale
/// reports it: lower case, and the old codes that the phone keeps for three languages ("in" for
/// Indonesian, "iw" for Hebrew, "ji" for Yiddish).
/// </summary>
internal static class LocaleLanguage
{
    /// <summary>The code reported for the C and POSIX locales, which carry no language.</summary>
    public const string NeutralLocaleCode = "en";

    private static readonly Dictionary<string, string> LegacyCodes = new(StringComparer.Ordinal)
    {
        ["id"] = "in",
        ["he"] = "iw",
        ["yi"] = "ji",
    };

    private static readonly Dictionary<string, string> ThreeLetter = new(StringComparer.Ordinal)
    {
        ["ar"] = "ara", ["de"] = "deu", ["en"] = "eng", ["es"] = "spa", ["fr"] = "fra",
        ["in"] = "ind", ["it"] = "ita", ["iw"] = "heb", ["ja"] = "jpn", ["ji"] = "yid",
        ["jv"] = "jav", ["ko"] = "kor", ["ms"] = "msa", ["nl"] = "nld", ["pt"] = "por",
        ["ru"] = "rus", ["su"] = "sun", ["th"] = "tha", ["tr"] = "tur", ["vi"] = "vie",
        ["zh"] = "zho",
    };

    /// <summary>Whether the text is a bare language code of two or three ASCII letters.</summary>
    public static bool IsLanguageCode(string text) =>
        text.Length is 2 or 3 && text.All(char.IsAsciiLetter);

    /// <summary>
    /// The language of a locale name such as "id_ID.UTF-8", "en-GB", "sr_RS@latin" or "C";
    /// null when the name carries no usable language.
    /// </summary>
    public static string? FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        var name = locale.Trim();
        if (name is "C" or "POSIX" || name.StartsWith("C.", StringComparison.Ordinal))
        {
            return NeutralLocaleCode;
        }

        var end = name.IndexOfAny(['_', '-', '.', '@']);
        var lang = end < 0 ? name : name[..end];
        return IsLanguageCode(lang) ? Normalise(lang) : null;
    }

    /// <summary>A language code in the form the game compares: lower case, with the legacy codes.</summary>
    public static string Normalise(string code)
    {
        var lower = code.ToLowerInvariant();
        return LegacyCodes.TryGetValue(lower, out var legacy) ? legacy : lower;
    }

    /// <summary>
    /// The language of the POSIX environment, in the order the C library looks for the language of
    /// messages: LANGUAGE (its first entry; ignored when the locale is C), LC_ALL, LC_MESSAGES, LANG.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> env)
    {
        var locale = FirstSet(env, "LC_ALL", "LC_MESSAGES", "LANG");
        var localeLang = FromLocaleName(locale);
        var language = env("LANGUAGE");
        if (!string.IsNullOrEmpty(language) && locale is not ("C" or "POSIX"))
        {
            foreach (var entry in language.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                if (FromLocaleName(entry) is { } fromList)
                {
                    return fromList;
                }
            }
        }

        return localeLang;
    }

    /// <summary>The three-letter code of a two-letter one; null when unknown.</summary>
    public static string? ToThreeLetter(string code) => ThreeLetter.GetValueOrDefault(code);

    private static string? FirstSet(Func<string, string?> env, params string[] names)
    {
        foreach (var n in names)
        {
            var v = env(n);
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }

        return null;
    }
}

/// <summary>The device language from the system locale.</summary>
internal sealed class SystemDeviceLanguage : IDeviceLanguage
{
    private readonly Func<string, string?> _env;
    private string? _cached;

    /// <summary>Reads the real environment.</summary>
    public SystemDeviceLanguage()
        : this(Environment.GetEnvironmentVariable)
    {
    }

    /// <summary>Reads the given environment (tests).</summary>
    public SystemDeviceLanguage(Func<string, string?> env) => _env = env;

    /// <inheritdoc/>
    public string GetLanguage()
    {
        // The game asks every frame while nothing is stored; the locale does not change under a running process.
        return _cached ??= Detect();
    }

    /// <inheritdoc/>
    public string GetIso3Language()
    {
        var code = GetLanguage();
        return LocaleLanguage.ToThreeLetter(code)
            ?? throw new InvalidOperationException($"no three-letter code known for language \"{code}\"");
    }

    private string Detect()
    {
        if (LocaleLanguage.FromEnvironment(_env) is { } fromEnv)
        {
            return fromEnv;
        }

        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
        {
            // Elsewhere the locale lives in the system settings, not the environment. The runtime
            // runs with invariant globalisation, but the culture's name still comes from the system.
            var name = CultureInfo.CurrentUICulture.Name;
            if (LocaleLanguage.FromLocaleName(name) is { } fromCulture)
            {
                return fromCulture;
            }
        }

        return LocaleLanguage.NeutralLocaleCode;
    }
}
