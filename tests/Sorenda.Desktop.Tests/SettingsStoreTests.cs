/*
 * Tests that SettingsStore keeps string settings in one JSON file, through missing folders,
 * damaged files, leftover temporary files and failed writes, and that SettingsFolder picks the
 * right folder. Most tests prepare a private temporary folder, open a store on it, call Set, then
 * check the result by opening a second store or reading the file directly. Where a file is set
 * aside, a fixed clock makes its new name predictable and a list-backed log captures the report.
 * xUnit builds a new instance for each test case and disposes it afterwards, so cases share no
 * folder.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Sorenda.Desktop.Storage;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Passed to the store as its clock. The time shows up in set-aside names as 20250304T120000Z,
    /// so tests can spell out the whole path.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Only a path: nothing creates the folder here, so a test can also start from a folder that
    /// does not exist.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sorenda-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases, such as the folder rule ones, never create the folder, and Directory.Delete
        // throws on a missing path.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void No_folder_means_defaults_and_the_first_write_makes_it()
    {
        var folder = Path.Combine(_dir, "deeper", "sorenda");
        var store = new SettingsStore(folder);
        // Opening a store and reading from it must leave the disk untouched; only Set may create
        // the folder, including its missing parents.
        Assert.Null(store.Get("language"));
        Assert.False(Directory.Exists(folder));

        store.Set("language", "English");
        Assert.Equal("English", store.Get("language"));
        Assert.Equal("English", new SettingsStore(folder).Get("language"));
        // Exactly one file may remain, so a temporary file left behind by the write would fail
        // here.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Values_survive_a_reload_exactly()
    {
        var store = new SettingsStore(_dir);
        // The values cover what JSON has to escape (quotes, backslash, line break), characters
        // outside ASCII, and an empty string, which must come back as "" and not as a missing key.
        var values = new Dictionary<string, string>
        {
            ["language"] = "Indonesia",
            ["quotes \" and \\ back"] = "line\nbreak \u00e9\u4e2d",
            ["empty"] = "",
        };
        foreach (var (k, v) in values)
        {
            store.Set(k, v);
        }

        store.Set("language", "English");
        values["language"] = "English";
        var reloaded = new SettingsStore(_dir);
        // Both sides are sorted by key because only the pairs matter here, not their order.
        Assert.Equal(values.OrderBy(p => p.Key), reloaded.Values.OrderBy(p => p.Key));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_instead_of_rewriting_it()
    {
        var store = new SettingsStore(_dir);
        store.Set("language", "Indonesia");
        var path = Path.Combine(_dir, SettingsStore.FileName);
        var before = File.ReadAllBytes(path);

        // A reader that opened the old file keeps reading the old file whole: the new one was
        // renamed over it, not written into it.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.Set("language", "English");
        // The 64 spare bytes let a longer read show up: if more than the old content came back, n
        // would exceed before.Length and the comparison would fail.
        var seen = new byte[before.Length + 64];
        var n = reader.Read(seen);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux) || RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            Assert.Equal(before, seen[..n]);
        }

        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal("English", doc.RootElement.GetProperty("language").GetString());
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_with_only_the_language_loads_as_it_stands()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{\n  \"language\": \"English\"\n}");
        var store = new SettingsStore(_dir);
        Assert.Equal(new Dictionary<string, string> { ["language"] = "English" }, store.Values);
        Assert.Null(store.SetAsidePath);
    }

    [Fact]
    public void Keys_the_game_does_not_know_are_written_back_as_they_stand_also_when_they_are_not_text()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, """
            {"language": "English", "future.flag": true, "future.list": [1, {"a": "b"}], "future.text": "x", "volume.speech": 40}
            """);
        var store = new SettingsStore(_dir);
        // A value that is not text is no setting of this game: a known key holding one reads as unset.
        Assert.Null(store.Get("volume.speech"));
        Assert.Null(store.SetAsidePath);

        // The number 40 read as unset, yet setting the key must replace that entry with the text
        // "70" and not add a second one.
        store.Set("volume.speech", "70");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        Assert.Equal("English", root.GetProperty("language").GetString());
        Assert.Equal("70", root.GetProperty("volume.speech").GetString());
        Assert.Equal("x", root.GetProperty("future.text").GetString());
        Assert.True(root.GetProperty("future.flag").GetBoolean());
        // Raw text is compared, so even the spacing inside the unknown list has to survive the
        // write.
        Assert.Equal("""[1, {"a": "b"}]""", root.GetProperty("future.list").GetRawText());
        // The input began with "language", so this order shows that the keys are sorted when
        // written.
        Assert.Equal(["future.flag", "future.list", "future.text", "language", "volume.speech"], root.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// The root must be one single JSON object: an array or "{} {}" counts as damaged although each
    /// piece is valid JSON. An empty file is damaged too, unlike a missing one.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "random bytes", RandomBytes(512) },
        { "invalid UTF-8", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x22, 0x78, 0x22, 0x7D] },
        { "cut-off JSON", Encoding.UTF8.GetBytes("{\"language\": \"Engl") },
        { "an array", Encoding.UTF8.GetBytes("[\"English\"]") },
        { "two documents", Encoding.UTF8.GetBytes("{} {}") },
        { "empty file", [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_reported_and_the_game_starts_with_defaults(string what, byte[] bytes)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllBytes(path, bytes);

        var store = new SettingsStore(_dir, () => Noon);
        var log = new ListLog();
        // The file was already loaded by the constructor, before any log was attached, so the
        // store has to hold its report until Log is set.
        store.Log = log;

        Assert.Empty(store.Values);
        Assert.False(File.Exists(path), what);
        var aside = Path.Combine(_dir, "settings.json.damaged-20250304T120000Z");
        Assert.Equal(aside, store.SetAsidePath);
        // Setting aside must keep the bytes exactly, so that the player's data can still be
        // recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.Contains("could not be read", line, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);

        store.Set("language", "English");
        Assert.Equal("English", new SettingsStore(_dir).Get("language"));
    }

    public static TheoryData<string> NotRegularFiles => new() { "a pipe", "a link to /dev/zero", "a link to a pipe" };

    [LinuxTheory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_settings_file_that_is_not_a_regular_file_is_set_aside_without_reading_it(string what)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        switch (what)
        {
            case "a pipe":
                MakeFifo(path);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                MakeFifo(Path.Combine(_dir, "pipe"));
                File.CreateSymbolicLink(path, Path.Combine(_dir, "pipe"));
                break;
        }

        // Reading would block for ever or fill the memory: the store must not even try.
        var log = new ListLog();
        // The store is opened on another thread so that a blocking read makes Wait return false
        // after 10 seconds instead of hanging the test run.
        var start = Task.Run(() =>
        {
            var s = new SettingsStore(_dir, () => Noon);
            s.Log = log;
            return s;
        });
        Assert.True(start.Wait(TimeSpan.FromSeconds(10)), $"opening the store on {what} did not finish");
        var store = start.Result;

        Assert.Empty(store.Values);
        // LinkTarget looks at the link itself and not at what it points to, so a link left at the
        // path is noticed as well.
        Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget is not null, what);
        Assert.Equal(Path.Combine(_dir, "settings.json.damaged-20250304T120000Z"), store.SetAsidePath);
        Assert.Contains("not a regular file", Assert.Single(log.Lines), StringComparison.Ordinal);

        store.Set("language", "English");
        Assert.Equal("English", new SettingsStore(_dir).Get("language"));
    }

    [LinuxFact]
    public void Stale_temporary_files_of_killed_writes_are_removed_at_start()
    {
        Directory.CreateDirectory(_dir);
        // Supplies the id of a live process other than this one; its temporary file could belong
        // to a write still going on.
        using var other = System.Diagnostics.Process.Start("sleep", "30");
        try
        {
            var dead = DeadProcessId();
            // A file with this process's own id is expected to go as well, although the process is
            // alive.
            var stale = new[] { $".settings.json.{dead}.tmp", $".settings.json.{Environment.ProcessId}.tmp" };
            // These stay: one names a live process, one has no process id in its name, and one
            // does not follow the naming pattern at all.
            var kept = new[] { $".settings.json.{other.Id}.tmp", ".settings.json.notes.tmp", "other.tmp" };
            foreach (var f in stale.Concat(kept))
            {
                File.WriteAllText(Path.Combine(_dir, f), "{\"lang");
            }

            File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{\"language\": \"English\"}");
            var store = new SettingsStore(_dir);

            Assert.Equal("English", store.Get("language"));
            Assert.Equal(kept.Append(SettingsStore.FileName).Order(), Directory.GetFiles(_dir).Select(Path.GetFileName).Order());

            // A temporary file of a live process is stale too once it is older than any write takes.
            var old = Path.Combine(_dir, kept[0]);
            // The clock is set one second past the age limit, counted from the file's own write
            // time, so the test need not wait or change the file.
            _ = new SettingsStore(_dir, () => File.GetLastWriteTimeUtc(old) + SettingsStore.StaleTemporaryAge + TimeSpan.FromSeconds(1));
            Assert.False(File.Exists(old));
        }
        finally
        {
            other.Kill();
        }
    }

    private static int DeadProcessId()
    {
        using var p = System.Diagnostics.Process.Start("true")!;
        p.WaitForExit();
        return p.Id;
    }

    /// <summary>
    /// The exit code is checked so that a failed setup is not mistaken for a fault of the store.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_set_aside()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, "first");
        _ = new SettingsStore(_dir, () => Noon);
        File.WriteAllText(path, "second");
        // With the same clock both files would get the same set-aside name, so the second must
        // take another one, which only SetAsidePath tells.
        var store = new SettingsStore(_dir, () => Noon);

        Assert.Equal("first", File.ReadAllText(Path.Combine(_dir, "settings.json.damaged-20250304T120000Z")));
        Assert.Equal("second", File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_value_kept_for_this_run()
    {
        // The folder's place is taken by a file, so nothing can be written there.
        Directory.CreateDirectory(_dir);
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var store = new SettingsStore(blocked);
        var log = new ListLog();
        store.Log = log;

        store.Set("language", "English");
        Assert.Equal("English", store.Get("language"));
        // Assert.Single also shows that opening the store on the blocked path logged nothing by
        // itself.
        Assert.Contains("Cannot write the settings file", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty or relative XDG_CONFIG_HOME counts as unset and falls back to .config under HOME;
    /// on macOS the variable is ignored.
    /// </summary>
    [Theory]
    [InlineData("linux", "HOME=/home/ana;XDG_CONFIG_HOME=/xdg", "/xdg/sorenda")]
    [InlineData("linux", "HOME=/home/ana", "/home/ana/.config/sorenda")]
    [InlineData("linux", "HOME=/home/ana;XDG_CONFIG_HOME=", "/home/ana/.config/sorenda")]
    [InlineData("linux", "HOME=/home/ana;XDG_CONFIG_HOME=relative/dir", "/home/ana/.config/sorenda")]
    [InlineData("osx", "HOME=/Users/ana;XDG_CONFIG_HOME=/xdg", "/Users/ana/Library/Application Support/Sorenda")]
    public void The_folder_follows_the_platforms_rules(string os, string vars, string expected)
    {
        // Splitting into at most two parts turns "XDG_CONFIG_HOME=" into a name and an empty
        // value, which keeps "set but empty" apart from "not set", where the lookup gives null.
        var env = vars.Split(';').Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var platform = os == "osx" ? OSPlatform.OSX : OSPlatform.Linux;
        Assert.Equal(expected, SettingsFolder.Default(n => env.GetValueOrDefault(n), platform));
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The list has no locking; the test that opens its store on another thread reads Lines only
    /// after waiting for that task.
    /// </summary>
    private sealed class ListLog : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(string line) => Lines.Add(line);
    }
}
