using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>A shape on a scene object that collides, or, flagged as a trigger, only reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    public SceneObject Object => Owner;
    public string Tag => Owner.Tag;
    public string Name => Owner.Name;
}
