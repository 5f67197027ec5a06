using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Tells behaviours of trigger and contact events, with the other side's collider. A trigger event
/// reaches only the behaviours on the trigger volume's own object: what touches a solid collider
/// of a body, or a trigger on a child of it, is no hit on the body's object. A contact reaches every
/// live behaviour on each side's collider object and on the object of its body. A fault ends that
/// one callback. Callbacks may destroy anything: events wait in a list, and an event whose collider
/// has left by its turn is dropped, unless it is the ending that leaving causes.
/// </summary>
internal sealed class PhysicsDispatch
{
    private readonly Runtime _runtime;
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts;

    public PhysicsDispatch(Runtime runtime, TriggerTracker triggers, ContactTracker contacts)
    {
        _runtime = runtime;
        _triggers = triggers;
        _contacts = contacts;
    }

    public void Run(List<PhysicsEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsEnding && (!e.A.Joined || !e.B.Joined))
            {
                if (e.Kind == PhysicsEventKind.TriggerEnter) _triggers.Forget(e.Key);
                else if (e.Kind == PhysicsEventKind.ContactBegin) _contacts.Forget(e.Key);
                continue;
            }
            if (e.IsTrigger)
            {
                if (e.TellsA) Tell(e.A.Owner, e.Kind, e.B, default);
                if (e.TellsB) Tell(e.B.Owner, e.Kind, e.A, default);
                continue;
            }
            var contact = new Contact(e.A, e.B, e.Point, e.Normal);
            Tell(e.A.Owner, e.Kind, e.B, contact);
            if (e.HostA != e.A.Owner) Tell(e.HostA, e.Kind, e.B, contact);
            contact = new Contact(e.B, e.A, e.Point, -e.Normal);
            Tell(e.B.Owner, e.Kind, e.A, contact);
            if (e.HostB != e.B.Owner) Tell(e.HostB, e.Kind, e.A, contact);
        }
        events.Clear();
    }

    private void Tell(SceneObject target, PhysicsEventKind kind, Collider other, in Contact contact)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsLive: true } b || target.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: b.TriggerEntered(other); break;
                    case PhysicsEventKind.TriggerStay: b.TriggerStaying(other); break;
                    case PhysicsEventKind.TriggerExit: b.TriggerExited(other); break;
                    case PhysicsEventKind.ContactBegin: b.ContactBegan(contact); break;
                    case PhysicsEventKind.ContactStay: b.ContactStaying(contact); break;
                    case PhysicsEventKind.ContactEnd: b.ContactEnded(contact); break;
                }
            }
            catch (Exception fault)
            {
                _runtime.ReportFault(fault, b, CallbackName(kind));
            }
        }
    }

    private static string CallbackName(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.TriggerEnter => nameof(Behaviour.TriggerEntered),
        PhysicsEventKind.TriggerStay => nameof(Behaviour.TriggerStaying),
        PhysicsEventKind.TriggerExit => nameof(Behaviour.TriggerExited),
        PhysicsEventKind.ContactBegin => nameof(Behaviour.ContactBegan),
        PhysicsEventKind.ContactStay => nameof(Behaviour.ContactStaying),
        _ => nameof(Behaviour.ContactEnded),
    };
}
