using System.Diagnostics;
using System.Text.Json;
using Sorenda.Desktop.Capture;
using Sorenda.Desktop.Startup;
using Sorenda.Desktop.Voices;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The family-voices page in the window on its own clock, with the window's background work on
/// the thread pool and a microphone that hears in real time: a word chosen (the family's heart on
/// a tile), the countdown, the level meter while recording, the take and the kept recording, on
/// both screen sizes and in both languages. SORENDA_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class VoicesPageWindowTests : IDisposable
{
    private static readonly Raylib_cs.Color Slate = new(0x4A, 0x6F, 0xA5, 255);

    private readonly VoiceFolder _folder = new();

    public void Dispose()
    {
        KeptShots.CopyFrom(_folder.Root);

        _folder.Dispose();
    }

    [WindowTheory]
    [InlineData(1280, 800, "en")]
    [InlineData(1280, 800, "in")]
    [InlineData(1920, 1080, "en")]
    [InlineData(1920, 1080, "in")]
    public void The_window_records_a_word_with_its_countdown_and_level_meter_and_keeps_the_take(int w, int h, string device)
    {
        var work = new ThreadPoolWork();
        using var library = new VoiceLibrary(_folder.Data, VoiceFolder.Catalog,
            new RealTimeMicrophone(Sounds.Join(Sounds.Silence(0.3, 22050), Sounds.Tone(2.0, 22050, 330, 0.5), Sounds.Silence(10, 22050))))
        { Work = work };
        Assert.True(library.Import("id_2", _folder.Write("dua.wav", Sounds.Wav(Sounds.Tone(0.7, 22050), 22050))).Ok);
        var game = new Game(new GameSetup
        {
            ContentRoot = Path.Combine(TestContent.RepoRoot, "content"),
            App = Program.CreateApp(),
            Platform = new Platform { DeviceLanguage = new FixedDeviceLanguage(device), Voices = library, Work = work },
            Seed = 1,
        });
        library.Log = new ListLog(new List<string>());
        using var window = GameWindow.Open(game, new WindowSettings { Width = w, Height = h, Mute = true });
        string Shot(string name) => Path.Combine(_folder.Root, $"voices_{w}x{h}_{device}_{name}.png");
        var script = $"""
            frames 5
            tap tab_voices
            tap voice_group_numbers
            tap voice_tile_1
            wait 0.3
            screenshot {Shot("chosen")}
            snapshot
            tap voice_record
            wait 0.2
            screenshot {Shot("countdown")}
            snapshot
            wait 3.5
            screenshot {Shot("recording")}
            snapshot
            wait 4.5
            screenshot {Shot("take")}
            snapshot
            tap voice_keep
            wait 0.3
            screenshot {Shot("kept")}
            snapshot
            """;
        var trace = new StringWriter();
        var errors = new StringWriter();

        var code = ScriptedRun.Run(game, _ => new WindowScriptDriver(window), _folder.Write("page.txt", System.Text.Encoding.UTF8.GetBytes(script)), trace, errors, "grown-ups corner");

        Assert.True(code == 0, errors.ToString());
        var snapshots = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "snapshot")
            .Select(e => e.GetProperty("labels").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).ToList()).ToList();
        var english = device == "en";
        Assert.Contains(english ? "The family's voice" : "Suara keluarga", snapshots[0]);
        Assert.Contains("3", snapshots[1]);
        Assert.Contains(snapshots[2], l => l.StartsWith(english ? "Recording… " : "Merekam… ", StringComparison.Ordinal));
        Assert.Contains(snapshots[3], l => l.StartsWith(english ? "New take: " : "Rekaman baru: ", StringComparison.Ordinal));
        Assert.Contains(snapshots[4], l => l.StartsWith(english ? "Kept." : "Tersimpan.", StringComparison.Ordinal));
        // The take replaced the recording "dua" had: two seconds of tone now.
        Assert.Equal(["id_2"], library.Recorded);
        Assert.InRange(library.Find("id_2")!.Length, 1.9f, 2.0f);

        var camera = game.Scene!.MainCamera!;
        using (var chosen = new Picture(Shot("chosen")))
        {
            // The badge on the tile of "dua": a white heart in its middle on an amber disc. The disc's
            // radius is about a third of the way from the tile's middle to the badge's.
            var badge = camera.WorldToScreenPoint(game.Scene.FindAny("voice_tile_1_badge")!.Position);
            var tile = camera.WorldToScreenPoint(game.Scene.FindAny("voice_tile_1")!.Position);
            var heart = chosen.At(badge.X, badge.Y);
            Assert.True(heart.R > 230 && heart.G > 230 && heart.B > 230, $"the heart at {badge} is {Picture.Describe(heart)}");
            var disc = chosen.At(badge.X - 0.28f * (badge.X - tile.X), badge.Y);
            Assert.True(disc.R > 200 && disc.G is > 120 and < 200 && disc.B < 120, $"the disc beside {badge} is {Picture.Describe(disc)}");
        }

        using (var recording = new Picture(Shot("recording")))
        {
            // The meter filled most of the way while the tone sounds: slate a third along its track.
            var meter = game.Scene.FindAny("voice_meter")!;
            var p = camera.WorldToScreenPoint(meter.Position - new System.Numerics.Vector3(0.8f * 6.5f * (0.5f - 0.33f), 0, 0));
            var c = recording.At(p.X, p.Y);
            Assert.True(Math.Abs(c.R - Slate.R) < 30 && Math.Abs(c.G - Slate.G) < 30 && Math.Abs(c.B - Slate.B) < 30, $"the meter at {p} is {Picture.Describe(c)}");
        }
    }

    /// <summary>A microphone that hears its sound at the pace of the wall clock from the first read, as a real one does.</summary>
    private sealed class RealTimeMicrophone(float[] heard) : ICaptureSource
    {
        public VoiceResult? Unsupported => null;

        public ICaptureStream Open() => new Stream(heard);

        private sealed class Stream(float[] heard) : ICaptureStream
        {
            private Stopwatch? _clock;
            private int _at;

            public int Rate => 22050;

            public int Channels => 1;

            public int Read(Span<short> interleaved)
            {
                _clock ??= Stopwatch.StartNew();
                var due = Math.Min(heard.Length, (int)(_clock.Elapsed.TotalSeconds * Rate));
                var n = Math.Min(interleaved.Length, due - _at);
                for (var i = 0; i < n; i++)
                {
                    interleaved[i] = Sounds.ToShort(heard[_at + i]);
                }

                _at += n;
                return n;
            }

            public void Dispose()
            {
            }
        }
    }

    private sealed class ListLog(List<string> lines) : ILogSink
    {
        public void Write(string line) => lines.Add(line);
    }
}
