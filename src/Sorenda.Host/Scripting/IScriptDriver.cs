using System.Numerics;

namespace Sorenda.Host.Scripting;

/// <summary>Input that a script puts into one frame.</summary>
public struct ScriptInput
{
    /// <summary>Where the pointer is (screen pixels, top left origin); null leaves it where it was.</summary>
    public Vector2? Pointer;

    /// <summary>The primary mouse button goes down in this frame.</summary>
    public bool PrimaryPress;

    /// <summary>The primary mouse button is released in this frame.</summary>
    public bool PrimaryRelease;

    /// <summary>Touch 0 in this frame, if any.</summary>
    public TouchPhase? Touch;

    /// <summary>The back key goes down in this frame.</summary>
    public bool Back;

    /// <summary>A key that goes down in this frame, if any (Escape is also the back key).</summary>
    public Key? Key;

    /// <summary>A key that is still held in this frame, having gone down before (a held <see cref="Key"/>).</summary>
    public Key? HeldKey;

    /// <summary>A shift key is held with <see cref="Key"/>.</summary>
    public bool Shift;

    /// <summary>Digit, backspace and enter keys that go down in this frame (besides <see cref="Key"/>).</summary>
    public TypedKeys Keys;

    /// <summary>Characters typed in this frame, if any.</summary>
    public string? Text;

    /// <summary>A file dropped onto the window in this frame, if any.</summary>
    public string? Dropped;
}

/// <summary>
/// Runs frames for a script: the headless driver steps a fixed delta; the window driver runs
/// the real window on its own clock and feeds the scripted input through the window's input.
/// </summary>
public interface IScriptDriver
{
    /// <summary>The game driven.</summary>
    Game Game { get; }

    /// <summary>Runs one frame with this scripted input.</summary>
    void RunFrame(ScriptInput input);

    /// <summary>Whether <see cref="Screenshot"/> works (only with a window).</summary>
    bool CanScreenshot { get; }

    /// <summary>Saves a PNG of the window after the last frame.</summary>
    void Screenshot(string file);

    /// <summary>The run should stop (the window was closed or the app quit).</summary>
    bool Stopped { get; }
}
