using Sorenda.Desktop.Drawing;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The flat runs of a texture's rows, and the pixels of a quad drawn with it whose filtered
/// colour comes from inside those runs only (a picture moving sideways leaves them as they were).
/// </summary>
public sealed class FlatRowsTests
{
    private const uint Clear = 0x00000000;
    private const uint White = 0xFFFFFFFF;
    private const uint Edge = 0x80FFFFFF;
    private const uint Blue = 0xFFFF0000;

    public static TheoryData<uint[], int, int> Rows => new()
    {
        // Clear space, a soft edge, the flat inside, a soft edge, clear space: the inside is the longest.
        { [Clear, Clear, Edge, White, White, White, White, White, Edge, Clear], 3, 7 },
        // One colour all along: everything but the edge columns, which the filter reaches past.
        { [White, White, White, White, White, White], 1, 4 },
        // Two runs of one length: the first.
        { [Clear, Blue, Blue, Edge, White, White, Clear], 1, 2 },
        // Every texel another colour: runs of one texel.
        { [Clear, Blue, White, Edge, Clear], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_s_longest_run_of_one_colour_is_found_without_the_edge_columns(uint[] row, int first, int last)
    {
        var rows = FlatRows.Of(row, row.Length, 1);
        Assert.Equal((first, last), rows.Run(0));
    }

    public static TheoryData<uint[], int, int, int, int> Ends => new()
    {
        // (row; its run; its clear ends)
        // Wide clear space around a narrow inside: the run is the inside, not the clear space.
        { [Clear, Clear, Clear, Clear, Clear, Edge, White, White, Edge, Clear, Clear, Clear, Clear, Clear], 6, 7, 4, 9 },
        // Clear texels of any colour are clear; none at the right end.
        { [0x00FF0000, 0x00000000, Edge, White, White, White, Blue], 3, 5, 1, 7 },
        // No clear end.
        { [White, White, White, White], 1, 2, -1, 4 },
        // Clear all along: both ends over all of it.
        { [Clear, Clear, Clear, Clear, Clear], 1, 3, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_row_s_clear_ends_are_found_and_its_run_lies_between_them(uint[] row, int first, int last, int leftTo, int rightFrom)
    {
        var rows = FlatRows.Of(row, row.Length, 1);
        Assert.Equal((first, last), rows.Run(0));
        Assert.Equal((leftTo, rightFrom), rows.ClearEnds(0));
    }

    /// <summary>A cloud's shape: each row clear, an edge, its flat inside of the row's own colour, an edge, clear.</summary>
    private static FlatRows Cloud(int width, int height, out uint[] pixels)
    {
        pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            var half = (int)((width / 2 - 3) * MathF.Sqrt(1 - MathF.Pow((y - (height / 2f)) / (height / 2f), 2)));
            var colour = 0xFF000000u | (uint)(y * 3);
            for (var x = 0; x < width; x++)
            {
                var d = Math.Abs(x - (width / 2));
                pixels[(y * width) + x] = d < half ? colour : d == half ? Edge : Clear;
            }
        }

        return FlatRows.Of(pixels, width, height);
    }

    // Where the filter of a pixel at screen x, y reads the texture, for a quad with these edges.
    private static (int Column, int Row) Tap(float x, float y, float left, float right, float top, float bottom, int width, int height) =>
        ((int)MathF.Floor((((x + 0.5f) - left) / (right - left) * width) - 0.5f), (int)MathF.Floor((((y + 0.5f) - top) / (bottom - top) * height) - 0.5f));

    [Theory]
    [InlineData(100.25f, 1.0f, 20.6f)]
    [InlineData(37.8f, 0.675f, 3.3f)]
    [InlineData(500f, 1.5f, 0f)]
    [InlineData(-40.4f, 0.33f, 11.9f)]
    public void The_pixels_counted_inside_read_only_texels_of_the_flat_runs(float left, float scale, float top)
    {
        const int W = 120, H = 72;
        var rows = Cloud(W, H, out _);
        var (right, bottom) = (left + (W * scale), top + (H * scale));
        var inside = 0;
        const int Band = 4;
        for (var band = (int)MathF.Floor(top) - 1; band < bottom + 1; band += Band)
        {
            var (first, last) = rows.Inside(left, right, top, bottom, band, band + Band);
            for (var x = first; x <= last; x++)
            {
                for (var y = band; y < band + Band; y++)
                {
                    if (y + 0.5f < top || y + 0.5f > bottom)
                    {
                        // Not covered by the quad: nothing of it is drawn there.
                        continue;
                    }

                    var (c, r) = Tap(x, y, left, right, top, bottom, W, H);
                    foreach (var row in new[] { Math.Clamp(r, 0, H - 1), Math.Clamp(r + 1, 0, H - 1) })
                    {
                        var run = rows.Run(row);
                        Assert.True(run.First <= c && c + 1 <= run.Last, $"pixel {x},{y} reads texels {c}-{c + 1} of row {row}, whose run is {run}");
                    }

                    inside++;
                }
            }
        }

        // And it finds most of the inside: a cloud is mostly flat.
        Assert.True(inside > W * H * scale * scale * 0.3f, $"only {inside} pixels inside");
    }

    [Theory]
    [InlineData(100.25f, 1.0f, 20.6f)]
    [InlineData(37.8f, 0.675f, 3.3f)]
    [InlineData(-40.4f, 0.33f, 11.9f)]
    public void The_pixels_counted_clear_read_only_clear_texels_or_lie_outside_the_quad(float left, float scale, float top)
    {
        const int W = 120, H = 72;
        var rows = Cloud(W, H, out var pixels);
        var (right, bottom) = (left + (W * scale), top + (H * scale));
        var clear = 0;
        const int Band = 4;
        for (var band = (int)MathF.Floor(top) - 1; band < bottom + 1; band += Band)
        {
            var (leftTo, rightFrom) = rows.ClearOutside(left, right, top, bottom, band, band + Band);
            for (var x = (int)MathF.Floor(left) - 4; x <= right + 4; x++)
            {
                if (x > leftTo && x < rightFrom)
                {
                    continue;
                }

                for (var y = band; y < band + Band; y++)
                {
                    if (y + 0.5f < top || y + 0.5f > bottom || x + 0.5f < left || x + 0.5f > right)
                    {
                        continue;
                    }

                    var (c, r) = Tap(x, y, left, right, top, bottom, W, H);
                    foreach (var row in new[] { Math.Clamp(r, 0, H - 1), Math.Clamp(r + 1, 0, H - 1) })
                    {
                        foreach (var column in new[] { Math.Clamp(c, 0, W - 1), Math.Clamp(c + 1, 0, W - 1) })
                        {
                            Assert.True(pixels[(row * W) + column] >> 24 == 0, $"pixel {x},{y} counted clear reads texel {column} of row {row}");
                        }
                    }

                    clear++;
                }
            }
        }

        // The clear space beside the round cloud is found too: a good part of the quad's corners.
        Assert.True(clear > W * H * scale * scale * 0.1f, $"only {clear} pixels counted clear");
    }

    [Fact]
    public void A_quad_of_no_size_or_a_band_past_every_run_has_nothing_inside()
    {
        var rows = Cloud(40, 40, out _);
        var none = (0, -1);
        Assert.Equal(none, rows.Inside(10, 10, 0, 40, 0, 4));
        Assert.Equal(none, rows.Inside(0, 40, 5, 5, 0, 4));
        Assert.Equal(none, rows.Inside(0, float.PositiveInfinity, 0, 40, 0, 4));
        Assert.Equal(none, rows.Inside(0, 40, 0, 40, 8, 8));
    }
}
