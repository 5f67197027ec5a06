using Ironfield.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Trigger volumes on top of Jitter, which has none: the broad phase asks this filter about every
/// pair whose bounds meet; a pair with a trigger in it is refused, so no contact is ever made and a
/// trigger never pushes, and is tested for overlap and noted when a trigger in it senses the other
/// side. Comparing the pairs noted in one step with those of the step before gives enter, stay and
/// exit; a collider that leaves the simulation is no longer noted, so its pairs exit too.
/// </summary>
internal sealed class TriggerTracker : IBroadPhaseFilter
{
    // Which sides sense the other in the step the pair was noted.
    private readonly record struct Pair(Collider A, Collider B, bool TellA, bool TellB);

    private Dictionary<ArbiterKey, Pair> _now = new();
    private Dictionary<ArbiterKey, Pair> _before = new();

    // Called from World.Step on this thread only: the world is stepped single-threaded.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var la = (BodyLink)sa.RigidBody.Tag!;
        var lb = (BodyLink)sb.RigidBody.Tag!;
        if (!la.HasTriggers && !lb.HasTriggers) return true;

        var ca = la.ColliderOf(sa);
        var cb = lb.ColliderOf(sb);
        if (ca is null || cb is null) return true;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        // Two static colliders never come here: the tree keeps no pair of them.
        if (ca.IgnoresTriggers || cb.IgnoresTriggers) return false;
        bool tellA = ca.Notices(cb), tellB = cb.Notices(ca);
        if (!tellA && !tellB) return false;

        // Jitter brings only pairs whose shapes' own bounds meet.
        ref var da = ref sa.RigidBody.Data;
        ref var db = ref sb.RigidBody.Data;
        if (NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position))
        {
            if (ca.Id > cb.Id) (ca, cb, tellA, tellB) = (cb, ca, tellB, tellA);
            _now[new ArbiterKey((ulong)ca.Id, (ulong)cb.Id)] = new Pair(ca, cb, tellA, tellB);
        }
        return false;
    }

    /// <summary>
    /// After a step: the step's overlaps as enter or stay, and the pairs gone since as exit, each told to
    /// the sides that sense the other; a side that begins or stops sensing what is inside hears it enter or leave.
    /// </summary>
    public void Collect(List<PhysicsEvent> events)
    {
        foreach (var (key, p) in _now)
        {
            if (!_before.Remove(key, out var was))
            {
                Add(events, PhysicsEventKind.TriggerEnter, key, p, p.TellA, p.TellB);
                continue;
            }
            Add(events, PhysicsEventKind.TriggerEnter, key, p, p.TellA && !was.TellA, p.TellB && !was.TellB);
            Add(events, PhysicsEventKind.TriggerStay, key, p,
                p.TellA && was.TellA && StayListeners.Hear(p.A.Owner, contact: false), p.TellB && was.TellB && StayListeners.Hear(p.B.Owner, contact: false));
            Add(events, PhysicsEventKind.TriggerExit, key, p, !p.TellA && was.TellA, !p.TellB && was.TellB);
        }
        foreach (var (key, p) in _before)
            Add(events, PhysicsEventKind.TriggerExit, key, p, p.TellA, p.TellB);
        _before.Clear();
        (_now, _before) = (_before, _now);
    }

    private static void Add(List<PhysicsEvent> events, PhysicsEventKind kind, ArbiterKey key, Pair p, bool tellA, bool tellB)
    {
        if (tellA || tellB)
            events.Add(new PhysicsEvent(kind, p.A, p.B, p.A.Owner, p.B.Owner) { Key = key, TellsA = tellA, TellsB = tellB });
    }

    /// <summary>An enter nobody heard (a side left first) must not be followed by an exit.</summary>
    public void Forget(ArbiterKey key) => _before.Remove(key);
}
