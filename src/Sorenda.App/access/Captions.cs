using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// Captions (<see cref="AccessSettings.Captions"/>, on by default): while a spoken clip sounds,
/// its words show in the game's overlay, which the window draws as a band at the bottom of the
/// view; they fade out over <see cref="FadeSeconds"/> once it ends. Of several clips sounding,
/// the one started last shows. Clips without words (clicks, jingles) show nothing.
/// </summary>
public sealed class Captions : IFrameService
{
    /// <summary>Seconds a caption takes to fade out after its clip.</summary>
    public const double FadeSeconds = 0.4;

    private readonly AccessSettingsReader _settings;
    private ClipTexts? _texts;
    private readonly Dictionary<string, Sprite?> _pictures = new(StringComparer.Ordinal);
    private Scene? _scene;
    private ClipText? _shown;
    private double _endedAt;

    /// <summary>Captions for a game; <paramref name="overrides"/> are the run's own access settings.</summary>
    public Captions(AccessOverrides? overrides = null) => _settings = new AccessSettingsReader(overrides);

    /// <summary>The clip table in use (read from the content on first use).</summary>
    public ClipTexts Texts(Game game) => _texts ??= ClipTexts.Load(game);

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
            if (Texts(game).Of(sounding[i].Clip.Name) is { } text)
            {
                _shown = text;
                _endedAt = sounding[i].StartedAt + sounding[i].Clip.Length;
                game.Overlay.Caption = Show(game, text, 1f);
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
                game.Overlay.Caption = Show(game, last, (float)opacity);
                return;
            }

            _shown = null;
        }

        game.Overlay.Caption = null;
    }

    /// <summary>The caption of a text; words whose picture is missing show as their transliteration (the window cannot shape their script).</summary>
    private Caption Show(Game game, ClipText text, float opacity)
    {
        var picture = Picture(game, text);
        return text.TextPicture is not null && picture is null
            ? new Caption(text.Transliteration ?? text.Text, null, null, opacity)
            : new Caption(text.Text, text.Transliteration, picture, opacity);
    }

    private Sprite? Picture(Game game, ClipText text)
    {
        if (text.TextPicture is not { } path)
        {
            return null;
        }

        if (!_pictures.TryGetValue(path, out var sprite))
        {
            try
            {
                sprite = game.Assets.Sprite(path);
            }
            catch (AssetException e)
            {
                game.Log($"Caption of \"{text.Name}\": {e.Message}; its words are written instead.");
                sprite = null;
            }

            _pictures[path] = sprite;
        }

        return sprite;
    }
}
