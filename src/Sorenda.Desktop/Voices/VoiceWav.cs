using System.Buffers.Binary;

namespace Sorenda.Desktop.Voices;

/// <summary>
/// The one format a family recording is kept in: a RIFF WAVE file of 16-bit PCM, mono, 22.05 kHz,
/// a 44-byte header and the samples. Anything else in the voices folder is damaged.
/// </summary>
internal static class VoiceWav
{
    /// <summary>Samples a second.</summary>
    public const int Rate = 22050;

    /// <summary>The header before the samples.</summary>
    public const int HeaderBytes = 44;

    /// <summary>The longest recording kept, in seconds (a sound file is refused above it).</summary>
    public const double MaxSeconds = 30;

    /// <summary>The largest recording file: <see cref="MaxSeconds"/> of samples and the header.</summary>
    public static readonly int MaxBytes = HeaderBytes + (int)(MaxSeconds * Rate) * 2;

    /// <summary>The file of samples.</summary>
    public static byte[] Bytes(ReadOnlySpan<short> samples)
    {
        var bytes = new byte[HeaderBytes + (samples.Length * 2)];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + (i * 2))..], samples[i]);
        }

        return bytes;
    }

    /// <summary>The number of samples of a recording's bytes; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static int Check(ReadOnlySpan<byte> bytes) => Locate(bytes).Count;

    /// <summary>Where a recording's samples start, and how many there are.</summary>
    private static (int Offset, int Count) Locate(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        if (bytes.Length > MaxBytes)
        {
            throw new InvalidDataException($"{bytes.Length} bytes is longer than a recording ({MaxSeconds:0} s)");
        }

        var fmt = false;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            var body = at + 8;
            if (size > (uint)(bytes.Length - body))
            {
                throw new InvalidDataException($"the \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk is cut short");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                var f = bytes.Slice(body, (int)size);
                if (size < 16 || BinaryPrimitives.ReadUInt16LittleEndian(f) != 1 || BinaryPrimitives.ReadUInt16LittleEndian(f[2..]) != 1
                    || BinaryPrimitives.ReadUInt32LittleEndian(f[4..]) != Rate || BinaryPrimitives.ReadUInt16LittleEndian(f[14..]) != 16
                    || BinaryPrimitives.ReadUInt16LittleEndian(f[12..]) != 2 || BinaryPrimitives.ReadUInt32LittleEndian(f[8..]) != Rate * 2)
                {
                    throw new InvalidDataException("not 16-bit mono PCM at 22050 Hz");
                }

                fmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!fmt)
                {
                    throw new InvalidDataException("the samples come before their format");
                }

                if (size == 0 || size % 2 != 0)
                {
                    throw new InvalidDataException(size == 0 ? "no samples" : "half a sample");
                }

                return (body, (int)(size / 2));
            }

            at = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException("no samples");
    }

    /// <summary>
    /// The number of samples of a recording file, read whole (it is small); throws
    /// <see cref="InvalidDataException"/> for a damaged one and <see cref="IOException"/> for one that cannot be read.
    /// Only a regular file is opened: a pipe or a device in its place would never end.
    /// </summary>
    public static int CheckFile(string file)
    {
        var info = new FileInfo(file);
        var target = info.LinkTarget is null ? info : File.ResolveLinkTarget(file, returnFinalTarget: true) as FileInfo;
        if (target is null || !target.Exists || target.Length == 0)
        {
            throw new InvalidDataException("empty, or not a regular file");
        }

        if (target.Length > MaxBytes)
        {
            throw new InvalidDataException($"{target.Length} bytes is longer than a recording ({MaxSeconds:0} s)");
        }

        return Check(ReadAtMost(file, MaxBytes + 1));
    }

    /// <summary>The samples of a recording's bytes (checked).</summary>
    public static short[] Samples(ReadOnlySpan<byte> bytes)
    {
        var (offset, count) = Locate(bytes);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(offset + (i * 2))..]);
        }

        return samples;
    }

    /// <summary>At most <paramref name="limit"/> bytes of a file (its length may not tell: a pipe, a device).</summary>
    public static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadAtMost(stream, limit);
    }

    /// <summary>At most <paramref name="limit"/> bytes of a stream, whatever its header or length claims.</summary>
    public static byte[] ReadAtMost(Stream stream, int limit)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        while (copy.Length < limit && (n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - copy.Length))) > 0)
        {
            copy.Write(buffer, 0, n);
        }

        return copy.ToArray();
    }
}
