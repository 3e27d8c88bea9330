namespace Sorenda.Host;

/// <summary>What a grown-up is asked for: a link out of the game, or something only a grown-up may do.</summary>
public enum GateUse
{
    /// <summary>A link leaves the game (browser, mail program). A gate a grown-up switched off lets it pass.</summary>
    Link,

    /// <summary>A grown-up's place or action (the grown-ups' corner, leaving the rest screen, forgetting data): always asked.</summary>
    GrownUpsOnly,
}

/// <summary>Asks a grown-up, over the current scene, before the game goes on with something a child must not do alone.</summary>
public interface IParentalGate
{
    /// <summary>
    /// Shows the gate. <paramref name="passed"/> runs once if a grown-up solves it, and never
    /// when it is cancelled, locked or its scene ends. A gate already showing keeps its own
    /// request and drops this one.
    /// </summary>
    void Ask(Game game, GateUse use, Action passed);
}

/// <summary>The parental gate: the one way out of the game, and into a grown-up's side.</summary>
public sealed partial class Game
{
    /// <summary>The app's parental gate; null (host tests) lets everything pass at once.</summary>
    public IParentalGate? Gate { get; set; }

    /// <summary>Asks a grown-up through the app's gate; <paramref name="passed"/> runs when one answers (at once without a gate).</summary>
    public void AskGrownUp(GateUse use, Action passed)
    {
        if (Gate is { } gate)
        {
            gate.Ask(this, use, passed);
        }
        else
        {
            passed();
        }
    }

    /// <summary>Reports a gate event to the observers (the trace): open (with the task shown and its answer), solved, wrong, locked, cancel.</summary>
    public void NotifyGate(string action, string? task = null, string? answer = null)
    {
        foreach (var o in _observers)
        {
            o.Gate(this, action, task, answer);
        }
    }
}
