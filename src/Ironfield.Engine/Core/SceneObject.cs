using System.Numerics;

namespace Ironfield.Engine.Core;

/// <summary>
/// An entity of a scene: name, tag, active flag, placement relative to its parent, children and components.
/// </summary>
public sealed class SceneObject
{
    // Most objects (a burst's bits, a shell's glow) never have children: their list is made with the first.
    private List<SceneObject>? _children;
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private string _name;
    private bool _destroyed;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        _name = name;
    }

    public Runtime Runtime { get; }
    public string Name { get => _name; set { _name = value; Runtime.Lookup.GraphChanged(); } }
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            string was = _tag;
            _tag = value;
            Runtime.Lookup.GraphChanged();
            Runtime.Physics.TagChanged(this, was);
        }
    }
    private string _tag = "Untagged";
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => (IReadOnlyList<SceneObject>?)_children ?? [];
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children?.Count ?? 0;
    public SceneObject Child(int index) => _children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene? Scene => Parent is null ? OwnScene : Parent.Scene;
    internal Scene? OwnScene { get; set; }

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set { _destroyed = value; Runtime.Lookup.GraphChanged(); }
    }
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in the hierarchy: this object and every ancestor are active, and it lives in a loaded scene.</summary>
    public bool Active => !IsDestroyed && _activeSelf && (Parent is null ? OwnScene is { IsLoaded: true } : Parent.Active);

    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool before = Active;
        _activeSelf = value;
        Runtime.Lookup.GraphChanged();
        bool after = Active;
        if (before != after) Runtime.Lifecycle.ActiveChanged(this, after);
    }

    // ---- placement ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }
    public Vector3 LocalEuler { get => Angles.FromRotation(_localRotation); set => LocalRotation = Angles.ToRotation(value); }

    // Kept until this object or an ancestor moves: positions and shapes ask for it far more often than things move.
    private Matrix4x4 _world;
    private bool _worldStale = true;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldStale)
            {
                _world = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition) * (Parent?.WorldMatrix ?? Matrix4x4.Identity);
                _worldStale = false;
            }
            return _world;
        }
    }

    // A stale object's descendants are stale already: an object is worked out only after its ancestors.
    private void ForgetWorld()
    {
        if (_worldStale) return;
        _worldStale = true;
        if (_children is null) return;
        foreach (var child in _children) child.ForgetWorld();
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 Euler { get => Angles.FromRotation(Rotation); set => Rotation = Angles.ToRotation(value); }

    /// <summary>World scale along the object's own axes (exact for rotation-free or uniform-scale chains).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="point"/>, keeping world up as up.</summary>
    public void LookAt(Vector3 point) => Rotation = Angles.LookRotation(point - Position);

    /// <summary>Rotates by Euler angles in the object's own frame.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = _localRotation * Angles.ToRotation(eulerDegrees);

    /// <summary>Raised when this object's own placement changes (not its parent's).</summary>
    public event Action<SceneObject>? PlacementChanged;

    private void Moved()
    {
        ForgetWorld();
        PlacementChanged?.Invoke(this);
    }

    // ---- hierarchy ----

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root of its current scene).</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Path} cannot become a child of its own descendant {parent!.Path}");

        var scene = Scene;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool before = Active;

        if (Parent is null) scene?.RemoveRoot(this);
        else Parent._children!.Remove(this);

        Parent = parent;
        ForgetWorld();
        if (parent is null)
        {
            OwnScene = scene;
            scene?.AddRoot(this);
        }
        else
        {
            OwnScene = null;
            (parent._children ??= new()).Add(this);
        }
        Runtime.Lookup.GraphChanged();

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        else Moved();

        bool after = Active;
        if (before != after) Runtime.Lifecycle.ActiveChanged(this, after);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Finds a descendant by a relative path of names ("Turret/Gun"), active or not.</summary>
    public SceneObject? FindChild(string relativePath)
    {
        // Walked name by name over the text itself: parts are asked for every frame.
        SceneObject? current = this;
        var rest = relativePath.AsSpan();
        while (current is not null && rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length > 0) current = current.ChildNamed(part);
        }
        return current;
    }

    private SceneObject? ChildNamed(ReadOnlySpan<char> name)
    {
        if (_children is null) return null;
        foreach (var c in _children)
            if (!c.IsDestroyed && name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>This object and everything below it, depth first, as it stands now.</summary>
    public List<SceneObject> SelfAndDescendants()
    {
        var all = new List<SceneObject>();
        AddSelfAndDescendants(all);
        return all;
    }

    /// <summary>Adds this object and everything below it, depth first, to <paramref name="all"/>.</summary>
    internal void AddSelfAndDescendants(List<SceneObject> all)
    {
        all.Add(this);
        if (_children is null) return;
        foreach (var child in _children) child.AddSelfAndDescendants(all);
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component} is already attached");
        component.Attach(this, Runtime.NextSequence());
        _components.Add(component);
        Runtime.Lookup.GraphChanged();
        if (Active) Runtime.Lifecycle.BringToLife(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T hit) return hit;
        return null;
    }
    public IEnumerable<T> GetAll<T>() where T : class => _components.OfType<T>();
    public bool Has<T>() where T : class => Get<T>() is not null;

    /// <summary>The first component of the kind on this object or its descendants, active or not.</summary>
    public T? GetInChildren<T>() where T : class => SelfAndDescendants().Select(o => o.Get<T>()).FirstOrDefault(c => c is not null);

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null) Scene?.RemoveRoot(this);
        else Parent._children!.Remove(this);
        Runtime.Lookup.GraphChanged();
    }

    public override string ToString() => Name;
}
