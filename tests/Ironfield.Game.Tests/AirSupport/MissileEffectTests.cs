/*
 * Drops missiles and counts the impact effects and log lines they cause. The ground object must
 * trigger one of each per touch, while another collider must trigger none.
 */
using System.Numerics;
using Ironfield.Engine.Physics;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Tests.AirSupport;

public class MissileEffectTests
{
    private const string Bang = "HITTTTTTTTTT";

    [Fact]
    public void Each_touch_of_the_ground_object_shows_an_impact_and_logs_once()
    {
        using var field = new StrikeField();
        var drop = new Vector3(50, 1.5f, -50);
        var missile = field.Runtime.Spawn(field.Runtime.Content.GetTemplate("missile"), drop, Quaternion.Identity);
        Assert.Equal("Missile", missile.Tag);

        field.Game.Host.RunSeconds(0.8);
        Assert.Single(field.Game.Log, Bang);
        Assert.Single(field.Live(StrikeField.ImpactCopy));
        Assert.False(missile.IsDestroyed);   // the impact leaves the missile be

        // Lifting the same missile back up gives a second, separate touch, which must log again.
        missile.Position = drop;
        field.Game.Host.RunSeconds(0.8);
        Assert.Equal(2, field.Game.Log.Count(l => l == Bang));
        // After one full effect lifetime both impacts are gone, which shows that they remove
        // themselves.
        field.Game.Host.RunSeconds(Missile_Effect.EffectLifetime);
        Assert.Empty(field.Live(StrikeField.ImpactCopy));
    }

    [Fact]
    public void Landing_on_anything_but_the_ground_object_shows_nothing()
    {
        using var field = new StrikeField();
        // The crate lies between the missile's start at height 5.5 and the ground, so the missile
        // lands on it first.
        var crate = field.Runtime.CreateObject("Crate");
        crate.Position = new Vector3(50, 3, -50);
        crate.Add(new BoxCollider { Size = new Vector3(8, 1, 8) });
        field.Game.Host.Step();
        field.Runtime.Spawn(field.Runtime.Content.GetTemplate("missile"), new Vector3(50, 5.5f, -50), Quaternion.Identity);

        field.Game.Host.RunSeconds(0.8);
        Assert.DoesNotContain(Bang, field.Game.Log);
        Assert.Empty(field.Live(StrikeField.ImpactCopy));
    }
}
