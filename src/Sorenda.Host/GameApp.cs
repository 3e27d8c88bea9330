namespace Sorenda.Host;

/// <summary>What the app brings to the host: its component types and the reset of its static state.</summary>
public interface IGameApp
{
    /// <summary>Component types that scene files may name, by class name.</summary>
    IEnumerable<Type> ComponentTypes { get; }

    /// <summary>Puts every static variable of the app back to its value at app start.</summary>
    void ResetStaticState();

    /// <summary>The game starts, before its first scene: the app adds its services and reads its settings.</summary>
    void Started(Game game)
    {
    }
}

/// <summary>An app with no components (host tests).</summary>
public sealed class EmptyApp : IGameApp
{
    /// <inheritdoc/>
    public IEnumerable<Type> ComponentTypes => [];

    /// <inheritdoc/>
    public void ResetStaticState()
    {
    }
}

/// <summary>How a game is set up.</summary>
public sealed class GameSetup
{
    /// <summary>The content folder (holding build.json, config.json, scenes/, sprites/, audio/).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The app's components and static state.</summary>
    public IGameApp App { get; init; } = new EmptyApp();

    /// <summary>The platform services.</summary>
    public Platform Platform { get; init; } = new();

    /// <summary>Seed of the random numbers; null draws one at start (<see cref="Game.Seed"/> tells which).</summary>
    public int? Seed { get; init; }

    /// <summary>Catch a component's exception, log it and go on (the window) instead of stopping (tests, scripted runs).</summary>
    public bool CatchComponentErrors { get; init; }
}
