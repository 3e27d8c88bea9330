/*
 * Checks the page-turning component ButtonNextPrev by running small scripted scenes and reading
 * back its page number, active pages, button scales, sounds and drawn labels. Book builds the
 * scene, and Open starts a run and brings that scene in. A tap then moves the number at once,
 * while the page itself changes when the click has ended, so most tests wait half a second before
 * they look. The page number and the language are static and pass from scene to scene. The last
 * tests start no run: they hand a built scene to ContentNeeds and read the problems it lists.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

public sealed class PagedBrowserTests : AppTest
{
    /// <summary>
    /// Scale of a paging button in view; a hidden one has scale zero. Comparisons with it are
    /// exact, so the Z of 0 counts as well.
    /// </summary>
    private static readonly Vector3 Shown = new(0.496836f, 0.496836f, 0f);

    /// <summary>
    /// A book of <paramref name="pages"/> pages "page1" ..., the paging buttons, jump buttons to
    /// pages 0, 3 and 99 and a fourth paging record "buttonHome"; the click lasts a quarter second.
    /// </summary>
    private static Scene Book(string name, int pages, Action<ButtonNextPrev>? configure = null)
    {
        // Pages are numbered from 1, while the title arrays count from 0: page 2 takes entry 1,
        // "Halaman 2". Each text carries its page number, so a label shows which entry was picked.
        var scene = Fixture.WithCamera(name);
        for (var n = 1; n <= pages; n++)
        {
            scene.Add(new SceneObject($"page{n}"));
        }

        scene.Add(Fixture.Button("buttonNext", 5, -3, 2.4f));
        scene.Add(Fixture.Button("buttonPrev", -5, -3, 2.4f));
        scene.Add(Fixture.Button("buttonHome", 0, -3));
        scene.Add(Fixture.Button("jump_0", -5, 3));
        scene.Add(Fixture.Button("jump_3", 0, 3));
        scene.Add(Fixture.Button("jump_99", 5, 3));
        // The jumps to 0 and 99 lie outside any book built here on purpose, to show what an
        // unchecked page number does.
        var book = new ButtonNextPrev
        {
            button = [Paging("buttonNext"), Paging("buttonPrev"), Paging("buttonHome")],
            modes = [Jump("jump_0", 0), Jump("jump_3", 3), Jump("jump_99", 99)],
            maximumPage = pages,
            gameobjectNamePrefix = "page",
            useStringPagination = true,
            stringTitleIndo = Enumerable.Range(1, pages).Select(n => $"Halaman {n}").ToArray(),
            stringTitleEnglish = Enumerable.Range(1, pages).Select(n => $"Page {n}").ToArray(),
            stringTitleLatin = Enumerable.Range(1, pages).Select(n => $"latin {n}").ToArray(),
            fontSize = 40,
            fontXposition = 590,
            fontYposition = 20,
            fontLatinSize = 24,
            fontXLatinposition = 590,
            fontYLatinposition = 90,
            useSubTitle = true,
        };
        // Runs after the defaults are set, so a test can override any of them, and before the
        // component joins the scene, so the book starts with the changed values.
        configure?.Invoke(book);
        // The click clip belongs to this object, not to the component's fields; plays are
        // therefore recorded under the name "book".
        scene.Add(Fixture.With("book", book, Fixture.Click));
        return scene;
    }

    private static ButtonNextPrev.Buttons Paging(string name) => new() { sprite = Fixture.Picture(name) };

    private static ButtonNextPrev.Modes Jump(string name, int page) => new() { mode = Fixture.Picture(name), page = page };

    /// <summary>Starts in an empty scene, sets the language (the start resets it), then opens the book.</summary>
    private static Run Open(int pages, Action<ButtonNextPrev>? configure = null, string scene = "book", (int W, int H)? screen = null, string language = "Indonesia")
    {
        // The language has to be set between the start, which resets it, and the book's first
        // frame. The empty lobby gives that gap, and the load asked for here takes effect in the
        // single frame run below.
        var run = Run.Start("lobby", screen: screen, fixtures: [("lobby", () => Fixture.WithCamera("lobby")), (scene, () => Book(scene, pages, configure))]);
        LanguageSetting.language = language;
        run.Game.LoadScene(scene);
        run.Do("frames 1");
        return run;
    }

    /// <summary>
    /// Numbers of the active pages, in ascending order. FindAny is used because hidden pages must
    /// be looked at too; the count passed must not exceed the page objects really in the scene.
    /// </summary>
    private static int[] ActivePages(Run run, int pages) =>
        Enumerable.Range(1, pages).Where(n => run.FindAny($"page{n}").ActiveSelf).ToArray();

    /// <summary>
    /// Labels drawn by the GUI, the title first and the subtitle, if there is one, second.
    /// </summary>
    private static IEnumerable<GuiLabel> Labels(Run run) => run.Game.Gui.Labels;

    [Fact]
    public void On_entry_page_1_shows_without_the_previous_button()
    {
        // A leftover number from an earlier book; opening must not carry on from page 5.
        ButtonNextPrev.currentPage = 5;
        using var run = Open(4);
        Assert.Equal(1, ButtonNextPrev.currentPage);
        Assert.Equal([1], ActivePages(run, 4));
        Assert.Equal(Vector3.Zero, run.Find("buttonPrev").LocalScale);
        Assert.Equal(Shown, run.Find("buttonNext").LocalScale);
        // Pins the scale to the very bits of the single-precision value, so a result that is
        // merely close fails.
        Assert.Equal(0x3EFE614A, BitConverter.SingleToInt32Bits(run.Find("buttonNext").LocalScale.X));
    }

    [Theory]
    // pages, taps, the page then shown, prev scale shown?, next scale shown?
    [InlineData(4, new[] { "buttonNext" }, 2, true, true)]
    [InlineData(4, new[] { "buttonNext", "buttonNext", "buttonNext" }, 4, true, false)]
    [InlineData(4, new[] { "buttonNext", "buttonPrev" }, 1, false, true)]
    // a record named neither next nor previous reopens the page
    [InlineData(4, new[] { "buttonNext", "buttonHome" }, 2, true, true)]
    [InlineData(4, new[] { "jump_3" }, 3, true, true)]
    public void Paging_opens_the_page_after_the_click(int pages, string[] taps, int page, bool prevShown, bool nextShown)
    {
        // Half a second outlasts the quarter-second click, so each page has opened before the next
        // tap. Previous is hidden on page 1 and next on the last page: after three next taps in
        // four pages, 1 becomes 4 and only previous remains.
        using var run = Open(pages);
        foreach (var t in taps)
        {
            run.Do($"tap {t}\nwait 0.5");
        }

        Assert.Equal(page, ButtonNextPrev.currentPage);
        Assert.Equal([page], ActivePages(run, pages));
        Assert.Equal(prevShown ? Shown : Vector3.Zero, run.Find("buttonPrev").LocalScale);
        Assert.Equal(nextShown ? Shown : Vector3.Zero, run.Find("buttonNext").LocalScale);
        // One play for each tap, whichever kind of button was touched.
        Assert.Equal(taps.Length, run.Of("play").Count(e => e["object"] == "book" && e["clip"] == "click"));
    }

    [Fact]
    public void Next_on_the_last_page_keeps_the_number_plays_the_click_and_reopens_the_page()
    {
        using var run = Open(2);
        run.Do("tap buttonNext\nwait 0.5");
        Assert.Equal(2, ButtonNextPrev.currentPage);
        run.Find("buttonNext").LocalScale = Vector3.One; // hidden on the last page; make it touchable again
        run.Do("tap buttonNext\nwait 0.5");
        Assert.Equal(2, ButtonNextPrev.currentPage);
        Assert.Equal([2], ActivePages(run, 2));
        Assert.Equal(Vector3.Zero, run.Find("buttonNext").LocalScale);
        // One play took the book from page 1 to 2, the other came from the tap that could go no
        // further.
        Assert.Equal(2, run.Of("play").Count());
    }

    [Fact]
    public void Previous_on_page_1_keeps_the_number_plays_the_click_and_reopens_the_page()
    {
        using var run = Open(3);
        // A button of scale zero cannot be tapped, so it is brought back by hand; reopening page 1
        // must hide it again.
        run.Find("buttonPrev").LocalScale = Vector3.One;
        run.Do("tap buttonPrev\nwait 0.5");
        Assert.Equal(1, ButtonNextPrev.currentPage);
        Assert.Equal([1], ActivePages(run, 3));
        Assert.Equal(Vector3.Zero, run.Find("buttonPrev").LocalScale);
        Assert.Single(run.Of("play"));
    }

    [Fact]
    public void A_one_page_book_shows_the_next_button_and_next_only_clicks_and_reopens_page_1()
    {
        // Page 1 is here also the last page, and the first-page rule wins: previous is hidden and
        // next stays, although there is nowhere to go.
        using var run = Open(1);
        Assert.Equal(Shown, run.Find("buttonNext").LocalScale);
        Assert.Equal(Vector3.Zero, run.Find("buttonPrev").LocalScale);
        run.Do("tap buttonNext\nwait 0.5");
        Assert.Equal(1, ButtonNextPrev.currentPage);
        Assert.Equal([1], ActivePages(run, 1));
        Assert.Equal(Shown, run.Find("buttonNext").LocalScale);
        Assert.Single(run.Of("play"));
    }

    [Fact]
    public void Three_quick_next_touches_count_at_the_touch_and_open_each_page_one_click_after_its_touch()
    {
        // Five pages leave room for three steps, 1 to 4, without reaching the end. The taps follow
        // each other well within one click, so three page changes are waiting at the same time.
        using var run = Open(5);
        var touched = new List<(long Frame, int Page)>();
        for (var i = 0; i < 3; i++)
        {
            run.Do("tap buttonNext");
            touched.Add((run.Game.Time.Frame, ButtonNextPrev.currentPage));
        }

        Assert.Equal([2, 3, 4], touched.Select(t => t.Page));
        var opened = new Dictionary<int, long>();
        for (var i = 0; i < 40; i++)
        {
            // Stepping frame by frame catches the first frame in which each page is the only
            // active one; TryAdd keeps that first frame. Page 1 is passed over because it was open
            // from the start.
            run.Do("frames 1");
            var active = ActivePages(run, 5);
            if (active.Length == 1 && active[0] > 1)
            {
                opened.TryAdd(active[0], run.Game.Time.Frame);
            }
        }

        // A quarter-second click is 15 frames of 1/60 s: each page opens 15 frames after its release.
        Assert.Equal(touched.Select(t => t.Frame + 15), new[] { opened[2], opened[3], opened[4] });
        Assert.Equal(3, run.Of("play").Count());
    }

    [Theory]
    [InlineData("jump_0", 0)]
    [InlineData("jump_99", 99)]
    public void A_jump_outside_the_pages_hides_every_page_shows_both_buttons_and_draws_no_title(string jump, int page)
    {
        // The number is taken as it is, not clamped. Neither 0 nor 99 equals the first or the last
        // page, so no button is hidden, and the four-entry title arrays hold nothing for them.
        using var run = Open(4);
        run.Do($"tap {jump}\nwait 0.5");
        Assert.Equal(page, ButtonNextPrev.currentPage);
        Assert.Empty(ActivePages(run, 4));
        Assert.Equal(Shown, run.Find("buttonPrev").LocalScale);
        Assert.Equal(Shown, run.Find("buttonNext").LocalScale);
        Assert.Empty(Labels(run));
    }

    [Theory]
    [InlineData("book", "English", "Page 2")]
    [InlineData("book", "Indonesia", "Halaman 2")]
    [InlineData("book", "Inggris", "Halaman 2")]
    [InlineData("belajar quvela 2", "English", "Halaman 2")]
    [InlineData("xbelajar quvelax", "English", "Halaman 2")]
    [InlineData("belajar Quvela 2", "English", "Page 2")]
    public void Titles_are_English_in_English_except_in_the_letter_scenes(string scene, string language, string title)
    {
        // Only the exact word "English" selects the English titles; "Inggris" falls back to
        // Indonesian. A scene name containing "belajar quvela" anywhere, in that letter case,
        // keeps Indonesian too. The subtitle is the same in every row.
        using var run = Open(3, scene: scene, language: language);
        run.Do("tap buttonNext\nframes 1");
        Assert.Equal([title, "latin 2"], Labels(run).Select(l => l.Text));
    }

    [Fact]
    public void The_title_follows_the_number_at_the_touch_while_the_page_follows_the_click()
    {
        // One frame after the tap the click is still sounding: the label already reads the new
        // number, but page 1 is still the open one.
        using var run = Open(3);
        run.Do("tap buttonNext\nframes 1");
        Assert.Equal("Halaman 2", Labels(run).First().Text);
        Assert.Equal([1], ActivePages(run, 3));
    }

    [Theory]
    [InlineData(1280, 800, 1f, 1f)]
    [InlineData(1920, 1080, 1.5f, 1.35f)]
    public void Title_and_subtitle_sit_in_their_design_rectangles_scaled_to_the_screen(int w, int h, float sx, float sy)
    {
        // Rectangles and font sizes stay in design units of 1280 by 800, and the matrix alone does
        // the scaling, separately per axis: 1920 / 1280 = 1.5 and 1080 / 800 = 1.35.
        using var run = Open(3, screen: (w, h));
        var labels = Labels(run).ToList();
        Assert.Equal(2, labels.Count);
        var (title, sub) = (labels[0], labels[1]);
        Assert.Equal(new RectF(590, 20, 100, 250), title.Rect);
        Assert.Equal(new RectF(590, 90, 100, 250), sub.Rect);
        Assert.Equal(new GuiStyle(null, 40, TextAlignment.MiddleCenter, Color.Black), title.Style);
        Assert.Equal(new GuiStyle(null, 24, TextAlignment.MiddleCenter, Color.Black), sub.Style);
        Assert.All(labels, l => Assert.Equal(Matrix4x4.CreateScale(sx, sy, 1), l.Matrix));
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 2)]
    public void Without_pagination_nothing_is_drawn_whatever_the_subtitle_flag(bool pagination, bool subtitle, int labels)
    {
        // The subtitle depends on pagination: its flag adds a second label only when the title is
        // drawn.
        using var run = Open(3, b => (b.useStringPagination, b.useSubTitle) = (pagination, subtitle));
        Assert.Equal(labels, Labels(run).Count());
    }

    [Fact]
    public void A_missing_subtitle_entry_draws_the_title_only_and_a_missing_page_is_skipped()
    {
        using var run = Open(3, b =>
        {
            // Page 1 still has a subtitle; page 2 would need entry 1, which this array lacks, so
            // the test turns to page 2.
            b.stringTitleLatin = ["latin 1"];
            b.maximumPage = 4; // "page4" does not exist: its slot stays empty
        });
        Assert.Equal([1], ActivePages(run, 3));
        run.Do("tap buttonNext\nwait 0.5");
        Assert.Equal([2], ActivePages(run, 3));
        Assert.Equal(["Halaman 2"], Labels(run).Select(l => l.Text));
    }

    [Fact]
    public void The_page_number_outlives_the_book_and_a_new_book_starts_at_page_1()
    {
        using var run = Run.Start("book", fixtures: [("book", () => Book("book", 4)), ("other", () => Fixture.WithCamera("other"))]);
        // Two quick taps count at once, 1 to 3. The scene without a book leaves that number alone,
        // and only the next book's entry sets it back to 1.
        run.Do("frames 1\ntap buttonNext\ntap buttonNext\nwait 0.5");
        run.Game.LoadScene("other");
        run.Do("frames 2");
        Assert.Equal(3, ButtonNextPrev.currentPage);
        run.Game.LoadScene("book");
        run.Do("frames 2");
        Assert.Equal(1, ButtonNextPrev.currentPage);
        Assert.Equal([1], ActivePages(run, 4));
    }

    [Fact]
    public void A_page_change_still_waiting_ends_with_its_scene()
    {
        using var run = Open(4);
        // Taken while the book's scene is current, because the page cannot be looked up from the
        // lobby later.
        var page2 = run.FindAny("page2");
        run.Do("tap buttonNext");
        run.Game.LoadScene("lobby");
        // Longer than the click, so a change that outlived its scene would have activated page 2
        // by now. The number was already raised at the touch and stays 2.
        run.Do("wait 0.5");
        Assert.Equal("lobby", run.Game.SceneName);
        Assert.False(page2.ActiveSelf);
        Assert.Equal(2, ButtonNextPrev.currentPage);
    }

    [Fact]
    public void GetGameObjectPosition_stores_each_page_position()
    {
        using var run = Open(3);
        var book = run.Find("book").GetComponent<ButtonNextPrev>()!;
        run.FindAny("page1").LocalPosition = new Vector3(1, 2, 3);
        // The array has one slot per page, and a page that is not found leaves its slot at zero.
        book.getGameObjectPosition();
        // Only page 1 is active, so only it is found by name.
        Assert.Equal([new Vector3(1, 2, 3), Vector3.Zero, Vector3.Zero], book.vectorTransformPosition);
    }

    /// <summary>
    /// Each fault's key and a part of the message it must cause. The key also becomes the scene's
    /// name, which is how the messages are tied to their scene.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no-click", "ButtonNextPrev on \"book\": its object has no clip" },
        { "page-missing", "ButtonNextPrev on \"book\": gameobjectNamePrefix: needs an active object \"page3\"" },
        { "page-beyond", "maximumPage: a page \"page4\" lies beyond the last page" },
        { "button-missing", "button[0]: needs an active object \"buttonGone\" with a collider" },
        { "jump-outside", "modes[0]: opens page 9, outside 1 to 3" },
        { "titles-short", "stringTitleIndo: 2 titles for 3 pages" },
        { "english-short", "stringTitleEnglish: 1 titles for 3 pages" },
        { "subtitles-short", "stringTitleLatin: 0 subtitles for 3 pages" },
        { "no-pages", "maximumPage: 0 pages" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_content_check_names_each_fault_of_a_book(string fault, string message)
    {
        // The extra page object makes the fault here: maximumPage stays 3 below, so "page4" lies
        // beyond the end.
        var pages = fault == "page-beyond" ? 4 : 3;
        var scene = Book(fault, pages, b =>
        {
            // Clears the default book of its own faults first, since the jumps to 0 and 99 would
            // be reported as outside 1 to 3. The switch then adds the single fault under test.
            b.maximumPage = 3;
            b.modes = [];
            b.button = b.button[..2];
            switch (fault)
            {
                case "button-missing": b.button = [Paging("buttonGone")]; break;
                case "jump-outside": b.modes = [Jump("jump_3", 9)]; break;
                case "titles-short": b.stringTitleIndo = ["a", "b"]; break;
                case "english-short": b.stringTitleEnglish = ["a"]; break;
                case "subtitles-short": b.stringTitleLatin = []; break;
                case "no-pages": b.maximumPage = 0; break;
            }
        });
        // This fault and the next sit on scene objects, which the configure callback never
        // receives, so they are made once the scene is built.
        if (fault == "no-click")
        {
            scene.Roots.First(o => o.Name == "book").Audio!.Clip = null;
        }

        if (fault == "page-missing")
        {
            // The underscore breaks the match of prefix plus number, so page 3 counts as missing
            // although its object is still there.
            scene.Roots.First(o => o.Name == "page3").Name = "page_3";
        }

        var needs = new ContentNeeds(scene, BuildConfig.Load(Repo.Content), ConfigValues.Empty);
        needs.CheckAll();
        // Other problems may be listed beside the expected one, but all of them must begin with
        // this scene's name.
        Assert.Contains(needs.Problems, p => p.Contains(message, StringComparison.Ordinal));
        Assert.All(needs.Problems, p => Assert.StartsWith(fault + ": ", p));
    }

    [Fact]
    public void A_sound_book_passes_the_content_check()
    {
        // The jump goes to the last page, 3, which shows that the allowed range includes its upper
        // end.
        var scene = Book("fine", 3, b => (b.button, b.modes) = (b.button[..2], [Jump("jump_3", 3)]));
        var needs = new ContentNeeds(scene, BuildConfig.Load(Repo.Content), ConfigValues.Empty);
        needs.CheckAll();
        Assert.Empty(needs.Problems);
    }
}
