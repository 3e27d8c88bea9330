/*
 * Runs the real program as a separate process and judges it from outside, by its exit code, its
 * standard error and the trace file it writes. Each test first puts a recording of id_1 in a
 * temporary voice folder, then starts the program with a script of touches and waits, and finally
 * reads the trace once the process has ended. That order matters, because the program looks for
 * the recordings while it runs and the trace is read as a finished file.
 */
using System.Diagnostics;
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The window's sound plays family recordings: the program in a window with a sound device that
/// takes every sample and plays none (ALSA's null device, as the system's default through a
/// configuration of the test's own).
/// </summary>
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class FamilyVoiceSoundTests : IDisposable
{
    private readonly VoiceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private Process Start(string script)
    {
        // The program is pointed at this file through its environment, so the "!default" override
        // reaches the child process and leaves the machine's own sound setup alone.
        var config = _folder.Write("asound.conf", "pcm.!default { type null }\n"u8.ToArray());
        var scriptFile = _folder.Write("run.txt", System.Text.Encoding.UTF8.GetBytes(script));
        return ProgramProcess.Start(_folder.Root, new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config },
            "--script", scriptFile, "--scene", "belajar angka 1", "--device-language", "in", "--data-dir", _folder.Data, "--trace", _folder.File("trace.jsonl"));
    }

    private void RecordId1()
    {
        // The library is disposed on return, before the program under test opens the same
        // recordings.
        using var library = _folder.Library();
        Assert.True(library.Import("id_1", _folder.Write("tone.wav", Sounds.Wav(Sounds.Tone(0.8, 44100), 44100))).Ok);
    }

    private List<string> Finish(Process p, Task<string>? errors = null)
    {
        using (p)
        {
            // Reading starts before the wait, since a child that fills the standard error pipe
            // would block and never exit. A caller already reading the stream passes its own task,
            // as two readers would split the lines.
            errors ??= p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the window did not finish");
            // The message argument is evaluated even on success, so this line also waits until
            // standard error has been read to its end.
            Assert.True(p.ExitCode == 0, errors.Result);
        }

        return File.ReadAllLines(_folder.File("trace.jsonl")).ToList();
    }

    [SkippableFact]
    public void The_window_plays_a_family_recording_from_its_file()
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        Skip.If(Tools.AlsaMissing() is not null, Tools.AlsaMissing());
        RecordId1();
        var trace = Finish(Start("frames 5\ntouch 1\nwait 1\n"));
        Assert.Contains(trace, l => l.Contains("\"clip\":\"id_1\",", StringComparison.Ordinal) && l.Contains("\"voice\":\"family\"", StringComparison.Ordinal));
        Assert.DoesNotContain(trace, l => l.Contains("\"event\":\"log\"", StringComparison.Ordinal) && (l.Contains("Cannot load", StringComparison.Ordinal) || l.Contains("No sound device", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void A_recording_gone_before_it_plays_is_logged_and_the_games_voice_sounds_instead()
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        Skip.If(Tools.AlsaMissing() is not null, Tools.AlsaMissing());
        RecordId1();
        // A damaged recording of another clip is logged as the scene finds the recordings; then
        // id_1's goes, before the touch plays it.
        File.WriteAllBytes(Path.Combine(_folder.VoicesFolder, "id_2.wav"), [1, 2, 3]);
        // The three seconds before the touch leave time for the log line to arrive and for the
        // file to be deleted.
        var p = Start("frames 5\nwait 3\ntouch 1\nwait 0.5\n");
        var errors = Task.Run(() =>
        {
            var seen = new System.Text.StringBuilder();
            while (p.StandardError.ReadLine() is { } line)
            {
                seen.AppendLine(line);
                // This line is the signal that the scene has already looked through the
                // recordings. Deleting id_1 earlier would test a clip that never had a recording,
                // not one that vanished.
                if (line.StartsWith("The family recording voices/id_2.wav cannot be played", StringComparison.Ordinal))
                {
                    File.Delete(Path.Combine(_folder.VoicesFolder, "id_1.wav"));
                }
            }

            return seen.ToString();
        });
        var trace = Finish(p, errors);
        Assert.False(File.Exists(Path.Combine(_folder.VoicesFolder, "id_1.wav")));
        // The trace holds JSON, so the quotes around id_1 appear there with a backslash before
        // them.
        Assert.Contains(trace, l => l.Contains("Cannot load the family recording of \\\"id_1\\\"; the game's own voice plays it.", StringComparison.Ordinal));
        Assert.DoesNotContain(trace, l => l.Contains("plays silent", StringComparison.Ordinal));
    }
}
