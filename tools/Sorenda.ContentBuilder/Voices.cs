using System.Globalization;
using System.Text;

namespace Sorenda.ContentBuilder;

/// <summary>Speaks a <see cref="Speech"/> with its voice, then cleans every voice's output the same way:
/// resampled to mono 22.05 kHz, trimmed at both ends, faded by 5 ms and peaking at -3 dBFS.</summary>
internal static class Voices
{
    /// <summary>Festival's HTS voice for US English (Debian package festvox-us-slt-hts).</summary>
    public const string FestivalVoice = "cmu_us_slt_arctic_hts";

    public static readonly string[] Programs = ["espeak-ng", "text2wave", "sox", "soxi", "oggenc"];

    public const string Packages = "espeak-ng festival festvox-us-slt-hts sox vorbis-tools";

    private static string F(double v) => v.ToString("0.#####", CultureInfo.InvariantCulture);

    public static void Speak(Speech speech, string dir, string stem, string output)
    {
        var raw = Path.Combine(dir, stem + "_raw.wav");
        switch (speech)
        {
            case EspeakSpeech e:
                Builder.Run("espeak-ng",
                [
                    "-v", e.Voice, "-s", e.WordsPerMinute.ToString(CultureInfo.InvariantCulture), "-p", "55",
                    .. e.WordGap > 0 ? new[] { "-g", e.WordGap.ToString(CultureInfo.InvariantCulture) } : [],
                    "-w", raw, e.Text,
                ]);
                break;
            case FestivalSpeech f:
                // The text goes through a file, so no character of it is read as Scheme.
                var text = Path.Combine(dir, stem + ".txt");
                File.WriteAllText(text, f.Text + "\n", new UTF8Encoding(false));
                Builder.Run("text2wave", "-eval", FestivalSetup(f.Speed), "-o", raw, text);
                break;
            default:
                throw new BuildException($"unknown voice for \"{speech.Text}\"");
        }

        var trimmed = Path.Combine(dir, stem + "_trimmed.wav");
        // What lies below -54 dBFS at either end goes.
        Builder.Run("sox", "-R", "-D", raw, "-r", Audio.SpeechRate.ToString(CultureInfo.InvariantCulture), "-c", "1", "-b", "16", trimmed,
            "silence", "1", "0.005", "0.2%", "reverse", "silence", "1", "0.005", "0.2%", "reverse");
        Builder.Run("sox", "-R", "-D", trimmed, output, "fade", "q", "0.005", "-0", "0.005", "norm", "-3");
    }

    /// <summary>Selects the HTS voice and sets its pace: the engine's "-r" stretches every state's duration by 1 / speed.</summary>
    private static string FestivalSetup(double speed) =>
        $"(begin (voice_{FestivalVoice}) (set! hts_engine_params (append hts_engine_params (list (list \"-r\" {F(speed)})))))";
}
