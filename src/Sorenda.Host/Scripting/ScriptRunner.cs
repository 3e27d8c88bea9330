/*
 * Plays parsed commands by turning each into frames of an IScriptDriver. ScriptRunner.Run passes
 * commands in order to Execute, which finds a screen point where one is needed and calls RunFrame
 * with the input for that frame; waits and holds repeat frames until the game clock reaches a
 * target. ScriptInputSource is the other end: it holds one frame's ScriptInput until the game
 * reads it, and remembers the pointer and the primary button between frames. Argument values are
 * taken as already checked by ScriptParser.
 */
using System.Numerics;

namespace Sorenda.Host.Scripting;

/// <summary>Runs a parsed script against a driver. Exit codes: 0 at the end, 2 on a script error, 1 on any other failure.</summary>
public sealed class ScriptRunner
{
    private readonly IScriptDriver _driver;
    /// <summary>
    /// Null when the run has no trace; "focus" and "snapshot" then fail as script errors.
    /// </summary>
    private readonly TraceWriter? _trace;
    private readonly TextWriter _errors;

    /// <summary>Runs against this driver, writing snapshots to the trace and errors to <paramref name="errors"/>.</summary>
    public ScriptRunner(IScriptDriver driver, TraceWriter? trace, TextWriter errors)
    {
        _driver = driver;
        _trace = trace;
        _errors = errors;
    }

    /// <summary>Runs every command; returns the exit code.</summary>
    public int Run(IReadOnlyList<ScriptCommand> commands, string scriptName = "script")
    {
        try
        {
            foreach (var c in commands)
            {
                // A game that quits early is not an error: the remaining commands are skipped and
                // the exit code is still 0.
                if (_driver.Stopped)
                {
                    break;
                }

                Execute(c);
            }

            return 0;
        }
        catch (ScriptException e)
        {
            // The exception's message already starts with the line number, so only the script name
            // is put in front.
            _errors.WriteLine($"{scriptName}: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            _errors.WriteLine($"{scriptName}: the game failed: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    private Game Game => _driver.Game;

    private void Execute(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "wait":
                ScriptParser.TryNumber(c.Args[0], out var seconds);
                // The target is fixed once in game time, so the number of frames depends on the
                // driver's step: about 30 for half a second at 60 frames a second.
                var until = Game.Time.TimeExact + seconds;
                while (!Game.Time.Reached(until) && !_driver.Stopped)
                {
                    _driver.RunFrame(default);
                }

                break;
            case "frames":
                var n = int.Parse(c.Args[0], System.Globalization.CultureInfo.InvariantCulture);
                for (var i = 0; i < n && !_driver.Stopped; i++)
                {
                    _driver.RunFrame(default);
                }

                break;
            case "tap":
                // PointOf throws before any input is sent, so a tap that cannot land presses
                // nothing.
                Click(PointOf(c, c.Args[0]), touch: false);
                break;
            case "touch":
                Click(PointOf(c, c.Args[0]), touch: true);
                break;
            case "hold":
                ScriptParser.TryNumber(c.Args[1], out var holdFor);
                Hold(PointOf(c, c.Args[0]), holdFor);
                break;
            case "tap-at":
                ScriptParser.TryNumber(c.Args[0], out var x);
                ScriptParser.TryNumber(c.Args[1], out var y);
                // Raw coordinates skip the checks in PointOf, so this can press empty space or
                // whatever lies there.
                Click(new Vector2((float)x, (float)y), touch: false);
                break;
            case "close-ad":
                var cover = Game.Ads.Cover ?? throw new ScriptException(c.Line, "no interstitial is on screen");
                var close = cover.CloseButton(Game.Screen.Width, Game.Screen.Height);
                // Aims at the middle of the button: X 100 and width 40 give 120. PointOf is no use
                // here because it refuses while an interstitial is up.
                Click(new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2)), touch: false);
                break;
            case "back":
                _driver.RunFrame(new ScriptInput { Back = true });
                break;
            case "drop":
                _driver.RunFrame(new ScriptInput { Dropped = c.Args[0] });
                break;
            case "key":
                var (key, shift) = ScriptParser.KeyNames[c.Args[0]];
                // Escape sets Back as well, because ScriptInputSource passes the two on separately
                // and would not derive one from the other.
                _driver.RunFrame(new ScriptInput { Key = key, Shift = shift, Back = key == Key.Escape });
                if (c.Args.Length == 2)
                {
                    ScriptParser.TryNumber(c.Args[1], out var keyFor);
                    HoldKey(key, shift, keyFor);
                }

                break;
            case "type":
                _driver.RunFrame(new ScriptInput { Text = c.Args[0] });
                break;
            case "focus":
                if (_trace is null)
                {
                    throw new ScriptException(c.Line, "\"focus\" needs a trace");
                }

                _trace.Focus(Game);
                break;
            case "snapshot":
                if (_trace is null)
                {
                    throw new ScriptException(c.Line, "\"snapshot\" needs a trace");
                }

                _trace.Snapshot(Game);
                break;
            case "screenshot":
                // Asked first so that a headless run reports a script error (exit code 2); the
                // headless driver's own exception would end as a game failure (1).
                if (!_driver.CanScreenshot)
                {
                    throw new ScriptException(c.Line, "\"screenshot\" needs the window; a headless run has none");
                }

                try
                {
                    _driver.Screenshot(c.Args[0]);
                }
                catch (IOException e)
                {
                    // A file the script names that cannot be written is the script's fault.
                    throw new ScriptException(c.Line, e.Message);
                }

                break;
            default:
                // Reached by a verb that the parser's table accepts but this switch does not
                // handle.
                throw new ScriptException(c.Line, $"unknown command \"{c.Verb}\"");
        }
    }

    /// <summary>
    /// Finds the screen point at the centre of a named object's collider and proves that a tap
    /// there reaches that object. Each obstacle throws with the command's line, so a script fails
    /// at the tap and not at some later, puzzling snapshot.
    /// </summary>
    private Vector2 PointOf(ScriptCommand c, string name)
    {
        var scene = Game.Scene ?? throw new ScriptException(c.Line, "no scene is loaded");
        if (Game.Ads.Cover is not null)
        {
            throw new ScriptException(c.Line, $"cannot tap \"{name}\": an interstitial covers the screen (close it with close-ad)");
        }

        var obj = scene.Find(name) ?? throw new ScriptException(c.Line, $"no active object \"{name}\" in scene \"{scene.Name}\"");
        if (obj.Collider is not { Enabled: true } collider)
        {
            throw new ScriptException(c.Line, $"object \"{name}\" has no collider to tap");
        }

        var camera = scene.MainCamera ?? throw new ScriptException(c.Line, $"scene \"{scene.Name}\" has no camera");
        var s = camera.WorldToScreenPoint(collider.WorldCentre);
        var point = new Vector2(s.X, s.Y);
        // Only the centre is tested: an object covered there is refused even if its edges are
        // clear. The hit must be the object itself, so a child on top counts as in the way.
        var hit = Game.HitTest(point);
        if (hit != obj)
        {
            throw new ScriptException(c.Line, hit is null
                ? $"object \"{name}\" cannot be hit at ({point.X:0.#}, {point.Y:0.#})"
                : $"object \"{name}\" cannot be hit at ({point.X:0.#}, {point.Y:0.#}): \"{hit.Name}\" is on top");
        }

        return point;
    }

    /// <summary>Presses the primary button at the point, keeps it down that many seconds of game time, then releases it there.</summary>
    private void Hold(Vector2 point, double seconds)
    {
        _driver.RunFrame(new ScriptInput { Pointer = point, PrimaryPress = true });
        // Taken after the press frame, so the seconds count from the end of that frame. The empty
        // frames that follow keep the button down, since ScriptInputSource remembers it.
        var until = Game.Time.TimeExact + seconds;
        while (!Game.Time.Reached(until) && !_driver.Stopped)
        {
            _driver.RunFrame(default);
        }

        if (!_driver.Stopped)
        {
            _driver.RunFrame(new ScriptInput { Pointer = point, PrimaryRelease = true });
        }
    }

    /// <summary>Keeps a key that went down held that many seconds of game time, then lets it up for a frame.</summary>
    private void HoldKey(Key key, bool shift, double seconds)
    {
        var until = Game.Time.TimeExact + seconds;
        while (!Game.Time.Reached(until) && !_driver.Stopped)
        {
            // Unlike the button, a held key is not remembered between frames, so each frame has to
            // name it and shift again.
            _driver.RunFrame(new ScriptInput { HeldKey = key, Shift = shift });
        }

        if (!_driver.Stopped)
        {
            // One frame without the key, so that a following "key" command for the same key starts
            // from a released state.
            _driver.RunFrame(default);
        }
    }

    /// <summary>
    /// Press and release go into two separate frames, at the same point. A quit during the first
    /// leaves out the second.
    /// </summary>
    private void Click(Vector2 point, bool touch)
    {
        if (touch)
        {
            _driver.RunFrame(new ScriptInput { Pointer = point, Touch = TouchPhase.Began });
            if (!_driver.Stopped)
            {
                _driver.RunFrame(new ScriptInput { Pointer = point, Touch = TouchPhase.Ended });
            }
        }
        else
        {
            _driver.RunFrame(new ScriptInput { Pointer = point, PrimaryPress = true });
            if (!_driver.Stopped)
            {
                _driver.RunFrame(new ScriptInput { Pointer = point, PrimaryRelease = true });
            }
        }
    }
}

/// <summary>Feeds scripted input into the game's input state.</summary>
public sealed class ScriptInputSource : IInputSource
{
    /// <summary>
    /// Lies outside the screen, so nothing is under the pointer until a command first places it.
    /// </summary>
    private Vector2 _pointer = new(-1, -1);
    private bool _held;

    /// <summary>The input of the next frame.</summary>
    public ScriptInput Next { get; set; }

    /// <inheritdoc/>
    public void Read(InputState state)
    {
        var next = Next;
        // Cleared once taken, so a press cannot repeat if the input is read again before a new one
        // is set.
        Next = default;
        if (next.Pointer is { } p)
        {
            _pointer = p;
        }

        state.PointerPosition = _pointer;
        if (next.PrimaryPress)
        {
            state.PrimaryPressed = true;
            _held = true;
        }

        if (next.PrimaryRelease)
        {
            state.PrimaryReleased = true;
            _held = false;
        }

        // Set after both branches: true in the press frame, false in the release frame, and
        // unchanged in frames with neither.
        state.PrimaryHeld = _held;
        if (next.Touch is { } phase)
        {
            // Uses the pointer updated above, so a touch lands at the position given in the same
            // frame.
            state.AddTouch(new Touch(0, _pointer, phase));
        }

        state.BackPressed = next.Back;
        state.KeysPressed = next.Keys;
        state.ShiftHeld = next.Shift;
        if (next.Key is { } key)
        {
            state.AddKey(key);
        }

        if (next.Text is { } text)
        {
            state.AddText(text);
        }

        if (next.HeldKey is { } held)
        {
            state.SetKeyHeld(held);
        }

        if (next.Dropped is { } file)
        {
            // A relative name in the script is resolved against the current directory of the
            // process.
            state.AddDroppedFile(Path.GetFullPath(file));
        }
    }
}
