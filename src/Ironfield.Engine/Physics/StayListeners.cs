using System.Collections.Concurrent;
using System.Reflection;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Which kinds of behaviour do anything while a trigger or a contact goes on. A stay comes every step for
/// every pair, ground contacts and crowds included; one told to behaviours that do not take it only costs.
/// </summary>
internal static class StayListeners
{
    private const byte Asked = 1, Trigger = 2, Contact = 4;
    private static readonly ConcurrentDictionary<Type, byte> Kinds = new();

    /// <summary>Whether a live behaviour on the object takes trigger stays (or contact stays).</summary>
    public static bool Hear(SceneObject o, bool contact)
    {
        byte wanted = contact ? Contact : Trigger;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { IsLive: true } b && (KindsOf(b) & wanted) != 0) return true;
        return false;
    }

    // Asked for every pair in every step: each behaviour keeps its kind's answer.
    private static byte KindsOf(Behaviour b)
    {
        if (b.StayKinds == 0) b.StayKinds = Kinds.GetOrAdd(b.GetType(), static t => (byte)(Asked
            | (Overrides(t, nameof(Behaviour.TriggerStaying)) ? Trigger : 0) | (Overrides(t, nameof(Behaviour.ContactStaying)) ? Contact : 0)));
        return b.StayKinds;
    }

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.DeclaringType != typeof(Behaviour);
}
