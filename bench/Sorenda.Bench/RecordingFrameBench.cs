using BenchmarkDotNet.Attributes;
using Sorenda.App;
using Sorenda.Host;

namespace Sorenda.Bench;

/// <summary>
/// A frame of the alphabet board with the record of play as the program has it (the game thread
/// hands records to a fixed ring; another thread takes them out), beside the same frame that also
/// records an item heard, as a board does when it speaks a name: recording allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class RecordingFrameBench
{
    private Game _game = null!;
    private PlayEventRing _ring = null!;
    private Thread _writer = null!;
    private volatile bool _stop;
    private double _time;

    [GlobalSetup]
    public void Setup()
    {
        _ring = new PlayEventRing();
        _game = new Game(new GameSetup { ContentRoot = BenchContent.Root, App = new SorendaApp(), Seed = 1, Platform = new Platform { Progress = _ring } });
        _writer = new Thread(Drain) { IsBackground = true };
        _writer.Start();
        _game.Start("belajar alfabet");
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _writer.Join();
    }

    [Benchmark(Baseline = true, Description = "alphabet board frame, no input")]
    public void Frame()
    {
        _time += 1.0 / 60;
        _game.FrameAt(_time);
    }

    [Benchmark(Description = "alphabet board frame that records an item heard")]
    public void RecordingFrame()
    {
        _game.Progress.Heard(Boards.Letters, "letter_a", Boards.Indonesian);
        Frame();
    }

    /// <summary>Takes the records out as the database writer does, into a list it reuses.</summary>
    private void Drain()
    {
        var batch = new List<PlayEvent>(PlayEventRing.DefaultCapacity);
        while (!_stop)
        {
            batch.Clear();
            _ring.TakeInto(batch);
            Thread.Sleep(1);
        }
    }
}
