using System.Buffers.Binary;

namespace Sorenda.Host;

/// <summary>
/// The header of a PNG file: its size and how its pixels are stored; and the limits a picture of
/// the game's content must keep. Read before anything is decoded, so a picture that claims more
/// pixels than a child's game ever needs (a decompression bomb of 30000 x 30000) is refused
/// while it is still 33 bytes.
/// </summary>
public readonly record struct PngHeader(int Width, int Height, byte BitDepth, byte ColourType, byte Interlace)
{
    /// <summary>The bytes read: the signature, then the IHDR chunk's length, type and 13 bytes of data.</summary>
    public const int Length = 33;

    /// <summary>
    /// The longest side a picture may have: the texture size every OpenGL 3.3 device supports
    /// (the hardware class of Direct3D 10, which requires 8192), so a picture never meets a
    /// graphics card that cannot hold it. The game's pictures are at most 2560 wide.
    /// </summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels a picture may have: 64 MB decoded, four times a background of the game.</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>The largest picture file read.</summary>
    public const long MaxFileBytes = 32L << 20;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decoded size in bytes at four bytes a pixel.</summary>
    public long RgbaBytes => (long)Width * Height * 4;

    /// <summary>8-bit RGBA, not interlaced: what the content tools write.</summary>
    public bool IsRgba8 => BitDepth == 8 && ColourType == 6 && Interlace == 0;

    /// <summary>The header at the start of <paramref name="png"/>; false when it is no PNG header.</summary>
    public static bool TryRead(ReadOnlySpan<byte> png, out PngHeader header)
    {
        header = default;
        if (png.Length < Length || !png[..8].SequenceEqual(Signature) || BinaryPrimitives.ReadInt32BigEndian(png[8..]) != 13 || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        header = new PngHeader(BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]), png[24], png[25], png[28]);
        return true;
    }

    /// <summary>What keeps this picture out of the game (no pixels, a side or a pixel count past the limits), or null when it may be used.</summary>
    public string? Refusal()
    {
        if (Width <= 0 || Height <= 0)
        {
            return "has no pixels";
        }

        if (Width > MaxSide || Height > MaxSide)
        {
            return $"is {Width} x {Height} pixels; a picture's sides may be at most {MaxSide}";
        }

        return (long)Width * Height > MaxPixels
            ? $"is {Width} x {Height} pixels, more than the {MaxPixels} a picture may have"
            : null;
    }

    /// <summary>
    /// The header of a picture file, checked against the limits; an <see cref="AssetException"/>
    /// naming it as <paramref name="name"/> when it cannot be read, is no PNG or is past them.
    /// </summary>
    public static PngHeader ReadFile(string file, string name)
    {
        ContentFile.CheckedLength(file, name, MaxFileBytes);
        Span<byte> head = stackalloc byte[Length];
        int read;
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            read = s.ReadAtLeast(head, Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"sprite \"{name}\" cannot be read ({e.Message.Replace(file, name, StringComparison.Ordinal)})");
        }

        if (read < Length || !TryRead(head, out var header))
        {
            throw new AssetException($"\"{Path.GetFileName(name)}\" is not a PNG file");
        }

        return header.Refusal() is { } why ? throw new AssetException($"picture \"{name}\" {why}") : header;
    }
}
