using System.Diagnostics;

namespace Sorenda.Content.Tests;

/// <summary>The committed generated scenes are what the content tools' tables give today, and the program's check finds no fault in the content.</summary>
public class GeneratedSceneTests
{
    [Fact]
    public async Task The_generated_scenes_are_up_to_date()
    {
        var (code, output, errors) = await Dotnet("run", "--project", "tools/Sorenda.ContentBuilder", "--", "scenes", "--check");
        Assert.True(
            code == 0,
            $"the committed scenes differ from what the content tools write; run `dotnet run --project tools/Sorenda.ContentBuilder -- scenes`\n{output}\n{errors}");
    }

    [Fact]
    public async Task The_program_finds_no_fault_in_the_content()
    {
        var (code, output, errors) = await Dotnet("run", "--project", "src/Sorenda.Desktop", "--", "--check", "--content", "content");
        Assert.True(code == 0, $"sorenda --check found faults in content/:\n{output}\n{errors}");
        Assert.Contains("no fault", output, StringComparison.Ordinal);
    }

    private static async Task<(int Code, string Output, string Errors)> Dotnet(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = ContentFiles.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await errors);
    }
}
