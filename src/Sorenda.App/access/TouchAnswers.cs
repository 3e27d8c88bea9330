using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// A visible answer to every touch, drawn through the game's overlay only. A thing a child
/// touches that answers with a sound in that frame (a board's picture speaking its name, a
/// button's click, a quiz choice's reply) pulses: it is drawn a little larger and back over
/// <see cref="PulseSeconds"/>, while its transform, its collider and everything the components
/// place stay as they are. The quiz marks the chosen card with a tick or a cross for the
/// length of its reply (<see cref="MarkAnswer"/>).
/// </summary>
public sealed class TouchAnswers : IGameService
{
    /// <summary>How long a pulse lasts.</summary>
    public const double PulseSeconds = 0.15;

    /// <summary>How much larger a pulse draws its object at its height.</summary>
    public const float PulseGrowth = 0.12f;

    /// <summary>The tick on a right answer.</summary>
    public const string TickPicture = "sprites/quiz/tanda_benar.png";

    /// <summary>The cross on a wrong answer.</summary>
    public const string CrossPicture = "sprites/quiz/tanda_salah.png";

    /// <summary>A mark's side, in parts of the smaller side of the card it marks.</summary>
    public const float MarkSize = 0.7f;

    private readonly List<(SceneObject Object, double Start)> _pulses = new(2);
    private readonly List<(SceneObject Card, bool Right, double End)> _marks = new(2);
    private readonly TouchTargets _targets = new();
    private OverlayMark[] _drawn = new OverlayMark[2];
    private Sprite? _tick;
    private Sprite? _cross;
    private bool _picturesRead;
    private Scene? _scene;

    /// <summary>
    /// Marks the quiz card <paramref name="card"/> with a tick (a right answer) or a cross for
    /// <paramref name="seconds"/>, the length of the reply. Drawing only: nothing else changes.
    /// </summary>
    public static void MarkAnswer(Game game, SceneObject card, bool right, float seconds) =>
        game.Service<TouchAnswers>()?.Mark(game, card, right, seconds);

    /// <summary>The objects pulsing now (tests).</summary>
    public IEnumerable<SceneObject> Pulsing => _pulses.Select(p => p.Object);

    /// <inheritdoc/>
    public void FrameEnded(Game game)
    {
        var now = game.Time.TimeExact;
        if (!ReferenceEquals(game.Scene, _scene))
        {
            _scene = game.Scene;
            _pulses.Clear();
            _marks.Clear();
            game.Overlay.ClearPulses();
        }

        var input = game.Input;
        if (input.PointerReleased && StartedNow(game) && game.HitTest(input.PointerPosition) is { } hit
            && _targets.Handled(game).Contains(hit.Name))
        {
            StartPulse(hit, now);
        }

        for (var i = _pulses.Count - 1; i >= 0; i--)
        {
            var (obj, start) = _pulses[i];
            var t = now - start;
            var centre = obj.Collider is { } c ? c.WorldCentre : obj.Position;
            if (t >= PulseSeconds || !obj.ActiveInHierarchy)
            {
                game.Overlay.SetPulse(obj, centre, 1f);
                _pulses.RemoveAt(i);
                continue;
            }

            game.Overlay.SetPulse(obj, centre, PulseScale(t));
        }

        ShowMarks(game, now);
    }

    /// <summary>Whether a clip began to sound in this frame.</summary>
    private static bool StartedNow(Game game)
    {
        var sounding = game.SoundingClips;
        for (var i = 0; i < sounding.Count; i++)
        {
            if (sounding[i].StartedAt == game.Time.TimeExact)
            {
                return true;
            }
        }

        return false;
    }

    private void StartPulse(SceneObject obj, double now)
    {
        for (var i = _pulses.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_pulses[i].Object, obj))
            {
                _pulses.RemoveAt(i);
            }
        }

        _pulses.Add((obj, now));
    }

    /// <summary>The size a pulse draws its object at, <paramref name="t"/> seconds after the touch: up and back on a half sine.</summary>
    public static float PulseScale(double t) =>
        t <= 0 || t >= PulseSeconds ? 1f : 1f + (PulseGrowth * (float)Math.Sin(Math.PI * t / PulseSeconds));

    private void Mark(Game game, SceneObject card, bool right, float seconds)
    {
        for (var i = _marks.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_marks[i].Card, card))
            {
                _marks.RemoveAt(i);
            }
        }

        _marks.Add((card, right, game.Time.TimeExact + seconds));
    }

    private void ShowMarks(Game game, double now)
    {
        for (var i = _marks.Count - 1; i >= 0; i--)
        {
            if (game.Time.Reached(_marks[i].End) || !_marks[i].Card.ActiveInHierarchy)
            {
                _marks.RemoveAt(i);
            }
        }

        var camera = game.Scene?.MainCamera;
        if (_marks.Count == 0 || camera is null)
        {
            game.Overlay.SetMarks([]);
            return;
        }

        ReadPictures(game);
        if (_drawn.Length < _marks.Count)
        {
            _drawn = new OverlayMark[_marks.Count * 2];
        }

        var n = 0;
        foreach (var (card, right, _) in _marks)
        {
            if ((right ? _tick : _cross) is not { } sprite || card.Collider is not { } collider)
            {
                continue;
            }

            // On the card's top right corner, reaching a little beyond it.
            var box = collider.ScreenBounds(camera);
            var side = MathF.Min(box.Width, box.Height) * MarkSize;
            _drawn[n++] = new OverlayMark(sprite, new RectF(box.X + box.Width - (side * 0.75f), box.Y - (side * 0.25f), side, side));
        }

        game.Overlay.SetMarks(_drawn.AsSpan(0, n));
    }

    private void ReadPictures(Game game)
    {
        if (_picturesRead)
        {
            return;
        }

        _picturesRead = true;
        _tick = Read(game, TickPicture);
        _cross = Read(game, CrossPicture);
    }

    private static Sprite? Read(Game game, string path)
    {
        try
        {
            return game.Assets.Sprite(path);
        }
        catch (AssetException)
        {
            return null;
        }
    }
}
