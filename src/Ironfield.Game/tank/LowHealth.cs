using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Tank;

/// <summary>The tank is low on health: in play, with a few hits left.</summary>
public static class LowHealth
{
    /// <summary>At this many points or fewer (a stage starts the tank with 30).</summary>
    public const int Threshold = 8;

    public static bool IsLow(Runtime runtime) =>
        runtime.Find("Tank") is { Active: true } tank && tank.Get<TankHealth>() is { tankHP: >= 1 and <= Threshold };
}

/// <summary>While the tank is low on health, a red glow pulses in from the screen's edges, quicker as it nears the end.</summary>
public sealed class LowHealthEdge : Behaviour
{
    public EdgeGlow? glow;
    /// <summary>Strongest alpha at the top of a pulse.</summary>
    public float strength = 0.55f;

    private Rgba _color;
    private double _phase;

    protected override void Started()
    {
        if (glow is null) return;
        _color = glow.Color;
        glow.Owner.SetActive(false);
    }

    protected override void Step()
    {
        if (glow is null) return;
        bool low = LowHealth.IsLow(Runtime);
        glow.Owner.SetActive(low);
        if (!low) return;
        int hp = Find("Tank")!.Get<TankHealth>()!.tankHP;
        // One beat a second at the threshold, two at the last point.
        float rate = 1f + (LowHealth.Threshold - hp) / (float)(LowHealth.Threshold - 1);
        _phase += FrameTime * rate;
        float beat = 0.5f + 0.5f * MathF.Sin((float)(_phase * 2.0 * Math.PI));
        glow.Color = _color.WithAlpha(strength * (0.35f + 0.65f * beat));
    }
}
