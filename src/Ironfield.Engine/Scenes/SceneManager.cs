using Ironfield.Engine.Core;

namespace Ironfield.Engine.Scenes;

/// <summary>Loading and unloading scenes by name. Requests made during a frame take effect at its end.</summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "(kept)";

    private abstract record Request;
    private sealed record LoadRequest(string Name, bool Additive) : Request;
    private sealed record UnloadRequest(string Name) : Request;

    private readonly Runtime _runtime;
    private readonly List<Scene> _loaded = new();
    private readonly List<Request> _requests = new();
    private readonly Scene _kept = new(KeptSceneName) { IsLoaded = true };

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Loaded scenes in load order, without the scene of kept objects.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;
    public Scene Kept => _kept;

    /// <summary>Where spawned copies and new objects go: the first loaded scene.</summary>
    public Scene? ActiveScene => _loaded.FirstOrDefault();

    public bool IsLoaded(string name) => _loaded.Any(s => s.Name == name);
    public Scene? Get(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Raised after a scene has been loaded and its objects brought to life.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a load asked for during play has failed and been logged: the name and why.</summary>
    public event Action<string, Exception>? LoadFailed;

    public void Load(string name, bool additive = false) => _requests.Add(new LoadRequest(name, additive));

    /// <summary>Asks for a scene to go at the end of the frame. A scene that is not loaded when asked is left alone.</summary>
    public void Unload(string name)
    {
        if (IsLoaded(name)) _requests.Add(new UnloadRequest(name));
    }

    /// <summary>A load of the scene asked for this frame and not yet carried out.</summary>
    public bool IsLoadPending(string name) => _requests.Any(r => r is LoadRequest load && load.Name == name);

    /// <summary>The scenes look-ups search, in order: loaded ones, then kept objects.</summary>
    /// <summary>The scenes look-ups walk, the kept objects' last; indexed, as look-ups run every frame.</summary>
    internal int SearchedCount => _loaded.Count + 1;

    internal Scene Searched(int index) => index < _loaded.Count ? _loaded[index] : _kept;

    internal Scene CreateEmpty(string name)
    {
        var scene = new Scene(name) { IsLoaded = true };
        _loaded.Add(scene);
        _runtime.Lookup.GraphChanged();
        return scene;
    }

    /// <summary>Loads at once, outside the frame loop (the host's first scene, tests).</summary>
    public Scene LoadNow(string name, bool additive = false)
    {
        _runtime.MakeCurrent();
        // Build before unloading anything, so a broken file leaves what is loaded in place.
        var scene = _runtime.Content.BuildScene(_runtime, name);
        if (!additive)
            foreach (var old in _loaded.ToArray()) UnloadNow(old);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        _runtime.Lookup.GraphChanged();
        foreach (var root in scene.Roots.ToArray())
            _runtime.Lifecycle.ActiveChanged(root, true);
        SceneLoaded?.Invoke(scene);
        if (!additive) PromoteYoungObjects();
        return scene;
    }

    // The scene just built is all young: left to the collector, the collections of play would move it to
    // the old generation, each a hitch of 15 to 30 ms. A collection moves a survivor up one generation,
    // so two young collections, cheaper than a full one, do it as part of the load.
    private static void PromoteYoungObjects()
    {
        for (int i = 0; i < 2; i++) GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    public void UnloadNow(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        _runtime.Lookup.GraphChanged();
        foreach (var root in scene.Roots.ToArray()) _runtime.DestroyNow(root);
        scene.IsLoaded = false;
        _runtime.Lookup.SceneGone();
    }

    internal void MoveToKept(SceneObject root)
    {
        if (root.OwnScene == _kept) return;
        root.OwnScene?.RemoveRoot(root);
        root.OwnScene = _kept;
        _kept.AddRoot(root);
    }

    /// <summary>The "scene requests" phase, in the order the requests were made.</summary>
    internal void ApplyRequests()
    {
        while (_requests.Count > 0)
        {
            var request = _requests[0];
            _requests.RemoveAt(0);
            try
            {
                switch (request)
                {
                    case LoadRequest load: LoadNow(load.Name, load.Additive); break;
                    case UnloadRequest unload when Get(unload.Name) is { } scene: UnloadNow(scene); break;
                }
            }
            catch (Exception e) when (e is SceneFormatException or FileNotFoundException)
            {
                _runtime.Log.Write(e.Message, LogLevel.Error);
                if (request is LoadRequest failed) LoadFailed?.Invoke(failed.Name, e);
            }
        }
    }
}
