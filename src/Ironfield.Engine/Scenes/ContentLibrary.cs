using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Scenes;

/// <summary>A cache of something loaded by name that can let go of what no loaded scene holds.</summary>
public interface IReleasableCache
{
    void ReleaseUnused(IReadOnlySet<object> inUse);
}

/// <summary>The content folder: scene and template files, and resources of other kinds loaded by name.</summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, Template> _templates = new();
    private readonly Dictionary<Type, Func<string, object>> _kinds = new();
    private readonly Dictionary<(Type, string), object> _resources = new();
    private readonly List<IReleasableCache> _caches = new();
    private readonly HashSet<object> _inUse = new(ReferenceEqualityComparer.Instance);

    public ContentLibrary(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The content folder beside the program, or, when run from a source tree, the nearest one above the working folder.</summary>
    public static string DefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        return beside;
    }

    /// <summary>A path inside the content folder for a name from content data; names never leave the folder.</summary>
    public string PathOf(string folder, string name, string extension)
    {
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || name.IndexOfAny(['\\', ':', '\0']) >= 0)
            throw new FileNotFoundException($"not a resource name: \"{name}\"");
        return Path.Combine(Root, folder, name + extension);
    }

    /// <summary>Teaches the library a kind of resource that content fields may name (sprites, sounds ...).</summary>
    public void RegisterKind<T>(Func<string, T> load) where T : class => _kinds[typeof(T)] = load;

    public void RegisterCache(IReleasableCache cache) => _caches.Add(cache);

    public void UnregisterCache(IReleasableCache cache) => _caches.Remove(cache);

    public T Load<T>(string name) where T : class => (T)LoadNamed(typeof(T), name);

    internal object LoadNamed(Type type, string name)
    {
        if (type == typeof(Template)) return GetTemplate(name);
        if (_resources.TryGetValue((type, name), out var cached)) return cached;
        if (!_kinds.TryGetValue(type, out var load)) throw new FormatException($"{type.Name} cannot be named in content");
        var loaded = load(name);
        _resources[(type, name)] = loaded;
        return loaded;
    }

    public Template GetTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        var path = PathOf("templates", name, ".json");
        if (!File.Exists(path)) throw new FileNotFoundException($"no template named \"{name}\"", path);
        t = Template.Parse(name, RelativeName(path), File.ReadAllBytes(path));
        _templates[name] = t;
        return t;
    }

    /// <summary>Forgets every template read, so the next use reads its file again (a file changed on disk).</summary>
    public void ForgetTemplates() => _templates.Clear();

    private string RelativeName(string path) => Path.GetRelativePath(Path.GetDirectoryName(Root)!, path).Replace('\\', '/');

    internal Scene BuildScene(Runtime runtime, string name)
    {
        var path = PathOf("scenes", name, ".json");
        if (!File.Exists(path)) throw new FileNotFoundException($"no scene named \"{name}\" ({RelativeName(path)})", path);
        var file = RelativeName(path);
        var doc = DataNode.Parse(file, File.ReadAllBytes(path));
        if (doc.Kind != DataKind.Object) throw new SceneFormatException(file, doc.Line, "", "a scene file holds one object");
        ContentFormat.Take(doc, file);
        foreach (var m in doc.Members)
            if (m.Key != "objects") throw new SceneFormatException(file, m.Value.Line, "", $"unknown key \"{m.Key}\"");

        var scene = new Scene(name);
        var builder = new ObjectBuilder(runtime, this);
        SceneObject? Resolve(string p)
        {
            var parts = p.Split('/', 2);
            var root = scene.Roots.FirstOrDefault(r => r.Name == parts[0]);
            return root is null ? null : parts.Length == 1 ? root : root.FindChild(parts[1]);
        }
        if (doc["objects"] is { } objects)
        {
            foreach (var node in ValueReader.Expect(objects, DataKind.Array).Items)
            {
                var obj = builder.Build(node, file, "", Resolve);
                obj.OwnScene = scene;
                scene.AddRoot(obj);
            }
        }
        builder.ResolveReferences();
        foreach (var r in builder.UsedResources) scene.UsedResources.Add(r);
        return scene;
    }

    /// <summary>A copy of the template that belongs to no scene and never comes to life: for reading its settings.</summary>
    internal SceneObject BuildDetached(Runtime runtime, Template template, out IReadOnlyCollection<object> used)
    {
        var builder = new ObjectBuilder(runtime, this);
        var obj = builder.BuildTemplateRoot(template, template.Name + "(Clone)");
        builder.ResolveReferences();
        used = builder.UsedResources;
        return obj;
    }

    internal SceneObject BuildCopy(Runtime runtime, Template template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var obj = BuildDetached(runtime, template, out var used);
        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        var scene = runtime.Scenes.ActiveScene ?? runtime.Scenes.CreateEmpty("Untitled");
        foreach (var r in used) scene.UsedResources.Add(r);
        if (parent is not null)
        {
            obj.SetParent(parent, keepWorld: true);
        }
        else
        {
            obj.OwnScene = scene;
            scene.AddRoot(obj);
            runtime.Lifecycle.ActiveChanged(obj, true);
        }
        return obj;
    }

    /// <summary>Forgets what no loaded scene holds; it is read again from disk when next named.</summary>
    internal void ReleaseUnused(IReadOnlyList<Scene> loaded)
    {
        // Asked for on every hit: one set serves every release, and entries are removed as they are walked,
        // which a dictionary allows.
        var inUse = _inUse;
        inUse.Clear();
        for (int i = 0; i < loaded.Count; i++)
            foreach (var r in loaded[i].UsedResources) inUse.Add(r);
        foreach (var (key, t) in _templates)
            if (!inUse.Contains(t)) _templates.Remove(key);
        foreach (var (key, r) in _resources)
            if (!inUse.Contains(r)) _resources.Remove(key);
        foreach (var cache in _caches) cache.ReleaseUnused(inUse);
        inUse.Clear();
    }
}
