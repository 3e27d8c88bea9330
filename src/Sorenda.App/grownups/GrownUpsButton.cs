using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The grown-ups' button of the main menu: a press held on it for <see cref="holdSeconds"/> fills
/// a ring around it, and a full ring asks the parental gate, past which the corner loads. A tap,
/// a shorter press, or a press that slides off the button does nothing (the ring empties again).
/// It sits on the button object itself; the ring is its child "grownups_ring".
/// </summary>
public sealed class GrownUpsButton : Component, IContentNeeds
{
    /// <summary>The name of the ring below the button.</summary>
    public const string RingName = "grownups_ring";

    /// <summary>Seconds the press must be held.</summary>
    public float holdSeconds = 2f;

    /// <summary>The ring's pictures, from a little filled to full, shown as the hold goes on.</summary>
    public Sprite[] ring = [];

    /// <summary>The scene the button leads to once a grown-up has passed the gate.</summary>
    public string corner = string.Empty;

    private SpriteRenderer? _ring;
    private bool _holding;
    private float _held;

    /// <summary>Seconds the current press has been held, 0 when none is.</summary>
    public float Held => _holding ? _held : 0f;

    protected override void Awake()
    {
        _ring = Owner.FindChild(RingName)?.Renderer;
        showRing(0);
    }

    protected override void Update()
    {
        var input = Game.Input;
        var over = Game.HitTestPointer() == Owner;
        var touch = input.TouchCount > 0 ? input.Touches[0].Phase : (TouchPhase?)null;
        if (!_holding)
        {
            if (over && (input.PrimaryPressed || touch == TouchPhase.Began))
            {
                _holding = true;
                _held = 0f;
            }
        }
        else if (over && (input.PrimaryHeld || touch is TouchPhase.Moved or TouchPhase.Stationary) && !input.PointerReleased)
        {
            _held += Game.Time.DeltaTime;
            if (_held >= holdSeconds - 1e-4f)
            {
                _holding = false;
                showRing(0);
                Game.AskGrownUp(GateUse.GrownUpsOnly, () => Game.LoadScene(corner));
                return;
            }
        }
        else
        {
            _holding = false;
        }

        showRing(_holding ? _held / holdSeconds : 0f);
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(Owner.Collider is not null, string.Empty, "the button has no collider to hold");
        needs.Handles(Owner.Name);
        needs.Need(Owner.FindChild(RingName)?.Renderer is not null, string.Empty, $"no child \"{RingName}\" with a sprite renderer");
        needs.Need(ring.Length > 0 && ring.All(s => s is not null), nameof(ring), "needs the ring's pictures");
        needs.Need(holdSeconds > 0, nameof(holdSeconds), "must be more than 0 seconds");
        needs.Need(needs.IsScene(corner), nameof(corner), $"\"{corner}\" is no scene");
    }

    private void showRing(float share)
    {
        if (_ring is null || ring.Length == 0)
        {
            return;
        }

        var frame = (int)MathF.Floor(share * ring.Length);
        _ring.Sprite = share <= 0 ? null : ring[Math.Clamp(frame, 0, ring.Length - 1)];
    }
}
