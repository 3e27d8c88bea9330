namespace Sorenda.App;

/// <summary>
/// The static variables that outlive a scene load, put back to their values at app start.
/// Every static field of the app's classes is reset here; add new ones here too.
/// </summary>
public static class SharedState
{
    /// <summary>Puts every shared static variable back to its app-start value.</summary>
    public static void Reset()
    {
        LanguageSetting.language = "Indonesia";
        Scoreboard.scoreBenar = 0;
        Scoreboard.scoreSalah = 0;
        Scoreboard.totalSoal = 0;
        Scoreboard.previousScene = string.Empty;
        Setting.settingState = Setting.SettingState.appear;
        Setting.isActived = false;
        Admob.bannerView = null;
        Admob.interstitial = null;
        Admob.admobBannerHidden = false;
        ButtonClick.promoHasLoaded = false;
        ButtonNextPrev.currentPage = 1;
    }
}
