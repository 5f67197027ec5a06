namespace Ironfield.Engine.Physics;

/// <summary>
/// The order a step's events are told in: trigger enters and stays, trigger exits, contact begins and
/// stays, contact ends, each by the pair's collider ids (given as colliders join, so the same in every
/// run). Jitter finds pairs in an order that changes from process to process (its pair set hashes with
/// the runtime's per-process seed), and callbacks move, spawn and destroy, so their order must not come from it.
/// </summary>
internal static class EventOrder
{
    public static readonly Comparison<PhysicsEvent> Telling = (x, y) =>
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
}
