/*
 * Exports a library's recordings to a zip and brings such a zip back in. Export rereads and checks
 * each recorded file, then writes the manifest and the recordings through AtomicFile. Import runs
 * in two stages: Read collects recordings in memory along with a list of faults, and only an empty
 * list lets Import hand the bytes to the library's Store. VoiceWav decides what counts as a
 * recording on both ways, and the manifest's sample count and hash tie each entry to what was
 * exported. The class keeps no state between calls.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Sorenda.Host;

namespace Sorenda.Desktop.Voices;

/// <summary>
/// Family voices as one zip, to carry to another computer: each recording as "CLIP.wav" at the
/// top of the zip and a manifest.json naming every one (clip, language, text, seconds, samples,
/// sha256). An import trusts nothing in the zip: every entry name must be a known clip's file
/// name (never a path), every size is capped before and while it is read, every recording must be
/// the game's WAV format and match its manifest line. Only when all of it holds is anything
/// written, each recording atomically; names from the zip never become paths.
/// </summary>
internal static class VoiceArchive
{
    /// <summary>The manifest's entry name.</summary>
    public const string ManifestName = "manifest.json";

    /// <summary>What the manifest says it is.</summary>
    public const string Format = "sorenda-family-voices";

    /// <summary>The manifest's version.</summary>
    public const int Version = 1;

    /// <summary>The largest manifest read.</summary>
    public const int MaxManifestBytes = 1 << 20;

    /// <summary>Entries get one fixed time, so the same recordings export to the same bytes.</summary>
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes every sound recording of the library into <paramref name="zipFile"/> (atomically); damaged ones are left out and named.</summary>
    public static VoiceResult Export(VoiceLibrary library, string zipFile)
    {
        var voices = new List<(string Clip, byte[] Bytes, int Samples)>();
        var left = new List<string>();
        // Recorded hands out a set that the library replaces rather than edits, so a change on
        // another thread cannot disturb this loop.
        foreach (var clip in library.Recorded)
        {
            try
            {
                // One byte above the limit is asked for so that an oversized file shows itself: it
                // comes back longer than MaxBytes and Check refuses it, where a read cut at
                // MaxBytes could hide the excess.
                var bytes = VoiceWav.ReadAtMost(library.FileOf(clip), VoiceWav.MaxBytes + 1);
                voices.Add((clip, bytes, VoiceWav.Check(bytes)));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // A recording that cannot be read or fails the check costs only itself; the loop
                // goes on and the final message names it with the reason.
                left.Add($"{clip} ({e.Message})");
            }
        }

        // Leaves before the zip is opened for writing, so a file already at that path is untouched
        // when there is nothing to export.
        if (voices.Count == 0)
        {
            return VoiceResult.Fail(VoiceProblem.NoRecordings, "there are no family recordings to export" + (left.Count > 0 ? $"; damaged: {string.Join(", ", left)}" : ""));
        }

        try
        {
            AtomicFile.Write(zipFile, stream =>
            {
                // Disposing the archive writes the zip's directory, which must happen before
                // AtomicFile finishes the file. leaveOpen keeps the stream usable for AtomicFile
                // afterwards.
                using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
                AddEntry(zip, ManifestName, Manifest(library.Catalog, voices), CompressionLevel.Optimal);
                foreach (var v in voices)
                {
                    AddEntry(zip, v.Clip + VoiceLibrary.Extension, v.Bytes, CompressionLevel.Optimal);
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return VoiceResult.Fail(VoiceProblem.WriteFailed, $"cannot write {zipFile}: {e.Message}");
        }

        return VoiceResult.Done($"{voices.Count} family recordings written to {zipFile}" + (left.Count > 0 ? $"; left out, damaged: {string.Join(", ", left)}" : ""));
    }

    /// <summary>Checks every entry of an exported zip, then keeps its recordings; a zip with any fault changes nothing.</summary>
    public static VoiceResult Import(VoiceLibrary library, string zipFile)
    {
        // The cast to long comes before the multiplication because a recording may take 1,323,044
        // bytes (44 + 30 * 22050 * 2), and 1,624 clips of that size already overflow an int.
        var maxZip = ((long)library.Catalog.Clips.Count * VoiceWav.MaxBytes) + MaxManifestBytes;
        try
        {
            var info = new FileInfo(zipFile);
            if (!info.Exists)
            {
                return VoiceResult.Fail(VoiceProblem.FileUnreadable, $"{zipFile}: no such file");
            }

            if (info.Length > maxZip)
            {
                return Bad($"{zipFile}: {info.Length >> 20} MB is larger than every clip recorded could be");
            }

            using var stream = new FileStream(zipFile, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            var (voices, faults) = Read(library.Catalog, zip);
            if (faults.Count > 0)
            {
                // The message stays short for a badly broken zip: with 15 faults it lists 12 and
                // adds "and 3 more".
                return Bad($"{zipFile}: {string.Join("; ", faults.Take(12))}" + (faults.Count > 12 ? $"; and {faults.Count - 12} more" : "") + "; nothing was imported");
            }

            // Reached only with no faults. Each Store replaces one file and raises the library's
            // generation; the first failed write ends the import with its own result, and clips
            // stored before it stay.
            foreach (var (clip, bytes) in voices)
            {
                var stored = library.Store(clip, bytes);
                if (!stored.Ok)
                {
                    return stored;
                }
            }

            return VoiceResult.Done($"{voices.Count} family recordings imported from {zipFile}");
        }
        catch (InvalidDataException e)
        {
            return Bad($"{zipFile}: not a zip of family voices ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return VoiceResult.Fail(VoiceProblem.FileUnreadable, $"{zipFile}: {e.Message}");
        }
    }

    private static VoiceResult Bad(string message) => VoiceResult.Fail(VoiceProblem.BadArchive, message);

    /// <summary>
    /// Gathers faults instead of stopping at the first, so one attempt reports as much as possible.
    /// The voices returned are meant for use only when the fault list is empty.
    /// </summary>
    private static (List<(string Clip, byte[] Bytes)> Voices, List<string> Faults) Read(ClipCatalog catalog, ZipArchive zip)
    {
        var faults = new List<string>();
        var voices = new List<(string, byte[])>();
        // Bounds the work before any entry is opened: with 100 clips in the catalogue, 101 entries
        // are the most a zip can hold.
        if (zip.Entries.Count > catalog.Clips.Count + 1)
        {
            faults.Add($"{zip.Entries.Count} entries, more than every clip and the manifest");
            return (voices, faults);
        }

        var manifestEntry = zip.Entries.FirstOrDefault(e => e.FullName == ManifestName);
        var manifest = manifestEntry is null ? null : ReadManifest(manifestEntry, faults);
        // Tests the entry, not the parsed manifest: when the entry exists but cannot be used,
        // ReadManifest has already added its own fault. The recordings are checked in either case.
        if (manifestEntry is null)
        {
            faults.Add($"no {ManifestName}: not an export of family voices");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName == ManifestName)
            {
                continue;
            }

            var name = entry.FullName;
            // The ending is matched by exact case, so "id_1.wav" gives "id_1" while "id_1.WAV"
            // gives null and is refused below.
            var clip = name.EndsWith(VoiceLibrary.Extension, StringComparison.Ordinal) ? name[..^VoiceLibrary.Extension.Length] : null;
            if (clip is null || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..", StringComparison.Ordinal) || !catalog.Contains(clip))
            {
                faults.Add($"\"{Printable(name)}\" is not a recording of a clip of the game");
                continue;
            }

            // A zip may hold several entries of one name, and a second one would otherwise replace
            // the first when stored.
            if (!seen.Add(clip))
            {
                faults.Add($"{name} is there twice");
                continue;
            }

            // This is the length the zip claims, a cheap refusal before anything is unpacked.
            // ReadEntry enforces the same limit on the bytes that really come out.
            if (entry.Length > VoiceWav.MaxBytes)
            {
                faults.Add($"{name}: {entry.Length} bytes is longer than a recording");
                continue;
            }

            byte[] bytes;
            try
            {
                bytes = ReadEntry(entry, VoiceWav.MaxBytes);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                faults.Add($"{name}: {e.Message}");
                continue;
            }

            int samples;
            try
            {
                samples = VoiceWav.Check(bytes);
            }
            catch (InvalidDataException e)
            {
                faults.Add($"{name}: {e.Message}");
                continue;
            }

            if (manifest is not null)
            {
                // Remove looks up the line and ticks it off in one step, so the lines still left
                // after the loop are those no recording claimed.
                if (!manifest.Remove(clip, out var line))
                {
                    faults.Add($"{name} is not in the manifest");
                    continue;
                }

                // The hash is compared without regard to case because hex digits mean the same in
                // either; export writes them in lower case.
                if (line.Samples != samples || !string.Equals(line.Sha256, Sha256(bytes), StringComparison.OrdinalIgnoreCase))
                {
                    faults.Add($"{name} does not match the manifest (damaged on the way?)");
                    continue;
                }
            }

            voices.Add((clip, bytes));
        }

        foreach (var missing in manifest?.Keys ?? Enumerable.Empty<string>())
        {
            faults.Add($"the manifest names {missing}{VoiceLibrary.Extension}, which is not in the zip");
        }

        return (voices, faults);
    }

    /// <summary>
    /// The only manifest values an import compares. Language, text, seconds and file name are
    /// written for readers and not read back.
    /// </summary>
    private sealed record ManifestLine(int Samples, string Sha256);

    /// <summary>
    /// Returns the lines keyed by clip, or null after adding one fault; parsing stops at the first
    /// problem. The caller empties the dictionary as it matches recordings, so it must be a fresh
    /// one.
    /// </summary>
    private static Dictionary<string, ManifestLine>? ReadManifest(ZipArchiveEntry entry, List<string> faults)
    {
        try
        {
            if (entry.Length > MaxManifestBytes)
            {
                throw new InvalidDataException($"{entry.Length} bytes is too large");
            }

            using var doc = JsonDocument.Parse(ReadEntry(entry, MaxManifestBytes));
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object;
            // the same order guards each line of the list below.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            {
                throw new InvalidDataException($"not a manifest of family voices (no \"format\": \"{Format}\")");
            }

            // Version 1 and lower numbers pass. A missing number, or one too large for an int,
            // gets the same message as a later version.
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v > Version)
            {
                throw new InvalidDataException($"a manifest of a later version of the game (this one reads version {Version})");
            }

            if (!root.TryGetProperty("voices", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("no \"voices\" list");
            }

            // Clips and hashes are copied out as strings, so they outlive the JSON document, which
            // is disposed on return.
            var lines = new Dictionary<string, ManifestLine>(StringComparer.Ordinal);
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("clip", out var c) || c.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("samples", out var s) || !s.TryGetInt32(out var samples)
                    || !e.TryGetProperty("sha256", out var h) || h.ValueKind != JsonValueKind.String)
                {
                    throw new InvalidDataException("a line of \"voices\" without clip, samples and sha256");
                }

                // A repeated clip is refused rather than overwritten, since one entry could match
                // only one of two lines.
                if (!lines.TryAdd(c.GetString()!, new ManifestLine(samples, h.GetString()!)))
                {
                    throw new InvalidDataException($"\"{Printable(c.GetString()!)}\" is named twice");
                }
            }

            return lines;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or NotSupportedException)
        {
            faults.Add($"{ManifestName}: {e.Message}");
            return null;
        }
    }

    private static byte[] Manifest(ClipCatalog catalog, IEnumerable<(string Clip, byte[] Bytes, int Samples)> voices)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last JSON into the buffer;
        // the newline added afterwards would otherwise land before it.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartArray("voices");
            foreach (var (clip, bytes, samples) in voices)
            {
                var info = catalog.Find(clip);
                w.WriteStartObject();
                w.WriteString("clip", clip);
                w.WriteString("file", clip + VoiceLibrary.Extension);
                w.WriteString("language", info?.Language ?? "");
                w.WriteString("text", info?.Text ?? "");
                // Derived from the sample count for people to read: 33,075 samples give 1.5.
                w.WriteNumber("seconds", Math.Round(samples / (double)VoiceWav.Rate, 4));
                w.WriteNumber("samples", samples);
                w.WriteString("sha256", Sha256(bytes));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        // The time must be set before Open: an archive being created refuses changes to an entry
        // once it has been opened. The stream must also be closed before the next entry is
        // created, which the using does on return.
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }

    /// <summary>An entry's bytes, never more than <paramref name="limit"/> whatever its header claims.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, int limit)
    {
        using var s = entry.Open();
        // Reading stops one byte past the limit, enough to tell an entry of exactly the limit from
        // a longer one without unpacking the rest.
        var bytes = VoiceWav.ReadAtMost(s, limit + 1);
        return bytes.Length <= limit ? bytes : throw new InvalidDataException($"more than {limit} bytes");
    }

    private static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>A name from outside, safe to print: control characters shown as escapes, cut to 80 characters.</summary>
    private static string Printable(string name)
    {
        var s = string.Concat(name.Take(80).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return name.Length > 80 ? s + "..." : s;
    }
}
