using System.Diagnostics;
using System.Text;
using Sorenda.Desktop.Progress;

namespace Sorenda.Desktop.Tests;

/// <summary>A test that opens files in LibreOffice without a window: skipped where it is not installed.</summary>
public sealed class SpreadsheetFactAttribute : FactAttribute
{
    public SpreadsheetFactAttribute()
    {
        Skip = Spreadsheet.Program is null ? "needs LibreOffice Calc (apt-get install libreoffice-calc-nogui)" : null;
    }
}

/// <summary>LibreOffice run without a window.</summary>
internal static class Spreadsheet
{
    public static string? Program { get; } = new[] { "/usr/bin/soffice", "/usr/bin/libreoffice", "/usr/lib/libreoffice/program/soffice" }.FirstOrDefault(File.Exists);

    /// <summary>Converts files into <paramref name="outDir"/> ("ods", or a filter for CSV), with a profile of its own below <paramref name="home"/>.</summary>
    public static void Convert(string home, string to, string outDir, params string[] files)
    {
        var start = new ProcessStartInfo(Program!) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["HOME"] = home;
        foreach (var a in new[] { "--headless", "--norestore", $"-env:UserInstallation=file://{home}/lo", "--infilter=CSV:44,34,76,1", "--convert-to", to, "--outdir", outDir })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var f in files)
        {
            start.ArgumentList.Add(f);
        }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "LibreOffice did not finish in 3 minutes");
        Assert.True(p.ExitCode == 0, $"LibreOffice exited {p.ExitCode}: {output.Result} {errors.Result}");
    }
}

/// <summary>The export of a month of play opened in a spreadsheet program: every table read back cell for cell.</summary>
[Collection(AppStateCollection.Name)]
public sealed class SpreadsheetTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-spreadsheet-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SpreadsheetFact]
    public void Each_exported_table_opens_in_LibreOffice_and_saves_back_as_the_same_rows()
    {
        var data = Path.Combine(_dir, "data");
        var children = MonthOfPlay.Write(data, QuizPlan.Content, PageRun.LastDay);
        var csv = Path.Combine(_dir, "csv");
        using (var record = ProgressRecord.Open(data))
        {
            // Names a family may type: a comma and quotes, and one a spreadsheet would run as a formula.
            record.ChangeProfile(children.Ana, "kucing", "Ana \"Nana\", kecil");
            record.ChangeProfile(children.Budi, "panda", "=1+1");
            record.Export(csv);
        }

        var files = Directory.GetFiles(csv, "*.csv").Order().ToArray();
        Assert.Equal(8, files.Length);
        var ods = Path.Combine(_dir, "ods");
        Spreadsheet.Convert(_dir, "ods", ods, files);
        var back = Path.Combine(_dir, "back");
        Spreadsheet.Convert(_dir, "csv:Text - txt - csv (StarCalc):44,34,76", back, Directory.GetFiles(ods, "*.ods").Order().ToArray());

        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            var written = File.ReadAllLines(f, Encoding.UTF8);
            var read = File.ReadAllLines(Path.Combine(back, name), Encoding.UTF8);
            Assert.True(written.Length > 1 || name is "rests.csv" or "runs.csv", $"{name} has no rows");
            Assert.Equal(written, read);
        }

        // The formula stays text, as the export wrote it.
        Assert.Contains("'=1+1", File.ReadAllText(Path.Combine(back, "profiles.csv")), StringComparison.Ordinal);
    }
}
