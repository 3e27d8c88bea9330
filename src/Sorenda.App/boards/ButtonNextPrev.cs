using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// A picture book: pages are objects named by a prefix and a page number, one of them active at
/// a time. "buttonNext" and "buttonPrev" step through them, jump buttons open a given page, and
/// every page change waits for the click of this object's audio source. The GUI pass draws the
/// current page's title and, optionally, its subtitle.
/// </summary>
public sealed class ButtonNextPrev : Component, IContentNeeds
{
    /// <summary>A paging button: only the sprite's name is used, as the name of the button object.</summary>
    public sealed class Buttons
    {
        /// <summary>Its name is the name of a paging button object.</summary>
        public Sprite? sprite;
    }

    /// <summary>A jump button and the page it opens.</summary>
    public sealed class Modes
    {
        /// <summary>Its name is the name of a jump button object.</summary>
        public Sprite? mode;

        /// <summary>The page the jump button opens (not checked against the page count).</summary>
        public int page;
    }

    /// <summary>The paging buttons hidden at a zero scale keep their names; shown, they have this scale.</summary>
    public static readonly Vector3 VisibleScale = new(0.496836f, 0.496836f, 0f);

    /// <summary>The paging buttons that react to a touch.</summary>
    public Buttons[] button = [];

    /// <summary>The jump buttons.</summary>
    public Modes[] modes = [];

    /// <summary>Not read: the hit test uses the scene's main camera.</summary>
    public Camera? mainCamera;

    /// <summary>The page on show, 1-based; one value for the whole app, kept across scene loads.</summary>
    public static int currentPage = 1;

    /// <summary>The number of pages.</summary>
    public int maximumPage;

    /// <summary>Page object n is named this prefix followed by n.</summary>
    public string gameobjectNamePrefix = string.Empty;

    /// <summary>Whether the GUI pass draws the page title.</summary>
    public bool useStringPagination;

    /// <summary>Not used.</summary>
    internal int indexStringPagination;

    /// <summary>The titles drawn, entry n - 1 for page n; the English list takes its place on creation when English applies.</summary>
    public string[] stringTitleIndo = [];

    /// <summary>English titles, entry n - 1 for page n.</summary>
    public string[] stringTitleEnglish = [];

    /// <summary>Subtitles, entry n - 1 for page n, one list for both languages.</summary>
    public string[] stringTitleLatin = [];

    /// <summary>Title font size.</summary>
    public int fontSize;

    /// <summary>X of the title rectangle's top-left corner, in design-size GUI units.</summary>
    public int fontXposition;

    /// <summary>Y of the title rectangle's top-left corner.</summary>
    public int fontYposition;

    /// <summary>Subtitle font size.</summary>
    public int fontLatinSize;

    /// <summary>X of the subtitle rectangle's top-left corner.</summary>
    public int fontXLatinposition;

    /// <summary>Y of the subtitle rectangle's top-left corner.</summary>
    public int fontYLatinposition;

    /// <summary>Whether the subtitle is drawn too.</summary>
    public bool useSubTitle;

    /// <summary>The page object handled last.</summary>
    internal SceneObject? gameObjectTemp;

    /// <summary>Page n at index n - 1, found by name on creation; a page not found leaves an empty slot.</summary>
    internal SceneObject?[] gameObjectList = [];

    /// <summary>World positions of the page objects, filled by <see cref="getGameObjectPosition"/>.</summary>
    internal Vector3[] vectorTransformPosition = [];

    /// <summary>The width of a title rectangle, in design units.</summary>
    public const float LabelWidth = 100f;

    /// <summary>The height of a title rectangle, in design units.</summary>
    public const float LabelHeight = 250f;

    /// <summary>Scenes whose name holds this keep the configured titles in English too.</summary>
    public const string LetterScenesMark = "belajar quvela";

    protected override void Start()
    {
        currentPage = 1;
        gameObjectList = new SceneObject?[Math.Max(0, maximumPage)];
        countGameObject();
        openPage(currentPage);
        if (LanguageSetting.language == "English" && !Game.SceneName.Contains(LetterScenesMark, StringComparison.Ordinal))
        {
            stringTitleIndo = stringTitleEnglish;
        }
    }

    protected override void Update()
    {
        var hit = Game.HitTestPointer();
        if (hit is null)
        {
            return;
        }

        var name = hit.Name;
        var released = Game.Input.PointerReleased;
        foreach (var b in button)
        {
            if (b?.sprite is null || b.sprite.Name != name || !released)
            {
                continue;
            }

            if (name == "buttonNext")
            {
                if (currentPage < maximumPage)
                {
                    currentPage++;
                }
            }
            else if (name == "buttonPrev")
            {
                if (currentPage > 1)
                {
                    currentPage--;
                }
            }

            StartTask(playSoundThenOpenPage(currentPage));
        }

        foreach (var m in modes)
        {
            if (m?.mode is null || m.mode.Name != name || !released)
            {
                continue;
            }

            currentPage = m.page;
            StartTask(playSoundThenOpenPage(currentPage));
        }
    }

    protected override void OnGUI()
    {
        if (!useStringPagination)
        {
            return;
        }

        var gui = Game.Gui;
        GUIScale.ResizeGUI();
        var index = currentPage - 1;
        if ((uint)index >= (uint)stringTitleIndo.Length)
        {
            return;
        }

        gui.Label(new RectF(fontXposition, fontYposition, LabelWidth, LabelHeight), stringTitleIndo[index] ?? string.Empty, Style(fontSize));
        if (!useSubTitle)
        {
            return;
        }

        GUIScale.ResizeGUI();
        if ((uint)index >= (uint)stringTitleLatin.Length)
        {
            return;
        }

        gui.Label(new RectF(fontXLatinposition, fontYLatinposition, LabelWidth, LabelHeight), stringTitleLatin[index] ?? string.Empty, Style(fontLatinSize));
    }

    /// <summary>A fresh style: the host's defaults but for the size, centred both ways, in black.</summary>
    private static GuiStyle Style(int size) => GuiStyle.Default with { FontSize = size, Alignment = TextAlignment.MiddleCenter, TextColor = Color.Black };

    /// <summary>Shows page <paramref name="index"/> (1-based), hides the others and shows or hides the paging buttons.</summary>
    public void openPage(int index)
    {
        if (maximumPage < 1)
        {
            return;
        }

        for (var n = 1; n <= maximumPage && n <= gameObjectList.Length; n++)
        {
            var page = gameObjectList[n - 1];
            if (page is null)
            {
                continue;
            }

            page.SetActive(n == index);
            gameObjectTemp = page;
        }

        Vector3 prev, next;
        if (index == 1)
        {
            prev = Vector3.Zero;
            next = VisibleScale;
        }
        else if (index == maximumPage)
        {
            prev = VisibleScale;
            next = Vector3.Zero;
        }
        else
        {
            prev = VisibleScale;
            next = VisibleScale;
        }

        var scene = Owner.Scene!;
        if (scene.Find("buttonPrev") is { } p)
        {
            p.LocalScale = prev;
        }

        if (scene.Find("buttonNext") is { } q)
        {
            q.LocalScale = next;
        }
    }

    /// <summary>Fills <see cref="gameObjectList"/> with the page objects, found by name while they are all active.</summary>
    public void countGameObject()
    {
        var scene = Owner.Scene!;
        for (var n = 1; n <= maximumPage && n <= gameObjectList.Length; n++)
        {
            var page = scene.Find(PageName(n));
            gameObjectList[n - 1] = page;
            gameObjectTemp = page;
        }
    }

    /// <summary>Stores the world position of every page object in <see cref="vectorTransformPosition"/>; nothing in the app calls it.</summary>
    public void getGameObjectPosition()
    {
        var scene = Owner.Scene!;
        vectorTransformPosition = new Vector3[Math.Max(0, maximumPage)];
        for (var n = 1; n <= maximumPage; n++)
        {
            var page = scene.Find(PageName(n));
            gameObjectTemp = page;
            if (page is not null)
            {
                vectorTransformPosition[n - 1] = page.Position;
            }
        }
    }

    private string PageName(int n) => gameobjectNamePrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The names of the book's pages, first to last.</summary>
    internal IEnumerable<string> PageNames => Enumerable.Range(1, Math.Clamp(maximumPage, 0, MaxPages)).Select(PageName);

    /// <summary>More pages than any book could show; a count past it is refused by the check.</summary>
    private const int MaxPages = 1000;

    /// <summary>Plays the click, waits for its length, then opens the page captured at the touch.</summary>
    private IEnumerator playSoundThenOpenPage(int index)
    {
        var source = Owner.Audio;
        source?.Play();
        yield return WaitForSeconds.ForClip(source?.Clip);
        openPage(index);
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.NeedOwnClip("no page ever changes");
        if (!needs.Need(maximumPage >= 1, nameof(maximumPage), $"{maximumPage} pages: the book shows nothing"))
        {
            return;
        }

        var objects = needs.Scene.AllObjects.Count;
        if (!needs.Need(maximumPage <= objects, nameof(maximumPage), $"{maximumPage} pages, more than the {objects} objects of the scene"))
        {
            return;
        }

        for (var n = 1; n <= maximumPage; n++)
        {
            needs.NeedActive(nameof(gameobjectNamePrefix), PageName(n));
        }

        needs.Need(needs.Scene.Find(PageName(maximumPage + 1)) is null, nameof(maximumPage), $"a page \"{PageName(maximumPage + 1)}\" lies beyond the last page and is never hidden");
        for (var i = 0; i < button.Length; i++)
        {
            if (needs.Need(button[i]?.sprite is not null, $"{nameof(button)}[{i}]", "no sprite"))
            {
                needs.NeedActive($"{nameof(button)}[{i}]", button[i].sprite!.Name, collider: true);
            }
        }

        for (var i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            if (needs.Need(m?.mode is not null, $"{nameof(modes)}[{i}]", "no sprite"))
            {
                needs.NeedActive($"{nameof(modes)}[{i}]", m!.mode!.Name, collider: true);
                needs.Need(m.page >= 1 && m.page <= maximumPage, $"{nameof(modes)}[{i}]", $"opens page {m.page}, outside 1 to {maximumPage}: every page would hide");
            }
        }

        if (useStringPagination)
        {
            needs.Need(fontSize > 0, nameof(fontSize), $"font size {fontSize}");
            needs.Need(stringTitleIndo.Length >= maximumPage, nameof(stringTitleIndo), $"{stringTitleIndo.Length} titles for {maximumPage} pages");
            if (!needs.Scene.Name.Contains(LetterScenesMark, StringComparison.Ordinal))
            {
                needs.Need(stringTitleEnglish.Length >= maximumPage, nameof(stringTitleEnglish), $"{stringTitleEnglish.Length} titles for {maximumPage} pages");
            }

            if (useSubTitle)
            {
                needs.Need(fontLatinSize > 0, nameof(fontLatinSize), $"font size {fontLatinSize}");
                needs.Need(stringTitleLatin.Length >= maximumPage, nameof(stringTitleLatin), $"{stringTitleLatin.Length} subtitles for {maximumPage} pages");
            }
        }
    }
}
