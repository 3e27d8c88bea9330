using System.Text.Json;
using Sorenda.Desktop.Startup;

namespace Sorenda.Desktop.Tests;

/// <summary>The grown-ups' settings through the program: the settings file across restarts, and the play-time limit on the headless local clock.</summary>
[Collection(AppStateCollection.Name)]
public sealed class GrownUpsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-grownups-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private string SettingsFile => Path.Combine(Data, "settings.json");

    /// <summary>Runs a headless script with the data folder; returns the trace's events.</summary>
    private List<JsonElement> Play(string script, params string[] more)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        var trace = Path.Combine(_dir, "trace.jsonl");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--script", file, "--trace", trace, "--data-dir", Data, .. more], new StringWriter(), errors);
        Assert.True(code == 0, errors.ToString());
        return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static IEnumerable<JsonElement> Of(List<JsonElement> events, string kind) => events.Where(e => e.GetProperty("event").GetString() == kind);

    private static List<string> Scenes(List<JsonElement> events) => [.. Of(events, "scene").Select(e => e.GetProperty("name").GetString()!)];

    [Fact]
    public void The_corners_settings_survive_a_restart_beside_an_old_file_and_keys_the_game_does_not_know()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(SettingsFile, """{"language": "English", "future.setting": {"kept": [1, 2]}}""");

        // An old file holds the language only: everything else starts at its default (the gate on).
        var before = Play("wait 3.1\ntap ic_twitter\nwait 0.5\n");
        Assert.Equal("open", Of(before, "gate").Single().GetProperty("action").GetString());
        Assert.Contains(" plus ", Of(before, "gate").Single().GetProperty("task").GetString());

        Play("wait 0.2\ntap slider_speech\ntap slider_effects\ntap toggle_gate\ntap tab_playtime\ntap daily_plus\nframes 1\n", "--scene", "grown-ups corner");

        using (var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile)))
        {
            var root = doc.RootElement;
            Assert.Equal("English", root.GetProperty("language").GetString());
            Assert.Equal("""{"kept": [1, 2]}""", root.GetProperty("future.setting").GetRawText());
            Assert.Equal(("50", "50", "off", "15"), (
                root.GetProperty("volume.speech").GetString(), root.GetProperty("volume.effects").GetString(),
                root.GetProperty("gate").GetString(), root.GetProperty("limit.daily").GetString()));
        }

        // The next start: links open at once, every click at half volume.
        var after = Play("wait 3.1\ntap ic_twitter\nwait 0.5\n");
        Assert.Empty(Of(after, "gate"));
        Assert.Equal("https://twitter.com/kembangpagi", Of(after, "url").Single().GetProperty("url").GetString());
        Assert.All(Of(after, "play").Where(e => e.GetProperty("clip").GetString() == "click"), e => Assert.Equal(0.5, e.GetProperty("volume").GetDouble()));
    }

    [Fact]
    public void The_play_time_limit_survives_a_restart_and_begins_again_at_local_midnight()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(SettingsFile, """{"limit.daily": "15"}""");
        const string play = "wait {0}\ntap button_belajar\nwait 1\n";

        // Ten minutes before midnight... of a day limited to a quarter of an hour.
        var first = Play(string.Format(System.Globalization.CultureInfo.InvariantCulture, play, 600), "--scene", "main menu quvela", "--local-time", "2025-01-06T23:30");
        Assert.Equal(["main menu quvela", "select menu quvela"], Scenes(first));

        // Started again: the day's ten minutes count on, and five more reach the limit.
        var second = Play(string.Format(System.Globalization.CultureInfo.InvariantCulture, play, 300), "--scene", "main menu quvela", "--local-time", "2025-01-06T23:45");
        Assert.Equal(["main menu quvela", "rest"], Scenes(second));

        // Started again before midnight, past it three minutes later: a new day, a new count.
        var third = Play(string.Format(System.Globalization.CultureInfo.InvariantCulture, play, 180), "--scene", "main menu quvela", "--local-time", "2025-01-06T23:58");
        Assert.Equal(["main menu quvela", "select menu quvela"], Scenes(third));
        var stored = Of(third, "store").Last(e => e.GetProperty("key").GetString() == "playtime").GetProperty("value").GetString();
        Assert.StartsWith("day=2025-01-07;today=60;", stored);
    }
}
