using System.Collections;

namespace Sorenda.Host;

/// <summary>
/// Base of every scene behaviour. The host calls, in order: <see cref="Awake"/> and
/// <see cref="OnEnable"/> when the object is first active, <see cref="Start"/> before the first
/// frame tick, then <see cref="Update"/> every frame and <see cref="OnGUI"/> in every GUI pass;
/// <see cref="OnDisable"/> when the object goes inactive or the scene ends.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Owner
    {
        get => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object");
        internal set => _owner = value;
    }

    /// <summary>The running game.</summary>
    public Game Game => Owner.Scene?.Game ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene");

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool Ended { get; set; }

    /// <summary>Creation, first step.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Creation, second step, before the first frame tick.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>The object became active in the hierarchy.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>The object became inactive, or the scene ends.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Frame tick.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>GUI pass; the GUI transform is the identity when it starts.</summary>
    protected internal virtual void OnGUI()
    {
    }

    /// <summary>
    /// Starts a delayed task. Its first step runs at once, up to its first wait; a
    /// <see cref="WaitForSeconds"/> resumes it at the first frame whose clock is at or past the
    /// wait's end, a null waits one frame. The task ends, unfinished, with the scene.
    /// </summary>
    public DelayedTask StartTask(IEnumerator routine)
    {
        var scene = Owner.Scene ?? throw new InvalidOperationException("tasks run only in a scene");
        return scene.Tasks.Start(this, routine);
    }
}

/// <summary>Makes a delayed task wait a number of seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    private static readonly WaitForSeconds NoWait = new(0f);

    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; } = seconds;

    /// <summary>Waits the clip's length, or nothing without a clip; made once per clip, so a task that waits on a clip allocates no wait.</summary>
    public static WaitForSeconds ForClip(AudioClip? clip) => clip is null ? NoWait : clip.LengthWait;
}
