using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CMemory = System.Runtime.InteropServices.NativeMemory;

namespace Sorenda.Desktop;

/// <summary>
/// Decodes a PNG straight to a smaller size, a row at a time, so a large picture kept small (a
/// 2560 x 1600 background on a 1080-line monitor) never needs its full-size pixels in memory:
/// the usual path holds the inflated rows and the full picture at once, some 33 MB for a
/// background, to keep 7 MB. Reads what the content tools write (8-bit RGBA, not interlaced);
/// for anything else <see cref="TryDecode"/> says no and the caller decodes the usual way.
/// Each output pixel is the average of the source area it covers, colours weighted by their
/// alpha, as a good resize of the full picture would give.
/// </summary>
internal static partial class ShrinkingPngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The picture's size from its header, when it is a PNG this decoder reads (8-bit RGBA, not
    /// interlaced); false otherwise.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        // Signature, then IHDR: length, type, width, height, depth, colour type, compression, filter, interlace.
        if (png.Length < 33 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        var w = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        if (w <= 0 || h <= 0 || w > 1 << 15 || h > 1 << 15 || png[24] != 8 || png[25] != 6 || png[26] != 0 || png[27] != 0 || png[28] != 0)
        {
            return false;
        }

        (width, height) = (w, h);
        return true;
    }

    /// <summary>
    /// Decodes <paramref name="png"/> to <paramref name="width"/> x <paramref name="height"/>
    /// RGBA pixels in <paramref name="pixels"/> (its length width * height * 4; each no larger
    /// than the picture's). False, with <paramref name="pixels"/> unspecified, when the file is
    /// not one this decoder reads, its data is broken, or the system's zlib is not there.
    /// </summary>
    public static unsafe bool TryDecode(ReadOnlySpan<byte> png, int width, int height, Span<byte> pixels)
    {
        if (!TryReadSize(png, out var sw, out var sh) || width <= 0 || height <= 0 || width > sw || height > sh
            || pixels.Length != checked(width * height * 4))
        {
            return false;
        }

        fixed (byte* file = png)
        {
            using var rows = ZlibRows.Open(file, png.Length);
            return rows is not null && Shrink(rows, sw, sh, width, height, pixels);
        }
    }

    /// <summary>
    /// Reads the filtered rows from <paramref name="rows"/>, unfilters each and spreads it over
    /// the output rows it covers; an output row is written once its last source row is in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Shrink(ZlibRows rows, int sw, int sh, int width, int height, Span<byte> pixels)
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
            if (!rows.Read(raw) || raw[0] > 4)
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
    /// The inflated image data of a PNG, read a row at a time through the system's zlib straight
    /// from the file's IDAT chunks: nothing is inflated ahead or copied whole.
    /// </summary>
    private sealed unsafe partial class ZlibRows : IDisposable
    {
        private const int ZOk = 0;
        private const int ZStreamEnd = 1;
        private const int ZNoFlush = 0;
        private static bool _unavailable;
        private readonly byte* _file;
        private readonly int _length;
        private int _next = 8;
        private bool _ended;
        private ZStream* _stream;

        private ZlibRows(byte* file, int length, ZStream* stream)
        {
            _file = file;
            _length = length;
            _stream = stream;
        }

        /// <summary>Starts inflating; null when the system has no zlib.</summary>
        public static ZlibRows? Open(byte* file, int length)
        {
            if (_unavailable)
            {
                return null;
            }

            var stream = (ZStream*)CMemory.AllocZeroed((nuint)sizeof(ZStream));
            try
            {
                if (InflateInit(stream, "1.2.11", sizeof(ZStream)) == ZOk)
                {
                    return new ZlibRows(file, length, stream);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
            }

            CMemory.Free(stream);
            return null;
        }

        /// <summary>Fills <paramref name="row"/> with the next inflated bytes; false when the data ends first or is broken.</summary>
        public bool Read(Span<byte> row)
        {
            fixed (byte* output = row)
            {
                _stream->NextOut = output;
                _stream->AvailOut = (uint)row.Length;
                while (_stream->AvailOut > 0)
                {
                    if (_stream->AvailIn == 0)
                    {
                        // With no chunk left, inflating may still owe output for input it has taken.
                        _ = NextChunk();
                    }

                    var result = Inflate(_stream, ZNoFlush);
                    if (result == ZStreamEnd)
                    {
                        _ended = true;
                        return _stream->AvailOut == 0;
                    }

                    if (result != ZOk)
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        /// <summary>Points the input at the next IDAT chunk's data; false when there is none.</summary>
        private bool NextChunk()
        {
            while (!_ended && _next + 12 <= _length)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(new ReadOnlySpan<byte>(_file + _next, 4));
                if (length < 0 || _next + 12L + length > _length)
                {
                    return false;
                }

                var type = new ReadOnlySpan<byte>(_file + _next + 4, 4);
                var data = _file + _next + 8;
                _next += 12 + length;
                if (type.SequenceEqual("IEND"u8))
                {
                    return false;
                }

                if (type.SequenceEqual("IDAT"u8) && length > 0)
                {
                    _stream->NextIn = data;
                    _stream->AvailIn = (uint)length;
                    return true;
                }
            }

            return false;
        }

        public void Dispose()
        {
            if (_stream is not null)
            {
                _ = InflateEnd(_stream);
                CMemory.Free(_stream);
                _stream = null;
            }
        }

        [LibraryImport("libz.so.1", EntryPoint = "inflateInit_", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int InflateInit(ZStream* stream, string version, int streamSize);

        [LibraryImport("libz.so.1", EntryPoint = "inflate")]
        private static partial int Inflate(ZStream* stream, int flush);

        [LibraryImport("libz.so.1", EntryPoint = "inflateEnd")]
        private static partial int InflateEnd(ZStream* stream);

        /// <summary>zlib's z_stream.</summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct ZStream
        {
            public byte* NextIn;
            public uint AvailIn;
            public CULong TotalIn;
            public byte* NextOut;
            public uint AvailOut;
            public CULong TotalOut;
            public nint Msg;
            public nint State;
            public nint ZAlloc;
            public nint ZFree;
            public nint Opaque;
            public int DataType;
            public CULong Adler;
            public CULong Reserved;
        }
    }
}
