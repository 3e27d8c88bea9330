/*
 * Drives the voices page by small scripts of taps, drops and frames, and checks the page, the
 * library, the files on disk and the game's trace. PageRun builds the game around a VoiceLibrary,
 * starts it in the corner scene and keeps one driver, so time runs on from one script to the next.
 * Logs, gates and plays are read back from the trace as JSON events. Sixty frames are one second,
 * which makes the countdown exact to the frame. Background work runs inline unless a test passes
 * its own, so a dropped file is normally dealt with by the next frame.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using Sorenda.App;
using Sorenda.Desktop.Capture;
using Sorenda.Desktop.Startup;
using Sorenda.Desktop.Voices;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The corner's family-voices page, the real app in this process on the fixed headless clock,
/// over a voices library in a data folder of the test's own, recording from an ALSA test device
/// that plays a known sound: choosing, the countdown frame by frame, the take, keeping, again,
/// the game's voice again, deleting all past the gate, dropped files and zips, the export, and no
/// microphone; then the game speaking the kept recording, with its waits following its length.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class VoicesPageTests : IDisposable
{
    /// <summary>
    /// Samples per second of the sound the test microphone plays.
    /// </summary>
    private const int Rate = 22050;

    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What the test microphone hears: half a second of quiet, a tone of <paramref name="seconds"/>, then silence.</summary>
    private ICaptureSource Microphone(double seconds = 1.5)
    {
        // The leading quiet must not end up in a take: a tone of 1.5 seconds is expected to give a
        // take of 1.45 to 1.5 seconds, not 2. The long silence behind it lets the recording end by
        // itself.
        var heard = Sounds.Join(Sounds.Silence(0.5, Rate), Sounds.Tone(seconds, Rate, 392, 0.5), Sounds.Silence(8, Rate));
        return AlsaTestDevice.Hearing(_folder.Write("heard.raw", Sounds.Raw(heard)));
    }

    private string ToneFile(string name, double seconds, int rate = 44100, int channels = 2) =>
        _folder.Write(name, Sounds.Wav(Sounds.Tone(seconds, rate, 523, 0.4, channels), rate, channels));

    /// <summary>
    /// The page is open and has run one frame when a test gets it.
    /// </summary>
    private PageRun Open(VoiceLibrary library, string language = "en") => new PageRun(library, language).Do("frames 2\ntap tab_voices\nframes 1");

    [AlsaFact]
    public void A_word_is_chosen_counted_in_recorded_heard_kept_and_the_tile_shows_the_familys_heart()
    {
        using var library = _folder.Library(Microphone());
        using var run = Open(library);
        var page = run.Page;
        // The page opens on this group before anything is tapped.
        Assert.Equal("arabic_letters", page.Group);

        run.Do("tap voice_group_numbers\ntap voice_tile_0\nframes 1");
        Assert.Equal("id_1", page.Chosen?.Name);
        Assert.Contains("satu", run.Labels);
        Assert.Contains("The game's voice", run.Labels);
        // The badge marks a word that has a family recording, so it is hidden as long as the
        // game's own voice speaks.
        Assert.False(run.Object("voice_tile_0_badge").ActiveSelf);

        run.Do("tap voice_listen");
        // The third value is null because the play event carries no voice when the game's own clip
        // sounds; a family recording gives "family".
        Assert.Equal(("voice_speaker", "id_1", null), run.LastPlay);

        run.Do("tap voice_record");
        var recorder = library.Recorder;
        Assert.Equal((RecorderPhase.Countdown, 3), (recorder.Phase, recorder.Countdown));
        Assert.Contains("3", run.Labels);
        Assert.True(run.Object("voice_stop").ActiveSelf);
        Assert.False(run.Object("voice_record").ActiveSelf);
        // After 59 frames the first second is not over yet; the sixtieth turns 3 into 2.
        run.Do("frames 59");
        Assert.Equal(3, recorder.Countdown);
        run.Do("frames 1");
        Assert.Equal(2, recorder.Countdown);
        Assert.Contains("2", run.Labels);
        run.Do("frames 60");
        Assert.Equal(1, recorder.Countdown);
        // With 60, 60 and 59 frames this is frame 179 of 180, the last one still counting.
        run.Do("frames 59");
        Assert.Equal(RecorderPhase.Countdown, recorder.Phase);

        // Three seconds after the tap the device has it all: the recording ends a second after the tone, processed.
        run.Do("frames 1");
        Assert.True(recorder.Phase == RecorderPhase.Take, recorder.Result.Message);
        var take = recorder.Take!;
        // The lower bound leaves 0.05 seconds for trimming at the edges of the 1.5 second tone.
        Assert.InRange(take.Length, 1.45f, 1.5f);
        Assert.Contains(run.Labels, l => l.StartsWith("New take: 1.", StringComparison.Ordinal));
        Assert.All(new[] { "voice_take_listen", "voice_keep", "voice_redo", "voice_discard" }, n => Assert.True(run.Object(n).ActiveSelf, n));
        // A take is not a recording yet: the library lists it only after it is kept.
        Assert.Empty(library.Recorded);

        // The unkept take plays through the same speaker and under the same clip name, already
        // marked as the family's voice.
        run.Do("tap voice_take_listen");
        Assert.Equal(("voice_speaker", "id_1", "family"), run.LastPlay);
        run.Do("tap voice_keep\nframes 1");
        Assert.Equal(["id_1"], library.Recorded);
        // The length is compared to four decimals: keeping must store the take that was heard, not
        // a changed one.
        Assert.Equal(take.Length, library.Find("id_1")!.Length, 4);
        Assert.True(run.Object("voice_tile_0_badge").ActiveSelf);
        Assert.Contains("The family's voice", run.Labels);
        // Labels can be broken over several lines, so line breaks become spaces before the
        // sentence is looked for.
        Assert.Contains("Kept. The game now speaks this word in the family's voice.", run.Labels.Select(l => l.Replace('\n', ' ')));
        Assert.Contains(run.Logs, l => l == "Family voices: id_1: kept in the family's voice");

        // Listening now plays what the game plays: the family's recording.
        run.Do("tap voice_listen");
        Assert.Equal(("voice_speaker", "id_1", "family"), run.LastPlay);
    }

    [AlsaFact]
    public void The_kept_recording_is_spoken_on_the_numbers_board_and_the_board_waits_for_its_length()
    {
        using var library = _folder.Library(Microphone(1.5));
        using var run = Open(library, language: "in");
        // The 180 frames are the whole countdown, after which the take is there to be kept.
        run.Do("tap voice_group_numbers\ntap voice_tile_0\ntap voice_record\nframes 180\ntap voice_keep");
        var length = library.Find("id_1")!.Length;
        Assert.InRange(length, 1.45f, 1.5f);

        // Out of the corner to the numbers board (in Indonesian): "satu" in the family's voice; a touch
        // of 2 a second later, inside the recording's length (the game's "satu" is over by then), is not played.
        run.Do("tap-at 1 1\nback\nframes 2\ntap button_belajar\nwait 0.5\ntap button_angka\nwait 0.5\ntouch 1");
        var first = run.Plays.Last();
        Assert.Equal(("MengenalAngka", "id_1", "family"), (first.Object, first.Clip, first.Voice));
        // This keeps the next check meaningful: if the game's clip lasted over a second, a board
        // waiting for the wrong length would ignore the touch too.
        Assert.True(Sorenda.Host.AudioClip.ReadLength(Path.Combine(TestContent.RepoRoot, "content", "audio", "numbers", "id_1.ogg")) < 1.0f);
        run.Do("wait 1.0\ntouch 2");
        // The tuple holds the frame number, so even a repeated "id_1" would count as a new play
        // and fail here.
        Assert.Equal(first, run.Plays.Last());
        // For a length of 1.48 the wait is 0.58 seconds, which puts this touch 1.58 seconds after
        // the first, just past the end. The invariant culture keeps a decimal point in the script
        // whatever the system's language.
        run.Do($"wait {(length - 1.0 + 0.1).ToString("0.###", CultureInfo.InvariantCulture)}\ntouch 2");
        var second = run.Plays.Last();
        Assert.Equal(("MengenalAngka", "id_2", null), (second.Object, second.Clip, second.Voice));
        // For 1.48 seconds this is 88.8 frames, rounded up to 89, less one frame of tolerance: the
        // second word may start 88 frames after the first at the earliest.
        Assert.True(second.Frame >= first.Frame + (int)Math.Ceiling(length * 60) - 1, $"id_2 at {second.Frame}, id_1 at {first.Frame} for {length} s");
    }

    [AlsaFact]
    public void Again_starts_a_new_countdown_and_drops_the_take_and_choosing_another_word_drops_a_recording()
    {
        using var library = _folder.Library(Microphone(0.6));
        using var run = Open(library);
        run.Do("tap voice_group_numbers\ntap voice_tile_2\ntap voice_record\nframes 180");
        var recorder = library.Recorder;
        // The path is remembered before the take is dropped, since it can no longer be asked for
        // afterwards.
        var first = recorder.Take!.FamilyFile!;

        run.Do("tap voice_redo");
        Assert.Equal((RecorderPhase.Countdown, 3), (recorder.Phase, recorder.Countdown));
        Assert.False(File.Exists(first), "a take not kept is dropped");
        run.Do("frames 180");
        Assert.Equal(RecorderPhase.Take, recorder.Phase);

        // Discarding returns to idle without a new countdown, unlike recording again.
        run.Do("tap voice_discard");
        Assert.Equal(RecorderPhase.Idle, recorder.Phase);
        Assert.Empty(library.Recorded);

        // Thirty frames are half a second, so the other word is chosen in the middle of the
        // countdown, which has to end it.
        run.Do("tap voice_record\nframes 30\ntap voice_tile_3");
        Assert.Equal(("id_4", RecorderPhase.Idle), (run.Page.Chosen?.Name, recorder.Phase));
        Assert.Empty(library.Recorded);
        // Takes not yet kept lie in the voices folder under names starting with ".take"; none may
        // be left once they are dropped.
        Assert.DoesNotContain(Directory.GetFiles(_folder.VoicesFolder), f => Path.GetFileName(f).StartsWith(".take", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_file_dropped_on_the_window_becomes_the_chosen_words_recording_and_the_games_voice_comes_back()
    {
        // Importing needs no microphone, so this test runs without ALSA.
        using var library = _folder.Library(new NoCapture());
        using var run = Open(library);
        var tone = ToneFile("kakek.wav", 1.2);

        // Nothing chosen yet: the page says what to do and keeps nothing.
        run.Do($"drop {tone}\nframes 1");
        Assert.Empty(library.Recorded);
        Assert.Equal("Choose a word on the left first, then drop its sound file onto this window.", run.Page.Message);

        // Choosing by name also turns the page to the word's group and to the right page of tiles.
        run.Page.Choose("en_kakek");
        Assert.Equal(("family", 0), (run.Page.Group, run.Page.Page));
        run.Do($"drop {tone}\nframes 1");
        Assert.Equal(["en_kakek"], library.Recorded);
        Assert.InRange(library.Find("en_kakek")!.Length, 1.15f, 1.2f);
        Assert.False(run.Page.Busy);
        Assert.StartsWith("Kept from kakek.wav.", run.Page.Message, StringComparison.Ordinal);
        Assert.Contains(run.Logs, l => l.StartsWith("Family voices: en_kakek: 1.", StringComparison.Ordinal));
        // The tile's number is looked up among the words shown, because it depends on the order
        // within the group.
        var tile = run.Page.Shown.ToList().FindIndex(c => c.Name == "en_kakek");
        Assert.True(run.Object($"voice_tile_{tile}_badge").ActiveSelf);

        // Going back to the game's voice removes the recording's file, not just its entry in the
        // library.
        run.Do("tap voice_game\nframes 1");
        Assert.Empty(library.Recorded);
        Assert.False(File.Exists(library.FileOf("en_kakek")));
        Assert.False(run.Object($"voice_tile_{tile}_badge").ActiveSelf);
        Assert.Equal("This word is spoken in the game's voice again.", run.Page.Message);
        run.Do("tap voice_listen");
        Assert.Equal(("voice_speaker", "en_kakek", null), run.LastPlay);
    }

    /// <summary>
    /// Each row is refused for its own reason: no known format, 31 seconds against a limit of 30,
    /// nothing but silence, and a WAV file cut to 3000 bytes so that less sound follows than its
    /// header announces.
    /// </summary>
    public static TheoryData<string, byte[], string> RefusedDrops => new()
    {
        { "words.txt", "not a sound at all"u8.ToArray(), "That is not a sound file the game reads. Use WAV, Ogg, MP3 or FLAC." },
        { "long.wav", Sounds.Wav(Sounds.Tone(31, 8000), 8000), "The sound is too long (30 seconds at most)." },
        { "quiet.wav", Sounds.Wav(Sounds.Silence(1, 22050), 22050), "There is no sound in that file loud enough to keep." },
        { "cut.wav", Sounds.Wav(Sounds.Tone(1, 22050), 22050)[..3000], "That sound file is damaged." },
    };

    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void A_dropped_file_that_is_no_usable_sound_is_refused_in_plain_words_and_nothing_changes(string name, byte[] bytes, string words)
    {
        using var library = _folder.Library(new NoCapture());
        // The word gets a good recording first, so that a refused file can be shown to leave it as
        // it was, byte for byte.
        Assert.True(library.Import("id_5", ToneFile("before.wav", 0.5)).Ok);
        var before = File.ReadAllBytes(library.FileOf("id_5"));
        using var run = Open(library);
        run.Page.Choose("id_5");
        run.Do($"drop {_folder.Write(name, bytes)}\nframes 1");
        Assert.Equal(words, run.Page.Message);
        Assert.Equal(before, File.ReadAllBytes(library.FileOf("id_5")));
        Assert.Contains(words, run.Labels.Select(l => l.Replace('\n', ' ')));
    }

    [Fact]
    public void A_dropped_flac_file_and_a_dropped_zip_of_exported_voices_are_taken_in()
    {
        using var library = _folder.Library(new NoCapture());
        using var run = Open(library);
        run.Page.Choose("ar_tuffahah");
        run.Do($"drop {Path.Combine(TestContent.RepoRoot, "tests", "Sorenda.Desktop.Tests", "fixtures", "flac", "mono22_lpc.flac")}\nframes 1");
        Assert.Equal(["ar_tuffahah"], library.Recorded);

        // A zip from another computer with two recordings.
        using (var other = new VoiceLibrary(Path.Combine(_folder.Root, "grandma"), VoiceFolder.Catalog, new NoCapture()))
        {
            // The other library has a folder of its own and is disposed before the drop, so the
            // zip is the only way its recordings can arrive.
            Assert.True(other.Import("id_nenek", ToneFile("nenek.wav", 0.8)).Ok);
            Assert.True(other.Import("en_nenek", ToneFile("grandma.wav", 0.9)).Ok);
            Assert.True(other.Export(_folder.File("from grandma.zip")).Ok);
        }

        // The word chosen above is still chosen, yet the recordings of a zip go to the words they
        // are named after and the existing recording stays.
        run.Do($"drop {_folder.File("from grandma.zip")}\nframes 1");
        Assert.Equal(["ar_tuffahah", "en_nenek", "id_nenek"], library.Recorded);
        Assert.Equal("The family voices of the zip are in (from grandma.zip).", run.Page.Message);
    }

    [Fact]
    public void Export_writes_every_recording_into_a_zip_in_the_documents_folder_and_shows_where()
    {
        using var library = _folder.Library(new NoCapture());
        library.ExportFolder = _folder.File("Documents");
        Assert.True(library.Import("id_praise_1", ToneFile("a.wav", 0.7)).Ok);
        Assert.True(library.Import("en_praise_1", ToneFile("b.wav", 0.6)).Ok);
        using var run = Open(library);

        // The headless local clock starts on 6 January 2025; a second export the same day does not overwrite the first.
        run.Do("tap voice_export\nframes 1\ntap voice_export\nframes 1");
        var first = Path.Combine(library.ExportFolder, "sorenda-family-voices-2025-01-06.zip");
        var second = Path.Combine(library.ExportFolder, "sorenda-family-voices-2025-01-06-2.zip");
        // Equal bytes mean that nothing in the zip, entry times included, may differ between two
        // exports of the same recordings.
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        using var zip = ZipFile.OpenRead(first);
        // The names are sorted first, so the order of the entries in the zip is not part of the
        // check.
        Assert.Equal(["en_praise_1.wav", "id_praise_1.wav", "manifest.json"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        Assert.EndsWith("sorenda-family-voices-2025-01-06-2.zip", run.Page.Message, StringComparison.Ordinal);
        Assert.StartsWith("Every family voice is saved in", run.Page.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Delete_all_asks_the_gate_again_and_only_a_solved_gate_deletes()
    {
        using var library = _folder.Library(new NoCapture());
        Assert.True(library.Import("id_1", ToneFile("a.wav", 0.5)).Ok);
        Assert.True(library.Import("en_1", ToneFile("b.wav", 0.5)).Ok);
        using var run = Open(library);

        run.Do("tap voice_delete_all\nframes 1");
        Assert.Equal("open", run.Gates.Last());
        // Cancelling the gate has to leave both recordings in place.
        run.Do("tap gate_cancel\nframes 1");
        Assert.Equal(["en_1", "id_1"], library.Recorded);

        run.Do("tap voice_delete_all\nframes 1");
        run.SolveGate();
        run.Do("frames 1");
        Assert.Equal("solved", run.Gates.Last());
        Assert.Empty(library.Recorded);
        // The folder itself stays, but no file is left in it.
        Assert.Empty(Directory.GetFiles(_folder.VoicesFolder));
        Assert.Contains(run.Logs, l => l == "Family voices: 2 family recordings deleted");

        // With nothing left the gate is not asked for.
        var gates = run.Gates.Count;
        run.Do("tap voice_delete_all\nframes 1");
        Assert.Equal(gates, run.Gates.Count);
        Assert.Equal("There are no family voices yet.", run.Page.Message);

        // Nor is an empty zip written.
        library.ExportFolder = _folder.File("Documents");
        run.Do("tap voice_export\nframes 1");
        Assert.Equal("There are no family voices to export yet.", run.Page.Message);
        // The export folder is created only when there is something to write.
        Assert.False(Directory.Exists(library.ExportFolder));
    }

    [AlsaFact]
    public void Without_a_microphone_the_page_says_so_in_the_games_language_and_offers_import_only()
    {
        // The device has a definition but names a sound card that is not expected to exist, so the
        // failure comes when it is opened.
        using var library = _folder.Library(new AlsaCapture(AlsaTestDevice.Name, "pcm." + AlsaTestDevice.Name + " { type hw card 99 }"));
        using var run = Open(library, language: "in");
        run.Page.Choose("id_3");
        // The missing microphone is noticed at the tap on record; only then does the page give its
        // message and hide the button.
        run.Do("frames 1\ntap voice_record\nframes 1");
        Assert.Equal(RecorderPhase.Idle, library.Recorder.Phase);
        Assert.Equal("Tidak ada mikrofon, atau mikrofon tidak bisa dibuka. Jatuhkan berkas suara ke jendela sebagai gantinya.", run.Page.Message);
        Assert.False(run.Object("voice_record").ActiveSelf);
        Assert.True(run.Object("voice_listen").ActiveSelf);
        Assert.Contains(run.Logs, l => l.StartsWith("Family voices: no microphone: the sound device", StringComparison.Ordinal));

        // Importing still works.
        run.Do($"drop {ToneFile("tiga.wav", 0.5)}\nframes 1");
        Assert.Equal(["id_3"], library.Recorded);
    }

    [Theory]
    [InlineData("en", "Recording is not available on this system. Drop a sound file onto the window instead.")]
    [InlineData("in", "Merekam tidak tersedia di sistem ini. Jatuhkan berkas suara ke jendela sebagai gantinya.")]
    public void Where_recording_is_not_built_the_page_says_so_from_the_start_and_has_no_record_button(string language, string words)
    {
        using var library = _folder.Library(new NoCapture());
        using var run = Open(library, language);
        // The notice is there before a word is chosen, and below it must still be there once one
        // is.
        Assert.Contains(words, run.Labels.Select(l => l.Replace('\n', ' ')));
        run.Page.Choose("id_1");
        run.Do("frames 1");
        Assert.False(run.Object("voice_record").ActiveSelf);
        Assert.True(run.Object("voice_listen").ActiveSelf);
        Assert.Contains(words, run.Labels.Select(l => l.Replace('\n', ' ')));
    }

    [Fact]
    public void A_recording_kept_on_the_page_is_played_at_once_by_a_clip_the_scene_loaded_before()
    {
        using var library = _folder.Library(new NoCapture());
        using var run = Open(library);

        // The speech slider's sample was loaded with the corner; the recording is made afterwards.
        run.Page.Choose("en_praise_2");
        run.Do($"drop {ToneFile("praise.wav", 2.0)}\nframes 1\ntap tab_general\nframes 1");
        var slider = run.Object("slider_speech");
        run.Do("tap slider_speech\nframes 1");
        Assert.Equal(("slider_speech", "en_praise_2", "family"), run.LastPlay);
        // The clip object was loaded with the scene, so its length of about 2 seconds shows that
        // it now reads the new file.
        Assert.InRange(slider.Audio!.Clip!.Length, 1.95f, 2f);
        // A hundred frames are about 1.7 seconds, still within the two-second recording.
        run.Do("frames 100");
        Assert.True(slider.Audio.IsPlaying, "the family's two seconds are still playing");
    }

    [Fact]
    public void Leaving_the_page_while_counting_down_records_nothing()
    {
        using var library = _folder.Library(new SilentCapture());
        using var run = Open(library);
        run.Page.Choose("id_1");
        run.Do("frames 1\ntap voice_record\nframes 20");
        Assert.Equal(RecorderPhase.Countdown, library.Recorder.Phase);
        // About 160 frames of the countdown are left, so 200 would carry it into recording if
        // leaving the page did not stop it.
        run.Do("tap tab_general\nframes 200");
        Assert.Equal(RecorderPhase.Idle, library.Recorder.Phase);
        Assert.Empty(library.Recorded);
    }

    [Fact]
    public void While_a_dropped_file_is_worked_on_beside_the_frames_the_page_says_one_moment_and_takes_nothing_else()
    {
        using var library = _folder.Library(new NoCapture());
        // Declared before the run and so disposed after it, since the game's background job waits
        // on it.
        using var work = new HeldWork();
        using var run = new PageRun(library, "en", work).Do("frames 2\ntap tab_voices\nframes 1");
        run.Page.Choose("id_9");
        // The job is held for all these thirty frames, while the game keeps running and drawing
        // its message.
        run.Do($"drop {ToneFile("nine.wav", 1.0)}\nframes 30");
        Assert.True(run.Page.Busy);
        Assert.Equal("One moment, still working…", run.Page.Message);
        Assert.Empty(library.Recorded);

        // Both a second file and an export are tried while the page is busy; each has to be turned
        // away without being queued.
        run.Do($"drop {ToneFile("other.wav", 0.5)}\ntap voice_export\nframes 1");
        Assert.Equal("One moment, still working…", run.Page.Message);

        work.Release();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The job now runs on a real pool thread, so the wait is measured in real time. Frames
        // must go on, because the page takes up the result in one, and the limit keeps a stuck job
        // from hanging the test.
        while (run.Page.Busy && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            run.Do("frames 1");
        }

        Assert.Equal(["id_9"], library.Recorded);
        // A length near 1 second shows that the first file was kept and not the half-second one
        // dropped later.
        Assert.InRange(library.Find("id_9")!.Length, 0.95f, 1f);
        Assert.StartsWith("Kept from nine.wav.", run.Page.Message, StringComparison.Ordinal);
    }

    /// <summary>Work on the thread pool that waits until the test lets it go.</summary>
    private sealed class HeldWork : IBackgroundWork, IDisposable
    {
        private readonly ManualResetEventSlim _go = new();
        private readonly ThreadPoolWork _pool = new();

        /// <summary>
        /// The real work starts only after Release, so a test can look at the page for as long as
        /// the job is held.
        /// </summary>
        public BackgroundJob<T> Start<T>(Func<T> work) => _pool.Start(() =>
        {
            _go.Wait();
            return work();
        });

        public void Release() => _go.Set();

        public void Dispose()
        {
            // Wakes a job that is still waiting when a test ends before calling Release.
            _go.Set();
            _go.Dispose();
        }
    }

    /// <summary>A microphone that hears nothing, for flows that never get to its sound.</summary>
    private sealed class SilentCapture : ICaptureSource
    {
        /// <summary>
        /// Null means recording is supported, so the page offers its record button.
        /// </summary>
        public VoiceResult? Unsupported => null;

        public ICaptureStream Open() => new Stream();

        private sealed class Stream : ICaptureStream
        {
            public int Rate => 22050;

            public int Channels => 1;

            /// <summary>
            /// Zero samples on each read: the stream stays open and never delivers sound.
            /// </summary>
            public int Read(Span<short> interleaved) => 0;

            public void Dispose()
            {
            }
        }
    }

    /// <summary>The corner of the real app in this process, headless, over a voices library; script commands run on it step by step.</summary>
    internal sealed class PageRun : IDisposable
    {
        /// <summary>
        /// Holds the trace as text, one JSON event to a line; the properties below read it back.
        /// </summary>
        private readonly StringWriter _trace = new();
        private readonly StringWriter _errors = new();
        private readonly TraceWriter _writer;
        private readonly HeadlessDriver _driver;

        public PageRun(VoiceLibrary library, string language, IBackgroundWork? work = null)
        {
            var log = new NullLog();
            // Without work of its own a run uses InlineWork, so results are there without waiting
            // on another thread.
            var platform = new Platform
            {
                DeviceLanguage = new FixedDeviceLanguage(language),
                Log = log,
                Ads = new HeadlessAdNetwork(),
                Voices = library,
                Work = work ?? InlineWork.Instance,
            };
            Game = new Game(new GameSetup
            {
                ContentRoot = Path.Combine(TestContent.RepoRoot, "content"),
                App = Program.CreateApp(),
                Platform = platform,
                Seed = 1,
            });
            // The sink writes to the game's log, so it can be set only once the game exists.
            library.Log = new GameLogSink(Game);
            _writer = new TraceWriter(_trace);
            // Observing comes before the start, so that the events of the first scene are in the
            // trace too.
            Game.Observe(_writer);
            Game.Start(PlayTimeLimit.CornerScene);
            _driver = new HeadlessDriver(Game);
        }

        public Game Game { get; }

        /// <summary>
        /// Looked up anew in the current scene, so it works only while the corner is loaded.
        /// </summary>
        public VoicesPage Page => Game.Scene!.FindAny("page_voices")!.GetComponent<VoicesPage>()!;

        /// <summary>
        /// Finds hidden objects as well, which the checks for an inactive button or badge depend
        /// on; a wrong name fails with that name in the message.
        /// </summary>
        public SceneObject Object(string name) => Game.Scene!.FindAny(name) ?? throw new InvalidOperationException($"no \"{name}\"");

        public IEnumerable<string> Labels => Game.Gui.Labels.Select(l => l.Text);

        /// <summary>
        /// Parses the whole trace on each call and returns a snapshot: a list fetched earlier does
        /// not grow with later frames.
        /// </summary>
        public List<JsonElement> Events => _trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        public IEnumerable<string> Logs => Events.Where(e => e.GetProperty("event").GetString() == "log").Select(e => e.GetProperty("text").GetString()!);

        public List<string> Gates => Events.Where(e => e.GetProperty("event").GetString() == "gate").Select(e => e.GetProperty("action").GetString()!).ToList();

        /// <summary>
        /// The voice is read with TryGetProperty because the event has that property only for some
        /// plays.
        /// </summary>
        public List<(long Frame, string Object, string Clip, string? Voice)> Plays => Events.Where(e => e.GetProperty("event").GetString() == "play")
            .Select(e => (e.GetProperty("frame").GetInt64(), e.GetProperty("object").GetString()!, e.GetProperty("clip").GetString()!,
                e.TryGetProperty("voice", out var v) ? v.GetString() : null)).ToList();

        /// <summary>
        /// Button clicks are plays too and are skipped, so this is the last word or sample spoken.
        /// It throws if there was none.
        /// </summary>
        public (string Object, string Clip, string? Voice) LastPlay => Plays.Select(p => (p.Object, p.Clip, p.Voice)).Last(p => p.Clip != "click");

        /// <summary>
        /// Runs the lines on the one driver, so the next script goes on where this one stopped. A
        /// script that fails ends the test with the runner's errors.
        /// </summary>
        public PageRun Do(string script)
        {
            var exit = new ScriptRunner(_driver, _writer, _errors).Run(ScriptParser.Parse(script), "test");
            Assert.True(exit == 0, $"the script failed ({exit}): {_errors}");
            return this;
        }

        /// <summary>Types the answer of the task the gate shows now on its digit pad, then OK.</summary>
        public PageRun SolveGate()
        {
            // The answer is read from the latest "open" event, so the gate must be open. An answer
            // of 12 becomes taps on gate_digit_1 and gate_digit_2, followed by gate_ok.
            var answer = Events.Last(e => e.GetProperty("event").GetString() == "gate" && e.GetProperty("action").GetString() == "open").GetProperty("answer").GetString()!;
            return Do(string.Concat(answer.Select(d => $"tap gate_digit_{d}\n")) + "tap gate_ok");
        }

        public void Dispose() => _writer.Dispose();

        /// <summary>
        /// Passes the library's log lines to the game, where they become the "log" events that Logs
        /// returns.
        /// </summary>
        private sealed class GameLogSink(Game game) : ILogSink
        {
            public void Write(string line) => game.Log(line);
        }
    }
}
