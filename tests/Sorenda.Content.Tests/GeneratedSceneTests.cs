/*
 * Starts the content builder as a child `dotnet` process in its `scenes --check` mode and passes
 * only on exit code 0, so comparing the scenes is the tool's work, not the test's.
 */
using System.Diagnostics;

namespace Sorenda.Content.Tests;

/// <summary>The committed generated scenes are what the content tools' tables give today.</summary>
public class GeneratedSceneTests
{
    [Fact]
    public async Task The_generated_scenes_are_up_to_date()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = ContentFiles.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "run", "--project", "tools/Sorenda.ContentBuilder", "--", "scenes", "--check" })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Both pipes are drained while the tool runs: if one filled up unread, the tool would
        // block on its next write and the wait below would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After four minutes the wait throws, before any exit code is read.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(
            process.ExitCode == 0,
            $"the committed scenes differ from what the content tools write; run `dotnet run --project tools/Sorenda.ContentBuilder -- scenes`\n{await output}\n{await errors}");
    }
}
