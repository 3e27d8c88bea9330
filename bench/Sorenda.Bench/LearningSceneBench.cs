using BenchmarkDotNet.Attributes;
using Sorenda.App;
using Sorenda.Host;

namespace Sorenda.Bench;

/// <summary>
/// One headless frame of each learning scene of the game's own content, with no input: the
/// boards' and books' hit tests, the navigation component, the clouds and the page titles.
/// </summary>
[MemoryDiagnoser]
public class LearningSceneBench
{
    private Game _game = null!;
    private double _time;

    [Params("belajar quvela 1", "belajar quvela 2", "belajar angka 1", "belajar angka 2", "belajar alfabet", "belajar bahasa arab", "mengenal keluarga")]
    public string Scene { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _game = new Game(new GameSetup { ContentRoot = BenchContent.Root, App = new SorendaApp(), Seed = 1 });
        _game.Start(Scene);
        _time = 0;
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "learning scene frame, no input")]
    public void Frame()
    {
        _time += 1.0 / 60;
        _game.FrameAt(_time);
    }
}
