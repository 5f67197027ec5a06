using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>
/// Operations are the public parameterless methods of a behaviour that content names as "Type.Operation"
/// (or "Operation", any behaviour of the target): the loader checks the names, the caller runs them.
/// </summary>
public static class Operations
{
    public static (string TypeName, string Method) Split(string operation)
    {
        int dot = operation.LastIndexOf('.');
        return (dot < 0 ? "" : operation[..dot], operation[(dot + 1)..]);
    }

    public static MethodInfo? Find(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
}

/// <summary>A text field that names an operation of the object at the path in <see cref="TargetField"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamesOperationAttribute(string targetField) : Attribute
{
    public string TargetField { get; } = targetField;
}
