namespace Sorenda.Host;

/// <summary>
/// A component that states what it needs from its scene: the objects it looks up by name, the
/// lengths of its arrays, the clips and sprites it plays or shows. The content check asks every
/// component of every scene, on the scene as loaded from its file, before it runs.
/// </summary>
public interface IContentNeeds
{
    /// <summary>Reports every unmet need through <paramref name="needs"/>; never throws on bad content.</summary>
    void CheckNeeds(ContentNeeds needs);

    /// <summary>
    /// Every component of a scene read from a file is checked when the scene loads, and a scene
    /// any of them refuses does not load. A scene built in code (tests, benchmarks) is checked
    /// only for the components that say true here: those that cannot run at all on content they
    /// refuse (they would hang or read past their arrays).
    /// </summary>
    bool CheckedOnLoad => false;
}

/// <summary>One fault a component's check found: the component, its field (empty for a need of its object) and what is wrong.</summary>
public sealed record ContentFault(Component Component, string Field, string Message);

/// <summary>
/// Collects the faults of one scene's content. Each fault names the scene, the component, its
/// object and, where there is one, the field.
/// </summary>
public sealed class ContentNeeds
{
    private readonly List<string> _problems = new();
    private readonly List<ContentFault> _faults = new();
    private readonly HashSet<string> _handled = new(StringComparer.Ordinal);
    private readonly Func<string, bool> _knownScene;
    private Component? _current;

    /// <summary>Starts a check of <paramref name="scene"/>; <paramref name="knownScene"/> accepts scene names beyond the build (scenes a running game has registered).</summary>
    public ContentNeeds(Scene scene, BuildConfig build, ConfigValues config, Func<string, bool>? knownScene = null)
    {
        Scene = scene;
        Build = build;
        Config = config;
        _knownScene = knownScene ?? (_ => false);
    }

    /// <summary>The scene checked.</summary>
    public Scene Scene { get; }

    /// <summary>The scenes of the build.</summary>
    public BuildConfig Build { get; }

    /// <summary>The configured values (links, ad units).</summary>
    public ConfigValues Config { get; }

    /// <summary>Every fault found so far, one line each.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Every fault found so far, with its component and field.</summary>
    public IReadOnlyList<ContentFault> Faults => _faults;

    /// <summary>Names of objects with colliders that some component acts on.</summary>
    public IReadOnlySet<string> Handled => _handled;

    /// <summary>The component whose needs are being checked.</summary>
    public Component Current => _current ?? throw new InvalidOperationException("no component is being checked");

    /// <summary>What every component of <paramref name="scene"/> finds wrong with its content, as a scene read from a file is checked when it loads.</summary>
    public static IReadOnlyList<ContentFault> FaultsOf(Scene scene, BuildConfig build, ConfigValues config, Func<string, bool>? knownScene = null)
    {
        var needs = new ContentNeeds(scene, build, config, knownScene);
        needs.CheckAll();
        return needs.Faults;
    }

    /// <summary>Asks every component of the scene that states its needs; returns the components that state none.</summary>
    public IReadOnlyList<Component> CheckAll()
    {
        var silent = new List<Component>();
        foreach (var o in Scene.AllObjects)
        {
            foreach (var c in o.Components)
            {
                if (c is IContentNeeds)
                {
                    Run(c);
                }
                else
                {
                    silent.Add(c);
                }
            }
        }

        _current = null;
        return silent;
    }

    /// <summary>Asks one component (tests of a single component's statement).</summary>
    public void Check(Component component)
    {
        if (component is not IContentNeeds)
        {
            throw new ArgumentException($"{component.GetType().Name} states no content needs", nameof(component));
        }

        Run(component);
    }

    /// <summary>
    /// Asks one component. A check that throws is a fault of its component, so that content it
    /// did not foresee is refused like any other fault, and never stops the game.
    /// </summary>
    private void Run(Component component)
    {
        _current = component;
        try
        {
            ((IContentNeeds)component).CheckNeeds(this);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Need(false, string.Empty, $"{CheckFailed} ({e.GetType().Name}: {e.Message})");
        }

        _current = null;
    }

    /// <summary>The words of a fault from a check that threw.</summary>
    public const string CheckFailed = "its content check failed on this content";

    /// <summary>True when a scene of this name is in the build (or is a known scene still to come).</summary>
    public bool IsScene(string name) => Build.Contains(name) || _knownScene(name);

    /// <summary>Records a fault unless <paramref name="ok"/>; <paramref name="field"/> may be empty for a need of the object.</summary>
    public bool Need(bool ok, string field, string message)
    {
        if (!ok)
        {
            if (_current is not null)
            {
                _faults.Add(new ContentFault(_current, field, message));
            }

            var on = _current is null ? string.Empty : $"{_current.GetType().Name} on \"{_current.Owner.Name}\": ";
            var what = string.IsNullOrEmpty(field) ? string.Empty : field + ": ";
            _problems.Add($"{Scene.Name}: {on}{what}{message}");
        }

        return ok;
    }

    /// <summary>Marks an object name as acted on by the current component (a collider there is not dead).</summary>
    public void Handles(string objectName) => _handled.Add(objectName);

    /// <summary>Needs an active object <paramref name="name"/>, optionally with a collider or a sprite renderer; marks it handled when it must be touchable.</summary>
    public SceneObject? NeedActive(string field, string name, bool collider = false, bool renderer = false)
    {
        var o = Scene.Find(name);
        var what = collider ? " with a collider" : renderer ? " with a sprite renderer" : string.Empty;
        Need(o is not null && (!collider || o.Collider is not null) && (!renderer || o.Renderer is not null), field, $"needs an active object \"{name}\"{what}");
        if (collider)
        {
            Handles(name);
        }

        return o;
    }

    /// <summary>Needs a clip with a length.</summary>
    public bool NeedClip(string field, AudioClip? clip) => Need(clip is { Length: > 0 }, field, clip is null ? "no clip" : $"clip \"{clip.Name}\" has no length");

    /// <summary>Needs the current component's object to carry an audio source with a clip.</summary>
    public bool NeedOwnClip(string why) => Need(Current.Owner.Audio?.Clip is { Length: > 0 }, string.Empty, $"its object has no clip, {why}");
}
