/*
 * Compares the tool's own emoji rendering with that of rsvg-convert, file by file, and leaves a
 * sheet with a row for each. Write takes the files from EmojiSet, puts each SVG into a temporary
 * folder, has Run convert it there, and passes both pictures to Difference. A file over the limit
 * is logged and counted, and the loop goes on; a missing or failing converter stops the check with
 * a BuildException. The return value is 0 when no file differs too much and 1 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>
/// Renders every emoji the pictures use twice, with the tool's renderer and with librsvg's
/// rsvg-convert, and writes them side by side with their difference: a check that gradients,
/// masks and filters come out as another renderer draws them.
/// </summary>
internal static class EmojiCheck
{
    private const int Size = 256;

    // Mean difference per pixel (largest of the four channels, 0..255) above which a file is reported.
    private const double Limit = 6.0;

    public static int Write(string outPng, TextWriter log)
    {
        if (!File.Exists("/usr/bin/rsvg-convert") && FindOnPath("rsvg-convert") is null)
        {
            throw new BuildException("emoji-check needs rsvg-convert (apt-get install librsvg2-bin)");
        }

        // Several emoji may share a file, so duplicates are dropped. The ordinal order keeps rows
        // in the same place from run to run.
        var files = EmojiSet.Files.Values.Distinct().Order(StringComparer.Ordinal).ToList();
        // The process number keeps two checks running at the same time out of each other's folder.
        var temp = Path.Combine(Path.GetTempPath(), $"sorenda-emoji-check-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);
        var failed = 0;
        try
        {
            using var sheet = Draw.Render(Size * 3, Size * files.Count, c => c.Clear(SKColors.White));
            using var canvas = new SKCanvas(sheet);
            for (var i = 0; i < files.Count; i++)
            {
                var svgPath = Path.Combine(temp, files[i] + ".svg");
                var pngPath = Path.Combine(temp, files[i] + ".png");
                File.WriteAllText(svgPath, EmojiSet.SvgText(EmojiSet.Style, files[i]));
                Run("rsvg-convert", "-w", Size.ToString(CultureInfo.InvariantCulture), "-h", Size.ToString(CultureInfo.InvariantCulture),
                    "-a", "--background-color", "none", "-o", pngPath, svgPath);
                using var ours = EmojiSet.RenderFile(files[i], Size);
                using var theirsRaw = SKBitmap.Decode(pngPath) ?? throw new BuildException($"rsvg-convert wrote no picture for {files[i]}");
                // rsvg-convert keeps the view box's proportions: centre its picture on the square as ours is.
                using var theirs = Draw.Render(Size, Size, c =>
                {
                    using var img = SKImage.FromBitmap(theirsRaw);
                    // A converted picture of 256 x 128 is drawn at y = 64. Both bitmaps are then
                    // 256 square, which Difference relies on.
                    c.DrawImage(img, (Size - theirsRaw.Width) / 2f, (Size - theirsRaw.Height) / 2f);
                });
                var (mean, diff) = Difference(ours, theirs);
                using (diff)
                {
                    var bad = mean > Limit;
                    failed += bad ? 1 : 0;
                    log.WriteLine($"{files[i],-22} mean difference {mean,5:F2}{(bad ? "  <- differs" : "")}");
                    var y = i * Size;
                    using var a = SKImage.FromBitmap(ours);
                    using var b = SKImage.FromBitmap(theirs);
                    using var d = SKImage.FromBitmap(diff);
                    canvas.DrawImage(a, 0, y);
                    canvas.DrawImage(b, Size, y);
                    canvas.DrawImage(d, Size * 2, y);
                }
            }

            // Reached only when all files were converted; after an exception no sheet is written,
            // but the temporary folder is still removed.
            Draw.SavePng(sheet, Path.GetFullPath(outPng));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }

        log.WriteLine($"{files.Count} emoji, {failed} differ by more than {Limit} -> {outPng} (columns: this tool, rsvg-convert, difference x4)");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Expects b to be at least as large as a, since both are read at a's coordinates. The caller
    /// disposes the returned bitmap.
    /// </summary>
    private static (double Mean, SKBitmap Diff) Difference(SKBitmap a, SKBitmap b)
    {
        var diff = new SKBitmap(new SKImageInfo(a.Width, a.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        double sum = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // Takes the largest channel difference: 3, 10, 0 and 2 count as 10, which the
                // picture shows as red 40. From 64 upwards the red stays at 255, while the mean
                // uses the unscaled value.
                var d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                sum += d;
                diff.SetPixel(x, y, new SKColor((byte)Math.Min(255, d * 4), 0, 0));
            }
        }

        return (sum / (a.Width * a.Height), diff);
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Arguments are passed one by one, so a path with spaces needs no quoting.
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new BuildException($"could not start {program}");
        // Both streams are drained at the same time. If one were left unread until the other
        // ended, a full pipe could block the program and this wait with it.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new BuildException($"{program} failed ({p.ExitCode}): {stderr.Result}");
        }
    }
}
