namespace Sorenda.Host;

/// <summary>
/// A part of the app that lives as long as the game rather than a scene (the parental gate, the
/// play-time limit, the focus, the captions): it hears every frame and may send a requested
/// scene elsewhere. A service may read the input before the components do and add to it (a key
/// that acts as a tap), and draw through the game's overlay; it must not change what the
/// components see of the scene.
/// </summary>
public interface IGameService
{
    /// <summary>The frame's input has been read, before the clock moves, the scene loads and the ticks run.</summary>
    void InputRead(Game game)
    {
    }

    /// <summary>Once a frame, after the input and the clock, before a requested scene is loaded and before the scene's ticks.</summary>
    void Frame(Game game)
    {
    }

    /// <summary>The frame's ticks, tasks and GUI pass have run.</summary>
    void FrameEnded(Game game)
    {
    }

    /// <summary>A scene of the build was asked for; returns the scene to load instead, or <paramref name="name"/>.</summary>
    string SceneRequested(Game game, string name) => name;
}

/// <summary>The app's services, the local clock and whether anyone can see the game.</summary>
public sealed partial class Game
{
    private readonly List<IGameService> _services = new();

    /// <summary>The services the app added when the game started.</summary>
    public IReadOnlyList<IGameService> Services => _services;

    /// <summary>
    /// Whether the game is in front of someone: the window is shown and has the focus (always
    /// true without a window). Play time counts only then.
    /// </summary>
    public bool WindowActive { get; set; } = true;

    /// <summary>Whether the game is on screen (a window that is not minimised), focused or not; always true without a window.</summary>
    public bool WindowShown { get; set; } = true;

    /// <summary>
    /// Whether a component takes typed text now (a name typed in the grown-ups' corner): the keys
    /// that type, Space among them, are text then, and the services leave them be (the focus
    /// taps nothing with Space, a switch selects nothing with a key). Off again at every scene load.
    /// </summary>
    public bool TextEntry { get; set; }

    /// <summary>The local date and time now (the system's, or a fixed clock's that runs with the game's clock).</summary>
    public DateTime LocalNow => Platform.LocalClock.LocalNow(Time.TimeExact);

    /// <summary>Adds a service for the rest of the game.</summary>
    public void AddService(IGameService service) => _services.Add(service);

    /// <summary>The first service of type T, or null.</summary>
    public T? Service<T>()
        where T : class, IGameService
    {
        foreach (var s in _services)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    private void InputServices()
    {
        for (var i = 0; i < _services.Count; i++)
        {
            _services[i].InputRead(this);
        }
    }

    private void EndServices()
    {
        for (var i = 0; i < _services.Count; i++)
        {
            _services[i].FrameEnded(this);
        }
    }

    private void FrameServices()
    {
        for (var i = 0; i < _services.Count; i++)
        {
            _services[i].Frame(this);
        }
    }

    private string RedirectScene(string name)
    {
        for (var i = 0; i < _services.Count; i++)
        {
            name = _services[i].SceneRequested(this, name);
        }

        return name;
    }
}

/// <summary>The local date and time, for what begins again at local midnight.</summary>
public interface ILocalClock
{
    /// <summary>The local time now; <paramref name="gameTime"/> is the game's clock in seconds since start.</summary>
    DateTime LocalNow(double gameTime);
}

/// <summary>The system's local time.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    /// <inheritdoc/>
    public DateTime LocalNow(double gameTime) => DateTime.Now;
}

/// <summary>A local clock that starts at a fixed moment and runs with the game's clock (headless runs, tests): an hour of play is an hour later.</summary>
public sealed class FixedLocalClock(DateTime start) : ILocalClock
{
    /// <summary>Where a fixed clock starts unless told otherwise: a Monday morning.</summary>
    public static readonly DateTime DefaultStart = new(2025, 1, 6, 9, 0, 0, DateTimeKind.Local);

    /// <summary>A clock starting at <see cref="DefaultStart"/>.</summary>
    public FixedLocalClock()
        : this(DefaultStart)
    {
    }

    /// <summary>The moment the game's clock starts at.</summary>
    public DateTime Start { get; } = start;

    /// <inheritdoc/>
    public DateTime LocalNow(double gameTime) => Start.AddSeconds(gameTime);
}
