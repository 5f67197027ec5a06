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

    /// <summary>Of a trigger pair: whether each side is a volume that senses the other, and so hears of it.</summary>
    public bool TellsA { get; init; }
    public bool TellsB { get; init; }

    /// <summary>Ends are told even when a side has left; the rest only while both take part.</summary>
    public bool IsTrigger => Kind is PhysicsEventKind.TriggerEnter or PhysicsEventKind.TriggerStay or PhysicsEventKind.TriggerExit;

    public bool IsEnding => Kind is PhysicsEventKind.TriggerExit or PhysicsEventKind.ContactEnd;
}
