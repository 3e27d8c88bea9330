using BenchmarkDotNet.Attributes;
using Sorenda.App;
using Sorenda.Host;

namespace Sorenda.Bench;

/// <summary>
/// Loading scenes of the game's own content: the file read into a scene, and the whole load as
/// the game does it when a scene starts (the file, the check of every component's content, the
/// components' creation callbacks).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private Game _game = null!;
    private SceneLoader _loader = null!;
    private string _file = string.Empty;

    [Params("pengurangan", "penjumlahan", "kuis", "main menu quvela")]
    public string Scene { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _game = new Game(new GameSetup { ContentRoot = BenchContent.Root, App = new SorendaApp(), Seed = 1 });
        _game.Start(Scene);
        _loader = new SceneLoader(new AssetStore(BenchContent.Root), ComponentRegistry.From(new SorendaApp().ComponentTypes));
        _file = BuildConfig.Load(BenchContent.Root).FileOf(Scene)!;
        _loader.Load(_file, Scene);
    }

    [Benchmark(Description = "scene file read into a scene")]
    public Scene Read() => _loader.Load(_file, Scene);

    [Benchmark(Description = "scene started as the game loads it")]
    public void Start() => _game.Start(Scene);
}
