using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The corner's play-time page: the session limit and the daily limit, each stepped with its
/// buttons "session_minus"/"session_plus" and "daily_minus"/"daily_plus" (no limit, then 10 to 60
/// minutes a session in steps of 5, 15 to 180 minutes a day in steps of 15), and the time played
/// today. The limit itself is <see cref="PlayTimeLimit"/>.
/// </summary>
public sealed class PlayTimePage : CornerPage
{
    /// <summary>The x of the value between a row's minus and plus buttons.</summary>
    public const float ValueX = 0.9f;

    private static readonly (string Key, string Minus, string Plus)[] Limits =
    [
        (GrownUpSettings.SessionLimitKey, "session_minus", "session_plus"),
        (GrownUpSettings.DailyLimitKey, "daily_minus", "daily_plus"),
    ];

    protected override void Update()
    {
        foreach (var (key, minus, plus) in Limits)
        {
            var up = ReleasedOn(plus);
            if (up || ReleasedOn(minus))
            {
                Click();
                GrownUpSettings.SetLimit(Game, key, GrownUpSettings.StepLimit(key, GrownUpSettings.Limit(Game, key), up));
            }
        }
    }

    protected override void OnGUI()
    {
        Row(Rows[0], "Sekali bermain", "One session");
        Row(Rows[1], "Dalam sehari", "Each day");
        Row(Rows[2], "Sudah bermain hari ini", "Played today");
        Text(ValueX, Rows[0], 2.6f, Minutes(GrownUpSettings.Limit(Game, GrownUpSettings.SessionLimitKey), true), 0.4f, bold: true);
        Text(ValueX, Rows[1], 2.6f, Minutes(GrownUpSettings.Limit(Game, GrownUpSettings.DailyLimitKey), true), 0.4f, bold: true);
        var limit = Game.Service<PlayTimeLimit>();
        var today = (int)((limit?.Today ?? 0) / 60);
        var anyLimit = GrownUpSettings.Limit(Game, GrownUpSettings.SessionLimitKey) > 0 || GrownUpSettings.Limit(Game, GrownUpSettings.DailyLimitKey) > 0;
        Text(ValueX, Rows[2], 2.6f, anyLimit ? Minutes(today, false) : "—", 0.4f, bold: true);
        var note = limit?.FreeToday(Game) == true
            ? WorldText.Say("Hari ini tanpa batas, sampai tengah malam.", "No limit for the rest of today, until midnight.")
            : WorldText.Say("Saat waktunya habis, permainan mengajak istirahat.", "When the time is up, the game asks for a break.");
        Text(-1.2f, Rows[3], 13f, note, 0.34f);
    }

    /// <summary>A number of minutes in the game's language; 0 is "no limit" for a limit.</summary>
    public static string Minutes(int minutes, bool limit)
    {
        if (limit && minutes <= 0)
        {
            return WorldText.Say("Tanpa batas", "No limit");
        }

        var n = minutes.ToString(CultureInfo.InvariantCulture);
        return WorldText.Say(n + " menit", n + " min");
    }

    /// <inheritdoc/>
    public override void CheckNeeds(ContentNeeds needs)
    {
        base.CheckNeeds(needs);
        foreach (var (_, minus, plus) in Limits)
        {
            NeedControl(needs, Owner, minus);
            NeedControl(needs, Owner, plus);
        }
    }
}
