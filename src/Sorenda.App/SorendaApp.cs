using Sorenda.Host;

namespace Sorenda.App;

/// <summary>The app as the host sees it: its component types and the reset of its shared static state.</summary>
public sealed class SorendaApp : IGameApp
{
    /// <inheritdoc/>
    public IEnumerable<Type> ComponentTypes => ComponentRegistry.TypesOf(typeof(SorendaApp).Assembly);

    /// <inheritdoc/>
    public void ResetStaticState() => SharedState.Reset();

    /// <summary>The grown-ups' side: the parental gate, the stored volumes and the play-time limit.</summary>
    public void Started(Game game)
    {
        var gate = new GrownUpGate();
        game.Gate = gate;
        game.AddService(gate);
        game.AddService(new PlayTimeLimit());
        GrownUpSettings.ApplyVolumes(game);
    }
}
