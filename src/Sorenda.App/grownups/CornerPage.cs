using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// One page of the grown-ups' corner: the component on the page's object "page_ID", whose
/// children are the page's controls. The corner (<see cref="GrownUpsCorner"/>) shows one page at
/// a time (the others are switched off, so their controls cannot be hit) and writes each page's
/// title on its page button "tab_ID".
/// </summary>
/// <remarks>
/// A new page: a component deriving from this class in <c>src/Sorenda.App/grownups/</c> (its
/// frame tick handles its controls with <see cref="ReleasedOn"/>, its GUI pass writes its rows
/// with <see cref="Row"/> and <see cref="Text"/>, <see cref="CheckNeeds"/> names the objects it
/// needs), and an entry in the corner's page list in
/// <c>tools/Sorenda.ContentBuilder/Scenes/GrownUpsScenes.cs</c>, from which
/// <c>dotnet run --project tools/Sorenda.ContentBuilder -- scenes</c> writes the page button, the
/// page's objects and the corner's <see cref="GrownUpsCorner.pages"/>. A script reaches the page
/// with <c>tap tab_ID</c>. An action of the page that only a grown-up may take again (forgetting
/// data) asks the gate: <c>Game.AskGrownUp(GateUse.GrownUpsOnly, () => ...)</c>.
/// </remarks>
public abstract class CornerPage : Component, IContentNeeds
{
    /// <summary>The prefix of a page's object name ("page_general").</summary>
    public const string PagePrefix = "page_";

    /// <summary>The page's title in Indonesian.</summary>
    public string titleIndonesia = string.Empty;

    /// <summary>The page's title in English.</summary>
    public string titleEnglish = string.Empty;

    /// <summary>The heights of a page's rows on the corner's panel, in world units (the content tools place the controls there too).</summary>
    public static readonly float[] Rows = [1.55f, 0.05f, -1.45f, -2.95f];

    /// <summary>The left edge of a row's name, in world units.</summary>
    public const float RowNameLeft = -7.9f;

    /// <summary>The width of a row's name, in world units.</summary>
    public const float RowNameWidth = 5.6f;

    /// <summary>The page's title in the game's language.</summary>
    public string Title => WorldText.Say(titleIndonesia, titleEnglish);

    /// <summary>Whether the pointer was released over the active object of this name in this frame.</summary>
    protected bool ReleasedOn(string name) => Game.Input.PointerReleased && Game.HitTestPointer()?.Name == name;

    /// <summary>A row's name on the page's left, at height <paramref name="y"/> (world units).</summary>
    protected void Row(float y, string indonesian, string english) =>
        WorldText.Label(Game, new Vector2(RowNameLeft + (RowNameWidth / 2f), y), new Vector2(RowNameWidth, 1f),
            WorldText.Say(indonesian, english), 0.4f, TextAlignment.MiddleLeft, WorldText.Ink, bold: true);

    /// <summary>Text centred on a world point in a box of world size.</summary>
    protected void Text(float x, float y, float width, string text, float height = 0.38f, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false) =>
        WorldText.Label(Game, new Vector2(x, y), new Vector2(width, 1f), text, height, alignment, WorldText.Ink, bold);

    /// <summary>The page's click, on its own object's audio source.</summary>
    protected void Click() => Owner.Audio?.Play();

    /// <inheritdoc/>
    public virtual void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(titleIndonesia.Length > 0 && titleEnglish.Length > 0, nameof(titleIndonesia), "a page needs its title in both languages");
        needs.Need(Owner.Name.StartsWith(PagePrefix, StringComparison.Ordinal), string.Empty, $"a page's object is named \"{PagePrefix}ID\"");
        needs.Need(Owner.Audio?.Clip is { Length: > 0 }, string.Empty, "its object has no click clip");
    }

    /// <summary>Needs an object of the page with a collider, acted on by the page.</summary>
    protected static void NeedControl(ContentNeeds needs, SceneObject page, string name)
    {
        var found = page.SelfAndDescendants().FirstOrDefault(o => o.Name == name);
        needs.Need(found?.Collider is not null, string.Empty, $"no \"{name}\" with a collider on \"{page.Name}\"");
        needs.Handles(name);
    }
}
