using System.Reflection;
using System.Runtime.InteropServices;
using Sorenda.App;
using Sorenda.Desktop.Ads;
using Sorenda.Desktop.Drawing;
using Sorenda.Desktop.Progress;
using Sorenda.Desktop.Storage;
using Sorenda.Desktop.Voices;
using Sorenda.Desktop.X11;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Startup;

/// <summary>The sorenda executable: the game in a window, or a scripted run with or without one.</summary>
internal static class Program
{
    /// <summary>Set to 1 to print the time from process start to the first drawn frame (the bench reads it).</summary>
    public const string ReportFirstFrameVariable = "SORENDA_REPORT_FIRST_FRAME";

    /// <summary>Set to 1 to print the count of presented frames once a second (the bench reads it).</summary>
    public const string ReportFramesVariable = "SORENDA_REPORT_FRAMES";

    /// <summary>Set to 1 to present every frame in full by swapping buffers (a driver that copies parts of a frame badly).</summary>
    public const string FullPresentsVariable = "SORENDA_FULL_PRESENTS";

    /// <summary>Set to 1 to run a scripted or screenshot run in the window as fast as it draws, on the same fixed steps (the tests set it).</summary>
    public const string UnpacedVariable = "SORENDA_UNPACED";

    /// <summary>Seconds a window asked to close by a signal has to close before the program ends anyway.</summary>
    private const int SignalGraceSeconds = 5;

    public static int Main(string[] args) => Run(args, DeferredWriter.StandardOutput(), DeferredWriter.StandardError());

    /// <summary>The app's components; the one place that names the app. <paramref name="access"/> are the run's own access settings.</summary>
    public static IGameApp CreateApp(AccessOverrides? access = null) => new SorendaApp { Access = access };

    /// <summary>The program's version.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>Runs the program; returns its exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args is [VoicesCommand.Name, .. var rest])
        {
            return VoicesCommand.Run(rest, stdout, stderr);
        }

        if (args is [ProgressCommand.Name, .. var progressArgs])
        {
            return ProgressCommand.Run(progressArgs, stdout, stderr);
        }

        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } o)
        {
            stderr.WriteLine($"sorenda: {parsed.Error}");
            stderr.WriteLine("Try 'sorenda --help'.");
            return 2;
        }

        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (o.Version)
        {
            stdout.WriteLine($"sorenda {Version}");
            return 0;
        }

        // A window program on Windows has no console: what it says goes to its log file as well.
        using var log = LogFile.ForRun(o, args);
        if (log is not null)
        {
            stderr = new LoggedErrorWriter(stderr, log);
        }

        if (o is { Script: { } script, Trace: { } traceFile } && SameFile.Check(script, traceFile))
        {
            stderr.WriteLine($"sorenda: option --trace: {traceFile} is the script itself; writing the trace would destroy it");
            return 2;
        }

        var content = ContentLocator.Find(o.ContentDir, AppContext.BaseDirectory);
        if (content is null || !File.Exists(Path.Combine(content, ContentLocator.Marker)))
        {
            stderr.WriteLine(content is null
                ? "sorenda: cannot find the game's content (a content folder with build.json beside the program); give one with --content DIR"
                : $"sorenda: {content} holds no {ContentLocator.Marker}; it is not the game's content");
            return 1;
        }

        if (o.Check)
        {
            return CheckContent(content, stdout, stderr);
        }

        // Every file of the content must be readable. A scripted run checks before it starts; the
        // window checks on a worker meanwhile and waits for the answer once its first frame is on
        // screen, before the game goes on (GameWindow.StartCheck).
        Task<string?>? readability = null;
        if (o.Headless || o.Script is not null)
        {
            if (ContentReadability.FirstUnreadable(content) is { } unreadable)
            {
                stderr.WriteLine($"sorenda: cannot start: {unreadable} cannot be read");
                return 1;
            }
        }
        else
        {
            readability = StartThread.Run(() => ContentReadability.FirstUnreadable(content));
        }

        try
        {
            return RunGame(o, content, stdout, stderr, readability);
        }
        catch (UnreadableContentException e)
        {
            stderr.WriteLine($"sorenda: cannot start: {e.File} cannot be read");
            return 1;
        }
        catch (SceneLoadException e)
        {
            stderr.WriteLine($"sorenda: cannot start: {e.Message}");
            return 1;
        }
        catch (WindowException e)
        {
            stderr.WriteLine($"sorenda: {e.Message}");
            return 1;
        }
    }

    /// <summary>--check: every fault of the content on standard output, one a line; exit 1 if there is any.</summary>
    private static int CheckContent(string content, TextWriter stdout, TextWriter stderr)
    {
        var report = ContentChecker.Check(content, CreateApp(), [HouseAdNetwork.DefaultBanner, HouseAdNetwork.DefaultInterstitial]);
        var faults = report.Faults.ToList();
        if (ContentReadability.FirstUnreadable(content) is { } unreadable)
        {
            faults.Insert(0, $"{Path.GetRelativePath(content, unreadable)}: cannot be read");
        }

        foreach (var fault in faults)
        {
            stdout.WriteLine(fault);
        }

        if (faults.Count > 0)
        {
            stderr.WriteLine($"sorenda: {faults.Count} {(faults.Count == 1 ? "fault" : "faults")} in {content}");
            return 1;
        }

        stdout.WriteLine($"sorenda: {content}: {report.Summary}");
        return 0;
    }

    private static int RunGame(DesktopOptions o, string content, TextWriter stdout, TextWriter stderr, Task<string?>? readability)
    {
        // A window run opens its window on this thread while a worker makes the game: setting up
        // the window's OpenGL is most of the time to the first frame and needs nothing of the
        // game's (bench/desktop/run.sh: the first frame some 20 ms sooner).
        using var parts = new GameParts();
        WindowSettings? settings = null;
        OpenedWindow? early = null;
        Task<Game> making;
        if (o.Headless)
        {
            making = Task.FromResult(MakeGame(o, content, stderr, parts, null));
        }
        else
        {
            settings = WindowSettingsFor(o);
            making = StartThread.Run(() => MakeGame(o, content, stderr, parts, settings));

            // The window library's warnings, and its failure to open the window, go where the program's own words go.
            WindowLibrary.Errors = stderr;
            try
            {
                early = GameWindow.OpenEarly(settings);
            }
            catch
            {
                // What the worker made is closed once it is done; the window's failure is the one reported.
                ((IAsyncResult)making).AsyncWaitHandle.WaitOne();
                throw;
            }
        }

        using var opened = early;
        var game = making.GetAwaiter().GetResult();
        var progress = parts.Progress!;
        void BeginRecord()
        {
            if (parts.OpeningVoices is { } openingVoices)
            {
                openingVoices.Library.Log = new GameLog(game);
            }

            // With one profile nobody is asked who plays: the default one does.
            var profile = progress.DefaultProfile().Id;
            while (progress.TakeNotice() is { } notice)
            {
                game.Log(notice);
            }

            game.Progress.ChangeProfile(profile);
        }

        if (o.Headless)
        {
            BeginRecord();
        }

        try
        {
            return Play(game, o, settings, opened, parts, stdout, stderr, readability, o.Headless ? null : BeginRecord);
        }
        finally
        {
            game.Progress.EndSession();
        }
    }

    /// <summary>The game and its platform; a window run's on a worker, while the window opens.</summary>
    private static Game MakeGame(DesktopOptions o, string content, TextWriter stderr, GameParts parts, WindowSettings? window)
    {
        var log = new WriterLog(stderr);
        IDeviceLanguage language = o.DeviceLanguage is { } code
            ? new FixedDeviceLanguage(LocaleLanguage.Normalise(code), LocaleLanguage.ToThreeLetter(LocaleLanguage.Normalise(code)))
            : new SystemDeviceLanguage();

        // A headless run never reaches the system: its seams are the headless platform's, and
        // its settings, family voices and record of play stay in memory unless a data folder is given.
        var dataFolder = o.Headless && o.DataDir is null ? null
            : o.DataDir ?? SettingsFolder.Default(Environment.GetEnvironmentVariable, SettingsFolder.CurrentOs);
        var store = dataFolder is null ? null : new SettingsStore(dataFolder);

        // The window's long work (a sound file dropped, a zip, the microphone opening) runs beside
        // the frames; a headless run does it at once, so that its trace is the same every time.
        IBackgroundWork work = o.Headless ? InlineWork.Instance : new ThreadPoolWork();
        VoiceLibrary OpenVoices()
        {
            var library = VoiceLibrary.Open(dataFolder!, content);
            library.Work = work;

            // An export made in the window goes where a grown-up finds it; a headless run's stays in its data folder.
            library.ExportFolder = o.Headless ? null : DocumentsFolder.Find(Environment.GetEnvironmentVariable, SettingsFolder.CurrentOs);
            return library;
        }

        // A window run opens them on a worker while the window opens; the first use waits for them.
        var voices = parts.Voices = dataFolder is null || !o.Headless ? null : OpenVoices();
        parts.OpeningVoices = dataFolder is null || o.Headless ? null : new OpeningVoices(Task.Run(OpenVoices));

        // A window run opens the file while the window opens; the record is first read once it is
        // open (BeginRecord), before the first scene.
        var progress = parts.Progress = ProgressRecord.Open(dataFolder, beside: !o.Headless);

        // The corner's exports go where a grown-up finds them; a headless run exports only where told.
        progress.ExportFolder = o.ExportDir ?? (o.Headless ? null : DocumentsFolder.Find(Environment.GetEnvironmentVariable, SettingsFolder.CurrentOs));
        var houseAds = parts.HouseAds = o.Headless ? null : new HouseAdNetwork(content);
        var platform = o.Headless
            ? HeadlessPlatform.Create(language, log, store, o.LocalTime, voices, progress)
            : new Platform
            {
                Store = store!,
                Links = new SystemLinkOpener(log),
                DeviceLanguage = language,
                Log = log,
                Ads = houseAds!,
                LocalClock = new SystemLocalClock(),
                Voices = parts.OpeningVoices!,
                Work = work,
                Progress = progress,
            };
        var game = new Game(new GameSetup
        {
            ContentRoot = content,
            App = CreateApp(o.SwitchScan is { } seconds ? new AccessOverrides(Switch: true, ScanSeconds: seconds) : null),
            Platform = platform,
            Seed = o.Seed ?? (o.Headless ? HeadlessPlatform.DefaultSeed : null),
            // A person playing keeps playing past a failing component; a scripted run stops and says so.
            CatchComponentErrors = o.Script is null,
        });
        if (store is not null)
        {
            store.Log = new GameLog(game);
        }

        if (voices is not null)
        {
            voices.Log = new GameLog(game);
        }

        if (window is not null)
        {
            parts.Prepared = GameWindow.PrepareStart(game, window);

            // The window opens meanwhile; the first scene's reading is then quicker on it.
            game.ReadAhead(window.StartScene);
        }

        return game;
    }

    private static WindowSettings WindowSettingsFor(DesktopOptions o) => new()
    {
        StartScene = o.Scene,
        Width = o.Screen?.Width ?? 1280,
        Height = o.Screen?.Height ?? 800,
        Fullscreen = o.Fullscreen,
        Mute = o.Mute,
        ReportFirstFrame = Environment.GetEnvironmentVariable(ReportFirstFrameVariable) == "1",
        ReportFrames = Environment.GetEnvironmentVariable(ReportFramesVariable) == "1",
        FullPresents = Environment.GetEnvironmentVariable(FullPresentsVariable) == "1",

        // A person's play keeps the wall clock's pace whatever the variable says.
        Unpaced = (o.Script is not null || o.Screenshot is not null) && Environment.GetEnvironmentVariable(UnpacedVariable) == "1",
        X11Extras = XSession.ExtrasWanted(Environment.GetEnvironmentVariable),
    };

    private static int Play(Game game, DesktopOptions o, WindowSettings? settings, OpenedWindow? opened, GameParts parts, TextWriter stdout, TextWriter stderr, Task<string?>? readability, Action? windowOpened)
    {
        if (settings is null || opened is null)
        {
            if (o.Screen is { } size)
            {
                game.Screen.Width = size.Width;
                game.Screen.Height = size.Height;
            }

            return RunScript(game, o, g => new HeadlessDriver(g), stdout, stderr);
        }

        using var window = GameWindow.Open(game, settings, parts.HouseAds, opened, parts.Prepared);
        windowOpened?.Invoke();
        window.StartCheck = readability;
        if (o.Script is not null)
        {
            return RunScript(game, o, _ => new WindowScriptDriver(window), stdout, stderr);
        }

        window.Start(o.Scene);
        if (o.Screenshot is { } file)
        {
            window.RunFor(o.After ?? 0);
            try
            {
                window.Screenshot(file);
            }
            catch (IOException e)
            {
                stderr.WriteLine($"sorenda: {e.Message}");
                return 1;
            }

            return 0;
        }

        using (CloseOnSignals(window))
        {
            window.Run();
        }

        return 0;
    }

    /// <summary>
    /// While a person plays, a plain kill, Ctrl+C or the terminal closing (SIGTERM, SIGINT,
    /// SIGHUP) closes the window as its close button does, so that the time played goes on record
    /// as the game ends. A second signal, or a window still open after
    /// <see cref="SignalGraceSeconds"/>, ends the program at once.
    /// </summary>
    private static IDisposable CloseOnSignals(GameWindow window)
    {
        var registrations = new List<IDisposable>();
        Timer? grace = null;
        void Asked(PosixSignalContext context)
        {
            if (!window.AskToClose())
            {
                return;
            }

            context.Cancel = true;
            var code = 128 + (context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 });
            grace = new Timer(_ => Environment.Exit(code), null, TimeSpan.FromSeconds(SignalGraceSeconds), Timeout.InfiniteTimeSpan);
        }

        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, Asked));
            }
            catch (PlatformNotSupportedException)
            {
                // This system does not pass that signal on: it ends the program as before.
            }
        }

        return new Closing(() =>
        {
            registrations.ForEach(r => r.Dispose());
            grace?.Dispose();
        });
    }

    private sealed class Closing(Action close) : IDisposable
    {
        public void Dispose() => close();
    }

    private static int RunScript(Game game, DesktopOptions o, Func<Game, IScriptDriver> driver, TextWriter stdout, TextWriter stderr)
    {
        TextWriter trace;
        try
        {
            trace = o.Trace is { } file ? new StreamWriter(file) : stdout;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"sorenda: cannot write the trace {o.Trace}: {e.Message}");
            return 1;
        }

        var output = new GuardedTraceOutput(trace);
        var code = ScriptedRun.Run(game, driver, o.Script!, output, stderr, o.Scene);
        output.Finish(close: !ReferenceEquals(trace, stdout));
        if (output.Failure is { } failure)
        {
            stderr.WriteLine($"sorenda: cannot write the trace: {failure}");
            return code == 0 ? 1 : code;
        }

        return code;
    }

    /// <summary>What the game is made with that is closed when the run ends (the family voices, the record of play), and what the window takes over.</summary>
    private sealed class GameParts : IDisposable
    {
        public VoiceLibrary? Voices { get; set; }

        public OpeningVoices? OpeningVoices { get; set; }

        public ProgressRecord? Progress { get; set; }

        public HouseAdNetwork? HouseAds { get; set; }

        public PreparedPictures? Prepared { get; set; }

        public void Dispose()
        {
            Progress?.Dispose();
            OpeningVoices?.Dispose();
            Voices?.Dispose();
        }
    }

    /// <summary>Log lines to a writer (standard error).</summary>
    private sealed class WriterLog(TextWriter writer) : ILogSink
    {
        public void Write(string line) => writer.WriteLine(line);
    }

    /// <summary>Log lines through the game, so they also reach the trace.</summary>
    private sealed class GameLog(Game game) : ILogSink
    {
        public void Write(string line) => game.Log(line);
    }
}
