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

    /// <summary>
    /// The grown-ups' side (the parental gate, the stored volumes and the play-time limit) and
    /// access (the focus and one-switch scanning, the answers to touches, the captions).
    /// </summary>
    public void Started(Game game)
    {
        StartGrownUps(game);
        StartAccess(game, Access);
    }

    /// <summary>The grown-ups' side: the parental gate, the children's profiles, the play-time limit and the stored volumes.</summary>
    public static void StartGrownUps(Game game)
    {
        var gate = new GrownUpGate();
        game.Gate = gate;
        game.AddService(gate);
        // Before the limit: the splash goes on to the children's pictures, and the child chosen then meets the limit.
        game.AddService(new Profiles());
        game.AddService(new PlayTimeLimit());
        GrownUpSettings.ApplyVolumes(game);
    }

    /// <summary>Access: the focus and one-switch scanning, the answers to touches, the captions (drawing only).</summary>
    public static void StartAccess(Game game, AccessOverrides? access = null)
    {
        game.AddService(new AccessFocus(access));
        game.AddService(new TouchAnswers());
        game.AddService(new Captions(access));
    }
}
