using System.Numerics;

namespace Sorenda.Host;

/// <summary>A named object of a scene: a transform, an active flag, components and optional parts.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private SpriteRenderer? _renderer;
    private Collider2D? _collider;
    private AudioSource? _audio;
    private Camera? _camera;

    /// <summary>Creates an object; it joins a scene when added to one or to a parent.</summary>
    public SceneObject(string name)
    {
        Name = name;
    }

    /// <summary>The object's name; lookups compare it exactly.</summary>
    public string Name { get; set; }

    /// <summary>The scene the object belongs to, once added.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>Direct children in scene order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal int Order { get; set; }

    /// <summary>One past the scene order of the last object below this one: its subtree is [Order, SubtreeEnd).</summary>
    internal int SubtreeEnd { get; set; }

    /// <summary>The component list itself, for the host's walks (its enumerator is a struct).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value)
            {
                return;
            }

            _localRotation = value;
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>The local-to-world matrix (row vectors: scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is null ? local : local * Parent.WorldMatrix;
                _worldDirty = false;
            }

            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            if (Matrix4x4.Invert(Parent.WorldMatrix, out var inverse))
            {
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Euler angles in degrees (x, y, z) of the local rotation, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        set => LocalRotation = EulerToQuaternion(value);
    }

    /// <summary>The sprite renderer, if the object has one.</summary>
    public SpriteRenderer? Renderer => _renderer;

    /// <summary>The 2D collider, if the object has one.</summary>
    public Collider2D? Collider => _collider;

    /// <summary>The audio source, if the object has one.</summary>
    public AudioSource? Audio => _audio;

    /// <summary>The camera, if the object has one.</summary>
    public Camera? Camera => _camera;

    /// <summary>Moves the object by a vector in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates the object by Euler angles in degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(EulerToQuaternion(eulerDegrees), _localRotation);

    /// <summary>A direct child by name, active or not; null if there is none.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>()
        where T : Component
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Adds a child at the end of the children.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        if (child.Parent is not null || (child.Scene is not null && child.Scene.Roots.Contains(child)))
        {
            throw new InvalidOperationException($"object \"{child.Name}\" already has a place in a scene");
        }

        child.Parent = this;
        _children.Add(child);
        child.MarkDirty();
        Scene?.Adopt(child);
        return child;
    }

    /// <summary>Adds a component; in a running scene it gets its creation callbacks when the object is active.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Owner = this;
        _components.Add(component);
        Scene?.ComponentAdded(component);
        return component;
    }

    /// <summary>Gives the object a sprite renderer (or returns its own).</summary>
    public SpriteRenderer AddRenderer(Sprite? sprite = null, int sortingOrder = 0)
    {
        _renderer ??= new SpriteRenderer(this);
        _renderer.Sprite = sprite;
        _renderer.SortingOrder = sortingOrder;
        Scene?.Invalidate();
        return _renderer;
    }

    /// <summary>Gives the object a box collider of the given local size and offset.</summary>
    public Collider2D AddCollider(Vector2 size, Vector2 offset = default)
    {
        _collider = new Collider2D(this) { Size = size, Offset = offset };
        Scene?.Invalidate();
        return _collider;
    }

    /// <summary>Gives the object an audio source.</summary>
    public AudioSource AddAudioSource(AudioClip? clip = null)
    {
        _audio ??= new AudioSource(this);
        _audio.Clip = clip;
        return _audio;
    }

    /// <summary>Gives the object an orthographic camera.</summary>
    public Camera AddCamera()
    {
        _camera ??= new Camera(this);
        Scene?.Invalidate();
        return _camera;
    }

    /// <summary>
    /// Switches the object on or off. Components below it get on-enable or on-disable where
    /// their active-in-hierarchy state changes; a first activation brings the creation callbacks.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Scene?.ActivationChanged(this, isActive);
        }
    }

    /// <summary>Whether this object is <paramref name="top"/> or lies below it.</summary>
    public bool IsWithin(SceneObject top)
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o == top)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This object and every object below it, in scene order (depth first).</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
        {
            foreach (var o in child.SelfAndDescendants())
            {
                yield return o;
            }
        }
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Appends this object and every object below it in scene order, numbering them as it goes.</summary>
    internal void AppendInOrder(List<SceneObject> into)
    {
        Order = into.Count;
        into.Add(this);
        foreach (var child in _children)
        {
            child.AppendInOrder(into);
        }

        SubtreeEnd = into.Count;
    }

    private void MarkDirty()
    {
        // A dirty object's descendants are dirty too: a child's matrix is only computed
        // after its parent's.
        if (!_worldDirty)
        {
            _worldDirty = true;
            foreach (var child in _children)
            {
                child.MarkDirty();
            }
        }

        Scene?.TransformChanged();
    }

    /// <summary>Euler angles in degrees to a rotation, applied about z, then x, then y.</summary>
    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
