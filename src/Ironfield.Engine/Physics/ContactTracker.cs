using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Solid contacts per pair of colliders, from Jitter's begin and end events (raised on both bodies of
/// a pair, so each is taken once). Jitter says nothing when a shape is removed, so leaving colliders
/// end their contacts here, to be told at the next dispatch.
/// </summary>
internal sealed class ContactTracker
{
    private readonly record struct Touch(Arbiter Arbiter, Collider A, Collider B, SceneObject HostA, SceneObject HostB);

    private readonly Dictionary<ArbiterKey, Touch> _touching = new();
    private readonly HashSet<ArbiterKey> _begun = new();
    private readonly List<PhysicsEvent> _ended = new();
    private readonly List<ArbiterKey> _scratch = new();

    public ContactTracker()
    {
        OnBegin = Began;
        OnEnd = Ended;
    }

    public Action<Arbiter> OnBegin { get; }
    public Action<Arbiter> OnEnd { get; }

    public bool HasEndsWaiting => _ended.Count > 0;

    private void Began(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (_touching.ContainsKey(key)) return;
        var la = (BodyLink)arbiter.Body1.Tag!;
        var lb = (BodyLink)arbiter.Body2.Tag!;
        if (la.ColliderWithShapeId(key.Key1) is not { } a || lb.ColliderWithShapeId(key.Key2) is not { } b) return;
        _touching[key] = new Touch(arbiter, a, b, la.Owner, lb.Owner);
        _begun.Add(key);
    }

    private void Ended(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!_touching.Remove(key, out var t)) return;
        // Begun and ended within one step: nobody heard the beginning, so nobody hears the end.
        if (_begun.Remove(key)) return;
        _ended.Add(End(t));
    }

    /// <summary>Before a shape leaves the world: its contacts end (their arbiters are still readable now).</summary>
    public void ForgetShape(RigidBodyShape shape)
    {
        if (_touching.Count == 0) return;
        ulong id = shape.ShapeId;
        foreach (var key in _touching.Keys)
            if (key.Key1 == id || key.Key2 == id) _scratch.Add(key);
        foreach (var key in _scratch)
        {
            _touching.Remove(key, out var t);
            if (!_begun.Remove(key)) _ended.Add(End(t));
        }
        _scratch.Clear();
    }

    /// <summary>Contacts begun this step, those that go on (where a behaviour takes stays), and those that ended.</summary>
    public void Collect(List<PhysicsEvent> events)
    {
        foreach (var (key, t) in _touching)
        {
            bool begun = _begun.Contains(key);
            if (!begun && !HearStay(t.A, t.HostA) && !HearStay(t.B, t.HostB)) continue;
            var (point, normal) = Read(t.Arbiter);
            events.Add(new PhysicsEvent(begun ? PhysicsEventKind.ContactBegin : PhysicsEventKind.ContactStay, t.A, t.B, t.HostA, t.HostB, point, normal) { Key = key });
        }
        _begun.Clear();
        CollectEnds(events);
    }

    private static bool HearStay(Collider c, SceneObject host) =>
        StayListeners.Hear(c.Owner, contact: true) || (host != c.Owner && StayListeners.Hear(host, contact: true));

    /// <summary>A beginning nobody heard (a side left first) must not be followed by an end.</summary>
    public void Forget(ArbiterKey key) => _touching.Remove(key);

    public void CollectEnds(List<PhysicsEvent> events)
    {
        events.AddRange(_ended);
        _ended.Clear();
    }

    private static PhysicsEvent End(in Touch t)
    {
        var (point, normal) = Read(t.Arbiter);
        return new PhysicsEvent(PhysicsEventKind.ContactEnd, t.A, t.B, t.HostA, t.HostB, point, normal);
    }

    /// <summary>The middle of the pair's live contact points, and the normal pointing at body 1.</summary>
    private static (Vector3 Point, Vector3 Normal) Read(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var origin = arbiter.Body1.Position.ToNumerics();
        var sum = Vector3.Zero;
        var normal = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref Slot(ref data, i);
            sum += origin + c.RelativePosition1.ToNumerics();
            if (count++ == 0) normal = c.Normal.ToNumerics();
        }
        // Jitter's normal points from body 1 towards body 2; events carry it pointing at their first collider.
        return count == 0 ? (origin, Vector3.Zero) : (sum / count, -normal);
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
