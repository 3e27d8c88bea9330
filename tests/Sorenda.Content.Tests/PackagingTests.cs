using System.Xml.Linq;
using SkiaSharp;

namespace Sorenda.Content.Tests;

/// <summary>
/// The launcher entry, the metainfo and the pictures they name, under packaging/: a renamed icon
/// or a screenshot retaken at another size shows a launcher without a picture or a software
/// centre with a broken one, and no validator sees the files together.
/// </summary>
public class PackagingTests
{
    private const string Id = "id.kembangpagi.sorenda";

    private static string Packaging(params string[] parts) => Path.Combine([ContentFiles.Root, "packaging", .. parts]);

    private static XElement Metainfo() => XDocument.Load(Packaging("linux", $"{Id}.metainfo.xml")).Root!;

    private static string DesktopKey(string key) =>
        File.ReadAllLines(Packaging("linux", $"{Id}.desktop"))
            .Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    [Theory]
    [InlineData(16)]
    [InlineData(22)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void The_icon_is_drawn_at_every_hicolor_size(int size)
    {
        var file = Packaging("icons", "hicolor", $"{size}x{size}", "apps", $"{DesktopKey("Icon")}.png");
        Assert.True(File.Exists(file), $"{file} is missing (dotnet run --project tools/Sorenda.ContentBuilder -- icons)");
        using var bmp = SKBitmap.Decode(file);
        Assert.NotNull(bmp);
        Assert.Equal((size, size), (bmp.Width, bmp.Height));
        // The middle of the icon is the letter on its tile: opaque.
        Assert.Equal(255, bmp.GetPixel(size / 2, size / 2).Alpha);
    }

    [Fact]
    public void The_launcher_entry_and_the_metainfo_name_each_other()
    {
        var meta = Metainfo();
        Assert.Equal(Id, meta.Element("id")!.Value);
        Assert.Equal($"{Id}.desktop", meta.Element("launchable")!.Value);
        Assert.Equal(DesktopKey("Icon"), meta.Element("icon")!.Value);
        Assert.Equal("sorenda", DesktopKey("Exec"));
        Assert.Equal("sorenda", meta.Element("provides")!.Element("binary")!.Value);
    }

    [Fact]
    public void Every_screenshot_of_the_metainfo_is_committed_at_its_stated_size()
    {
        var images = Metainfo().Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            var file = Packaging("screenshots", Path.GetFileName(new Uri(image.Value).AbsolutePath));
            Assert.True(File.Exists(file), $"{file} is missing (packaging/screenshots.sh)");
            using var bmp = SKBitmap.Decode(file);
            Assert.NotNull(bmp);
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), (bmp.Width, bmp.Height));
        }
    }

    /// <summary>Every option of the README's table of options (the program's own) has its entry in the manual page.</summary>
    [Fact]
    public void The_manual_page_names_every_option_of_the_program()
    {
        var readme = File.ReadAllText(Path.Combine(ContentFiles.Root, "README.md"));
        var table = readme[readme.IndexOf("## Options", StringComparison.Ordinal)..readme.IndexOf("## Where settings live", StringComparison.Ordinal)];
        var options = table.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l.Split('|')[1], @"--[a-z][a-z-]*").Select(m => m.Value)).Distinct().ToList();
        Assert.Contains("--seed", options);
        var bold = File.ReadAllLines(Packaging("linux", "sorenda.6")).Where(l => l.StartsWith(".B", StringComparison.Ordinal)).ToList();
        var missing = options.Where(o => !bold.Any(l => l.Contains(o.Replace("-", "\\-", StringComparison.Ordinal), StringComparison.Ordinal))).ToList();
        Assert.True(missing.Count == 0, $"packaging/linux/sorenda.6 lacks {string.Join(", ", missing)}");
    }

}
