using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The parental gate as the host asks it (<see cref="Game.AskGrownUp"/>): before a link leaves
/// the game, and before a grown-up's place or action. It lays the gate over the current scene
/// (<see cref="ParentalGate"/>) and runs the request when a grown-up has solved it. It keeps
/// what must outlast one showing: the wrong answers in a row and the lock after three, so that
/// cancelling and asking again never gives more tries.
/// </summary>
/// <remarks>
/// Putting an action of the grown-ups' side behind the gate once more (forgetting every record,
/// deleting the family's voices) is one call:
/// <c>Game.AskGrownUp(GateUse.GrownUpsOnly, () => forgetEverything())</c>. It always asks, even
/// with the gate for links switched off and inside the corner; the action runs only once the
/// task is solved, and never on a cancel, a lock or a scene change.
/// </remarks>
public sealed class GrownUpGate : IParentalGate, IGameService
{
    /// <summary>Wrong answers in a row that lock the gate.</summary>
    public const int WrongBeforeLock = 3;

    /// <summary>How long a lock lasts, in seconds of the game's clock.</summary>
    public const double LockSeconds = 30;

    /// <summary>Wrong answers in a row since the last solved task or lock.</summary>
    public int WrongInARow { get; internal set; }

    /// <summary>The game time until which the gate is locked.</summary>
    public double LockedUntil { get; internal set; } = double.NegativeInfinity;

    /// <summary>
    /// A grown-up is in the corner, past the gate: its links open without asking again. The
    /// corner sets it while it runs.
    /// </summary>
    public bool GrownUpPresent { get; set; }

    /// <summary>Whether the gate is locked now. A lock that is over is lifted here, and the count of wrong answers starts again.</summary>
    public bool CheckLock(Game game)
    {
        if (double.IsNegativeInfinity(LockedUntil))
        {
            return false;
        }

        if (!game.Time.Reached(LockedUntil))
        {
            return true;
        }

        LockedUntil = double.NegativeInfinity;
        WrongInARow = 0;
        return false;
    }

    /// <inheritdoc/>
    public void Ask(Game game, GateUse use, Action passed)
    {
        if (use == GateUse.Link && (GrownUpPresent || !GrownUpSettings.GateOn(game)))
        {
            passed();
            return;
        }

        if (game.Scene is not { } scene)
        {
            return;
        }

        var gate = ParentalGate.In(scene) ?? ParentalGate.AddTo(scene);
        if (gate.Showing)
        {
            game.Log("The parental gate is already open; the second request is dropped.");
            return;
        }

        gate.Open(this, passed);
    }
}
