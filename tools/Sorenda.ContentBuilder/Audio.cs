/*
 * Defines the game's clips, giving each a name, a folder, a language and the speech or synthesis
 * that produces it. All is a lazy iterator that walks the word tables, picks a voice through
 * Indonesian or English, and ends with the clips of GrownUps and Effects. Sox, Tone and
 * FanfareSteps run nothing themselves: they return sox command lines, built when a Synth delegate
 * is called with a directory. Those commands have to run in list order, because later ones read
 * the files earlier ones wrote. Builder turns the list into an array of definitions, checks the
 * names and passes them to ClipWriter.
 */
using System.Globalization;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>Every clip of the game and how it is made.</summary>
internal static class Audio
{
    public const int SpeechRate = 22050;
    /// <summary>
    /// Given as -r to each sox command here that generates sound. Pieces of one effect have to
    /// share a rate, since sox refuses to join or mix inputs whose rates differ.
    /// </summary>
    public const int EffectRate = 44100;

    // espeak-ng's Indonesian and Arabic voices run at 175 words per minute by their own; young listeners
    // get them slower, and the longer clips (family names, "sama dengan", praise, narration) with a pause
    // between words.
    private const int Slow = 120;
    private const int ArabicLetterRate = 110;
    private const int ArabicWordRate = 100;
    private const int PhraseRate = 125;
    private const int WordGap = 6;
    private const int NarrationGap = 8;

    // Festival's HTS voice speaks English words and sentences at 0.8 of its own pace (its "eight" lasts
    // 0.2 s at its own). Letter names keep the voice's pace: the recogniser check tells fewer of them apart
    // at 0.8, 0.9 or 0.95.
    private const double Pace = 0.8;
    private const double LetterPace = 1.0;

    /// <summary>
    /// The defaults suit single words: slow, with no extra gap. Callers with texts of several words
    /// pass a gap, and longer phrases a quicker rate.
    /// </summary>
    private static EspeakSpeech Indonesian(string text, int rate = Slow, int gap = 0) => new("id", text, rate, gap);

    private static FestivalSpeech English(string text, double pace = Pace) => new(text, pace);

    /// <summary>The spelling that makes the HTS voice say a letter's name: its lexicon reads "A" as the article and
    /// "aitch" as "ch", but "ay" and "H" as the names.</summary>
    private static string EnglishLetterText(string name) => name switch
    {
        "A" => "ay",
        "aitch" => "H",
        _ => name,
    };

    /// <summary>
    /// Clip names have to be unique over the whole list, not just within a folder, because Builder
    /// checks and looks them up by name alone. The id_, en_, ar_ and nama_ prefixes keep one word's
    /// clips apart. A second call runs the iterator again and makes new definitions.
    /// </summary>
    public static IEnumerable<ClipDef> All()
    {
        // These clips take the bare table name with no prefix, so a letter's Name must not equal
        // any other clip's name, such as "click" or "silence". The same name selects the picture.
        foreach (var l in ArabicLetters)
        {
            yield return new ClipDef("arabic_letters", l.Name, $"the letter name {l.Spoken} ({l.Latin})", "ar", new EspeakSpeech("ar", l.Spoken, ArabicLetterRate))
            {
                Text = l.Spoken,
                Transliteration = l.Latin,
                Picture = l.Name,
            };
        }

        // n is the number itself and n - 1 its place in the table: n = 1 reads entry 0 and gives
        // id_1 with picture "1". The tables need at least 20 entries, or the enumeration fails
        // part way.
        for (var n = 1; n <= 20; n++)
        {
            yield return new ClipDef("numbers", $"id_{n}", $"\"{NumbersIndonesian[n - 1]}\" ({n})", "id", Indonesian(NumbersIndonesian[n - 1]))
            {
                Text = NumbersIndonesian[n - 1],
                Picture = n.ToString(CultureInfo.InvariantCulture),
            };
        }

        // A loop of its own keeps the Indonesian numbers together ahead of the English ones. en_7
        // and id_7 share the picture "7".
        for (var n = 1; n <= 20; n++)
        {
            yield return new ClipDef("numbers", $"en_{n}", $"\"{NumbersEnglish[n - 1]}\" ({n})", "en", English(NumbersEnglish[n - 1]))
            {
                Text = NumbersEnglish[n - 1],
                Picture = n.ToString(CultureInfo.InvariantCulture),
            };
        }

        for (var i = 0; i < 26; i++)
        {
            // The letter comes from the index, so the name tables must be in a to z order: i = 2
            // gives 'c', clip id_letter_c and picture letter_c.
            var ch = (char)('a' + i);
            yield return new ClipDef("alphabet", $"id_letter_{ch}", $"the Indonesian name of {char.ToUpperInvariant(ch)} (\"{LetterNamesIndonesian[i]}\")", "id",
                Indonesian(LetterNamesIndonesian[i]))
            {
                Text = LetterNamesIndonesian[i],
                Picture = $"letter_{ch}",
            };
        }

        for (var i = 0; i < 26; i++)
        {
            var ch = (char)('a' + i);
            yield return new ClipDef("alphabet", $"en_letter_{ch}", $"the English name of {char.ToUpperInvariant(ch)} (\"{LetterNamesEnglish[i]}\")", "en",
                English(EnglishLetterText(LetterNamesEnglish[i]), LetterPace))
            {
                // Text keeps the name from the table, while the voice gets the respelling: for
                // "aitch" the voice is given "H" and Text stays "aitch".
                Text = LetterNamesEnglish[i],
                Picture = $"letter_{ch}",
            };
        }

        foreach (var w in ArabicWords)
        {
            // One table name gives two identifiers: the clip is ar_ plus the name, the picture
            // kata_ plus the name. Renaming a word therefore changes both.
            yield return new ClipDef("arabic_words", $"ar_{w.Name}", $"{w.Arabic} ({w.Latin}, {w.English})", "ar", new EspeakSpeech("ar", w.Arabic, ArabicWordRate))
            {
                Text = w.Arabic,
                Transliteration = w.Latin,
                Picture = $"kata_{w.Name}",
            };
        }

        foreach (var m in Family)
        {
            yield return new ClipDef("family", $"id_{m.Name}", $"\"{m.Indonesian}\"", "id", Indonesian(m.Indonesian, gap: WordGap)) { Text = m.Indonesian, Picture = m.Name };
            yield return new ClipDef("family", $"en_{m.Name}", $"\"{m.English}\"", "en", English(m.English)) { Text = m.English, Picture = m.Name };
        }

        // The family board plays one clip whatever the language: the Indonesian word, then the English one.
        foreach (var m in Family)
        {
            yield return new ClipDef("family", $"nama_{m.Name}", $"\"{m.Indonesian}\", then \"{m.English}\" (family board, either language)", "id+en",
                new SpeechSequence([Indonesian(m.Indonesian, gap: WordGap), English(m.English)], 0.6))
            {
                // Parts takes the place of Text for a clip in two languages. It repeats the order
                // of the speech sequence above, so a change to one has to be made in the other.
                Parts = [("id", m.Indonesian), ("en", m.English)],
                Picture = m.Name,
            };
        }

        (string Name, string Text, string Lang, string Sign)[] words =
        [
            ("id_plus", "tambah", "id", "tanda_tambah"), ("en_plus", "plus", "en", "tanda_tambah"),
            ("id_minus", "kurang", "id", "tanda_kurang"), ("en_minus", "minus", "en", "tanda_kurang"),
            ("id_equals", "sama dengan", "id", "tanda_sama_dengan"), ("en_equals", "equals", "en", "tanda_sama_dengan"),
        ];
        foreach (var w in words)
        {
            // Only "en" selects the English voice; any other Lang value falls to the Indonesian
            // one, so a new language needs its own case here.
            yield return new ClipDef("words", w.Name, $"\"{w.Text}\"", w.Lang, w.Lang == "en" ? English(w.Text) : Indonesian(w.Text, gap: WordGap))
            {
                Text = w.Text,
                Picture = w.Sign,
            };
        }

        string[] praiseId = ["Hebat!", "Pintar sekali!", "Bagus!", "Betul, kamu hebat!"];
        string[] praiseEn = ["Great job!", "Well done!", "Excellent!", "That's right!"];
        // Each language's loop runs over its own array, so the two lists may differ in length.
        // Names count from 1: four phrases give id_praise_1 to id_praise_4, and inserting one in
        // the middle renumbers those after it.
        for (var i = 0; i < praiseId.Length; i++)
        {
            yield return new ClipDef("praise", $"id_praise_{i + 1}", $"\"{praiseId[i]}\"", "id", Indonesian(praiseId[i], PhraseRate, WordGap)) { Text = praiseId[i] };
        }

        for (var i = 0; i < praiseEn.Length; i++)
        {
            yield return new ClipDef("praise", $"en_praise_{i + 1}", $"\"{praiseEn[i]}\"", "en", English(praiseEn[i])) { Text = praiseEn[i] };
        }

        const string countId = "Ayo berhitung bersama!";
        const string countEn = "Let's count together!";
        // Both speech values are kept in variables because the two-language clip below reuses
        // them, so it speaks with the same rate, pace and gap as the single clips.
        var narrationId = Indonesian(countId, Slow, NarrationGap);
        var narrationEn = English(countEn);
        yield return new ClipDef("narration", "id_narasi_berhitung", $"\"{countId}\" (counting game)", "id", narrationId) { Text = countId };
        yield return new ClipDef("narration", "en_narasi_berhitung", $"\"{countEn}\" (counting game)", "en", narrationEn) { Text = countEn };
        // The counting game plays the clip its scene gives it, whatever the language: this one speaks both.
        yield return new ClipDef("narration", "narasi_berhitung", "the Indonesian narration, then the English one (counting game, either language)", "id+en",
            new SpeechSequence([narrationId, narrationEn], 0.6))
        {
            Parts = [("id", countId), ("en", countEn)],
        };

        // GrownUps supplies the texts and gets the two voices as functions, so the speech settings
        // stay here. English needs a lambda because a method with an optional parameter does not
        // convert to a one-argument delegate.
        foreach (var c in GrownUps.Clips(t => Indonesian(t, PhraseRate, WordGap), t => English(t)))
        {
            yield return c;
        }

        foreach (var e in Effects())
        {
            yield return e;
        }
    }

    /// <summary>
    /// Formats a number for a sox argument with a decimal point whatever the machine's locale, and
    /// at most five decimals: 0.13 stays "0.13" and 392.0 becomes "392".
    /// </summary>
    private static string F(double v) => v.ToString("0.#####", CultureInfo.InvariantCulture);

    // Every sox call below is repeatable (-R) and writes 16-bit audio without dither (-D).
    private static string[] Sox(params string[] args) => ["sox", "-R", "-D", .. args];

    /// <summary>
    /// Writes one mono 16-bit note to a file in dir. The fade's stop position equals the note's
    /// length, so fadeOut lies inside seconds and does not lengthen it: 0.2 s with a 0.05 s fade
    /// starts to fall at 0.15 s.
    /// </summary>
    private static string[] Tone(string dir, string name, double seconds, string kind, double freq, double fadeOut)
        => Sox("-n", "-r", EffectRate.ToString(CultureInfo.InvariantCulture), "-c", "1", "-b", "16", Path.Combine(dir, name),
            "synth", F(seconds), kind, F(freq), "fade", "q", "0.004", F(seconds), F(fadeOut));

    /// <summary>
    /// Each Synth delegate receives a directory and returns the commands for it. The last command
    /// writes out.wav there, and the others leave intermediate files beside it.
    /// </summary>
    private static IEnumerable<ClipDef> Effects()
    {
        var rate = EffectRate.ToString(CultureInfo.InvariantCulture);
        // "1500/600" makes sox sweep the pitch down from 1500 to 600 Hz over the 0.08 s. The
        // closing norm brings the peak to -3 dB.
        yield return new ClipDef("sfx", "click", "a short soft click, for every button", "—", new Synth("falling sine blip, 0.08 s", d =>
        [
            Sox("-n", "-r", rate, "-c", "1", "-b", "16", Path.Combine(d, "out.wav"),
                "synth", "0.08", "sine", "1500/600", "fade", "q", "0.002", "0.08", "0.06", "norm", "-3"),
        ]));

        // Without -m sox joins its inputs end to end, so the two notes last 0.2 + 0.35 = 0.55 s.
        // The low-pass filter takes the edge off the square waves' upper harmonics.
        yield return new ClipDef("sfx", "wrong", "a low two-note buzz, for a wrong answer", "—", new Synth("two square tones, low-passed, 0.55 s", d =>
        [
            Tone(d, "a.wav", 0.2, "square", 311.13, 0.05),
            Tone(d, "b.wav", 0.35, "square", 233.08, 0.2),
            Sox(Path.Combine(d, "a.wav"), Path.Combine(d, "b.wav"), Path.Combine(d, "out.wav"), "lowpass", "1600", "norm", "-3"),
        ]));

        double[] up = [523.25, 659.25, 783.99, 1046.5];
        // The last note is held longer and fades more slowly than the rest: 3 × 0.12 + 0.39 = 0.75
        // s. The joining command lists the files by the same index that named them, which keeps
        // the notes in order.
        yield return new ClipDef("sfx", "jingle_correct", "a bright rising four-note jingle", "—", new Synth("plucked C-E-G-C arpeggio, 0.75 s", d =>
        [
            .. up.Select((f, i) => Tone(d, $"n{i}.wav", i == up.Length - 1 ? 0.39 : 0.12, "pluck", f, i == up.Length - 1 ? 0.3 : 0.04)),
            Sox([.. up.Select((_, i) => Path.Combine(d, $"n{i}.wav")), Path.Combine(d, "out.wav"), "norm", "-3"]),
        ]));

        double[] fanfare = [392.0, 523.25, 659.25, 783.99];
        double[] chord = [523.25, 659.25, 783.99, 1046.5];
        yield return new ClipDef("sfx", "jingle_win", "a short fanfare: four rising notes and a long major chord", "—", new Synth("plucked notes and chord, 1.5 s", d =>
            FanfareSteps(d, fanfare, chord, Path.Combine(d, "out.wav"), normalise: true)));

        // The noise tracks run 2.5 s and the fanfare about 1.47 s; a sox mix lasts as long as its
        // longest input, so the crowd carries on after the chord. The fanfare is left unnormalised
        // since the final norm sets the level of the whole mix.
        yield return new ClipDef("sfx", "cheer", "a cheer: crowd-like noise swelling under a fanfare (result screen)", "—", new Synth("band-passed pink noise with tremolo, mixed with the fanfare, 2.5 s", d =>
        [
            .. FanfareSteps(d, fanfare, chord, Path.Combine(d, "fanfare.wav"), normalise: false),
            Sox("-n", "-r", rate, "-c", "1", "-b", "16", Path.Combine(d, "crowd.wav"),
                "synth", "2.5", "pinknoise", "band", "1400", "1200", "tremolo", "7", "55", "fade", "q", "0.4", "2.5", "1.2", "gain", "-9"),
            Sox("-n", "-r", rate, "-c", "1", "-b", "16", Path.Combine(d, "claps.wav"),
                "synth", "2.5", "whitenoise", "band", "2200", "900", "tremolo", "11", "95", "fade", "q", "0.6", "2.5", "1.4", "gain", "-14"),
            Sox("-m", Path.Combine(d, "crowd.wav"), Path.Combine(d, "claps.wav"), Path.Combine(d, "fanfare.wav"), Path.Combine(d, "out.wav"), "norm", "-3"),
        ]));

        // With -n as input sox produces endless silence, so trim is what gives the clip its end.
        yield return new ClipDef("sfx", "silence", "0.2 s of silence: a harmless default clip for audio sources between names", "—", new Synth("silence, 0.2 s", d =>
        [
            Sox("-n", "-r", rate, "-c", "1", "-b", "16", Path.Combine(d, "out.wav"), "trim", "0", "0.2"),
        ]));
    }

    /// <summary>
    /// Returns the commands for the notes one after another, followed by the chord, written to
    /// output. The four notes and the chord last 4 × 0.13 + 0.95 = 1.47 s. The names f0.wav, c0.wav
    /// and so on, and chord.wav, are taken in d, so a caller adding files there must choose others.
    /// </summary>
    private static List<string[]> FanfareSteps(string d, double[] notes, double[] chord, string output, bool normalise)
    {
        var steps = new List<string[]>();
        for (var i = 0; i < notes.Length; i++)
        {
            steps.Add(Tone(d, $"f{i}.wav", 0.13, "pluck", notes[i], 0.04));
        }

        for (var i = 0; i < chord.Length; i++)
        {
            steps.Add(Tone(d, $"c{i}.wav", 0.95, "pluck", chord[i], 0.7));
        }

        // With -m the chord's tones sound together. The last path is the file written, so it has
        // to follow the inputs.
        steps.Add(Sox(["-m", .. chord.Select((_, i) => Path.Combine(d, $"c{i}.wav")), Path.Combine(d, "chord.wav")]));
        // norm scales the result to a -3 dB peak whatever its level, while gain only lowers it by
        // 3 dB, leaving the final level to a later mix.
        var tail = normalise ? new[] { "norm", "-3" } : ["gain", "-3"];
        steps.Add(Sox([.. notes.Select((_, i) => Path.Combine(d, $"f{i}.wav")), Path.Combine(d, "chord.wav"), output, .. tail]));
        return steps;
    }
}
