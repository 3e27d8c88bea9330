/*
 * Builds the object lists of the grown-ups' corner, the rest screen and the child chooser, and
 * hands each list on as a GeneratedScene, which GeneratedScenes writes out or compares with the
 * committed file. A scene method takes from QuizScenes.Common.Assets two functions that turn short
 * names into picture and clip paths, starts with the objects of QuizScenes.Common.Frame and adds
 * its own. Corner also walks the entries of Pages and calls the object builder held by each entry.
 * Object names and nameof keys tie the output to the components of Sorenda.App, so a rename on
 * either side has to be made on both and the scene files generated again. Nothing mutable is
 * shared between the methods.
 */
using Sorenda.App;

namespace Sorenda.ContentBuilder.Scenes;

/// <summary>
/// The grown-ups' corner "grown-ups corner" (a row of page buttons over the page shown, one
/// page per entry of <see cref="Pages"/>), the rest screen "rest" of the play-time limit, and the
/// "who is playing" screen of the children's pictures.
/// </summary>
/// <remarks>
/// A new page of the corner is one more entry of <see cref="Pages"/>: its id (the objects are
/// "tab_ID" and "page_ID", and a script shows the page with <c>tap tab_ID</c>), its titles, its
/// component (a <c>CornerPage</c> of src/Sorenda.App/grownups/) and its objects, placed in the
/// panel's world coordinates (rows at the heights of <see cref="Rows"/>, controls right of
/// x = -2.2, which the row names leave free). The page buttons share the row above the panel;
/// up to seven fit.
/// </remarks>
internal static class GrownUpsScenes
{
    /// <summary>
    /// This and the two names below each serve twice, as the argument of Assets and as the name of
    /// the GeneratedScene. The file names are separate literals, and WriteAll refuses two scenes
    /// with the same one.
    /// </summary>
    public const string CornerName = "grown-ups corner";
    public const string RestName = "rest";
    public const string WhoIsPlayingName = "who is playing";

    /// <summary>The heights of a page's rows in world units, as the pages' components write their names.</summary>
    public static readonly float[] Rows = [1.55f, 0.05f, -1.45f, -2.95f];

    /// <summary>
    /// The height of the page buttons' centres, above the panel and above the highest entry of Rows
    /// (1.55).
    /// </summary>
    private const float TabY = 3.2f;
    /// <summary>
    /// Centre to centre distance of the page buttons. Seven of them span x = -8.25 to 8.25, inside
    /// the view's 8.9; an eighth would put the outer centres at 9.625, out of view. The limit in
    /// Corner depends on this value.
    /// </summary>
    private const float TabPitch = 2.75f;
    /// <summary>
    /// Places the panel picture alone. The pages' objects are not its children, so a change here
    /// leaves them where they are, and Rows would have to be moved to match.
    /// </summary>
    private const float PanelY = -0.95f;

    /// <summary>A page of the corner: its id, titles, component type and fields, and its objects.</summary>
    private sealed record Page(string Id, string TitleIndonesia, string TitleEnglish, string Component,
        Func<Func<string, string>, Func<string, string>, IEnumerable<Obj>> Objects, IReadOnlyDictionary<string, object?>? Fields = null);

    /// <summary>
    /// List order decides the order of the page buttons, and the first entry is the one drawn as
    /// chosen. The builders (General, PlayTime and so on) are passed as method groups and run when
    /// Corner calls them. Fields hold what a component needs beyond its titles, mostly the pictures
    /// it swaps at run time.
    /// </summary>
    private static IReadOnlyList<Page> Pages(Func<string, string> sprite) =>
    [
        new("general", "Umum", "General", nameof(GeneralPage), General,
            new Dictionary<string, object?> { [nameof(GeneralPage.toggleOn)] = sprite("toggle_on"), [nameof(GeneralPage.toggleOff)] = sprite("toggle_off") }),
        new("playtime", "Waktu bermain", "Play time", nameof(PlayTimePage), PlayTime),
        new("access", "Akses", "Access", nameof(AccessPage), Access,
            new Dictionary<string, object?> { [nameof(AccessPage.toggleOn)] = sprite("toggle_on"), [nameof(AccessPage.toggleOff)] = sprite("toggle_off") }),
        new("links", "Tautan", "Links", nameof(LinksPage), Links),
        new("voices", "Suara keluarga", "Family voices", nameof(VoicesPage), Voices, new Dictionary<string, object?>
        {
            [nameof(VoicesPage.groups)] = CatalogWriter.SpokenGroups.Select(g => g.Name).ToList(),
            [nameof(VoicesPage.groupButton)] = sprite("voice_group"),
            [nameof(VoicesPage.groupChosen)] = sprite("voice_group_on"),
            [nameof(VoicesPage.tileSprite)] = sprite("voice_tile"),
            [nameof(VoicesPage.tileChosen)] = sprite("voice_tile_on"),
        }),
        new("progress", "Kemajuan", "Progress", nameof(ProgressPage), Progress, new Dictionary<string, object?>
        {
            [nameof(ProgressPage.sectionOn)] = sprite("progress_section_on"), [nameof(ProgressPage.sectionOff)] = sprite("progress_section"),
            [nameof(ProgressPage.block)] = sprite("chart_block"), [nameof(ProgressPage.dot)] = sprite("chart_dot"), [nameof(ProgressPage.cell)] = sprite("progress_cell"), [nameof(ProgressPage.card)] = sprite("progress_card"),
            [nameof(ProgressPage.rename)] = sprite("button_rename"), [nameof(ProgressPage.done)] = sprite("button_done"),
            [nameof(ProgressPage.starOn)] = sprite("star_1"), [nameof(ProgressPage.starOff)] = sprite("star_slot"),
            [nameof(ProgressPage.animals)] = ProfileAnimals.Select(a => sprite("profile_" + a)).ToList(),
        }),
    ];

    /// <summary>
    /// A lazy iterator, but GeneratedScenes.All spreads it into a collection first. An exception
    /// thrown while building a scene here therefore ends WriteAll before it has written its first
    /// file.
    /// </summary>
    public static IEnumerable<GeneratedScene> All()
    {
        yield return Corner();
        yield return Rest();
        yield return WhoIsPlayingScene();
    }

    /// <summary>
    /// Puts the corner together: frame, controlling component, page buttons, panel, one object per
    /// page, then the language, back button and click objects.
    /// </summary>
    private static GeneratedScene Corner()
    {
        // The functions are fetched before Pages is called, since the entries already resolve
        // their component pictures while the list is built.
        var (sprite, clip, _) = QuizScenes.Common.Assets(CornerName);
        var pages = Pages(sprite);
        // Stops the build instead of placing buttons outside the view; see TabPitch for the
        // numbers.
        if (pages.Count > 7)
        {
            throw new BuildException($"{CornerName}: {pages.Count} pages do not fit in one row of page buttons (7 do)");
        }

        var objects = new List<Obj>(QuizScenes.Common.Frame("bg_book", "#C9D8EE", sprite));
        objects.Add(new Obj("corner") { Clip = clip("click") }.With(new Comp(nameof(GrownUpsCorner), new Dictionary<string, object?>
        {
            [nameof(GrownUpsCorner.pages)] = pages.Select(p => p.Id).ToList(),
            [nameof(GrownUpsCorner.tabChosen)] = sprite("corner_tab_on"),
            [nameof(GrownUpsCorner.tabOther)] = sprite("corner_tab"),
        })));
        // Centres the row on x = 0. With six pages it starts at -5 * 2.75 / 2 = -6.875 and ends at
        // 6.875; a single page would sit at 0.
        var left = -(pages.Count - 1) * TabPitch / 2f;
        for (var i = 0; i < pages.Count; i++)
        {
            // The name is "tab_" plus the same id that is listed in the component's pages field
            // and used for "page_" below, so the three have to stay equal. The picture of the
            // first button matches the chosen state from the start.
            objects.Add(new Obj("tab_" + pages[i].Id) { Sprite = sprite(i == 0 ? "corner_tab_on" : "corner_tab"), SortingOrder = 2, Collider = true }
                .At(left + (i * TabPitch), TabY));
        }

        // Sorting order 0 keeps the panel behind the pages' objects, which use 2 and higher.
        objects.Add(new Obj("corner_panel") { Sprite = sprite("corner_panel"), SortingOrder = 0 }.At(0, PanelY));
        foreach (var p in pages)
        {
            // The titles go in first and the entry's own fields after them, so an entry that names
            // a title key would replace the title.
            var fields = new Dictionary<string, object?> { [nameof(CornerPage.titleIndonesia)] = p.TitleIndonesia, [nameof(CornerPage.titleEnglish)] = p.TitleEnglish };
            // Entries without extra fields (playtime, links) leave Fields null; the empty
            // dictionary then makes the loop do nothing.
            foreach (var (k, v) in p.Fields ?? new Dictionary<string, object?>())
            {
                fields[k] = v;
            }

            // The page object is given no position, so the coordinates of its children can be read
            // as world units, as Rows and the builders expect.
            var page = new Obj("page_" + p.Id) { Clip = clip("click") }.With(new Comp(p.Component, fields));
            // The spread runs the page's iterator to its end here, and the results become children
            // of the page object, which lets them be shown or hidden together.
            page.Add([.. p.Objects(sprite, clip)]);
            objects.Add(page);
        }

        objects.Add(new Obj("LanguageSetting") { Clip = clip("click") }.With(new Comp(nameof(LanguageSetting))));
        // The component finds its camera by name. "Main Camera" is not added in this method, so it
        // has to come from Frame; the ButtonClick object below relies on the same name.
        objects.Add(new Obj("button_corner_back") { Sprite = sprite("button_corner_back"), SortingOrder = 10, Collider = true }
            .With(new Comp(nameof(ButtonCornerTopLeft), new Dictionary<string, object?> { [nameof(ButtonCornerTopLeft.camera)] = "Main Camera" })));
        // The grown-ups' side shows no advertising: the banner stays as the main menu left it, away.
        objects.Add(new Obj("ButtonClick") { Clip = clip("click") }.With(new Comp(nameof(ButtonClick), new Dictionary<string, object?>
        {
            [nameof(ButtonClick.mainCamera)] = "Main Camera",
            [nameof(ButtonClick.previousScene)] = "main menu quvela",
            [nameof(ButtonClick.useAdmobOnThisScene)] = false,
        })));
        return new GeneratedScene(CornerName, "grownups-corner.json", objects);
    }

    /// <summary>
    /// Rows from top to bottom: language, speech volume, effects volume, gate toggle.
    /// </summary>
    private static IEnumerable<Obj> General(Func<string, string> sprite, Func<string, string> clip)
    {
        // Shares place and scale with lang_indo but sorts one lower, so it shows behind that
        // button as its marking. The file thus starts with Indonesian marked; move the two
        // together.
        yield return new Obj("language_chosen") { Sprite = sprite("corner_choice"), SortingOrder = 2 }.At(-0.1f, Rows[0]).Scaled(0.8f, 0.8f);
        yield return new Obj("lang_indo") { Sprite = sprite("lang_indo"), SortingOrder = 3, Collider = true }.At(-0.1f, Rows[0]).Scaled(0.8f, 0.8f);
        yield return new Obj("lang_eng") { Sprite = sprite("lang_eng"), SortingOrder = 3, Collider = true }.At(3.0f, Rows[0]).Scaled(0.8f, 0.8f);
        // The slider gets a sample for each language, as speech differs between them. The effects
        // slider below passes the same click twice.
        yield return Slider("slider_speech", "speech", Rows[1], sprite, clip("id_praise_3"), clip("en_praise_2"));
        yield return Slider("slider_effects", "effects", Rows[2], sprite, clip("click"), clip("click"));
        // The picture here is the starting one; GeneralPage gets both toggle pictures through its
        // fields in Pages.
        yield return new Obj("toggle_gate") { Sprite = sprite("toggle_on"), SortingOrder = 3, Collider = true }.At(-1.0f, Rows[3]);
    }

    private static Obj Slider(string name, string volume, float y, Func<string, string> sprite, string sample, string sampleEnglish) =>
        new Obj(name)
        {
            Sprite = sprite("slider_track"),
            SortingOrder = 2,
            // Taller than the track, so a finger finds it.
            Collider = new Dictionary<string, object?> { ["size"] = new[] { 7.2f, 0.9f } },
            Clip = sample,
        }
        .At(1.3f, y)
        .With(new Comp(nameof(VolumeSlider), new Dictionary<string, object?> { [nameof(VolumeSlider.volume)] = volume, [nameof(VolumeSlider.sample)] = sample, [nameof(VolumeSlider.sampleEnglish)] = sampleEnglish, [nameof(VolumeSlider.length)] = 6.5f }))
        .Add(
            new Obj(name + "_fill")
            {
                Sprite = new Dictionary<string, object?> { ["path"] = sprite("slider_fill"), ["pivot"] = new[] { 0f, 0.5f } },
                SortingOrder = 3,
            }.At(-3.25f, 0),
            new Obj(name + "_knob") { Sprite = sprite("slider_knob"), SortingOrder = 4 }.At(3.25f, 0));

    /// <summary>
    /// Makes a minus and a plus button for each of the two limits. The clip parameter is not used
    /// but is needed to fit the Objects delegate of Page; Access, Links and Progress take it for
    /// the same reason.
    /// </summary>
    private static IEnumerable<Obj> PlayTime(Func<string, string> sprite, Func<string, string> clip)
    {
        // The prefix gives the names, such as session_minus and session_plus. No object is placed
        // between x = -1.0 and 2.8, which leaves the middle of the row open.
        foreach (var (prefix, y) in new[] { ("session", Rows[0]), ("daily", Rows[1]) })
        {
            yield return new Obj(prefix + "_minus") { Sprite = sprite("button_minus"), SortingOrder = 3, Collider = true }.At(-1.0f, y);
            yield return new Obj(prefix + "_plus") { Sprite = sprite("button_plus"), SortingOrder = 3, Collider = true }.At(2.8f, y);
        }
    }

    private static IEnumerable<Obj> Access(Func<string, string> sprite, Func<string, string> clip)
    {
        // This toggle starts with the off picture and toggle_captions with the on picture.
        // AccessPage holds both pictures in its fields.
        yield return new Obj("toggle_switch") { Sprite = sprite("toggle_off"), SortingOrder = 3, Collider = true }.At(-1.0f, Rows[0]);
        yield return new Obj("scan_minus") { Sprite = sprite("button_minus"), SortingOrder = 3, Collider = true }.At(-1.0f, Rows[1]);
        yield return new Obj("scan_plus") { Sprite = sprite("button_plus"), SortingOrder = 3, Collider = true }.At(2.8f, Rows[1]);
        yield return new Obj("toggle_captions") { Sprite = sprite("toggle_on"), SortingOrder = 3, Collider = true }.At(-1.0f, Rows[2]);
    }

    /// <summary>
    /// Uses its own heights, 1.8 apart, in place of Rows, and two columns at x = -6.4 and 1.0.
    /// </summary>
    private static IEnumerable<Obj> Links(Func<string, string> sprite, Func<string, string> clip)
    {
        (string Name, float X, float Y)[] links =
        [
            ("ic_facebook", -6.4f, 1.2f), ("ic_twitter", -6.4f, -0.6f), ("ic_mail", -6.4f, -2.4f),
            ("button_corner_rate", 1.0f, 1.2f), ("button_corner_googleplay", 1.0f, -0.6f),
        ];
        foreach (var (name, x, y) in links)
        {
            // One string is both the object's name and the name of its picture, so a link cannot
            // be renamed without a picture of the new name.
            yield return new Obj(name) { Sprite = sprite(name), SortingOrder = 3, Collider = true }.At(x, y);
        }
    }

    /// <summary>Where the family-voices page puts its parts, in the panel's world units.</summary>
    internal static class VoiceLayout
    {
        public const float GroupX = -6.35f;
        /// <summary>
        /// Button i stands at GroupTop - i * GroupPitch: the first at 1.9, the fourth at 1.9 - 1.92
        /// = -0.02. The column grows downwards with the number of spoken groups, and no limit is
        /// checked here.
        /// </summary>
        public const float GroupTop = 1.9f;
        public const float GroupPitch = 0.64f;
        /// <summary>
        /// Columns times TileRows gives the number of tile objects, 12. Columns also turns a tile's
        /// index into its cell and sets the x of the next-page button.
        /// </summary>
        public const int Columns = 4;
        public const int TileRows = 3;
        public const float TileLeft = -3.63f;
        public const float TileTop = 1.45f;
        /// <summary>
        /// One pitch serves both directions, so the grid's cells are square: columns at -3.63,
        /// -2.01, -0.39 and 1.23, rows at 1.45, -0.17 and -1.79.
        /// </summary>
        public const float TilePitch = 1.62f;
        /// <summary>
        /// Below the lowest tile row, whose centres are at -1.79; a fourth row would land at -3.41
        /// and run into the pager.
        /// </summary>
        public const float PagerY = -3.0f;
        /// <summary>
        /// The two button columns lie 1.35 to either side of x = 5.3, the centre of the level
        /// meter.
        /// </summary>
        public const float LeftButtonX = 3.95f;
        public const float RightButtonX = 6.65f;
        /// <summary>
        /// Two heights are enough for eight buttons because several share a place; see the table in
        /// Voices.
        /// </summary>
        public const float FirstButtonY = -0.75f;
        public const float SecondButtonY = -1.5f;
        public const float BottomButtonY = -3.55f;
    }

    /// <summary>
    /// Lays out the group buttons, the tile grid with its pager, the chosen clip with its meter,
    /// and the action buttons. Tiles are fixed slots whose pictures the page fills in.
    /// </summary>
    private static IEnumerable<Obj> Voices(Func<string, string> sprite, Func<string, string> clip)
    {
        for (var i = 0; i < CatalogWriter.SpokenGroups.Length; i++)
        {
            // The name comes from the same SpokenGroups table as the groups field in Pages, so
            // buttons and component agree on the groups without a second list.
            yield return new Obj("voice_group_" + CatalogWriter.SpokenGroups[i].Name) { Sprite = sprite("voice_group"), SortingOrder = 2, Collider = true }
                .At(VoiceLayout.GroupX, VoiceLayout.GroupTop - (i * VoiceLayout.GroupPitch));
        }

        for (var k = 0; k < VoiceLayout.Columns * VoiceLayout.TileRows; k++)
        {
            // Fills the grid row by row. Tile 6 gets column 6 % 4 = 2 and row 6 / 4 = 1, which is
            // x = -3.63 + 3.24 = -0.39 and y = 1.45 - 1.62 = -0.17.
            var (column, row) = (k % VoiceLayout.Columns, k / VoiceLayout.Columns);
            yield return new Obj($"voice_tile_{k}") { Sprite = sprite("voice_tile"), SortingOrder = 2, Collider = true }
                .At(VoiceLayout.TileLeft + (column * VoiceLayout.TilePitch), VoiceLayout.TileTop - (row * VoiceLayout.TilePitch))
                .Add(
                    // The page puts each clip's own picture here.
                    new Obj($"voice_tile_{k}_picture") { Sprite = sprite("voice_badge"), SortingOrder = 3 }.At(0, 0.14f),
                    new Obj($"voice_tile_{k}_badge") { Sprite = sprite("voice_badge"), SortingOrder = 4 }.At(0.5f, 0.5f));
        }

        // Centre of the last column, -3.63 + 3 * 1.62 = 1.23. The pager buttons stand 0.2 outside
        // the first and last columns, so they follow a change of the grid.
        var gridRight = VoiceLayout.TileLeft + ((VoiceLayout.Columns - 1) * VoiceLayout.TilePitch);
        yield return new Obj("voice_page_prev") { Sprite = sprite("voice_page_prev"), SortingOrder = 3, Collider = true }.At(VoiceLayout.TileLeft - 0.2f, VoiceLayout.PagerY);
        yield return new Obj("voice_page_next") { Sprite = sprite("voice_page_next"), SortingOrder = 3, Collider = true }.At(gridRight + 0.2f, VoiceLayout.PagerY);
        yield return new Obj("voice_legend") { Sprite = sprite("voice_badge"), SortingOrder = 3 }.At(VoiceLayout.TileLeft - 0.45f, -3.72f).Scaled(0.8f, 0.8f);

        yield return new Obj("voice_chosen_frame") { Sprite = sprite("voice_tile_on"), SortingOrder = 2 }.At(3.35f, 1.3f)
            .Add(new Obj("voice_chosen_picture") { Sprite = sprite("voice_badge"), SortingOrder = 3 }.At(0, 0));
        // The fill's pivot is at its left edge and sits at the track's left end, so scaling it in
        // x makes it grow to the right. The meter's 0.8 scale applies to the child too: -3.25
        // becomes 2.6 units left of x = 5.3.
        yield return new Obj("voice_meter") { Sprite = sprite("slider_track"), SortingOrder = 2 }.At(5.3f, -0.05f).Scaled(0.8f, 0.8f)
            .Add(new Obj("voice_meter_fill")
            {
                Sprite = new Dictionary<string, object?> { ["path"] = sprite("slider_fill"), ["pivot"] = new[] { 0f, 0.5f } },
                SortingOrder = 3,
            }.At(-3.25f, 0));

        (string Name, float X, float Y)[] buttons =
        [
            ("voice_listen", VoiceLayout.LeftButtonX, VoiceLayout.FirstButtonY),
            ("voice_record", VoiceLayout.RightButtonX, VoiceLayout.FirstButtonY),
            ("voice_game", VoiceLayout.LeftButtonX, VoiceLayout.SecondButtonY),
            ("voice_stop", VoiceLayout.RightButtonX, VoiceLayout.FirstButtonY),
            ("voice_take_listen", VoiceLayout.LeftButtonX, VoiceLayout.FirstButtonY),
            ("voice_keep", VoiceLayout.RightButtonX, VoiceLayout.FirstButtonY),
            ("voice_redo", VoiceLayout.LeftButtonX, VoiceLayout.SecondButtonY),
            ("voice_discard", VoiceLayout.RightButtonX, VoiceLayout.SecondButtonY),
            ("voice_export", VoiceLayout.LeftButtonX, VoiceLayout.BottomButtonY),
            ("voice_delete_all", VoiceLayout.RightButtonX, VoiceLayout.BottomButtonY),
        ];
        // Some entries overlap on purpose of layout: voice_record, voice_stop and voice_keep share
        // one place, voice_listen and voice_take_listen another, voice_game and voice_redo a
        // third. They are told apart by which of them is shown, so no two from one place should be
        // visible together.
        foreach (var (name, x, y) in buttons)
        {
            yield return new Obj(name) { Sprite = sprite(name), SortingOrder = 3, Collider = true }.At(x, y);
        }

        // What the page plays: the clip as the game plays it now, or a take.
        yield return new Obj("voice_speaker") { Clip = clip("click") };
    }

    /// <summary>The animals of the children's profiles, as the record names them (their pictures are "profile_ANIMAL").</summary>
    private static readonly string[] ProfileAnimals = [.. ContentBuilder.Progress.Animals.Select(a => a.Name)];

    /// <summary>The progress page's sections, as the page's component names them ("section_ID").</summary>
    private static readonly string[] ProgressSections = ["time", "quiz", "boards", "missed", "try", "children", "data"];

    /// <summary>The boards of the progress page's grid, as the record names them ("board_BOARD").</summary>
    private static readonly string[] ProgressBoards = ["arabic-letters", "numbers", "letters", "arabic-words", "family"];

    /// <summary>The heights of the rows of the progress page's children (up to four profiles).</summary>
    private static readonly float[] ChildRows = [0.75f, -0.35f, -1.45f, -2.55f];

    /// <summary>
    /// The progress page: section buttons down its left side, the chooser of whose record is shown
    /// at its top right, and the controls of the boards', children's and data sections, each
    /// section's in a group of its own. The charts are laid out by the page itself.
    /// </summary>
    private static IEnumerable<Obj> Progress(Func<string, string> sprite, Func<string, string> clip)
    {
        // The order matters: the first section is drawn as chosen. It has no group of its own
        // below, and the three groups start inactive, so the file's first state is consistent.
        for (var i = 0; i < ProgressSections.Length; i++)
        {
            // Seven sections run from y = 1.95 down to 1.95 - 0.88 * 6 = -3.33.
            yield return new Obj("section_" + ProgressSections[i]) { Sprite = sprite(i == 0 ? "progress_section_on" : "progress_section"), SortingOrder = 3, Collider = true }
                .At(-6.65f, 1.95f - (0.88f * i));
        }

        // Whose record: the page shows these with two or more profiles and places them.
        yield return new Obj("chooser_ring") { Sprite = sprite("chart_dot"), SortingOrder = 2, Color = "#F0A02A", Active = false }.At(7.7f, 1.95f).Scaled(2.3f, 2.3f);
        // Four pictures for up to four profiles, counted from 1 and packed against the right:
        // number 4 is at 7.7 and number 1 at 7.7 - 2.55 = 5.15.
        for (var i = 1; i <= 4; i++)
        {
            yield return new Obj($"chooser_{i}") { Sprite = sprite("profile_kucing"), SortingOrder = 3, Collider = true, Active = false }
                .At(7.7f - (0.85f * (4 - i)), 1.95f).Scaled(0.29f, 0.29f);
        }

        // An inactive parent hides all of its buttons at once, so the section can be switched
        // through this one object.
        var boards = new Obj("progress_boards") { Active = false };
        for (var i = 0; i < ProgressBoards.Length; i++)
        {
            // Five boards stand 2.6 apart, from x = -3.6 to 6.8, with the first drawn as chosen to
            // match the section buttons.
            boards.Add(new Obj("board_" + ProgressBoards[i]) { Sprite = sprite(i == 0 ? "progress_section_on" : "progress_section"), SortingOrder = 3, Collider = true }
                .At(-3.6f + (2.6f * i), 1.4f).Scaled(0.83f, 0.82f));
        }

        yield return boards;

        var children = new Obj("progress_children") { Active = false };
        for (var i = 0; i < ChildRows.Length; i++)
        {
            // Names count from 1 while the array counts from 0: child_1 is at ChildRows[0], y =
            // 0.75.
            var (n, y) = (i + 1, ChildRows[i]);
            // A row's controls go from left to right: picture, name field, rename, language,
            // session limit, daily limit, remove. The field alone starts inactive and sorts below
            // the others.
            children.Add(
                new Obj($"child_{n}_picture") { Sprite = sprite("profile_kucing"), SortingOrder = 3, Collider = true }.At(-4.4f, y).Scaled(0.36f, 0.36f),
                new Obj($"child_{n}_field") { Sprite = sprite("gate_answer"), SortingOrder = 2, Active = false }.At(-2.1f, y + 0.1f).Scaled(0.74f, 0.62f),
                new Obj($"child_{n}_rename") { Sprite = sprite("button_rename"), SortingOrder = 3, Collider = true }.At(0.1f, y).Scaled(0.62f, 0.62f),
                new Obj($"child_{n}_language") { Sprite = sprite("button_language"), SortingOrder = 3, Collider = true }.At(1.45f, y).Scaled(1.2f, 0.9f),
                new Obj($"child_{n}_session_minus") { Sprite = sprite("button_minus"), SortingOrder = 3, Collider = true }.At(2.75f, y).Scaled(0.5f, 0.5f),
                new Obj($"child_{n}_session_plus") { Sprite = sprite("button_plus"), SortingOrder = 3, Collider = true }.At(4.35f, y).Scaled(0.5f, 0.5f),
                new Obj($"child_{n}_daily_minus") { Sprite = sprite("button_minus"), SortingOrder = 3, Collider = true }.At(4.95f, y).Scaled(0.5f, 0.5f),
                new Obj($"child_{n}_daily_plus") { Sprite = sprite("button_plus"), SortingOrder = 3, Collider = true }.At(6.55f, y).Scaled(0.5f, 0.5f),
                new Obj($"child_{n}_remove") { Sprite = sprite("gate_cancel"), SortingOrder = 3, Collider = true }.At(7.6f, y).Scaled(0.5f, 0.5f));
        }

        // One button for the whole list, so it is added after the loop, at y = -3.6 and thus below
        // the last row at -2.55.
        children.Add(new Obj("child_add") { Sprite = sprite("grownups_button"), SortingOrder = 3, Collider = true }.At(-3.35f, -3.6f).Scaled(0.62f, 0.52f));
        yield return children;

        yield return new Obj("progress_data") { Active = false }.Add(
            new Obj("progress_export") { Sprite = sprite("grownups_button"), SortingOrder = 3, Collider = true }.At(-3.35f, -0.3f).Scaled(0.62f, 0.55f),
            new Obj("progress_folder") { Sprite = sprite("button_rename"), SortingOrder = 3, Collider = true }.At(7.6f, 0.75f).Scaled(0.62f, 0.62f),
            new Obj("progress_forget") { Sprite = sprite("grownups_button_red"), SortingOrder = 3, Collider = true }.At(-3.35f, -2.3f).Scaled(0.62f, 0.55f));
    }

    /// <summary>The children's pictures after the splash, with two or more profiles: the component places and names them.</summary>
    private static GeneratedScene WhoIsPlayingScene()
    {
        // The third value that Assets returns is not needed here, as in Corner and Rest.
        var (sprite, clip, _) = QuizScenes.Common.Assets(WhoIsPlayingName);
        var objects = new List<Obj>(QuizScenes.Common.Frame("bg_menu", "#BFE3F7", sprite))
        {
            // The language of the child who played last is the one heard before a child is chosen.
            new Obj("LanguageSetting") { Clip = clip("click") }.With(new Comp(nameof(LanguageSetting))),
            new Obj("WhoIsPlaying") { Clip = clip("id_who_playing") }.With(new Comp(nameof(WhoIsPlaying), new Dictionary<string, object?>
            {
                [nameof(WhoIsPlaying.nextScene)] = "main menu quvela",
                [nameof(WhoIsPlaying.questionIndonesia)] = clip("id_who_playing"),
                [nameof(WhoIsPlaying.questionEnglish)] = clip("en_who_playing"),
                [nameof(WhoIsPlaying.animals)] = ProfileAnimals.Select(a => sprite("profile_" + a)).ToList(),
            })),
        };
        // Places four pictures evenly about the centre: x = -5.55, -1.85, 1.85 and 5.55. The count
        // has to agree with the four child rows and four chooser pictures of the progress page.
        // All start with the same animal as a placeholder picture.
        for (var i = 1; i <= 4; i++)
        {
            objects.Add(new Obj($"player_{i}") { Sprite = sprite("profile_kucing"), SortingOrder = 5, Collider = true, Clip = clip("click") }
                .At(-5.55f + (3.7f * (i - 1)), 0.1f).Scaled(1.08f, 1.08f));
        }

        return new GeneratedScene(WhoIsPlayingName, "who-is-playing.json", objects);
    }

    /// <summary>
    /// Builds the screen shown when the play-time limit is reached: a picture, the grown-ups'
    /// button, two buttons for more time and the component that speaks the line in either language.
    /// </summary>
    private static GeneratedScene Rest()
    {
        var (sprite, clip, _) = QuizScenes.Common.Assets(RestName);
        // The frame's objects come first, as in the other scenes; the corner button refers to
        // "Main Camera" from there.
        Obj[] objects =
        [
            .. QuizScenes.Common.Frame("bg_rest", "#4A5AA8", sprite),
            new Obj("rest_picture") { Sprite = sprite("rest_picture"), SortingOrder = 0 }.At(0, 1.2f).Scaled(0.95f, 0.95f),
            new Obj("button_rest_grownups") { Sprite = sprite("button_grownups"), SortingOrder = 10, Collider = true }
                .With(new Comp(nameof(ButtonCornerBottomRight), new Dictionary<string, object?> { [nameof(ButtonCornerBottomRight.camera)] = "Main Camera" })),
            new Obj("rest_more") { Sprite = sprite("grownups_button"), SortingOrder = 2, Collider = true }.At(-2.8f, -3.85f),
            new Obj("rest_today") { Sprite = sprite("grownups_button"), SortingOrder = 2, Collider = true }.At(2.8f, -3.85f),
            // The rest screen may be the first scene after a start: the language comes from the store here too.
            new Obj("LanguageSetting") { Clip = clip("click") }.With(new Comp(nameof(LanguageSetting))),
            new Obj("RestScreen") { Clip = clip("id_rest") }.With(new Comp(nameof(RestScreen), new Dictionary<string, object?>
            {
                [nameof(RestScreen.fallbackScene)] = "main menu quvela",
                [nameof(RestScreen.lineIndonesia)] = clip("id_rest"),
                [nameof(RestScreen.lineEnglish)] = clip("en_rest"),
            })),
        ];
        return new GeneratedScene(RestName, "rest.json", objects);
    }
}
