using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Sorenda.Desktop.Startup;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// A soak: seeded random taps, touches, back keys and waits over every scene of the build,
/// each scene started directly (as --scene does) and the game started at its first scene, on
/// the headless runner. It fails on any error of the game, any exit code but 0, and managed or
/// resident memory that grows from the first half of the run to the second beyond noise.
/// A short burst runs with the tests; set SORENDA_SOAK_COMMANDS for a longer one.
/// </summary>
/// <remarks>
/// The memory measured is the test process's, so the soak runs alone (<see cref="SoakCollection"/>):
/// no other test runs beside it, and what grows is the soak's games.
/// </remarks>
[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    /// <summary>Commands of the whole soak; the tests' default is a short burst.</summary>
    public const string CommandsVariable = "SORENDA_SOAK_COMMANDS";

    /// <summary>The random seed of the soak (a failure names it, so a failing run can be repeated).</summary>
    public const string SeedVariable = "SORENDA_SOAK_SEED";

    private const int DefaultCommands = 3000;

    private static readonly (int W, int H)[] Screens = [(1280, 800), (1920, 1080), (600, 900), (1024, 768), (2560, 1080)];

    [Fact]
    public void Random_input_over_every_scene_plays_without_faults_or_growing_memory()
    {
        var total = int.TryParse(Environment.GetEnvironmentVariable(CommandsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultCommands;
        var seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : 20261224;
        var content = Path.Combine(TestContent.RepoRoot, "content");
        var build = BuildConfig.Load(content);

        // null: the game from its first scene, the way a child starts it.
        var starts = new List<string?> { null };
        starts.AddRange(build.Scenes.Select(x => x.Name));
        var perRun = Math.Max(1, total / (2 * starts.Count));
        var random = new Random(seed);
        var samples = new List<(long Managed, long Resident)>[] { new(), new() };
        for (var half = 0; half < 2; half++)
        {
            foreach (var start in starts)
            {
                new SoakRun(content, start, Screens[random.Next(Screens.Length)], random.Next(), seed).Play(perRun);
                samples[half].Add(Memory());
            }
        }

        // The first half pays for warming up (code compiled, caches filled); the second must not keep growing.
        var (managed1, resident1) = (samples[0].Max(x => x.Managed), samples[0].Max(x => x.Resident));
        var (managed2, resident2) = (samples[1].Max(x => x.Managed), samples[1].Max(x => x.Resident));
        const long MB = 1 << 20;
        Assert.True(managed2 - managed1 <= Math.Max(8 * MB, managed1 / 5), $"managed memory grew from {managed1 / MB} MB to {managed2 / MB} MB (seed {seed})");
        Assert.True(resident2 - resident1 <= Math.Max(48 * MB, resident1 / 5), $"resident memory grew from {resident1 / MB} MB to {resident2 / MB} MB (seed {seed})");
    }

    /// <summary>
    /// The program itself, headless, at every scene of the build: blind scripts of taps at random
    /// points, back keys and waits end with exit code 0.
    /// </summary>
    [Fact]
    public void The_program_runs_blind_random_scripts_at_every_scene_to_exit_code_0()
    {
        var content = Path.Combine(TestContent.RepoRoot, "content");
        var dir = Directory.CreateTempSubdirectory("sorenda-soak-").FullName;
        try
        {
            var random = new Random(7);
            foreach (var (scene, _) in BuildConfig.Load(content).Scenes)
            {
                var script = new StringBuilder();
                for (var i = 0; i < 150; i++)
                {
                    script.AppendLine(random.Next(10) switch
                    {
                        0 => "back",
                        1 or 2 => FormattableString.Invariant($"wait {random.NextDouble() * 1.5:0.###}"),
                        _ => FormattableString.Invariant($"tap-at {random.Next(1280)} {random.Next(800)}"),
                    });
                }

                var file = Path.Combine(dir, "soak.txt");
                File.WriteAllText(file, script.ToString());
                var errors = new StringWriter();
                var code = Program.Run(["--headless", "--script", file, "--scene", scene, "--data-dir", Path.Combine(dir, "data"), "--trace", Path.Combine(dir, "trace.jsonl")], new StringWriter(), errors);
                Assert.True(code == 0, $"--scene \"{scene}\": exit {code}\n{errors}\n{script}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (long Managed, long Resident) Memory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: false), self.WorkingSet64);
    }

    /// <summary>One game under random commands, each chosen for the state the game is in.</summary>
    private sealed class SoakRun(string content, string? start, (int W, int H) screen, int runSeed, int soakSeed)
    {
        private readonly Random _random = new(runSeed);
        private readonly RandomCommands _commands = new(new Random(runSeed ^ 0x5eed), screen);
        private readonly Queue<string> _recent = new();
        private Game _game = null!;
        private HeadlessDriver _driver = null!;
        private TraceWriter _trace = null!;

        public void Play(int commands)
        {
            NewGame();
            for (var i = 0; i < commands; i++)
            {
                if (_game.QuitAsked)
                {
                    // The exit button: the child starts the game again.
                    _trace.Dispose();
                    NewGame();
                }

                var line = _commands.Next(_game);
                _recent.Enqueue(line);
                if (_recent.Count > 30)
                {
                    _recent.Dequeue();
                }

                var errors = new StringWriter();
                int code;
                try
                {
                    code = new ScriptRunner(_driver, _trace, errors).Run(ScriptParser.Parse(line), "soak");
                }
                catch (Exception e)
                {
                    code = -1;
                    errors.WriteLine(e.ToString());
                }

                Assert.True(code == 0, $"soak seed {soakSeed}, run seed {runSeed}, started at {start ?? "the first scene"}, screen {screen.W}x{screen.H}, " +
                    $"command {i} in \"{_game.SceneName}\": exit {code}\n{errors}\nlast commands:\n{string.Join('\n', _recent)}");
            }

            _trace.Dispose();
        }

        private void NewGame()
        {
            _game = new Game(new GameSetup
            {
                ContentRoot = content,
                App = Program.CreateApp(),
                Platform = HeadlessPlatform.Create(new FixedDeviceLanguage(_random.Next(2) == 0 ? "en" : "in"), new NullLog()),
                Seed = _random.Next(),
            });
            _game.Screen.Width = screen.W;
            _game.Screen.Height = screen.H;
            _trace = new TraceWriter(TextWriter.Null);
            _game.Observe(_trace);
            _game.Start(start);
            _driver = new HeadlessDriver(_game);
        }
    }
}
