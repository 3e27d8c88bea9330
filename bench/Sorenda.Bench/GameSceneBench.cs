using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sorenda.App;
using Sorenda.Host;

namespace Sorenda.Bench;

/// <summary>
/// A headless frame of each game scene of the build while its animation runs. One operation is
/// one frame; an invocation plays one whole run (the counting game's row after a press of its
/// play button, one page's sum or difference from the page's re-enable to its last count, five
/// touched animals and the reset), so the figures are the mean over every frame of a run,
/// counting frames included.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBench
{
    // Frames of one run at 60 frames a second, from its start to its last count.
    private const int CountingFrames = 16 * 60;
    private const int SumFrames = 27 * 60;
    private const int GameSumFrames = 15 * 60;
    private const int DifferenceFrames = 19 * 60;
    private const int AnimalFrames = 60;

    private Game _game = null!;
    private readonly ScriptedPointer _pointer = new();
    private SceneObject _page = null!;
    private Vector2[] _targets = [];
    private double _time;

    [GlobalSetup(Target = nameof(Berhitung))]
    public void SetupCounting()
    {
        Start("berhitung");
        _targets = [ScreenPoint(_game.Scene!.Find("button_play")!)];
        // The first press plays the long narration; the runs measured follow later presses, which play the short default clip.
        Berhitung();
        Berhitung();
    }

    [GlobalSetup(Target = nameof(Penjumlahan))]
    public void SetupSum() => StartBook("penjumlahan", "halaman_6");

    [GlobalSetup(Target = nameof(GamePenjumlahan))]
    public void SetupGameSum() => StartBook("game penjumlahan", "halaman_6");

    [GlobalSetup(Target = nameof(Pengurangan))]
    public void SetupDifference() => StartBook("pengurangan", "halaman_1");

    [GlobalSetup(Target = nameof(HitungBinatang))]
    public void SetupAnimals()
    {
        StartBook("hitung binatang", "halaman_1");
        _targets = [.. _game.Scene!.ActiveObjects().Where(o => o.Name == "kucing").Select(ScreenPoint)];
    }

    [Benchmark(Description = "berhitung: a frame of a run (press, 5 objects)", OperationsPerInvoke = CountingFrames)]
    public void Berhitung() => Frames(CountingFrames, every: 0);

    [Benchmark(Description = "penjumlahan: a frame of the 5 + 5 page's run", OperationsPerInvoke = SumFrames)]
    public void Penjumlahan() => PageRun(SumFrames);

    [Benchmark(Description = "game penjumlahan: a frame of the 5 + 4 page's run", OperationsPerInvoke = GameSumFrames)]
    public void GamePenjumlahan() => PageRun(GameSumFrames);

    [Benchmark(Description = "pengurangan: a frame of the 5 - 2 page's run", OperationsPerInvoke = DifferenceFrames)]
    public void Pengurangan() => PageRun(DifferenceFrames);

    [Benchmark(Description = "hitung binatang: a frame of 5 touches and the reset", OperationsPerInvoke = AnimalFrames)]
    public void HitungBinatang()
    {
        Frames(AnimalFrames, every: 10);
        _page.SetActive(false);
        _page.SetActive(true);
    }

    private void Start(string scene)
    {
        _game = new Game(new GameSetup { ContentRoot = BenchContent.Root, App = new SorendaApp(), Seed = 1 });
        _game.InputSource = _pointer;
        _game.Start(scene);
        Frames(2, 0);
    }

    /// <summary>Opens a page of a book the way its next button would, then lets a first run play.</summary>
    private void StartBook(string scene, string page)
    {
        Start(scene);
        var s = _game.Scene!;
        foreach (var p in s.AllObjects.Where(o => o.Name.StartsWith("halaman_", StringComparison.Ordinal)))
        {
            p.SetActive(p.Name == page);
        }

        _page = s.FindAny(page)!;
        PageRun(60);
    }

    /// <summary>Hiding and showing the page restarts its run.</summary>
    private void PageRun(int frames)
    {
        _page.SetActive(false);
        _page.SetActive(true);
        Frames(frames, 0);
    }

    /// <summary>Runs frames; with <paramref name="every"/> above 0 the targets are released over one after another, that many frames apart, else the first target in the first frame.</summary>
    private void Frames(int frames, int every)
    {
        for (var i = 0; i < frames; i++)
        {
            var k = every > 0 && i % every == 0 ? i / every : i == 0 ? 0 : -1;
            _pointer.ReleaseAt = k >= 0 && k < _targets.Length ? _targets[k] : null;
            _time += 1.0 / 60;
            _game.FrameAt(_time);
        }

        _pointer.ReleaseAt = null;
    }

    private Vector2 ScreenPoint(SceneObject o)
    {
        var p = _game.Scene!.MainCamera!.WorldToScreenPoint(o.Collider!.WorldCentre);
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>A pointer released over a given screen point in the frame it is set for, otherwise resting off screen.</summary>
internal sealed class ScriptedPointer : IInputSource
{
    public Vector2? ReleaseAt { get; set; }

    public void Read(InputState state)
    {
        if (ReleaseAt is { } p)
        {
            state.PointerPosition = p;
            state.PrimaryReleased = true;
        }
    }
}
