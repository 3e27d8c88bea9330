using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The play-time limit a grown-up sets in the corner: a session length and a daily total (each
/// off by default). Play time counts on the game's clock while the window is shown and focused,
/// outside the rest screen and the corner; it is kept in the settings store, so it survives a
/// restart, and the day's count begins again at local midnight. Two minutes before a limit the
/// narrator says that this is the last one before a break. At the limit nothing is cut off: the
/// next scene asked for (a menu button, the back key, the end of a quiz) is the rest screen
/// instead, or, when none is asked for within 5 minutes, the rest screen comes anyway. Only the
/// gate leaves it (<see cref="RestScreen"/>): ten more minutes, or no limit for the rest of the day.
/// </summary>
/// <remarks>
/// Each child has its own limits and play time (<see cref="Profiles"/>): another child chosen
/// brings that child's count. A session is the play since the last pause of <see cref="SessionBreakSeconds"/> or more (the
/// game closed or out of sight); closing and opening the game again does not begin a new one.
/// </remarks>
public sealed class PlayTimeLimit : IGameService
{
    /// <summary>The rest screen's scene.</summary>
    public const string RestScene = "rest";

    /// <summary>The grown-ups' corner's scene, never sent to the rest screen.</summary>
    public const string CornerScene = "grown-ups corner";

    /// <summary>The screen where a child is chosen: not play, and never sent to the rest screen (the child chosen may have time left).</summary>
    public const string ChoiceScene = Profiles.WhoIsPlayingScene;

    /// <summary>The key of the stored play time.</summary>
    public const string StoreKey = "playtime";

    /// <summary>How long before a limit the notice is spoken.</summary>
    public const double NoticeSeconds = 120;

    /// <summary>How long the current activity may go on past the limit before the rest screen comes anyway.</summary>
    public const double GraceSeconds = 300;

    /// <summary>What the rest screen's "more time" gives.</summary>
    public const double MoreSeconds = 600;

    /// <summary>A pause at least this long begins a new session.</summary>
    public const double SessionBreakSeconds = 1800;

    /// <summary>Counted play time is written to the store this often (and when a scene changes).</summary>
    public const double SaveEverySeconds = 30;

    // Seconds within this of a limit count as at it: whole minutes land on whole frames.
    private const double Tolerance = 1e-6;

    private State _state = State.Fresh;
    private double? _lastTime;
    private bool _loaded;
    private string _key = StoreKey;
    private double _unsaved;
    private double _pastLimit;
    private bool _noticed;
    private Scene? _scene;

    /// <summary>The scene asked for when the rest screen came instead; the rest screen leads there afterwards.</summary>
    public string? After { get; private set; }

    /// <summary>Seconds played today (counted while a limit is set).</summary>
    public double Today => _state.Today;

    /// <summary>Seconds played in this session.</summary>
    public double Session => _state.Session;

    /// <summary>Whether a grown-up lifted the limit for the rest of today.</summary>
    public bool FreeToday(Game game) => _state.Free == DayOf(game);

    /// <summary>Seconds of play left before a break, or null with no limit (none set, or lifted today).</summary>
    public double? SecondsLeft(Game game)
    {
        Load(game);
        if (FreeToday(game))
        {
            return null;
        }

        double? left = null;
        var session = GrownUpSettings.Limit(game, GrownUpSettings.SessionLimitKey);
        var daily = GrownUpSettings.Limit(game, GrownUpSettings.DailyLimitKey);
        if (session > 0)
        {
            left = (session * 60.0) - _state.Session;
        }

        if (daily > 0)
        {
            var d = (daily * 60.0) - _state.Today;
            left = left is { } l ? Math.Min(l, d) : d;
        }

        if (left is { } v && _state.Extra > _state.Today)
        {
            left = Math.Max(v, _state.Extra - _state.Today);
        }

        return left;
    }

    /// <summary>Whether play has reached a limit.</summary>
    public bool Reached(Game game) => SecondsLeft(game) is <= Tolerance;

    /// <inheritdoc/>
    public void Frame(Game game)
    {
        Load(game);
        RollOver(game);
        var scene = game.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            Save(game);
        }

        // The frame's length from the clock's double-precision times, so that minutes of play
        // add up to whole frames.
        var now = game.Time.TimeExact;
        var dt = _lastTime is { } before ? Math.Max(0, now - before) : game.Time.DeltaTime;
        _lastTime = now;
        var name = game.SceneName;
        var playing = game.WindowActive && scene is not null && name != RestScene && name != CornerScene && name != ChoiceScene;
        if (!playing || SecondsLeft(game) is not { } left)
        {
            _pastLimit = 0;
            return;
        }

        _state = _state with { Today = _state.Today + dt, Session = _state.Session + dt, Last = game.LocalNow };
        _unsaved += dt;
        left -= dt;
        if (left > NoticeSeconds + Tolerance)
        {
            _noticed = false;
        }
        else if (left > Tolerance && !_noticed)
        {
            _noticed = true;
            Notice(game);
        }

        if (left <= Tolerance)
        {
            _pastLimit += dt;
            // Not while a grown-up is at the gate: the rest screen waits until it closes.
            if (_pastLimit >= GraceSeconds - Tolerance && ParentalGate.In(scene!)?.Showing != true)
            {
                _pastLimit = 0;
                game.LoadScene(RestScene);
            }
        }
        else
        {
            _pastLimit = 0;
        }

        if (_unsaved >= SaveEverySeconds)
        {
            Save(game);
        }
    }

    /// <inheritdoc/>
    public string SceneRequested(Game game, string name)
    {
        if (name == RestScene)
        {
            // The rest screen that comes anyway leads back to the scene the child was in.
            if (game.SceneName != RestScene)
            {
                After ??= game.SceneName;
            }

            return name;
        }

        if (name == CornerScene || name == ChoiceScene || !Reached(game))
        {
            return name;
        }

        After = name;
        Save(game);
        return RestScene;
    }

    /// <summary>A grown-up gives ten more minutes (the rest screen's first choice).</summary>
    public void GiveMoreTime(Game game)
    {
        Load(game);
        _state = _state with { Extra = _state.Today + MoreSeconds };
        _noticed = false;
        _pastLimit = 0;
        Save(game);
    }

    /// <summary>A grown-up lifts the limit for the rest of today (the rest screen's second choice).</summary>
    public void FreeForToday(Game game)
    {
        Load(game);
        _state = _state with { Free = DayOf(game) };
        _pastLimit = 0;
        Save(game);
    }

    /// <summary>The scene to go to from the rest screen (the one asked for when it came), forgotten once taken.</summary>
    public string TakeAfter(string fallback)
    {
        var after = After ?? fallback;
        After = null;
        return after;
    }

    /// <summary>Writes the play time of the child it counts for to the store when it changed since the last write.</summary>
    public void Save(Game game)
    {
        if (!_loaded)
        {
            return;
        }

        var text = _state.ToString();
        _unsaved = 0;
        var stored = game.GetStoredString(_key);
        // Nothing counted yet and nothing stored: a game without a limit writes nothing.
        var nothing = _state is { Today: < 0.5, Session: < 0.5, Extra: 0, Free: null };
        if (stored != text && !(stored.Length == 0 && nothing))
        {
            game.SetStoredString(_key, text);
        }
    }

    private static DateOnly DayOf(Game game) => DateOnly.FromDateTime(game.LocalNow);

    /// <summary>Reads the play time of the child playing, once, and again when another child plays (<see cref="Profiles.Choose"/> saves the one before).</summary>
    private void Load(Game game)
    {
        var key = Profiles.Key(game, StoreKey);
        if (_loaded && ReferenceEquals(key, _key))
        {
            return;
        }

        if (_loaded && key == _key)
        {
            _key = key;
            return;
        }

        _loaded = true;
        _key = key;
        _noticed = false;
        _pastLimit = 0;
        _unsaved = 0;
        _state = State.Parse(game.GetStoredString(key)) ?? State.Fresh with { Day = DayOf(game) };
    }

    /// <summary>
    /// At local midnight the day's count and its extra time begin again (a limit lifted for a day
    /// holds only on that day); a long pause since the last counted second begins a new session.
    /// </summary>
    private void RollOver(Game game)
    {
        var day = DayOf(game);
        if (_state.Day != day)
        {
            _state = _state with { Day = day, Today = 0, Extra = 0 };
            _noticed = false;
            Save(game);
        }

        if (_state.Last is { } last && (game.LocalNow - last).TotalSeconds >= SessionBreakSeconds && _state.Session > 0)
        {
            _state = _state with { Session = 0 };
        }
    }

    private static void Notice(Game game)
    {
        if (game.Scene is not { } scene)
        {
            return;
        }

        var speaker = scene.FindPath("playtime_notice");
        if (speaker is null)
        {
            speaker = new SceneObject("playtime_notice") { LocalPosition = Vector3.Zero };
            speaker.AddAudioSource();
            scene.Add(speaker);
        }

        var source = speaker.Audio!;
        source.Clip = game.Assets.Clip($"audio/grownups/{(WorldText.English ? "en" : "id")}_playtime_notice.ogg");
        source.Play();
    }

    /// <summary>The stored play time: the day it counts for, seconds today and in this session, the last counted moment, the end of extra time, the day the limit was lifted.</summary>
    /// <remarks>A value, not an object: the frame tick makes a new one every frame while a limit is set.</remarks>
    private readonly record struct State(DateOnly Day, double Today, double Session, DateTime? Last, double Extra, DateOnly? Free)
    {
        private const string DayFormat = "yyyy-MM-dd";

        public static readonly State Fresh = new(DateOnly.MinValue, 0, 0, null, 0, null);

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"day={Day.ToString(DayFormat, CultureInfo.InvariantCulture)};today={Math.Round(Today)};session={Math.Round(Session)};last={Last?.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) ?? string.Empty};extra={Math.Round(Extra)};free={Free?.ToString(DayFormat, CultureInfo.InvariantCulture) ?? string.Empty}");

        /// <summary>Reads a stored play time; null when there is none or it cannot be read (play time starts afresh).</summary>
        public static State? Parse(string text)
        {
            if (text.Length == 0)
            {
                return null;
            }

            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var part in text.Split(';'))
            {
                var eq = part.IndexOf('=');
                if (eq <= 0)
                {
                    return null;
                }

                fields[part[..eq]] = part[(eq + 1)..];
            }

            static bool Seconds(Dictionary<string, string> f, string key, out double v) =>
                double.TryParse(f.GetValueOrDefault(key), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v >= 0;

            if (!DateOnly.TryParseExact(fields.GetValueOrDefault("day"), DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                || !Seconds(fields, "today", out var today) || !Seconds(fields, "session", out var session))
            {
                return null;
            }

            DateTime? last = DateTime.TryParseExact(fields.GetValueOrDefault("last"), "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var l)
                ? DateTime.SpecifyKind(l, DateTimeKind.Local)
                : null;
            Seconds(fields, "extra", out var extra);
            DateOnly? free = DateOnly.TryParseExact(fields.GetValueOrDefault("free"), DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var f) ? f : null;
            return new State(day, today, session, last, extra, free);
        }
    }
}
