/*
 * Runs the whole program in two ways and judges it by its exit code, its error text and the files
 * it leaves. Headless runs mostly call Program.Run in this process, with string writers in place
 * of the console. Windows, signals and changed environment variables concern a whole process, so
 * those tests start one through ProgramProcess. A typical test writes a script with Write, runs it
 * and picks events out of the JSON trace with Events. The class belongs to the AppStateCollection,
 * whose tests xUnit does not run side by side.
 */
using System.Diagnostics;
using System.Text.Json;
using Sorenda.Desktop.Progress;
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

/// <summary>The sorenda program on the game's own content: headless in this process, and with its window as a separate process.</summary>
[Collection(AppStateCollection.Name)]
public sealed class ProgramRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Headless_scripted_run_reaches_the_main_menu()
    {
        var script = Write("menu.txt", "wait 3.1\nsnapshot\n");
        var trace = Path.Combine(_dir, "trace.jsonl");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--script", script, "--trace", trace, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), errors);

        // Assert.True is used for the exit code because it can carry the program's own error text
        // into the test report.
        Assert.True(code == 0, errors.ToString());
        var scenes = Events(trace, "scene").Select(e => (e.GetProperty("name").GetString(), e.GetProperty("frame").GetInt64(), e.GetProperty("time").GetDouble())).ToList();
        // The splash's 3 s end on frame 180; the load it asks for takes effect at the start of frame 181.
        Assert.Equal([("splash", 0L, 0.0), ("main menu quvela", 181L, Math.Round(181 / 60.0, 4))], scenes);
    }

    /// <summary>
    /// Without the option the seed is 1. The value is accepted as an argument of its own or after
    /// an equals sign, and may be negative.
    /// </summary>
    public static TheoryData<string[], int> Seeds => new()
    {
        { [], 1 },
        { ["--seed", "7"], 7 },
        { ["--seed=-12"], -12 },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Two_headless_runs_of_one_script_give_the_same_trace_byte_for_byte_with_the_seed_in_it(string[] seed, int expected)
    {
        var script = Write("tour.txt", "wait 3.1\ntap button_belajar\nwait 0.5\nsnapshot\nback\nwait 0.5\ntap button_corner_setting\nwait 1\ntap lang_eng\nwait 0.5\nsnapshot\n");
        var traces = new List<byte[]>();
        foreach (var run in new[] { "a", "b" })
        {
            var trace = Path.Combine(_dir, $"trace-{run}.jsonl");
            var errors = new StringWriter();
            // No data folder is given, so the language chosen in run a stays in memory and cannot
            // change what run b does.
            Assert.True(Program.Run(["--headless", "--script", script, "--trace", trace, .. seed], new StringWriter(), errors) == 0, errors.ToString());
            traces.Add(File.ReadAllBytes(trace));
        }

        // Comparing bytes covers the order of events, their times and their line ends, not just
        // their meaning.
        Assert.Equal(traces[0], traces[1]);
        var first = File.ReadLines(Path.Combine(_dir, "trace-a.jsonl")).First();
        // With two dollar signs only {{expected}} is filled in and single braces are plain text.
        // The seed has to be the very first line of the trace.
        Assert.Equal($$"""{"frame":0,"time":0,"event":"seed","seed":{{expected}}}""", first);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_headless_run_never_reaches_the_system()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the fake opener stands in for xdg-open");
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        var called = Path.Combine(_dir, "opener-called.txt");
        var fake = Path.Combine(bin, "xdg-open");
        // The fake opener appends its arguments to a file, so the mere existence of that file
        // shows that it was called.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{called}'\n");
        // Without the execute right the search through PATH would pass over the fake and could
        // reach the real opener.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The link asks the parental gate first: a run to the gate tells its task's answer, which
        // the same seeded run gets again and types in.
        const string opening = "wait 3.1\ntap ic_facebook\nwait 0.5\n";
        var probe = Path.Combine(_dir, "probe.jsonl");
        Assert.Equal(0, Program.Run(["--headless", "--script", Write("probe.txt", opening), "--trace", probe], new StringWriter(), new StringWriter()));
        var answer = Events(probe, "gate").First(e => e.GetProperty("action").GetString() == "open").GetProperty("answer").GetString()!;
        var solve = string.Concat(answer.Select(d => $"tap gate_digit_{d}\n")) + "tap gate_ok\nwait 0.1\n";
        // The same opening lines come first again, so both runs reach the gate after the same
        // frames with the same default seed. That is what makes the probe's answer valid here.
        var script = Write("links.txt", opening + solve + "tap button_corner_setting\nwait 1\ntap lang_eng\nwait 0.5\n");
        var trace = Path.Combine(_dir, "trace.jsonl");

        // The fake's folder goes in front so that it is found first; the rest of PATH stays, since
        // dotnet has to be found as well.
        var (code, stderr) = RunProgramWith(new Dictionary<string, string?> { ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH") }, "--headless", "--script", script, "--trace", trace);

        Assert.True(code == 0, stderr);
        // The link is not lost in a headless run: the trace holds it, exactly once, in place of a
        // browser being opened.
        var url = Assert.Single(Events(trace, "url")).GetProperty("url").GetString();
        Assert.StartsWith("https://", url, StringComparison.Ordinal);
        Assert.False(File.Exists(called), "the headless run started the system's link opener");
        // The language choice is traced and kept in memory: no settings folder is made.
        Assert.Contains(Events(trace, "store"), e => e.GetProperty("value").GetString() == "English");
        // ProgramProcess points XDG_CONFIG_HOME at this folder, so settings written to the user's
        // configuration would have created it.
        Assert.False(Directory.Exists(Path.Combine(_dir, "xdg")), "the headless run wrote to the configuration folder");
    }

    [Fact]
    public void A_headless_run_keeps_its_settings_in_the_data_dir_when_given_one()
    {
        var script = Write("lang.txt", "wait 3.1\ntap button_corner_setting\nwait 1\ntap lang_eng\nwait 0.5\n");
        var data = Path.Combine(_dir, "data");
        var errors = new StringWriter();
        Assert.True(Program.Run(["--headless", "--script", script, "--data-dir", data], new StringWriter(), errors) == 0, errors.ToString());
        Assert.Contains("English", File.ReadAllText(Path.Combine(data, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_run_refuses_a_screenshot_naming_the_line()
    {
        var script = Write("shot.txt", "frames 1\nscreenshot x.png\n");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--script", script, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), errors);
        // Exit code 2 is for a script the program refuses; a failure to write the trace or to open
        // a window gives 1.
        Assert.Equal(2, code);
        Assert.Contains("line 2", errors.ToString(), StringComparison.Ordinal);
    }

    [LinuxFact]
    public void A_trace_file_that_cannot_be_written_ends_the_run_with_a_message()
    {
        var script = Write("menu.txt", "wait 3.1\nsnapshot\n");
        var errors = new StringWriter();
        // On Linux /dev/full can be opened but fails on writing with a full disk error, so this
        // tests the failure of a write, not of an open.
        var code = Program.Run(["--headless", "--script", script, "--trace", "/dev/full"], new StringWriter(), errors);
        Assert.Equal(1, code);
        Assert.StartsWith("sorenda: cannot write the trace: ", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_standard_output_that_cannot_be_written_ends_the_run_with_a_message()
    {
        var script = Write("menu.txt", "wait 3.1\nsnapshot\n");
        var errors = new StringWriter();
        // No trace file is named, so the trace goes to standard output, which is the failing
        // writer here.
        var code = Program.Run(["--headless", "--script", script], new FullWriter(), errors);
        Assert.Equal(1, code);
        Assert.Equal("sorenda: cannot write the trace: No space left on device", errors.ToString().Trim());
    }

    /// <summary>A writer on a full disk.</summary>
    private sealed class FullWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base class sends strings and arrays through this method character by character, so
        /// overriding it alone is enough to make the first text fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [SkippableTheory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    [InlineData("HUP", 1)]
    public void A_game_ended_by_a_signal_closes_its_window_and_keeps_the_time_played(string signal, int number)
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        Skip.IfNot(OperatingSystem.IsLinux(), "sends POSIX signals with kill and reads /proc");

        // A Ctrl+C these tests were started ignoring (a script's background job) is ignored by
        // the game they start too: the runtime keeps an inherited SIGINT ignored, as shells expect.
        Skip.If(number == 2 && Ignored(number), "SIGINT is ignored by the process running the tests (a background job), and so by the game it starts");
        var data = Path.Combine(_dir, "data");
        var db = Path.Combine(data, ProgressDatabase.FileName);
        using var process = ProgramProcess.Start(_dir, new Dictionary<string, string?>(), "--mute", "--data-dir", data, "--scene", "cross-promo quvela");
        // Both outputs are read all the time, since the game would block on a full pipe that
        // nobody empties.
        _ = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();

        // The session is on record once the game plays; two seconds later, well short of the
        // next running figures, the signal comes.
        var watch = Stopwatch.StartNew();
        // The loop ends on the first session, after a minute, or as soon as the game has died, so
        // that a crash at the start does not cost the full minute.
        while (!HasSession(db) && watch.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
        {
            Thread.Sleep(50);
        }

        // The error text is asked for only after the game has ended: while it runs, Result would
        // wait for the end of its output.
        Assert.True(HasSession(db), "the game recorded no session: " + (process.HasExited ? errors.Result : "still running"));
        Thread.Sleep(2000);
        // Process.Kill would end the game at once without letting it react, so the kill command
        // sends the signal under test by its name.
        using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end");
        // Being ended by one of these signals counts as a normal end, so the exit code is 0.
        Assert.True(process.ExitCode == 0, errors.Result);
        using var record = RecordFiles.ReadOnly(db);
        // The game had two seconds to play after its session was seen; 1.5 allows for delays and
        // still proves that the time was written at the end. The upper bound only catches
        // nonsense.
        var shown = double.Parse(Assert.Single(RecordFiles.Rows(record, "SELECT seconds_shown FROM sessions")), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 1.5, 60);
    }

    // Whether this process ignores the signal (its bit in the kernel's SigIgn mask).
    private static bool Ignored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // Signal n is bit n - 1 of the hexadecimal mask. For SIGINT, number 2, that is the value
        // 2, so a mask ending in 2 or 6 means ignored and one ending in 4 does not. A missing line
        // counts as not ignored.
        return line is not null && (ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>
    /// Asked again and again while the game is still creating the database, so a missing file, a
    /// missing table and an SQLite error all mean "not yet".
    /// </summary>
    private static bool HasSession(string db)
    {
        if (!File.Exists(db))
        {
            return false;
        }

        try
        {
            using var record = RecordFiles.ReadOnly(db);
            // The table is looked up first because counting rows in a table that does not exist is
            // an error; && skips the second query until it does.
            return RecordFiles.Count(record, "SELECT count(*) FROM sqlite_schema WHERE name = 'sessions'") == 1
                && RecordFiles.Count(record, "SELECT count(*) FROM sessions") > 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // Being made at this moment.
            return false;
        }
    }

    [WindowFact]
    public void A_screenshot_into_a_missing_folder_creates_no_folder_and_names_it()
    {
        // Several levels are missing, so checking the topmost one, "no", shows that not even part
        // of the path was made.
        var missing = Path.Combine(_dir, "no", "such", "folder");
        var (code, stderr) = RunProgram("--screenshot", Path.Combine(missing, "x.png"), "--after", "0.1", "--mute", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, code);
        Assert.Contains($"the folder {missing} does not exist", stderr, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_dir, "no")));

        var script = Write("shot.txt", $"frames 1\nscreenshot {Path.Combine(missing, "y.png")}\n");
        (code, stderr) = RunProgram("--script", script, "--mute", "--data-dir", Path.Combine(_dir, "data"));
        // From a script the same missing folder is reported as a fault of the script, with its
        // line and exit code 2, where the command line option gave 1.
        Assert.Equal(2, code);
        Assert.Contains("line 2: cannot write the screenshot", stderr, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_dir, "no")));
    }

    public static TheoryData<string> SameFileSpellings => new() { "same path", "through ./", "through a link", "through a linked folder above it", "through a hard link" };

    [Theory]
    [MemberData(nameof(SameFileSpellings))]
    public void The_script_is_never_its_own_trace(string spelling)
    {
        var text = "wait 3.1\nsnapshot\n";
        var script = Write("menu.txt", text);
        // Only the path is chosen here; the links are made further down. Both kinds of link to the
        // file share the name link.txt, which is free because each row has its own folder.
        var trace = spelling switch
        {
            "same path" => script,
            "through ./" => Path.Combine(_dir, ".", "sub", "..", "menu.txt"),
            "through a linked folder above it" => Path.Combine(_dir, "linked", Path.GetFileName(_dir), "menu.txt"),
            _ => Path.Combine(_dir, "link.txt"),
        };
        // The spelling with "sub/.." passes through this folder, so it has to exist for the path
        // to be valid to the file system itself and not only once shortened.
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        // The first two spellings already lead to the script and need nothing made, so they have
        // no case here.
        switch (spelling)
        {
            case "through a link":
                File.CreateSymbolicLink(trace, script);
                break;
            case "through a linked folder above it":
                // A link to the folder above the script's folder: the script's folder is reached below it.
                Directory.CreateSymbolicLink(Path.Combine(_dir, "linked"), Path.GetDirectoryName(_dir)!);
                break;
            case "through a hard link":
                // A hard link is a second name for the file with no target to follow, so resolving
                // paths cannot reveal it; the program has to recognise the file itself.
                using (var ln = Process.Start("ln", [script, trace])!)
                {
                    ln.WaitForExit();
                    Assert.Equal(0, ln.ExitCode);
                }

                break;
        }

        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--script", script, "--trace", trace, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), errors);
        Assert.Equal(2, code);
        Assert.Contains("is the script itself", errors.ToString(), StringComparison.Ordinal);
        // Opening the script as a trace would empty it, so the unchanged text shows that the
        // refusal comes before the file is opened for writing.
        Assert.Equal(text, File.ReadAllText(script));
    }

    /// <summary>
    /// Null removes DISPLAY, the empty text leaves it set without a value, and :4711 names a
    /// display that no server is expected to answer for.
    /// </summary>
    public static TheoryData<string?, string> NoDisplays => new()
    {
        { null, "window" },
        { "", "window" },
        { ":4711", "window" },
        { null, "script" },
        { ":4711", "screenshot" },
    };

    [LinuxTheory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_1(string? display, string run)
    {
        var data = Path.Combine(_dir, "data");
        string[] args = run switch
        {
            "script" => ["--script", Write("run.txt", "wait 1\n"), "--data-dir", data],
            "screenshot" => ["--screenshot", Path.Combine(_dir, "x.png"), "--after", "1", "--data-dir", data],
            _ => ["--mute", "--data-dir", data],
        };
        // WAYLAND_DISPLAY is removed in each row; otherwise a desktop running Wayland could still
        // give the program a window.
        var (code, stderr) = RunProgramWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, args);
        Assert.Equal(1, code);
        // The whole error output is compared, so a further line from the window library would fail
        // the test.
        Assert.Equal("sorenda: cannot open a window: no display (use --headless for scripted runs)", stderr.Trim());
    }

    /// <summary>(display, X11 extras, how the program runs)</summary>
    public static TheoryData<string, bool, string> NoOpenGl => new()
    {
        { "no GLX", true, "window" },
        { "no GLX", false, "window" },
        { "no GLX", true, "script" },
        { "no GLX", false, "screenshot" },
        { "8-bit colour", true, "window" },
        { "8-bit colour", false, "window" },
    };

    // A display the window library cannot draw on (no OpenGL there) crashed the program inside
    // the library; now it says why in one line and exits 1, with the X11 extras (checked before
    // the window opens) and without them (the library's own failure, caught as on Windows).
    [SkippableTheory]
    [MemberData(nameof(NoOpenGl))]
    public void On_a_display_without_OpenGL_the_window_says_so_in_one_line_and_exits_1(string display, bool extras, string run)
    {
        // Missing gives the reason why no display can be started here, or null when one can; the
        // reason becomes the text of the skip.
        var missing = OwnDisplay.Missing(windowManager: false);
        Skip.If(missing is not null, missing);
        // Either the server runs without its GLX extension or it offers just 8 bits of colour;
        // both leave the window library nothing to draw on.
        using var server = display == "no GLX"
            ? OwnDisplay.Start(1280, 1024, windowManager: false, 24, "-extension", "GLX")
            : OwnDisplay.Start(1280, 1024, windowManager: false, depth: 8);
        var data = Path.Combine(_dir, "data");
        string[] args = run switch
        {
            "script" => ["--script", Write("run.txt", "wait 1\n"), "--data-dir", data],
            "screenshot" => ["--screenshot", Path.Combine(_dir, "x.png"), "--after", "1", "--data-dir", data],
            _ => ["--mute", "--data-dir", data],
        };
        // The variable works in reverse: removing it leaves the X11 extras on, and "1" turns them
        // off.
        var (code, stderr) = RunProgramWith(
            new Dictionary<string, string?> { ["DISPLAY"] = server.Name, ["WAYLAND_DISPLAY"] = null, [X11.XSession.NoExtrasVariable] = extras ? null : "1" },
            args);
        Assert.True(code == 1, $"exit {code}: {stderr}");
        // Single is the check for "one line": noise from the library beside the message would make
        // a second one.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("sorenda: cannot open a window: ", line, StringComparison.Ordinal);
        Assert.Contains("OpenGL", line, StringComparison.Ordinal);
        Assert.Contains("GLX", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_before_the_trace_starts_reach_it()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The unclosed brace makes the settings unreadable, and the program notes that while
        // loading them, before it has a trace to write to.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ not json");
        var script = Write("menu.txt", "frames 1\n");
        var trace = Path.Combine(_dir, "trace.jsonl");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--script", script, "--trace", trace, "--data-dir", data], new StringWriter(), errors);

        Assert.True(code == 0, errors.ToString());
        var first = Events(trace, "log").First();
        Assert.Contains("could not be read", first.GetProperty("text").GetString(), StringComparison.Ordinal);
        // A line logged early is kept and written once the trace exists, with frame 0 as its place
        // in the run.
        Assert.Equal(0, first.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void A_scene_that_fails_to_load_mid_game_ends_a_scripted_run_with_exit_1_naming_scene_and_asset()
    {
        var content = Path.Combine(_dir, "content");
        // The sound is deleted from a copy, since the repository's own content is used by the
        // other tests.
        ContentCopy.Make(content);
        File.Delete(Path.Combine(content, "audio", "sfx", "click.ogg"));
        // The splash loads without the missing sound, so the game starts well; the wait takes it
        // past the splash into the main menu, where the load fails.
        var script = Write("menu.txt", "wait 3.5\n");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--script", script, "--content", content, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), errors);

        Assert.Equal(1, code);
        Assert.Contains("cannot load scene \"main menu quvela\"", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("audio/sfx/click.ogg", errors.ToString(), StringComparison.Ordinal);
    }

    public static TheoryData<string> StartStates => new() { "no settings folder", "damaged settings file" };

    [SkippableTheory]
    [MemberData(nameof(StartStates))]
    [Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
    public void The_window_starts_shows_the_first_scene_and_moves_on_to_the_main_menu(string state)
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");

        var data = Path.Combine(_dir, "config", "sorenda");
        // Random bytes from a fixed seed are the same damage on each run, and they are kept to
        // compare with the file that is put aside.
        var damaged = new byte[300];
        new Random(3).NextBytes(damaged);
        if (state == "damaged settings file")
        {
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "settings.json"), damaged);
        }

        var first = Path.Combine(_dir, "first.png");
        var menu = Path.Combine(_dir, "menu.png");
        // The first picture is taken on the splash after two frames; the wait of 3.2 s outlasts
        // it, so the second shows the main menu.
        var script = Write("run.txt", $"frames 2\nscreenshot {first}\nwait 3.2\nscreenshot {menu}\n");
        var trace = Path.Combine(_dir, "trace.jsonl");
        var (code, stderr) = RunProgramWith(new Dictionary<string, string?> { [Program.UnpacedVariable] = "1" }, "--script", script, "--trace", trace, "--data-dir", data, "--seed", "99");

        Assert.True(code == 0, stderr);
        Assert.Equal(99, Assert.Single(Events(trace, "seed")).GetProperty("seed").GetInt32());
        var scenes = Events(trace, "scene").Select(e => e.GetProperty("name").GetString()).ToList();
        // The message holds the errors and the whole trace, because the list of scenes alone would
        // not explain a failed run in another process.
        Assert.True(scenes.SequenceEqual(["splash", "main menu quvela"]), $"{stderr}\n{File.ReadAllText(trace)}");
        foreach (var shot in new[] { first, menu })
        {
            using var picture = new Picture(shot);
            Assert.Equal((1280, 800), (picture.Width, picture.Height));
        }

        // At most the one line about the sound device, none of the sound library's own noise.
        Assert.True(stderr.Split('\n').Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, stderr);
        Assert.DoesNotContain("ALSA", stderr, StringComparison.Ordinal);
        if (state == "damaged settings file")
        {
            var aside = Assert.Single(Directory.GetFiles(data, "settings.json.damaged-*"));
            // The damaged file is renamed, not rewritten: its bytes are intact under the new name,
            // and no fresh settings file takes its place.
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains("could not be read", stderr, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        }
        else
        {
            // The settings file waits for a setting; the record of play starts with the game.
            Assert.False(File.Exists(Path.Combine(data, "settings.json")), "no settings file is written until a setting is");
            // The exact list also shows that SQLite left no side file next to the database, so the
            // record was closed properly.
            Assert.Equal(["progress.db"], Directory.GetFiles(data).Select(Path.GetFileName));
        }
    }

    private string Write(string name, string text)
    {
        var file = Path.Combine(_dir, name);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// The file is read at the call, but lines are parsed as the result is walked through. Each
    /// line must be a complete JSON object with an "event", so a line cut short fails the test.
    /// </summary>
    private static IEnumerable<JsonElement> Events(string trace, string kind) =>
        File.ReadAllLines(trace)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == kind);

    private (int Code, string Stderr) RunProgram(params string[] args) => RunProgramWith(new Dictionary<string, string?>(), args);

    /// <summary>Runs the program with environment variables changed (null removes one).</summary>
    private (int Code, string Stderr) RunProgramWith(Dictionary<string, string?> environment, params string[] args) =>
        ProgramProcess.Run(_dir, environment, TimeSpan.FromMinutes(1), args);
}

/// <summary>
/// The sorenda program as a separate process, with its own configuration folder below a test's
/// folder: every test that starts the program starts it here.
/// </summary>
internal static class ProgramProcess
{
    /// <summary>Runs the program to its end; <paramref name="environment"/> changes variables (null removes one).</summary>
    public static (int Code, string Stderr) Run(string dir, IReadOnlyDictionary<string, string?> environment, TimeSpan limit, params string[] args) =>
        RunUnder([], dir, environment, limit, args);

    /// <summary>Runs the program to its end through <paramref name="launcher"/> (a command and its arguments that start the rest, e.g. setpriv); none: directly.</summary>
    public static (int Code, string Stderr) RunUnder(IReadOnlyList<string> launcher, string dir, IReadOnlyDictionary<string, string?> environment, TimeSpan limit, params string[] args)
    {
        using var process = Start(launcher, dir, environment, args);
        // Reading starts before the wait: a program that fills a pipe nobody reads would block and
        // never finish.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // The program is killed before the test fails, so that a hanging game does not outlive
            // the test and hold on to its files.
            process.Kill();
            Assert.Fail($"the program did not finish within {limit.TotalSeconds} s");
        }

        // Result waits for the end of the error stream, so lines written just before the exit are
        // included.
        return (process.ExitCode, stderr.Result);
    }

    /// <summary>Starts the program and leaves it running, its output and errors redirected for the caller to read.</summary>
    public static Process Start(string dir, IReadOnlyDictionary<string, string?> environment, params string[] args) => Start([], dir, environment, args);

    private static Process Start(IReadOnlyList<string> launcher, string dir, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        // Redirected output and changed environment variables both need UseShellExecute off. With
        // a launcher the first file to run is the launcher, and dotnet becomes one of its
        // arguments.
        var info = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Set before the caller's changes are applied, so a test can still replace or remove it.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "xdg");
        foreach (var (name, value) in environment)
        {
            // Removing a variable is not the same as setting it to an empty text, and the display
            // tests rely on the difference.
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        // A launcher "setpriv --x" gives the arguments --x, dotnet, the program's assembly and
        // then args. Without a launcher the list starts at the assembly, since dotnet is already
        // the file being run.
        foreach (var a in launcher.Skip(1).Concat(launcher.Count > 0 ? ["dotnet"] : []).Append(typeof(Program).Assembly.Location).Concat(args))
        {
            // ArgumentList passes each entry on as one argument, so a scene name with a space
            // needs no quotes.
            info.ArgumentList.Add(a);
        }

        return Process.Start(info)!;
    }
}
