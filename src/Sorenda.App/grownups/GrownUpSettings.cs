using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The grown-ups' settings in the game's one settings store, beside "language": the parental
/// gate, the two volumes and the play-time limit. Each is text; a value that cannot be read as
/// its setting counts as unset and gives the default, so a settings file from before these
/// settings (the language only) starts with all of them at their defaults.
/// </summary>
public static class GrownUpSettings
{
    /// <summary>"off" lets links pass without the gate; anything else, or nothing, keeps it on.</summary>
    public const string GateKey = "gate";

    /// <summary>Speech volume, a whole percentage 0..100 (100 by default).</summary>
    public const string SpeechVolumeKey = "volume.speech";

    /// <summary>Effects volume, a whole percentage 0..100 (100 by default).</summary>
    public const string EffectsVolumeKey = "volume.effects";

    /// <summary>Minutes of one session before a break, <see cref="SessionMinutes"/>; 0 or nothing for no limit.</summary>
    public const string SessionLimitKey = "limit.session";

    /// <summary>Minutes of play a day, <see cref="DailyMinutes"/>; 0 or nothing for no limit.</summary>
    public const string DailyLimitKey = "limit.daily";

    /// <summary>The session limits a grown-up can choose, in minutes (steps of 5).</summary>
    public static readonly (int Min, int Max, int Step) SessionMinutes = (10, 60, 5);

    /// <summary>The daily limits a grown-up can choose, in minutes (steps of 15).</summary>
    public static readonly (int Min, int Max, int Step) DailyMinutes = (15, 180, 15);

    /// <summary>Whether links ask the parental gate (on unless a grown-up switched it off).</summary>
    public static bool GateOn(Game game) => game.GetStoredString(GateKey) != "off";

    /// <summary>Switches the gate for links on or off.</summary>
    public static void SetGateOn(Game game, bool on) => game.SetStoredString(GateKey, on ? "on" : "off");

    /// <summary>A stored volume in percent, 100 when unset or unreadable.</summary>
    public static int Volume(Game game, string key) => Percent(game.GetStoredString(key)) ?? 100;

    /// <summary>Applies the stored volumes to the game's speech and effects.</summary>
    public static void ApplyVolumes(Game game) =>
        game.Volumes.Set(Volume(game, SpeechVolumeKey) / 100f, Volume(game, EffectsVolumeKey) / 100f);

    /// <summary>A limit of the child playing in minutes within its range, or 0 (no limit) when unset, 0 or unreadable.</summary>
    public static int Limit(Game game, string key) => Limit(game, game.Progress.Profile, key);

    /// <summary>A limit of a profile in minutes within its range, or 0 (no limit) when unset, 0 or unreadable.</summary>
    public static int Limit(Game game, int profile, string key)
    {
        var range = key == SessionLimitKey ? SessionMinutes : DailyMinutes;
        return int.TryParse(game.GetStoredString(Profiles.Key(game, profile, key)), NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0
            ? Math.Clamp(m, range.Min, range.Max)
            : 0;
    }

    /// <summary>Stores a limit of the child playing in minutes (0 for none).</summary>
    public static void SetLimit(Game game, string key, int minutes) => SetLimit(game, game.Progress.Profile, key, minutes);

    /// <summary>Stores a limit of a profile in minutes (0 for none).</summary>
    public static void SetLimit(Game game, int profile, string key, int minutes) =>
        game.SetStoredString(Profiles.Key(game, profile, key), minutes.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The next value of a limit one step up or down: no limit, then the range from its least to
    /// its most; one step down from the least is no limit again, one step up from the most stays.
    /// </summary>
    public static int StepLimit(string key, int minutes, bool up)
    {
        var (min, max, step) = key == SessionLimitKey ? SessionMinutes : DailyMinutes;
        if (up)
        {
            return minutes <= 0 ? min : Math.Min(max, minutes + step);
        }

        return minutes <= min ? 0 : minutes - step;
    }

    private static int? Percent(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 100 ? v : null;
}
