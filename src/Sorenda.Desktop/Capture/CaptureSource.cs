using Sorenda.Host;

namespace Sorenda.Desktop.Capture;

/// <summary>Where recordings come from: a microphone, or nothing on a system where recording is not built.</summary>
internal interface ICaptureSource
{
    /// <summary>Why nothing can be recorded on this system at all, or null when a device can be tried.</summary>
    VoiceResult? Unsupported { get; }

    /// <summary>Opens the device for recording; throws <see cref="CaptureException"/> saying plainly why it cannot.</summary>
    ICaptureStream Open();
}

/// <summary>An open recording device, read without waiting.</summary>
internal interface ICaptureStream : IDisposable
{
    /// <summary>Frames a second.</summary>
    int Rate { get; }

    /// <summary>Samples a frame.</summary>
    int Channels { get; }

    /// <summary>
    /// Reads what the device has heard, at most a buffer full (whole frames, interleaved); returns
    /// the number of frames, 0 when nothing is waiting. Throws <see cref="CaptureException"/>
    /// when the device fails.
    /// </summary>
    int Read(Span<short> interleaved);
}

/// <summary>A device that cannot record, and why.</summary>
internal sealed class CaptureException(VoiceProblem problem, string message) : Exception(message)
{
    /// <summary>What went wrong, for the page's words.</summary>
    public VoiceProblem Problem { get; } = problem;
}

/// <summary>The capture of this system.</summary>
internal static class CaptureSources
{
    /// <summary>ALSA's default device on Linux; elsewhere recording is not built, and sound files are imported instead.</summary>
    public static ICaptureSource ForThisSystem() => OperatingSystem.IsLinux() ? new AlsaCapture() : new NoCapture();
}

/// <summary>Recording is not built on this system (Windows, macOS): family voices come from sound files.</summary>
internal sealed class NoCapture : ICaptureSource
{
    /// <inheritdoc/>
    public VoiceResult? Unsupported { get; } = VoiceResult.Fail(VoiceProblem.RecordingNotBuilt,
        "recording is not built for this system; import a sound file instead (sorenda voices import CLIP FILE)");

    /// <inheritdoc/>
    public ICaptureStream Open() => throw new CaptureException(Unsupported!.Value.Problem, Unsupported.Value.Message);
}
