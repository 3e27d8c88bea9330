using System.Buffers.Binary;
using System.IO.Compression;

namespace Sorenda.Host;

/// <summary>What a check of a whole content folder found: every fault, one line each, and what it read.</summary>
public sealed record ContentReport(IReadOnlyList<string> Faults, int Scenes, int Pictures, int Clips, int Fonts)
{
    /// <summary>The one line that sums up a folder without faults.</summary>
    public string Summary => $"{Count(Scenes, "scene")}, {Count(Pictures, "picture")}, {Count(Clips, "clip")} and {Count(Fonts, "font")} checked, no fault";

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}

/// <summary>
/// Checks a whole content folder as the game would meet it, without playing it: the build list,
/// the config, every scene of the build as it loads (every field and asset, every component's
/// content needs, every scene a button names in the build), and every asset the scenes name
/// read to its end (a picture's chunks and image data, a clip's pages), as a damaged file would
/// otherwise be found only when it is shown or heard.
/// </summary>
public static class ContentChecker
{
    /// <summary>Checks the folder <paramref name="root"/> for <paramref name="app"/>; <paramref name="pictures"/> names further pictures the program shows (its house ads).</summary>
    public static ContentReport Check(string root, IGameApp app, IEnumerable<string>? pictures = null)
    {
        var faults = new List<string>();
        BuildConfig build;
        try
        {
            build = BuildConfig.Load(root);
        }
        catch (SceneLoadException e)
        {
            return new ContentReport([e.Message], 0, 0, 0, 0);
        }

        var config = ConfigValues.Empty;
        try
        {
            config = ConfigValues.Load(root);
        }
        catch (SceneLoadException e)
        {
            faults.Add(e.Message);
        }

        var assets = new AssetStore(root);
        try
        {
            ClipLengths.Load(root);
        }
        catch (InvalidDataException e)
        {
            faults.Add(e.Message);
        }

        var loader = new SceneLoader(assets, ComponentRegistry.From(app.ComponentTypes), scene => ContentNeeds.FaultsOf(scene, build, config));
        if (build.Scenes.Count == 0)
        {
            faults.Add("build.json: the build lists no scenes");
        }

        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, file) in build.Scenes)
        {
            if (!files.Add(file))
            {
                faults.Add($"build.json: scene \"{name}\": the file {file} is another scene's too");
                continue;
            }

            try
            {
                loader.Load(file, name);
            }
            catch (SceneLoadException e)
            {
                faults.AddRange(e.Message.Split(Environment.NewLine));
            }
        }

        foreach (var picture in pictures ?? [])
        {
            try
            {
                assets.Sprite(picture);
            }
            catch (AssetException e)
            {
                faults.Add($"{picture}: {e.Message}");
            }
        }

        foreach (var sprite in assets.SpritePaths)
        {
            if (PictureFault(assets.FullPath(sprite)) is { } why)
            {
                faults.Add($"{sprite}: {why}");
            }
        }

        foreach (var clip in assets.ClipPaths)
        {
            if (ClipFault(assets.FullPath(clip)) is { } why)
            {
                faults.Add($"{clip}: {why}");
            }
        }

        return new ContentReport(faults, build.Scenes.Count, assets.SpritePaths.Count, assets.ClipPaths.Count, assets.FontPaths.Count);
    }

    /// <summary>What is wrong with a picture's chunks or image data (its header is checked on load), or null.</summary>
    internal static string? PictureFault(string file)
    {
        byte[] png;
        try
        {
            png = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }

        if (!PngHeader.TryRead(png, out var header))
        {
            return "is not a PNG file";
        }

        var channels = header.ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || header.BitDepth is not (1 or 2 or 4 or 8 or 16) || header.Interlace > 1)
        {
            return $"has a colour type {header.ColourType} of {header.BitDepth} bits that PNG does not define";
        }

        // Every chunk whole and with its checksum, and an end.
        using var data = new MemoryStream();
        var at = 8;
        var ended = false;
        while (!ended)
        {
            if (at + 12 > png.Length)
            {
                return "ends inside a chunk, before its IEND chunk";
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12L + length > png.Length)
            {
                return $"the chunk at byte {at} runs past the end of the file";
            }

            var typeAndData = png.AsSpan(at + 4, 4 + length);
            if (Crc32(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)))
            {
                return $"the checksum of its {System.Text.Encoding.ASCII.GetString(typeAndData[..4])} chunk at byte {at} is wrong";
            }

            if (typeAndData[..4].SequenceEqual("IDAT"u8))
            {
                data.Write(typeAndData[4..]);
            }

            ended = typeAndData[..4].SequenceEqual("IEND"u8);
            at += 12 + length;
        }

        // The image data inflates to its rows, no fewer (interlaced pictures hold more rows).
        var rowBytes = 1 + ((((long)header.Width * channels * header.BitDepth) + 7) / 8);
        var needed = rowBytes * header.Height;
        try
        {
            data.Position = 0;
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            var buffer = new byte[1 << 16];
            long total = 0;
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                total += n;
            }

            return total < needed ? $"its image data holds {total} bytes of the {needed} its {header.Width} x {header.Height} pixels need" : null;
        }
        catch (InvalidDataException e)
        {
            return $"its image data is damaged ({e.Message})";
        }
    }

    /// <summary>
    /// What is wrong with an Ogg clip's pages (its header and length are checked on load), or
    /// null: every page whole, with its checksum, the last one marked as the end. A decoder skips
    /// a damaged page without a word, so the check reads them itself.
    /// </summary>
    internal static string? ClipFault(string file)
    {
        if (!file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        byte[] ogg;
        try
        {
            ogg = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }

        var at = 0;
        var last = false;
        while (at < ogg.Length)
        {
            if (last)
            {
                return $"holds more after its last page, at byte {at}";
            }

            if (at + 27 > ogg.Length || !ogg.AsSpan(at, 4).SequenceEqual("OggS"u8))
            {
                return $"has no whole Ogg page at byte {at}";
            }

            var segments = ogg[at + 26];
            if (at + 27 + segments > ogg.Length)
            {
                return $"the page at byte {at} runs past the end of the file";
            }

            var length = 27 + segments;
            foreach (var b in ogg.AsSpan(at + 27, segments))
            {
                length += b;
            }

            if (at + length > ogg.Length)
            {
                return $"the page at byte {at} runs past the end of the file";
            }

            var page = ogg.AsSpan(at, length);
            if (OggCrc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..]))
            {
                return $"the checksum of its page at byte {at} is wrong";
            }

            last = (page[5] & 4) != 0;
            at += length;
        }

        return last ? null : "ends without its last page";
    }

    /// <summary>The checksum of an Ogg page (its own checksum field taken as zero).</summary>
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ OggTable[(int)((crc >> 24) ^ b)];
        }

        return crc;
    }

    private static readonly uint[] OggTable = MakeOggTable();

    private static uint[] MakeOggTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n << 24;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 0x80000000u) != 0 ? (c << 1) ^ 0x04C11DB7u : c << 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>The CRC-32 of PNG chunks (and zip and gzip).</summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }
}
