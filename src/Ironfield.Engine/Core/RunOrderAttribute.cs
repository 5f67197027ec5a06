namespace Ironfield.Engine.Core;

/// <summary>
/// Behaviours start and step by ascending run order, then in scene order. The default is 0;
/// a follow camera, for one, must start after whatever places its target.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
