using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// Captions (<see cref="AccessSettings.Captions"/>, on by default): while a spoken clip sounds,
/// its words show in the game's overlay, which the window draws as a band at the bottom of the
/// view; they fade out over <see cref="FadeSeconds"/> once it ends. The words come from the table
/// of spoken clips (content/clips.json), in the clip's language: a clip that speaks both
/// languages shows both, one part a line; Arabic words show as their picture
/// (<see cref="PicturePath"/>, the window cannot shape Arabic) with their transliteration. A
/// family recording keeps its clip's name and so its words. Of several clips sounding, the one
/// started last shows; clips without words (clicks, jingles) show nothing.
/// </summary>
public sealed class Captions : IGameService
{
    /// <summary>Seconds a caption takes to fade out after its clip.</summary>
    public const double FadeSeconds = 0.4;

    private readonly AccessSettingsReader _settings;
    private readonly Dictionary<string, Caption?> _captions = new(StringComparer.Ordinal);
    private Scene? _scene;
    private Caption? _shown;
    private double _endedAt;

    /// <summary>Captions for a game; <paramref name="overrides"/> are the run's own access settings.</summary>
    public Captions(AccessOverrides? overrides = null) => _settings = new AccessSettingsReader(overrides);

    /// <summary>The picture of a clip's words in their own script, below the content folder.</summary>
    public static string PicturePath(string clip) => $"sprites/captions/caption_{clip}.png";

    /// <inheritdoc/>
    public void FrameEnded(Game game)
    {
        if (!ReferenceEquals(game.Scene, _scene))
        {
            _scene = game.Scene;
            _shown = null;
        }

        if (!_settings.Read(game).Captions)
        {
            _shown = null;
            game.Overlay.Caption = null;
            return;
        }

        var now = game.Time.TimeExact;
        var sounding = game.SoundingClips;
        for (var i = sounding.Count - 1; i >= 0; i--)
        {
            if (CaptionOf(game, sounding[i].Clip.Name) is { } caption)
            {
                _shown = caption;
                _endedAt = sounding[i].StartedAt + sounding[i].Clip.Length;
                game.Overlay.Caption = caption;
                return;
            }
        }

        // The clip ended, or was stopped early: fade from now at the latest.
        if (_shown is { } last)
        {
            _endedAt = Math.Min(_endedAt, now);
            var opacity = 1 - ((now - _endedAt) / FadeSeconds);
            if (opacity > 0)
            {
                game.Overlay.Caption = last with { Opacity = (float)opacity };
                return;
            }

            _shown = null;
        }

        game.Overlay.Caption = null;
    }

    /// <summary>The caption of a clip at full opacity, made once per clip; null for a clip without words.</summary>
    public Caption? CaptionOf(Game game, string clip)
    {
        if (!_captions.TryGetValue(clip, out var caption))
        {
            caption = Make(game, clip);
            _captions[clip] = caption;
        }

        return caption;
    }

    private Caption? Make(Game game, string clip)
    {
        if (game.ClipCatalog.Find(clip) is not { } info || string.IsNullOrWhiteSpace(info.Text))
        {
            return null;
        }

        var text = info.Parts.Count > 0 ? string.Join('\n', info.Parts.Select(p => p.Text)) : info.Text;
        if (info.Language != "ar")
        {
            return new Caption(text, null, null, 1f);
        }

        Sprite? picture = null;
        var path = PicturePath(clip);
        try
        {
            picture = game.Assets.Exists(path) ? game.Assets.Sprite(path) : null;
        }
        catch (AssetException e)
        {
            game.Log($"Caption of \"{clip}\": {e.Message}; its transliteration shows instead.");
        }

        // Without its picture an Arabic word shows in Latin letters only: the window cannot shape the script.
        return picture is null
            ? new Caption(info.Transliteration ?? text, null, null, 1f)
            : new Caption(text, info.Transliteration, picture, 1f);
    }
}
