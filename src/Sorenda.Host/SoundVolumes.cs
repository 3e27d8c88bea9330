namespace Sorenda.Host;

/// <summary>
/// The grown-ups' volumes, from 0 (mute) to 1: one for speech, one for effects. A clip is an
/// effect when it lies under <see cref="AudioClip.EffectsFolder"/>, and speech otherwise. Every
/// clip plays at its source's volume times its kind's; a change reaches the sounds already
/// playing at once.
/// </summary>
public sealed class SoundVolumes
{
    private readonly Game _game;

    internal SoundVolumes(Game game) => _game = game;

    /// <summary>The volume of speech (names, numbers, narration, praise).</summary>
    public float Speech { get; private set; } = 1f;

    /// <summary>The volume of effects (clicks, jingles).</summary>
    public float Effects { get; private set; } = 1f;

    /// <summary>The volume of clips of this kind.</summary>
    public float For(AudioClip clip) => clip.IsEffect ? Effects : Speech;

    /// <summary>Sets both volumes (clamped to 0..1) and tells the observers if either changed.</summary>
    public void Set(float speech, float effects)
    {
        speech = Clamp(speech);
        effects = Clamp(effects);
        if (speech == Speech && effects == Effects)
        {
            return;
        }

        Speech = speech;
        Effects = effects;
        _game.NotifyVolumes();
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}

/// <summary>The volumes of the game.</summary>
public sealed partial class Game
{
    private SoundVolumes? _volumes;

    /// <summary>The speech and effects volumes the grown-ups' corner sets.</summary>
    public SoundVolumes Volumes => _volumes ??= new SoundVolumes(this);

    internal void NotifyVolumes()
    {
        foreach (var o in _observers)
        {
            o.VolumesChanged(this);
        }
    }
}
