using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Hears when an object's world placement may have changed: its own placement or any ancestor's
/// up to (not including) a given object. Re-walks the chain when told, so reparenting is followed.
/// </summary>
internal sealed class PlacementWatch
{
    private readonly List<SceneObject> _chain = new();
    private readonly Action<SceneObject> _handler;

    public PlacementWatch(Action<SceneObject> handler) => _handler = handler;

    public void Watch(SceneObject from, SceneObject? stopAt)
    {
        if (SameChain(from, stopAt)) return;
        Clear();
        for (var o = from; o is not null && o != stopAt; o = o.Parent)
        {
            o.PlacementChanged += _handler;
            _chain.Add(o);
        }
    }

    public void Clear()
    {
        foreach (var o in _chain) o.PlacementChanged -= _handler;
        _chain.Clear();
    }

    private bool SameChain(SceneObject from, SceneObject? stopAt)
    {
        int i = 0;
        for (var o = from; o is not null && o != stopAt; o = o.Parent, i++)
            if (i >= _chain.Count || _chain[i] != o) return false;
        return i == _chain.Count;
    }
}
