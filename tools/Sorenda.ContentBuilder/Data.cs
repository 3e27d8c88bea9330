/*
 * Holds the fixed tables of letters, numbers, words, family members, things, menu buttons and quiz
 * questions, each entry pairing an asset name or number with its texts and picture. There is no
 * logic here: records give the entries their shape and static arrays hold them in a meaningful
 * order. Some tables refer to others by plain strings, as the quiz choices repeat names of
 * letters, fruits and animals. The compiler does not check those links, so a renamed entry has to
 * be followed up by hand.
 */
namespace Sorenda.ContentBuilder;

/// <summary>The word lists behind the pictures and clips: one place to change a name or a spoken text.</summary>
internal static class Data
{
    /// <summary>An Arabic letter: asset name, isolated form, spoken name in Arabic script, Latin name.</summary>
    public sealed record ArabicLetter(string Name, string Glyph, string Spoken, string Latin);

    // Names follow the Latin names children learn in Indonesia. The two letters both called "ha"
    // are told apart as "hha" (the throat letter) and "ha" (the soft letter near the end).
    public static readonly ArabicLetter[] ArabicLetters =
    [
        new("alif", "ا", "أَلِف", "Alif"),
        new("ba", "ب", "بَا", "Ba"),
        new("ta", "ت", "تَا", "Ta"),
        new("tsa", "ث", "ثَا", "Tsa"),
        new("jim", "ج", "جِيم", "Jim"),
        new("hha", "ح", "حَا", "Ḥa"),
        new("kho", "خ", "خَا", "Kho"),
        new("dal", "د", "دَال", "Dal"),
        new("dzal", "ذ", "ذَال", "Dzal"),
        new("ro", "ر", "رَا", "Ro"),
        new("zai", "ز", "زَاي", "Zai"),
        new("sin", "س", "سِين", "Sin"),
        new("syin", "ش", "شِين", "Syin"),
        new("shod", "ص", "صَاد", "Shod"),
        new("dhod", "ض", "ضَاد", "Dhod"),
        new("tho", "ط", "طَا", "Tho"),
        new("zho", "ظ", "ظَا", "Zho"),
        new("ain", "ع", "عَيْن", "'Ain"),
        new("ghoin", "غ", "غَيْن", "Ghoin"),
        new("fa", "ف", "فَا", "Fa"),
        new("qof", "ق", "قَاف", "Qof"),
        new("kaf", "ك", "كَاف", "Kaf"),
        new("lam", "ل", "لَام", "Lam"),
        new("mim", "م", "مِيم", "Mim"),
        new("nun", "ن", "نُون", "Nun"),
        new("wau", "و", "وَاو", "Wau"),
        new("ha", "ه", "هَا", "Ha"),
        new("ya", "ي", "يَا", "Ya"),
    ];

    /// <summary>
    /// The number n stands at index n - 1, since the list starts at one and has no zero: index 0 is
    /// "satu", index 19 is "dua puluh". An entry of two words such as "dua belas" is still one
    /// number.
    /// </summary>
    public static readonly string[] NumbersIndonesian =
    [
        "satu", "dua", "tiga", "empat", "lima", "enam", "tujuh", "delapan", "sembilan", "sepuluh",
        "sebelas", "dua belas", "tiga belas", "empat belas", "lima belas", "enam belas", "tujuh belas",
        "delapan belas", "sembilan belas", "dua puluh",
    ];

    /// <summary>
    /// Runs parallel to NumbersIndonesian, with the same twenty numbers at the same indexes: index
    /// 11 is "twelve" here and "dua belas" there. A number added to one list belongs in the other
    /// at the same place.
    /// </summary>
    public static readonly string[] NumbersEnglish =
    [
        "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen",
        "nineteen", "twenty",
    ];

    /// <summary>Letter names as spoken, written so that the voice says the name and not a sound
    /// (a lone capital "A" is the one spelling the English voice reads as the letter name).</summary>
    public static readonly string[] LetterNamesIndonesian =
    [
        "a", "be", "ce", "de", "e", "ef", "ge", "ha", "i", "je", "ka", "el", "em",
        "en", "o", "pe", "ki", "er", "es", "te", "u", "fe", "we", "eks", "ye", "zet",
    ];

    /// <summary>
    /// Matches LetterNamesIndonesian index by index, from A at 0 to Z at 25. "double you" is a
    /// single entry for W, so splitting it would shift X, Y and Z.
    /// </summary>
    public static readonly string[] LetterNamesEnglish =
    [
        "A", "bee", "see", "dee", "ee", "eff", "jee", "aitch", "eye", "jay", "kay", "ell", "em",
        "en", "oh", "pee", "cue", "are", "ess", "tee", "you", "vee", "double you", "ex", "why", "zee",
    ];

    /// <summary>An Arabic word of the picture book: page order is the order of this list.</summary>
    public sealed record ArabicWord(string Name, string Emoji, string Arabic, string Latin, string Indonesian, string English);

    /// <summary>
    /// Name is the plain ASCII spelling and can differ from Latin, which carries the accents:
    /// "qiththah" beside "qiṭṭah", "maa" beside "mā'". The pen and sun emoji end in an invisible
    /// variation selector. It is part of the string, so the same sign typed without it does not
    /// compare equal.
    /// </summary>
    public static readonly ArabicWord[] ArabicWords =
    [
        new("tuffahah", "🍎", "تُفَّاحَة", "tuffāḥah", "Apel", "Apple"),
        new("mauz", "🍌", "مَوْز", "mauz", "Pisang", "Banana"),
        new("qiththah", "🐱", "قِطَّة", "qiṭṭah", "Kucing", "Cat"),
        new("kalb", "🐶", "كَلْب", "kalb", "Anjing", "Dog"),
        new("asad", "🦁", "أَسَد", "asad", "Singa", "Lion"),
        new("fil", "🐘", "فِيل", "fīl", "Gajah", "Elephant"),
        new("samakah", "🐟", "سَمَكَة", "samakah", "Ikan", "Fish"),
        new("kitab", "📖", "كِتَاب", "kitāb", "Buku", "Book"),
        new("qalam", "🖊️", "قَلَم", "qalam", "Pena", "Pen"),
        new("bait", "🏠", "بَيْت", "bait", "Rumah", "House"),
        new("syams", "☀️", "شَمْس", "syams", "Matahari", "Sun"),
        new("qamar", "🌙", "قَمَر", "qamar", "Bulan", "Moon"),
        new("maa", "💧", "مَاء", "mā'", "Air", "Water"),
        new("sayyarah", "🚗", "سَيَّارَة", "sayyārah", "Mobil", "Car"),
    ];

    /// <summary>A family member; the highlight of member n is the picture "keluarga_n".</summary>
    public sealed record FamilyMember(string Name, string Emoji, string Indonesian, string English);

    /// <summary>
    /// The position in this list ties a member to its highlight picture, so reordering or inserting
    /// entries changes which member a "keluarga_n" belongs to. Name uses an underscore where the
    /// shown text has a space or a hyphen, and it may be shorter: "kakak_laki" for "Kakak
    /// laki-laki".
    /// </summary>
    public static readonly FamilyMember[] Family =
    [
        new("ayah", "👨", "Ayah", "Father"),
        new("ibu", "👩", "Ibu", "Mother"),
        new("kakak_laki", "👦", "Kakak laki-laki", "Brother"),
        new("kakak_perempuan", "👧", "Kakak perempuan", "Sister"),
        new("adik", "👶", "Adik bayi", "Baby"),
        new("kakek", "👴", "Kakek", "Grandfather"),
        new("nenek", "👵", "Nenek", "Grandmother"),
    ];

    /// <summary>
    /// Has the same four fields as FamilyMember but is a type of its own, so the compiler refuses a
    /// family member in a list of fruits or animals.
    /// </summary>
    public sealed record Thing(string Name, string Emoji, string Indonesian, string English);

    /// <summary>
    /// Quiz question 10 offers "pisang", "apel", "jeruk" and "anggur", which are names from this
    /// list; a rename here needs the same change there. Apple and banana also occur in ArabicWords
    /// with their own copies of the labels.
    /// </summary>
    public static readonly Thing[] Fruits =
    [
        new("apel", "🍎", "Apel", "Apple"),
        new("jeruk", "🍊", "Jeruk", "Orange"),
        new("pisang", "🍌", "Pisang", "Banana"),
        new("anggur", "🍇", "Anggur", "Grapes"),
        new("stroberi", "🍓", "Stroberi", "Strawberry"),
        new("semangka", "🍉", "Semangka", "Watermelon"),
        new("pir", "🍐", "Pir", "Pear"),
        new("ceri", "🍒", "Ceri", "Cherries"),
        new("nanas", "🍍", "Nanas", "Pineapple"),
        new("mangga", "🥭", "Mangga", "Mango"),
    ];

    /// <summary>
    /// Quiz questions 9 and 11 take their choices from these names. The cat and dog are whole-body
    /// emoji here, while ArabicWords uses their faces, so the two tables need different emoji
    /// pictures for the same animal.
    /// </summary>
    public static readonly Thing[] Animals =
    [
        new("kucing", "🐈", "Kucing", "Cat"),
        new("anjing", "🐕", "Anjing", "Dog"),
        new("ayam", "🐓", "Ayam", "Chicken"),
        new("bebek", "🦆", "Bebek", "Duck"),
        new("sapi", "🐄", "Sapi", "Cow"),
        new("kambing", "🐐", "Kambing", "Goat"),
        new("kelinci", "🐇", "Kelinci", "Rabbit"),
        new("ikan", "🐟", "Ikan", "Fish"),
        new("burung", "🐦", "Burung", "Bird"),
        new("gajah", "🐘", "Gajah", "Elephant"),
        new("kuda", "🐎", "Kuda", "Horse"),
        new("domba", "🐑", "Domba", "Sheep"),
        new("kura_kura", "🐢", "Kura-kura", "Turtle"),
        new("kupu_kupu", "🦋", "Kupu-kupu", "Butterfly"),
    ];

    /// <summary>A menu button: the Indonesian picture is "name", the English one "name_en".</summary>
    public sealed record MenuButton(string Name, string Indonesian, string English, Icon Icon, int Color, string Use);

    /// <summary>What a button shows beside its word.</summary>
    public abstract record Icon;

    /// <summary>
    /// The string can hold several code points that show as one picture: the family button joins
    /// three people with zero-width joiners. Code that cuts it by character would break it apart.
    /// </summary>
    public sealed record EmojiIcon(string Emoji) : Icon;

    /// <summary>
    /// Short text in Latin letters, digits or signs, such as "ABC" or "1+1", set as text and not
    /// taken from an emoji.
    /// </summary>
    public sealed record LatinIcon(string Text) : Icon;

    /// <summary>
    /// Kept apart from LatinIcon because the script decides the typeface: Draw has separate fonts
    /// for Latin and Arabic. The string is in reading order, with the first letter first, although
    /// it shows from right to left.
    /// </summary>
    public sealed record ArabicIcon(string Text) : Icon;

    /// <summary>
    /// The Color numbers in the three menus lie between 0 and 9, which is the index range of
    /// Draw.Palette. Within one menu no number occurs twice, so its buttons can be told apart by
    /// colour.
    /// </summary>
    public static readonly MenuButton[] MainMenuButtons =
    [
        new("button_belajar", "Belajar", "Learn", new EmojiIcon("📖"), 5, "main menu: opens \"select menu quvela\""),
        new("button_bermain", "Bermain", "Play", new EmojiIcon("🎈"), 3, "main menu: opens \"select game quvela\""),
        new("button_kuis", "Kuis", "Quiz", new EmojiIcon("❓"), 7, "main menu: opens \"kuis\""),
    ];

    /// <summary>
    /// Names must stay unique across the three menu lists, because a button's name is also the name
    /// of its picture.
    /// </summary>
    public static readonly MenuButton[] LearnMenuButtons =
    [
        new("button_quvela", "Huruf Hijaiyah", "Arabic Letters", new ArabicIcon("أ ب ت"), 4, "select menu: opens \"belajar quvela 1\""),
        new("button_angka", "Angka", "Numbers", new LatinIcon("123"), 1, "select menu: opens \"belajar angka 1\""),
        new("button_alfabet", "Alfabet", "Alphabet", new LatinIcon("ABC"), 0, "select menu: opens \"belajar alfabet\""),
        new("button_bahasa_arab", "Bahasa Arab", "Arabic Words", new EmojiIcon("📚"), 6, "select menu: opens \"belajar bahasa arab\""),
        new("button_keluarga", "Keluarga", "Family", new EmojiIcon("👨‍👩‍👧"), 8, "select menu: opens \"mengenal keluarga\""),
    ];

    /// <summary>
    /// "Kuis" appears here and in the main menu with the same texts, icon and colour, and only the
    /// name differs. The minus in "3−1" is the mathematical sign U+2212 and not a hyphen, so the
    /// font has to contain it.
    /// </summary>
    public static readonly MenuButton[] GameMenuButtons =
    [
        new("button_berhitung", "Berhitung", "Counting", new EmojiIcon("🧮"), 2, "game menu: opens \"berhitung\""),
        new("button_penjumlahan", "Penjumlahan", "Addition", new LatinIcon("1+1"), 3, "game menu: opens \"penjumlahan\""),
        new("button_game_penjumlahan", "Ayo Menjumlah", "Addition Game", new EmojiIcon("🍓"), 9, "game menu: opens \"game penjumlahan\""),
        new("button_pengurangan", "Pengurangan", "Subtraction", new LatinIcon("3−1"), 0, "game menu: opens \"pengurangan\""),
        new("button_hitung_binatang", "Hitung Binatang", "Count Animals", new EmojiIcon("🐘"), 4, "game menu: opens \"hitung binatang\""),
        new("button_kuis_game", "Kuis", "Quiz", new EmojiIcon("❓"), 7, "game menu: opens \"kuis\" (the main menu's is button_kuis)"),
    ];

    /// <summary>A quiz question: page n shows the picture "soal_n" with choices "a" to "d".</summary>
    public sealed record QuizQuestion(int Number, string Indonesian, string English, QuizPicture Picture, string[] Choices, char Answer);

    /// <summary>
    /// The derived record tells which kind of picture a question has. A further kind needs its own
    /// record here and a matching case wherever the kinds are told apart.
    /// </summary>
    public abstract record QuizPicture;

    /// <summary>
    /// Count has to equal the choice that Answer points to, and nothing checks this. Question 1
    /// shows 3 apples with the choices 2, 3, 4, 5; its answer 'b' is the second choice, "3".
    /// </summary>
    public sealed record CountPicture(string Emoji, int Count) : QuizPicture;

    /// <summary>
    /// In questions 5 to 8 the text is a letter's Name from ArabicLetters, and the choices are such
    /// names too. The text equals the right choice: "jim" is choice 'd' of question 7.
    /// </summary>
    public sealed record WordPicture(string Text) : QuizPicture;

    /// <summary>
    /// Questions 9 to 12 share one thinking face, so that the picture does not give the answer
    /// away. Within each block of four questions the answers a, b, c and d occur once each.
    /// </summary>
    public sealed record EmojiPicture(string Emoji) : QuizPicture;

    // Twelve questions in three blocks of four: counting, Arabic letters, things by name.
    public static readonly QuizQuestion[] Quiz =
    [
        new(1, "Ada berapa apel?", "How many apples?", new CountPicture("🍎", 3), ["2", "3", "4", "5"], 'b'),
        new(2, "Ada berapa bebek?", "How many ducks?", new CountPicture("🦆", 5), ["5", "3", "6", "4"], 'a'),
        new(3, "Ada berapa ikan?", "How many fish?", new CountPicture("🐟", 2), ["1", "4", "3", "2"], 'd'),
        new(4, "Ada berapa bintang?", "How many stars?", new CountPicture("⭐", 4), ["6", "5", "4", "7"], 'c'),
        new(5, "Mana huruf alif?", "Which letter is alif?", new WordPicture("alif"), ["ba", "alif", "jim", "mim"], 'b'),
        new(6, "Mana huruf ba?", "Which letter is ba?", new WordPicture("ba"), ["ba", "ta", "nun", "ya"], 'a'),
        new(7, "Mana huruf jim?", "Which letter is jim?", new WordPicture("jim"), ["hha", "kho", "dal", "jim"], 'd'),
        new(8, "Mana huruf mim?", "Which letter is mim?", new WordPicture("mim"), ["lam", "kaf", "mim", "nun"], 'c'),
        new(9, "Mana kucing?", "Which one is the cat?", new EmojiPicture("🤔"), ["anjing", "kucing", "kelinci", "sapi"], 'b'),
        new(10, "Mana pisang?", "Which one is the banana?", new EmojiPicture("🤔"), ["pisang", "apel", "jeruk", "anggur"], 'a'),
        new(11, "Mana gajah?", "Which one is the elephant?", new EmojiPicture("🤔"), ["kuda", "sapi", "ayam", "gajah"], 'd'),
        new(12, "Mana angka tujuh?", "Which number is seven?", new EmojiPicture("🤔"), ["1", "4", "7", "9"], 'c'),
    ];

    /// <summary>Into how many blocks the quiz cuts <see cref="Quiz"/>: every question of a block is asked before the next block.</summary>
    public const int QuizBlocks = 3;

    public const string SisterApp = "Sorenda Warna";
}
