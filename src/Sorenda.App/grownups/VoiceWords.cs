using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>A line of the family-voices page in both languages, and whether it reports a problem.</summary>
internal sealed record VoiceLine(string Indonesian, string English, bool Problem = false)
{
    /// <summary>The line in the game's language.</summary>
    public string Text => WorldText.Say(Indonesian, English);
}

/// <summary>The family-voices page's words: what went wrong in a grown-up's terms, the clips' languages, the page's fixed lines.</summary>
internal static class VoiceWords
{
    public static readonly VoiceLine ChooseFirst = new(
        "Pilih dulu kata di kiri, lalu jatuhkan berkas suaranya ke jendela ini.",
        "Choose a word on the left first, then drop its sound file onto this window.", Problem: true);

    public static readonly VoiceLine Busy = new("Sebentar, masih bekerja…", "One moment, still working…");

    public static readonly VoiceLine FinishTakeFirst = new(
        "Simpan atau buang rekaman yang baru dulu.", "Keep or drop the new take first.", Problem: true);

    public static readonly VoiceLine NoneToDelete = new("Belum ada suara keluarga.", "There are no family voices yet.");

    public static readonly VoiceLine Help = new(
        "Pilih kata untuk mendengarnya, lalu rekam dengan suara Anda sendiri. Permainan akan memakainya di mana pun kata itu terdengar.",
        "Choose a word to hear it, then record it in your own voice. The game will speak it that way wherever the word is heard.");

    public static readonly VoiceLine DropHint = new(
        "Bisa juga: jatuhkan berkas suara (WAV, Ogg, MP3, FLAC) ke jendela untuk kata yang dipilih, atau zip ekspor suara keluarga.",
        "You can also drop a sound file (WAV, Ogg, MP3, FLAC) onto the window for the word chosen, or a zip of exported family voices.");

    public static readonly VoiceLine ImportOnly = new(
        "Jatuhkan berkas suara (WAV, Ogg, MP3, FLAC) ke jendela untuk kata yang dipilih.",
        "Drop a sound file (WAV, Ogg, MP3, FLAC) onto the window for the word chosen.");

    public static readonly VoiceLine Removed = new("Kata ini kembali memakai suara permainan.", "This word is spoken in the game's voice again.");

    public static readonly VoiceLine Kept = new(
        "Tersimpan. Permainan kini mengucapkan kata ini dengan suara keluarga.", "Kept. The game now speaks this word in the family's voice.");

    public static readonly VoiceLine Countdown = new("Bersiap…", "Get ready…");

    public static readonly VoiceLine TakeHint = new(
        "Dengarkan rekaman barunya, lalu simpan, ulangi, atau buang.", "Hear the new take, then keep it, record it again, or drop it.");

    public static readonly VoiceLine Processing = new("Sebentar…", "One moment…");

    public static readonly VoiceLine Recording = new("Merekam… ", "Recording… ");

    public static readonly VoiceLine NewTake = new("Rekaman baru: ", "New take: ");

    /// <summary>The words for a problem; <paramref name="recording"/> when it came from the microphone.</summary>
    public static VoiceLine Problem(VoiceProblem problem, bool recording = false) => problem switch
    {
        VoiceProblem.NoDataFolder => new("Suara keluarga perlu folder data; permainan ini berjalan tanpa folder data.", "Family voices need a data folder, and this game runs without one.", true),
        VoiceProblem.UnknownClip => new("Permainan tidak mengenal kata ini.", "The game does not know this word.", true),
        VoiceProblem.FileUnreadable => new("Berkas itu tidak bisa dibaca.", "That file cannot be read.", true),
        VoiceProblem.TooLarge => new("Berkas itu terlalu besar (paling besar 32 MB).", "That file is too large (32 MB at most).", true),
        VoiceProblem.TooLong => new("Suaranya terlalu panjang (paling lama 30 detik).", "The sound is too long (30 seconds at most).", true),
        VoiceProblem.UnsupportedFormat => new("Itu bukan berkas suara yang bisa dibaca permainan. Pakai WAV, Ogg, MP3 atau FLAC.", "That is not a sound file the game reads. Use WAV, Ogg, MP3 or FLAC.", true),
        VoiceProblem.Damaged => new("Berkas suara itu rusak.", "That sound file is damaged.", true),
        VoiceProblem.Silent when recording => new("Tidak ada suara yang terdengar. Apakah mikrofonnya menyala?", "Nothing was heard. Is the microphone on?", true),
        VoiceProblem.Silent => new("Berkas itu tidak berisi suara yang cukup keras.", "There is no sound in that file loud enough to keep.", true),
        VoiceProblem.WriteFailed => new("Tidak bisa menyimpan. Apakah disknya penuh?", "It cannot be saved. Is the disk full?", true),
        VoiceProblem.BadArchive => new("Zip itu bukan ekspor suara keluarga, atau ada bagian yang rusak. Tidak ada yang diubah.", "That zip is not an export of family voices, or part of it is damaged. Nothing was changed.", true),
        VoiceProblem.NoRecordings => new("Belum ada suara keluarga untuk diekspor.", "There are no family voices to export yet.", true),
        VoiceProblem.RecordingNotBuilt => new("Merekam tidak tersedia di sistem ini. Jatuhkan berkas suara ke jendela sebagai gantinya.", "Recording is not available on this system. Drop a sound file onto the window instead.", true),
        VoiceProblem.NoSoundLibrary => new("Merekam perlu pustaka suara ALSA (paket libasound2), yang belum terpasang. Jatuhkan berkas suara ke jendela sebagai gantinya.", "Recording needs ALSA's sound library (the package libasound2), which is not installed. Drop a sound file onto the window instead.", true),
        VoiceProblem.NoCaptureDevice => new("Tidak ada mikrofon, atau mikrofon tidak bisa dibuka. Jatuhkan berkas suara ke jendela sebagai gantinya.", "There is no microphone, or it cannot be opened. Drop a sound file onto the window instead.", true),
        VoiceProblem.CaptureFailed => new("Mikrofon berhenti saat merekam. Coba lagi.", "The microphone stopped while recording. Try again.", true),
        _ => new("Berhasil.", "Done."),
    };

    /// <summary>The clip's language in the game's language.</summary>
    public static string Language(string code) => code switch
    {
        "id" => WorldText.Say("Bahasa Indonesia", "Indonesian"),
        "en" => WorldText.Say("Bahasa Inggris", "English"),
        "ar" => WorldText.Say("Bahasa Arab", "Arabic"),
        "id+en" => WorldText.Say("Indonesia, lalu Inggris", "Indonesian, then English"),
        _ => code,
    };

    /// <summary>The short tag of a clip's language on its tile.</summary>
    public static string Tag(string code) => code switch
    {
        "id" => "ID",
        "en" => "EN",
        "ar" => "AR",
        "id+en" => "ID+EN",
        _ => code.ToUpperInvariant(),
    };

    /// <summary>Seconds with one decimal, in the game's language ("2,4 dtk", "2.4 s").</summary>
    public static string Seconds(float seconds) => WorldText.English
        ? seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
        : seconds.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',') + " dtk";

    /// <summary>
    /// Breaks text into lines of at most <paramref name="width"/> world units at a text height of
    /// <paramref name="height"/> (Andika's letters are a little under half as wide as they are high), at
    /// most <paramref name="maxLines"/> lines, the last one cut with an ellipsis. Line breaks in the
    /// text stay; a word longer than a line (a path) keeps a line of its own.
    /// </summary>
    public static string Wrap(string text, float width, float height, int maxLines)
    {
        var perLine = CharactersIn(width, height);
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                if (line.Length > 0)
                {
                    line.Append(' ');
                }

                line.Append(word);
            }

            lines.Add(line.ToString());
            line.Clear();
        }

        if (lines.Count > maxLines)
        {
            lines = lines.Take(maxLines).ToList();
            var last = lines[^1];
            lines[^1] = (last.Length > perLine - 1 ? last[..(perLine - 1)] : last) + "…";
        }

        return string.Join('\n', lines);
    }

    /// <summary>About how many letters fit in <paramref name="width"/> world units at a text height of <paramref name="height"/>.</summary>
    public static int CharactersIn(float width, float height) => Math.Max(4, (int)(width / (height * 0.47f)));

    /// <summary>A path shortened from its start to about <paramref name="chars"/> characters, so its file name shows.</summary>
    public static string ShortPath(string path, int chars) =>
        path.Length <= chars ? path : "…" + path[(path.Length - chars + 1)..];
}
