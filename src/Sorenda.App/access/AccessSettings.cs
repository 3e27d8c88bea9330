using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The access settings, kept in the game's settings store as strings: one-switch scanning
/// ("access.switch": "on" or "off", off by default), its step ("access.scanSeconds": a whole
/// number of seconds from 1 to 5, 2 by default) and captions ("access.captions": "on" or
/// "off", on by default). A value that cannot be read counts as the default. A run may
/// override them (<see cref="Overrides"/>) without writing the store.
/// </summary>
public sealed record AccessSettings(bool Switch, int ScanSeconds, bool Captions)
{
    /// <summary>Store key of one-switch scanning.</summary>
    public const string SwitchKey = "access.switch";

    /// <summary>Store key of the scanning step in seconds.</summary>
    public const string ScanSecondsKey = "access.scanSeconds";

    /// <summary>Store key of the captions.</summary>
    public const string CaptionsKey = "access.captions";

    /// <summary>The shortest scanning step.</summary>
    public const int MinScanSeconds = 1;

    /// <summary>The longest scanning step.</summary>
    public const int MaxScanSeconds = 5;

    /// <summary>The settings of a store that holds none.</summary>
    public static AccessSettings Default { get; } = new(false, 2, true);

    /// <summary>The settings the store holds (the defaults without a game), with a run's overrides over them.</summary>
    public static AccessSettings Read(Game? game, AccessOverrides? overrides = null)
    {
        var stored = game is null ? Default : new AccessSettings(
            Flag(game.GetStoredString(SwitchKey), Default.Switch),
            Seconds(game.GetStoredString(ScanSecondsKey)),
            Flag(game.GetStoredString(CaptionsKey), Default.Captions));
        if (overrides is null)
        {
            return stored;
        }

        return new AccessSettings(
            overrides.Switch ?? stored.Switch,
            overrides.ScanSeconds is { } s ? Math.Clamp(s, MinScanSeconds, MaxScanSeconds) : stored.ScanSeconds,
            overrides.Captions ?? stored.Captions);
    }

    /// <summary>The stored text of a flag.</summary>
    public static string Text(bool on) => on ? "on" : "off";

    /// <summary>Stores one-switch scanning on or off.</summary>
    public static void StoreSwitch(Game game, bool on) => game.SetStoredString(SwitchKey, Text(on));

    /// <summary>Stores the scanning step, held within 1 to 5 seconds.</summary>
    public static void StoreScanSeconds(Game game, int seconds) =>
        game.SetStoredString(ScanSecondsKey, Math.Clamp(seconds, MinScanSeconds, MaxScanSeconds).ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores captions on or off.</summary>
    public static void StoreCaptions(Game game, bool on) => game.SetStoredString(CaptionsKey, Text(on));

    private static bool Flag(string text, bool fallback) => text switch
    {
        "on" => true,
        "off" => false,
        _ => fallback,
    };

    private static int Seconds(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is >= MinScanSeconds and <= MaxScanSeconds
            ? s
            : Default.ScanSeconds;
}

/// <summary>
/// Reads the access settings every frame without making garbage: the settings are made again
/// only when a stored value changes (the store hands back the same strings until then).
/// </summary>
public sealed class AccessSettingsReader(AccessOverrides? overrides = null)
{
    private string? _switch;
    private string? _seconds;
    private string? _captions;
    private AccessSettings _settings = AccessSettings.Read(null, overrides);

    /// <summary>The settings in force now.</summary>
    public AccessSettings Read(Game game)
    {
        var sw = game.GetStoredString(AccessSettings.SwitchKey);
        var seconds = game.GetStoredString(AccessSettings.ScanSecondsKey);
        var captions = game.GetStoredString(AccessSettings.CaptionsKey);
        if (!ReferenceEquals(sw, _switch) || !ReferenceEquals(seconds, _seconds) || !ReferenceEquals(captions, _captions))
        {
            (_switch, _seconds, _captions) = (sw, seconds, captions);
            _settings = AccessSettings.Read(game, overrides);
        }

        return _settings;
    }
}

/// <summary>Access settings a run sets for itself (a command-line option), over the stored ones; null keeps the stored value.</summary>
public sealed record AccessOverrides(bool? Switch = null, int? ScanSeconds = null, bool? Captions = null);
