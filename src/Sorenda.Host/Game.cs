using System.Numerics;

namespace Sorenda.Host;

/// <summary>
/// The game host: runs one scene at a time, frame by frame, on one thread.
/// A frame: read input; advance the clock; replace the scene if a load was asked for; frame
/// ticks in scene order; resume due delayed tasks in start order; the GUI pass. The backend
/// then draws the scene's sprites and the recorded labels.
/// </summary>
public sealed partial class Game
{
    private readonly List<IGameObserver> _observers = new();
    private readonly Dictionary<string, Func<Scene>> _sceneFactories = new(StringComparer.Ordinal);
    private readonly SceneLoader? _loader;
    private readonly RepeatedErrors _repeatedErrors = new();
    private readonly List<string> _startupLog = new();
    private bool _started;
    private Random _random;
    private string? _pendingScene;
    private readonly HitTester _hits = new();
    private int _targetFrameRate = -1;
    private readonly List<Sounding> _sounding = new();
    private ClipCatalog? _clipCatalog;

    [ThreadStatic]
    private static Game? _current;

    /// <summary>Creates a game; <see cref="Start"/> loads the first scene.</summary>
    public Game(GameSetup setup)
    {
        Setup = setup;
        Platform = setup.Platform;
        Seed = setup.Seed ?? Random.Shared.Next();
        _random = new Random(Seed);
        Ads = new TracingAdNetwork(this, setup.Platform.Ads);
        Progress = new PlayRecorder(this, setup.Platform.Progress);
        if (setup.ContentRoot is { } root)
        {
            Assets = new AssetStore(root) { Voices = setup.Platform.Voices, Lengths = LoadClipLengths(root) };
            Build = BuildConfig.Load(root);
            Config = ConfigValues.Load(root);
            _loader = new SceneLoader(Assets, ComponentRegistry.From(setup.App.ComponentTypes), CheckContent);
        }
        else
        {
            Assets = new AssetStore(Directory.GetCurrentDirectory()) { Voices = setup.Platform.Voices };
            Build = new BuildConfig([]);
            Config = ConfigValues.Empty;
        }
    }

    /// <summary>
    /// The game running on this thread: the one that last started or ran a frame here. Static
    /// operations of components that take no game (a GUI rescale, an advertising call) reach it here.
    /// </summary>
    public static Game? Current => _current;

    /// <summary>The setup the game was made with.</summary>
    internal GameSetup Setup { get; }

    /// <summary>
    /// The platform services. Components never reach them directly: the host's operations
    /// (links, store, device language, log, ads) apply the link policy and feed the trace.
    /// </summary>
    internal Platform Platform { get; }

    /// <summary>The seed of the random numbers (<see cref="GameSetup.Seed"/>, or one drawn at start when none was given).</summary>
    public int Seed { get; private set; }

    /// <summary>The scenes of the build.</summary>
    public BuildConfig Build { get; }

    /// <summary>Values of content/config.json.</summary>
    public ConfigValues Config { get; }

    /// <summary>Sprites and clips, cached by path.</summary>
    public AssetStore Assets { get; }

    /// <summary>The family's recordings of the spoken clips, and the recorder (the grown-ups' page uses both).</summary>
    public IFamilyVoices Voices => Platform.Voices;

    /// <summary>Runs work that may take longer than a frame away from the frame loop (at once in headless runs).</summary>
    public IBackgroundWork Work => Platform.Work;

    /// <summary>
    /// What every spoken clip says (content/clips.json), read on first use; a table that cannot be
    /// read is logged once and gives an empty catalogue.
    /// </summary>
    public ClipCatalog ClipCatalog => _clipCatalog ??= LoadClipCatalog();

    /// <summary>The clock.</summary>
    public GameTime Time { get; } = new();

    private readonly InputState _input = new();
    private readonly InputState _noInput = new();
    private bool _inputHidden;

    /// <summary>
    /// This frame's input. While a modal part of the scene is up (<see cref="Scene.Modal"/>),
    /// the components outside it read an input with nothing in it.
    /// </summary>
    public InputState Input => _inputHidden ? _noInput : _input;

    /// <summary>The source that fills the input each frame; null leaves it as set by hand.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The screen size in pixels.</summary>
    public Screen Screen { get; } = new();

    /// <summary>The GUI of the last pass.</summary>
    public GuiLayer Gui { get; } = new();

    /// <summary>What the app's services draw over the scene (focus ring, caption, marks, pulses); never traced.</summary>
    public OverlayLayer Overlay { get; } = new();

    /// <summary>
    /// The clips sounding now, in the order they started: each source's last play, until its
    /// clip's length has passed or the source stops. Exact on the game's clock, sound device or none.
    /// </summary>
    public IReadOnlyList<Sounding> SoundingClips
    {
        get
        {
            PruneSounding();
            return _sounding;
        }
    }

    /// <summary>The advertising network; every call is traced.</summary>
    public IAdNetwork Ads { get; }

    /// <summary>The record of what the child plays: sessions and scene visits by the host, the rest by the components.</summary>
    public PlayRecorder Progress { get; }

    /// <summary>The loaded scene.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The loaded scene's name, or the empty string.</summary>
    public string SceneName => Scene?.Name ?? string.Empty;

    /// <summary>The app asked to quit.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>The frame rate the app asked for; -1 for the host's default.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            foreach (var o in _observers)
            {
                o.FrameRateSet(this, value);
            }
        }
    }

    /// <summary>Adds an observer.</summary>
    public void Observe(IGameObserver observer) => _observers.Add(observer);

    /// <summary>Makes a scene name load from code instead of a file (tests, benchmarks).</summary>
    public void RegisterScene(string name, Func<Scene> factory) => _sceneFactories[name] = factory;

    /// <summary>Whether a scene of this name can be loaded.</summary>
    public bool HasScene(string name) => _sceneFactories.ContainsKey(name) || Build.Contains(name);

    /// <summary>
    /// Resets the app's static state and loads the first scene of the build (or the one named).
    /// Throws <see cref="SceneLoadException"/> if it cannot be loaded.
    /// </summary>
    public void Start(string? sceneName = null)
    {
        _current = this;
        _started = true;
        Setup.App.ResetStaticState();
        _services.Clear();
        Setup.App.Started(this);
        var name = sceneName ?? Build.FirstScene ?? _sceneFactories.Keys.FirstOrDefault()
            ?? throw new SceneLoadException("the build lists no scenes");
        if (!HasScene(name))
        {
            throw new SceneLoadException($"scene \"{name}\" is not in the build");
        }

        Replace(CreateScene(name));
    }

    /// <summary>
    /// Reads the scene <see cref="Start"/> will begin with (the first of the build, or the one
    /// named) and lets it go: the reading's first-time work (the scene reader's and the
    /// components' code made ready) is done on the calling thread, so that a start on another
    /// thread does not wait for it. Any thread, before <see cref="Start"/> (not meanwhile); a
    /// scene that cannot be read is left for the start to report.
    /// </summary>
    public void ReadAhead(string? sceneName = null)
    {
        if (_started || _loader is null || (sceneName ?? Build.FirstScene) is not { } name || _sceneFactories.ContainsKey(name)
            || Build.FileOf(name) is not { } file)
        {
            return;
        }

        try
        {
            _loader.Load(file, name);
        }
        catch (SceneLoadException)
        {
            // Start says what is wrong with it.
        }
    }

    /// <summary>
    /// Asks for a scene to be loaded at the start of the next frame; the last request of a frame
    /// wins. The app's services may send the request elsewhere (the rest screen).
    /// </summary>
    public void LoadScene(string name)
    {
        if (string.IsNullOrEmpty(name) || !HasScene(name))
        {
            Log($"Scene \"{name}\" is not in the build; staying in \"{SceneName}\".");
            return;
        }

        var target = RedirectScene(name);
        _pendingScene = HasScene(target) ? target : name;
        foreach (var o in _observers)
        {
            o.LoadAsked(this, _pendingScene);
        }
    }

    /// <summary>
    /// Says that a scene of the build will be asked for soon (after a click sound, a splash's
    /// wait), so that the window can get its pictures ready meanwhile. The game itself does
    /// nothing with it; a name that is not a scene is ignored.
    /// </summary>
    public void PrepareScene(string name)
    {
        if (string.IsNullOrEmpty(name) || !HasScene(name))
        {
            return;
        }

        foreach (var o in _observers)
        {
            o.SceneComing(this, name);
        }
    }

    /// <summary>The window presented the first frame of a scene, <paramref name="ms"/> milliseconds of wall time after its load was asked for (window runs only).</summary>
    public void ReportShown(string name, double ms)
    {
        foreach (var o in _observers)
        {
            o.SceneShown(this, name, ms);
        }
    }

    /// <summary>Runs one frame that ends when the clock says.</summary>
    public void Frame(IFrameClock clock) => FrameAt(clock.NextFrame(Time.TimeExact));

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Frame(double delta) => FrameCore(Time.TimeExact + delta, delta);

    /// <summary>Runs one frame that ends at the given clock time (fixed steps without drift).</summary>
    public void FrameAt(double time) => FrameCore(time, time - Time.TimeExact);

    private void FrameCore(double time, double delta)
    {
        _current = this;
        Input.BeginFrame();
        InputSource?.Read(Input);
        HoldInputForLoadFailure();
        InputServices();

        Time.AdvanceTo(time, delta);
        Progress.Frame(delta, WindowShown, WindowActive);
        Ads.Update(this);
        FrameServices();
        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            try
            {
                Replace(CreateScene(next));
            }
            catch (SceneLoadException e)
            {
                SceneLoadFailed(next, e);
            }
        }

        var scene = Scene;
        if (scene is null)
        {
            return;
        }

        scene.Tick();
        scene.Tasks.ResumeDue();
        Gui.BeginPass();
        scene.GuiPass(Gui);
        EndServices();
        Gui.EndPass();
    }

    /// <summary>
    /// The object whose collider is topmost at a screen point, through the main camera; null if
    /// none. While a modal part is up only its colliders are hit, and the components outside it hit nothing.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        var scene = Scene;
        if (scene is null || _inputHidden)
        {
            return null;
        }

        return _hits.HitTest(scene, Time.Frame, screenPoint, scene.ActiveModal);
    }

    /// <summary>Hides the input from a component outside the modal part (see <see cref="Input"/>), or shows it again.</summary>
    internal void HideInput(bool hidden) => _inputHidden = hidden;

    /// <summary>Whether the input is hidden from the component running now.</summary>
    internal bool InputHidden => _inputHidden;

    /// <summary>The hit test at the pointer position.</summary>
    public SceneObject? HitTestPointer() => HitTest(Input.PointerPosition);

    /// <summary>A uniform random integer in [min, maxExclusive); min when the range is empty.</summary>
    public int RandomRange(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Reseeds the random numbers.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The device's two-letter language code as its locale reports it ("en"; "in" for Indonesian). May throw.</summary>
    public string GetDeviceLanguage() => Platform.DeviceLanguage.GetLanguage();

    /// <summary>The device's three-letter language code. May throw.</summary>
    public string GetDeviceIso3Language() => Platform.DeviceLanguage.GetIso3Language();

    /// <summary>Start-up log lines kept for observers that come later.</summary>
    public const int MaxStartupLog = 100;

    /// <summary>
    /// Lines logged before the game started (a damaged settings file set aside, no sound
    /// device), so that a trace attached afterwards can still record them.
    /// </summary>
    public IReadOnlyList<string> StartupLog => _startupLog;

    /// <summary>Writes a debug log line.</summary>
    public void Log(string text)
    {
        if (!_started && _startupLog.Count < MaxStartupLog)
        {
            _startupLog.Add(text);
        }

        Platform.Log.Write(text);
        foreach (var o in _observers)
        {
            o.Logged(this, text);
        }
    }

    /// <summary>
    /// Hands a link to the system once a grown-up has passed the parental gate (<see cref="AskGrownUp"/>);
    /// anything but http, https and mailto is refused with a log line, without asking.
    /// </summary>
    public void OpenUrl(string url)
    {
        if (LinkPolicy.Canonical(url) is not { } link)
        {
            Log(LinkPolicy.RefusalLine(url));
            return;
        }

        AskGrownUp(GateUse.Link, () => HandOver(link));
    }

    private void HandOver(string link)
    {
        foreach (var o in _observers)
        {
            o.UrlOpened(this, link);
        }

        try
        {
            Platform.Links.Open(link);
        }
        catch (Exception e) when (Setup.CatchComponentErrors && e is not OutOfMemoryException)
        {
            Log($"Cannot open link \"{LinkPolicy.Escape(link)}\": {e.Message}");
        }
    }

    /// <summary>Asks the app to quit after this frame.</summary>
    public void Quit()
    {
        QuitAsked = true;
        foreach (var o in _observers)
        {
            o.QuitRequested(this);
        }
    }

    /// <summary>A stored string; the empty string when absent.</summary>
    public string GetStoredString(string key) => Platform.Store.Get(key) ?? string.Empty;

    /// <summary>Stores a string.</summary>
    public void SetStoredString(string key, string value)
    {
        Platform.Store.Set(key, value);
        foreach (var o in _observers)
        {
            o.StoreWritten(this, key, value);
        }
    }

    internal void NotifyPlay(AudioSource source, AudioClip clip)
    {
        RemoveSounding(source);
        _sounding.Add(new Sounding(source, clip, Time.TimeExact));
        foreach (var o in _observers)
        {
            o.Played(this, source, clip);
        }
    }

    internal void NotifyStop(AudioSource source)
    {
        RemoveSounding(source);
        foreach (var o in _observers)
        {
            o.Stopped(this, source);
        }
    }

    /// <summary>Reports an advertising event to the observers (the trace).</summary>
    public void NotifyAd(string kind, string action)
    {
        foreach (var o in _observers)
        {
            o.Ad(this, kind, action);
        }
    }

    private void RemoveSounding(AudioSource source)
    {
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_sounding[i].Source, source))
            {
                _sounding.RemoveAt(i);
            }
        }
    }

    private void PruneSounding()
    {
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            var s = _sounding[i];
            // The same test as the source's own playing state.
            if (Time.TimeExact - s.StartedAt >= s.Clip.Length || s.Source.Owner.Scene != Scene || !s.Source.Owner.ActiveInHierarchy || !s.Source.Enabled)
            {
                _sounding.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A scene of the build as its file makes it, for reading its objects and configured fields:
    /// it is not started and no component of it runs. Throws <see cref="SceneLoadException"/>.
    /// </summary>
    public Scene ReadScene(string name)
    {
        if (_loader is null || Build.FileOf(name) is not { } file)
        {
            throw new SceneLoadException($"scene \"{name}\" is not in the build");
        }

        return _loader.Load(file, name);
    }

    /// <summary>The content's table of clip lengths; one that cannot be read is logged, and every clip's length is read from its file.</summary>
    private ClipLengths LoadClipLengths(string root)
    {
        try
        {
            return ClipLengths.Load(root);
        }
        catch (InvalidDataException e)
        {
            Log($"The table of clip lengths cannot be read, the lengths are read from the clips: {e.Message}");
            return ClipLengths.Empty;
        }
    }

    private ClipCatalog LoadClipCatalog()
    {
        if (Setup.ContentRoot is not { } root)
        {
            return ClipCatalog.Empty;
        }

        try
        {
            return ClipCatalog.Load(root);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log($"The table of spoken clips cannot be read: {e.Message}");
            return ClipCatalog.Empty;
        }
    }

    private Scene CreateScene(string name)
    {
        if (_sceneFactories.TryGetValue(name, out var factory))
        {
            return CheckOnLoad(factory());
        }

        if (_loader is null || Build.FileOf(name) is not { } file)
        {
            throw new SceneLoadException($"scene \"{name}\" is not in the build");
        }

        return _loader.Load(file, name);
    }

    /// <summary>What every component of a scene read from a file finds wrong with its content.</summary>
    private IReadOnlyList<ContentFault> CheckContent(Scene scene) => ContentNeeds.FaultsOf(scene, Build, Config, HasScene);

    /// <summary>Refuses a scene built in code whose content a component checked on load does not accept.</summary>
    private Scene CheckOnLoad(Scene scene)
    {
        ContentNeeds? needs = null;
        foreach (var o in scene.AllObjects)
        {
            foreach (var c in o.Components)
            {
                if (c is IContentNeeds { CheckedOnLoad: true })
                {
                    needs ??= new ContentNeeds(scene, Build, Config, HasScene);
                    needs.Check(c);
                }
            }
        }

        if (needs is { Problems.Count: > 0 })
        {
            throw new SceneLoadException(string.Join("; ", needs.Problems));
        }

        return scene;
    }

    private void Replace(Scene next)
    {
        Scene?.End();
        TextEntry = false;
        Scene = next;
        _hits.Forget();
        Progress.SceneEntered(next.Name);
        foreach (var o in _observers)
        {
            o.SceneLoaded(this, next.Name);
        }

        next.Begin(this);
    }

    /// <summary>
    /// A component callback or task threw: with <see cref="GameSetup.CatchComponentErrors"/> the
    /// error is logged and the frame goes on (true); otherwise it is thrown on (false).
    /// </summary>
    internal bool TryLogComponentError(Exception e, Component component, string callback)
    {
        if (!Setup.CatchComponentErrors || e is OutOfMemoryException)
        {
            return false;
        }

        if (_repeatedErrors.IsNew(component, callback, e))
        {
            Log($"Error in {component.GetType().Name}.{callback} on \"{component.Owner.Name}\": {e.GetType().Name}: {e.Message} (logged once)");
        }

        return true;
    }
}
