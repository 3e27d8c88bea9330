/*
 * Drives the voice recorder by calling its update by hand, a sixtieth of a second at a time, so
 * countdowns pass without real waiting. A recorder goes from countdown to a take or a failure, and
 * a take enters the library only when it is kept. Sound comes from an ALSA file device, or from an
 * in-memory microphone that opens on the test's command while a thread pool does the opening. The
 * tests with the in-memory microphone therefore poll against a real clock, while the others expect
 * results after a fixed number of updates.
 */
using Sorenda.Desktop.Capture;
using Sorenda.Desktop.Voices;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// Recording through ALSA from a test device: a "file" PCM whose input is a known recording
/// (its "infile"), defined in a configuration of the test's own. The device hands over sound
/// as fast as it is read, so the whole take arrives in the first frame after the countdown;
/// where the recording stops is decided by the samples, as it is with a real microphone.
/// </summary>
public sealed class RecorderTests : IDisposable
{
    /// <summary>
    /// Sixty updates make a second, so the three-second countdown ends on update 180.
    /// </summary>
    private const float Frame = 1 / 60f;
    private const int Rate = 22050;

    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A recorder whose microphone hears <paramref name="heard"/> (mono 22.05 kHz) and then, ALSA's file device giving no silence of its own past the end, zeros.</summary>
    private (VoiceLibrary Library, IVoiceRecorder Recorder) RecorderHearing(float[] heard)
    {
        // The eight seconds of zeros outlast the six-second limit on a recording, so a take is
        // ended by the recorder's own rules and not by the file running out.
        var infile = _folder.Write("heard.raw", Sounds.Raw(Sounds.Join(heard, Sounds.Silence(8, Rate))));
        var library = _folder.Library(AlsaTestDevice.Hearing(infile));
        return (library, library.Recorder);
    }

    private static void Frames(IVoiceRecorder recorder, int n)
    {
        for (var i = 0; i < n; i++)
        {
            recorder.Update(Frame);
        }
    }

    [AlsaFact]
    public void A_word_is_counted_in_recorded_until_a_second_of_silence_processed_and_kept_as_the_clips_voice()
    {
        var word = Sounds.GameClip("audio/numbers/id_1.ogg");
        var heard = Sounds.Join(Sounds.Silence(0.5, Rate), word);
        var (library, recorder) = RecorderHearing(heard);
        Assert.Null(recorder.Unsupported);

        recorder.Start("id_1");
        Assert.Equal((RecorderPhase.Countdown, 3), (recorder.Phase, recorder.Countdown));
        // After 59 updates 0.98 s have passed and the count still shows 3; the sixtieth update
        // completes the second.
        Frames(recorder, 59);
        Assert.Equal(3, recorder.Countdown);
        Frames(recorder, 1);
        Assert.Equal(2, recorder.Countdown);
        Frames(recorder, 60);
        Assert.Equal(1, recorder.Countdown);
        Frames(recorder, 59);
        Assert.Equal((RecorderPhase.Countdown, 1), (recorder.Phase, recorder.Countdown));

        // Frame 180: three seconds have passed; the device has it all at once.
        Frames(recorder, 1);
        // The recorder's own message is shown on failure, because a device error would otherwise
        // appear only as a wrong phase.
        Assert.True(recorder.Phase == RecorderPhase.Take, recorder.Result.Message);
        Assert.Equal(0, recorder.Countdown);

        // It stopped at the first block end a second or more after the last block (a twentieth of a second) louder than -40 dBFS.
        var block = (int)(Rate * Recorder.BlockSeconds);
        // Silence is counted in whole blocks. A block is 22050 × 0.05 = 1102.5, cut to 1102
        // samples; one second needs 20.01 of them, rounded up to 21, which is 23142 samples or
        // about 1.05 s.
        var silence = (int)Math.Ceiling(RecordingTimes.SilenceSeconds * Rate / block) * block / (float)Rate;
        Assert.Equal(LastVoicedBlockEnd(Sounds.AsCaptured(Sounds.Join(heard, Sounds.Silence(2, Rate)))) + silence, recorder.Seconds, 4);
        // A looser check that does not depend on the block search: the last loud block can end
        // past the heard sound by less than one block, hence the extra block in the upper bound.
        Assert.InRange(recorder.Seconds, 0.5f + RecordingTimes.SilenceSeconds, (heard.Length / (float)Rate) + silence + (float)Recorder.BlockSeconds);

        // The take is the heard sound processed as the game's speech: the silence around the word trimmed.
        var expected = SpeechProcessing.Process(Sounds.AsCaptured(heard), 1, Rate)!;
        var take = recorder.Take!;
        Assert.True(take.IsFamilyVoice);
        Assert.Equal("id_1", take.Name);
        Assert.Equal("audio/numbers/id_1.ogg", take.Path);
        // The expected samples were processed without the trailing zeros the device delivered, so
        // equality also shows that the recorded silence after the word leaves no trace in the
        // take.
        Assert.Equal(expected, Sounds.Recording(take.FamilyFile!));
        Assert.Equal(expected.Length / (float)Rate, take.Length, 4);
        // Until it is kept, a take exists only as its own file and the library does not list it.
        Assert.Empty(library.Recorded);

        var kept = recorder.Keep();
        Assert.True(kept.Ok, kept.Message);
        Assert.Equal(RecorderPhase.Idle, recorder.Phase);
        Assert.Equal(["id_1"], library.Recorded);
        Assert.Equal(expected, Sounds.Recording(library.FileOf("id_1")));
        Assert.Equal(expected.Length, library.Find("id_1")!.Samples);
        Assert.False(File.Exists(take.FamilyFile), "the take was moved into place");
        // Exactly one file may remain, so a leftover take or temporary file in the folder fails
        // the test.
        Assert.Equal(["id_1.wav"], Directory.GetFiles(_folder.VoicesFolder).Select(Path.GetFileName));
    }

    /// <summary>Seconds from the start to the end of the last block of a twentieth of a second whose level is above -40 dBFS.</summary>
    private static float LastVoicedBlockEnd(float[] x)
    {
        var block = (int)(Rate * Recorder.BlockSeconds);
        var last = 0;
        // Only whole blocks count: of 3000 samples, two blocks of 1102 are measured and the last
        // 796 are left out.
        for (var b = 0; (b + 1) * block <= x.Length; b++)
        {
            var squares = 0.0;
            for (var i = b * block; i < (b + 1) * block; i++)
            {
                squares += x[i] * x[i];
            }

            // The level is the root mean square over the block, so a single loud sample does not
            // make a block voiced. At full scale 1, -40 dBFS is 0.01.
            if (Math.Sqrt(squares / block) > Recorder.VoiceLevel)
            {
                // Storing b + 1 gives the end of the block, not its start; with no voiced block
                // the result stays 0.
                last = b + 1;
            }
        }

        return last * block / (float)Rate;
    }

    [AlsaFact]
    public void A_voice_that_goes_on_is_cut_at_six_seconds()
    {
        // Nine seconds of steady tone never give the second of silence that ends a take, which
        // leaves the length limit as the only way to stop.
        var (_, recorder) = RecorderHearing(Sounds.Tone(9, Rate, 330, 0.3));
        recorder.Start("en_narasi_berhitung");
        Frames(recorder, 180);
        Assert.True(recorder.Phase == RecorderPhase.Take, recorder.Result.Message);
        Assert.Equal(RecordingTimes.MaxSeconds, recorder.Seconds, 4);
        // The processed take may be slightly shorter than the recording, by up to a hundredth of a
        // second, but never longer.
        Assert.InRange(recorder.Take!.Length, RecordingTimes.MaxSeconds - 0.01f, RecordingTimes.MaxSeconds);
    }

    [AlsaFact]
    public void Silence_gives_no_take_and_says_nothing_was_heard()
    {
        var (library, recorder) = RecorderHearing(Sounds.Silence(1, Rate));
        recorder.Start("id_2");
        Frames(recorder, 180);
        Assert.Equal(RecorderPhase.Failed, recorder.Phase);
        Assert.Equal(VoiceProblem.Silent, recorder.Result.Problem);
        Assert.Contains("nothing was heard", recorder.Result.Message, StringComparison.Ordinal);
        Assert.Null(recorder.Take);
        Assert.Empty(library.Recorded);
    }

    [AlsaFact]
    public void A_redo_drops_the_take_and_stopping_a_countdown_records_nothing()
    {
        var (library, recorder) = RecorderHearing(Sounds.Join(Sounds.Silence(0.2, Rate), Sounds.Tone(0.4, Rate)));
        recorder.Start("id_3");
        Frames(recorder, 180);
        // The path is saved now because the second start drops the take, and the recorder could no
        // longer tell where its file was.
        var first = recorder.Take!.FamilyFile!;
        Assert.True(File.Exists(first));

        recorder.Start("id_3");
        Assert.False(File.Exists(first), "a take not kept is dropped");
        Assert.Equal(RecorderPhase.Countdown, recorder.Phase);
        // A hundred updates are about 1.7 s, still inside the countdown, so the stop comes before
        // there is any take.
        Frames(recorder, 100);
        recorder.Stop();
        Assert.Equal(RecorderPhase.Idle, recorder.Phase);
        Assert.Null(recorder.Take);
        Assert.Empty(library.Recorded);
        // Keeping without a take returns a failed result and does not throw.
        Assert.Equal(VoiceProblem.FileUnreadable, recorder.Keep().Problem);
    }

    [AlsaFact]
    public void A_device_that_cannot_be_opened_is_said_plainly_at_once()
    {
        var library = _folder.Library(new AlsaCapture("sorenda_no_such_device"));
        var recorder = library.Recorder;
        recorder.Start("id_1");
        // No update has run: the failure is known as soon as the start returns, without a
        // countdown first.
        Assert.Equal(RecorderPhase.Failed, recorder.Phase);
        Assert.Equal(VoiceProblem.NoCaptureDevice, recorder.Result.Problem);
        Assert.StartsWith("no microphone: the sound device \"sorenda_no_such_device\" cannot be opened for recording (", recorder.Result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Where_recording_is_not_built_the_recorder_says_so_and_points_to_importing()
    {
        using var library = _folder.Library(new NoCapture());
        var recorder = library.Recorder;
        // The lack of support can be read before anything is started, and starting anyway ends in
        // the same problem.
        Assert.Equal(VoiceProblem.RecordingNotBuilt, recorder.Unsupported?.Problem);
        recorder.Start("id_1");
        Assert.Equal((RecorderPhase.Failed, VoiceProblem.RecordingNotBuilt), (recorder.Phase, recorder.Result.Problem));
        Assert.Contains("import a sound file", recorder.Result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_a_spoken_clip_of_the_game_can_be_recorded()
    {
        using var library = _folder.Library(new NoCapture());
        library.Recorder.Start("click");
        // This capture source cannot record at all, yet the answer is the unknown clip, so the
        // clip's name is checked before the microphone.
        Assert.Equal(VoiceProblem.UnknownClip, library.Recorder.Result.Problem);
    }
    [Fact]
    public async Task A_microphone_slow_to_open_holds_up_no_frame_and_the_countdown_waits_for_it()
    {
        // The capture is declared before the library and so disposed after it, which keeps its
        // gate usable while the library shuts down.
        using var capture = new GatedCapture(Sounds.Join(Sounds.Tone(0.5, Rate), Sounds.Silence(3, Rate)));
        using var library = _folder.Library(capture);
        // Opening blocks until the test answers, so it has to run on a worker; on the calling
        // thread the start below would never return.
        library.Work = new ThreadPoolWork();
        var recorder = library.Recorder;

        recorder.Start("id_1");
        Assert.Equal((RecorderPhase.Countdown, 3), (recorder.Phase, recorder.Countdown));

        // The device does not answer: four seconds of frames run all the same, the countdown holding at 1.
        var frames = Task.Run(() => Frames(recorder, 240));
        // The frames run in a task of their own so that an update stuck on the device fails here
        // after twenty seconds and does not hang the test run.
        Assert.True(await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(20))) == frames, "a frame waited for the device");
        Assert.Equal((RecorderPhase.Countdown, 1), (recorder.Phase, recorder.Countdown));

        capture.Answer();
        // The worker now proceeds in real time, so the number of updates needed is unknown. Each
        // poll runs one more, and a failed recording also ends the wait, to be reported by the
        // next assertion.
        Assert.True(Until(() => { recorder.Update(Frame); return recorder.Phase is RecorderPhase.Take or RecorderPhase.Failed; }), recorder.Phase.ToString());
        Assert.True(recorder.Phase == RecorderPhase.Take, recorder.Result.Message);
        Assert.InRange(recorder.Take!.Length, 0.45f, 0.5f);
        Assert.True(recorder.Keep().Ok);
        Assert.Equal(["id_1"], library.Recorded);
    }

    [Fact]
    public void A_device_still_opening_when_the_recording_is_dropped_is_closed_by_the_worker()
    {
        using var capture = new GatedCapture(Sounds.Tone(0.5, Rate));
        using var library = _folder.Library(capture);
        library.Work = new ThreadPoolWork();
        var recorder = library.Recorder;
        recorder.Start("id_2");
        // The discard comes while the open call is still blocked, so the recorder has no stream to
        // close yet; the stream appears only after the answer.
        recorder.Discard();
        capture.Answer();
        // The pattern is false both while nothing has been opened and while the stream is open, so
        // polling can begin before the worker has got that far.
        Assert.True(Until(() => capture.Opened is { Disposed: true }), "the device opened after the recorder stopped waiting is closed");
        Assert.Equal(RecorderPhase.Idle, recorder.Phase);
    }

    private static bool Until(Func<bool> done)
    {
        // The condition may have side effects, such as running a frame, and is tried about every 5
        // ms. Running out of time gives false, which leaves the failure message to the caller's
        // assertion.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    /// <summary>A microphone that opens only when the test lets it (a sound server slow to answer), then hears <paramref name="heard"/>.</summary>
    private sealed class GatedCapture(float[] heard) : ICaptureSource, IDisposable
    {
        /// <summary>
        /// Once set, the gate stays open, so an answer given before the worker reaches the wait is
        /// not lost.
        /// </summary>
        private readonly ManualResetEventSlim _answer = new();

        public VoiceResult? Unsupported => null;

        /// <summary>
        /// Stays null until the gate has opened; it is set on the worker's thread and read by the
        /// test to see whether the stream was closed.
        /// </summary>
        public HeardStream? Opened { get; private set; }

        public void Answer() => _answer.Set();

        public ICaptureStream Open()
        {
            _answer.Wait();
            return Opened = new HeardStream(heard);
        }

        public void Dispose() => _answer.Dispose();
    }

    private sealed class HeardStream(float[] heard) : ICaptureStream
    {
        private int _at;

        public bool Disposed { get; private set; }

        public int Rate => RecorderTests.Rate;

        public int Channels => 1;

        public int Read(Span<short> interleaved)
        {
            // Hands over as much as fits or is left, so a reader can take it faster than real
            // time; once the sound is used up it returns 0.
            var n = Math.Min(interleaved.Length, heard.Length - _at);
            for (var i = 0; i < n; i++)
            {
                interleaved[i] = Sounds.ToShort(heard[_at + i]);
            }

            _at += n;
            return n;
        }

        /// <summary>
        /// Only records the call, which is what the test of a dropped recording looks for.
        /// </summary>
        public void Dispose() => Disposed = true;
    }
}
