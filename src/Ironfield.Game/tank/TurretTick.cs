using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tank;

/// <summary>A tick on the rim of the HUD's dial (the radar) at the turret's heading, so the gun's direction reads at a glance.</summary>
public sealed class TurretTick : Behaviour
{
    public string turret = "Tank/Turret";
    /// <summary>The dial it rides on; its rectangle's width makes the rim.</summary>
    public UiRect? dial;

    protected override void Step()
    {
        if (Find(turret) is not { Active: true } t || dial is null) return;
        var heading = new Vector2(t.Forward.X, t.Forward.Z);
        if (heading.LengthSquared() < 1e-8f) return;
        var rim = Vector2.Normalize(heading) * (dial.Size.X / 2f - RadarPoint.RimInset);
        Self.LocalPosition = new Vector3(rim, 0f);
    }
}
