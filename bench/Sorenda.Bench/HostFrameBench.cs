/*
 * Measures two costs of the host on a generated content folder: advancing a running scene by one
 * frame, and loading that scene's file. Setup writes the folder, starts a game on it and runs both
 * paths once or more before measurement; Cleanup deletes the folder. The scene text names HitProbe
 * and its field hits as plain strings, so renaming either in code means changing the generator
 * too.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Sorenda.Host;

namespace Sorenda.Bench;

/// <summary>A button-like component: hit-tests the pointer every frame, as the app's touch handlers do.</summary>
public sealed class HitProbe : Component
{
    public int hits;

    protected override void Update()
    {
        // The hit test stands first so that it runs every frame; with the release check first, &&
        // would skip it and the benchmark would lose its load.
        if (Game.HitTestPointer() == Owner && Game.Input.PointerReleased)
        {
            hits++;
        }
    }
}

/// <summary>Points the pointer at a fixed place every frame.</summary>
internal sealed class FixedPointer(Vector2 at) : IInputSource
{
    public void Read(InputState state) => state.PointerPosition = at;
}

/// <summary>
/// The host's frame on a generated scene of 200 objects (each with a sprite and a collider),
/// 20 of which carry a component that hit-tests every frame; and the loading of that scene from its file.
/// </summary>
[MemoryDiagnoser]
public class HostFrameBench
{
    private string _root = string.Empty;
    private Game _game = null!;
    private SceneLoader _loader = null!;
    /// <summary>
    /// FrameAt takes a running total, so this keeps growing from the warm-up through the measured
    /// frames.
    /// </summary>
    private double _time;

    [GlobalSetup]
    public void Setup()
    {
        _root = GeneratedContent.Create(objects: 200, probes: 20);
        _game = new Game(new GameSetup { ContentRoot = _root, App = new BenchApp(), Seed = 1 });
        _game.InputSource = new FixedPointer(new Vector2(700, 380));
        _game.Start();
        // 120 steps of 1/60 s play two seconds of game time before measurement.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        _loader = new SceneLoader(new AssetStore(_root), ComponentRegistry.From([typeof(HitProbe)]));
        _loader.Load("scenes/bench.json");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Description = "host frame, 200 objects, 20 hit-testing components")]
    public void Frame()
    {
        _time += 1.0 / 60;
        _game.FrameAt(_time);
    }

    [Benchmark(Description = "load the 200-object scene file")]
    public Scene Load() => _loader.Load("scenes/bench.json");
}

internal sealed class BenchApp : IGameApp
{
    public IEnumerable<Type> ComponentTypes => [typeof(HitProbe)];

    public void ResetStaticState()
    {
    }
}

/// <summary>Writes a content folder with a build list, one scene file and small pictures.</summary>
internal static class GeneratedContent
{
    public static string Create(int objects, int probes)
    {
        var root = Path.Combine(Path.GetTempPath(), "sorenda-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        for (var i = 0; i < 10; i++)
        {
            File.WriteAllBytes(Path.Combine(root, "sprites", $"tile{i}.png"), Png(64 + (i * 16), 64));
        }

        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": [ { "name": "bench", "file": "scenes/bench.json" } ] }""");
        var sb = new StringBuilder();
        sb.Append("""{ "name": "bench", "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "camera": { "orthographicSize": 5 } }""");
        for (var i = 0; i < objects; i++)
        {
            // Twenty columns, rows by integer division: object 45 is column 5, row 2, at x -3.75,
            // y -2.7.
            var x = -7.5f + (i % 20 * 0.75f);
            var y = -4.5f + (i / 20 * 0.9f);
            // The object is left open here so a component list can follow; the closing brace comes
            // after it. Invariant formatting keeps a decimal point in every culture, which JSON
            // requires.
            sb.Append(FormattableString.Invariant($$""", { "name": "object {{i}}", "position": [{{x}}, {{y}}, 0], "scale": [0.5, 0.5, 1], "sprite": "sprites/tile{{i % 10}}.png", "sortingOrder": {{i % 3}}, "collider": true"""));
            // 200 / 20 gives a step of 10, so objects 0, 10, up to 190 get a probe. Zero probes,
            // or more probes than objects, would divide by zero.
            if (i % (objects / probes) == 0)
            {
                sb.Append(""", "components": [ { "type": "HitProbe", "fields": { "hits": 0 } } ]""");
            }

            sb.Append(" }");
        }

        sb.Append("] }");
        File.WriteAllText(Path.Combine(root, "scenes", "bench.json"), sb.ToString());
        return root;
    }

    private static byte[] Png(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6 mean RGBA, hence four bytes a pixel below.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        // Each row starts with a filter byte: 64 by 64 takes 257 * 64 = 16448 bytes, all zero, so
        // unfiltered and transparent.
        var raw = new byte[(1 + (w * 4)) * h];
        using (var z = new MemoryStream())
        {
            // Disposing the compressor writes its final bytes, so this block must end before z is
            // read.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
            {
                zs.Write(raw);
            }

            Chunk(ms, "IDAT", z.ToArray());
        }

        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        // The length counts the data alone, not the type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // The host reads only the header; the checksum is left zero.
        s.Write([0, 0, 0, 0]);
    }
}
