using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// A piece of a ring centred in its box, reaching its shorter side: <see cref="Direction"/> is the middle of the
/// piece in degrees clockwise from straight up. A thickness of the whole radius draws a wedge whose point is the centre.
/// </summary>
public sealed class Arc : Component
{
    public Rgba Color = Rgba.White;
    public float Direction;
    public float Spread = 60f;
    public float Thickness = 8f;
}

/// <summary>A glow that fades inwards from all four sides of its box, <see cref="Width"/> canvas pixels deep.</summary>
public sealed class EdgeGlow : Component
{
    public Rgba Color = new(1f, 0f, 0f, 0.5f);
    public float Width = 80f;
}
