using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using Sorenda.Host;

namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Decodes a PNG straight to a smaller size, a row at a time, so a large picture kept small (a
/// 2560 x 1600 background on a 1080-line monitor) never needs its full-size pixels in memory:
/// the usual path holds the inflated rows and the full picture at once, some 33 MB for a
/// background, to keep 7 MB. Reads what the content tools write (8-bit RGBA, not interlaced);
/// for anything else <see cref="TryDecode"/> says no and the caller decodes the usual way.
/// Each output pixel is the average of the source area it covers, colours weighted by their
/// alpha, as a good resize of the full picture would give. At the picture's own size the pixels
/// come out as the file holds them, clear pixels' colours too, as any PNG decoder gives them.
/// </summary>
internal static class ShrinkingPngDecoder
{
    /// <summary>
    /// The picture's size from its header, when it is a PNG this decoder reads (8-bit RGBA, not
    /// interlaced, within the limits of a picture of the game); false otherwise.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (!PngHeader.TryRead(png, out var header) || !header.IsRgba8 || header.Refusal() is not null || png[26] != 0 || png[27] != 0)
        {
            return false;
        }

        (width, height) = (header.Width, header.Height);
        return true;
    }

    /// <summary>
    /// Decodes <paramref name="png"/> to <paramref name="width"/> x <paramref name="height"/>
    /// RGBA pixels in <paramref name="pixels"/> (its length width * height * 4; each no larger
    /// than the picture's). False, with <paramref name="pixels"/> unspecified, when the file is
    /// not one this decoder reads or its data is broken. At the picture's own size the rows are
    /// unfiltered straight into <paramref name="pixels"/>, nothing averaged.
    /// </summary>
    public static unsafe bool TryDecode(ReadOnlySpan<byte> png, int width, int height, Span<byte> pixels)
    {
        if (!TryReadSize(png, out var sw, out var sh) || width <= 0 || height <= 0 || width > sw || height > sh
            || pixels.Length != (long)width * height * 4)
        {
            return false;
        }

        fixed (byte* file = png)
        {
            try
            {
                using var rows = new ZLibStream(new ImageData(file, png.Length), CompressionMode.Decompress);
                return width == sw && height == sh ? Whole(rows, sw, sh, pixels) : Shrink(rows, sw, sh, width, height, pixels);
            }
            catch (InvalidDataException)
            {
                return false;
            }
        }
    }

    /// <summary>Reads the filtered rows from <paramref name="rows"/> and unfilters each into its row of <paramref name="pixels"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Whole(ZLibStream rows, int sw, int sh, Span<byte> pixels)
    {
        var stride = sw * 4;
        var raw = new byte[stride + 1];
        ReadOnlySpan<byte> prior = new byte[stride];
        for (var y = 0; y < sh; y++)
        {
            if (rows.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false) != raw.Length || raw[0] > 4)
            {
                return false;
            }

            var row = pixels.Slice(y * stride, stride);
            Unfilter(raw[0], raw.AsSpan(1), prior, row);
            prior = row;
        }

        return true;
    }

    /// <summary>
    /// Reads the filtered rows from <paramref name="rows"/>, unfilters each and spreads it over
    /// the output rows it covers; an output row is written once its last source row is in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Shrink(ZLibStream rows, int sw, int sh, int width, int height, Span<byte> pixels)
    {
        var stride = sw * 4;
        var raw = new byte[stride + 1];
        var row = new byte[stride];
        var prior = new byte[stride];
        var across = new float[width * 4];
        // Two output rows open at once: a source row can straddle the edge between them.
        var open = new[] { new float[width * 4], new float[width * 4] };
        var (columns, columnShares) = Spans(sw, width);
        var (lines, lineShares) = Spans(sh, height);
        var area = (float)sw / width * ((float)sh / height);

        for (var y = 0; y < sh; y++)
        {
            if (rows.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false) != raw.Length || raw[0] > 4)
            {
                return false;
            }

            Unfilter(raw[0], raw.AsSpan(1), prior, row);

            Spread(row, columns, columnShares, across);
            var line = lines[y];
            var lineShare = lineShares[y];
            Add(open[line & 1], across, lineShare);
            if (lineShare < 1f || y == sh - 1 || lines[y + 1] != line)
            {
                Write(open[line & 1], area, pixels.Slice(line * width * 4, width * 4));
                Array.Clear(open[line & 1]);
                if (lineShare < 1f)
                {
                    Add(open[(line + 1) & 1], across, 1f - lineShare);
                }
            }

            (prior, row) = (row, prior);
        }

        return true;
    }

    /// <summary>
    /// For each source pixel along an edge: the output pixel it starts in, and the share of it
    /// that falls there (the rest falls in the next output pixel).
    /// </summary>
    private static (int[] Start, float[] Share) Spans(int source, int output)
    {
        var start = new int[source];
        var share = new float[source];
        for (var i = 0; i < source; i++)
        {
            // In output units, the source pixel runs from i * output / source to (i + 1) * output / source.
            var from = (long)i * output;
            var to = (long)(i + 1) * output;
            var o = (int)(from / source);
            start[i] = o;
            var edge = (long)(o + 1) * source;
            share[i] = to <= edge || o + 1 >= output ? 1f : (float)(edge - from) / output;
        }

        return (start, share);
    }

    /// <summary>
    /// Spreads a source row over the output columns: each pixel's colour weighted by its alpha,
    /// the part of it past an output pixel's edge going to the next one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Spread(byte[] row, int[] columns, float[] shares, float[] across)
    {
        Array.Clear(across);
        fixed (byte* source = row)
        fixed (int* starts = columns)
        fixed (float* share = shares)
        fixed (float* sums = across)
        {
            for (var x = 0; x < columns.Length; x++)
            {
                var p = source + (x * 4);
                float a = p[3];
                var r = p[0] * a;
                var g = p[1] * a;
                var b = p[2] * a;
                var o = sums + (starts[x] * 4);
                var s = share[x];
                o[0] += s * r;
                o[1] += s * g;
                o[2] += s * b;
                o[3] += s * a;
                if (s < 1f)
                {
                    var t = 1f - s;
                    o[4] += t * r;
                    o[5] += t * g;
                    o[6] += t * b;
                    o[7] += t * a;
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] sums, float[] row, float share)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var by = new Vector<float>(share);
            for (; i <= sums.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                (new Vector<float>(sums, i) + (by * new Vector<float>(row, i))).CopyTo(sums, i);
            }
        }

        for (; i < sums.Length; i++)
        {
            sums[i] += share * row[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Write(float[] sums, float area, Span<byte> output)
    {
        for (var i = 0; i < output.Length; i += 4)
        {
            var a = sums[i + 3];
            if (a <= 0f)
            {
                output[i] = output[i + 1] = output[i + 2] = output[i + 3] = 0;
                continue;
            }

            var unweigh = 1f / a;
            output[i] = ToByte(sums[i] * unweigh);
            output[i + 1] = ToByte(sums[i + 1] * unweigh);
            output[i + 2] = ToByte(sums[i + 2] * unweigh);
            output[i + 3] = ToByte(a / area);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Undoes a row's PNG filter (four bytes a pixel).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Unfilter(byte filter, ReadOnlySpan<byte> raw, ReadOnlySpan<byte> prior, Span<byte> row)
    {
        const int bpp = 4;
        var n = raw.Length;
        fixed (byte* f = raw)
        fixed (byte* up = prior)
        fixed (byte* o = row)
        {
            switch (filter)
            {
                case 0:
                    raw.CopyTo(row);
                    break;
                case 1:
                    for (var i = 0; i < bpp; i++)
                    {
                        o[i] = f[i];
                    }

                    for (var i = bpp; i < n; i++)
                    {
                        o[i] = (byte)(f[i] + o[i - bpp]);
                    }

                    break;
                case 2:
                    var k = 0;
                    for (; k <= n - Vector<byte>.Count; k += Vector<byte>.Count)
                    {
                        (new Vector<byte>(raw[k..]) + new Vector<byte>(prior[k..])).CopyTo(row[k..]);
                    }

                    for (; k < n; k++)
                    {
                        o[k] = (byte)(f[k] + up[k]);
                    }

                    break;
                case 3:
                    for (var i = 0; i < bpp; i++)
                    {
                        o[i] = (byte)(f[i] + (up[i] >> 1));
                    }

                    for (var i = bpp; i < n; i++)
                    {
                        o[i] = (byte)(f[i] + ((o[i - bpp] + up[i]) >> 1));
                    }

                    break;
                case 4:
                    for (var i = 0; i < bpp; i++)
                    {
                        o[i] = (byte)(f[i] + up[i]);
                    }

                    for (var i = bpp; i < n; i++)
                    {
                        o[i] = (byte)(f[i] + Paeth(o[i - bpp], up[i], up[i - bpp]));
                    }

                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(filter), filter, "PNG row filters run 0 to 4");
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The compressed image data of a PNG, read straight from the file's IDAT chunks one after
    /// another, so nothing is copied whole before it is inflated.
    /// </summary>
    private sealed unsafe class ImageData(byte* file, int length) : Stream
    {
        private int _next = 8;
        private byte* _data;
        private int _left;
        private bool _ended;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (!NextChunk())
                {
                    return 0;
                }
            }

            var n = Math.Min(buffer.Length, _left);
            new ReadOnlySpan<byte>(_data, n).CopyTo(buffer);
            _data += n;
            _left -= n;
            return n;
        }

        /// <summary>Points at the next IDAT chunk's data; false when there is none.</summary>
        private bool NextChunk()
        {
            while (!_ended && _next + 12 <= length)
            {
                var size = BinaryPrimitives.ReadInt32BigEndian(new ReadOnlySpan<byte>(file + _next, 4));
                if (size < 0 || _next + 12L + size > length)
                {
                    break;
                }

                var type = new ReadOnlySpan<byte>(file + _next + 4, 4);
                var data = file + _next + 8;
                _next += 12 + size;
                if (type.SequenceEqual("IEND"u8))
                {
                    break;
                }

                if (type.SequenceEqual("IDAT"u8) && size > 0)
                {
                    _data = data;
                    _left = size;
                    return true;
                }
            }

            _ended = true;
            return false;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
