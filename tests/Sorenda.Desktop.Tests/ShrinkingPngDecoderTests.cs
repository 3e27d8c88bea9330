/*
 * Checks `ShrinkingPngDecoder.TryDecode` against PNG files built in memory, so each test knows the
 * exact pixels that went in. `Png` filters the rows, compresses them and wraps them in chunks
 * through `Chunk` and `Crc`; `Decode` sizes the output buffer, requires success and returns the
 * RGBA bytes. The decoding tests cover unchanged size, split image data, averaging and gradients.
 * The refusal tests call `TryDecode` directly and expect false.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Sorenda.Desktop.Drawing;

namespace Sorenda.Desktop.Tests;

public sealed class ShrinkingPngDecoderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void At_its_own_size_every_row_filter_gives_the_files_pixels_back_clear_ones_too(byte filter)
    {
        var random = new Random(7);
        var pixels = new byte[13 * 6 * 4];
        random.NextBytes(pixels);
        // Steps over alpha bytes 16 apart, so every fourth pixel becomes clear while its random
        // colour bytes stay.
        for (var i = 3; i < pixels.Length; i += 16)
        {
            // Clear pixels keep their colours too, as the file has them.
            pixels[i] = 0;
        }

        var decoded = Decode(Png(13, 6, pixels, filter), 13, 6);

        Assert.Equal(pixels, decoded);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(1000)]
    public void The_image_data_may_spread_over_any_number_of_chunks(int chunkBytes)
    {
        var pixels = new byte[40 * 30 * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Opaque greys run through seven steps, 0 to 180. A row of 40 pixels is not a multiple
            // of seven, so neighbouring rows differ and a misplaced row would show.
            pixels[i] = (byte)(i % 4 == 3 ? 255 : i / 4 % 7 * 30);
        }

        var decoded = Decode(Png(40, 30, pixels, filter: 2, chunkBytes: chunkBytes), 40, 30);

        Assert.Equal(pixels, decoded);
    }

    [Fact]
    public void Each_pixel_is_its_area_averaged_with_colours_weighted_by_alpha()
    {
        // Two 2 x 2 blocks: one opaque red pixel among three clear ones; two white and two black.
        byte[] pixels =
        [
            255, 0, 0, 255, 0, 0, 0, 0, /**/ 255, 255, 255, 255, 0, 0, 0, 255,
            0, 0, 0, 0, 0, 0, 0, 0, /**/ 0, 0, 0, 255, 255, 255, 255, 255,
        ];

        var decoded = Decode(Png(4, 2, pixels, filter: 4), 2, 1);

        // Left block: alpha is 255 / 4 = 63.75, rounded to 64, and red stays 255 because the clear
        // pixels carry no colour weight. Right block: all opaque, so each colour is 510 / 4 =
        // 127.5, rounded to 128.
        Assert.Equal(new byte[] { 255, 0, 0, 64, 128, 128, 128, 255 }, decoded);
    }

    /// <summary>
    /// The sizes give fractional ratios, so source pixels are split between output pixels. With
    /// alpha 100, weighting by alpha and dividing it out again must still return the exact colours.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 7, 5, 255)]
    [InlineData(2560, 16, 1728, 11, 255)]
    [InlineData(31, 17, 3, 2, 100)]
    public void An_even_picture_stays_even_at_any_size(int sw, int sh, int w, int h, byte alpha)
    {
        var pixels = new byte[sw * sh * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)10, (byte)200, (byte)30, alpha);
        }

        var decoded = Decode(Png(sw, sh, pixels, filter: 1), w, h);

        for (var i = 0; i < decoded.Length; i += 4)
        {
            Assert.Equal(new byte[] { 10, 200, 30, alpha }, decoded[i..(i + 4)]);
        }
    }

    [Fact]
    public void A_gradient_keeps_its_slope()
    {
        // 0 to 255 across 256 columns, shrunk by 0.675: each output pixel shows the value at its centre.
        const int sw = 256, w = 173;
        var pixels = new byte[sw * 3 * 4];
        for (var x = 0; x < sw; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Red rises as green falls, so an error in either direction shows; full alpha
                // keeps the weighting out of the result.
                var p = ((y * sw) + x) * 4;
                (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]) = ((byte)x, (byte)(255 - x), (byte)128, (byte)255);
            }
        }

        var decoded = Decode(Png(sw, 3, pixels, filter: 3), w, 2);

        for (var x = 0; x < w; x++)
        {
            // Maps the middle of an output pixel to source columns, where column n has its middle
            // at n + 0.5. For x = 0 this is 0.5 * 256 / 173 - 0.5, about 0.24; for x = 172 it is
            // about 254.76.
            var centre = ((x + 0.5) * sw / w) - 0.5;
            Assert.InRange(decoded[x * 4], centre - 1, centre + 1);
            Assert.InRange(decoded[(x * 4) + 1], 255 - centre - 1, 255 - centre + 1);
        }
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        var pixels = new byte[8 * 8 * 4];
        var good = Png(8, 8, pixels, filter: 0);
        var rgb = (byte[])good.Clone();
        // Header data starts at byte 16, after the 8-byte signature, the length and the type.
        // Colour type is its tenth byte, at 25, and interlacing its thirteenth, at 28.
        rgb[25] = 2;
        var interlaced = (byte[])good.Clone();
        interlaced[28] = 1;
        // The row bytes are valid unfiltered data; only the filter number in front of each row is
        // unknown.
        var badFilter = Png(8, 8, pixels, filter: 0, rowFilter: 9);
        return new()
        {
            { "cut short", good[..(good.Length / 2)] },
            { "colour without alpha", rgb },
            { "interlaced", interlaced },
            { "unknown row filter", badFilter },
            { "not a PNG", Encoding.ASCII.GetBytes("GIF89a, surely not a picture this decoder reads at all") },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_picture_it_cannot_read_is_refused_not_guessed(string kind, byte[] png)
    {
        // A 4 x 4 target is smaller than the 8 x 8 source, so the size asked for is no ground for
        // refusal.
        var pixels = new byte[4 * 4 * 4];

        Assert.False(ShrinkingPngDecoder.TryDecode(png, 4, 4, pixels), kind);
    }

    [Fact]
    public void It_never_grows_a_picture()
    {
        var png = Png(4, 4, new byte[4 * 4 * 4], filter: 0);

        // Only the width grows, and the buffer fits the size asked for, so one larger side has to
        // be enough for a refusal.
        Assert.False(ShrinkingPngDecoder.TryDecode(png, 5, 4, new byte[5 * 4 * 4]));
    }

    private static byte[] Decode(byte[] png, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Assert.True(ShrinkingPngDecoder.TryDecode(png, width, height, pixels));
        return pixels;
    }

    /// <summary>
    /// An 8-bit RGBA PNG, every row filtered with <paramref name="filter"/> (and marked
    /// <paramref name="rowFilter"/>), its image data in IDAT chunks of <paramref name="chunkBytes"/>.
    /// </summary>
    internal static byte[] Png(int width, int height, byte[] pixels, byte filter, byte? rowFilter = null, int chunkBytes = int.MaxValue)
    {
        var stride = width * 4;
        var filtered = new MemoryStream();
        // Disposing the stream writes the end of the zlib data, so this block must close before
        // `filtered` is read.
        using (var z = new ZLibStream(filtered, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(rowFilter ?? filter);
                for (var i = 0; i < stride; i++)
                {
                    // Offsets count bytes, so -4 is the same channel one pixel to the left.
                    // Neighbours outside the picture count as 0, and the values are the unfiltered
                    // ones, as the decoder will have them.
                    int At(int dy, int dx) => y + dy < 0 || i + dx < 0 ? 0 : pixels[((y + dy) * stride) + i + dx];
                    int left = At(0, -4), up = At(-1, 0), corner = At(-1, -4);
                    var predicted = filter switch
                    {
                        1 => left,
                        2 => up,
                        3 => (left + up) >> 1,
                        4 => Paeth(left, up, corner),
                        _ => 0,
                    };
                    // The cast wraps modulo 256: 10 - 200 is stored as 66, and 200 + 66 wraps back
                    // to 10.
                    z.WriteByte((byte)(pixels[(y * stride) + i] - predicted));
                }
            }
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // Colour type 6 is RGBA. The three bytes left at zero select the standard compression and
        // filter methods and no interlacing.
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        foreach (var part in filtered.ToArray().Chunk(chunkBytes))
        {
            Chunk(png, "IDAT", part);
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then up, then corner, and the decoder must agree. With 50, 80 and 60, p
        // is 70 and the distances are 20, 10 and 10, so up (80) wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        // The checksum covers type and data together, while the length written first counts the
        // data alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Bitwise CRC-32 as PNG uses it, lowest bit first; it starts from all ones and is
                // inverted at the end.
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
