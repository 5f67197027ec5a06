/*
 * Maps a class's short name to its type, from one table shared by the whole process and filled by
 * reflection. The static constructor scans the assembly that declares Component before a first
 * lookup can run; classes elsewhere become findable only once their assembly goes through
 * Register. One lock guards both the table and the set of scanned assemblies.
 */
using System.Reflection;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Scenes;

/// <summary>Component classes by their simple names, as content files write them.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                // A type without a public parameterless constructor is passed over, so Find
                // returns null for its name.
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                // Keys carry no namespace, so A.Door and B.Door would collide.
                if (ByName.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"two component classes are named {t.Name}: {other.FullName} and {t.FullName}");
                ByName[t.Name] = t;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    public static bool Any(Func<Type, bool> match)
    {
        lock (Gate) return ByName.Values.Any(match);
    }
}
