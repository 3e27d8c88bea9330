using System.Collections;
using Sorenda.Host.Scripting;

namespace Sorenda.Host.Tests;

/// <summary>The host's seams for the family-voices page: dropped files, clips that follow the recordings, background work.</summary>
public class VoicePageSeamTests
{
    [Fact]
    public void A_dropped_file_reaches_the_input_of_one_frame_by_its_full_path()
    {
        var seen = new List<(long Frame, string[] Files)>();
        var game = new Game(new GameSetup { Seed = 1 });
        game.RegisterScene("s", () =>
        {
            var scene = new Scene("s");
            scene.Add(new SceneObject("probe")).AddComponent(new Probe(g => seen.Add((g.Time.Frame, g.Input.DroppedFiles.ToArray()))));
            return scene;
        });

        var code = ScriptedRun.Run(game, g => new HeadlessDriver(g), ScriptParser.Parse("frames 1\ndrop my voice/satu.ogg\nframes 1"), "test", new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal([[], [Path.GetFullPath("my voice/satu.ogg")], []], seen.Select(s => s.Files));
    }

    [Fact]
    public void Drop_needs_a_file()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("drop\n"));
        Assert.Contains("\"drop\" takes 1 argument(s)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_loaded_before_a_recording_is_made_plays_the_recording_next_and_waits_for_its_length()
    {
        var voices = new Voices();
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { Voices = voices } });
        var assets = new AssetStore(TestGame.FixtureContent) { Voices = voices };
        var clip = assets.Clip("audio/beep.wav");
        var revision = clip.Revision;
        var waits = new List<long>();
        game.RegisterScene("s", () =>
        {
            var scene = new Scene("s");
            scene.Add(new SceneObject("board")).AddAudioSource(clip);
            scene.Add(new SceneObject("waiter")).AddComponent(new Waiter(clip, waits));
            return scene;
        });
        var trace = new StringWriter();
        game.Observe(new TraceWriter(trace));
        game.Start("s");
        var source = game.Scene!.Find("board")!.Audio!;
        source.Play();
        Assert.Equal(0.25f, clip.Length, 2);

        // A recording of 0.5 s is kept while the scene runs: the same clip object now is it.
        voices.Recordings["beep"] = ("/data/voices/beep.wav", 0.5f);
        voices.Generation++;
        Assert.Equal((0.5f, "/data/voices/beep.wav"), (clip.Length, clip.FamilyFile));
        Assert.NotEqual(revision, clip.Revision);
        Assert.Same(clip, assets.Clip("audio/beep.wav"));
        source.Play();
        game.Frames(29);
        Assert.True(source.IsPlaying);
        game.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Contains("\"voice\":\"family\"", trace.ToString().Split('\n').Last(l => l.Contains("\"play\"", StringComparison.Ordinal)), StringComparison.Ordinal);

        // A task waiting on the clip's length: the wait begun before the recording was kept lasts
        // the game's 0.25 s (frame 15), the next one the recording's 0.5 s.
        game.Frames(15);
        Assert.Equal([15L, 45L], waits);

        // Removed again: the game's own length, and a new revision for whatever holds the samples.
        revision = clip.Revision;
        voices.Recordings.Clear();
        voices.Generation++;
        Assert.Equal(0.25f, clip.Length, 2);
        Assert.Null(clip.FamilyFile);
        Assert.NotEqual(revision, clip.Revision);
        // The wait begun at frame 45 was the recording's; the one after it is the game's again.
        game.Frames(45);
        Assert.Equal([15L, 45L, 75L, 90L], waits);
    }

    [Fact]
    public void Inline_work_is_done_when_it_is_started_and_its_error_is_thrown_where_the_outcome_is_read()
    {
        var done = InlineWork.Instance.Start(() => 42);
        Assert.True(done.Done);
        Assert.Equal(42, done.Result);

        var failed = InlineWork.Instance.Start<int>(() => throw new IOException("disk gone"));
        Assert.True(failed.Done);
        Assert.Equal("disk gone", Assert.Throws<IOException>(() => failed.Result).Message);
    }

    [Fact]
    public async Task Work_on_the_thread_pool_ends_away_from_the_thread_that_started_it()
    {
        // The work waits for the test: had it run on the starting thread, the start would not
        // have come back before it ended. The test itself may run on a pool thread, which the
        // pool may hand the work once the test awaits, so the work's thread is compared by kind.
        using var go = new ManualResetEventSlim();
        var job = new ThreadPoolWork().Start(() =>
        {
            go.Wait();
            return Thread.CurrentThread.IsThreadPoolThread;
        });
        Assert.False(job.Done);
        Assert.Throws<InvalidOperationException>(() => job.Result);
        go.Set();
        for (var i = 0; i < 2000 && !job.Done; i++)
        {
            await Task.Delay(5);
        }

        Assert.True(job.Done);
        Assert.True(job.Result, "the work did not run on the thread pool");
    }

    /// <summary>Family voices kept in memory: clip name to (file, length).</summary>
    private sealed class Voices : IFamilyVoices
    {
        public Dictionary<string, (string File, float Length)> Recordings { get; } = new();

        public int Generation { get; set; } = 1;

        public bool Available => true;

        public IReadOnlySet<string> Recorded => Recordings.Keys.ToHashSet();

        public IVoiceRecorder Recorder => NoFamilyVoices.Instance;

        public FamilyRecording? Find(string clip) =>
            Recordings.TryGetValue(clip, out var r) ? new FamilyRecording(clip, r.File, r.Length, (int)(r.Length * 22050)) : null;

        public VoiceResult Import(string clip, string soundFile) => throw new NotSupportedException();

        public VoiceResult Remove(string clip) => throw new NotSupportedException();

        public VoiceResult RemoveAll() => throw new NotSupportedException();

        public VoiceResult Export(string zipFile) => throw new NotSupportedException();

        public VoiceResult ImportArchive(string zipFile) => throw new NotSupportedException();
    }

    private sealed class Probe(Action<Game> each) : Component
    {
        protected internal override void Update() => each(Game);
    }

    /// <summary>Waits on the clip's length over and over, noting the frame each wait ends.</summary>
    private sealed class Waiter(AudioClip clip, List<long> ends) : Component
    {
        protected internal override void Start() => StartTask(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return WaitForSeconds.ForClip(clip);
                ends.Add(Game.Time.Frame);
            }
        }
    }
}
