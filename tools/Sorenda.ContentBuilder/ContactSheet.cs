/*
 * Draws the PNG files found one folder below content/sprites into a single picture, so that the
 * sprites can be looked over at once. Write lists folders and files in a fixed order, works out
 * the height of the sheet, then moves y down through a header and a grid per folder and saves the
 * result through Draw. NaturalKey supplies the sort order of the files. The sprites must already
 * be on disk; without their folder Write throws a BuildException.
 */
using SkiaSharp;

namespace Sorenda.ContentBuilder;

/// <summary>One picture of every sprite under content/sprites, group by group, each over a checkerboard with its name.</summary>
internal static class ContactSheet
{
    private const int Cell = 180;
    private const int Label = 34;
    private const int Columns = 14;
    private const int Header = 56;

    public static int Write(string root, string output, string? onlyGroup)
    {
        var spritesDir = Path.Combine(root, "content", "sprites");
        if (!Directory.Exists(spritesDir))
        {
            throw new BuildException("content/sprites does not exist yet: run the build first");
        }

        var groups = Directory.GetDirectories(spritesDir).OrderBy(d => d, StringComparer.Ordinal)
            .Select(d => (Name: Path.GetFileName(d), Files: Directory.GetFiles(d, "*.png").OrderBy(NaturalKey, StringComparer.Ordinal).ToArray()))
            .Where(g => onlyGroup is null || g.Name == onlyGroup)
            .ToList();
        // Adding Columns - 1 rounds the row count up: 15 files give (15 + 13) / 14 = 2 rows, so
        // the group takes 56 + 2 * 214 = 484 pixels. The step of y at the end of the loop must use
        // the same formula, or groups overlap or run off the sheet.
        var height = groups.Sum(g => Header + (g.Files.Length + Columns - 1) / Columns * (Cell + Label)) + 20;
        using var bmp = new SKBitmap(new SKImageInfo(Columns * Cell, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x30, 0x30, 0x38));
        using var labelFont = new SKFont(Draw.LatinRegular, 17);
        using var headerFont = new SKFont(Draw.Latin, 34);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var light = new SKPaint { Color = new SKColor(0xDD, 0xDD, 0xDD) };
        using var dark = new SKPaint { Color = new SKColor(0xB8, 0xB8, 0xB8) };
        var y = 10;
        var count = 0;
        foreach (var g in groups)
        {
            c.DrawText($"{g.Name} ({g.Files.Length})", 12, y + 40, headerFont, white);
            y += Header;
            for (var i = 0; i < g.Files.Length; i++)
            {
                var x = i % Columns * Cell;
                var top = y + i / Columns * (Cell + Label);
                // The checkerboard is 172 pixels square. Fourteen tiles of 12 cover 168, so
                // Math.Min cuts the last one to 4.
                for (var cy = 0; cy < Cell - 8; cy += 12)
                {
                    for (var cx = 0; cx < Cell - 8; cx += 12)
                    {
                        c.DrawRect(SKRect.Create(x + 4 + cx, top + 4 + cy, Math.Min(12, Cell - 8 - cx), Math.Min(12, Cell - 8 - cy)),
                            (cx / 12 + cy / 12) % 2 == 0 ? light : dark);
                    }
                }

                using var img = SKImage.FromEncodedData(g.Files[i]) ?? throw new BuildException($"cannot decode {g.Files[i]}");
                // One factor for both sides keeps the proportions. It may exceed 1, so a sprite
                // smaller than 168 pixels is enlarged.
                var s = Math.Min((Cell - 12f) / img.Width, (Cell - 12f) / img.Height);
                var w = img.Width * s;
                var h = img.Height * s;
                c.DrawImage(img, SKRect.Create(x + Cell / 2f - w / 2, top + Cell / 2f - h / 2, w, h), Draw.Smooth);
                var name = Path.GetFileNameWithoutExtension(g.Files[i]);
                var label = $"{name} {img.Width}x{img.Height}";
                // Drops the last character until the label fits 174 pixels, which cuts the size
                // before the name. It stops at four characters.
                while (labelFont.MeasureText(label) > Cell - 6 && label.Length > 4)
                {
                    label = label[..^1];
                }

                c.DrawText(label, x + 4, top + Cell + 20, labelFont, white);
                count++;
            }

            y += (g.Files.Length + Columns - 1) / Columns * (Cell + Label);
        }

        Draw.SavePng(bmp, Path.GetFullPath(output));
        Console.WriteLine($"contact sheet: {count} sprites in {groups.Count} groups -> {output}");
        return 0;
    }

    // Orders "counter_2" before "counter_10".
    private static string NaturalKey(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        // Padding to four digits makes the ordinal sort follow the numbers: "counter_0002" comes
        // before "counter_0010".
        return System.Text.RegularExpressions.Regex.Replace(name, @"\d+", m => m.Value.PadLeft(4, '0'));
    }
}
