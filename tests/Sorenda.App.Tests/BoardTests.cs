/*
 * Drives five sound-board components (letters, numbers, alphabet, family, Arabic words) through
 * small scenes built in memory and checks what they play, log and highlight. `BoardRun` owns the
 * game and its input: `Open` loads the board scene, `Tap`, `Touch` and `Frame` advance it at 60
 * frames a second, and the observer callbacks fill `Plays` and `Logs`, which the tests then assert
 * on. The private builders of `BoardTests` assemble the scenes, and `Kind` with `TouchedIn` lets
 * one theory run over several boards. The last tests skip the frame loop and pass a scene straight
 * to `ContentNeeds`, comparing the problems it reports.
 */
using System.Numerics;
using Sorenda.Host;
using Sorenda.Host.Scripting;

namespace Sorenda.App.Tests;

/// <summary>
/// A board scene driven frame by frame, so that a press, a held finger and a release can be told
/// apart; it records every clip played and every debug log line.
/// </summary>
internal sealed class BoardRun : IGameObserver
{
    private readonly ScriptInputSource _input = new();
    /// <summary>
    /// Count of frames run so far, and the only clock: game time is derived from it, so a test that
    /// advances 30 frames has advanced exactly half a second.
    /// </summary>
    private long _frames;

    private BoardRun(Game game) => Game = game;

    public Game Game { get; }

    /// <summary>
    /// Each play in the order it started, with the game frame, the name of the object that owns the
    /// source and the clip name. The owner tells a board's voice from the book's click, and the
    /// frame lets a test measure delays.
    /// </summary>
    public List<(long Frame, string Object, string Clip)> Plays { get; } = new();

    public List<string> Logs { get; } = new();

    /// <summary>
    /// Looks up the game's current scene at each use, so after a scene load it gives the new one. A
    /// test that needs an object of the old scene must take its reference before the load.
    /// </summary>
    public Scene Scene => Game.Scene!;

    /// <summary>Starts in an empty scene, sets the language (the start resets it), then loads the board.</summary>
    public static BoardRun Open(Func<Scene> build, string language = "Indonesia")
    {
        // Both scenes are registered as builders, not instances, so the board and its component
        // are created by the load itself, after the language has been set.
        var game = Run.NewGame(fixtures: [("lobby", () => Fixture.WithCamera("lobby")), ("board", build)]);
        var run = new BoardRun(game);
        game.Observe(run);
        game.InputSource = run._input;
        game.Start("lobby");
        LanguageSetting.language = language;
        game.LoadScene("board");
        // A requested load takes effect at the start of a following frame, so one frame must run
        // before `Scene`, `At` or `Source` can see the board.
        run.Frame();
        return run;
    }

    public void Played(Game game, AudioSource source, AudioClip clip) => Plays.Add((game.Time.Frame, source.Owner.Name, clip.Name));

    public void Logged(Game game, string text) => Logs.Add(text);

    /// <summary>
    /// Runs one frame with the given input. The default argument is an empty input, so a press,
    /// release or touch phase lasts one frame unless the caller passes it again.
    /// </summary>
    public void Frame(ScriptInput input = default)
    {
        _input.Next = input;
        _frames++;
        // The time is computed from the counter instead of adding 1/60 each time, so rounding
        // errors do not pile up: frame 30 is at 0.5 s and frame 60 at 1 s.
        Game.FrameAt(_frames / 60.0);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Converts an object's collider centre to the screen position a pointer would need to hit it.
    /// The object must be active, or this throws with its name; it must also have a collider, and
    /// the scene a main camera.
    /// </summary>
    public Vector2 At(string name)
    {
        var o = Scene.Find(name) ?? throw new InvalidOperationException($"no active \"{name}\"");
        var s = Scene.MainCamera!.WorldToScreenPoint(o.Collider!.WorldCentre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Mouse press in one frame, release in the next.</summary>
    public void Tap(string name) => TapAt(At(name));

    /// <summary>
    /// Takes two frames: the press goes in first and the release in the second, both at the same
    /// point. Boards speak on the release, so a play caused by a tap carries the number of the
    /// second frame.
    /// </summary>
    public void TapAt(Vector2 p)
    {
        Frame(new ScriptInput { Pointer = p, PrimaryPress = true });
        Frame(new ScriptInput { Pointer = p, PrimaryRelease = true });
    }

    /// <summary>Touch 0 in one phase for one frame.</summary>
    public void Touch(string name, TouchPhase phase) => Frame(new ScriptInput { Pointer = At(name), Touch = phase });

    /// <summary>
    /// The lookup goes through the current scene and expects the object to exist and to have an
    /// audio source.
    /// </summary>
    public AudioSource Source(string owner = "board") => Scene.Find(owner)!.Audio!;

    public IEnumerable<string> Clips => Plays.Select(p => p.Clip);
}

public sealed class BoardTests : AppTest
{
    /// <summary>
    /// The clip a board puts back on its source after a name. Tests recognise the idle state by its
    /// name, "silence", so no other clip here may share it.
    /// </summary>
    private static readonly AudioClip Default = new("silence", "audio/sfx/silence.ogg", 0.2f);
    /// <summary>
    /// Lasts a full second, 60 frames, which is twice the usual test clip, so it is still playing
    /// when a test taps a few frames in.
    /// </summary>
    private static readonly AudioClip Intro = new("intro", "audio/intro.ogg", 1f);

    /// <summary>
    /// The default length of 0.5 s is 30 frames. That is why tests wait 40 frames when the board
    /// must be free again, and only 5 when it must still be busy.
    /// </summary>
    private static AudioClip Clip(string name, float length = 0.5f) => new(name, $"audio/{name}.ogg", length);

    /// <summary>A scene with a camera, pictures with colliders in a row, and the board on "board".</summary>
    private static Scene Scene(Component board, AudioClip? sourceClip, params string[] pictures)
    {
        var scene = Fixture.WithCamera("board");
        for (var i = 0; i < pictures.Length; i++)
        {
            // Ten pictures to a row, 1.5 units apart, so that colliders do not share a centre.
            // Picture 0 is at (-7, 3), picture 9 at (6.5, 3), and picture 25 falls in column 5 of
            // row 2, at (0.5, 0).
            scene.Add(Fixture.Button(pictures[i], -7 + (1.5f * (i % 10)), 3 - (1.5f * (i / 10))));
        }

        // The board is added after its pictures. A null `sourceClip` is how the fault scenes get a
        // board object without an audio source.
        scene.Add(Fixture.With("board", board, sourceClip));
        return scene;
    }

    /// <summary>
    /// The table entries start blank and the clips carry the letters as names, so a tap on a letter
    /// can only speak if the board fills its entries from the clip names. The extra picture "stray"
    /// has no clip and thus matches no entry.
    /// </summary>
    private static Scene Quvela(params string[] letters) => Scene(
        new MengenalQuvela
        {
            audioClipDefault = Default,
            audioIndo = letters.Select(l => Clip(l)).ToArray(),
            audioList = letters.Select(_ => new MengenalQuvela.AudioList()).ToArray(),
        },
        Default,
        [.. letters, "stray"]);

    /// <summary>
    /// Clip names carry the language and the number, so "en_3" in `Clips` shows both which list was
    /// used and which entry. `count` sizes the tables, while `pictures` decides which numbers can
    /// be touched; a scene may have 20 entries and two pictures.
    /// </summary>
    private static Scene Angka(int count, params string[] pictures) => Scene(
        new MengenalAngka
        {
            audioClipDefault = Default,
            audioIndo = Enumerable.Range(1, count).Select(n => Clip($"id_{n}")).ToArray(),
            audioEnglish = Enumerable.Range(1, count).Select(n => Clip($"en_{n}")).ToArray(),
            audioList = Enumerable.Range(1, count).Select(_ => new MengenalAngka.AudioList()).ToArray(),
        },
        Default,
        pictures);

    /// <summary>
    /// Entries arrive with names of their own, "configured_0" and so on, so a test can tell an
    /// entry the board renamed from one it left alone. With the two prefixes, entry 0 becomes
    /// "letter_a_tile" when renamed.
    /// </summary>
    private static ButtonAlphabet Alphabet(int entries) => new()
    {
        audioClipDefault = Default,
        front_prefix = "letter_",
        back_prefix = "_tile",
        audioList = Enumerable.Range(0, entries).Select(k => new ButtonAlphabet.AudioList { name = $"configured_{k}", audioName = Clip($"id_letter_{k}") }).ToArray(),
    };

    /// <summary>
    /// Builds one speaking picture per name and one highlight object per member, numbered from 1 in
    /// the order of the names. Clearing `withHighlight3` leaves out "keluarga_3" only, which gives
    /// a gap in the middle when there are four members.
    /// </summary>
    private static Scene Family(bool withHighlight3 = true, params string[] names)
    {
        var board = new PilihKeluarga
        {
            anggotaKeluarga = names.Select(n => new PilihKeluarga.Anggota { name = n, audioName = Clip("nama_" + n) }).ToArray(),
        };
        var scene = Scene(board, Default, names);
        for (var n = 1; n <= names.Length; n++)
        {
            if (n != 3 || withHighlight3)
            {
                var h = new SceneObject($"keluarga_{n}");
                h.AddRenderer(Fixture.Picture($"keluarga_{n}"));
                scene.Add(h);
            }
        }

        return scene;
    }

    /// <summary>A book of three pages with the Arabic-words board beside it.</summary>
    private static Scene Words(int words)
    {
        // The pages are bare objects, "kata_1" to "kata_3", found by the book through its name
        // prefix. The `words` argument sets only the number of clips, so a test can make it differ
        // from the three pages.
        var scene = Fixture.WithCamera("board");
        for (var n = 1; n <= 3; n++)
        {
            scene.Add(new SceneObject($"kata_{n}"));
        }

        scene.Add(Fixture.Button("buttonNext", 5, -3, 2.4f));
        scene.Add(Fixture.Button("buttonPrev", -5, -3, 2.4f));
        scene.Add(Fixture.Button("buttonSoundPlay", 0, -3));
        // This jump leads to page 9 of a three-page book, which gives tests a page number outside
        // the range.
        scene.Add(Fixture.Button("jump_9", 0, 3));
        scene.Add(Fixture.With("book", new ButtonNextPrev
        {
            button = [new() { sprite = Fixture.Picture("buttonNext") }, new() { sprite = Fixture.Picture("buttonPrev") }],
            modes = [new() { mode = Fixture.Picture("jump_9"), page = 9 }],
            maximumPage = 3,
            gameobjectNamePrefix = "kata_",
        }, Fixture.Click));
        scene.Add(Fixture.With("board", new SoundBahasaArab
        {
            audioClipDefault = Default,
            audioList = Enumerable.Range(1, words).Select(n => Clip($"ar_{n}")).ToArray(),
        }, Default));
        return scene;
    }

    /// <summary>One scene per board kind; each has a picture "p" that speaks and nothing at the screen's top-left.</summary>
    private static Scene Kind(string kind) => kind switch
    {
        "quvela" => Quvela("p", "q"),
        "angka" => Scene(new MengenalAngka { audioClipDefault = Default, audioIndo = [Clip("id_1")], audioEnglish = [Clip("en_1")], audioList = [new()] }, Default, "1"),
        "alphabet" => Scene(new ButtonAlphabet { audioClipDefault = Default, audioList = [new() { name = "p", audioName = Clip("id_letter_a") }] }, Default, "p"),
        "family" => Family(true, "p", "q"),
        "words" => Words(3),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The object whose release makes each board speak. It must match what `Kind` builds: numbers
    /// are touched by their digit, and the words board has a play button instead of pictures.
    /// </summary>
    private static string TouchedIn(string kind) => kind switch { "angka" => "1", "words" => "buttonSoundPlay", _ => "p" };

    /// <summary>
    /// The pause of 40 frames outlasts the 30-frame clip, so the touch meets a free board. Two
    /// plays are expected, one for the mouse and one for the finger, both from the object "board".
    /// </summary>
    [Theory]
    [InlineData("quvela", "p")]
    [InlineData("angka", "id_1")]
    [InlineData("alphabet", "id_letter_a")]
    [InlineData("family", "nama_p")]
    [InlineData("words", "ar_1")]
    public void A_release_speaks_on_the_boards_own_source_by_mouse_or_by_touch(string kind, string clip)
    {
        var run = BoardRun.Open(() => Kind(kind));
        run.Tap(TouchedIn(kind));
        run.Frames(40);
        run.Touch(TouchedIn(kind), TouchPhase.Began);
        run.Touch(TouchedIn(kind), TouchPhase.Ended);
        Assert.Equal([("board", clip), ("board", clip)], run.Plays.Select(p => (p.Object, p.Clip)));
    }

    /// <summary>
    /// Covers the inputs that must stay silent: a complete tap where there is no collider, a press
    /// on the picture without a release, and a finger that begins, rests and moves but does not
    /// lift. Empty logs show that the board did not even match a name.
    /// </summary>
    [Theory]
    [InlineData("quvela")]
    [InlineData("angka")]
    [InlineData("alphabet")]
    [InlineData("family")]
    [InlineData("words")]
    public void A_release_over_empty_space_or_a_finger_still_down_plays_nothing(string kind)
    {
        var run = BoardRun.Open(() => Kind(kind));
        var name = TouchedIn(kind);
        run.TapAt(new Vector2(1, 1));
        run.Frame(new ScriptInput { Pointer = run.At(name), PrimaryPress = true });
        run.Frames(3);
        run.Touch(name, TouchPhase.Began);
        run.Touch(name, TouchPhase.Stationary);
        run.Touch(name, TouchPhase.Moved);
        Assert.Empty(run.Plays);
        Assert.Empty(run.Logs);
    }

    /// <summary>
    /// The family board is left out because it neither sets a default clip back nor logs. For the
    /// others the source must hold the name's clip right after the tap and "silence" 30 frames
    /// later, no longer playing.
    /// </summary>
    [Theory]
    [InlineData("quvela")]
    [InlineData("angka")]
    [InlineData("alphabet")]
    [InlineData("words")]
    public void After_a_name_the_source_holds_the_default_clip_and_the_log_names_the_touched_object(string kind)
    {
        var run = BoardRun.Open(() => Kind(kind));
        Assert.Equal("silence", run.Source().Clip!.Name);
        run.Tap(TouchedIn(kind));
        Assert.NotEqual("silence", run.Source().Clip!.Name);
        run.Frames(30);
        Assert.Equal("silence", run.Source().Clip!.Name);
        Assert.False(run.Source().IsPlaying);
        Assert.Equal([TouchedIn(kind)], run.Logs);
    }

    [Fact]
    public void The_default_clip_comes_back_exactly_one_clip_length_after_the_touch()
    {
        var run = BoardRun.Open(() => Quvela("p"));
        run.Tap("p");
        var touched = run.Plays.Single().Frame;
        // Steps one frame at a time so the loop ends on the first frame that shows the default
        // clip; a larger step would hide a delay that is off by a frame.
        while (run.Source().Clip!.Name != "silence")
        {
            run.Frame();
        }

        // Half a second is 30 frames of 1/60 s.
        Assert.Equal(touched + 30, run.Game.Time.Frame);
    }

    /// <summary>
    /// The release on "q" comes 7 frames after "p" started, well inside its 30 frames. Waiting
    /// another 60 shows that "q" was not stored for later, and the final tap shows that the board
    /// accepts it once free.
    /// </summary>
    [Fact]
    public void A_second_picture_touched_while_a_name_plays_is_dropped_not_queued()
    {
        var run = BoardRun.Open(() => Quvela("p", "q"));
        run.Tap("p");
        run.Frames(5);
        run.Tap("q");
        run.Frames(60);
        Assert.Equal(["p"], run.Clips);
        // The touched name is still logged: the log comes before the busy guard.
        Assert.Equal(["p", "q"], run.Logs);
        run.Tap("q");
        Assert.Equal(["p", "q"], run.Clips);
    }

    /// <summary>
    /// The guard has to look at the source itself, not only at the board's own task: the intro was
    /// started from outside the board. It lasts 60 frames and the first tap ends about 4 frames in,
    /// so "p" is refused; after 60 more frames it plays.
    /// </summary>
    [Fact]
    public void A_clip_the_scene_started_on_the_source_also_keeps_touches_out()
    {
        var run = BoardRun.Open(() => Quvela("p"));
        run.Source().Clip = Intro;
        run.Source().Play();
        run.Frames(2);
        run.Tap("p");
        Assert.Equal(["intro"], run.Clips);
        run.Frames(60);
        run.Tap("p");
        Assert.Equal(["intro", "p"], run.Clips);
    }

    [Fact]
    public void A_scene_load_ends_the_task_and_the_default_clip_is_never_set_back()
    {
        var run = BoardRun.Open(() => Quvela("p"));
        // Kept from before the load, since `run.Source()` would afterwards search the lobby, which
        // has no board.
        var source = run.Source();
        run.Tap("p");
        run.Game.LoadScene("lobby");
        // Twice the clip's length, so a task that had survived the load would have put "silence"
        // back by now.
        run.Frames(60);
        Assert.Equal("lobby", run.Game.SceneName);
        Assert.Equal("p", source.Clip!.Name);
    }

    [Fact]
    public void A_name_that_equals_no_entry_plays_nothing_and_logs_nothing()
    {
        var run = BoardRun.Open(() => Quvela("p"));
        run.Tap("stray");
        run.Frames(2);
        Assert.Empty(run.Plays);
        Assert.Empty(run.Logs);
    }

    [Theory]
    // Only lower-case "button" marks a button; the family board knows no such mark.
    [InlineData("alphabet", "button_a", false)]
    [InlineData("alphabet", "xbuttonx", false)]
    [InlineData("alphabet", "Button_a", true)]
    [InlineData("alphabet", "BUTTON", true)]
    [InlineData("quvela", "button_a", false)]
    [InlineData("quvela", "Button_a", true)]
    [InlineData("family", "button_a", true)]
    public void A_picture_named_with_button_never_plays_on_the_boards_that_exclude_buttons(string kind, string name, bool plays)
    {
        var run = BoardRun.Open(() => kind switch
        {
            "alphabet" => Scene(new ButtonAlphabet { audioClipDefault = Default, audioList = [new() { name = name, audioName = Clip("c") }] }, Default, name),
            "quvela" => Quvela(name),
            _ => Family(true, name),
        });
        run.Tap(name);
        Assert.Equal(plays ? 1 : 0, run.Plays.Count);
        // The family board plays without logging, so its log stays empty even in the case where
        // the picture speaks.
        Assert.Equal(plays && kind != "family" ? [name] : Array.Empty<string>(), run.Logs);
    }

    /// <summary>
    /// The comparison is exact, including case: "indonesia" falls to the English list just like an
    /// empty or unknown value. A change that ignores case would break the last row.
    /// </summary>
    [Theory]
    [InlineData("Indonesia", "id_3")]
    [InlineData("English", "en_3")]
    [InlineData("Inggris", "en_3")]
    [InlineData("", "en_3")]
    [InlineData("indonesia", "en_3")]
    public void Numbers_speak_Indonesian_only_for_exactly_Indonesia(string language, string clip)
    {
        var run = BoardRun.Open(() => Angka(10, "3"), language);
        run.Tap("3");
        Assert.Equal([clip], run.Clips);
    }

    /// <summary>
    /// `Open` sets English before the board is created. Changing the static setting afterwards must
    /// not reach a board that already exists, so "2" still speaks "en_2".
    /// </summary>
    [Fact]
    public void The_language_is_read_once_on_creation()
    {
        var run = BoardRun.Open(() => Angka(3, "1", "2"), "English");
        LanguageSetting.language = "Indonesia";
        run.Tap("2");
        Assert.Equal(["en_2"], run.Clips);
    }

    /// <summary>
    /// Only two pictures exist, yet all 20 entries get the names "1" to "20" by position. The
    /// picture "11" therefore matches the entry at index 10, whose clip is "id_11".
    /// </summary>
    [Fact]
    public void A_board_of_11_to_20_names_entries_from_1_and_speaks_the_shown_numbers()
    {
        var run = BoardRun.Open(() => Angka(20, "11", "20"));
        var board = run.Scene.Find("board")!.GetComponent<MengenalAngka>()!;
        Assert.Equal(Enumerable.Range(1, 20).Select(n => n.ToString()), board.audioList.Select(e => e!.name));
        run.Tap("11");
        run.Frames(40);
        run.Tap("20");
        Assert.Equal(["id_11", "id_20"], run.Clips);
    }

    /// <summary>
    /// Two clips share one table entry. Entry 0 takes the name "p"; nothing takes "q", so its tap
    /// finds no match, and the naming must stop at the table's end instead of failing.
    /// </summary>
    [Fact]
    public void A_table_shorter_than_its_clips_names_what_it_can_and_the_rest_stays_silent()
    {
        var run = BoardRun.Open(() => Scene(
            new MengenalQuvela { audioClipDefault = Default, audioIndo = [Clip("p"), Clip("q")], audioList = [new()] },
            Default,
            "p",
            "q"));
        run.Tap("q");
        run.Frames(40);
        run.Tap("p");
        Assert.Equal(["p"], run.Clips);
    }

    /// <summary>
    /// The name matches, so the touch is logged before the missing clip stops it. This separates
    /// the case from an unknown name, which leaves no log.
    /// </summary>
    [Fact]
    public void An_entry_without_a_clip_is_logged_and_plays_nothing()
    {
        var run = BoardRun.Open(() => Scene(new ButtonAlphabet { audioClipDefault = Default, audioList = [new() { name = "p" }] }, Default, "p"));
        run.Tap("p");
        Assert.Empty(run.Plays);
        Assert.Equal(["p"], run.Logs);
    }

    [Theory]
    // entries, the names after creation that differ from the configured ones
    [InlineData(25, 0)]
    [InlineData(26, 26)]
    [InlineData(30, 26)]
    public void The_alphabet_names_its_entries_only_with_26_or_more(int entries, int named)
    {
        var run = BoardRun.Open(() => Scene(Alphabet(entries), Default, "letter_a_tile", "letter_z_tile", "configured_0", "configured_27"));
        var board = run.Scene.Find("board")!.GetComponent<ButtonAlphabet>()!;
        var names = board.audioList.Select(e => e!.name).ToList();
        for (var k = 0; k < entries; k++)
        {
            // With 30 entries, index 25 is "letter_z_tile" and index 26 keeps "configured_26",
            // because there are only 26 letters to give out. With 25, all keep their configured
            // names.
            Assert.Equal(k < named ? $"letter_{(char)('a' + k)}_tile" : $"configured_{k}", names[k]);
        }

        foreach (var picture in new[] { "letter_a_tile", "letter_z_tile", "configured_0", "configured_27" })
        {
            run.Tap(picture);
            run.Frames(40);
        }

        // Shows the renaming by ear. With 25 entries only "configured_0" still matches; with 26
        // the letter names match instead; with 30 the letters match and so does "configured_27",
        // which lies past the renamed range.
        var expected = entries switch
        {
            25 => new[] { "id_letter_0" },
            26 => ["id_letter_0", "id_letter_25"],
            _ => ["id_letter_0", "id_letter_25", "id_letter_27"],
        };
        Assert.Equal(expected, run.Clips);
    }

    /// <summary>
    /// The page counter moves at the release, but the page itself changes only after the book's
    /// click. The play button reads the counter, so it speaks word 2 while "kata_1" is still
    /// active. The click does not block it, because it plays on the book's source.
    /// </summary>
    [Fact]
    public void The_play_button_speaks_the_page_counted_by_the_last_next_touch_before_the_page_shows()
    {
        var run = BoardRun.Open(() => Words(3));
        run.Tap("buttonNext");
        run.Tap("buttonSoundPlay");
        Assert.Equal(2, ButtonNextPrev.currentPage);
        Assert.True(run.Scene.FindAny("kata_1")!.ActiveSelf, "page 1 still shows during the click");
        Assert.Equal(["click", "ar_2"], run.Clips);
        Assert.Equal(["buttonSoundPlay"], run.Logs);
    }

    /// <summary>
    /// First row: one word, and Next leads to page 2, which has no clip. Second row: three words,
    /// and the jump sets page 9. In both the button still logs its name, and the only sound is the
    /// book's click.
    /// </summary>
    [Theory]
    // a page beyond the words, and a jump outside the book
    [InlineData(1, "buttonNext")]
    [InlineData(3, "jump_9")]
    public void The_play_button_says_nothing_for_a_page_without_a_word(int words, string step)
    {
        var run = BoardRun.Open(() => Words(words));
        run.Tap(step);
        run.Frames(30);
        run.Tap("buttonSoundPlay");
        Assert.Equal(["click"], run.Clips);
        Assert.Equal(["buttonSoundPlay"], run.Logs);
    }

    /// <summary>
    /// Reads the x scale of each highlight in member order: 1 is shown, 0 is hidden, and -1 stands
    /// for an object the scene does not have, so a gap is not mistaken for a hidden highlight.
    /// </summary>
    private static float[] HighlightScales(BoardRun run, int members) =>
        Enumerable.Range(1, members).Select(n => run.Scene.Find($"keluarga_{n}")?.LocalScale.X ?? -1).ToArray();

    /// <summary>
    /// The highlight and the voice move together. The tap on "ibu" 5 frames later meets a playing
    /// clip and must change neither; after 40 frames the same tap changes both.
    /// </summary>
    [Fact]
    public void The_family_board_highlights_member_1_on_entry_and_moves_the_highlight_with_the_name()
    {
        var run = BoardRun.Open(() => Family(true, "ayah", "ibu", "kakak", "adik"));
        Assert.Equal([1f, 0, 0, 0], HighlightScales(run, 4));
        Assert.Equal(new Vector3(1, 1, 0), run.Scene.Find("keluarga_1")!.LocalScale);
        run.Tap("kakak");
        Assert.Equal(["nama_kakak"], run.Clips);
        Assert.Equal([0f, 0, 1, 0], HighlightScales(run, 4));
        run.Frames(5);
        run.Tap("ibu");
        Assert.Equal(["nama_kakak"], run.Clips);
        Assert.Equal([0f, 0, 1, 0], HighlightScales(run, 4));
        run.Frames(40);
        run.Tap("ibu");
        Assert.Equal(["nama_kakak", "nama_ibu"], run.Clips);
        Assert.Equal([0f, 1, 0, 0], HighlightScales(run, 4));
        Assert.Equal("nama_ibu", run.Source().Clip!.Name); // never set back
        Assert.Empty(run.Logs);
    }

    /// <summary>
    /// Member 3 has no highlight object. Touching "kakak" must still hide member 1, and touching
    /// "adik" must still show member 4, so the gap may not end the loop over the members early.
    /// </summary>
    [Fact]
    public void A_missing_highlight_is_skipped_and_the_others_are_still_set()
    {
        var run = BoardRun.Open(() => Family(false, "ayah", "ibu", "kakak", "adik"));
        Assert.Equal([1f, 0, -1, 0], HighlightScales(run, 4));
        run.Tap("kakak");
        Assert.Equal([0f, 0, -1, 0], HighlightScales(run, 4));
        run.Frames(40);
        run.Tap("adik");
        Assert.Equal([0f, 0, -1, 1], HighlightScales(run, 4));
    }

    /// <summary>
    /// Pairs a fault key, which selects a scene in the test below, with text that some reported
    /// problem must contain. Indexes in the messages count from 0 while highlight names count from
    /// 1, so member index 2 goes with "keluarga_3".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "quvela-no-source", "MengenalQuvela on \"board\": its object has no audio source" },
        { "quvela-no-default", "MengenalQuvela on \"board\": audioClipDefault: no clip" },
        { "quvela-short-table", "MengenalQuvela on \"board\": audioList: 1 entries for 2 clips" },
        { "quvela-no-picture", "MengenalQuvela on \"board\": audioIndo[1]: needs an active object \"q\" with a collider" },
        { "quvela-button-name", "audioIndo[0]: \"button_p\" holds \"button\" and is never played" },
        { "angka-languages", "MengenalAngka on \"board\": audioEnglish: 1 English clips for 2 Indonesian ones" },
        { "angka-no-picture", "MengenalAngka on \"board\": audioList: no object \"1\", \"2\", ... in the scene" },
        { "angka-no-english", "MengenalAngka on \"board\": audioEnglish[0]: no clip" },
        { "alphabet-no-clip", "ButtonAlphabet on \"board\": audioList[0]: no clip" },
        { "alphabet-no-picture", "ButtonAlphabet on \"board\": audioList[25]: needs an active object \"letter_z_tile\" with a collider" },
        { "words-no-button", "SoundBahasaArab on \"board\": needs an active object \"buttonSoundPlay\" with a collider" },
        { "words-count", "SoundBahasaArab on \"board\": audioList: 2 words for 3 pages" },
        { "family-no-highlight", "PilihKeluarga on \"board\": anggotaKeluarga[2]: needs an active object \"keluarga_3\" with a sprite renderer" },
        { "family-no-clip", "PilihKeluarga on \"board\": anggotaKeluarga[0]: no clip" },
        { "family-no-picture", "PilihKeluarga on \"board\": anggotaKeluarga[1]: needs an active object \"q\" with a collider" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_content_check_names_each_fault_of_a_board(string fault, string message)
    {
        var scene = fault switch
        {
            "quvela-no-source" => Scene(new MengenalQuvela { audioClipDefault = Default, audioIndo = [Clip("p")], audioList = [new()] }, null, "p"),
            "quvela-no-default" => Scene(new MengenalQuvela { audioIndo = [Clip("p")], audioList = [new()] }, Default, "p"),
            "quvela-short-table" => Scene(new MengenalQuvela { audioClipDefault = Default, audioIndo = [Clip("p"), Clip("q")], audioList = [new()] }, Default, "p", "q"),
            "quvela-no-picture" => Scene(new MengenalQuvela { audioClipDefault = Default, audioIndo = [Clip("p"), Clip("q")], audioList = [new(), new()] }, Default, "p"),
            "quvela-button-name" => Quvela("button_p"),
            "angka-languages" => Scene(new MengenalAngka { audioClipDefault = Default, audioIndo = [Clip("id_1"), Clip("id_2")], audioEnglish = [Clip("en_1")], audioList = [new(), new()] }, Default, "1"),
            "angka-no-picture" => Angka(2, "p"),
            "angka-no-english" => Scene(new MengenalAngka { audioClipDefault = Default, audioIndo = [Clip("id_1")], audioEnglish = [null], audioList = [new()] }, Default, "1"),
            "alphabet-no-clip" => Scene(new ButtonAlphabet { audioClipDefault = Default, audioList = [new() { name = "p" }] }, Default, "p"),
            "alphabet-no-picture" => Scene(Alphabet(26), Default, Enumerable.Range(0, 25).Select(k => $"letter_{(char)('a' + k)}_tile").ToArray()),
            "words-no-button" => Without(Words(3), "buttonSoundPlay"),
            "words-count" => Words(2),
            "family-no-highlight" => Family(false, "p", "q", "r"),
            "family-no-clip" => Scene(new PilihKeluarga { anggotaKeluarga = [new() { name = "p" }] }, null, "p", "keluarga_1"),
            "family-no-picture" => Without(Family(true, "p", "q"), "q"),
            _ => throw new ArgumentException(fault),
        };
        var needs = new ContentNeeds(scene, BuildConfig.Load(Repo.Content), ConfigValues.Empty);
        needs.CheckAll();
        // Looks for the message inside any problem, since a faulty scene may cause others as well.
        // The test therefore does not show that a fault is reported alone.
        Assert.Contains(needs.Problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("quvela")]
    [InlineData("angka")]
    [InlineData("alphabet")]
    [InlineData("family")]
    public void A_sound_board_passes_the_content_check(string kind)
    {
        // The alphabet board gets a full set here: 26 entries and one picture for each name from
        // "letter_a_tile" to "letter_z_tile".
        var scene = kind == "alphabet" ? Scene(Alphabet(26), Default, Enumerable.Range(0, 26).Select(k => $"letter_{(char)('a' + k)}_tile").ToArray()) : Kind(kind);

        var needs = new ContentNeeds(scene, BuildConfig.Load(Repo.Content), ConfigValues.Empty);
        needs.CheckAll();
        // The quvela fixture carries a "stray" picture on purpose; the check of the scene as a whole names it, not the board.
        Assert.Empty(needs.Problems);
    }

    private static Scene Without(Scene scene, string name)
    {
        // Renames the object instead of removing it, so lookups by the old name fail while the
        // rest of the scene is unchanged. `First` throws if no root object has the name, which
        // catches a mistyped fault scene.
        scene.Roots.First(o => o.Name == name).Name = name + "_gone";
        return scene;
    }
}
