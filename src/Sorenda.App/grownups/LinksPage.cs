using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The corner's page of the maker's links: the social pages, the support mail, this app's store
/// page and the maker's other apps. The buttons are the main menu's fixed link buttons, opened by
/// the scene's <see cref="ButtonClick"/>; past the gate already, they open without asking again.
/// This page writes what each one opens.
/// </summary>
public sealed class LinksPage : CornerPage
{
    /// <summary>The link buttons of the page and their words.</summary>
    public static readonly (string Name, string Indonesian, string English)[] Links =
    [
        ("ic_facebook", "Halaman Facebook kami", "Our Facebook page"),
        ("ic_twitter", "Kabar kami di Twitter", "Our news on Twitter"),
        ("ic_mail", "Tulis surel kepada kami", "Write us an e-mail"),
        ("button_corner_rate", "Beri nilai aplikasi ini", "Rate this app"),
        ("button_corner_googleplay", "Aplikasi kami yang lain", "Our other apps"),
    ];

    protected override void OnGUI()
    {
        foreach (var (name, indonesian, english) in Links)
        {
            if (Owner.FindChild(name) is { } button)
            {
                var p = button.Position;
                Text(p.X + 3.4f, p.Y, 5.6f, WorldText.Say(indonesian, english), 0.38f, TextAlignment.MiddleLeft, bold: true);
            }
        }
    }

    /// <inheritdoc/>
    public override void CheckNeeds(ContentNeeds needs)
    {
        base.CheckNeeds(needs);
        foreach (var (name, _, _) in Links)
        {
            needs.Need(Owner.FindChild(name)?.Collider is not null, string.Empty, $"no link button \"{name}\" with a collider on \"{Owner.Name}\"");
        }
    }
}
