namespace Ironfield.Engine.Core;

/// <summary>
/// Look-ups of active objects by name or path. Behaviours ask for the same few names every frame, while the
/// graph changes only now and then: an answer is kept until the graph next changes (a name, an active flag,
/// a parent, a root, a destruction or a scene), then every answer is found afresh.
/// </summary>
internal sealed class ObjectLookup
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, SceneObject?> _answers = new(StringComparer.Ordinal);
    private bool _stale;

    public ObjectLookup(Runtime runtime) => _runtime = runtime;

    /// <summary>Something that look-ups depend on has changed.</summary>
    public void GraphChanged() => _stale = true;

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
