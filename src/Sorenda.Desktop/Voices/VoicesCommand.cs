/*
 * Turns a terminal command line into one operation on a VoiceLibrary and an exit code. Run works
 * in a fixed order: options and plain words, then the shape of the command, then the content
 * folder, then the library, so an unusable command line returns 2 before any folder is looked at.
 * Each operation answers with a VoiceResult, and Run alone turns that into a message and code 0 or
 * 1. Recording also needs a loop of its own here, which feeds the library's recorder with elapsed
 * time until it leaves its running phases.
 */
using System.Diagnostics;
using System.Globalization;
using Sorenda.Desktop.Startup;
using Sorenda.Desktop.Storage;
using Sorenda.Host;

namespace Sorenda.Desktop.Voices;

/// <summary>
/// "sorenda voices ...": the family voices of a data folder from a terminal, for setting up many
/// computers (a classroom, a grandparent's laptop). The same processing and checks as the game's
/// own page; nothing here opens a window.
/// </summary>
internal static class VoicesCommand
{
    /// <summary>The first argument that selects this command.</summary>
    public const string Name = "voices";

    public const string Usage = """
        Usage: sorenda voices COMMAND [options]

        Family voices: the game's spoken words recorded in a family's own voice. Each recording is
        kept as voices/CLIP.wav in the data folder and plays wherever the game speaks that clip.
        Sound files are processed like the game's speech: mono 22.05 kHz, trimmed below -54 dBFS
        at both ends, faded in and out over 5 ms, normalised to -3 dBFS, 16-bit WAV.

        Commands:
          list                    Every clip that can be recorded, by group, with its words and
                                  whose voice speaks it now.
          import CLIP FILE        Keep a sound file (WAV, Ogg Vorbis, MP3 or FLAC, up to 30 s) as
                                  CLIP's recording.
          import FILE.zip         Import the recordings of a zip written by export; every entry is
                                  checked first, and a zip with any fault changes nothing.
          export FILE.zip         Write every recording into one zip with a manifest.
          record CLIP             Record CLIP from the microphone (Linux, ALSA's default device):
                                  3, 2, 1, then up to 6 s, ending after 1 s of silence; the take is kept.
          delete CLIP             Remove CLIP's recording: the game's voice speaks it again.
          delete --all            Remove every family recording.

        Options:
          --data-dir DIR          The data folder (default: the game's, where settings.json is kept).
          --content DIR           The game's content (default: the folder beside the program).
          --help                  Show this text and exit.

        Exit codes: 0 done, 1 failure, 2 unusable command line.
        """;

    /// <summary>Runs a voices command; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null, contentDir = null;
        var all = false;
        var words = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only arguments that start with two dashes are split at '=', so a file name such as
            // a=b.wav stays whole. "--data-dir=/x" gives 10 here and the name "--data-dir"; "--=x"
            // gives 2, is not split and ends as an unknown option.
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            var name = eq > 2 ? arg[..eq] : arg;
            // Taking the next argument moves the loop's own index, so the value is not read again
            // as a plain word. The result is null when the option is the last argument, and empty
            // for "--data-dir=".
            string? Value()
            {
                if (eq > 2)
                {
                    return arg[(eq + 1)..];
                }

                return i + 1 < args.Count ? args[++i] : null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    stdout.WriteLine(Usage);
                    return 0;
                case "--all":
                    all = true;
                    break;
                case "--data-dir" or "--content":
                    var value = Value();
                    if (string.IsNullOrEmpty(value))
                    {
                        return UsageError(stderr, $"option {name} needs a value");
                    }

                    if (name == "--data-dir")
                    {
                        dataDir = value;
                    }
                    else
                    {
                        contentDir = value;
                    }

                    break;
                default:
                    // A lone dash is refused here too; a file whose name starts with one has to be
                    // given with a folder, as in ./-a.wav.
                    if (arg.StartsWith('-'))
                    {
                        return UsageError(stderr, $"unknown option {name}");
                    }

                    words.Add(arg);
                    break;
            }
        }

        if (words.Count == 0)
        {
            return UsageError(stderr, "a command is needed (list, import, export, record, delete)");
        }

        // The command, its word count and the flag are checked as one value, so a stray --all or a
        // missing file is refused as well. "delete --all" gives ("delete", 1, true) and passes,
        // while a bare "delete" gives false and is refused, so everything is removed only when the
        // flag says so.
        var shape = (words[0], words.Count, all);
        if (shape is not (("list", 1, false) or ("import", 2 or 3, false) or ("export", 2, false) or ("record", 2, false) or ("delete", 2, false) or ("delete", 1, true)))
        {
            return UsageError(stderr, $"\"{string.Join(' ', words)}{(all ? " --all" : "")}\" is not a voices command");
        }

        var content = ContentLocator.Find(contentDir, AppContext.BaseDirectory);
        // The marker file is checked whatever Find returned, so the library is never opened on a
        // folder without it.
        if (content is null || !File.Exists(Path.Combine(content, ContentLocator.Marker)))
        {
            stderr.WriteLine("sorenda: cannot find the game's content (a content folder with build.json beside the program); give one with --content DIR");
            return 1;
        }

        var data = dataDir ?? SettingsFolder.Default(Environment.GetEnvironmentVariable, SettingsFolder.CurrentOs);
        using var library = VoiceLibrary.Open(data, content);
        // The sink is set after Open and writes to the error stream, which keeps log lines apart
        // from the command's results.
        library.Log = new ErrorLog(stderr);
        // The shape check has already settled which patterns can occur: one-word "delete" means
        // --all was given. A new command needs an entry in both places, or it reaches the throwing
        // arm.
        var result = words switch
        {
            ["list"] => List(library, stdout),
            ["import", var zip] => library.ImportArchive(zip),
            ["import", var clip, var file] => library.Import(clip, file),
            ["export", var zip] => library.Export(zip),
            ["record", var clip] => Record(library, clip, stdout),
            ["delete"] => library.RemoveAll(),
            ["delete", var clip] => library.Remove(clip),
            _ => throw new InvalidOperationException(),
        };
        if (!result.Ok)
        {
            stderr.WriteLine($"sorenda: {result.Message}");
            return 1;
        }

        if (result.Message.Length > 0)
        {
            stdout.WriteLine(result.Message);
        }

        return 0;
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"sorenda voices: {message}");
        stderr.WriteLine("Try 'sorenda voices --help'.");
        return 2;
    }

    private static VoiceResult List(VoiceLibrary library, TextWriter stdout)
    {
        var catalog = library.Catalog;
        stdout.WriteLine($"Family voices in {library.Folder}: {library.Recorded.Count} of {catalog.Clips.Count} clips recorded");
        // Max throws on an empty sequence, so an empty catalog takes a fixed width.
        var width = catalog.Clips.Count == 0 ? 4 : catalog.Clips.Max(c => c.Name.Length);
        foreach (var group in catalog.Groups)
        {
            stdout.WriteLine();
            stdout.WriteLine($"{group.English} ({group.Indonesian})");
            foreach (var c in catalog.InGroup(group.Name))
            {
                // A clip that is listed as recorded but that Find cannot return is shown as
                // damaged.
                var voice = library.Find(c.Name) is { } r ? string.Create(CultureInfo.InvariantCulture, $"family {r.Length:0.00} s")
                    : library.Recorded.Contains(c.Name) ? "damaged, game" : "game";
                var words = c.Transliteration is { } latin ? $"{c.Text} ({latin})" : c.Text;
                stdout.WriteLine($"  {c.Name.PadRight(width)}  {c.Language,-5}  {voice,-15}  {words}");
            }
        }

        // The listing is already printed, and an empty message makes Run print nothing more.
        return VoiceResult.Done("");
    }

    /// <summary>Records a clip on the wall clock, printing the countdown and the level; the take is kept.</summary>
    private static VoiceResult Record(VoiceLibrary library, string clip, TextWriter stdout)
    {
        var recorder = library.Recorder;
        recorder.Start(clip);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var shown = 0;
        var said = false;
        // If Start leaves the recorder in any other phase, the loop is skipped and the recorder's
        // own result is returned below.
        while (recorder.Phase is RecorderPhase.Countdown or RecorderPhase.Recording)
        {
            if (recorder.Phase == RecorderPhase.Countdown && recorder.Countdown != shown)
            {
                shown = recorder.Countdown;
                stdout.WriteLine(shown.ToString(CultureInfo.InvariantCulture));
            }
            else if (recorder.Phase == RecorderPhase.Recording && !said)
            {
                said = true;
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Speak now (up to {RecordingTimes.MaxSeconds:0} s; it ends after {RecordingTimes.SilenceSeconds:0} s of silence)"));
            }

            // Flushing each round shows the countdown in time even when the writer buffers.
            stdout.Flush();
            Thread.Sleep(10);
            var now = clock.Elapsed;
            // A sleep may last longer than asked, so the recorder gets the measured time: 13 ms
            // passes 0.013. Carrying the same reading over as the next start loses no time between
            // rounds.
            recorder.Update((float)(now - last).TotalSeconds);
            last = now;
        }

        // Only a finished take is kept; any other ending returns the recorder's result, which Run
        // reports.
        return recorder.Phase == RecorderPhase.Take ? recorder.Keep() : recorder.Result;
    }

    private sealed class ErrorLog(TextWriter writer) : ILogSink
    {
        public void Write(string line) => writer.WriteLine(line);
    }
}
