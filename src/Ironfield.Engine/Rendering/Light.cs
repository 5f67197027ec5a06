using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis, with the ambient light of the scene it sets.</summary>
public sealed class Light : Component
{
    public Rgba Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;

    /// <summary>Light that reaches every surface, from the sky above and the ground below.</summary>
    public Rgba Ambient = new(0.42f, 0.46f, 0.55f);

    protected internal override void Activated() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Deactivated() => RenderWorld.Of(Runtime).Remove(this);
}
