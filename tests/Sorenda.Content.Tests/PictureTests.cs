/*
 * Opens the pictures and fonts with SkiaSharp and checks what a file name cannot show: that they
 * decode, their sizes, where they are opaque or clear, and which glyphs a font holds. Other tests
 * read text, to tie licences to what ships with them and to find the pictures a menu scene uses.
 * Most picture tests go through Decode, which fails with the file's name, and dispose each bitmap
 * before opening the next or at the end of the test. ContentFiles supplies the paths, and no test
 * depends on another.
 */
using System.Text.Json;
using SkiaSharp;

namespace Sorenda.Content.Tests;

public class PictureTests
{
    /// <summary>
    /// SKBitmap.Decode returns null for a file it cannot read; this turns that into a failure
    /// naming the file. The caller owns the bitmap and must dispose it.
    /// </summary>
    private static SKBitmap Decode(string file) =>
        SKBitmap.Decode(file) ?? throw new Xunit.Sdk.XunitException($"{file} does not decode as an image");

    [Fact]
    public void Every_png_under_content_decodes()
    {
        var files = ContentFiles.Files("", "*.png");
        // Without this, a search that finds no files would pass the test with nothing checked.
        Assert.NotEmpty(files);
        var bad = new List<string>();
        foreach (var f in files)
        {
            // Calls SkiaSharp directly, not the helper above, so that a broken file is added to
            // the list and the loop goes on. A using declaration accepts null.
            using var bmp = SKBitmap.Decode(f);
            if (bmp is null || bmp.Width <= 0 || bmp.Height <= 0)
            {
                bad.Add(Path.GetRelativePath(ContentFiles.Content, f));
            }
        }

        Assert.Empty(bad);
    }

    [Fact]
    public void Backgrounds_are_opaque_and_fill_the_view_everything_else_sits_on_transparency()
    {
        var notTransparent = new List<string>();
        var backgrounds = 0;
        foreach (var f in ContentFiles.Sprites)
        {
            using var bmp = Decode(f);
            // The group alone decides which rule a sprite meets: full size and opaque for a
            // background, a clear edge for the rest.
            if (ContentFiles.Group(f) == "backgrounds")
            {
                backgrounds++;
                Assert.Equal((2560, 1600), (bmp.Width, bmp.Height));
                // Sampled on a grid: a background shows no hole anywhere.
                for (var y = 0; y < bmp.Height; y += 37)
                {
                    // A step of 37 gives 70 columns by 44 rows, 3080 samples instead of about four
                    // million pixels, so a hole smaller than the step can fall between them.
                    for (var x = 0; x < bmp.Width; x += 37)
                    {
                        Assert.True(bmp.GetPixel(x, y).Alpha == 255, $"{ContentFiles.Name(f)} is not opaque at {x},{y}");
                    }
                }

                continue;
            }

            // A picture that sits on a scene has a clear margin somewhere along its edge; the one
            // exception is the charts' plain block, stretched edge to edge into bars and lines
            // a few pixels thin, where a clear margin would fade them.
            var clear = ContentFiles.Name(f) == "chart_block";
            // Looks along the top and bottom rows, and stops at the first pixel with alpha 0. A
            // nearly clear pixel does not count. For the exempt block, clear starts as true and
            // neither scan runs.
            for (var x = 0; x < bmp.Width && !clear; x++)
            {
                clear = bmp.GetPixel(x, 0).Alpha == 0 || bmp.GetPixel(x, bmp.Height - 1).Alpha == 0;
            }

            // The left and right columns are scanned only when the top and bottom rows had no
            // clear pixel.
            for (var y = 0; y < bmp.Height && !clear; y++)
            {
                clear = bmp.GetPixel(0, y).Alpha == 0 || bmp.GetPixel(bmp.Width - 1, y).Alpha == 0;
            }

            if (!clear)
            {
                notTransparent.Add(ContentFiles.Name(f));
            }
        }

        // Keeps the background rules from passing unused when no sprite belongs to that group.
        Assert.True(backgrounds > 0, "no backgrounds");
        Assert.Empty(notTransparent);
    }

    [Fact]
    public void Counter_zero_is_empty_and_every_other_counter_shows_something()
    {
        var byName = ContentFiles.SpritesByName();
        using var empty = Decode(byName["counter_0"]);
        Assert.All(empty.Pixels, p => Assert.Equal(0, p.Alpha));
        using var one = Decode(byName["counter_1"]);
        // counter_1 sets the size for the whole series, the empty picture included, so changing
        // the count never changes the picture's size.
        Assert.Equal((empty.Width, empty.Height), (one.Width, one.Height));
        for (var n = 1; n <= 20; n++)
        {
            using var bmp = Decode(byName[$"counter_{n}"]);
            Assert.Equal((one.Width, one.Height), (bmp.Width, bmp.Height));
            // One fully opaque pixel is enough to prove the counter is not blank.
            Assert.Contains(bmp.Pixels, p => p.Alpha == 255);
        }
    }

    [Fact]
    public void Advertisements_have_their_sizes()
    {
        (string File, int W, int H)[] ads = [("banner_320x50.png", 320, 50), ("banner_640x100.png", 640, 100), ("interstitial.png", 1280, 800)];
        foreach (var (file, w, h) in ads)
        {
            using var bmp = Decode(ContentFiles.Path_("ads", file));
            Assert.Equal((w, h), (bmp.Width, bmp.Height));
            // Samples two opposite corners and the centre; the last valid pixel of a 320 by 50
            // banner is 319,49.
            Assert.All(new[] { bmp.GetPixel(0, 0), bmp.GetPixel(w - 1, h - 1), bmp.GetPixel(w / 2, h / 2) }, p => Assert.Equal(255, p.Alpha));
        }

        using var close = Decode(ContentFiles.Path_("ads", "ad_close.png"));
        Assert.Equal(0, close.GetPixel(0, 0).Alpha);
    }

    [Fact]
    public void Fonts_are_there_with_their_licences()
    {
        foreach (var font in new[] { "Andika-Regular.ttf", "Andika-Bold.ttf", "Amiri-Regular.ttf", "Amiri-Bold.ttf" })
        {
            using var tf = SKTypeface.FromFile(ContentFiles.Path_("fonts", font));
            Assert.NotNull(tf);
            // A font that loads can still be nearly empty, so the glyph count is checked too.
            Assert.True(tf.GlyphCount > 200, font);
        }

        using var amiri = SKTypeface.FromFile(ContentFiles.Path_("fonts", "Amiri-Regular.ttf"));
        // ContainsGlyphs is true only when every character of the string has a glyph, so one
        // absent letter of these seven fails.
        Assert.True(amiri!.ContainsGlyphs("ابتثجحخ"), "the Arabic font lacks Arabic letters");
        foreach (var licence in new[] { "Andika-OFL.txt", "Amiri-OFL.txt" })
        {
            Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(ContentFiles.Path_("fonts", licence)));
        }
    }

    [Fact]
    public void Emoji_pictures_ship_with_the_licence_of_their_set()
    {
        var licence = File.ReadAllText(ContentFiles.Path_("sprites", "LICENSE-fluentui-emoji.txt"));
        Assert.Contains("MIT License", licence);
        Assert.Contains("Copyright (c) Microsoft Corporation", licence);
        Assert.Contains("Permission is hereby granted", licence);
        // The licence file and the source list name the same package and version.
        var package = System.Text.RegularExpressions.Regex.Match(licence, @"fluentui-emoji (\d+\.\d+\.\d+)");
        // Must come before the group is read: a failed match gives an empty version, and the
        // search below would then accept any version.
        Assert.True(package.Success, "the licence file names no fluentui-emoji version");
        Assert.Contains($"`fluentui-emoji` {package.Groups[1].Value}", File.ReadAllText(ContentFiles.Path_("SOURCES.md")));
    }

    // A menu's word buttons sit in one grid, so every picture a menu shows on them, in either
    // language, has the same size as its neighbours.
    [Theory]
    [InlineData("main-menu.json")]
    [InlineData("select-menu.json")]
    [InlineData("select-game.json")]
    public void Word_buttons_of_a_menu_share_one_size(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentFiles.Path_("scenes", scene)));
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        // Visits the scene at every depth and takes any property whose value is a button path,
        // whatever the property is called, so pictures for both languages are found without
        // knowing the scene's layout. The set drops repeats and keeps the order steady.
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.StartsWith("sprites/buttons/", StringComparison.Ordinal))
                        {
                            paths.Add(p.Value.GetString()!);
                        }

                        Walk(p.Value);
                    }

                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                    {
                        Walk(item);
                    }

                    break;
            }
        }

        Walk(doc.RootElement);
        // Six is three words in two languages, the main menu's share; fewer means the walk missed
        // pictures. It also ensures that a first group exists below.
        Assert.True(paths.Count >= 6, $"{scene}: only {paths.Count} word-button pictures");
        var sizes = paths.Select(p =>
        {
            using var bmp = Decode(ContentFiles.Path_(p));
            return (Path: p, Size: $"{bmp.Width}x{bmp.Height}");
        }).ToList();
        // The commonest size is taken as the right one, so the message names only the odd
        // pictures: with five of one size and one of another, just that one is listed.
        var common = sizes.GroupBy(s => s.Size).OrderByDescending(g => g.Count()).First().Key;
        Assert.True(sizes.All(s => s.Size == common),
            $"{scene}: word buttons are {common}, but " + string.Join(", ", sizes.Where(s => s.Size != common).Select(s => $"{s.Path} is {s.Size}")));
    }

    [Fact]
    public void Content_stays_under_forty_megabytes()
    {
        // Counts every file under the content folder, not just pictures and clips; the total must
        // stay below 41,943,040 bytes.
        var total = Directory.EnumerateFiles(ContentFiles.Content, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 40L * 1024 * 1024, $"content/ holds {total} bytes");
    }
}
