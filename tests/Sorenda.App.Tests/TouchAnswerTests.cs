using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.App.Tests;

/// <summary>The visible answer to a touch: a pulse drawn on what answered, a tick or a cross on a quiz card; drawing only.</summary>
public sealed class TouchAnswerTests : AppTest
{
    private const double Frame = 1.0 / 60;

    /// <summary>The app without its access services: what the game did before they came.</summary>
    private sealed class WithoutAccess(IGameApp inner) : IGameApp
    {
        public IEnumerable<Type> ComponentTypes => inner.ComponentTypes;

        public void ResetStaticState() => inner.ResetStaticState();

        public void Started(Game game) => SorendaApp.StartGrownUps(game);
    }

    /// <summary>Frames until the clock has reached a moment this many seconds on (the waits' and marks' test).</summary>
    private static long FramesUntil(double seconds) => (long)Math.Ceiling((seconds - 1e-9) / Frame);

    private static float DrawnScale(Run run, SceneObject o) => run.Game.Overlay.DrawMatrix(o).M11 / o.WorldMatrix.M11;

    [Fact]
    public void A_picture_that_speaks_pulses_for_150_ms_drawn_larger_while_its_transform_and_collider_stay()
    {
        using var run = Run.Start("belajar angka 1");
        run.Do("frames 2");
        var three = run.Find("3");
        var (position, scale) = (three.Position, three.LocalScale);
        var box = three.Collider!.ScreenBounds(run.Game.Scene!.MainCamera!);

        run.Do("tap 3");
        var release = run.Game.Time.Frame;
        var scales = new List<float>();
        for (var f = 1; f <= 10; f++)
        {
            run.Do("frames 1");
            scales.Add(DrawnScale(run, three));
            Assert.Equal((position, scale, box), (three.Position, three.LocalScale, three.Collider!.ScreenBounds(run.Game.Scene!.MainCamera!)));
        }

        // Up and back on a half sine over 0.15 s: nine frames after the release, then as before.
        var expected = Enumerable.Range(1, 10).Select(f => TouchAnswers.PulseScale(f * Frame)).ToList();
        Assert.Equal(expected, scales, (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.True(scales.Take(8).All(s => s > 1f) && scales.Skip(8).All(s => s == 1f), string.Join(", ", scales));
        Assert.InRange(scales.Max(), 1.1f, 1.13f);
        Assert.Equal(release, run.Of("play").Last().Frame);
    }

    [Fact]
    public void A_touch_the_board_drops_while_it_speaks_does_not_pulse()
    {
        using var run = Run.Start("belajar angka 1");
        run.Do("frames 2\ntap 8\ntap 9\nframes 1");

        Assert.Equal(["8"], run.Game.Service<TouchAnswers>()!.Pulsing.Select(o => o.Name));
        Assert.Equal(1f, DrawnScale(run, run.Find("9")));
    }

    [Fact]
    public void The_quiz_marks_a_wrong_answer_with_a_cross_and_a_right_one_with_a_tick_for_the_reply()
    {
        using var run = Run.Start("kuis");
        run.Do("frames 2");
        var quiz = run.Find("GameSystemQuiz").GetComponent<GameSystemQuiz>()!;
        var wrongName = new[] { "a", "b", "c", "d" }.First(n => n != quiz.jawabanBenar);
        var wrong = run.Find(wrongName);

        run.Do($"tap {wrongName}");
        var camera = run.Game.Scene!.MainCamera!;
        var mark = Assert.Single(run.Game.Overlay.Marks);
        Assert.Equal("tanda_salah", mark.Sprite.Name);
        var card = wrong.Collider!.ScreenBounds(camera);
        Assert.True(mark.Box.X < card.X + card.Width && mark.Box.X + mark.Box.Width > card.X + card.Width, $"{mark.Box} on the right edge of {card}");
        Assert.True(mark.Box.Y < card.Y && mark.Box.Y + mark.Box.Height > card.Y, $"{mark.Box} on the top edge of {card}");

        // The cross stays as long as the wrong-answer clip and goes with it.
        var buzz = run.Game.SoundingClips.Single().Clip.Length;
        var frames = FramesUntil(buzz);
        run.Do($"frames {frames - 1}");
        Assert.Single(run.Game.Overlay.Marks);
        run.Do("frames 1");
        Assert.Empty(run.Game.Overlay.Marks);

        var right = run.Find(quiz.jawabanBenar);
        run.Do($"tap {quiz.jawabanBenar}");
        Assert.Equal("tanda_benar", Assert.Single(run.Game.Overlay.Marks).Sprite.Name);
        var praise = run.Game.SoundingClips.Single().Clip.Length + GameSystemQuiz.NextQuestionPause;
        run.Do($"frames {FramesUntil(praise) - 1}");
        Assert.True(right.ActiveInHierarchy);
        Assert.Single(run.Game.Overlay.Marks);

        // The next question comes with the end of the reply, and the tick goes with its card.
        run.Do("frames 1");
        Assert.False(right.ActiveInHierarchy);
        Assert.Empty(run.Game.Overlay.Marks);
    }

    [Fact]
    public void Pulses_marks_captions_and_the_focus_change_no_trace_event()
    {
        var script = File.ReadAllText(Path.Combine(Repo.Root, "tests", "scripts", "learning-boards.txt"))
            + "\nsnapshot\nback\nwait 1\ntap button_kuis\nwait 1\n"
            + string.Concat(Enumerable.Range(0, 30).Select(i => $"tap {"abcd"[i % 4]}\nframes 5\nsnapshot\nkey Tab\nkey Right\nwait 1\n"));
        using var with = Run.Script(script, deviceLanguage: "in", ads: new HeadlessAdNetwork());
        using var without = Run.Script(script, deviceLanguage: "in", ads: new HeadlessAdNetwork(), app: new WithoutAccess(new SorendaApp()));

        Assert.Contains(with.Of("snapshot"), e => e.Frame > 0);
        Assert.Contains(with.Of("play"), e => e["clip"] == "wrong");
        Assert.Equal(without.Events.Select(e => e.ToString()), with.Events.Select(e => e.ToString()));
    }
}
