using System.Numerics;
using System.Text.Json;
using Sorenda.Host;
using Sorenda.Host.Scripting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sorenda.App.Tests;

/// <summary>Every test class touches the app's static state: each case starts from the app-start values.</summary>
public abstract class AppTest
{
    protected AppTest() => SharedState.Reset();
}

/// <summary>Where the repository's content folder is.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sorenda.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Sorenda.sln above " + AppContext.BaseDirectory);
    }
}

/// <summary>One event of a trace.</summary>
internal sealed record TraceEvent(long Frame, double Time, string Kind, JsonElement Json)
{
    public string? this[string key] => Json.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public override string ToString() => Json.GetRawText();
}

/// <summary>
/// A game driven headless in-process by script commands, step by step, with its trace. Each
/// <see cref="Do"/> runs more commands on the same game, so a test can look at the game between them.
/// </summary>
internal sealed class Run : IDisposable
{
    private readonly StringWriter _trace = new();
    private readonly StringWriter _errors = new();
    private readonly TraceWriter _writer;
    private readonly HeadlessDriver _driver;
    private readonly List<TraceEvent> _events = new();
    private int _parsed;

    private Run(Game game, string? startScene)
    {
        Game = game;
        _writer = new TraceWriter(_trace);
        game.Observe(_writer);
        game.Start(startScene);
        _driver = new HeadlessDriver(game);
    }

    public Game Game { get; }

    public List<TraceEvent> Events
    {
        get
        {
            var lines = _trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            for (; _parsed < lines.Length; _parsed++)
            {
                var json = JsonDocument.Parse(lines[_parsed]).RootElement.Clone();
                _events.Add(new TraceEvent(json.GetProperty("frame").GetInt64(), json.GetProperty("time").GetDouble(), json.GetProperty("event").GetString()!, json));
            }

            return _events;
        }
    }

    public MemoryStore Store => (MemoryStore)PlatformOf(Game).Store;

    /// <summary>The platform doubles a game of <see cref="NewGame"/> was made with (components cannot reach them; tests look at them).</summary>
    public static Platform PlatformOf(Game game) => Platforms.TryGetValue(game, out var p) ? p : throw new InvalidOperationException("not a game of Run.NewGame");

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Game, Platform> Platforms = new();

    public IEnumerable<TraceEvent> Of(string kind) => Events.Where(e => e.Kind == kind);

    public IEnumerable<string> Scenes => Of("scene").Select(e => e["name"]!);

    public IEnumerable<string> Logs => Of("log").Select(e => e["text"]!);

    public IEnumerable<string> Ads => Of("ad").Select(e => $"{e["kind"]} {e["action"]}");

    /// <summary>The first event of a kind whose field has a value, or null.</summary>
    public TraceEvent? First(string kind, string key, string value) =>
        Events.FirstOrDefault(e => e.Kind == kind && e[key] == value);

    /// <summary>The active object of this name in the loaded scene.</summary>
    public SceneObject Find(string name) => Game.Scene!.Find(name) ?? throw new InvalidOperationException($"no active \"{name}\" in \"{Game.SceneName}\"");

    /// <summary>Any object of this name in the loaded scene, active or not.</summary>
    public SceneObject FindAny(string name) => Game.Scene!.FindAny(name) ?? throw new InvalidOperationException($"no \"{name}\" in \"{Game.SceneName}\"");

    /// <summary>Runs script commands; a script error fails the test.</summary>
    public Run Do(string script)
    {
        var exit = new ScriptRunner(_driver, _writer, _errors).Run(ScriptParser.Parse(script), "test");
        Assert.True(exit == 0, $"the script failed ({exit}): {_errors}");
        return this;
    }

    /// <summary>Presses keys of the keyboard for one frame (the digits, backspace, enter), with the pointer where it was.</summary>
    public Run Keys(TypedKeys keys)
    {
        _driver.RunFrame(new ScriptInput { Keys = keys });
        return this;
    }

    /// <summary>Runs one frame with this input (for input no script command gives: a back key and a release together, a key held between commands).</summary>
    public Run Frame(ScriptInput input)
    {
        _driver.RunFrame(input);
        return this;
    }

    /// <summary>The answer of the task the parental gate shows now (its last "open" event).</summary>
    public string GateAnswer => Of("gate").Last(e => e["action"] == "open")["answer"]!;

    /// <summary>Taps the answer of the gate's task on its digit pad, then its OK key.</summary>
    public Run SolveGate() => Do(string.Concat(GateAnswer.Select(d => $"tap gate_digit_{d}\n")) + "tap gate_ok");

    /// <summary>A store in which a grown-up switched the gate for links off: links open as they did before the gate.</summary>
    public static MemoryStore GateOff() => new() { Values = { [GrownUpSettings.GateKey] = "off" } };

    /// <summary>Runs script commands and returns the exit code (for commands expected to fail).</summary>
    public int Try(string script) => new ScriptRunner(_driver, _writer, _errors).Run(ScriptParser.Parse(script), "test");

    public string Errors => _errors.ToString();

    /// <summary>Builds a game on the repository's content and starts it at the given scene (the first of the build by default).</summary>
    public static Run Start(
        string? startScene = null,
        IKeyValueStore? store = null,
        string? deviceLanguage = "en",
        IAdNetwork? ads = null,
        (int W, int H)? screen = null,
        int seed = 1,
        IGameApp? app = null,
        params (string Name, Func<Scene> Build)[] fixtures) =>
        new(NewGame(store, deviceLanguage, ads, screen, seed, null, app, fixtures), startScene);

    /// <summary>Builds a game on the repository's content with its local clock starting at <paramref name="localStart"/>, and starts it.</summary>
    public static Run StartAt(DateTime localStart, string? startScene = null, IKeyValueStore? store = null, string? deviceLanguage = "en") =>
        new(NewGame(store, deviceLanguage, null, null, 1, localStart, null), startScene);

    /// <summary>Starts a game and runs a script on it.</summary>
    public static Run Script(
        string script,
        string? startScene = null,
        IKeyValueStore? store = null,
        string? deviceLanguage = "en",
        IAdNetwork? ads = null,
        (int W, int H)? screen = null,
        int seed = 1,
        IGameApp? app = null,
        params (string Name, Func<Scene> Build)[] fixtures) =>
        Start(startScene, store, deviceLanguage, ads, screen, seed, app, fixtures).Do(script);

    public static Game NewGame(
        IKeyValueStore? store = null,
        string? deviceLanguage = "en",
        IAdNetwork? ads = null,
        (int W, int H)? screen = null,
        int seed = 1,
        params (string Name, Func<Scene> Build)[] fixtures) => NewGame(store, deviceLanguage, ads, screen, seed, null, null, fixtures);

    /// <summary>
    /// A game whose local clock starts at <paramref name="localStart"/> (the fixed clock's default
    /// without one) and runs with its own, of <paramref name="app"/> (the app as it is without one).
    /// </summary>
    public static Game NewGame(
        IKeyValueStore? store,
        string? deviceLanguage,
        IAdNetwork? ads,
        (int W, int H)? screen,
        int seed,
        DateTime? localStart,
        IGameApp? app,
        params (string Name, Func<Scene> Build)[] fixtures)
    {
        var platform = new Platform
        {
            Store = store ?? new MemoryStore(),
            Links = new RecordingLinkOpener(),
            DeviceLanguage = new FixedDeviceLanguage(deviceLanguage),
            Ads = ads ?? new RecordingAdNetwork(),
            LocalClock = new FixedLocalClock(localStart ?? FixedLocalClock.DefaultStart),
        };
        var game = new Game(new GameSetup
        {
            ContentRoot = Repo.Content,
            App = app ?? new SorendaApp(),
            Platform = platform,
            Seed = seed,
        });
        Platforms.Add(game, platform);
        if (screen is { } s)
        {
            game.Screen.Width = s.W;
            game.Screen.Height = s.H;
        }

        foreach (var (name, build) in fixtures)
        {
            game.RegisterScene(name, build);
        }

        return game;
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>Small scenes built in code, for the cases that the content scenes do not show.</summary>
internal static class Fixture
{
    /// <summary>A click of a quarter second.</summary>
    public static AudioClip Click { get; } = new("click", "audio/click.ogg", 0.25f);

    public static Scene WithCamera(string name, float orthographicSize = 5f)
    {
        var scene = new Scene(name);
        var cam = new SceneObject("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        cam.AddCamera().OrthographicSize = orthographicSize;
        scene.Add(cam);
        return scene;
    }

    /// <summary>A square button with a collider, at a world point.</summary>
    public static SceneObject Button(string name, float x, float y, float size = 1f)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        o.AddCollider(new Vector2(size, size));
        return o;
    }

    /// <summary>An object with a component and (unless null) a click clip on its audio source.</summary>
    public static SceneObject With<T>(string name, T component, AudioClip? clip)
        where T : Component
    {
        var o = new SceneObject(name);
        if (clip is not null)
        {
            o.AddAudioSource(clip);
        }

        o.AddComponent(component);
        return o;
    }

    public static Sprite Picture(string name) => new(name, $"sprites/{name}.png", 160, 160, 160f, new Vector2(0.5f, 0.5f));
}
