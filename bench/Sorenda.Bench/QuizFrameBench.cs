using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sorenda.App;
using Sorenda.Host;

namespace Sorenda.Bench;

/// <summary>
/// Headless frames of the quiz "kuis" (pointer resting over a choice, so the answer check runs
/// its hit test and name test every frame) and of the result screen "Scoreboard" (two outlined
/// score lines, ten labels a frame), on the game's own content.
/// </summary>
[MemoryDiagnoser]
public class QuizFrameBench
{
    private Game _quiz = null!;
    private Game _result = null!;
    private double _quizTime;
    private double _resultTime;

    [GlobalSetup]
    public void Setup()
    {
        var content = BenchContent.Root;
        _quiz = NewGame(content);
        _quiz.Start("kuis");
        var choice = _quiz.Scene!.Find("a")!;
        var p = _quiz.Scene.MainCamera!.WorldToScreenPoint(choice.Position);
        _quiz.InputSource = new FixedPointer(new Vector2(p.X, p.Y));

        _result = NewGame(content);
        _result.Start("main menu quvela");
        (Scoreboard.scoreBenar, Scoreboard.scoreSalah, Scoreboard.totalSoal) = (12, 7, 12);
        _result.LoadScene("Scoreboard");

        // Past the cheer and every first-frame cache.
        for (var i = 0; i < 300; i++)
        {
            QuizFrame();
            ResultFrame();
        }

        if (_quiz.SceneName != "kuis" || _result.SceneName != "Scoreboard")
        {
            throw new InvalidOperationException($"the bench left its scenes: {_quiz.SceneName}, {_result.SceneName}");
        }
    }

    [Benchmark(Description = "headless frame of \"kuis\", pointer over a choice")]
    public void QuizFrame()
    {
        _quizTime += 1.0 / 60;
        _quiz.FrameAt(_quizTime);
    }

    [Benchmark(Description = "headless frame of \"Scoreboard\"")]
    public void ResultFrame()
    {
        _resultTime += 1.0 / 60;
        _result.FrameAt(_resultTime);
    }

    private static Game NewGame(string content) => new(new GameSetup { ContentRoot = content, App = new SorendaApp(), Seed = 1 });
}
