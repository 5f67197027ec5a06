using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2.Dynamics;

namespace Ironfield.Engine.Physics;

internal enum PhysicsEventKind { TriggerEnter, TriggerStay, TriggerExit, ContactBegin, ContactStay, ContactEnd }

/// <summary>
/// One trigger or contact event between two colliders, with the objects whose behaviours hear it
/// (each collider's own object and the object of the body it belongs to). <see cref="Normal"/>
/// points from <see cref="B"/> towards <see cref="A"/>.
/// </summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind, Collider A, Collider B, SceneObject HostA, SceneObject HostB, Vector3 Point = default, Vector3 Normal = default)
{
    /// <summary>The tracker's key for the pair: collider ids for triggers, shape ids for contacts.</summary>
    public ArbiterKey Key { get; init; }

    /// <summary>
    /// The order events are told in: trigger enters and stays, trigger exits, contact begins and stays,
    /// contact ends, each by the pair's collider ids. Jitter finds pairs in an order that changes from
    /// process to process (its pair set hashes with the runtime's per-process seed), and callbacks may
    /// move, spawn and destroy, so the order they run in must not come from it.
    /// </summary>
    public static readonly Comparison<PhysicsEvent> TellingOrder = (x, y) =>
    {
        int c = Group(x.Kind).CompareTo(Group(y.Kind));
        if (c != 0) return c;
        var (x1, x2) = Ids(x);
        var (y1, y2) = Ids(y);
        c = x1.CompareTo(y1);
        return c != 0 ? c : x2.CompareTo(y2);
    };

    private static int Group(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.TriggerEnter or PhysicsEventKind.TriggerStay => 0,
        PhysicsEventKind.TriggerExit => 1,
        PhysicsEventKind.ContactBegin or PhysicsEventKind.ContactStay => 2,
        _ => 3,
    };

    private static (int Low, int High) Ids(in PhysicsEvent e) => e.A.Id < e.B.Id ? (e.A.Id, e.B.Id) : (e.B.Id, e.A.Id);

    /// <summary>Ends are told even when a side has left; the rest only while both take part.</summary>
    public bool IsEnding => Kind is PhysicsEventKind.TriggerExit or PhysicsEventKind.ContactEnd;
}
