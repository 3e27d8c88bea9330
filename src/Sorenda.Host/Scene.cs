namespace Sorenda.Host;

/// <summary>A loaded scene: a tree of objects, their components and their delayed tasks.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _pendingStart = new();
    private Component[] _updateList = [];
    private Component[] _guiList = [];
    private SceneObject[] _ordered = [];
    // The active lists are refilled in place when objects are switched on or off; the order and
    // callback lists are rebuilt only when the tree or a component set changes.
    private readonly List<SpriteRenderer> _drawList = new();
    private readonly List<Collider2D> _colliders = new();
    private Camera? _mainCamera;
    private bool _listsDirty = true;
    private bool _activeDirty = true;
    private bool _running;

    /// <summary>Creates an empty scene.</summary>
    public Scene(string name)
    {
        Name = name;
        Tasks = new DelayedTaskList(this);
    }

    /// <summary>The scene's name as the build lists it.</summary>
    public string Name { get; }

    /// <summary>The root objects in scene order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The game running the scene; set when it is loaded.</summary>
    public Game Game { get; private set; } = null!;

    /// <summary>The scene has ended (replaced by another).</summary>
    public bool Ended { get; private set; }

    /// <summary>Changes whenever an object moves, scales, turns, or is switched on or off.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Changes whenever anything the scene's picture shows may have changed: what changes
    /// <see cref="Version"/>, and a renderer's picture, tint or switch. The window compares its
    /// picture with the scene only on frames where this changed.
    /// </summary>
    public int DrawVersion { get; private set; }

    /// <summary>Changes whenever an object or a component is added, or a renderer or collider changes.</summary>
    public int TreeVersion { get; private set; }

    internal DelayedTaskList Tasks { get; }

    /// <summary>
    /// A part of the scene that takes the input while it is active (the parental gate): only
    /// its components see the input and hit its colliders, and only they draw labels; the rest
    /// of the scene goes on (clock, ticks, tasks, sprites) as if nobody touched it.
    /// </summary>
    public SceneObject? Modal { get; set; }

    /// <summary>The modal part while it is active and in this scene, else null.</summary>
    public SceneObject? ActiveModal => Modal is { ActiveInHierarchy: true } m && m.Scene == this ? m : null;

    /// <summary>Whether the input is hidden from this component: a modal part is up and the component lies outside it.</summary>
    internal bool InputHiddenFrom(Component c) => ActiveModal is { } m && !c.Owner.IsWithin(m);

    /// <summary>Number of delayed tasks still waiting.</summary>
    public int PendingTasks => Tasks.Count;

    /// <summary>Adds a root object at the end.</summary>
    public SceneObject Add(SceneObject obj)
    {
        _roots.Add(obj);
        Adopt(obj);
        return obj;
    }

    /// <summary>The first active object with this name in scene order, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in Ordered)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first object with this name in scene order, active or not, or null.</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var o in Ordered)
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>An object by path of names from a root ("panel/close"), active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/');
        SceneObject? current = null;
        foreach (var part in parts)
        {
            current = current is null ? _roots.Find(r => r.Name == part) : current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>Every active object in scene order.</summary>
    public IEnumerable<SceneObject> ActiveObjects()
    {
        foreach (var o in Ordered)
        {
            if (o.ActiveInHierarchy)
            {
                yield return o;
            }
        }
    }

    /// <summary>Every object in scene order, active or not.</summary>
    public IReadOnlyList<SceneObject> AllObjects => Ordered;

    /// <summary>The main camera: the first active camera in scene order.</summary>
    public Camera? MainCamera
    {
        get
        {
            RebuildActive();
            return _mainCamera;
        }
    }

    /// <summary>Sprite renderers of active objects in draw order (sorting order, then scene order); valid until an object is switched on or off.</summary>
    public ReadOnlySpan<SpriteRenderer> DrawList
    {
        get
        {
            RebuildActive();
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_drawList);
        }
    }

    internal ReadOnlySpan<Collider2D> Colliders
    {
        get
        {
            RebuildActive();
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colliders);
        }
    }

    private SceneObject[] Ordered
    {
        get
        {
            Rebuild();
            return _ordered;
        }
    }

    internal void Adopt(SceneObject obj)
    {
        foreach (var o in obj.SelfAndDescendants())
        {
            o.Scene = this;
        }

        Invalidate();
        if (_running && obj.ActiveInHierarchy)
        {
            Activate(obj, includeRoot: true);
        }
    }

    internal void ComponentAdded(Component component)
    {
        Invalidate();
        if (_running && component.Owner.ActiveInHierarchy && !component.Awoken)
        {
            component.Awoken = true;
            Call(component, Callback.Awake);
            Call(component, Callback.OnEnable);
            _pendingStart.Add(component);
        }
    }

    /// <summary>The tree, a component set, a renderer or a collider changed: every list is rebuilt.</summary>
    internal void Invalidate()
    {
        _listsDirty = true;
        _activeDirty = true;
        Version++;
        TreeVersion++;
        DrawVersion++;
    }

    internal void TransformChanged()
    {
        Version++;
        DrawVersion++;
    }

    /// <summary>Something drawn changed that neither hit tests nor lists see (a picture, a tint, a renderer's switch, a background).</summary>
    internal void LookChanged() => DrawVersion++;

    internal void ActivationChanged(SceneObject obj, bool nowActive)
    {
        _activeDirty = true;
        Version++;
        DrawVersion++;
        if (!_running)
        {
            return;
        }

        if (nowActive)
        {
            Activate(obj, includeRoot: true);
        }
        else
        {
            var ordered = Ordered;
            var (first, end) = (obj.Order, obj.SubtreeEnd);
            for (var i = first; i < end; i++)
            {
                var o = ordered[i];
                if (o != obj && !o.ActiveSelf)
                {
                    continue;
                }

                if (!IsActiveBelow(o, obj))
                {
                    continue;
                }

                foreach (var c in o.ComponentList)
                {
                    if (c.Awoken && !c.Ended)
                    {
                        Call(c, Callback.OnDisable);
                    }
                }
            }
        }
    }

    /// <summary>Starts the scene: creation callbacks for every active component, all before any frame tick.</summary>
    internal void Begin(Game game)
    {
        Game = game;
        _running = true;
        foreach (var o in Ordered)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (!c.Awoken)
                {
                    c.Awoken = true;
                    Call(c, Callback.Awake);
                    if (o.ActiveInHierarchy)
                    {
                        Call(c, Callback.OnEnable);
                    }

                    _pendingStart.Add(c);
                }
            }
        }

        RunPendingStarts();
    }

    /// <summary>Ends the scene: on-disable for its active components, its tasks cancelled.</summary>
    internal void End()
    {
        Tasks.CancelAll();
        foreach (var o in Ordered)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (c.Awoken && !c.Ended)
                {
                    Call(c, Callback.OnDisable);
                }
            }
        }

        foreach (var o in Ordered)
        {
            foreach (var c in o.ComponentList)
            {
                c.Ended = true;
            }

            o.Audio?.Stop();
        }

        Ended = true;
        _running = false;
        Tasks.CancelAll();
    }

    internal void RunPendingStarts()
    {
        // A Start may activate objects or add components; those join the list and start too.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.Started && !c.Ended && c.Owner.ActiveInHierarchy)
            {
                c.Started = true;
                try
                {
                    c.Start();
                }
                catch (Exception e) when (Game.TryLogComponentError(e, c, nameof(Component.Start)))
                {
                }
            }
        }

        _pendingStart.RemoveAll(static c => c.Started || c.Ended);
    }

    internal void Tick()
    {
        RunPendingStarts();
        var list = UpdateList;
        try
        {
            foreach (var c in list)
            {
                if (Ended)
                {
                    return;
                }

                if (c.Started && c.Owner.ActiveInHierarchy)
                {
                    Game.HideInput(Modal is not null && InputHiddenFrom(c));
                    try
                    {
                        c.Update();
                    }
                    catch (Exception e) when (Game.TryLogComponentError(e, c, nameof(Component.Update)))
                    {
                    }
                }
            }
        }
        finally
        {
            Game.HideInput(false);
        }
    }

    internal void GuiPass(GuiLayer gui)
    {
        var list = GuiList;
        foreach (var c in list)
        {
            if (Ended)
            {
                return;
            }

            if (c.Started && c.Owner.ActiveInHierarchy && (Modal is null || !InputHiddenFrom(c)))
            {
                gui.Matrix = System.Numerics.Matrix4x4.Identity;
                try
                {
                    c.OnGUI();
                }
                catch (Exception e) when (Game.TryLogComponentError(e, c, nameof(Component.OnGUI)))
                {
                }
            }
        }

        gui.Matrix = System.Numerics.Matrix4x4.Identity;
    }

    private Component[] UpdateList
    {
        get
        {
            Rebuild();
            return _updateList;
        }
    }

    private Component[] GuiList
    {
        get
        {
            Rebuild();
            return _guiList;
        }
    }

    private void Activate(SceneObject root, bool includeRoot)
    {
        // A snapshot of the subtree in scene order: objects a callback adds get their own activation.
        // Its bounds are taken with it: a callback that adds objects and then reads the scene's order
        // moves the subtree's bounds in the new order, not in this snapshot.
        var ordered = Ordered;
        var (first, end) = (root.Order, root.SubtreeEnd);
        for (var i = first; i < end; i++)
        {
            var o = ordered[i];
            if (!includeRoot && o == root)
            {
                continue;
            }

            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (c.Ended)
                {
                    continue;
                }

                if (!c.Awoken)
                {
                    c.Awoken = true;
                    Call(c, Callback.Awake);
                    _pendingStart.Add(c);
                }

                Call(c, Callback.OnEnable);
            }
        }
    }

    // Creation and activation callbacks: a failure is logged and the rest go on in the window,
    // and thrown on in tests and scripted runs (see GameSetup.CatchComponentErrors).
    private void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake:
                    c.Awake();
                    break;
                case Callback.OnEnable:
                    c.OnEnable();
                    break;
                default:
                    c.OnDisable();
                    break;
            }
        }
        catch (Exception e) when (Game.TryLogComponentError(e, c, CallbackNames[(int)callback]))
        {
        }
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        OnDisable,
    }

    private static readonly string[] CallbackNames = [nameof(Component.Awake), nameof(Component.OnEnable), nameof(Component.OnDisable)];

    private static bool IsActiveBelow(SceneObject o, SceneObject top)
    {
        for (var p = o; p is not null && p != top; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }

        for (var p = top.Parent; p is not null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild()
    {
        if (!_listsDirty)
        {
            return;
        }

        _listsDirty = false;
        var ordered = new List<SceneObject>();
        foreach (var r in _roots)
        {
            r.AppendInOrder(ordered);
        }

        _ordered = ordered.ToArray();
        var updates = new List<Component>();
        var guis = new List<Component>();
        foreach (var o in _ordered)
        {
            foreach (var c in o.ComponentList)
            {
                var kinds = CallbackKinds.Of(c.GetType());
                if (kinds.HasUpdate)
                {
                    updates.Add(c);
                }

                if (kinds.HasGui)
                {
                    guis.Add(c);
                }
            }
        }

        _updateList = updates.ToArray();
        _guiList = guis.ToArray();
    }

    /// <summary>Refills the renderers, colliders and camera of active objects, reusing their storage.</summary>
    private void RebuildActive()
    {
        // A changed tree marks these lists too, so a clean flag means the order is current as well.
        if (!_activeDirty)
        {
            return;
        }

        var ordered = Ordered;
        _activeDirty = false;
        _drawList.Clear();
        _colliders.Clear();
        _mainCamera = null;
        foreach (var o in ordered)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            if (o.Renderer is { } r)
            {
                _drawList.Add(r);
            }

            if (o.Collider is { } col)
            {
                _colliders.Add(col);
            }

            if (_mainCamera is null && o.Camera is { } cam)
            {
                _mainCamera = cam;
            }
        }

        // Equal sorting orders keep scene order.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_drawList).Sort(DrawOrder);
    }

    private static readonly Comparison<SpriteRenderer> DrawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Owner.Order.CompareTo(b.Owner.Order);
}

/// <summary>Which callbacks a component type overrides, so the frame skips the empty ones.</summary>
internal readonly record struct CallbackKinds(bool HasUpdate, bool HasGui)
{
    private static readonly Dictionary<Type, CallbackKinds> Cache = new();

    public static CallbackKinds Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var kinds))
            {
                kinds = new CallbackKinds(Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.OnGUI)));
                Cache[type] = kinds;
            }

            return kinds;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
