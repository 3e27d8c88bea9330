/*
 * Plays clips in scenes run frame by frame and compares the caption on the game's overlay with the
 * clip that sounds. Open prepares the runs, except the family recording's, which has to put its
 * voices in place before the scene loads. A script tap starts a clip; the tests then read its play
 * event, advance by frames or seconds and look at the caption. LanguageSetting.language is static,
 * so the language Open sets outlives a single run.
 */
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>Captions: the words of the clip sounding, from the clip table, for the clip's length, then a fade.</summary>
public sealed class CaptionTests : AppTest
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The store gets the language before the start and the static gets it before LoadScene, so the
    /// scene under test loads with it. Two frames then run before the first tap.
    /// </summary>
    private static Run Open(string scene, string language, MemoryStore? store = null)
    {
        store ??= new MemoryStore();
        store.Set(LanguageSetting.StoreKey, language);
        var run = Run.Start("empty", store: store, fixtures: ("empty", () => Fixture.WithCamera("empty")));
        LanguageSetting.language = language;
        run.Game.LoadScene(scene);
        run.Do("frames 2");
        return run;
    }

    /// <summary>
    /// The language picks id_3 or en_13, but letter_q plays id_letter_q in English too. Only the
    /// row with a transliteration expects a picture.
    /// </summary>
    [Theory]
    [InlineData("belajar angka 1", "Indonesia", "3", "id_3", "tiga", null)]
    [InlineData("belajar angka 2", "English", "13", "en_13", "thirteen", null)]
    [InlineData("belajar alfabet", "English", "letter_q", "id_letter_q", "ki", null)]
    [InlineData("belajar quvela 1", "Indonesia", "ain", "ain", "عَيْن", "'Ain")]
    [InlineData("mengenal keluarga", "English", "kakek", "nama_kakek", "Kakek\nGrandfather", null)]
    public void A_caption_shows_the_words_of_the_clip_while_it_sounds_and_fades_after(string scene, string language, string touch, string clip, string text, string? transliteration)
    {
        using var run = Open(scene, language);
        run.Do($"tap {touch}");
        var play = run.Of("play").Last();
        Assert.Equal(clip, play["clip"]);
        var sounding = Assert.Single(run.Game.SoundingClips, s => s.Clip.Name == clip);
        var end = sounding.StartedAt + sounding.Clip.Length;

        var shown = new List<(long Frame, float Opacity)>();
        // The caption is recorded before the frame advances, so the frame after the last entry is
        // the first without one. The cap of 200 ends the loop if the caption never clears.
        for (var f = 0; f < 200 && run.Game.Overlay.Caption is { } caption; f++)
        {
            Assert.Equal((text, transliteration), (caption.Text, caption.Transliteration));
            Assert.Equal(transliteration is null ? null : "caption_" + clip, caption.Picture?.Name);
            shown.Add((run.Game.Time.Frame, caption.Opacity));
            run.Do("frames 1");
        }

        // Whole from the frame the clip starts until its last frame, then fading out over 0.4 s.
        long FrameAt(double t) => (long)Math.Ceiling((t / Frame) - 1e-6);
        // FrameAt gives the first frame at or past a time; the 1e-6 keeps a time that lands on a
        // frame from rounding up to the next. With an end at 1.21 s, 72.6 becomes 73, so frame 72
        // is the last whole one and frame 73 has an opacity near 0.983.
        var lastWhole = FrameAt(end) - 1;
        Assert.Equal(play.Frame, shown[0].Frame);
        Assert.All(shown.Where(s => s.Frame <= lastWhole), s => Assert.Equal(1f, s.Opacity));
        var fading = shown.Where(s => s.Frame > lastWhole).ToList();
        Assert.NotEmpty(fading);
        Assert.All(fading, s => Assert.Equal(1 - ((s.Frame * Frame) - end) / Captions.FadeSeconds, s.Opacity, 3));
        Assert.Equal(FrameAt(end + Captions.FadeSeconds), shown[^1].Frame + 1);
    }

    /// <summary>One family recording, of a given length, in memory.</summary>
    private sealed class OneRecording(string clip, float length) : IFamilyVoices
    {
        public bool Available => true;

        public int Generation => 1;

        public IReadOnlySet<string> Recorded => new HashSet<string> { clip };

        public IVoiceRecorder Recorder => NoFamilyVoices.Instance;

        /// <summary>
        /// Any other name gives null, so just the one clip has a recording. A length of 2 makes the
        /// last argument 44100.
        /// </summary>
        public FamilyRecording? Find(string name) => name == clip ? new FamilyRecording(clip, "voices/" + clip + ".wav", length, (int)(length * 22050)) : null;

        public VoiceResult Import(string name, string soundFile) => throw new NotSupportedException();

        public VoiceResult Remove(string name) => throw new NotSupportedException();

        public VoiceResult RemoveAll() => throw new NotSupportedException();

        public VoiceResult Export(string zipFile) => throw new NotSupportedException();

        public VoiceResult ImportArchive(string zipFile) => throw new NotSupportedException();
    }

    [Fact]
    public void A_family_recording_shows_its_words_for_the_recordings_length()
    {
        var store = new MemoryStore();
        store.Set(LanguageSetting.StoreKey, "Indonesia");
        using var run = Run.Start("empty", store: store, fixtures: ("empty", () => Fixture.WithCamera("empty")));
        run.Game.Assets.Voices = new OneRecording("id_3", 2f);
        run.Game.LoadScene("belajar angka 1");
        run.Do("frames 2\ntap 3");
        // Without this check a fallback to the table's clip could go unnoticed, and the times
        // below would measure the wrong length.
        Assert.Equal("family", run.Of("play").Last().Json.GetProperty("voice").GetString());

        run.Do("wait 1.9");
        Assert.Equal(("tiga", 1f), (run.Game.Overlay.Caption!.Value.Text, run.Game.Overlay.Caption.Value.Opacity));
        // About 2.1 s have now passed, 0.1 s into the 0.4 s fade, so the opacity is near 0.75.
        run.Do("wait 0.2");
        Assert.True(run.Game.Overlay.Caption!.Value.Opacity < 1);
    }

    [Fact]
    public void Sounds_without_words_show_no_caption()
    {
        using var run = Open("select menu quvela", "Indonesia");
        run.Do("tap button_corner_back");

        Assert.Equal("click", run.Of("play").Last()["clip"]);
        Assert.Null(run.Game.Overlay.Caption);
    }

    [Fact]
    public void Captions_switched_off_in_the_settings_show_nothing()
    {
        var store = new MemoryStore();
        store.Set(AccessSettings.CaptionsKey, "off");
        using var run = Open("belajar angka 1", "Indonesia", store);
        run.Do("tap 3\nframes 5");

        // The clip still plays, so the missing caption comes from the setting and not from
        // silence.
        Assert.Equal("id_3", run.Of("play").Last()["clip"]);
        Assert.Null(run.Game.Overlay.Caption);
    }

    [Fact]
    public void A_clip_started_later_takes_the_caption_and_a_stopped_one_fades_from_its_stop()
    {
        using var run = Open("belajar angka 1", "Indonesia");
        run.Do("tap 3");
        var source = run.Find("MengenalAngka").Audio!;
        source.Stop();
        run.Do("frames 2");
        // Two frames after Stop just one frame of fade is expected, 1 - (1/60)/0.4 or about 0.958:
        // the fade counts from the first frame run after the stop.
        Assert.Equal(1 - (Frame / Captions.FadeSeconds), run.Game.Overlay.Caption!.Value.Opacity, 3);

        run.Do("wait 0.5\ntap 7");
        Assert.Equal("tujuh", run.Game.Overlay.Caption!.Value.Text);
    }
}
