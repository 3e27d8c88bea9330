using System.Diagnostics;
using Raylib_cs;
using Sorenda.Desktop.Drawing;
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

    /// <summary>Open no sound device.</summary>
    public bool Mute { get; init; }

    /// <summary>Print the time from process start to the first drawn frame on standard error (the bench reads it).</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>Print the count of presented frames on standard error once a second (the bench reads it).</summary>
    public bool ReportFrames { get; init; }

    /// <summary>Present every frame in full by swapping buffers, even where the system could present its changed parts only.</summary>
    public bool FullPresents { get; init; }
}

/// <summary>
/// The game in a window: each step reads the window's size and input, runs one host frame on
/// the window's clock, draws the scene, the GUI and the ads when the picture changed (the
/// <see cref="RedrawDecision"/>), and sleeps until the next frame is due. Only one window exists
/// per process (the drawing library keeps one).
/// </summary>
internal sealed class GameWindow : IGameObserver, IDisposable
{
    /// <summary>Frame rate while the app asks for none.</summary>
    public const int DefaultFrameRate = 60;

    private readonly WallClock _clock = new();
    private readonly WindowSettings _settings;
    private readonly SceneRenderer _sprites;
    private readonly GuiRenderer _gui;
    private readonly OverlayRenderer _overlay;
    private readonly AdOverlay _ads;
    private readonly AudioMirror _audio;
    private readonly RedrawDecision _redraw = new();
    private readonly FramePacer _pacer = new();
    private readonly SubBufferPresenter? _presenter;
    private ExposeWatch? _exposure;
    private bool _exposureWatched;
    private readonly PixelRect[] _wholeWindow = new PixelRect[1];
    private (bool Focused, bool Minimized) _windowState;

    // The failed load whose message the last presented frame showed (null: none).
    private LoadFailure? _shownFailure;
    private long _framesReported;
    private long _trimAtFrame;
    private bool _firstFrameReported;
    private bool _disposed;

    private GameWindow(Game game, WindowSettings settings, HouseAdNetwork? ads)
    {
        Game = game;
        _settings = settings;
        DisplayProbe.EnsureDisplay();
        WindowsOpenGl.Ensure();
        NativeMemory.KeepLargeBlocksOutOfTheHeap();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(settings.Width, settings.Height, WindowSettings.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowException("cannot open a window (is there a display?)");
        }

        Input.Edges = new FrameEdges();

        // Escape is the game's back key, not the library's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);

        // The window keeps its own frame rate (FramePacer): the library's wait sits inside
        // EndDrawing, which a frame that draws nothing never calls.
        Raylib.SetTargetFPS(0);

        // A sprite turned about y is drawn from its back: both windings must show.
        Rlgl.DisableBackfaceCulling();
        if (settings.Fullscreen)
        {
            ToggleFullscreen();
        }

        _presenter = settings.FullPresents ? null : SubBufferPresenter.ForCurrentWindow();
        var assets = game.Assets;
        var monitor = Raylib.GetCurrentMonitor();
        _sprites = new SceneRenderer(assets.FullPath, game.Log, SceneRenderer.TextureScaleFor(Raylib.GetMonitorHeight(monitor)), keepLayer: _presenter is null);
        _gui = new GuiRenderer(Path.Combine(assets.Root, "fonts"), game.Log);
        _sprites.Overlay = game.Overlay;
        _overlay = new OverlayRenderer(_sprites, _gui);
        _ads = new AdOverlay(ads, game.Log);
        _audio = AudioMirror.Open(assets.FullPath, settings.Mute, game.Log);
        game.InputSource = new CoveredInput(Input, game.Ads, game.Screen);
        game.Observe(this);
        game.Observe(_audio);
        UpdateScreen();
        _clock.Restart();
    }

    /// <summary>The game shown.</summary>
    public Game Game { get; }

    /// <summary>The window's input; a script queues its input here.</summary>
    public WindowInput Input { get; } = new();

    /// <summary>Whether sound reaches a device.</summary>
    public bool AudioEnabled => _audio.Enabled;

    /// <summary>The window should close: its close button was pressed or the app quit.</summary>
    public bool ShouldClose => Game.QuitAsked || Raylib.WindowShouldClose();

    /// <summary>Frames drawn and presented so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>
    /// Opens the window; the game's scene is not started yet (its screen size is the window's).
    /// The house ads of <paramref name="ads"/> are drawn over the scene (none without).
    /// </summary>
    public static GameWindow Open(Game game, WindowSettings settings, HouseAdNetwork? ads = null) => new(game, settings, ads);

    /// <summary>Starts the game at a scene (null: the first of the build) with the window's screen size.</summary>
    public void Start(string? scene)
    {
        UpdateScreen();
        Game.Start(scene);
        RestartClock();
    }

    /// <summary>Starts the window's clock afresh: the next frame's delta counts from now.</summary>
    public void RestartClock()
    {
        _clock.Restart();
        _pacer.Restart();
    }

    /// <summary>Runs until the window closes or the app quits.</summary>
    public void Run()
    {
        while (!ShouldClose)
        {
            Step();
        }
    }

    /// <summary>Runs for a span of game time.</summary>
    public void RunFor(double seconds)
    {
        var end = Game.Time.TimeExact + seconds;
        while (!ShouldClose && Game.Time.TimeExact < end)
        {
            Step();
        }
    }

    /// <summary>One frame: window size and input in, host frame, drawing out.</summary>
    public void Step(ScriptInput? scripted = null)
    {
        if (scripted is { } input)
        {
            Input.Queue(input);
            if (input.Key == Key.F11)
            {
                ToggleFullscreen();
            }
        }

        Input.Edges?.Read();
        if (!Input.Scripted && (Input.KeyPressed(KeyboardKey.F11)
            || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Input.KeyPressed(KeyboardKey.Enter))))
        {
            ToggleFullscreen();
        }

        UpdateScreen();

        // Play time counts only while someone can see the game.
        Game.WindowActive = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        Game.WindowShown = !Raylib.IsWindowMinimized();
        Game.Frame(_clock);

        // An expose, focus, minimising and restoring may leave the window's pixels stale: draw it
        // all again. The watch on exposes starts once the first frame is shown, not to delay it.
        if (_firstFrameReported && !_exposureWatched)
        {
            _exposureWatched = true;
            _exposure = ExposeWatch.ForThisProcess();
        }

        var state = (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        if (state != _windowState | _exposure?.Exposed() == true)
        {
            _windowState = state;
            _redraw.Invalidate();
        }

        if (!Present(null))
        {
            // EndDrawing reads the window's events; a frame that presents nothing reads them here.
            Raylib.PollInputEvents();
        }

        // A second into a scene, its pictures are loaded and its drawing has run: what the C heap
        // freed on the way (decoded pictures, the drawing code's first run) goes back to the system.
        if (Game.Time.Frame == _trimAtFrame)
        {
            NativeMemory.Trim();
        }

        Report();
        _pacer.Wait();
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
            _sprites.SceneLoaded(scene);
        }

        _redraw.SceneLoaded();
        _trimAtFrame = game.Time.Frame + DefaultFrameRate;
    }

    /// <inheritdoc/>
    public void FrameRateSet(Game game, int fps) => _pacer.FramesPerSecond = fps;

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Game.InputSource = null;
        _exposure?.Dispose();
        _audio.Dispose();
        _ads.Dispose();
        _gui.Dispose();
        _sprites.Dispose();
        Input.Edges?.Dispose();
        Input.Edges = null;
        Raylib.CloseWindow();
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

        var plan = _redraw.Decide(Game.Scene, Game.Gui.Labels, _ads.View, w, h, Game.Overlay);
        if (readBack is null && (!plan.Present || _windowState.Minimized))
        {
            return false;
        }

        // Where the back buffer keeps the last frame, only the changed regions are drawn and copied.
        _wholeWindow[0] = new PixelRect(0, 0, w, h);
        var regions = _presenter is not null && plan.OnlyRegions && readBack is null ? plan.Regions : _wholeWindow;
        Raylib.BeginDrawing();
        _sprites.Update(Game.Scene, w, h, plan);
        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            Raylib.BeginScissorMode(r.Left, r.Top, r.Width, r.Height);
            _sprites.Show(r);
            _gui.Draw(Game.Gui.Labels);
            _ads.Draw(w, h);
            _overlay.Draw(Game.Overlay, Game.Scene?.MainCamera, w, h);
            LoadFailureOverlay.Draw(Game, _gui, w, h);
            Raylib.EndScissorMode();
        }

        readBack?.Invoke();
        if (_presenter is { } presenter)
        {
            Rlgl.DrawRenderBatchActive();
            presenter.Present(regions, h);
            Raylib.PollInputEvents();
        }
        else
        {
            Raylib.EndDrawing();
        }

        _redraw.Presented();
        FramesPresented++;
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

    private void UpdateScreen()
    {
        Game.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Game.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }
}

/// <summary>The window cannot be opened.</summary>
internal sealed class WindowException(string message) : Exception(message);
