using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The grown-ups' corner, reached from the main menu past the parental gate: a row of page
/// buttons "tab_ID" over the page shown, "page_ID" (a <see cref="CornerPage"/>), one for each id
/// of <see cref="pages"/> in that order; the first is shown when the corner opens. While it runs
/// a grown-up is present, so its links open without asking again (the way back to the children's
/// side is the back button or the back key, which <see cref="ButtonClick"/> handles).
/// </summary>
public sealed class GrownUpsCorner : Component, IContentNeeds
{
    /// <summary>The prefix of a page button's object name ("tab_general").</summary>
    public const string TabPrefix = "tab_";

    /// <summary>The page ids, in the order of their buttons.</summary>
    public string[] pages = [];

    /// <summary>The page button of the page shown.</summary>
    public Sprite? tabChosen;

    /// <summary>The other page buttons.</summary>
    public Sprite? tabOther;

    private readonly List<(SceneObject Tab, SceneObject Page, CornerPage? Component)> _pages = new();

    /// <summary>The id of the page shown.</summary>
    public string Shown { get; private set; } = string.Empty;

    protected override void Awake()
    {
        var scene = Owner.Scene!;
        foreach (var id in pages)
        {
            var tab = scene.Find(TabPrefix + id) ?? throw new InvalidOperationException($"the corner has no page button \"{TabPrefix}{id}\"");
            var page = scene.FindAny(CornerPage.PagePrefix + id) ?? throw new InvalidOperationException($"the corner has no page \"{CornerPage.PagePrefix}{id}\"");
            _pages.Add((tab, page, page.GetComponent<CornerPage>()));
        }

        show(pages.Length > 0 ? pages[0] : string.Empty);
    }

    protected override void OnEnable()
    {
        if (Game.Gate is GrownUpGate gate)
        {
            gate.GrownUpPresent = true;
        }
    }

    protected override void OnDisable()
    {
        if (Game.Gate is GrownUpGate gate)
        {
            gate.GrownUpPresent = false;
        }
    }

    protected override void Update()
    {
        if (!Game.Input.PointerReleased || Game.HitTestPointer() is not { } hit || !hit.Name.StartsWith(TabPrefix, StringComparison.Ordinal))
        {
            return;
        }

        var id = hit.Name[TabPrefix.Length..];
        if (id != Shown && Array.IndexOf(pages, id) >= 0)
        {
            Owner.Audio?.Play();
            show(id);
        }
    }

    protected override void OnGUI()
    {
        WorldText.Label(Game, new Vector2(0, 4.3f), new Vector2(10, 0.9f), WorldText.Say("Untuk orang dewasa", "For grown-ups"), 0.55f, TextAlignment.MiddleCenter, WorldText.Slate, bold: true);
        foreach (var (tab, _, component) in _pages)
        {
            var p = tab.Position;
            var chosen = tab.Name == TabPrefix + Shown;
            WorldText.Label(Game, new Vector2(p.X, p.Y + 0.03f), new Vector2(2.5f, 0.8f), component?.Title ?? tab.Name, 0.34f, TextAlignment.MiddleCenter,
                chosen ? Color.White : WorldText.Ink, bold: true);
        }
    }

    /// <summary>Shows the page of this id and switches the others off.</summary>
    public void show(string id)
    {
        Shown = id;
        foreach (var (tab, page, _) in _pages)
        {
            var on = page.Name == CornerPage.PagePrefix + id;
            page.SetActive(on);
            if (tab.Renderer is { } r)
            {
                r.Sprite = on ? tabChosen ?? r.Sprite : tabOther ?? r.Sprite;
            }
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(pages.Length > 0, nameof(pages), "the corner needs at least one page");
        needs.Need(tabChosen is not null && tabOther is not null, nameof(tabChosen), "needs the pictures of a chosen and an other page button");
        foreach (var id in pages)
        {
            needs.NeedActive(nameof(pages), TabPrefix + id, collider: true, renderer: true);
            var page = needs.Scene.FindAny(CornerPage.PagePrefix + id);
            needs.Need(page?.GetComponent<CornerPage>() is not null, nameof(pages), $"no page \"{CornerPage.PagePrefix}{id}\" with a page component");
        }

        needs.Need(pages.Distinct(StringComparer.Ordinal).Count() == pages.Length, nameof(pages), "a page is listed twice");
    }
}
