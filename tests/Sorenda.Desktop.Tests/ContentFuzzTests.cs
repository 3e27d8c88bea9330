/*
 * Damages scene files in a private copy of the content and plays each to see that the game refuses
 * it by name or runs on. In each round Mutate edits the shipped JSON, the result is written into
 * the copy, Play starts the scene headless and sends random commands, and the shipped text is put
 * back. The fuzz seed gives one mutation seed per round, and that seed decides both the mutation
 * and the play, so a failure can be repeated.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sorenda.Desktop.Startup;
using Sorenda.Host;
using Sorenda.Host.Scripting;
using Xunit.Abstractions;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// A content fuzz: seeded mutations of every scene file of the build (numbers, texts and
/// records changed, removed, emptied, doubled), each played headless under random taps. A
/// mutated scene must either be refused with a message naming its file, or play: no exception,
/// no hang, no check that fails on content it did not foresee. A short burst runs with the
/// tests; set SORENDA_FUZZ_COUNT for a longer one, and SORENDA_FUZZ_SEED to repeat one.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Mutations of the whole fuzz; the tests' default is a short burst.</summary>
    public const string CountVariable = "SORENDA_FUZZ_COUNT";

    /// <summary>The fuzz's random seed (a failure names it, and the mutation, so it can be repeated).</summary>
    public const string SeedVariable = "SORENDA_FUZZ_SEED";

    private const int DefaultCount = 60;
    private const int CommandsPerPlay = 25;
    private static readonly TimeSpan MostOnePlayTakes = TimeSpan.FromSeconds(60);

    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Mutated_scenes_are_refused_by_name_or_play_without_a_fault()
    {
        // Takes digits only: an unset variable, a sign, other text, 0 or a number too large for an
        // int gives the default. The seed below may have a sign.
        var count = int.TryParse(Environment.GetEnvironmentVariable(CountVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultCount;
        var seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : 20261225;
        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        var scenes = BuildConfig.Load(content).Scenes;
        var shipped = scenes.ToDictionary(x => x.File, x => File.ReadAllText(Path.Combine(content, x.File)));
        var random = new Random(seed);
        var (refused, played, refusedInPlay) = (0, 0, 0);
        for (var i = 0; i < count; i++)
        {
            // Every scene of the build in turn, each with one to three mutations.
            var (name, file) = scenes[i % scenes.Count];
            // One draw per round, however many Mutate and Play make from their own generators, so
            // a round's seed depends only on the fuzz seed and the round's number.
            var mutationSeed = random.Next();
            var (text, what) = Mutate(shipped[file], new Random(mutationSeed));
            File.WriteAllText(Path.Combine(content, file), text);
            var context = $"fuzz seed {seed}, mutation {i} (seed {mutationSeed}) of {file}: {what}";
            var play = Task.Run(() =>
            {
                try
                {
                    return Play(content, name, file, mutationSeed, context);
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    // Asserts inside Play already carry the context; any other exception gets it
                    // here, so the failure says which mutation to repeat.
                    throw new Xunit.Sdk.XunitException($"{context}: {e}");
                }
            });
            // The play runs as a task so that a hang can be given up on: WhenAny returns whichever
            // ends first, the play or the delay. It does not rethrow what the play threw; the
            // await below does.
            Assert.True(await Task.WhenAny(play, Task.Delay(MostOnePlayTakes)) == play, $"{context}: the run did not end in {MostOnePlayTakes.TotalSeconds} s");
            switch (await play)
            {
                case Outcome.Refused: refused++; break;
                case Outcome.RefusedInPlay: refusedInPlay++; break;
                default: played++; break;
            }

            // A play can move on to other scenes, so a file left damaged could fail a later round
            // whose message names another file.
            File.WriteAllText(Path.Combine(content, file), shipped[file]);
        }

        output.WriteLine($"fuzz seed {seed}: {count} mutations, {refused} refused on load, {refusedInPlay} refused when loaded again in play, {played} played");
    }

    private enum Outcome
    {
        Refused,
        RefusedInPlay,
        Played,
    }

    private static Outcome Play(string content, string scene, string file, int seed, string context)
    {
        // Starts again from the mutation's seed: the first draw picks the device language, and the
        // later ones go to the commands.
        var random = new Random(seed);
        var screen = (W: 1280, H: 800);
        var game = new Game(new GameSetup
        {
            ContentRoot = content,
            App = Program.CreateApp(),
            Platform = HeadlessPlatform.Create(new FixedDeviceLanguage(random.Next(2) == 0 ? "en" : "in"), new NullLog()),
            Seed = seed,
        });
        game.Screen.Width = screen.W;
        game.Screen.Height = screen.H;
        using var trace = new TraceWriter(TextWriter.Null);
        game.Observe(trace);
        try
        {
            game.Start(scene);
        }
        catch (SceneLoadException e)
        {
            Assert.True(Refuses(e.Message, file), $"{context}: refused without naming {file} in each line, or by a check that failed:\n{e.Message}");
            return Outcome.Refused;
        }

        var driver = new HeadlessDriver(game);
        var commands = new RandomCommands(random, screen);
        // A play that ends early because the game asked to quit still counts as Played.
        for (var i = 0; i < CommandsPerPlay && !game.QuitAsked; i++)
        {
            var line = commands.Next(game);
            var errors = new StringWriter();
            var code = new ScriptRunner(driver, trace, errors).Run(ScriptParser.Parse(line), "fuzz");
            // Tested before the assert below, because this refusal also gives a code other than 0.
            // The damaged file must be named too: a failed load that does not name it is a fault.
            if (code == 1 && errors.ToString().Contains(nameof(SceneLoadException), StringComparison.Ordinal) && errors.ToString().Contains(file, StringComparison.Ordinal))
            {
                // The damaged scene asked for again in play (a book's page, a replay) is refused as on load.
                return Outcome.RefusedInPlay;
            }

            Assert.True(code == 0, $"{context}: command {i} \"{line}\" in \"{game.SceneName}\": exit {code}\n{errors}");
        }

        return Outcome.Played;
    }

    /// <summary>A refusal names the file in each of its lines, and no line comes from a check that threw.</summary>
    private static bool Refuses(string message, string file) =>
        message.Split('\n').All(l => l.StartsWith(file, StringComparison.Ordinal) && !l.Contains(ContentNeeds.CheckFailed, StringComparison.Ordinal));

    /// <summary>The scene text with one to three mutations, and what they were.</summary>
    private static (string Text, string What) Mutate(string text, Random random)
    {
        var root = JsonNode.Parse(text)!;
        var what = new List<string>();
        // Draws 0 to 5 give one mutation, 6 to 8 two and 9 three: 60, 30 and 10 percent.
        for (var k = random.Next(10) switch { < 6 => 1, < 9 => 2, _ => 3 }; k > 0; k--)
        {
            // Collected again for each mutation, since the one before may have removed or replaced
            // nodes.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            if (nodes.Count < 2)
            {
                break;
            }

            // Index 0 is the root, which Collect adds first; it is left out because it has no
            // parent to be changed through.
            var node = nodes[random.Next(1, nodes.Count)];
            what.Add(MutateOne(node, random));
        }

        return (root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), string.Join("; ", what));
    }

    /// <summary>
    /// Adds a node before its children. JSON nulls are null references here and are skipped, so a
    /// value once set to null is not picked again.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    if (v is not null)
                    {
                        Collect(v, into);
                    }
                }

                break;
            case JsonArray a:
                foreach (var v in a)
                {
                    if (v is not null)
                    {
                        Collect(v, into);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Includes values at and past the limits of common types: 2147483647 is the largest int,
    /// 4294967296 is beyond it, 1e39 is too large for a float and 1e300 still fits a double.
    /// </summary>
    private static readonly double[] Numbers = [0, -1, 1, 2, 5, 7, 100, 2147483647, -2147483648, 4294967296, 1e39, -1e39, 1e6, -1e6, 1e-7, 0.5, -0.5, 3.4e38, 1e300];

    private static readonly string[] Texts =
    [
        "", "\u0000", "x", "button", "../../outside.png", "/etc/passwd", "audio/sfx/click.ogg", "sprites/logo/logo.png",
        "sprites/nothing.png", "fonts/Andika-Regular.ttf", "Main Camera", "halaman_1", "buah", "1", "nowhere", "splash", "kuis",
        "#RRGGBB", "#12345678", "Right", "Left", "TOP_LEFT", "kelipatanTiga", new string('a', 5000), "\u202e\u0628",
    ];

    /// <summary>Changes one node in place; says what it did.</summary>
    private static string MutateOne(JsonNode node, Random random)
    {
        // Read before the change, because a node taken out of the tree no longer knows its place
        // in it.
        var path = node.GetPath();
        var parent = node.Parent;
        // A draw that does not fit the node falls to default, which draws again. Cases 4, 5 and 6
        // fit every node with a parent, so a fit is always possible: an object inside an object
        // has just those three of the nine.
        switch (random.Next(9))
        {
            case 0 when node is JsonValue v && v.GetValueKind() == JsonValueKind.Number:
            case 1 when node is JsonValue w && w.GetValueKind() == JsonValueKind.Number:
                var number = Numbers[random.Next(Numbers.Length)];
                return Replace(node, JsonValue.Create(number), $"{path} = {number.ToString(CultureInfo.InvariantCulture)}");
            case 2 when node is JsonValue v && v.GetValueKind() == JsonValueKind.String:
            case 3 when node is JsonValue w && w.GetValueKind() == JsonValueKind.String:
                var text = random.Next(4) == 0 ? (string)node! + "\u0000" : Texts[random.Next(Texts.Length)];
                return Replace(node, JsonValue.Create(text), $"{path} = \"{Shown(text)}\"");
            case 4 when parent is not null:
                Remove(node);
                return $"{path} removed";
            case 5 when parent is not null:
                return Replace(node, null, $"{path} = null");
            case 6 when parent is not null:
                return random.Next(2) == 0 ? Replace(node, new JsonObject(), $"{path} = {{}}") : Replace(node, new JsonArray(), $"{path} = []");
            case 7 when parent is JsonArray array:
                var index = array.IndexOf(node);
                // Puts one to three clones in front of the node: with two, picking b in [a, b]
                // gives [a, b, b, b]. They are clones because a JsonNode can have only one parent.
                for (var copies = random.Next(1, 4); copies > 0; copies--)
                {
                    array.Insert(index, node.DeepClone());
                }

                return $"{path} doubled";
            case 8 when node is JsonValue:
                var kind = node.GetValueKind();
                // Changes the value's type: a text becomes the number 5, while 12 becomes "12" and
                // true becomes "true".
                return kind == JsonValueKind.String ? Replace(node, JsonValue.Create(5), $"{path} = 5")
                    : Replace(node, JsonValue.Create(node.ToJsonString()), $"{path} = \"{node.ToJsonString()}\"");
            default:
                return MutateOne(node, random);
        }
    }

    private static string Shown(string text) =>
        text.Length > 40 ? $"{text[..10]}... ({text.Length} characters)" : text.Replace("\u0000", "\\u0000", StringComparison.Ordinal);

    private static string Replace(JsonNode node, JsonNode? with, string what)
    {
        // A node is replaced through its parent, by property name in an object and by position in
        // an array.
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[a.IndexOf(node)] = with;
                break;
        }

        return what;
    }

    private static void Remove(JsonNode node)
    {
        // Unlike setting null, this leaves an object without the property, or moves an array's
        // later elements down by one.
        switch (node.Parent)
        {
            case JsonObject o:
                o.Remove(node.GetPropertyName());
                break;
            case JsonArray a:
                a.RemoveAt(a.IndexOf(node));
                break;
        }
    }
}
