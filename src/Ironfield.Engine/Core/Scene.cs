namespace Ironfield.Engine.Core;

/// <summary>A loaded scene: its root objects and the named resources its data refers to.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Resources this scene holds on to; releasing unused assets keeps these.</summary>
    internal HashSet<object> UsedResources { get; } = new(ReferenceEqualityComparer.Instance);

    internal void AddRoot(SceneObject o)
    {
        _roots.Add(o);
        o.Runtime.Lookup.GraphChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        o.Runtime.Lookup.GraphChanged();
    }

    public IEnumerable<SceneObject> AllObjects() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    public override string ToString() => Name;
}
