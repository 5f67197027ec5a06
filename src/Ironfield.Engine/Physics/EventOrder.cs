using System.Runtime.InteropServices;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The order a step's events are told in: trigger enters and stays, trigger exits, contact begins and
/// stays, contact ends, each by the pair's collider ids (given as colliders join, so the same in every
/// run), an enter before a stay of the same pair. Jitter finds pairs in an order that changes from process
/// to process (its pair set hashes with the runtime's per-process seed), and callbacks move, spawn and
/// destroy, so their order must not come from it.
/// </summary>
internal sealed class EventOrder
{
    private ulong[] _keys = new ulong[256];
    private int[] _places = new int[256];
    private readonly List<PhysicsEvent> _sorted = new();

    /// <summary>
    /// Sorts by one number per event, moving places rather than the events themselves: a crowd makes a
    /// thousand events a step, and comparing and moving them field by field cost more than telling them.
    /// </summary>
    public void Sort(List<PhysicsEvent> events)
    {
        int n = events.Count;
        if (n < 2) return;
        if (_keys.Length < n)
        {
            _keys = new ulong[Math.Max(n, _keys.Length * 2)];
            _places = new int[_keys.Length];
        }
        var items = CollectionsMarshal.AsSpan(events);
        for (int i = 0; i < n; i++)
        {
            _keys[i] = Key(items[i]);
            _places[i] = i;
        }
        _keys.AsSpan(0, n).Sort(_places.AsSpan(0, n));
        _sorted.Clear();
        for (int i = 0; i < n; i++) _sorted.Add(items[_places[i]]);
        events.Clear();
        events.AddRange(_sorted);
    }

    // Group in the top two bits, the pair's ids in 30 bits each (a billion colliders joined in one run), the kind in the last two.
    private static ulong Key(in PhysicsEvent e)
    {
        var (group, kind) = e.Kind switch
        {
            PhysicsEventKind.TriggerEnter => (0ul, 0ul),
            PhysicsEventKind.TriggerStay => (0ul, 1ul),
            PhysicsEventKind.TriggerExit => (1ul, 0ul),
            PhysicsEventKind.ContactBegin => (2ul, 0ul),
            PhysicsEventKind.ContactStay => (2ul, 1ul),
            _ => (3ul, 0ul),
        };
        ulong low = (ulong)Math.Min(e.A.Id, e.B.Id) & 0x3FFF_FFFF, high = (ulong)Math.Max(e.A.Id, e.B.Id) & 0x3FFF_FFFF;
        return group << 62 | low << 32 | high << 2 | kind;
    }
}
