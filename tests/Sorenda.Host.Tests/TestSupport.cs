/*
 * Gives the tests their common ground: a game started on scenes built in code, a temporary content
 * folder, a way to step frames at a fixed rate, and a component that notes its callbacks. With
 * registers and starts a game, and Frames then moves it on. Recorder writes to a Journal that
 * several components can share, which puts their callbacks in one order.
 */
using System.Collections;
using Sorenda.Host;

namespace Sorenda.Host.Tests;

/// <summary>Records the callbacks of components in one shared journal.</summary>
internal sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);
}

/// <summary>A component that writes every callback to a journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Each recorder gets a journal of its own unless the test passes one in; order across
    /// components shows only in a shared one.
    /// </summary>
    public Journal Journal { get; init; } = new();

    public string Tag { get; init; } = "r";

    public Func<Recorder, IEnumerator>? TaskOnStart { get; init; }

    protected internal override void Awake() => Journal.Add($"{Tag}.awake");

    protected internal override void OnEnable() => Journal.Add($"{Tag}.enable");

    protected internal override void Start()
    {
        // Written before the task starts, so "start" precedes anything the task adds.
        Journal.Add($"{Tag}.start");
        if (TaskOnStart is not null)
        {
            StartTask(TaskOnStart(this));
        }
    }

    protected internal override void Update() => Journal.Add($"{Tag}.tick@{Game.Time.Frame}");

    protected internal override void OnGUI() => Journal.Add($"{Tag}.gui@{Game.Time.Frame}");

    protected internal override void OnDisable() => Journal.Add($"{Tag}.disable");
}

internal static class TestGame
{
    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    /// <summary>
    /// Runs <paramref name="test"/> on a content folder of its own, holding these files (paths
    /// inside it, such as "build.json" or "scenes/a.json"); the folder is deleted after.
    /// </summary>
    public static void InContent(IEnumerable<(string Path, string Text)> files, Action<string> test)
    {
        // The random name keeps tests that run at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "sorenda-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (path, text) in files)
            {
                var file = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }

            test(root);
        }
        finally
        {
            // With no files the folder was never made, and deleting it would throw and hide the
            // test's own exception.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    /// <summary>A game whose scenes are built in code.</summary>
    public static Game With(params (string Name, Func<Scene> Build)[] scenes)
    {
        var game = new Game(new GameSetup { Seed = 1 });
        foreach (var (name, build) in scenes)
        {
            game.RegisterScene(name, build);
        }

        // All scenes are registered before the first is started, so it can load the others. An
        // exception from building it leaves With, and at least one scene is required.
        game.Start(scenes[0].Name);
        return game;
    }

    public static void Frames(this Game game, int n, double step = 1.0 / 60)
    {
        for (var i = 0; i < n; i++)
        {
            // Rounds to nine decimals to keep binary fractions from piling up: from 0, a step of
            // 1/60 lands on 0.016666667.
            game.FrameAt(Math.Round((game.Time.TimeExact + step) * 1e9) / 1e9);
        }
    }

    public static Scene CameraScene(string name, float orthoSize = 5)
    {
        var scene = new Scene(name);
        var cam = new SceneObject("Main Camera") { LocalPosition = new System.Numerics.Vector3(0, 0, -10) };
        cam.AddCamera().OrthographicSize = orthoSize;
        scene.Add(cam);
        return scene;
    }
}
