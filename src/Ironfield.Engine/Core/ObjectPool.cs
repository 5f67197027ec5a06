namespace Ironfield.Engine.Core;

/// <summary>
/// Objects lent out again and again instead of made and destroyed: an explosion's bits and fragments
/// would otherwise be hundreds of new objects a second. One pool per runtime, one shelf per kind.
/// A shelved object is switched off and belongs to no scene, so nothing draws, simulates or finds it.
/// </summary>
public sealed class ObjectPool
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Stack<SceneObject>> _shelves = new();

    private ObjectPool(Runtime runtime) => _runtime = runtime;

    public static ObjectPool Of(Runtime runtime)
    {
        if (runtime.GetService<ObjectPool>() is { } pool) return pool;
        pool = new ObjectPool(runtime);
        runtime.SetService(pool);
        return pool;
    }

    /// <summary>Objects of the kind on the shelf now.</summary>
    public int Spare(string kind) => _shelves.TryGetValue(kind, out var shelf) ? shelf.Count : 0;

    /// <summary>
    /// An object of the kind as a root of <paramref name="scene"/>, still switched off: the borrower places
    /// it and switches it on. When the shelf is empty a new one is made, named after the kind and given
    /// its components by <paramref name="furnish"/>.
    /// </summary>
    public SceneObject Borrow(string kind, Scene scene, Action<SceneObject> furnish)
    {
        var shelf = Shelf(kind);
        SceneObject? o = null;
        // A scene unloaded while the object was out may have destroyed it after it came back.
        while (o is null && shelf.TryPop(out var spare))
            if (!spare.IsDestroyed) o = spare;
        if (o is null)
        {
            o = new SceneObject(_runtime, kind);
            o.SetActive(false);
            furnish(o);
        }
        MoveTo(o, scene);
        return o;
    }

    /// <summary>Switches a borrowed root off and shelves it. A destroyed object is not taken back.</summary>
    public void GiveBack(string kind, SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.SetActive(false);
        MoveTo(o, null);
        Shelf(kind).Push(o);
    }

    private Stack<SceneObject> Shelf(string kind)
    {
        if (!_shelves.TryGetValue(kind, out var shelf)) _shelves[kind] = shelf = new Stack<SceneObject>();
        return shelf;
    }

    // Only ever done while the object is switched off, so its components neither wake nor sleep here.
    private static void MoveTo(SceneObject root, Scene? scene)
    {
        if (root.OwnScene == scene) return;
        root.OwnScene?.RemoveRoot(root);
        root.OwnScene = scene;
        scene?.AddRoot(root);
    }
}
