using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The sun, shining along its object's forward axis, and the ambient light of the scene it sets. While
/// the sun is below the horizon a moon on the opposite side lights the field instead, and the sky turns
/// to night: a turning sun gives day and night, never darkness.
/// </summary>
public sealed class Light : Component
{
    public Rgba Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;

    /// <summary>Light that reaches every surface, from the sky above and the ground below.</summary>
    public Rgba Ambient = new(0.42f, 0.46f, 0.55f);

    public Rgba NightColor = new(0.44f, 0.52f, 0.74f);
    public Rgba NightAmbient = new(0.44f, 0.5f, 0.68f);
    public Rgba NightSky = new(0.2f, 0.28f, 0.42f);

    /// <summary>The direct light never comes from lower than this, in degrees: a grazing light leaves the ground unlit.</summary>
    public float LowestElevation = 30f;

    protected internal override void Activated() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Deactivated() => RenderWorld.Of(Runtime).Remove(this);
}
