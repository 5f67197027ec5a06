namespace Ironfield.Engine.Core;

/// <summary>A non-public field that content files may set, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StoredAttribute : Attribute;
