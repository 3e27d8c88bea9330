using System.Diagnostics;

namespace Sorenda.Content.Tests;

/// <summary>The content tools and the game's program run from the repository's root, as a person runs them.</summary>
internal static class ContentTool
{
    /// <summary>Runs <c>dotnet run --project tools/Sorenda.ContentBuilder -- ARGS</c>; returns its exit code and what it printed.</summary>
    public static Task<(int Code, string Output)> Run(params string[] args) => DotnetRun("tools/Sorenda.ContentBuilder", args);

    /// <summary>Runs <c>dotnet run --project src/Sorenda.Desktop -- ARGS</c>; returns its exit code and what it printed.</summary>
    public static Task<(int Code, string Output)> RunGame(params string[] args) => DotnetRun("src/Sorenda.Desktop", args);

    // One run at a time: each run builds its project first, and the content tools and the game share
    // projects (the host, the app), so two builds at once can write the same output files and fail.
    private static readonly SemaphoreSlim OneAtATime = new(1, 1);

    private static async Task<(int Code, string Output)> DotnetRun(string project, string[] args)
    {
        await OneAtATime.WaitAsync();
        try
        {
            return await DotnetRunAlone(project, args);
        }
        finally
        {
            OneAtATime.Release();
        }
    }

    private static async Task<(int Code, string Output)> DotnetRunAlone(string project, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = ContentFiles.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["run", "--project", project, "--", .. args])
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, $"{await output}\n{await errors}");
    }
}
