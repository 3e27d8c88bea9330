using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The corner's first page: the language (the same setting as the settings panel's; the buttons
/// "lang_indo" and "lang_eng" are handled by the scene's <see cref="LanguageSetting"/>, this page
/// puts the frame "language_chosen" behind the one in use), the speech and effects volumes
/// (<see cref="VolumeSlider"/>s "slider_speech" and "slider_effects"), and the switch
/// "toggle_gate" of the parental gate for links.
/// </summary>
public sealed class GeneralPage : CornerPage
{
    /// <summary>The switch's picture while the gate is on.</summary>
    public Sprite? toggleOn;

    /// <summary>The switch's picture while the gate is off.</summary>
    public Sprite? toggleOff;

    private SceneObject? _toggle;
    private SceneObject? _chosen;
    private SceneObject? _indo;
    private SceneObject? _eng;

    protected override void Awake()
    {
        _toggle = find("toggle_gate");
        _chosen = find("language_chosen");
        _indo = find("lang_indo");
        _eng = find("lang_eng");
    }

    protected override void Update()
    {
        if (ReleasedOn("toggle_gate"))
        {
            Click();
            GrownUpSettings.SetGateOn(Game, !GrownUpSettings.GateOn(Game));
        }

        if (_toggle?.Renderer is { } r)
        {
            r.Sprite = GrownUpSettings.GateOn(Game) ? toggleOn : toggleOff;
        }

        var chosen = LanguageSetting.language == "Indonesia" ? _indo : _eng;
        if (_chosen is { } frame && chosen is not null)
        {
            var p = chosen.Position;
            if (frame.Position.X != p.X || frame.Position.Y != p.Y)
            {
                frame.Position = new Vector3(p.X, p.Y, frame.Position.Z);
            }
        }
    }

    protected override void OnGUI()
    {
        Row(Rows[0], "Bahasa", "Language");
        Row(Rows[1], "Suara ucapan", "Speech volume");
        Row(Rows[2], "Efek suara", "Sound effects");
        Row(Rows[3], "Soal sebelum tautan", "Ask before a link");
        if (_toggle is { } toggle)
        {
            var on = GrownUpSettings.GateOn(Game);
            Text(toggle.Position.X + 3.9f, toggle.Position.Y, 5.6f,
                on ? WorldText.Say("Nyala: tautan keluar meminta soal", "On: links out ask a grown-up") : WorldText.Say("Mati: tautan langsung terbuka", "Off: links open at once"),
                0.34f, TextAlignment.MiddleLeft);
        }
    }

    /// <inheritdoc/>
    public override void CheckNeeds(ContentNeeds needs)
    {
        base.CheckNeeds(needs);
        needs.Need(toggleOn is not null && toggleOff is not null, nameof(toggleOn), "needs the switch's two pictures");
        NeedControl(needs, Owner, "toggle_gate");
        foreach (var name in new[] { "lang_indo", "lang_eng", "slider_speech", "slider_effects" })
        {
            needs.Need(find(name)?.Collider is not null, string.Empty, $"no \"{name}\" with a collider on \"{Owner.Name}\"");
        }

        needs.Need(find("language_chosen")?.Renderer is not null, string.Empty, "no frame \"language_chosen\" with a sprite renderer");
    }

    private SceneObject? find(string name) => Owner.SelfAndDescendants().FirstOrDefault(o => o.Name == name);
}
