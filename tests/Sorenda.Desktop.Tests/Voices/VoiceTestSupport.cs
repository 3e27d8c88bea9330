using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Sorenda.Desktop.Voices;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>Sounds made for the tests: tones, silence, and WAV files of any rate and channel count.</summary>
internal static class Sounds
{
    /// <summary>A sine tone, the same in every channel.</summary>
    public static float[] Tone(double seconds, int rate, double frequency = 440, double amplitude = 0.5, int channels = 1)
    {
        var frames = (int)Math.Round(seconds * rate);
        var x = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            var v = (float)(amplitude * Math.Sin(2 * Math.PI * frequency * f / rate));
            for (var c = 0; c < channels; c++)
            {
                x[(f * channels) + c] = v;
            }
        }

        return x;
    }

    public static float[] Silence(double seconds, int rate, int channels = 1) => new float[(int)Math.Round(seconds * rate) * channels];

    public static float[] Join(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A 16-bit PCM WAV file of interleaved samples.</summary>
    public static byte[] Wav(float[] interleaved, int rate, int channels = 1)
    {
        var data = interleaved.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (var i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + (i * 2)), ToShort(interleaved[i]));
        }

        return b;
    }

    /// <summary>Raw 16-bit little-endian samples, as an ALSA file device reads them.</summary>
    public static byte[] Raw(float[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), ToShort(samples[i]));
        }

        return b;
    }

    /// <summary>Samples as the capture device hands them over: 16-bit, then back to floats.</summary>
    public static float[] AsCaptured(float[] samples) => samples.Select(v => ToShort(v) / 32768f).ToArray();

    public static short ToShort(float v) => (short)Math.Clamp(Math.Round(v * 32767), short.MinValue, short.MaxValue);

    /// <summary>The samples of a recording file.</summary>
    public static short[] Recording(string file) => VoiceWav.Samples(File.ReadAllBytes(file));

    /// <summary>The decoded samples of one of the game's clips, mono 22.05 kHz.</summary>
    public static float[] GameClip(string relativePath)
    {
        var (sound, result) = SoundDecoder.Decode(Path.Combine(TestContent.RepoRoot, "content", relativePath));
        Assert.True(sound is not null, result.Message);
        Assert.Equal((1, 22050), (sound.Channels, sound.Rate));
        return sound.Samples;
    }
}

/// <summary>A data folder of its own and the game's table of spoken clips.</summary>
internal sealed class VoiceFolder : IDisposable
{
    public VoiceFolder()
    {
        Root = Directory.CreateTempSubdirectory("sorenda-voices-").FullName;
    }

    public static ClipCatalog Catalog { get; } = ClipCatalog.Load(Path.Combine(TestContent.RepoRoot, "content"));

    public string Root { get; }

    public string Data => Path.Combine(Root, "data");

    public string VoicesFolder => Path.Combine(Data, VoiceLibrary.FolderName);

    public List<string> Log { get; } = new();

    public string File(string name) => Path.Combine(Root, name);

    public string Write(string name, byte[] bytes)
    {
        var path = File(name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A library over this data folder whose log lines go to <see cref="Log"/>.</summary>
    public VoiceLibrary Library(Capture.ICaptureSource? capture = null) =>
        new(Data, Catalog, capture) { Log = new ListLog(Log) };

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private sealed class ListLog(List<string> lines) : ILogSink
    {
        public void Write(string line) => lines.Add(line);
    }
}

/// <summary>
/// A microphone for the tests: an ALSA "file" PCM whose input is a known recording (its "infile",
/// raw 16-bit mono 22.05 kHz), defined in a configuration of the test's own. It hands over sound as
/// fast as it is read, and each opening reads the file from its start.
/// </summary>
internal static class AlsaTestDevice
{
    public const string Name = "sorenda_test";

    /// <summary>The ALSA configuration defining the device that reads <paramref name="infile"/>.</summary>
    public static string Config(string infile) => $$"""
        pcm.{{Name}} {
            type file
            slave.pcm { type null }
            file "/dev/null"
            infile "{{infile}}"
            format "raw"
        }
        """;

    /// <summary>A capture source hearing the raw samples of <paramref name="infile"/>.</summary>
    public static Capture.ICaptureSource Hearing(string infile) => new Capture.AlsaCapture(Name, Config(infile));
}

/// <summary>A test that runs outside programs (sox): skipped with the package to install where one is missing.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params string[] programs)
    {
        if (Tools.Missing(programs) is { } missing)
        {
            Skip = missing;
        }
    }
}

/// <summary>A table of cases that runs outside programs: skipped where one is missing.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] programs)
    {
        if (Tools.Missing(programs) is { } missing)
        {
            Skip = missing;
        }
    }
}

/// <summary>A test that records through ALSA: skipped off Linux and where libasound is not installed.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (Tools.AlsaMissing() is { } missing)
        {
            Skip = missing;
        }
    }
}

internal static class Tools
{
    public static string? Missing(string[] programs)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
        var missing = programs.Where(p => !path.Any(d => File.Exists(Path.Combine(d, p)))).ToList();
        return missing.Count == 0 ? null : $"needs {string.Join(", ", missing)} (Debian: apt-get install {string.Join(' ', missing)})";
    }

    public static string? AlsaMissing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "recording is built on Linux only";
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out var handle))
        {
            return "needs ALSA's library libasound.so.2 (Debian: apt-get install libasound2)";
        }

        NativeLibrary.Free(handle);
        return null;
    }

    /// <summary>Runs a program and returns its standard output; a failure fails the test.</summary>
    public static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {errors.Result}");
        return output.Result;
    }
}
