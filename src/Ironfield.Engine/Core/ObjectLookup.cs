namespace Ironfield.Engine.Core;

/// <summary>
/// Look-ups of active objects by name, path or tag, and of components by kind. Behaviours ask the same few
/// questions every frame, while the graph changes only now and then: an answer is kept until the graph next
/// changes (a name, a tag, an active flag, a parent, a root, a component, a destruction or a scene), then every
/// answer is found afresh.
/// </summary>
internal sealed class ObjectLookup
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, SceneObject?> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, KindAnswer> _kinds = new();
    private readonly Dictionary<string, KindAnswer<SceneObject>> _tags = new(StringComparer.Ordinal);
    private long _answersAt;
    private long _version;

    public ObjectLookup(Runtime runtime) => _runtime = runtime;

    /// <summary>Something that look-ups depend on has changed.</summary>
    public void GraphChanged() => _version++;

    /// <summary>
    /// A scene has gone. Answers are otherwise found afresh only when next asked, and one that is not asked
    /// again for a while (a question only one scene asks) would keep the old scene alive until then.
    /// </summary>
    public void SceneGone()
    {
        _version++;
        _answers.Clear();
        foreach (var answer in _kinds.Values) answer.Forget();
        foreach (var answer in _tags.Values) answer.Forget();
    }

    private abstract class KindAnswer
    {
        public long Version = -1;

        public abstract void Forget();
    }

    private sealed class KindAnswer<T> : KindAnswer where T : class
    {
        public readonly List<T> Found = new();

        public override void Forget() => Found.Clear();
    }

    /// <summary>Every component of the kind on active objects, in scene order, added to <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        if (!_kinds.TryGetValue(typeof(T), out var known)) _kinds[typeof(T)] = known = new KindAnswer<T>();
        into.AddRange(Refilled((KindAnswer<T>)known, tag: null));
    }

    /// <summary>Every active object with the tag, in scene order, added to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (!_tags.TryGetValue(tag, out var answer)) _tags[tag] = answer = new KindAnswer<SceneObject>();
        into.AddRange(Refilled(answer, tag));
    }

    private List<T> Refilled<T>(KindAnswer<T> answer, string? tag) where T : class
    {
        if (answer.Version == _version) return answer.Found;
        answer.Found.Clear();
        var scenes = _runtime.Scenes;
        for (int s = 0; s < scenes.SearchedCount; s++)
        {
            var roots = scenes.Searched(s).Roots;
            for (int r = 0; r < roots.Count; r++) Collect(roots[r], tag, answer.Found);
        }
        answer.Version = _version;
        return answer.Found;
    }

    // With a tag: the objects that carry it; without: the components of the kind.
    private static void Collect<T>(SceneObject o, string? tag, List<T> into) where T : class
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (tag is not null)
        {
            if (o.Tag == tag && o is T tagged) into.Add(tagged);
        }
        else
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t) into.Add(t);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], tag, into);
    }

    public SceneObject? Find(string nameOrPath)
    {
        if (_answersAt != _version)
        {
            _answers.Clear();
            _answersAt = _version;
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
