namespace Sorenda.Desktop.Tests;

/// <summary>
/// A test that takes read rights away from files. Root reads them anyway, so as root the
/// program runs under setpriv with no capabilities, as a normal user would; skipped where
/// neither works.
/// </summary>
public sealed class UnreadableFilesFactAttribute : SkippableFactAttribute
{
    public UnreadableFilesFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux file permissions";
        }
        else if (UnreadableContentTests.IsRoot && !File.Exists(UnreadableContentTests.Setpriv))
        {
            Skip = "runs as root without setpriv: root reads every file";
        }
    }
}

/// <summary>Content files without read rights: one clear message at start, never a crash.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UnreadableContentTests : IDisposable
{
    public const string Setpriv = "/usr/bin/setpriv";

    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-unreadable-").FullName;

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public void Dispose()
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(_dir, recursive: true);
    }

    [UnreadableFilesFact]
    public void Every_unreadable_content_file_stops_the_start_with_one_line_naming_it()
    {
        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        var script = Path.Combine(_dir, "run.txt");
        File.WriteAllText(script, "wait 3.5\n");

        // The build list, the config, a scene file, a sprite of the first scene, the click clip and a whole folder.
        foreach (var relative in new[] { "build.json", "config.json", "scenes/main-menu.json", "sprites/logo/logo.png", "audio/sfx/click.ogg", "fonts" })
        {
            var path = Path.Combine(content, relative);
            Assert.True(Path.Exists(path), $"the content has no {relative}");
            var mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, UnixFileMode.None);
            var (code, stderr) = RunProgram("--headless", "--script", script, "--content", content, "--data-dir", Path.Combine(_dir, "data"));
            File.SetUnixFileMode(path, mode);

            Assert.True(code == 1, $"{relative}: exit {code}\n{stderr}");
            Assert.Equal($"sorenda: cannot start: {path} cannot be read", stderr.Trim());
        }

        var (ok, okErr) = RunProgram("--headless", "--script", script, "--content", content, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(ok == 0, okErr);
    }

    // The window checks the files while its first frame is drawn and waits for the answer after
    // it: an unreadable file stops the game there, with the same one line, and nothing after the
    // first frame happens (here: the screenshot a second later is never taken).
    [UnreadableFilesFact]
    [Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
    public void In_the_window_an_unreadable_file_stops_the_game_after_its_first_frame_with_the_same_line()
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        var path = Path.Combine(content, "audio", "sfx", "click.ogg");
        var shot = Path.Combine(_dir, "shot.png");
        File.SetUnixFileMode(path, UnixFileMode.None);
        var (code, stderr) = RunProgram("--mute", "--screenshot", shot, "--after", "1", "--content", content, "--data-dir", Path.Combine(_dir, "data"));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.True(code == 1, $"exit {code}\n{stderr}");
        Assert.Contains($"sorenda: cannot start: {path} cannot be read", stderr.Split('\n').Select(l => l.TrimEnd()));
        Assert.False(File.Exists(shot), "the game went on past its first frame");
    }

    // Without capabilities root obeys file permissions like any user.
    private (int Code, string Stderr) RunProgram(params string[] args) =>
        ProgramProcess.RunUnder(IsRoot ? [Setpriv, "--bounding-set=-all", "--inh-caps=-all"] : [], _dir, new Dictionary<string, string?>(), TimeSpan.FromMinutes(1), args);
}
