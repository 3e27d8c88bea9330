using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// A volume slider of the corner, from 0 % (mute) to 100 %: pressed anywhere on its object's
/// collider and dragged, its knob follows the pointer and the game's volume of speech or effects
/// follows at once, also for clips already playing. On the release the value is stored and
/// <see cref="sample"/> plays at the new volume. Its children are the filled part
/// "NAME_fill" (pivot at its left end, stretched to the value) and the knob "NAME_knob".
/// Focused by the keyboard, Left and Right step it by <see cref="KeyStep"/> percent; Enter,
/// Space or the switch step it up, from 100 % round to 0 %. Each step is stored and heard.
/// </summary>
public sealed class VolumeSlider : Component, IContentNeeds, IFocusControl
{
    /// <summary>The percent a key steps the value by (values between steps go to the next step).</summary>
    public const int KeyStep = 10;

    /// <summary>"speech" or "effects".</summary>
    public string volume = "speech";

    /// <summary>Played on the release, so the grown-up hears the new volume (Indonesian, or either language).</summary>
    public AudioClip? sample;

    /// <summary>The sample in English; without it <see cref="sample"/> plays in both languages.</summary>
    public AudioClip? sampleEnglish;

    /// <summary>The length of the track in world units (at the object's scale 1), centred on the object.</summary>
    public float length = 6.5f;

    private SceneObject? _fill;
    private SceneObject? _knob;
    private bool _dragging;
    private (int Value, string? Text) _label;

    /// <summary>The value in percent.</summary>
    public int Value { get; private set; } = 100;

    private string Key => volume == "effects" ? GrownUpSettings.EffectsVolumeKey : GrownUpSettings.SpeechVolumeKey;

    protected override void Awake()
    {
        _fill = Owner.FindChild(Owner.Name + "_fill");
        _knob = Owner.FindChild(Owner.Name + "_knob");
        Value = GrownUpSettings.Volume(Game, Key);
        place();
    }

    protected override void Update()
    {
        var input = Game.Input;
        var touch = input.TouchCount > 0 ? input.Touches[0].Phase : (TouchPhase?)null;
        if (!_dragging && (input.PrimaryPressed || touch == TouchPhase.Began) && Game.HitTestPointer() == Owner)
        {
            _dragging = true;
        }

        if (!_dragging)
        {
            return;
        }

        follow(input.PointerPosition);
        if (input.PointerReleased || (!input.PrimaryHeld && touch is null or TouchPhase.Canceled))
        {
            _dragging = false;
            keep();
        }
    }

    /// <inheritdoc/>
    public void Step(int direction)
    {
        var next = direction > 0 ? ((Value / KeyStep) + 1) * KeyStep : ((Value + KeyStep - 1) / KeyStep - 1) * KeyStep;
        next = Math.Clamp(next, 0, 100);
        if (next != Value && !_dragging)
        {
            set(next);
            keep();
        }
    }

    /// <inheritdoc/>
    public void Select()
    {
        if (!_dragging)
        {
            set(Value >= 100 ? 0 : Math.Min(100, ((Value / KeyStep) + 1) * KeyStep));
            keep();
        }
    }

    protected override void OnGUI()
    {
        if (_label.Value != Value || _label.Text is null)
        {
            _label = (Value, Value.ToString(CultureInfo.InvariantCulture) + " %");
        }

        WorldText.Label(Game, new Vector2(Owner.Position.X + (length / 2f) + 0.95f, Owner.Position.Y), new Vector2(1.6f, 0.8f),
            _label.Text, 0.4f, TextAlignment.MiddleCenter, WorldText.Ink, bold: true);
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(volume is "speech" or "effects", nameof(volume), $"\"{volume}\" is neither \"speech\" nor \"effects\"");
        needs.Need(Owner.Collider is not null, string.Empty, "the slider has no collider to drag");
        needs.Handles(Owner.Name);
        needs.Need(Owner.FindChild(Owner.Name + "_fill")?.Renderer is not null, string.Empty, $"no child \"{Owner.Name}_fill\" with a sprite renderer");
        needs.Need(Owner.FindChild(Owner.Name + "_knob") is not null, string.Empty, $"no child \"{Owner.Name}_knob\"");
        needs.Need(length > 0, nameof(length), "must be more than 0");
        needs.Need(Owner.Audio is not null, string.Empty, "its object has no audio source for the sample");
        if (sample is not null)
        {
            needs.NeedClip(nameof(sample), sample);
        }

        if (sampleEnglish is not null)
        {
            needs.NeedClip(nameof(sampleEnglish), sampleEnglish);
        }
    }

    private void follow(Vector2 screen)
    {
        if (Owner.Scene?.MainCamera is not { } camera)
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var left = Owner.Position.X - (length / 2f);
        set((int)MathF.Round(Math.Clamp((world.X - left) / length, 0f, 1f) * 100f));
    }

    /// <summary>The value, and the game's volume with it, at once.</summary>
    private void set(int value)
    {
        if (value == Value)
        {
            return;
        }

        Value = value;
        place();
        var speech = volume == "effects" ? Game.Volumes.Speech : Value / 100f;
        var effects = volume == "effects" ? Value / 100f : Game.Volumes.Effects;
        Game.Volumes.Set(speech, effects);
    }

    /// <summary>Stores the value and plays the sample at it.</summary>
    private void keep()
    {
        Game.SetStoredString(Key, Value.ToString(CultureInfo.InvariantCulture));
        if ((WorldText.English ? sampleEnglish ?? sample : sample) is { } clip && Owner.Audio is { } source)
        {
            source.Clip = clip;
            source.Play();
        }
    }

    private void place()
    {
        var share = Value / 100f;
        if (_fill is { } fill)
        {
            fill.LocalPosition = new Vector3(-length / 2f, 0, 0);
            fill.LocalScale = new Vector3(share, 1, 1);
        }

        if (_knob is { } knob)
        {
            knob.LocalPosition = new Vector3((-length / 2f) + (length * share), 0, 0);
        }
    }
}
