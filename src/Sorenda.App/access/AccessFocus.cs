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
    private (Vector2 At, Key? Key)? _press;
    private double _quietSince;
    private SceneObject? _modal;
    private SceneObject? _beforeModal;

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
        var wasSwitch = _settings.Switch;
        _settings = _reader.Read(game);
        var input = game.Input;
        var released = false;
        if (_press is { } press)
        {
            if (Hold(input, press))
            {
                return;
            }

            // Released in this frame: the frame's other keys still move the focus, but start no new press.
            released = true;
        }

        if (input.Swallowed)
        {
            UnderCover(game);
            return;
        }

        if (released)
        {
            if (!_settings.Switch)
            {
                Keys(game, released: true);
            }

            return;
        }

        var raw = input.PointerPosition;
        var pointerPressed = input.PrimaryPressed || (input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Began);
        if (_settings.Switch)
        {
            if (!wasSwitch)
            {
                // Scanning came on (a grown-up's click or key on its switch): it starts on the
                // thing under the pointer, so the next press of the switch can turn it off again.
                FocusAt(game, raw);
            }

            // The pointer is the switch: it selects, and taps nothing itself.
            input.DropPointerEvents();
            input.PointerPosition = Away;
            // While a name is typed its keys are letters, not the switch.
            var key = game.TextEntry ? null : SwitchKey(input.Keys);
            if (pointerPressed || key is not null)
            {
                // The switch's key is no typed key: it taps, as the click does.
                input.KeysPressed = TypedKeys.None;
                Select(game, pointerPressed ? null : key);
            }

            return;
        }

        if ((_lastRawPointer is { } last && last != raw) || pointerPressed)
        {
            _visible = false;
        }

        _lastRawPointer = raw;
        Keys(game, released: false);
    }

    /// <summary>The keys of the focus in a frame of the keyboard; in the frame a press is released they move it but press nothing.</summary>
    private void Keys(Game game, bool released)
    {
        var input = game.Input;
        var typing = TypingIntoGate(game);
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
                case Key.Left or Key.Right when _visible && FocusControls.Of(_focused) is { } control && CurrentBox(game) is not null:
                    control.Step(keys[i] == Key.Left ? -1 : 1);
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
                case (>= Key.Digit0 and <= Key.Digit9) or Key.Backspace when typing:
                    // Typing the answer: the ring steps aside, and Enter is the answer's OK again.
                    _visible = false;
                    break;
                case Key.Enter or Key.Space when released && _visible:
                    // A second press in the very frame the first is released: too quick to be a press of its own.
                    input.KeysPressed &= ~TypedKeys.Enter;
                    break;
                case Key.Enter when !_visible && typing:
                    // The typed Enter: the gate's OK, which the gate reads itself.
                    break;
                case Key.Enter or Key.Space when released:
                    break;
                case Key.Enter or Key.Space:
                    if (_visible)
                    {
                        // The key taps the focused thing; it is not also a typed Enter (the gate's answer).
                        input.KeysPressed &= ~TypedKeys.Enter;
                        Select(game, keys[i]);
                    }
                    else
                    {
                        Show(game);
                    }

                    break;
            }

            if (_press is not null)
            {
                return;
            }
        }
    }

    /// <summary>
    /// A press begun by a key or the switch goes on over the same point while its key (or the
    /// switch's button) is held, and is released in the first frame it is not: a key held on the
    /// grown-ups' button holds it as a finger does, a short one taps. True while it is held.
    /// </summary>
    private bool Hold(InputState input, (Vector2 At, Key? Key) press)
    {
        var held = press.Key is { } key
            ? input.KeyHeld(key)
            : input.PrimaryHeld || (input.TouchCount > 0 && input.Touches[0].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary);
        input.DropPointerEvents();
        input.PointerPosition = press.At;
        if (held)
        {
            input.PrimaryHeld = true;
            return true;
        }

        _press = null;
        input.PrimaryReleased = true;
        return false;
    }

    /// <summary>Whether the keys go to the parental gate's answer: it shows, and is not locked.</summary>
    private static bool TypingIntoGate(Game game) =>
        game.Scene?.ActiveModal?.GetComponent<ParentalGate>() is { Showing: true, Task: not null };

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
            _modal = null;
            _beforeModal = null;
        }

        FollowModal(game);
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
            if (game.SoundingClips.Count > 0 || _press is not null)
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

    /// <summary>
    /// A modal part (the parental gate) came up: the focus starts on its first thing in reading
    /// order (the gate's cancel key, so a child who opened it leaves it with one press); when it
    /// goes, the focus goes back to what it was on before.
    /// </summary>
    private void FollowModal(Game game)
    {
        var modal = game.Scene?.ActiveModal;
        if (ReferenceEquals(modal, _modal))
        {
            return;
        }

        if (modal is not null)
        {
            _beforeModal = _modal is null ? _focused : _beforeModal;
            _targets.Collect(game, _list);
            Focus(game, _list.Count > 0 ? 0 : -1);
        }
        else if (_beforeModal is { } before && _targets.TargetBox(game, before) is { } box)
        {
            _focused = before;
            _adFocused = false;
            _lastCentre = Centre(box);
            _quietSince = game.Time.TimeExact;
        }

        _modal = modal;
        if (modal is null)
        {
            _beforeModal = null;
        }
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

    /// <summary>
    /// Acts on the focused thing: a press over its centre now, held while <paramref name="key"/>
    /// is (the switch's button, for null); a control that takes the keys itself (a slider) is
    /// stepped instead.
    /// </summary>
    private void Select(Game game, Key? key)
    {
        if (CurrentBox(game) is not { } box || _adFocused)
        {
            return;
        }

        _quietSince = game.Time.TimeExact;
        if (FocusControls.Of(_focused) is { } control)
        {
            control.Select();
            return;
        }

        var input = game.Input;
        var centre = Centre(box);
        input.DropPointerEvents();
        input.PointerPosition = centre;
        input.PrimaryPressed = true;
        input.PrimaryHeld = true;
        _press = (centre, key);
    }

    /// <summary>Focuses the target under a point of the screen, if one is there.</summary>
    private void FocusAt(Game game, Vector2 point)
    {
        if (game.HitTest(point) is { } hit && _targets.TargetBox(game, hit) is { } box)
        {
            _focused = hit;
            _adFocused = false;
            _lastCentre = Centre(box);
        }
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
            if (game.Input.PressedUnderCover || SwitchKey(keys) is not null)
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

    /// <summary>The key of a switch among the keys of a frame: any key but Escape (back) and F11 (fullscreen); null for none.</summary>
    private static Key? SwitchKey(IReadOnlyList<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not (Key.Escape or Key.F11))
            {
                return keys[i];
            }
        }

        return null;
    }

    private static Vector2 Centre(RectF box) => new(box.X + (box.Width / 2), box.Y + (box.Height / 2));
}
