using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// When the objects that settled shapes hang from last moved: one listener per object, however many shapes
/// hang below it (a listener per shape would make a stage root's event list as long as the stage).
/// </summary>
internal sealed class PlacementStamps : IDisposable
{
    /// <summary>One object's last move, on the stamps' own count.</summary>
    public sealed class Stamp
    {
        public long MovedAt;
        internal int Users;
        internal readonly SceneObject Object;
        internal readonly Action<SceneObject> Heard;

        internal Stamp(SceneObject obj, PlacementStamps stamps)
        {
            Object = obj;
            Heard = _ => MovedAt = ++stamps.Now;
        }
    }

    private readonly Dictionary<SceneObject, Stamp> _stamps = new(ReferenceEqualityComparer.Instance);
    private readonly List<Stamp> _chain = new();

    /// <summary>Counts up with every move heard.</summary>
    public long Now { get; private set; }

    /// <summary>The stamps of <paramref name="from"/> and its ancestors; <paramref name="held"/> is kept when it is the same chain.</summary>
    public Stamp[] Chain(SceneObject from, Stamp[]? held)
    {
        if (held is not null && Follows(from, held)) return held;
        _chain.Clear();
        for (var o = from; o is not null; o = o.Parent)
        {
            if (!_stamps.TryGetValue(o, out var stamp))
            {
                _stamps[o] = stamp = new Stamp(o, this);
                o.PlacementChanged += stamp.Heard;
            }
            stamp.Users++;
            _chain.Add(stamp);
        }
        if (held is not null) Release(held);
        return _chain.ToArray();
    }

    public void Release(Stamp[] chain)
    {
        foreach (var stamp in chain)
        {
            if (--stamp.Users > 0) continue;
            stamp.Object.PlacementChanged -= stamp.Heard;
            _stamps.Remove(stamp.Object);
        }
    }

    /// <summary>Whether any object of the chain moved after <paramref name="since"/>.</summary>
    public static bool MovedSince(Stamp[] chain, long since)
    {
        foreach (var stamp in chain)
            if (stamp.MovedAt > since) return true;
        return false;
    }

    private static bool Follows(SceneObject from, Stamp[] chain)
    {
        int i = 0;
        for (var o = from; o is not null; o = o.Parent, i++)
            if (i >= chain.Length || chain[i].Object != o) return false;
        return i == chain.Length;
    }

    public void Dispose()
    {
        foreach (var stamp in _stamps.Values) stamp.Object.PlacementChanged -= stamp.Heard;
        _stamps.Clear();
    }
}
