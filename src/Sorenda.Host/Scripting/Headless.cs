namespace Sorenda.Host.Scripting;

/// <summary>
/// The platform of a run without a window, in one place: it overrides a few seams and nothing
/// else differs from the window. Links are recorded in the trace and never opened, settings
/// family voices and the record of play stay in memory unless given (the executable's <c>--data-dir</c>), ads load with
/// no thread and finish on the next frame, and the random numbers start from a fixed seed
/// unless one is given, so two runs of one script give the same trace. The local date and time
/// start at a fixed moment (<see cref="FixedLocalClock.DefaultStart"/> unless one is given) and
/// run with the game's clock, so an hour of play is an hour later. The clock (a fixed step) and
/// the input (the script's) come with <see cref="HeadlessDriver"/>.
/// </summary>
public static class HeadlessPlatform
{
    /// <summary>The seed of a headless run that is given none.</summary>
    public const int DefaultSeed = 1;

    /// <summary>The platform seams of a headless run; family voices only where a data folder keeps them, the record of play in memory unless given.</summary>
    public static Platform Create(IDeviceLanguage deviceLanguage, ILogSink log, IKeyValueStore? store = null, DateTime? localStart = null, IFamilyVoices? voices = null, IPlayRecord? progress = null) => new()
    {
        Store = store ?? new MemoryStore(),
        Progress = progress ?? new MemoryPlayRecord(),
        Links = new RecordingLinkOpener(),
        DeviceLanguage = deviceLanguage,
        Log = log,
        Ads = new HeadlessAdNetwork(),
        LocalClock = new FixedLocalClock(localStart ?? FixedLocalClock.DefaultStart),
        Voices = voices ?? NoFamilyVoices.Instance,
    };
}

/// <summary>
/// The ad network of a headless run: the same banners and interstitials as the window's, with
/// no pictures; a load finishes on the frame after it was asked for, on the game's own thread.
/// </summary>
public sealed class HeadlessAdNetwork : AdNetwork
{
    private static readonly IAdLoad Finished = new DoneLoad();

    /// <inheritdoc/>
    protected internal override IAdLoad StartLoad(string kind) => Finished;

    private sealed class DoneLoad : IAdLoad
    {
        public bool Done => true;

        public byte[]? Picture => null;

        public string? Error => null;
    }
}

/// <summary>Runs the game with no window: a fixed frame step, the script's input, ads taking the input while they cover the screen.</summary>
public sealed class HeadlessDriver : IScriptDriver
{
    private readonly ScriptInputSource _input = new();
    private readonly FixedStepClock _clock;

    /// <summary>Drives the game at <paramref name="framesPerSecond"/> frames of game time a second.</summary>
    public HeadlessDriver(Game game, int framesPerSecond = FixedStepClock.DefaultRate)
    {
        Game = game;
        _clock = new FixedStepClock(framesPerSecond);
        game.InputSource = new CoveredInput(_input, game.Ads, game.Screen);
    }

    /// <inheritdoc/>
    public Game Game { get; }

    /// <inheritdoc/>
    public bool CanScreenshot => false;

    /// <inheritdoc/>
    public bool Stopped => Game.QuitAsked;

    /// <inheritdoc/>
    public void RunFrame(ScriptInput input)
    {
        _input.Next = input;
        Game.Frame(_clock);
    }

    /// <inheritdoc/>
    public void Screenshot(string file) => throw new InvalidOperationException("a headless run has no window");
}
