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
    private static readonly ConcurrentDictionary<Type, (bool Trigger, bool Contact)> Kinds = new();

    /// <summary>Whether a live behaviour on the object takes trigger stays (or contact stays).</summary>
    public static bool Hear(SceneObject o, bool contact)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { IsLive: true } b && (contact ? Of(b.GetType()).Contact : Of(b.GetType()).Trigger)) return true;
        return false;
    }

    private static (bool Trigger, bool Contact) Of(Type type) => Kinds.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.TriggerStaying)), Overrides(t, nameof(Behaviour.ContactStaying))));

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.DeclaringType != typeof(Behaviour);
}
