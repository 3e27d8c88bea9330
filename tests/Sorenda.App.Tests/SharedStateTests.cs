/*
 * Guards the static state that the app's components share and that SharedState.Reset must restore
 * between games. One test finds the mutable statics by reflection, changes them all, resets and
 * compares, so a newly added field is covered without being listed here. Another pins the start
 * values themselves, and the last two run games to show how the static advertising handles behave
 * with no advertising component and with a second one.
 */
using System.Reflection;
using Sorenda.Host;

namespace Sorenda.App.Tests;

public sealed class SharedStateTests : AppTest
{
    /// <summary>
    /// Constants and readonly fields are left out because they cannot be reassigned.
    /// Compiler-generated members, such as lambda caches and the backing fields of auto-properties,
    /// are left out too.
    /// </summary>
    private static IEnumerable<FieldInfo> StaticFields() =>
        typeof(SorendaApp).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));

    /// <summary>
    /// Returns a value sure to differ from the given one: 1 becomes 8, false becomes true, null
    /// text becomes "changed". An enum moves to the next number, which need not be a named member.
    /// An unknown type throws, so a new kind of static cannot slip through unchecked.
    /// </summary>
    private static object Other(FieldInfo field, object? value)
    {
        var ads = new RecordingAdNetwork();
        var t = field.FieldType;
        return t == typeof(string) ? (string?)value + "changed"
            : t == typeof(int) ? (int)value! + 7
            : t == typeof(bool) ? !(bool)value!
            : t.IsEnum ? Enum.ToObject(t, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) + 1)
            : t == typeof(IBannerAd) ? ads.CreateBanner("x", AdSize.Banner, AdPosition.Bottom)
            : t == typeof(IInterstitialAd) ? ads.CreateInterstitial("x")
            : throw new Xunit.Sdk.XunitException($"{field.DeclaringType!.Name}.{field.Name}: a static of type {t.Name}; teach this test how to change it");
    }

    [Fact]
    public void Reset_puts_every_static_of_the_app_back_to_its_start_value()
    {
        var fields = StaticFields().ToList();
        // Proves that the reflection query finds a known field; an empty list would let the rest
        // pass without checking anything.
        Assert.Contains(fields, f => f.Name == "language");
        // The start values are read after a reset, so they do not depend on what ran earlier.
        SharedState.Reset();
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));
        foreach (var f in fields)
        {
            f.SetValue(null, Other(f, start[f]));
        }

        SharedState.Reset();
        Assert.All(fields, f => Assert.True(Equals(start[f], f.GetValue(null)), $"{f.DeclaringType!.Name}.{f.Name} is not reset"));
    }

    [Fact]
    public void The_start_values_are_those_of_the_shared_state_table()
    {
        SharedState.Reset();
        Assert.Equal("Indonesia", LanguageSetting.language);
        Assert.Equal(0, Scoreboard.scoreBenar + Scoreboard.scoreSalah + Scoreboard.totalSoal);
        Assert.Equal("", Scoreboard.previousScene);
        // These hold only until a Setting component is created, which turns the state to
        // disappear.
        Assert.Equal(Setting.SettingState.appear, Setting.settingState);
        Assert.False(Setting.isActived);
        Assert.Null(Admob.bannerView);
        Assert.Null(Admob.interstitial);
        Assert.False(Admob.admobBannerHidden);
        Assert.False(ButtonClick.promoHasLoaded);
        Assert.Equal(1, ButtonNextPrev.currentPage);
    }

    [Fact]
    public void Without_an_advertising_component_the_banner_calls_do_nothing_and_the_interstitial_is_not_ready()
    {
        using var run = Run.Start("select menu quvela");
        run.Do("frames 1");
        Admob.hideBanner();
        Admob.showBanner();
        Admob.destroyBanner();
        Admob.ShowInterstitial();
        Assert.Null(Admob.bannerView);
        // The exact list shows that the three banner calls recorded nothing; the single entry
        // comes from ShowInterstitial.
        Assert.Equal(["interstitial not-ready"], run.Ads);
        Assert.Contains(Admob.NotReadyMessage, run.Logs);
    }

    [Fact]
    public void A_second_advertising_component_makes_new_ads_and_takes_over_the_handles()
    {
        using var run = Run.Start();
        var banner = Admob.bannerView;
        var interstitial = Admob.interstitial;
        // Loading the scene again creates another component while the statics still hold the first
        // one's ads.
        run.Game.LoadScene("splash");
        run.Do("frames 1");
        Assert.NotSame(banner, Admob.bannerView);
        Assert.NotSame(interstitial, Admob.interstitial);
        // One creation and one load for each of the two components.
        Assert.Equal(2, run.Ads.Count(a => a == "banner create"));
        Assert.Equal(2, run.Ads.Count(a => a == "interstitial load"));
    }
}
