using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The focus: plays every scene by keyboard, or by one switch.
/// <para>
/// Keyboard: Tab and Shift+Tab move the focus to the next or previous thing a child can touch
/// (<see cref="TouchTargets"/>) in reading order, round the end; the arrow keys move it to the
/// nearest one that way. Enter or Space acts as a tap on it: a press over the centre of its
/// collider in that frame and a release in the next, through the same input as the pointer's,
/// so the game answers with the same sounds and timings. No ring shows until one of these keys
/// is used; a pointer move or press hides it again (the focus is kept for the next key).
/// </para>
/// <para>
/// One switch (<see cref="AccessSettings.Switch"/>): the ring always shows and moves on by
/// itself to the next thing in reading order once the game has been quiet for the scanning
/// step (no clip sounding, so a child hears the word before the focus moves on); any key but
/// Escape (back) and F11 (fullscreen), or any press of the pointer, selects the focused thing
/// as a tap on it would. The pointer itself reaches nothing then: a switch that clicks must not
/// also tap what lies under the mouse.
/// </para>
/// While a full-screen ad covers the screen its close button is the one thing to focus: Enter or
/// Space closes it (as the ad's own input does), and so does the switch.
/// </summary>
public sealed class AccessFocus : IGameService
{
    private static readonly Vector2 Away = new(-1, -1);

    private readonly TouchTargets _targets = new();
    private readonly List<TouchTarget> _list = new();
    private readonly AccessSettingsReader _reader;
    private AccessSettings _settings = AccessSettings.Default;
    private Scene? _scene;
    private SceneObject? _focused;
    private bool _adFocused;
    private Vector2? _lastCentre;
    private bool _visible;
    private Vector2? _lastRawPointer;
    private Vector2? _releaseAt;
    private double _quietSince;

    /// <summary>A focus for a game; <paramref name="overrides"/> are the run's own access settings.</summary>
    public AccessFocus(AccessOverrides? overrides = null)
    {
        _reader = new AccessSettingsReader(overrides);
        _settings = AccessSettings.Read(null, overrides);
    }

    /// <summary>The access settings in force this frame.</summary>
    public AccessSettings Settings => _settings;

    /// <summary>The touch targets of the screen as the focus sees them (also for tests).</summary>
    public TouchTargets Targets => _targets;

    /// <summary>The focused object, or null (none, or the ad's close button).</summary>
    public SceneObject? Focused => _focused;

    /// <summary>Whether the ring shows.</summary>
    public bool RingShown => _visible || _settings.Switch;

    /// <inheritdoc/>
    public void InputRead(Game game)
    {
        _settings = _reader.Read(game);
        var input = game.Input;
        if (_releaseAt is { } point)
        {
            // The second half of a tap begun by a key or the switch.
            _releaseAt = null;
            input.DropPointerEvents();
            input.PointerPosition = point;
            input.PrimaryReleased = true;
            return;
        }

        if (input.Swallowed)
        {
            UnderCover(game);
            return;
        }

        var raw = input.PointerPosition;
        var pointerPressed = input.PrimaryPressed || (input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Began);
        if (_settings.Switch)
        {
            // The pointer is the switch: it selects, and taps nothing itself.
            input.DropPointerEvents();
            input.PointerPosition = Away;
            // While a name is typed its keys are letters, not the switch.
            var selects = pointerPressed || (!game.TextEntry && Selects(input.Keys));

            if (selects)
            {
                // The switch's key is no typed key: it taps, as the click does.
                input.KeysPressed = TypedKeys.None;
                Select(game);
            }

            return;
        }

        if ((_lastRawPointer is { } last && last != raw) || pointerPressed)
        {
            _visible = false;
        }

        _lastRawPointer = raw;
        var keys = input.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case Key.Tab:
                    Move(game, input.ShiftHeld ? -1 : 1, null);
                    break;
                case Key.Up:
                    Move(game, 0, FocusDirection.Up);
                    break;
                case Key.Down:
                    Move(game, 0, FocusDirection.Down);
                    break;
                case Key.Left:
                    Move(game, 0, FocusDirection.Left);
                    break;
                case Key.Right:
                    Move(game, 0, FocusDirection.Right);
                    break;
                case Key.Space when game.TextEntry:
                    // A space typed into a name.
                    break;
                case Key.Enter or Key.Space:
                    if (_visible)
                    {
                        // The key taps the focused thing; it is not also a typed Enter (the gate's answer).
                        input.KeysPressed &= ~TypedKeys.Enter;
                        Select(game);
                    }
                    else
                    {
                        Show(game);
                    }

                    break;
            }

            if (_releaseAt is not null)
            {
                return;
            }
        }
    }

    /// <inheritdoc/>
    public void FrameEnded(Game game)
    {
        if (!ReferenceEquals(game.Scene, _scene))
        {
            _scene = game.Scene;
            _focused = null;
            _adFocused = false;
            _lastCentre = null;
            _quietSince = game.Time.TimeExact;
        }

        if (!RingShown)
        {
            game.Overlay.Focus = null;
            return;
        }

        if (CurrentBox(game) is not { } box)
        {
            Pick(game);
            if (CurrentBox(game) is not { } picked)
            {
                game.Overlay.Focus = null;
                return;
            }

            box = picked;
        }

        if (_settings.Switch)
        {
            if (game.SoundingClips.Count > 0 || _releaseAt is not null)
            {
                _quietSince = game.Time.TimeExact;
            }
            else if (game.Time.Reached(_quietSince + _settings.ScanSeconds))
            {
                Step(game, 1);
                box = CurrentBox(game) ?? box;
            }
        }

        _lastCentre = Centre(box);
        game.Overlay.Focus = new FocusRing(_adFocused ? null : _focused, box);
    }

    /// <summary>The ring's box now, or null when the focused thing is no target any more.</summary>
    private RectF? CurrentBox(Game game)
    {
        if (_adFocused)
        {
            return game.Ads.Cover is { } cover ? cover.CloseButton(game.Screen.Width, game.Screen.Height) : null;
        }

        if (game.Ads.Cover is not null || _focused is null)
        {
            return null;
        }

        return _targets.TargetBox(game, _focused);
    }

    /// <summary>Focuses the target nearest to where the ring was (the first in reading order in a new scene).</summary>
    private void Pick(Game game)
    {
        _targets.Collect(game, _list);
        var k = _list.Count == 0 ? -1 : _lastCentre is { } c ? TouchTargets.Closest(_list, c) : 0;
        Focus(game, k);
    }

    private void Focus(Game game, int k)
    {
        var target = k >= 0 && k < _list.Count ? _list[k] : (TouchTarget?)null;
        _focused = target?.Object;
        _adFocused = target is { Object: null };
        if (target is { } t)
        {
            _lastCentre = t.Centre;
        }

        _quietSince = game.Time.TimeExact;
    }

    /// <summary>Shows the ring on the focus kept from before, when it is still there, else on the first or last target.</summary>
    private void Show(Game game, int step = 1)
    {
        _visible = true;
        if (CurrentBox(game) is null)
        {
            _targets.Collect(game, _list);
            Focus(game, _list.Count == 0 ? -1 : step < 0 ? _list.Count - 1 : 0);
        }
    }

    private void Move(Game game, int step, FocusDirection? direction)
    {
        if (!_visible)
        {
            Show(game, step);
            return;
        }

        if (direction is { } d)
        {
            _targets.Collect(game, _list);
            var from = IndexOfFocus();
            if (from < 0)
            {
                Pick(game);
                return;
            }

            var k = TouchTargets.Nearest(_list, from, d);
            if (k >= 0)
            {
                Focus(game, k);
            }

            return;
        }

        Step(game, step);
    }

    /// <summary>Moves the focus <paramref name="step"/> places on in reading order, round the end.</summary>
    private void Step(Game game, int step)
    {
        _targets.Collect(game, _list);
        if (_list.Count == 0)
        {
            Focus(game, -1);
            return;
        }

        var from = IndexOfFocus();
        var k = from < 0 ? (step < 0 ? _list.Count - 1 : 0) : (((from + step) % _list.Count) + _list.Count) % _list.Count;
        Focus(game, k);
    }

    private int IndexOfFocus()
    {
        for (var k = 0; k < _list.Count; k++)
        {
            if (_adFocused ? _list[k].Object is null : ReferenceEquals(_list[k].Object, _focused))
            {
                return k;
            }
        }

        return -1;
    }

    /// <summary>Taps the focused thing: a press over its centre now, the release in the next frame.</summary>
    private void Select(Game game)
    {
        if (CurrentBox(game) is not { } box || _adFocused)
        {
            return;
        }

        var input = game.Input;
        var centre = Centre(box);
        input.DropPointerEvents();
        input.PointerPosition = centre;
        input.PrimaryPressed = true;
        input.PrimaryHeld = true;
        _releaseAt = centre;
        _quietSince = game.Time.TimeExact;
    }

    /// <summary>A full-screen ad took the input: the keys and the switch still reach its close button.</summary>
    private void UnderCover(Game game)
    {
        if (game.Ads.Cover is not { } cover)
        {
            return;
        }

        var keys = game.Input.KeysUnderCover;
        if (_settings.Switch)
        {
            if (game.Input.PressedUnderCover || Selects(keys))
            {
                cover.Close();
            }

            return;
        }

        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right)
            {
                _visible = true;
            }
        }
    }

    /// <summary>Whether a switch's keys select: any key but Escape (back) and F11 (fullscreen).</summary>
    private static bool Selects(IReadOnlyList<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not (Key.Escape or Key.F11))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Centre(RectF box) => new(box.X + (box.Width / 2), box.Y + (box.Height / 2));
}
