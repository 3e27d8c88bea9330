/*
 * Checks how recordings made by a family stand in for the game's own clips. The Voices fake holds
 * recordings in memory; AssetStore asks it by clip name and keeps the answer until Generation
 * changes. Tests therefore change Recordings first and then raise Generation. One test plays both
 * kinds of clip through a game and reads the trace, and the last covers a game without a data
 * folder.
 */
using System.Text.Json;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Host.Tests;

/// <summary>The host's side of family voices: a recording replaces the clip of its name, with its length; the trace says whose voice played.</summary>
public class FamilyVoiceTests
{
    /// <summary>Family voices kept in memory: clip name to (file, length).</summary>
    private sealed class Voices : IFamilyVoices
    {
        /// <summary>
        /// Keyed by the bare clip name, without folder or extension: "tone" replaces
        /// audio/tone.ogg.
        /// </summary>
        public Dictionary<string, (string File, float Length)> Recordings { get; } = new();

        /// <summary>
        /// Nothing raises this when Recordings changes; a test must do so itself, or the store goes
        /// on giving the clip it already has.
        /// </summary>
        public int Generation { get; set; } = 1;

        /// <summary>
        /// Counts calls to Find, misses included, which makes the store's caching visible.
        /// </summary>
        public int Lookups { get; private set; }

        public bool Available => true;

        public IReadOnlySet<string> Recorded => Recordings.Keys.ToHashSet();

        public IVoiceRecorder Recorder => NoFamilyVoices.Instance;

        /// <summary>
        /// Gives null when there is no recording, which leaves the game's clip in use. The last
        /// argument is the length times 22050 cut to a whole number: 0.5 gives 11025.
        /// </summary>
        public FamilyRecording? Find(string clip)
        {
            Lookups++;
            return Recordings.TryGetValue(clip, out var r) ? new FamilyRecording(clip, r.File, r.Length, (int)(r.Length * 22050)) : null;
        }

        /// <summary>
        /// This and the other changing operations throw, so a test that reaches one by mistake
        /// fails.
        /// </summary>
        public VoiceResult Import(string clip, string soundFile) => throw new NotSupportedException();

        public VoiceResult Remove(string clip) => throw new NotSupportedException();

        public VoiceResult RemoveAll() => throw new NotSupportedException();

        public VoiceResult Export(string zipFile) => throw new NotSupportedException();

        public VoiceResult ImportArchive(string zipFile) => throw new NotSupportedException();
    }

    /// <summary>
    /// The recording's path need not exist, since the length is taken from the recording and not
    /// read from the file. Name and Path stay those of the game's clip, so callers see the same
    /// identity.
    /// </summary>
    [Fact]
    public void A_recording_replaces_the_clip_of_its_name_with_its_own_length_and_others_stay_the_games()
    {
        var voices = new Voices();
        voices.Recordings["tone"] = ("/data/voices/tone.wav", 2.75f);
        var assets = new AssetStore(TestGame.FixtureContent) { Voices = voices };

        var tone = assets.Clip("audio/tone.ogg");
        Assert.True(tone.IsFamilyVoice);
        Assert.Equal(("tone", "audio/tone.ogg", 2.75f, "/data/voices/tone.wav"), (tone.Name, tone.Path, tone.Length, tone.FamilyFile));
        var beep = assets.Clip("audio/beep.wav");
        Assert.False(beep.IsFamilyVoice);
        Assert.Null(beep.FamilyFile);
        Assert.Equal(0.25f, beep.Length, 2);
    }

    [Fact]
    public void Clips_are_looked_up_again_only_after_the_recordings_change()
    {
        var voices = new Voices();
        var assets = new AssetStore(TestGame.FixtureContent) { Voices = voices };
        var before = assets.Clip("audio/tone.ogg");
        Assert.Same(before, assets.Clip("audio/tone.ogg"));
        // Two requests, one lookup: the miss is remembered as well, not only a recording that was
        // found.
        Assert.Equal(1, voices.Lookups);

        voices.Recordings["tone"] = ("/data/voices/tone.wav", 0.5f);
        voices.Generation++;
        var after = assets.Clip("audio/tone.ogg");
        Assert.True(after.IsFamilyVoice);
        Assert.Equal(0.5f, after.Length);

        // Removing the recording and raising Generation brings back the game's clip with its own
        // 1.5 s.
        voices.Recordings.Clear();
        voices.Generation++;
        Assert.Equal(1.5f, assets.Clip("audio/tone.ogg").Length, 2);
    }

    [Fact]
    public void A_source_plays_a_family_recording_for_its_length_and_the_trace_says_whose_voice_it_is()
    {
        var voices = new Voices();
        voices.Recordings["beep"] = ("/data/voices/beep.wav", 0.5f);
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { Voices = voices } });
        // Takes the voices from the game, which also shows that the platform's voices are passed
        // on.
        var assets = new AssetStore(TestGame.FixtureContent) { Voices = game.Voices };
        game.RegisterScene("s", () => new Scene("s"));
        var trace = new StringWriter();
        using var writer = new TraceWriter(trace);
        game.Observe(writer);
        game.Start("s");
        var family = game.Scene!.Add(new SceneObject("board")).AddAudioSource(assets.Clip("audio/beep.wav"));
        var own = game.Scene.Add(new SceneObject("speaker")).AddAudioSource(assets.Clip("audio/tone.ogg"));
        family.Play();
        own.Play();
        // 29 / 60 s is just under the recording's 0.5 s and the next frame reaches it. The game's
        // own beep lasts 0.25 s and would have ended after 15 frames.
        game.Frames(29);
        Assert.True(family.IsPlaying);
        game.Frames(1);
        Assert.False(family.IsPlaying);

        // The trace holds one JSON object per line. It is read while the writer is still open, so
        // the play events must already have been written through.
        var plays = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "play").ToList();
        Assert.Equal("family", plays[0].GetProperty("voice").GetString());
        Assert.Equal("beep", plays[0].GetProperty("clip").GetString());
        // For the game's own clip the property is left out altogether, not written as null.
        Assert.False(plays[1].TryGetProperty("voice", out _));
    }

    /// <summary>
    /// The missing folder is reported as a result and not thrown, so callers can ask without a
    /// check first. Clips still load, as the game's own.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_there_are_no_family_voices_and_every_operation_says_so()
    {
        var game = new Game(new GameSetup { Seed = 1 });
        Assert.False(game.Voices.Available);
        Assert.False(new AssetStore(TestGame.FixtureContent) { Voices = game.Voices }.Clip("audio/beep.wav").IsFamilyVoice);
        Assert.Equal(VoiceProblem.NoDataFolder, game.Voices.Import("beep", "x.wav").Problem);
        Assert.Equal(VoiceProblem.NoDataFolder, game.Voices.Recorder.Unsupported?.Problem);
    }
}
