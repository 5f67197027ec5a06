using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class PlacementStampsTests
{
    [Fact]
    public void A_chain_hears_its_object_and_every_ancestor_follows_a_new_parent_and_goes_quiet_once_released()
    {
        var runtime = new Runtime();
        var root = runtime.CreateObject("Root");
        var tank = runtime.CreateObject("Tank", root);
        var turret = runtime.CreateObject("Turret", tank);
        var hull = runtime.CreateObject("Hull", tank);
        var elsewhere = runtime.CreateObject("Elsewhere");
        var stamps = new PlacementStamps();

        var chain = stamps.Chain(turret, null);
        Assert.Same(chain, stamps.Chain(turret, chain));
        // One listener per object: shapes under the same tank share its stamp.
        Assert.Same(chain[1], stamps.Chain(hull, null)[1]);

        long settled = stamps.Now;
        elsewhere.LocalPosition = Vector3.One;
        Assert.False(PlacementStamps.MovedSince(chain, settled));
        root.LocalPosition = Vector3.One;
        Assert.True(PlacementStamps.MovedSince(chain, settled));

        settled = stamps.Now;
        turret.SetParent(elsewhere);
        Assert.True(PlacementStamps.MovedSince(chain, settled));
        var moved = stamps.Chain(turret, chain);
        Assert.NotSame(chain, moved);
        settled = stamps.Now;
        tank.LocalPosition = Vector3.UnitX;
        Assert.False(PlacementStamps.MovedSince(moved, settled));
        elsewhere.LocalPosition = Vector3.UnitY;
        Assert.True(PlacementStamps.MovedSince(moved, settled));

        stamps.Release(moved);
        long now = stamps.Now;
        elsewhere.LocalPosition = Vector3.Zero;
        Assert.Equal(now, stamps.Now);
    }
}
