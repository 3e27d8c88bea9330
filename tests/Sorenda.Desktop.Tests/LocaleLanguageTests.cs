/*
 * Checks how the desktop derives a phone-style language code from the locale. FromLocaleName turns
 * one locale name into a code, FromEnvironment picks which variable supplies that name, and
 * SystemDeviceLanguage builds on them to report the code and its three-letter form. Variables come
 * in through a lookup function, so the real environment is never touched.
 */
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

public sealed class LocaleLanguageTests
{
    /// <summary>
    /// Indonesian, Hebrew and Yiddish keep the older codes in, iw and ji that Java used. Region,
    /// encoding and modifier are cut off, case is ignored, C and POSIX count as English, and names
    /// without a usable language part give null.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("en_GB", "en")]
    [InlineData("id_ID.UTF-8", "in")]
    [InlineData("id", "in")]
    [InlineData("in_ID", "in")]
    [InlineData("ID_id", "in")]
    [InlineData("he_IL.UTF-8", "iw")]
    [InlineData("yi_US", "ji")]
    [InlineData("fr-FR", "fr")]
    [InlineData("sr_RS@latin", "sr")]
    [InlineData("ast_ES.UTF-8", "ast")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("x", null)]
    [InlineData("1234", null)]
    public void Locale_name_gives_the_phone_style_code(string locale, string? code) =>
        Assert.Equal(code, LocaleLanguage.FromLocaleName(locale));

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. LANGUAGE, a colon-separated list whose empty
    /// entries are skipped, beats them unless the locale is C.
    /// </summary>
    public static TheoryData<string, string?> Environments => new()
    {
        // "NAME=value;NAME=value", expected code
        { "LANG=id_ID.UTF-8", "in" },
        { "LANG=en_US.UTF-8;LC_MESSAGES=id_ID.UTF-8", "in" },
        { "LANG=id_ID.UTF-8;LC_ALL=en_US.UTF-8", "en" },
        { "LANG=en_US.UTF-8;LANGUAGE=id:en", "in" },
        { "LANG=en_US.UTF-8;LANGUAGE=:fr_FR:", "fr" },
        { "LC_ALL=C;LANGUAGE=id", "en" },
        { "LANG=de_DE.UTF-8;LANGUAGE=", "de" },
        { "LANGUAGE=id", "in" },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Environment_is_read_in_the_c_library_order(string vars, string? code)
    {
        // "LANGUAGE=" becomes an empty value rather than a missing one, and an empty string gives
        // no variables at all.
        var env = vars.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(code, LocaleLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData("LANG=id_ID.UTF-8", "in", "ind")]
    [InlineData("LANG=en_AU.UTF-8", "en", "eng")]
    [InlineData("LANG=C", "en", "eng")]
    public void Device_language_reports_the_code_and_its_three_letter_form(string var, string code, string iso3)
    {
        var (name, value) = (var.Split('=')[0], var.Split('=')[1]);
        var device = new SystemDeviceLanguage(n => n == name ? value : null);
        Assert.Equal(code, device.GetLanguage());
        Assert.Equal(iso3, device.GetIso3Language());
    }

    [Fact]
    public void Unknown_three_letter_form_fails_as_the_query_does()
    {
        // A well-formed but unknown code still passes through as qq; only the three-letter query
        // throws.
        var device = new SystemDeviceLanguage(n => n == "LANG" ? "qq_QQ" : null);
        Assert.Equal("qq", device.GetLanguage());
        Assert.Throws<InvalidOperationException>(device.GetIso3Language);
    }
}
