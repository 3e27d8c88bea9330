using System.Text.Json;
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Desktop.Startup;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The game on the repository's content in this process, headless, over a real record of play
/// in a test's folder: a month of play written into it first (<see cref="MonthOfPlay"/>) unless
/// told otherwise, the game's local clock at ten in the morning of the month's last day, with its
/// trace and its settings in memory. Script commands drive it step by step.
/// </summary>
internal sealed class PageRun : IDisposable
{
    /// <summary>The month's last day: the page's "today".</summary>
    public static readonly DateOnly LastDay = new(2026, 12, 18);

    private readonly StringWriter _trace = new();
    private readonly StringWriter _errors = new();
    private readonly TraceWriter _writer;
    private readonly HeadlessDriver _driver;

    private PageRun(string folder, string device, string? exportFolder, bool month, MemoryStore? store)
    {
        Folder = folder;
        Children = month ? MonthOfPlay.Write(folder, QuizPlan.Content, LastDay) : null;
        var now = LastDay.ToDateTime(new TimeOnly(10, 0));
        Clock = new ManualClock(new DateTimeOffset(now, TimeZoneInfo.Local.GetUtcOffset(now)), TimeZoneInfo.Local.GetUtcOffset(now));
        Record = ProgressRecord.Open(folder, Clock);
        Record.ExportFolder = exportFolder;
        Store = store ?? new MemoryStore();
        Game = new Game(new GameSetup
        {
            ContentRoot = QuizPlan.Content,
            App = Program.CreateApp(),
            Platform = new Platform
            {
                DeviceLanguage = new FixedDeviceLanguage(device),
                Store = Store,
                Progress = Record,
                LocalClock = new FixedLocalClock(now),
            },
            Seed = 1,
        });
        (Game.Screen.Width, Game.Screen.Height) = (1280, 800);
        _writer = new TraceWriter(_trace);
        Game.Observe(_writer);
        _driver = new HeadlessDriver(Game);
    }

    public string Folder { get; }

    public MonthOfPlay.Children? Children { get; }

    public ManualClock Clock { get; }

    public ProgressRecord Record { get; }

    public MemoryStore Store { get; }

    public Game Game { get; }

    /// <summary>A run at <paramref name="scene"/> over a month of play (or an empty record), its exports into <paramref name="exportFolder"/>.</summary>
    public static PageRun Start(string folder, string scene, string device = "en", string? exportFolder = null, bool month = true, MemoryStore? store = null)
    {
        var run = new PageRun(folder, device, exportFolder, month, store);
        run.Game.Start(scene);
        run.Do("frames 2");
        return run;
    }

    /// <summary>A game over a month of play, not started (for a window to start).</summary>
    public static PageRun Unstarted(string folder, string device) => new(folder, device, null, true, null);

    /// <summary>A run in the corner with the progress page shown.</summary>
    public static PageRun AtPage(string folder, string device = "en", string? exportFolder = null, bool month = true)
    {
        var run = Start(folder, PlayTimeLimit.CornerScene, device, exportFolder, month);
        run.Do("tap tab_progress\nframes 2");
        return run;
    }

    public ProgressPage Page => Game.Scene!.FindAny("page_progress")!.GetComponent<ProgressPage>()!;

    /// <summary>Runs script commands; a script error fails the test.</summary>
    public PageRun Do(string script)
    {
        var exit = new ScriptRunner(_driver, _writer, _errors).Run(ScriptParser.Parse(script), "test");
        Assert.True(exit == 0, $"the script failed ({exit}): {_errors}");
        return this;
    }

    /// <summary>Presses keys of the keyboard for one frame (the digits, backspace, enter).</summary>
    public PageRun Keys(TypedKeys keys)
    {
        _driver.RunFrame(new ScriptInput { Keys = keys });
        return this;
    }

    /// <summary>Shows a section of the page and lets it draw.</summary>
    public ChartView Section(string id)
    {
        if (Page.Section != id)
        {
            Do($"tap section_{id}\nframes 1");
        }

        Assert.Equal(id, Page.Section);
        return Page.View;
    }

    public List<JsonElement> Events =>
        [.. _trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    public IEnumerable<JsonElement> Of(string kind) => Events.Where(e => e.GetProperty("event").GetString() == kind);

    public List<string> Scenes => [.. Of("scene").Select(e => e.GetProperty("name").GetString()!)];

    /// <summary>Taps the answer of the parental gate's task shown now, then its OK key.</summary>
    public PageRun SolveGate()
    {
        var answer = Of("gate").Last(e => e.GetProperty("action").GetString() == "open").GetProperty("answer").GetString()!;
        return Do(string.Concat(answer.Select(d => $"tap gate_digit_{d}\n")) + "tap gate_ok\nframes 2");
    }

    public void Dispose()
    {
        _writer.Dispose();
        Record.Dispose();
    }
}
