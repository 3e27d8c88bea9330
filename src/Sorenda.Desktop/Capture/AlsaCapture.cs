using System.Runtime.InteropServices;
using Sorenda.Desktop.Audio;
using Sorenda.Host;

namespace Sorenda.Desktop.Capture;

/// <summary>
/// Recording on Linux through ALSA's library (libasound, which the sound already needs), from
/// its default device unless told otherwise. The device is opened without blocking, so a read
/// takes what has been heard and never waits; 16-bit samples, mono at 22.05 kHz where the device
/// (or ALSA's converting plug-in in front of it) gives them, else the nearest it offers.
/// </summary>
internal sealed unsafe partial class AlsaCapture : ICaptureSource
{
    /// <summary>ALSA's default device: the system's chosen microphone.</summary>
    public const string DefaultDevice = "default";

    private const string Library = "libasound.so.2";
    private const int StreamCapture = 1;
    private const int NonBlocking = 1;
    private const int FormatS16Le = 2;
    private const int AccessRwInterleaved = 3;
    private const uint LatencyMicroseconds = 500_000;
    private const int EAgain = 11;

    // Tried in order: what the game keeps, then what sound cards commonly record.
    private static readonly (int Channels, int Rate)[] Formats = [(1, 22050), (1, 48000), (2, 48000), (1, 44100), (2, 44100), (1, 16000), (2, 16000)];

    private static VoiceResult? _libraryMissing;
    private static bool _libraryChecked;

    private readonly string _device;
    private readonly string? _configuration;

    /// <summary>
    /// Records from <paramref name="device"/>. With <paramref name="configuration"/> (ALSA
    /// configuration text) the device is looked up there instead of in the system's
    /// configuration: a test defines a device that plays a known recording.
    /// </summary>
    public AlsaCapture(string device = DefaultDevice, string? configuration = null)
    {
        _device = device;
        _configuration = configuration;
    }

    /// <inheritdoc/>
    public VoiceResult? Unsupported
    {
        get
        {
            if (!_libraryChecked)
            {
                _libraryChecked = true;
                if (!NativeLibrary.TryLoad(Library, out var handle))
                {
                    _libraryMissing = VoiceResult.Fail(VoiceProblem.NoSoundLibrary,
                        $"recording needs ALSA's sound library ({Library}, Debian's package libasound2), which is not installed");
                }
                else
                {
                    NativeLibrary.Free(handle);
                }
            }

            return _libraryMissing;
        }
    }

    /// <inheritdoc/>
    public ICaptureStream Open()
    {
        if (Unsupported is { } missing)
        {
            throw new CaptureException(missing.Problem, missing.Message);
        }

        // The library's own complaints (no card, no such device) would go to standard error; the game says it once, plainly.
        QuietAlsa.Install();
        nint config = 0;
        nint pcm;
        int err;
        if (_configuration is null)
        {
            err = OpenPcm(&pcm, _device, StreamCapture, NonBlocking);
        }
        else
        {
            config = LoadConfiguration(_configuration);
            err = OpenPcmWithConfiguration(&pcm, _device, StreamCapture, NonBlocking, config);
        }

        if (err < 0)
        {
            FreeConfiguration(config);
            throw new CaptureException(VoiceProblem.NoCaptureDevice,
                $"no microphone: the sound device \"{_device}\" cannot be opened for recording ({ErrorText(err)})");
        }

        foreach (var (channels, rate) in Formats)
        {
            if (SetParams(pcm, FormatS16Le, AccessRwInterleaved, (uint)channels, (uint)rate, 1, LatencyMicroseconds) >= 0)
            {
                return new Stream(pcm, config, channels, rate, _device);
            }
        }

        _ = ClosePcm(pcm);
        FreeConfiguration(config);
        throw new CaptureException(VoiceProblem.NoCaptureDevice,
            $"no microphone: the sound device \"{_device}\" records in no format the game reads (16-bit, mono or stereo)");
    }

    private static nint LoadConfiguration(string text)
    {
        nint top, input;
        if (ConfigTop(&top) < 0)
        {
            throw new CaptureException(VoiceProblem.NoCaptureDevice, "no microphone: ALSA cannot make a configuration");
        }

        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        fixed (byte* b = bytes)
        {
            if (InputBufferOpen(&input, b, bytes.Length) < 0)
            {
                _ = ConfigDelete(top);
                throw new CaptureException(VoiceProblem.NoCaptureDevice, "no microphone: ALSA cannot read the configuration");
            }

            var err = ConfigLoad(top, input);
            _ = InputClose(input);
            if (err < 0)
            {
                _ = ConfigDelete(top);
                throw new CaptureException(VoiceProblem.NoCaptureDevice, $"no microphone: the ALSA configuration cannot be read ({ErrorText(err)})");
            }
        }

        return top;
    }

    private static void FreeConfiguration(nint config)
    {
        if (config != 0)
        {
            _ = ConfigDelete(config);
        }
    }

    private static string ErrorText(int err) => Marshal.PtrToStringUTF8(StrError(err)) ?? $"error {err}";

    /// <summary>An open capture device.</summary>
    private sealed class Stream(nint pcm, nint config, int channels, int rate, string device) : ICaptureStream
    {
        private nint _pcm = pcm;
        private bool _started;

        public int Rate { get; } = rate;

        public int Channels { get; } = channels;

        public int Read(Span<short> interleaved)
        {
            ObjectDisposedException.ThrowIf(_pcm == 0, this);
            if (!_started)
            {
                // A capture device set up for reading in large blocks would not start by itself on a small read.
                _started = true;
                var started = Start(_pcm);
                if (started < 0)
                {
                    throw Failed(started);
                }
            }

            var frames = interleaved.Length / Channels;
            nint got;
            fixed (short* b = interleaved)
            {
                got = ReadInterleaved(_pcm, b, (nuint)frames);
            }

            if (got >= 0)
            {
                return (int)got;
            }

            if (got == -EAgain)
            {
                return 0;
            }

            // An overrun (the game was busy) or a suspend loses a moment of sound, not the recording.
            var recovered = Recover(_pcm, (int)got, 1);
            return recovered >= 0 ? 0 : throw Failed((int)got);
        }

        public void Dispose()
        {
            if (_pcm != 0)
            {
                _ = ClosePcm(_pcm);
                _pcm = 0;
                FreeConfiguration(config);
            }
        }

        private CaptureException Failed(int err) =>
            new(VoiceProblem.CaptureFailed, $"the sound device \"{device}\" stopped recording ({ErrorText(err)})");
    }

    [LibraryImport(Library, EntryPoint = "snd_pcm_open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenPcm(nint* pcm, string name, int stream, int mode);

    [LibraryImport(Library, EntryPoint = "snd_pcm_open_lconf", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenPcmWithConfiguration(nint* pcm, string name, int stream, int mode, nint config);

    [LibraryImport(Library, EntryPoint = "snd_pcm_set_params")]
    private static partial int SetParams(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latency);

    [LibraryImport(Library, EntryPoint = "snd_pcm_start")]
    private static partial int Start(nint pcm);

    [LibraryImport(Library, EntryPoint = "snd_pcm_readi")]
    private static partial nint ReadInterleaved(nint pcm, void* buffer, nuint frames);

    [LibraryImport(Library, EntryPoint = "snd_pcm_recover")]
    private static partial int Recover(nint pcm, int err, int silent);

    [LibraryImport(Library, EntryPoint = "snd_pcm_close")]
    private static partial int ClosePcm(nint pcm);

    [LibraryImport(Library, EntryPoint = "snd_strerror")]
    private static partial nint StrError(int err);

    [LibraryImport(Library, EntryPoint = "snd_config_top")]
    private static partial int ConfigTop(nint* config);

    [LibraryImport(Library, EntryPoint = "snd_config_load")]
    private static partial int ConfigLoad(nint config, nint input);

    [LibraryImport(Library, EntryPoint = "snd_config_delete")]
    private static partial int ConfigDelete(nint config);

    [LibraryImport(Library, EntryPoint = "snd_input_buffer_open")]
    private static partial int InputBufferOpen(nint* input, byte* buffer, nint size);

    [LibraryImport(Library, EntryPoint = "snd_input_close")]
    private static partial int InputClose(nint input);
}
