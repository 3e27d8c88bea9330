using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using static Sorenda.ContentBuilder.Data;

namespace Sorenda.ContentBuilder;

/// <summary>Writes content/CATALOG.md and content/words.json from the same tables that make the assets.</summary>
internal static class CatalogWriter
{
    private static readonly Dictionary<string, string> GroupNotes = new()
    {
        ["arabic_letters"] = "The 28 letters of the Arabic-letters board. Each picture's name equals the name of its clip in audio/arabic_letters, so a picture object named like its sprite plays the clip of that name.",
        ["arabic_letters_big"] = "The same letters, large, for the picture book \"belajar quvela 2\". A touchable page object should be named like the clip (\"alif\") and show \"alif_big\".",
        ["numbers"] = "Number tiles 1 to 20. The numbers board names its objects \"1\", \"2\", ...; these sprites carry those names. Spoken: audio/numbers id_N (Indonesian) and en_N (English).",
        ["counters"] = "Counter displays: counter_0 is the empty, fully transparent picture; counter_N shows N. A counter array is counter_0, counter_1, ... in that order.",
        ["letters"] = "Latin letters a to z. With the alphabet board's front prefix \"letter_\" and an empty back prefix, the board's entry names equal these sprite names. Spoken: id_letter_X (Indonesian letter names) or en_letter_X (English).",
        ["arabic_words"] = "Picture-book pages of the Arabic words, page order as in content/words.json. Spoken: ar_NAME in audio/arabic_words.",
        ["family"] = "Family members (object name = sprite name) and their highlights keluarga_1 .. keluarga_7: member n is the n-th member listed here. Spoken: id_NAME and en_NAME in audio/family; the board plays nama_NAME, both words.",
        ["family_names"] = "Name plates of the family members, both words on each (the family board speaks both): label_NAME goes under the picture NAME; nothing touches it.",
        ["fruits"] = "Fruits for the counting, addition and subtraction games (the scene names the fruit objects 1, 2, ...; these are their pictures).",
        ["animals"] = "Animals for the animal-counting game (objects named exactly like the sprite, e.g. \"kucing\") and for the quiz.",
        ["signs"] = "Plus, minus and equals pictures of the arithmetic scenes. Spoken: id_plus/en_plus, id_minus/en_minus, id_equals/en_equals in audio/words.",
        ["buttons"] = "Menu buttons with words. The Indonesian picture is NAME, the English one NAME_en: name the scene object like the Indonesian sprite and pair the two in the language component. All names contain \"button\", so boards never play them.",
        ["ui"] = "Corner buttons, icons, the settings panel and its buttons, paging, play, sound and reload buttons, mode buttons, the result board. Object names fixed by the code equal these sprite names.",
        ["stars"] = "Result stars: objects star_1, star_2, star_3 show the sprites of the same names; star_slot is an optional grey place-holder to put behind them.",
        ["backgrounds"] = "Opaque backgrounds, 2560 x 1600 = 16 x 10 world units: the whole view of the camera.",
        ["clouds"] = "Clouds for the drifting-cloud component.",
        ["logo"] = "The game's logo.",
        ["quiz"] = "Question cards soal_1 .. soal_12, each with the question in Indonesian and, below it, in English (the quiz switches its pages on and off, so no component could swap a page's picture by language). Page n of the quiz can be the object soal_n showing sprite soal_n; its choices are child objects a, b, c, d showing the sprites in the quiz table below.",
        ["promo"] = "The cross-promotion scene's picture of the sister app; the object that opens its store page is named \"cross-promo\".",
        ["captions"] = "The words of the Arabic clips, shaped and drawn white with a dark edge, for the captions (the window cannot shape Arabic text itself): caption_CLIP shows what the clip CLIP says.",
        ["grownups"] = "The grown-ups' side: `button_grownups` on the main menu with its ring `grownups_ring_1` .. `grownups_ring_12` (filling while it is held); the parental gate laid over any scene (`gate_backdrop`, `gate_card`, `gate_answer`, the pad `gate_digit_0` .. `gate_digit_9`, `gate_delete`, `gate_ok`, `gate_cancel`: object names equal these sprite names); the corner's `corner_panel`, page buttons `corner_tab`/`corner_tab_on`, sliders (`slider_track`, `slider_fill` with its pivot at the left end, `slider_knob`), switches `toggle_on`/`toggle_off`, steppers `button_minus`/`button_plus`, `corner_choice` behind the language chosen; `grownups_button` and `rest_picture` on the rest screen. Their words are GUI text in the language chosen.",
        ["progress"] = "The progress page of the grown-ups' corner: `chart_block` (a white square tinted and stretched into the charts' bars and lines), `chart_dot` (a point of the line of right answers), `progress_cell` (a board item's cell, tinted by how often it was heard), `progress_card` (a thing to try together), section buttons `progress_section`/`progress_section_on`, `button_rename`/`button_done` (typing a child's name), `button_language` (a child's language, its word GUI text) and `grownups_button_red` (forgetting a record). Their words are GUI text in the language chosen.",
        ["profiles"] = "The children's profile pictures `profile_ANIMAL`: the record keeps the animal's name (`kucing` for `profile_kucing`); the corner's progress page and the \"who is playing\" screen show them.",
    };

    private static readonly Dictionary<string, string> ClipGroupNotes = new()
    {
        ["arabic_letters"] = "Letter names, spoken in Arabic (voice ar). Clip name = letter sprite name.",
        ["numbers"] = "Number words: id_N Indonesian, en_N English, N = 1 .. 20. A number-word array is id_1, id_2, ... (entry k speaks k + 1).",
        ["alphabet"] = "Letter names a to z: id_letter_X in Indonesian (a, be, ce, ...), en_letter_X in English (ay, bee, see, ...). The alphabet board has one clip list; use one language's set.",
        ["arabic_words"] = "The Arabic words of the picture book, spoken in Arabic.",
        ["family"] = "Family members' names: id_NAME Indonesian, en_NAME English, nama_NAME the Indonesian word then the English one (what the family board plays in either language).",
        ["words"] = "The plus, minus and equals words of the arithmetic games.",
        ["praise"] = "Praise for a correct quiz answer: four clips per language.",
        ["narration"] = "The counting game's narration, played when the play button is pressed. The game plays whatever clip its scene gives the audio source, in either language: narasi_berhitung speaks both; id_/en_ are the single-language forms.",
        ["grownups"] = "The grown-ups' side, in both languages: the gate's prompt, its gentle word after a wrong answer and its word while locked (the task itself is written, never spoken: a child must not hear the answer's way), the notice two minutes before the play-time limit, and the rest screen's line, and the question of the \"who is playing\" screen.",
        ["sfx"] = "Sound effects made with sox: click (every button), wrong (wrong answer), jingle_correct, jingle_win, cheer (result screen), silence (a default clip).",
    };

    private static readonly (string Scene, string Pictures, string Clips)[] ByScene =
    [
        ("\"splash\"", "`bg_splash`, `logo`", "—"),
        ("\"main menu quvela\"", "`bg_menu`, `logo`, `button_belajar`/`_en`, `button_bermain`/`_en`, `button_kuis`/`_en`, `button_corner_exit`, `button_corner_setting` with `button_grownups` and its ring `grownups_ring_1..12`, `button_corner_rate`, `button_corner_googleplay`, `ic_facebook`, `ic_twitter`, `ic_mail`, `panel` with `lang_indo`, `lang_eng`, `close`, `cloud_1..3`", "`click`"),
        ("\"cross-promo quvela\"", "`bg_menu`, `cross-promo`, `button_close_promo`", "`click`"),
        ("\"select menu quvela\"", "`bg_menu`, `button_quvela`, `button_angka`, `button_alfabet`, `button_bahasa_arab`, `button_keluarga` (each with `_en`), `button_corner_back`", "`click`"),
        ("\"select game quvela\"", "`bg_menu`, `button_berhitung`, `button_penjumlahan`, `button_game_penjumlahan`, `button_pengurangan`, `button_hitung_binatang`, `button_kuis_game` (each with `_en`), `button_corner_back`", "`click`"),
        ("\"belajar quvela 1\" / \"2\"", "`bg_learn` / `bg_book`; the 28 letters (`alif` ...) / `alif_big` ...; `button_quvela_mode_1` / `button_quvela_mode_2`; `buttonNext`, `buttonPrev` in the book", "the 28 letter clips (`alif` ...), `click`, `silence` as default"),
        ("\"belajar angka 1\" / \"2\"", "`bg_learn`; `1` .. `10` / `11` .. `20`; `button_angka_mode_1` / `button_angka_mode_2`", "`id_1` .. `id_20`, `en_1` .. `en_20`, `silence` as default"),
        ("\"belajar alfabet\"", "`bg_learn`; `letter_a` .. `letter_z`", "`id_letter_a` .. `id_letter_z` (the board does not read the language: Indonesian letter names on tiles that show only the letter), `silence`"),
        ("\"belajar bahasa arab\"", "`bg_book`; `kata_*` in the order of words.json; `buttonSoundPlay`, `buttonNext`, `buttonPrev`; number tiles `1`, `5`, `10`, `14` as jump buttons", "`ar_*` in the same order, `click`, `silence`"),
        ("\"mengenal keluarga\"", "`bg_learn`; `ayah` .. `nenek` with name plates `label_ayah` .., highlights `keluarga_1` .. `keluarga_7`", "`nama_ayah` .. `nama_nenek` (Indonesian, then English)"),
        ("\"berhitung\"", "`bg_game`; five `apel` as objects `1` .. `5`; `counter_0` .. `counter_5`; `button_play`", "`narasi_berhitung`, number words, `silence`"),
        ("\"penjumlahan\", \"game penjumlahan\", \"pengurangan\"", "`bg_game`; fruits; `tanda_tambah`, `tanda_kurang`, `tanda_sama_dengan`; counters (`counter_tanya` on the addition game's answer); `buttonNext`, `buttonPrev`", "number words, `id_plus`/`en_plus`, `id_minus`/`en_minus`, `id_equals`/`en_equals`, `silence`"),
        ("\"hitung binatang\"", "`bg_game`; a page each for `kucing`, `ayam`, `ikan`, one animal many times; number tiles `1` .. `10`; `buttonNext`, `buttonPrev`", "number words, `silence`"),
        ("\"kuis\"", "`bg_quiz`; `soal_1` .. `soal_12`; choices from numbers, letters, animals, fruits; `tanda_benar` and `tanda_salah` beside the running counts", "`id_praise_1..4`, `en_praise_1..4`, `wrong`, `silence`"),
        ("\"Scoreboard\"", "`bg_score`, `papan_skor`, `star_1` .. `star_3` (optionally `star_slot` behind), `buttonReload`", "`cheer`, `silence`, `click`"),
        ("the parental gate, over any scene", "`gate_backdrop` (tinted), `gate_card`, `gate_answer`, `gate_digit_0` .. `gate_digit_9`, `gate_delete`, `gate_ok`, `gate_cancel`", "`id_gate_prompt`/`en_gate_prompt`, `id_gate_wrong`/`en_gate_wrong`, `id_gate_locked`/`en_gate_locked`"),
        ("\"grown-ups corner\"", "`bg_book`, `corner_panel`, `corner_tab`/`corner_tab_on`, `lang_indo`, `lang_eng`, `corner_choice`, `slider_track`, `slider_fill`, `slider_knob`, `toggle_on`/`toggle_off`, `button_minus`, `button_plus`, `ic_facebook`, `ic_twitter`, `ic_mail`, `button_corner_rate`, `button_corner_googleplay`, `button_corner_back`", "`click`, `id_praise_3`/`en_praise_2` (the speech slider's sample)"),
        ("\"who is playing\"", "`bg_menu`, `profile_ANIMAL` of each child (objects `player_1` .. `player_4`)", "`id_who_playing`/`en_who_playing`, `click`"),
        ("\"rest\"", "`bg_rest`, `rest_picture`, `button_grownups` (as `button_rest_grownups`), `grownups_button` (the choices `rest_more`, `rest_today`)", "`id_rest`/`en_rest`, `click`; `id_playtime_notice`/`en_playtime_notice` in any scene, two minutes before the limit"),
    ];

    private static string Units(int px) => (px / (double)Scale.PixelsPerUnit).ToString("0.##", CultureInfo.InvariantCulture);

    public static string Markdown(IReadOnlyList<SpriteDef> sprites, IReadOnlyList<ClipDef> clips, IReadOnlyList<AdDef> ads,
        IReadOnlyDictionary<string, double> lengths)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Content catalogue");
        sb.AppendLine();
        sb.AppendLine("Generated by `tools/Sorenda.ContentBuilder` (`dotnet run --project tools/Sorenda.ContentBuilder -- build`); do not edit by hand, change the tool's tables instead.");
        sb.AppendLine();
        sb.AppendLine("## Conventions");
        sb.AppendLine();
        sb.AppendLine("- Pictures: `content/sprites/GROUP/NAME.png`; clips: `content/audio/GROUP/NAME.ogg` (Ogg Vorbis, mono; speech 22050 Hz, effects 44100 Hz). An asset's name is its file name without extension; every sprite name is unique across `content/sprites`, every clip name across `content/audio`.");
        sb.AppendLine($"- Scale: sprites are drawn at twice the size they are shown, {Scale.PixelsPerUnit} pixels per world unit (the camera shows 16 x 10 units on the 1280 x 800 design screen, 80 design pixels per unit). \"Units\" below is the size shown at scale 1 with {Scale.PixelsPerUnit} pixels per unit.");
        sb.AppendLine("- Everything under `content/sprites` but the backgrounds has a transparent background; the advertisements in `content/ads` are opaque but for `ad_close`.");
        sb.AppendLine("- Language: `id` Indonesian, `en` English, `ar` Arabic, `id+en` both on one picture, `—` none. Indonesian/English picture pairs are NAME and NAME_en: the scene object carries the Indonesian sprite's name.");
        sb.AppendLine("- Language prefixes on clips: `id_` Indonesian, `en_` English, `ar_` Arabic words. The Arabic letter clips carry the letters' own names without prefix, because the letter board matches clip names with object names.");
        sb.AppendLine("- Pivots: every picture is drawn about its centre; nothing in a picture assumes another pivot.");
        sb.AppendLine("- Fonts for GUI labels: `content/fonts/Andika-Regular.ttf`, `Andika-Bold.ttf` (Latin), `Amiri-Regular.ttf`, `Amiri-Bold.ttf` (Arabic); licences beside them.");
        sb.AppendLine();

        sb.AppendLine("## By scene");
        sb.AppendLine();
        sb.AppendLine("| Scene | Pictures | Clips |");
        sb.AppendLine("|---|---|---|");
        foreach (var (scene, pictures, sounds) in ByScene)
        {
            sb.AppendLine($"| {scene} | {pictures} | {sounds} |");
        }

        sb.AppendLine();
        sb.AppendLine("## Pictures");
        foreach (var group in sprites.GroupBy(s => s.Group))
        {
            sb.AppendLine();
            sb.AppendLine($"### sprites/{group.Key}");
            sb.AppendLine();
            if (GroupNotes.TryGetValue(group.Key, out var note))
            {
                sb.AppendLine(note);
                sb.AppendLine();
            }

            sb.AppendLine("| Name | Pixels | Units | Shows | Language | Clips |");
            sb.AppendLine("|---|---|---|---|---|---|");
            foreach (var s in group)
            {
                sb.AppendLine($"| `{s.Name}` | {s.Width} x {s.Height} | {Units(s.Width)} x {Units(s.Height)} | {Cell(s.Shows)} | {s.Language} | {Codes(s.Clips)} |");
            }
        }

        sb.AppendLine();
        sb.AppendLine("## Clips");
        foreach (var group in clips.GroupBy(c => c.Group))
        {
            sb.AppendLine();
            sb.AppendLine($"### audio/{group.Key}");
            sb.AppendLine();
            if (ClipGroupNotes.TryGetValue(group.Key, out var note))
            {
                sb.AppendLine(note);
                sb.AppendLine();
            }

            sb.AppendLine("| Name | Says / sounds | Language | Seconds | Made with |");
            sb.AppendLine("|---|---|---|---|---|");
            foreach (var c in group)
            {
                var made = c.Source switch
                {
                    Speech s => s.MadeWith,
                    SpeechSequence q => string.Join(" then ", q.Parts.Select(p => p.MadeWith)) + $"; {q.PauseSeconds:0.#} s apart",
                    Synth s => $"sox: {s.Description}",
                    _ => "",
                };
                var len = lengths.TryGetValue(c.Name, out var l) ? l.ToString("0.00", CultureInfo.InvariantCulture) : "";
                sb.AppendLine($"| `{c.Name}` | {Cell(c.Says)} | {c.Language} | {len} | {made} |");
            }
        }

        sb.AppendLine();
        sb.AppendLine("## Advertisements (content/ads)");
        sb.AppendLine();
        sb.AppendLine($"House advertisements for the fictional sister app \"{SisterApp}\".");
        sb.AppendLine();
        sb.AppendLine("| File | Pixels | Shows |");
        sb.AppendLine("|---|---|---|");
        foreach (var a in ads)
        {
            sb.AppendLine($"| `{a.RelativePath["content/".Length..]}` | {a.Width} x {a.Height} | {Cell(a.Shows)} |");
        }

        sb.AppendLine();
        sb.AppendLine("## Arabic words (also in content/words.json)");
        sb.AppendLine();
        sb.AppendLine("Page n of the Arabic-words picture book is entry n. Titles and the Latin subtitle are GUI text.");
        sb.AppendLine();
        sb.AppendLine("| Page | Picture | Clip | Arabic | Latin | Indonesian title | English title |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        for (var i = 0; i < ArabicWords.Length; i++)
        {
            var w = ArabicWords[i];
            sb.AppendLine($"| {i + 1} | `kata_{w.Name}` | `ar_{w.Name}` | {w.Arabic} | {w.Latin} | {w.Indonesian} | {w.English} |");
        }

        sb.AppendLine();
        sb.AppendLine("## Arabic letters");
        sb.AppendLine();
        sb.AppendLine("| # | Name (sprite and clip) | Letter | Latin name | Spoken |");
        sb.AppendLine("|---|---|---|---|---|");
        for (var i = 0; i < ArabicLetters.Length; i++)
        {
            var l = ArabicLetters[i];
            sb.AppendLine($"| {i + 1} | `{l.Name}` | {l.Glyph} | {l.Latin} | {l.Spoken} |");
        }

        sb.AppendLine();
        sb.AppendLine("## Family members");
        sb.AppendLine();
        sb.AppendLine("| n | Picture | Plate | Highlight | Board clip (both words) | Indonesian clip | English clip |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        for (var i = 0; i < Family.Length; i++)
        {
            var m = Family[i];
            sb.AppendLine($"| {i + 1} | `{m.Name}` ({m.English}) | `label_{m.Name}` | `keluarga_{i + 1}` | `nama_{m.Name}` | `id_{m.Name}` \"{m.Indonesian}\" | `en_{m.Name}` \"{m.English}\" |");
        }

        sb.AppendLine();
        sb.AppendLine("## Quiz");
        sb.AppendLine();
        sb.AppendLine("Twelve questions in three blocks of four (counting, Arabic letters, things by name), so the block choice is three blocks. Page n is the object soal_n showing sprite soal_n; its choices are child objects a, b, c, d showing the sprites listed; the answer column is the entry of the list of answers.");
        sb.AppendLine();
        sb.AppendLine("| n | Indonesian | English | a | b | c | d | Answer |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var q in Quiz)
        {
            sb.AppendLine($"| {q.Number} | {q.Indonesian} | {q.English} | {string.Join(" | ", q.Choices.Select(c => $"`{c}`"))} | {q.Answer} |");
        }

        return sb.ToString();
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    private static string Codes(string names) =>
        names.Length == 0 ? "" : string.Join(", ", names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(n => $"`{n}`"));

    /// <summary>The groups of spoken clips in the order a grown-up looks for them, with their titles in both languages.</summary>
    public static readonly (string Name, string Indonesian, string English)[] SpokenGroups =
    [
        ("arabic_letters", "Huruf hijaiyah", "Arabic letters"),
        ("numbers", "Angka", "Numbers"),
        ("alphabet", "Alfabet", "Alphabet"),
        ("arabic_words", "Kata bahasa Arab", "Arabic words"),
        ("family", "Keluarga", "Family"),
        ("praise", "Pujian", "Praise"),
        ("narration", "Narasi", "Narration"),
        ("words", "Kata permainan", "Game words"),
        ("grownups", "Untuk orang dewasa", "For grown-ups"),
    ];

    /// <summary>
    /// content/clips.json: every clip that speaks, grouped, with its language, its words, the
    /// transliteration of Arabic words and the picture that shows what it names. The game reads
    /// it for whatever needs a clip's words (family voices, captions); sounds (sfx) are not in it.
    /// </summary>
    public static string ClipsJson(IReadOnlyList<ClipDef> clips, IReadOnlyList<SpriteDef> sprites)
    {
        var pictures = sprites.ToDictionary(s => s.Name, s => s.RelativePath["content/".Length..], StringComparer.Ordinal);
        var spoken = clips.Where(c => c.Text is not null || c.Parts is not null).ToList();
        var unknown = spoken.Select(c => c.Group).Distinct().Except(SpokenGroups.Select(g => g.Name)).ToList();
        if (unknown.Count > 0)
        {
            throw new BuildException("spoken clip groups without a title in CatalogWriter.SpokenGroups: " + string.Join(", ", unknown));
        }

        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteStartArray("groups");
            foreach (var g in SpokenGroups)
            {
                w.WriteStartObject();
                w.WriteString("name", g.Name);
                w.WriteString("indonesian", g.Indonesian);
                w.WriteString("english", g.English);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("clips");
            foreach (var g in SpokenGroups)
            {
                foreach (var c in spoken.Where(c => c.Group == g.Name))
                {
                    w.WriteStartObject();
                    w.WriteString("name", c.Name);
                    w.WriteString("group", c.Group);
                    w.WriteString("path", c.RelativePath["content/".Length..]);
                    w.WriteString("language", c.Language);
                    w.WriteString("text", c.Text ?? string.Join(" / ", c.Parts!.Select(p => p.Text)));
                    if (c.Transliteration is { } latin)
                    {
                        w.WriteString("transliteration", latin);
                    }

                    if (c.Parts is { } parts)
                    {
                        w.WriteStartArray("parts");
                        foreach (var (language, text) in parts)
                        {
                            w.WriteStartObject();
                            w.WriteString("language", language);
                            w.WriteString("text", text);
                            w.WriteEndObject();
                        }

                        w.WriteEndArray();
                    }

                    if (c.Picture is { } picture)
                    {
                        w.WriteString("picture", picture);
                        w.WriteString("picturePath", pictures.TryGetValue(picture, out var path) ? path
                            : throw new BuildException($"clip {c.Name}: no sprite named {picture}"));
                    }

                    w.WriteEndObject();
                }
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    public static string WordsJson()
    {
        var words = ArabicWords.Select((w, i) => new
        {
            page = i + 1,
            name = w.Name,
            sprite = $"content/sprites/arabic_words/kata_{w.Name}.png",
            clip = $"content/audio/arabic_words/ar_{w.Name}.ogg",
            arabic = w.Arabic,
            latin = w.Latin,
            indonesian = w.Indonesian,
            english = w.English,
        });
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return JsonSerializer.Serialize(new { words }, options) + "\n";
    }
}
