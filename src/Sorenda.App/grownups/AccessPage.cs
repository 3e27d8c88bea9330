using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The corner's access page: one-switch scanning (the switch "toggle_switch"), the scanning
/// step of 1 to 5 seconds ("scan_minus", "scan_plus") and captions ("toggle_captions"), kept in
/// the settings store under the keys of <see cref="AccessSettings"/>. The focus and the captions
/// read them every frame, so a change applies at once: scanning that comes on starts on the
/// switch just pressed, so the same click or key turns it off again. The page shows the stored
/// settings; a run's own (<c>--switch-scan</c>) hold for that run over them.
/// </summary>
public sealed class AccessPage : CornerPage
{
    /// <summary>The switches' picture while on.</summary>
    public Sprite? toggleOn;

    /// <summary>The switches' picture while off.</summary>
    public Sprite? toggleOff;

    private static readonly string[] Controls = ["toggle_switch", "scan_minus", "scan_plus", "toggle_captions"];

    private static readonly string[] SecondsIndonesia = [.. Enumerable.Range(0, AccessSettings.MaxScanSeconds + 1).Select(n => n.ToString(CultureInfo.InvariantCulture) + " detik")];
    private static readonly string[] SecondsEnglish = [.. Enumerable.Range(0, AccessSettings.MaxScanSeconds + 1).Select(n => n.ToString(CultureInfo.InvariantCulture) + " s")];

    private readonly AccessSettingsReader _reader = new();
    private SceneObject? _switch;
    private SceneObject? _captions;

    protected override void Awake()
    {
        _switch = find("toggle_switch");
        _captions = find("toggle_captions");
    }

    protected override void Update()
    {
        var settings = _reader.Read(Game);
        if (ReleasedOn("toggle_switch"))
        {
            Click();
            AccessSettings.StoreSwitch(Game, !settings.Switch);
        }
        else if (ReleasedOn("scan_minus") || ReleasedOn("scan_plus"))
        {
            Click();
            AccessSettings.StoreScanSeconds(Game, settings.ScanSeconds + (ReleasedOn("scan_plus") ? 1 : -1));
        }
        else if (ReleasedOn("toggle_captions"))
        {
            Click();
            AccessSettings.StoreCaptions(Game, !settings.Captions);
        }

        settings = _reader.Read(Game);
        show(_switch, settings.Switch);
        show(_captions, settings.Captions);
    }

    protected override void OnGUI()
    {
        var settings = _reader.Read(Game);
        Row(Rows[0], "Satu tombol", "One switch");
        Row(Rows[1], "Sorotan pindah tiap", "Ring moves every");
        Row(Rows[2], "Teks ucapan", "Captions");
        if (_switch is { } sw)
        {
            Text(sw.Position.X + 3.9f, sw.Position.Y, 5.6f,
                settings.Switch
                    ? WorldText.Say("Nyala: sorotan berpindah sendiri, tombol apa pun memilih", "On: the ring moves by itself, any key or click chooses")
                    : WorldText.Say("Mati: papan ketik dan tetikus seperti biasa", "Off: keyboard and mouse as usual"),
                0.34f, TextAlignment.MiddleLeft);
        }

        Text(PlayTimePage.ValueX, Rows[1], 2.6f, Seconds(settings.ScanSeconds), 0.4f, bold: true);
        if (_captions is { } captions)
        {
            Text(captions.Position.X + 3.9f, captions.Position.Y, 5.6f,
                settings.Captions
                    ? WorldText.Say("Nyala: kata yang diucapkan tertulis di bawah", "On: spoken words are written at the bottom")
                    : WorldText.Say("Mati: tanpa teks", "Off: no captions"),
                0.34f, TextAlignment.MiddleLeft);
        }

        Text(-1.2f, Rows[3], 13f,
            settings.Switch
                ? WorldText.Say("Tombol apa pun atau klik memilih yang disorot; Escape untuk kembali.", "Any key or click chooses what the ring is on; Escape goes back.")
                : WorldText.Say("Tab dan panah memindahkan sorotan; Enter dan Spasi memilih.", "Tab and the arrows move the ring; Enter and Space choose."),
            0.34f);
    }

    /// <summary>A scanning step in the game's language ("2 detik", "2 s").</summary>
    public static string Seconds(int seconds) =>
        seconds is >= AccessSettings.MinScanSeconds and <= AccessSettings.MaxScanSeconds
            ? WorldText.Say(SecondsIndonesia[seconds], SecondsEnglish[seconds])
            : seconds.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    public override void CheckNeeds(ContentNeeds needs)
    {
        base.CheckNeeds(needs);
        needs.Need(toggleOn is not null && toggleOff is not null, nameof(toggleOn), "needs the switches' two pictures");
        foreach (var name in Controls)
        {
            NeedControl(needs, Owner, name);
        }
    }

    private void show(SceneObject? toggle, bool on)
    {
        if (toggle?.Renderer is { } r)
        {
            r.Sprite = on ? toggleOn : toggleOff;
        }
    }

    private SceneObject? find(string name) => Owner.SelfAndDescendants().FirstOrDefault(o => o.Name == name);
}
