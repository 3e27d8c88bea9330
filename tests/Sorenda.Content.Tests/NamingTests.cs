/*
 * Checks that the names the scenes, menus and word list depend on have picture and clip files
 * behind them. It works from file names and two text files, words.json and CATALOG.md, and decodes
 * no picture or sound. Expected names come from three places: lists written here, numbered or
 * lettered patterns, and the content folders themselves, where one set of names implies another.
 * Each test gathers its own data through ContentFiles and changes nothing shared, so the tests can
 * run in any order.
 */
using System.Text.Json;

namespace Sorenda.Content.Tests;

/// <summary>The scenes find pictures and clips by name: these are the names they rely on.</summary>
public class NamingTests
{
    /// <summary>
    /// Each entry stands for three assets: "ba" needs the sprites "ba" and "ba_big" and the clip
    /// "ba".
    /// </summary>
    private static readonly string[] ArabicLetters =
    [
        "alif", "ba", "ta", "tsa", "jim", "hha", "kho", "dal", "dzal", "ro", "zai", "sin", "syin", "shod",
        "dhod", "tho", "zho", "ain", "ghoin", "fa", "qof", "kaf", "lam", "mim", "nun", "wau", "ha", "ya",
    ];

    // Object names fixed by the game's code; the object shows the sprite of the same name.
    private static readonly string[] FixedObjectSprites =
    [
        "button_corner_exit", "button_corner_back", "button_corner_setting", "button_corner_googleplay", "button_corner_rate",
        "button_close_promo", "cross-promo", "buttonReload", "ic_facebook", "ic_twitter", "ic_mail",
        "button_angka_mode_1", "button_angka_mode_2", "button_quvela_mode_1", "button_quvela_mode_2",
        "panel", "close", "lang_indo", "lang_eng", "buttonNext", "buttonPrev", "buttonSoundPlay",
        "star_1", "star_2", "star_3", "button_play", "logo", "tanda_tambah", "tanda_kurang", "tanda_sama_dengan",
    ];

    [Fact]
    public void Sprite_names_are_unique_and_so_are_clip_names()
    {
        // Gives each repeated name once. The comparison is ordinal, so names that differ only in
        // case count as different.
        static IEnumerable<string> Twice(IEnumerable<string> files) =>
            files.GroupBy(ContentFiles.Name, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key);

        // Pictures and clips are checked apart because a name may serve both: "alif" is a sprite
        // and a clip.
        Assert.Empty(Twice(ContentFiles.Sprites));
        Assert.Empty(Twice(ContentFiles.Clips));
    }

    [Fact]
    public void Every_name_the_scenes_look_up_has_its_asset()
    {
        var sprites = ContentFiles.SpritesByName();
        var clips = ContentFiles.ClipsByName();
        // Missing names are collected and asserted at the end, so one run lists them all.
        var missing = new List<string>();
        void Sprite(string n)
        {
            if (!sprites.ContainsKey(n)) missing.Add("sprite " + n);
        }

        void Clip(string n)
        {
            if (!clips.ContainsKey(n)) missing.Add("clip " + n);
        }

        // Guards the list itself: a letter dropped or typed twice would otherwise just shrink what
        // the loop checks.
        Assert.Equal(28, ArabicLetters.Distinct().Count());
        foreach (var l in ArabicLetters)
        {
            // The letter board plays the clip whose name equals the touched object's name.
            Sprite(l);
            Sprite(l + "_big");
            Clip(l);
        }

        // Each number needs four assets: for 7 they are the sprites "7" and "counter_7" and the
        // clips "id_7" and "en_7".
        for (var n = 1; n <= 20; n++)
        {
            Sprite(n.ToString());
            Sprite($"counter_{n}");
            Clip($"id_{n}");
            Clip($"en_{n}");
        }

        // Zero stands outside the loop because only its counter picture is required, not a digit
        // sprite or a spoken name.
        Sprite("counter_0");
        for (var ch = 'a'; ch <= 'z'; ch++)
        {
            // One picture serves both languages, while the clip exists once per language.
            Sprite($"letter_{ch}");
            Clip($"id_letter_{ch}");
            Clip($"en_letter_{ch}");
        }

        foreach (var n in FixedObjectSprites)
        {
            Sprite(n);
        }

        foreach (var w in new[] { "plus", "minus", "equals" })
        {
            Clip($"id_{w}");
            Clip($"en_{w}");
        }

        foreach (var n in new[] { "click", "wrong", "cheer", "id_narasi_berhitung", "en_narasi_berhitung" })
        {
            Clip(n);
        }

        for (var q = 1; q <= 12; q++)
        {
            Sprite($"soal_{q}");
        }

        Assert.Empty(missing);
        // Praise clips are counted by prefix, so what follows "id_praise_" is free as long as each
        // language has three.
        Assert.True(clips.Keys.Count(k => k.StartsWith("id_praise_", StringComparison.Ordinal)) >= 3);
        Assert.True(clips.Keys.Count(k => k.StartsWith("en_praise_", StringComparison.Ordinal)) >= 3);
    }

    [Fact]
    public void Family_members_have_highlights_and_names_in_both_languages()
    {
        var sprites = ContentFiles.SpritesByName();
        var clips = ContentFiles.ClipsByName();
        // The folder defines the members: a picture there without the "keluarga_" prefix is one,
        // so adding a member also demands a highlight and two clips.
        var members = ContentFiles.Files("sprites/family", "*.png").Select(ContentFiles.Name)
            .Where(n => !n.StartsWith("keluarga_", StringComparison.Ordinal)).ToList();
        Assert.True(members.Count >= 6, $"only {members.Count} family members");
        // Highlights are numbered, not named after members: seven members need keluarga_1 to
        // keluarga_7, and keluarga_8 must not exist.
        for (var n = 1; n <= members.Count; n++)
        {
            Assert.True(sprites.ContainsKey($"keluarga_{n}"), $"no highlight keluarga_{n}");
        }

        Assert.False(sprites.ContainsKey($"keluarga_{members.Count + 1}"), "more highlights than members");
        Assert.All(members, m =>
        {
            Assert.True(clips.ContainsKey("id_" + m), "no Indonesian name for " + m);
            Assert.True(clips.ContainsKey("en_" + m), "no English name for " + m);
        });
    }

    [Fact]
    public void Word_buttons_come_in_indonesian_and_english_pairs()
    {
        var buttons = ContentFiles.Files("sprites/buttons", "*.png").Select(ContentFiles.Name).ToHashSet(StringComparer.Ordinal);
        var indonesian = buttons.Where(b => !b.EndsWith("_en", StringComparison.Ordinal)).ToList();
        // Learn, play and quiz on the main menu, five boards and five games on the selection menus.
        Assert.True(indonesian.Count >= 13, string.Join(", ", indonesian));
        // The pairing is checked both ways: this line finds an Indonesian button without its
        // English twin, the next an English one without its Indonesian twin, where cutting three
        // characters turns "button_kuis_en" into "button_kuis".
        Assert.All(indonesian, b => Assert.Contains(b + "_en", buttons));
        Assert.All(buttons.Where(b => b.EndsWith("_en", StringComparison.Ordinal)), b => Assert.Contains(b[..^3], buttons));
        // The boards skip every object whose name contains "button".
        Assert.All(buttons, b => Assert.Contains("button", b, StringComparison.Ordinal));
        foreach (var b in new[] { "button_belajar", "button_bermain", "button_kuis" })
        {
            Assert.Contains(b, buttons);
        }
    }

    [Fact]
    public void Arabic_word_list_points_at_existing_pictures_and_clips()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentFiles.Path_("words.json")));
        var words = doc.RootElement.GetProperty("words").EnumerateArray().ToList();
        Assert.True(words.Count >= 10);
        var page = 1;
        foreach (var w in words)
        {
            // Pages must read 1, 2, 3 and so on in file order; a gap, a repeat or two swapped
            // entries fails here.
            Assert.Equal(page++, w.GetProperty("page").GetInt32());
            foreach (var key in new[] { "sprite", "clip" })
            {
                var path = w.GetProperty(key).GetString()!;
                // Paths in the word list start at the repository's root, unlike the scenes'
                // picture paths, which start at the content folder.
                Assert.True(File.Exists(Path.Combine(ContentFiles.Root, path)), path);
            }

            // One character from the Arabic block is enough; Arabic presentation forms lie outside
            // this range and do not count.
            Assert.Contains(w.GetProperty("arabic").GetString()!, ch => ch is >= '\u0600' and <= '\u06FF');
            foreach (var key in new[] { "latin", "indonesian", "english" })
            {
                Assert.False(string.IsNullOrWhiteSpace(w.GetProperty(key).GetString()), key);
            }
        }
    }

    [Fact]
    public void Catalogue_names_every_asset()
    {
        var catalog = File.ReadAllText(ContentFiles.Path_("CATALOG.md"));
        // The backticks make the match whole: `1` is not satisfied by an entry for `10`.
        var absent = ContentFiles.Sprites.Concat(ContentFiles.Clips).Select(ContentFiles.Name)
            .Where(n => !catalog.Contains($"`{n}`", StringComparison.Ordinal)).ToList();
        Assert.Empty(absent);
    }
}
