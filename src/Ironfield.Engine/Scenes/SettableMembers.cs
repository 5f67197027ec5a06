using System.Collections.Concurrent;
using System.Reflection;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Scenes;

/// <summary>
/// The fields and properties of a component type that content may set (public ones, and private ones marked
/// <see cref="StoredAttribute"/>), found once per type: one scene file names the same few types thousands of times.
/// </summary>
internal sealed class SettableMembers
{
    private static readonly ConcurrentDictionary<Type, SettableMembers> ByType = new();

    private readonly Dictionary<string, (MemberInfo Member, Type Type)> _byName = new(StringComparer.Ordinal);

    private SettableMembers(Type type)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The nearest declaration of a name wins, as it does in code.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(declared))
                if (!field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(StoredAttribute))))
                    _byName.TryAdd(field.Name, (field, field.FieldType));
            foreach (var prop in t.GetProperties(declared))
                if (prop.SetMethod is { } setter && (setter.IsPublic || prop.IsDefined(typeof(StoredAttribute))))
                    _byName.TryAdd(prop.Name, (prop, prop.PropertyType));
        }
    }

    public static SettableMembers Of(Type type) => ByType.GetOrAdd(type, static t => new SettableMembers(t));

    public bool TryFind(string name, out MemberInfo member, out Type memberType)
    {
        bool found = _byName.TryGetValue(name, out var entry);
        (member, memberType) = entry;
        return found;
    }

    public static void Set(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }
}
