using Sorenda.Host;

namespace Sorenda.App;

/// <summary>The app as the host sees it: its component types and the reset of its shared static state.</summary>
public sealed class SorendaApp : IGameApp
{
    /// <inheritdoc/>
    public IEnumerable<Type> ComponentTypes => ComponentRegistry.TypesOf(typeof(SorendaApp).Assembly);

    /// <summary>Access settings this run sets for itself, over the stored ones (null: the stored ones).</summary>
    public AccessOverrides? Access { get; init; }

    /// <inheritdoc/>
    public void ResetStaticState() => SharedState.Reset();

    /// <inheritdoc/>
    public IEnumerable<IFrameService> CreateServices(Game game)
    {
        var answers = new TouchAnswers();
        game.Observe(answers);
        return [new AccessFocus(Access), answers, new Captions(Access)];
    }
}
