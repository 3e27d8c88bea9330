namespace Sorenda.Desktop.Voices;

/// <summary>
/// Cleans a recording the way the content tools clean the game's speech with sox, so a family
/// voice sits beside the game's clips: mixed to mono, resampled to 22.05 kHz, trimmed below
/// −54 dBFS at both ends, faded in and out over 5 ms, normalised to a peak of −3 dBFS and kept as
/// 16-bit samples. The trim follows sox's "silence 1 0.005 0.2%" from each end: the sound starts
/// where the level over the last 20 ms stays above −54 dBFS for 5 ms.
/// </summary>
internal static class SpeechProcessing
{
    /// <summary>The rate of every clip of speech.</summary>
    public const int Rate = VoiceWav.Rate;

    /// <summary>−54 dBFS: what lies below it at either end goes (sox's 0.2 %).</summary>
    public const double TrimLevel = 0.002;

    /// <summary>How long the level must stay above <see cref="TrimLevel"/> for the sound to start.</summary>
    public const double TrimHoldSeconds = 0.005;

    /// <summary>The span over which the trim measures the level (sox's window, a fiftieth of a second).</summary>
    public const double LevelWindowSeconds = 0.02;

    /// <summary>The fades at both ends (quarter sine).</summary>
    public const double FadeSeconds = 0.005;

    /// <summary>−3 dBFS, the peak of every clip.</summary>
    public static readonly double PeakLevel = Math.Pow(10, -3 / 20.0);

    /// <summary>
    /// The processed samples of a sound (interleaved channels at <paramref name="rate"/>), or null
    /// when nothing in it reaches −54 dBFS.
    /// </summary>
    public static short[]? Process(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        var mono = Resample(ToMono(interleaved, channels), rate, Rate);
        var (start, end) = TrimBounds(mono, Rate);
        if (end <= start)
        {
            return null;
        }

        var kept = mono.AsSpan(start, end - start);
        Fade(kept, Rate);
        return Normalise(kept);
    }

    /// <summary>The average of the channels of each frame.</summary>
    public static float[] ToMono(ReadOnlySpan<float> interleaved, int channels)
    {
        if (channels <= 1)
        {
            return interleaved.ToArray();
        }

        var frames = interleaved.Length / channels;
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0.0;
            for (var c = 0; c < channels; c++)
            {
                sum += interleaved[(f * channels) + c];
            }

            mono[f] = (float)(sum / channels);
        }

        return mono;
    }

    /// <summary>
    /// Band-limited resampling: a Kaiser-windowed sinc, cut at 95 % of the lower rate's Nyquist
    /// frequency, read from a finely sampled table of the kernel.
    /// </summary>
    public static float[] Resample(float[] input, int from, int to)
    {
        if (from == to || input.Length == 0)
        {
            return input;
        }

        var kernel = Kernel.For(from, to);
        var step = from / (double)to;
        var outLength = (int)Math.Round(input.Length * (double)to / from);
        var output = new float[outLength];
        var reach = kernel.Reach;
        for (var n = 0; n < outLength; n++)
        {
            var t = n * step;
            var first = Math.Max(0, (int)Math.Ceiling(t - reach));
            var last = Math.Min(input.Length - 1, (int)Math.Floor(t + reach));
            var sum = 0.0;
            for (var k = first; k <= last; k++)
            {
                sum += input[k] * kernel.At(t - k);
            }

            output[n] = (float)sum;
        }

        return output;
    }

    /// <summary>
    /// The first sample kept and the one after the last: from each end, the sound starts at the
    /// first sample from which the level over the last <see cref="LevelWindowSeconds"/> (counting
    /// silence before the end) stays above <see cref="TrimLevel"/> for <see cref="TrimHoldSeconds"/>.
    /// Start equals end when nothing is loud enough.
    /// </summary>
    public static (int Start, int End) TrimBounds(ReadOnlySpan<float> x, int rate)
    {
        var start = SoundStart(x, rate, reversed: false);
        if (start >= x.Length)
        {
            return (0, 0);
        }

        var fromEnd = SoundStart(x, rate, reversed: true);
        return (start, Math.Max(start, x.Length - fromEnd));
    }

    private static int SoundStart(ReadOnlySpan<float> x, int rate, bool reversed)
    {
        var window = Math.Max(1, rate / 50);
        var hold = (int)Math.Round(rate * TrimHoldSeconds);
        var squares = new double[window];
        var sum = 0.0;

        // The level is measured in 16-bit steps, as sox measures 16-bit sound: it is above
        // -54 dBFS from the first step over it.
        var step = (Math.Floor(TrimLevel * 32768) + 1) / 32768;
        var threshold = step * step * window;
        var runStart = -1;
        for (var i = 0; i < x.Length; i++)
        {
            var v = (double)x[reversed ? x.Length - 1 - i : i];
            var slot = i % window;
            sum += (v * v) - squares[slot];
            squares[slot] = v * v;
            if (sum >= threshold)
            {
                if (runStart < 0)
                {
                    runStart = i;
                }

                if (i - runStart + 1 >= hold)
                {
                    return runStart;
                }
            }
            else
            {
                runStart = -1;
            }
        }

        return x.Length;
    }

    /// <summary>Quarter-sine fades over <see cref="FadeSeconds"/> at both ends, as sox's "fade q": the first sample silent, the last one almost.</summary>
    public static void Fade(Span<float> x, int rate)
    {
        var length = (int)Math.Round(rate * FadeSeconds);
        var n = x.Length;
        for (var i = 0; i < Math.Min(length, n); i++)
        {
            x[i] *= (float)Math.Sin(Math.PI / 2 * i / length);
        }

        for (var k = 1; k <= Math.Min(length, n); k++)
        {
            x[n - k] *= (float)Math.Sin(Math.PI / 2 * k / length);
        }
    }

    /// <summary>16-bit samples scaled so the peak is at <see cref="PeakLevel"/>.</summary>
    public static short[] Normalise(ReadOnlySpan<float> x)
    {
        var peak = 0.0;
        foreach (var v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        var gain = peak > 0 ? PeakLevel / peak : 0;
        var samples = new short[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            samples[i] = (short)Math.Clamp(Math.Round(x[i] * gain * 32768), short.MinValue, short.MaxValue);
        }

        return samples;
    }

    /// <summary>A resampling kernel tabulated finely enough to read by linear interpolation.</summary>
    private sealed class Kernel
    {
        private const int ZeroCrossings = 16;
        private const int StepsPerSample = 512;
        private const double Beta = 8.6;

        private static readonly Dictionary<(int, int), Kernel> Cache = new();

        private readonly float[] _table;
        private readonly double _scale;

        private Kernel(int from, int to)
        {
            // The cut-off as a share of the input's Nyquist frequency.
            var cutoff = 0.95 * Math.Min(1.0, to / (double)from);
            Reach = ZeroCrossings / cutoff;
            _scale = StepsPerSample;
            _table = new float[(int)Math.Ceiling(Reach * StepsPerSample) + 2];
            var i0Beta = BesselI0(Beta);
            for (var i = 0; i < _table.Length; i++)
            {
                var d = i / (double)StepsPerSample;
                var r = d / Reach;
                var window = r >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - (r * r))) / i0Beta;
                var x = Math.PI * cutoff * d;
                var sinc = d == 0 ? 1 : Math.Sin(x) / x;
                _table[i] = (float)(cutoff * sinc * window);
            }
        }

        /// <summary>How far either side of an output sample the kernel reaches, in input samples.</summary>
        public double Reach { get; }

        public static Kernel For(int from, int to)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue((from, to), out var k))
                {
                    k = new Kernel(from, to);
                    Cache[(from, to)] = k;
                }

                return k;
            }
        }

        /// <summary>The kernel at a distance of <paramref name="d"/> input samples.</summary>
        public double At(double d)
        {
            var p = Math.Abs(d) * _scale;
            var i = (int)p;
            if (i + 1 >= _table.Length)
            {
                return 0;
            }

            var f = p - i;
            return _table[i] + ((_table[i + 1] - _table[i]) * f);
        }

        private static double BesselI0(double x)
        {
            var sum = 1.0;
            var term = 1.0;
            var half = x / 2;
            for (var k = 1; k < 50; k++)
            {
                term *= half / k;
                sum += term * term;
                if (term * term < sum * 1e-17)
                {
                    break;
                }
            }

            return sum;
        }
    }
}
