using System.Diagnostics;
using Raylib_cs;
using Sorenda.Desktop.Ads;
using Sorenda.Desktop.Audio;
using Sorenda.Desktop.Drawing;
using Sorenda.Desktop.Startup;
using Sorenda.Desktop.X11;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop;

/// <summary>How the window starts.</summary>
internal sealed record WindowSettings
{
    /// <summary>The window's title.</summary>
    public const string Title = "Sorenda";

    /// <summary>Starting width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Starting height in pixels.</summary>
    public int Height { get; init; } = 800;

    /// <summary>Start in fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The scene the game starts at (null: the first of the build); its pictures are decoded while the window opens.</summary>
    public string? StartScene { get; init; }

    /// <summary>Open no sound device.</summary>
    public bool Mute { get; init; }

    /// <summary>Print the time from process start to the first drawn frame on standard error (the bench reads it).</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>Print the count of presented frames on standard error once a second (the bench reads it).</summary>
    public bool ReportFrames { get; init; }

    /// <summary>Present every frame in full by swapping buffers, even where the system could present its changed parts only.</summary>
    public bool FullPresents { get; init; }

    /// <summary>
    /// Draw the frames as fast as they can be drawn, each with the steps of one frame, instead of
    /// waiting for the wall clock (<see cref="StepPacer.Unpaced"/>): the game plays the same
    /// fixed steps, sooner.
    /// </summary>
    public bool Unpaced { get; init; }

    /// <summary>
    /// Use the X11 extras where the window is on X11: raw button events with their positions,
    /// the watch on exposes, the check for OpenGL (see <see cref="XSession"/>). Without, only
    /// the window library's own behaviour, as on the other systems.
    /// </summary>
    public bool X11Extras { get; init; } = true;

    /// <summary>The scale textures keep of the pictures' size, instead of the monitor's (tests: a large screen's on any display).</summary>
    public float? TextureScale { get; init; }
}

/// <summary>
/// The game in a window. Each drawn frame waits until the wall clock owes the game at least one
/// fixed step of 1/60 s (<see cref="StepPacer"/>), reads the window's events, size and input,
/// runs as many fixed steps of the host as the clock owes (a few at most; after a stall the
/// rest is dropped), and draws the scene, the GUI and the ads once, when the picture changed
/// (the <see cref="RedrawDecision"/>). The game so plays exactly what a headless run plays on
/// its fixed step; unpaced (<see cref="WindowSettings.Unpaced"/>) a frame waits for nothing and
/// runs one frame's steps. Only one window exists per process (the drawing library keeps one).
/// </summary>
internal sealed class GameWindow : IGameObserver, IDisposable
{
    /// <summary>Frame rate while the app asks for none.</summary>
    public const int DefaultFrameRate = 60;

    private readonly FixedStepClock _clock = new();
    private readonly StepPacer _pacer = new();
    private readonly WindowSettings _settings;
    private readonly SceneRenderer _sprites;
    private readonly GuiRenderer _gui;
    private readonly OverlayRenderer _overlay;
    private readonly AdOverlay _ads;
    private readonly AudioMirror _audio;
    private readonly RedrawDecision _redraw = new();
    private readonly SubBufferPresenter? _presenter;
    private readonly XSession? _session;
    private readonly XFrameEvents _events = new();
    private readonly PixelRect[] _wholeWindow = new PixelRect[1];
    private (bool Focused, bool Minimized) _windowState;
    private int _framesPerSecond = DefaultFrameRate;
    private readonly RestingPace _rest = new();

    // The height of the view the last frame drew (0: none drawn yet).
    private float _viewHeight;

    // Only a person's play rests: a run for a span of game time (a screenshot's) and the tests'
    // own frames keep one step a frame, so they end on the exact step.
    private bool _mayRest;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private System.Numerics.Vector2 _pointer;

    // Steps of the current drawn frame a scripted run has still to run.
    private int _stepsOwed;

    // The failed load whose message the last presented frame showed (null: none).
    private LoadFailure? _shownFailure;
    private long _framesReported;
    private long _trimAtFrame;
    private bool _firstFrameReported;
    private bool _afterFirstFrame;
    private string? _comingBeforeFirstFrame;

    // The load asked for last (its scene, the wall-clock timestamp), and the scene loaded whose
    // first frame is still to be presented, for the "shown" report.
    private (string Name, long At)? _asked;
    private (string Name, long At)? _showing;
    private string? _sceneShown;
    private bool _watchAsked;
    private bool _disposed;
    private int _closeAsked;

    private GameWindow(Game game, WindowSettings settings, HouseAdNetwork? ads, OpenedWindow? opened, PreparedPictures? prepared)
    {
        Game = game;
        _settings = settings;
        if (opened is null)
        {
            // The first scene's pictures are decoded on workers while the window opens.
            _session = XSession.Open(settings.X11Extras);
            WindowsOpenGl.Ensure();
            prepared = PrepareStart(game, settings);
            OpenLibraryWindow(settings);
        }
        else
        {
            _session = opened.Adopt();
        }

        _presenter = settings.FullPresents ? null : SubBufferPresenter.ForCurrentWindow();
        var assets = game.Assets;
        var monitor = Raylib.GetCurrentMonitor();
        _sprites = new SceneRenderer(assets.FullPath, game.Log, settings.TextureScale ?? SceneRenderer.TextureScaleFor(Raylib.GetMonitorHeight(monitor)), keepLayer: _presenter is null,
            prepared: prepared ?? SceneRenderer.NewPreparation(assets.FullPath));
        _gui = new GuiRenderer(Path.Combine(assets.Root, "fonts"), game.Log);
        _sprites.Overlay = game.Overlay;
        _redraw.FlatRowsOf = _sprites.FlatRowsOf;
        _overlay = new OverlayRenderer(_sprites, _gui);
        _ads = new AdOverlay(ads, game.Log);
        // A window opened early (the program's) opens the sound device once its first frame is
        // on screen (AfterFirstFrame).
        _audio = opened is null ? AudioMirror.Open(assets.FullPath, settings.Mute, game.Log) : AudioMirror.OpenLater(assets.FullPath, settings.Mute, game.Log);
        game.InputSource = new CoveredInput(Input, game.Ads, game.Screen);
        game.Observe(this);
        game.Observe(_audio);
        UpdateScreen();
        _pacer.Unpaced = settings.Unpaced;
        _pacer.Restart();
    }

    /// <summary>The game shown.</summary>
    public Game Game { get; }

    /// <summary>The window's input; a script queues its input here.</summary>
    public WindowInput Input { get; } = new();

    /// <summary>Whether sound reaches a device.</summary>
    public bool AudioEnabled => _audio.Enabled;

    /// <summary>The window should close: its close button was pressed, the app quit or the window was asked to close (<see cref="AskToClose"/>).</summary>
    public bool ShouldClose => Volatile.Read(ref _closeAsked) != 0 || Game.QuitAsked || Raylib.WindowShouldClose();

    /// <summary>Asks the window to close after the frame under way, as its close button does; any thread. False when it was asked already.</summary>
    public bool AskToClose() => Interlocked.Exchange(ref _closeAsked, 1) == 0;

    /// <summary>
    /// The start-up check of the content's files, running meanwhile: its answer (the first file
    /// that cannot be read, or null) is waited for once the first frame is presented, and a file
    /// named stops the game there (<see cref="UnreadableContentException"/>) before it goes on.
    /// </summary>
    public Task<string?>? StartCheck { get; set; }

    /// <summary>What draws the scene (tests look at its textures).</summary>
    internal SceneRenderer Sprites => _sprites;

    /// <summary>What decides which parts of the window are drawn again (tests look into it).</summary>
    internal RedrawDecision Redraw => _redraw;

    /// <summary>What draws the house ads (tests look into it).</summary>
    internal AdOverlay Ads => _ads;

    /// <summary>Frames drawn and presented so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>
    /// Opens the window; the game's scene is not started yet (its screen size is the window's).
    /// The house ads of <paramref name="ads"/> are drawn over the scene (none without).
    /// </summary>
    public static GameWindow Open(Game game, WindowSettings settings, HouseAdNetwork? ads = null) => new(game, settings, ads, null, null);

    /// <summary>
    /// Shows a game in a window opened before it was made (<see cref="OpenEarly"/>), with the
    /// pictures of its first scene <see cref="PrepareStart"/> began decoding (null: none).
    /// </summary>
    public static GameWindow Open(Game game, WindowSettings settings, HouseAdNetwork? ads, OpenedWindow opened, PreparedPictures? prepared) =>
        new(game, settings, ads, opened, prepared);

    /// <summary>
    /// Opens the window before there is a game to show in it, so that a worker can make the game
    /// meanwhile: setting up the window's OpenGL is most of the time to the first frame, and it
    /// waits for nothing of the game's. On this thread, which draws every frame after. The sound
    /// device opens once the first frame is shown.
    /// </summary>
    public static OpenedWindow OpenEarly(WindowSettings settings)
    {
        var session = XSession.Open(settings.X11Extras);
        try
        {
            WindowsOpenGl.Ensure();
            NativeMemory.KeepLargeBlocksOutOfTheHeap();
            WindowLibrary.Listen();
            OpenLibraryWindow(settings);
            return new OpenedWindow(session);
        }
        catch
        {
            session?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Begins decoding the first scene's pictures on workers, at the window's size (see
    /// SceneLoaded), where the game starts at it; a fullscreen start knows its size only once open.
    /// Any thread; before the window is shown (<see cref="Open(Game, WindowSettings, HouseAdNetwork?, OpenedWindow, PreparedPictures?)"/>).
    /// </summary>
    public static PreparedPictures PrepareStart(Game game, WindowSettings settings)
    {
        NativeMemory.KeepLargeBlocksOutOfTheHeap();
        var prepared = SceneRenderer.NewPreparation(game.Assets.FullPath);
        if (!settings.Fullscreen && (settings.StartScene ?? game.Build.FirstScene) is { } start && start == game.Build.FirstScene
            && game.Build.FileOf(start) is { } startFile)
        {
            try
            {
                prepared.Prepare(start, game.Assets.FullPath(startFile), new HashSet<string>(), settings.TextureScale ?? SceneRenderer.ViewScaleFor(settings.Height));
            }
            catch (AssetException)
            {
                // Starting says what is wrong with the scene.
            }
        }

        return prepared;
    }

    private static void OpenLibraryWindow(WindowSettings settings)
    {
        SoftwareRendererThreads.Limit();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        WindowLibrary.OpenWindow(settings.Width, settings.Height, WindowSettings.Title);

        // Escape is the game's back key, not the library's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);

        // The window keeps its own pace (StepPacer); the library's wait would sit in its end of
        // drawing, which a frame that draws nothing never reaches.
        Raylib.SetTargetFPS(0);

        // A sprite turned about y is drawn from its back: both windings must show.
        Rlgl.DisableBackfaceCulling();
        if (settings.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Closes the window library's window (only one exists per process).</summary>
    internal static void CloseLibraryWindow()
    {
        // The library keeps its fullscreen state past the window: a window opened after this
        // one in the same process (the tests open many) would start by leaving fullscreen.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            ToggleFullscreen();
        }

        Raylib.CloseWindow();
    }

    /// <summary>Starts the game at a scene (null: the first of the build) with the window's screen size.</summary>
    public void Start(string? scene)
    {
        UpdateScreen();
        _asked = (scene ?? Game.Build.FirstScene ?? string.Empty, Stopwatch.GetTimestamp());
        Game.Start(scene);

        // The first frame is due at once: it waits for nothing.
        _pacer.RestartOwing();
    }

    /// <summary>Starts the window's pacing afresh: the next step is owed one step from now (the game's time goes on where it stands).</summary>
    public void RestartClock() => _pacer.Restart();

    /// <summary>Runs until the window closes or the app quits; while nobody plays, the window rests (<see cref="RestingPace"/>).</summary>
    public void Run()
    {
        _mayRest = true;
        while (!ShouldClose)
        {
            Step();
        }
    }

    /// <summary>Runs for a span of game time.</summary>
    public void RunFor(double seconds)
    {
        var end = Game.Time.TimeExact + seconds;
        while (!ShouldClose && !Game.Time.Reached(end))
        {
            Step();
        }
    }

    /// <summary>One drawn frame: events and input in, the fixed steps the wall clock owes, one draw.</summary>
    public void Step()
    {
        var steps = BeginFrame();
        for (var i = 0; i < steps && !ShouldClose; i++)
        {
            RunStep();
        }

        EndFrame();
    }

    /// <summary>
    /// One fixed step with a script's input: a scripted run drives the window step by step. A
    /// drawn frame begins (wait, events in) when the last one's steps are used up, and is drawn
    /// after its last step.
    /// </summary>
    public void ScriptStep(ScriptInput input)
    {
        if (_stepsOwed == 0)
        {
            _stepsOwed = BeginFrame();
        }

        Input.Queue(input);
        if (input.Key == Key.F11)
        {
            ToggleFullscreen();
        }

        RunStep();
        if (--_stepsOwed == 0)
        {
            EndFrame();
        }
    }

    /// <summary>Waits for the next drawn frame and takes in the window's events, size and input; returns the steps owed.</summary>
    private int BeginFrame()
    {
        var steps = _pacer.WaitForSteps(_rest.FrameRate(_framesPerSecond, _wall.Elapsed.TotalSeconds, ownFrames: !_mayRest));

        // The X session's events first, then the window library's (FrameEdges relies on it).
        var x = _session is { Watching: true } ? _events : null;
        _session?.Drain(_events);
        Raylib.PollInputEvents();
        Input.ReadFrame(x);
        if (!Input.Scripted && (Input.KeyPressed(KeyboardKey.F11)
            || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Input.KeyPressed(KeyboardKey.Enter))))
        {
            ToggleFullscreen();
        }

        UpdateScreen();

        // Play time counts only while someone can see the game.
        Game.WindowActive = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        Game.WindowShown = !Raylib.IsWindowMinimized();

        // An expose, focus, minimising and restoring may leave the window's pixels stale: draw it
        // all again. Without the X11 extras the window library's focus and minimised states stand
        // in for the exposes it does not pass on.
        var state = (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        if (state != _windowState | x?.Exposed == true)
        {
            _windowState = state;
            _redraw.Invalidate();
            _rest.Active(_wall.Elapsed.TotalSeconds);
        }

        // A pointer moved or a button held over the window: someone is there.
        var pointer = Raylib.GetMousePosition();
        if (pointer != _pointer || Raylib.IsMouseButtonDown(MouseButton.Left) || x?.Buttons.Count > 0)
        {
            _pointer = pointer;
            _rest.Active(_wall.Elapsed.TotalSeconds);
        }

        // A configure may change the window's size on the server before (or without) the window
        // library reporting a new size: the back buffer is sized afresh.
        if (x?.Configured == true)
        {
            _presenter?.Forget();
            _rest.Active(_wall.Elapsed.TotalSeconds);
        }

        return steps;
    }

    /// <summary>One fixed step of the game.</summary>
    private void RunStep()
    {
        Game.Frame(_clock);
        _ads.Prepare();
        if (Game.Input.Any)
        {
            _rest.Active(_wall.Elapsed.TotalSeconds);
        }

        // A second into a scene, its pictures are loaded and its drawing has run: what the C heap
        // freed on the way (decoded pictures, the drawing code's first run) goes back to the system,
        // and so does the managed heap's garbage (the scene's file read and made, the start's
        // work): a menu at rest allocates so little that no collection would come for minutes, and
        // a collection alone keeps the pages. It takes a millisecond or two, once.
        if (Game.Time.Frame == _trimAtFrame)
        {
            _sprites.LoadPending(int.MaxValue);
            _sprites.DropPrepared(Game.SceneName);
            _sprites.FitDrawn();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeMemory.Trim();
        }
    }

    /// <summary>Draws the frame if its picture changed; the watch on the window starts once the first frame shows, not to delay it.</summary>
    private void EndFrame()
    {
        // The pictures a new scene showed at its start and its first frames did not draw: one
        // a frame once its first frame is on screen; before the leftovers of its preparation go.
        if (Present(null) || _sprites.Pending)
        {
            _sprites.LoadPending(1);
        }

        if (_firstFrameReported && !_afterFirstFrame)
        {
            AfterFirstFrame();
        }

        _audio.SettleIfDone();

        if (_firstFrameReported && _session is { Extras: true, Watching: false } session && !_watchAsked)
        {
            _watchAsked = true;
            session.Watch();
        }

        Report();
    }

    /// <summary>
    /// What waits for the first frame: the content check's answer, the window's icon, the sound
    /// device's opening and the preparation of a scene asked for before it (the splash's next scene).
    /// </summary>
    private void AfterFirstFrame()
    {
        _afterFirstFrame = true;
        if (StartCheck is { } check)
        {
            StartCheck = null;
            if (check.GetAwaiter().GetResult() is { } unreadable)
            {
                throw new UnreadableContentException(unreadable);
            }
        }

        WindowIcon.Set();
        _audio.BeginOpening();
        if (_comingBeforeFirstFrame is { } coming)
        {
            _comingBeforeFirstFrame = null;
            SceneComing(Game, coming);
        }
    }

    /// <summary>Saves a PNG of the window showing the game's current state (the frame is presented too).</summary>
    public void Screenshot(string file)
    {
        var full = ScreenshotPath.Resolve(file);

        // Draw the current state in full and read it back before presenting it: whatever was
        // presented last, the picture is the state now.
        Image image = default;
        Present(() =>
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        });
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                throw new IOException($"cannot write the screenshot {file}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Switches between a window and fullscreen (a borderless window the size of the monitor).</summary>
    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Resizes the window (tests; a person drags its edges).</summary>
    public static void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <inheritdoc/>
    public void SceneLoaded(Game game, string name)
    {
        if (game.Scene is { } scene)
        {
            // Pictures are decoded for the window's size (sharpened when it grows); the first scene
            // of the build (the splash) is shown once, at the start: its pictures are not kept once
            // it is left.
            _sprites.SceneLoaded(scene, keepLeaving: _sceneShown is not { } left || left != game.Build.FirstScene, viewScale: ViewScale());
        }

        _ads.SceneLoaded();
        _sceneShown = name;
        _showing = (name, _asked is { } asked && asked.Name == name ? asked.At : Stopwatch.GetTimestamp());
        _asked = null;
        _redraw.SceneLoaded();
        _rest.Active(_wall.Elapsed.TotalSeconds);
        _trimAtFrame = game.Time.Frame + DefaultFrameRate;
    }

    /// <inheritdoc/>
    public void LoadAsked(Game game, string name)
    {
        _asked = (name, Stopwatch.GetTimestamp());

        // The next scene draws at the default rate unless it asks for its own.
        _rest.SceneRate = false;
    }

    /// <inheritdoc/>
    public void SceneComing(Game game, string name)
    {
        // Nothing competes with the first frame: a scene asked for before it is prepared after it.
        if (!_afterFirstFrame)
        {
            _comingBeforeFirstFrame = name;
            return;
        }

        _ads.SceneComing();

        if (game.Build.FileOf(name) is not { } file)
        {
            return;
        }

        try
        {
            _sprites.Prepare(name, game.Assets.FullPath(file), ViewScale());
        }
        catch (AssetException)
        {
            // The load will say what is wrong.
        }
    }

    /// <inheritdoc/>
    public void FrameRateSet(Game game, int fps)
    {
        _framesPerSecond = fps > 0 ? fps : DefaultFrameRate;
        _rest.SceneRate = fps > 0;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Game.InputSource = null;
        _session?.Dispose();
        _audio.Dispose();
        _ads.Dispose();
        _gui.Dispose();
        _sprites.Dispose();
        CloseLibraryWindow();
    }

    /// <summary>
    /// Draws and presents a frame when the picture changed since the last one presented, or
    /// always when <paramref name="readBack"/> is given (it runs on the drawn frame before it is
    /// presented). A minimised window presents nothing. True when a frame was presented.
    /// </summary>
    private bool Present(Action? readBack)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // The message of a failed load comes and goes with the failure: the window is drawn again in full.
        if (!ReferenceEquals(Game.LoadFailure, _shownFailure))
        {
            _shownFailure = Game.LoadFailure;
            _redraw.Invalidate();
        }

        // A window grown past the scale its pictures were decoded at gets sharper ones, as the
        // workers decode them; each drawn in full once it is there.
        _viewHeight = ViewHeightOf(Game.Scene);
        if (!_windowState.Minimized && _sprites.Sharpen(ViewScale()))
        {
            _redraw.Invalidate();
        }

        var plan = _redraw.Decide(Game.Scene, Game.Gui.Labels, _ads.View, w, h, Game.Overlay, Game.Gui.Version);
        if (readBack is null && (!plan.Present || _windowState.Minimized))
        {
            return false;
        }

        // Where the back buffer keeps the last frame at this size, only the changed regions are
        // drawn and copied; anything else is drawn whole. The first frame is drawn whole and shown
        // by a swap, with no sizing swap before it (which costs as much as a frame's present).
        _wholeWindow[0] = new PixelRect(0, 0, w, h);
        var first = FramesPresented == 0;
        var presenting = first ? null : _presenter;
        var keeps = presenting?.BeginFrame(w, h) ?? false;
        var regions = keeps && plan.OnlyRegions && readBack is null ? plan.Regions : _wholeWindow;
        Raylib.BeginDrawing();
        _sprites.Update(Game.Scene, w, h, plan);
        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            _sprites.Show(r);

            // What is drawn over the scene, clipped to the same region (regions do not overlap):
            // each pixel gets it once, so translucent parts (the shade behind a failed load's
            // message) come out as in a frame drawn whole.
            Raylib.BeginScissorMode(r.Left, r.Top, r.Width, r.Height);
            _gui.Draw(Game.Gui.Labels);
            _ads.Draw(w, h);
            _overlay.Draw(Game.Overlay, Game.Scene?.MainCamera, w, h);
            LoadFailureOverlay.Draw(Game, _gui, w, h);
            Raylib.EndScissorMode();
        }

        readBack?.Invoke();
        Rlgl.DrawRenderBatchActive();
        var sure = true;
        if (presenting is { } presenter)
        {
            sure = presenter.Present(regions, h);
        }
        else if (first && _presenter is { } sizing)
        {
            sizing.SwapWhole();
        }
        else
        {
            Raylib.SwapScreenBuffer();
        }

        _redraw.Presented();

        // The window changed size around the frame, which may show it misplaced: the next frame
        // is drawn whatever changes, until one shows at a size that held throughout.
        if (!sure)
        {
            _redraw.Invalidate();
        }

        FramesPresented++;
        _rest.Presented(_wall.Elapsed.TotalSeconds);
        if (_showing is { } showing)
        {
            _showing = null;
            Game.ReportShown(showing.Name, Stopwatch.GetElapsedTime(showing.At).TotalMilliseconds);
        }

        if (!_firstFrameReported)
        {
            _firstFrameReported = true;
            if (_settings.ReportFirstFrame)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.Error.WriteLine(FormattableString.Invariant($"first-frame-ms {sinceStart.TotalMilliseconds:F0}"));
            }
        }

        return true;
    }

    /// <summary>Once a second of the game's clock, the count of presented frames (the bench reads it).</summary>
    private void Report()
    {
        var second = (long)Game.Time.TimeExact;
        if (_settings.ReportFrames && second > _framesReported)
        {
            _framesReported = second;
            Console.Error.WriteLine(FormattableString.Invariant($"frames-presented {FramesPresented}"));
        }
    }

    /// <summary>
    /// The scale pictures are shown at (see <see cref="SceneRenderer.ViewScaleFor"/>): that of the
    /// view the last frame drew (the game's cameras fit a view of the same shape into the window in
    /// every scene, as it begins), or before any, of the whole window, as the first scene's
    /// pictures were prepared (<see cref="PrepareStart"/>).
    /// </summary>
    private float ViewScale() =>
        _settings.TextureScale ?? SceneRenderer.ViewScaleFor(_viewHeight > 0 ? _viewHeight : Raylib.GetScreenHeight());

    /// <summary>The height in pixels of a scene's view: its camera's viewport, or the whole window.</summary>
    private static float ViewHeightOf(Scene? scene) =>
        scene?.MainCamera?.PixelRect.Height is > 0 and var h ? h : Raylib.GetScreenHeight();

    private void UpdateScreen()
    {
        Game.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Game.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }
}

/// <summary>
/// A window opened by <see cref="GameWindow.OpenEarly"/>: a game window takes it over; closed
/// here if none does.
/// </summary>
internal sealed class OpenedWindow : IDisposable
{
    private readonly XSession? _session;
    private bool _taken;

    internal OpenedWindow(XSession? session)
    {
        _session = session;
    }

    /// <summary>The game window takes the window over, with its X session (null: none).</summary>
    internal XSession? Adopt()
    {
        if (_taken)
        {
            throw new InvalidOperationException("the window is shown already");
        }

        _taken = true;
        return _session;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_taken)
        {
            return;
        }

        _taken = true;
        _session?.Dispose();
        GameWindow.CloseLibraryWindow();
    }
}

/// <summary>A file of the content cannot be read (found by the start-up check); the game stops.</summary>
internal sealed class UnreadableContentException(string file) : Exception($"{file} cannot be read")
{
    /// <summary>The file or folder that cannot be read.</summary>
    public string File { get; } = file;
}

/// <summary>The window cannot be opened.</summary>
internal sealed class WindowException(string message) : Exception(message);
