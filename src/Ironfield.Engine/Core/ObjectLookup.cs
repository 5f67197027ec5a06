namespace Ironfield.Engine.Core;

/// <summary>
/// Look-ups of active objects by name or path, and of components by kind. Behaviours ask the same few
/// questions every frame, while the graph changes only now and then: an answer is kept until the graph next
/// changes (a name, an active flag, a parent, a root, a component, a destruction or a scene), then every
/// answer is found afresh.
/// </summary>
internal sealed class ObjectLookup
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, SceneObject?> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, KindAnswer> _kinds = new();
    private bool _stale;
    private int _version;

    public ObjectLookup(Runtime runtime) => _runtime = runtime;

    /// <summary>Something that look-ups depend on has changed.</summary>
    public void GraphChanged()
    {
        _stale = true;
        _version++;
    }

    private abstract class KindAnswer
    {
        public int Version = -1;
    }

    private sealed class KindAnswer<T> : KindAnswer where T : class
    {
        public readonly List<T> Found = new();
    }

    /// <summary>Every component of the kind on active objects, in scene order, added to <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        if (!_kinds.TryGetValue(typeof(T), out var known)) _kinds[typeof(T)] = known = new KindAnswer<T>();
        var answer = (KindAnswer<T>)known;
        if (answer.Version != _version)
        {
            answer.Found.Clear();
            var scenes = _runtime.Scenes;
            for (int s = 0; s < scenes.SearchedCount; s++)
            {
                var roots = scenes.Searched(s).Roots;
                for (int r = 0; r < roots.Count; r++) CollectComponents(roots[r], answer.Found);
            }
            answer.Version = _version;
        }
        into.AddRange(answer.Found);
    }

    private static void CollectComponents<T>(SceneObject o, List<T> into) where T : class
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectComponents(children[i], into);
    }

    public SceneObject? Find(string nameOrPath)
    {
        if (_stale)
        {
            _answers.Clear();
            _stale = false;
        }
        if (_answers.TryGetValue(nameOrPath, out var known)) return known;
        var found = Search(nameOrPath);
        _answers[nameOrPath] = found;
        return found;
    }

    private SceneObject? Search(string nameOrPath)
    {
        var scenes = _runtime.Scenes;
        int slash = nameOrPath.IndexOf('/');
        for (int s = 0; s < scenes.SearchedCount; s++)
        {
            var roots = scenes.Searched(s).Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var root = roots[r];
                if (slash < 0)
                {
                    if (FindActive(root, nameOrPath) is { } hit) return hit;
                }
                else if (root.Active && root.Name.AsSpan().SequenceEqual(nameOrPath.AsSpan(0, slash))
                    && root.FindChild(nameOrPath[(slash + 1)..]) is { Active: true } hit)
                    return hit;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindActive(children[i], name) is { } hit) return hit;
        return null;
    }
}
